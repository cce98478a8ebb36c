using System.Numerics;
using NovaSortie.Art;
using NovaSortie.Engine;
using NovaSortie.Engine.Physics;
using NovaSortie.Engine.Ui;
using NovaSortie.Game.Aliens;
using NovaSortie.Game.Player;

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
public sealed class PlaySceneKit(SceneKit scene)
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
    // test each other, a laser never tests a laser). The default layer 0 still meets everything, and
    // the player's ship sits on it.
    public const int AlienLayer = 1;
    public const int PlayerLaserLayer = 2;
    public const int AlienLaserLayer = 3;
    public const int MeteorLayer = 4;
    public const int RocketLayer = 5;
    public const int ShipOnlyLayer = 6; // range zones and pick-ups: only the player's ship cares

    private static readonly string[] MeteorLooks = [SpriteNames.Meteor1, SpriteNames.Meteor2, SpriteNames.Meteor3, SpriteNames.Meteor4];

    public SceneKit Scene { get; } = scene;

    /// <summary>How long the flight's controls line stays before it fades.</summary>
    public const float FlightHintSeconds = 6f;

    /// <summary>
    /// The player's ship at <paramref name="start"/> with its fire points, effects, weapons, HUD,
    /// on-screen controls, game-over panel and the camera that follows it.
    /// </summary>
    public Rigidbody2D PlayerShip(Vector2 start, float rotation = 0f)
    {
        var hud = Hud();
        // The keys are named at the start of every flight, above where the missions' health bars sit.
        Scene.ControlsHint("FlightControlsHint", ScreenAnchor.Bottom, new Vector2(0, -200), SceneKit.BodySize, new Vector2(1400, 44),
            showFor: FlightHintSeconds).Outlined = true;
        var controls = MobileControls();
        var tally = Scene.Object("RunTally").AddComponent<RunTally>();
        var gameOver = GameOverPanel(tally);

        var ship = Scene.Object("PlayerSpaceship", start.X, start.Y, rotation, tag: "Player");
        var shipBody = ship.AddComponent<Rigidbody2D>();
        shipBody.Mass = ShipMass;
        shipBody.Drag = ShipDrag;
        ship.AddComponent<CircleCollider2D>().Radius = 0.6f; // on the default layer: the ship meets everything
        var shipSprite = Scene.Sprite(ship, SpriteNames.PlayerShip, 1.2f, 1.6f, order: 10);
        var left = Scene.Object("ShootLeftLocation", -0.38f, 0.75f, parent: ship);
        var right = Scene.Object("ShootRightLocation", 0.38f, 0.75f, parent: ship);
        var fuel = Effect("FuelParticle", ParticlePreset.EngineExhaust, ship, 0f, -0.85f, looping: true, playOnStart: true);
        var damage = Effect("DamageParticle", ParticlePreset.DamageSparks, ship);
        var death = Effect("DeathParticle", ParticlePreset.DeathExplosion, ship, scale: 1.5f);

        var laser = PlayerLaser();
        var rocket = Rocket();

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

        var flash = HitFlash();
        PausePanel.AddTo(Scene);

        // The camera keeps the ship a little below the centre of the view.
        var camera = Scene.Camera(Backdrop.Starfield, start.X, start.Y + 2f);
        camera.LocalPosition = camera.LocalPosition with { Z = -10f };
        camera.AddComponent<CameraFollow>();
        HitFeedback(camera, flash, hud.HealthBar, ShipHealth.Fighter);
        return shipBody;
    }

    /// <summary>
    /// The red edge flash of a hit: authored after the HUD and before the pause panel, so it lies over
    /// the one and under the other.
    /// </summary>
    public UiImage HitFlash()
    {
        var flash = Scene.Image("HitFlash", SpriteNames.Vignette, ScreenAnchor.Center, Vector2.Zero,
            new Vector2(UiElement.ReferenceWidth, UiElement.ReferenceHeight));
        flash.Tint = SceneKit.Danger;
        return flash;
    }

    /// <summary>The health bar beside a health readout at the HUD's top left: a dark track and the fill it returns.</summary>
    public UiImage HealthBar()
    {
        var track = Scene.Image("HealthBar", SpriteNames.Bar, ScreenAnchor.TopLeft, new Vector2(215, 42), HealthBarSize);
        track.Tint = Rgba.Hex("#0B1030").WithAlpha(0.85f);
        return Scene.Image("HealthBarFill", SpriteNames.Bar, ScreenAnchor.TopLeft, new Vector2(218, 45), HealthBarSize - new Vector2(6, 6), track.GameObject);
    }

    /// <summary>Flash, shake and health bar for a ship's hits; added to the camera after its follow, so the shake rides on it.</summary>
    public HitFeedback HitFeedback(SceneObject camera, UiImage flash, UiImage healthBar, ShipHealth ship)
    {
        var feedback = camera.AddComponent<HitFeedback>();
        feedback.Ship = ship;
        feedback.Flash = flash;
        feedback.HealthBarFill = healthBar;
        feedback.HealthBarWidth = HealthBarSize.X - 6f;
        feedback.HealthyColour = SceneKit.Success;
        feedback.HurtColour = SceneKit.Warning;
        feedback.CriticalColour = SceneKit.Danger;
        return feedback;
    }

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
        return alien;
    }

    /// <summary>The alien laser template: hurts the player's ship and breaks on meteors.</summary>
    public Rigidbody2D AlienLaser()
    {
        var laser = Scene.Template("AlienLaser", tag: "EnemyLaser");
        var body = laser.AddComponent<Rigidbody2D>();
        body.Mass = AlienLaserMass;
        body.Drag = AlienLaserDrag;
        OnLayer(laser.AddComponent<CircleCollider2D>(), AlienLaserLayer, MeteorLayer).Radius = 0.2f;
        laser.AddComponent<LaserRemoval>().Laser = laser;
        // The shot is turned 80° off its aim after it is aimed; its picture is turned back onto the flight line.
        var picture = Scene.Template("AlienLaserPicture", parent: laser);
        picture.LocalRotation = -10f;
        Scene.Sprite(picture, SpriteNames.AlienLaser, 0.24f, 0.8f, order: 8, additive: true);
        return body;
    }

    /// <summary>A live copy of a template at a point of the scene.</summary>
    public SceneObject Place(SceneObject template, Vector2 at, float rotation = 0f) =>
        Scene.Runtime.Instantiate(template, new Vector3(at, 0f), rotation);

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
        // over), a dashed red edge and a beacon on each corner.
        var haze = Scene.Object(name + "Haze", parent: zone);
        Scene.Sprite(haze, SpriteNames.Haze, width * 1.12f, height * 1.12f, order: 1, additive: true).Tint = SceneKit.Danger.WithAlpha(0.2f);
        var (w, h) = (width / 2f, height / 2f);
        Edge(zone, name, new Vector2(-w, -h), new Vector2(w, -h));
        Edge(zone, name, new Vector2(-w, h), new Vector2(w, h));
        Edge(zone, name, new Vector2(-w, -h), new Vector2(-w, h));
        Edge(zone, name, new Vector2(w, -h), new Vector2(w, h));
        foreach (var (cx, cy) in new[] { (-1f, -1f), (1f, -1f), (-1f, 1f), (1f, 1f) })
        {
            var beacon = Scene.Object(name + "Beacon", cx * w, cy * h, parent: zone);
            Scene.Sprite(beacon, SpriteNames.Glow, 1.1f, 1.1f, order: 2, additive: true).Tint = SceneKit.Danger.WithAlpha(0.9f);
        }
        return zone;
    }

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
            Scene.Sprite(dash, SpriteNames.Glow, 2.4f, 0.22f, order: 2, additive: true).Tint = SceneKit.Danger.WithAlpha(0.7f);
        }
    }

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

    private Rigidbody2D PlayerLaser()
    {
        var laser = Scene.Template("Laser", tag: "Laser");
        var body = laser.AddComponent<Rigidbody2D>();
        body.Mass = LaserMass;
        OnLayer(laser.AddComponent<CircleCollider2D>(), PlayerLaserLayer, AlienLayer, MeteorLayer).Radius = 0.2f;
        Scene.Sprite(laser, SpriteNames.PlayerLaser, 0.22f, 0.8f, order: 8, additive: true);
        laser.AddComponent<LaserRemoval>().Laser = laser;
        return body;
    }

    private Rigidbody2D Rocket()
    {
        var rocket = Scene.Template("DisruptionRocket", tag: "DisruptionRocket");
        var body = rocket.AddComponent<Rigidbody2D>();
        body.Mass = RocketMass;
        body.Drag = RocketDrag;
        OnLayer(rocket.AddComponent<CircleCollider2D>(), RocketLayer, AlienLayer).Radius = 0.25f;
        // The blast field is off in the template, so until it bursts a rocket freezes only a ship it strikes.
        var field = OnLayer(rocket.AddComponent<BoxCollider2D>(), RocketLayer, AlienLayer);
        field.Size = new Vector2(BlastSize, BlastSize);
        field.Enabled = false;
        var script = rocket.AddComponent<DisruptionRocketScript>();
        script.RocketSpriteRenderer = Scene.Sprite(rocket, SpriteNames.DisruptionRocket, 0.35f, 0.95f, order: 8);
        // The blast look spreads to the field's half width at scale 1.
        script.ExplosionParticles = Effect("RocketBlast", ParticlePreset.RocketBlast, rocket);
        script.radiusField = field;
        return body;
    }

    private sealed record HudLabels(TextLabel Health, TextLabel Coins, TextLabel Kills, TextLabel Ammo, TextLabel Rockets, TextLabel Reloading,
        UiImage HealthBar);

    private static readonly Vector2 HealthBarSize = new(224, 20);

    /// <summary>
    /// A soft dark backing under a corner of the HUD, authored before its labels so it lies beneath them:
    /// the readouts stay legible over meteors, hulls and range-zone edges.
    /// </summary>
    public UiPanel HudBacking(string name, ScreenAnchor anchor, Vector2 offset, Vector2 size)
    {
        var backing = Scene.Panel(name, anchor, offset, size);
        backing.Fill = Rgba.Hex("#070A1C").WithAlpha(0.62f);
        backing.Border = Rgba.Hex("#2A3470").WithAlpha(0.35f);
        backing.CornerRadius = 14f;
        return backing;
    }

    private HudLabels Hud()
    {
        var box = new Vector2(420, 44);
        HudBacking("HudBackingLeft", ScreenAnchor.TopLeft, new Vector2(22, 22), new Vector2(436, 160));
        HudBacking("HudBackingRight", ScreenAnchor.TopRight, new Vector2(-22, 72), new Vector2(250, 110));
        var health = Scene.Label("HealthText", "Health: ", ScreenAnchor.TopLeft, new Vector2(40, 30), SceneKit.HudSize, align: TextAlign.Left, box: box, outlined: true);
        var fill = HealthBar();
        var coins = Scene.Label("CoinsText", "Coins: ", ScreenAnchor.TopLeft, new Vector2(40, 80), SceneKit.HudSize, SceneKit.Coins, TextAlign.Left, box, outlined: true);
        Scene.Label("KillsCaption", "Kills:", ScreenAnchor.TopLeft, new Vector2(40, 130), SceneKit.HudSize, SceneKit.TextSecondary, TextAlign.Left, new Vector2(90, 44), outlined: true);
        // The count starts one space after the caption, as the other rows' numbers follow theirs.
        var kills = Scene.Label("AliensEliminatedText", "0", ScreenAnchor.TopLeft, new Vector2(104, 130), SceneKit.HudSize, align: TextAlign.Left, box: box, outlined: true);
        // The top right keeps 320 × 50 free for a banner.
        var ammo = Scene.Label("AmmoText", "Ammo:", ScreenAnchor.TopRight, new Vector2(-40, 80), SceneKit.HudSize, SceneKit.Accent, TextAlign.Right, box, outlined: true);
        var rockets = Scene.Label("RocketsText", "Rockets:", ScreenAnchor.TopRight, new Vector2(-40, 130), SceneKit.HudSize, align: TextAlign.Right, box: box, outlined: true);
        var reloading = Scene.Label("ReloadingText", "Reloading…", ScreenAnchor.TopRight, new Vector2(-40, 180), SceneKit.HudSize, SceneKit.Warning, TextAlign.Right, box, outlined: true);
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

    private ScreenControls MobileControls()
    {
        var panel = Scene.Object("MobileControls");
        UiButton Control(string name, string icon, ScreenAnchor anchor, float x, float y) =>
            Scene.RoundControl(name, icon, anchor, new Vector2(x, y), panel);
        return new ScreenControls(panel,
            Control("TurnLeftControl", SpriteNames.IconTurnLeft, ScreenAnchor.BottomLeft, 40, -130),
            Control("TurnRightControl", SpriteNames.IconTurnRight, ScreenAnchor.BottomLeft, 360, -130),
            Control("ForwardControl", SpriteNames.IconForward, ScreenAnchor.BottomLeft, 200, -220),
            Control("BackControl", SpriteNames.IconBack, ScreenAnchor.BottomLeft, 200, -40),
            Control("FireControl", SpriteNames.IconFire, ScreenAnchor.BottomRight, -60, -60),
            Control("RocketControl", SpriteNames.IconRocket, ScreenAnchor.BottomRight, -240, -60),
            Control("ReloadControl", SpriteNames.IconReload, ScreenAnchor.BottomRight, -60, -240));
    }

    private SceneObject GameOverPanel(RunTally tally)
    {
        var panel = Scene.Panel("GameOver", ScreenAnchor.Center, Vector2.Zero, new Vector2(820, 520));
        panel.Modal = true; // the keyboard and the gamepad reach its buttons
        // Nearly opaque, so the wreck's explosion does not smear through the score.
        panel.Fill = Rgba.Hex("#111735").WithAlpha(0.96f);
        var root = panel.GameObject;
        Scene.Label("GameOverTitle", "Ship destroyed", ScreenAnchor.Center, new Vector2(0, -185), SceneKit.HeadingSize, SceneKit.Danger,
            box: new Vector2(760, 60), parent: root);
        var score = Scene.Label("ScoreText", "Your score: 0", ScreenAnchor.Center, new Vector2(0, -105), SceneKit.HeadingSize,
            box: new Vector2(760, 60), parent: root);
        var controller = root.AddComponent<GameOverUIController>();
        controller.ScoreText = score;
        controller.Tally = tally;
        controller.NewBestColour = SceneKit.Coins;
        controller.RunTallyText = Scene.Label("RunTallyText", "", ScreenAnchor.Center, new Vector2(0, -30), SceneKit.BodySize,
            box: new Vector2(760, 44), parent: root);
        controller.BestScoreText = Scene.Label("BestScoreText", "", ScreenAnchor.Center, new Vector2(0, 20), SceneKit.BodySize,
            SceneKit.TextSecondary, box: new Vector2(760, 44), parent: root);
        var buttonSize = new Vector2(340, 72);
        controller.PlayAgainButton = Scene.Button("PlayAgainButton", "Play again", ScreenAnchor.Center, new Vector2(-185, 150),
            controller.PlayAgain, buttonSize, root);
        controller.MainMenuButton = Scene.Button("MainMenuButton", "Main menu", ScreenAnchor.Center, new Vector2(185, 150),
            controller.ReturnToMainMenu, buttonSize, root);
        root.SetActive(false);
        return root;
    }
}

/// <summary>An enemy template and its parts, for the scene that fills the controller's references.</summary>
public sealed record Enemy<T>(SceneObject Template, Rigidbody2D Body, SpriteRenderer Sprite, T Controller) where T : Behaviour;

/// <summary>An axis-aligned area of a play scene, given by its centre and size.</summary>
public readonly record struct PlayArea(float X, float Y, float Width, float Height)
{
    public float Left => X - Width / 2f;
    public float Right => X + Width / 2f;
    public float Bottom => Y - Height / 2f;
    public float Top => Y + Height / 2f;
}

/// <summary>Where a meteor starts, how big it is and how it drifts and spins (degrees a second).</summary>
public readonly record struct MeteorDrift(Vector2 At, float Size, Vector2 Velocity, float Spin);
