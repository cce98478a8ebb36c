using NovaSortie.Ads;
using NovaSortie.DataCollection;
using NovaSortie.Game.Aliens;
using NovaSortie.Game.MeteorRush;
using NovaSortie.Game.Player;
using NovaSortie.Menus;
using NovaSortie.Shop;

namespace NovaSortie.Progress;

/// <summary>
/// The register of the game's class-wide fields: the state that outlives a scene and the requests one
/// part of the game makes of another. Each field lives on the class that owns it; <see cref="Reset"/>
/// puts every one of them back to the value it has when the application starts. The runtime host
/// calls it at the start of a run, tests between cases.
/// </summary>
public static class ClassWideState
{
    /// <summary>Every class that declares class-wide fields, so a check can find one that was missed here.</summary>
    public static readonly Type[] Owners =
    [
        typeof(ProgressManager), typeof(CampaginProgressManager), typeof(SceneLoadingController),
        typeof(PlayerSpaceshipController), typeof(ControlScript), typeof(GameOverUIController), typeof(PlayerSpaceshipMeteorRushController),
        typeof(AlienSpaceshipController), typeof(BossFightController), typeof(CampaginMission3AlienWaveController), typeof(AlienBaseController),
        typeof(SpaceshipUpgradeUIController), typeof(CustomiseSpaceshipUIController), typeof(CustomiseSpaceship2UIController),
        typeof(AdManager), typeof(PersonalisedAdvertisingController),
        typeof(EmailCollection), typeof(BugReportUIController),
        typeof(MainMenuUIController), typeof(MusicController), typeof(MenuNavigator),
    ];

    public static void Reset()
    {
        // Requests between parts of the game, and the progress manager in charge of them.
        ProgressManager.progressManager = null;
        ProgressManager.saveData = false;
        ProgressManager.loadData = false;
        ProgressManager.deleteData = false;
        ProgressManager.resetCampaginData = false;
        AdManager.serveInterstitialAd = false;
        AdManager.hideBannerAds = false;
        SceneLoadingController.loadArcadeMode = false;

        // The player's ship and what it has earned.
        PlayerSpaceshipController.coins = 0;
        PlayerSpaceshipController.aliensEliminated = 0;
        PlayerSpaceshipController.rainbowSkinEquipped = 0;
        PlayerSpaceshipController.redWhiteSkinEquipped = 0;
        PlayerSpaceshipController.hotDogSkinEquipped = 0;
        PlayerSpaceshipController.blackWhiteSkinEquipped = 0;
        PlayerSpaceshipController.trophySkinEquipped = 0;
        PlayerSpaceshipController.blueYellowSkinEquipped = 0;
        PlayerSpaceshipController.greenYellowSkinEquipped = 0;
        PlayerSpaceshipController.blueGreenSkinEquipped = 0;
        PlayerSpaceshipController.bluePurpleSkinEquipped = 0;
        PlayerSpaceshipController.redSkinEquipped = 0;
        PlayerSpaceshipController.health = 0;
        ControlScript.rocketCount = 0;
        ControlScript.maximumAmmoCount = 0;
        ControlScript.reloadTime = 3.0f;
        ControlScript.laserDamage = 15;
        GameOverUIController.bestScore = 0;
        PlayerSpaceshipMeteorRushController.meteorRushHealth = 100;

        // Shop.
        SpaceshipUpgradeUIController.healthUpgradeLevel = 0;
        SpaceshipUpgradeUIController.ammoUpgradeLevel = 0;
        CustomiseSpaceshipUIController.rainbowSkinPurchased = 0;
        CustomiseSpaceshipUIController.redWhiteSkinPurchased = 0;
        CustomiseSpaceshipUIController.hotDogSkinPurchased = 0;
        CustomiseSpaceshipUIController.blackWhiteSkinPurchased = 0;
        CustomiseSpaceshipUIController.trophySkinPurchased = 0;
        CustomiseSpaceship2UIController.blueYellowSkinPurchased = 0;
        CustomiseSpaceship2UIController.greenYellowSkinPurchased = 0;
        CustomiseSpaceship2UIController.blueGreenSkinPurchased = 0;
        CustomiseSpaceship2UIController.bluePurpleSkinPurchased = 0;
        CustomiseSpaceship2UIController.redSkinPurchased = 0;

        // Campaign.
        CampaginProgressManager.CampaginMission1Completed = 0;
        CampaginProgressManager.CampaginMission2Completed = 0;
        CampaginProgressManager.CampaginMission3Completed = 0;
        CampaginProgressManager.CampaginMission4Completed = 0;
        CampaginMission3AlienWaveController.aliensEliminatedMission3 = 0;
        AlienSpaceshipController.playerInRange = false;
        BossFightController.playerInRange = false;
        AlienBaseController.AlienBaseHealth = AlienBaseController.FullHealth;

        // Advertising and data collection.
        AdManager.adManager = null;
        PersonalisedAdvertisingController.choosenAdvertisingType = 0;
        PersonalisedAdvertisingController.personalisedAdvertisingConsentGiven = 0;
        EmailCollection.localId = null;
        EmailCollection.idToken = null;
        EmailCollection.email = null;
        EmailCollection.emailSceneOpenned = false;
        EmailCollection.doNotAskAgain = 0;
        EmailCollection.emailProvided = 0;
        BugReportUIController.WhenDoesTheBugHappen = null;
        BugReportUIController.HowOftenDoesTheBugHappen = null;
        BugReportUIController.BugShortDescription = null;

        // Menus.
        MainMenuUIController.progressLoaded = false;
        MainMenuUIController.mainMenuAnalyticsEventSent = false;
        MusicController.musicPlaying = false;
        MenuNavigator.pressedByKeys = false;
    }
}
