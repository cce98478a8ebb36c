/*
 * Runs two physics worlds through the same random script and compares them after each step. The
 * test body draws the random numbers once and hands both worlds the same action, so they can
 * differ only in their broad phase. Fixtures carry integer tags that match across the worlds, and
 * the helpers at the end turn contacts, query results and ray hits into values that compare
 * without regard to the order a world reports them in.
 */
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using NovaSortie.Engine.Physics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace NovaSortie.Tests.Engine;

/// <summary>
/// The broad phase split by layer against Aether's own single tree, flown side by side through the
/// same crowd of moving, jumping, switched, removed and added shapes: after every step both worlds hold
/// the same contacts, touching or not, a box query finds the same shapes and a ray hits the same one first.
/// </summary>
public class LayeredBroadPhaseTests
{
    /// <summary>
    /// One world with its bodies in order of creation. Removed bodies stay in the list, so an index
    /// means the same body in both twins.
    /// </summary>
    private sealed class Twin(IBroadPhase broadPhase)
    {
        public World World { get; } = new(broadPhase) { Gravity = AVec.Zero };
        public List<Body> Bodies { get; } = [];
    }

    [Theory]
    [InlineData(1, 60, 0, false)]   // every shape on one layer of its own, meeting chosen layers
    [InlineData(2, 120, 0, false)]
    [InlineData(3, 60, 4, false)]   // some shapes on several layers at once or in a collision group
    [InlineData(4, 200, 6, false)]
    [InlineData(5, 120, 0, true)]   // and shapes moved to other layers as they fly
    [InlineData(6, 200, 6, true)]
    public void Gives_the_same_contacts_as_a_single_tree(int seed, int bodies, int oddOnesIn20, bool relayerInFlight)
    {
        var random = new Random(seed);
        var single = new Twin(new DynamicTreeBroadPhase());
        var layered = new Twin(new LayeredBroadPhase());
        var recipe = new List<Action<Twin>>();
        void Both(Action<Twin> action) { action(single); action(layered); }

        var nextTag = 0;
        // Draws everything when called and returns an action that only replays it. A draw inside
        // the returned action would give the second world other values and shift the random
        // sequence.
        Action<Twin> NewBody()
        {
            var tag = nextTag++;
            var at = new AVec(Next(-15, 15), Next(-15, 15));
            var velocity = new AVec(Next(-6, 6), Next(-6, 6));
            var type = random.Next(4) == 0 ? BodyType.Static : BodyType.Dynamic;
            var box = random.Next(3) == 0;
            // Now and then a shape far wider than the rest.
            var size = random.Next(15) == 0 ? Next(12f, 20f) : Next(0.2f, 1.5f);
            var layer = random.Next(6);
            var category = (Category)(1 << layer);
            // From 1 to 63, so a shape meets at least one of the six layers: a mask of 5 meets
            // layers 0 and 2.
            var mask = (Category)random.Next(1, 64);
            short group = 0;
            if (random.Next(20) < oddOnesIn20)
            {
                // The extra layer may repeat the first and change nothing. Otherwise a group takes
                // over from the masks between shapes that share it: 1 makes them collide, -1 keeps
                // them apart.
                if (random.Next(2) == 0) category |= (Category)(1 << random.Next(6));
                else group = (short)(random.Next(2) == 0 ? 1 : -1);
            }
            return twin =>
            {
                var body = twin.World.CreateBody(at, 0f, type);
                body.IgnoreGravity = true;
                body.SleepingAllowed = false;
                var fixture = box ? body.CreateRectangle(size, size * 0.6f, 1f, AVec.Zero) : body.CreateCircle(size, 1f);
                // Sensors report contacts without pushing each other, so the crowd flies on
                // through itself.
                fixture.IsSensor = true;
                fixture.Tag = tag;
                fixture.CollisionCategories = category;
                fixture.CollidesWith = mask;
                fixture.CollisionGroup = group;
                if (type == BodyType.Dynamic) body.LinearVelocity = velocity;
                twin.Bodies.Add(body);
            };
        }
        float Next(float from, float to) => from + (float)random.NextDouble() * (to - from);

        for (var i = 0; i < bodies; i++) Both(NewBody());
        var touchesSeen = 0;
        for (var step = 0; step < 90; step++)
        {
            for (var change = 0; change < 4; change++)
            {
                // The index, kind, target and layer are drawn even when the change does not use
                // them, and before Both, so the two worlds get identical changes.
                var index = random.Next(single.Bodies.Count);
                var kind = random.Next(7);
                var to = new AVec(Next(-15, 15), Next(-15, 15));
                var layer = (Category)(1 << random.Next(6));
                Both(twin =>
                {
                    var body = twin.Bodies[index];
                    // A body removed by an earlier change has no world and is passed over.
                    if (body.World is null) return;
                    var fixture = body.FixtureList[0];
                    switch (kind)
                    {
                        case 0: body.SetTransform(to, 0f); break;
                        case 1: body.SetTransformIgnoreContacts(ref to, 0f); break;
                        // The first switch clears the body's own mask; the next one makes it meet
                        // every layer, so the drawn mask does not come back.
                        case 2: fixture.CollidesWith = fixture.CollidesWith == Category.None ? Category.All : Category.None; break;
                        case 3: body.Enabled = !body.Enabled; break;
                        case 4: if (relayerInFlight) fixture.CollisionCategories = layer; break;
                        case 5: twin.World.Remove(body); break;
                        default: break;
                    }
                });
            }
            if (random.Next(3) == 0) Both(NewBody());
            Both(twin => twin.World.Step(1f / 60f));

            var expected = Contacts(single.World);
            // The lower corner is drawn from -15 to 0 and the upper from 0 to 15, so the box is
            // never inside out.
            var query = new AABB(new AVec(Next(-15, 0), Next(-15, 0)), new AVec(Next(0, 15), Next(0, 15)));
            Assert.Equal(expected, Contacts(layered.World));
            Assert.Equal(Found(single.World, query), Found(layered.World, query));
            var (rayFrom, rayTo) = (new AVec(Next(-15, 15), Next(-15, 15)), new AVec(Next(-15, 15), Next(-15, 15)));
            Assert.Equal(FirstHit(single.World, rayFrom, rayTo), FirstHit(layered.World, rayFrom, rayTo));
            touchesSeen += expected.Count(c => c.Touching);
        }
        // The crowd did meet: the comparison was not between two empty worlds.
        Assert.True(touchesSeen > 0);
    }

    private static List<(int A, int B, bool Touching)> Contacts(World world)
    {
        var contacts = new List<(int, int, bool)>();
        foreach (var c in world.ContactList)
        {
            // The worlds may list a pair either way round, so the smaller tag goes first: (7, 3)
            // and (3, 7) both become (3, 7).
            var (a, b) = ((int)c.FixtureA.Tag, (int)c.FixtureB.Tag);
            contacts.Add((Math.Min(a, b), Math.Max(a, b), c.IsTouching));
        }
        contacts.Sort();
        return contacts;
    }

    private static (int Tag, float Fraction) FirstHit(World world, AVec from, AVec to)
    {
        // Tag -1 with fraction 1 stands for a ray that hits nothing.
        var first = (Tag: -1, Fraction: 1f);
        world.RayCast((fixture, point, normal, fraction) =>
        {
            if (fraction < first.Fraction) first = ((int)fixture.Tag, fraction);
            // Returning the fraction cuts the ray off at this hit, so shapes further along can be
            // skipped. The trees may offer shapes in different orders, but the nearest hit is
            // kept.
            return fraction;
        }, from, to);
        return first;
    }

    private static List<int> Found(World world, AABB box)
    {
        var found = new List<int>();
        // Returning true keeps the query going through the remaining shapes; false would end it at
        // the first.
        world.QueryAABB(fixture => { found.Add((int)fixture.Tag); return true; }, box);
        found.Sort();
        return found;
    }
}
