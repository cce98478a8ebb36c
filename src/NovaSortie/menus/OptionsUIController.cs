using System.Globalization;
using NovaSortie.Art;
using NovaSortie.Engine;
using NovaSortie.Game;
using NovaSortie.Engine.Ui;
using NovaSortie.Game.Player;

namespace NovaSortie.Menus;

/// <summary>
/// The options panel, from the main menu and from the pause panel: music and effects volume, full
/// screen or window, and two keys for each flight control. Every change applies at once and is kept in the
/// player's settings file. A key that another control already has is refused with a message.
/// </summary>
public class OptionsUIController : Behaviour
{
    public const float VolumeStep = 0.1f;

    [SceneSet] public SceneObject OptionsPanel = null!;
    [SceneSet] public TextLabel MusicVolumeText = null!;
    [SceneSet] public TextLabel EffectsVolumeText = null!;
    [SceneSet] public UiButton DisplayModeButton = null!;
    /// <summary>Two per action, in the order of <see cref="KeyBindings.Actions"/>.</summary>
    public UiButton[] BindingButtons = [];
    [SceneSet] public TextLabel MessageText = null!;

    private KeyBindings bindings = KeyBindings.Default();
    private (ControlAction Action, int Slot)? capturing;
    private long captureEndedFrame = -1;
    private long captureStartedFrame = -1;
    // What the readouts show now, so their texts are made again only when it changes.
    private float shownMusicVolume = float.NaN;
    private float shownEffectsVolume = float.NaN;
    private (InputBinding? Binding, bool Waiting)?[] shownBindings = [];

    public override bool RunsWhilePaused => true;

    /// <summary>A key is being bound, or was in this frame: the menu keys are not the menus' now.</summary>
    public bool TakesKeys => capturing is not null || captureEndedFrame == Runtime.FrameCount;

    private UserOptions Options => Services.Options;

    public void Open()
    {
        bindings = KeyBindings.From(Options, Log);
        capturing = null;
        MessageText.Text = "";
        OptionsPanel.SetActive(true);
    }

    public void Close()
    {
        capturing = null;
        OptionsPanel.SetActive(false);
    }

    public void MusicLouder() => SetMusicVolume(Options.MusicVolume + VolumeStep);
    public void MusicSofter() => SetMusicVolume(Options.MusicVolume - VolumeStep);

    public void EffectsLouder() => SetEffectsVolume(Options.EffectsVolume + VolumeStep);
    public void EffectsSofter() => SetEffectsVolume(Options.EffectsVolume - VolumeStep);

    private void SetMusicVolume(float volume)
    {
        Options.MusicVolume = Steps(volume);
        Keep();
    }

    private void SetEffectsVolume(float volume)
    {
        Options.EffectsVolume = Steps(volume);
        Keep();
        SoundCues.Play(this, SoundNames.Pickup); // a sample at the new level
    }

    private static float Steps(float volume) => Math.Clamp(MathF.Round(volume * 10f) / 10f, 0f, 1f);

    public void ToggleDisplayMode()
    {
        var fullScreen = !Services.Device.FullScreen;
        Services.Device.FullScreen = fullScreen;
        Options.FullScreen = fullScreen;
        Keep();
    }

    public void ResetControls()
    {
        bindings = KeyBindings.Default();
        bindings.WriteTo(Options);
        capturing = null;
        MessageText.Text = "The controls are back to their first keys.";
        Keep();
    }

    /// <summary>The next key pressed goes to this slot; Esc leaves it as it was.</summary>
    public void BeginBinding(ControlAction action, int slot)
    {
        capturing = (action, slot);
        captureStartedFrame = Runtime.FrameCount;
        MessageText.Text = $"Press a key for {KeyBindings.Title(action).ToLowerInvariant()}. Esc keeps the one it has.";
    }

    public override void Update()
    {
        if (capturing is { } target) Capture(target);
        if (Options.MusicVolume != shownMusicVolume)
        {
            shownMusicVolume = Options.MusicVolume;
            MusicVolumeText.Text = Percent(shownMusicVolume);
        }
        if (Options.EffectsVolume != shownEffectsVolume)
        {
            shownEffectsVolume = Options.EffectsVolume;
            EffectsVolumeText.Text = Percent(shownEffectsVolume);
        }
        DisplayModeButton.Caption = Services.Device.FullScreen ? "Full screen" : "Window";
        ShowBindings();
    }

    private void ShowBindings()
    {
        if (shownBindings.Length != BindingButtons.Length) shownBindings = new (InputBinding?, bool)?[BindingButtons.Length];
        for (var i = 0; i < BindingButtons.Length; i++)
        {
            var action = KeyBindings.Actions[i / KeyBindings.SlotsPerAction];
            var slot = i % KeyBindings.SlotsPerAction;
            var now = (Binding: bindings[action, slot], Waiting: capturing == (action, slot));
            if (shownBindings[i] == now) continue;
            shownBindings[i] = now;
            BindingButtons[i].Caption = now.Waiting ? "Press a key…" : now.Binding?.Caption ?? "—";
        }
    }

    private void Capture((ControlAction Action, int Slot) target)
    {
        // The Enter, Space or A that pressed the key's button is not the key being asked for.
        if (captureStartedFrame == Runtime.FrameCount) return;
        var input = Input;
        if (input.GetKeyDown(Key.Escape) || input.GetKeyDown(Key.PadB))
        {
            EndCapture("");
            return;
        }
        foreach (var key in KeyBindings.BindableKeys)
        {
            if (!input.GetKeyDown(key)) continue;
            var refusal = bindings.Bind(target.Action, target.Slot, InputBinding.Of(key));
            if (refusal is not null)
            {
                MessageText.Text = refusal;
                return; // still waiting for a key that is free
            }
            bindings.WriteTo(Options);
            Keep();
            EndCapture($"{KeyBindings.Title(target.Action)}: {InputBinding.Of(key).Caption}.");
            return;
        }
        // P is not bindable, so the loop above never sees it: say why nothing happened.
        if (input.GetKeyDown(Key.P)) MessageText.Text = bindings.Bind(target.Action, target.Slot, InputBinding.Of(Key.P)) ?? "";
    }

    private void EndCapture(string message)
    {
        capturing = null;
        captureEndedFrame = Runtime.FrameCount;
        MessageText.Text = message;
    }

    private void Keep()
    {
        Options.MarkChanged();
        Services.OptionsStore?.Save(Options);
    }

    private static string Percent(float volume) => ((int)MathF.Round(volume * 100f)).ToString(CultureInfo.InvariantCulture) + " %";
}
