using NovaSortie.Engine;
using NovaSortie.Engine.Ui;
using NovaSortie.Game.Player;
using NovaSortie.Menus;
using NovaSortie.Progress;

namespace NovaSortie.Shop;

/// <summary>
/// The upgrade shop: two levels of health, two of ammunition, and pairs of disruption rockets for
/// coins. It keeps the balance and rocket readouts current and marks an upgrade as gone once it is at
/// the top level. A refused purchase changes nothing; it is only reported to the scene.
/// </summary>
public class SpaceshipUpgradeUIController : Behaviour
{
    public const int HealthUpgradePrice = 75;
    public const int AmmoUpgradePrice = 50;
    public const int DisruptionRocketsPrice = 10;
    public const int TopLevel = 2;
    public const int RocketsPerPurchase = 2;
    public const float UpgradePurchasedSeconds = 2f;

    [SceneSet] public SceneObject UpgradePurchasedText = null!;
    [SceneSet] public SceneObject HealthUpgradedMaxText = null!;
    [SceneSet] public SceneObject AmmoUpgradedMaxText = null!;
    [SceneSet] public SceneObject HealthUpgradeEliminated = null!;
    [SceneSet] public SceneObject AmmoUpgradeEliminated = null!;
    [SceneSet] public SceneObject WatchAnAdText = null!;
    [SceneSet] public TextLabel CoinsText = null!;
    [SceneSet] public TextLabel RocketsText = null!;
    public static int healthUpgradeLevel;
    public static int ammoUpgradeLevel;

    /// <summary>Raised when a purchase is turned down, so the scene can say why.</summary>
    public event Action<RefusedPurchase>? PurchaseRefused;

    private readonly Readout coinsReadout = new("Coins: ");
    private readonly Readout rocketsReadout = new("Rockets: ");

    public override void Awake()
    {
        // Rewarded videos are only offered on phones.
        if (!Services.Device.IsMobilePlatform) WatchAnAdText.SetActive(false);
    }

    public override void Update()
    {
        coinsReadout.Show(CoinsText, PlayerSpaceshipController.coins);
        rocketsReadout.Show(RocketsText, ControlScript.rocketCount);
        if (healthUpgradeLevel == TopLevel)
        {
            HealthUpgradedMaxText.SetActive(true);
            HealthUpgradeEliminated.SetActive(true);
        }
        if (ammoUpgradeLevel == TopLevel)
        {
            AmmoUpgradedMaxText.SetActive(true);
            AmmoUpgradeEliminated.SetActive(true);
        }
    }

    public void PurchaseHealthUpgrade()
    {
        if (Refused(HealthUpgradePrice, atTopLevel: healthUpgradeLevel >= TopLevel)) return;
        Accept("HealthUpgrade", HealthUpgradePrice, static () => healthUpgradeLevel += 1);
    }

    public void PurchaseAmmoUpgrade()
    {
        if (Refused(AmmoUpgradePrice, atTopLevel: ammoUpgradeLevel >= TopLevel)) return;
        Accept("AmmoUpgrade", AmmoUpgradePrice, static () => ammoUpgradeLevel += 1);
    }

    public void PurchaseDisruptionRockets()
    {
        if (Refused(DisruptionRocketsPrice, atTopLevel: false)) return;
        Accept("DisruptionRockets", DisruptionRocketsPrice, static () => ControlScript.rocketCount += RocketsPerPurchase);
    }

    public void ReturnToModeSelectionScreen() => LoadScene(SceneCatalogue.ModeSelection);

    private bool Refused(int price, bool atTopLevel)
    {
        // A level at the top is the reason that more coins would not cure, so it is the one reported.
        PurchaseRefusal? reason = atTopLevel ? PurchaseRefusal.AtTopLevel
            : PlayerSpaceshipController.coins < price ? PurchaseRefusal.NotEnoughCoins
            : null;
        if (reason is { } refusal) PurchaseRefused?.Invoke(new RefusedPurchase(refusal, price));
        return reason is not null;
    }

    private void Accept(string upgradeType, int price, Action effect)
    {
        Services.Analytics.CustomEvent("SpaceshipUpgradePurchased", new Dictionary<string, object> { ["upgradeType"] = upgradeType });
        PlayerSpaceshipController.coins -= price;
        effect();
        UpgradePurchasedText.SetActive(true);
        Invoke(DeactivateUpgradedText, UpgradePurchasedSeconds);
        ProgressManager.saveData = true;
    }

    private void DeactivateUpgradedText() => UpgradePurchasedText.SetActive(false);
}
