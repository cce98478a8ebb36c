/*
 * Maps the build index of each scene to its name, title and permitted exits, and groups some scene
 * names into sets. Callers pass the constants around as plain integers, as PauseMenuUIController
 * does when it loads MainMenu, and NameOf and TitleOf turn such an integer into text by indexing
 * straight into Rows. That only works while each row's position equals its index, which the static
 * constructor checks once, before any row can be read from outside. The sets hold names rather
 * than indexes, so their strings have to match the Name column exactly.
 */
namespace NovaSortie.Menus;

/// <summary>One scene of the game: its build index, the name the code compares, the title players read,
/// and every scene a button, timer or flag of it may load.</summary>
public sealed record SceneRow(int Index, string Name, string Title, IReadOnlyList<int> Exits, bool MayQuit = false);

/// <summary>
/// Every scene of the game by build index. The names the game compares ("MainMenu",
/// "CampaginMission3", …) must stay exactly as they are; the others only need to stay unique.
/// </summary>
public static class SceneCatalogue
{
    /// <summary>
    /// These numbers are compile-time constants copied into the code that uses them, so reading one
    /// neither runs the static constructor nor checks the table. Changing a value means moving its
    /// row to the same position and rebuilding every assembly that refers to it.
    /// </summary>
    public const int MainMenu = 0;
    public const int ArcadeMode = 1;
    public const int ModeSelection = 2;
    public const int ArcadeLoading = 3;
    public const int CampaignMenu = 4;
    /// <summary>
    /// Each mission takes three consecutive numbers: intro, mission, outro (here 5, 6, 7). The gap
    /// between missions varies, with intros at 5, 15, 20, 23 and 28, so a mission's index can't be
    /// calculated from its number.
    /// </summary>
    public const int CampaginLevel1Intro = 5;
    public const int CampaginMission1 = 6;
    public const int CampaginMission1Outro = 7;
    /// <summary>
    /// The outros of missions 1 to 4 lead here, while Mission5Outro goes back to CampaignMenu
    /// instead.
    /// </summary>
    public const int CampaignProgress = 8;
    public const int SpaceshipUpgrade = 9;
    /// <summary>
    /// The row's name is "PrivacySettings-1", with a hyphen that an identifier can't hold, so
    /// nameof would not give the string to compare. PrivacySettings2 differs in the same way, but
    /// PrivacySettings3 matches its row.
    /// </summary>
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
    /// <summary>
    /// The highest index. A further scene takes 39 with its row added last, because a row inserted
    /// earlier shifts all those after it and fails the startup check.
    /// </summary>
    public const int CustomiseSpaceship2 = 38;

    /// <summary>
    /// Must stay above Rows: static fields are initialised in textual order, and Rows spreads this
    /// array into the exits of CampaignMenu and CampaignProgress. Placed below, it would still be
    /// null at that point and the type would fail to initialise.
    /// </summary>
    private static readonly int[] MissionIntros =
        [CampaginLevel1Intro, CampaginLevel2Intro, CampaginLevel3Intro, CampaginLevel4Intro, CampaginLevel5Intro];

    /// <summary>The scenes in build-index order.</summary>
    public static readonly IReadOnlyList<SceneRow> Rows =
    [
        new(MainMenu, "MainMenu", "Nova Sortie",
            [ModeSelection, PrivacySettings1, Credits, BugReport, RequestEmail, AdvertisingConsent], MayQuit: true),
        new(ArcadeMode, "ArcadeMode", "Arcade", [ArcadeLoading, MainMenu]),
        new(ModeSelection, "ModeSelection", "Choose a mode",
            [ArcadeLoading, CampaignMenu, SpaceshipUpgrade, ResetGameProgress, CustomiseSpaceship, MeteorRush, MainMenu]),
        new(ArcadeLoading, "ArcadeLoading", "Arcade", [ArcadeMode]),
        new(CampaignMenu, "CampaignMenu", "Campaign", [.. MissionIntros, ModeSelection], MayQuit: true),
        new(CampaginLevel1Intro, "CampaginLevel1Intro", "Mission 1", [CampaginMission1, CampaignMenu]),
        new(CampaginMission1, "CampaginMission1", "Mission 1", [CampaginMission1Outro, CampaginLevel1Intro, MainMenu]),
        new(CampaginMission1Outro, "CampaginMission1Outro", "Mission 1 complete", [CampaignProgress]),
        new(CampaignProgress, "CampaignProgress", "Campaign progress", [.. MissionIntros, ModeSelection]),
        new(SpaceshipUpgrade, "SpaceshipUpgrade", "Upgrade shop", [ModeSelection, RewardMessage, UpgradeAdClosed]),
        new(PrivacySettings1, "PrivacySettings-1", "Privacy", [PrivacySettings2, PrivacySettings3, AdvertisingConsent, MainMenu]),
        new(RequestEmail, "RequestEmail", "Stay in touch", [EmailThanks, MainMenu]),
        new(EmailThanks, "EmailThanks", "Thank you", [MainMenu, SpaceshipUpgrade, CustomiseSpaceship]),
        new(ResetGameProgress, "ResetGameProgress", "Reset progress", [ModeSelection], MayQuit: true),
        new(Credits, "Credits", "Credits", [MainMenu]),
        new(CampaginLevel2Intro, "CampaginLevel2Intro", "Mission 2", [CampaginMission2, CampaignMenu]),
        new(CampaginMission2, "CampaginMission2", "Mission 2", [CampaginMission2Outro, CampaginLevel2Intro, MainMenu]),
        new(CampaginMission2Outro, "CampaginMission2Outro", "Mission 2 complete", [CampaignProgress]),
        new(BugReport, "BugReport", "Report a bug", [BugReportThanks, MainMenu]),
        new(BugReportThanks, "BugReportThanks", "Thank you", [MainMenu]),
        new(CampaginLevel3Intro, "CampaginLevel3Intro", "Mission 3", [CampaginMission3, CampaignMenu]),
        new(CampaginMission3, "CampaginMission3", "Mission 3", [CampaginLevel3Outro, CampaginLevel3Intro, MainMenu]),
        new(CampaginLevel3Outro, "CampaginLevel3Outro", "Mission 3 complete", [CampaignProgress]),
        new(CampaginLevel4Intro, "CampaginLevel4Intro", "Mission 4", [CampaginMission4, CampaignMenu]),
        new(CampaginMission4, "CampaginMission4", "Mission 4", [CampaginLevel4Outro, CampaginLevel4Intro, MainMenu]),
        new(CampaginLevel4Outro, "CampaginLevel4Outro", "Mission 4 complete", [CampaignProgress]),
        new(RewardMessage, "RewardMessage", "Reward", [SpaceshipUpgrade, CustomiseSpaceship, MainMenu]),
        new(UpgradeAdClosed, "UpgradeAdClosed", "Ad closed", [SpaceshipUpgrade, MainMenu]),
        new(CampaginLevel5Intro, "CampaginLevel5Intro", "Mission 5", [CampaginMission5, CampaignMenu]),
        new(CampaginMission5, "CampaginMission5", "Mission 5", [Mission5Outro, CampaginLevel5Intro, MainMenu]),
        new(Mission5Outro, "Mission5Outro", "Campaign complete", [CampaignMenu]),
        new(AdvertisingConsent, "AdvertisingConsent", "Advertising", [MainMenu, PrivacySettings1], MayQuit: true),
        new(PrivacySettings2, "PrivacySettings-2", "Privacy", [PrivacySettings3, AdvertisingConsent, MainMenu]),
        new(PrivacySettings3, "PrivacySettings3", "Privacy", [AdvertisingConsent, MainMenu]),
        new(CustomiseSpaceship, "CustomiseSpaceship", "Skin shop", [CustomiseSpaceship2, ModeSelection, RewardMessage, CustomiseAdClosed]),
        new(CustomiseAdClosed, "CustomiseAdClosed", "Ad closed", [CustomiseSpaceship, MainMenu]),
        new(MeteorRush, "MeteorRush", "Meteor rush", [MeteorRushFinished, ModeSelection, MainMenu]),
        new(MeteorRushFinished, "MeteorRushFinished", "Meteor rush complete", [MainMenu, ModeSelection]),
        new(CustomiseSpaceship2, "CustomiseSpaceship2", "Skin shop", [CustomiseSpaceship, RewardMessage, CustomiseAdClosed]),
    ];

    /// <summary>
    /// Runs after all the static field initialisers, including those of the sets declared further
    /// down, so Rows is complete here. An exception thrown here reaches the caller as a
    /// TypeInitializationException, and the type stays unusable for the rest of the process.
    /// </summary>
    static SceneCatalogue()
    {
        // If the rows for ResetGameProgress (13) and Credits (14) were swapped, the loop would
        // stop at i = 13, where it finds index 14, and name Credits in the message. Only positions
        // are compared, not names or exits.
        for (var i = 0; i < Rows.Count; i++)
            if (Rows[i].Index != i) throw new InvalidOperationException($"The scene row {Rows[i].Name} sits at {i}, not at its build index {Rows[i].Index}.");
    }

    /// <summary>
    /// Valid build indexes run from 0 to Count - 1, which is 38 with the present 39 rows.
    /// </summary>
    public static int Count => Rows.Count;

    /// <summary>
    /// An index outside the table throws. The result suits lookups in PlayScenes and SilentScenes,
    /// which are case-sensitive: 6 gives "CampaginMission1", found in both.
    /// </summary>
    public static string NameOf(int buildIndex) => Rows[buildIndex].Name;

    /// <summary>
    /// For display only, since titles repeat: 5 and 6 both give "Mission 1".
    /// </summary>
    public static string TitleOf(int buildIndex) => Rows[buildIndex].Title;

    /// <summary>The scenes in which the player's ship flies: the arcade and the five missions.</summary>
    public static readonly IReadOnlySet<string> PlayScenes = new HashSet<string>
    {
        "ArcadeMode", "CampaginMission1", "CampaginMission2", "CampaginMission3", "CampaginMission4", "CampaginMission5",
    };

    /// <summary>The scenes in which the menu music is silent: the play scenes and the meteor rush.</summary>
    public static readonly IReadOnlySet<string> SilentScenes = new HashSet<string>(PlayScenes) { "MeteorRush" };
}
