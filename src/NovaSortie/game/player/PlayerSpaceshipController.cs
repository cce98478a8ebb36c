using NovaSortie.Platform;

namespace NovaSortie.Game.Player;

/// <summary>The player's ship: health, damage, pick-ups, the equipped skin and the end of the ship.</summary>
public class PlayerSpaceshipController : Behaviour
{
    public static int coins;
    public static int aliensEliminated;
    public static int rainbowSkinEquipped;
    public static int redWhiteSkinEquipped;
    public static int hotDogSkinEquipped;
    public static int blackWhiteSkinEquipped;
    public static int trophySkinEquipped;
    public static int blueYellowSkinEquipped;
    public static int greenYellowSkinEquipped;
    public static int blueGreenSkinEquipped;
    public static int bluePurpleSkinEquipped;
    public static int redSkinEquipped;
}
