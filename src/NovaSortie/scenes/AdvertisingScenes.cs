/*
 * Builds seven menu scenes in code. AuthorInto pairs each scene's catalogue entry with a builder,
 * and a builder receives a SceneKit and adds its heading, labels, panels and buttons to it. The
 * consent and privacy builders first attach a controller component, then bind their buttons to its
 * methods and hand it the objects it has to reach. The reward and closed-ad builders have no
 * controller: their buttons load the next scene straight through the kit's runtime, and they only
 * display the coin balance, paying nothing themselves. Offsets are measured from the named screen
 * anchor, with y growing downwards.
 */
using System.Globalization;
using System.Numerics;
using NovaSortie.Ads;
using NovaSortie.Art;
using NovaSortie.Engine;
using NovaSortie.Engine.Ui;
using NovaSortie.Game.Player;
using NovaSortie.Menus;

namespace NovaSortie.Scenes;

/// <summary>
/// The advertising consent, the three privacy pages, and the pages a shop's rewarded video leads to:
/// the reward message and the two closed-ad pages.
/// </summary>
public static class AdvertisingScenes
{
    public static void AuthorInto(GameScenes scenes)
    {
        // Builders that need only the kit are passed as they are; those with extra arguments are
        // wrapped in a lambda that fixes them.
        scenes.Author(SceneCatalogue.AdvertisingConsent, AdvertisingConsent);
        // One builder serves the three privacy pages. The flag is true for the first two and false
        // for the last, which ends the chain.
        scenes.Author(SceneCatalogue.PrivacySettings1, kit => PrivacyPage(kit, "Your privacy in Nova Sortie", PrivacyOverview, nextPage: true));
        scenes.Author(SceneCatalogue.PrivacySettings2, kit => PrivacyPage(kit, "Ads on your phone", PhoneAds, nextPage: true));
        scenes.Author(SceneCatalogue.PrivacySettings3, kit => PrivacyPage(kit, "Your e-mail address", EmailAddress, nextPage: false));
        scenes.Author(SceneCatalogue.RewardMessage, RewardMessage);
        // The shop's name and its scene travel together: the name is shown in the text and on the
        // button, the scene is where that button leads, so the two must agree.
        scenes.Author(SceneCatalogue.UpgradeAdClosed, kit => AdClosed(kit, "upgrade shop", SceneCatalogue.SpaceshipUpgrade));
        scenes.Author(SceneCatalogue.CustomiseAdClosed, kit => AdClosed(kit, "skin shop", SceneCatalogue.CustomiseSpaceship));
    }

    /// <summary>
    /// At 760 wide and centred 410 either side of the middle, the cards span -790 to -30 and 30 to
    /// 790, leaving a gap of 60. A wider card needs larger x offsets in AdvertisingConsent.
    /// </summary>
    private static readonly Vector2 ChoiceCard = new(760, 360);
    private static readonly Vector2 ChoiceButton = new(600, 76);

    private static void AdvertisingConsent(SceneKit kit)
    {
        kit.MenuScreen("Advertising", "Nova Sortie is free to play and shows ads. Choose which kind you see.");
        // The controller has to exist before the buttons, since each callback below is bound to
        // this instance.
        var consent = kit.Object("AdvertisingConsentUI").AddComponent<PersonalisedAdvertisingController>();
        ConsentChoice(kit, "Personalised", -410, "Personalised ads",
            "Ads picked with what the ad network knows about your interests and your device. They are more likely to "
            + "be about things you care for.",
            "Allow personalised ads", consent.GiveConsent);
        ConsentChoice(kit, "NonPersonalised", 410, "Non-personalised ads",
            "Ads picked without a profile of you: only the game and a rough location count. You see as many ads, "
            + "chosen less for you.",
            "Non-personalised ads only", consent.DoNotGiveConsent);
        kit.Label("ChangeLaterText", "You can change your choice at any time: Privacy in the main menu, then Advertising consent.",
            ScreenAnchor.Center, new Vector2(0, 260), SceneKit.BodySize, Palette.TextSecondary, box: new Vector2(1500, 44));

        // One row with the back button at the bottom left.
        var bottom = new Vector2(520, 72);
        // Two buttons 520 wide centred at -300 and 300 leave 80 between them and reach 560 to
        // either side; the negative y lifts the row above the bottom edge.
        kit.Button("PrivacyPolicyButton", "Read the privacy policy", ScreenAnchor.Bottom, new Vector2(-300, -60),
            consent.OpenPrivacyPolicy, bottom);
        kit.Button("StopUsingButton", "Stop using Nova Sortie", ScreenAnchor.Bottom, new Vector2(300, -60), consent.StopUsingApp, bottom);
        // The controller is given the back button's object so that it can act on the button
        // itself, apart from the callback bound to it.
        consent.BackButton = kit.BackButton(consent.ReturnWithoutChoosing).GameObject;
        PrivacyPages.AddTo(kit);
    }

    /// <summary>
    /// The name prefixes every object of the choice, which keeps the two cards' objects apart
    /// (PersonalisedButton, NonPersonalisedButton). The card object is given no position, so each
    /// part takes x itself, and all of them must use the same x to stay together.
    /// </summary>
    private static void ConsentChoice(SceneKit kit, string name, float x, string heading, string text, string caption, Action choose)
    {
        var card = kit.Object(name + "Card");
        kit.Panel(name + "Frame", ScreenAnchor.Center, new Vector2(x, 0), ChoiceCard, card);
        kit.Label(name + "Heading", heading, ScreenAnchor.Center, new Vector2(x, -125), SceneKit.HeadingSize, Palette.Accent,
            box: new Vector2(700, 60), parent: card);
        kit.Label(name + "Text", text, ScreenAnchor.Center, new Vector2(x, -10), SceneKit.BodySize,
            box: new Vector2(680, 130), parent: card, wrap: true);
        kit.Button(name + "Button", caption, ScreenAnchor.Center, new Vector2(x, 110), choose, ChoiceButton, card);
    }

    private const string PrivacyOverview =
        "Your coins, upgrades, skins, campaign progress and privacy choices are kept on this device only. "
        + "On phones and tablets Nova Sortie shows ads, personalised or not as you chose; on a computer it shows none "
        + "unless you make that choice under Advertising consent. The game reports anonymous events, such as a mission "
        + "completed, so that we can see which parts players enjoy.";

    /// <summary>
    /// The coin amount is written out in this text, while RewardMessage reads
    /// RewardedVideoAdManager.RewardCoins, so changing the reward means editing both.
    /// </summary>
    private const string PhoneAds =
        "Banners appear in the story scenes, a full-screen ad after a lost ship or a completed mission, and in the shops "
        + "you may watch a video for 5 coins. Every request for an ad carries your choice: non-personalised ads use no "
        + "profile of you. Change your choice at any time under Advertising consent.";

    private const string EmailAddress =
        "You sent us your e-mail address. It is stored in our database under the consent ID below and nowhere else, "
        + "and we only write to you with news of the game. To see it, correct it or have it deleted, open Your data "
        + "rights and quote your consent ID.";

    /// <summary>
    /// A privacy page: its text, the consent ID, the links and the way to the consent, and the next-page
    /// button, which the page's behaviour hides where there is no next page.
    /// </summary>
    private static void PrivacyPage(SceneKit kit, string heading, string text, bool nextPage)
    {
        kit.MenuScreen("Privacy", heading);
        var page = kit.Object("PrivacySettingsUI").AddComponent<PrivacySettingsPage1UIController>();
        kit.Panel("PrivacyTextPanel", ScreenAnchor.Center, new Vector2(0, -150), new Vector2(1340, 200));
        kit.Label("PrivacyText", text, ScreenAnchor.Center, new Vector2(0, -150), SceneKit.BodySize,
            box: new Vector2(1260, 150), wrap: true);
        // The label starts with the bare prefix and is handed to the controller, which thereby has
        // the means to fill in the ID.
        page.ConsentIDText = kit.Label("ConsentIDText", PrivacySettingsPage1UIController.ConsentIdPrefix, ScreenAnchor.Center,
            new Vector2(0, 0), SceneKit.BodySize, Palette.Accent, box: new Vector2(1340, 44));
        // The label itself ends at its colon until there is an ID, so a line under it says why it may be empty.
        kit.Label("ConsentIDNote", "The ID is made when you first send us your e-mail address; until then there is none.",
            ScreenAnchor.Center, new Vector2(0, 44), SceneKit.SmallSize, Palette.TextSecondary, box: new Vector2(1340, 34));

        // Three links 430 wide at a spacing of 455 leave gaps of 25 and span -670 to 670, exactly
        // the 1340 of the text panel above.
        var linkSize = new Vector2(430, 72);
        kit.Button("PrivacyPolicyButton", "Privacy policy", ScreenAnchor.Center, new Vector2(-455, 130), page.OpenPrivacyPolicy, linkSize);
        kit.Button("DataRightsButton", "Your data rights", ScreenAnchor.Center, new Vector2(0, 130), page.InvokeRights, linkSize);
        kit.Button("AdvertisingConsentButton", "Advertising consent", ScreenAnchor.Center, new Vector2(455, 130),
            page.ManagePersonalisedAdvertisingConsent, linkSize);

        kit.BackButton(page.ReturnToMainMenu, "Main menu");
        var next = kit.Button("NextPageButton", "Next page", ScreenAnchor.BottomRight, new Vector2(-60, -60), page.NextPage,
            new Vector2(280, 72));
        // The field takes the whole button object, not just its caption, so hiding it removes the
        // button too.
        page.NextPageText = next.GameObject;
        // The button is created even on the last page and only switched off, so the controller's
        // reference is set on every privacy page.
        next.GameObject.SetActive(nextPage);
        PrivacyPages.AddTo(kit);
    }

    private static void RewardMessage(SceneKit kit)
    {
        kit.MenuScreen("Reward", "Thank you for watching.");
        kit.Image("RewardCoin", SpriteNames.Coin, ScreenAnchor.Center, new Vector2(0, -150), new Vector2(150, 150));
        // The amount comes from the ad manager's constant, so the message follows a change of the
        // reward.
        kit.Label("RewardText", "+" + Number(RewardedVideoAdManager.RewardCoins) + " coins", ScreenAnchor.Center, new Vector2(0, -20),
            SceneKit.TitleSize, Palette.Coins, box: new Vector2(800, 100));
        Balance(kit, new Vector2(0, 60), "They are saved with your progress.");
        kit.MenuColumn(160,
            ("UpgradeShopButton", "Upgrade shop", () => kit.Runtime.LoadScene(SceneCatalogue.SpaceshipUpgrade)),
            ("SkinShopButton", "Skin shop", () => kit.Runtime.LoadScene(SceneCatalogue.CustomiseSpaceship)),
            ("MainMenuButton", "Main menu", () => kit.Runtime.LoadScene(SceneCatalogue.MainMenu)));
    }

    /// <summary>
    /// The shop's name must read well after "the", as both the sentence and the button caption put
    /// it there: "upgrade shop" gives "Back to the upgrade shop".
    /// </summary>
    private static void AdClosed(SceneKit kit, string shop, int shopScene)
    {
        kit.MenuScreen("Ad closed", "The video has closed.");
        kit.Label("AdClosedText", "Coins are paid for a video watched to its end. You can start another from the " + shop + ".",
            ScreenAnchor.Center, new Vector2(0, -200), SceneKit.BodySize, box: new Vector2(1400, 44));
        Balance(kit, new Vector2(0, -130), "");
        kit.MenuColumn(-20,
            ("BackToShopButton", "Back to the " + shop, () => kit.Runtime.LoadScene(shopScene)),
            ("MainMenuButton", "Main menu", () => kit.Runtime.LoadScene(SceneCatalogue.MainMenu)));
    }

    /// <summary>
    /// The balance is read once, when the label is built, so later changes to the coins do not
    /// alter the text. TrimEnd drops the space left after "coins." when the closed-ad page passes
    /// an empty addition.
    /// </summary>
    private static void Balance(SceneKit kit, Vector2 at, string after) =>
        kit.Label("CoinsText", ("Your balance: " + Number(PlayerSpaceshipController.coins) + " coins. " + after).TrimEnd(),
            ScreenAnchor.Center, at, SceneKit.BodySize, Palette.TextSecondary, box: new Vector2(1200, 44));

    /// <summary>
    /// The invariant culture keeps the number's form the same whatever the device's regional
    /// settings.
    /// </summary>
    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);
}
