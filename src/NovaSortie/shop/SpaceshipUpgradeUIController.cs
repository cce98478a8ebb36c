using NovaSortie.Engine;

namespace NovaSortie.Shop;

/// <summary>The upgrade shop: health and ammunition levels and pairs of rockets for coins.</summary>
public class SpaceshipUpgradeUIController : Behaviour
{
    public static int healthUpgradeLevel;
    public static int ammoUpgradeLevel;
}
