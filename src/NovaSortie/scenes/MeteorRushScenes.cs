using System.Numerics;
using NovaSortie.Art;
using NovaSortie.Engine;
using NovaSortie.Engine.Physics;
using NovaSortie.Engine.Ui;
using NovaSortie.Game.MeteorRush;
using NovaSortie.Game.Player;
using NovaSortie.Menus;

namespace NovaSortie.Scenes;

/// <summary>
/// Meteor rush: a corridor between two belts of rock that the ship cruises along to the right, with
/// loose meteors in its way that crowd closer towards the end line, the end line itself, the HUD with
/// the distance still to fly, and the on-screen up and down controls.
/// </summary>
public static class MeteorRushScenes
{
    internal static readonly Vector2 ShipStart = new(0f, 0f);

    // The ship cruises at about 8.3 units a second, so the line is about a minute away.
    internal const float EndLineX = 480f;

    // Half the height of the open corridor between the belts.
    internal const float CorridorHalfHeight = 7f;

    // The ship's mass sets the cruise (one push of 1000) at about 8.3 units a second and a keyboard
    // push at about 7.6; without drag it keeps its cruise and drifts on a push until the key is let go.
    internal const float ShipMass = 2f;

    private const float FieldStart = 30f;
    private const float SegmentLength = 30f;
    private const float CruiseSpeed = MeteorRushControlsScript.CruisePush / ShipMass * Runtime.FixedStep;

    public static void AuthorInto(GameScenes scenes) => scenes.Author(SceneCatalogue.MeteorRush, MeteorRush);

    private static void MeteorRush(SceneKit kit)
    {
        var play = new PlaySceneKit(kit);
        var hud = Hud(play);
        var healthBar = play.HealthBar();
        var controls = ScreenControls(kit);
        var ship = Ship(play, hud, controls);
        var endLine = EndLine(play);
        Belts(play);
        foreach (var (drift, look) in LooseMeteors()) play.Meteor(drift, look, rotation: look * 41f);

        var progress = kit.Object("EndLineProgress").AddComponent<EndLineProgress>();
        progress.PlayerSpaceship = ship;
        progress.EndLine = endLine;
        progress.DistanceText = hud.Distance;
        progress.ProgressFill = hud.ProgressFill;
        progress.FullWidth = ProgressBarWidth;
        var flash = play.HitFlash();
        PausePanel.AddTo(kit, flightKeys: false);

        // The camera runs ahead of the ship, so that most of the view shows what is coming.
        var camera = kit.Camera(Backdrop.Starfield, ShipStart.X + 8f, ShipStart.Y);
        camera.LocalPosition = camera.LocalPosition with { Z = -10f };
        camera.AddComponent<CameraFollow>();
        play.HitFeedback(camera, flash, healthBar, ShipHealth.MeteorRushShip);
    }

    private static SceneObject Ship(PlaySceneKit play, HudLabels hud, Controls controls)
    {
        var kit = play.Scene;
        // The hull's nose points up in its picture; this ship flies nose to the right.
        var ship = kit.Object("PlayerSpaceship", ShipStart.X, ShipStart.Y, rotation: -90f, tag: "Player");
        var body = ship.AddComponent<Rigidbody2D>();
        body.Mass = ShipMass;
        ship.AddComponent<CircleCollider2D>().Radius = 0.6f;
        var sprite = kit.Sprite(ship, SpriteNames.PlayerShip, 1.2f, 1.6f, order: 10);

        var steering = ship.AddComponent<MeteorRushControlsScript>();
        steering.PlayerSpaceshipRB = body;
        controls.Up.Pressed += steering.MoveUpwards;
        controls.Up.Released += steering.StopMovement;
        controls.Down.Pressed += steering.MoveDown;
        controls.Down.Released += steering.StopMovement;

        var state = ship.AddComponent<PlayerSpaceshipMeteorRushController>();
        state.ControlsUI = controls.Panel;
        state.ControlMobileUp = controls.Up.GameObject;
        state.ControlMobileDown = controls.Down.GameObject;
        state.PlayerSpaceshipRB = body;
        state.HealthText = hud.Health;
        state.CoinsText = hud.Coins;
        state.PlayerSpriteRenderer = sprite;
        PlaySceneKit.Skins(state);
        state.FuelParticle = play.Effect("FuelParticle", ParticlePreset.EngineExhaust, ship, 0f, -0.85f, looping: true, playOnStart: true);
        state.CollisionParticle = play.Effect("CollisionParticle", ParticlePreset.DamageSparks, ship);
        state.DeathParticle = play.Effect("DeathParticle", ParticlePreset.DeathExplosion, ship, scale: 1.5f);
        return ship;
    }

    // A tall line the ship cannot slip past, a bright beam across the corridor with a wide glow that
    // shows at the edge of the view before the line itself, and a beacon where it meets each belt.
    private static SceneObject EndLine(PlaySceneKit play)
    {
        var kit = play.Scene;
        var line = kit.Object("MeteorRushEnd", EndLineX, 0f, tag: "MeteorRushEnd");
        PlaySceneKit.OnLayer(line.AddComponent<BoxCollider2D>(), PlaySceneKit.ShipOnlyLayer).Size = new Vector2(1f, 400f);

        var halo = kit.Object("EndLineHalo", 0f, 0f, parent: line);
        kit.Sprite(halo, SpriteNames.Glow, 44f, 60f, order: 1, additive: true).Tint = Palette.Success.WithAlpha(0.2f);
        for (var y = -30f; y <= 30f; y += 2f)
        {
            var glow = kit.Object("EndLineGlow", 0f, y, parent: line);
            kit.Sprite(glow, SpriteNames.Glow, 2.6f, 3.2f, order: 2, additive: true).Tint = Palette.Success.WithAlpha(0.45f);
            var core = kit.Object("EndLineBeam", 0f, y, parent: line);
            kit.Sprite(core, SpriteNames.Glow, 0.45f, 2.4f, order: 3, additive: true).Tint = Palette.TextPrimary.WithAlpha(0.9f);
        }
        foreach (var side in new[] { -1f, 1f })
        {
            var beacon = kit.Object("EndLineBeacon", 0f, side * CorridorHalfHeight, parent: line);
            kit.Sprite(beacon, SpriteNames.Glow, 3f, 3f, order: 3, additive: true).Tint = Palette.Success;
            play.Effect("EndLineBeaconGlow", ParticlePreset.EngineExhaust, beacon, looping: true, playOnStart: true, scale: 1.6f);
        }
        return line;
    }

    // Two rows of big rocks on each side. Breaking out through a belt costs two hits, and the end line
    // reaches far past the belts, so the open space beyond them is no short cut.
    private static void Belts(PlaySceneKit play)
    {
        var random = new Random(36);
        float Between(float low, float high) => low + (high - low) * random.NextSingle();
        var look = 0;
        foreach (var side in new[] { -1f, 1f })
        {
            for (var x = -30f; x < EndLineX + 40f; x += 2.3f)
            {
                var size = Between(2.2f, 3f);
                var at = new Vector2(x + Between(-0.3f, 0.3f), side * (CorridorHalfHeight + size * 0.42f + Between(0f, 0.25f)));
                play.Meteor(new MeteorDrift(at, size, Vector2.Zero, Between(-12f, 12f)), look++, Between(0f, 360f));
            }
            for (var x = -29f; x < EndLineX + 40f; x += 2.9f)
            {
                var size = Between(1.8f, 2.8f);
                var at = new Vector2(x + Between(-0.4f, 0.4f), side * (CorridorHalfHeight + 2.6f + size * 0.42f + Between(0f, 0.6f)));
                play.Meteor(new MeteorDrift(at, size, Vector2.Zero, Between(-10f, 10f)), look++, Between(0f, 360f));
            }
        }
    }

    /// <summary>
    /// The loose meteors of the corridor, thicker with every stretch. Any two of them leave a gap wider
    /// than the ship, so there is always a way through; each drifts slowly and comes to its place in
    /// the field about when the ship reaches it.
    /// </summary>
    internal static IEnumerable<(MeteorDrift Drift, int Look)> LooseMeteors()
    {
        var random = new Random(3601);
        float Between(float low, float high) => low + (high - low) * random.NextSingle();
        var placed = new List<(Vector2 At, float Radius)>();
        var segments = (int)((EndLineX - 12f - FieldStart) / SegmentLength);
        for (var segment = 0; segment < segments; segment++)
        {
            var crowding = segment / (float)(segments - 1);
            var count = (int)MathF.Round(3f + 11f * crowding);
            var gap = 4f - 1.8f * crowding; // edge to edge; the ship is 1.2 across
            var left = FieldStart + segment * SegmentLength;
            for (int made = 0, tries = 0; made < count && tries < 400; tries++)
            {
                var size = Between(1.1f, 2.6f);
                var radius = size * 0.42f;
                var at = new Vector2(Between(left, left + SegmentLength), Between(-CorridorHalfHeight, CorridorHalfHeight));
                if (placed.Exists(p => Vector2.Distance(p.At, at) < p.Radius + radius + gap)) continue;
                placed.Add((at, radius));
                made++;
                var velocity = new Vector2(Between(-0.08f, 0.08f), Between(-0.25f, 0.25f));
                var arrival = (at.X - ShipStart.X) / CruiseSpeed;
                yield return (new MeteorDrift(at - velocity * arrival, size, velocity, Between(-30f, 30f)), placed.Count);
            }
        }
    }

    private const float ProgressBarWidth = 600f;

    private sealed record HudLabels(TextLabel Health, TextLabel Coins, TextLabel Distance, UiPanel ProgressFill);

    private static HudLabels Hud(PlaySceneKit play)
    {
        var kit = play.Scene;
        play.TextLayout.Add(play.HudBacking("HudBacking", ScreenAnchor.TopLeft, new Vector2(22, 22), new Vector2(436, 110)), new Vector2(22, 22), new Vector2(560, 160));
        var health = play.Readout("HealthText", "Health:", ScreenAnchor.TopLeft, 40, 0, Palette.TextPrimary, TextAlign.Left);
        var coins = play.Readout("CoinsText", "Coins:", ScreenAnchor.TopLeft, 40, 1, Palette.Coins, TextAlign.Left);

        // The bar runs from the start on the left to the end line on the right; it and the distance
        // under it sit on a backing of their own, clear of the rock wall above.
        play.HudBacking("ProgressBacking", ScreenAnchor.Top, new Vector2(0, 26), new Vector2(ProgressBarWidth + 90, 96));
        var track = kit.Panel("ProgressTrack", ScreenAnchor.Top, new Vector2(0, 40), new Vector2(ProgressBarWidth + 12, 30));
        track.CornerRadius = 15f;
        var fill = kit.Panel("ProgressFill", ScreenAnchor.TopLeft, new Vector2((UiElement.ReferenceWidth - ProgressBarWidth) / 2f, 46),
            new Vector2(0, 18));
        fill.Fill = Palette.Success;
        fill.Border = Palette.Success;
        fill.CornerRadius = 9f;
        kit.Image("ProgressEndLine", SpriteNames.Glow, ScreenAnchor.Top, new Vector2(ProgressBarWidth / 2f + 34, 30), new Vector2(44, 50)).Tint = Palette.Success;
        var distance = kit.Label("DistanceText", "Distance to the end line:", ScreenAnchor.Top, new Vector2(0, 80), SceneKit.SmallSize,
            Palette.TextSecondary, box: new Vector2(700, 34), outlined: true);
        play.TextLayout.Add(distance, new Vector2(0, 80), new Vector2(900, 50));
        return new HudLabels(health, coins, distance, fill);
    }

    private sealed record Controls(SceneObject Panel, UiButton Up, UiButton Down);

    private static Controls ScreenControls(SceneKit kit)
    {
        var panel = kit.Object("MobileControls");
        var up = kit.RoundControl("ControlMobileUp", SpriteNames.IconForward, ScreenAnchor.BottomLeft, new Vector2(60, -230), panel);
        var down = kit.RoundControl("ControlMobileDown", SpriteNames.IconBack, ScreenAnchor.BottomLeft, new Vector2(60, -60), panel);
        return new Controls(panel, up, down);
    }
}
