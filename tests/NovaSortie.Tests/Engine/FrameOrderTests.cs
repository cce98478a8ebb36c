/*
 * Checks the order in which the engine runs callbacks, timed calls, posted work and quitting,
 * within a frame and across frames. Tests fill a scene through a ProbeWorld, whose probes write
 * lines such as "A:Update" to a shared Journal, then step the game and compare the journal or
 * recorded times. LoadScene runs the first frame itself, so the first Step after it is frame 2,
 * and the FrameCount conditions in the probes' hooks count on that. Clearing the journal after the
 * load leaves just the lines under test.
 */
using System.Numerics;

namespace NovaSortie.Tests.Engine;

[Collection(GameCollection.Name)]
public class FrameOrderTests
{
    [Fact]
    public void Scene_objects_wake_and_start_before_the_first_frame_step_in_authoring_order()
    {
        var world = new ProbeWorld();
        var game = world.Harness(kit =>
        {
            world.Add(kit, "A");
            world.Add(kit, "B");
        });

        game.LoadScene(0);

        // A phase goes through both objects before the next phase begins, so B wakes before A
        // starts.
        Assert.Equal(
            ["A:Awake", "B:Awake", "A:Start", "B:Start", "A:Update", "B:Update", "A:LateUpdate", "B:LateUpdate"],
            world.Journal);
    }

    [Fact]
    public void A_copy_made_during_a_frame_wakes_at_once_and_starts_on_the_next_frame()
    {
        var world = new ProbeWorld();
        var game = world.Harness(kit =>
        {
            var template = kit.Template("Shot");
            world.Attach(template);
            var gun = world.Add(kit, "Gun");
            // Without the frame check the gun would make another copy in the second step and upset
            // the journal compared there.
            gun.OnUpdate = p => { if (p.Runtime.FrameCount == 2) p.Copy(template, new Vector3(3, 4, 0), 90f); };
        });
        game.LoadScene(0);
        world.Journal.Clear();

        game.Step();
        // The copy wakes inside the Copy call, between the gun's Update and LateUpdate, but gets
        // no LateUpdate of its own because it has not started.
        Assert.Equal(["Gun:Update", "Shot(Clone):Awake", "Gun:LateUpdate"], world.Journal);

        world.Journal.Clear();
        game.Step();
        Assert.Equal(["Shot(Clone):Start", "Gun:Update", "Shot(Clone):Update", "Gun:LateUpdate", "Shot(Clone):LateUpdate"], world.Journal);
        var shot = game.Find("Shot(Clone)");
        Assert.Equal(new Vector3(3, 4, 0), shot.Position);
        Assert.Equal(90f, shot.Rotation);
    }

    [Fact]
    public void A_behaviour_added_to_a_running_object_joins_its_steps_and_one_taken_away_leaves_them()
    {
        var world = new ProbeWorld();
        var game = world.Harness(kit =>
        {
            world.Add(kit, "A");
            world.Add(kit, "B");
        });
        game.LoadScene(0);
        world.Attach(game.Find("B"));
        game.Runtime.Destroy(game.Get<Probe>("A"));
        world.Journal.Clear();

        game.Step(2);

        // B now carries two probes under one name, so its Update and LateUpdate lines come in
        // pairs; the new one woke before the journal was cleared. A's probe gets no Update, yet
        // its Destroy line comes only after the first frame's LateUpdate calls.
        Assert.Equal(
            ["B:Start", "B:Update", "B:Update", "B:LateUpdate", "B:LateUpdate", "A:Destroy",
             "B:Update", "B:Update", "B:LateUpdate", "B:LateUpdate"],
            world.Journal);
    }

    [Fact]
    public void An_object_switched_on_later_wakes_then_and_starts_in_the_next_start_phase()
    {
        var world = new ProbeWorld();
        Probe? hidden = null;
        var game = world.Harness(kit =>
        {
            var switcher = world.Add(kit, "Switcher");
            var parent = kit.Object("Panel");
            parent.SetActive(false);
            hidden = world.Add(kit, "Hidden", parent: parent);
            // Frame 3 is the second step. Hidden wakes inside SetActive, when that frame's start
            // phase has passed, so its Start, Update and LateUpdate wait for frame 4.
            switcher.OnUpdate = p => { if (p.Runtime.FrameCount == 3) parent.SetActive(true); };
        });

        game.LoadScene(0).Step();
        Assert.DoesNotContain(world.Journal, l => l.StartsWith("Hidden", StringComparison.Ordinal));

        game.Step();
        Assert.Equal(["Hidden:Awake"], world.Journal.Where(l => l.StartsWith("Hidden", StringComparison.Ordinal)));
        game.Step();
        Assert.Equal(["Hidden:Awake", "Hidden:Start", "Hidden:Update", "Hidden:LateUpdate"], world.Journal.Where(l => l.StartsWith("Hidden", StringComparison.Ordinal)));

        // Switching off and on again neither wakes nor starts it a second time.
        hidden!.GameObject.Parent!.SetActive(false);
        game.Step();
        hidden.GameObject.Parent.SetActive(true);
        game.Step();
        Assert.Single(world.Journal, "Hidden:Awake");
        Assert.Single(world.Journal, "Hidden:Start");
    }

    [Fact]
    public void Due_calls_run_between_update_and_late_update_by_due_time_then_in_scheduling_order()
    {
        var world = new ProbeWorld();
        var game = world.Harness(kit =>
        {
            var first = world.Add(kit, "First");
            var second = world.Add(kit, "Second");
            // All three fall due in the third frame, at different moments inside it.
            first.OnStart = p => { p.Later("late", 0.030f); p.Later("early", 0.025f); };
            // This call shares its due time with "late" and runs after it, since Second starts
            // after First. "late" was scheduled before "early" yet runs after it: scheduling order
            // only settles ties.
            second.OnStart = p => p.Later("tied", 0.030f);
        });

        game.LoadScene(0).Step();
        Assert.DoesNotContain(world.Journal, l => l.EndsWith("early", StringComparison.Ordinal));

        world.Journal.Clear();
        game.Step();
        Assert.Equal(
            ["First:Update", "Second:Update", "First:early", "First:late", "Second:tied", "First:LateUpdate", "Second:LateUpdate"],
            world.Journal);
    }

    [Theory]
    [InlineData(0.0, 0.5)]
    [InlineData(0.1, 0.25)]
    [InlineData(1.0, 0.2)]
    public void A_repeating_call_first_runs_after_its_delay_then_once_per_period(double first, double period)
    {
        var world = new ProbeWorld();
        var times = new List<double>();
        double scheduledAt = 0;
        var game = world.Harness(kit =>
        {
            var ticker = world.Add(kit, "Ticker");
            ticker.OnStart = p =>
            {
                scheduledAt = p.Runtime.Time;
                p.Every("tick", (float)first, (float)period, q => times.Add(q.Runtime.Time));
            };
        });

        game.LoadScene(0).Advance(3.0);

        // The first call falls at the delay and one more after each full period, hence the + 1.
        // With 3.0 seconds since Start, a delay of 0.1 and a period of 0.25, 2.9 / 0.25 is 11.6,
        // giving 11 + 1 = 12 calls. The 1e-6 keeps a quotient that rounding left just under a
        // whole number from losing a call.
        var expected = (int)Math.Floor((game.Runtime.Time - scheduledAt - first) / period + 1e-6) + 1;
        Assert.Equal(expected, times.Count);
        for (var i = 0; i < times.Count; i++)
        {
            // Due times count from the scheduling, not from the previous run, so lateness must not
            // add up. The casts repeat the float rounding of the values passed to Every.
            var due = scheduledAt + (float)first + i * (double)(float)period;
            Assert.InRange(times[i], due - 1e-5, due + GameHarness.FrameTime);
        }
    }

    [Theory]
    [InlineData(3, 4)]
    [InlineData(12, 30)]
    public void Repeating_calls_of_many_periods_run_in_the_order_they_fall_due(int periods, int callers)
    {
        var world = new ProbeWorld();
        var random = new Random(periods);
        var choices = Enumerable.Range(0, periods).Select(_ => 0.03f + (float)random.NextDouble() * 0.2f).ToArray();
        // Each tick in the order the calls ran, with the due time its caller worked out for it.
        var ticks = new List<(double Due, double RanAt)>();
        var game = world.Harness(kit =>
        {
            for (var i = 0; i < callers; i++)
            {
                // Callers share periods in turn: with 3 periods and 4 callers, callers 0 and 3 get
                // the same period but draw their own delays.
                var (first, period) = ((float)random.NextDouble() * 0.1f, choices[i % periods]);
                world.Add(kit, $"Caller{i}").OnStart = p =>
                {
                    // Each caller's closure keeps its own due time and moves it on by one period
                    // per tick, independently of the engine's reckoning.
                    var due = p.Runtime.Time + first;
                    p.Every("tick", first, period, q =>
                    {
                        ticks.Add((due, q.Runtime.Time));
                        due += period;
                        // One-off calls fall among the repeats.
                        if (ticks.Count % 7 == 0) q.Later("once", period * 0.5f);
                    });
                };
            }
        });

        game.LoadScene(0).Advance(2.0);

        // Delays below 0.1 and periods below 0.23 put a caller's ninth tick before 0.1 + 8 * 0.23
        // = 1.94 seconds, inside the 2.0 advanced.
        Assert.True(ticks.Count > callers * 8);
        for (var i = 0; i < ticks.Count; i++)
        {
            Assert.InRange(ticks[i].RanAt, ticks[i].Due - 1e-5, ticks[i].Due + GameHarness.FrameTime + 1e-5);
            // Equal run times mean the same frame; the order is compared only there, and equal due
            // times pass either way round.
            if (i > 0 && ticks[i].RanAt == ticks[i - 1].RanAt)
                Assert.True(ticks[i - 1].Due <= ticks[i].Due, $"tick {i} ran before one that fell due earlier in its frame");
        }
        Assert.Contains(world.Journal, line => line.EndsWith(":once", StringComparison.Ordinal));
    }

    [Fact]
    public async Task Work_posted_from_another_thread_runs_at_the_start_of_the_next_frame_in_posting_order()
    {
        var world = new ProbeWorld();
        var game = world.Harness(kit => world.Add(kit, "A"));
        game.LoadScene(0);
        world.Journal.Clear();

        await Task.Run(() => game.Runtime.MainThread.Post(() => world.Journal.Add("posted 1")));
        game.Runtime.MainThread.Post(() =>
        {
            world.Journal.Add("posted 2");
            game.Runtime.MainThread.Post(() => world.Journal.Add("posted by posted work"));
        });
        game.Step();
        Assert.Equal(["posted 1", "posted 2", "A:Update", "A:LateUpdate"], world.Journal);

        game.Step();
        // The journal still holds the previous step's four lines, so index 4 is the first line of
        // this frame, ahead of A's Update. Work posted by posted work thus waits one frame.
        Assert.Equal("posted by posted work", world.Journal[4]);
    }

    [Fact]
    public void A_behaviour_has_started_before_it_hears_of_a_contact()
    {
        var world = new ProbeWorld();
        var game = world.Harness(kit =>
        {
            var ship = TriggerContactTests.Shape(world, kit, "Ship", 0, dynamic: true);
            TriggerContactTests.Shape(world, kit, "Zone", 0.2f, dynamic: false);
            var template = kit.Template("Shot");
            template.AddComponent<NovaSortie.Engine.Physics.Rigidbody2D>();
            template.AddComponent(new NovaSortie.Engine.Physics.CircleCollider2D());
            world.Attach(template);
            // The copy made in frame 3 lands on both the ship and the zone. The last of the three
            // steps is frame 4, where it starts and then hears of both contacts.
            ship.OnUpdate = p => { if (p.Runtime.FrameCount == 3) p.Copy(template, Vector3.Zero); };
        });

        game.LoadScene(0).Step(3);

        Assert.Equal(["Ship:Start", "Zone:Start", "Ship:Enter Zone", "Zone:Enter Ship"], world.Only("Start", "Enter").Take(4));
        var shot = world.Only("Start", "Enter").Where(l => l.StartsWith("Shot", StringComparison.Ordinal)).ToList();
        Assert.Equal(["Shot(Clone):Start", "Shot(Clone):Enter Ship", "Shot(Clone):Enter Zone"], shot);
    }

    [Fact]
    public void A_quit_lets_the_frame_finish_then_tells_every_behaviour_and_ends_the_run()
    {
        var world = new ProbeWorld();
        var game = world.Harness(kit =>
        {
            var a = world.Add(kit, "A");
            world.Add(kit, "B");
            var doomed = world.Add(kit, "Doomed");
            a.OnUpdate = p =>
            {
                if (p.Runtime.FrameCount != 2) return;
                p.Runtime.Quit();
                p.Runtime.Destroy(doomed.GameObject);
            };
        });
        game.Runtime.Quitting += () => world.Journal.Add("Quitting");
        game.LoadScene(0);
        world.Journal.Clear();

        game.Step();
        Assert.True(game.Runtime.HasQuit);
        // Doomed is destroyed before its turn in the update phase, so it gets a Destroy line but
        // no Update and no Quit. The Quitting event follows the behaviours' own Quit lines.
        Assert.Equal(["A:Update", "B:Update", "A:LateUpdate", "B:LateUpdate", "Doomed:Destroy", "A:Quit", "B:Quit", "Quitting"], world.Journal);

        game.Step(5);
        game.Runtime.EndRun();
        Assert.Equal(8, world.Journal.Count);
    }

    [Fact]
    public void Closing_the_window_between_frames_tells_every_behaviour_once()
    {
        var world = new ProbeWorld();
        var game = world.Harness(kit =>
        {
            world.Add(kit, "A");
            world.Add(kit, "B");
        });
        game.Runtime.Quitting += () => world.Journal.Add("Quitting");
        game.LoadScene(0).Step();
        world.Journal.Clear();

        // No frame is under way, so no Update lines come before the Quit lines. The second call
        // and the later step must add nothing.
        game.Runtime.EndRun();
        game.Runtime.EndRun();
        game.Step();

        Assert.True(game.Runtime.HasQuit);
        Assert.Equal(["A:Quit", "B:Quit", "Quitting"], world.Journal);
    }
}
