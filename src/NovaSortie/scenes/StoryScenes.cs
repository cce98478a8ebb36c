using System.Numerics;
using NovaSortie.Art;
using NovaSortie.Engine;
using NovaSortie.Engine.Ui;
using NovaSortie.Replays;
using NovaSortie.Menus;
using NovaSortie.Story;

namespace NovaSortie.Scenes;

/// <summary>
/// The campaign's story: the intro and outro of each mission, told by Zegum Command as the alien fleet
/// that took Skelos turns on Zegum, and the closing scene when the alien base has fallen. Skelos stays in
/// alien hands to the end, as the planet map always shows it. Also the planet
/// map that sits beside the campaign menu's buttons. The words are data, read through
/// <see cref="SceneTexts"/>; here each panel is laid out and given its picture.
/// </summary>
public static class StoryScenes
{
    public static void AuthorInto(GameScenes scenes)
    {
        scenes.Author(SceneCatalogue.CampaginLevel1Intro, Mission1Intro);
        scenes.Author(SceneCatalogue.CampaginMission1Outro, kit => Outro(kit, SceneCatalogue.CampaginMission1Outro, "15 alien ships down",
            Story("Mission1Outro", ZegumAtPeace, TheBriefcase, SkelosHeld, NovaFighter)));
        scenes.Author(SceneCatalogue.CampaginLevel2Intro, Mission2Intro);
        scenes.Author(SceneCatalogue.CampaginMission2Outro, kit => Outro(kit, SceneCatalogue.CampaginMission2Outro, "The briefcase is safe",
            Story("Mission2Outro", TheBriefcase, SkelosHeld, AlienWaves, ZegumAtPeace)));
        scenes.Author(SceneCatalogue.CampaginLevel3Intro, kit => FourPanelIntro<CampaginLevel3IntroUIController>(kit,
            SceneCatalogue.CampaginLevel3Intro, "Clear three alien waves",
            Story("Mission3Intro", AlienWaves, FrozenByRocket, ZegumBesieged, NovaFighter)));
        scenes.Author(SceneCatalogue.CampaginLevel3Outro, kit => Outro(kit, SceneCatalogue.CampaginLevel3Outro, "Three waves cleared",
            Story("Mission3Outro", ZegumAtPeace, Commander, CommanderAndEscort, CommanderOverSkelos)));
        scenes.Author(SceneCatalogue.CampaginLevel4Intro, kit => FourPanelIntro<CamapginLevel4IntroUIController>(kit,
            SceneCatalogue.CampaginLevel4Intro, "Defeat the alien commander",
            Story("Mission4Intro", CommanderOverSkelos, Commander, NovaFighter, SkelosHeld)));
        scenes.Author(SceneCatalogue.CampaginLevel4Outro, kit => Outro(kit, SceneCatalogue.CampaginLevel4Outro, "The alien commander is down",
            Story("Mission4Outro", FlagshipFalling, AlienBase, BaseBuildingShips, SkelosHeld)));
        scenes.Author(SceneCatalogue.CampaginLevel5Intro, kit => FourPanelIntro<CampaginLevel5IntroUIController>(kit,
            SceneCatalogue.CampaginLevel5Intro, "Destroy the alien base",
            Story("Mission5Intro", SkelosHeld, AlienBase, AssaultOnTheBase, NovaFighter)));
        scenes.Author(SceneCatalogue.Mission5Outro, CampaignFinished);
    }

    // ---- The pictures the panels show ----

    /// <summary>One sprite of a picture, placed by its centre relative to the picture's centre, and tinted.</summary>
    private readonly record struct Cutout(string Sprite, float X, float Y, float Width, float Height, Rgba? Tint = null);

    private static readonly Rgba Fire = Rgba.Hex("#FFB703");
    private static readonly Rgba Ember = Rgba.Hex("#FF4D6D");
    private static readonly Rgba Scorched = Rgba.Hex("#8C7080");

    private static readonly Cutout[] ZegumAtPeace = [new(SpriteNames.ZegumFriendly, 0, 0, 360, 360)];
    private static readonly Cutout[] ZegumBesieged =
    [
        new(SpriteNames.ZegumFriendly, -70, 10, 340, 340),
        new(SpriteNames.AlienShip, 170, -120, 120, 100), new(SpriteNames.AlienShip, 250, -10, 110, 92),
        new(SpriteNames.AlienShip, 160, 100, 100, 83),
    ];
    private static readonly Cutout[] SkelosHeld = [new(SpriteNames.SkelosHostile, 0, 0, 360, 360)];
    private static readonly Cutout[] NovaFighter =
    [
        new(SpriteNames.PlayerShip, 0, 50, 200, 218),
        new(SpriteNames.PlayerLaser, -30, -130, 24, 96), new(SpriteNames.PlayerLaser, 30, -130, 24, 96),
    ];
    private static readonly Cutout[] AlienScouts =
    [
        new(SpriteNames.AlienShip, -230, 40, 168, 140), new(SpriteNames.AlienShip, 0, -50, 192, 160),
        new(SpriteNames.AlienShip, 230, 40, 168, 140),
    ];
    private static readonly Cutout[] Bounty =
    [
        new(SpriteNames.AlienShip, -110, 0, 240, 200), new(SpriteNames.Coin, 150, 0, 120, 120),
    ];
    private static readonly Cutout[] TheBriefcase = [new(SpriteNames.Briefcase, 0, 0, 300, 300)];
    private static readonly Cutout[] AlienWaves =
    [
        new(SpriteNames.AlienShip, 0, -130, 130, 108),
        new(SpriteNames.AlienShip, -110, -10, 130, 108), new(SpriteNames.AlienShip, 110, -10, 130, 108),
        new(SpriteNames.AlienShip, -220, 110, 130, 108), new(SpriteNames.AlienShip, 0, 110, 130, 108),
        new(SpriteNames.AlienShip, 220, 110, 130, 108),
    ];
    private static readonly Cutout[] FrozenByRocket =
    [
        new(SpriteNames.DisruptionRocket, -170, 20, 66, 176), new(SpriteNames.AlienShip, 110, -10, 264, 220),
    ];
    private static readonly Cutout[] Commander = [new(SpriteNames.Boss, 0, 0, 432, 360)];
    private static readonly Cutout[] CommanderOverSkelos =
    [
        new(SpriteNames.SkelosHostile, 130, 20, 340, 340), new(SpriteNames.Boss, -170, -40, 300, 250),
    ];
    private static readonly Cutout[] CommanderAndEscort =
    [
        new(SpriteNames.AlienShip, -260, 60, 132, 110), new(SpriteNames.AlienShip, 260, 60, 132, 110),
        new(SpriteNames.Boss, 0, -10, 384, 320),
    ];
    // The flagship going down: scorched, with fires breaking out along its hull.
    private static readonly Cutout[] FlagshipFalling =
    [
        new(SpriteNames.SkelosHostile, 150, 40, 320, 320),
        new(SpriteNames.Boss, -150, -30, 300, 250, Scorched),
        new(SpriteNames.Glow, -210, -60, 110, 110, Fire), new(SpriteNames.Glow, -90, 10, 90, 90, Ember),
        new(SpriteNames.Glow, -160, 40, 70, 70, Fire),
    ];
    private static readonly Cutout[] AlienBase = [new(SpriteNames.AlienBase, 0, 0, 360, 360)];
    private static readonly Cutout[] BaseBuildingShips =
    [
        new(SpriteNames.AlienBase, 0, 10, 330, 330),
        new(SpriteNames.AlienShip, -250, -110, 120, 100), new(SpriteNames.AlienShip, 250, -70, 120, 100),
        new(SpriteNames.AlienShip, 230, 120, 96, 80),
    ];
    private static readonly Cutout[] AssaultOnTheBase =
    [
        new(SpriteNames.AlienBase, 0, -80, 250, 250),
        new(SpriteNames.PlayerLaser, -18, 45, 20, 80), new(SpriteNames.PlayerLaser, 18, 45, 20, 80),
        new(SpriteNames.PlayerShip, 0, 135, 100, 109),
    ];
    // Zegum safe, Skelos still held: the map never shows it otherwise.
    private static readonly Cutout[] ZegumSafeSkelosHeld =
    [
        new(SpriteNames.ZegumFriendly, -240, 0, 340, 340), new(SpriteNames.SkelosHostile, 240, 0, 340, 340),
    ];

    /// <summary>One panel of the story: who speaks, what they say, and the picture above it.</summary>
    private sealed record Page(string Speaker, string Text, Cutout[]? Picture = null);

    /// <summary>
    /// The story's words under <paramref name="key"/>, each panel with its picture: one picture a panel,
    /// in order, or none at all.
    /// </summary>
    private static Page[] Story(string key, params Cutout[][] pictures)
    {
        var lines = SceneTexts.Story(key);
        if (pictures.Length > 0 && pictures.Length != lines.Count)
            throw new InvalidDataException($"Story \"{key}\" has {lines.Count} panels for {pictures.Length} pictures.");
        return [.. lines.Select((line, i) => new Page(line.Speaker, line.Text, pictures.Length > 0 ? pictures[i] : null))];
    }

    // ---- The scenes ----

    private static void Mission1Intro(SceneKit kit) =>
        SixPanelIntro<CampaginMissionOneTextController>(kit, SceneCatalogue.CampaginLevel1Intro, "Eliminate 15 alien ships",
            Story("Mission1Intro", ZegumBesieged, SkelosHeld, NovaFighter, AlienScouts, Bounty, ZegumAtPeace));

    // Zegum shows above the first panels and the briefcase from the third on.
    private static void Mission2Intro(SceneKit kit) =>
        SixPanelIntro<CampaginMission2IntroTextController>(kit, SceneCatalogue.CampaginLevel2Intro, "Reach the briefcase", Story("Mission2Intro"),
            story =>
            {
                story.ZegumImage = Picture(kit, "ZegumImage", ZegumAtPeace);
                story.BriefcaseImage = Picture(kit, "BriefcaseImage", TheBriefcase);
                story.BriefcaseImage.SetActive(false);
            });

    private static void SixPanelIntro<T>(SceneKit kit, int scene, string goal, Page[] pages, Action<T>? pictures = null)
        where T : SixPanelIntroController, new()
    {
        StoryScreen(kit, scene, goal);
        var story = kit.Object("StoryUI").AddComponent<T>();
        pictures?.Invoke(story);
        var d = Dialogs(kit, pages);
        (story.TextDialog1, story.TextDialog2, story.TextDialog3, story.TextDialog4, story.TextDialog5, story.TextDialog6) =
            (d[0], d[1], d[2], d[3], d[4], d[5]);
        IntroButtons(kit, story);
    }

    private static void FourPanelIntro<T>(SceneKit kit, int scene, string goal, Page[] pages) where T : FourPanelIntroController, new()
    {
        StoryScreen(kit, scene, goal);
        var story = kit.Object("StoryUI").AddComponent<T>();
        var d = Dialogs(kit, pages);
        (story.TextDialog1, story.TextDialog2, story.TextDialog3, story.TextDialog4) = (d[0], d[1], d[2], d[3]);
        IntroButtons(kit, story);
    }

    /// <summary>The four outros share one controller and differ only in their story.</summary>
    private static void Outro(SceneKit kit, int scene, string result, Page[] pages)
    {
        StoryScreen(kit, scene, result);
        var story = kit.Object("StoryUI").AddComponent<CampaginMissionOneOutroTextController>();
        var d = Dialogs(kit, pages);
        (story.TextDialog1, story.TextDialog2, story.TextDialog3, story.TextDialog4) = (d[0], d[1], d[2], d[3]);
        AdvanceButton(kit, story, "Continue");
        WatchReplay(kit, scene);
    }

    private static void CampaignFinished(SceneKit kit)
    {
        // The end of the campaign shows no ads: it sits on neither ad list.
        kit.Camera(Backdrop.Starfield);
        kit.KeyboardNavigation();
        Headings(kit, SceneCatalogue.Mission5Outro, "The alien base is destroyed");
        var finished = kit.Object("StoryUI").AddComponent<CampaginFinishedUIController>();
        StoryPanel(kit);
        Dialog(kit, "Epilogue", Story("Epilogue", ZegumSafeSkelosHeld)[0], mark: "The end");
        // Its one button goes on and is the way out too, so Enter and Esc both lead back.
        NextButton(kit, "Campaign menu", finished.LoadCampaginMenu).Cancels = true;
        WatchReplay(kit, SceneCatalogue.Mission5Outro);
    }

    // The mission just won, watched again from its outro, which opens again afterwards.
    private static void WatchReplay(SceneKit kit, int outro) =>
        ReplayButtons.WatchLastRun(kit, outro, ScreenAnchor.BottomLeft, new Vector2(60, -50), StoryButton, onlyIfFlown: true);

    // ---- The story screen: headings, a picture, the text panel and its buttons ----

    // The picture sits between the headings and the text panel; the panel in the lower half.
    private static readonly Vector2 PictureCentre = new(0, -60);
    private static readonly Vector2 PanelSize = new(1500, 230);
    private static readonly Vector2 PanelOffset = new(0, -150);
    private static readonly Vector2 StoryButton = new(360, 72);
    private static readonly Vector2 SkipButtonSize = new(260, 64);

    private static void StoryScreen(SceneKit kit, int scene, string goal)
    {
        kit.Camera(Backdrop.Starfield);
        kit.KeyboardNavigation();
        Headings(kit, scene, goal);
        // Story scenes show a banner; the advertising side decides whether it may.
        kit.AdManagerObject();
        StoryPanel(kit);
    }

    private static void Headings(SceneKit kit, int scene, string goal)
    {
        kit.Label("Title", SceneCatalogue.TitleOf(scene), ScreenAnchor.Top, new Vector2(0, 80), SceneKit.TitleSize,
            box: new Vector2(1200, 100));
        kit.Label("Goal", goal, ScreenAnchor.Top, new Vector2(0, 180), SceneKit.HeadingSize, Palette.Accent,
            box: new Vector2(1200, 64));
    }

    private static void StoryPanel(SceneKit kit) => kit.Panel("StoryPanel", ScreenAnchor.Bottom, PanelOffset, PanelSize);

    /// <summary>The scene's text panels, the first one shown and the rest waiting.</summary>
    private static SceneObject[] Dialogs(SceneKit kit, Page[] pages)
    {
        var dialogs = new SceneObject[pages.Length];
        for (var i = 0; i < pages.Length; i++)
        {
            dialogs[i] = Dialog(kit, $"TextDialog{i + 1}", pages[i], mark: $"{i + 1} / {pages.Length}");
            dialogs[i].SetActive(i == 0);
        }
        return dialogs;
    }

    private static SceneObject Dialog(SceneKit kit, string name, Page page, string mark)
    {
        var dialog = kit.Object(name);
        if (page.Picture is { } picture) Picture(kit, name + "Picture", picture, dialog);
        var top = PanelOffset.Y - PanelSize.Y;
        var width = PanelSize.X - 100;
        kit.Label(name + "Speaker", page.Speaker, ScreenAnchor.Bottom, new Vector2(0, top + 70), SceneKit.BodySize,
            Palette.Accent, TextAlign.Left, new Vector2(width, 44), dialog);
        kit.Label(name + "Mark", mark, ScreenAnchor.Bottom, new Vector2(0, top + 70), SceneKit.SmallSize,
            Palette.TextSecondary, TextAlign.Right, new Vector2(width, 44), dialog);
        kit.Label(name + "Text", page.Text, ScreenAnchor.Bottom, new Vector2(0, PanelOffset.Y - 20), SceneKit.BodySize,
            align: TextAlign.Left, box: new Vector2(width, 130), parent: dialog, wrap: true);
        return dialog;
    }

    private static SceneObject Picture(SceneKit kit, string name, Cutout[] cutouts, SceneObject? parent = null)
    {
        var picture = kit.Object(name, parent: parent);
        for (var i = 0; i < cutouts.Length; i++)
        {
            var c = cutouts[i];
            var image = kit.Image($"{name}{i + 1}", c.Sprite, ScreenAnchor.Center, PictureCentre + new Vector2(c.X, c.Y),
                new Vector2(c.Width, c.Height), picture);
            if (c.Tint is { } tint) image.Tint = tint;
        }
        return picture;
    }

    // Abandoning is never the key's first choice: the focus starts on "Next", Tab goes on to the skip
    // button before it reaches "Abandon mission", and Esc skips the story rather than leaving the mission.
    private static void IntroButtons(SceneKit kit, StoryIntroController story)
    {
        AdvanceButton(kit, story, "Launch mission");
        kit.Button("AbandonButton", "Abandon mission", ScreenAnchor.BottomLeft, new Vector2(60, -50), story.AbandonMission, StoryButton);
    }

    /// <summary>The button that goes on: the focus starts on it, and Enter presses it however the scene was opened.</summary>
    private static UiButton NextButton(SceneKit kit, string caption, Action onClick)
    {
        var next = kit.Button("NextButton", caption, ScreenAnchor.BottomRight, new Vector2(-60, -50), onClick, StoryButton);
        next.Accepts = true;
        return next;
    }

    /// <summary>
    /// "Next" through the panels, the last panel's press saying where it leads; and the way past them all,
    /// at the top left (the top right is the banner's), which Esc and the gamepad's B press too.
    /// </summary>
    private static void AdvanceButton(SceneKit kit, StoryPanelWalk story, string lastCaption)
    {
        story.AdvanceButton = NextButton(kit, "Next", story.TextProgress);
        story.LastCaption = lastCaption;
        kit.Button("SkipButton", "Skip story", ScreenAnchor.TopLeft, new Vector2(60, 50), story.SkipStory, SkipButtonSize).Cancels = true;
        story.SkipKeysHint = kit.Label("SkipKeysHint", "Esc, or hold Enter", ScreenAnchor.TopLeft, new Vector2(60, 50 + SkipButtonSize.Y + 8),
            SceneKit.SmallSize, Palette.TextSecondary, TextAlign.Center, new Vector2(SkipButtonSize.X, 34)).GameObject;
    }

    // ---- The planet map beside the campaign menu ----

    /// <summary>The map's controller and its buttons, which the campaign menu locks while it asks a question.</summary>
    public sealed record PlanetMapParts(ConquestModeUIController Map, IReadOnlyList<UiButton> Buttons);

    /// <summary>
    /// Zegum to the left of the campaign menu's buttons and Skelos to the right; either opens the planet
    /// dialog below them.
    /// </summary>
    public static PlanetMapParts PlanetMap(SceneKit kit)
    {
        var map = kit.Object("PlanetMap").AddComponent<ConquestModeUIController>();
        kit.Image("ZegumOnMap", SpriteNames.ZegumFriendly, ScreenAnchor.Center, new Vector2(-640, -50), new Vector2(300, 300));
        kit.Image("SkelosOnMap", SpriteNames.SkelosHostile, ScreenAnchor.Center, new Vector2(640, -50), new Vector2(300, 300));

        // The dialog keeps the planet it was opened for until it is closed, so while it is open the
        // planets rest, greyed, instead of seeming to ignore the press.
        UiButton[] planets = [];
        void Rest(bool open)
        {
            foreach (var planet in planets) planet.Interactable = !open;
        }
        var zegum = kit.Button("ZegumButton", ConquestModeUIController.Zegum, ScreenAnchor.Center, new Vector2(-640, 150),
            () => { map.OpenPlanetDialogZegum(); Rest(true); }, new Vector2(240, 64));
        var skelos = kit.Button("SkelosButton", ConquestModeUIController.Skelos, ScreenAnchor.Center, new Vector2(640, 150),
            () => { map.OpenPlanetDialogSkelos(); Rest(true); }, new Vector2(240, 64));
        planets = [zegum, skelos];

        // The dialog: the planet's picture on the left, its name and standing on the right.
        var size = new Vector2(1000, 330);
        var offset = new Vector2(0, -90);
        var dialog = kit.Object("PlanetDialog");
        kit.Panel("PlanetDialogPanel", ScreenAnchor.Bottom, offset, size, dialog);
        var pictureAt = new Vector2(-size.X / 2 + 170, offset.Y - 35);
        SceneObject PlanetPicture(string name, string sprite)
        {
            var image = kit.Image(name, sprite, ScreenAnchor.Bottom, pictureAt, new Vector2(260, 260), dialog).GameObject;
            image.SetActive(false);
            return image;
        }
        map.ZegumFriendly = PlanetPicture("ZegumFriendly", SpriteNames.ZegumFriendly);
        map.ZegumHostile = PlanetPicture("ZegumHostile", SpriteNames.ZegumHostile);
        map.SkelosFriendly = PlanetPicture("SkelosFriendly", SpriteNames.SkelosFriendly);
        map.SkelosHostile = PlanetPicture("SkelosHostile", SpriteNames.SkelosHostile);

        var textX = 150f;
        var textWidth = 640f;
        map.PlanetName = kit.Label("PlanetName", "", ScreenAnchor.Bottom, new Vector2(textX, offset.Y - 250), SceneKit.HeadingSize,
            align: TextAlign.Left, box: new Vector2(textWidth, 60), parent: dialog);
        var friendly = kit.Label("FriendlyText",
            "A friendly world: home of Zegum Command and Nova Squadron. Its harbours are counting on you.",
            ScreenAnchor.Bottom, new Vector2(textX, offset.Y - 120), SceneKit.BodySize, Palette.Success, TextAlign.Left,
            new Vector2(textWidth, 130), dialog, wrap: true).GameObject;
        friendly.SetActive(false);
        map.FriendlyText = friendly;

        var invade = kit.Object("InvadeText", parent: dialog);
        kit.Label("InvadeOffer", "Taken by the aliens, who launch their raids on Zegum from its rings. Invade Skelos and the "
            + "campaign begins at its first mission.", ScreenAnchor.Bottom, new Vector2(textX, offset.Y - 120), SceneKit.BodySize,
            Palette.Danger, TextAlign.Left, new Vector2(textWidth, 130), invade, wrap: true);
        var invadeButton = kit.Button("InvadeButton", "Invade Skelos", ScreenAnchor.Bottom, new Vector2(textX - textWidth / 2 + 140, offset.Y - 30),
            map.InvadePlanet, new Vector2(280, 64), invade);
        invade.SetActive(false);
        map.InvadeText = invade;

        var close = kit.Button("ClosePlanetButton", "Close", ScreenAnchor.Bottom, new Vector2(size.X / 2 - 140, offset.Y - 30),
            () => { map.ClosePlanetDialog(); Rest(false); }, new Vector2(220, 64), dialog);
        dialog.SetActive(false);
        map.PlanetDialog = dialog;
        return new PlanetMapParts(map, [zegum, skelos, invadeButton, close]);
    }
}
