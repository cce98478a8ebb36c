using NovaSortie.Ads;
using NovaSortie.DataCollection;
using NovaSortie.Game.Aliens;
using NovaSortie.Game.MeteorRush;
using NovaSortie.Game.Player;
using NovaSortie.Menus;
using NovaSortie.Progress;
using NovaSortie.Shop;
using static NovaSortie.Progress.SavedValueRemoval;

namespace NovaSortie;

/// <summary>
/// Every class-wide field of the game, composed here above the parts that own them: one row per
/// saved value (its key, the field it fills, its start value, what removes it), and the start values
/// of the fields that live only for the run. Progress reads and writes the store through this table
/// alone, so it needs to know none of the owners.
/// </summary>
public static class ClassWideFields
{
    public const string ConsentIdKey = "ConsentID";

    /// <summary>The best arcade score; a deletion of progress removes it with the rest.</summary>
    public const string BestScoreKey = "ArcadeBestScore";

    /// <summary>The saved values, in the order a save writes them.</summary>
    private static readonly SavedValue[] Saved =
    [
        new SavedNumber("Coins", () => PlayerSpaceshipController.coins, v => PlayerSpaceshipController.coins = v, ByDeletion),
        new SavedNumber("HealthUpgradeLevel", () => SpaceshipUpgradeUIController.healthUpgradeLevel, v => SpaceshipUpgradeUIController.healthUpgradeLevel = v, ByDeletion),
        new SavedNumber("AmmoUpgradeLevel", () => SpaceshipUpgradeUIController.ammoUpgradeLevel, v => SpaceshipUpgradeUIController.ammoUpgradeLevel = v, ByDeletion),
        new SavedNumber("RocketsCount", () => ControlScript.rocketCount, v => ControlScript.rocketCount = v, ByDeletion),
        // The player's answers outlive a deletion of progress.
        new SavedNumber("DoNotAskAgain", () => EmailCollection.doNotAskAgain, v => EmailCollection.doNotAskAgain = v, Never),
        new SavedNumber("EmailProvided", () => EmailCollection.emailProvided, v => EmailCollection.emailProvided = v, Never),
        new SavedNumber("CampaginMission1Completed", () => CampaginProgressManager.CampaginMission1Completed, v => CampaginProgressManager.CampaginMission1Completed = v, ByDeletionAndCampaignReset),
        new SavedNumber("CampaginMission2Completed", () => CampaginProgressManager.CampaginMission2Completed, v => CampaginProgressManager.CampaginMission2Completed = v, ByDeletionAndCampaignReset),
        new SavedNumber("CampaginMission3Completed", () => CampaginProgressManager.CampaginMission3Completed, v => CampaginProgressManager.CampaginMission3Completed = v, ByDeletionAndCampaignReset),
        new SavedNumber("CampaginMission4Completed", () => CampaginProgressManager.CampaginMission4Completed, v => CampaginProgressManager.CampaginMission4Completed = v, ByDeletionAndCampaignReset),
        new SavedNumber("AdvertisingTypeChoosen", () => PersonalisedAdvertisingController.choosenAdvertisingType, v => PersonalisedAdvertisingController.choosenAdvertisingType = v, Never),
        new SavedNumber("PersonalisedAdvertisingConsentGiven", () => PersonalisedAdvertisingController.personalisedAdvertisingConsentGiven, v => PersonalisedAdvertisingController.personalisedAdvertisingConsentGiven = v, Never),
        .. SkinCatalogue.SavedValues(),
        new SavedNumber(BestScoreKey, () => GameOverUIController.bestScore, v => GameOverUIController.bestScore = v, ByDeletion),
        new SavedText(ConsentIdKey, () => EmailCollection.localId, v => EmailCollection.localId = v, Never),
    ];

    /// <summary>The class-wide fields that are not saved, each put back to its start value.</summary>
    private static readonly Action[] RunOnly =
    [
        // Requests between parts of the game, and the progress manager in charge of them.
        () => ProgressManager.progressManager = null,
        () => ProgressManager.saveData = false,
        () => ProgressManager.loadData = false,
        () => ProgressManager.deleteData = false,
        () => ProgressManager.resetCampaginData = false,
        () => AdManager.serveInterstitialAd = false,
        () => AdManager.hideBannerAds = false,
        () => SceneLoadingController.loadArcadeMode = false,

        // The player's ship.
        () => PlayerSpaceshipController.aliensEliminated = 0,
        () => PlayerSpaceshipController.health = 0,
        () => ControlScript.maximumAmmoCount = 0,
        () => ControlScript.reloadTime = 3.0f,
        () => ControlScript.laserDamage = 15,
        () => PlayerSpaceshipMeteorRushController.meteorRushHealth = 100,

        // Campaign.
        () => CampaginMission3AlienWaveController.aliensEliminatedMission3 = 0,
        () => AlienSpaceshipController.playerInRange = false,
        () => BossFightController.playerInRange = false,
        () => AlienBaseController.AlienBaseHealth = AlienBaseController.FullHealth,

        // Advertising and data collection.
        () => AdManager.adManager = null,
        () => EmailCollection.idToken = null,
        () => EmailCollection.email = null,
        () => EmailCollection.emailSceneOpenned = false,
        () => BugReportUIController.WhenDoesTheBugHappen = null,
        () => BugReportUIController.HowOftenDoesTheBugHappen = null,
        () => BugReportUIController.BugShortDescription = null,

        // Menus.
        () => MainMenuUIController.progressLoaded = false,
        () => MainMenuUIController.mainMenuAnalyticsEventSent = false,
        () => EarlierSavesUIController.damagedStartOffered = false,
        () => MusicController.musicPlaying = false,
        () => MenuNavigator.pressedByKeys = false,
    ];

    private static readonly Type[] Owners =
    [
        typeof(ProgressManager), typeof(CampaginProgressManager), typeof(SceneLoadingController),
        typeof(PlayerSpaceshipController), typeof(ControlScript), typeof(GameOverUIController), typeof(PlayerSpaceshipMeteorRushController),
        typeof(AlienSpaceshipController), typeof(BossFightController), typeof(CampaginMission3AlienWaveController), typeof(AlienBaseController),
        typeof(SpaceshipUpgradeUIController), typeof(CustomiseSpaceshipUIController), typeof(CustomiseSpaceship2UIController),
        typeof(AdManager), typeof(PersonalisedAdvertisingController),
        typeof(EmailCollection), typeof(BugReportUIController),
        typeof(MainMenuUIController), typeof(EarlierSavesUIController), typeof(MusicController), typeof(MenuNavigator),
    ];

    public static readonly ClassWideRegister Register = new(Owners, Saved, RunOnly);
}
