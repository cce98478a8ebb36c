using NovaSortie.Art;
using System.Numerics;
using NovaSortie.Menus;
using NovaSortie.Engine.Ui;
using NovaSortie.Progress;

namespace NovaSortie.Scenes;

/// <summary>
/// The arcade: the player's ship with its weapons, HUD and on-screen controls, a starfield arena with
/// drifting meteors, health bonuses, alien ships waiting at the start and spawners that keep bringing
/// more, from ever farther off, and the ad manager; and the short loading stop in front of it.
/// </summary>
public static class ArcadeScenes
{
    internal static readonly Vector2 ShipStart = new(0f, -4f);

    // Every alien carries its range zone, so there is no quiet spot to fight from. One alien waits just
    // out of reach of the start and a second comes in from afar some twenty seconds later. The spawners lie ever
    // farther out, so that each begins to reach the fight about a minute after the one before: the
    // aliens arriving every minute grow from a few to a crowd over the first five.
    internal static readonly Vector2[] PlacedAliens = [new(-12f, 8f), new(-95f, 75f)];
    internal static readonly Vector2[] SpawnerCorners = [new(-45f, 10f), new(170f, -120f), new(-400f, 180f), new(560f, 380f), new(-760f, -520f)];

    // Repairs round the start, worth a detour in a lull.
    internal static readonly Vector2[] HealthBonuses = [new(-12f, 20f), new(14f, -36f), new(-44f, 8f), new(44f, -16f)];

    // A loose field, slow enough to stay around the battle for minutes; a few cross the quiet pocket.
    internal static readonly MeteorDrift[] Meteors =
    [
        new(new(-9f, -13f), 1.4f, new(0.12f, 0.05f), 20f), new(new(11f, 6f), 2.2f, new(-0.1f, 0.08f), -12f),
        new(new(-18f, 20f), 2.8f, new(0.08f, -0.05f), 8f), new(new(16f, -8f), 1.1f, new(-0.15f, 0.1f), 35f),
        new(new(-4f, 31f), 1.8f, new(0.05f, -0.12f), -18f), new(new(34f, 12f), 2.5f, new(-0.12f, -0.04f), 10f),
        new(new(-34f, -12f), 1.6f, new(0.15f, 0.03f), -25f), new(new(6f, -28f), 3f, new(-0.03f, 0.1f), 6f),
        new(new(-30f, 26f), 1.2f, new(0.12f, -0.08f), 30f), new(new(30f, -26f), 2f, new(-0.12f, 0.1f), -15f),
        new(new(-48f, 18f), 2.4f, new(0.1f, -0.06f), 12f), new(new(50f, -20f), 1.5f, new(-0.1f, 0.08f), -22f),
        new(new(20f, 30f), 1.3f, new(-0.08f, -0.1f), 28f), new(new(-22f, -34f), 2.1f, new(0.1f, 0.06f), -9f),
    ];

    public static void AuthorInto(GameScenes scenes)
    {
        scenes.Author(SceneCatalogue.ArcadeMode, Arcade);
        scenes.Author(SceneCatalogue.ArcadeLoading, Loading);
    }

    private static void Loading(SceneKit kit)
    {
        kit.MenuScreen("Arcade", "Hold out as long as you can: every alien downed is a point.");
        kit.Label("LoadingText", "Launching into the alien sector…", ScreenAnchor.Center, new Vector2(0, 40), SceneKit.HeadingSize,
            Palette.Accent, box: new Vector2(1400, 70));
        var card = kit.Panel("ControlsCard", ScreenAnchor.Center, new Vector2(0, 195), new Vector2(1360, 120));
        kit.Label("ControlsTitle", "Controls", ScreenAnchor.Center, new Vector2(0, 163), SceneKit.SmallSize, Palette.TextSecondary,
            box: new Vector2(1200, 34), parent: card.GameObject);
        kit.ControlsHint("ControlsHintText", ScreenAnchor.Center, new Vector2(0, 212), SceneKit.BodySize, new Vector2(1280, 44), card.GameObject);
        kit.Object("SceneLoading").AddComponent<SceneLoadingController>();
    }

    private static void Arcade(SceneKit kit)
    {
        var play = new PlaySceneKit(kit);
        var player = play.PlayerShip(ShipStart);

        var alien = play.AlienShip(player);
        foreach (var at in PlacedAliens) play.Place(alien.Template, at);
        for (var i = 0; i < SpawnerCorners.Length; i++) play.AlienSpawner($"AlienSpawner{i + 1}", alien.Body, SpawnerCorners[i]);

        for (var i = 0; i < Meteors.Length; i++) play.Meteor(Meteors[i], look: i, rotation: i * 37f);
        foreach (var at in HealthBonuses) play.HealthBonus(at);
        kit.AdManagerObject();
    }
}
