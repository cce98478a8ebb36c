/*
 * Plays the campaign menu's planet map through the game harness: it clicks buttons by name, steps
 * frames and reads back which objects are active and what the labels say. The tests follow the
 * planet dialog from opening to closing and reopening, then its meeting with the menu's other
 * buttons and with the reset question. Mission progress lives in static members, so a test sets it
 * before the menu scene is loaded.
 */
using NovaSortie.Engine.Ui;
using NovaSortie.Progress;
using static NovaSortie.Menus.SceneCatalogue;

namespace NovaSortie.Tests.Story;

/// <summary>
/// xUnit does not run tests of one collection side by side, which matters because they share static
/// game state.
/// </summary>
[Collection(GameCollection.Name)]
public class PlanetMapTests
{
    /// <summary>
    /// Filtering this list by ActiveSelf shows exactly which pictures are on, so a second picture
    /// left active fails the comparison too.
    /// </summary>
    private static readonly string[] Pictures = ["ZegumFriendly", "ZegumHostile", "SkelosFriendly", "SkelosHostile"];

    // Zegum is looked at first and stays until the dialog is closed, whichever planet was opened after
    // it; the planet buttons rest while the dialog is open, so only the map's own operations can ask.
    [Theory]
    [InlineData("ZegumButton", null, "Zegum")]
    [InlineData("SkelosButton", null, "Skelos")]
    [InlineData("ZegumButton", "Skelos", "Zegum")]
    [InlineData("SkelosButton", "Zegum", "Zegum")]
    public void A_planet_opens_the_dialog_with_its_name_standing_and_offer(string press, string? thenAsked, string shown)
    {
        var game = new GameHarness().LoadScene(CampaignMenu);
        var map = game.Get<NovaSortie.Story.ConquestModeUIController>("PlanetMap");
        Assert.False(game.Find("PlanetDialog").ActiveSelf);
        game.Click(press);
        // Either button still being usable fails this, so both must rest, not just the one
        // pressed.
        Assert.False(game.Get<UiButton>("ZegumButton").Interactable || game.Get<UiButton>("SkelosButton").Interactable);
        if (thenAsked == "Zegum") map.OpenPlanetDialogZegum();
        if (thenAsked == "Skelos") map.OpenPlanetDialogSkelos();
        game.Step();

        // One flag gives all the expected values: Zegum is friendly and shows FriendlyText, Skelos
        // is hostile and shows InvadeText.
        var zegum = shown == "Zegum";
        Assert.True(game.Find("PlanetDialog").ActiveSelf);
        Assert.Equal(shown, game.TextOf("PlanetName"));
        Assert.Equal(zegum ? ["ZegumFriendly"] : ["SkelosHostile"], Pictures.Where(p => game.Find(p).ActiveSelf));
        Assert.Equal(zegum, game.Find("FriendlyText").ActiveSelf);
        Assert.Equal(!zegum, game.Find("InvadeText").ActiveSelf);
    }

    [Fact]
    public void Closing_changes_only_the_dialog_and_the_flags_and_the_next_opening_sets_it_afresh()
    {
        var game = new GameHarness().LoadScene(CampaignMenu);
        var map = game.Get<NovaSortie.Story.ConquestModeUIController>("PlanetMap");
        game.Click("SkelosButton").Click("ClosePlanetButton");

        Assert.False(game.Find("PlanetDialog").ActiveSelf);
        Assert.False(map.zegumPlanetClicked || map.skelosPlanetClicked);
        Assert.True(game.Get<UiButton>("ZegumButton").Interactable && game.Get<UiButton>("SkelosButton").Interactable);
        // Closing does not clear the contents: name, picture and invade text still stand for
        // Skelos behind the inactive dialog.
        Assert.Equal("Skelos", game.TextOf("PlanetName"));
        Assert.Equal(["SkelosHostile"], Pictures.Where(p => game.Find(p).ActiveSelf));
        Assert.True(game.Find("InvadeText").ActiveSelf);

        // Opening the other planet has to switch off what Skelos left behind, not merely switch
        // its own parts on.
        game.Click("ZegumButton");
        Assert.Equal("Zegum", game.TextOf("PlanetName"));
        Assert.Equal(["ZegumFriendly"], Pictures.Where(p => game.Find(p).ActiveSelf));
        Assert.False(game.Find("InvadeText").ActiveSelf);
    }

    // With missions 1 and 2 done the campaign resumes at mission 3, but an invasion always starts at
    // mission 1; the menu's own buttons work with the dialog open.
    [Theory]
    [InlineData("InvadeButton", CampaginLevel1Intro)]
    [InlineData("StartCampaignButton", CampaginLevel3Intro)]
    [InlineData("BackButton", ModeSelection)]
    public void Invading_starts_mission_1_and_the_campaign_menu_keeps_working_beside_the_map(string button, int leadsTo)
    {
        var game = new GameHarness();
        // Set before the menu loads. Both missions count as done, so the campaign button leads to
        // mission 3 while the invade button still leads to mission 1.
        CampaginProgressManager.CampaginMission1Completed = CampaginProgressManager.CampaginMission2Completed = 1;
        game.LoadScene(CampaignMenu).Click("SkelosButton").Click(button).Step();
        Assert.Equal(leadsTo, game.Runtime.ActiveSceneIndex);
    }

    [Fact]
    public void The_reset_question_closes_the_planet_dialog_and_holds_the_map_until_answered()
    {
        var game = new GameHarness().LoadScene(CampaignMenu).Click("ZegumButton").Click("ResetCampaignButton");
        Assert.False(game.Find("PlanetDialog").ActiveSelf);
        // The dialog is already closed here, so it is the open question that keeps the planet
        // button resting.
        Assert.False(game.Get<UiButton>("SkelosButton").Interactable);

        // Cancelling frees the map again: the next click opens the dialog, now with Skelos in
        // place of the earlier Zegum.
        game.Click("CancelResetButton").Click("SkelosButton");
        Assert.Equal("Skelos", game.TextOf("PlanetName"));
    }
}
