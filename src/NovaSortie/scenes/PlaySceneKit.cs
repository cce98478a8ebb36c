using System.Numerics;
using NovaSortie.Engine;
using NovaSortie.Engine.Physics;

namespace NovaSortie.Scenes;

/// <summary>
/// The pieces every play scene (the arcade, the five missions, meteor rush) is built from: the
/// player's ship with its HUD, controls, game-over and pause panels and camera, enemy templates, range zones,
/// meteors, pick-ups, effects, and the collision layers they share. A mission is written like this:
/// <code>
/// private static void Mission2(SceneKit scene)
/// {
///     var play = new PlaySceneKit(scene);
///     var player = play.PlayerShip(new Vector2(0f, -4f));              // HUD, controls, camera included
///     play.RangeZone("RangeZoneNorth", new PlayArea(0f, 16f, 44f, 22f)); // where the aliens open fire
///     var alien = play.AlienShip(player);                              // a template, never simulated
///     play.Place(alien.Template, new Vector2(-10f, 5f));
///     play.AlienSpawner("AlienSpawner1", alien.Body, new Vector2(-165f, 10f));
///     play.MeteorField(new PlayArea(0f, 0f, 80f, 60f), count: 12, seed: 2);
///     play.HealthBonus(new Vector2(-12f, 20f));
///     play.Pickup("Briefcase", "Briefcase", SpriteNames.Briefcase, new Vector2(0f, 40f), size: 1.4f);
///     scene.AdManagerObject();
/// }
/// </code>
/// Another kind of enemy takes its controller type and fills its references:
/// <c>var boss = play.EnemyTemplate&lt;BossFightController&gt;("Boss", SpriteNames.Boss, new Vector2(6f, 4f), hullRadius: 2.6f, mass: 8f);</c>
/// then <c>boss.Controller.PlayerRB = player;</c> and so on; <see cref="Effect"/> gives it sparks and explosions.
/// What happens in play (who takes damage, what a pick-up does) is the behaviours' business: the kit
/// only places, sizes and wires.
/// </summary>
public sealed partial class PlaySceneKit(SceneKit scene)
{
    // Collision layers: shapes are only paired where something reacts to the meeting (aliens never
    // test each other, a laser never tests a laser). The default layer 0 still meets everything, and
    // the player's ship sits on it.
    public const int AlienLayer = 1;
    public const int PlayerLaserLayer = 2;
    public const int AlienLaserLayer = 3;
    public const int MeteorLayer = 4;
    public const int RocketLayer = 5;
    public const int ShipOnlyLayer = 6; // range zones and pick-ups: only the player's ship cares

    public SceneKit Scene { get; } = scene;

    /// <summary>A live copy of a template at a point of the scene.</summary>
    public SceneObject Place(SceneObject template, Vector2 at, float rotation = 0f) =>
        Scene.Runtime.Instantiate(template, new Vector3(at, 0f), rotation);

    /// <summary>A particle effect on <paramref name="parent"/> (a template's effects are copied with it).</summary>
    public ParticleEffect Effect(string name, string preset, SceneObject parent, float x = 0f, float y = 0f,
        bool looping = false, bool playOnStart = false, float scale = 1f)
    {
        var obj = parent.IsTemplate ? Scene.Template(name, parent: parent) : Scene.Object(name, x, y, parent: parent);
        obj.LocalPosition = new Vector3(x, y, 0f);
        var effect = obj.AddComponent<ParticleEffect>();
        effect.Preset = preset;
        effect.Looping = looping;
        effect.PlayOnStart = playOnStart;
        effect.Scale = scale;
        return effect;
    }

    /// <summary>Puts a shape on a layer that meets the default layer and the layers given.</summary>
    public static T OnLayer<T>(T shape, int layer, params int[] meets) where T : Collider2D
    {
        shape.Layer = layer;
        var mask = 1;
        foreach (var other in meets) mask |= 1 << other;
        shape.TouchesLayers = mask;
        return shape;
    }
}

/// <summary>An axis-aligned area of a play scene, given by its centre and size.</summary>
public readonly record struct PlayArea(float X, float Y, float Width, float Height)
{
    public float Left => X - Width / 2f;
    public float Right => X + Width / 2f;
    public float Bottom => Y - Height / 2f;
    public float Top => Y + Height / 2f;
}
