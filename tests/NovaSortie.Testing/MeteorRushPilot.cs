using NovaSortie.Engine;
using NovaSortie.Engine.Physics;

namespace NovaSortie.Testing;

/// <summary>
/// Flies the meteor rush with the keys as a player would: it looks at the rocks just ahead, picks
/// the height with the least rock in the way, reachable without crossing a rock alongside, and holds
/// W or S until the ship is there. Its <see cref="PilotSkill"/> says how often it looks again and how
/// far off it judges a rock's height (the aim error, as degrees seen from a rock's distance ahead).
/// Call <see cref="Fly"/> before every frame.
/// </summary>
public sealed class MeteorRushPilot(Runtime runtime, PilotSkill skill, int seed = 1)
{
    private const float ShipRadius = 0.6f;
    private const float Margin = 0.35f;
    private const float Cruise = 1000f / 2f / 60f;
    private const float KeyboardPush = 55000f / 60f / 2f / 60f;
    private const float Lowest = -6.2f;
    private const float Highest = 6.2f;

    private readonly Random random = new(seed);
    private readonly List<(float X, float Y, float Reach)> rocks = [];
    private float target;
    private float sinceLook = float.MaxValue;
    private Key? held;

    public void Fly()
    {
        var ship = runtime.FindWithTag("Player");
        if (ship is null) return;
        var here = ship.Position;
        sinceLook += runtime.DeltaTime;
        if (sinceLook >= skill.ReactionTime)
        {
            sinceLook = 0f;
            Look(here.X);
            target = BestHeight(here.Y, here.X);
        }
        Key? wanted = target > here.Y + 0.1f ? Key.W : target < here.Y - 0.1f ? Key.S : null;
        if (held == wanted) return;
        if (held is { } let) runtime.Input.Release(let);
        if (wanted is { } press) runtime.Input.Press(press);
        held = wanted;
    }

    // The rocks ahead as the pilot judges them: each height off by its aim error at that distance.
    private void Look(float x)
    {
        rocks.Clear();
        foreach (var collider in runtime.ComponentsOf<CircleCollider2D>())
        {
            var rock = collider.GameObject;
            if (rock.Tag != "Meteor" || rock.IsDestroyed) continue;
            var ahead = rock.Position.X - x;
            if (ahead is <= -2f or >= 12f) continue;
            var misjudged = MathF.Tan(random.NextGaussian() * skill.AimError * (MathF.PI / 180f)) * MathF.Max(ahead, 1f);
            rocks.Add((rock.Position.X, rock.Position.Y + misjudged, collider.Radius + ShipRadius + Margin));
        }
    }

    // Clear of every rock ahead, reachable without crossing a rock alongside, as near as possible to
    // where the ship is.
    private float BestHeight(float y, float x)
    {
        var best = y;
        var bestCost = float.MaxValue;
        for (var candidate = Lowest; candidate <= Highest; candidate += 0.1f)
        {
            var cost = MathF.Abs(candidate - y);
            foreach (var (rockX, rockY, reach) in rocks)
            {
                var ahead = rockX - x;
                // The deeper into a rock's reach, the worse; rocks close ahead count far more.
                var depth = reach - MathF.Abs(candidate - rockY);
                if (depth > 0f) cost += depth * (ahead < 9f ? 1000f : 20f) / (1f + MathF.Max(ahead, 0f));
                // Climbing or diving past a rock that arrives before the ship is over it hits it.
                var crosses = MathF.Sign(candidate - rockY) != MathF.Sign(y - rockY);
                var passing = MathF.Abs(candidate - y) / KeyboardPush * Cruise;
                if (crosses && ahead < reach + passing) cost += 5000f;
            }
            if (cost < bestCost) (best, bestCost) = (candidate, cost);
        }
        return best;
    }

}
