using NovaSortie.Engine;

namespace NovaSortie.Game.Aliens;

/// <summary>The boss of mission 4.</summary>
public class BossFightController : Behaviour
{
    public static bool playerInRange;
}
