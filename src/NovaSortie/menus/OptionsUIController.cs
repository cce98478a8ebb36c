using System.Globalization;
using NovaSortie.Art;
using NovaSortie.Engine;
using NovaSortie.Game;
using NovaSortie.Engine.Ui;
using NovaSortie.Game.Player;

namespace NovaSortie.Menus;

/// <summary>
/// The options panel, from the main menu and from the pause panel, on three pages: music and effects
/// volume, full screen or window and two keys for each flight control; a gamepad button for each; and
/// the ways to make the game easier to play (control style, difficulty, game speed, text size, camera
/// shake and screen flashes). Every change applies at once and is kept in the player's settings file. A
/// key that another control already has is refused with a message; any slot can be left with no key;
/// resetting the controls asks first.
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
    /// <summary>One per action, in the order of <see cref="KeyBindings.Actions"/>.</summary>
    public UiButton[] GamepadButtons = [];
    [SceneSet] public TextLabel MessageText = null!;
    /// <summary>The pages in the order of their tabs; the first opens with the panel.</summary>
    public SceneObject[] Pages = [];
    public UiButton[] PageTabs = [];
    /// <summary>The tabs' captions, in the order of <see cref="PageTabs"/>.</summary>
    public string[] PageNames = [];
    [SceneSet] public UiButton ResetControlsButton = null!;
    /// <summary>Shown while a key is awaited: leaves the slot with no key.</summary>
    [SceneSet] public UiButton NoKeyButton = null!;
    [SceneSet] public UiButton ControlStyleButton = null!;
    [SceneSet] public UiButton DifficultyButton = null!;
    [SceneSet] public UiButton GameSpeedButton = null!;
    [SceneSet] public UiButton TextSizeButton = null!;
    [SceneSet] public UiButton CameraShakeButton = null!;
    [SceneSet] public UiButton ScreenFlashesButton = null!;

    public const string ResetCaption = "Reset controls";
    /// <summary>Stands before the caption of the tab whose page is shown.</summary>
    public const string CurrentPageMark = "• ";
    public const string ResetAskCaption = "Yes, reset all";
    /// <summary>The slot of an action's gamepad button, beside its two keys.</summary>
    public const int GamepadSlot = KeyBindings.SlotsPerAction;

    private KeyBindings bindings = KeyBindings.Default();
    private (ControlAction Action, int Slot)? capturing;
    private bool resetAsked;
    private int pageShown;
    private long captureEndedFrame = -1;
    private long captureStartedFrame = -1;
    // What the readouts show now, so their texts are made again only when it changes.
    private float shownMusicVolume = float.NaN;
    private float shownEffectsVolume = float.NaN;
    private (InputBinding? Binding, bool Waiting)?[] shownBindings = [];
    private (Key? Button, bool Waiting)?[] shownGamepad = [];
    private (ControlStyle, Difficulty, int, int, bool, bool, bool ResetAsked, bool Capturing, int Page)? shownChoices;

    public override bool RunsWhilePaused => true;

    /// <summary>A key is being bound, or was in this frame: the menu keys are not the menus' now.</summary>
    public bool TakesKeys => capturing is not null || captureEndedFrame == Runtime.FrameCount;

    private UserOptions Options => Services.Options;

    public void Open()
    {
        bindings = KeyBindings.From(Options, Log);
        capturing = null;
        resetAsked = false;
        MessageText.Text = "";
        ShowPage(0);
        OptionsPanel.SetActive(true);
    }

    public void Close()
    {
        capturing = null;
        resetAsked = false;
        OptionsPanel.SetActive(false);
    }

    public void ShowPage(int page)
    {
        capturing = null;
        resetAsked = false;
        MessageText.Text = "";
        pageShown = page;
        for (var i = 0; i < Pages.Length; i++) Pages[i].SetActive(i == page);
        // The tab of the page shown is marked; it stays a button, so a player at the keys keeps the focus on it.
        for (var i = 0; i < PageTabs.Length; i++) PageTabs[i].Caption = i == page ? CurrentPageMark + PageNames[i] : PageNames[i];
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

    /// <summary>The first press asks; the second, with nothing else done in between, puts every key and button back.</summary>
    public void ResetControls()
    {
        capturing = null;
        if (!resetAsked)
        {
            resetAsked = true;
            MessageText.Text = "Put every key and gamepad button back as the game first had them? Press again to reset.";
            return;
        }
        resetAsked = false;
        bindings = KeyBindings.Default();
        bindings.WriteTo(Options);
        MessageText.Text = "The controls are back to their first keys and buttons.";
        Keep();
    }

    /// <summary>The next key pressed goes to this slot; Esc leaves it as it was, Delete leaves it with no key.</summary>
    public void BeginBinding(ControlAction action, int slot)
    {
        capturing = (action, slot);
        resetAsked = false;
        captureStartedFrame = Runtime.FrameCount;
        MessageText.Text = $"Press a key for {KeyBindings.Title(action).ToLowerInvariant()}. Esc keeps the one it has; Delete leaves none.";
    }

    /// <summary>The next gamepad button pressed goes to the action; Esc or Start leaves it as it was, Delete leaves it with none.</summary>
    public void BeginGamepadBinding(ControlAction action)
    {
        BeginBinding(action, GamepadSlot);
        MessageText.Text = $"Press a gamepad button for {KeyBindings.Title(action).ToLowerInvariant()}. Esc or Start keeps the one it has; Delete leaves none.";
    }

    /// <summary>The slot being bound is left with no key (or no button).</summary>
    public void ChooseNoKey()
    {
        if (capturing is not { } target) return;
        if (target.Slot == GamepadSlot) bindings.UnbindGamepad(target.Action);
        else bindings.Unbind(target.Action, target.Slot);
        bindings.WriteTo(Options);
        Keep();
        EndCapture($"{KeyBindings.Title(target.Action)}: no {(target.Slot == GamepadSlot ? "button" : "key")}.");
    }

    public void NextControlStyle() => Choose(() => Options.ControlStyle = Next(Options.ControlStyle), Describe(Next(Options.ControlStyle)));

    public void NextDifficulty() => Choose(() => Options.Difficulty = Next(Options.Difficulty), Describe(Next(Options.Difficulty)));

    public void NextGameSpeed() => Choose(() => Options.GameSpeed = Next(PlayOptions.GameSpeeds, Options.GameSpeed),
        "Flights run slower, timers and all; the game plays the same.");

    public void NextTextSize() => Choose(() => Options.TextSize = Next(PlayOptions.TextSizes, Options.TextSize), "");

    public void ToggleCameraShake() => Choose(() => Options.CameraShake = !Options.CameraShake,
        Options.CameraShake ? "A hit no longer shakes the view." : "A hit shakes the view a little.");

    public void ToggleScreenFlashes() => Choose(() => Options.ScreenFlashes = !Options.ScreenFlashes,
        Options.ScreenFlashes ? "A hit shows on the health bar's frame instead of a flash at the screen's edges." : "A hit flashes the screen's edges red.");

    private void Choose(Action change, string message)
    {
        change();
        MessageText.Text = message;
        Keep();
    }

    private static T Next<T>(T value) where T : struct, Enum
    {
        var all = Enum.GetValues<T>();
        return all[(Array.IndexOf(all, value) + 1) % all.Length];
    }

    private static int Next(IReadOnlyList<int> steps, int value)
    {
        var at = steps.ToList().IndexOf(value);
        return steps[(at + 1) % steps.Count];
    }

    private static string Describe(ControlStyle style) => style == ControlStyle.Hold
        ? "Hold: a held key keeps turning, firing and pushing."
        : "Classic: one turn step, one volley and one push per press.";

    private static string Describe(Difficulty difficulty) => difficulty switch
    {
        Difficulty.Relaxed => "Relaxed: hits take half the health and enemies fire less often.",
        Difficulty.Hard => "Hard: hits take half as much again and enemies fire more often.",
        _ => "Normal: the game as it was made.",
    };

    public static string Caption(ControlStyle style) => style.ToString();

    public static string Caption(bool on) => on ? "On" : "Off";

    private static string Percent(int percent) => percent.ToString(CultureInfo.InvariantCulture) + " %";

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
            BindingButtons[i].Caption = now.Waiting ? "Press a key…" : now.Binding?.Caption ?? NoKeyCaption;
        }
        if (shownGamepad.Length != GamepadButtons.Length) shownGamepad = new (Key?, bool)?[GamepadButtons.Length];
        for (var i = 0; i < GamepadButtons.Length; i++)
        {
            var action = KeyBindings.Actions[i];
            var now = (Button: bindings.GamepadButton(action), Waiting: capturing == (action, GamepadSlot));
            if (shownGamepad[i] == now) continue;
            shownGamepad[i] = now;
            GamepadButtons[i].Caption = now.Waiting ? "Press a button…" : now.Button is { } button ? InputBinding.GamepadCaption(button) : NoKeyCaption;
        }
        var choices = (Options.ControlStyle, Options.Difficulty, Options.GameSpeed, Options.TextSize, Options.CameraShake, Options.ScreenFlashes,
            ResetAsked: resetAsked, Capturing: capturing is not null, Page: pageShown);
        if (shownChoices == choices) return;
        shownChoices = choices;
        // "No key" takes the reset's place while a key is awaited; the play page has no controls to reset.
        NoKeyButton.GameObject.SetActive(choices.Capturing);
        ResetControlsButton.GameObject.SetActive(!choices.Capturing && pageShown < Pages.Length - 1);
        ResetControlsButton.Caption = resetAsked ? ResetAskCaption : ResetCaption;
        ControlStyleButton.Caption = Caption(choices.ControlStyle);
        DifficultyButton.Caption = DifficultyTable.Caption(choices.Difficulty);
        GameSpeedButton.Caption = Percent(choices.GameSpeed);
        TextSizeButton.Caption = Percent(choices.TextSize);
        CameraShakeButton.Caption = Caption(choices.CameraShake);
        ScreenFlashesButton.Caption = Caption(choices.ScreenFlashes);
    }

    /// <summary>What a slot with no key reads.</summary>
    public const string NoKeyCaption = "No key";

    private void Capture((ControlAction Action, int Slot) target)
    {
        // The Enter, Space or A that pressed the key's button is not the key being asked for.
        if (captureStartedFrame == Runtime.FrameCount) return;
        var input = Input;
        var gamepad = target.Slot == GamepadSlot;
        // B is a button a gamepad control can take; Start, which always pauses, is the gamepad's way out.
        if (input.GetKeyDown(Key.Escape) || input.GetKeyDown(gamepad ? Key.PadStart : Key.PadB))
        {
            EndCapture("");
            return;
        }
        if (input.GetKeyDown(Key.Delete))
        {
            ChooseNoKey();
            return;
        }
        if (gamepad)
        {
            CaptureGamepad(input, target.Action);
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

    private void CaptureGamepad(InputState input, ControlAction action)
    {
        foreach (var button in KeyBindings.BindableGamepadButtons)
        {
            if (!input.GetKeyDown(button)) continue;
            if (bindings.BindGamepad(action, button) is { } refusal)
            {
                MessageText.Text = refusal;
                return;
            }
            bindings.WriteTo(Options);
            Keep();
            EndCapture($"{KeyBindings.Title(action)}: {InputBinding.GamepadCaption(button)}.");
            return;
        }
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
