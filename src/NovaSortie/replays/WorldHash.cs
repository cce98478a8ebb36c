using NovaSortie.Engine;
using NovaSortie.Engine.Physics;
using NovaSortie.Game.Aliens;
using NovaSortie.Game.MeteorRush;
using NovaSortie.Game.Player;

namespace NovaSortie.Replays;

/// <summary>
/// A fingerprint of the flight as it stands: where every body of the world is, which way it points
/// and whether it is shown, every alien's health, and the ship's health, kills and coins. Two runs
/// that have the same fingerprint every second have flown the same way. Only what flies counts: the
/// HUD, the menus and the playback's own controls may be laid out anew without a recorded run
/// drifting, and the objects that outlive scenes are left out too.
/// </summary>
public static class WorldHash
{
    private const ulong Offset = 14695981039346656037UL;
    private const ulong Prime = 1099511628211UL;

    public static ulong Of(Runtime runtime)
    {
        var hash = Offset;
        var objects = runtime.Objects;
        for (var i = 0; i < objects.Count; i++)
        {
            var obj = objects[i];
            if (obj.IsDestroyed || obj.GetComponent<Rigidbody2D>() is null || Root(obj).SurvivesSceneLoads) continue;
            var at = obj.Position;
            Mix(ref hash, obj.ActiveInHierarchy ? 1 : 0);
            Mix(ref hash, BitConverter.SingleToInt32Bits(at.X));
            Mix(ref hash, BitConverter.SingleToInt32Bits(at.Y));
            Mix(ref hash, BitConverter.SingleToInt32Bits(obj.Rotation));
        }
        foreach (var alien in runtime.ComponentsOf<AlienShip>()) Mix(ref hash, alien.alienSpacehsipHealth);
        Mix(ref hash, PlayerSpaceshipController.health);
        Mix(ref hash, PlayerSpaceshipController.aliensEliminated);
        Mix(ref hash, PlayerSpaceshipController.coins);
        Mix(ref hash, PlayerSpaceshipMeteorRushController.meteorRushHealth);
        Mix(ref hash, CampaginMission3AlienWaveController.aliensEliminatedMission3);
        Mix(ref hash, AlienBaseController.AlienBaseHealth);
        return hash;
    }

    private static SceneObject Root(SceneObject obj)
    {
        while (obj.Parent is { } parent) obj = parent;
        return obj;
    }

    private static void Mix(ref ulong hash, int value)
    {
        var v = (uint)value;
        for (var b = 0; b < 4; b++, v >>= 8) hash = (hash ^ (v & 0xFF)) * Prime;
    }
}
