using NovaSortie.Engine;
using NovaSortie.Engine.Physics;
using NovaSortie.Game.MeteorRush;
using NovaSortie.Menus;
using static NovaSortie.Tests.MeteorRush.MeteorRushFixture;

namespace NovaSortie.Tests.MeteorRush;

[Collection(GameCollection.Name)]
public class CarefulPilotTests
{
    private const float ShipRadius = 0.6f;
    private const float Margin = 0.35f;

    /// <summary>
    /// A pilot that sees what a player sees (the rocks ahead) and steers with the keys only: it picks
    /// the height with the least rock in the way and holds W or S until the ship is there.
    /// </summary>
    [Fact]
    public void A_careful_pilot_crosses_the_field_in_about_a_minute()
    {
        var game = Rush(quiet: false);
        var start = game.Runtime.Time;
        var lowest = 100;
        Key? held = null;
        while (game.SceneName == "MeteorRush" && game.Runtime.Time - start < 90)
        {
            var ship = game.Ship().Position;
            var rocks = game.Runtime.ComponentsOf<CircleCollider2D>()
                .Where(c => c.GameObject.Tag == "Meteor" && !c.GameObject.IsDestroyed)
                .Select(c => (At: c.GameObject.Position, Reach: c.Radius + ShipRadius + Margin))
                .Where(r => r.At.X - ship.X is > -2f and < 12f)
                .ToList();
            var target = BestHeight(ship.Y, ship.X, rocks);
            Key? wanted = target > ship.Y + 0.1f ? Key.W : target < ship.Y - 0.1f ? Key.S : null;
            if (held != wanted)
            {
                if (held is { } let) game.Release(let);
                if (wanted is { } press) game.Press(press);
                held = wanted;
            }
            game.Step();
            lowest = Math.Min(lowest, PlayerSpaceshipMeteorRushController.meteorRushHealth);
        }
        var seconds = game.Runtime.Time - start;
        Console.WriteLine($"careful pilot: {game.SceneName} after {seconds:0.0} s, lowest health {lowest}");
        Assert.Equal("MeteorRushFinished", game.SceneName);
        Assert.InRange(seconds, 55, 70);
        Assert.Equal(100, lowest);
    }

    // The height the ship should make for: clear of every rock ahead, reachable without crossing a
    // rock alongside, and as near as possible to where the ship is.
    internal static float BestHeight(float y, float x, List<(System.Numerics.Vector3 At, float Reach)> rocks)
    {
        var best = y;
        var bestCost = float.MaxValue;
        for (var candidate = -6.2f; candidate <= 6.2f; candidate += 0.1f)
        {
            var cost = MathF.Abs(candidate - y);
            foreach (var (at, reach) in rocks)
            {
                var ahead = at.X - x;
                // The deeper into a rock's reach, the worse; rocks close ahead count far more.
                var depth = reach - MathF.Abs(candidate - at.Y);
                if (depth > 0f) cost += depth * (ahead < 9f ? 1000f : 20f) / (1f + MathF.Max(ahead, 0f));
                // Climbing or diving past a rock that arrives before the ship is over it hits it.
                var crosses = MathF.Sign(candidate - at.Y) != MathF.Sign(y - at.Y);
                var passing = MathF.Abs(candidate - y) / KeyboardPush * Cruise;
                if (crosses && ahead < reach + passing) cost += 5000f;
            }
            if (cost < bestCost) (best, bestCost) = (candidate, cost);
        }
        return best;
    }
}
