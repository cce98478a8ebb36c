using NovaSortie.Game.Player;
using static NovaSortie.Menus.SceneCatalogue;

namespace NovaSortie.Tests.Shop;

[Collection(GameCollection.Name)]
public class CoinReportTests
{
    [Theory]
    [InlineData(1, false)]
    [InlineData(3, false)]
    [InlineData(3, true)]
    public void Quitting_reports_the_balance_once_for_every_main_menu_visit(int visits, bool closeTheWindow)
    {
        var game = new GameHarness().LoadScene(MainMenu);
        for (var i = 1; i < visits; i++) game.LoadScene(ModeSelection).LoadScene(MainMenu);
        PlayerSpaceshipController.coins = 42;
        game.Step();
        Assert.DoesNotContain("CollectedCoins", game.Analytics.Names);

        if (closeTheWindow) game.Runtime.EndRun();
        else game.Click("QuitButton");
        // The window closing after a quit from the menu sends nothing more.
        game.Runtime.EndRun();

        var reports = game.Analytics.Events.Where(e => e.Name == "CollectedCoins").ToList();
        Assert.Equal(visits, reports.Count);
        Assert.All(reports, r => Assert.Equal(new Dictionary<string, object> { ["coins"] = 42 }, r.Parameters));
        Assert.Equal(visits, game.Runtime.Objects.Count(o => o.Name == "CoinsAnalyticsSend"));
    }
}
