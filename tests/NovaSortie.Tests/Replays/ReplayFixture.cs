using NovaSortie.Engine;
using NovaSortie.Engine.Replay;
using NovaSortie.Engine.Ui;
using NovaSortie.Menus;
using NovaSortie.Replays;
using NovaSortie.Testing;

namespace NovaSortie.Tests.Replays;

/// <summary>Flies short flights through the harness with every kind of input, and plays runs back.</summary>
internal static class ReplayFixture
{
    public static ReplayDirector Director(this GameHarness game) => ReplayDirector.Of(game.Runtime)!;

    /// <summary>
    /// A few seconds of a flight with keys, an on-screen control held and let go, the pause panel
    /// opened and closed, and a lost focus; then the flight is left for the main menu.
    /// </summary>
    public static ReplayFile FlyBriefly(GameHarness game, int scene, int seconds = 6)
    {
        game.LoadScene(scene);
        var frames = seconds * 60;
        var onScreen = scene == SceneCatalogue.MeteorRush ? "ControlMobileUp" : "ForwardControl";
        for (long frame = 0; frame < frames; frame++)
        {
            if (scene == SceneCatalogue.MeteorRush)
            {
                if (frame % 90 == 10) game.Press(Key.W);
                if (frame % 90 == 40) game.Release(Key.W);
                if (frame % 90 == 50) game.Press(Key.S);
                if (frame % 90 == 80) game.Release(Key.S);
            }
            else ScriptedPilot.Steer(game.Runtime.Input, frame);
            if (frame == 100) game.Runtime.Input.PressButton(game.Get<UiButton>(onScreen));
            if (frame == 130) game.Runtime.Input.ReleaseButton(game.Get<UiButton>(onScreen));
            if (frame == 200) game.Press(Key.P);
            if (frame == 201) game.Release(Key.P);
            if (frame == 240) game.Press(Key.P);
            if (frame == 241) game.Release(Key.P);
            if (frame == 280) game.Runtime.Input.ReportFocus(false);
            if (frame == 285) game.Runtime.Input.ReportFocus(true);
            if (frame == 300) game.Press(Key.Escape);
            if (frame == 301) game.Release(Key.Escape);
            game.Step();
        }
        game.LoadScene(SceneCatalogue.MainMenu);
        return game.Director().LastRunFile!;
    }

    /// <summary>Plays a run to its end from the main menu and says how it stopped.</summary>
    public static string? PlayBack(GameHarness game, ReplayFile run, int returnTo = SceneCatalogue.MainMenu)
    {
        var director = game.Director();
        Assert.Null(director.Watch(run, returnTo));
        director.PlayToEnd();
        return director.Stopped;
    }

    public const string TheEnd = "The end of the run.";

    public static ReplayFile With(this ReplayFile run, string name, string value) =>
        new(new Dictionary<string, string>(run.About) { [name] = value }, run.StartValues, run.HeldKeys, run.Frames);

    public static ReplayFile WithStart(this ReplayFile run, string name, string value) =>
        new(run.About, new Dictionary<string, string>(run.StartValues) { [name] = value }, run.HeldKeys, run.Frames);
}
