using System.Reflection;
using NovaSortie.Engine;
using NovaSortie.Menus;
using NovaSortie.Scenes;

namespace NovaSortie.Tests.Scenes;

/// <summary>Every scene fills the references its behaviours cannot work without.</summary>
[Collection(GameCollection.Name)]
public class WiringTests
{
    [Fact]
    public void Every_scene_sets_the_references_its_behaviours_need()
    {

        var faults = new List<string>();
        for (var index = 0; index < SceneCatalogue.Count; index++)
        {
            // A missing reference usually throws in the scene's first frame; the objects are live by
            // then, so the scene is inspected all the same and the missing member named.
            var game = new GameHarness();
            game.Runtime.LoadScene(index);
            Exception? crash = null;
            try { game.Step(); }
            catch (Exception e) { crash = e; }
            var name = SceneCatalogue.NameOf(index);
            var unset = (from component in Reachable(game.Runtime.Objects)
                         from member in UnsetMembers(component)
                         select $"Scene {name}: {component.GetType().Name}.{member} is not set").Distinct().ToList();
            faults.AddRange(unset);
            if (unset.Count == 0 && crash is not null) faults.Add($"Scene {name}: its first frame failed: {crash}");
        }
        Assert.True(faults.Count == 0, string.Join(Environment.NewLine, faults));
    }

    private static readonly BindingFlags Members = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    private static IEnumerable<MemberInfo> Marked(Type type) =>
        type.GetFields(Members).Cast<MemberInfo>().Concat(type.GetProperties(Members))
            .Where(m => m.IsDefined(typeof(SceneSetAttribute), inherit: true));

    private static object? ValueOf(MemberInfo member, object owner) => member switch
    {
        FieldInfo field => field.GetValue(owner),
        PropertyInfo property => property.GetValue(owner),
        _ => null,
    };

    private static IEnumerable<string> UnsetMembers(Behaviour component) =>
        Marked(component.GetType())
            .Where(m => ValueOf(m, component) is null or "")
            .Select(m => m.Name);

    /// <summary>
    /// The components of the live objects and of every template they refer to (a laser template
    /// is only reached through the ship that fires it), children included.
    /// </summary>
    private static List<Behaviour> Reachable(IEnumerable<SceneObject> roots)
    {
        var seen = new HashSet<SceneObject>(ReferenceEqualityComparer.Instance);
        var components = new List<Behaviour>();
        var pending = new Stack<SceneObject>(roots);
        while (pending.TryPop(out var obj))
        {
            if (!seen.Add(obj)) continue;
            foreach (var child in obj.Children) pending.Push(child);
            foreach (var component in obj.Components)
            {
                components.Add(component);
                foreach (var member in Marked(component.GetType()))
                {
                    var target = ValueOf(member, component) switch
                    {
                        SceneObject o => o,
                        Behaviour b => b.GameObject,
                        _ => null,
                    };
                    if (target is not null) pending.Push(target);
                }
            }
        }
        return components;
    }
}
