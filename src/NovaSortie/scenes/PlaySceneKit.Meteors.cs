using System.Numerics;
using NovaSortie.Art;
using NovaSortie.Engine.Physics;

namespace NovaSortie.Scenes;

// Drifting meteors, one at a time or as a seeded field.
public sealed partial class PlaySceneKit
{
    private static readonly string[] MeteorLooks = [SpriteNames.Meteor1, SpriteNames.Meteor2, SpriteNames.Meteor3, SpriteNames.Meteor4];

    /// <summary>
    /// One drifting meteor: it hurts the ship that meets it and stops lasers. <paramref name="look"/>
    /// picks one of the four meteor pictures.
    /// </summary>
    public Rigidbody2D Meteor(MeteorDrift drift, int look, float rotation = 0f)
    {
        var meteor = Scene.Object("Meteor", drift.At.X, drift.At.Y, rotation, tag: "Meteor");
        var body = meteor.AddComponent<Rigidbody2D>();
        body.Mass = drift.Size * 3f;
        body.AngularDrag = 0f;
        body.Velocity = drift.Velocity;
        body.AngularVelocity = drift.Spin;
        OnLayer(meteor.AddComponent<CircleCollider2D>(), MeteorLayer, AlienLayer, PlayerLaserLayer, AlienLaserLayer).Radius = drift.Size * 0.42f;
        Scene.Sprite(meteor, MeteorLooks[look % MeteorLooks.Length], drift.Size, drift.Size, order: 4);
        return body;
    }

    /// <summary>
    /// <paramref name="count"/> meteors scattered over <paramref name="area"/>, drifting slowly; the same
    /// seed always lays out the same field.
    /// </summary>
    public IReadOnlyList<Rigidbody2D> MeteorField(PlayArea area, int count, int seed, float minSize = 1.1f, float maxSize = 3f, float maxSpeed = 0.15f)
    {
        var random = new Random(seed);
        float Between(float low, float high) => low + (high - low) * random.NextSingle();
        var meteors = new List<Rigidbody2D>(count);
        for (var i = 0; i < count; i++)
        {
            var at = new Vector2(Between(area.Left, area.Right), Between(area.Bottom, area.Top));
            var velocity = new Vector2(Between(-maxSpeed, maxSpeed), Between(-maxSpeed, maxSpeed));
            meteors.Add(Meteor(new MeteorDrift(at, Between(minSize, maxSize), velocity, Between(-35f, 35f)), look: i, rotation: Between(0f, 360f)));
        }
        return meteors;
    }
}

/// <summary>Where a meteor starts, how big it is and how it drifts and spins (degrees a second).</summary>
public readonly record struct MeteorDrift(Vector2 At, float Size, Vector2 Velocity, float Spin);
