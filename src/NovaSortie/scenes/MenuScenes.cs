/*
 * Builds the main menu and the plain menu pages around it. AuthorInto registers one builder for
 * each of these scenes, and GameScenes runs it whenever the scene is populated. A builder usually
 * sets the title, adds a controller component and binds the buttons to its methods. Mission flags
 * and the coin count are read from static fields while the page is built, so the texts show the
 * values of that moment. The two reset pages also hold a confirmation, opened and closed by a
 * local Ask function. Creation order matters throughout, as later controls are drawn above earlier
 * ones.
 */
using System.Numerics;
using NovaSortie.Art;
using NovaSortie.Game.Player;
using NovaSortie.Menus;
using NovaSortie.Engine;
using NovaSortie.Engine.Ui;
using NovaSortie.Replays;
using NovaSortie.Progress;
using NovaSortie.Shop;

namespace NovaSortie.Scenes;

/// <summary>
/// The main menu and the menus around it: mode selection, the campaign menu and the campaign progress
/// stop, the progress deletion, the credits and the thank-you and finish pages.
/// </summary>
public static class MenuScenes
{
    /// <summary>
    /// GameScenes refuses to be constructed while a catalogue scene has no builder, so a scene
    /// removed from this list has to be authored elsewhere or leave the catalogue.
    /// </summary>
    public static void AuthorInto(GameScenes scenes)
    {
        scenes.Author(SceneCatalogue.MainMenu, MainMenu);
        scenes.Author(SceneCatalogue.ModeSelection, ModeSelection);
        scenes.Author(SceneCatalogue.CampaignMenu, CampaignMenu);
        scenes.Author(SceneCatalogue.CampaignProgress, CampaignProgress);
        scenes.Author(SceneCatalogue.EmailThanks, EmailThanks);
        scenes.Author(SceneCatalogue.ResetGameProgress, ResetGameProgress);
        scenes.Author(SceneCatalogue.Credits, Credits);
        scenes.Author(SceneCatalogue.BugReportThanks, BugReportThanks);
        scenes.Author(SceneCatalogue.MeteorRushFinished, MeteorRushFinished);
    }

    private static void MainMenu(SceneKit kit)
    {
        kit.MenuScreen("Nova Sortie", "Fly out, hold the line, bring the fleet home.");

        // The run's service objects: the progress manager, the coin report and the menu music.
        var progress = kit.Object("ProgressManager");
        progress.AddComponent<ProgressManager>();
        var coinsAnalytics = kit.Object("CoinsAnalyticsSend");
        coinsAnalytics.AddComponent<AnalyticsSendCoins>();
        var music = kit.Object("MenuMusic");
        var source = music.AddComponent<AudioSource>();
        source.Clip = MusicSynth.MenuThemeClip;
        source.Loop = true;
        source.Volume = 0.6f;
        music.AddComponent<MusicController>().MenusMusicSource = source;

        var menu = kit.Object("MainMenuUI").AddComponent<MainMenuUIController>();
        // The menu controller gets the scene objects and not the components on them, so both have
        // to be created before this point.
        menu.ProgressManagerObject = progress;
        menu.CoinsAnalyticsSend = coinsAnalytics;

        // The Options button needs the panel, but the panel is made last so that it is drawn over
        // the menu. The lambda captures the variable and not its present null, so a press finds
        // the value assigned at the end of this method.
        OptionsUIController? options = null;
        kit.MenuColumn(-190,
            ("PlayButton", "Play", menu.PlayGame),
            ("OptionsButton", "Options", () => options!.Open()),
            ("PrivacyButton", "Privacy", menu.LoadPrivacyScene),
            ("CreditsButton", "Credits", menu.LoadCreditsScene),
            ("ReportBugButton", "Report a bug", menu.ReportABug),
            ("QuitButton", "Quit", menu.QuitGame));

        // Beside the column, clear of every button and of the links below, with room for a long file name.
        kit.Label("ProgressNotice", "", ScreenAnchor.Left, new Vector2(60, 0), SceneKit.SmallSize, Palette.Warning,
            align: TextAlign.Left, box: new Vector2(560, 440), wrap: true).GameObject.AddComponent<ProgressNotice>();

        // A link whose address is not set (or is no web address) is not shown; the rest stay centred.
        var addresses = kit.Runtime.Services.Settings.Links;
        (string Name, string Caption, string Address, Action OnClick)[] links =
        [
            ("DiscordButton", "Discord", addresses.DiscordInvite, menu.OpenDiscordInvite),
            ("PatreonButton", "Patreon", addresses.PatreonPage, menu.OpenPatreonPage),
            ("WebsiteButton", "Website", addresses.Website, menu.OpenWebsite),
            ("YoutubeButton", "YouTube", addresses.YoutubePage, menu.OpenYoutubePage),
        ];
        // Filtering comes before the layout, so the heading and the positions below depend on the
        // links that are really shown. With none left, the heading is dropped too.
        var shown = links.Where(static link => OutboundLink.IsOpenable(link.Address)).ToArray();
        if (shown.Length > 0)
            kit.Label("CommunityLabel", "Join the community", ScreenAnchor.Bottom, new Vector2(0, -140), SceneKit.SmallSize,
                Palette.TextSecondary, box: new Vector2(800, 34));
        var linkSize = new Vector2(300, 60);
        for (var i = 0; i < shown.Length; i++)
        {
            // Spreads the buttons evenly about the centre, 330 apart (300 wide and 30 between).
            // Four links land at -495, -165, 165 and 495, three at -330, 0 and 330, and a single
            // one at 0.
            var x = (i - (shown.Length - 1) / 2f) * (linkSize.X + 30);
            kit.Button(shown[i].Name, shown[i].Caption, ScreenAnchor.Bottom, new Vector2(x, -60), shown[i].OnClick, linkSize);
        }
        options = OptionsPanel.AddTo(kit);
    }

    private static void ModeSelection(SceneKit kit)
    {
        kit.MenuScreen("Choose a mode", "Campaign missions, endless arcade or a dash through the meteor field.");
        var menu = kit.Object("ModeSelectionUI").AddComponent<ModeSellectionUIController>();
        kit.MenuColumn(-170,
            ("ArcadeButton", "Arcade", menu.LoadArcadeMode),
            ("CampaignButton", "Campaign", menu.LoadCampaignMode),
            ("MeteorRushButton", "Meteor rush", menu.LoadMeteorRush),
            ("UpgradeShopButton", "Upgrade shop", menu.LoadSpaceshipUpgradeScene),
            ("SkinShopButton", "Skin shop", menu.LoadCustomiseSpaceshipScene),
            ("ResetProgressButton", "Reset progress", menu.LoadResetGameProgressScene));
        kit.BackButton(menu.ReturnToMainMenu);
        CoinBalance(kit);
    }

    private static void CampaignMenu(SceneKit kit)
    {
        // Ranges from 0 to 4, because the fifth mission has no flag in the count. At 4 the
        // subtitle therefore speaks of the alien base, and 1 to 3 give a text such as "Missions
        // completed: 3 of 5."
        var completed = MissionsCompleted();
        kit.MenuScreen("Campaign", completed switch
        {
            0 => "Five missions stand between the alien fleet and home.",
            >= 4 => "Only the alien base remains. Take it down as often as you like.",
            _ => $"Missions completed: {completed} of 5.",
        });
        var menu = kit.Object("CampaignMenuUI").AddComponent<CampaginModeUIController>();
        var planets = StoryScenes.PlanetMap(kit);

        // While the question is open, only its own buttons answer. It is made after the menu's buttons
        // so that it is drawn above them.
        // The column under it steps aside, so its captions do not show through the question.
        var locked = new List<UiButton>();
        // Starting values for Ask, which must be declared before the column because the reset
        // button calls it. Ask reads these variables when it runs, so it works on the column and
        // the panel assigned further down.
        IReadOnlyList<UiButton> column = [];
        SceneObject panel = null!;
        // Opens or closes the question and sets the rest of the page to match. It writes
        // Interactable outright and does not restore an earlier value: closing makes all the
        // listed buttons answer again.
        void Ask(bool open)
        {
            // A planet's dialog may be open when the reset is asked for; closing it first keeps
            // two dialogs from standing on the page together.
            if (open) planets.Map.ClosePlanetDialog();
            panel.SetActive(open);
            foreach (var b in locked) b.Interactable = !open;
            // The column is hidden as well as locked, while the back button and the planets stay
            // in view and just stop answering.
            foreach (var b in column) b.GameObject.SetActive(!open);
        }
        // The caption follows the same count as the subtitle, but both captions lead to the same
        // method.
        column = kit.MenuColumn(-60,
            ("StartCampaignButton", completed == 0 ? "Start campaign" : "Continue campaign", menu.StartCampagin),
            ("ResetCampaignButton", "Reset campaign", () => Ask(true)));
        locked.AddRange(column);
        locked.Add(kit.BackButton(menu.ReturnToModeSelection));
        locked.AddRange(planets.Buttons);

        var confirmation = kit.Panel("ResetConfirmation", ScreenAnchor.Center, new Vector2(0, 40), new Vector2(980, 420));
        confirmation.Modal = true; // the keyboard and the gamepad stay on its buttons
        // From here on Ask has a panel to switch. The assignment has to come before any call of
        // Ask, and the texts and buttons below take the panel as their parent.
        panel = confirmation.GameObject;
        kit.Label("ResetConfirmationTitle", "Reset the campaign?", ScreenAnchor.Center, new Vector2(0, -100), SceneKit.HeadingSize,
            Palette.Warning, box: new Vector2(900, 60), parent: panel);
        kit.Label("ResetConfirmationText",
            "Every mission starts again from the first one. Coins, upgrades, rockets and skins stay. "
            + "Nova Sortie closes to finish the reset.",
            ScreenAnchor.Center, new Vector2(0, -10), SceneKit.BodySize, box: new Vector2(880, 110), parent: panel, wrap: true);
        kit.Button("ConfirmResetButton", "Reset and quit", ScreenAnchor.Center, new Vector2(-170, 150), menu.ResetGame,
            new Vector2(320, 72), panel);
        kit.Button("CancelResetButton", "Cancel", ScreenAnchor.Center, new Vector2(170, 150), () => Ask(false),
            new Vector2(320, 72), panel).Cancels = true;
        // Hides the panel directly. Ask(false) is not needed, as nothing has been locked or hidden
        // yet.
        panel.SetActive(false);
    }

    /// <summary>
    /// A stop between missions. It uses the same threshold of 4 as the campaign menu, so both pages
    /// switch to the alien base text at the same moment.
    /// </summary>
    private static void CampaignProgress(SceneKit kit)
    {
        var completed = MissionsCompleted();
        kit.MenuScreen("Campaign progress", completed >= 4
            ? "The alien base is all that remains. Ready when you are."
            : $"Missions completed: {completed} of 5. The next sortie is waiting.");
        var manager = kit.Object("CampaignProgressUI").AddComponent<CampaginProgressManager>();
        kit.MenuColumn(0, ("ContinueButton", "Continue", manager.ContinueGame));
        kit.BackButton(manager.ReturnToModeSelection);
    }

    private static void EmailThanks(SceneKit kit)
    {
        kit.MenuScreen("Thank you", "Your address is on its way. We will only write when there is news.");
        var menu = kit.Object("EmailThanksUI").AddComponent<EmailSentUIController>();
        kit.MenuColumn(-60,
            ("MainMenuButton", "Main menu", menu.LoadMainMenu),
            ("UpgradeShopButton", "Upgrade shop", menu.LoadUpgradeSpaceship),
            ("SkinShopButton", "Skin shop", menu.LoadCustomiseSpaceship));
    }

    /// <summary>
    /// Deleting takes two presses: the column's button opens the question, and the question's own
    /// button calls DeleteGameData. Cancel just closes the question, with nothing deleted.
    /// </summary>
    private static void ResetGameProgress(SceneKit kit)
    {
        kit.MenuScreen("Reset progress");
        var menu = kit.Object("ResetProgressUI").AddComponent<ResetGameProgressUIController>();
        kit.Label("WarningText",
            "This deletes your coins, upgrades, rockets, skins and campaign progress for good. "
            + "It cannot be undone. Your privacy and e-mail choices stay. Nova Sortie closes a second after the deletion.",
            ScreenAnchor.Center, new Vector2(0, -160), SceneKit.BodySize, Palette.Danger, box: new Vector2(1100, 130), wrap: true);
        var notice = kit.Label("DeletingNotice", "Deleting your progress. Nova Sortie is closing…", ScreenAnchor.Center,
            new Vector2(0, 120), SceneKit.BodySize, Palette.Warning, box: new Vector2(1100, 44));
        // The closing notice is prepared here, out of sight, and is activated by the confirm
        // button further down.
        notice.GameObject.SetActive(false);
        // The deletion asks once more; while the question is open only its own buttons answer. It is
        // made after the page's buttons so that it is drawn above them, and the column steps aside.
        var locked = new List<UiButton>();
        IReadOnlyList<UiButton> column = [];
        SceneObject panel = null!;
        // Works as in the campaign menu, without a planet dialog to close. The panel and the
        // column are again assigned after this declaration and before the first possible press.
        void Ask(bool open)
        {
            panel.SetActive(open);
            foreach (var b in locked) b.Interactable = !open;
            foreach (var b in column) b.GameObject.SetActive(!open);
        }
        column = kit.MenuColumn(20, ("DeleteProgressButton", "Delete all progress", () => Ask(true)));
        locked.AddRange(column);
        locked.Add(kit.BackButton(menu.ReturnToModeSelection));

        var question = kit.Panel("DeleteConfirmation", ScreenAnchor.Center, new Vector2(0, 60), new Vector2(980, 380));
        question.Modal = true;
        panel = question.GameObject;
        kit.Label("DeleteConfirmationTitle", "Delete all progress?", ScreenAnchor.Center, new Vector2(0, -60), SceneKit.HeadingSize,
            Palette.Danger, box: new Vector2(900, 60), parent: panel);
        kit.Label("DeleteConfirmationText", "Coins, upgrades, rockets, skins and missions are gone for good.",
            ScreenAnchor.Center, new Vector2(0, 10), SceneKit.BodySize, box: new Vector2(900, 44), parent: panel);
        // The order counts. The question closes first because it was made after the notice and
        // lies over the same spot, so it would cover it. The notice comes last and so appears only
        // once DeleteGameData has returned without throwing.
        kit.Button("ConfirmDeleteButton", "Delete everything", ScreenAnchor.Center, new Vector2(-170, 150), () =>
        {
            Ask(false);
            menu.DeleteGameData();
            notice.GameObject.SetActive(true);
        }, new Vector2(320, 72), panel);
        kit.Button("CancelDeleteButton", "Keep my progress", ScreenAnchor.Center, new Vector2(170, 150), () => Ask(false),
            new Vector2(320, 72), panel).Cancels = true;
        panel.SetActive(false);
    }

    private static void Credits(SceneKit kit)
    {
        kit.MenuScreen("Credits");
        var menu = kit.Object("CreditsUI").AddComponent<CreditsSceneUIController>();
        kit.Label("CreditsText", SceneTexts.Credits, ScreenAnchor.Center, new Vector2(0, 40), SceneKit.BodySize,
            box: new Vector2(1600, 620), wrap: true);
        // Anchored to the bottom right corner and aligned right, so a longer version number grows
        // towards the middle and not off the screen.
        kit.Label("VersionText", "Version " + GameVersion.Number, ScreenAnchor.BottomRight, new Vector2(-60, -70), SceneKit.SmallSize,
            Palette.TextSecondary, TextAlign.Right, new Vector2(400, 34));
        kit.BackButton(menu.ReturnToMainMenu, "Main menu");
    }

    private static void BugReportThanks(SceneKit kit)
    {
        kit.MenuScreen("Thank you", "Your bug report has been sent.");
        kit.Label("ThanksText", "Every report helps us make Nova Sortie steadier. We read each one.",
            ScreenAnchor.Center, new Vector2(0, -80), SceneKit.BodySize, box: new Vector2(1200, 44));
        MainMenuButton(kit);
    }

    private static void MeteorRushFinished(SceneKit kit)
    {
        kit.MenuScreen("Meteor rush complete", "You flew through the whole meteor field.");
        kit.Label("FinishText", "You reached the end line. Your coins are ready to spend in the shops.",
            ScreenAnchor.Center, new Vector2(0, -80), SceneKit.BodySize, box: new Vector2(1200, 44));
        MainMenuButton(kit);
        // Places the replay button one button height and one gap below the main menu button. The
        // 40 repeats the column position used in MainMenuButton, so the two have to be changed
        // together.
        ReplayButtons.WatchLastRun(kit, SceneCatalogue.MeteorRushFinished, ScreenAnchor.Center, new Vector2(0, 40 + SceneKit.MenuButton.Y + SceneKit.MenuGap),
            SceneKit.MenuButton, onlyIfFlown: true);
        CoinBalance(kit);
    }

    /// <summary>
    /// Shared by the pages that have no controller component; the lambda asks the runtime for the
    /// main menu scene directly.
    /// </summary>
    private static void MainMenuButton(SceneKit kit) =>
        kit.MenuColumn(40, ("MainMenuButton", "Main menu", () => kit.Runtime.LoadScene(SceneCatalogue.MainMenu)));

    /// <summary>
    /// The text is composed once, from the static coin count at build time. The label is not handed
    /// to anyone here, so a page that changes the coins while open would need its own way to
    /// refresh it.
    /// </summary>
    private static void CoinBalance(SceneKit kit) =>
        kit.Label("CoinsText", $"Coins: {PlayerSpaceshipController.coins}", ScreenAnchor.TopRight, new Vector2(-60, 60),
            SceneKit.HudSize, Palette.Coins, TextAlign.Right, new Vector2(400, 44));

    /// <summary>
    /// Counts the flags that equal 1; any other value is taken as not completed. The order of the
    /// missions plays no part: flags of 1, 0, 1, 0 give 2, just as 1, 1, 0, 0 do.
    /// </summary>
    private static int MissionsCompleted() =>
        new[]
        {
            CampaginProgressManager.CampaginMission1Completed, CampaginProgressManager.CampaginMission2Completed,
            CampaginProgressManager.CampaginMission3Completed, CampaginProgressManager.CampaginMission4Completed,
        }.Count(static flag => flag == 1);
}
