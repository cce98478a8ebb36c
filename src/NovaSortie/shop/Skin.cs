using NovaSortie.Art;
using NovaSortie.Game.Player;

namespace NovaSortie.Shop;

/// <summary>A class-wide 0/1 flag, read and written through the class that owns it.</summary>
public sealed record ClassWideFlag(Func<int> Read, Action<int> Write);

/// <summary>
/// One of the ten skins: what the shop calls it, what it reports to analytics, the sprite it paints
/// the ship with, the names of its two buttons, and the flags that say whether it is owned and worn.
/// </summary>
public sealed record Skin(string Title, string SkinType, string Sprite, string BuyButton, string EquipButton,
    ClassWideFlag Purchased, ClassWideFlag Equipped);

/// <summary>The ten skins, five to a shop page, in the order of their buttons.</summary>
public static class SkinCatalogue
{
    public static readonly IReadOnlyList<Skin> FirstPage =
    [
        new("Rainbow", "RainbowSkin", SpriteNames.PlayerShipRainbow, "RainbowSkinBuy", "RainbowSkinEquip",
            new(() => CustomiseSpaceshipUIController.rainbowSkinPurchased, v => CustomiseSpaceshipUIController.rainbowSkinPurchased = v),
            new(() => PlayerSpaceshipController.rainbowSkinEquipped, v => PlayerSpaceshipController.rainbowSkinEquipped = v)),
        new("Red and white", "RedWhiteSkin", SpriteNames.PlayerShipRedWhite, "RedWhiteSkinBuy", "RedWhiteSkinEquip",
            new(() => CustomiseSpaceshipUIController.redWhiteSkinPurchased, v => CustomiseSpaceshipUIController.redWhiteSkinPurchased = v),
            new(() => PlayerSpaceshipController.redWhiteSkinEquipped, v => PlayerSpaceshipController.redWhiteSkinEquipped = v)),
        new("Hot dog", "HotDogSkin", SpriteNames.PlayerShipHotDog, "HotDogSkinBuy", "HotDogSkinEquip",
            new(() => CustomiseSpaceshipUIController.hotDogSkinPurchased, v => CustomiseSpaceshipUIController.hotDogSkinPurchased = v),
            new(() => PlayerSpaceshipController.hotDogSkinEquipped, v => PlayerSpaceshipController.hotDogSkinEquipped = v)),
        new("Black and white", "BlackWhiteSkin", SpriteNames.PlayerShipBlackWhite, "BlackWhiteSkinBuy", "BlackWhiteSkinEquip",
            new(() => CustomiseSpaceshipUIController.blackWhiteSkinPurchased, v => CustomiseSpaceshipUIController.blackWhiteSkinPurchased = v),
            new(() => PlayerSpaceshipController.blackWhiteSkinEquipped, v => PlayerSpaceshipController.blackWhiteSkinEquipped = v)),
        new("Trophy", "TrophySkin", SpriteNames.PlayerShipTrophy, "TrophySkinBuy", "TrophySkinEquip",
            new(() => CustomiseSpaceshipUIController.trophySkinPurchased, v => CustomiseSpaceshipUIController.trophySkinPurchased = v),
            new(() => PlayerSpaceshipController.trophySkinEquipped, v => PlayerSpaceshipController.trophySkinEquipped = v)),
    ];

    public static readonly IReadOnlyList<Skin> SecondPage =
    [
        new("Blue and yellow", "BlueYellowSkin", SpriteNames.PlayerShipBlueYellow, "BlueYellowBuy", "BlueYellowSkinEquip",
            new(() => CustomiseSpaceship2UIController.blueYellowSkinPurchased, v => CustomiseSpaceship2UIController.blueYellowSkinPurchased = v),
            new(() => PlayerSpaceshipController.blueYellowSkinEquipped, v => PlayerSpaceshipController.blueYellowSkinEquipped = v)),
        new("Green and yellow", "GreenYellowSkin", SpriteNames.PlayerShipGreenYellow, "GreenYellowSkinBuy", "GreenYellowSkinEquip",
            new(() => CustomiseSpaceship2UIController.greenYellowSkinPurchased, v => CustomiseSpaceship2UIController.greenYellowSkinPurchased = v),
            new(() => PlayerSpaceshipController.greenYellowSkinEquipped, v => PlayerSpaceshipController.greenYellowSkinEquipped = v)),
        new("Blue and green", "BlueGreenSkin", SpriteNames.PlayerShipBlueGreen, "BlueGreenSkinBuy", "BlueGreenSkinEquip",
            new(() => CustomiseSpaceship2UIController.blueGreenSkinPurchased, v => CustomiseSpaceship2UIController.blueGreenSkinPurchased = v),
            new(() => PlayerSpaceshipController.blueGreenSkinEquipped, v => PlayerSpaceshipController.blueGreenSkinEquipped = v)),
        new("Blue and purple", "BluePurpleSkin", SpriteNames.PlayerShipBluePurple, "BluePurpleSkinBuy", "BluePurpleSkinEquip",
            new(() => CustomiseSpaceship2UIController.bluePurpleSkinPurchased, v => CustomiseSpaceship2UIController.bluePurpleSkinPurchased = v),
            new(() => PlayerSpaceshipController.bluePurpleSkinEquipped, v => PlayerSpaceshipController.bluePurpleSkinEquipped = v)),
        new("Red", "RedSkin", SpriteNames.PlayerShipRed, "RedSkinBuy", "RedSkinEquip",
            new(() => CustomiseSpaceship2UIController.redSkinPurchased, v => CustomiseSpaceship2UIController.redSkinPurchased = v),
            new(() => PlayerSpaceshipController.redSkinEquipped, v => PlayerSpaceshipController.redSkinEquipped = v)),
    ];

    /// <summary>Both pages: a ship wears at most one of these.</summary>
    public static readonly IReadOnlyList<Skin> All = [.. FirstPage, .. SecondPage];
}
