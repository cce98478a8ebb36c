using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace NovaSortie.Engine.Physics;

/// <summary>
/// A dynamic body in a zero-gravity world. Forces are continuous: whatever is added between two
/// fixed steps acts during the next step only, so one call gives one push and the body then drifts
/// under its drag.
/// </summary>
public sealed class Rigidbody2D : Behaviour
{
    private float mass = 1f;
    private float drag;
    private float angularDrag = 0.05f;
    private RigidbodyConstraints2D constraints;
    private Vector2 velocity;
    private float angularVelocity;

    internal Body? Body { get; private set; }
    /// <summary>In the physics world's list of bodies to step (it may stay there a while after leaving).</summary>
    internal bool Listed { get; set; }
    /// <summary>In the physics world's list of frozen bodies (it may stay there a while after thawing or leaving).</summary>
    internal bool ListedFrozen { get; set; }

    public float Mass
    {
        get => mass;
        set { mass = value; if (Body is not null) Body.Mass = value; }
    }

    /// <summary>Linear drag: velocity shrinks by 1/(1 + drag·dt) each step.</summary>
    public float Drag
    {
        get => drag;
        set { drag = value; if (Body is not null) Body.LinearDamping = Damping(value); }
    }

    public float AngularDrag
    {
        get => angularDrag;
        set { angularDrag = value; if (Body is not null) Body.AngularDamping = Damping(value); }
    }

    // Aether scales velocity by (1 - c·dt) per step; this c makes that exactly 1/(1 + drag·dt).
    private static float Damping(float drag) => drag / (1f + drag * Runtime.FixedStep);

    public RigidbodyConstraints2D Constraints
    {
        get => constraints;
        set
        {
            constraints = value;
            if (value != RigidbodyConstraints2D.None) angularVelocity = 0f;
            if (value == RigidbodyConstraints2D.FreezeAll) velocity = Vector2.Zero;
            ApplyConstraints();
        }
    }

    public Vector2 Velocity
    {
        get => Body is null ? velocity : new Vector2(Body.LinearVelocity.X, Body.LinearVelocity.Y);
        set
        {
            if (constraints == RigidbodyConstraints2D.FreezeAll) value = Vector2.Zero;
            velocity = value;
            if (Body is not null) Body.LinearVelocity = new AVec(value.X, value.Y);
        }
    }

    /// <summary>Degrees per second, counter-clockwise positive. A body with frozen rotation does not spin.</summary>
    public float AngularVelocity
    {
        get => Body is null ? angularVelocity : Body.AngularVelocity * (180f / MathF.PI);
        set
        {
            if (constraints != RigidbodyConstraints2D.None) value = 0f;
            angularVelocity = value;
            if (Body is not null) Body.AngularVelocity = value * (MathF.PI / 180f);
        }
    }

    /// <summary>A force in world axes for the next fixed step.</summary>
    public void AddForce(Vector2 force)
    {
        if (Body is null || constraints == RigidbodyConstraints2D.FreezeAll) return;
        Body.ApplyForce(new AVec(force.X, force.Y), Body.WorldCenter);
    }

    /// <summary>A force in the body's own axes (y along the nose) for the next fixed step.</summary>
    public void AddRelativeForce(Vector2 force)
    {
        if (Body is null || constraints == RigidbodyConstraints2D.FreezeAll) return;
        Body.ApplyForce(Body.GetWorldVector(new AVec(force.X, force.Y)), Body.WorldCenter);
    }

    internal override void DropEngineHandles()
    {
        Body = null;
        Listed = false;
        ListedFrozen = false;
    }

    internal override void ResetTo(Behaviour template)
    {
        var (body, listed, listedFrozen) = (Body, Listed, ListedFrozen);
        base.ResetTo(template);
        (Body, Listed, ListedFrozen) = (body, listed, listedFrozen);
    }

    internal void CreateBody(World world)
    {
        var obj = GameObject;
        var p = obj.Position;
        Body = world.CreateBody(new AVec(p.X, p.Y), obj.Rotation * (MathF.PI / 180f), BodyType.Dynamic);
        Body.Tag = obj;
        Body.SleepingAllowed = false;
        Body.IgnoreGravity = true;
        ApplyMotion(Body);
    }

    // What the component holds for its body (drag, velocity, mass, constraints), on a new body or one brought back.
    private void ApplyMotion(Body body)
    {
        body.LinearDamping = Damping(drag);
        body.AngularDamping = Damping(angularDrag);
        body.LinearVelocity = new AVec(velocity.X, velocity.Y);
        body.AngularVelocity = angularVelocity * (MathF.PI / 180f);
        body.Mass = mass;
        ApplyConstraints();
    }

    /// <summary>A parked copy's body, back in the world after it waited outside, is set up as a fresh one would be made.</summary>
    internal void ReviveBody()
    {
        var body = Body!;
        var obj = GameObject;
        var p = obj.Position;
        var position = new AVec(p.X, p.Y);
        body.SetTransformIgnoreContacts(ref position, obj.Rotation * (MathF.PI / 180f));
        body.ResetDynamics();
        ApplyMotion(body);
        body.Awake = true;
    }

    internal void ReleaseBody(World world)
    {
        if (Body is null) return;
        velocity = Velocity;
        // A parked copy's body is already out of the world.
        if (Body.World is not null) world.Remove(Body);
        Body = null;
    }

    /// <summary>Adding a fixture recomputes Aether's mass from density, so the authored mass is put back.</summary>
    internal void RestoreMass()
    {
        if (Body is not null) Body.Mass = mass;
    }

    /// <summary>Before each fixed step: a frozen body drops whatever was pushed into it. False once it is no
    /// longer frozen or has no body, and then it leaves the list of frozen ones.</summary>
    internal bool PrepareFrozenStep()
    {
        if (constraints != RigidbodyConstraints2D.FreezeAll || Body is null) return ListedFrozen = false;
        Body.ResetDynamics();
        return true;
    }

    private void ApplyConstraints()
    {
        if (Body is null) return;
        Body.FixedRotation = constraints != RigidbodyConstraints2D.None;
        // Aether recomputes the mass from the shapes' density when FixedRotation changes.
        Body.Mass = mass;
        if (constraints != RigidbodyConstraints2D.None) Body.AngularVelocity = 0f;
        if (constraints != RigidbodyConstraints2D.FreezeAll) return;
        Body.ResetDynamics();
        if (!ListedFrozen) GameObject.Runtime.Physics.ListFrozen(this);
    }
}
