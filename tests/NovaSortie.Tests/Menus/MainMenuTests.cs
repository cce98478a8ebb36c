/*
 * Plays the main menu and the screens around it through the harness and checks where each step
 * leads, which analytics events it raises and what it asks of the device. A test sets the saved
 * answers, device state or links first, then loads the menu, and lets time pass where a delayed
 * check matters. Analytics, opened addresses and full-screen switches are read back from the
 * harness's own recorders. Several results sit in static fields of the game, so the order of
 * setting up, loading and reading counts.
 */
using NovaSortie.DataCollection;
using NovaSortie.Menus;
using NovaSortie.Progress;

namespace NovaSortie.Tests.Menus;

/// <summary>
/// Classes in one xUnit collection do not run at the same time. That matters because static fields
/// such as the coins and the arcade request are shared by the whole process.
/// </summary>
[Collection(GameCollection.Name)]
public class MainMenuTests
{
    [Fact]
    public void The_run_loads_and_reports_once_while_the_delayed_checks_repeat_on_every_return()
    {
        var game = new GameHarness();
        game.Device.IsMobilePlatform = true;     // no advertising choice yet: the consent page opens
        // The menu's delayed check comes after about a tenth of a second. At 0.05 s the menu must
        // still be showing; the next 0.1 s makes 0.15 s, and the check has run.
        game.LoadScene(SceneCatalogue.MainMenu).Advance(0.05);
        Assert.Equal(SceneCatalogue.MainMenu, game.Runtime.ActiveSceneIndex);
        game.Advance(0.1);
        Assert.Equal(SceneCatalogue.AdvertisingConsent, game.Runtime.ActiveSceneIndex);

        // Changes the store behind the game's back. A second load of the progress would show as 50
        // coins, so the 0 at the end proves that returning to the menu does not load again.
        game.Store.SetInt("Coins", 50);
        game.Store.Save();
        game.LoadScene(SceneCatalogue.MainMenu).Advance(0.2);

        Assert.Equal(SceneCatalogue.AdvertisingConsent, game.Runtime.ActiveSceneIndex);
        // One event for each of the two visits, whereas the session start and the loading line
        // below stay at one for the run.
        Assert.Equal(2, game.Analytics.Names.Count(n => n == "AdvertisingConsentSceneOpenned"));
        Assert.Single(game.Analytics.Names, "SessionStarted");
        Assert.Single(game.Log, "Loading!");
        Assert.Equal(0, Game.Player.PlayerSpaceshipController.coins);
    }

    /// <summary>
    /// A choice of 0 on a mobile platform leads to the consent page, whatever DoNotAskAgain says.
    /// With a choice of 1 the email page comes up, unless DoNotAskAgain is 1 or that page was
    /// already opened in this run. With 0 on a desktop the player stays in the menu.
    /// </summary>
    [Theory]
    [InlineData(0, 1, false, false, SceneCatalogue.RequestEmail, "EmailSceneOpenned")]
    [InlineData(0, 1, false, true, SceneCatalogue.RequestEmail, "EmailSceneOpenned")]
    [InlineData(1, 1, false, false, SceneCatalogue.MainMenu, null)]
    [InlineData(0, 1, true, false, SceneCatalogue.MainMenu, null)]
    [InlineData(0, 0, false, true, SceneCatalogue.AdvertisingConsent, "AdvertisingConsentSceneOpenned")]
    [InlineData(1, 0, false, true, SceneCatalogue.AdvertisingConsent, "AdvertisingConsentSceneOpenned")]
    [InlineData(0, 0, false, false, SceneCatalogue.MainMenu, null)]
    public void A_tenth_of_a_second_in_the_menu_may_divert_by_the_saved_answers(
        int doNotAskAgain, int advertisingType, bool emailSceneOpenned, bool mobile, int expectedScene, string? expectedEvent)
    {
        var game = new GameHarness();
        game.Store.SetInt("DoNotAskAgain", doNotAskAgain);
        game.Store.SetInt("AdvertisingTypeChoosen", advertisingType);
        game.Store.Save();
        game.Device.IsMobilePlatform = mobile;
        // A static flag stands for "already opened in this run", so it is set directly, before the
        // menu loads and its check reads it.
        EmailCollection.emailSceneOpenned = emailSceneOpenned;

        game.LoadScene(SceneCatalogue.MainMenu).Advance(0.2);

        Assert.Equal(expectedScene, game.Runtime.ActiveSceneIndex);
        Assert.Equal(expectedEvent is null ? ["SessionStarted"] : ["SessionStarted", expectedEvent], game.Analytics.Names.ToArray());
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void The_menu_switches_to_full_screen_only_when_it_is_not(bool alreadyFullScreen, int switches)
    {
        var game = new GameHarness();
        game.Device.FullScreen = alreadyFullScreen;
        // The menu is visited twice. Starting in a window, the first visit switches and the second
        // finds full screen already on, so the count stays at 1.
        game.LoadScene(SceneCatalogue.MainMenu).LoadScene(SceneCatalogue.Credits).LoadScene(SceneCatalogue.MainMenu);
        Assert.True(game.Device.FullScreen);
        Assert.Equal(switches, game.Device.FullScreenSwitches);
    }

    /// <summary>
    /// Each row holds the scene to start in, the button to click, the scene it must lead to and the
    /// event it must raise, with null for no event.
    /// </summary>
    public static TheoryData<int, string, int, string?> Routes => new()
    {
        { SceneCatalogue.MainMenu, "PlayButton", SceneCatalogue.ModeSelection, null },
        { SceneCatalogue.MainMenu, "PrivacyButton", SceneCatalogue.PrivacySettings1, "PrivacySceneOpenned" },
        { SceneCatalogue.MainMenu, "CreditsButton", SceneCatalogue.Credits, "CreditsSceneOpenned" },
        { SceneCatalogue.MainMenu, "ReportBugButton", SceneCatalogue.BugReport, "ReportABugSceneOpenned" },
        { SceneCatalogue.ModeSelection, "ArcadeButton", SceneCatalogue.ArcadeLoading, "ArcadeModePlayed" },
        { SceneCatalogue.ModeSelection, "CampaignButton", SceneCatalogue.CampaignMenu, "CampaignModePlayed" },
        { SceneCatalogue.ModeSelection, "MeteorRushButton", SceneCatalogue.MeteorRush, "MeteorRushModePlayed" },
        { SceneCatalogue.ModeSelection, "UpgradeShopButton", SceneCatalogue.SpaceshipUpgrade, "UpgradeSpaceshipSceneVisited" },
        { SceneCatalogue.ModeSelection, "SkinShopButton", SceneCatalogue.CustomiseSpaceship, "CustomiseSpaceshipSceneVisited" },
        { SceneCatalogue.ModeSelection, "ResetProgressButton", SceneCatalogue.ResetGameProgress, "ResetProgressSceneVisited" },
        { SceneCatalogue.ModeSelection, "BackButton", SceneCatalogue.MainMenu, null },
        { SceneCatalogue.EmailThanks, "MainMenuButton", SceneCatalogue.MainMenu, null },
        { SceneCatalogue.EmailThanks, "UpgradeShopButton", SceneCatalogue.SpaceshipUpgrade, null },
        { SceneCatalogue.EmailThanks, "SkinShopButton", SceneCatalogue.CustomiseSpaceship, null },
        { SceneCatalogue.Credits, "BackButton", SceneCatalogue.MainMenu, null },
        { SceneCatalogue.BugReportThanks, "MainMenuButton", SceneCatalogue.MainMenu, null },
        { SceneCatalogue.MeteorRushFinished, "MainMenuButton", SceneCatalogue.MainMenu, null },
    };

    [Theory]
    [MemberData(nameof(Routes))]
    public void Every_menu_button_leads_where_the_catalogue_says(int scene, string button, int target, string? analyticsEvent)
    {
        // Passing through the main menu first gives each scene a run that has already started, as
        // it would have for a player.
        var game = new GameHarness().LoadScene(SceneCatalogue.MainMenu).LoadScene(scene);
        // Drops the events raised on the way here, so that what is compared later comes from the
        // click.
        game.Analytics.Clear();

        game.Click(button);
        // Only the two arcade paths raise the arcade request; the loading stop consumes it.
        Assert.Equal(button is "PlayButton" or "ArcadeButton", SceneLoadingController.loadArcadeMode);
        // The click asks for the scene and this step lets the change happen. The arcade request
        // has to be read before it, since a later scene may use it up.
        game.Step();

        Assert.Equal(target, game.Runtime.ActiveSceneIndex);
        Assert.Equal(analyticsEvent is null ? [] : [analyticsEvent], game.Analytics.Names.Where(n => n != "SessionStarted").ToArray());
    }

    [Theory]
    [InlineData("DiscordButton", "https://chat.example/invite", "DiscordLinkOpenned")]
    [InlineData("PatreonButton", "https://members.example/nova", "PatreonPageOpenned")]
    [InlineData("WebsiteButton", "https://nova.example", "WebsiteOpenned")]
    [InlineData("YoutubeButton", "https://video.example/@nova", "YoutubePageOpenned")]
    public void A_link_button_opens_its_configured_address(string button, string url, string analyticsEvent)
    {
        var game = new GameHarness(configure: s =>
        {
            s.Links.DiscordInvite = "https://chat.example/invite";
            s.Links.PatreonPage = "https://members.example/nova";
            s.Links.Website = "https://nova.example";
            s.Links.YoutubePage = "https://video.example/@nova";
        });
        game.LoadScene(SceneCatalogue.MainMenu).Click(button);

        // Compares the whole list, so opening the address twice or opening a second one fails too.
        Assert.Equal([url], game.Device.OpenedUrls);
        Assert.Equal(["SessionStarted", analyticsEvent], game.Analytics.Names.ToArray());
        Assert.Equal(SceneCatalogue.MainMenu, game.Runtime.ActiveSceneIndex);
    }

    [Theory]
    // The addresses set in the settings, and the link buttons the main menu shows.
    [InlineData("", "", "", "", "")]
    [InlineData("https://chat.example/invite", "", "not a link", "", "DiscordButton")]
    [InlineData("", "https://members.example/nova", "https://nova.example", " ", "PatreonButton WebsiteButton")]
    public void Only_links_whose_address_is_set_are_shown(string discord, string patreon, string website, string youtube, string shown)
    {
        var game = new GameHarness(configure: s =>
        {
            (s.Links.DiscordInvite, s.Links.PatreonPage, s.Links.Website, s.Links.YoutubePage) = (discord, patreon, website, youtube);
        }).LoadScene(SceneCatalogue.MainMenu);
        string[] all = ["DiscordButton", "PatreonButton", "WebsiteButton", "YoutubeButton"];
        // The names are joined in the order of the array above, so the expected text must keep
        // that order. A button may be absent or merely inactive, and the pattern takes both as not
        // shown. A lone space and "not a link" count as no address, just as an empty text does.
        Assert.Equal(shown, string.Join(" ", all.Where(name => game.Runtime.Find(name) is { ActiveInHierarchy: true })));
        // The heading goes with the buttons: with no link to show, it must not exist at all.
        Assert.Equal(shown.Length > 0, game.Runtime.Find("CommunityLabel") is not null);
    }

    [Fact]
    public void Quit_ends_the_run_after_the_frame()
    {
        var game = new GameHarness().LoadScene(SceneCatalogue.MainMenu);
        // Counts instead of setting a flag, so a quit announced twice would fail.
        var quitting = 0;
        game.Runtime.Quitting += () => quitting++;
        game.Click("QuitButton");
        Assert.True(game.Runtime.HasQuit);
        Assert.Equal(1, quitting);
    }
}
