/*
 * Loads whole scenes through GameHarness and reads the controls text back from named labels, so
 * scene building, key bindings and hint text are checked together. One test walks the scene and
 * label pairs in Lines and rebinds keys after the first read. The others follow the fading of the
 * flight label and its absence on a mobile platform.
 */
using NovaSortie.Engine;
using NovaSortie.Engine.Ui;
using NovaSortie.Game.Player;
using NovaSortie.Menus;
using NovaSortie.Scenes;

namespace NovaSortie.Tests.Arcade;

/// <summary>The controls line names the keys the player has, not the ones the game ships with.</summary>
[Collection(GameCollection.Name)]
public class ControlsHintTests
{
    public static TheoryData<int, string> Lines => new()
    {
        { SceneCatalogue.ArcadeLoading, "ControlsHintText" },
        { SceneCatalogue.ArcadeMode, "PauseControlsHint" },
        { SceneCatalogue.CampaginMission3, "PauseControlsHint" },
        { SceneCatalogue.ArcadeMode, "FlightControlsHint" },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void The_line_names_the_default_keys_and_follows_a_rebinding(int scene, string label)
    {
        var game = new GameHarness().LoadScene(scene).Step();
        Assert.Equal("Fly W A S D  ·  Fire Left mouse or H  ·  Rockets J or Right mouse  ·  Reload R  ·  Pause Esc", game.TextOf(label));

        // Forward gets two keys, but the movement part of the line has room for one per direction,
        // so "I, Up" reads as I. Fire is left with one key and loses its "or", and Back appears
        // under its caption, Backspace.
        game.Options.Controls["Forward"] = "I, Up";
        game.Options.Controls["Fire"] = "Space";
        game.Options.Controls["Reload"] = "R, Back";
        game.Options.MarkChanged();
        game.Step();
        Assert.Equal("Fly I A S D  ·  Fire Space  ·  Rockets J or Right mouse  ·  Reload R or Backspace  ·  Pause Esc", game.TextOf(label));
    }

    [Fact]
    public void The_flight_line_fades_after_six_seconds_of_flight_and_waits_while_paused()
    {
        var game = new GameHarness().LoadScene(SceneCatalogue.ArcadeMode).Step();
        var line = game.Get<TextLabel>("FlightControlsHint");
        var opaque = line.Color.A;

        game.Tap(Key.Escape).Step(600); // ten seconds on the pause panel: no flight time passes
        Assert.Equal(opaque, line.Color.A);
        game.Tap(Key.Escape).Step();

        // At the end of the hint time the label is still active but already partly transparent,
        // hence the bounds that exclude both zero and full alpha. One second more switches the
        // object off.
        game.Advance(PlaySceneKit.FlightHintSeconds);
        Assert.True(line.GameObject.ActiveSelf);
        Assert.InRange(line.Color.A, 1, opaque - 1);
        game.Advance(1);
        Assert.False(line.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_phone_flies_without_the_flight_line()
    {
        var game = new GameHarness();
        game.Device.IsMobilePlatform = true;
        game.LoadScene(SceneCatalogue.ArcadeMode).Step();
        Assert.False(game.Find("FlightControlsHint").ActiveSelf);
        Assert.Equal(ControlsHint.OnScreenControls, game.TextOf("PauseControlsHint"));
    }
}
