using System.Runtime.InteropServices;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace NovaSortie.Engine.Physics;

/// <summary>
/// The runtime's view of Aether: bodies for the live objects, fixed steps, and trigger contacts
/// counted per pair of objects. Aether is only read after a step; the behaviours hear of a pair once
/// when its first shapes touch and once when its last ones part (or one side is switched off or
/// destroyed). No callback reaches an object that is being destroyed.
/// </summary>
public sealed class PhysicsWorld
{
    private readonly List<Rigidbody2D> rigidbodies = [];
    private readonly List<Collider2D> followers = [];
    // Room from the start for the pairs a flight keeps touching (a mission has under ten at once), so that
    // these do not grow on some quiet frame of a flight when a new most is reached.
    private const int PairRoom = 128;
    private const int ChangedPairRoom = 32;
    // The bodies that may be frozen: only they have anything to drop before a step, and a crowd has few.
    // Room from the start, so that a freeze in the middle of a flight does not grow the list.
    private const int FrozenRoom = 64;
    private readonly List<Rigidbody2D> frozen = new(FrozenRoom);
    private PairSet previousKeys = new();
    private PairSet currentKeys = new();
    private List<Pair> previousPairs = new(PairRoom);
    private List<Pair> currentPairs = new(PairRoom);
    private readonly List<Pair> begins = new(ChangedPairRoom);
    private readonly List<Pair> ends = new(ChangedPairRoom);
    private Body? lastJumped;
    // Shapes tested by the runtime, the shapes in the world they may meet, and the pairs touching before the step.
    private readonly List<CircleCollider2D> directs = [];
    private readonly List<Collider2D> directTargets = new(ChangedPairRoom);
    private readonly List<Pair> directTouches = new(PairRoom);
    private readonly List<Fixture> targetFixtures = new(ChangedPairRoom);
    private readonly LayeredBroadPhase broadPhase = new();
    // Taking one out of the middle of a long list on every destroy would cost the list's length each
    // time. Those that left (a rigidbody without a body, a circle without its shape) are passed over
    // until an eighth of a list has left, and then dropped in one pass that keeps the order.
    private int rigidbodiesLeft;
    private int directsLeft;
    // The tests of that pass are made with the world: made on their first use, they would be made on a
    // quiet frame of a flight.
    private readonly Predicate<Rigidbody2D> rigidbodyLeft = static rb => !(rb.Listed = rb.Body is { World: not null });
    private readonly Predicate<CircleCollider2D> directLeft = static d => !(d.Listed = d.DirectShape is not null);

    internal PhysicsWorld() => World = new World(broadPhase) { Gravity = AVec.Zero };

    internal World World { get; }
    public int BodyCount => World.BodyList.Count;
    public int StepCount { get; private set; }

    /// <summary>Measures Aether's own step, with its contact search for what code moved, apart from the rest of the frame (used by the bench).</summary>
    public TimeSpan AetherStepTime { get; private set; }
    public long AetherAllocatedBytes { get; private set; }
    public bool MeasureAether { get; set; }

    internal void Attach(Behaviour component)
    {
        switch (component)
        {
            case Rigidbody2D rb:
                rb.CreateBody(World);
                rb.GameObject.Body = rb;
                Enlist(rb);
                // Shapes added before the body move onto it.
                foreach (var c in rb.GameObject.ComponentList)
                    if (c is Collider2D col && col.Fixture is not null) { Detach(col); Attach(col); }
                ApplyActive(rb.GameObject);
                break;
            case CircleCollider2D { TestedDirectly: true } direct:
                direct.DirectShape = direct.CreateShape();
                Enlist(direct);
                break;
            case Collider2D col:
                col.Build(World);
                if (col.OwnStaticBody is not null && col.GameObject.Parent is not null) followers.Add(col);
                break;
        }
    }

    internal void ListFrozen(Rigidbody2D rb)
    {
        rb.ListedFrozen = true;
        frozen.Add(rb);
    }

    // One that left or was parked and came back since the lists were last cleared is still listed.
    private void Enlist(Rigidbody2D rb)
    {
        if (!rb.Listed) rigidbodies.Add(rb);
        rb.Listed = true;
    }

    private void Enlist(CircleCollider2D direct)
    {
        if (!direct.Listed) directs.Add(direct);
        direct.Listed = true;
    }

    internal void Detach(Behaviour component)
    {
        switch (component)
        {
            case Rigidbody2D rb:
                rigidbodiesLeft++;
                if (rb.GameObject.Body == rb) rb.GameObject.Body = null;
                // The shapes on the body go with it; on an object that stays they move to bodies of their own.
                var stays = !rb.GameObject.IsDestroyed;
                List<Collider2D>? moving = null;
                foreach (var c in rb.GameObject.ComponentList)
                    if (c is Collider2D col && col.Fixture?.Body == rb.Body)
                    {
                        col.Release(World);
                        if (stays) (moving ??= []).Add(col);
                    }
                rb.ReleaseBody(World);
                if (moving is not null)
                    foreach (var c in moving) Attach(c);
                break;
            case CircleCollider2D { TestedDirectly: true } direct:
                direct.DirectShape = null;
                directsLeft++;
                break;
            case Collider2D col:
                followers.Remove(col);
                col.Release(World);
                break;
        }
    }

    /// <summary>
    /// A destroyed copy waits for reuse: its bodies leave Aether's world with their shapes on them, to be put
    /// back as they are (Aether's step walks every body of its world, so they are not kept there switched off).
    /// </summary>
    internal void Park(Behaviour component)
    {
        switch (component)
        {
            case Rigidbody2D rb:
                // It stays listed, passed over while out of the world, like one that left.
                rigidbodiesLeft++;
                if (rb.GameObject.Body == rb) rb.GameObject.Body = null;
                World.Remove(rb.Body!);
                break;
            case CircleCollider2D { TestedDirectly: true }:
                // It stays listed too, passed over while its object is destroyed.
                break;
            case Collider2D col:
                followers.Remove(col);
                if (col.OwnStaticBody is { } own) World.Remove(own);
                break;
        }
    }

    /// <summary>A parked copy comes back: what <see cref="Attach"/> would build, from what it kept.</summary>
    internal void Revive(Behaviour component)
    {
        switch (component)
        {
            case Rigidbody2D rb:
                World.Add(rb.Body!);
                rb.ReviveBody();
                rb.GameObject.Body = rb;
                Enlist(rb);
                ApplyActive(rb.GameObject);
                // Its shapes are found in the broad phase before the next step, as a new body's are.
                lastJumped = rb.Body;
                break;
            case Collider2D col when !col.ShapeMatches():
                Detach(col);
                Attach(col);
                break;
            case CircleCollider2D { TestedDirectly: true } direct:
                Enlist(direct);
                break;
            case Collider2D col:
                col.Revive(World);
                if (col.OwnStaticBody is { } own)
                {
                    if (col.GameObject.Parent is not null) followers.Add(col);
                    lastJumped = own;
                }
                break;
        }
    }

    internal static void OnActiveChanged(SceneObject obj)
    {
        ApplyActive(obj);
        foreach (var child in obj.ChildList) OnActiveChanged(child);
    }

    private static void ApplyActive(SceneObject obj)
    {
        var active = obj.ActiveInHierarchy;
        if (obj.Body?.Body is { } body) body.Enabled = active;
        foreach (var c in obj.ComponentList)
            if (c is Collider2D { OwnStaticBody: { } own }) own.Enabled = active;
    }

    /// <summary>
    /// Code moved the object: its body (and those of its children) jump with it. Aether would search for
    /// the moved shapes' new contacts on every jump; the search is put off to one pass before the next
    /// step, which finds the same contacts for every body moved since.
    /// </summary>
    internal static void OnPoseChanged(SceneObject obj) => obj.Runtime.Physics.Move(obj);

    private void Move(SceneObject obj)
    {
        var body = obj.Body?.Body;
        var pose = body is not null ? PoseOf(obj) : default;
        if (body is not null) Jump(body, pose);
        var posed = body is not null;
        if (obj.PhysicsComponents > 0)
            foreach (var c in obj.ComponentList)
            {
                if (c is not Collider2D { OwnStaticBody: { } own }) continue;
                if (!posed) { pose = PoseOf(obj); posed = true; }
                Jump(own, pose);
            }
        // Parts that carry no body or shape (a crowd's guns, sparks and pictures) have nothing to move.
        foreach (var child in obj.ChildList)
            if (child.PhysicsInTree > 0) Move(child);
    }

    // The shapes' boxes in the broad phase are stretched along the jump, as Aether does for a body it
    // moves itself: a chase that keeps its heading then stays inside them for a few jumps, and the
    // broad phase neither re-sorts them nor searches around them each time.
    private void Jump(Body body, (AVec Position, float Radians) pose)
    {
        var displacement = pose.Position - body.Position;
        if (displacement != AVec.Zero)
        {
            var to = new Transform(pose.Position, pose.Radians);
            foreach (var fixture in body.FixtureList)
                for (var i = 0; i < fixture.ProxyCount; i++)
                {
                    var proxy = fixture.Proxies[i];
                    fixture.Shape.ComputeAABB(out var box, ref to, proxy.ChildIndex);
                    World.ContactManager.BroadPhase.MoveProxy(proxy.ProxyId, ref box, displacement);
                }
        }
        body.SetTransformIgnoreContacts(ref pose.Position, pose.Radians);
        if (body.FixtureList.Count > 0) lastJumped = body;
    }

    // Aether's contact search covers every shape moved since the last search, so one full move of a
    // body that is still in the world stands for all the jumps.
    private void FindContactsOfJumps()
    {
        if (lastJumped is null) return;
        var body = lastJumped;
        lastJumped = null;
        if (body.World is null)
        {
            body = null;
            foreach (var b in World.BodyList)
                if (b.FixtureList.Count > 0) { body = b; break; }
            if (body is null) return;
        }
        var position = body.Position;
        body.SetTransform(ref position, body.Rotation);
    }

    private static (AVec Position, float Radians) PoseOf(SceneObject obj)
    {
        var p = obj.Position;
        return (new AVec(p.X, p.Y), obj.Rotation * (MathF.PI / 180f));
    }

    /// <summary>One fixed step, then the trigger contacts it produced.</summary>
    internal void Step(float dt)
    {
        if (rigidbodiesLeft * 8 > rigidbodies.Count)
        {
            rigidbodies.RemoveAll(rigidbodyLeft);
            rigidbodiesLeft = 0;
        }
        if (directsLeft * 8 > directs.Count)
        {
            directs.RemoveAll(directLeft);
            directsLeft = 0;
        }
        var stillFrozen = 0;
        for (var i = 0; i < frozen.Count; i++)
            if (frozen[i].PrepareFrozenStep()) frozen[stillFrozen++] = frozen[i];
        frozen.RemoveRange(stillFrozen, frozen.Count - stillFrozen);
        foreach (var col in followers)
        {
            var p = col.GameObject.Position;
            Jump(col.OwnStaticBody!, (new AVec(p.X, p.Y), col.GameObject.Rotation * (MathF.PI / 180f)));
        }
        // Aether's contact search for the shapes moved or brought back by code is part of its step, only run before it.
        var clock = StartAetherClock();
        FindContactsOfJumps();
        StopAetherClock(clock);
        // Aether tells whether a trigger pair touches from the poses at the start of its step; so do these.
        TestDirectShapes();

        clock = StartAetherClock();
        World.Step(dt);
        StopAetherClock(clock);
        StepCount++;

        foreach (var rb in rigidbodies)
        {
            var body = rb.Body;
            if (body is null || !body.Enabled || body.World is null) continue;
            var obj = rb.GameObject;
            var deg = body.Rotation * (180f / MathF.PI);
            if (obj.Parent is null) obj.SetPoseFromPhysics(body.Position.X, body.Position.Y, deg);
            else
            {
                // A body under a parent is simulated in world space; keep the child's pose relative.
                var parentPos = obj.Parent.Position;
                var local = SceneObject.Rotate(new System.Numerics.Vector2(body.Position.X - parentPos.X, body.Position.Y - parentPos.Y), -obj.Parent.Rotation);
                obj.SetPoseFromPhysics(local.X, local.Y, deg - obj.Parent.Rotation);
            }
        }

        CollectTouchingPairs();
        DispatchContacts();
    }

    private (long Bytes, long Timestamp) StartAetherClock() =>
        MeasureAether ? (GC.GetAllocatedBytesForCurrentThread(), System.Diagnostics.Stopwatch.GetTimestamp()) : default;

    private void StopAetherClock((long Bytes, long Timestamp) start)
    {
        if (!MeasureAether) return;
        AetherStepTime += System.Diagnostics.Stopwatch.GetElapsedTime(start.Timestamp);
        AetherAllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - start.Bytes;
    }

    public void ResetMeasurements()
    {
        AetherStepTime = TimeSpan.Zero;
        AetherAllocatedBytes = 0;
    }

    private void CollectTouchingPairs()
    {
        (previousKeys, currentKeys) = (currentKeys, previousKeys);
        (previousPairs, currentPairs) = (currentPairs, previousPairs);
        currentKeys.Clear();
        currentPairs.Clear();

        var head = World.ContactList;
        for (Contact c = head.Next; c != head; c = c.Next)
        {
            if (!c.IsTouching || !c.Enabled) continue;
            if (c.FixtureA.Tag is not Collider2D a || c.FixtureB.Tag is not Collider2D b) continue;
            if (!a.Touchable || !b.Touchable) continue;
            var oa = a.GameObject;
            var ob = b.GameObject;
            if (oa == ob) continue;
            if (oa.Id > ob.Id) (oa, ob) = (ob, oa);
            if (currentKeys.Add(oa.Id, ob.Id)) currentPairs.Add(new Pair(oa, ob, oa.Id, ob.Id));
        }

        foreach (var p in directTouches)
            if (currentKeys.Add(p.AId, p.BId)) currentPairs.Add(p);

        begins.Clear();
        ends.Clear();
        foreach (var p in currentPairs)
            if (!previousKeys.Contains(p.AId, p.BId)) begins.Add(p);
        foreach (var p in previousPairs)
            if (!currentKeys.Contains(p.AId, p.BId)) ends.Add(p);
        // Contacts are told in the objects' creation order, whatever order Aether keeps them in.
        // (Sorting spans with a cached comparison allocates nothing, unlike List.Sort with a comparer.)
        if (begins.Count > 1) CollectionsMarshal.AsSpan(begins).Sort(ByCreation);
        if (ends.Count > 1) CollectionsMarshal.AsSpan(ends).Sort(ByCreation);
    }

    private void TestDirectShapes()
    {
        directTouches.Clear();
        if (directs.Count == 0) return;
        var layers = 0;
        foreach (var d in directs) layers |= d.TouchesLayers;
        directTargets.Clear();
        // Only shapes of enabled bodies are in the broad phase, sorted there by layer.
        targetFixtures.Clear();
        broadPhase.CollectFixtures(layers, targetFixtures);
        foreach (var fixture in targetFixtures)
            if (fixture.Tag is Collider2D target && ((1 << target.Layer) & layers) != 0 && target.Touchable) directTargets.Add(target);
        if (directTargets.Count == 0) return;
        foreach (var d in directs)
        {
            if (d.DirectShape is not { } own || !d.Touchable) continue;
            var centre = CentreOf(d.GameObject, own);
            foreach (var target in directTargets)
            {
                // Both sides must accept the other's layer, as Aether's filter asks.
                if (((1 << target.Layer) & d.TouchesLayers) == 0 || ((1 << d.Layer) & target.TouchesLayers) == 0) continue;
                var fixture = target.Fixture!;
                if (!CircleOverlaps(centre, own.Radius, fixture)) continue;
                var (a, b) = (d.GameObject, target.GameObject);
                if (a == b) continue;
                if (a.Id > b.Id) (a, b) = (b, a);
                directTouches.Add(new Pair(a, b, a.Id, b.Id));
            }
        }
    }

    // The circle's centre in the world. A circle at its object's pivot, on objects each at their parent's
    // pivot, is where the root object is: turning offsets of nil would give the same point but for the sign
    // of a zero, which no distance tells apart, and would cost a sine and a cosine per level. A crowd's range
    // circles sit so on their ships.
    private static AVec CentreOf(SceneObject obj, CircleShape own)
    {
        if (own.Position == AVec.Zero && float.IsFinite(obj.Rotation))
        {
            var at = obj;
            while (at.Parent is { } parent && at.LocalPosition.X == 0f && at.LocalPosition.Y == 0f && float.IsFinite(parent.Rotation)) at = parent;
            if (at.Parent is null) return new AVec(at.LocalPosition.X, at.LocalPosition.Y);
        }
        var (position, radians) = PoseOf(obj);
        var pose = new Transform(position, radians);
        return Transform.Multiply(own.Position, ref pose);
    }

    // Whether a circle meets a shape of the world, as Aether's own test decides it: the shapes, each
    // with its skin, closer than a hair. Every shape the runtime makes is a circle or a box, and both
    // are tested here without the allocations of Aether's general test.
    private static bool CircleOverlaps(AVec centre, float radius, Fixture fixture)
    {
        var xf = fixture.Body.GetTransform();
        const float Hair = 10f * nkast.Aether.Physics2D.Settings.Epsilon;
        if (fixture.Shape is CircleShape circle)
        {
            var within = radius + circle.Radius + Hair;
            return DistanceSquared(centre, Transform.Multiply(circle.Position, ref xf)) < within * within;
        }
        // A box: the centre in the box's own axes, then its distance from it.
        var polygon = (PolygonShape)fixture.Shape;
        var local = Transform.Divide(centre, ref xf);
        var vertices = polygon.Vertices;
        var normals = polygon.Normals;
        var deepest = float.MinValue;
        for (var i = 0; i < vertices.Count; i++)
            deepest = MathF.Max(deepest, Dot(normals[i], local - vertices[i]));
        var reach = radius + polygon.Radius + Hair;
        if (deepest <= 0f) return true;
        if (deepest >= reach) return false;
        var nearest = float.MaxValue;
        for (var i = 0; i < vertices.Count; i++)
        {
            var (from, to) = (vertices[i], vertices[(i + 1) % vertices.Count]);
            var edge = to - from;
            var along = Math.Clamp(Dot(local - from, edge) / Dot(edge, edge), 0f, 1f);
            nearest = MathF.Min(nearest, DistanceSquared(local, from + edge * along));
        }
        return nearest < reach * reach;
    }

    private static float Dot(AVec a, AVec b) => a.X * b.X + a.Y * b.Y;
    private static float DistanceSquared(AVec a, AVec b) => Dot(a - b, a - b);

    private void DispatchContacts()
    {
        foreach (var p in begins)
        {
            Deliver(p.A, p.B, entering: true);
            Deliver(p.B, p.A, entering: true);
        }
        foreach (var p in ends)
        {
            Deliver(p.A, p.B, entering: false);
            Deliver(p.B, p.A, entering: false);
        }
    }

    private static void Deliver(SceneObject receiver, SceneObject other, bool entering)
    {
        if (receiver.IsDestroyed || !receiver.ActiveInHierarchy) return;
        var components = receiver.ComponentList;
        for (var i = 0; i < components.Count && !receiver.IsDestroyed; i++)
        {
            var c = components[i];
            if (c.IsDestroyed) continue;
            if (entering) c.OnTriggerEnter(other);
            else c.OnTriggerExit(other);
        }
    }

    // The ids are read as the pair is found: no object of a pair takes a new id before the next step has
    // ended the pair (a destroyed copy waits that long before it is reused), and reading them here saves a
    // visit to each object when the pairs are compared and sorted.
    private readonly record struct Pair(SceneObject A, SceneObject B, long AId, long BId);

    private static readonly Comparison<Pair> ByCreation = static (x, y) =>
    {
        var byA = x.AId.CompareTo(y.AId);
        return byA != 0 ? byA : x.BId.CompareTo(y.BId);
    };
}
