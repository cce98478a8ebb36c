using NovaSortie.Engine;
using NovaSortie.Menus;

namespace NovaSortie.Story;

/// <summary>Mission 3's intro: four panels, then the three alien waves.</summary>
public class CampaginLevel3IntroUIController : StoryIntroController
{
    [SceneSet] public SceneObject TextDialog1 = null!, TextDialog2 = null!, TextDialog3 = null!, TextDialog4 = null!;

    protected override SceneObject[] Dialogs => [TextDialog1, TextDialog2, TextDialog3, TextDialog4];
    protected override int MissionScene => SceneCatalogue.CampaginMission3;
}
