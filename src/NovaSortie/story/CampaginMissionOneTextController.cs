using NovaSortie.Engine;
using NovaSortie.Menus;

namespace NovaSortie.Story;

/// <summary>Mission 1's intro: six panels, then the first mission.</summary>
public class CampaginMissionOneTextController : StoryIntroController
{
    public SceneObject? TextDialog1, TextDialog2, TextDialog3, TextDialog4, TextDialog5, TextDialog6;

    protected override SceneObject?[] Dialogs => [TextDialog1, TextDialog2, TextDialog3, TextDialog4, TextDialog5, TextDialog6];
    protected override int MissionScene => SceneCatalogue.CampaginMission1;
}
