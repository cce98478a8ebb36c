using NovaSortie.Platform;

namespace NovaSortie.Game.Player;

/// <summary>Flies and fires the player's ship from the keyboard, the mouse or the on-screen controls.</summary>
public class ControlScript : Behaviour
{
    public static int rocketCount;
}
