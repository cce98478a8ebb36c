using NovaSortie.Ads;
using NovaSortie.Game.Aliens;
using NovaSortie.Menus;
using NovaSortie.Engine;
using NovaSortie.Engine.Ui;
using NovaSortie.Progress;
using NovaSortie.Shop;

namespace NovaSortie.Game.Player;

/// <summary>
/// The player's ship: health, damage, pick-ups, the equipped skin, the kill readout and mission 1's
/// goal, and the end of the ship (game-over panel, interstitial request, mission restart or the arcade
/// run report).
/// </summary>
public class PlayerSpaceshipController() : PlayerShipState(SharedHealthTexts, "Coins: ")
{
    [SceneSet] public SceneObject PlayerSpaceship = null!;
    [SceneSet] public SceneObject GameOver = null!;
    [SceneSet] public ParticleEffect DamageParticle = null!;
    [SceneSet] public SpriteRenderer PlayerSpriteRender = null!;
    [SceneSet] public TextLabel AliensEliminatedText = null!;
    /// <summary>The name of the scene the ship started in; it selects the mission rules.</summary>
    public string CurrentScene = "";
    public static int health;
    public static int aliensEliminated;
    public static int coins;
    public static int rainbowSkinEquipped;
    public static int redWhiteSkinEquipped;
    public static int hotDogSkinEquipped;
    public static int blackWhiteSkinEquipped;
    public static int trophySkinEquipped;
    public static int blueYellowSkinEquipped;
    public static int greenYellowSkinEquipped;
    public static int blueGreenSkinEquipped;
    public static int bluePurpleSkinEquipped;
    public static int redSkinEquipped;
    public bool analyticsEventSent;

    /// <summary>The kill counts whose texts are made up front, from 0.</summary>
    public const int KeptKillTexts = 1000;

    // The health's and the kill count's texts are the same in every flight: they are made once and shared.
    private static readonly Readout SharedHealthTexts = HealthTexts("Health: ");
    private static readonly Readout KillTexts = new("", keptUpTo: KeptKillTexts - 1);
    private static readonly Readout Mission1KillTexts = new("", "/15", keptUpTo: KeptKillTexts - 1);

    private Readout killsReadout = null!;
    private double sceneLoadedAt;

    protected override SpriteRenderer Hull => PlayerSpriteRender;

    public override void Awake()
    {
        base.Awake();
        sceneLoadedAt = Runtime.Time;
        // A new flight starts out of range, even if the last one ended inside a range zone; a zone
        // the ship is placed in reports itself in the first physics step.
        AlienSpaceshipController.playerInRange = false;
        BossFightController.playerInRange = false;
    }

    public override void Start()
    {
        CurrentScene = ActiveSceneName;
        killsReadout = new Readout(CurrentScene == "CampaginMission1" ? Mission1KillTexts : KillTexts);
        switch (SpaceshipUpgradeUIController.healthUpgradeLevel)
        {
            case 0: health = 100; break;
            case 1: health = 120; break;
            case 2: health = 140; break;
        }
        aliensEliminated = 0;
        switch (CurrentScene)
        {
            case "CampaginMission1": Services.Analytics.LevelStart("Level1"); break;
            case "CampaginMission2": Services.Analytics.LevelStart("Level2"); break;
            case "CampaginMission3": Services.Analytics.LevelStart("Level3"); break;
            case "CampaginMission4": Services.Analytics.LevelStart("Level4"); break;
            case "CampaginMission5": Services.Analytics.LevelStart("Level5"); break;
        }
    }

    public override void Update()
    {
        ShowHealthAndCoins(health);
        switch (CurrentScene)
        {
            case "ArcadeMode":
                killsReadout.Show(AliensEliminatedText, aliensEliminated);
                GameOverUIController.CountArcadeScore(aliensEliminated);
                break;
            case "CampaginMission2" or "CampaginMission3" or "CampaginMission4" or "CampaginMission5":
                killsReadout.Show(AliensEliminatedText, aliensEliminated);
                break;
            case "CampaginMission1":
                killsReadout.Show(AliensEliminatedText, aliensEliminated);
                // "At least": one volley can down two aliens in a step and skip the 15th.
                if (aliensEliminated >= 15 && ClaimWin())
                {
                    Services.Analytics.LevelComplete(1, "Level1");
                    CampaginProgressManager.CampaginMission1Completed = 1;
                    ProgressManager.saveData = true;
                    Invoke(LoadCampaginMission1Outro, 1.0f);
                }
                break;
        }
        if (health > 0) return;

        // The destruction steps repeat every frame while the ship has no health left.
        Invoke(ActivateGameOverUI, 3.0f);
        BreakUp(ServeInterestitialAd);

        if (analyticsEventSent) return;
        switch (CurrentScene)
        {
            case "CampaginMission1": Fail(1, "Level1", LoadCampaginMission1Intro); break;
            case "CampaginMission2": Fail(2, "Level2", LoadCampaginMission2Intro); break;
            case "CampaginMission3": Fail(3, "Level3", LoadCampaginMission3Intro); break;
            case "CampaginMission4": Fail(4, "Level4", LoadCampaginMission4Intro); break;
            case "CampaginMission5": Fail(5, "Level5", LoadCampaginMission5Intro); break;
            case "ArcadeMode":
                analyticsEventSent = true;
                Services.Analytics.CustomEvent("ArcadeModeSessionFinished", new Dictionary<string, object>
                {
                    ["score"] = aliensEliminated,
                    ["time_elapsed"] = (float)(Runtime.Time - sceneLoadedAt),
                });
                break;
        }
    }

    /// <summary>
    /// The ship claims the mission's win: only a whole ship wins, and once a mission's outcome is told (won, or
    /// lost with the ship) nothing more is told, so a wreck's last shots complete nothing and a won mission is
    /// not lost in the moment before its outro. True when the caller is to report the win.
    /// </summary>
    public bool ClaimWin()
    {
        if (health <= 0 || analyticsEventSent) return false;
        analyticsEventSent = true;
        return true;
    }

    /// <summary>The win claimed by the ship flying in <paramref name="runtime"/>'s scene; with no ship there nobody wins.</summary>
    public static bool ClaimWin(Runtime runtime) =>
        runtime.FindWithTag("Player")?.GetComponent<PlayerSpaceshipController>()?.ClaimWin() ?? false;

    // A lost mission is reported once and restarts from its story intro.
    private void Fail(int level, string levelId, Action restart)
    {
        analyticsEventSent = true;
        Services.Analytics.LevelFail(level, levelId);
        Invoke(restart, 3.5f);
    }

    public override void OnTriggerEnter(SceneObject other)
    {
        switch (other.Tag)
        {
            case "InRange":
                AlienSpaceshipController.playerInRange = true;
                BossFightController.playerInRange = true;
                break;
            case "EnemyLaser":
            case "Meteor":
                health -= DifficultyTable.DamageTaken(Services.Options.Difficulty, 10);
                DamageParticle.Play();
                Destroy(other);
                break;
            case "BonusHealth":
                health += 30;
                Destroy(other);
                break;
            case "Briefcase":
                if (!ClaimWin()) break;
                Services.Analytics.LevelComplete(2, "Level2");
                Destroy(other);
                CampaginProgressManager.CampaginMission2Completed = 1;
                // Saved now, so that leaving the game on the outro keeps the mission won.
                ProgressManager.saveData = true;
                Log(CampaginProgressManager.CampaginMission2Completed.ToString(System.Globalization.CultureInfo.InvariantCulture));
                Invoke(LoadCampaginMission2Outro, 1.2f);
                break;
        }
    }

    public override void OnTriggerExit(SceneObject other)
    {
        if (other.Tag != "InRange") return;
        AlienSpaceshipController.playerInRange = false;
        BossFightController.playerInRange = false;
    }

    private void ActivateGameOverUI() => GameOver.SetActive(true);

    private void ServeInterestitialAd() => AdManager.serveInterstitialAd = true;

    private void LoadCampaginMission1Intro() => LoadScene(SceneCatalogue.CampaginLevel1Intro);
    private void LoadCampaginMission1Outro() => LoadScene(SceneCatalogue.CampaginMission1Outro);
    private void LoadCampaginMission2Intro() => LoadScene(SceneCatalogue.CampaginLevel2Intro);
    private void LoadCampaginMission2Outro() => LoadScene(SceneCatalogue.CampaginMission2Outro);
    private void LoadCampaginMission3Intro() => LoadScene(SceneCatalogue.CampaginLevel3Intro);
    private void LoadCampaginMission4Intro() => LoadScene(SceneCatalogue.CampaginLevel4Intro);
    private void LoadCampaginMission5Intro() => LoadScene(SceneCatalogue.CampaginLevel5Intro);
}
