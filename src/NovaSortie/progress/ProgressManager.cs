using NovaSortie.Ads;
using NovaSortie.DataCollection;
using NovaSortie.Game.Player;
using NovaSortie.Engine;
using NovaSortie.Shop;

namespace NovaSortie.Progress;

/// <summary>
/// The only reader and writer of the key-value store; it carries out the save, load, delete and
/// campaign-reset requests that the rest of the game raises, once per frame, in every scene (its
/// object survives scene loads). Once the saved progress has been read, it also asks for a save itself
/// when something saved has changed (checked every second) and saves at quit, so closing the window or
/// a killed process mid-run loses at most the last second; after a deletion or a campaign reset it
/// saves of its own accord no more in that run, so the removed keys stay removed (a save that another
/// part asks for is still carried out).
/// </summary>
public class ProgressManager : Behaviour
{
    public static ProgressManager? progressManager;
    public static bool saveData;
    public static bool loadData;
    public static bool deleteData;
    public static bool resetCampaginData;
    public SceneHandle currentScene;

    /// <summary>A stored whole number and the class-wide field it mirrors.</summary>
    public sealed record NumberKey(string Key, Func<int> Read, Action<int> Write);

    /// <summary>The stored whole numbers, in the order a save writes them; "ConsentID" follows as a text.</summary>
    public static readonly IReadOnlyList<NumberKey> NumberKeys =
    [
        new("Coins", () => PlayerSpaceshipController.coins, v => PlayerSpaceshipController.coins = v),
        new("HealthUpgradeLevel", () => SpaceshipUpgradeUIController.healthUpgradeLevel, v => SpaceshipUpgradeUIController.healthUpgradeLevel = v),
        new("AmmoUpgradeLevel", () => SpaceshipUpgradeUIController.ammoUpgradeLevel, v => SpaceshipUpgradeUIController.ammoUpgradeLevel = v),
        new("RocketsCount", () => ControlScript.rocketCount, v => ControlScript.rocketCount = v),
        new("DoNotAskAgain", () => EmailCollection.doNotAskAgain, v => EmailCollection.doNotAskAgain = v),
        new("EmailProvided", () => EmailCollection.emailProvided, v => EmailCollection.emailProvided = v),
        new("CampaginMission1Completed", () => CampaginProgressManager.CampaginMission1Completed, v => CampaginProgressManager.CampaginMission1Completed = v),
        new("CampaginMission2Completed", () => CampaginProgressManager.CampaginMission2Completed, v => CampaginProgressManager.CampaginMission2Completed = v),
        new("CampaginMission3Completed", () => CampaginProgressManager.CampaginMission3Completed, v => CampaginProgressManager.CampaginMission3Completed = v),
        new("CampaginMission4Completed", () => CampaginProgressManager.CampaginMission4Completed, v => CampaginProgressManager.CampaginMission4Completed = v),
        new("AdvertisingTypeChoosen", () => PersonalisedAdvertisingController.choosenAdvertisingType, v => PersonalisedAdvertisingController.choosenAdvertisingType = v),
        new("PersonalisedAdvertisingConsentGiven", () => PersonalisedAdvertisingController.personalisedAdvertisingConsentGiven, v => PersonalisedAdvertisingController.personalisedAdvertisingConsentGiven = v),
        new("RainbowSkinPurchased", () => CustomiseSpaceshipUIController.rainbowSkinPurchased, v => CustomiseSpaceshipUIController.rainbowSkinPurchased = v),
        new("RedWhiteSkinPurchased", () => CustomiseSpaceshipUIController.redWhiteSkinPurchased, v => CustomiseSpaceshipUIController.redWhiteSkinPurchased = v),
        new("HotDogSkinPurchased", () => CustomiseSpaceshipUIController.hotDogSkinPurchased, v => CustomiseSpaceshipUIController.hotDogSkinPurchased = v),
        new("BlackWhiteSkinPurchased", () => CustomiseSpaceshipUIController.blackWhiteSkinPurchased, v => CustomiseSpaceshipUIController.blackWhiteSkinPurchased = v),
        new("TrophySkinPurchased", () => CustomiseSpaceshipUIController.trophySkinPurchased, v => CustomiseSpaceshipUIController.trophySkinPurchased = v),
        new("RainbowSkinEquipped", () => PlayerSpaceshipController.rainbowSkinEquipped, v => PlayerSpaceshipController.rainbowSkinEquipped = v),
        new("RedWhiteSkinEquipped", () => PlayerSpaceshipController.redWhiteSkinEquipped, v => PlayerSpaceshipController.redWhiteSkinEquipped = v),
        new("HotDogSkinEquipped", () => PlayerSpaceshipController.hotDogSkinEquipped, v => PlayerSpaceshipController.hotDogSkinEquipped = v),
        new("BlackWhiteSkinEquipped", () => PlayerSpaceshipController.blackWhiteSkinEquipped, v => PlayerSpaceshipController.blackWhiteSkinEquipped = v),
        new("TrophySkinEquipped", () => PlayerSpaceshipController.trophySkinEquipped, v => PlayerSpaceshipController.trophySkinEquipped = v),
        // The second shop page's skins, kept like the first page's so a skin paid for stays owned and worn.
        // A store written before these keys existed reads them as 0.
        new("BlueYellowSkinPurchased", () => CustomiseSpaceship2UIController.blueYellowSkinPurchased, v => CustomiseSpaceship2UIController.blueYellowSkinPurchased = v),
        new("GreenYellowSkinPurchased", () => CustomiseSpaceship2UIController.greenYellowSkinPurchased, v => CustomiseSpaceship2UIController.greenYellowSkinPurchased = v),
        new("BlueGreenSkinPurchased", () => CustomiseSpaceship2UIController.blueGreenSkinPurchased, v => CustomiseSpaceship2UIController.blueGreenSkinPurchased = v),
        new("BluePurpleSkinPurchased", () => CustomiseSpaceship2UIController.bluePurpleSkinPurchased, v => CustomiseSpaceship2UIController.bluePurpleSkinPurchased = v),
        new("RedSkinPurchased", () => CustomiseSpaceship2UIController.redSkinPurchased, v => CustomiseSpaceship2UIController.redSkinPurchased = v),
        new("BlueYellowSkinEquipped", () => PlayerSpaceshipController.blueYellowSkinEquipped, v => PlayerSpaceshipController.blueYellowSkinEquipped = v),
        new("GreenYellowSkinEquipped", () => PlayerSpaceshipController.greenYellowSkinEquipped, v => PlayerSpaceshipController.greenYellowSkinEquipped = v),
        new("BlueGreenSkinEquipped", () => PlayerSpaceshipController.blueGreenSkinEquipped, v => PlayerSpaceshipController.blueGreenSkinEquipped = v),
        new("BluePurpleSkinEquipped", () => PlayerSpaceshipController.bluePurpleSkinEquipped, v => PlayerSpaceshipController.bluePurpleSkinEquipped = v),
        new("RedSkinEquipped", () => PlayerSpaceshipController.redSkinEquipped, v => PlayerSpaceshipController.redSkinEquipped = v),
        new(BestScoreKey, () => GameOverUIController.bestScore, v => GameOverUIController.bestScore = v),
    ];

    /// <summary>The best arcade score; a deletion of progress removes it with the rest.</summary>
    public const string BestScoreKey = "ArcadeBestScore";

    public const string ConsentIdKey = "ConsentID";

    /// <summary>What a progress deletion removes in a normal build; the consent and e-mail answers stay.</summary>
    public static readonly IReadOnlyList<string> ProgressKeys =
    [
        "Coins", "HealthUpgradeLevel", "AmmoUpgradeLevel",
        "CampaginMission1Completed", "CampaginMission2Completed", "CampaginMission3Completed", "CampaginMission4Completed",
        "RocketsCount",
        "RainbowSkinPurchased", "RedWhiteSkinPurchased", "HotDogSkinPurchased", "BlackWhiteSkinPurchased", "TrophySkinPurchased",
        "RainbowSkinEquipped", "RedWhiteSkinEquipped", "HotDogSkinEquipped", "BlackWhiteSkinEquipped", "TrophySkinEquipped",
        "BlueYellowSkinPurchased", "GreenYellowSkinPurchased", "BlueGreenSkinPurchased", "BluePurpleSkinPurchased", "RedSkinPurchased",
        "BlueYellowSkinEquipped", "GreenYellowSkinEquipped", "BlueGreenSkinEquipped", "BluePurpleSkinEquipped", "RedSkinEquipped",
        BestScoreKey,
    ];

    /// <summary>What a campaign reset removes.</summary>
    public static readonly IReadOnlyList<string> CampaignKeys =
    [
        "CampaginMission1Completed", "CampaginMission2Completed", "CampaginMission3Completed", "CampaginMission4Completed",
    ];

    private const float ChangeCheckPeriod = 1f;

    private IKeyValueStore Store => Services.Store;
    // What the store holds, as last read or written; null until the saved progress has been read.
    private int[]? stored;
    private string storedConsentId = "";
    private bool progressRemoved;

    public override void Awake()
    {
        DontDestroyOnLoad(GameObject);
        if (progressManager is { IsDestroyed: false } && progressManager != this)
        {
            // The manager already in charge stays; this object lives on empty.
            Destroy(this);
            return;
        }
        progressManager = this;
        InvokeRepeating(SaveIfChanged, ChangeCheckPeriod, ChangeCheckPeriod);
    }

    public override void Update()
    {
        var scene = SceneHandle.ActiveIn(Runtime);
        // What was saved in the scene just left reaches the disk before the next scene plays.
        if (scene.BuildIndex != currentScene.BuildIndex) Store.Flush();
        currentScene = scene;
        if (saveData)
        {
            SaveProgress();
            saveData = false;
        }
        if (loadData && currentScene.Name == "MainMenu")
        {
            LoadProgress();
            loadData = false;
        }
        if (deleteData)
        {
            DeleteProgress();
            deleteData = false;
        }
        if (resetCampaginData)
        {
            ResetCampaginData();
            resetCampaginData = false;
        }
    }

    private void SaveProgress()
    {
        Log("Saving:" + currentScene.Name);
        foreach (var key in NumberKeys) Store.SetInt(key.Key, key.Read());
        Store.SetString(ConsentIdKey, EmailCollection.localId ?? "");
        Store.Save();
        if (stored is not null) RememberStored();
    }

    private void LoadProgress()
    {
        foreach (var key in NumberKeys) key.Write(Store.GetInt(key.Key, 0));
        EmailCollection.localId = Store.GetString(ConsentIdKey, "");
        RememberStored();
    }

    private void RememberStored()
    {
        stored ??= new int[NumberKeys.Count];
        for (var i = 0; i < NumberKeys.Count; i++) stored[i] = NumberKeys[i].Read();
        storedConsentId = EmailCollection.localId ?? "";
    }

    // Before the saved progress has been read, the fields hold start values that must never overwrite it.
    private bool HasUnsavedProgress()
    {
        if (stored is null || progressRemoved) return false;
        for (var i = 0; i < NumberKeys.Count; i++)
            if (stored[i] != NumberKeys[i].Read()) return true;
        return storedConsentId != (EmailCollection.localId ?? "");
    }

    private void SaveIfChanged()
    {
        if (HasUnsavedProgress()) saveData = true;
    }

    // No frame follows a quit, so what would have waited for the next one is written now, then
    // everything saved reaches the disk.
    public override void OnApplicationQuit()
    {
        if (!progressRemoved && stored is not null && (saveData || HasUnsavedProgress()))
        {
            SaveProgress();
            saveData = false;
        }
        Store.Flush();
    }

    private void DeleteProgress()
    {
        progressRemoved = true;
        if (Services.Device.IsDevelopmentBuild) Store.DeleteAll();
        else
            foreach (var key in ProgressKeys) Store.DeleteKey(key);
        // The store holds writes until a save: the removal is committed now, before the quit.
        Store.Save();
        Store.Flush();
        Invoke(CloseGame, 1f);
    }

    private void ResetCampaginData()
    {
        progressRemoved = true;
        foreach (var key in CampaignKeys) Store.DeleteKey(key);
        Store.Save();
    }

    private void CloseGame() => Runtime.Quit();
}
