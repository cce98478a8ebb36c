/*
 * Checks when a scene load takes effect, what it ends and what outlives it. A load asked of the
 * Runtime only records the request; the next step swaps the scenes and then runs a whole frame of
 * the new one. The harness's own LoadScene completes the load before it returns, and can be
 * chained. Most tests read the order from the probes' journal, while others count objects or the
 * builders that ran.
 */
using NovaSortie.Engine;

namespace NovaSortie.Tests.Engine;

[Collection(GameCollection.Name)]
public class SceneLoadTests
{
    [Fact]
    public void A_load_takes_effect_after_the_requesting_frame_has_run_to_its_end()
    {
        var world = new ProbeWorld();
        var game = world.Harness(
            kit =>
            {
                var a = world.Add(kit, "A");
                world.Add(kit, "B");
                // The load in the harness has already run frame 1, so this fires in the first
                // Step, in the middle of the frame and before B's Update.
                a.OnUpdate = p => { if (p.Runtime.FrameCount == 2) { p.Runtime.LoadScene(1); p.Note("asked"); } };
            },
            kit => world.Add(kit, "C"));
        game.LoadScene(0);
        world.Journal.Clear();

        game.Step();
        Assert.Equal(["A:Update", "A:asked", "B:Update", "A:LateUpdate", "B:LateUpdate"], world.Journal);
        Assert.Equal("Scene0", game.SceneName);

        world.Journal.Clear();
        game.Step();
        // The old scene's objects are all destroyed before the new scene's first Awake, and the
        // new scene gets its full first frame in the same step.
        Assert.Equal(["A:Destroy", "B:Destroy", "C:Awake", "C:Start", "C:Update", "C:LateUpdate"], world.Journal);
        Assert.Equal("Scene1", game.SceneName);
        Assert.Equal(1, game.Runtime.ActiveSceneIndex);
    }

    [Fact]
    public void The_replaced_scenes_delayed_and_repeating_calls_never_run()
    {
        var world = new ProbeWorld();
        var game = world.Harness(
            kit =>
            {
                var a = world.Add(kit, "A");
                a.OnStart = p =>
                {
                    p.Later("delayed", 0.5f);
                    p.Every("repeating", 0.2f, 0.2f);
                    p.Later("leave", 0.3f, q => q.Runtime.LoadScene(1));
                };
            },
            kit => world.Add(kit, "C"));

        game.LoadScene(0).Advance(3);

        // The repeating call runs at 0.2 s and the load is asked for at 0.3 s. The repeat due at
        // 0.4 s and the delayed call due at 0.5 s go with the old scene.
        Assert.Equal(["A:repeating", "A:leave"], world.Only("repeating", "delayed", "leave"));
        Assert.Equal("Scene1", game.SceneName);
    }

    [Fact]
    public void Surviving_objects_keep_running_with_their_calls_and_are_not_woken_again()
    {
        var (world, game) = KeeperScenes(p => { p.Every("tick", 0.5f, 0.5f); p.Later("once", 1.25f); });

        // Ticks fall due 0.5, 1.0 and 1.5 s after the start; the load comes at 0.6 s.
        game.LoadScene(0).Advance(0.6);
        game.LoadScene(1).Advance(1.0);

        // One tick comes before the load. Then follow the tick at 1.0 s, the single call at 1.25 s
        // and the tick at 1.5 s, so the load neither restarts nor shifts the timers.
        Assert.Equal(["Keeper:tick", "Keeper:tick", "Keeper:once", "Keeper:tick"], world.Only("tick", "once"));
        Assert.Single(world.Journal, "Keeper:Awake");
        Assert.Single(world.Journal, "Keeper:Start");
        Assert.DoesNotContain("Keeper:Destroy", world.Journal);
        Assert.DoesNotContain("Child:Destroy", world.Journal);
        // Only Keeper was marked to survive; its child is kept along with it and stays attached.
        Assert.Equal("Keeper", game.Find("Child").Parent!.Name);
        // Looks only at lines from the new scene's Start onwards, so the update found there was
        // made after the load.
        Assert.Contains("Keeper:Update", world.Journal.SkipWhile(l => l != "C:Start"));
    }

    [Theory]
    [InlineData(new[] { 0 }, 1)]
    [InlineData(new[] { 0, 1 }, 1)]
    [InlineData(new[] { 0, 1, 0 }, 2)]
    [InlineData(new[] { 0, 0, 0 }, 3)]
    [InlineData(new[] { 0, 1, 0, 1, 0 }, 3)]
    [InlineData(new[] { 1, 1 }, 0)]
    public void Each_load_of_a_scene_brings_a_new_copy_of_its_surviving_object(int[] loads, int keepers)
    {
        var game = new GameHarness(new InlineScenes(
            kit => kit.Object("Keeper").AddComponent<Survivor>(),
            kit => kit.Object("Other")));

        // Each load of scene 0 adds a Keeper and none is removed. Loads 0, 1, 0 therefore leave
        // two, and loads that never visit scene 0 leave none.
        foreach (var index in loads) game.LoadScene(index);

        Assert.Equal(keepers, game.Runtime.Objects.Count(o => o.Name == "Keeper"));
    }

    [Theory]
    [InlineData(new[] { 1, 2 }, 2)]
    [InlineData(new[] { 2, 1 }, 1)]
    [InlineData(new[] { 1, 0, 2, 1 }, 1)]
    public void Of_several_loads_asked_for_before_one_completes_the_last_one_wins(int[] requests, int expected)
    {
        var built = new List<int>();
        var game = new GameHarness(new InlineScenes(
            kit => { built.Add(0); kit.Object("Zero"); },
            kit => { built.Add(1); kit.Object("One"); },
            kit => { built.Add(2); kit.Object("Two"); }));
        game.LoadScene(0);
        built.Clear();

        foreach (var index in requests) game.Runtime.LoadScene(index);
        game.Step();

        // Only the last requested scene is built at all; the builders of the earlier requests
        // never run. Requests 1, 0, 2, 1 build scene 1 once.
        Assert.Equal([expected], built);
        Assert.Equal($"Scene{expected}", game.SceneName);
        Assert.Null(game.Runtime.Find("Zero"));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    public void Asking_for_a_scene_that_does_not_exist_is_refused_and_the_current_one_stays(int index)
    {
        var game = new GameHarness(new InlineScenes(kit => kit.Object("Zero"), kit => kit.Object("One"), kit => kit.Object("Two")));
        game.LoadScene(1);

        // The call itself throws, not the later step, so no request is left waiting. The indexes
        // -1 and 3 lie just outside the valid 0 to 2.
        Assert.Throws<ArgumentOutOfRangeException>(() => game.Runtime.LoadScene(index));
        game.Step();
        Assert.Equal("Scene1", game.SceneName);
    }

    [Fact]
    public void A_surviving_object_destroyed_later_is_gone_and_its_calls_stop()
    {
        var (world, game) = KeeperScenes(p => p.Every("tick", 0.1f, 0.1f));
        game.LoadScene(0).LoadScene(1);

        game.Runtime.Destroy(game.Find("Keeper"));
        game.Step();
        // Counted after the step that carries out the destruction. A living Keeper would add about
        // ten more ticks in the second that follows.
        var ticks = world.Only("tick").Count;
        game.Advance(1);

        Assert.Equal(ticks, world.Only("tick").Count);
        Assert.Null(game.Runtime.Find("Keeper"));
        // Loading scene 1 again must not bring the Keeper back, since only scene 0's builder makes
        // one.
        game.LoadScene(1);
        Assert.Null(game.Runtime.Find("Keeper"));
    }

    // Scene 0 holds "Keeper" (kept alive across loads, with a child) and scene 1 holds "C".
    private static (ProbeWorld, GameHarness) KeeperScenes(Action<Probe> onStart)
    {
        var world = new ProbeWorld();
        var game = world.Harness(
            kit =>
            {
                var keeper = world.Add(kit, "Keeper");
                // Marked in Awake, so the object is already kept when onStart sets up its calls.
                // The child is created without a mark of its own.
                keeper.OnAwake = p => p.Runtime.DontDestroyOnLoad(p.GameObject);
                keeper.OnStart = onStart;
                world.Add(kit, "Child", parent: keeper.GameObject);
            },
            kit => world.Add(kit, "C"));
        return (world, game);
    }

    /// <summary>
    /// Marks its object in Awake, so each copy a load creates is kept through the loads after it.
    /// </summary>
    private sealed class Survivor : Behaviour
    {
        public override void Awake() => DontDestroyOnLoad(GameObject);
    }
}
