using System.Numerics;
using NovaSortie.Art;
using NovaSortie.Engine;
using NovaSortie.Engine.Physics;
using NovaSortie.Game.Aliens;
using NovaSortie.Game.Player;

namespace NovaSortie.Scenes;

// Enemy templates, the alien ship and its laser, spawners and the range zones where aliens open fire.
public sealed partial class PlaySceneKit
{
    // Alien lasers leave at about 18, slow to about 13 ten units out and die out short of 30: close
    // shots are quick, shots from afar easy to dodge.
    internal const float AlienLaserMass = 0.7f;
    internal const float AlienLaserDrag = 0.6f;
    internal const float AlienMass = 2f;
    /// <summary>How far round an alien ship its range zone reaches: well past the point above the player where it hovers.</summary>
    internal const float AlienGunReach = 14f;

    /// <summary>
    /// An enemy template: a body, a hull on the alien layer (met by player lasers, rockets and meteors),
    /// its picture and the controller that flies it. The caller fills the controller's references.
    /// </summary>
    public Enemy<T> EnemyTemplate<T>(string name, string sprite, Vector2 size, float hullRadius, float mass, int order = 9)
        where T : Behaviour, new()
    {
        var enemy = Scene.Template(name);
        var body = enemy.AddComponent<Rigidbody2D>();
        body.Mass = mass;
        OnLayer(enemy.AddComponent<CircleCollider2D>(), AlienLayer, PlayerLaserLayer, RocketLayer, MeteorLayer).Radius = hullRadius;
        var picture = Scene.Sprite(enemy, sprite, size.X, size.Y, order);
        return new Enemy<T>(enemy, body, picture, enemy.AddComponent<T>());
    }

    /// <summary>The alien ship that chases <paramref name="player"/> and fires alien lasers at it from its fire point.</summary>
    public Enemy<AlienSpaceshipController> AlienShip(Rigidbody2D player)
    {
        var alien = EnemyTemplate<AlienSpaceshipController>("AlienSpaceship", SpriteNames.AlienShip, new Vector2(2f, 1.4f), 0.85f, AlienMass);
        var fire = Scene.Template("FireLocation", parent: alien.Template);
        fire.LocalPosition = new Vector3(0f, -0.7f, 0f);
        var electrocution = Effect("Electrocution", ParticlePreset.Electrocution, alien.Template, looping: true, scale: 1.4f);
        electrocution.GameObject.SetActive(false);
        var controller = alien.Controller;
        controller.FireLocation = fire;
        controller.PlayerRB = player;
        controller.AlienSpaceshipRB = alien.Body;
        controller.Laser = AlienLaser();
        controller.DamageParticleSystem = Effect("DamageSparks", ParticlePreset.DamageSparks, alien.Template);
        controller.DeathParticleSystem = Effect("DeathExplosion", ParticlePreset.DeathExplosion, alien.Template, scale: 1.4f);
        controller.ElectrocutionParitlceSystem = electrocution;
        controller.AlienSpaceshipSpriteRenderer = alien.Sprite;
        var flash = Scene.Sprite(Scene.Template("HitFlash", parent: alien.Template), SpriteNames.AlienShip, 2f, 1.4f, order: 10, additive: true);
        flash.Enabled = false;
        var feedback = alien.Template.AddComponent<AlienHitFlash>();
        feedback.Alien = controller;
        feedback.Flash = flash;
        feedback.FrozenTint = Rgba.Hex("#8FE3FF");
        CarriedRangeZone(alien.Template, AlienGunReach);
        return alien;
    }

    /// <summary>The alien laser template: hurts the player's ship and breaks on meteors.</summary>
    public Rigidbody2D AlienLaser()
    {
        var laser = Scene.Template("AlienLaser", tag: "EnemyLaser");
        // Nothing keeps a shot once it ends: its copies are reused.
        laser.ReusesCopies = true;
        var body = laser.AddComponent<Rigidbody2D>();
        body.Mass = AlienLaserMass;
        body.Drag = AlienLaserDrag;
        OnLayer(laser.AddComponent<CircleCollider2D>(), AlienLaserLayer, MeteorLayer).Radius = 0.2f;
        laser.AddComponent<LaserRemoval>().Laser = laser;
        // The shot is turned 80° off its aim after it is aimed; its picture is turned back onto the flight line.
        var picture = Scene.Template("AlienLaserPicture", parent: laser);
        picture.LocalRotation = -10f;
        Scene.Sprite(picture, SpriteNames.AlienLaser, 0.32f, 0.8f, order: 8, additive: true);
        return body;
    }

    /// <summary>A spawner that keeps bringing copies of <paramref name="alien"/> into the area whose lower-left corner is <paramref name="corner"/>.</summary>
    public AlienSpawn AlienSpawner(string name, Rigidbody2D alien, Vector2 corner)
    {
        var spawner = Scene.Object(name, corner.X, corner.Y);
        var spawn = spawner.AddComponent<AlienSpawn>();
        spawn.AlienSpaceshipRB = alien;
        spawn.AlienSpawner = spawner;
        return spawn;
    }

    /// <summary>A range zone: while the player's ship is inside, the aliens open fire. It is drawn so that it is plain to see from outside.</summary>
    public SceneObject RangeZone(string name, PlayArea area)
    {
        var (width, height) = (area.Width, area.Height);
        var zone = Scene.Object(name, area.X, area.Y, tag: "InRange");
        OnLayer(zone.AddComponent<BoxCollider2D>(), ShipOnlyLayer).Size = new Vector2(width, height);

        // A faint red haze over the area (one soft quad, so the screen is filled once, not several times
        // over), a dashed red edge and a beacon on each corner; warning triangles on the corners and along
        // the edges tell the zone by its shape too.
        var haze = Scene.Object(name + "Haze", parent: zone);
        Scene.Sprite(haze, SpriteNames.Haze, width * 1.12f, height * 1.12f, order: 1, additive: true).Tint = Palette.Danger.WithAlpha(0.2f);
        var (w, h) = (width / 2f, height / 2f);
        Edge(zone, name, new Vector2(-w, -h), new Vector2(w, -h));
        Edge(zone, name, new Vector2(-w, h), new Vector2(w, h));
        Edge(zone, name, new Vector2(-w, -h), new Vector2(-w, h));
        Edge(zone, name, new Vector2(w, -h), new Vector2(w, h));
        foreach (var (cx, cy) in new[] { (-1f, -1f), (1f, -1f), (-1f, 1f), (1f, 1f) })
        {
            var beacon = Scene.Object(name + "Beacon", cx * w, cy * h, parent: zone);
            Scene.Sprite(beacon, SpriteNames.Glow, 1.1f, 1.1f, order: 2, additive: true).Tint = Palette.Danger.WithAlpha(0.9f);
            HazardMark(zone, name, new Vector2(cx * w, cy * h));
        }
        return zone;
    }

    /// <summary>
    /// A range zone that <paramref name="carrier"/> takes along: the reach of its guns. While the
    /// player's ship is inside the aliens open fire, so a fight is never won from a safe spot beside it.
    /// Its edge is a faint dashed red ring with warning triangles on it, so the reach shows by its
    /// shape as well as by its colour; only the edge is drawn, which keeps a crowd of aliens cheap to
    /// draw and the fight inside the ring clear to see.
    /// </summary>
    public SceneObject CarriedRangeZone(SceneObject carrier, float radius)
    {
        var zone = Scene.Template("RangeZone", parent: carrier, tag: "InRange");
        var reach = OnLayer(zone.AddComponent<CircleCollider2D>(), ShipOnlyLayer);
        reach.Radius = radius;
        // Only the ship can enter it, so the runtime tests it against the ship alone.
        reach.TestedDirectly = true;
        var ring = zone.AddComponent<RingRenderer>();
        ring.Radius = radius;
        // A dash every 1.6 units or so, and the places a whole number of marks apart.
        ring.MarkEvery = (int)MathF.Max(1f, MathF.Round(MathF.Tau * radius / 1.6f / CarriedZoneMarks));
        ring.Places = ring.MarkEvery * CarriedZoneMarks;
        ring.DashSprite = SpriteNames.Glow;
        (ring.DashLength, ring.DashWidth) = (1.0f, 0.16f);
        ring.DashTint = Palette.Danger.WithAlpha(0.45f);
        ring.MarkSprite = SpriteNames.HazardMark;
        ring.MarkSize = 0.9f;
        ring.MarkTint = Palette.Danger.WithAlpha(0.6f);
        return zone;
    }

    // Enough that a stretch of the edge in view shows one, few enough that a crowd of aliens stays legible.
    private const int CarriedZoneMarks = 8;

    // Dashes about 2.4 units long with gaps between them, from one corner to the next.
    private void Edge(SceneObject zone, string name, Vector2 from, Vector2 to)
    {
        var length = Vector2.Distance(from, to);
        var dashes = Math.Max(1, (int)MathF.Round(length / 3.2f));
        var vertical = MathF.Abs(to.X - from.X) < 0.01f;
        for (var k = 0; k < dashes; k++)
        {
            var at = Vector2.Lerp(from, to, (k + 0.5f) / dashes);
            var dash = Scene.Object(name + "Edge", at.X, at.Y, rotation: vertical ? 90f : 0f, parent: zone);
            Scene.Sprite(dash, SpriteNames.Glow, 2.4f, 0.22f, order: 2, additive: true).Tint = Palette.Danger.WithAlpha(0.7f);
            // Every fourth gap carries a warning mark, so an edge in view always shows one.
            if (k % 4 == 1 && k + 1 < dashes) HazardMark(zone, name, Vector2.Lerp(from, to, (k + 1f) / dashes));
        }
    }

    private void HazardMark(SceneObject zone, string name, Vector2 at)
    {
        var mark = Scene.Object(name + "Mark", at.X, at.Y, parent: zone);
        Scene.Sprite(mark, SpriteNames.HazardMark, 0.9f, 0.9f, order: 2).Tint = Palette.Danger.WithAlpha(0.85f);
    }
}

/// <summary>An enemy template and its parts, for the scene that fills the controller's references.</summary>
public sealed record Enemy<T>(SceneObject Template, Rigidbody2D Body, SpriteRenderer Sprite, T Controller) where T : Behaviour;
