using NovaSortie.Platform;

namespace NovaSortie.Progress;

/// <summary>Between missions: continue with the next intro or leave; owns the campaign's completion flags.</summary>
public class CampaginProgressManager : Behaviour
{
    public static int CampaginMission1Completed;
    public static int CampaginMission2Completed;
    public static int CampaginMission3Completed;
    public static int CampaginMission4Completed;
}
