namespace NovaSortie.Engine.Physics;

public enum RigidbodyConstraints2D
{
    None,
    /// <summary>The heading is kept whatever touches the body.</summary>
    FreezeRotation,
    /// <summary>The brake: velocity is zeroed and held, forces have no effect.</summary>
    FreezeAll,
}
