using NovaSortie.Menus;
using NovaSortie.Engine;
using NovaSortie.Engine.Ui;
using NovaSortie.Progress;

namespace NovaSortie.Game.Player;

/// <summary>The game-over panel: shows the run's score and leads back to the main menu.</summary>
public class GameOverUIController : Behaviour
{
    [SceneSet] public TextLabel ScoreText = null!;

    private readonly Readout scoreReadout = new("Your score: ");

    public override void Update() => scoreReadout.Show(ScoreText, PlayerSpaceshipController.aliensEliminated);

    public void ReturnToMainMenu()
    {
        ProgressManager.saveData = true;
        LoadScene(SceneCatalogue.MainMenu);
    }
}
