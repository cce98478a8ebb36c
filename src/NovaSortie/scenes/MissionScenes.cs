using System.Numerics;
using NovaSortie.Art;
using NovaSortie.Engine;
using NovaSortie.Engine.Physics;
using NovaSortie.Engine.Ui;
using NovaSortie.Game.Aliens;
using NovaSortie.Game.Player;
using NovaSortie.Menus;

namespace NovaSortie.Scenes;

/// <summary>
/// The five campaign missions, each in a place of its own: the hunt over Zegum, the run through the
/// meteor belt to the briefcase, the three waves at the relay station, the duel with the alien
/// commander inside a ring of rock, and the assault on the alien base before Skelos. Every mission
/// states its goal at the top of the screen and carries an ad manager for the interstitial after it.
/// </summary>
public static class MissionScenes
{
    // Every alien carries its own range zone (the reach of its guns), so a fight is always under fire.
    // Mission 1: over Zegum; six aliens come in one after another from ever farther off and two far
    // spawners keep sending more, so fifteen kills take two or three minutes.
    internal static readonly Vector2 HuntStart = new(0f, 0f);
    internal static readonly Vector2[] HuntAliens = [new(-20f, 28f), new(50f, 30f), new(-80f, 30f), new(40f, 100f), new(-70f, 120f), new(130f, 60f)];
    internal static readonly Vector2[] HuntSpawners = [new(-130f, 30f), new(100f, 30f)];
    internal static readonly Vector2[] HuntRepairs = [new(-22f, -8f), new(24f, 26f), new(-28f, 24f), new(10f, -20f), new(30f, 0f)];

    // Mission 2: the briefcase drifts some 220 units away, past a gap in the meteor belt guarded by
    // four aliens, in a wreck field watched by five more.
    internal static readonly Vector2 CourierStart = new(0f, 0f);
    internal static readonly Vector2 BriefcaseAt = new(150f, 160f);
    internal static readonly Vector2[] CourierAliens = [new(60f, 80f), new(80f, 70f), new(40f, 40f), new(70f, 60f), new(140f, 172f), new(162f, 168f), new(135f, 150f), new(165f, 146f), new(120f, 130f)];
    internal static readonly Vector2[] CourierRepairs = [new(36f, 30f), new(104f, 118f)];

    // Mission 3: round the relay station; each wave comes in from its own side, strung out so its
    // ships arrive one after another.
    internal static readonly Vector2 WavesStart = new(0f, -4f);
    internal static readonly Vector2[] Wave1Aliens = [new(0f, 30f), new(-12f, 42f), new(12f, 56f), new(-20f, 68f), new(20f, 82f)];
    internal static readonly Vector2[] Wave2Aliens = [new(44f, 4f), new(52f, 14f), new(62f, -6f), new(72f, 20f), new(82f, -12f), new(92f, 8f), new(102f, 0f)];
    internal static readonly Vector2[] Wave3Aliens = [new(-44f, 8f), new(-54f, 18f), new(0f, -40f), new(-66f, 0f), new(-10f, -54f), new(-78f, 24f), new(12f, -66f), new(-90f, 10f)];
    internal static readonly Vector2[] WavesRepairs = [new(-24f, 18f), new(24f, -10f), new(0f, 22f), new(-12f, -14f), new(16f, 10f)];

    // Mission 4: the commander waits in an arena walled by a ring of meteors, with five escorts
    // spread between it and the ship; repairs lie at three points of the arena. The ship comes in at
    // the bottom of the ring: the escorts meet it first, and the commander joins them within seconds.
    internal static readonly Vector2 DuelStart = new(0f, -26f);
    internal static readonly Vector2 BossAt = new(8f, 12f);
    // The commander's guns reach farther than an alien's.
    internal const float CommanderGunReach = 20f;
    internal const float ArenaRadius = 36f;
    internal static readonly Vector2[] DuelEscorts = [new(-20f, -4f), new(22f, 0f), new(-6f, 10f), new(12f, -10f), new(-14f, -16f)];
    internal static readonly Vector2[] DuelRepairs = [new(-22f, -14f), new(22f, -14f), new(0f, 18f)];

    // Mission 5: the base stands 140 units north, before Skelos, ringed by seven guards, with two
    // spawners round it; meteor fields lie across the approach.
    internal static readonly Vector2 AssaultStart = new(0f, 0f);
    internal static readonly Vector2 BaseAt = new(0f, 140f);
    internal static readonly PlayArea BaseZone = new(0f, 136f, 64f, 52f);
    internal static readonly Vector2[] BaseGuards = [new(-14f, 128f), new(14f, 128f), new(-20f, 146f), new(20f, 146f), new(0f, 122f), new(0f, 158f), new(-28f, 112f)];
    internal static readonly Vector2[] BaseSpawners = [new(-45f, 150f), new(15f, 150f)];
    internal static readonly Vector2[] AssaultRepairs = [new(-20f, 60f), new(22f, 104f), new(-26f, 124f)];

    public static void AuthorInto(GameScenes scenes)
    {
        scenes.Author(SceneCatalogue.CampaginMission1, Hunt);
        scenes.Author(SceneCatalogue.CampaginMission2, Courier);
        scenes.Author(SceneCatalogue.CampaginMission3, Waves);
        scenes.Author(SceneCatalogue.CampaginMission4, Duel);
        scenes.Author(SceneCatalogue.CampaginMission5, Assault);
    }

    private static void Hunt(SceneKit kit)
    {
        var play = new PlaySceneKit(kit);
        var player = play.PlayerShip(HuntStart);
        Scenery(kit, "Zegum", SpriteNames.ZegumFriendly, new Vector2(-14f, -22f), 40f);
        Goal(play, "Mission 1: eliminate 15 alien ships");

        var alien = play.AlienShip(player);
        foreach (var at in HuntAliens) play.Place(alien.Template, at);
        for (var i = 0; i < HuntSpawners.Length; i++) play.AlienSpawner($"AlienSpawner{i + 1}", alien.Body, HuntSpawners[i]);

        play.MeteorField(new PlayArea(0f, 12f, 90f, 60f), count: 9, seed: 61, maxSpeed: 0.12f);
        foreach (var at in HuntRepairs) play.HealthBonus(at);
        kit.AdManagerObject();
    }

    private static void Courier(SceneKit kit)
    {
        var play = new PlaySceneKit(kit);
        var player = play.PlayerShip(CourierStart);
        Scenery(kit, "Zegum", SpriteNames.ZegumFriendly, new Vector2(-17f, -13f), 20f);
        Goal(play, "Mission 2: reach the briefcase");

        var alien = play.AlienShip(player);
        foreach (var at in CourierAliens) play.Place(alien.Template, at);

        // The belt lies across the way, with a gap the first range zone watches.
        play.MeteorField(new PlayArea(30f, 90f, 40f, 26f), count: 14, seed: 7, minSize: 1.5f, maxSize: 3f, maxSpeed: 0.05f);
        play.MeteorField(new PlayArea(110f, 60f, 40f, 26f), count: 14, seed: 8, minSize: 1.5f, maxSize: 3f, maxSpeed: 0.05f);
        play.MeteorField(new PlayArea(150f, 160f, 40f, 32f), count: 6, seed: 9, minSize: 1.1f, maxSize: 2f, maxSpeed: 0.08f);
        foreach (var at in CourierRepairs) play.HealthBonus(at);

        var briefcase = play.Pickup("Briefcase", "Briefcase", SpriteNames.Briefcase, BriefcaseAt, size: 1.4f);
        PointTo(play, player, briefcase, "Briefcase: ", 90f);
        kit.AdManagerObject();
    }

    private static void Waves(SceneKit kit)
    {
        var play = new PlaySceneKit(kit);
        var player = play.PlayerShip(WavesStart);
        Goal(play, "Mission 3: clear three alien waves");
        // The station the waves come for, just above the ship's start.
        var station = kit.Object("RelayStation", 0f, -0.5f);
        kit.Sprite(station, SpriteNames.RelayStation, 10f, 6.7f, order: -2);

        var alien = play.AlienShip(player);
        foreach (var at in Wave1Aliens) play.Place(alien.Template, at);
        var wave2 = Wave(kit, play, alien, "Wave2", Wave2Aliens);
        var wave3 = Wave(kit, play, alien, "Wave3", Wave3Aliens);

        play.MeteorField(new PlayArea(0f, 6f, 80f, 56f), count: 8, seed: 33, maxSpeed: 0.1f);
        foreach (var at in WavesRepairs) play.HealthBonus(at);

        var waves = kit.Object("WaveController").AddComponent<CampaginMission3AlienWaveController>();
        waves.Wave2 = wave2;
        waves.Wave3 = wave3;
        waves.Wave1IncomingText = WaveText(play, "Wave1IncomingText", "Wave 1 of 3 incoming: 5 alien ships", Palette.Danger, shown: true);
        waves.Wave1ClearedText = WaveText(play, "Wave1ClearedText", "Wave 1 cleared", Palette.Success);
        waves.Wave2IncomingText = WaveText(play, "Wave2IncomingText", "Wave 2 of 3 incoming: 7 alien ships", Palette.Danger);
        waves.Wave2ClearedText = WaveText(play, "Wave2ClearedText", "Wave 2 cleared", Palette.Success);
        waves.Wave3IncomingText = WaveText(play, "Wave3IncomingText", "Wave 3 of 3 incoming: 8 alien ships", Palette.Danger);
        waves.Wave3ClearedText = WaveText(play, "Wave3ClearedText", "Wave 3 cleared: the station holds", Palette.Success);
        kit.AdManagerObject();
    }

    private static void Duel(SceneKit kit)
    {
        var play = new PlaySceneKit(kit);
        var player = play.PlayerShip(DuelStart);
        Scenery(kit, "Skelos", SpriteNames.SkelosHostile, new Vector2(17f, -5f), 24f);
        Goal(play, "Mission 4: defeat the alien commander");

        // The ring of rock round the arena: large, slow meteors a little apart.
        for (var i = 0; i < 40; i++)
        {
            var angle = i * MathF.Tau / 40f;
            var at = ArenaRadius * new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            play.Meteor(new MeteorDrift(at, 2.2f + i % 3 * 0.5f, Vector2.Zero, 8f - i % 5 * 4f), look: i, rotation: i * 41f);
        }

        var boss = play.EnemyTemplate<BossFightController>("AlienCommander", SpriteNames.Boss, new Vector2(6f, 5f), hullRadius: 2.4f, mass: 8f);
        var commander = boss.Controller;
        commander.FireLocationRight = Gun(kit, boss.Template, "FireLocationRight", 1.38f);
        commander.FireLocationLeft = Gun(kit, boss.Template, "FireLocationLeft", -1.38f);
        commander.PlayerRB = player;
        commander.BossFightSpaceshipRB = boss.Body;
        commander.Laser = play.AlienLaser();
        commander.DamageParticleSystem = play.Effect("DamageSparks", ParticlePreset.DamageSparks, boss.Template, scale: 2f);
        commander.DeathParticleSystem = play.Effect("DeathExplosion", ParticlePreset.DeathExplosion, boss.Template, scale: 3.5f);
        var electrocution = play.Effect("Electrocution", ParticlePreset.Electrocution, boss.Template, looping: true, scale: 3f);
        electrocution.GameObject.SetActive(false);
        commander.ElectrocutionParitlceSystem = electrocution;
        commander.AlienSpaceshipSpriteRenderer = boss.Sprite;
        commander.BossFightHealthText = TargetHealthText(kit, "BossFightHealthText");
        play.CarriedRangeZone(boss.Template, CommanderGunReach);
        var placed = play.Place(boss.Template, BossAt).RequireComponent<BossFightController>();
        TargetHealthBar(kit, "AlienCommanderHealthBar", () => placed.alienSpacehsipHealth, 1000);

        var escort = play.AlienShip(player);
        foreach (var at in DuelEscorts) play.Place(escort.Template, at);
        foreach (var at in DuelRepairs) play.HealthBonus(at);
        kit.AdManagerObject();
    }

    private static void Assault(SceneKit kit)
    {
        var play = new PlaySceneKit(kit);
        var player = play.PlayerShip(AssaultStart);
        Scenery(kit, "Skelos", SpriteNames.SkelosHostile, new Vector2(34f, 178f), 70f);
        Goal(play, "Mission 5: destroy the alien base");
        play.RangeZone("RangeZoneBase", BaseZone);

        var station = play.EnemyTemplate<AlienBaseController>("AlienBase", SpriteNames.AlienBase, new Vector2(12f, 12f), hullRadius: 5.2f, mass: 50f, order: 6);
        station.Body.Constraints = RigidbodyConstraints2D.FreezeAll;
        var target = station.Controller;
        target.AlienBaseHealthText = TargetHealthText(kit, "AlienBaseHealthText");
        target.DamageParticleSystem = play.Effect("DamageSparks", ParticlePreset.DamageSparks, station.Template, scale: 2.5f);
        target.DestructionParticleSystem = play.Effect("DestructionExplosion", ParticlePreset.DeathExplosion, station.Template, scale: 6f);
        target.AlienBaseSpriteRenderer = station.Sprite;
        var alienBase = play.Place(station.Template, BaseAt);
        TargetHealthBar(kit, "AlienBaseHealthBar", () => AlienBaseController.AlienBaseHealth, AlienBaseController.FullHealth);

        var alien = play.AlienShip(player);
        foreach (var at in BaseGuards) play.Place(alien.Template, at);
        for (var i = 0; i < BaseSpawners.Length; i++) play.AlienSpawner($"AlienSpawner{i + 1}", alien.Body, BaseSpawners[i]);

        play.MeteorField(new PlayArea(0f, 44f, 70f, 22f), count: 12, seed: 5, maxSpeed: 0.1f);
        play.MeteorField(new PlayArea(10f, 90f, 60f, 20f), count: 10, seed: 6, maxSpeed: 0.1f);
        foreach (var at in AssaultRepairs) play.HealthBonus(at);
        PointTo(play, player, alienBase, "Alien base: ", 90f);
        kit.AdManagerObject();
    }

    // ---- the pieces the missions share -------------------------------------------------------

    // At the largest text the HUD's corners grow inwards: the lines at the top move right of centre, into the room between them.
    private static readonly Vector2 LargestTopShift = new(140, 0);

    private static TextLabel Goal(PlaySceneKit play, string text)
    {
        var label = play.Scene.Label("GoalText", text, ScreenAnchor.Top, new Vector2(0, 24), SceneKit.HeadingSize, Palette.Accent, box: new Vector2(1200, 60), outlined: true);
        play.TextLayout.Add(label, label.Offset + LargestTopShift, new Vector2(900, 70));
        return label;
    }

    // A far-off planet behind the play: no collider, drawn under everything.
    private static void Scenery(SceneKit kit, string name, string sprite, Vector2 at, float size) =>
        kit.Sprite(kit.Object(name, at.X, at.Y), sprite, size, size, order: -5).Tint = Rgba.White.WithAlpha(0.85f);

    private static SceneObject Wave(SceneKit kit, PlaySceneKit play, Enemy<AlienSpaceshipController> alien, string name, Vector2[] places)
    {
        var wave = kit.Object(name);
        foreach (var at in places) play.Place(alien.Template, at).SetParent(wave);
        wave.SetActive(false);
        return wave;
    }

    private static SceneObject WaveText(PlaySceneKit play, string name, string text, Rgba colour, bool shown = false)
    {
        var label = play.Scene.Label(name, text, ScreenAnchor.Top, new Vector2(0, 90), SceneKit.HudSize, colour, box: new Vector2(1000, 46), outlined: true);
        play.TextLayout.Add(label, new Vector2(0, 104) + LargestTopShift, new Vector2(900, 66));
        label.GameObject.SetActive(shown);
        return label.GameObject;
    }

    private static SceneObject Gun(SceneKit kit, SceneObject boss, string name, float x)
    {
        var gun = kit.Template(name, parent: boss);
        gun.LocalPosition = new Vector3(x, -1.4f, 0f);
        return gun;
    }

    // The target's health sits at the bottom centre, clear of the goal and of a boss hovering above the ship,
    // on a backing of its own with the bar, so the red reads over any haze or hull.
    private static TextLabel TargetHealthText(SceneKit kit, string name)
    {
        new PlaySceneKit(kit).HudBacking(name + "Backing", ScreenAnchor.Bottom, new Vector2(0, -10), new Vector2(700, 120));
        return kit.Label(name, "", ScreenAnchor.Bottom, new Vector2(0, -78), SceneKit.HudSize, Palette.Danger, box: new Vector2(800, 44), outlined: true);
    }

    private static readonly Vector2 BarSize = new(640, 20);

    // The frame, and the red fill the bar's behaviour shortens.
    private static void TargetHealthBar(SceneKit kit, string name, Func<int> health, int full)
    {
        var frame = kit.Panel(name, ScreenAnchor.Bottom, new Vector2(0, -36), BarSize + new Vector2(8, 8));
        frame.Fill = Rgba.Hex("#111735").WithAlpha(0.85f);
        frame.CornerRadius = 6f;
        var fill = kit.Panel(name + "Fill", ScreenAnchor.Bottom, new Vector2(0, -40), BarSize);
        fill.Fill = Palette.Danger;
        fill.Border = Palette.Danger;
        fill.CornerRadius = 4f;
        var bar = frame.GameObject.AddComponent<HealthBar>();
        bar.Fill = fill;
        bar.Health = health;
        bar.FullHealth = full;
    }

    // The arrow round the ship and the distance under the goal.
    private static void PointTo(PlaySceneKit play, Rigidbody2D player, SceneObject goal, string prefix, float textY)
    {
        var kit = play.Scene;
        var arrow = kit.Object("GoalArrow");
        kit.Sprite(arrow, SpriteNames.GoalArrow, 0.9f, 0.9f, order: 11);
        var distance = kit.Label("GoalDistanceText", prefix, ScreenAnchor.Top, new Vector2(0, textY), SceneKit.HudSize, Palette.Success, box: new Vector2(800, 44), outlined: true);
        play.TextLayout.Add(distance, new Vector2(0, textY + 14) + LargestTopShift, new Vector2(800, 66));
        var pointer = kit.Object("GoalPointer").AddComponent<GoalPointer>();
        pointer.PlayerSpaceship = player.GameObject;
        pointer.Goal = goal;
        pointer.Arrow = arrow;
        pointer.DistanceText = distance;
        pointer.DistancePrefix = prefix;
    }
}
