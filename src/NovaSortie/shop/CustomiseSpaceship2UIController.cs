using NovaSortie.Engine;
using NovaSortie.Menus;

namespace NovaSortie.Shop;

/// <summary>
/// The second page of the skin shop: blue and yellow, green and yellow, blue and green, blue and
/// purple, red. Its back button leads to the first page.
/// </summary>
public class CustomiseSpaceship2UIController : SkinShopPage
{
    [SceneSet] public SceneObject BlueYellowBuy = null!;
    [SceneSet] public SceneObject BlueYellowSkinEquip = null!;
    [SceneSet] public SceneObject GreenYellowSkinBuy = null!;
    [SceneSet] public SceneObject GreenYellowSkinEquip = null!;
    [SceneSet] public SceneObject BlueGreenSkinBuy = null!;
    [SceneSet] public SceneObject BlueGreenSkinEquip = null!;
    [SceneSet] public SceneObject BluePurpleSkinBuy = null!;
    [SceneSet] public SceneObject BluePurpleSkinEquip = null!;
    [SceneSet] public SceneObject RedSkinBuy = null!;
    [SceneSet] public SceneObject RedSkinEquip = null!;
    public static int blueYellowSkinPurchased;
    public static int greenYellowSkinPurchased;
    public static int blueGreenSkinPurchased;
    public static int bluePurpleSkinPurchased;
    public static int redSkinPurchased;

    public override IReadOnlyList<Skin> Skins => SkinCatalogue.SecondPage;

    public void ReturnToModeSelection() => LoadScene(SceneCatalogue.CustomiseSpaceship);
}
