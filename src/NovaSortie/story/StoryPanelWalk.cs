using NovaSortie.Engine;
using NovaSortie.Engine.Ui;

namespace NovaSortie.Story;

/// <summary>
/// The walk every story scene makes through its text panels: one panel at a time, the advance button
/// moves on by one, and the value one past the last panel ends the scene. Each step shows its panel
/// and hides only the one before it, so repeating it every frame while the value stays is harmless.
/// </summary>
public abstract class StoryPanelWalk : Behaviour
{
    public int textProgression = 1;

    /// <summary>The advance button; on the last panel it takes <see cref="LastCaption"/>, as its press leaves the scene.</summary>
    public UiButton? AdvanceButton;
    public string LastCaption = "";

    private SceneObject[] dialogs = [];

    /// <summary>The scene's text panels, in the order they are shown.</summary>
    protected abstract SceneObject[] Dialogs { get; }

    /// <summary>The value that leaves the scene: one past the last panel.</summary>
    private int EndValue => dialogs.Length + 1;

    public override void Awake() => dialogs = Dialogs;

    public virtual void TextProgress() => textProgression += 1;

    public override void Update()
    {
        // Two presses inside one frame can carry the value past the end; it still ends the scene, so
        // the player is never left on a story screen without a way on.
        if (textProgression >= EndValue)
        {
            AtEnd();
            return;
        }
        if (textProgression < 1) return;
        var shown = textProgression - 1;
        if (shown > 0) dialogs[shown - 1].SetActive(false);
        dialogs[shown].SetActive(true);
        if (AdvanceButton is not null && textProgression == dialogs.Length) AdvanceButton.Caption = LastCaption;
        OnPanelShown(textProgression);
    }

    /// <summary>Runs every frame while the value is at or past the end.</summary>
    protected abstract void AtEnd();

    /// <summary>Runs every frame a panel is shown, with its number; for a scene's extra steps.</summary>
    protected virtual void OnPanelShown(int panel) { }
}
