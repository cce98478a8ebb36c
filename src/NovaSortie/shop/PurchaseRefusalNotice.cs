using System.Globalization;
using NovaSortie.Engine;
using NovaSortie.Engine.Ui;
using NovaSortie.Game.Player;

namespace NovaSortie.Shop;

/// <summary>
/// Tells the player for a few seconds why a purchase did not go through. It speaks of the balance at
/// that moment, so it goes as soon as the balance changes (a purchase that does go through, a reward).
/// </summary>
public class PurchaseRefusalNotice : Behaviour
{
    public const float ShownSeconds = 2.5f;

    [SceneSet] public TextLabel NoticeText = null!;

    private double hideAt;
    private int coinsWhenRefused;

    public void Explain(RefusedPurchase refused)
    {
        NoticeText.Text = refused.Reason switch
        {
            PurchaseRefusal.AtTopLevel => "Already at the top level: there is nothing more to buy here.",
            _ => "Not enough coins: this costs " + refused.Price.ToString(CultureInfo.InvariantCulture)
                + " and you have " + PlayerSpaceshipController.coins.ToString(CultureInfo.InvariantCulture) + ".",
        };
        NoticeText.GameObject.SetActive(true);
        // A newer refusal keeps the notice up for its own full time.
        hideAt = Runtime.Time + ShownSeconds;
        coinsWhenRefused = PlayerSpaceshipController.coins;
    }

    public override void Update()
    {
        if (NoticeText.GameObject.ActiveSelf && (Runtime.Time >= hideAt || PlayerSpaceshipController.coins != coinsWhenRefused))
            NoticeText.GameObject.SetActive(false);
    }
}
