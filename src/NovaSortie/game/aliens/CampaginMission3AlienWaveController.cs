using NovaSortie.Engine;
using NovaSortie.Game.Player;
using NovaSortie.Menus;
using NovaSortie.Progress;

namespace NovaSortie.Game.Aliens;

/// <summary>
/// Mission 3's three alien waves. The first wave flies from the start; the 5th kill clears it and
/// calls the second 3 s later, the 12th clears the second and calls the third, the 20th clears the
/// third, completes the mission and leads to its outro 2 s later. Each wave has an incoming and a
/// cleared text.
/// </summary>
public class CampaginMission3AlienWaveController : Behaviour
{
    [SceneSet] public SceneObject Wave2 = null!;
    [SceneSet] public SceneObject Wave3 = null!;
    [SceneSet] public SceneObject Wave1IncomingText = null!;
    [SceneSet] public SceneObject Wave2IncomingText = null!;
    [SceneSet] public SceneObject Wave3IncomingText = null!;
    [SceneSet] public SceneObject Wave1ClearedText = null!;
    [SceneSet] public SceneObject Wave2ClearedText = null!;
    [SceneSet] public SceneObject Wave3ClearedText = null!;
    public static int aliensEliminatedMission3;
    public bool wave1UIProcessFinished;
    public bool wave2UIProcessFinished;
    public bool wave3UIProcessFinished;
    public bool analyticsEventSent;

    /// <summary>Kills in the mission by which each wave is cleared: 5, then 7 more, then 8 more.</summary>
    public const int Wave1Cleared = 5;
    public const int Wave2Cleared = 12;
    public const int Wave3Cleared = 20;

    public override void Awake() => aliensEliminatedMission3 = 0;

    // "At least", not "exactly": one volley can down two aliens in a step and skip a threshold.
    public override void Update()
    {
        if (aliensEliminatedMission3 >= Wave1Cleared && !wave1UIProcessFinished)
        {
            wave1UIProcessFinished = true;
            Wave1IncomingText.SetActive(false);
            Wave1ClearedText.SetActive(true);
            Invoke(ActivateWave2, 3f);
        }
        if (aliensEliminatedMission3 >= Wave2Cleared && !wave2UIProcessFinished)
        {
            wave2UIProcessFinished = true;
            Wave2IncomingText.SetActive(false);
            Wave2ClearedText.SetActive(true);
            Invoke(ActivateWave3, 3f);
        }
        if (aliensEliminatedMission3 >= Wave3Cleared && !wave3UIProcessFinished && !analyticsEventSent && PlayerSpaceshipController.ClaimWin(Runtime))
        {
            wave3UIProcessFinished = true;
            analyticsEventSent = true;
            Wave3IncomingText.SetActive(false);
            Wave3ClearedText.SetActive(true);
            CampaginProgressManager.CampaginMission3Completed = 1;
            // Saved now, so that leaving the game on the outro keeps the mission won.
            ProgressManager.saveData = true;
            Services.Analytics.LevelComplete(3, "Level3");
            Invoke(LoadCampaginMission3Outro, 2f);
        }
    }

    private void ActivateWave2()
    {
        Wave2.SetActive(true);
        Wave1ClearedText.SetActive(false);
        Wave2IncomingText.SetActive(true);
    }

    private void ActivateWave3()
    {
        Wave3.SetActive(true);
        Wave2ClearedText.SetActive(false);
        Wave3IncomingText.SetActive(true);
    }

    private void LoadCampaginMission3Outro() => LoadScene(SceneCatalogue.CampaginLevel3Outro);
}
