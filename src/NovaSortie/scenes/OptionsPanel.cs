/*
 * Builds the panel's object tree in one pass and wires it to an OptionsUIController, which AddTo
 * returns so the caller can work the panel. The button presses go to methods of that controller,
 * apart from the two that open the replays and earlier saves panels; the labels and buttons whose
 * text changes are stored on it. Rows are placed by a running y that grows downwards from the
 * centre of the screen, so the order of the statements is also the layout. The message line, tabs
 * and Done button hang on the root rather than on a page, and the root is left inactive at the
 * end.
 */
using NovaSortie.Art;
using System.Numerics;
using NovaSortie.Engine;
using NovaSortie.Engine.Ui;
using NovaSortie.Replays;
using NovaSortie.Game.Player;
using NovaSortie.Menus;

namespace NovaSortie.Scenes;

/// <summary>
/// The options panel: a modal card over the screen, shared by the main menu and the pause panel, with
/// three pages behind tabs along its foot (sound and keys; gamepad; play and view).
/// </summary>
public static class OptionsPanel
{
    /// <summary>
    /// Step from one row to the next. The first page starts at -360, so its volume rows lie at -360
    /// and -298 and the display row at -236.
    /// </summary>
    private const float RowHeight = 62f;
    private const float LabelX = -290f;
    private static readonly Vector2 LabelBox = new(440, 44);
    private static readonly Vector2 StepButton = new(72, 52);
    /// <summary>
    /// Two of these at a pitch of 260 leave a gap of 10 and span 510 together, the width of the
    /// single buttons centred at 230, so the one-button and two-button rows share their edges.
    /// </summary>
    private static readonly Vector2 KeyButton = new(250, 52);
    private static readonly Vector2 TabButton = new(250, 72);
    private static readonly Vector2 PageButton = new(260, 60);

    /// <summary>Authored after the screen it covers, so it is drawn on top of it.</summary>
    public static OptionsUIController AddTo(SceneKit kit)
    {
        // The shade is the root of the panel: card, pages, tabs and message are its children, so
        // switching this one object shows or hides them together.
        var shade = kit.Panel("OptionsMenu", ScreenAnchor.Center, Vector2.Zero, new Vector2(UiElement.ReferenceWidth, UiElement.ReferenceHeight));
        shade.Fill = Rgba.Hex("#05081A").WithAlpha(0.7f);
        shade.Border = Rgba.Hex("#05081A").WithAlpha(0f);
        shade.Modal = true;
        var root = shade.GameObject;
        kit.Panel("OptionsCard", ScreenAnchor.Center, Vector2.Zero, new Vector2(1100, 1000), root).Fill = Rgba.Hex("#111735").WithAlpha(0.97f);
        kit.Label("OptionsTitle", "Options", ScreenAnchor.Center, new Vector2(0, -440), SceneKit.HeadingSize, Palette.Accent,
            box: new Vector2(1000, 60), parent: root);

        // The controller gets an object without the root as parent, since the root is what gets
        // switched off.
        var options = kit.Object("OptionsUI").AddComponent<OptionsUIController>();
        options.OptionsPanel = root;

        var keysPage = kit.Object("OptionsKeysPage", parent: root);
        var gamepadPage = kit.Object("OptionsGamepadPage", parent: root);
        var playPage = kit.Object("OptionsPlayPage", parent: root);
        // The order here must match tabCaptions below, because a tab passes its index to ShowPage.
        options.Pages = [keysPage, gamepadPage, playPage];

        var y = -360f;
        options.MusicVolumeText = VolumeRow(kit, keysPage, "Music", "Music volume", y, options.MusicSofter, options.MusicLouder);
        y += RowHeight;
        options.EffectsVolumeText = VolumeRow(kit, keysPage, "Effects", "Effects volume", y, options.EffectsSofter, options.EffectsLouder);

        y += RowHeight;
        RowLabel(kit, keysPage, "DisplayModeLabel", "Display", y);
        options.DisplayModeButton = kit.Button("DisplayModeButton", "Full screen", ScreenAnchor.Center, new Vector2(230, y),
            options.ToggleDisplayMode, new Vector2(510, 52), keysPage);

        y += RowHeight + 10f;
        // Kept so the gamepad page can start its heading at the same height (-164) and put its
        // first action at -102, level with the keys.
        var controlsTop = y;
        kit.Label("ControlsHeading", "Controls: two keys each; click one, then press the new key", ScreenAnchor.Center, new Vector2(0, y),
            SceneKit.SmallSize, Palette.TextSecondary, box: new Vector2(1000, 34), parent: keysPage);
        var bindingButtons = new List<UiButton>();
        foreach (var action in KeyBindings.Actions)
        {
            y += RowHeight;
            RowLabel(kit, keysPage, $"{action}Label", KeyBindings.Title(action), y);
            for (var slot = 0; slot < KeyBindings.SlotsPerAction; slot++)
            {
                // The lambda runs long after the loop has ended, and a for variable is shared by
                // all its passes. Without the copy, each button would bind slot SlotsPerAction,
                // one past the last.
                var (bound, boundSlot) = (action, slot);
                bindingButtons.Add(kit.Button($"{action}Key{slot + 1}Button", "", ScreenAnchor.Center, new Vector2(100 + slot * 260, y),
                    () => options.BeginBinding(bound, boundSlot), KeyButton, keysPage));
            }
        }
        // The flat list runs action by action, then slot by slot: a button's index is the action's
        // index times SlotsPerAction plus the slot.
        options.BindingButtons = [.. bindingButtons];
        // Taken before y is reset for the other pages, because the message line is shared and must
        // clear the key rows. It depends on the number of actions: six would give -164 + 7 * 62 =
        // 270, and each further one moves it 62 closer to the tabs at 420.
        var messageY = y + RowHeight;

        // The gamepad page: the same actions, one button each, level with their keys on the first page.
        y = controlsTop;
        kit.Label("GamepadHeading", "Gamepad: one button each; click one, then press the new button", ScreenAnchor.Center, new Vector2(0, y),
            SceneKit.SmallSize, Palette.TextSecondary, box: new Vector2(1000, 34), parent: gamepadPage);
        var gamepadButtons = new List<UiButton>();
        foreach (var action in KeyBindings.Actions)
        {
            y += RowHeight;
            RowLabel(kit, gamepadPage, $"{action}GamepadLabel", KeyBindings.Title(action), y);
            var bound = action;
            gamepadButtons.Add(kit.Button($"{action}GamepadButton", "", ScreenAnchor.Center, new Vector2(230, y),
                () => options.BeginGamepadBinding(bound), new Vector2(510, 52), gamepadPage));
        }
        // One button per action, in the order of KeyBindings.Actions, so the index here is the
        // action's own, unlike in BindingButtons.
        options.GamepadButtons = [.. gamepadButtons];

        // The play page: one button per choice, each press steps to the next.
        y = -360f;
        options.ControlStyleButton = ChoiceRow(kit, playPage, "ControlStyle", "Control style", y, options.NextControlStyle);
        y += RowHeight;
        options.DifficultyButton = ChoiceRow(kit, playPage, "Difficulty", "Difficulty", y, options.NextDifficulty);
        y += RowHeight;
        options.GameSpeedButton = ChoiceRow(kit, playPage, "GameSpeed", "Game speed", y, options.NextGameSpeed);
        y += RowHeight;
        options.TextSizeButton = ChoiceRow(kit, playPage, "TextSize", "Text size", y, options.NextTextSize);
        y += RowHeight;
        options.CameraShakeButton = ChoiceRow(kit, playPage, "CameraShake", "Camera shake", y, options.ToggleCameraShake);
        y += RowHeight;
        options.ScreenFlashesButton = ChoiceRow(kit, playPage, "ScreenFlashes", "Screen flashes", y, options.ToggleScreenFlashes);
        y += RowHeight + 10f;
        kit.Label("PlayPageNote", "Difficulty sets the damage your ship takes and how often enemies fire; nothing else. It can be changed during a flight from the pause panel.",
            ScreenAnchor.Center, new Vector2(0, y + 40f), SceneKit.SmallSize, Palette.TextSecondary, box: new Vector2(1000, 110), parent: playPage, wrap: true);
        // Below the choices, the two pages of what is kept: the recorded runs and the earlier copies of the progress.
        var replays = ReplaysPanel.AddTo(kit);
        // The panel has to be added first, as its Open method is this button's action. With six
        // choices above, y is 22 here, which puts the note at 62 and both buttons at 172.
        kit.Button("ReplaysButton", "Replays", ScreenAnchor.Center, new Vector2(-140, y + 150f), replays.Open, PageButton, playPage);
        var earlierSaves = EarlierSavesPanel.AddTo(kit);
        kit.Button("EarlierSavesButton", "Earlier saves", ScreenAnchor.Center, new Vector2(140, y + 150f), earlierSaves.Open, PageButton, playPage);

        // Shared by the pages: the message line with the reset (or, while a key is awaited, "no key") beside it.
        options.MessageText = kit.Label("OptionsMessage", "", ScreenAnchor.Center, new Vector2(-170, messageY), SceneKit.SmallSize, Palette.Warning,
            box: new Vector2(660, 80), parent: root, wrap: true);
        options.ResetControlsButton = kit.Button("ResetControlsButton", OptionsUIController.ResetCaption, ScreenAnchor.Center, new Vector2(350, messageY),
            options.ResetControls, new Vector2(300, 60), root);
        // Stands on the same spot and at the same size as the reset button, so only one of the two
        // may be active at a time; the reset button is the one showing at first.
        options.NoKeyButton = kit.Button("NoKeyButton", OptionsUIController.NoKeyCaption, ScreenAnchor.Center, new Vector2(350, messageY),
            options.ChooseNoKey, new Vector2(300, 60), root);
        options.NoKeyButton.GameObject.SetActive(false);

        var tabs = new List<UiButton>();
        string[] tabCaptions = ["Sound and keys", "Gamepad", "Play and view"];
        for (var page = 0; page < tabCaptions.Length; page++)
        {
            // Copied for the same reason as the slot above: otherwise each tab would ask for page
            // 3, past the last index.
            var shown = page;
            tabs.Add(kit.Button($"OptionsPage{page + 1}Tab", tabCaptions[page], ScreenAnchor.Center, new Vector2(-405 + page * 270, 420),
                () => options.ShowPage(shown), TabButton, root));
        }
        options.PageTabs = [.. tabs];
        options.PageNames = tabCaptions;
        // Takes the fourth place in the tab row: the tabs stand at -405, -135 and 135, and one
        // more step of 270 gives 405. A fourth page would need a new layout.
        var done = kit.Button("OptionsDoneButton", "Done", ScreenAnchor.Center, new Vector2(405, 420), options.Close, TabButton, root);
        done.Cancels = true;
        root.SetActive(false);
        return options;
    }

    // A choice: its name and a button that shows the current value and steps to the next.
    private static UiButton ChoiceRow(SceneKit kit, SceneObject root, string name, string title, float y, Action next)
    {
        // The caption starts empty, so AddTo stores the returned button on the controller, where
        // the current value can be written to it.
        RowLabel(kit, root, $"{name}Label", title, y);
        return kit.Button($"{name}Button", "", ScreenAnchor.Center, new Vector2(230, y), next, new Vector2(510, 52), root);
    }

    // A volume: its name, a step down, the level and a step up.
    private static TextLabel VolumeRow(SceneKit kit, SceneObject root, string name, string title, float y, Action softer, Action louder)
    {
        RowLabel(kit, root, $"{name}VolumeLabel", title, y);
        kit.Button($"{name}SofterButton", "−", ScreenAnchor.Center, new Vector2(10, y), softer, StepButton, root);
        var level = kit.Label($"{name}VolumeText", "", ScreenAnchor.Center, new Vector2(230, y), SceneKit.BodySize, box: new Vector2(150, 44), parent: root);
        kit.Button($"{name}LouderButton", "+", ScreenAnchor.Center, new Vector2(450, y), louder, StepButton, root);
        // Only the level is returned, since it is the one part whose text changes; the step
        // buttons already carry their actions.
        return level;
    }

    private static void RowLabel(SceneKit kit, SceneObject root, string name, string text, float y) =>
        kit.Label(name, text, ScreenAnchor.Center, new Vector2(LabelX, y), SceneKit.BodySize, align: TextAlign.Left, box: LabelBox, parent: root);
}
