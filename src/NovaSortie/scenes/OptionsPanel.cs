using NovaSortie.Art;
using System.Numerics;
using NovaSortie.Engine;
using NovaSortie.Engine.Ui;
using NovaSortie.Replays;
using NovaSortie.Game.Player;
using NovaSortie.Menus;

namespace NovaSortie.Scenes;

/// <summary>The options panel: a modal card over the screen, shared by the main menu and the pause panel.</summary>
public static class OptionsPanel
{
    private const float RowHeight = 62f;
    private const float LabelX = -290f;
    private static readonly Vector2 LabelBox = new(440, 44);
    private static readonly Vector2 StepButton = new(72, 52);
    private static readonly Vector2 KeyButton = new(250, 52);
    private static readonly Vector2 BottomRowButton = new(240, 72);

    /// <summary>Authored after the screen it covers, so it is drawn on top of it.</summary>
    public static OptionsUIController AddTo(SceneKit kit)
    {
        var shade = kit.Panel("OptionsMenu", ScreenAnchor.Center, Vector2.Zero, new Vector2(UiElement.ReferenceWidth, UiElement.ReferenceHeight));
        shade.Fill = Rgba.Hex("#05081A").WithAlpha(0.7f);
        shade.Border = Rgba.Hex("#05081A").WithAlpha(0f);
        shade.Modal = true;
        var root = shade.GameObject;
        kit.Panel("OptionsCard", ScreenAnchor.Center, Vector2.Zero, new Vector2(1100, 1000), root).Fill = Rgba.Hex("#111735").WithAlpha(0.97f);
        kit.Label("OptionsTitle", "Options", ScreenAnchor.Center, new Vector2(0, -440), SceneKit.HeadingSize, Palette.Accent,
            box: new Vector2(1000, 60), parent: root);

        var options = kit.Object("OptionsUI").AddComponent<OptionsUIController>();
        options.OptionsPanel = root;

        var y = -360f;
        options.MusicVolumeText = VolumeRow(kit, root, "Music", "Music volume", y, options.MusicSofter, options.MusicLouder);
        y += RowHeight;
        options.EffectsVolumeText = VolumeRow(kit, root, "Effects", "Effects volume", y, options.EffectsSofter, options.EffectsLouder);

        y += RowHeight;
        RowLabel(kit, root, "DisplayModeLabel", "Display", y);
        options.DisplayModeButton = kit.Button("DisplayModeButton", "Full screen", ScreenAnchor.Center, new Vector2(230, y),
            options.ToggleDisplayMode, new Vector2(510, 52), root);

        y += RowHeight + 10f;
        kit.Label("ControlsHeading", "Controls: two keys each; click one, then press the new key", ScreenAnchor.Center, new Vector2(0, y),
            SceneKit.SmallSize, Palette.TextSecondary, box: new Vector2(1000, 34), parent: root);
        var bindingButtons = new List<UiButton>();
        foreach (var action in KeyBindings.Actions)
        {
            y += RowHeight;
            RowLabel(kit, root, $"{action}Label", KeyBindings.Title(action), y);
            for (var slot = 0; slot < KeyBindings.SlotsPerAction; slot++)
            {
                var (bound, boundSlot) = (action, slot);
                bindingButtons.Add(kit.Button($"{action}Key{slot + 1}Button", "", ScreenAnchor.Center, new Vector2(100 + slot * 260, y),
                    () => options.BeginBinding(bound, boundSlot), KeyButton, root));
            }
        }
        options.BindingButtons = [.. bindingButtons];

        y += RowHeight;
        options.MessageText = kit.Label("OptionsMessage", "", ScreenAnchor.Center, new Vector2(0, y), SceneKit.SmallSize, Palette.Warning,
            box: new Vector2(1000, 34), parent: root);
        // The bottom row: the two pages of kept runs and saves, the controls' reset, and the way out last.
        var replays = ReplaysPanel.AddTo(kit);
        kit.Button("ReplaysButton", "Replays", ScreenAnchor.Center, new Vector2(-390, 420), replays.Open, BottomRowButton, root);
        kit.Button("ResetControlsButton", "Reset controls", ScreenAnchor.Center, new Vector2(-130, 420), options.ResetControls,
            BottomRowButton, root);
        var earlierSaves = EarlierSavesPanel.AddTo(kit);
        kit.Button("EarlierSavesButton", "Earlier saves", ScreenAnchor.Center, new Vector2(130, 420), earlierSaves.Open, BottomRowButton, root);
        var done = kit.Button("OptionsDoneButton", "Done", ScreenAnchor.Center, new Vector2(390, 420), options.Close, BottomRowButton, root);
        done.Cancels = true;
        root.SetActive(false);
        return options;
    }

    // A volume: its name, a step down, the level and a step up.
    private static TextLabel VolumeRow(SceneKit kit, SceneObject root, string name, string title, float y, Action softer, Action louder)
    {
        RowLabel(kit, root, $"{name}VolumeLabel", title, y);
        kit.Button($"{name}SofterButton", "−", ScreenAnchor.Center, new Vector2(10, y), softer, StepButton, root);
        var level = kit.Label($"{name}VolumeText", "", ScreenAnchor.Center, new Vector2(230, y), SceneKit.BodySize, box: new Vector2(150, 44), parent: root);
        kit.Button($"{name}LouderButton", "+", ScreenAnchor.Center, new Vector2(450, y), louder, StepButton, root);
        return level;
    }

    private static void RowLabel(SceneKit kit, SceneObject root, string name, string text, float y) =>
        kit.Label(name, text, ScreenAnchor.Center, new Vector2(LabelX, y), SceneKit.BodySize, align: TextAlign.Left, box: LabelBox, parent: root);
}
