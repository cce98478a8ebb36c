using NovaSortie.Engine;
using NovaSortie.Game.Player;

namespace NovaSortie.Shop;

/// <summary>
/// Reports the coin balance when the application quits. It sits on an object the main menu keeps
/// alive, so every visit to the main menu adds one more report; none is ever withdrawn.
/// </summary>
public class AnalyticsSendCoins : Behaviour
{
    // Only the runtime's quitting notification sends the report; the per-component quit step does
    // not, so a quit never reports twice.
    public override void Start() => Runtime.Quitting += SendCoins;

    public void SendCoins() =>
        Services.Analytics.CustomEvent("CollectedCoins", new Dictionary<string, object> { ["coins"] = PlayerSpaceshipController.coins });
}
