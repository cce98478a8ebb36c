using NovaSortie.Art;
using System.Numerics;
using NovaSortie.Engine;
using NovaSortie.Engine.Ui;
using NovaSortie.Menus;

namespace NovaSortie.Scenes;

/// <summary>The pause panel of the play scenes: a dimmed screen with Resume, the options, the difficulty and the way home.</summary>
public static class PausePanel
{
    /// <summary>
    /// Authored last among a play scene's UI, so it covers the HUD and the game-over panel; the options come above it.
    /// <paramref name="flightKeys"/> adds the line naming the fighter's keys (meteor rush flies on two of them only).
    /// </summary>
    public static PauseMenuUIController AddTo(SceneKit kit, bool flightKeys = true)
    {
        // A phone's way to pause, at the top left under the HUD; the shade covers it while the panel is open.
        var pauseControl = kit.RoundControl("PauseControl", SpriteNames.IconPause, ScreenAnchor.TopLeft, new Vector2(40, 200), diameter: 100f);
        // The shade covers the whole screen, so no press reaches the HUD or the on-screen controls.
        var shade = kit.Panel("PauseMenu", ScreenAnchor.Center, Vector2.Zero, new Vector2(UiElement.ReferenceWidth, UiElement.ReferenceHeight));
        shade.Fill = Rgba.Hex("#05081A").WithAlpha(0.6f);
        shade.Border = Rgba.Hex("#05081A").WithAlpha(0f);
        shade.Modal = true;
        var root = shade.GameObject;
        var card = kit.Panel("PauseCard", ScreenAnchor.Center, Vector2.Zero, new Vector2(640, 640), root);
        card.Fill = Rgba.Hex("#111735").WithAlpha(0.96f);
        kit.Label("PauseTitle", "Paused", ScreenAnchor.Center, new Vector2(0, -245), SceneKit.HeadingSize, Palette.Accent,
            box: new Vector2(560, 60), parent: root);
        var hint = kit.Label("PauseHint", "Esc, P or Start to carry on", ScreenAnchor.Center, new Vector2(0, -190), SceneKit.SmallSize,
            Palette.TextSecondary, box: new Vector2(560, 34), parent: root);

        var controller = kit.Object("PauseMenuUI").AddComponent<PauseMenuUIController>();
        controller.PausePanel = root;
        controller.PauseControl = pauseControl.GameObject;
        pauseControl.Clicked += controller.Pause;
        controller.PauseHint = hint;
        controller.PhonePauseHint = "Tap Resume to carry on";
        kit.Button("ResumeButton", "Resume", ScreenAnchor.Center, new Vector2(0, -35), controller.Resume, parent: root).Cancels = true;
        OptionsUIController? options = null;
        kit.Button("PauseOptionsButton", "Options", ScreenAnchor.Center, new Vector2(0, 55), () => options!.Open(), parent: root);
        // The difficulty can be changed on the spot; the flight goes on at the new one.
        controller.DifficultyButton = kit.Button("PauseDifficultyButton", "", ScreenAnchor.Center, new Vector2(0, 145),
            () => options!.NextDifficulty(), parent: root);
        kit.Button("PauseMainMenuButton", "Main menu", ScreenAnchor.Center, new Vector2(0, 235), controller.ReturnToMainMenu, parent: root);
        if (flightKeys)
            kit.ControlsHint("PauseControlsHint", ScreenAnchor.Center, new Vector2(0, -122), SceneKit.SmallSize, new Vector2(580, 70), root, wrap: true).Color = Palette.TextSecondary;
        options = OptionsPanel.AddTo(kit);
        controller.OptionsPanel = options.OptionsPanel;
        // The ship keeps its keys until the panel is open.
        kit.KeyboardNavigation().OnlyInModal = true;
        root.SetActive(false);
        return controller;
    }
}
