using System.Numerics;
using NovaSortie.Art;
using NovaSortie.Engine;
using NovaSortie.Engine.Physics;

namespace NovaSortie.Scenes;

// What the ship flies into: repairs and tagged pick-ups.
public sealed partial class PlaySceneKit
{
    /// <summary>A repair the ship flies into.</summary>
    public SceneObject HealthBonus(Vector2 at) => Pickup("HealthBonus", "BonusHealth", SpriteNames.HealthBonus, at);

    /// <summary>
    /// A tagged object only the player's ship meets, with a soft glow; what touching it does is the
    /// ship's behaviour reacting to <paramref name="tag"/>.
    /// </summary>
    public SceneObject Pickup(string name, string tag, string sprite, Vector2 at, float size = 1f)
    {
        var pickup = Scene.Object(name, at.X, at.Y, tag: tag);
        Scene.Sprite(pickup, sprite, size, size, order: 5);
        OnLayer(pickup.AddComponent<CircleCollider2D>(), ShipOnlyLayer).Radius = size * 0.55f;
        Effect(name + "Glow", ParticlePreset.EngineExhaust, pickup, looping: true, playOnStart: true, scale: size * 0.4f);
        return pickup;
    }
}
