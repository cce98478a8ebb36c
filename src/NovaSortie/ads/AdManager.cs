using NovaSortie.Engine;

namespace NovaSortie.Ads;

/// <summary>Banner and interstitial ads of the play and story scenes.</summary>
public class AdManager : Behaviour
{
    public static bool serveInterstitialAd;
    public static bool hideBannerAds;
    public static AdManager? adManager;
}
