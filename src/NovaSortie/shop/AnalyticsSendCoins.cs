using NovaSortie.Engine;
using NovaSortie.Game.Player;

namespace NovaSortie.Shop;

/// <summary>
/// Reports the coin balance once, when the application quits. It sits on an object the main menu keeps
/// alive; the copy a later visit to the main menu brings removes its whole object, so a run sends one
/// report with the final balance however often the menu opened.
/// </summary>
public class AnalyticsSendCoins : Behaviour
{
    public override void Awake()
    {
        if (Runtime.ComponentsOf<AnalyticsSendCoins>().Any(other => other != this)) Destroy(GameObject);
    }

    // Only the runtime's quitting notification sends the report; the per-component quit step does
    // not, so a quit never reports twice.
    public override void Start() => Runtime.Quitting += SendCoins;

    public void SendCoins() =>
        Services.Analytics.CustomEvent("CollectedCoins", new Dictionary<string, object> { ["coins"] = PlayerSpaceshipController.coins });
}
