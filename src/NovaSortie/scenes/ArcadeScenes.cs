using System.Numerics;
using NovaSortie.Art;
using NovaSortie.Game.Aliens;
using NovaSortie.Game.Player;
using NovaSortie.Menus;
using NovaSortie.Engine;
using NovaSortie.Engine.Physics;
using NovaSortie.Engine.Ui;
using NovaSortie.Progress;

namespace NovaSortie.Scenes;

/// <summary>
/// The arcade: the player's ship with its weapons, HUD and on-screen controls, a starfield arena with
/// range zones, drifting meteors, health bonuses, alien ships waiting at the start and two spawners
/// that keep bringing more; and the short loading stop in front of it.
/// </summary>
public static class ArcadeScenes
{
    // Masses and drag give a keyboard push of about 9 units a second, player lasers of about 28 and
    // rockets of about 14. Alien lasers leave at about 18, slow to about 13 ten units out and die out
    // short of 30: close shots are quick, shots from afar easy to dodge.
    internal const float ShipMass = 1.7f;
    internal const float ShipDrag = 0.3f;
    internal const float LaserMass = 1f;
    internal const float RocketMass = 1.2f;
    internal const float RocketDrag = 0.6f;
    internal const float AlienLaserMass = 0.7f;
    internal const float AlienLaserDrag = 0.6f;
    internal const float AlienMass = 2f;
    internal const float BlastSize = 7f;
    // Collision layers: shapes are only paired where something reacts to the meeting (aliens never
    // test each other, a laser never tests a laser). The default layer 0 still meets everything.
    internal const int AlienLayer = 1;
    internal const int PlayerLaserLayer = 2;
    internal const int AlienLaserLayer = 3;
    internal const int MeteorLayer = 4;
    internal const int RocketLayer = 5;
    internal const int ShipOnlyLayer = 6; // range zones and pickups: only the player's ship (default layer) cares

    internal static readonly Vector3 ShipStart = new(0f, -4f, 0f);

    // The ship starts in a quiet pocket; the battle areas (where the aliens open fire) lie around it,
    // apart from one another so that crossing from one to the next always passes through quiet space.
    public static readonly (string Name, float X, float Y, float Width, float Height)[] BattleAreas =
    [
        ("RangeZoneNorth", 0f, 16f, 44f, 22f),
        ("RangeZoneSouth", 0f, -33f, 44f, 18f),
        ("RangeZoneWest", -40f, -4f, 24f, 36f),
        ("RangeZoneEast", 40f, -4f, 24f, 36f),
    ];

    // One alien waits just off the start and a second comes in from afar some twenty seconds later.
    // The spawners lie well beyond the battle areas: their first ships take about half a minute to
    // arrive, then a pair comes in every 10.5 s.
    internal static readonly Vector2[] PlacedAliens = [new(-10f, 5f), new(-95f, 75f)];
    internal static readonly Vector2[] SpawnerCorners = [new(-165f, 10f), new(135f, 10f)];

    // A repair in each battle area, worth the risk of flying in for it.
    internal static readonly Vector2[] HealthBonuses = [new(-12f, 20f), new(14f, -36f), new(-44f, 8f), new(44f, -16f)];

    public static void AuthorInto(GameScenes scenes)
    {
        scenes.Author(SceneCatalogue.ArcadeMode, Arcade);
        scenes.Author(SceneCatalogue.ArcadeLoading, Loading);
    }

    private static void Loading(SceneKit kit)
    {
        kit.MenuScreen("Arcade", "Hold out as long as you can: every alien downed is a point.");
        kit.Label("LoadingText", "Launching into the alien sector…", ScreenAnchor.Center, new Vector2(0, 40), SceneKit.HeadingSize,
            SceneKit.Accent, box: new Vector2(1400, 70));
        kit.Object("SceneLoading").AddComponent<SceneLoadingController>();
    }

    private static void Arcade(SceneKit kit)
    {
        var shipBody = PlayerShip(kit);

        foreach (var area in BattleAreas) RangeZone(kit, area.Name, area.X, area.Y, area.Width, area.Height);

        var alien = AlienTemplate(kit, shipBody, AlienLaser(kit));
        foreach (var p in PlacedAliens) kit.Runtime.Instantiate(alien.GameObject, new Vector3(p, 0f), 0f);
        for (var i = 0; i < SpawnerCorners.Length; i++)
        {
            var spawner = kit.Object($"AlienSpawner{i + 1}", SpawnerCorners[i].X, SpawnerCorners[i].Y);
            var spawn = spawner.AddComponent<AlienSpawn>();
            spawn.AlienSpaceshipRB = alien;
            spawn.AlienSpawner = spawner;
        }

        Meteors(kit);
        foreach (var at in HealthBonuses)
        {
            var bonus = kit.Object("HealthBonus", at.X, at.Y, tag: "BonusHealth");
            kit.Sprite(bonus, SpriteNames.HealthBonus, 1f, 1f, order: 5);
            OnLayer(bonus.AddComponent<CircleCollider2D>(), ShipOnlyLayer).Radius = 0.55f;
            Effect(kit, "BonusGlow", ParticlePreset.EngineExhaust, bonus, looping: true, playOnStart: true, scale: 0.4f);
        }
    }

    /// <summary>
    /// The player's ship with its fire points, effects, weapons, HUD, on-screen controls, game-over
    /// panel and the camera that follows it; the same in the arcade and in every mission.
    /// </summary>
    public static Rigidbody2D PlayerShip(SceneKit kit)
    {
        var hud = Hud(kit);
        var controls = MobileControls(kit);
        var tally = kit.Object("RunTally").AddComponent<RunTally>();
        var gameOver = GameOverPanel(kit, tally);

        var ship = kit.Object("PlayerSpaceship", ShipStart.X, ShipStart.Y, tag: "Player");
        var shipBody = ship.AddComponent<Rigidbody2D>();
        shipBody.Mass = ShipMass;
        shipBody.Drag = ShipDrag;
        ship.AddComponent<CircleCollider2D>().Radius = 0.6f; // on the default layer: the ship meets everything
        var shipSprite = kit.Sprite(ship, SpriteNames.PlayerShip, 1.2f, 1.6f, order: 10);
        var left = kit.Object("ShootLeftLocation", -0.38f, 0.75f, parent: ship);
        var right = kit.Object("ShootRightLocation", 0.38f, 0.75f, parent: ship);
        var fuel = Effect(kit, "FuelParticle", ParticlePreset.EngineExhaust, ship, 0f, -0.85f, looping: true, playOnStart: true);
        var damage = Effect(kit, "DamageParticle", ParticlePreset.DamageSparks, ship);
        var death = Effect(kit, "DeathParticle", ParticlePreset.DeathExplosion, ship, scale: 1.5f);

        var laser = PlayerLaser(kit);
        var rocket = Rocket(kit);

        var control = ship.AddComponent<ControlScript>();
        control.PlayerSpaceship = ship;
        control.ShootLeftLocation = left;
        control.ShootRightLocation = right;
        control.ReloadingText = hud.Reloading.GameObject;
        control.MobileControls = controls.Panel;
        control.PlayerSpaceshipRB = shipBody;
        control.Laser = laser;
        control.DisruptionRocketRB = rocket;
        control.AmmoText = hud.Ammo;
        control.RocketsText = hud.Rockets;
        controls.Bind(control);

        var state = ship.AddComponent<PlayerSpaceshipController>();
        state.PlayerSpaceship = ship;
        state.GameOver = gameOver;
        state.ControlsUI = controls.Panel;
        state.PlayerSpaceshipRB = shipBody;
        state.DamageParticle = damage;
        state.DeathParticle = death;
        state.FuelParticle = fuel;
        state.PlayerSpriteRender = shipSprite;
        state.HealthText = hud.Health;
        state.AliensEliminatedText = hud.Kills;
        state.CoinsText = hud.Coins;
        state.RainbowSkin = SpriteNames.PlayerShipRainbow;
        state.RedWhiteSkin = SpriteNames.PlayerShipRedWhite;
        state.HotDogSkin = SpriteNames.PlayerShipHotDog;
        state.BlackWhiteSkin = SpriteNames.PlayerShipBlackWhite;
        state.TrophySkin = SpriteNames.PlayerShipTrophy;
        state.BlueYellowSkin = SpriteNames.PlayerShipBlueYellow;
        state.GreenYellowSkin = SpriteNames.PlayerShipGreenYellow;
        state.BlueGreenSkin = SpriteNames.PlayerShipBlueGreen;
        state.BluePurpleSkin = SpriteNames.PlayerShipBluePurple;
        state.RedSkin = SpriteNames.PlayerShipRed;

        var flash = kit.Image("HitFlash", SpriteNames.Vignette, ScreenAnchor.Center, Vector2.Zero,
            new Vector2(UiElement.ReferenceWidth, UiElement.ReferenceHeight));
        flash.Tint = SceneKit.Danger;
        PausePanel.AddTo(kit);

        var camera = kit.Camera(Backdrop.Starfield, ShipStart.X, ShipStart.Y + 2f);
        camera.LocalPosition = camera.LocalPosition with { Z = -10f };
        camera.AddComponent<CameraFollow>();
        var feedback = camera.AddComponent<HitFeedback>(); // after the follow: the shake rides on it
        feedback.Flash = flash;
        feedback.HealthBarFill = hud.HealthBar;
        feedback.HealthBarWidth = HealthBarSize.X - 6f;
        feedback.HealthyColour = SceneKit.Success;
        feedback.HurtColour = SceneKit.Warning;
        feedback.CriticalColour = SceneKit.Danger;
        return shipBody;
    }

    private sealed record HudLabels(TextLabel Health, TextLabel Coins, TextLabel Kills, TextLabel Ammo, TextLabel Rockets, TextLabel Reloading,
        UiImage HealthBar);

    private static readonly Vector2 HealthBarSize = new(224, 20);

    private static HudLabels Hud(SceneKit kit)
    {
        var box = new Vector2(420, 44);
        var health = kit.Label("HealthText", "Health: ", ScreenAnchor.TopLeft, new Vector2(40, 30), SceneKit.HudSize, align: TextAlign.Left, box: box);
        // The bar beside the readout: a dark track and a fill that shrinks and reddens with the health.
        var track = kit.Image("HealthBar", SpriteNames.Bar, ScreenAnchor.TopLeft, new Vector2(215, 42), HealthBarSize);
        track.Tint = Rgba.Hex("#0B1030").WithAlpha(0.85f);
        var fill = kit.Image("HealthBarFill", SpriteNames.Bar, ScreenAnchor.TopLeft, new Vector2(218, 45), HealthBarSize - new Vector2(6, 6), track.GameObject);
        var coins = kit.Label("CoinsText", "Coins: ", ScreenAnchor.TopLeft, new Vector2(40, 80), SceneKit.HudSize, SceneKit.Coins, TextAlign.Left, box);
        kit.Label("KillsCaption", "Kills:", ScreenAnchor.TopLeft, new Vector2(40, 130), SceneKit.HudSize, SceneKit.TextSecondary, TextAlign.Left, new Vector2(90, 44));
        var kills = kit.Label("AliensEliminatedText", "0", ScreenAnchor.TopLeft, new Vector2(122, 130), SceneKit.HudSize, align: TextAlign.Left, box: box);
        // The top right keeps 320 × 50 free for a banner.
        var ammo = kit.Label("AmmoText", "Ammo:", ScreenAnchor.TopRight, new Vector2(-40, 80), SceneKit.HudSize, SceneKit.Accent, TextAlign.Right, box);
        var rockets = kit.Label("RocketsText", "Rockets:", ScreenAnchor.TopRight, new Vector2(-40, 130), SceneKit.HudSize, align: TextAlign.Right, box: box);
        var reloading = kit.Label("ReloadingText", "Reloading…", ScreenAnchor.TopRight, new Vector2(-40, 180), SceneKit.HudSize, SceneKit.Warning, TextAlign.Right, box);
        reloading.GameObject.SetActive(false);
        return new HudLabels(health, coins, kills, ammo, rockets, reloading, fill);
    }

    private sealed class ScreenControls(SceneObject panel, UiButton turnLeft, UiButton turnRight, UiButton forward, UiButton back,
        UiButton fire, UiButton rocket, UiButton reload)
    {
        public SceneObject Panel => panel;

        // Turns and thrust act while held and end with the stop; fire, rocket and reload act on a tap.
        public void Bind(ControlScript ship)
        {
            turnLeft.Pressed += ship.RotateLeft;
            turnLeft.Released += ship.StopMovement;
            turnRight.Pressed += ship.RotateRight;
            turnRight.Released += ship.StopMovement;
            forward.Pressed += ship.MoveUpwards;
            forward.Released += ship.StopMovement;
            back.Pressed += ship.MoveDown;
            back.Released += ship.StopMovement;
            fire.Clicked += ship.Shoot;
            rocket.Clicked += ship.ShootDisruptionRocket;
            reload.Clicked += ship.Reload;
        }
    }

    private static ScreenControls MobileControls(SceneKit kit)
    {
        var panel = kit.Object("MobileControls");
        UiButton Control(string name, string icon, ScreenAnchor anchor, float x, float y) =>
            kit.RoundControl(name, icon, anchor, new Vector2(x, y), panel);
        return new ScreenControls(panel,
            Control("TurnLeftControl", SpriteNames.IconTurnLeft, ScreenAnchor.BottomLeft, 40, -130),
            Control("TurnRightControl", SpriteNames.IconTurnRight, ScreenAnchor.BottomLeft, 360, -130),
            Control("ForwardControl", SpriteNames.IconForward, ScreenAnchor.BottomLeft, 200, -220),
            Control("BackControl", SpriteNames.IconBack, ScreenAnchor.BottomLeft, 200, -40),
            Control("FireControl", SpriteNames.IconFire, ScreenAnchor.BottomRight, -60, -60),
            Control("RocketControl", SpriteNames.IconRocket, ScreenAnchor.BottomRight, -240, -60),
            Control("ReloadControl", SpriteNames.IconReload, ScreenAnchor.BottomRight, -60, -240));
    }

    private static SceneObject GameOverPanel(SceneKit kit, RunTally tally)
    {
        var panel = kit.Panel("GameOver", ScreenAnchor.Center, Vector2.Zero, new Vector2(820, 520));
        panel.Modal = true; // the keyboard and the gamepad reach its buttons
        // Nearly opaque, so the wreck's explosion does not smear through the score.
        panel.Fill = Rgba.Hex("#111735").WithAlpha(0.96f);
        var root = panel.GameObject;
        kit.Label("GameOverTitle", "Ship destroyed", ScreenAnchor.Center, new Vector2(0, -185), SceneKit.HeadingSize, SceneKit.Danger,
            box: new Vector2(760, 60), parent: root);
        var score = kit.Label("ScoreText", "Your score: 0", ScreenAnchor.Center, new Vector2(0, -105), SceneKit.HeadingSize,
            box: new Vector2(760, 60), parent: root);
        var controller = root.AddComponent<GameOverUIController>();
        controller.ScoreText = score;
        controller.Tally = tally;
        controller.NewBestColour = SceneKit.Coins;
        controller.RunTallyText = kit.Label("RunTallyText", "", ScreenAnchor.Center, new Vector2(0, -30), SceneKit.BodySize,
            box: new Vector2(760, 44), parent: root);
        controller.BestScoreText = kit.Label("BestScoreText", "", ScreenAnchor.Center, new Vector2(0, 20), SceneKit.BodySize,
            SceneKit.TextSecondary, box: new Vector2(760, 44), parent: root);
        var buttonSize = new Vector2(340, 72);
        controller.PlayAgainButton = kit.Button("PlayAgainButton", "Play again", ScreenAnchor.Center, new Vector2(-185, 150),
            controller.PlayAgain, buttonSize, root);
        controller.MainMenuButton = kit.Button("MainMenuButton", "Main menu", ScreenAnchor.Center, new Vector2(185, 150),
            controller.ReturnToMainMenu, buttonSize, root);
        root.SetActive(false);
        return root;
    }

    private static ParticleEffect Effect(SceneKit kit, string name, ParticlePreset preset, SceneObject parent, float x = 0f, float y = 0f,
        bool looping = false, bool playOnStart = false, float scale = 1f)
    {
        var obj = parent.IsTemplate ? kit.Template(name, parent: parent) : kit.Object(name, x, y, parent: parent);
        if (parent.IsTemplate) obj.LocalPosition = new Vector3(x, y, 0f);
        var effect = obj.AddComponent<ParticleEffect>();
        effect.Preset = preset;
        effect.Looping = looping;
        effect.PlayOnStart = playOnStart;
        effect.Scale = scale;
        return effect;
    }

    internal static Rigidbody2D PlayerLaser(SceneKit kit)
    {
        var laser = kit.Template("Laser", tag: "Laser");
        var body = laser.AddComponent<Rigidbody2D>();
        body.Mass = LaserMass;
        OnLayer(laser.AddComponent<CircleCollider2D>(), PlayerLaserLayer, AlienLayer, MeteorLayer).Radius = 0.2f;
        kit.Sprite(laser, SpriteNames.PlayerLaser, 0.22f, 0.8f, order: 8, additive: true);
        laser.AddComponent<LaserRemoval>().Laser = laser;
        return body;
    }

    internal static Rigidbody2D Rocket(SceneKit kit)
    {
        var rocket = kit.Template("DisruptionRocket", tag: "DisruptionRocket");
        var body = rocket.AddComponent<Rigidbody2D>();
        body.Mass = RocketMass;
        body.Drag = RocketDrag;
        OnLayer(rocket.AddComponent<CircleCollider2D>(), RocketLayer, AlienLayer).Radius = 0.25f;
        // The blast field is off in the template, so until it bursts a rocket freezes only a ship it strikes.
        var field = OnLayer(rocket.AddComponent<BoxCollider2D>(), RocketLayer, AlienLayer);
        field.Size = new Vector2(BlastSize, BlastSize);
        field.Enabled = false;
        var script = rocket.AddComponent<DisruptionRocketScript>();
        script.RocketSpriteRenderer = kit.Sprite(rocket, SpriteNames.DisruptionRocket, 0.35f, 0.95f, order: 8);
        // The blast look spreads to the field's half width at scale 1.
        script.ExplosionParticles = Effect(kit, "RocketBlast", ParticlePreset.RocketBlast, rocket);
        script.radiusField = field;
        return body;
    }

    public static Rigidbody2D AlienLaser(SceneKit kit)
    {
        var laser = kit.Template("AlienLaser", tag: "EnemyLaser");
        var body = laser.AddComponent<Rigidbody2D>();
        body.Mass = AlienLaserMass;
        body.Drag = AlienLaserDrag;
        OnLayer(laser.AddComponent<CircleCollider2D>(), AlienLaserLayer, MeteorLayer).Radius = 0.2f;
        laser.AddComponent<LaserRemoval>().Laser = laser;
        // The shot is turned 80° off its aim after it is aimed; its picture is turned back onto the flight line.
        var picture = kit.Template("AlienLaserPicture", parent: laser);
        picture.LocalRotation = -10f;
        kit.Sprite(picture, SpriteNames.AlienLaser, 0.24f, 0.8f, order: 8, additive: true);
        return body;
    }

    public static Rigidbody2D AlienTemplate(SceneKit kit, Rigidbody2D player, Rigidbody2D laser)
    {
        var alien = kit.Template("AlienSpaceship");
        var body = alien.AddComponent<Rigidbody2D>();
        body.Mass = AlienMass;
        // Alien ships gather at the same chase point; they never need to test each other.
        var hull = OnLayer(alien.AddComponent<CircleCollider2D>(), AlienLayer, PlayerLaserLayer, RocketLayer, MeteorLayer);
        hull.Radius = 0.85f;
        var fire = kit.Template("FireLocation", parent: alien);
        fire.LocalPosition = new Vector3(0f, -0.7f, 0f);
        var electrocution = Effect(kit, "Electrocution", ParticlePreset.Electrocution, alien, looping: true, scale: 1.4f);
        electrocution.GameObject.SetActive(false);
        var controller = alien.AddComponent<AlienSpaceshipController>();
        controller.FireLocation = fire;
        controller.PlayerRB = player;
        controller.AlienSpaceshipRB = body;
        controller.Laser = laser;
        controller.DamageParticleSystem = Effect(kit, "DamageSparks", ParticlePreset.DamageSparks, alien);
        controller.DeathParticleSystem = Effect(kit, "DeathExplosion", ParticlePreset.DeathExplosion, alien, scale: 1.4f);
        controller.ElectrocutionParitlceSystem = electrocution;
        controller.AlienSpaceshipSpriteRenderer = kit.Sprite(alien, SpriteNames.AlienShip, 2f, 1.4f, order: 9);
        var flash = kit.Sprite(kit.Template("HitFlash", parent: alien), SpriteNames.AlienShip, 2f, 1.4f, order: 10, additive: true);
        flash.Enabled = false;
        var feedback = alien.AddComponent<AlienHitFlash>();
        feedback.Alien = controller;
        feedback.Flash = flash;
        feedback.FrozenTint = Rgba.Hex("#8FE3FF");
        return body;
    }

    /// <summary>A range zone: where the aliens open fire, tagged "InRange" and marked out for the player to see.</summary>
    public static void RangeZone(SceneKit kit, string name, float x, float y, float width, float height)
    {
        var zone = kit.Object(name, x, y, tag: "InRange");
        OnLayer(zone.AddComponent<BoxCollider2D>(), ShipOnlyLayer).Size = new Vector2(width, height);

        // A faint red haze over the area (one soft quad, so the screen is filled once, not several
        // times over), a dashed red edge and a beacon on each corner: where the aliens open fire is
        // plain to see from outside.
        var haze = kit.Object(name + "Haze", parent: zone);
        kit.Sprite(haze, SpriteNames.Haze, width * 1.12f, height * 1.12f, order: 1, additive: true).Tint = SceneKit.Danger.WithAlpha(0.2f);
        Edge(kit, zone, name, new Vector2(-width / 2f, -height / 2f), new Vector2(width / 2f, -height / 2f));
        Edge(kit, zone, name, new Vector2(-width / 2f, height / 2f), new Vector2(width / 2f, height / 2f));
        Edge(kit, zone, name, new Vector2(-width / 2f, -height / 2f), new Vector2(-width / 2f, height / 2f));
        Edge(kit, zone, name, new Vector2(width / 2f, -height / 2f), new Vector2(width / 2f, height / 2f));
        foreach (var (cx, cy) in new[] { (-1f, -1f), (1f, -1f), (-1f, 1f), (1f, 1f) })
        {
            var beacon = kit.Object(name + "Beacon", cx * width / 2f, cy * height / 2f, parent: zone);
            kit.Sprite(beacon, SpriteNames.Glow, 1.1f, 1.1f, order: 2, additive: true).Tint = SceneKit.Danger.WithAlpha(0.9f);
        }
    }

    // Dashes about 2.4 units long with gaps between them, from one corner to the next.
    private static void Edge(SceneKit kit, SceneObject zone, string name, Vector2 from, Vector2 to)
    {
        var length = Vector2.Distance(from, to);
        var dashes = Math.Max(1, (int)MathF.Round(length / 3.2f));
        var vertical = MathF.Abs(to.X - from.X) < 0.01f;
        for (var k = 0; k < dashes; k++)
        {
            var at = Vector2.Lerp(from, to, (k + 0.5f) / dashes);
            var dash = kit.Object(name + "Edge", at.X, at.Y, rotation: vertical ? 90f : 0f, parent: zone);
            kit.Sprite(dash, SpriteNames.Glow, 2.4f, 0.22f, order: 2, additive: true).Tint = SceneKit.Danger.WithAlpha(0.7f);
        }
    }

    private static readonly string[] MeteorLooks = [SpriteNames.Meteor1, SpriteNames.Meteor2, SpriteNames.Meteor3, SpriteNames.Meteor4];

    private static void Meteors(SceneKit kit)
    {
        // A loose field, slow enough to stay around the battle for minutes; a few cross the quiet pocket.
        (float X, float Y, float Size, float Vx, float Vy, float Spin)[] meteors =
        [
            (-9f, -13f, 1.4f, 0.12f, 0.05f, 20f), (11f, 6f, 2.2f, -0.1f, 0.08f, -12f), (-18f, 20f, 2.8f, 0.08f, -0.05f, 8f),
            (16f, -8f, 1.1f, -0.15f, 0.1f, 35f), (-4f, 31f, 1.8f, 0.05f, -0.12f, -18f), (34f, 12f, 2.5f, -0.12f, -0.04f, 10f),
            (-34f, -12f, 1.6f, 0.15f, 0.03f, -25f), (6f, -28f, 3f, -0.03f, 0.1f, 6f), (-30f, 26f, 1.2f, 0.12f, -0.08f, 30f),
            (30f, -26f, 2f, -0.12f, 0.1f, -15f), (-48f, 18f, 2.4f, 0.1f, -0.06f, 12f), (50f, -20f, 1.5f, -0.1f, 0.08f, -22f),
            (20f, 30f, 1.3f, -0.08f, -0.1f, 28f), (-22f, -34f, 2.1f, 0.1f, 0.06f, -9f),
        ];
        for (var i = 0; i < meteors.Length; i++)
        {
            var m = meteors[i];
            var meteor = kit.Object("Meteor", m.X, m.Y, rotation: i * 37f, tag: "Meteor");
            var body = meteor.AddComponent<Rigidbody2D>();
            body.Mass = m.Size * 3f;
            body.AngularDrag = 0f;
            body.Velocity = new Vector2(m.Vx, m.Vy);
            body.AngularVelocity = m.Spin;
            OnLayer(meteor.AddComponent<CircleCollider2D>(), MeteorLayer, AlienLayer, PlayerLaserLayer, AlienLaserLayer).Radius = m.Size * 0.42f;
            kit.Sprite(meteor, MeteorLooks[i % MeteorLooks.Length], m.Size, m.Size, order: 4);
        }
    }

    /// <summary>Puts a shape on a layer that meets the default layer and the layers given.</summary>
    private static T OnLayer<T>(T shape, int layer, params int[] meets) where T : Collider2D
    {
        shape.Layer = layer;
        var mask = 1;
        foreach (var other in meets) mask |= 1 << other;
        shape.TouchesLayers = mask;
        return shape;
    }
}
