/*
 * Checks how bodies answer to forces, drag, constraints, positions set by code and the destruction
 * of their neighbours. Each test builds a small scene inline, loads it, and then alternates
 * changes to a body with steps of the game. Expected values are worked out by hand from a fixed
 * step of 1/60 s, so a force of 60 on a mass of 1 adds a speed of 1 per step. Changes made between
 * steps are seen by the next step.
 */
using System.Numerics;
using NovaSortie.Engine;
using NovaSortie.Engine.Physics;

namespace NovaSortie.Tests.Engine;

[Collection(GameCollection.Name)]
public class PhysicsTests
{
    /// <summary>
    /// Loads a scene with one round body at the origin. The builder assigns body during LoadScene,
    /// so it must not be read earlier.
    /// </summary>
    private static (GameHarness Game, Rigidbody2D Body) Ship(float mass = 1f, float drag = 0f, float rotation = 0f)
    {
        Rigidbody2D body = null!;
        var game = new GameHarness(new InlineScenes(kit =>
        {
            var ship = kit.Object("Ship", rotation: rotation);
            body = ship.AddComponent<Rigidbody2D>();
            body.Mass = mass;
            body.Drag = drag;
            ship.AddComponent(new CircleCollider2D { Radius = 0.5f });
        }));
        game.LoadScene(0);
        return (game, body);
    }

    [Theory]
    [InlineData(1f, 0f, 1)]
    [InlineData(2f, 0f, 1)]
    [InlineData(2f, 1.5f, 1)]
    [InlineData(1f, 0f, 2)]
    public void One_force_call_gives_one_push_and_the_body_then_drifts_under_its_drag(float mass, float drag, int stepsInFrame)
    {
        var (game, body) = Ship(mass, drag);
        const float force = 120f;
        var dt = Runtime.FixedStep;

        body.AddForce(new Vector2(force, 0));
        // One frame long enough for stepsInFrame fixed steps. With two steps the force may act
        // only in the first: 120 / 60 gives a speed of 2, not 4.
        game.Runtime.Frame(stepsInFrame * dt);
        // Each step adds the push and then divides the speed by 1 + drag * dt. For mass 2 and drag
        // 1.5 that is 120 / 2 / 60 = 1, divided by 1.025, about 0.976.
        var afterPush = (force / mass * dt) / (1 + drag * dt);
        var expected = afterPush / MathF.Pow(1 + drag * dt, stepsInFrame - 1);
        Assert.Equal(expected, body.Velocity.X, 3);

        game.Step(60);
        // Sixty steps without a force leave only the division by drag. In the case with drag 1.5
        // the speed falls from about 0.976 to about 0.22; without drag it stays as it was.
        expected /= MathF.Pow(1 + drag * dt, 60);
        Assert.Equal(expected, body.Velocity.X, 3);
        Assert.Equal(0f, body.Velocity.Y, 5);
        Assert.True(body.GameObject.Position.X > 0);
    }

    /// <summary>
    /// The nose points along +Y at rotation 0 and turns counterclockwise in degrees, so its
    /// direction is (-sin, cos): 90 gives (-1, 0). A force of 60 for one step makes the speed 1, so
    /// the velocity equals that direction.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(90f, -1f, 0f)]
    [InlineData(180f, 0f, -1f)]
    [InlineData(-90f, 1f, 0f)]
    [InlineData(45f, -0.70711f, 0.70711f)]
    public void A_force_in_the_own_frame_pushes_along_the_nose(float rotation, float x, float y)
    {
        var (game, body) = Ship(rotation: rotation);

        body.AddRelativeForce(new Vector2(0, 60));
        game.Step();

        Assert.Equal(x, body.Velocity.X, 3);
        Assert.Equal(y, body.Velocity.Y, 3);
    }

    [Fact]
    public void A_force_in_the_own_frame_follows_a_heading_set_by_code()
    {
        var (game, body) = Ship();

        body.AddRelativeForce(new Vector2(0, 60));
        game.Step();
        // The first push added (0, 1). The new heading must count for the second, which adds (-1,
        // 0), while the speed already gained keeps its direction.
        body.GameObject.Rotation = 90f;
        body.AddRelativeForce(new Vector2(0, 60));
        game.Step();

        Assert.Equal(-1f, body.Velocity.X, 3);
        Assert.Equal(1f, body.Velocity.Y, 3);
        Assert.Equal(90f, body.GameObject.Rotation, 3);
    }

    [Fact]
    public void Freezing_all_stops_the_body_and_holds_it_under_forces_until_released()
    {
        var (game, body) = Ship();
        body.Velocity = new Vector2(5, 3);
        body.AngularVelocity = 45;
        game.Step(10);

        body.Constraints = RigidbodyConstraints2D.FreezeAll;
        var held = body.GameObject.Position;
        var heading = body.GameObject.Rotation;
        for (var i = 0; i < 60; i++)
        {
            body.AddForce(new Vector2(500, 0));
            body.AddRelativeForce(new Vector2(0, 500));
            game.Step();
        }

        Assert.Equal(held, body.GameObject.Position);
        Assert.Equal(heading, body.GameObject.Rotation);
        // The forces of the 60 frames must leave no speed behind, or the body would shoot off when
        // released.
        Assert.Equal(Vector2.Zero, body.Velocity);

        // Moving a frozen body by code still places it.
        body.GameObject.Position = new Vector3(7, 7, 0);
        game.Step();
        Assert.Equal(new Vector3(7, 7, 0), body.GameObject.Position);

        // Released, it stays at rest until pushed again.
        body.Constraints = RigidbodyConstraints2D.None;
        game.Step(10);
        Assert.Equal(new Vector3(7, 7, 0), body.GameObject.Position);
        body.AddForce(new Vector2(60, 0));
        game.Step();
        // 60 / 60 is exactly one push, so nothing of the earlier forces of 500 was stored.
        Assert.Equal(1f, body.Velocity.X, 3);
    }

    [Theory]
    [InlineData(RigidbodyConstraints2D.FreezeRotation, false)]
    [InlineData(RigidbodyConstraints2D.None, true)]
    public void Freezing_rotation_keeps_the_heading_through_contacts_and_spin_but_not_against_code(RigidbodyConstraints2D constraints, bool turns)
    {
        Rigidbody2D body = null!;
        var game = new GameHarness(new InlineScenes(kit =>
        {
            var ship = kit.Object("Ship", -3, 0, rotation: 30f);
            body = ship.AddComponent<Rigidbody2D>();
            body.Constraints = constraints;
            // In the ship's own frame the box reaches from x -0.2 to 1.8, so it lies mostly ahead
            // of the body's origin. The rocks drift towards the ship while the ship is pushed
            // towards them, which brings about the contacts.
            ship.AddComponent(new BoxCollider2D { Size = new Vector2(2, 0.5f), Offset = new Vector2(0.8f, 0) });
            for (var i = 0; i < 3; i++)
            {
                var rock = kit.Object($"Rock{i}", i * 1.5f, 0.2f);
                rock.AddComponent<Rigidbody2D>().Velocity = new Vector2(-2, 0);
                rock.AddComponent(new CircleCollider2D { Radius = 0.6f });
            }
        }));
        game.LoadScene(0);

        body.AngularVelocity = 90f;
        for (var i = 0; i < 90; i++)
        {
            body.AddForce(new Vector2(30, 0));
            game.Step();
        }

        // The unconstrained case must turn by more than a degree. It shows that the spin and
        // contacts are strong enough for the frozen case to mean something.
        Assert.Equal(turns, MathF.Abs(body.GameObject.Rotation - 30f) > 1f);
        body.GameObject.Rotation = 120f;
        game.Step(10);
        // Checked only for the frozen body, since a free one may go on spinning during the ten
        // steps.
        if (!turns) Assert.Equal(120f, body.GameObject.Rotation, 3);
    }

    [Fact]
    public void A_position_set_by_code_moves_the_body_and_a_child_shape_follows_its_parent()
    {
        var world = new ProbeWorld();
        var game = world.Harness(kit =>
        {
            var ship = kit.Object("Ship");
            ship.AddComponent<Rigidbody2D>().Velocity = new Vector2(0, 3);
            var nose = kit.Object("Nose", 0, 1, parent: ship);
            // The probe sits on the child, which has the shape but no body of its own, so contacts
            // must be reported to the object that carries the shape.
            world.Attach(nose);
            nose.AddComponent(new CircleCollider2D { Radius = 0.2f });
            var rock = world.Add(kit, "Rock", 10, 11);
            rock.GameObject.AddComponent<Rigidbody2D>();
            rock.GameObject.AddComponent(new CircleCollider2D { Radius = 0.5f });
        });
        game.LoadScene(0);
        var ship = game.Find("Ship");

        ship.Position = new Vector3(10, 8, 0);
        game.Step();
        // The step starts from the position set by code and adds one step of the kept velocity: 8
        // + 3 / 60 = 8.05.
        Assert.Equal(8f + 3f / 60f, ship.Position.Y, 3);
        Assert.Equal(10f, ship.Position.X, 3);

        // The nose's upper edge is now at 8.05 + 1 + 0.2 = 9.25 and the rock's lower edge at 10.5.
        // At a speed of 3 the gap of 1.25 closes in about 0.42 s.
        game.Advance(1.5);
        Assert.Contains("Nose:Enter Rock", world.Journal);
        Assert.Contains("Rock:Enter Nose", world.Journal);
    }

    [Theory]
    [InlineData(1)]    // a few leave: they are passed over
    [InlineData(6)]    // more than an eighth: the list is packed
    [InlineData(39)]
    public void Bodies_that_stay_keep_flying_when_others_are_destroyed_and_a_copy_of_a_flying_one_flies_too(int destroyed)
    {
        const int drifters = 40;
        var game = new GameHarness(new InlineScenes(kit =>
        {
            for (var i = 0; i < drifters; i++)
            {
                // Rows 3 apart with a radius of 0.5 keep the drifters from touching, so only their
                // own velocity moves them.
                var drifter = kit.Object($"Drifter{i}", x: 0f, y: i * 3f);
                drifter.AddComponent<Rigidbody2D>().Velocity = new Vector2(1f, 0f);
                drifter.AddComponent(new CircleCollider2D { Radius = 0.5f });
            }
        }));
        game.LoadScene(0).Step();
        for (var i = 0; i < destroyed; i++) game.Runtime.Destroy(game.Find($"Drifter{i}"));
        // Lets the destruction take effect before the last drifter, which is never among the
        // destroyed, is looked up and copied.
        game.Step();
        var survivor = game.Find($"Drifter{drifters - 1}");
        var copy = game.Runtime.Instantiate(survivor, new Vector3(0f, -10f, 0f), 0f);
        copy.RequireComponent<Rigidbody2D>().Velocity = new Vector2(0f, -1f);
        var before = survivor.Position.X;

        game.Advance(1);

        Assert.Equal(before + 1f, survivor.Position.X, 1);
        Assert.Equal(-11f, copy.Position.Y, 1);
        // The copy adds one: 40 - 1 + 1 = 40 bodies in the first case, 40 - 39 + 1 = 2 in the
        // last.
        Assert.Equal(drifters - destroyed + 1, game.Runtime.Physics.BodyCount);
    }
}
