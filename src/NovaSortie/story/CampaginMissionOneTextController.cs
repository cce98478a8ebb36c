using NovaSortie.Engine;
using NovaSortie.Menus;

namespace NovaSortie.Story;

/// <summary>Mission 1's intro: six panels, then the first mission.</summary>
public class CampaginMissionOneTextController : StoryIntroController
{
    [SceneSet] public SceneObject TextDialog1 = null!, TextDialog2 = null!, TextDialog3 = null!;
    [SceneSet] public SceneObject TextDialog4 = null!, TextDialog5 = null!, TextDialog6 = null!;

    protected override SceneObject[] Dialogs => [TextDialog1, TextDialog2, TextDialog3, TextDialog4, TextDialog5, TextDialog6];
    protected override int MissionScene => SceneCatalogue.CampaginMission1;
}
