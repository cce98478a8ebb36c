using System.Numerics;
using NovaSortie.Art;
using NovaSortie.Engine;
using NovaSortie.Engine.Physics;
using NovaSortie.Engine.Ui;
using NovaSortie.Replays;
using NovaSortie.Game;
using NovaSortie.Game.Player;
using NovaSortie.Menus;

namespace NovaSortie.Scenes;

// The player's ship, its weapons, HUD, on-screen controls and game-over panel.
public sealed partial class PlaySceneKit
{
    // Masses and drag give a keyboard push of about 9 units a second, player lasers of about 28 and
    // rockets of about 14.
    internal const float ShipMass = 1.7f;
    internal const float ShipDrag = 0.3f;
    internal const float LaserMass = 1f;
    internal const float RocketMass = 1.2f;
    internal const float RocketDrag = 0.6f;
    internal const float BlastSize = 7f;

    /// <summary>The pictures of every skin, which both kinds of player ship wear as the player chose.</summary>
    public static void Skins(PlayerShipState state)
    {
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
    }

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
        // The line about the control style sits above the keys, clear of the missions' health bars.
        var style = Scene.Label("FlightStyleHint", "", ScreenAnchor.Bottom, new Vector2(0, -250), SceneKit.SmallSize, Palette.TextSecondary,
            box: new Vector2(1400, 36), outlined: true);
        Scene.ControlsHint("FlightControlsHint", ScreenAnchor.Bottom, new Vector2(0, -200), SceneKit.BodySize, new Vector2(1400, 44),
            showFor: FlightHintSeconds, styleText: style).Outlined = true;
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
        Skins(state);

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
        flash.Tint = Palette.Danger;
        return flash;
    }

    /// <summary>The health bar beside a health readout at the HUD's top left: a dark track and the fill it returns.</summary>
    public UiImage HealthBar()
    {
        var track = Scene.Image("HealthBar", SpriteNames.Bar, ScreenAnchor.TopLeft, new Vector2(215, 42), HealthBarSize);
        track.Tint = Rgba.Hex("#0B1030").WithAlpha(0.85f);
        var fill = Scene.Image("HealthBarFill", SpriteNames.Bar, ScreenAnchor.TopLeft, new Vector2(218, 45), HealthBarSize - new Vector2(6, 6), track.GameObject);
        // At the largest text the readout is wider and its row lower: the bar moves along with it.
        var moved = new Vector2(115, 11);
        TextLayout.Add(track, track.Offset + moved);
        TextLayout.Add(fill, fill.Offset + moved);
        return fill;
    }

    /// <summary>The scene's places of its HUD at the largest text size.</summary>
    public TextSizeLayout TextLayout => textLayout ??= Scene.Object("TextSizeLayout").AddComponent<TextSizeLayout>();

    private TextSizeLayout? textLayout;

    /// <summary>The HUD rows' places at the largest text size: a taller line, so rows this far apart.</summary>
    public const float LargestRowStep = 72f;

    /// <summary>A HUD readout's box at the largest text size.</summary>
    public static readonly Vector2 LargestReadoutBox = new(480, 66);

    /// <summary>Flash, shake and health bar for a ship's hits; added to the camera after its follow, so the shake rides on it.</summary>
    public HitFeedback HitFeedback(SceneObject camera, UiImage flash, UiImage healthBar, ShipHealth ship)
    {
        var feedback = camera.AddComponent<HitFeedback>();
        feedback.Ship = ship;
        feedback.Flash = flash;
        feedback.HealthBarFill = healthBar;
        feedback.HealthBarFrame = healthBar.GameObject.Parent?.GetComponent<UiImage>();
        feedback.HealthBarWidth = HealthBarSize.X - 6f;
        feedback.HealthyColour = Palette.Success;
        feedback.HurtColour = Palette.Warning;
        feedback.CriticalColour = Palette.Danger;
        return feedback;
    }

    private Rigidbody2D PlayerLaser()
    {
        var laser = Scene.Template("Laser", tag: "Laser");
        // Nothing keeps a shot once it ends: its copies are reused.
        laser.ReusesCopies = true;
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
        // Opaque, so nothing of the world (a pick-up, a meteor, a hull) shows through the readouts.
        backing.Fill = Rgba.Hex("#070A1C");
        backing.Border = Rgba.Hex("#2A3470").WithAlpha(0.35f);
        backing.CornerRadius = 14f;
        return backing;
    }

    private HudLabels Hud()
    {
        var box = new Vector2(420, 44);
        var layout = TextLayout;
        layout.Add(HudBacking("HudBackingLeft", ScreenAnchor.TopLeft, new Vector2(22, 22), new Vector2(436, 160)), new Vector2(22, 22), new Vector2(560, 232));
        layout.Add(HudBacking("HudBackingRight", ScreenAnchor.TopRight, new Vector2(-22, 72), new Vector2(250, 110)), new Vector2(-22, 72), new Vector2(340, 178));
        var health = Readout("HealthText", "Health: ", ScreenAnchor.TopLeft, 40, 0, Palette.TextPrimary, TextAlign.Left);
        var fill = HealthBar();
        var coins = Readout("CoinsText", "Coins: ", ScreenAnchor.TopLeft, 40, 1, Palette.Coins, TextAlign.Left);
        var caption = Scene.Label("KillsCaption", "Kills:", ScreenAnchor.TopLeft, new Vector2(40, 130), SceneKit.HudSize, Palette.TextSecondary, TextAlign.Left, new Vector2(90, 44), outlined: true);
        layout.Add(caption, new Vector2(40, 30 + 2 * LargestRowStep), new Vector2(135, 66));
        // The count starts one space after the caption, as the other rows' numbers follow theirs.
        var kills = Scene.Label("AliensEliminatedText", "0", ScreenAnchor.TopLeft, new Vector2(104, 130), SceneKit.HudSize, align: TextAlign.Left, box: box, outlined: true);
        layout.Add(kills, new Vector2(136, 30 + 2 * LargestRowStep), LargestReadoutBox);
        // The top right keeps 320 × 50 free for a banner.
        var ammo = Readout("AmmoText", "Ammo:", ScreenAnchor.TopRight, -40, 1, Palette.Accent, TextAlign.Right);
        var rockets = Readout("RocketsText", "Rockets:", ScreenAnchor.TopRight, -40, 2, Palette.TextPrimary, TextAlign.Right);
        var reloading = Readout("ReloadingText", "Reloading…", ScreenAnchor.TopRight, -40, 3, Palette.Warning, TextAlign.Right);
        reloading.GameObject.SetActive(false);
        return new HudLabels(health, coins, kills, ammo, rockets, reloading, fill);
    }

    /// <summary>A HUD readout on row <paramref name="row"/> (the first at the top), 50 apart, that makes room for the largest text.</summary>
    public TextLabel Readout(string name, string text, ScreenAnchor anchor, float x, int row, Rgba colour, TextAlign align)
    {
        var label = Scene.Label(name, text, anchor, new Vector2(x, 30 + 50 * row), SceneKit.HudSize, colour, align, new Vector2(420, 44), outlined: true);
        TextLayout.Add(label, new Vector2(x, 30 + LargestRowStep * row), LargestReadoutBox);
        return label;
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
        Scene.Label("GameOverTitle", "Ship destroyed", ScreenAnchor.Center, new Vector2(0, -185), SceneKit.HeadingSize, Palette.Danger,
            box: new Vector2(760, 60), parent: root);
        var score = Scene.Label("ScoreText", "Your score: 0", ScreenAnchor.Center, new Vector2(0, -105), SceneKit.HeadingSize,
            box: new Vector2(760, 60), parent: root);
        var controller = root.AddComponent<GameOverUIController>();
        controller.ScoreText = score;
        controller.Tally = tally;
        controller.NewBestColour = Palette.Coins;
        controller.RunTallyText = Scene.Label("RunTallyText", "", ScreenAnchor.Center, new Vector2(0, -30), SceneKit.BodySize,
            box: new Vector2(760, 44), parent: root);
        controller.BestScoreText = Scene.Label("BestScoreText", "", ScreenAnchor.Center, new Vector2(0, 20), SceneKit.BodySize,
            Palette.TextSecondary, box: new Vector2(760, 44), parent: root);
        controller.DifficultyText = Scene.Label("RunDifficultyText", "", ScreenAnchor.Center, new Vector2(0, 68), SceneKit.SmallSize,
            Palette.TextSecondary, box: new Vector2(760, 40), parent: root);
        var buttonSize = new Vector2(250, 72);
        controller.PlayAgainButton = Scene.Button("PlayAgainButton", "Play again", ScreenAnchor.Center, new Vector2(-265, 165),
            controller.PlayAgain, buttonSize, root);
        controller.WatchReplayButton = ReplayButtons.WatchLastRun(Scene, SceneCatalogue.MainMenu, ScreenAnchor.Center, new Vector2(0, 165),
            buttonSize, root);
        controller.MainMenuButton = Scene.Button("MainMenuButton", "Main menu", ScreenAnchor.Center, new Vector2(265, 165),
            controller.ReturnToMainMenu, buttonSize, root);
        root.SetActive(false);
        return root;
    }
}
