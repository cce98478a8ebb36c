using NovaSortie.Engine;

namespace NovaSortie.Shop;

/// <summary>The first page of the skin shop; owns the purchase flags of the five stored skins.</summary>
public class CustomiseSpaceshipUIController : Behaviour
{
    public static int rainbowSkinPurchased;
    public static int redWhiteSkinPurchased;
    public static int hotDogSkinPurchased;
    public static int blackWhiteSkinPurchased;
    public static int trophySkinPurchased;
}
