using NovaSortie.Menus;
using NovaSortie.Engine;

namespace NovaSortie.Progress;

/// <summary>Between missions: continue with the next intro or leave; owns the campaign's completion flags.</summary>
public class CampaginProgressManager : Behaviour
{
    public static int CampaginMission1Completed;
    public static int CampaginMission2Completed;
    public static int CampaginMission3Completed;
    public static int CampaginMission4Completed;

    /// <summary>
    /// The intro of the first mission not yet completed, or null when the flags fit no rule (possible
    /// only with stored values other than 0 and 1). Mission 5 records nothing, so a finished campaign
    /// resumes at its intro.
    /// </summary>
    public static int? NextMissionIntro()
    {
        if (CampaginMission1Completed == 0) return SceneCatalogue.CampaginLevel1Intro;
        if (CampaginMission1Completed == 1 && CampaginMission2Completed == 0) return SceneCatalogue.CampaginLevel2Intro;
        if (CampaginMission2Completed == 1 && CampaginMission3Completed == 0) return SceneCatalogue.CampaginLevel3Intro;
        if (CampaginMission3Completed == 1 && CampaginMission4Completed == 0) return SceneCatalogue.CampaginLevel4Intro;
        if (CampaginMission4Completed == 1) return SceneCatalogue.CampaginLevel5Intro;
        return null;
    }

    public override void Start() => Log(CampaginMission2Completed.ToString(System.Globalization.CultureInfo.InvariantCulture));

    public void ContinueGame()
    {
        ProgressManager.saveData = true;
        if (NextMissionIntro() is { } intro) LoadScene(intro);
    }

    public void ReturnToModeSelection()
    {
        ProgressManager.saveData = true;
        Invoke(LoadModeSelection, 0.5f);
    }

    private void LoadModeSelection() => LoadScene(SceneCatalogue.ModeSelection);
}
