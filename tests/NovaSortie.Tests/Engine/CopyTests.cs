/*
 * Checks what Instantiate makes of a template: a separate hierarchy with its own components, in
 * which references are redirected to the copy's own parts where they pointed inside the template.
 * Scene builds the same ship template for each test, along with a target that stands outside it.
 * The tests then compare the copy with the template, or run two copies side by side.
 */
using System.Numerics;
using NovaSortie.Engine;
using NovaSortie.Engine.Physics;

namespace NovaSortie.Tests.Engine;

[Collection(GameCollection.Name)]
public class CopyTests
{
    /// <summary>
    /// Holds one field for each kind of value that copying has to handle: a child, a component on a
    /// child, an object outside the hierarchy, an array, a list and a plain number.
    /// </summary>
    private sealed class Turret : Behaviour
    {
        public SceneObject? Muzzle;
        public Probe? MuzzleProbe;
        public SceneObject? Target;
        public SceneObject[] FirePoints = [];
        public List<SceneObject> Spares = [];
        public int Rounds = 30;
    }

    private static (GameHarness Game, SceneObject Template, SceneObject Target) Scene()
    {
        // Filled in by the scene callback, so they are real objects only once the scene has been
        // built; they are returned after LoadScene for that reason.
        SceneObject template = null!, target = null!;
        var world = new ProbeWorld();
        var game = world.Harness(kit =>
        {
            target = kit.Object("Target", 9, 9);
            template = kit.Template("Ship", tag: "Enemy");
            var muzzle = kit.Object("Muzzle", 0, 1, parent: template);
            var left = kit.Object("Left", -1, 0, parent: template);
            var right = kit.Object("Right", 1, 0, parent: template);
            var shield = kit.Object("Shield", parent: template);
            // Switched off so that the copy has one child whose flag differs from its siblings'
            // and a lost flag shows.
            shield.SetActive(false);
            var turret = template.AddComponent<Turret>();
            turret.Muzzle = muzzle;
            turret.MuzzleProbe = world.Attach(muzzle);
            turret.Target = target;
            turret.FirePoints = [left, right];
            // Mixes an inner and an outer reference in one list, so that redirecting has to be
            // decided element by element.
            turret.Spares = [right, target];
            template.AddComponent<Rigidbody2D>();
            template.AddComponent<CircleCollider2D>();
        });
        game.LoadScene(0);
        return (game, template, target);
    }

    [Fact]
    public void A_copy_has_its_own_children_placed_under_it_and_keeps_their_active_flags()
    {
        var (game, template, _) = Scene();

        var copy = game.Runtime.Instantiate(template, new Vector3(5, 2, 0), 90f);

        Assert.Equal("Ship(Clone)", copy.Name);
        Assert.Equal("Enemy", copy.Tag);
        Assert.False(copy.IsTemplate);
        Assert.Equal(["Muzzle", "Left", "Right", "Shield"], copy.Children.Select(c => c.Name));
        Assert.All(copy.Children, c => Assert.DoesNotContain(c, template.Children));
        // The muzzle sits one unit along the copy's nose, which points to -x at 90°.
        var muzzle = copy.FindChild("Muzzle")!.Position;
        // The offset (0, 1) turned by 90° becomes (-1, 0), and added to (5, 2) gives (4, 2). Four
        // decimals leave room for rounding in the rotation.
        Assert.Equal(4f, muzzle.X, 4);
        Assert.Equal(2f, muzzle.Y, 4);
        Assert.False(copy.FindChild("Shield")!.ActiveSelf);
        Assert.True(copy.FindChild("Muzzle")!.ActiveSelf);
    }

    [Fact]
    public void A_copys_references_into_its_original_point_into_the_copy_and_others_stay()
    {
        var (game, template, target) = Scene();
        var original = template.RequireComponent<Turret>();

        var copy = game.Runtime.Instantiate(template, Vector3.Zero, 0f);
        var turret = copy.RequireComponent<Turret>();

        Assert.NotSame(original, turret);
        Assert.Same(copy.FindChild("Muzzle"), turret.Muzzle);
        Assert.Same(copy.FindChild("Muzzle")!.GetComponent<Probe>(), turret.MuzzleProbe);
        Assert.Same(target, turret.Target);
        Assert.Equal([copy.FindChild("Left")!, copy.FindChild("Right")!], turret.FirePoints);
        // The first element now names the copy's own child, while the target, which is not part of
        // the template, stays the same object.
        Assert.Equal([copy.FindChild("Right")!, target], turret.Spares);
        // The original's collections are left as they were.
        Assert.Equal([template.FindChild("Left")!, template.FindChild("Right")!], original.FirePoints);
        Assert.Same(template.FindChild("Right"), original.Spares[0]);
        Assert.Equal(30, turret.Rounds);
    }

    [Fact]
    public void Copies_simulate_on_their_own_while_the_template_never_runs()
    {
        var (game, template, _) = Scene();
        var a = game.Runtime.Instantiate(template, new Vector3(-5, 0, 0), 0f);
        var b = game.Runtime.Instantiate(template, new Vector3(5, 0, 0), 0f);

        a.RequireComponent<Rigidbody2D>().Velocity = new Vector2(0, 6);
        // 30 frames at 60 a second are half a second, so at speed 6 the first copy climbs 3 units.
        // The second was given no speed and must stay at height 0.
        game.Step(30);

        Assert.Equal(3f, a.Position.Y, 2);
        Assert.Equal(0f, b.Position.Y, 3);
        Assert.Equal(Vector3.Zero, template.Position);
        Assert.DoesNotContain(template, game.Runtime.Objects);
        Assert.DoesNotContain(game.Runtime.Objects, o => o.Name == "Muzzle" && o.Parent == template);
        // One body for each copy: the template has a Rigidbody2D as well, but it adds none to the
        // physics world.
        Assert.Equal(2, game.Runtime.Physics.BodyCount);
    }
}
