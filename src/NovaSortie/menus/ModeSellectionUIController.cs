/*
 * Each button handler here opens one scene through LoadAndReport, which asks for the load and then
 * sends the named analytics event; only the return to the main menu goes unreported.
 */
using NovaSortie.Engine;
using NovaSortie.Progress;

namespace NovaSortie.Menus;

/// <summary>The mode selection menu: the three modes, the two shops and the progress deletion.</summary>
public class ModeSellectionUIController : Behaviour
{
    public void LoadArcadeMode()
    {
        // Static, so the value outlives this menu's scene; it is set before the load is requested.
        SceneLoadingController.loadArcadeMode = true;
        this.LoadAndReport(SceneCatalogue.ArcadeLoading, "ArcadeModePlayed");
    }

    public void LoadCampaignMode() => this.LoadAndReport(SceneCatalogue.CampaignMenu, "CampaignModePlayed");
    public void LoadMeteorRush() => this.LoadAndReport(SceneCatalogue.MeteorRush, "MeteorRushModePlayed");
    public void LoadSpaceshipUpgradeScene() => this.LoadAndReport(SceneCatalogue.SpaceshipUpgrade, "UpgradeSpaceshipSceneVisited");
    public void ReturnToMainMenu() => LoadScene(SceneCatalogue.MainMenu);
    /// <summary>
    /// This press deletes nothing itself: it only opens the reset scene and reports the visit.
    /// </summary>
    public void LoadResetGameProgressScene() => this.LoadAndReport(SceneCatalogue.ResetGameProgress, "ResetProgressSceneVisited");
    public void LoadCustomiseSpaceshipScene() => this.LoadAndReport(SceneCatalogue.CustomiseSpaceship, "CustomiseSpaceshipSceneVisited");
}
