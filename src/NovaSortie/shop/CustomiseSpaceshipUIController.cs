using NovaSortie.Engine;
using NovaSortie.Menus;

namespace NovaSortie.Shop;

/// <summary>The first page of the skin shop: rainbow, red and white, hot dog, black and white, trophy.</summary>
public class CustomiseSpaceshipUIController : SkinShopPage
{
    public SceneObject RainbowSkinBuy = null!;
    public SceneObject RainbowSkinEquip = null!;
    public SceneObject RedWhiteSkinBuy = null!;
    public SceneObject RedWhiteSkinEquip = null!;
    public SceneObject HotDogSkinBuy = null!;
    public SceneObject HotDogSkinEquip = null!;
    public SceneObject BlackWhiteSkinBuy = null!;
    public SceneObject BlackWhiteSkinEquip = null!;
    public SceneObject TrophySkinBuy = null!;
    public SceneObject TrophySkinEquip = null!;
    public static int rainbowSkinPurchased;
    public static int redWhiteSkinPurchased;
    public static int hotDogSkinPurchased;
    public static int blackWhiteSkinPurchased;
    public static int trophySkinPurchased;

    protected override IReadOnlyList<Skin> Skins => SkinCatalogue.FirstPage;

    protected override (SceneObject Buy, SceneObject Equip)[] Buttons() =>
    [
        (RainbowSkinBuy, RainbowSkinEquip), (RedWhiteSkinBuy, RedWhiteSkinEquip), (HotDogSkinBuy, HotDogSkinEquip),
        (BlackWhiteSkinBuy, BlackWhiteSkinEquip), (TrophySkinBuy, TrophySkinEquip),
    ];

    public void NextPage() => LoadScene(SceneCatalogue.CustomiseSpaceship2);
    public void ReturnToModeSelection() => LoadScene(SceneCatalogue.ModeSelection);
}
