namespace NovaSortie.Engine;

/// <summary>
/// The live components of the few kinds that screens look through every frame (buttons, panels),
/// kept as objects come alive and go, so that finding a dozen buttons does not walk the thousands of
/// objects of a crowded play scene. A kind is gathered on its first request and kept from then on.
/// </summary>
internal sealed class TrackedComponents
{
    private readonly Dictionary<Type, ITrackedKind> byType = [];
    private readonly List<ITrackedKind> kinds = [];

    public List<T> Of<T>(List<SceneObject> liveObjects) where T : class
    {
        if (byType.TryGetValue(typeof(T), out var known)) return ((TrackedKind<T>)known).Items;
        var kind = new TrackedKind<T>();
        foreach (var obj in liveObjects)
            foreach (var c in obj.ComponentList)
                if (!c.IsDestroyed) kind.Add(c);
        byType.Add(typeof(T), kind);
        kinds.Add(kind);
        return kind.Items;
    }

    public void Added(Behaviour component)
    {
        foreach (var kind in kinds) kind.Add(component);
    }

    public void Removed(Behaviour component)
    {
        foreach (var kind in kinds) kind.Remove(component);
    }

    private interface ITrackedKind
    {
        void Add(Behaviour component);
        void Remove(Behaviour component);
    }

    private sealed class TrackedKind<T> : ITrackedKind where T : class
    {
        public List<T> Items { get; } = [];

        public void Add(Behaviour component)
        {
            if (component is T match) Items.Add(match);
        }

        public void Remove(Behaviour component)
        {
            if (component is T match) Items.Remove(match);
        }
    }
}

/// <summary>
/// The live components of one tracked kind, in the order they came alive, skipping what is being
/// destroyed this frame. A plain foreach allocates nothing.
/// </summary>
public readonly struct TrackedView<T>(List<T> items) where T : Behaviour
{
    public Enumerator GetEnumerator() => new(items);

    public struct Enumerator(List<T> items)
    {
        private int index = -1;

        public readonly T Current => items[index];

        public bool MoveNext()
        {
            while (++index < items.Count)
                if (!items[index].IsDestroyed && !items[index].GameObject.IsDestroyed) return true;
            return false;
        }
    }
}
