/*
 * Sets the shop's static state directly, then reads what the cards show. The skin test writes its
 * values after entering the page and needs a frame for the card to catch up; the upgrade test sets
 * its level before the shop loads, through the arrange step of ShopVisit.Enter.
 */
using NovaSortie.Art;
using NovaSortie.Engine.Ui;
using NovaSortie.Game.Player;
using NovaSortie.Shop;
using static NovaSortie.Menus.SceneCatalogue;

namespace NovaSortie.Tests.Shop;

/// <summary>What the cards tell the player at a glance, frame by frame.</summary>
[Collection(GameCollection.Name)]
public class ShopCardTests
{
    [Theory]
    [InlineData(12, 0, 0, "30 coins · need 18 more")]
    [InlineData(30, 0, 0, "30 coins")]
    [InlineData(0, 1, 0, "Owned")]
    [InlineData(0, 1, 1, "Equipped")]
    public void A_skin_card_shows_whether_the_skin_is_worn_owned_affordable_or_out_of_reach(int coins, int purchased, int equipped, string state)
    {
        var game = ShopVisit.Enter(CustomiseSpaceship2, 0);
        PlayerSpaceshipController.coins = coins;
        CustomiseSpaceship2UIController.bluePurpleSkinPurchased = purchased;
        PlayerSpaceshipController.bluePurpleSkinEquipped = equipped;
        game.Step();

        Assert.Equal(state, game.TextOf("BluePurpleSkinState"));
        var frame = game.Get<UiPanel>("BluePurpleSkinFrame");
        Assert.Equal(equipped == 1 ? Palette.Success : purchased == 1 ? Palette.Accent : Palette.PanelBorder, frame.Border);
        // The picture is dimmed just when the skin is neither owned nor affordable. With 12 coins
        // and no purchase it is see-through; with 0 coins but the skin owned it is opaque,
        // although the balance is below 30.
        Assert.Equal(coins < 30 && purchased == 0, game.Get<UiImage>("BluePurpleSkinPicture").Tint.A < 255);
        // The neighbour on the same page is untouched by this skin's state.
        Assert.StartsWith("30 coins", game.TextOf("RedSkinState"));
    }

    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(1, 1, true)]
    [InlineData(2, 2, false)]
    public void An_upgrade_lights_one_pip_per_level_and_names_the_next_price_until_the_top(int level, int lit, bool priced)
    {
        var game = ShopVisit.Enter(SpaceshipUpgrade, 0, () => SpaceshipUpgradeUIController.ammoUpgradeLevel = level);

        Assert.Equal(lit, ((string[])["AmmoPip1", "AmmoPip2"]).Count(p => game.Get<UiPanel>(p).Fill == Palette.Success));
        Assert.Equal(priced, game.Shown("AmmoNextPrice"));
        // The text is read at level 2 as well, where the label is hidden but still holds its
        // wording.
        Assert.Equal("Next level: 50 coins", game.TextOf("AmmoNextPrice"));
        Assert.Equal(!priced, game.Shown("AmmoUpgradedMaxText"));
    }
}
