/*
 * Checks when two overlapping shapes report the start and the end of a contact, and to which of
 * the two objects. Each test builds its scenes from probes, which write what they hear into the
 * journal of a ProbeWorld, then runs them frame by frame through GameHarness and compares the
 * journal with an exact, ordered list. Shape builds most of the probes, and Contacts reduces the
 * journal to its Enter and Exit lines. Lines pile up until a test clears them, so an expected list
 * covers all that happened since the start or the last Clear.
 */
using System.Numerics;
using NovaSortie.Engine.Physics;
using NovaSortie.Scenes;

namespace NovaSortie.Tests.Engine;

[Collection(GameCollection.Name)]
public class TriggerContactTests
{
    /// <summary>
    /// Circles and boxes are both one unit across, so two of them at the same height touch while
    /// their centres are less than 1 apart; the distances in the tests rest on that figure. The
    /// probe is returned so that the caller can still set a velocity or a callback before the scene
    /// runs.
    /// </summary>
    internal static Probe Shape(ProbeWorld world, SceneKit kit, string name, float x, bool dynamic, bool box = false, int shapes = 1)
    {
        var probe = world.Add(kit, name, x);
        if (dynamic) probe.GameObject.AddComponent<Rigidbody2D>();
        for (var i = 0; i < shapes; i++)
        {
            // Three shapes sit at heights 0, 0.4 and 0.8, so the shapes of one object overlap and
            // several pairs can touch at once between two objects.
            var offset = new Vector2(0, i * 0.4f);
            if (box) probe.GameObject.AddComponent(new BoxCollider2D { Size = Vector2.One, Offset = offset });
            else probe.GameObject.AddComponent(new CircleCollider2D { Radius = 0.5f, Offset = offset });
        }
        return probe;
    }

    private static string[] Contacts(ProbeWorld world) => [.. world.Only("Enter", "Exit")];

    /// <summary>
    /// In the last row each object has three boxes. All nine pairs overlap during the pass, since
    /// heights differ by at most 0.8, yet the contact is counted per object: one Enter and one Exit
    /// on each side.
    /// </summary>
    [Theory]
    [InlineData(false, false, 1)]
    [InlineData(true, false, 1)]
    [InlineData(false, true, 1)]
    [InlineData(true, true, 3)]
    public void A_body_passing_through_another_begins_and_ends_the_contact_once_on_both_sides(bool otherDynamic, bool box, int shapes)
    {
        var world = new ProbeWorld();
        var game = world.Harness(kit =>
        {
            var mover = Shape(world, kit, "Mover", -4, dynamic: true, box, shapes);
            mover.GameObject.RequireComponent<Rigidbody2D>().Velocity = new Vector2(6, 0);
            Shape(world, kit, "Other", 0, otherDynamic, box, shapes);
        });

        // At 6 units a second the mover gets from -4 to about 8 in 2 seconds, so it has left the
        // other shape well before the end.
        game.LoadScene(0).Advance(2);

        Assert.Equal(["Mover:Enter Other", "Other:Enter Mover", "Mover:Exit Other", "Other:Exit Mover"], Contacts(world));
        Assert.True(game.Find("Mover").Position.X > 6);
    }

    public enum Switch { Collider, Object }

    [Theory]
    [InlineData(Switch.Collider, "Ship")]
    [InlineData(Switch.Collider, "Zone")]
    [InlineData(Switch.Object, "Ship")]
    [InlineData(Switch.Object, "Zone")]
    public void A_shape_switched_on_inside_another_begins_a_contact_and_switching_it_off_ends_it(Switch what, string switched)
    {
        var world = new ProbeWorld();
        var game = world.Harness(kit =>
        {
            Shape(world, kit, "Ship", 0.3f, dynamic: true);
            Shape(world, kit, "Zone", 0, dynamic: false);
        });
        game.LoadScene(0);
        var target = game.Find(switched);
        void Set(bool on)
        {
            if (what == Switch.Collider) target.RequireComponent<Collider2D>().Enabled = on;
            else target.SetActive(on);
        }
        // Starts from off: the frame run by LoadScene may already have begun the contact, so its
        // lines and those of its end are thrown away by the Clear below.
        Set(false);
        game.Step(3);
        world.Journal.Clear();

        Set(true);
        game.Step(3);
        Assert.Equal(["Ship:Enter Zone", "Zone:Enter Ship"], Contacts(world));

        world.Journal.Clear();
        Set(false);
        game.Step(3);
        var other = switched == "Ship" ? "Zone" : "Ship";
        // An object switched off hears nothing; a switched-off shape's object still hears the end.
        string[] expected = what == Switch.Object
            ? [$"{other}:Exit {switched}"]
            : ["Ship:Exit Zone", "Zone:Exit Ship"];
        Assert.Equal(expected, Contacts(world));
    }

    /// <summary>
    /// The columns are the object whose OnEnter destroys, the object destroyed, and the whole list
    /// of contacts expected. A hears its Enter before B does, which is why the same victim gives
    /// different lists for the two destroyers.
    /// </summary>
    public static TheoryData<string, string, string[]> DestroyedOnContact => new()
    {
        // The mover (A) hears first: if it destroys the zone (B), B hears nothing, A gets its end.
        { "A", "B", ["A:Enter B", "A:Exit B"] },
        // A laser that removes itself still counts as a hit for what it struck.
        { "A", "A", ["A:Enter B", "B:Enter A", "B:Exit A"] },
        { "B", "A", ["A:Enter B", "B:Enter A", "B:Exit A"] },
        { "B", "B", ["A:Enter B", "B:Enter A", "A:Exit B"] },
    };

    [Theory]
    [MemberData(nameof(DestroyedOnContact))]
    public void No_callback_reaches_an_object_destroyed_in_the_step_and_the_survivor_gets_its_end(string destroyer, string victim, string[] expected)
    {
        var world = new ProbeWorld();
        var game = world.Harness(kit =>
        {
            var a = Shape(world, kit, "A", -3, dynamic: true);
            a.GameObject.RequireComponent<Rigidbody2D>().Velocity = new Vector2(6, 0);
            Shape(world, kit, "B", 0, dynamic: false);
        });
        game.LoadScene(0);
        // Set once the probes exist and well before the contact, as A starts at -3 and touches B
        // from about -1. The victim is looked up only when the callback runs.
        game.Get<Probe>(destroyer).OnEnter = (p, _) => p.Runtime.Destroy(game.Find(victim));

        game.Advance(2);

        Assert.Equal(expected, Contacts(world));
        // Asks the runtime itself, since the harness's own Find throws when the object is missing.
        Assert.Null(game.Runtime.Find(victim));
    }

    [Fact]
    public void A_contact_with_an_object_removed_by_a_scene_load_ends_for_the_survivor()
    {
        var world = new ProbeWorld();
        var game = world.Harness(
            kit =>
            {
                var keeper = Shape(world, kit, "Keeper", 0, dynamic: true);
                keeper.OnAwake = p => p.Runtime.DontDestroyOnLoad(p.GameObject);
                Shape(world, kit, "Zone", 0.2f, dynamic: false);
            },
            kit => world.Add(kit, "Empty"));
        game.LoadScene(0).Step(2);

        game.LoadScene(1).Step(2);

        // The Zone goes with its scene and hears no Exit; the Keeper lives through the load and
        // does.
        Assert.Equal(["Keeper:Enter Zone", "Zone:Enter Keeper", "Keeper:Exit Zone"], Contacts(world));
    }

    /// <summary>
    /// The journal is not cleared here, so a contact dropped and begun again as the body goes would
    /// show up as extra lines.
    /// </summary>
    [Fact]
    public void Removing_the_rigid_body_leaves_the_shape_in_place_and_the_contact_unbroken()
    {
        var world = new ProbeWorld();
        var game = world.Harness(kit =>
        {
            var ship = Shape(world, kit, "Ship", 0, dynamic: true);
            ship.GameObject.RequireComponent<Rigidbody2D>().Velocity = new Vector2(1, 0);
            Shape(world, kit, "Other", 0.3f, dynamic: true);
        });
        game.LoadScene(0).Step(5);
        var ship = game.Find("Ship");

        game.Runtime.Destroy(ship.RequireComponent<Rigidbody2D>());
        game.Step();
        // Read one frame after the removal. If the old velocity of 1 still counted, the next 30
        // frames would move the ship by 0.5.
        var x = ship.Position.X;
        game.Step(30);

        Assert.Null(ship.GetComponent<Rigidbody2D>());
        Assert.Equal(x, ship.Position.X);
        Assert.Equal(["Ship:Enter Other", "Other:Enter Ship"], Contacts(world));
        game.Find("Other").RequireComponent<Rigidbody2D>().Velocity = new Vector2(0, 5);
        game.Step(60);
        Assert.Equal(["Ship:Enter Other", "Other:Enter Ship", "Ship:Exit Other", "Other:Exit Ship"], Contacts(world));
    }

    [Fact]
    public void A_shape_added_at_run_time_inside_another_begins_a_contact_and_removing_it_ends_the_contact()
    {
        var world = new ProbeWorld();
        var game = world.Harness(kit =>
        {
            // A body without a shape touches nothing, so no contact can begin until the circle is
            // added below.
            world.Add(kit, "Ship").GameObject.AddComponent<Rigidbody2D>();
            Shape(world, kit, "Zone", 0.2f, dynamic: false);
        });
        game.LoadScene(0).Step(2);
        var ship = game.Find("Ship");

        var shape = ship.AddComponent(new CircleCollider2D { Radius = 0.5f });
        game.Step(2);
        Assert.Equal(["Ship:Enter Zone", "Zone:Enter Ship"], Contacts(world));

        // Only the component is destroyed. The Ship lives on and, unlike a destroyed object, still
        // hears its own Exit.
        game.Runtime.Destroy(shape);
        game.Step(2);
        Assert.Equal(["Ship:Enter Zone", "Zone:Enter Ship", "Ship:Exit Zone", "Zone:Exit Ship"], Contacts(world));
    }

    // Paths of x positions, one jump by code per frame, past a unit-wide shape at the origin: steady
    // small steps, a turn back inside the shape, long leaps, and a jump out and back within a frame.
    public static TheoryData<bool, float[]> JumpPaths => new()
    {
        { true, [.. Enumerable.Range(0, 25).Select(k => -3f + 0.28f * k)] },
        { false, [.. Enumerable.Range(0, 25).Select(k => -3f + 0.28f * k)] },
        { true, [-3f, -1.4f, -0.6f, 0.2f, -0.3f, -1.2f, -2f, -0.8f, 0.4f, 1.3f, 3f] },
        { false, [-3f, -0.5f, 2.5f, -0.2f, 6f, 0.1f, -4f] },
        { true, [-3f, -2.9f, 40f, -0.7f, 50f, 0.6f, 1.5f] },
    };

    [Theory]
    [MemberData(nameof(JumpPaths))]
    public void A_shape_jumped_by_code_begins_and_ends_its_contacts_in_the_step_after_each_jump(bool dynamic, float[] path)
    {
        var world = new ProbeWorld();
        var game = world.Harness(kit =>
        {
            // Two bodies without a rigid body never touch, so one side always has one.
            Shape(world, kit, "Mover", path[0], dynamic);
            Shape(world, kit, "Other", 0, dynamic: !dynamic);
        });
        game.LoadScene(0).Step();
        var mover = game.Find("Mover");

        List<string> expected = [];
        var touching = false;
        for (var k = 1; k < path.Length; k++)
        {
            // The same marker goes into both lists, so a contact told a frame early or late lands
            // behind the wrong marker and fails the comparison.
            world.Journal.Add($"frame {k}");
            expected.Add($"frame {k}");
            // A leap far away and straight back between two frames leaves no trace.
            if (k % 3 == 0) mover.Position = new Vector3(path[k] + 30f, 0f, 0f);
            mover.Position = new Vector3(path[k], 0f, 0f);
            game.Step();
            // Two circles of radius 0.5 touch while their centres are less than 1 apart. On the
            // path -3, -1.4, -0.6, 0.2, -0.3, -1.2 that gives an Enter in frame 2 and an Exit in
            // frame 5. No path lands on exactly 1, where rounding would decide.
            var now = MathF.Abs(path[k]) < 1f;
            if (now != touching) expected.Add(now ? "Mover:Enter Other" : "Mover:Exit Other");
            touching = now;
        }

        Assert.Equal(expected, world.Journal.Where(line => line.StartsWith("frame", StringComparison.Ordinal) || line.StartsWith("Mover:Enter", StringComparison.Ordinal) || line.StartsWith("Mover:Exit", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_jump_into_a_shape_counts_when_a_later_jumper_is_destroyed_before_the_step()
    {
        var world = new ProbeWorld();
        var game = world.Harness(kit =>
        {
            Shape(world, kit, "Mover", -3, dynamic: true);
            Shape(world, kit, "Other", 0, dynamic: false);
            Shape(world, kit, "Doomed", 10, dynamic: true);
        });
        game.LoadScene(0).Step();
        // The order matters: the Mover jumps first, then Doomed jumps and is destroyed in the same
        // callback, so the earlier jump has to outlast the removal of the later jumper.
        game.Get<Probe>("Mover").OnLate = p =>
        {
            p.GameObject.Position = new Vector3(0.3f, 0f, 0f);
            var doomed = game.Find("Doomed");
            doomed.Position = new Vector3(20f, 0f, 0f);
            p.Runtime.Destroy(doomed);
            // Must run once only, because Find would throw in the next frame with Doomed gone.
            p.OnLate = null;
        };

        game.Step(2);

        Assert.Equal(["Mover:Enter Other", "Other:Enter Mover"], Contacts(world));
    }

    // The reach a crowd of movers carries is tested by the runtime rather than by Aether; a mover,
    // round or square and turned, must hear of it at the same frames as of a circle in the world,
    // including when the circle goes while the mover is inside.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_circle_tested_directly_tells_the_same_contacts_at_the_same_frames_as_one_in_the_world(bool box)
    {
        string[] Journal(bool direct)
        {
            var world = new ProbeWorld();
            var game = world.Harness(kit =>
            {
                var mover = Shape(world, kit, "Mover", -4f, dynamic: true, box).GameObject;
                (mover.Position, mover.Rotation) = (new Vector3(-4f, 0.6f, 0f), 30f);
                // Flown through by its own speed, so a step early or late shows in the frames.
                mover.RequireComponent<Rigidbody2D>().Velocity = new Vector2(6f, 0f);
                world.Add(kit, "Reach", 0).GameObject.AddComponent(new CircleCollider2D { Radius = 1.5f, TestedDirectly = direct });
            });
            game.LoadScene(0);
            // At 0.1 units a frame, 80 frames take the mover from -4 to about 4, in at one side of
            // the circle and out at the other.
            for (var k = 0; k < 80; k++)
            {
                world.Journal.Add($"frame {k}");
                game.Step();
            }
            // Back inside by a jump, and the reach goes while the mover is in it.
            game.Find("Mover").RequireComponent<Rigidbody2D>().Velocity = Vector2.Zero;
            game.Find("Mover").Position = new Vector3(0.5f, 0.6f, 0f);
            game.Step(2);
            world.Journal.Add("reach goes");
            game.Runtime.Destroy(game.Find("Reach"));
            game.Step(2);
            return [.. world.Journal.Where(line => !line.Contains(':', StringComparison.Ordinal) || line.Contains("Enter", StringComparison.Ordinal) || line.Contains("Exit", StringComparison.Ordinal))];
        }

        var inTheWorld = Journal(direct: false);
        // One Enter and Exit come from the flight through, the second from the jump and the
        // removal. Without these counts, two journals without a single contact would also pass as
        // equal.
        Assert.Equal(2, inTheWorld.Count(line => line == "Mover:Enter Reach"));
        Assert.Equal(2, inTheWorld.Count(line => line == "Mover:Exit Reach"));
        Assert.Equal(inTheWorld, Journal(direct: true));
    }

    [Fact]
    public void Circles_tested_directly_keep_to_their_layers_and_never_meet_each_other()
    {
        var world = new ProbeWorld();
        var game = world.Harness(kit =>
        {
            world.Add(kit, "Ship", 0).GameObject.AddComponent<Rigidbody2D>().GameObject.AddComponent(new CircleCollider2D { Radius = 0.5f });
            var laser = world.Add(kit, "Laser", 0.2f);
            laser.GameObject.AddComponent<Rigidbody2D>();
            // TouchesLayers is a bit mask with one bit per layer number. The laser is on layer 3
            // and takes only layer 3, so it ignores the ship and both reaches although it overlaps
            // all three.
            laser.GameObject.AddComponent(new CircleCollider2D { Radius = 0.2f, Layer = 3, TouchesLayers = 1 << 3 });
            foreach (var name in (string[])["ReachA", "ReachB"])
                world.Add(kit, name, 0).GameObject.AddComponent(new CircleCollider2D { Radius = 2f, Layer = 5, TouchesLayers = 1 << 0, TestedDirectly = true });
        });

        game.LoadScene(0).Step(2);

        // The laser's layer is not the reaches' and the reaches do not meet: only the ship is told of them.
        Assert.Equal(["Ship:Enter ReachA", "ReachA:Enter Ship", "Ship:Enter ReachB", "ReachB:Enter Ship"], Contacts(world));
    }
}
