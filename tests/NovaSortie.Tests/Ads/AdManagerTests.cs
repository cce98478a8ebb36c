/*
 * Checks which ads a scene's manager requests, shows, hides and destroys, by reading what the
 * harness's ad service recorded. Tests that call Game get scenes holding ad managers alone, so
 * nothing else can ask for ads; the others load the game's full scenes. The consent and the
 * manager's requests, serveInterstitialAd and hideBannerAds, are static and shared between tests,
 * and the xUnit collection keeps its classes from running side by side. A test builds the game,
 * sets the consent and then loads a scene, since the manager acts on the consent as its scene
 * loads.
 */
using NovaSortie.Ads;
using NovaSortie.Engine;
using NovaSortie.Game.Player;
using NovaSortie.Menus;
using NovaSortie.Scenes;
using NovaSortie.Testing;
using static NovaSortie.Menus.SceneCatalogue;

namespace NovaSortie.Tests.Ads;

/// <summary>The catalogue's scenes, each holding nothing but ad managers (one unless a test asks for more).</summary>
internal sealed class AdManagerScenes(int managersPerScene = 1) : ISceneSource
{
    public int SceneCount => Count;
    /// <summary>
    /// Qualified, since a bare NameOf would call this method again without end.
    /// </summary>
    public string NameOf(int buildIndex) => SceneCatalogue.NameOf(buildIndex);

    public void Populate(int buildIndex, Runtime runtime)
    {
        var kit = new SceneKit(runtime);
        for (var i = 0; i < managersPerScene; i++) kit.AdManagerObject();
    }
}

/// <summary>
/// UnknownPair is a pair of stored values that means neither answer; like NotChosen, it must lead
/// to no request.
/// </summary>
public enum Consent { NotChosen, Personalised, NonPersonalised, UnknownPair }

[Collection(GameCollection.Name)]
public class AdManagerTests
{
    // Written out by build index, apart from the names the manager compares.
    private static readonly int[] BannerScenes =
        [CampaginLevel1Intro, CampaginLevel2Intro, CampaginLevel3Intro, CampaginLevel4Intro, CampaginLevel5Intro,
         CampaginMission1Outro, CampaginMission2Outro, CampaginLevel3Outro, CampaginLevel4Outro];
    /// <summary>
    /// The four outros stand in both lists and so get two ads; the missions and arcade mode get an
    /// interstitial without a banner.
    /// </summary>
    private static readonly int[] InterstitialScenes =
        [CampaginMission1Outro, CampaginMission2Outro, CampaginLevel3Outro, CampaginLevel4Outro,
         CampaginMission1, CampaginMission2, CampaginMission3, CampaginMission4, CampaginMission5, ArcadeMode];

    /// <summary>
    /// Sets the type chosen and the consent given as a pair. NotChosen leaves the second at 1, so a
    /// manager looking at that value alone would ask too early; UnknownPair has a choice made, but
    /// 7 where 0 or 1 is understood.
    /// </summary>
    internal static void Choose(Consent consent) =>
        (PersonalisedAdvertisingController.choosenAdvertisingType, PersonalisedAdvertisingController.personalisedAdvertisingConsentGiven) = consent switch
        {
            Consent.Personalised => (1, 1),
            Consent.NonPersonalised => (1, 0),
            Consent.UnknownPair => (1, 7),
            _ => (0, 1),
        };

    private static GameHarness Game(int managersPerScene = 1, bool fill = false)
    {
        var game = new GameHarness(new AdManagerScenes(managersPerScene), settings =>
        {
            // Three different ids, so one used in another's place shows up in the assertions.
            settings.Ads.AppId = "app-id";
            settings.Ads.BannerAdUnitId = "banner-unit";
            settings.Ads.InterstitialAdUnitId = "interstitial-unit";
        });
        game.Ads.FillImmediately = fill;
        return game;
    }

    [Theory]
    [InlineData(Consent.NotChosen)]
    [InlineData(Consent.Personalised)]
    [InlineData(Consent.NonPersonalised)]
    [InlineData(Consent.UnknownPair)]
    public void Each_scene_requests_the_ads_of_its_lists_as_the_consent_allows(Consent consent)
    {
        var game = Game();
        Choose(consent);
        var asks = consent is Consent.Personalised or Consent.NonPersonalised;
        for (var scene = 0; scene < Count; scene++)
        {
            // The service's list still holds the ads of earlier scenes, so the count before the
            // load marks off what this scene made.
            var before = game.Ads.Ads.Count;
            game.LoadScene(scene);
            var made = game.Ads.Ads.Skip(before).ToList();
            var banners = made.Where(ad => ad.Kind == AdKind.Banner).ToList();
            var interstitials = made.Where(ad => ad.Kind == AdKind.Interstitial).ToList();
            var name = SceneCatalogue.NameOf(scene);

            Assert.True(banners.Count == (asks && BannerScenes.Contains(scene) ? 1 : 0), $"{name}: {banners.Count} banners");
            Assert.True(interstitials.Count == (asks && InterstitialScenes.Contains(scene) ? 1 : 0), $"{name}: {interstitials.Count} interstitials");
            foreach (var banner in banners)
                Assert.Equal(("banner-unit", AdPosition.TopRight, true, 1), (banner.AdUnitId, banner.Position, banner.IsShown, banner.Requests.Count));
            // "npa" is sent as "1" for non-personalised ads and left out for personalised ones,
            // which GetValueOrDefault turns into null. Single also holds each ad to one request.
            foreach (var ad in made)
                Assert.Equal(consent == Consent.NonPersonalised ? "1" : null, Assert.Single(ad.Requests).Extras.GetValueOrDefault("npa"));
            foreach (var interstitial in interstitials)
                Assert.Equal(("interstitial-unit", false), (interstitial.AdUnitId, interstitial.IsShown));
        }
        // Initialising does not wait for consent: it happens once a scene in all four cases, even
        // where no ad is requested.
        Assert.Equal(Enumerable.Repeat("app-id", Count), game.Ads.Initializations);
        Assert.Equal(asks ? BannerScenes.Length : 0, game.Log.Count(line => line == "Done"));
    }

    [Fact]
    public void Every_scene_of_the_game_on_an_ad_list_holds_a_manager_and_no_other_scene_asks_for_those_ads()
    {
        var game = new GameHarness();
        game.LoadScene(MainMenu);   // the saved (empty) progress is read first, then the consent is chosen
        Choose(Consent.Personalised);
        for (var scene = 0; scene < Count; scene++)
        {
            var before = game.Ads.Ads.Count;
            game.LoadScene(scene);
            // Rewarded ads belong to neither list, so they are left out. Order sorts by enum
            // value, which is why the expected array names the banner first; a second ad of a
            // listed kind fails the comparison too.
            var made = game.Ads.Ads.Skip(before).Select(ad => ad.Kind).Where(kind => kind != AdKind.Rewarded).Order();
            AdKind[] expected =
                [.. BannerScenes.Contains(scene) ? [AdKind.Banner] : Array.Empty<AdKind>(),
                 .. InterstitialScenes.Contains(scene) ? [AdKind.Interstitial] : Array.Empty<AdKind>()];
            Assert.True(expected.SequenceEqual(made), $"{SceneCatalogue.NameOf(scene)} asked for: {string.Join(", ", made)}");
        }
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void A_serve_request_raised_in_meteor_rush_waits_and_is_consumed_in_the_next_listed_scene(bool filled, int shown)
    {
        var game = Game(fill: filled);
        Choose(Consent.Personalised);
        game.LoadScene(SceneCatalogue.MeteorRush);
        AdManager.serveInterstitialAd = true;
        // Neither scene is on the interstitial list, the intro having just a banner, so the
        // request has to last sixty frames and a change of scene.
        game.Step(30).LoadScene(CampaginLevel2Intro).Step(30);
        Assert.True(AdManager.serveInterstitialAd);
        Assert.Empty(game.Ads.OfKind(AdKind.Interstitial));

        game.LoadScene(CampaginMission1Outro);

        // The request is used up even when no ad was ready: unfilled, ShowCount stays 0 and
        // nothing is kept for a later scene.
        Assert.False(AdManager.serveInterstitialAd);
        Assert.Equal(shown, Assert.Single(game.Ads.OfKind(AdKind.Interstitial)).ShowCount);
    }

    [Fact]
    public void A_request_raised_every_frame_after_a_lost_ship_shows_the_interstitial_once()
    {
        var game = new GameHarness();
        game.Ads.FillImmediately = true;
        game.LoadScene(MainMenu);
        Choose(Consent.NonPersonalised);
        game.LoadScene(ArcadeMode).Step(10);

        PlayerSpaceshipController.health = 0;
        // Four seconds leave many frames in which a repeated request could show the ad again or
        // ask for another one.
        game.Advance(4);

        var interstitial = Assert.Single(game.Ads.OfKind(AdKind.Interstitial));
        Assert.Equal(1, interstitial.ShowCount);
        Assert.Equal("1", interstitial.Requests[0].Extras["npa"]);
    }

    [Fact]
    public void Two_managers_in_one_scene_both_initialise_the_service_and_only_the_first_asks_for_ads()
    {
        var game = Game(managersPerScene: 2);
        Choose(Consent.Personalised);
        game.LoadScene(CampaginMission1Outro);

        Assert.Equal(["app-id", "app-id"], game.Ads.Initializations);
        Assert.Single(game.Ads.OfKind(AdKind.Banner));
        Assert.Single(game.Ads.OfKind(AdKind.Interstitial));
        var managers = game.Runtime.ComponentsOf<AdManager>().ToList();
        // The second manager is gone by now, though it had initialised the service; the static
        // field must point at the one still alive.
        Assert.Same(AdManager.adManager, Assert.Single(managers));

        // The next scene's first manager takes over from the one that went with its scene.
        game.LoadScene(CampaginLevel2Intro);
        // Two banners over two scenes means one each, although this scene also starts with two
        // managers.
        Assert.Equal(2, game.Ads.OfKind(AdKind.Banner).Count());
        Assert.Equal(game.Runtime.ComponentsOf<AdManager>().Single(), AdManager.adManager);
    }

    [Fact]
    public void A_hide_request_hides_the_banner_once_and_is_consumed_quietly_where_there_is_none()
    {
        var game = Game();
        Choose(Consent.Personalised);
        game.LoadScene(CampaginLevel3Intro);
        var banner = Assert.Single(game.Ads.OfKind(AdKind.Banner));

        AdManager.hideBannerAds = true;
        game.Step();
        // One frame must do both: hide the banner and clear the flag.
        Assert.False(banner.IsShown || AdManager.hideBannerAds);
        Assert.Single(game.Log, "Hidden!");

        game.LoadScene(CampaginMission3);
        AdManager.hideBannerAds = true;
        game.Step();
        Assert.False(AdManager.hideBannerAds);
        // The log covers the whole game, so a count still at one means the second request wrote
        // nothing.
        Assert.Single(game.Log, "Hidden!");
    }

    [Theory]
    [InlineData(CampaginLevel2Intro, CampaginMission2)]
    [InlineData(CampaginLevel2Intro, CampaignMenu)]
    [InlineData(CampaginMission1Outro, CampaignProgress)]
    public void A_scene_s_banner_and_interstitial_go_with_it_whatever_hid_them(int from, int to)
    {
        var game = Game();
        Choose(Consent.Personalised);
        game.LoadScene(from);
        // Copied before the next load, so ads the new scene asks for, such as CampaginMission2's
        // interstitial, are not expected to be destroyed.
        var made = game.Ads.Ads.ToList();

        game.LoadScene(to);

        Assert.All(made, ad => Assert.True(ad.IsDestroyed && !ad.IsShown, $"{ad.Kind} outlived {SceneCatalogue.NameOf(from)}"));
    }

    [Fact]
    public void Every_scene_of_the_two_lists_holds_one_ad_manager()
    {
        // Union drops the four shared outros, leaving 9 + 10 - 4 = 15 scenes, each loaded in a
        // fresh game.
        foreach (var scene in BannerScenes.Union(InterstitialScenes))
        {
            var game = new GameHarness().LoadScene(scene);
            Assert.True(game.Runtime.ComponentsOf<AdManager>().Count() == 1, $"{SceneCatalogue.NameOf(scene)} has no single ad manager");
        }
    }
}
