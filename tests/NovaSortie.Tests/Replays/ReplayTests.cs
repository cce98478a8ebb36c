/*
 * Records flights, plays them back through the ReplayDirector, and checks that the result matches,
 * that the player's own state is untouched, and that unusable files are turned away. FlyBriefly or
 * the local ScriptedPilot flies with fixed input; leaving the flight or ending the run produces
 * the ReplayFile. Watch answers null when it accepts a run and a message when it refuses, after
 * which PlayToEnd or single steps move the playback on and Stopped says how it ended. The flight
 * scenes are entered after the main menu has loaded.
 */
using NovaSortie.Engine;
using NovaSortie.Engine.Replay;
using NovaSortie.Engine.Ui;
using NovaSortie.Game;
using NovaSortie.Game.Player;
using NovaSortie.Menus;
using NovaSortie.Replays;
using static NovaSortie.Tests.Replays.ReplayFixture;

namespace NovaSortie.Tests.Replays;

[Collection(GameCollection.Name)]
public class ReplayTests
{
    [Theory]
    [MemberData(nameof(FlightScenes.All), MemberType = typeof(FlightScenes))]
    public void A_flight_plays_back_frame_for_frame_with_keys_on_screen_controls_and_pause(int scene)
    {
        // A phone, so the on-screen controls are shown and answer.
        var game = new GameHarness();
        game.Device.IsMobilePlatform = true;
        game.LoadScene(SceneCatalogue.MainMenu);
        var run = FlyBriefly(game, scene);

        Assert.Equal(SceneCatalogue.NameOf(scene), run["scene"]);
        Assert.Equal(TheEnd, PlayBack(game, run));
        // The hash of the world is checked every second and at the end: a frame out of step stops the playback.
        Assert.Equal(scene, game.Runtime.ActiveSceneIndex);
    }

    [Fact]
    public void A_playback_that_starts_from_other_values_stops_with_a_plain_message()
    {
        var game = new GameHarness().LoadScene(SceneCatalogue.MainMenu);
        var run = FlyBriefly(game, SceneCatalogue.ArcadeMode);
        // Changes one start value in a copy and leaves the recorded frames as they were. The same
        // input then meets a different ship, and the regular check of the world's hash finds the
        // difference.
        var drifting = run.WithStart("SpaceshipUpgradeUIController.healthUpgradeLevel", "2");

        var stopped = PlayBack(game, drifting);

        Assert.NotNull(stopped);
        Assert.Contains("no longer flies the way it was recorded", stopped, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', stopped);
        // A playback that broke off early must still offer the way back to the menu.
        game.Click("ReplayLeaveButton");
        Assert.Equal("MainMenu", game.Step().SceneName);
    }

    [Fact]
    public void A_run_plays_back_with_the_control_style_and_difficulty_it_was_flown_at_whatever_the_viewer_has_chosen()
    {
        var game = new GameHarness().LoadScene(SceneCatalogue.MainMenu);
        // The flight is recorded with Hold and Hard, and the options are changed before watching.
        // Playback under the viewer's Classic and Relaxed would drift from the recording, so
        // reaching the end shows that the recorded settings were used.
        game.Options.ControlStyle = ControlStyle.Hold;
        game.Options.Difficulty = Difficulty.Hard;
        var run = FlyBriefly(game, SceneCatalogue.CampaginMission1, seconds: 20);
        game.Step(10);
        game.Options.ControlStyle = ControlStyle.Classic;
        game.Options.Difficulty = Difficulty.Relaxed;

        Assert.Equal(TheEnd, PlayBack(game, run));
        game.Click("ReplayLeaveButton").Step();
        // The viewer's own choices must be in force again once the replay is left.
        Assert.Equal(ControlStyle.Classic, game.Options.ControlStyle);
        Assert.Equal(Difficulty.Relaxed, game.Options.Difficulty);
    }

    [Fact]
    public void Watching_changes_nothing_of_the_players_values_store_analytics_ads_or_options()
    {
        var game = new GameHarness().LoadScene(SceneCatalogue.MainMenu);
        PlayerSpaceshipController.coins = 40;
        var run = FlyBriefly(game, SceneCatalogue.ArcadeMode, seconds: 20);
        game.Step(10);
        // The player's values now differ from the ones the run started from.
        PlayerSpaceshipController.coins = 123;
        GameOverUIController.bestScore = 7;
        // Everything below is captured before watching and compared after leaving. The dictionary
        // is a copy, so later writes to the store cannot change it.
        var before = ClassWideSnapshot.Numbers();
        var saved = game.Store.Saved.ToDictionary();
        // The count catches what comparing contents would miss: a save that writes the same values
        // again.
        var saves = game.Store.SaveCount;
        var events = game.Analytics.Events.Count;
        var ads = game.Ads.Ads.Count;
        var options = game.Options.Revision;

        Assert.Null(game.Director().Watch(run, SceneCatalogue.MainMenu));
        game.Step(); // the run's scene is built from the recorded values
        // Watching does put the recorded 40 coins into the static fields in place of the player's
        // 123, so the comparison after leaving tests a real restoration.
        Assert.Equal(run.StartValues["PlayerSpaceshipController.coins"], ClassWideSnapshot.Numbers()["PlayerSpaceshipController.coins"]);
        game.Director().PlayToEnd();
        Assert.Equal(TheEnd, game.Director().Stopped);
        game.Click("ReplayLeaveButton").Step();

        Assert.Equal("MainMenu", game.SceneName);
        Assert.Equal(before, ClassWideSnapshot.Numbers());
        Assert.Equal(saved, game.Store.Saved.ToDictionary());
        Assert.Equal(saves, game.Store.SaveCount);
        Assert.Equal(events, game.Analytics.Events.Count);
        Assert.Equal(ads, game.Ads.Ads.Count);
        Assert.Equal(options, game.Options.Revision);
        // Input must go back to the player, or the menu would stay cut off from the keys.
        Assert.False(game.Runtime.Input.Diverted);
    }

    [Fact]
    public void While_a_run_plays_the_players_keys_and_buttons_reach_only_the_replay_controls()
    {
        var game = new GameHarness().LoadScene(SceneCatalogue.MainMenu);
        var run = FlyBriefly(game, SceneCatalogue.ArcadeMode);
        Assert.Null(game.Director().Watch(run, SceneCatalogue.MainMenu));
        game.Step(2);

        var frame = game.Runtime.FrameCount;
        game.Click("ReplaySpeed4Button").Step(); // the click lands, then one window frame plays four
        var played = game.Runtime.FrameCount;
        game.Step();
        // The harness steps one window frame while the game's own frame count rises by four.
        Assert.Equal(4, game.Runtime.FrameCount - played);

        game.Press(Key.Space).Step().Release(Key.Space); // the viewer's pause
        Assert.True(game.Director().ViewerPaused);
        var paused = game.Runtime.FrameCount;
        // Thirty window frames pass with a key held, yet the game's frame count stands still.
        game.Press(Key.H).Step(30);
        Assert.Equal(paused, game.Runtime.FrameCount);
        Assert.False(game.Runtime.Input.GetKey(Key.H)); // the ship never hears the player
        game.Release(Key.H);
        // Shows that frames were played before the pause, so the standstill above was not there
        // from the start.
        Assert.True(frame < paused);

        // Escape belongs to the viewer here and leaves the replay.
        game.Press(Key.Escape).Step().Release(Key.Escape).Step();
        Assert.Equal("MainMenu", game.SceneName);
        Assert.False(game.Director().Playing);
    }

    [Fact]
    public void A_flight_cut_short_by_closing_the_window_is_kept_and_plays_back()
    {
        var game = new GameHarness().LoadScene(SceneCatalogue.MainMenu).LoadScene(SceneCatalogue.CampaginMission3);
        ScriptedPilot(game, 200);

        game.Runtime.EndRun();

        // Closing the window in mid-flight must keep exactly one run, with no visit to the menu to
        // finish it.
        var kept = Assert.Single(game.Runtime.Services.Replays.Names());
        var run = new KeptRuns(game.Runtime.Services.Replays).Open(kept).File!;
        Assert.Equal(Flights.Left, run["outcome"]);
        Assert.Equal("201", run["frames"]); // the frame that built the scene, and the 200 flown
        // Played in a fresh harness, so the kept file alone has to carry what the playback needs.
        Assert.Equal(TheEnd, PlayBack(new GameHarness().LoadScene(SceneCatalogue.MainMenu), run));
    }

    /// <summary>
    /// Each entry turns the bytes of a good replay into a bad file. The pseudo-random one follows a
    /// formula (0, 37, 74 and so on, modulo 251), so a failure can be repeated. The changed byte
    /// has a single bit flipped in the middle, and the last entry keeps the first eight bytes so
    /// that the refusal has to come from what follows them.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> BadFiles => new()
    {
        { "empty", _ => [] },
        { "random bytes", _ => [.. Enumerable.Range(0, 4000).Select(i => (byte)(i * 37 % 251))] },
        { "cut short", bytes => bytes[..(bytes.Length / 2)] },
        { "one byte changed", bytes => { var copy = bytes.ToArray(); copy[copy.Length / 2] ^= 0x40; return copy; } },
        { "something else with the mark", bytes => [.. bytes[..8], .. "{\"not\": \"a replay\"}"u8.ToArray()] },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_damaged_or_foreign_file_is_refused_with_one_line(string kind, Func<byte[], byte[]> spoil)
    {
        var game = new GameHarness().LoadScene(SceneCatalogue.MainMenu);
        var bytes = FlyBriefly(game, SceneCatalogue.ArcadeMode, seconds: 2).ToBytes();
        // The unspoilt bytes must read well, or the refusal below could have another cause than
        // the damage.
        Assert.NotNull(ReplayFile.Read(bytes, out _));
        game.Runtime.Services.Replays.Write("bad.replay", spoil(bytes));

        // This overload takes a name on the shelf, so the file is read the way a kept run would
        // be.
        var problem = game.Director().Watch("bad.replay", SceneCatalogue.MainMenu);

        Assert.False(string.IsNullOrWhiteSpace(problem), kind);
        Assert.DoesNotContain('\n', problem);
        Assert.False(game.Director().Playing);
        Assert.Equal("MainMenu", game.Step().SceneName);
    }

    /// <summary>
    /// The About entry to replace, its new value, and a piece of the message expected in answer.
    /// </summary>
    public static TheoryData<string, string, string> ForeignRuns => new()
    {
        { "version", "0.0.1-other", "recorded by version 0.0.1-other" },
        { "game", "Other Game", "not a Nova Sortie replay" },
        { "scene", "MainMenu", "does not have" },
        { "seed", "", "no seed" },
    };

    [Theory]
    [MemberData(nameof(ForeignRuns))]
    public void A_run_from_another_version_or_game_is_refused_with_a_plain_message(string name, string value, string message)
    {
        var game = new GameHarness().LoadScene(SceneCatalogue.MainMenu);
        var run = FlyBriefly(game, SceneCatalogue.ArcadeMode, seconds: 2).With(name, value);
        // Written and read back first: the file itself is sound, so the refusal comes from Watch
        // judging its contents.
        var read = ReplayFile.Read(run.ToBytes(), out _)!;

        var problem = game.Director().Watch(read, SceneCatalogue.MainMenu);

        Assert.Contains(message, problem, StringComparison.Ordinal);
        Assert.False(game.Director().Playing);
    }

    [Fact]
    public void The_last_ten_flights_and_the_best_arcade_run_are_kept_privately_and_whole()
    {
        var folder = Directory.CreateTempSubdirectory("nova-replays-").FullName;
        try
        {
            var shelf = new FolderReplayShelf(Path.Combine(folder, "replays"));
            var game = new GameHarness(replays: shelf).LoadScene(SceneCatalogue.MainMenu);
            // Twelve flights are two more than the ten that the shelf keeps, so the oldest two
            // have to give way.
            for (var flight = 0; flight < 12; flight++)
            {
                game.LoadScene(SceneCatalogue.ArcadeMode);
                // The fifth flight gets 9 kills and the others 1, so the best run is neither the
                // first nor the latest. The kills are set after the scene has loaded and recorded
                // with the flight.
                PlayerSpaceshipController.aliensEliminated = flight == 4 ? 9 : 1;
                game.Step(5);
                // Moves the clock on so that the flights do not share a time.
                game.Device.Clock.Advance(TimeSpan.FromMinutes(1));
                game.LoadScene(SceneCatalogue.MainMenu);
            }

            var names = shelf.Names();
            // The best arcade run is kept under a name of its own, in addition to the latest ones.
            Assert.Equal(KeptRuns.LastRuns + 1, names.Count);
            Assert.Contains(KeptRuns.BestArcade, names);
            Assert.Equal("9", new KeptRuns(shelf).Open(KeptRuns.BestArcade).File!["kills"]);
            Assert.All(names, name => Assert.NotNull(new KeptRuns(shelf).Open(name).File));
            // No half-written file may be left beside the finished runs.
            Assert.Empty(Directory.EnumerateFiles(shelf.Location, "*.writing"));
            // Unix file modes cannot be read on Windows, where the call would throw.
            if (!OperatingSystem.IsWindows()) AllPrivate(shelf.Location);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// The screen to open, its button, and the scene expected after the replay is left.
    /// </summary>
    public static TheoryData<int, string, int> WatchButtons => new()
    {
        { SceneCatalogue.CampaginMission1Outro, "WatchReplayButton", SceneCatalogue.CampaginMission1Outro },
        { SceneCatalogue.MeteorRushFinished, "WatchReplayButton", SceneCatalogue.MeteorRushFinished },
    };

    [Theory]
    [MemberData(nameof(WatchButtons))]
    public void The_screen_a_flight_ends_on_plays_it_back_and_opens_again_after(int endScreen, string button, int back)
    {
        var game = new GameHarness().LoadScene(SceneCatalogue.MainMenu);
        game.LoadScene(endScreen);
        Assert.False(game.Find(button).ActiveSelf); // no flight flown yet
        // The flight is only cut short, not won: the button needs a last flight to show, whatever
        // its outcome. The scene is chosen to match the end screen.
        FlyBriefly(game, endScreen == SceneCatalogue.MeteorRushFinished ? SceneCatalogue.MeteorRush : SceneCatalogue.CampaginMission1, seconds: 2);
        game.LoadScene(endScreen);

        game.Click(button).Step();
        Assert.True(game.Director().Playing);
        Assert.True(game.Find("ReplayBadge").ActiveInHierarchy);
        game.Director().PlayToEnd();
        game.Click("ReplayLeaveButton").Step();

        Assert.Equal(back, game.Runtime.ActiveSceneIndex);
    }

    [Fact]
    public void The_arcade_game_over_panel_plays_the_run_just_lost()
    {
        var game = new GameHarness().LoadScene(SceneCatalogue.MainMenu).LoadScene(SceneCatalogue.ArcadeMode);
        ScriptedPilot(game, 120);
        PlayerSpaceshipController.health = 0; // shot down by hand, so the playback itself drifts from here
        // Gives the game over panel time to appear after the ship is lost.
        game.Advance(4);
        Assert.True(game.Find("GameOver").ActiveInHierarchy);

        game.Click("WatchReplayButton").Step();

        Assert.True(game.Director().Playing);
        Assert.Equal("ArcadeMode", game.SceneName);
        Assert.Equal(Flights.Lost, game.Director().Watching!["outcome"]);
        // Considers only names with the run prefix, leaving out any copy kept under another name,
        // and also requires that there is just one.
        Assert.Equal(game.Director().LastRun, game.Runtime.Services.Replays.Names().Single(n => n.StartsWith("run-", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_options_list_the_kept_runs_and_play_one()
    {
        var game = new GameHarness().LoadScene(SceneCatalogue.MainMenu);
        FlyBriefly(game, SceneCatalogue.CampaginMission2, seconds: 2);
        game.Click("OptionsButton").Click("OptionsPage3Tab").Click("ReplaysButton");

        Assert.StartsWith("Mission 2, left", game.TextOf("ReplayLine1"), StringComparison.Ordinal);
        Assert.False(game.Find("ReplayLine2").ActiveSelf);
        game.Click("ReplayWatch1Button").Step();

        Assert.Equal("CampaginMission2", game.SceneName);
        Assert.True(game.Director().Playing);
    }

    /// <summary>
    /// The attribute lets the platform analyzer flag calls that are not guarded against Windows, as
    /// the one above is.
    /// </summary>
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    private static void AllPrivate(string folder)
    {
        Assert.Equal(PrivateFiles.FolderMode, File.GetUnixFileMode(folder));
        Assert.All(Directory.EnumerateFiles(folder), f => Assert.Equal(PrivateFiles.FileMode, File.GetUnixFileMode(f)));
    }

    /// <summary>
    /// Counts frames from zero on each call, so the same length gives the same steering. The method
    /// hides the class of the same name, which is why the call inside is qualified with Testing.
    /// </summary>
    private static void ScriptedPilot(GameHarness game, int frames)
    {
        for (long frame = 0; frame < frames; frame++)
        {
            Testing.ScriptedPilot.Steer(game.Runtime.Input, frame);
            game.Step();
        }
    }
}
