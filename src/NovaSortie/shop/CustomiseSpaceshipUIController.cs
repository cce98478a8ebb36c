/*
 * Gives the shared shop page its first five skins, together with the button fields and owned flags
 * that their catalogue rows point to; buying and equipping run in the base class.
 */
using NovaSortie.Engine;
using NovaSortie.Menus;

namespace NovaSortie.Shop;

/// <summary>The first page of the skin shop: rainbow, red and white, hot dog, black and white, trophy.</summary>
public class CustomiseSpaceshipUIController : SkinShopPage
{
    /// <summary>
    /// Found by reflection from the names in the skin rows, so renaming one here alone makes Awake
    /// throw.
    /// </summary>
    [SceneSet] public SceneObject RainbowSkinBuy = null!;
    [SceneSet] public SceneObject RainbowSkinEquip = null!;
    [SceneSet] public SceneObject RedWhiteSkinBuy = null!;
    [SceneSet] public SceneObject RedWhiteSkinEquip = null!;
    [SceneSet] public SceneObject HotDogSkinBuy = null!;
    [SceneSet] public SceneObject HotDogSkinEquip = null!;
    [SceneSet] public SceneObject BlackWhiteSkinBuy = null!;
    [SceneSet] public SceneObject BlackWhiteSkinEquip = null!;
    [SceneSet] public SceneObject TrophySkinBuy = null!;
    [SceneSet] public SceneObject TrophySkinEquip = null!;
    /// <summary>
    /// Static, so ownership outlives the page object: 0 shows the buy button, 1 the equip button.
    /// </summary>
    public static int rainbowSkinPurchased;
    public static int redWhiteSkinPurchased;
    public static int hotDogSkinPurchased;
    public static int blackWhiteSkinPurchased;
    public static int trophySkinPurchased;

    public override IReadOnlyList<Skin> Skins => SkinCatalogue.FirstPage;

    public void NextPage() => LoadScene(SceneCatalogue.CustomiseSpaceship2);
    public void ReturnToModeSelection() => LoadScene(SceneCatalogue.ModeSelection);
}
