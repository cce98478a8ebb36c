namespace NovaSortie.Engine.Ui;

/// <summary>
/// A button with a caption or an icon. <see cref="Clicked"/> fires on a completed click;
/// <see cref="Pressed"/> and <see cref="Released"/> serve hold controls such as the on-screen thrust.
/// Events only reach a button that is shown.
/// </summary>
public sealed class UiButton : UiElement
{
    public string Caption { get; set; } = "";
    /// <summary>A sprite drawn on the button instead of (or beside) the caption.</summary>
    public string? Icon { get; set; }
    public bool Round { get; set; }
    public float FontSize { get; set; } = 32f;
    public bool Interactable { get; set; } = true;
    /// <summary>Has the keyboard and gamepad focus: Enter, Space or A press it.</summary>
    public bool Focused { get; set; }
    /// <summary>The way back of its screen or panel: Esc and the gamepad's B press it.</summary>
    public bool Cancels { get; set; }
    /// <summary>
    /// The action that goes on from its screen: the focus starts on it however the screen was opened, and
    /// Enter, Space or A press it while no button has the focus.
    /// </summary>
    public bool Accepts { get; set; }
    /// <summary>One of a playback's own controls: it answers the player while a recorded run plays back,
    /// when every other button hears only the recording.</summary>
    public bool WorksDuringPlayback { get; set; }

    public event Action? Clicked;
    public event Action? Pressed;
    public event Action? Released;

    public bool IsHeld { get; private set; }

    public bool Click()
    {
        if (!IsVisible || !Interactable) return false;
        Clicked?.Invoke();
        return true;
    }

    public bool Press()
    {
        if (!IsVisible || !Interactable) return false;
        IsHeld = true;
        Pressed?.Invoke();
        return true;
    }

    public bool Release()
    {
        if (!IsHeld) return false;
        IsHeld = false;
        if (!GameObject.IsDestroyed) Released?.Invoke();
        return true;
    }

    protected internal override void OnCloned()
    {
        Clicked = null;
        Pressed = null;
        Released = null;
        IsHeld = false;
        Focused = false;
    }
}
