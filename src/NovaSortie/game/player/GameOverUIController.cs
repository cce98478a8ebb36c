using System.Globalization;
using NovaSortie.Menus;
using NovaSortie.Engine;
using NovaSortie.Engine.Ui;
using NovaSortie.Progress;

namespace NovaSortie.Game.Player;

/// <summary>
/// The game-over panel: shows the run's score and leads back to the main menu. In the arcade it also
/// shows what the run earned and the best score so far (kept with the saved progress), and offers
/// another run through the arcade's loading stop and a look back at the run just flown. Every run's panel
/// names the difficulty it was flown at.
/// </summary>
public class GameOverUIController : Behaviour
{
    [SceneSet] public TextLabel ScoreText = null!;
    [SceneSet] public TextLabel RunTallyText = null!;
    [SceneSet] public TextLabel BestScoreText = null!;
    /// <summary>The difficulty the run was flown at.</summary>
    public TextLabel? DifficultyText;
    [SceneSet] public UiButton PlayAgainButton = null!;
    [SceneSet] public UiButton WatchReplayButton = null!;
    [SceneSet] public UiButton MainMenuButton = null!;
    /// <summary>The coins balance when the run began, so the panel can tell what this run paid.</summary>
    [SceneSet] public RunTally Tally = null!;
    public Rgba NewBestColour = Rgba.White;
    /// <summary>The highest arcade score ever reached; saved and loaded with the progress.</summary>
    public static int bestScore;

    private readonly Readout scoreReadout = new("Your score: ");

    private bool Arcade => ActiveSceneName == "ArcadeMode";

    public override void Start()
    {
        var arcade = Arcade;
        if (DifficultyText is not null) DifficultyText.Text = DifficultyTable.RunCaption(Tally.Difficulties);
        RunTallyText.GameObject.SetActive(arcade);
        BestScoreText.GameObject.SetActive(arcade);
        PlayAgainButton.GameObject.SetActive(arcade);
        WatchReplayButton.GameObject.SetActive(arcade);
        if (!arcade)
        {
            MainMenuButton.Offset = MainMenuButton.Offset with { X = 0f };
            return;
        }
        var score = PlayerSpaceshipController.aliensEliminated;
        var previousBest = Tally.BestScoreAtStart;
        CountArcadeScore(score);
        if (score > previousBest) ProgressManager.saveData = true;
        RunTallyText.Text = string.Create(CultureInfo.InvariantCulture, $"Aliens downed: {score}    Coins earned: {Tally.CoinsEarned}");
        BestScoreText.Text = score > previousBest
            ? (previousBest > 0 ? string.Create(CultureInfo.InvariantCulture, $"New best score! The old one was {previousBest}.") : "New best score!")
            : string.Create(CultureInfo.InvariantCulture, $"Best score: {bestScore}");
        if (score > previousBest) BestScoreText.Color = NewBestColour;
    }

    /// <summary>
    /// Raises the best score to <paramref name="score"/> when it is higher. The arcade counts its kills here
    /// as they come, so a run counts however it ends: shot down, left from the pause panel, or the window
    /// closed (the progress manager saves a changed value within a second and at quit).
    /// </summary>
    public static void CountArcadeScore(int score) => bestScore = Math.Max(bestScore, score);

    public override void Update() => scoreReadout.Show(ScoreText, PlayerSpaceshipController.aliensEliminated);

    public void ReturnToMainMenu()
    {
        ProgressManager.saveData = true;
        LoadScene(SceneCatalogue.MainMenu);
    }

    /// <summary>Another arcade run, through the loading stop as from the mode selection.</summary>
    public void PlayAgain()
    {
        ProgressManager.saveData = true;
        SceneLoadingController.loadArcadeMode = true;
        LoadScene(SceneCatalogue.ArcadeLoading);
    }
}
