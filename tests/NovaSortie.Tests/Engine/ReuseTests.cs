/*
 * Checks that a template which reuses its copies hands back a destroyed one as if it were newly
 * made. Scene builds a wall and a template whose parts hold every sort of state the tests look at,
 * and the tests take copies from it, destroy them and ask for another. A destroyed copy is free
 * for reuse only after the step that destroys it and one more, which is why Step(2) follows most
 * Destroy calls. Describe and Fly turn a copy's state and flight into lines of text, so that
 * copies from separate worlds can be compared.
 */
using System.Globalization;
using System.Numerics;
using NovaSortie.Engine;
using NovaSortie.Engine.Physics;

namespace NovaSortie.Tests.Engine;

[Collection(GameCollection.Name)]
public class ReuseTests
{
    /// <summary>
    /// Holds the sorts of field a reused copy must get back: a plain value, a reference to a child,
    /// a list that can be added to, and a count of OnCloned calls.
    /// </summary>
    private sealed class Shot : Behaviour
    {
        public int Hits = 3;
        public SceneObject? Glow;
        public List<SceneObject> Trail = [];
        public int ClonedCalls;
        protected internal override void OnCloned() => ClonedCalls++;
    }

    private static (ProbeWorld World, GameHarness Game, SceneObject Template) Scene(bool reuses = true)
    {
        var world = new ProbeWorld();
        SceneObject template = null!;
        var game = world.Harness(
            kit =>
            {
                TriggerContactTests.Shape(world, kit, "Wall", 5, dynamic: false);
                template = kit.Template("Shot", tag: "Shot");
                template.ReusesCopies = reuses;
                template.AddComponent<Rigidbody2D>().Drag = 0.5f;
                template.AddComponent(new CircleCollider2D { Radius = 0.2f });
                world.Attach(template);
                var glow = kit.Object("Glow", 0, 0.5f, parent: template);
                world.Attach(glow);
                kit.Object("Spark", parent: template).SetActive(false);
                // Points into the template's own children. In a copy it must point to that copy's
                // Glow, which Describe checks by reference.
                template.AddComponent<Shot>().Glow = glow;
            },
            kit => world.Add(kit, "Empty"));
        game.LoadScene(0);
        world.Journal.Clear();
        return (world, game, template);
    }

    // Everything a behaviour could read of a copy, then of its flight.
    private static List<string> Describe(SceneObject copy)
    {
        var shot = copy.RequireComponent<Shot>();
        var body = copy.RequireComponent<Rigidbody2D>();
        var glow = copy.FindChild("Glow")!;
        return
        [
            $"{copy.Name} {copy.Tag} active {copy.ActiveSelf} destroyed {copy.IsDestroyed}",
            $"hits {shot.Hits} glow is own {ReferenceEquals(shot.Glow, glow)} trail {shot.Trail.Count} cloned {shot.ClonedCalls}",
            $"body v {body.Velocity} drag {body.Drag} {body.Constraints} shape on {copy.RequireComponent<CircleCollider2D>().Enabled} probe on {copy.RequireComponent<Probe>().Enabled}",
            $"glow at {glow.LocalPosition} spark {copy.FindChild("Spark")!.ActiveSelf} children {copy.Children.Count}",
        ];
    }

    /// <summary>
    /// The R format writes floats so that they read back exactly, so two poses match only if their
    /// numbers are the same.
    /// </summary>
    private static string Pose(SceneObject obj) =>
        string.Create(CultureInfo.InvariantCulture, $"{obj.Position.X:R} {obj.Position.Y:R} {obj.Rotation:R}");

    // A copy fired at the wall: its state when made, the callbacks it and the wall hear, and where it ends.
    private static List<string> Fly(ProbeWorld world, GameHarness game, SceneObject copy)
    {
        // The state must be read before the velocity is set, as it describes the copy as it was
        // handed out. The journal is read from its start, so the caller has to clear it before
        // making the copy.
        var seen = Describe(copy);
        copy.RequireComponent<Rigidbody2D>().Velocity = new Vector2(6, 0);
        game.Advance(1.5);
        seen.AddRange(world.Only("Awake", "Start", "Enter", "Exit", "Destroy"));
        seen.Add(Pose(copy));
        return seen;
    }

    [Fact]
    public void A_reused_copy_starts_as_a_fresh_one_would_whatever_its_last_life_did_to_it()
    {
        var (freshWorld, freshGame, freshTemplate) = Scene();
        var fresh = Fly(freshWorld, freshGame, freshGame.Runtime.Instantiate(freshTemplate, Vector3.Zero, 30f));

        var (world, game, template) = Scene();
        var first = game.Runtime.Instantiate(template, new Vector3(-3, 2, 0), 45f);
        var shot = first.RequireComponent<Shot>();
        // From here on the first life changes fields, references, the list, the body, enabled
        // flags, a child's place and activity, name and tag. Anything not put back shows up as a
        // differing line.
        shot.Hits = 0;
        shot.Glow = null;
        shot.Trail.Add(game.Find("Wall"));
        var body = first.RequireComponent<Rigidbody2D>();
        body.Velocity = new Vector2(1, 1);
        body.Drag = 3f;
        body.Constraints = RigidbodyConstraints2D.FreezeRotation;
        first.RequireComponent<CircleCollider2D>().Enabled = false;
        first.RequireComponent<Probe>().Enabled = false;
        first.FindChild("Glow")!.LocalPosition = new Vector3(2, 2, 0);
        first.FindChild("Spark")!.SetActive(true);
        first.Name = "Renamed";
        first.Tag = "Other";
        game.Step(2);
        game.Runtime.Destroy(first);
        game.Step(2);
        world.Journal.Clear();

        var again = game.Runtime.Instantiate(template, Vector3.Zero, 30f);

        // Without this the next comparison could pass with a newly made copy and say nothing about
        // reuse.
        Assert.Same(first, again);
        Assert.Equal(fresh, Fly(world, game, again));
        // Makes sure the flight reached the wall, so the compared lines include real contacts.
        Assert.Contains("Wall:Enter Shot(Clone)", fresh);
    }

    [Fact]
    public void What_was_asked_for_in_a_copys_last_life_does_not_reach_its_next()
    {
        var (world, game, template) = Scene();
        var first = game.Runtime.Instantiate(template, new Vector3(-20, 0, 0), 0f);
        var probe = first.RequireComponent<Probe>();
        // Three things outlast this life: a destruction due after 1 s, a call due after 0.5 s and
        // a bound reply. The second Destroy ends the life before any of them happens.
        game.Runtime.Destroy(first, 1f);
        probe.Later("late call", 0.5f);
        var reply = OwnerBoundReply.Bind(probe, () => probe.Note("reply"));
        game.Runtime.Destroy(first);
        game.Step(2);

        var again = game.Runtime.Instantiate(template, new Vector3(-20, 0, 0), 0f);
        // The owner is the same object and alive again, so the reply can be dropped only if the
        // binding tells one life from the next.
        reply();
        // Two seconds go past both the delayed call and the delayed destruction.
        game.Advance(2);

        Assert.Same(first, again);
        Assert.False(again.IsDestroyed);
        Assert.Contains(again, game.Runtime.Objects);
        Assert.DoesNotContain(world.Journal, line => line.EndsWith("late call", StringComparison.Ordinal) || line.EndsWith("reply", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(true, 1, true)]
    // Not before a step has told the ends of its last life's contacts.
    [InlineData(true, 0, false)]
    [InlineData(false, 1, false)]
    public void A_destroyed_copy_comes_back_only_from_a_template_that_reuses_copies_after_a_step(bool reuses, int framesBetween, bool reused)
    {
        var (_, game, template) = Scene(reuses);
        var first = game.Runtime.Instantiate(template, Vector3.Zero, 0f);
        game.Step();
        game.Runtime.Destroy(first);
        game.Step();
        // The step before this one carries out the destruction. With zero frames here the copy is
        // not yet free and a new one is made.
        game.Step(framesBetween);

        var next = game.Runtime.Instantiate(template, Vector3.Zero, 0f);

        Assert.Equal(reused, ReferenceEquals(first, next));
        // A reused copy is alive again, while one that was not taken back stays destroyed.
        Assert.True(first.IsDestroyed != reused);
    }

    [Fact]
    public void A_reused_copy_hears_its_contacts_afresh_and_in_its_new_place_in_the_creation_order()
    {
        var (world, game, template) = Scene();
        var wall = game.Find("Wall").Position;
        var x = game.Runtime.Instantiate(template, wall, 0f);
        x.Name = "X";
        game.Step();
        var y = game.Runtime.Instantiate(template, new Vector3(-20, 0, 0), 0f);
        y.Name = "Y";
        game.Runtime.Destroy(x);
        game.Step(2);
        var z = game.Runtime.Instantiate(template, new Vector3(-20, 5, 0), 0f);
        z.Name = "Z";
        Assert.Same(x, z);

        // Both reach the wall in the same step. The wall must hear Y first, because Z, though the
        // same object as the older X, was handed out after Y.
        y.Position = wall;
        z.Position = wall;
        game.Step(2);

        // The wall hears the exit under the name X, so it was told before the object was reused
        // and renamed. The destroyed copy hears no exit itself. Lines that begin with Y or Z are
        // filtered out.
        Assert.Equal(["Wall:Enter X", "X:Enter Wall", "Wall:Exit X", "Wall:Enter Y", "Wall:Enter Z"], world.Only("Enter", "Exit").Where(l => l.StartsWith("Wall", StringComparison.Ordinal) || l.StartsWith('X')));
        var objects = game.Runtime.Objects.ToList();
        Assert.True(objects.IndexOf(y) < objects.IndexOf(z));
    }

    [Fact]
    public void Parked_copies_wait_outside_the_physics_world_and_are_let_go_with_their_scene()
    {
        var (_, game, template) = Scene();
        var copies = Enumerable.Range(0, 3).Select(i => game.Runtime.Instantiate(template, new Vector3(i, 9, 0), 0f)).ToList();
        game.Step();
        foreach (var copy in copies) game.Runtime.Destroy(copy);
        game.Step(2);
        // Three copies were destroyed and one body is left, so the parked ones are not counted.
        Assert.Equal(1, game.Runtime.Physics.BodyCount);

        game.LoadScene(1).Step();

        Assert.Equal(0, game.Runtime.Physics.BodyCount);
    }
}
