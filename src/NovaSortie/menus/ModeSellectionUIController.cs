using NovaSortie.Platform;
using NovaSortie.Progress;

namespace NovaSortie.Menus;

/// <summary>The mode selection menu: the three modes, the two shops and the progress deletion.</summary>
public class ModeSellectionUIController : Behaviour
{
    public void LoadArcadeMode()
    {
        SceneLoadingController.loadArcadeMode = true;
        LoadAndReport(SceneCatalogue.ArcadeLoading, "ArcadeModePlayed");
    }

    public void LoadCampaignMode() => LoadAndReport(SceneCatalogue.CampaignMenu, "CampaignModePlayed");
    public void LoadMeteorRush() => LoadAndReport(SceneCatalogue.MeteorRush, "MeteorRushModePlayed");
    public void LoadSpaceshipUpgradeScene() => LoadAndReport(SceneCatalogue.SpaceshipUpgrade, "UpgradeSpaceshipSceneVisited");
    public void ReturnToMainMenu() => LoadScene(SceneCatalogue.MainMenu);
    public void LoadResetGameProgressScene() => LoadAndReport(SceneCatalogue.ResetGameProgress, "ResetProgressSceneVisited");
    public void LoadCustomiseSpaceshipScene() => LoadAndReport(SceneCatalogue.CustomiseSpaceship, "CustomiseSpaceshipSceneVisited");

    private void LoadAndReport(int scene, string analyticsEvent)
    {
        LoadScene(scene);
        Services.Analytics.CustomEvent(analyticsEvent);
    }
}
