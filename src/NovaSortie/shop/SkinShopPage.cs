using System.Reflection;
using NovaSortie.Engine;
using NovaSortie.Engine.Ui;
using NovaSortie.Game.Player;
using NovaSortie.Progress;

namespace NovaSortie.Shop;

/// <summary>
/// What both pages of the skin shop do: five skins for 30 coins each, bought once and then worn at
/// will. Each frame a skin shows its buy button until it is owned and its equip button after. The
/// operations are named after the first page's skins and act on the skin in the same place on
/// whichever page runs them. The page's skins come from the skin table; each skin's two buttons are
/// held in the page's fields named like the buttons.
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

    /// <summary>The page's skins, in the order of their cards.</summary>
    public abstract IReadOnlyList<Skin> Skins { get; }

    /// <summary>Gives a skin of this page its buy and equip buttons.</summary>
    public void PlaceButtons(Skin skin, SceneObject buy, SceneObject equip)
    {
        ButtonField(skin.BuyButton).SetValue(this, buy);
        ButtonField(skin.EquipButton).SetValue(this, equip);
    }

    /// <summary>What a skin's buy and equip buttons run: the page's operations named for the skin's place.</summary>
    public (Action Buy, Action Equip) OperationsOf(Skin skin)
    {
        var slot = Place(skin);
        return slot switch
        {
            0 => (PuchaseRainbowSkin, EquipRainbowSkin),
            1 => (PuchaseRedWhiteSkin, EquipRedWhiteSkin),
            2 => (PuchaseHotDogSkin, EquipHotDogSkin),
            3 => (PuchaseBlackWhiteSkin, EquipBlackWhiteSkin),
            4 => (PuchaseTrophySkin, EquipTrophySkin),
            // A page with more skins than the five named places still sells and dresses the rest.
            _ => (() => Purchase(slot), () => Equip(slot)),
        };
    }

    public override void Awake()
    {
        skins = Skins;
        buttons = [.. skins.Select(skin => (Button(skin.BuyButton), Button(skin.EquipButton)))];
        // Rewarded videos are only offered on phones.
        if (!Services.Device.IsMobilePlatform) WatchAnAd.SetActive(false);
    }

    private int Place(Skin skin)
    {
        var slot = Skins.ToList().IndexOf(skin);
        return slot >= 0 ? slot : throw new ArgumentException($"{skin.SkinType} is not sold on {GetType().Name}.", nameof(skin));
    }

    private SceneObject Button(string name) => (SceneObject)ButtonField(name).GetValue(this)!;

    private FieldInfo ButtonField(string name) =>
        GetType().GetField(name, BindingFlags.Public | BindingFlags.Instance) is { } field && field.FieldType == typeof(SceneObject)
            ? field
            : throw new InvalidOperationException($"{GetType().Name} has no button field {name}.");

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
