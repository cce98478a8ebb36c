
/*
 * Pins down when destroyed objects, components and their pending calls fall silent, and when they
 * leave the runtime. Most tests build a scene of probes that write lines such as "Victim:Destroy"
 * into one shared journal, then step the game and compare the journal with what they expect.
 * Because the probes share it, the journal also shows the order of calls across objects. Some
 * tests clear it first, so that lines from loading do not count.
 */
namespace NovaSortie.Tests.Engine;

[Collection(GameCollection.Name)]
public class DestroyTests
{
    [Fact]
    public void Destroying_now_silences_the_object_and_its_children_at_once_and_removes_them_at_the_frame_end()
    {
        var world = new ProbeWorld();
        var game = world.Harness(kit =>
        {
            var killer = world.Add(kit, "Killer");
            var victim = world.Add(kit, "Victim");
            world.Add(kit, "Part", parent: victim.GameObject);
            world.Add(kit, "Bystander");
            // The frame number is chosen so that the kill falls within the single Step after the
            // journal is cleared; if loading took a different number of frames, this would have to
            // change with it.
            killer.OnUpdate = p => { if (p.Runtime.FrameCount == 2) { p.Runtime.Destroy(victim.GameObject); p.Note("killed"); } };
        });
        game.LoadScene(0);
        world.Journal.Clear();

        game.Step();

        // The victim comes after the killer in creation order, so its Update in this very frame is
        // already skipped. Its Destroy line comes only after the LateUpdates, and the child's
        // comes before the parent's.
        Assert.Equal(
            ["Killer:Update", "Killer:killed", "Bystander:Update", "Killer:LateUpdate", "Bystander:LateUpdate", "Part:Destroy", "Victim:Destroy"],
            world.Journal);
        Assert.Null(game.Runtime.Find("Victim"));
        Assert.Null(game.Runtime.Find("Part"));
        Assert.NotNull(game.Runtime.Find("Bystander"));
    }

    [Theory]
    [InlineData(0.25)]
    [InlineData(1.0)]
    public void Destroying_after_a_delay_keeps_the_object_running_until_the_delay_has_passed(double delay)
    {
        var world = new ProbeWorld();
        double askedAt = 0;
        double? goneAt = null;
        var game = world.Harness(kit =>
        {
            var victim = world.Add(kit, "Victim");
            // The delay counts from this call in OnStart, not from the loading of the scene, so
            // the time is noted here.
            victim.OnStart = p => { askedAt = p.Runtime.Time; p.Runtime.Destroy(p.GameObject, (float)delay); };
        });
        game.LoadScene(0);

        // The limit of 3 seconds ends the loop if the object is never removed; a longer delay
        // added to the rows would need a higher one.
        while (goneAt is null && game.Runtime.Time < 3)
        {
            game.Step();
            if (game.Runtime.Find("Victim") is null) goneAt = game.Runtime.Time;
        }

        Assert.NotNull(goneAt);
        // Removal shows only at a frame's end, hence up to one frame late; the small slack below
        // allows for the delay's conversion to float.
        Assert.InRange(goneAt.Value, askedAt + delay - 1e-5, askedAt + delay + GameHarness.FrameTime);
        var updates = world.Only("Update").Count;
        // At 60 frames a second a delay of 0.25 gives 15 updates, with 14 to 17 accepted; a delay
        // of 1 gives 60, with 59 to 62 accepted.
        Assert.InRange(updates, (int)(delay * 60) - 1, (int)(delay * 60) + 2);
        Assert.Single(world.Journal, "Victim:Destroy");
    }

    [Fact]
    public void A_destroyed_objects_pending_calls_are_dropped_while_others_keep_theirs()
    {
        var world = new ProbeWorld();
        var game = world.Harness(kit =>
        {
            var doomed = world.Add(kit, "Doomed");
            var other = world.Add(kit, "Other");
            doomed.OnStart = p => { p.Later("once", 0.5f); p.Every("tick", 0.1f, 0.1f); };
            // By the time this runs, at half a second, the doomed object is long gone: asking to
            // destroy it again must neither throw nor leave a call pending.
            other.OnStart = p => p.Later("once", 0.5f, q => q.Runtime.Destroy(doomed.GameObject, 0.05f));
        });

        // Stops at a quarter of a second, after the ticks at 0.1 and 0.2 but before the call at
        // 0.5, which is why exactly two ticks are expected below.
        game.LoadScene(0).Advance(0.25);
        game.Runtime.Destroy(game.Find("Doomed"));
        game.Step().Advance(1);

        Assert.DoesNotContain("Doomed:once", world.Journal);
        Assert.Equal(2, world.Only("tick").Count);
        Assert.Contains("Other:once", world.Journal);
        Assert.Equal(0, game.Runtime.PendingCallCount);
    }

    [Fact]
    public void Destroying_one_component_ends_its_callbacks_and_calls_but_the_object_carries_on()
    {
        var world = new ProbeWorld();
        var game = world.Harness(kit =>
        {
            var a = world.Add(kit, "A");
            var second = world.Attach(a.GameObject);
            second.OnStart = p => p.Every("second", 0.1f, 0.1f);
        });
        game.LoadScene(0);
        var obj = game.Find("A");
        var second = (Probe)obj.Components[1];

        game.Runtime.Destroy(second);
        // Cleared after the Destroy call, yet "A:Destroy" is still expected afterwards: the
        // component's farewell is written in the following frames, not inside the call.
        world.Journal.Clear();
        game.Advance(0.5);

        // The first probe keeps updating alone; the second one said goodbye once and fell silent.
        Assert.Single(world.Journal, "A:Destroy");
        Assert.DoesNotContain("A:second", world.Journal);
        // Half a second is 30 frames, so 30 updates mean that one probe ran; two would have
        // written 60.
        Assert.Equal(30, world.Only("Update").Count);
        Assert.Equal([obj.Components[0]], obj.Components);
        Assert.False(obj.IsDestroyed);
    }

    [Fact]
    public void Destroys_in_any_order_leave_the_others_in_creation_order_and_still_stepped()
    {
        var world = new ProbeWorld();
        var game = world.Harness(kit =>
        {
            foreach (var name in "ABCDEF") world.Add(kit, name.ToString());
        });
        game.LoadScene(0);
        var runtime = game.Runtime;
        string[] Live() => [.. runtime.Objects.Select(o => o.Name)];
        // Each call runs one frame, so it moves the game on as well as reporting who was updated.
        string[] Updated()
        {
            world.Journal.Clear();
            game.Step();
            return [.. world.Only("Update").Select(line => line.Split(':')[0])];
        }

        // A late one, then an early one, then two at once in the reverse order.
        runtime.Destroy(game.Find("E"));
        game.Step();
        Assert.Equal(["A", "B", "C", "D", "F"], Live());
        runtime.Destroy(game.Find("A"));
        game.Step();
        Assert.Equal(["B", "C", "D", "F"], Live());
        // Two removals in one frame, the later object first, would show up any bookkeeping that
        // relies on positions which another removal has shifted.
        runtime.Destroy(game.Find("F"));
        runtime.Destroy(game.Find("C"));
        game.Step();
        Assert.Equal(["B", "D"], Live());
        Assert.Equal(["B", "D"], Updated());

        // An object put under a later one goes with it; new objects join at the end.
        var late = runtime.CreateObject("G");
        // The probe is attached before the spawn, so the new object can report its updates from
        // the start.
        world.Attach(late);
        runtime.Spawn(late);
        // B was created before D, so the parent's removal has to reach a child that stands earlier
        // in the list.
        game.Find("B").SetParent(game.Find("D"));
        runtime.Destroy(game.Find("D"));
        game.Step();
        Assert.Equal(["G"], Live());
        Assert.Equal(["G"], Updated());
    }

    [Fact]
    public void Templates_can_be_neither_simulated_nor_destroyed()
    {
        var game = new GameHarness(new InlineScenes(kit => kit.Template("Shot")));
        // Made on the runtime directly, so no scene has to be loaded for the two refusals below.
        var template = game.Runtime.CreateTemplate("Loose");

        Assert.Throws<InvalidOperationException>(() => game.Runtime.Destroy(template));
        Assert.Throws<InvalidOperationException>(() => game.Runtime.Spawn(template));
    }
}
