using NovaSortie.Engine;
using NovaSortie.Engine.Ui;
using NovaSortie.Game;
using NovaSortie.Progress;

namespace NovaSortie.Menus;

/// <summary>
/// The pause of a play scene: Esc, P or the gamepad's Start (and the window losing the focus) stop
/// game time and show the pause panel; P, Start, Resume, or Esc through the panel's navigation carry
/// on. The difficulty can be stepped from the panel without leaving the flight. Leaving for the main menu
/// asks for a save first, so nothing earned in the run is lost. A phone has none of those keys: it pauses
/// with an on-screen control, and the panel's line says to tap Resume.
/// </summary>
public class PauseMenuUIController : Behaviour
{
    [SceneSet] public SceneObject PausePanel = null!;
    [SceneSet] public SceneObject OptionsPanel = null!;
    /// <summary>The on-screen pause control, shown on a phone only.</summary>
    [SceneSet] public SceneObject PauseControl = null!;
    /// <summary>The panel's line on how to carry on, and what it says on a phone.</summary>
    [SceneSet] public TextLabel PauseHint = null!;
    public string PhonePauseHint = "";
    /// <summary>Shows the difficulty and steps to the next one.</summary>
    public UiButton? DifficultyButton;
    private Difficulty? shownDifficulty;

    public override bool RunsWhilePaused => true;

    public override void Start()
    {
        if (Services.Device.IsMobilePlatform) PauseHint.Text = PhonePauseHint;
        else PauseControl.SetActive(false);
    }

    // Esc resumes through the panel's navigation (Resume is its way back), so one press never does both.
    public override void Update()
    {
        // The caption is made again only when the difficulty changes, so a flight allocates nothing for it.
        if (DifficultyButton is not null && Services.Options.Difficulty != shownDifficulty)
        {
            shownDifficulty = Services.Options.Difficulty;
            DifficultyButton.Caption = "Difficulty: " + DifficultyTable.Caption(shownDifficulty.Value);
        }
        var input = Input;
        if (Runtime.Paused && !OptionsPanel.ActiveSelf && (input.GetKeyDown(Key.P) || input.GetKeyDown(Key.PadStart))) Resume();
    }

    // After the frame's updates, so the panel's navigation first sees it open in the next frame.
    public override void LateUpdate()
    {
        var input = Input;
        if (input.GetKeyDown(Key.Escape) || input.GetKeyDown(Key.P) || input.GetKeyDown(Key.PadStart) || input.FocusLost) Pause();
    }

    public void Pause()
    {
        PausePanel.SetActive(true);
        Runtime.Paused = true;
    }

    public void Resume()
    {
        OptionsPanel.SetActive(false);
        PausePanel.SetActive(false);
        Runtime.Paused = false;
    }

    public void ReturnToMainMenu()
    {
        ProgressManager.saveData = true;
        LoadScene(SceneCatalogue.MainMenu);
    }
}
