using NovaSortie.Menus;

namespace NovaSortie.Ads;

/// <summary>The upgrade shop's rewarded video; closing it leads to the upgrade shop's closed-ad page.</summary>
public class RewardAdManager : RewardedVideoAdManager
{
    protected override int ClosedAdScene => SceneCatalogue.UpgradeAdClosed;
}
