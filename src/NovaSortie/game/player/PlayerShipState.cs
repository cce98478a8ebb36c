using NovaSortie.Ads;
using NovaSortie.Engine;
using NovaSortie.Engine.Physics;
using NovaSortie.Engine.Ui;
using NovaSortie.Progress;

namespace NovaSortie.Game.Player;

/// <summary>
/// What the arcade ship and the meteor rush ship keep alike: the banner stays hidden while they fly, they
/// wear the skin the shop equipped, they show their health and the game's coins, and they break up the
/// same way when their health is gone. Each ship brings its own health, hits and ending.
/// </summary>
public abstract class PlayerShipState(Readout healthTexts, string coinsPrefix) : Behaviour
{
    [SceneSet] public SceneObject ControlsUI = null!;
    [SceneSet] public Rigidbody2D PlayerSpaceshipRB = null!;
    [SceneSet] public ParticleEffect DeathParticle = null!;
    [SceneSet] public ParticleEffect FuelParticle = null!;
    [SceneSet] public TextLabel HealthText = null!;
    [SceneSet] public TextLabel CoinsText = null!;
    [SceneSet] public string RainbowSkin = "";
    [SceneSet] public string RedWhiteSkin = "";
    [SceneSet] public string HotDogSkin = "";
    [SceneSet] public string BlackWhiteSkin = "";
    [SceneSet] public string TrophySkin = "";
    [SceneSet] public string BlueYellowSkin = "";
    [SceneSet] public string GreenYellowSkin = "";
    [SceneSet] public string BlueGreenSkin = "";
    [SceneSet] public string BluePurpleSkin = "";
    [SceneSet] public string RedSkin = "";

    /// <summary>The healths whose texts are made up front, from 0: a ship starts with at most 140 and a pick-up adds 30.</summary>
    public const int KeptHealthTexts = 1000;
    /// <summary>How many coins past the count at the start of a flight have their texts made up front.</summary>
    public const int KeptCoinTexts = 1000;

    private readonly Readout healthReadout = new(healthTexts);
    private Readout coinsReadout = null!;

    /// <summary>The health texts of a ship whose readout reads <paramref name="prefix"/>, from 0 to <paramref name="most"/>, made once and shared by its flights.</summary>
    protected static Readout HealthTexts(string prefix, int most = KeptHealthTexts - 1) => new(prefix, keptUpTo: most);

    /// <summary>The ship's picture: it wears the skin and is hidden when the ship breaks up.</summary>
    protected abstract SpriteRenderer Hull { get; }

    public override void Awake()
    {
        AdManager.hideBannerAds = true;
        EquippedSkin.PutOn(Hull, this);
        // A kill or a pick-up adds coins mid-flight; their texts are made now, with the scene.
        var coins = PlayerSpaceshipController.coins;
        coinsReadout = new Readout(coinsPrefix, keptFrom: coins, keptUpTo: (int)Math.Min((long)coins + KeptCoinTexts - 1, int.MaxValue));
    }

    // A wreck still soaks up hits; the readout stops at zero rather than counting below it.
    protected void ShowHealthAndCoins(int health)
    {
        healthReadout.Show(HealthText, Math.Max(health, 0));
        coinsReadout.Show(CoinsText, PlayerSpaceshipController.coins);
    }

    /// <summary>
    /// The ship breaks up: hidden, held still, its engine out, its controls gone and the game saved;
    /// <paramref name="requestAd"/> asks for an interstitial a second later.
    /// </summary>
    protected void BreakUp(Action requestAd)
    {
        Hull.Enabled = false;
        PlayerSpaceshipRB.Constraints = RigidbodyConstraints2D.FreezeAll;
        FuelParticle.Stop();
        DeathParticle.Play();
        ControlsUI.SetActive(false);
        ProgressManager.saveData = true;
        Invoke(requestAd, 1.0f);
    }
}
