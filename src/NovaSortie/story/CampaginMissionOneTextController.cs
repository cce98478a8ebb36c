using NovaSortie.Menus;

namespace NovaSortie.Story;

/// <summary>Mission 1's intro: six panels, then the first mission.</summary>
public class CampaginMissionOneTextController : SixPanelIntroController
{
    protected override int MissionScene => SceneCatalogue.CampaginMission1;
}
