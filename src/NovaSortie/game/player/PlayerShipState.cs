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
public abstract class PlayerShipState(string healthPrefix, string coinsPrefix) : Behaviour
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

    private readonly Readout healthReadout = new(healthPrefix);
    private readonly Readout coinsReadout = new(coinsPrefix);

    /// <summary>The ship's picture: it wears the skin and is hidden when the ship breaks up.</summary>
    protected abstract SpriteRenderer Hull { get; }

    public override void Awake()
    {
        AdManager.hideBannerAds = true;
        EquippedSkin.PutOn(Hull, this);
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
