using NovaSortie.Ads;
using NovaSortie.Engine;
using NovaSortie.Engine.Ui;
using NovaSortie.Game.Player;
using NovaSortie.Testing;
using NovaSortie.Tests.Shop;
using static NovaSortie.Menus.SceneCatalogue;

namespace NovaSortie.Tests.Ads;

[Collection(GameCollection.Name)]
public class RewardedAdTests
{
    public enum Press { NothingChosen, LoadedAtStart, StillLoadingAtStart, AfterAShownVideo }
    public enum Order { RewardThenClose, CloseThenRewardInOneFrame }

    private static string OfferIn(int shop) => shop == SpaceshipUpgrade ? "WatchAnAdText" : "WatchAnAd";

    private static GameHarness Shop(int shop, Consent consent, bool fill, int coins = 10)
    {
        var game = ShopVisit.Enter(shop, coins, () => AdManagerTests.Choose(consent), mobile: true);
        game.Ads.FillImmediately = fill;
        // The start-up request, if the consent allowed one, is answered at once.
        if (fill && Video(game).Requests.Count > 0) Video(game).CompleteLoad();
        return game;
    }

    private static ScriptedAd Video(GameHarness game) => game.Ads.OfKind(AdKind.Rewarded).Last();

    /// <summary>
    /// Presses the offer and returns how long after the press the video showed, to the tenth of a second
    /// (a delayed call falls due in the first frame at or after its time), or null if it did not within 3 s.
    /// </summary>
    private static double? PressAndTimeTheShow(GameHarness game, int shop)
    {
        var video = Video(game);
        var before = video.ShowCount;
        game.Click(OfferIn(shop));
        var pressedAt = game.Runtime.Time;
        while (game.Runtime.Time - pressedAt < 3)
        {
            game.Step();
            var elapsed = game.Runtime.Time - pressedAt;
            if (video.ShowCount > before) return Math.Floor(elapsed * 10 + 1e-6) / 10;
        }
        return null;
    }

    [Theory]
    [InlineData(Press.NothingChosen, null, 0)]
    [InlineData(Press.LoadedAtStart, 0.7, 1)]
    [InlineData(Press.StillLoadingAtStart, 0.7, 1)]
    [InlineData(Press.AfterAShownVideo, 2.0, 2)]
    public void A_press_shows_what_was_requested_after_0_7_s_or_requests_anew_and_shows_after_2_s(Press press, double? shownAfter, int requests)
    {
        var shop = CustomiseSpaceship;
        var consent = press == Press.NothingChosen ? Consent.NotChosen : Consent.NonPersonalised;
        var game = Shop(shop, consent, fill: press != Press.StillLoadingAtStart);
        var video = Video(game);
        var offer = game.Get<UiButton>(OfferIn(shop));
        var offerCaption = offer.Caption;
        switch (press)
        {
            case Press.StillLoadingAtStart:
                // Pressed while the start-up request is still out: nothing to show, and no second request.
                Assert.Null(PressAndTimeTheShow(game, shop));
                video.CompleteLoad();
                break;
            case Press.AfterAShownVideo:
                // Still in the shop with that video on screen: the next press asks for a new one.
                Assert.Equal(0.7, PressAndTimeTheShow(game, shop));
                break;
        }

        Assert.Equal(shownAfter, PressAndTimeTheShow(game, shop));
        Assert.Equal(requests, video.Requests.Count);
        Assert.All(video.Requests, request => Assert.Equal("1", request.Extras["npa"]));
        Assert.Equal(shownAfter is null ? 0 : press == Press.AfterAShownVideo ? 2 : 1, game.Analytics.Names.Count(n => n == "RewardedVideoAdShown"));
        // With nothing that may be asked for, the press is told; a request still out may yet fill.
        Assert.Equal(press == Press.NothingChosen ? RewardedVideoAdManager.NoVideoCaption : offerCaption, offer.Caption);
    }

    [Theory]
    [InlineData(SpaceshipUpgrade)]
    [InlineData(CustomiseSpaceship)]
    public void A_video_that_did_not_come_is_told_on_the_button_and_the_next_press_asks_again(int shop)
    {
        var game = Shop(shop, Consent.Personalised, fill: false);
        var video = Video(game);
        var offer = game.Get<UiButton>(OfferIn(shop));
        var offerCaption = offer.Caption;

        video.FailLoad("no fill");
        game.Step();
        Assert.Equal(RewardedVideoAdManager.NoVideoCaption, offer.Caption);

        // The press asks anew at once; its own request fails too, and the button says so again.
        game.Click(OfferIn(shop));
        Assert.Equal((2, offerCaption), (video.Requests.Count, offer.Caption));
        video.FailLoad("network error");
        game.Advance(2.5);
        Assert.Equal((RewardedVideoAdManager.NoVideoCaption, 0), (offer.Caption, video.ShowCount));

        game.Ads.FillImmediately = true;
        Assert.Equal(2.0, PressAndTimeTheShow(game, shop));
        Assert.Equal((3, offerCaption), (video.Requests.Count, offer.Caption));
    }

    [Theory]
    [InlineData(SpaceshipUpgrade, Order.RewardThenClose, RewardMessage)]
    [InlineData(CustomiseSpaceship, Order.RewardThenClose, RewardMessage)]
    [InlineData(CustomiseSpaceship2, Order.RewardThenClose, RewardMessage)]
    [InlineData(SpaceshipUpgrade, Order.CloseThenRewardInOneFrame, UpgradeAdClosed)]
    [InlineData(CustomiseSpaceship, Order.CloseThenRewardInOneFrame, CustomiseAdClosed)]
    [InlineData(CustomiseSpaceship2, Order.CloseThenRewardInOneFrame, CustomiseAdClosed)]
    public void A_watched_video_pays_5_coins_once_saves_them_and_the_order_of_its_events_picks_the_last_scene(int shop, Order order, int endsOn)
    {
        var game = Shop(shop, Consent.Personalised, fill: true, coins: 10);
        Assert.Equal(0.7, PressAndTimeTheShow(game, shop));
        var video = Video(game);
        Assert.Contains("Loaded", game.Log);

        if (order == Order.RewardThenClose)
        {
            video.Reward();
            game.Step();
            Assert.Equal(15, PlayerSpaceshipController.coins);
            game.Advance(0.05).Step();
            Assert.Equal(RewardMessage, game.Runtime.ActiveSceneIndex);
            // The closing is heard after the manager went with its scene: it loads nothing.
            video.Close();
        }
        else
        {
            video.Close();
            video.Reward();
        }
        game.Advance(0.5);

        Assert.Equal(endsOn, game.Runtime.ActiveSceneIndex);
        Assert.Equal(15, PlayerSpaceshipController.coins);
        Assert.Equal(15, game.Store.Saved["Coins"]);
        Assert.Equal(["SessionStarted", "RewardedVideoAdShown", "RewardedVideoAdWatched"], game.Analytics.Names.Where(n => n != "CoinsCount"));
    }

    [Fact]
    public void A_reward_reported_twice_for_one_video_pays_once_and_each_further_video_pays_again()
    {
        var game = Shop(SpaceshipUpgrade, Consent.Personalised, fill: true, coins: 0);
        var first = Video(game);
        first.Reward();
        game.Step();
        Assert.Equal(0, PlayerSpaceshipController.coins);

        PressAndTimeTheShow(game, SpaceshipUpgrade);
        first.Reward();
        first.Reward();
        game.Advance(0.2);
        Assert.Equal((5, RewardMessage), (PlayerSpaceshipController.coins, game.Runtime.ActiveSceneIndex));

        // Back in the shop: a new manager, a new request, another 5 coins.
        game.LoadScene(SpaceshipUpgrade);
        var second = Video(game);
        Assert.NotSame(first, second);
        Assert.Single(second.Requests);
        PressAndTimeTheShow(game, SpaceshipUpgrade);
        second.Reward();
        game.Advance(0.2);
        Assert.Equal(10, PlayerSpaceshipController.coins);
    }
}
