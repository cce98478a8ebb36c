using NovaSortie.Ads;
using NovaSortie.Engine;
using NovaSortie.Menus;
using NovaSortie.Progress;

namespace NovaSortie.Story;

/// <summary>
/// Mission 2's intro: six panels, then the briefcase mission. The picture of Zegum gives way to the
/// briefcase from the third panel on, and the banner goes as soon as the last panel shows.
/// </summary>
public class CampaginMission2IntroTextController : SixPanelIntroController
{
    [SceneSet] public SceneObject ZegumImage = null!, BriefcaseImage = null!;

    protected override int MissionScene => SceneCatalogue.CampaginMission2;

    public override void TextProgress()
    {
        base.TextProgress();
        Log("Yay");
    }

    protected override void OnPanelShown(int panel)
    {
        if (panel == 3)
        {
            ZegumImage.SetActive(false);
            BriefcaseImage.SetActive(true);
        }
        else if (panel == 6) AdManager.hideBannerAds = true;
    }

    // Leaving this intro keeps the banner as it is.
    public override void AbandonMission()
    {
        ProgressManager.saveData = true;
        LoadScene(SceneCatalogue.CampaignMenu);
    }
}
