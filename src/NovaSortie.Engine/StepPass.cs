namespace NovaSortie.Engine;

/// <summary>
/// One per-frame pass (Update or LateUpdate) laid out flat: the objects that take part, in creation
/// order, each with the run of its components that fill in the step. A crowded scene's pass then
/// touches only the components it calls, not the sprites, bodies and shapes beside them. It is laid
/// out again whenever a stepped component or object comes or goes, between passes.
/// </summary>
internal sealed class StepPass(bool late)
{
    private SceneObject[] objects = new SceneObject[64];
    // The end of each object's run in the components.
    private int[] ends = new int[64];
    private Behaviour[] components = new Behaviour[128];

    public int ObjectCount { get; private set; }
    public SceneObject ObjectAt(int index) => objects[index];
    public int StartOf(int index) => index == 0 ? 0 : ends[index - 1];
    public int EndOf(int index) => ends[index];
    public Behaviour ComponentAt(int index) => components[index];

    public void LayOut(List<SceneObject> stepped)
    {
        Array.Clear(objects, 0, ObjectCount);
        Array.Clear(components, 0, ObjectCount == 0 ? 0 : ends[ObjectCount - 1]);
        var objectCount = 0;
        var componentCount = 0;
        foreach (var obj in stepped)
        {
            var first = componentCount;
            foreach (var c in obj.ComponentList)
            {
                if (!(late ? c.RunsLateUpdate : c.RunsUpdate)) continue;
                if (componentCount == components.Length) Array.Resize(ref components, components.Length * 2);
                components[componentCount++] = c;
            }
            if (componentCount == first) continue;
            if (objectCount == objects.Length)
            {
                Array.Resize(ref objects, objects.Length * 2);
                Array.Resize(ref ends, ends.Length * 2);
            }
            objects[objectCount] = obj;
            ends[objectCount++] = componentCount;
        }
        ObjectCount = objectCount;
    }
}
