/*
 * Hands the inherited panel walk the six dialogs of an intro.
 */
using NovaSortie.Engine;

namespace NovaSortie.Story;

/// <summary>The intros of missions 1 and 2: six panels each.</summary>
public abstract class SixPanelIntroController : StoryIntroController
{
    [SceneSet] public SceneObject TextDialog1 = null!, TextDialog2 = null!, TextDialog3 = null!;
    [SceneSet] public SceneObject TextDialog4 = null!, TextDialog5 = null!, TextDialog6 = null!;

    /// <summary>
    /// Keep this order: mission 2's intro swaps its picture at panel 3 and hides the banner at
    /// panel 6.
    /// </summary>
    protected override SceneObject[] Dialogs => [TextDialog1, TextDialog2, TextDialog3, TextDialog4, TextDialog5, TextDialog6];
}
