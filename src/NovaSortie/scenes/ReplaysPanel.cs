/*
 * Builds a hidden, full-screen modal page of replay rows and wires it to a ReplaysUIController.
 * The controller is made before the rows because each Watch button calls back into it with its row
 * index. Line i and button i belong to the same row, so both arrays must keep the same order and
 * length.
 */
using System.Numerics;
using NovaSortie.Art;
using NovaSortie.Engine;
using NovaSortie.Engine.Ui;
using NovaSortie.Replays;

namespace NovaSortie.Scenes;

/// <summary>The replays page of the options: the kept runs, each with its "Watch" button, and where they are kept.</summary>
public static class ReplaysPanel
{
    /// <summary>
    /// Row centres are 64 apart and the Watch buttons 52 high, which leaves 12 between neighbours.
    /// </summary>
    private const float RowHeight = 64f;

    /// <summary>Authored after the options it opens from, so it covers them.</summary>
    public static ReplaysUIController AddTo(SceneKit kit)
    {
        var shade = kit.Panel("ReplaysMenu", ScreenAnchor.Center, Vector2.Zero, new Vector2(UiElement.ReferenceWidth, UiElement.ReferenceHeight));
        shade.Fill = Rgba.Hex("#05081A").WithAlpha(0.75f);
        shade.Border = Rgba.Hex("#05081A").WithAlpha(0f);
        shade.Modal = true;
        var root = shade.GameObject;
        kit.Panel("ReplaysCard", ScreenAnchor.Center, Vector2.Zero, new Vector2(1400, 1000), root).Fill = Rgba.Hex("#111735").WithAlpha(0.97f);
        kit.Label("ReplaysTitle", "Replays", ScreenAnchor.Center, new Vector2(0, -440), SceneKit.HeadingSize, Palette.Accent,
            box: new Vector2(1300, 60), parent: root);

        // The controller sits on its own object rather than under root, so deactivating the page
        // does not deactivate it.
        var controller = kit.Object("ReplaysUI").AddComponent<ReplaysUIController>();
        controller.ReplaysPanel = root;
        controller.FolderText = kit.Label("ReplaysFolderText", "", ScreenAnchor.Center, new Vector2(0, -385), SceneKit.SmallSize,
            Palette.TextSecondary, box: new Vector2(1300, 34), parent: root);
        var lines = new List<TextLabel>();
        var buttons = new List<UiButton>();
        var y = -320f;
        // Rows run downwards from -320: the third is at -192. The message line at 370 is the lower
        // limit, so 11 rows fit and a twelfth would run into it.
        for (var i = 0; i < ReplaysUIController.Rows; i++, y += RowHeight)
        {
            // A for loop has one shared i, so a lambda capturing it would pass the final count for
            // whichever button was pressed; the copy fixes each button's own row.
            var row = i;
            lines.Add(kit.Label($"ReplayLine{i + 1}", "", ScreenAnchor.Center, new Vector2(-110, y), SceneKit.SmallSize,
                align: TextAlign.Left, box: new Vector2(1060, 40), parent: root));
            buttons.Add(kit.Button($"ReplayWatch{i + 1}Button", "Watch", ScreenAnchor.Center, new Vector2(560, y), () => controller.Watch(row),
                new Vector2(170, 52), root));
        }
        controller.Lines = [.. lines];
        controller.WatchButtons = [.. buttons];
        controller.MessageText = kit.Label("ReplaysMessage", "", ScreenAnchor.Center, new Vector2(0, 370), SceneKit.SmallSize, Palette.Warning,
            box: new Vector2(1300, 34), parent: root, wrap: true);
        kit.Button("ReplaysBackButton", "Back", ScreenAnchor.Center, new Vector2(0, 440), controller.Close, new Vector2(320, 72), root).Cancels = true;
        root.SetActive(false);
        return controller;
    }
}
