using System.Numerics;
using System.Reflection;

namespace NovaSortie.Engine;

/// <summary>
/// Makes the copies behind <see cref="Runtime.Instantiate"/>: an object tree with shallow copies of its
/// components, whose references into the original tree are turned into references to the copy.
/// Bringing the copy to life stays the runtime's business.
/// </summary>
internal static class ObjectCloner
{
    private static readonly Dictionary<Type, FieldInfo[]> ReferenceFields = [];

    /// <summary>A copy of <paramref name="original"/> and its children at a world position and rotation, not yet live.</summary>
    public static SceneObject Copy(Runtime runtime, SceneObject original, Vector3 position, float rotation)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CloneTree(runtime, original, null, map);
        copy.Name = original.Name + "(Clone)";
        copy.LocalPosition = position;
        copy.LocalRotation = rotation;
        foreach (var entry in map)
            if (entry.Value is Behaviour clone) RemapReferences(clone, map);
        foreach (var entry in map)
            if (entry.Value is Behaviour clone) clone.OnCloned();
        return copy;
    }

    private static SceneObject CloneTree(Runtime runtime, SceneObject source, SceneObject? parent, Dictionary<object, object> map)
    {
        var copy = new SceneObject(runtime, source.Name, isTemplate: false) { Tag = source.Tag };
        map[source] = copy;
        if (parent is not null) copy.SetParent(parent);
        copy.LocalPosition = source.LocalPosition;
        copy.LocalRotation = source.LocalRotation;
        if (!source.ActiveSelf) copy.SetActive(false);
        foreach (var component in source.ComponentList)
        {
            var clone = component.ShallowCopy();
            map[component] = clone;
            copy.AddComponent(clone);
        }
        foreach (var child in source.ChildList) CloneTree(runtime, child, copy, map);
        return copy;
    }

    // A copy's references into its own original tree are turned into references to the copy's tree,
    // so a copied ship's fire points are its own. Arrays and lists of objects or components are
    // copied too, so two copies never share (and grow) one collection.
    private static void RemapReferences(Behaviour clone, Dictionary<object, object> map)
    {
        foreach (var field in FieldsOf(clone.GetType()))
        {
            var value = field.GetValue(clone);
            switch (value)
            {
                case null:
                    break;
                case Array array:
                    var arrayCopy = (Array)array.Clone();
                    for (var i = 0; i < arrayCopy.Length; i++)
                        if (arrayCopy.GetValue(i) is { } item && map.TryGetValue(item, out var mapped)) arrayCopy.SetValue(mapped, i);
                    field.SetValue(clone, arrayCopy);
                    break;
                case System.Collections.IList list:
                    var listCopy = (System.Collections.IList)Activator.CreateInstance(list.GetType())!;
                    foreach (var item in list) listCopy.Add(item is not null && map.TryGetValue(item, out var mappedItem) ? mappedItem : item);
                    field.SetValue(clone, listCopy);
                    break;
                default:
                    if (map.TryGetValue(value, out var replacement)) field.SetValue(clone, replacement);
                    break;
            }
        }
    }

    private static bool IsReference(Type type) =>
        typeof(SceneObject).IsAssignableFrom(type) || typeof(Behaviour).IsAssignableFrom(type);

    private static bool IsReferenceField(Type type) =>
        IsReference(type)
        || (type.IsArray && IsReference(type.GetElementType()!))
        || (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) && IsReference(type.GetGenericArguments()[0]));

    private static FieldInfo[] FieldsOf(Type type)
    {
        lock (ReferenceFields)
        {
            if (ReferenceFields.TryGetValue(type, out var cached)) return cached;
            var fields = new List<FieldInfo>();
            for (var t = type; t is not null && t != typeof(Behaviour); t = t.BaseType)
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (IsReferenceField(f.FieldType)) fields.Add(f);
            return ReferenceFields[type] = [.. fields];
        }
    }
}
