using NovaSortie.Menus;

namespace NovaSortie.Story;

/// <summary>Mission 3's intro: four panels, then the three alien waves.</summary>
public class CampaginLevel3IntroUIController : FourPanelIntroController
{
    protected override int MissionScene => SceneCatalogue.CampaginMission3;
}
