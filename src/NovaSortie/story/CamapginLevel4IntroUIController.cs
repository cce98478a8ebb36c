using NovaSortie.Menus;

namespace NovaSortie.Story;

/// <summary>Mission 4's intro: four panels, then the fight with the alien commander.</summary>
public class CamapginLevel4IntroUIController : FourPanelIntroController
{
    protected override int MissionScene => SceneCatalogue.CampaginMission4;
}
