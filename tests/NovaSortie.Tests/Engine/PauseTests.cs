/*
 * Checks what stands still while the game is paused and what goes on. The first test runs two
 * identical worlds from Clockwork, pauses only one, and expects both to agree exactly after the
 * same number of unpaused frames. The second drives a UI behaviour and a button through a pause
 * and then ends the pause by loading a scene. Both rely on the probes' journal to tell which
 * callbacks ran.
 */
using System.Numerics;
using NovaSortie.Engine;
using NovaSortie.Engine.Physics;
using NovaSortie.Engine.Ui;

namespace NovaSortie.Tests.Engine;

[Collection(GameCollection.Name)]
public class PauseTests
{
    /// <summary>A behaviour of the UI: it keeps running while the game is paused.</summary>
    private sealed class UiProbe : Behaviour
    {
        public int Starts, Updates;
        public override bool RunsWhilePaused => true;
        public override void Start() => Starts++;
        public override void Update() => Updates++;
    }

    // A drifting body, a delayed call, a repeating call and the per-frame steps: every kind of game time.
    private static (GameHarness Game, ProbeWorld World, Rigidbody2D Body) Clockwork()
    {
        var world = new ProbeWorld();
        Rigidbody2D? body = null;
        var game = world.Harness(kit =>
        {
            var probe = world.Add(kit, "Clock");
            body = probe.GameObject.AddComponent<Rigidbody2D>();
            body.Drag = 0.5f;
            body.Velocity = new Vector2(3f, 1f);
            probe.OnStart = p =>
            {
                // With 60 frames a second, Once falls due about 30 frames after Start and Tick
                // after about 12, 27 and 42, so the pauses below begin close to a due call.
                p.Later("Once", 0.5f);
                p.Every("Tick", 0.2f, 0.25f);
            };
        });
        game.LoadScene(0);
        return (game, world, body!);
    }

    [Theory]
    // Paused from a frame for a number of frames; each pause spans at least one due call.
    [InlineData(5, 60)]
    [InlineData(12, 1)]
    [InlineData(29, 200)]
    [InlineData(40, 17)]
    public void A_pause_stops_every_kind_of_game_time_and_resume_carries_on_exactly(int pauseAt, int pausedFrames)
    {
        // The plain world is never paused and serves as the reference for the other.
        var (plain, plainWorld, plainBody) = Clockwork();
        var (paused, pausedWorld, pausedBody) = Clockwork();
        plain.Step(pauseAt);
        paused.Step(pauseAt);

        paused.Runtime.Paused = true;
        var journalBefore = pausedWorld.Journal.Count;
        var (time, position, calls) = (paused.Runtime.Time, pausedBody.GameObject.Position, paused.Runtime.PendingCallCount);
        paused.Step(pausedFrames);
        Assert.Equal(journalBefore, pausedWorld.Journal.Count);
        Assert.Equal((time, position, calls), (paused.Runtime.Time, pausedBody.GameObject.Position, paused.Runtime.PendingCallCount));
        Assert.Equal(0f, paused.Runtime.DeltaTime);

        paused.Runtime.Paused = false;
        // The paused frames are not made up for: both worlds get 90 more frames of game time. That
        // is 1.5 s, enough for Once to have run whichever frame the pause began at. The values are
        // compared without a tolerance, so even a rounding difference fails.
        plain.Step(90);
        paused.Step(90);
        Assert.Equal(plainWorld.Journal, pausedWorld.Journal);
        Assert.Equal(plainBody.GameObject.Position, pausedBody.GameObject.Position);
        Assert.Equal(plainBody.Velocity, pausedBody.Velocity);
        Assert.Equal(plain.Runtime.Time, paused.Runtime.Time);
        Assert.Contains("Clock:Once", pausedWorld.Journal);
    }

    [Fact]
    public void While_paused_the_UI_starts_updates_and_takes_clicks_and_a_scene_load_ends_the_pause()
    {
        UiProbe? ui = null;
        var clicks = 0;
        var world = new ProbeWorld();
        var game = world.Harness(kit =>
        {
            world.Add(kit, "Game");
            var panel = kit.Object("Panel");
            ui = panel.AddComponent<UiProbe>();
            kit.Button("Resume", "Resume", ScreenAnchor.Center, Vector2.Zero, () => clicks++, parent: panel);
            // The panel is inactive during the load, so the probe's Start is still owed when the
            // pause begins.
            panel.SetActive(false);
        }, kit => world.Add(kit, "Next"));
        game.LoadScene(0);

        game.Runtime.Paused = true;
        game.Find("Panel").SetActive(true);
        game.Step(3);
        // Three paused steps give one Start and three Updates, so the first Update comes in the
        // same frame as Start.
        Assert.Equal((1, 3), (ui!.Starts, ui.Updates));
        game.Click("Resume");
        Assert.Equal(1, clicks);
        Assert.DoesNotContain("Game:Update", world.Journal.Skip(world.Journal.LastIndexOf("Game:LateUpdate") + 1));

        game.Runtime.LoadScene(1);
        game.Step();
        // The load asked for during the pause is carried out by the next step, which also clears
        // Paused and gives the new scene its Update.
        Assert.False(game.Runtime.Paused);
        Assert.Contains("Next:Update", world.Journal);
    }
}
