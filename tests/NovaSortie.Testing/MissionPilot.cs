using System.Numerics;
using NovaSortie.Engine;
using NovaSortie.Game.Aliens;
using NovaSortie.Game.Player;

namespace NovaSortie.Testing;

/// <summary>
/// Flies the player's ship through a mission with the keyboard, as a fair player would: it turns the
/// nose onto its target one turn step at a time, fires while the target is ahead and in reach,
/// thrusts towards a goal that is far off, reloads an empty magazine and goes for a repair when it
/// is hurt. Its targets are, in order: a repair when health is low, the mission's goal (the
/// briefcase, the alien base), the nearest living enemy. Call <see cref="Fly"/> before every frame.
/// </summary>
public sealed class MissionPilot(Runtime runtime)
{
    private const float AimTolerance = 10f;   // a turn step is about 18°, so ±10° never overshoots back and forth
    private const float FiringRange = 22f;
    private const float HurtBelow = 50;
    private const float RepairReach = 45f;
    private const int ThrustFrames = 80;
    private const int ThrustPause = 8;

    private readonly List<Key> releaseNextFrame = [];
    private int thrustLeft;
    private int sinceThrust;
    private int frame;

    private InputState Input => runtime.Input;

    public void Fly()
    {
        frame++;
        foreach (var key in releaseNextFrame) Input.Release(key);
        releaseNextFrame.Clear();

        var ship = runtime.FindWithTag("Player");
        var controls = ship?.GetComponent<ControlScript>();
        if (ship is null || controls is null || PlayerSpaceshipController.health <= 0)
        {
            StopThrust();
            return;
        }

        var here = ship.Position2;
        if (Choose(here) is not { } aim)
        {
            StopThrust();
            return;
        }
        var towards = aim.Target - here;
        var distance = towards.Length();
        var error = SignedAngle(ship.Up, towards);

        sinceThrust++;
        if (thrustLeft > 0 && (--thrustLeft == 0 || distance < aim.Approach)) StopThrust();
        if (MathF.Abs(error) > AimTolerance)
        {
            // A turn halts the ship, so a turning ship lets go of thrust first.
            StopThrust();
            if (frame % 3 == 0) Tap(error > 0 ? Key.A : Key.D);
            return;
        }
        // Letting go of thrust halts the ship for 0.07 s, and a push in that moment is lost: wait it out.
        if (distance > aim.Approach + 0.5f && thrustLeft == 0 && sinceThrust > ThrustPause)
        {
            Input.Press(Key.W);
            thrustLeft = ThrustFrames;
        }
        if (!aim.Shoot || distance > FiringRange) return;
        if (controls.currentAmmoCount < 2) { if (frame % 30 == 0) Tap(Key.R); }
        else if (frame % 4 == 0) Tap(Key.H);
    }

    private readonly record struct Aim(Vector2 Target, float Approach, bool Shoot);

    // A repair when hurt; enemies close by; then the goal (briefcase, base); then the nearest enemy.
    private Aim? Choose(Vector2 here)
    {
        if (PlayerSpaceshipController.health < HurtBelow && Nearest(here, "BonusHealth") is { } repair && Vector2.Distance(here, repair) < RepairReach)
            return new Aim(repair, 0f, false);
        Vector2? enemy = null;
        var best = float.MaxValue;
        foreach (var alien in runtime.ComponentsOf<AlienSpaceshipController>())
            Consider(alien.GameObject, alien.alienSpaceshipDestroyed);
        foreach (var boss in runtime.ComponentsOf<BossFightController>())
            Consider(boss.GameObject, boss.alienSpaceshipDestroyed);
        if (enemy is { } close && best < 16f) return new Aim(close, 16f, true);
        if (Nearest(here, "Briefcase") is { } briefcase) return new Aim(briefcase, 0f, false);
        foreach (var station in runtime.ComponentsOf<AlienBaseController>())
            if (!station.alienBaseDestroyed) return new Aim(station.GameObject.Position2, 14f, true);
        return enemy is { } far ? new Aim(far, 16f, true) : null;

        void Consider(SceneObject obj, bool dead)
        {
            if (dead || !obj.ActiveInHierarchy) return;
            var d = Vector2.Distance(here, obj.Position2);
            if (d < best) (best, enemy) = (d, obj.Position2);
        }
    }

    private Vector2? Nearest(Vector2 here, string tag)
    {
        Vector2? found = null;
        var best = float.MaxValue;
        foreach (var obj in runtime.Objects)
        {
            if (obj.Tag != tag || obj.IsDestroyed || !obj.ActiveInHierarchy) continue;
            var d = Vector2.Distance(here, obj.Position2);
            if (d < best) (best, found) = (d, obj.Position2);
        }
        return found;
    }

    private void Tap(Key key)
    {
        Input.Press(key);
        releaseNextFrame.Add(key);
    }

    private void StopThrust()
    {
        if (thrustLeft == 0 && !Input.GetKey(Key.W)) return;
        thrustLeft = 0;
        sinceThrust = 0;
        Input.Release(Key.W);
    }

    // Degrees to turn (counter-clockwise positive) to bring the nose onto a direction.
    private static float SignedAngle(Vector2 from, Vector2 to) =>
        MathF.Atan2(from.X * to.Y - from.Y * to.X, Vector2.Dot(from, to)) * (180f / MathF.PI);
}
