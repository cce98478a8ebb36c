using NovaSortie.Ads;
using NovaSortie.Engine;
using NovaSortie.Menus;

namespace NovaSortie.Story;

/// <summary>
/// A mission's outro: four panels, then the campaign progress stop 1.2 s later. Until the scene
/// changes, every frame asks again to hide the banner and show an interstitial, and schedules another
/// load; the first load that falls due ends the scene and the rest with it.
/// </summary>
public class CampaginMissionOneOutroTextController : StoryPanelWalk
{
    public const float ProgressSceneDelay = 1.2f;

    [SceneSet] public SceneObject TextDialog1 = null!, TextDialog2 = null!, TextDialog3 = null!, TextDialog4 = null!;

    protected override SceneObject[] Dialogs => [TextDialog1, TextDialog2, TextDialog3, TextDialog4];

    protected override void AtEnd()
    {
        AdManager.hideBannerAds = true;
        AdManager.serveInterstitialAd = true;
        Invoke(LoadCampaginProgressManagmentScene, ProgressSceneDelay);
    }

    private void LoadCampaginProgressManagmentScene() => LoadScene(SceneCatalogue.CampaignProgress);
}
