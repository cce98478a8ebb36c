using System.Globalization;
using NovaSortie.Art;
using NovaSortie.Engine;
using NovaSortie.Engine.Ui;

namespace NovaSortie.Shop;

/// <summary>
/// An upgrade's levels as a row of pips, lit up to the level bought, and the price of the next level
/// while there is one.
/// </summary>
public class UpgradeLevelPips : Behaviour
{
    [SceneSet] public Func<int> Level = null!;
    public int Price;
    public UiPanel[] Pips = [];
    [SceneSet] public TextLabel NextPriceText = null!;

    private static readonly Rgba Unlit = Palette.ButtonNormal;

    public override void Start() =>
        NextPriceText.Text = "Next level: " + Price.ToString(CultureInfo.InvariantCulture) + " coins";

    public override void Update()
    {
        var level = Level();
        for (var i = 0; i < Pips.Length; i++)
        {
            var lit = i < level;
            Pips[i].Fill = lit ? Palette.Success : Unlit;
            Pips[i].Border = lit ? Palette.Success : Palette.PanelBorder;
        }
        // Past the top the shop's own "maxed" text takes this place.
        NextPriceText.GameObject.SetActive(level < Pips.Length);
    }
}
