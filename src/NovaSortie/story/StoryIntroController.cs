using NovaSortie.Ads;
using NovaSortie.Menus;
using NovaSortie.Progress;

namespace NovaSortie.Story;

/// <summary>A mission's intro: after its last panel the mission starts; the player may abandon it at any panel.</summary>
public abstract class StoryIntroController : StoryPanelWalk
{
    /// <summary>The mission the intro leads to.</summary>
    protected abstract int MissionScene { get; }

    protected override void AtEnd()
    {
        AdManager.hideBannerAds = true;
        LoadScene(MissionScene);
    }

    public virtual void AbandonMission()
    {
        AdManager.hideBannerAds = true;
        ProgressManager.saveData = true;
        LoadScene(SceneCatalogue.CampaignMenu);
    }
}
