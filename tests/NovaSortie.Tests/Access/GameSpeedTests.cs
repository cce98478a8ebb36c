using System.Globalization;
using System.Text;
using NovaSortie.Engine;
using NovaSortie.Game;
using NovaSortie.Game.Player;
using NovaSortie.Menus;
using NovaSortie.Testing;

namespace NovaSortie.Tests.Access;

/// <summary>A slower game speed runs the same frames, fewer of them a second: the flight plays the same, only slower.</summary>
[Collection(GameCollection.Name)]
public class GameSpeedTests
{
    // Long enough for shots, hits and kills, short enough that the scripted ship is still flying.
    private const int FlightSeconds = 20;

    [Theory]
    [InlineData(100, 600)]
    [InlineData(85, 510)]
    [InlineData(70, 420)]
    public void A_mission_flown_with_the_same_inputs_stretched_ends_the_same_only_later(int speed, int gameFramesIn600)
    {
        var (normal, normalFrames) = Fly(100, SceneCatalogue.CampaginMission1, FlightSeconds * 60);
        var (slowed, slowedFrames) = Fly(speed, SceneCatalogue.CampaginMission1, FlightSeconds * 60);
        Assert.Equal(normal, slowed);
        Assert.Contains("scene=CampaginMission1\n", normal); // still in flight, where the game speed holds
        Assert.Equal(FlightSeconds * 60, normalFrames);
        // The same game frames took this many more of the window's frames.
        Assert.Equal(FlightSeconds * 60 * 600 / (double)gameFramesIn600, slowedFrames, 2.0);
    }

    [Fact]
    public void The_menus_pause_and_a_scene_load_are_never_slowed()
    {
        var game = new GameHarness();
        game.Options.GameSpeed = 70;
        game.LoadScene(SceneCatalogue.ArcadeMode).Step();
        Assert.Equal(0.7f, game.Runtime.TimeScale);

        // Paused, every frame runs: the panel answers at once.
        game.Tap(Key.Escape).Step();
        Assert.True(game.Runtime.Paused);
        var frames = game.Runtime.FrameCount;
        game.Step(10);
        Assert.Equal(frames + 10, game.Runtime.FrameCount);

        game.Click("PauseMainMenuButton").Step();
        Assert.Equal("MainMenu", game.SceneName);
        Assert.Equal(1f, game.Runtime.TimeScale);
        frames = game.Runtime.FrameCount;
        game.Step(10);
        Assert.Equal(frames + 10, game.Runtime.FrameCount);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-0.5f)]
    [InlineData(1.5f)]
    [InlineData(float.NaN)]
    public void A_time_scale_outside_its_range_is_refused(float scale)
    {
        var game = new GameHarness();
        Assert.Throws<ArgumentOutOfRangeException>(() => game.Runtime.TimeScale = scale);
        Assert.Equal(1f, game.Runtime.TimeScale);
    }

    // Flies the scripted pilot through the scene for a number of game frames, each frame's keys given
    // just before that frame runs; returns what the scene then holds and the window frames it took.
    private static (string State, int WindowFrames) Fly(int speed, int scene, int gameFrames)
    {
        var game = new GameHarness();
        game.Options.GameSpeed = speed;
        game.LoadScene(scene);
        var start = game.Runtime.FrameCount;
        var steered = -1L;
        var windowFrames = 0;
        while (game.Runtime.FrameCount - start < gameFrames)
        {
            var frame = game.Runtime.FrameCount - start;
            if (frame != steered)
            {
                steered = frame;
                if (ScriptedPilot.FiresRocket(frame)) ControlScript.rocketCount = 2;
                ScriptedPilot.Steer(game.Runtime.Input, frame);
            }
            game.Step();
            windowFrames++;
        }
        var state = new StringBuilder();
        state.Append(CultureInfo.InvariantCulture, $"t={game.Runtime.Time:F4} health={PlayerSpaceshipController.health} kills={PlayerSpaceshipController.aliensEliminated} scene={game.SceneName}");
        foreach (var obj in game.Runtime.Objects.Where(o => !o.IsDestroyed && o.ActiveInHierarchy))
            state.Append(CultureInfo.InvariantCulture, $"\n{obj.Name} {obj.Position.X:F4} {obj.Position.Y:F4} {obj.Rotation:F3}");
        return (state.ToString(), windowFrames);
    }
}
