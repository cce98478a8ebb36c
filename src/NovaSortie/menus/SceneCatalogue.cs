namespace NovaSortie.Menus;

/// <summary>
/// Every scene of the game by build index. The names the game compares ("MainMenu",
/// "CampaginMission3", …) must stay exactly as they are; the others only need to stay unique.
/// </summary>
public static class SceneCatalogue
{
    public const int MainMenu = 0;
    public const int ArcadeMode = 1;
    public const int ModeSelection = 2;
    public const int ArcadeLoading = 3;
    public const int CampaignMenu = 4;
    public const int CampaginLevel1Intro = 5;
    public const int CampaginMission1 = 6;
    public const int CampaginMission1Outro = 7;
    public const int CampaignProgress = 8;
    public const int SpaceshipUpgrade = 9;
    public const int PrivacySettings1 = 10;
    public const int RequestEmail = 11;
    public const int EmailThanks = 12;
    public const int ResetGameProgress = 13;
    public const int Credits = 14;
    public const int CampaginLevel2Intro = 15;
    public const int CampaginMission2 = 16;
    public const int CampaginMission2Outro = 17;
    public const int BugReport = 18;
    public const int BugReportThanks = 19;
    public const int CampaginLevel3Intro = 20;
    public const int CampaginMission3 = 21;
    public const int CampaginLevel3Outro = 22;
    public const int CampaginLevel4Intro = 23;
    public const int CampaginMission4 = 24;
    public const int CampaginLevel4Outro = 25;
    public const int RewardMessage = 26;
    public const int UpgradeAdClosed = 27;
    public const int CampaginLevel5Intro = 28;
    public const int CampaginMission5 = 29;
    public const int Mission5Outro = 30;
    public const int AdvertisingConsent = 31;
    public const int PrivacySettings2 = 32;
    public const int PrivacySettings3 = 33;
    public const int CustomiseSpaceship = 34;
    public const int CustomiseAdClosed = 35;
    public const int MeteorRush = 36;
    public const int MeteorRushFinished = 37;
    public const int CustomiseSpaceship2 = 38;

    /// <summary>The scene names in build-index order.</summary>
    public static readonly IReadOnlyList<string> Names =
    [
        "MainMenu", "ArcadeMode", "ModeSelection", "ArcadeLoading", "CampaignMenu",
        "CampaginLevel1Intro", "CampaginMission1", "CampaginMission1Outro", "CampaignProgress", "SpaceshipUpgrade",
        "PrivacySettings-1", "RequestEmail", "EmailThanks", "ResetGameProgress", "Credits",
        "CampaginLevel2Intro", "CampaginMission2", "CampaginMission2Outro", "BugReport", "BugReportThanks",
        "CampaginLevel3Intro", "CampaginMission3", "CampaginLevel3Outro", "CampaginLevel4Intro", "CampaginMission4",
        "CampaginLevel4Outro", "RewardMessage", "UpgradeAdClosed", "CampaginLevel5Intro", "CampaginMission5",
        "Mission5Outro", "AdvertisingConsent", "PrivacySettings-2", "PrivacySettings3", "CustomiseSpaceship",
        "CustomiseAdClosed", "MeteorRush", "MeteorRushFinished", "CustomiseSpaceship2",
    ];

    public static int Count => Names.Count;

    public static string NameOf(int buildIndex) => Names[buildIndex];

    /// <summary>The scenes in which the player's ship flies: the arcade and the five missions.</summary>
    public static readonly IReadOnlySet<string> PlayScenes = new HashSet<string>
    {
        "ArcadeMode", "CampaginMission1", "CampaginMission2", "CampaginMission3", "CampaginMission4", "CampaginMission5",
    };

    /// <summary>The scenes in which the menu music is silent: the play scenes and the meteor rush.</summary>
    public static readonly IReadOnlySet<string> SilentScenes = new HashSet<string>(PlayScenes) { "MeteorRush" };
}
