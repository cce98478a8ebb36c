using System.Numerics;
using NovaSortie.Engine;
using NovaSortie.Engine.Ui;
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

    /// <summary>Authored after the screen it covers, so it is drawn on top of it.</summary>
    public static OptionsUIController AddTo(SceneKit kit)
    {
        var shade = kit.Panel("OptionsMenu", ScreenAnchor.Center, Vector2.Zero, new Vector2(UiElement.ReferenceWidth, UiElement.ReferenceHeight));
        shade.Fill = Rgba.Hex("#05081A").WithAlpha(0.7f);
        shade.Border = Rgba.Hex("#05081A").WithAlpha(0f);
        shade.Modal = true;
        var root = shade.GameObject;
        kit.Panel("OptionsCard", ScreenAnchor.Center, Vector2.Zero, new Vector2(1100, 960), root).Fill = Rgba.Hex("#111735").WithAlpha(0.97f);
        kit.Label("OptionsTitle", "Options", ScreenAnchor.Center, new Vector2(0, -420), SceneKit.HeadingSize, SceneKit.Accent,
            box: new Vector2(1000, 60), parent: root);

        var options = kit.Object("OptionsUI").AddComponent<OptionsUIController>();
        options.OptionsPanel = root;

        var y = -340f;
        RowLabel(kit, root, "MusicVolumeLabel", "Music volume", y);
        kit.Button("MusicSofterButton", "−", ScreenAnchor.Center, new Vector2(10, y), options.MusicSofter, StepButton, root);
        options.MusicVolumeText = kit.Label("MusicVolumeText", "", ScreenAnchor.Center, new Vector2(230, y), SceneKit.BodySize,
            box: new Vector2(150, 44), parent: root);
        kit.Button("MusicLouderButton", "+", ScreenAnchor.Center, new Vector2(450, y), options.MusicLouder, StepButton, root);

        y += RowHeight;
        RowLabel(kit, root, "DisplayModeLabel", "Display", y);
        options.DisplayModeButton = kit.Button("DisplayModeButton", "Full screen", ScreenAnchor.Center, new Vector2(230, y),
            options.ToggleDisplayMode, new Vector2(510, 52), root);

        y += RowHeight + 10f;
        kit.Label("ControlsHeading", "Controls: two keys each; click one, then press the new key", ScreenAnchor.Center, new Vector2(0, y),
            SceneKit.SmallSize, SceneKit.TextSecondary, box: new Vector2(1000, 34), parent: root);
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
        options.MessageText = kit.Label("OptionsMessage", "", ScreenAnchor.Center, new Vector2(0, y), SceneKit.SmallSize, SceneKit.Warning,
            box: new Vector2(1000, 34), parent: root);
        kit.Button("ResetControlsButton", "Reset controls", ScreenAnchor.Center, new Vector2(-180, 400), options.ResetControls,
            new Vector2(320, 72), root);
        var done = kit.Button("OptionsDoneButton", "Done", ScreenAnchor.Center, new Vector2(180, 400), options.Close, new Vector2(320, 72), root);
        done.Cancels = true;
        root.SetActive(false);
        return options;
    }

    private static void RowLabel(SceneKit kit, SceneObject root, string name, string text, float y) =>
        kit.Label(name, text, ScreenAnchor.Center, new Vector2(LabelX, y), SceneKit.BodySize, align: TextAlign.Left, box: LabelBox, parent: root);
}
