namespace NovaSortie.Engine.Physics;

/// <summary>
/// The shapes in Aether's world by the layer they were built on, so that the runtime's own tests against
/// a few layers look at those layers' shapes only, not at every body of a crowded world.
/// </summary>
internal sealed class LayeredShapes
{
    private readonly List<Collider2D>?[] byLayer = new List<Collider2D>?[32];

    public void Add(Collider2D shape)
    {
        shape.BuiltLayer = shape.Layer & 31;
        (byLayer[shape.BuiltLayer] ??= []).Add(shape);
    }

    public void Remove(Collider2D shape) => byLayer[shape.BuiltLayer]?.Remove(shape);

    public List<Collider2D>? On(int layer) => byLayer[layer];
}
