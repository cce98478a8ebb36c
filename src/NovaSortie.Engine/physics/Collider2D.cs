using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace NovaSortie.Engine.Physics;

/// <summary>
/// A trigger shape. Every collider of the game is a trigger: contacts are reported, never resolved.
/// On an object with a <see cref="Rigidbody2D"/> it rides on that body; otherwise it gets a static
/// body of its own that follows the object.
/// </summary>
public abstract class Collider2D : Behaviour
{
    /// <summary>Offset of the shape from the object's origin, in the object's own axes.</summary>
    public Vector2 Offset { get; set; }

    /// <summary>The collision layer of the shape, 0 to 31.</summary>
    public int Layer { get; set; }

    /// <summary>The layers this shape can touch, as a bit mask; a pair is tested only when each side accepts the other's layer.</summary>
    public int TouchesLayers { get; set; } = -1;

    internal Fixture? Fixture { get; private set; }
    /// <summary>Set on a circle tested directly: see <see cref="CircleCollider2D.TestedDirectly"/>.</summary>
    internal CircleShape? DirectShape { get; set; }
    /// <summary>A circle tested directly: in the physics world's list of them (it may stay there a while after leaving).</summary>
    internal bool Listed { get; set; }
    internal Body? OwnStaticBody { get; private set; }

    /// <summary>Counts for contacts: enabled, on an active object that is not being destroyed.</summary>
    internal bool Touchable => Enabled && !IsDestroyed && GameObject.ActiveInHierarchy;

    internal abstract Fixture CreateFixture(Body body);

    internal override void DropEngineHandles()
    {
        Fixture = null;
        OwnStaticBody = null;
        DirectShape = null;
        Listed = false;
    }

    internal override void ResetTo(Behaviour template)
    {
        var (fixture, own, direct, listed) = (Fixture, OwnStaticBody, DirectShape, Listed);
        base.ResetTo(template);
        (Fixture, OwnStaticBody, DirectShape, Listed) = (fixture, own, direct, listed);
    }

    /// <summary>The shape it was built with still has the size and place it asks for now.</summary>
    internal abstract bool ShapeMatches();

    /// <summary>A parked copy's shape comes back on its layer, with its own static body put back in the world at the object.</summary>
    internal void Revive(World world)
    {
        if (Fixture is null) return;
        Fixture.CollisionCategories = (Category)(1 << Layer);
        ApplyEnabled();
        if (OwnStaticBody is { } own)
        {
            var p = GameObject.Position;
            var position = new AVec(p.X, p.Y);
            world.Add(own);
            own.SetTransformIgnoreContacts(ref position, GameObject.Rotation * (MathF.PI / 180f));
            own.Enabled = GameObject.ActiveInHierarchy;
        }
    }
    internal void Build(World world)
    {
        var rigidbody = GameObject.GetComponent<Rigidbody2D>();
        Body body;
        if (rigidbody?.Body is not null)
        {
            body = rigidbody.Body;
        }
        else
        {
            var p = GameObject.Position;
            OwnStaticBody = world.CreateBody(new AVec(p.X, p.Y), GameObject.Rotation * (MathF.PI / 180f), BodyType.Static);
            OwnStaticBody.Tag = GameObject;
            OwnStaticBody.Enabled = GameObject.ActiveInHierarchy;
            body = OwnStaticBody;
        }
        Fixture = CreateFixture(body);
        Fixture.IsSensor = true;
        Fixture.Tag = this;
        Fixture.CollisionCategories = (Category)(1 << Layer);
        ApplyEnabled();
        rigidbody?.RestoreMass();
    }

    internal void Release(World world)
    {
        if (OwnStaticBody is { World: not null }) world.Remove(OwnStaticBody);
        else if (Fixture is not null && Fixture.Body is { } body && body.World is not null) body.Remove(Fixture);
        OwnStaticBody = null;
        Fixture = null;
    }

    internal override void OnEnabledChanged() => ApplyEnabled();

    // A switched-off collider stops filtering in: its contacts end, and switching it on inside
    // another shape starts a new contact on the next step.
    private void ApplyEnabled()
    {
        if (Fixture is null) return;
        Fixture.CollidesWith = Enabled ? (Category)TouchesLayers : Category.None;
    }
}

public sealed class CircleCollider2D : Collider2D
{
    public float Radius { get; set; } = 0.5f;

    /// <summary>
    /// Tested by the runtime itself against the shapes of the layers it touches, and kept out of
    /// Aether's broad phase: for wide shapes that many movers carry and that meet only a few others
    /// (the reach of a crowd's guns, which only the player's ship can enter). In the broad phase their
    /// boxes would meet one another on every step, a cost that grows with the square of the crowd.
    /// Such a shape does not meet another one of its kind. Contacts are told as for any other shape.
    /// </summary>
    public bool TestedDirectly { get; set; }

    internal override Fixture CreateFixture(Body body)
    {
        var f = body.CreateCircle(Radius, 0f, new AVec(Offset.X, Offset.Y));
        return f;
    }

    internal CircleShape CreateShape() => new(Radius, 0f) { Position = new AVec(Offset.X, Offset.Y) };

    internal override bool ShapeMatches() => (DirectShape ?? Fixture?.Shape) is CircleShape shape
        && shape.Radius == Radius && shape.Position == new AVec(Offset.X, Offset.Y);
}

public sealed class BoxCollider2D : Collider2D
{
    public Vector2 Size { get; set; } = Vector2.One;

    internal override Fixture CreateFixture(Body body) =>
        body.CreateRectangle(Size.X, Size.Y, 0f, new AVec(Offset.X, Offset.Y));

    // The box's corners as Aether lays them out from the size and offset.
    internal override bool ShapeMatches()
    {
        if (Fixture?.Shape is not PolygonShape { Vertices.Count: 4 } box) return false;
        var (half, centre) = (Size / 2f, Offset);
        var corner = box.Vertices[2];
        var across = box.Vertices[0];
        return corner == new AVec(centre.X + half.X, centre.Y + half.Y) && across == new AVec(centre.X - half.X, centre.Y - half.Y);
    }

}
