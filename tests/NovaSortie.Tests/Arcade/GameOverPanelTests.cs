/*
 * Checks how a run ends: the texts on the game over panel, and the best score and coins that reach
 * the store. ArcadeRun seeds the store and enters the arcade by way of the main menu;
 * DownAndDestroyed then writes the run's outcome into static fields of PlayerSpaceshipController
 * and waits for the panel. Because those fields are shared by the whole process, the class belongs
 * to GameCollection, whose tests xUnit does not run in parallel with each other.
 */
using NovaSortie.Engine;
using NovaSortie.Game.Player;
using NovaSortie.Menus;
using NovaSortie.Progress;

namespace NovaSortie.Tests.Arcade;

[Collection(GameCollection.Name)]
public class GameOverPanelTests
{
    // An arcade run from the main menu on a store that holds an earlier best score.
    private static GameHarness ArcadeRun(int storedBest, int coins = 30)
    {
        var game = new GameHarness();
        // Both values must be in the store before the first scene loads, because the game picks
        // them up from there.
        game.Store.SetInt(ClassWideFields.BestScoreKey, storedBest);
        game.Store.SetInt("Coins", coins);
        game.Store.Save();
        game.LoadScene(SceneCatalogue.MainMenu).Step(2);
        return game.LoadScene(SceneCatalogue.ArcadeMode).Step(2);
    }

    private static void DownAndDestroyed(GameHarness game, int kills, int coinsEarned)
    {
        PlayerSpaceshipController.aliensEliminated = kills;
        // Added and not assigned, because the field already holds the coins that came from the
        // store: 30 plus 9 gives the 39 that the panel test finds saved.
        PlayerSpaceshipController.coins += coinsEarned;
        PlayerSpaceshipController.health = 0;
        // The panel opens about three seconds after health reaches zero; the extra tenth is a
        // margin for frame timing.
        game.Advance(3.1);
        Assert.True(game.Find("GameOver").ActiveSelf);
    }

    [Theory]
    [InlineData(0, 7, 7, "New best score!")]
    [InlineData(5, 7, 7, "New best score! The old one was 5.")]
    [InlineData(20, 7, 20, "Best score: 20")]
    [InlineData(7, 7, 7, "Best score: 7")] // a tie is not a new best
    public void The_panel_shows_the_run_and_keeps_the_best_score_under_its_own_key(int storedBest, int kills, int best, string bestText)
    {
        var game = ArcadeRun(storedBest);
        DownAndDestroyed(game, kills, coinsEarned: 9);

        Assert.Equal($"Your score: {kills}", game.TextOf("ScoreText"));
        Assert.Equal($"Aliens downed: {kills}    Coins earned: 9", game.TextOf("RunTallyText"));
        Assert.Equal(bestText, game.TextOf("BestScoreText"));
        // The labels are read as soon as the panel is open, the store only after another step,
        // which gives a save asked for in this frame time to be carried out.
        game.Step();
        Assert.Equal(best, game.Store.Saved[ClassWideFields.BestScoreKey]);
        Assert.Equal(39, game.Store.Saved["Coins"]);
    }

    public enum RunEnd { ShotDown, PauseMenuLeft, WindowClosed }

    // The run's kills count for the best score however the run ends; the next run's panel knows it.
    [Theory]
    [InlineData(RunEnd.ShotDown)]
    [InlineData(RunEnd.PauseMenuLeft)]
    [InlineData(RunEnd.WindowClosed)]
    public void Every_run_that_ended_counts_for_the_best_score(RunEnd end)
    {
        var game = ArcadeRun(storedBest: 1);
        PlayerSpaceshipController.aliensEliminated = 26;
        // A frame passes with 26 kills while the ship still flies, so the running game has seen
        // the count in the two cases where no destruction follows.
        game.Step();
        switch (end)
        {
            case RunEnd.ShotDown: DownAndDestroyed(game, kills: 26, coinsEarned: 0); game.Step(); break;
            case RunEnd.PauseMenuLeft: game.Tap(Key.Escape).Step().Click("PauseMainMenuButton").Step(2); break;
            case RunEnd.WindowClosed: game.Runtime.Quit(); game.Step(); break;
        }
        Assert.Equal(26, game.Store.Saved[ClassWideFields.BestScoreKey]);
        // Quitting ends the game, so this case has no next run to look at and rests on the store
        // alone.
        if (end == RunEnd.WindowClosed) return;

        game.LoadScene(SceneCatalogue.ArcadeMode).Step(2);
        // Three kills do not beat 26, so the panel can only name 26 if the next run took up the
        // earlier result.
        DownAndDestroyed(game, kills: 3, coinsEarned: 0);
        Assert.Equal("Best score: 26", game.TextOf("BestScoreText"));
    }

    [Fact]
    public void Play_again_goes_through_the_loading_stop_into_a_fresh_arcade_run()
    {
        var game = ArcadeRun(0);
        DownAndDestroyed(game, kills: 3, coinsEarned: 3);
        // Each scene change takes one step: the first lands in ArcadeLoading, the second in
        // ArcadeMode.
        game.Click("PlayAgainButton").Step();
        Assert.Equal("ArcadeLoading", game.SceneName);
        game.Step();
        Assert.Equal("ArcadeMode", game.SceneName);
        game.Step();
        Assert.Equal("Health: 100", game.TextOf("HealthText"));
        Assert.False(game.Find("GameOver").ActiveSelf);
        Assert.Equal(3, game.Store.Saved[ClassWideFields.BestScoreKey]);
    }

    [Fact]
    public void A_mission_keeps_its_plain_panel_and_its_restart()
    {
        var scenes = new NovaSortie.Scenes.GameScenes();
        // The mission is authored with nothing but the player's ship, which is enough to bring up
        // the panel.
        scenes.Author(SceneCatalogue.CampaginMission1, kit => new NovaSortie.Scenes.PlaySceneKit(kit).PlayerShip(System.Numerics.Vector2.Zero));
        var game = new GameHarness(scenes);
        game.LoadScene(SceneCatalogue.CampaginMission1).Step();
        PlayerSpaceshipController.health = 0;
        game.Advance(3.1);
        Assert.True(game.Find("GameOver").ActiveSelf);
        Assert.False(game.Find("PlayAgainButton").ActiveSelf);
        Assert.False(game.Find("BestScoreText").ActiveSelf);
        Assert.True(game.Get<NovaSortie.Engine.Ui.UiButton>("MainMenuButton").IsVisible);
        // The static best score still being 0 shows that a death in a mission is not counted as an
        // arcade result.
        Assert.Equal(0, GameOverUIController.bestScore);
    }
}
