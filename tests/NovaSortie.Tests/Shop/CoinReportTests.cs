/*
 * Follows one run through repeated main menu visits and then its end, by the quit button or by the
 * window closing. Objects that outlive a scene must not pile up when the menu is loaded again, and
 * the coin balance must be reported once, at the end.
 */
using NovaSortie.Game.Player;
using NovaSortie.Menus;
using NovaSortie.Progress;
using static NovaSortie.Menus.SceneCatalogue;

namespace NovaSortie.Tests.Shop;

[Collection(GameCollection.Name)]
public class CoinReportTests
{
    private static readonly string[] LastingObjects = ["ProgressManager", "CoinsAnalyticsSend", "MenuMusic"];

    [Theory]
    [InlineData(1, false)]
    [InlineData(5, false)]
    [InlineData(5, true)]
    public void However_often_the_main_menu_opens_the_run_keeps_one_of_each_lasting_object_and_reports_the_final_balance_once(
        int visits, bool closeTheWindow)
    {
        var game = new GameHarness().LoadScene(MainMenu);
        var manager = ProgressManager.progressManager;
        // The load above is the first visit, so 5 visits mean four returns, with balances 10 to
        // 40. The final 42 differs from them all, so a balance remembered from an earlier visit
        // would show in the report.
        for (var i = 1; i < visits; i++)
        {
            PlayerSpaceshipController.coins = 10 * i;
            game.LoadScene(ModeSelection).LoadScene(MainMenu);
        }
        PlayerSpaceshipController.coins = 42;
        game.Step();
        Assert.DoesNotContain("CollectedCoins", game.Analytics.Names);

        Assert.All(LastingObjects, name => Assert.Single(game.Runtime.Objects, o => o.Name == name));
        Assert.Same(manager, Assert.Single(game.Runtime.ComponentsOf<ProgressManager>()));
        Assert.Single(game.Runtime.ComponentsOf<MusicController>());
        Assert.True(Assert.Single(game.Audio.Sources).IsPlaying);

        if (closeTheWindow) game.Runtime.EndRun();
        else game.Click("QuitButton");
        // The window closing after a quit from the menu sends nothing more.
        game.Runtime.EndRun();

        var report = Assert.Single(game.Analytics.Events, e => e.Name == "CollectedCoins");
        Assert.Equal(new Dictionary<string, object> { ["coins"] = 42 }, report.Parameters);
    }
}
