using NovaSortie.Menus;

namespace NovaSortie.Ads;

/// <summary>The skin shop's rewarded video; closing it leads to the skin shop's closed-ad page.</summary>
public class CustomizeSpaceshipRewardAdManager : RewardedVideoAdManager
{
    protected override int ClosedAdScene => SceneCatalogue.CustomiseAdClosed;
}
