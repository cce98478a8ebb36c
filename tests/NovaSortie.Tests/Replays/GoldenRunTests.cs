using System.Globalization;
using System.Runtime.CompilerServices;
using NovaSortie.Engine;
using NovaSortie.Engine.Physics;
using NovaSortie.Engine.Replay;
using NovaSortie.Game.Player;
using NovaSortie.Menus;
using NovaSortie.Replays;
using NovaSortie.Testing;
using NovaSortie.Tests.MeteorRush;
using static NovaSortie.Tests.Replays.ReplayFixture;

namespace NovaSortie.Tests.Replays;

/// <summary>
/// Recorded flights that pin how the game plays: two minutes of the arcade, each mission won, and the
/// meteor rush flown to the line. Played back headless they must reach the same world, second by
/// second, and the same end, kills and coins. A change to a speed, a spawn time, a scene or the frame
/// order fails them; when that change is meant, record them again with
/// <c>NOVASORTIE_RERECORD=1 dotnet test -c Release --filter GoldenRunTests</c> (see the README).
/// </summary>
[Collection(GameCollection.Name)]
public class GoldenRunTests
{
    private const string RerecordVariable = "NOVASORTIE_RERECORD";
    private const double ArcadeSeconds = 120;
    private const double FlightLimit = 15 * 60;

    public static TheoryData<string, int> Runs => new()
    {
        { "arcade", SceneCatalogue.ArcadeMode },
        { "mission1", SceneCatalogue.CampaginMission1 },
        { "mission2", SceneCatalogue.CampaginMission2 },
        { "mission3", SceneCatalogue.CampaginMission3 },
        { "mission4", SceneCatalogue.CampaginMission4 },
        { "mission5", SceneCatalogue.CampaginMission5 },
        { "meteorrush", SceneCatalogue.MeteorRush },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void A_golden_run_plays_back_to_the_same_world_and_end(string name, int scene)
    {
        var path = Path.Combine(Folder(), name + FolderReplayShelf.Extension);
        if (Environment.GetEnvironmentVariable(RerecordVariable) == "1") File.WriteAllBytes(path, Record(scene).ToBytes());
        var run = ReplayFile.Read(File.ReadAllBytes(path), out var problem);
        Assert.True(run is not null, problem);
        Assert.Equal(SceneCatalogue.NameOf(scene), run["scene"]);
        if (scene != SceneCatalogue.ArcadeMode) Assert.Equal(Flights.Won, run["outcome"]);

        var game = new GameHarness().LoadScene(SceneCatalogue.MainMenu);
        var stopped = PlayBack(game, run);

        Assert.True(stopped == TheEnd, $"{stopped} Record the golden runs again if the change is meant: {RerecordVariable}=1 dotnet test -c Release --filter {nameof(GoldenRunTests)}");
        Assert.Equal(Flights.WonInto(scene) is { } next && run["outcome"] == Flights.Won ? next : null, game.Runtime.RequestedScene);
        Assert.Equal(run["kills"], (scene == SceneCatalogue.MeteorRush ? 0 : PlayerSpaceshipController.aliensEliminated).ToString(CultureInfo.InvariantCulture));
        var coinsAtStart = int.Parse(run.StartValues["PlayerSpaceshipController.coins"], CultureInfo.InvariantCulture);
        Assert.Equal(run["coins"], (PlayerSpaceshipController.coins - coinsAtStart).ToString(CultureInfo.InvariantCulture));
    }

    // Flies the flight as the test pilots do, until it is won (the arcade: for two minutes), and returns its recording.
    private static ReplayFile Record(int scene)
    {
        var game = new GameHarness().LoadScene(SceneCatalogue.MainMenu);
        var runtime = game.Runtime;
        if (scene == SceneCatalogue.ArcadeMode)
        {
            game.LoadScene(scene);
            for (long frame = 0; frame < ArcadeSeconds * 60; frame++)
            {
                ScriptedPilot.Steer(runtime.Input, frame);
                game.Step();
            }
            game.LoadScene(SceneCatalogue.MainMenu);
            return game.Director().LastRunFile!;
        }
        var won = Flights.WonInto(scene);
        var pilot = new MissionPilot(runtime);
        var rushPilot = new MeteorRushPilot(runtime, PilotSkill.Perfect);
        var started = runtime.Time;
        while (runtime.ActiveSceneIndex != won)
        {
            if (runtime.Time - started > FlightLimit) throw new InvalidOperationException($"The pilot did not win {SceneCatalogue.NameOf(scene)}.");
            // The first flight, or the intro after a lost ship: straight into the flight again.
            if (runtime.ActiveSceneIndex != scene) game.LoadScene(scene);
            if (scene == SceneCatalogue.MeteorRush) rushPilot.Fly();
            else pilot.Fly();
            game.Step();
        }
        return game.Director().LastRunFile!;
    }

    private static string Folder([CallerFilePath] string source = "") => Path.Combine(Path.GetDirectoryName(source)!, "golden");
}
