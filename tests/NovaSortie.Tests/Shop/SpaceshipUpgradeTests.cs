/*
 * Drives the in-game shops through a test harness and checks coins, upgrade levels, rockets,
 * notices, analytics events and saves. A test enters a shop with a given balance through
 * ShopVisit.Enter, clicks buttons by name, lets frames or seconds pass, and then reads the result.
 * Levels, rockets and coins live in static fields of the game's classes, so tests share them and
 * count on Enter for a known start. Where a test looks at purchase events, it clears the analytics
 * after entering and before the click it examines.
 */
using NovaSortie.Game.Player;
using NovaSortie.Shop;
using static NovaSortie.Menus.SceneCatalogue;

namespace NovaSortie.Tests.Shop;

/// <summary>
/// xUnit runs the tests of one collection one after another, which the shared static game state
/// needs: two visits at once would overwrite each other's coins and levels.
/// </summary>
[Collection(GameCollection.Name)]
public class SpaceshipUpgradeTests
{
    public enum Offer { Health, Ammo, Rockets }

    /// <summary>
    /// The count comes back as a delegate, not a number, so a test reads the static field after its
    /// clicks; a plain int would freeze the value from before the purchase.
    /// </summary>
    private static (string Button, string UpgradeType, Func<int> Bought) Of(Offer offer) => offer switch
    {
        Offer.Health => ("HealthBuy", "HealthUpgrade", () => SpaceshipUpgradeUIController.healthUpgradeLevel),
        Offer.Ammo => ("AmmoBuy", "AmmoUpgrade", () => SpaceshipUpgradeUIController.ammoUpgradeLevel),
        _ => ("RocketsBuy", "DisruptionRockets", () => ControlScript.rocketCount),
    };

    /// <summary>
    /// Each offer is tried one coin below its price and exactly at it: 74 coins buy no health
    /// upgrade, while 75 buy one and leave 0.
    /// </summary>
    [Theory]
    [InlineData(Offer.Health, 74, false)]
    [InlineData(Offer.Health, 75, true)]
    [InlineData(Offer.Ammo, 49, false)]
    [InlineData(Offer.Ammo, 50, true)]
    [InlineData(Offer.Rockets, 9, false)]
    [InlineData(Offer.Rockets, 10, true)]
    public void A_purchase_needs_at_least_its_price_and_may_spend_the_balance_to_zero(Offer offer, int coins, bool accepted)
    {
        var (button, upgradeType, bought) = Of(offer);
        var game = ShopVisit.Enter(SpaceshipUpgrade, coins);
        // Dropping what entering the shop may have recorded lets the single or empty event list
        // below speak for the click alone.
        game.Analytics.Clear();

        game.Click(button);

        if (accepted)
        {
            Assert.Equal(0, PlayerSpaceshipController.coins);
            // Rockets are sold in pairs, so one purchase takes the count from 0 to 2, whereas an
            // upgrade raises its level from 0 to 1.
            Assert.Equal(offer == Offer.Rockets ? 2 : 1, bought());
            var sent = Assert.Single(game.Analytics.Events);
            Assert.Equal("SpaceshipUpgradePurchased", sent.Name);
            Assert.Equal(upgradeType, Assert.Single(sent.Parameters).Value);
            Assert.Contains("Saving:SpaceshipUpgrade", game.Log);
            Assert.False(game.Shown("PurchaseRefusedText"));
        }
        else
        {
            // A refusal must leave the balance, the count, the analytics and the store untouched;
            // the message alone would not prove that no coins were taken.
            Assert.Equal(coins, PlayerSpaceshipController.coins);
            Assert.Equal(0, bought());
            Assert.Empty(game.Analytics.Events);
            ShopVisit.AssertNothingSaved(game);
            Assert.False(game.Shown("UpgradePurchasedText"));
            Assert.StartsWith("Not enough coins", game.TextOf("PurchaseRefusedText"));
            Assert.True(game.Shown("PurchaseRefusedText"));
        }
    }

    [Theory]
    [InlineData(Offer.Health, "Health")]
    [InlineData(Offer.Ammo, "Ammo")]
    public void An_upgrade_stops_at_level_two_and_is_marked_gone_from_the_next_frame_on(Offer offer, string name)
    {
        var (button, _, level) = Of(offer);
        var game = ShopVisit.Enter(SpaceshipUpgrade, 1000);

        game.Click(button).Click(button);
        Assert.Equal(2, level());
        // Two health upgrades leave 1000 - 2 * 75 = 850 coins, two ammo upgrades 1000 - 2 * 50 =
        // 900.
        Assert.Equal(1000 - 2 * (offer == Offer.Health ? 75 : 50), PlayerSpaceshipController.coins);
        Assert.True(game.Shown(name + "UpgradedMaxText"));
        Assert.True(game.Shown(name + "UpgradeEliminated"));

        // A third purchase, with plenty of coins, is turned down and says why.
        var coins = PlayerSpaceshipController.coins;
        game.Analytics.Clear();
        // The wait of 2.5 seconds outlasts the two-second confirmation of the earlier purchases.
        // Without it, that text could still be showing and the check that the third click confirms
        // nothing would fail.
        game.Advance(2.5).Click(button);
        Assert.Equal(2, level());
        Assert.Equal(coins, PlayerSpaceshipController.coins);
        Assert.Empty(game.Analytics.Events);
        Assert.False(game.Shown("UpgradePurchasedText"));
        Assert.StartsWith("Already at the top level", game.TextOf("PurchaseRefusedText"));
    }

    [Theory]
    [InlineData("HealthUpgradedMaxText", "HealthUpgradeEliminated")]
    [InlineData("AmmoUpgradedMaxText", "AmmoUpgradeEliminated")]
    public void A_level_that_reaches_two_outside_the_shop_shows_its_markers_only_from_the_next_frame(string maxText, string marker)
    {
        var game = ShopVisit.Enter(SpaceshipUpgrade, 0);
        Assert.False(game.Shown(maxText));

        // Writing the field directly bypasses the purchase code, so the markers can appear only
        // through the shop's own per-frame check of the level.
        if (maxText.StartsWith("Health", StringComparison.Ordinal)) SpaceshipUpgradeUIController.healthUpgradeLevel = 2;
        else SpaceshipUpgradeUIController.ammoUpgradeLevel = 2;
        // Either text showing already fails the test, since no frame has run since the level
        // changed.
        Assert.False(game.Shown(maxText) || game.Shown(marker));
        game.Step();
        Assert.True(game.Shown(maxText) && game.Shown(marker));

        // Nothing takes them down again, not even a level that falls back.
        SpaceshipUpgradeUIController.healthUpgradeLevel = SpaceshipUpgradeUIController.ammoUpgradeLevel = 0;
        game.Step();
        Assert.True(game.Shown(maxText) && game.Shown(marker));
    }

    [Fact]
    public void Three_pairs_of_rockets_spend_thirty_coins_and_a_fourth_is_refused()
    {
        // Starting with 4 rockets shows that purchases add to the stock: 4 + 3 * 2 = 10, while 30
        // - 3 * 10 leaves 0 coins for the fourth click.
        var game = ShopVisit.Enter(SpaceshipUpgrade, 30, () => ControlScript.rocketCount = 4);
        game.Analytics.Clear();

        game.Click("RocketsBuy").Click("RocketsBuy").Click("RocketsBuy").Click("RocketsBuy");

        Assert.Equal(0, PlayerSpaceshipController.coins);
        Assert.Equal(10, ControlScript.rocketCount);
        Assert.Equal(3, game.Analytics.Events.Count);
        Assert.All(game.Analytics.Events, e =>
        {
            Assert.Equal("SpaceshipUpgradePurchased", e.Name);
            Assert.Equal("DisruptionRockets", e.Parameters["upgradeType"]);
        });
        Assert.Equal("Rockets: 10", game.TextOf("RocketsText"));
        Assert.Equal("Not enough coins: this costs 10 and you have 0.", game.TextOf("PurchaseRefusedText"));

        // The notice speaks of that balance only: coins from elsewhere take it down.
        PlayerSpaceshipController.coins += 5;
        // Five coins still do not cover the price of 10, so the notice goes because the balance
        // changed, not because the purchase became affordable.
        game.Step();
        Assert.False(game.Shown("PurchaseRefusedText"));
    }

    [Fact]
    public void An_accepted_purchase_reports_first_then_pays_takes_effect_confirms_and_asks_for_a_save()
    {
        var game = ShopVisit.Enter(SpaceshipUpgrade, 200);
        // Pairs each analytics event with the game state at the moment it is sent, which makes the
        // order of steps within one click visible.
        var seen = ShopVisit.Snapshots(game, () => (PlayerSpaceshipController.coins, SpaceshipUpgradeUIController.healthUpgradeLevel,
            Confirmed: game.Find("UpgradePurchasedText").ActiveSelf, NovaSortie.Progress.ProgressManager.saveData));

        game.Click("HealthBuy");

        var (sent, state) = Assert.Single(seen);
        Assert.Equal("SpaceshipUpgradePurchased", sent.Name);
        Assert.Equal(new Dictionary<string, object> { ["upgradeType"] = "HealthUpgrade" }, sent.Parameters);
        // At the time of the event the 200 coins are unspent, the level is 0, no confirmation
        // shows and no save is requested. Moving the report after any of those steps breaks this
        // line.
        Assert.Equal((200, 0, false, false), state);
        Assert.Equal(125, PlayerSpaceshipController.coins);
        Assert.Equal(1, SpaceshipUpgradeUIController.healthUpgradeLevel);
        Assert.True(game.Shown("UpgradePurchasedText"));
        Assert.Equal(125, game.Store.Saved["Coins"]);
        Assert.Equal(1, game.Store.Saved["HealthUpgradeLevel"]);
    }

    [Fact]
    public void The_confirmation_goes_two_seconds_after_the_first_of_several_purchases()
    {
        var game = ShopVisit.Enter(SpaceshipUpgrade, 100);
        // The second purchase comes at 1.5 seconds and must not restart the timer. The text still
        // shows at 1.95 seconds and is gone at 2.05; a restarted timer would keep it until 3.5.
        game.Click("RocketsBuy").Advance(1.5).Click("RocketsBuy");
        game.Advance(0.45);
        Assert.True(game.Shown("UpgradePurchasedText"));
        game.Advance(0.1);
        Assert.False(game.Shown("UpgradePurchasedText"));
    }

    [Theory]
    [InlineData(SpaceshipUpgrade, "WatchAnAdText", "Coins: 12")]
    [InlineData(CustomiseSpaceship, "WatchAnAd", "Coins:12")]
    [InlineData(CustomiseSpaceship2, "WatchAnAd", "Coins:12")]
    public void Each_shop_spells_its_balance_its_own_way_and_offers_videos_only_on_phones(int shop, string offer, string balance)
    {
        // Both platforms get a fresh visit, and the balance must read the same on each; only the
        // video offer differs.
        foreach (var mobile in new[] { false, true })
        {
            var game = ShopVisit.Enter(shop, 12, mobile: mobile);
            Assert.Equal(mobile, game.Shown(offer));
            Assert.Equal(balance, game.TextOf("CoinsText"));
        }
    }

    [Fact]
    public void The_back_button_returns_to_the_mode_selection()
    {
        var game = ShopVisit.Enter(SpaceshipUpgrade, 0).Click("BackButton").Step();
        Assert.Equal(ModeSelection, game.Runtime.ActiveSceneIndex);
    }
}
