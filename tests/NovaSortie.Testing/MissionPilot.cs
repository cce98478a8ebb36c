using System.Numerics;
using NovaSortie.Engine;
using NovaSortie.Engine.Physics;
using NovaSortie.Game.Aliens;
using NovaSortie.Game.Player;

namespace NovaSortie.Testing;

/// <summary>
/// Flies the player's ship through a mission with the keyboard, as a fair player would: it turns the
/// nose onto its target one turn step at a time, fires while the target is ahead and in reach,
/// thrusts towards a goal that is far off, reloads an empty magazine and goes for a repair when it
/// is hurt. Its targets are, in order: a repair when health is low, the mission's goal (the
/// briefcase, the alien base), the nearest living enemy. Its <see cref="PilotSkill"/> says how often
/// it looks again and how far off its aim is; an outsider also never flies into a range zone and
/// leaves one by the shortest way. Call <see cref="Fly"/> before every frame.
/// </summary>
public sealed class MissionPilot(Runtime runtime, PilotSkill? skill = null, int seed = 1)
{
    private const float ZoneLookAhead = 7f;

    private const float AimTolerance = 10f;   // a turn step is about 18°, so ±10° never overshoots back and forth
    private const float FiringRange = 22f;
    private const float HurtBelow = 50;
    private const float RepairReach = 45f;
    private const int ThrustFrames = 80;
    private const int ThrustPause = 8;

    private readonly PilotSkill skill = skill ?? PilotSkill.Perfect;
    private readonly Random random = new(seed);
    private readonly List<Key> releaseNextFrame = [];
    private Aim? seen;
    private float sinceLook = float.MaxValue;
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
        if (skill.KeepsOutOfRange && ZoneAt(here) is { } zone)
        {
            // Inside a range zone: out by the nearest edge, a little beyond it, firing at nothing on the way.
            var edge = zone.NearestOutside(here);
            Steer(ship, here, edge + Vector2.Normalize(edge - here + new Vector2(0.001f, 0f)) * 3f, 0f, escaping: true);
            return;
        }
        // The pilot acts on what it saw last until its reaction time has passed.
        sinceLook += runtime.DeltaTime;
        if (seen is null || sinceLook >= skill.ReactionTime)
        {
            seen = Choose(here) is { } chosen ? chosen with { Target = Misjudged(here, chosen.Target) } : null;
            sinceLook = 0f;
        }
        if (seen is not { } aim)
        {
            StopThrust();
            return;
        }
        Steer(ship, here, aim.Target, aim.Approach, aim.Shoot, controls);
    }

    private void Steer(SceneObject ship, Vector2 here, Vector2 target, float approach, bool shoot = false, ControlScript? controls = null, bool escaping = false)
    {
        var aim = new Aim(target, approach, shoot);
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
        // Letting go of thrust halts the ship for 0.07 s: wait it out before the next push.
        var intoZone = skill.KeepsOutOfRange && !escaping && ZoneAt(here + ship.Up * ZoneLookAhead) is not null;
        if (intoZone) StopThrust();
        else if (distance > aim.Approach + 0.5f && thrustLeft == 0 && sinceThrust > ThrustPause)
        {
            Input.Press(Key.W);
            thrustLeft = ThrustFrames;
        }
        if (!aim.Shoot || distance > FiringRange || controls is null) return;
        if (controls.currentAmmoCount < 2) { if (frame % 30 == 0) Tap(Key.R); }
        else if (frame % 4 == 0) Tap(Key.H);
    }

    // Where the pilot believes its target is: off by its aim error, turned about the ship.
    private Vector2 Misjudged(Vector2 here, Vector2 target)
    {
        if (skill.AimError <= 0f) return target;
        var off = random.NextGaussian() * skill.AimError * (MathF.PI / 180f);
        var (sin, cos) = MathF.SinCos(off);
        var d = target - here;
        return here + new Vector2(d.X * cos - d.Y * sin, d.X * sin + d.Y * cos);
    }


    /// <summary>An area where the aliens fire at the ship: a box or a circle, wherever it is now.</summary>
    private readonly record struct Zone(Vector2 Centre, Vector2 HalfSize, float Radius)
    {
        public bool Contains(Vector2 p) => Radius > 0f
            ? Vector2.DistanceSquared(p, Centre) < Radius * Radius
            : MathF.Abs(p.X - Centre.X) < HalfSize.X && MathF.Abs(p.Y - Centre.Y) < HalfSize.Y;

        public Vector2 NearestOutside(Vector2 p)
        {
            if (Radius > 0f) return Centre + Vector2.Normalize(p - Centre + new Vector2(0.001f, 0f)) * Radius;
            var d = p - Centre;
            var toX = HalfSize.X - MathF.Abs(d.X);
            var toY = HalfSize.Y - MathF.Abs(d.Y);
            return toX < toY
                ? new Vector2(Centre.X + MathF.CopySign(HalfSize.X, d.X), p.Y)
                : new Vector2(p.X, Centre.Y + MathF.CopySign(HalfSize.Y, d.Y));
        }
    }

    private Zone? ZoneAt(Vector2 p)
    {
        foreach (var collider in runtime.ComponentsOf<Collider2D>())
        {
            var obj = collider.GameObject;
            if (obj.Tag != "InRange" || obj.IsDestroyed || !obj.ActiveInHierarchy || !collider.Enabled) continue;
            var centre = obj.Position2 + collider.Offset;
            var zone = collider switch
            {
                BoxCollider2D box => new Zone(centre, box.Size / 2f, 0f),
                CircleCollider2D circle => new Zone(centre, Vector2.Zero, circle.Radius),
                _ => (Zone?)null,
            };
            if (zone is { } z && z.Contains(p)) return z;
        }
        return null;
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
