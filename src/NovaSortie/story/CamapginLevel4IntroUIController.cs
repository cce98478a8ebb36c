using NovaSortie.Engine;
using NovaSortie.Menus;

namespace NovaSortie.Story;

/// <summary>Mission 4's intro: four panels, then the fight with the alien commander.</summary>
public class CamapginLevel4IntroUIController : StoryIntroController
{
    [SceneSet] public SceneObject TextDialog1 = null!, TextDialog2 = null!, TextDialog3 = null!, TextDialog4 = null!;

    protected override SceneObject[] Dialogs => [TextDialog1, TextDialog2, TextDialog3, TextDialog4];
    protected override int MissionScene => SceneCatalogue.CampaginMission4;
}
