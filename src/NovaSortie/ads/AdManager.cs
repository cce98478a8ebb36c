using NovaSortie.Engine;

namespace NovaSortie.Ads;

/// <summary>
/// Banner and interstitial ads of the play and story scenes. When its scene starts it requests, as the
/// player's consent allows, a banner at the top right and an interstitial, each only where the scene is
/// on that ad's list. Other parts of the game ask it to show the interstitial or hide the banner through
/// two class-wide flags, consumed in its next frame. One manager per scene acts; a second one stands down.
/// </summary>
public class AdManager : Behaviour
{
    public static readonly IReadOnlySet<string> BannerScenes = new HashSet<string>
    {
        "CampaginLevel1Intro", "CampaginLevel2Intro", "CampaginLevel3Intro", "CampaginLevel4Intro",
        "CampaginMission1Outro", "CampaginMission2Outro", "CampaginLevel3Outro", "CampaginLevel4Outro",
        "CampaginLevel5Intro",
    };

    public static readonly IReadOnlySet<string> InterstitialScenes = new HashSet<string>
    {
        "CampaginMission1Outro", "CampaginMission2Outro", "CampaginLevel3Outro", "CampaginLevel4Outro",
        "CampaginMission1", "CampaginMission2", "CampaginMission3", "CampaginMission4", "CampaginMission5",
        "ArcadeMode",
    };

    public string appID = "";
    public string bannerAdID = "";
    public string interstitialAdID = "";
    public string currentScene = "";
    public static AdManager? adManager;
    private IBannerAd? bannerViewTopRight;
    private IInterstitialAd? interestitialAd;
    public static bool serveInterstitialAd;
    public static bool hideBannerAds;

    public override void Awake()
    {
        var ids = Services.Settings.Ads;
        appID = ids.AppId;
        bannerAdID = ids.BannerAdUnitId;
        interstitialAdID = ids.InterstitialAdUnitId;

        currentScene = ActiveSceneName;
        Services.Ads.Initialize(appID);
        if (adManager is null || adManager.IsDestroyed || adManager.GameObject.IsDestroyed) adManager = this;
        else Destroy(this);
    }

    public override void Start()
    {
        if (PersonalisedAdvertisingController.choosenAdvertisingType == 1
            && PersonalisedAdvertisingController.personalisedAdvertisingConsentGiven == 0)
        {
            RequestNonPersonalisedBannerAds();
            RequestNonPersonalisedInterstitialAds();
        }
        if (PersonalisedAdvertisingController.choosenAdvertisingType == 1
            && PersonalisedAdvertisingController.personalisedAdvertisingConsentGiven == 1)
        {
            RequestPersonalisedBannerAds();
            RequestPersonalisedInterstitialAds();
        }
    }

    public override void Update()
    {
        currentScene = ActiveSceneName;
        if (serveInterstitialAd && InterstitialScenes.Contains(currentScene))
        {
            serveInterstitialAd = false;
            DisplayInterstitialAd();
        }
        if (hideBannerAds)
        {
            hideBannerAds = false;
            if (bannerViewTopRight is not null)
            {
                bannerViewTopRight.Hide();
                Log("Hidden!");
            }
        }
    }

    // The scene's ads end with it: a banner left behind would sit over the next scene, whatever hides it.
    public override void OnDestroy()
    {
        bannerViewTopRight?.Destroy();
        interestitialAd?.Destroy();
    }

    private void RequestNonPersonalisedBannerAds() => RequestBanner(AdRequest.NonPersonalised);
    private void RequestPersonalisedBannerAds() => RequestBanner(AdRequest.Personalised);
    private void RequestNonPersonalisedInterstitialAds() => RequestInterstitial(AdRequest.NonPersonalised);
    private void RequestPersonalisedInterstitialAds() => RequestInterstitial(AdRequest.Personalised);

    private void RequestBanner(AdRequest request)
    {
        if (!BannerScenes.Contains(currentScene)) return;
        bannerViewTopRight = Services.Ads.CreateBanner(bannerAdID, AdPosition.TopRight);
        bannerViewTopRight.Load(request);
        bannerViewTopRight.Show();
        Log("Done");
    }

    private void RequestInterstitial(AdRequest request)
    {
        if (!InterstitialScenes.Contains(currentScene)) return;
        interestitialAd = Services.Ads.CreateInterstitial(interstitialAdID);
        interestitialAd.Load(request);
    }

    // A shown interstitial no longer counts as loaded, so a request raised again and again shows it once.
    private void DisplayInterstitialAd()
    {
        if (interestitialAd is { IsLoaded: true }) interestitialAd.Show();
    }
}
