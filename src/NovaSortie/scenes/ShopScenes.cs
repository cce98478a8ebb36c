/*
 * Builds the three shop screens out of SceneKit parts and connects them to their controllers.
 * AuthorInto registers one builder per scene; the upgrade shop assembles its three cards itself,
 * while both skin pages go through SkinPage and differ only in controller type, page number and
 * navigation. In each builder the controller is created before the offers, because the buttons
 * take its methods as click handlers, and the finished labels and objects are then stored in its
 * fields. Prices and levels come from the controllers, so the cards hold only layout and wording.
 */
using System.Globalization;
using System.Numerics;
using NovaSortie.Ads;
using NovaSortie.Art;
using NovaSortie.Engine;
using NovaSortie.Engine.Ui;
using NovaSortie.Menus;
using NovaSortie.Shop;

namespace NovaSortie.Scenes;

/// <summary>
/// The upgrade shop and the two pages of the skin shop. Every offer is a card: what it is, what it
/// costs, and its state; the balance sits under the title; a confirmation and the reason for a
/// refused purchase appear on two lines along the bottom.
/// </summary>
public static class ShopScenes
{
    // Cards hang from this line, measured from the screen's centre.
    private const float CardTop = -170f;
    /// <summary>
    /// The three cards are centred at -560, 0 and 560, so a width of 500 leaves 60 between them.
    /// </summary>
    private static readonly Vector2 UpgradeCard = new(500, 500);
    /// <summary>
    /// Narrower than the pitch of 344 below, which leaves a gap of 24 between neighbouring skins.
    /// </summary>
    private static readonly Vector2 SkinCardSize = new(320, 500);
    private const float SkinCardPitch = 344f;
    // The ship's sprite is 176 × 192.
    private static readonly Vector2 ShipPicture = new(150, 164);

    /// <summary>What both skin pages promise: the skins of either page are stored with the progress.</summary>
    public const string SkinsKept = "Buy it once, wear it whenever you like.";

    /// <summary>
    /// Ties each catalogue entry to the method that builds it. A new shop page needs its own line
    /// here as well as its entry in the catalogue.
    /// </summary>
    public static void AuthorInto(GameScenes scenes)
    {
        scenes.Author(SceneCatalogue.SpaceshipUpgrade, SpaceshipUpgrade);
        scenes.Author(SceneCatalogue.CustomiseSpaceship, CustomiseSpaceship);
        scenes.Author(SceneCatalogue.CustomiseSpaceship2, CustomiseSpaceship2);
    }

    /// <summary>
    /// The shop's fields are filled step by step as the cards are made, so each part assigned here
    /// is one the controller expects to find on this screen.
    /// </summary>
    private static void SpaceshipUpgrade(SceneKit kit)
    {
        kit.MenuScreen("Upgrade shop", "A tougher hull and a bigger magazine last for good; rockets are spent as you fire them.");
        var shop = kit.Object("SpaceshipUpgradeUI").AddComponent<SpaceshipUpgradeUIController>();
        shop.CoinsText = CoinBalance(kit);

        // The level is passed as a lambda so that it is read afresh after a purchase, whereas the
        // price is a plain number fixed when the scene is built. The health figures in the texts
        // are literals, to be kept in step with the real upgrade values.
        var health = UpgradeOffer(kit, "Health", -560, "Reinforced hull",
            "Start every flight with more health: 100, then 120, then 140.",
            [(SpriteNames.HealthBonus, new Vector2(110, 110))],
            () => SpaceshipUpgradeUIController.healthUpgradeLevel, SpaceshipUpgradeUIController.HealthUpgradePrice,
            shop.PurchaseHealthUpgrade, "Fully upgraded: 140 health");
        (shop.HealthUpgradedMaxText, shop.HealthUpgradeEliminated) = health;

        // Works like the health offer, with three copies of the laser sprite as its picture. The
        // magazine sizes are literal text here too.
        var ammo = UpgradeOffer(kit, "Ammo", 0, "Bigger magazine",
            "More shots before every reload: 30, then 40, then 50.",
            [.. Enumerable.Repeat((SpriteNames.PlayerLaser, new Vector2(26, 104)), 3)],
            () => SpaceshipUpgradeUIController.ammoUpgradeLevel, SpaceshipUpgradeUIController.AmmoUpgradePrice,
            shop.PurchaseAmmoUpgrade, "Fully upgraded: 50 rounds");
        (shop.AmmoUpgradedMaxText, shop.AmmoUpgradeEliminated) = ammo;

        // Rockets have no top level, so this offer uses Card directly and adds its own count,
        // price and button instead of pips and a maxed marker. The number of pictures follows
        // RocketsPerPurchase, but "Two" and "pair" are fixed words that must agree with it.
        var rockets = Card(kit, "Rockets", 560, UpgradeCard, "Disruption rockets",
            "Two rockets that freeze an alien ship in place. Buy as many pairs as you like.",
            [.. Enumerable.Repeat((SpriteNames.DisruptionRocket, new Vector2(40, 106)), SpaceshipUpgradeUIController.RocketsPerPurchase)]);
        // Starts empty; the shop holds the reference and supplies the text.
        shop.RocketsText = kit.Label("RocketsText", "", ScreenAnchor.Center, new Vector2(560, CardTop + 300), SceneKit.BodySize,
            box: new Vector2(440, 40), parent: rockets);
        kit.Label("RocketsPrice", Coins(SpaceshipUpgradeUIController.DisruptionRocketsPrice) + " a pair", ScreenAnchor.Center,
            new Vector2(560, CardTop + 345), SceneKit.BodySize, Palette.Coins, box: new Vector2(440, 40), parent: rockets);
        // The price appears here and in the label above, both from the same constant, so the two
        // cannot disagree.
        kit.Button("RocketsBuy", "Buy a pair for " + Number(SpaceshipUpgradeUIController.DisruptionRocketsPrice), ScreenAnchor.Center,
            new Vector2(560, CardTop + 430), shop.PurchaseDisruptionRockets, new Vector2(380, 72), rockets);

        shop.UpgradePurchasedText = Confirmation(kit, "UpgradePurchasedText", "Purchase complete. It is yours from the next flight.");
        // Explain is bound to the notice made here, so a refusal raised by the shop reaches this
        // screen's own warning line.
        shop.PurchaseRefused += Notice(kit).Explain;
        shop.WatchAnAdText = RewardedVideoOffer<RewardAdManager>(kit, "WatchAnAdText");
        kit.BackButton(shop.ReturnToModeSelectionScreen);
    }

    /// <summary>
    /// The first page leads back to mode selection and on to the second page; the cards themselves
    /// come from SkinPage.
    /// </summary>
    private static void CustomiseSpaceship(SceneKit kit)
    {
        var page = SkinPage<CustomiseSpaceshipUIController>(kit, "Page 1 of 2");
        kit.BackButton(page.ReturnToModeSelection);
        kit.Button("NextPageButton", "Next page", ScreenAnchor.BottomRight, new Vector2(-60, -60), page.NextPage, new Vector2(280, 72));
    }

    /// <summary>
    /// The last page has no next button. Its back button carries another caption, and still answers
    /// to Esc because BackButton marks it as the cancelling one.
    /// </summary>
    private static void CustomiseSpaceship2(SceneKit kit)
    {
        var page = SkinPage<CustomiseSpaceship2UIController>(kit, "Page 2 of 2");
        kit.BackButton(page.ReturnToModeSelection, "Previous page");
    }

    /// <summary>What both skin pages show: a card for each of the page's skins, the balance, the confirmation and the refusal notice.</summary>
    private static TPage SkinPage<TPage>(SceneKit kit, string pageNumber) where TPage : SkinShopPage, new()
    {
        // MenuScreen also adds the camera and the keyboard navigation, of which a scene has one,
        // so a page must not add them again.
        kit.MenuScreen("Skin shop", pageNumber + ": each skin repaints your fighter for "
            + Coins(SkinShopPage.SkinPrice) + ". " + SkinsKept);
        // Both pages use this object name; the type argument decides which controller, and so
        // which set of skins, the page gets.
        var page = kit.Object("CustomiseSpaceshipUI").AddComponent<TPage>();
        page.CoinsText = CoinBalance(kit);

        var skins = page.Skins;
        // Centres the row on the screen whatever the number of skins: four give -516, -172, 172
        // and 516, and five give -688 to 688 with the middle one at 0.
        for (var i = 0; i < skins.Count; i++)
        {
            // The page supplies the two click handlers for a skin and gets the two button objects
            // back, so it can tell which buttons belong to which skin.
            var (buy, equip) = SkinOffer(kit, skins[i], (i - (skins.Count - 1) / 2f) * SkinCardPitch, page.OperationsOf(skins[i]));
            page.PlaceButtons(skins[i], buy, equip);
        }

        // The returned object is already hidden; the page holds it in order to show it.
        page.EquippedText = Confirmation(kit, "EquippedText", "Skin equipped. Your fighter flies in it from the next sortie.");
        page.PurchaseRefused += Notice(kit).Explain;
        page.WatchAnAd = RewardedVideoOffer<CustomizeSpaceshipRewardAdManager>(kit, "WatchAnAd");
        return page;
    }

    /// <summary>A skin on its own hull, its name, its state, and the buy and equip buttons that share one place.</summary>
    private static (SceneObject Buy, SceneObject Equip) SkinOffer(SceneKit kit, Skin skin, float x, (Action Buy, Action Equip) operations)
    {
        // The skin's type prefixes the object names, so it has to be unique within a page for the
        // names to stay distinct.
        var name = skin.SkinType;
        var card = kit.Object(name + "Card");
        // Offsets place an element's centre, so half the height is added to hang the card's top
        // edge on CardTop: -170 + 250 = 80.
        var frame = kit.Panel(name + "Frame", ScreenAnchor.Center, new Vector2(x, CardTop + SkinCardSize.Y / 2), SkinCardSize, card);
        var picture = kit.Image(name + "Picture", skin.Sprite, ScreenAnchor.Center, new Vector2(x, CardTop + 120), ShipPicture, card);
        kit.Label(name + "Name", skin.Title, ScreenAnchor.Center, new Vector2(x, CardTop + 245), SceneKit.ButtonSize,
            box: new Vector2(300, 44), parent: card);
        // Left empty for the SkinCard below, which receives this label along with the skin, frame
        // and picture.
        var state = kit.Label(name + "State", "", ScreenAnchor.Center, new Vector2(x, CardTop + 300), 25f,
            box: new Vector2(310, 38), parent: card);
        var buttonSize = new Vector2(260, 68);
        var buyButton = kit.Button(skin.BuyButton, "Buy for " + Number(SkinShopPage.SkinPrice), ScreenAnchor.Center,
            new Vector2(x, CardTop + 420), operations.Buy, buttonSize, card);
        // Occupies exactly the same rectangle as the buy button, so only one of the two should be
        // active at a time. Both are returned for the page to switch.
        var equipButton = kit.Button(skin.EquipButton, "Equip", ScreenAnchor.Center, new Vector2(x, CardTop + 420), operations.Equip,
            buttonSize, card);

        // Added last, once the parts it refers to exist.
        var view = card.AddComponent<SkinCard>();
        view.Skin = skin;
        view.Frame = frame;
        view.Picture = picture;
        view.StateText = state;
        return (buyButton.GameObject, equipButton.GameObject);
    }

    /// <summary>
    /// An upgrade's card: level pips, the next price, the buy button, and the maxed text and the
    /// gone-marker over the button, both hidden until the shop shows them.
    /// </summary>
    private static (SceneObject MaxText, SceneObject Eliminated) UpgradeOffer(SceneKit kit, string name, float x, string title,
        string description, (string Sprite, Vector2 Size)[] pictures, Func<int> level, int price, Action buy, string maxedText)
    {
        var card = Card(kit, name, x, UpgradeCard, title, description, pictures);

        // One pip per level that can be bought, so a change to TopLevel alters the row without
        // further edits here.
        var pips = new UiPanel[SpaceshipUpgradeUIController.TopLevel];
        var pipSize = new Vector2(96, 22);
        for (var i = 0; i < pips.Length; i++)
        {
            // Pips are 96 wide with 16 between them, a pitch of 112, centred on the card: two pips
            // sit 56 to either side of x.
            var px = x + (i - (pips.Length - 1) / 2f) * (pipSize.X + 16);
            pips[i] = kit.Panel(name + "Pip" + (i + 1), ScreenAnchor.Center, new Vector2(px, CardTop + 292), pipSize, card);
            pips[i].CornerRadius = 6;
        }
        var nextPrice = kit.Label(name + "NextPrice", "", ScreenAnchor.Center, new Vector2(x, CardTop + 345), SceneKit.BodySize,
            Palette.Coins, box: new Vector2(440, 40), parent: card);
        // Links the pips and the next price to the level function, so this component can follow
        // the level without knowing which upgrade it shows.
        var track = card.AddComponent<UpgradeLevelPips>();
        track.Level = level;
        track.Price = price;
        track.Pips = pips;
        track.NextPriceText = nextPrice;

        kit.Button(name + "Buy", "Buy for " + Number(price), ScreenAnchor.Center, new Vector2(x, CardTop + 430), buy,
            new Vector2(380, 72), card);

        // Shares its place with the next-price label, since a fully upgraded card has no next
        // price to show.
        var maxText = kit.Label(name + "UpgradedMaxText", maxedText, ScreenAnchor.Center, new Vector2(x, CardTop + 345),
            SceneKit.BodySize, Palette.Success, box: new Vector2(440, 40), parent: card);
        // Drawn over the buy button, so the spent offer reads as closed.
        var eliminated = kit.Panel(name + "UpgradeEliminated", ScreenAnchor.Center, new Vector2(x, CardTop + 430),
            new Vector2(400, 84), card);
        // The panel is 400 by 84 against the button's 380 by 72, so it overlaps by 10 at the sides
        // and 6 above and below. Its nearly opaque fill hides the caption underneath.
        eliminated.Fill = Palette.PanelFill.WithAlpha(0.96f);
        eliminated.Border = Palette.Success;
        // Parented to the marker rather than the card, so it appears and disappears with it.
        kit.Label(name + "EliminatedText", "Top level reached", ScreenAnchor.Center, new Vector2(x, CardTop + 430),
            SceneKit.ButtonSize, Palette.Success, box: new Vector2(380, 50), parent: eliminated.GameObject);
        maxText.GameObject.SetActive(false);
        eliminated.GameObject.SetActive(false);
        // The order matters to callers, which unpack the pair by position into the shop's two
        // fields.
        return (maxText.GameObject, eliminated.GameObject);
    }

    /// <summary>A card's frame, pictures in a row, heading and description; the rest is added by the offer.</summary>
    private static SceneObject Card(SceneKit kit, string name, float x, Vector2 size, string title, string description,
        (string Sprite, Vector2 Size)[] pictures)
    {
        // An unplaced parent that groups the card's parts. The parts take offsets from the
        // screen's centre, so each adds x itself.
        var card = kit.Object(name + "Card");
        kit.Panel(name + "Frame", ScreenAnchor.Center, new Vector2(x, CardTop + size.Y / 2), size, card);
        const float gap = 18f;
        // Total width of the pictures with gaps only between them: three of 26 give 78 + 36 = 114.
        var width = pictures.Sum(p => p.Size.X) + gap * (pictures.Length - 1);
        var left = x - width / 2;
        for (var i = 0; i < pictures.Length; i++)
        {
            var (sprite, pictureSize) = pictures[i];
            // left is the picture's left edge, so half its width is added to get the centre. The
            // three lasers on the card at 0 start at -57 and land at -44, 0 and 44.
            kit.Image(name + "Picture" + (i + 1), sprite, ScreenAnchor.Center, new Vector2(left + pictureSize.X / 2, CardTop + 85),
                pictureSize, card);
            left += pictureSize.X + gap;
        }
        kit.Label(name + "Title", title, ScreenAnchor.Center, new Vector2(x, CardTop + 170), SceneKit.HeadingSize,
            box: new Vector2(460, 56), parent: card);
        kit.Label(name + "Description", description, ScreenAnchor.Center, new Vector2(x, CardTop + 235), SceneKit.SmallSize,
            Palette.TextSecondary, box: new Vector2(430, 64), parent: card, wrap: true);
        return card;
    }

    /// <summary>The balance, large and in the coins' colour, under the title.</summary>
    private static TextLabel CoinBalance(SceneKit kit)
    {
        // The three offsets differ because the heights do: 290 + 38, 301 + 27 and 298 + 30 all
        // make 328, which puts panel, icon and figure on one centre line.
        kit.Panel("CoinBalance", ScreenAnchor.Top, new Vector2(0, 290), new Vector2(400, 76));
        kit.Image("CoinIcon", SpriteNames.Coin, ScreenAnchor.Top, new Vector2(-130, 301), new Vector2(54, 54));
        return kit.Label("CoinsText", "", ScreenAnchor.Top, new Vector2(30, 298), SceneKit.HeadingSize, Palette.Coins,
            box: new Vector2(300, 60));
    }

    /// <summary>
    /// Makes a fixed success message, hidden from the start, and returns its object because callers
    /// only need to switch it on and off.
    /// </summary>
    private static SceneObject Confirmation(SceneKit kit, string name, string text)
    {
        var label = kit.Label(name, text, ScreenAnchor.Bottom, new Vector2(0, -150), SceneKit.BodySize, Palette.Success,
            box: new Vector2(1100, 42));
        label.GameObject.SetActive(false);
        return label.GameObject;
    }

    /// <summary>
    /// The component lives on a separate object from its text, so it stays active to receive
    /// refusals while the text is hidden. It sits 75 below the confirmation line, so both can be
    /// read at once.
    /// </summary>
    private static PurchaseRefusalNotice Notice(SceneKit kit)
    {
        var text = kit.Label("PurchaseRefusedText", "", ScreenAnchor.Bottom, new Vector2(0, -75), SceneKit.BodySize, Palette.Warning,
            box: new Vector2(1000, 42));
        text.GameObject.SetActive(false);
        var notice = kit.Object("PurchaseRefusal").AddComponent<PurchaseRefusalNotice>();
        notice.NoticeText = text;
        return notice;
    }

    /// <summary>
    /// The watch-an-ad offer and the rewarded ad manager that its press asks for a video. The shop
    /// hides the offer where videos are not shown.
    /// </summary>
    private static SceneObject RewardedVideoOffer<TManager>(SceneKit kit, string name) where TManager : RewardedVideoAdManager, new()
    {
        // Manager and button need each other: the button's click calls the manager, and the
        // manager keeps the button. Both must exist before they are joined. The object takes its
        // name from the manager type.
        var manager = kit.Object(typeof(TManager).Name).AddComponent<TManager>();
        var offer = kit.Object(name).AddComponent<UiButton>();
        // The promised amount is read from the manager's own reward constant, so the caption
        // follows if the reward changes.
        offer.Caption = "Watch an ad: +" + Number(RewardedVideoAdManager.RewardCoins) + " coins";
        offer.Anchor = ScreenAnchor.TopRight;
        offer.Offset = new Vector2(-60, 60);
        offer.Size = new Vector2(420, 72);
        offer.Clicked += manager.RequestVideoAd;
        manager.WatchAdButton = offer;
        return offer.GameObject;
    }

    /// <summary>
    /// Formats without regard to the player's locale, so prices look the same on every machine.
    /// </summary>
    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);
    private static string Coins(int value) => Number(value) + " coins";
}
