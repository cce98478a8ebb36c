using System.Numerics;
using NovaSortie.Engine.Physics;

namespace NovaSortie.Engine;

/// <summary>
/// An object of a scene: a name, a tag, an active flag, a pose and its components.
/// Rotation is in degrees about z, counter-clockwise positive; a rotation of 0 points the object's
/// "up" along +y. A child's pose is relative to its parent.
/// </summary>
public sealed class SceneObject
{
    private static long nextId;

    private readonly List<SceneObject> children = [];
    private readonly List<Behaviour> components = [];
    private Vector3 localPosition;
    private float localRotation;
    private bool activeSelf = true;

    internal SceneObject(Runtime runtime, string name, bool isTemplate)
    {
        Runtime = runtime;
        Name = name;
        IsTemplate = isTemplate;
        Id = Interlocked.Increment(ref nextId);
    }

    /// <summary>A parked copy coming back takes the place in the creation order a fresh copy would take.</summary>
    internal void TakeNewId() => Id = Interlocked.Increment(ref nextId);

    public Runtime Runtime { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    /// <summary>The place in the creation order; a reused copy gets a new one, so whatever was kept
    /// for its earlier life (a delayed destroy, a pending call, a contact) can tell it apart.</summary>
    internal long Id { get; private set; }

    /// <summary>Templates are never simulated; they are copied with <see cref="Behaviour.Instantiate"/>.</summary>
    public bool IsTemplate { get; }

    /// <summary>
    /// Set on a template whose copies nothing holds on to once they are destroyed (shots): a destroyed
    /// copy is parked, bodies and all, and the next <see cref="Runtime.Instantiate"/> of the template
    /// brings it back reset to the template's state instead of building a new one. A reference kept
    /// past the copy's destroy may then come to point at a later copy.
    /// </summary>
    public bool ReusesCopies { get; set; }

    /// <summary>The template this copy is parked for when it is destroyed.</summary>
    internal SceneObject? ParksFor { get; set; }

    /// <summary>The physics step count when the copy was parked: it comes back only after a later step has told its contacts' ends.</summary>
    internal int ParkedAtStep { get; set; }

    /// <summary>True once the object has been handed to the running scene (or survives in it).</summary>
    internal bool IsLive { get; set; }
    public bool IsDestroyed { get; internal set; }
    public bool SurvivesSceneLoads { get; internal set; }

    public SceneObject? Parent { get; private set; }
    public IReadOnlyList<SceneObject> Children => children;
    public IReadOnlyList<Behaviour> Components => components;

    // The lists themselves, for the runtime's loops (no enumerator to allocate).
    internal List<SceneObject> ChildList => children;
    internal List<Behaviour> ComponentList => components;

    /// <summary>How many of the components have an Update or a LateUpdate of their own.</summary>
    internal int SteppedComponents { get; private set; }

    /// <summary>Kept in the runtime's list of objects whose components need per-frame steps.</summary>
    internal bool InSteppedList { get; set; }

    /// <summary>Its places in the runtime's list of live objects and in its list of stepped ones.</summary>
    internal int ObjectIndex { get; set; }
    internal int SteppedIndex { get; set; }

    /// <summary>The bodies and shapes among its components, and among those of its whole tree: a move by code
    /// need not walk the parts of a tree that carry none.</summary>
    internal int PhysicsComponents { get; private set; }
    internal int PhysicsInTree { get; private set; }

    private static void CountPhysicsUpFrom(SceneObject? from, int change)
    {
        if (change == 0) return;
        for (var obj = from; obj is not null; obj = obj.Parent) obj.PhysicsInTree += change;
    }

    internal Rigidbody2D? Body { get; set; }

    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy => activeSelf && (Parent?.ActiveInHierarchy ?? true) && !IsDestroyed;

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        activeSelf = value;
        Runtime.OnActiveChanged(this);
    }

    public void SetParent(SceneObject? parent)
    {
        if (parent == this) throw new InvalidOperationException("An object cannot be its own parent.");
        var world = Position;
        var worldRotation = Rotation;
        Parent?.children.Remove(this);
        CountPhysicsUpFrom(Parent, -PhysicsInTree);
        Parent = parent;
        parent?.children.Add(this);
        CountPhysicsUpFrom(parent, PhysicsInTree);
        Position = world;
        Rotation = worldRotation;
    }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; OnPoseChangedByCode(); }
    }

    public float LocalRotation
    {
        get => localRotation;
        set { localRotation = value; OnPoseChangedByCode(); }
    }

    /// <summary>World position. Setting it moves the object's physics body with it.</summary>
    public Vector3 Position
    {
        get
        {
            if (Parent is null) return localPosition;
            var p = Parent.Position;
            var offset = Rotate(new Vector2(localPosition.X, localPosition.Y), Parent.Rotation);
            return new Vector3(p.X + offset.X, p.Y + offset.Y, p.Z + localPosition.Z);
        }
        set
        {
            if (Parent is null) localPosition = value;
            else
            {
                var p = Parent.Position;
                var local = Rotate(new Vector2(value.X - p.X, value.Y - p.Y), -Parent.Rotation);
                localPosition = new Vector3(local.X, local.Y, value.Z - p.Z);
            }
            OnPoseChangedByCode();
        }
    }

    /// <summary>World rotation in degrees.</summary>
    public float Rotation
    {
        get => Parent is null ? localRotation : Parent.Rotation + localRotation;
        set
        {
            localRotation = Parent is null ? value : value - Parent.Rotation;
            OnPoseChangedByCode();
        }
    }

    public Vector2 Position2 => new(Position.X, Position.Y);

    /// <summary>The direction the object's nose points to in the world.</summary>
    public Vector2 Up => Rotate(Vector2.UnitY, Rotation);
    public Vector2 Right => Rotate(Vector2.UnitX, Rotation);

    public static Vector2 Rotate(Vector2 v, float degrees)
    {
        var r = degrees * (MathF.PI / 180f);
        var (s, c) = MathF.SinCos(r);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }

    /// <summary>Physics writes the simulated pose back without echoing it to the body.</summary>
    internal void SetPoseFromPhysics(float x, float y, float degrees)
    {
        localPosition = new Vector3(x, y, localPosition.Z);
        localRotation = degrees;
    }

    private void OnPoseChangedByCode()
    {
        if (!IsLive) return;
        PhysicsWorld.OnPoseChanged(this);
    }

    public T AddComponent<T>() where T : Behaviour, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Behaviour
    {
        if (component.GameObject is not null) throw new InvalidOperationException("The component already belongs to an object.");
        component.Attach(this);
        components.Add(component);
        if (component.RunsUpdate || component.RunsLateUpdate) SteppedComponents++;
        if (component is Rigidbody2D or Collider2D)
        {
            PhysicsComponents++;
            CountPhysicsUpFrom(this, 1);
        }
        if (IsLive) Runtime.OnComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public T RequireComponent<T>() where T : class =>
        GetComponent<T>() ?? throw new InvalidOperationException($"{Name} has no {typeof(T).Name}.");

    public T? GetComponentInChildren<T>() where T : class
    {
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in children)
        {
            var found = child.GetComponentInChildren<T>();
            if (found is not null) return found;
        }
        return null;
    }

    public SceneObject? FindChild(string name)
    {
        foreach (var child in children)
            if (child.Name == name) return child;
        return null;
    }

    internal void RemoveComponent(Behaviour component)
    {
        if (!components.Remove(component)) return;
        if (component.RunsUpdate || component.RunsLateUpdate) SteppedComponents--;
        if (component is Rigidbody2D or Collider2D)
        {
            PhysicsComponents--;
            CountPhysicsUpFrom(this, -1);
        }
    }

    internal void DetachFromParent()
    {
        Parent?.children.Remove(this);
        CountPhysicsUpFrom(Parent, -PhysicsInTree);
        Parent = null;
    }

    public override string ToString() => $"{Name} ({Tag})";
}
