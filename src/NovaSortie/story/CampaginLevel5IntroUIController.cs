using NovaSortie.Menus;

namespace NovaSortie.Story;

/// <summary>Mission 5's intro: four panels, then the assault on the alien base.</summary>
public class CampaginLevel5IntroUIController : FourPanelIntroController
{
    protected override int MissionScene => SceneCatalogue.CampaginMission5;
}
