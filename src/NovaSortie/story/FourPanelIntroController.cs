using NovaSortie.Engine;

namespace NovaSortie.Story;

/// <summary>The intros of missions 3 to 5: four panels each, differing only in the mission they start.</summary>
public abstract class FourPanelIntroController : StoryIntroController
{
    [SceneSet] public SceneObject TextDialog1 = null!, TextDialog2 = null!, TextDialog3 = null!, TextDialog4 = null!;

    protected override SceneObject[] Dialogs => [TextDialog1, TextDialog2, TextDialog3, TextDialog4];
}
