/*
 * Checks against a real SQLite file that coins earned in flight are written without anyone asking
 * for a save, and that they are not written when they should not be. A test seeds the file, plays
 * on it through the harness, ends the run, then closes the store and opens the file afresh to read
 * what was kept. The deletion test uses the harness's own store instead.
 */
using NovaSortie.Engine.Storage;
using NovaSortie.Game.Player;
using NovaSortie.Menus;
using NovaSortie.Progress;

namespace NovaSortie.Tests.Progress;

/// <summary>What a run earned reaches the store however the run ends: a closed window, a quit, a killed process.</summary>
[Collection(GameCollection.Name)]
public sealed class RunNeverLostTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each gets its own folder and database.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("nova-run-").FullName;

    public void Dispose()
    {
        // Pooled connections can keep the database file open after a store is disposed, and on
        // Windows that would make deleting the folder fail.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(folder, recursive: true);
    }

    private string StorePath => Path.Combine(folder, "progress.db");

    /// <summary>
    /// The fallback of -1 tells a missing key from a stored 0.
    /// </summary>
    private int StoredCoins()
    {
        using var store = SqliteKeyValueStore.Open(StorePath, new Testing.CapturedLog());
        return store.GetInt("Coins", -1);
    }

    /// <summary>
    /// Seeds the file through a store that is closed again, then plays on a second one. The caller
    /// has to dispose the returned store.
    /// </summary>
    private (GameHarness Game, SqliteKeyValueStore Store) ArcadeRunWithStoredCoins(int storedCoins)
    {
        using (var earlier = SqliteKeyValueStore.Open(StorePath, new Testing.CapturedLog()))
        {
            earlier.SetInt("Coins", storedCoins);
            earlier.Save();
        }
        var store = SqliteKeyValueStore.Open(StorePath, new Testing.CapturedLog());
        // These frames let the menu's manager read the stored coins before the flight starts.
        var game = new GameHarness(store: store).LoadScene(SceneCatalogue.MainMenu).Step(2);
        game.LoadScene(SceneCatalogue.ArcadeMode).Step(10);
        return (game, store);
    }

    public enum Ending { WindowClosed, WindowClosedWhilePaused, KilledAfterASecond }

    [Theory]
    [InlineData(Ending.WindowClosed)]
    [InlineData(Ending.WindowClosedWhilePaused)]
    [InlineData(Ending.KilledAfterASecond)]
    public void Coins_earned_mid_run_are_in_the_store_after_the_run_ends(Ending ending)
    {
        var (game, store) = ArcadeRunWithStoredCoins(40);
        Assert.Equal(40, PlayerSpaceshipController.coins);
        PlayerSpaceshipController.coins += 10; // ten aliens downed in this run
        switch (ending)
        {
            case Ending.WindowClosed:
                game.Runtime.EndRun(); // what the window does when it is closed
                break;
            case Ending.WindowClosedWhilePaused:
                game.Tap(NovaSortie.Engine.Key.Escape).Step(30);
                Assert.True(game.Runtime.Paused);
                game.Runtime.EndRun();
                break;
            case Ending.KilledAfterASecond:
                game.Advance(1.1); // the store is simply dropped: nothing more is written after this
                break;
        }
        store.Dispose();
        Assert.Equal(50, StoredCoins());
    }

    [Fact]
    public void A_quit_before_the_saved_progress_was_read_leaves_the_store_alone()
    {
        using (var earlier = SqliteKeyValueStore.Open(StorePath, new Testing.CapturedLog()))
        {
            earlier.SetInt("Coins", 40);
            earlier.Save();
        }
        using (var store = SqliteKeyValueStore.Open(StorePath, new Testing.CapturedLog()))
        {
            var game = new GameHarness(store: store);
            // Runs a single frame directly, so the game ends while coins in memory do not yet
            // reflect the stored 40.
            game.Runtime.Frame(GameHarness.FrameTime); // the main menu is created; its manager has not read yet
            game.Runtime.EndRun();
        }
        Assert.Equal(40, StoredCoins());
    }

    [Fact]
    public void After_a_progress_deletion_nothing_writes_the_deleted_coins_back()
    {
        var game = new GameHarness().LoadScene(SceneCatalogue.MainMenu).Step(2);
        PlayerSpaceshipController.coins = 25;
        game.Advance(1.1);
        Assert.Equal(25, game.Store.Saved["Coins"]);

        ProgressManager.deleteData = true;
        // Changes the coins after the request, so a periodic save during the countdown would have
        // something new to write.
        PlayerSpaceshipController.coins = 26;
        game.Advance(3);
        Assert.True(game.Runtime.HasQuit);
        Assert.False(game.Store.Saved.ContainsKey("Coins"));
    }
}
