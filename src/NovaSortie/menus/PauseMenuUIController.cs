using NovaSortie.Engine;
using NovaSortie.Progress;

namespace NovaSortie.Menus;

/// <summary>
/// The pause of a play scene: Esc, P or the gamepad's Start (and the window losing the focus) stop
/// game time and show the pause panel; the same keys or Resume carry on. Leaving for the main menu
/// asks for a save first, so nothing earned in the run is lost.
/// </summary>
public class PauseMenuUIController : Behaviour
{
    public SceneObject PausePanel = null!;

    public override bool RunsWhilePaused => true;

    private static bool TogglePressed(InputState input) =>
        input.GetKeyDown(Key.Escape) || input.GetKeyDown(Key.P) || input.GetKeyDown(Key.PadStart);

    public override void Update()
    {
        var input = Input;
        if (Runtime.Paused)
        {
            if (TogglePressed(input)) Resume();
        }
        else if (TogglePressed(input) || input.FocusLost) Pause();
    }

    public void Pause()
    {
        PausePanel.SetActive(true);
        Runtime.Paused = true;
    }

    public void Resume()
    {
        PausePanel.SetActive(false);
        Runtime.Paused = false;
    }

    public void ReturnToMainMenu()
    {
        ProgressManager.saveData = true;
        LoadScene(SceneCatalogue.MainMenu);
    }
}
