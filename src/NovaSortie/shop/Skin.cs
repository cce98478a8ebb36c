using NovaSortie.Art;
using NovaSortie.Game.Player;
using NovaSortie.Progress;

namespace NovaSortie.Shop;

/// <summary>A class-wide 0/1 flag, read and written through the class that owns it.</summary>
public sealed record ClassWideFlag(Func<int> Read, Action<int> Write);

/// <summary>
/// One skin, and everything the game does with it: what the shop calls it, what it reports to
/// analytics (its type, which also names the ship's field for its sprite and its two saved keys), the
/// sprite it paints the ship with, the names of its two buttons (the objects, and the page's fields
/// that hold them), the flags that say whether it is owned and worn, and its place in the order the
/// ship tests the worn flags (a later one wins).
/// </summary>
public sealed record Skin(string Title, string SkinType, string Sprite, string BuyButton, string EquipButton,
    ClassWideFlag Purchased, ClassWideFlag Equipped, int WearOrder)
{
    public string PurchasedKey => SkinType + "Purchased";
    public string EquippedKey => SkinType + "Equipped";
}

/// <summary>
/// The ten skins, five to a shop page, in the order of their cards. The shop's cards and buttons, the
/// ship's sprite and the saved keys all come from these rows, so a new skin is a row and its art.
/// </summary>
public static class SkinCatalogue
{
    public static readonly IReadOnlyList<Skin> FirstPage =
    [
        new("Rainbow", "RainbowSkin", SpriteNames.PlayerShipRainbow, "RainbowSkinBuy", "RainbowSkinEquip",
            new(() => CustomiseSpaceshipUIController.rainbowSkinPurchased, v => CustomiseSpaceshipUIController.rainbowSkinPurchased = v),
            new(() => PlayerSpaceshipController.rainbowSkinEquipped, v => PlayerSpaceshipController.rainbowSkinEquipped = v), 1),
        new("Red and white", "RedWhiteSkin", SpriteNames.PlayerShipRedWhite, "RedWhiteSkinBuy", "RedWhiteSkinEquip",
            new(() => CustomiseSpaceshipUIController.redWhiteSkinPurchased, v => CustomiseSpaceshipUIController.redWhiteSkinPurchased = v),
            new(() => PlayerSpaceshipController.redWhiteSkinEquipped, v => PlayerSpaceshipController.redWhiteSkinEquipped = v), 2),
        new("Hot dog", "HotDogSkin", SpriteNames.PlayerShipHotDog, "HotDogSkinBuy", "HotDogSkinEquip",
            new(() => CustomiseSpaceshipUIController.hotDogSkinPurchased, v => CustomiseSpaceshipUIController.hotDogSkinPurchased = v),
            new(() => PlayerSpaceshipController.hotDogSkinEquipped, v => PlayerSpaceshipController.hotDogSkinEquipped = v), 3),
        new("Black and white", "BlackWhiteSkin", SpriteNames.PlayerShipBlackWhite, "BlackWhiteSkinBuy", "BlackWhiteSkinEquip",
            new(() => CustomiseSpaceshipUIController.blackWhiteSkinPurchased, v => CustomiseSpaceshipUIController.blackWhiteSkinPurchased = v),
            new(() => PlayerSpaceshipController.blackWhiteSkinEquipped, v => PlayerSpaceshipController.blackWhiteSkinEquipped = v), 4),
        new("Trophy", "TrophySkin", SpriteNames.PlayerShipTrophy, "TrophySkinBuy", "TrophySkinEquip",
            new(() => CustomiseSpaceshipUIController.trophySkinPurchased, v => CustomiseSpaceshipUIController.trophySkinPurchased = v),
            new(() => PlayerSpaceshipController.trophySkinEquipped, v => PlayerSpaceshipController.trophySkinEquipped = v), 5),
    ];

    // Blue and yellow is tested after blue and green, out of the page's order.
    public static readonly IReadOnlyList<Skin> SecondPage =
    [
        new("Blue and yellow", "BlueYellowSkin", SpriteNames.PlayerShipBlueYellow, "BlueYellowBuy", "BlueYellowSkinEquip",
            new(() => CustomiseSpaceship2UIController.blueYellowSkinPurchased, v => CustomiseSpaceship2UIController.blueYellowSkinPurchased = v),
            new(() => PlayerSpaceshipController.blueYellowSkinEquipped, v => PlayerSpaceshipController.blueYellowSkinEquipped = v), 8),
        new("Green and yellow", "GreenYellowSkin", SpriteNames.PlayerShipGreenYellow, "GreenYellowSkinBuy", "GreenYellowSkinEquip",
            new(() => CustomiseSpaceship2UIController.greenYellowSkinPurchased, v => CustomiseSpaceship2UIController.greenYellowSkinPurchased = v),
            new(() => PlayerSpaceshipController.greenYellowSkinEquipped, v => PlayerSpaceshipController.greenYellowSkinEquipped = v), 6),
        new("Blue and green", "BlueGreenSkin", SpriteNames.PlayerShipBlueGreen, "BlueGreenSkinBuy", "BlueGreenSkinEquip",
            new(() => CustomiseSpaceship2UIController.blueGreenSkinPurchased, v => CustomiseSpaceship2UIController.blueGreenSkinPurchased = v),
            new(() => PlayerSpaceshipController.blueGreenSkinEquipped, v => PlayerSpaceshipController.blueGreenSkinEquipped = v), 7),
        new("Blue and purple", "BluePurpleSkin", SpriteNames.PlayerShipBluePurple, "BluePurpleSkinBuy", "BluePurpleSkinEquip",
            new(() => CustomiseSpaceship2UIController.bluePurpleSkinPurchased, v => CustomiseSpaceship2UIController.bluePurpleSkinPurchased = v),
            new(() => PlayerSpaceshipController.bluePurpleSkinEquipped, v => PlayerSpaceshipController.bluePurpleSkinEquipped = v), 9),
        new("Red", "RedSkin", SpriteNames.PlayerShipRed, "RedSkinBuy", "RedSkinEquip",
            new(() => CustomiseSpaceship2UIController.redSkinPurchased, v => CustomiseSpaceship2UIController.redSkinPurchased = v),
            new(() => PlayerSpaceshipController.redSkinEquipped, v => PlayerSpaceshipController.redSkinEquipped = v), 10),
    ];

    public static readonly IReadOnlyList<IReadOnlyList<Skin>> Pages = [FirstPage, SecondPage];

    /// <summary>Both pages: a ship wears at most one of these.</summary>
    public static readonly IReadOnlyList<Skin> All = [.. Pages.SelectMany(page => page)];

    /// <summary>
    /// The saved keys of the skins, page by page: each page's purchases, then its equipped flags. A
    /// deletion of progress removes them; a store written before a skin existed reads it as not owned.
    /// </summary>
    public static IEnumerable<SavedValue> SavedValues() =>
        Pages.SelectMany(page => page.Select(skin => Saved(skin.PurchasedKey, skin.Purchased))
            .Concat(page.Select(skin => Saved(skin.EquippedKey, skin.Equipped))));

    private static SavedNumber Saved(string key, ClassWideFlag flag) =>
        new(key, flag.Read, flag.Write, SavedValueRemoval.ByDeletion);

    /// <summary>The skins as the ship tests them when it starts, each with the ship's field for its sprite.</summary>
    public static IReadOnlyList<EquippedSkin.Look> Looks() =>
        [.. All.OrderBy(skin => skin.WearOrder).Select(skin => new EquippedSkin.Look(skin.Equipped.Read, skin.SkinType, skin.Sprite))];
}
