/*
 * Drives the consent scene, the privacy settings pages and the game's own policy pages through a
 * GameHarness by clicks and key taps, then checks the scene reached, the stored values and the
 * addresses opened. A click only requests a scene; the test steps or advances the game before it
 * reads the active scene. Platform and link settings are in place before the main menu loads,
 * because the menu decides there whether to send a phone elsewhere. The consent choice and e-mail
 * state live in static fields, so tests that need a given value write it after the menu has loaded
 * and before opening the scene that uses it.
 */
using NovaSortie.Ads;
using NovaSortie.DataCollection;
using NovaSortie.Progress;
using static NovaSortie.Menus.SceneCatalogue;
using NovaSortie.Menus;

namespace NovaSortie.Tests.Ads;

/// <summary>
/// xUnit runs the classes of one collection one after another. That matters here because the tests
/// write static fields, such as EmailCollection.localId, which a class running in parallel would
/// see.
/// </summary>
[Collection(GameCollection.Name)]
public class ConsentAndPrivacyTests
{
    /// <summary>
    /// Either button counts as having chosen, so AdvertisingTypeChoosen becomes 1 in both rows.
    /// Only the second key tells the answers apart, and a 0 there means refused, not unasked.
    /// </summary>
    [Theory]
    [InlineData("PersonalisedButton", 1)]
    [InlineData("NonPersonalisedButton", 0)]
    public void The_first_start_on_a_phone_asks_for_consent_saves_the_choice_and_offers_the_e_mail_only_next_time(string choice, int personalised)
    {
        var game = new GameHarness();
        game.Device.IsMobilePlatform = true;
        // The platform is set before this load because the menu hands over to the consent scene
        // within the 0.2 s that follow.
        game.LoadScene(MainMenu).Advance(0.2);
        Assert.Equal(AdvertisingConsent, game.Runtime.ActiveSceneIndex);

        game.Click(choice).Step();
        Assert.Equal(MainMenu, game.Runtime.ActiveSceneIndex);
        Assert.Equal(1, game.Store.Saved["AdvertisingTypeChoosen"]);
        Assert.Equal(personalised, game.Store.Saved["PersonalisedAdvertisingConsentGiven"]);
        // Half a second more in the menu shows that the e-mail request does not follow in the same
        // session as the choice.
        game.Advance(0.5);
        Assert.Equal(MainMenu, game.Runtime.ActiveSceneIndex);
        Assert.DoesNotContain("EmailSceneOpenned", game.Analytics.Names);

        // The next start reads the saved choice: no consent scene, and now the e-mail request.
        var next = new GameHarness();
        next.Device.IsMobilePlatform = true;
        // The second harness plays the restart, so the saved values are carried over by hand. An
        // int goes through SetInt and anything else is cast to string, so a saved value of a third
        // type would stop the test with an InvalidCastException.
        foreach (var (key, value) in game.Store.Saved)
            if (value is int number) next.Store.SetInt(key, number);
            else next.Store.SetString(key, (string)value);
        next.Store.Save();
        next.LoadScene(MainMenu).Advance(0.2);
        Assert.Equal(RequestEmail, next.Runtime.ActiveSceneIndex);
        Assert.Equal((1, personalised), (PersonalisedAdvertisingController.choosenAdvertisingType,
            PersonalisedAdvertisingController.personalisedAdvertisingConsentGiven));
    }

    [Fact]
    public void Stopping_quits_at_once_and_stores_nothing()
    {
        var game = new GameHarness();
        game.Device.IsMobilePlatform = true;
        game.LoadScene(MainMenu).Advance(0.2).Click("StopUsingButton");
        Assert.True(game.Runtime.HasQuit);
        // Quitting is not an answer: with no save made and the choice still 0, neither the store
        // nor the static field records one.
        Assert.Equal(0, game.Store.SaveCount);
        Assert.Equal(0, PersonalisedAdvertisingController.choosenAdvertisingType);
    }

    /// <summary>
    /// Page 2 appears only in the phone rows and page 3 only where emailProvided is 1. A phone with
    /// an address sent therefore walks 1, 2, 3, while a computer with one goes from 1 straight to
    /// 3.
    /// </summary>
    [Theory]
    [InlineData(true, 0, new[] { PrivacySettings1, PrivacySettings2 })]
    [InlineData(true, 1, new[] { PrivacySettings1, PrivacySettings2, PrivacySettings3 })]
    [InlineData(false, 0, new[] { PrivacySettings1 })]
    [InlineData(false, 1, new[] { PrivacySettings1, PrivacySettings3 })]
    public void The_next_page_button_walks_the_pages_of_the_platform_and_the_e_mail_answer(bool mobile, int emailProvided, int[] pages)
    {
        var game = new GameHarness();
        game.Device.IsMobilePlatform = mobile;
        game.LoadScene(MainMenu);
        EmailCollection.emailProvided = emailProvided;
        game.Click("PrivacyButton").Step();

        var walked = new List<int> { game.Runtime.ActiveSceneIndex };
        // The walk ends where the button is inactive. The cap of 5 keeps a button that never goes
        // away from looping forever, and such a walk still fails below, since the longest expected
        // one has 3 pages.
        while (game.Find("NextPageButton").ActiveInHierarchy && walked.Count < 5)
        {
            game.Click("NextPageButton").Step();
            walked.Add(game.Runtime.ActiveSceneIndex);
        }
        Assert.Equal(pages, walked);

        // Where the caption is gone, the operation does nothing either, except on a computer with an
        // address sent, where it opens page 3 from any page, page 3 included.
        game.Get<PrivacySettingsPage1UIController>("PrivacySettingsUI").NextPage();
        // Read before the next step, while the request is still pending. Only the row (false, 1)
        // expects one.
        Assert.Equal(!mobile && emailProvided == 1 ? PrivacySettings3 : null, game.Runtime.RequestedScene);
        game.Step();
        // Whether nothing was requested or page 3 was requested from page 3, the last page walked
        // must still be the active one.
        Assert.Equal(pages[^1], game.Runtime.ActiveSceneIndex);
    }

    /// <summary>
    /// Null and empty must both leave the bare label, and a real ID follows the colon without a
    /// space.
    /// </summary>
    [Theory]
    [InlineData(null, "Your Consent ID:")]
    [InlineData("", "Your Consent ID:")]
    [InlineData("kX3vQ9mZ", "Your Consent ID:kX3vQ9mZ")]
    public void Every_privacy_page_shows_the_consent_id_right_after_its_label(string? localId, string shown)
    {
        foreach (var page in new[] { PrivacySettings1, PrivacySettings2, PrivacySettings3 })
        {
            // Every page gets a new harness, and the ID is written before the page loads so that
            // the page can show it from the start.
            var game = new GameHarness().LoadScene(MainMenu);
            EmailCollection.localId = localId;
            game.LoadScene(page);
            Assert.Equal(shown, game.TextOf("ConsentIDText"));
            // An empty ID is explained beside the label, never inside it.
            Assert.Contains("until then there is none", game.TextOf("ConsentIDNote"));
        }
    }

    [Fact]
    public void The_pages_open_the_policy_and_the_rights_form_at_the_addresses_of_the_settings_and_lead_to_the_consent()
    {
        const string policy = "https://nova-sortie.example/privacy", form = "https://nova-sortie.example/rights";
        var game = new GameHarness(configure: s => { s.Links.PrivacyPolicy = policy; s.Links.DataRightsForm = form; });
        game.LoadScene(MainMenu).LoadScene(PrivacySettings1);
        game.Click("PrivacyPolicyButton").Click("DataRightsButton");
        // With usable web addresses the buttons go to the device, so neither in-game page may have
        // opened.
        Assert.False(game.Find("PrivacyPolicyPage").ActiveSelf || game.Find("DataRightsPage").ActiveSelf);
        game.Click("AdvertisingConsentButton").Step();
        Assert.Equal(AdvertisingConsent, game.Runtime.ActiveSceneIndex);
        game.Click("PrivacyPolicyButton");

        // The policy is listed twice because it was opened from page 1 and again from the consent
        // scene; the list also fixes the order of the clicks.
        Assert.Equal([policy, form, policy], game.Device.OpenedUrls);
        // Reading the policy or merely visiting the consent scene is not a choice, so the choice
        // stays 0 and no save is asked for.
        Assert.Equal(0, PersonalisedAdvertisingController.choosenAdvertisingType);
        Assert.False(ProgressManager.saveData);
    }

    // Where the build names no web address, every privacy button shows the game's own page over its
    // screen, the data-rights page with the Consent ID to quote; Close or Esc puts the screen back as it was.
    [Theory]
    [InlineData(PrivacySettings1, "PrivacyPolicyButton", "PrivacyPolicy", null, "")]
    [InlineData(PrivacySettings1, "DataRightsButton", "DataRights", null, "")]
    [InlineData(PrivacySettings2, "DataRightsButton", "DataRights", "kX3vQ9mZ", "file:///etc/passwd")]
    [InlineData(PrivacySettings3, "PrivacyPolicyButton", "PrivacyPolicy", "kX3vQ9mZ", "nova-sortie.example/privacy")]
    [InlineData(AdvertisingConsent, "PrivacyPolicyButton", "PrivacyPolicy", null, "")]
    [InlineData(RequestEmail, "PrivacyPolicyButton", "PrivacyPolicy", null, "")]
    [InlineData(BugReport, "PrivacyPolicyButton", "PrivacyPolicy", null, "")]
    public void Without_an_address_a_privacy_button_shows_the_games_own_page(int scene, string button, string page, string? consentId,
        string link)
    {
        // Both links get the same text: empty, a file address, or an address without a scheme.
        // None of these may reach the device.
        var game = new GameHarness(configure: s => { s.Links.PrivacyPolicy = link; s.Links.DataRightsForm = link; }).LoadScene(MainMenu);
        EmailCollection.localId = consentId;
        game.LoadScene(scene);
        game.Click(button);

        Assert.Empty(game.Device.OpenedUrls);
        Assert.True(game.Find(page + "Page").ActiveInHierarchy);
        // Single throws unless exactly one button has the focus, so this also proves that no
        // button of the covered screen kept it.
        Assert.Equal(page + "CloseButton", game.Runtime.ComponentsOf<NovaSortie.Engine.Ui.UiButton>().Single(b => b.Focused).GameObject.Name);
        Assert.Contains(game.Runtime.ComponentsOf<NovaSortie.Engine.Ui.TextLabel>(),
            label => label.GameObject.Name == page + "Text1" && label.IsVisible && label.Text.Length > 0);
        // Only the data-rights page quotes the ID, here with a space after the colon, unlike the
        // label on the settings pages. A null ID gives NoConsentIdText instead.
        if (page == "DataRights")
            Assert.Equal(consentId is null ? PrivacyDocumentUIController.NoConsentIdText : "Your Consent ID: " + consentId,
                game.TextOf("DataRightsConsentID"));

        // Esc must close only the page and not also leave the scene beneath it. The page is then
        // opened a second time to try its own button.
        game.Tap(NovaSortie.Engine.Key.Escape).Step();
        Assert.False(game.Find(page + "Page").ActiveInHierarchy);
        Assert.Equal(scene, game.Runtime.ActiveSceneIndex);
        game.Click(button).Click(page + "CloseButton");
        Assert.False(game.Find(page + "Page").ActiveInHierarchy);
        Assert.Equal(scene, game.Runtime.ActiveSceneIndex);
    }

    // A computer never needs the choice, nor does a phone that has made it: the page can be left as it
    // is, with Back or Esc. A phone's first start keeps the player there until a choice is made.
    [Theory]
    [InlineData(false, 0, true)]
    [InlineData(false, 1, true)]
    [InlineData(true, 0, false)]
    [InlineData(true, 1, true)]
    public void The_consent_page_can_be_left_without_choosing_except_on_a_phone_that_has_never_chosen(bool mobile, int chosen, bool leaves)
    {
        foreach (var way in new[] { "Esc", "BackButton" })
        {
            var game = new GameHarness();
            game.Device.IsMobilePlatform = mobile;
            game.LoadScene(MainMenu);
            // Both fields get the same value, so the pair compared at the end reveals a change to
            // either one.
            PersonalisedAdvertisingController.choosenAdvertisingType = chosen;
            PersonalisedAdvertisingController.personalisedAdvertisingConsentGiven = chosen;
            game.LoadScene(AdvertisingConsent);

            Assert.Equal(leaves, game.Find("BackButton").ActiveSelf);
            // Where leaving is not allowed the Back button is inactive and cannot be the way out,
            // so both passes press Esc.
            if (way == "Esc" || !leaves) game.Tap(NovaSortie.Engine.Key.Escape);
            else game.Click(way);
            game.Step(3);

            Assert.Equal(leaves ? PrivacySettings1 : AdvertisingConsent, game.Runtime.ActiveSceneIndex);
            Assert.Equal((chosen, chosen), (PersonalisedAdvertisingController.choosenAdvertisingType,
                PersonalisedAdvertisingController.personalisedAdvertisingConsentGiven));
            // Leaving is not choosing: the fields keep their values and nothing is saved or marked
            // for saving.
            Assert.False(ProgressManager.saveData);
            Assert.Equal(0, game.Store.SaveCount);
        }
    }
}
