using NovaSortie.Platform;

namespace NovaSortie.Game.Aliens;

/// <summary>An alien ship: chases the player, fires while the player is in range, dies to lasers.</summary>
public class AlienSpaceshipController : Behaviour
{
    public static bool playerInRange;
}
