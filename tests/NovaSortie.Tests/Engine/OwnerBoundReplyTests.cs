/*
 * Checks that a callback bound to a behaviour waits for the game's own loop and is dropped when
 * its owner has ended. Each test takes a running scene and an emptied journal from Scene, binds a
 * reply, calls it through Task.Run and then steps the game by hand. The order of the journal's
 * lines shows where in the frame the reply ran.
 */
using NovaSortie.Engine;

namespace NovaSortie.Tests.Engine;

[Collection(GameCollection.Name)]
public class OwnerBoundReplyTests
{
    public enum Fate { ObjectDestroyed, BehaviourDestroyed, SceneReplaced }

    /// <summary>
    /// The scene builder runs inside LoadScene, so asker is set only after that call. Clearing the
    /// journal drops the lines the load itself wrote.
    /// </summary>
    private static (ProbeWorld World, GameHarness Game, Probe Asker) Scene()
    {
        var world = new ProbeWorld();
        Probe asker = null!;
        var game = world.Harness(kit => asker = world.Add(kit, "Asker"), kit => world.Add(kit, "Next"));
        game.LoadScene(0);
        world.Journal.Clear();
        return (world, game, asker);
    }

    [Fact]
    public async Task A_reply_from_another_thread_runs_on_the_main_loop_at_the_start_of_the_next_frame()
    {
        var (world, game, asker) = Scene();
        int? ranOn = null;
        var reply = OwnerBoundReply.Bind<string>(asker, answer => { asker.Note("reply " + answer); ranOn = Environment.CurrentManagedThreadId; });

        await Task.Run(() => reply("ok"));
        Assert.Empty(world.Journal);

        // Read after the await, because the test may resume on another thread than it began on.
        // Step runs on this one.
        var mainThread = Environment.CurrentManagedThreadId;
        game.Step();
        Assert.Equal(["Asker:reply ok", "Asker:Update", "Asker:LateUpdate"], world.Journal);
        Assert.Equal(mainThread, ranOn);
    }

    [Theory]
    [InlineData(Fate.ObjectDestroyed)]
    [InlineData(Fate.BehaviourDestroyed)]
    [InlineData(Fate.SceneReplaced)]
    public async Task A_reply_for_a_behaviour_that_is_gone_is_dropped(Fate fate)
    {
        var (world, game, asker) = Scene();
        var reply = OwnerBoundReply.Bind<string, int>(asker, (answer, code) => world.Journal.Add($"reply {answer} {code}"));
        switch (fate)
        {
            case Fate.ObjectDestroyed: game.Runtime.Destroy(asker.GameObject); break;
            case Fate.BehaviourDestroyed: game.Runtime.Destroy(asker); break;
            case Fate.SceneReplaced: game.Runtime.LoadScene(1); break;
        }
        // The answer arrives after the request to end the owner, before that takes effect: still dropped.
        await Task.Run(() => reply("late", 200));

        game.Step(2);
        Assert.DoesNotContain(world.Journal, line => line.StartsWith("reply", StringComparison.Ordinal));
        // A dropped reply must also leave the queue, not stay in it unrun.
        Assert.True(game.Runtime.MainThread.IsEmpty);
    }

    [Fact]
    public async Task An_owner_that_survives_scene_loads_still_hears_its_reply_after_one()
    {
        var (world, game, asker) = Scene();
        game.Runtime.DontDestroyOnLoad(asker.GameObject);
        var reply = OwnerBoundReply.Bind(asker, () => asker.Note("reply"));
        game.Runtime.LoadScene(1);
        await Task.Run(reply);

        game.Step();
        // The waiting reply runs between the new scene's Awake and its Start.
        Assert.Equal(["Next:Awake", "Asker:reply", "Next:Start"], world.Journal.Take(3));
    }
}
