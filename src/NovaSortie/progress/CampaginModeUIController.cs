using NovaSortie.Menus;
using NovaSortie.Engine;

namespace NovaSortie.Progress;

/// <summary>The campaign menu: start or resume the campaign, go back, or reset the campaign and quit.</summary>
public class CampaginModeUIController : Behaviour
{
    // The reset is carried out by the progress manager's next step; the game closes once it has been.
    private bool quitOnceReset;

    public void StartCampagin()
    {
        if (CampaginProgressManager.NextMissionIntro() is { } intro) LoadScene(intro);
    }

    public void ReturnToModeSelection() => LoadScene(SceneCatalogue.ModeSelection);

    public void ResetGame()
    {
        ProgressManager.resetCampaginData = true;
        quitOnceReset = true;
    }

    // After every Update of the frame, so a reset asked for before the progress manager's step quits in
    // this same frame; one asked for later waits for the next. Without a manager nobody would carry
    // it out, and the game closes at once.
    public override void LateUpdate()
    {
        if (!quitOnceReset) return;
        if (!ProgressManager.resetCampaginData || ProgressManager.progressManager is null or { IsDestroyed: true })
            Runtime.Quit();
    }
}
