using NovaSortie.Engine;

namespace NovaSortie.Game.Aliens;

/// <summary>Mission 3's three alien waves.</summary>
public class CampaginMission3AlienWaveController : Behaviour
{
    public static int aliensEliminatedMission3;
}
