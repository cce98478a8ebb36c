using System.Numerics;
using NovaSortie.Ads;
using NovaSortie.Engine;
using NovaSortie.Engine.Physics;
using NovaSortie.Game.Player;
using NovaSortie.Menus;
using NovaSortie.Progress;

namespace NovaSortie.Game.MeteorRush;

/// <summary>
/// The meteor rush ship: its own health (the health upgrade does not apply here), a meteor's damage,
/// the equipped skin, a coin every 5 s, the reward at the end line, and the end of the ship, after
/// which the mode selection returns.
/// </summary>
public class PlayerSpaceshipMeteorRushController() : PlayerShipState(SharedHealthTexts, "Coins:")
{
    [SceneSet] public SceneObject ControlMobileDown = null!;
    [SceneSet] public SceneObject ControlMobileUp = null!;
    [SceneSet] public SpriteRenderer PlayerSpriteRenderer = null!;
    [SceneSet] public ParticleEffect CollisionParticle = null!;
    public Vector2 MovementVector = new(1f, 0f);
    public static int meteorRushHealth = StartingHealth;

    private const int StartingHealth = 100;
    private const int MeteorDamage = 25;
    private const int EndLineCoins = 20;
    private const float CoinPeriod = 5f;

    private bool destroyed;
    // A meteor only takes health away: the texts from 0 to the start, made once and shared by every run.
    private static readonly Readout SharedHealthTexts = HealthTexts("Health:", StartingHealth);

    protected override SpriteRenderer Hull => PlayerSpriteRenderer;

    public override void Awake()
    {
        base.Awake();
        meteorRushHealth = StartingHealth;
        if (!Services.Device.IsMobilePlatform)
        {
            ControlMobileDown.SetActive(false);
            ControlMobileUp.SetActive(false);
        }
    }

    public override void Start()
    {
        // The first cruise push; the controls give the next one after every halt.
        PlayerSpaceshipRB.AddForce(MovementVector * MeteorRushControlsScript.CruisePush);
        InvokeRepeating(GiveCoins, CoinPeriod, CoinPeriod);
    }

    public override void Update()
    {
        ShowHealthAndCoins(meteorRushHealth);
        if (destroyed || meteorRushHealth > 0) return;

        // The ship breaks up once, however far below zero the hits that end it take its health.
        destroyed = true;
        BreakUp(RequestFullscreenAd);
        Invoke(LoadModeSelection, 2.5f);
    }

    // The wreck stays where it broke up, even when a halt the controls began before the end releases it.
    public override void LateUpdate()
    {
        if (destroyed) PlayerSpaceshipRB.Constraints = RigidbodyConstraints2D.FreezeAll;
    }

    public override void OnTriggerEnter(SceneObject other)
    {
        if (other.Tag == "Meteor")
        {
            meteorRushHealth -= DifficultyTable.DamageTaken(Services.Options.Difficulty, MeteorDamage);
            Destroy(other);
            CollisionParticle.Play();
        }
        if (other.Tag == "MeteorRushEnd")
        {
            PlayerSpaceshipController.coins += EndLineCoins;
            LoadScene(SceneCatalogue.MeteorRushFinished);
            Services.Analytics.CustomEvent("MeteorRushCompleted");
            ProgressManager.saveData = true;
        }
    }

    private void GiveCoins()
    {
        PlayerSpaceshipController.coins += 1;
        ProgressManager.saveData = true;
    }

    private void LoadModeSelection() => LoadScene(SceneCatalogue.ModeSelection);

    private void RequestFullscreenAd() => AdManager.serveInterstitialAd = true;
}
