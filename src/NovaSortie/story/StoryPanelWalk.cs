using NovaSortie.Engine;
using NovaSortie.Engine.Ui;

namespace NovaSortie.Story;

/// <summary>
/// The walk every story scene makes through its text panels: one panel at a time, the advance button
/// moves on by one, and the value one past the last panel ends the scene. Each step shows its panel
/// and hides only the one before it, so repeating it every frame while the value stays is harmless.
/// A player who has read it before passes through at once: the skip button (Esc too) or Enter, Space
/// or A held down jumps to the end value, so the scene goes on exactly as its last panel's press would.
/// </summary>
public abstract class StoryPanelWalk : Behaviour
{
    public int textProgression = 1;

    /// <summary>The advance button; on the last panel it takes <see cref="LastCaption"/>, as its press leaves the scene.</summary>
    public UiButton? AdvanceButton;
    public string LastCaption = "";

    /// <summary>How long Enter, Space or A must be held, from a press in this scene, to pass the rest of the story.</summary>
    public const float HoldToSkipSeconds = 0.8f;

    /// <summary>The line that names the keys that skip; a phone has none of them, so it goes there.</summary>
    public SceneObject? SkipKeysHint;

    private float heldFor;
    private bool holding;

    private SceneObject[] dialogs = [];

    /// <summary>The scene's text panels, in the order they are shown.</summary>
    protected abstract SceneObject[] Dialogs { get; }

    /// <summary>The value that leaves the scene: one past the last panel.</summary>
    private int EndValue => dialogs.Length + 1;

    /// <summary>The story has been passed: the value is at or past the end, and the scene is on its way out.</summary>
    public bool Ended => textProgression >= EndValue;

    public override void Awake() => dialogs = Dialogs;

    public override void Start()
    {
        if (Services.Device.IsMobilePlatform) SkipKeysHint?.SetActive(false);
    }

    public virtual void TextProgress() => textProgression += 1;

    /// <summary>Passes the rest of the story: the scene ends as the last panel's press would end it.</summary>
    public void SkipStory() => textProgression = Math.Max(textProgression, EndValue);

    public override void Update()
    {
        HoldToSkip();
        // Two presses inside one frame can carry the value past the end; it still ends the scene, so
        // the player is never left on a story screen without a way on.
        if (Ended)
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

    // A hold counts only from a press made here, so a key still down from the scene before skips nothing.
    private void HoldToSkip()
    {
        var input = Input;
        if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space) || input.GetKeyDown(Key.PadA)) holding = true;
        if (!holding || !(input.GetKey(Key.Enter) || input.GetKey(Key.Space) || input.GetKey(Key.PadA)))
        {
            holding = false;
            heldFor = 0f;
            return;
        }
        heldFor += DeltaTime;
        if (heldFor >= HoldToSkipSeconds) SkipStory();
    }

    /// <summary>Runs every frame while the value is at or past the end.</summary>
    protected abstract void AtEnd();

    /// <summary>Runs every frame a panel is shown, with its number; for a scene's extra steps.</summary>
    protected virtual void OnPanelShown(int panel) { }
}
