/*
 * Polls the skin's two flags and the coin balance each frame and, only when one has changed, picks
 * one of four looks for Show to apply to the label, frame and picture.
 */
using System.Globalization;
using NovaSortie.Art;
using NovaSortie.Engine;
using NovaSortie.Engine.Ui;
using NovaSortie.Game.Player;

namespace NovaSortie.Shop;

/// <summary>
/// One skin's card in the shop. Its frame, picture and state line tell at a glance whether the skin
/// is worn, owned, affordable or still out of reach.
/// </summary>
public class SkinCard : Behaviour
{
    [SceneSet] public Skin Skin = null!;
    [SceneSet] public UiPanel Frame = null!;
    [SceneSet] public UiImage Picture = null!;
    [SceneSet] public TextLabel StateText = null!;

    private static readonly Rgba OutOfReach = Rgba.White.WithAlpha(0.45f);
    private static readonly string PriceText = SkinShopPage.SkinPrice.ToString(CultureInfo.InvariantCulture) + " coins";

    /// <summary>
    /// Null until the first Update, so the first comparison always differs and the card gets
    /// painted.
    /// </summary>
    private (int Equipped, int Purchased, int Coins)? shownFor;

    public override void Update()
    {
        var now = (Skin.Equipped.Read(), Skin.Purchased.Read(), PlayerSpaceshipController.coins);
        if (shownFor == now) return;
        shownFor = now;
        var (equipped, purchased, coins) = now;
        // Worn is tested before owned because a skin bought and then worn has both flags at 1. An
        // unowned skin with 12 coins in hand reads "30 coins · need 18 more".
        if (equipped == 1) Show("Equipped", Palette.Success, Palette.Success, Rgba.White);
        else if (purchased == 1) Show("Owned", Palette.Accent, Palette.Accent, Rgba.White);
        else if (coins >= SkinShopPage.SkinPrice) Show(PriceText, Palette.Coins, Palette.PanelBorder, Rgba.White);
        else Show(PriceText + " · need " + (SkinShopPage.SkinPrice - coins).ToString(CultureInfo.InvariantCulture) + " more",
            Palette.TextSecondary, Palette.PanelBorder, OutOfReach);
    }

    private void Show(string state, Rgba stateColour, Rgba border, Rgba tint)
    {
        StateText.Text = state;
        StateText.Color = stateColour;
        Frame.Border = border;
        Picture.Tint = tint;
    }
}
