using NovaSortie.Engine;
using NovaSortie.Menus;

namespace NovaSortie.Shop;

/// <summary>
/// The second page of the skin shop: blue and yellow, green and yellow, blue and green, blue and
/// purple, red. Its back button leads to the first page.
/// </summary>
public class CustomiseSpaceship2UIController : SkinShopPage
{
    public SceneObject BlueYellowBuy = null!;
    public SceneObject BlueYellowSkinEquip = null!;
    public SceneObject GreenYellowSkinBuy = null!;
    public SceneObject GreenYellowSkinEquip = null!;
    public SceneObject BlueGreenSkinBuy = null!;
    public SceneObject BlueGreenSkinEquip = null!;
    public SceneObject BluePurpleSkinBuy = null!;
    public SceneObject BluePurpleSkinEquip = null!;
    public SceneObject RedSkinBuy = null!;
    public SceneObject RedSkinEquip = null!;
    public static int blueYellowSkinPurchased;
    public static int greenYellowSkinPurchased;
    public static int blueGreenSkinPurchased;
    public static int bluePurpleSkinPurchased;
    public static int redSkinPurchased;

    protected override IReadOnlyList<Skin> Skins => SkinCatalogue.SecondPage;

    protected override (SceneObject Buy, SceneObject Equip)[] Buttons() =>
    [
        (BlueYellowBuy, BlueYellowSkinEquip), (GreenYellowSkinBuy, GreenYellowSkinEquip), (BlueGreenSkinBuy, BlueGreenSkinEquip),
        (BluePurpleSkinBuy, BluePurpleSkinEquip), (RedSkinBuy, RedSkinEquip),
    ];

    public void ReturnToModeSelection() => LoadScene(SceneCatalogue.CustomiseSpaceship);
}
