using NovaSortie.Engine;
using NovaSortie.Engine.Physics;

namespace NovaSortie.Game.Aliens;

/// <summary>
/// An alien ship: glides towards a point above the player, fires at the player every 3 s while the
/// player is inside a range zone, loses 55 health per laser, is frozen for 8.5 s by a disruption
/// rocket, and pays one coin and one kill when it dies.
/// </summary>
public class AlienSpaceshipController() : AlienShip(Numbers)
{
    [SceneSet] public SceneObject FireLocation = null!;
    [SceneSet] public Rigidbody2D AlienSpaceshipRB = null!;
    public static bool playerInRange;

    private static readonly AlienShipTuning Numbers = new(
        Health: 100, FirstShot: 2.5f, ShotPeriod: 3f, ChaseStep: 0.2775f, LaserPush: 47500f, LaserDamage: 55, FreezeTime: 8.5f, RemovalDelay: 1.75f);

    protected override Rigidbody2D Body => AlienSpaceshipRB;

    protected override bool ShipInRange => playerInRange;

    protected override void FireVolley() => FireAt(FireLocation);

    protected override void OnKilled()
    {
        if (ActiveSceneName == "CampaginMission3") CampaginMission3AlienWaveController.aliensEliminatedMission3 += 1;
    }
}
