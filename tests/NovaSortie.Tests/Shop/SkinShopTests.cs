/*
 * Covers buying and wearing skins on both shop pages. The tests take names, buttons and flags from
 * SkinCatalogue, enter the right page through ShopVisit, and act by clicking or by writing a flag
 * directly. They then compare buttons, static flags, analytics, the log and the saved store.
 */
using NovaSortie.Game.Player;
using NovaSortie.Progress;
using NovaSortie.Shop;
using static NovaSortie.Menus.SceneCatalogue;

namespace NovaSortie.Tests.Shop;

[Collection(GameCollection.Name)]
public class SkinShopTests
{
    /// <summary>
    /// Single throws for an unknown or doubled skin type, so a mistyped row fails at once.
    /// </summary>
    private static Skin SkinOf(string skinType) => SkinCatalogue.All.Single(s => s.SkinType == skinType);
    /// <summary>
    /// A skin that is not on the first page counts as a second-page skin.
    /// </summary>
    private static int PageOf(Skin skin) => SkinCatalogue.FirstPage.Contains(skin) ? CustomiseSpaceship : CustomiseSpaceship2;

    /// <summary>
    /// Joins the worn skins in catalogue order. None gives an empty string and two give a comma, so
    /// comparing with one skin type also proves that no other is worn.
    /// </summary>
    private static string Worn() => string.Join(",", SkinCatalogue.All.Where(s => s.Equipped.Read() == 1).Select(s => s.SkinType));

    [Theory]
    [InlineData("RainbowSkin", 29, false)]
    [InlineData("RainbowSkin", 30, true)]
    [InlineData("TrophySkin", 30, true)]
    [InlineData("BlueYellowSkin", 29, false)]
    [InlineData("BlueYellowSkin", 30, true)]
    [InlineData("RedSkin", 31, true)]
    public void A_skin_costs_thirty_and_is_paid_for_before_it_is_reported(string skinType, int coins, bool accepted)
    {
        var skin = SkinOf(skinType);
        var game = ShopVisit.Enter(PageOf(skin), coins);
        game.Analytics.Clear();
        // The state is captured while the event is being sent, not after the click. With 31 coins
        // it must already read (1, 1, true): paid, owned and a save requested.
        var seen = ShopVisit.Snapshots(game, () => (PlayerSpaceshipController.coins, skin.Purchased.Read(), ProgressManager.saveData));

        game.Click(skin.BuyButton);

        if (accepted)
        {
            var (sent, state) = Assert.Single(seen);
            Assert.Equal("SkinPurchased", sent.Name);
            Assert.Equal(new Dictionary<string, object> { ["skinType"] = skinType }, sent.Parameters);
            Assert.Equal((coins - 30, 1, true), state);
            Assert.Equal(coins - 30, game.Store.Saved["Coins"]);
            Assert.Equal("", Worn());   // buying is not wearing
        }
        else
        {
            Assert.Empty(seen);
            Assert.Equal(coins, PlayerSpaceshipController.coins);
            Assert.Equal(0, skin.Purchased.Read());
            ShopVisit.AssertNothingSaved(game);
            // The 29 is fixed in the text because every refused row starts with 29 coins.
            Assert.Equal("Not enough coins: this costs 30 and you have 29.", game.TextOf("PurchaseRefusedText"));
            Assert.True(game.Shown(skin.BuyButton));
        }
    }

    [Theory]
    [InlineData("HotDogSkin")]
    [InlineData("BluePurpleSkin")]
    public void A_bought_skin_swaps_its_buy_button_for_its_equip_button_from_the_next_frame_on_that_skin_only(string skinType)
    {
        var skin = SkinOf(skinType);
        var game = ShopVisit.Enter(PageOf(skin), 0);
        var others = (PageOf(skin) == CustomiseSpaceship ? SkinCatalogue.FirstPage : SkinCatalogue.SecondPage).Where(s => s != skin).ToList();

        // Writing the flag skips the purchase itself. The buttons follow the flag in the page's
        // frame update, so they are still unchanged until the next step.
        skin.Purchased.Write(1);
        Assert.True(game.Shown(skin.BuyButton));
        Assert.False(game.Shown(skin.EquipButton));

        game.Step();
        Assert.False(game.Shown(skin.BuyButton));
        Assert.True(game.Shown(skin.EquipButton));
        Assert.All(others, s => Assert.True(game.Shown(s.BuyButton) && !game.Shown(s.EquipButton), s.SkinType));
    }

    [Theory]
    [InlineData(0, 2)]
    [InlineData(1, -1)]
    [InlineData(0, 7)]
    public void A_purchase_flag_that_is_neither_zero_nor_one_leaves_both_buttons_as_they_were(int before, int odd)
    {
        var skin = SkinOf("GreenYellowSkin");
        var game = ShopVisit.Enter(CustomiseSpaceship2, 0, () => skin.Purchased.Write(before));
        var shown = (game.Shown(skin.BuyButton), game.Shown(skin.EquipButton));
        // Before the odd value is written the page must show the normal pair: buy for 0, equip for
        // 1. That pair is what has to survive the three frames below.
        Assert.Equal((before == 0, before == 1), shown);

        skin.Purchased.Write(odd);
        game.Step(3);
        Assert.Equal(shown, (game.Shown(skin.BuyButton), game.Shown(skin.EquipButton)));
    }

    [Theory]
    [InlineData("RainbowSkin", "HotDogSkin")]
    [InlineData("TrophySkin", "RedSkin")]
    [InlineData("BlueGreenSkin", "BlackWhiteSkin")]
    [InlineData("RedSkin", "BlueYellowSkin")]
    public void Equipping_a_skin_on_either_page_leaves_exactly_that_one_worn(string first, string second)
    {
        var game = ShopVisit.Enter(CustomiseSpaceship, 0, () =>
        {
            // Owning every skin makes each equip button available, so both pages can be used
            // without coins.
            foreach (var s in SkinCatalogue.All) s.Purchased.Write(1);
        });
        foreach (var skinType in new[] { first, second })
        {
            var skin = SkinOf(skinType);
            if (game.Runtime.ActiveSceneIndex != PageOf(skin)) game.LoadScene(PageOf(skin));
            // Cleared before each click so that a request left from the previous equip cannot
            // stand in for this one. The log keeps growing, so saves are counted before the click
            // and must rise by exactly one.
            ProgressManager.saveData = false;
            var saves = game.Log.Count(l => l == "Saving:" + game.SceneName);

            game.Click(skin.EquipButton);

            Assert.Equal(skinType, Worn());
            Assert.Equal(saves + 1, game.Log.Count(l => l == "Saving:" + game.SceneName));
            Assert.True(game.Shown("EquippedText"));
        }
        // The page-1 flags reach the store cleared when a page-2 skin is worn, and the reverse.
        Assert.All(SkinCatalogue.All, s => Assert.Equal(s.SkinType == second ? 1 : 0, game.Store.Saved[s.SkinType + "Equipped"]));
    }

    [Fact]
    public void The_equip_confirmation_goes_two_and_a_half_seconds_after_the_first_of_two_equips()
    {
        var game = ShopVisit.Enter(CustomiseSpaceship, 0, () =>
        {
            CustomiseSpaceshipUIController.rainbowSkinPurchased = 1;
            CustomiseSpaceshipUIController.trophySkinPurchased = 1;
        });
        // The second equip comes 2.0 seconds after the first and does not restart the countdown.
        // The text is still there at about 2.45 seconds and gone at about 2.55; a restarted
        // countdown would keep it until about 4.5.
        game.Click("RainbowSkinEquip").Advance(2.0).Click("TrophySkinEquip");
        game.Advance(0.45);
        Assert.True(game.Shown("EquippedText"));
        game.Advance(0.1);
        Assert.False(game.Shown("EquippedText"));
    }

    [Theory]
    [InlineData(CustomiseSpaceship, "NextPageButton", CustomiseSpaceship2)]
    [InlineData(CustomiseSpaceship, "BackButton", ModeSelection)]
    [InlineData(CustomiseSpaceship2, "BackButton", CustomiseSpaceship)]
    public void The_pages_lead_to_each_other_and_the_first_back_to_the_mode_selection(int page, string button, int expected)
    {
        var game = ShopVisit.Enter(page, 0).Click(button).Step();
        Assert.Equal(expected, game.Runtime.ActiveSceneIndex);
    }
}
