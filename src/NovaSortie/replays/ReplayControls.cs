/*
 * Puts the playback's state on screen and passes the viewer's clicks to the replay director, which
 * owns the speed, the pause and the reason for stopping. The director calls AddTo once the
 * replayed scene is built; AddTo lays out the labels and buttons and fills them in. After that
 * Update calls Refresh, which reads the director and compares it with the second and status last
 * shown.
 */
using System.Globalization;
using System.Numerics;
using NovaSortie.Art;
using NovaSortie.Engine;
using NovaSortie.Engine.Ui;
using NovaSortie.Scenes;

namespace NovaSortie.Replays;

/// <summary>
/// What a playback adds to the scene it plays in: a "Replay" badge with the time played, the buttons
/// to pause, to set the speed (×1, ×2, ×4) and to leave, and the line that says why a playback
/// stopped.
/// </summary>
public sealed class ReplayControls : Behaviour
{
    private static readonly Vector2 ButtonSize = new(150, 60);

    [SceneSet] public TextLabel BadgeText = null!;
    [SceneSet] public TextLabel StatusText = null!;
    [SceneSet] public UiButton PauseButton = null!;
    public UiButton[] SpeedButtons = [];
    private ReplayDirector director = null!;
    private string shownStatus = "";
    /// <summary>
    /// No played second is negative, so the first Refresh always writes the labels.
    /// </summary>
    private int shownSecond = -1;

    public override bool RunsWhilePaused => true;

    public static ReplayControls AddTo(SceneKit kit, ReplayDirector director)
    {
        var root = kit.Object("ReplayControls");
        var controls = root.AddComponent<ReplayControls>();
        // Set before Refresh and the button callbacks, which all read it.
        controls.director = director;
        controls.BadgeText = kit.Label("ReplayBadge", "Replay", ScreenAnchor.Bottom, new Vector2(0, -150), SceneKit.HeadingSize,
            Palette.Danger, box: new Vector2(700, 60), parent: root, outlined: true);
        controls.StatusText = kit.Label("ReplayStatus", "", ScreenAnchor.Bottom, new Vector2(0, -215), SceneKit.BodySize,
            Palette.Warning, box: new Vector2(1500, 44), parent: root, outlined: true);
        // Five buttons, each 150 wide with a gap of 20, get centres at -340, -170, 0, 170 and 340,
        // so the row is centred. Button moves x on, so the order of the calls is the order on
        // screen.
        var x = -340f;
        controls.PauseButton = Button(kit, root, "ReplayPauseButton", "Pause", ref x, controls.TogglePause);
        controls.SpeedButtons =
        [
            Button(kit, root, "ReplaySpeed1Button", "×1", ref x, () => controls.SetSpeed(ReplayDirector.Speed1)),
            Button(kit, root, "ReplaySpeed2Button", "×2", ref x, () => controls.SetSpeed(ReplayDirector.Speed2)),
            Button(kit, root, "ReplaySpeed4Button", "×4", ref x, () => controls.SetSpeed(ReplayDirector.Speed4)),
        ];
        Button(kit, root, "ReplayLeaveButton", "Leave", ref x, director.Leave);
        controls.Refresh();
        return controls;
    }

    public override void Update() => Refresh();

    private void TogglePause()
    {
        // The director ignores this once the playback has stopped.
        director.TogglePause();
        Refresh();
    }

    private void SetSpeed(int speed)
    {
        director.SetSpeed(speed);
        Refresh();
    }

    /// <summary>Shows the playback as it stands; only what changed is written.</summary>
    public void Refresh()
    {
        // Recorded time, not time at the window, so at ×4 it runs faster; 75.9 s is cut to 75 and
        // shown as 1:15.
        var second = (int)director.PlayedSeconds;
        // The reason for stopping wins over the pause hint.
        var status = director.Stopped ?? (director.ViewerPaused ? "Paused: Space or P plays on, Esc leaves" : "");
        if (second == shownSecond && status == shownStatus && PauseButton.Caption == PauseCaption()) return;
        shownSecond = second;
        shownStatus = status;
        BadgeText.Text = string.Create(CultureInfo.InvariantCulture, $"Replay  {second / 60}:{second % 60:00}  ×{director.Speed}");
        StatusText.Text = status;
        PauseButton.Caption = PauseCaption();
        PauseButton.Interactable = director.Stopped is null;
        // The index stands for a speed, so the buttons must stay in the order ×1, ×2, ×4.
        for (var i = 0; i < SpeedButtons.Length; i++)
            SpeedButtons[i].Focused = i switch { 0 => director.Speed == ReplayDirector.Speed1, 1 => director.Speed == ReplayDirector.Speed2, _ => director.Speed == ReplayDirector.Speed4 };
    }

    private string PauseCaption() => director.ViewerPaused ? "Play" : "Pause";

    private static UiButton Button(SceneKit kit, SceneObject root, string name, string caption, ref float x, Action onClick)
    {
        var button = kit.Button(name, caption, ScreenAnchor.Bottom, new Vector2(x, -60), onClick, ButtonSize, root);
        button.FontSize = SceneKit.BodySize;
        // Marks the button as one of the playback's own controls, which the viewer can still click
        // while a run plays.
        button.WorksDuringPlayback = true;
        x += ButtonSize.X + 20f;
        return button;
    }
}
