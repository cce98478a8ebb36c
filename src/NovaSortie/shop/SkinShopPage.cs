using NovaSortie.Engine;
using NovaSortie.Engine.Ui;
using NovaSortie.Game.Player;
using NovaSortie.Progress;

namespace NovaSortie.Shop;

/// <summary>
/// What both pages of the skin shop do: five skins for 30 coins each, bought once and then worn at
/// will. Each frame a skin shows its buy button until it is owned and its equip button after. The
/// operations are named after the first page's skins and act on the skin in the same place on
/// whichever page runs them.
/// </summary>
public abstract class SkinShopPage : Behaviour
{
    public const int SkinPrice = 30;
    public const float EquippedTextSeconds = 2.5f;

    [SceneSet] public TextLabel CoinsText = null!;
    [SceneSet] public SceneObject EquippedText = null!;
    [SceneSet] public SceneObject WatchAnAd = null!;

    /// <summary>Raised when a skin is too dear for the balance, so the scene can say so.</summary>
    public event Action<RefusedPurchase>? PurchaseRefused;

    private readonly Readout coinsReadout = new("Coins:");
    private IReadOnlyList<Skin> skins = [];
    private (SceneObject Buy, SceneObject Equip)[] buttons = [];

    /// <summary>The page's five skins, in the order of its buttons.</summary>
    protected abstract IReadOnlyList<Skin> Skins { get; }

    /// <summary>Each skin's buy and equip buttons, in the order of <see cref="Skins"/>.</summary>
    protected abstract (SceneObject Buy, SceneObject Equip)[] Buttons();

    public override void Awake()
    {
        skins = Skins;
        buttons = Buttons();
        // Rewarded videos are only offered on phones.
        if (!Services.Device.IsMobilePlatform) WatchAnAd.SetActive(false);
    }

    public override void Update()
    {
        coinsReadout.Show(CoinsText, PlayerSpaceshipController.coins);
        for (var i = 0; i < skins.Count; i++)
        {
            // A flag that is neither 0 nor 1 leaves the buttons as they were.
            switch (skins[i].Purchased.Read())
            {
                case 0:
                    buttons[i].Buy.SetActive(true);
                    buttons[i].Equip.SetActive(false);
                    break;
                case 1:
                    buttons[i].Buy.SetActive(false);
                    buttons[i].Equip.SetActive(true);
                    break;
            }
        }
    }

    public void PuchaseRainbowSkin() => Purchase(0);
    public void PuchaseRedWhiteSkin() => Purchase(1);
    public void PuchaseHotDogSkin() => Purchase(2);
    public void PuchaseBlackWhiteSkin() => Purchase(3);
    public void PuchaseTrophySkin() => Purchase(4);
    public void EquipRainbowSkin() => Equip(0);
    public void EquipRedWhiteSkin() => Equip(1);
    public void EquipHotDogSkin() => Equip(2);
    public void EquipBlackWhiteSkin() => Equip(3);
    public void EquipTrophySkin() => Equip(4);

    // Owning is not checked: the buy button only shows for a skin not yet owned.
    private void Purchase(int slot)
    {
        if (PlayerSpaceshipController.coins < SkinPrice)
        {
            PurchaseRefused?.Invoke(new RefusedPurchase(PurchaseRefusal.NotEnoughCoins, SkinPrice));
            return;
        }
        var skin = skins[slot];
        PlayerSpaceshipController.coins -= SkinPrice;
        skin.Purchased.Write(1);
        ProgressManager.saveData = true;
        Services.Analytics.CustomEvent("SkinPurchased", new Dictionary<string, object> { ["skinType"] = skin.SkinType });
    }

    // Nor is it checked here: the equip button only shows for an owned skin. The ship wears one skin,
    // whichever page it came from.
    private void Equip(int slot)
    {
        var skin = skins[slot];
        foreach (var other in SkinCatalogue.All) other.Equipped.Write(other == skin ? 1 : 0);
        ProgressManager.saveData = true;
        EquippedText.SetActive(true);
        Invoke(DeactivateEquippedText, EquippedTextSeconds);
    }

    private void DeactivateEquippedText() => EquippedText.SetActive(false);
}
