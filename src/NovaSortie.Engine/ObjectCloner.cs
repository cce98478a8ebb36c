using System.Numerics;
using System.Reflection;
using System.Reflection.Emit;

namespace NovaSortie.Engine;

/// <summary>
/// Makes the copies behind <see cref="Runtime.Instantiate"/>: an object tree with shallow copies of its
/// components, whose references into the original tree are turned into references to the copy.
/// Bringing the copy to life stays the runtime's business. It also puts a parked copy back in the state
/// a fresh copy would start in, in the same order, without building anything new.
/// </summary>
internal static class ObjectCloner
{
    private static readonly Dictionary<Type, FieldInfo[]> ReferenceFields = [];
    private static readonly Dictionary<Type, Action<object, object>> FieldCopiers = [];
    // The original-to-copy map of a reuse, kept from one to the next (the runtime runs on one thread).
    [ThreadStatic] private static Dictionary<object, object>? reuseMap;

    /// <summary>A copy of <paramref name="original"/> and its children at a world position and rotation, not yet live.</summary>
    public static SceneObject Copy(Runtime runtime, SceneObject original, Vector3 position, float rotation)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CloneTree(runtime, original, null, map);
        copy.Name = original.Name + CloneSuffix;
        copy.LocalPosition = position;
        copy.LocalRotation = rotation;
        FinishCopy(map);
        return copy;
    }

    /// <summary>
    /// <paramref name="parked"/>, a destroyed copy of <paramref name="template"/> with the same tree, made
    /// again into the copy <see cref="Copy"/> would make, not yet live: new places in the creation order,
    /// the template's names, flags, poses and component fields, references remapped, OnCloned called.
    /// </summary>
    public static SceneObject Reuse(SceneObject template, SceneObject parked, Vector3 position, float rotation)
    {
        var map = reuseMap ??= new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        map.Clear();
        var name = parked.Name;
        ResetTree(template, parked, map);
        parked.Name = IsCloneName(name, template.Name) ? name : template.Name + CloneSuffix;
        parked.LocalPosition = position;
        parked.LocalRotation = rotation;
        FinishCopy(map);
        map.Clear();
        return parked;
    }

    /// <summary>The copy still has the template's tree: the same components, in order, and the same children.</summary>
    public static bool SameTree(SceneObject template, SceneObject copy)
    {
        var (components, copyComponents) = (template.ComponentList, copy.ComponentList);
        var (children, copyChildren) = (template.ChildList, copy.ChildList);
        if (components.Count != copyComponents.Count || children.Count != copyChildren.Count) return false;
        for (var i = 0; i < components.Count; i++)
            if (components[i].GetType() != copyComponents[i].GetType()) return false;
        for (var i = 0; i < children.Count; i++)
            if (!SameTree(children[i], copyChildren[i])) return false;
        return true;
    }

    private static bool IsCloneName(string name, string original) =>
        name.Length == original.Length + CloneSuffix.Length && name.StartsWith(original, StringComparison.Ordinal) && name.EndsWith(CloneSuffix, StringComparison.Ordinal);

    private const string CloneSuffix = "(Clone)";

    // In the order CloneTree makes a fresh copy: the object, its components, then its children.
    private static void ResetTree(SceneObject source, SceneObject copy, Dictionary<object, object> map)
    {
        copy.TakeNewId();
        copy.IsDestroyed = false;
        copy.SurvivesSceneLoads = false;
        copy.Name = source.Name;
        copy.Tag = source.Tag;
        map[source] = copy;
        copy.LocalPosition = source.LocalPosition;
        copy.LocalRotation = source.LocalRotation;
        copy.SetActive(source.ActiveSelf);
        var components = source.ComponentList;
        var copies = copy.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            copies[i].ResetTo(components[i]);
            map[components[i]] = copies[i];
        }
        var children = source.ChildList;
        for (var i = 0; i < children.Count; i++) ResetTree(children[i], copy.ChildList[i], map);
    }

    /// <summary>Every field of <paramref name="from"/> written onto <paramref name="to"/>, an object of the same type.</summary>
    public static void CopyFields(object from, object to)
    {
        Action<object, object>? copier;
        lock (FieldCopiers)
            if (!FieldCopiers.TryGetValue(from.GetType(), out copier))
                FieldCopiers[from.GetType()] = copier = MakeFieldCopier(from.GetType());
        copier(from, to);
    }

    // A method made once per type, which copies the fields without boxing a value on the way.
    private static Action<object, object> MakeFieldCopier(Type type)
    {
        var method = new DynamicMethod("Copy" + type.Name, null, [typeof(object), typeof(object)], typeof(ObjectCloner).Module, skipVisibility: true);
        var il = method.GetILGenerator();
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
            foreach (var field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                il.Emit(OpCodes.Ldarg_1);
                il.Emit(OpCodes.Castclass, type);
                il.Emit(OpCodes.Ldarg_0);
                il.Emit(OpCodes.Castclass, type);
                il.Emit(OpCodes.Ldfld, field);
                il.Emit(OpCodes.Stfld, field);
            }
        il.Emit(OpCodes.Ret);
        return method.CreateDelegate<Action<object, object>>();
    }

    // The copy's references into its original tree turn into references to its own, then each part
    // makes what must not be shared.
    private static void FinishCopy(Dictionary<object, object> map)
    {
        foreach (var entry in map)
            if (entry.Value is Behaviour clone) RemapReferences(clone, map);
        foreach (var entry in map)
            if (entry.Value is Behaviour clone) clone.OnCloned();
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
