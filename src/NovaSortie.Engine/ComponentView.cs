using System.Collections;

namespace NovaSortie.Engine;

/// <summary>
/// The live components of one kind across the runtime's objects, in creation order, skipping what is
/// being destroyed. The host walks these every frame, so the enumerator is a struct.
/// </summary>
public readonly struct ComponentView<T>(List<SceneObject> objects) : IEnumerable<T> where T : class
{
    public Enumerator GetEnumerator() => new(objects);
    IEnumerator<T> IEnumerable<T>.GetEnumerator() => GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public struct Enumerator(List<SceneObject> objects) : IEnumerator<T>
    {
        private int objectIndex;
        private int componentIndex;

        public T Current { get; private set; } = null!;
        readonly object IEnumerator.Current => Current;

        public bool MoveNext()
        {
            for (; objectIndex < objects.Count; objectIndex++, componentIndex = 0)
            {
                var obj = objects[objectIndex];
                if (obj.IsDestroyed) continue;
                var components = obj.Components;
                while (componentIndex < components.Count)
                {
                    var c = components[componentIndex++];
                    if (c is T match && !c.IsDestroyed)
                    {
                        Current = match;
                        return true;
                    }
                }
            }
            return false;
        }

        public void Reset() => (objectIndex, componentIndex) = (0, 0);
        public readonly void Dispose() { }
    }
}
