using System.Numerics;

namespace NovaSortie.Art.Raster;

/// <summary>Builders for the outlines the sprites are made of.</summary>
internal static class Shapes
{
    public static Vector2 P(float x, float y) => new(x, y);

    /// <summary>Completes a right half (listed top to bottom) with its mirror image about x = axis.</summary>
    public static Vector2[] Mirror(float axis, params Vector2[] rightHalf)
    {
        var all = new List<Vector2>(rightHalf);
        for (var i = rightHalf.Length - 1; i >= 0; i--)
        {
            var p = rightHalf[i];
            if (MathF.Abs(p.X - axis) < 0.001f) continue;
            all.Add(new Vector2(2 * axis - p.X, p.Y));
        }
        return [.. all];
    }

    /// <summary>Reflects a shape about the vertical line x = axis.</summary>
    public static Vector2[] Flip(float axis, IEnumerable<Vector2> points) => points.Select(p => new Vector2(2 * axis - p.X, p.Y)).Reverse().ToArray();

    /// <summary>A quadratic curve from a to b pulled towards c, without its first point.</summary>
    public static IEnumerable<Vector2> Curve(Vector2 a, Vector2 c, Vector2 b, int steps = 12)
    {
        for (var i = 1; i <= steps; i++)
        {
            var t = i / (float)steps;
            var u = 1 - t;
            yield return u * u * a + 2 * u * t * c + t * t * b;
        }
    }

    /// <summary>Points on an arc, angles in radians measured clockwise from the right (screen y points down).</summary>
    public static Vector2[] Arc(Vector2 c, float r, float from, float to, int steps = 32)
    {
        var pts = new Vector2[steps + 1];
        for (var i = 0; i <= steps; i++)
        {
            var a = from + (to - from) * i / steps;
            pts[i] = c + r * new Vector2(MathF.Cos(a), MathF.Sin(a));
        }
        return pts;
    }

    public static Vector2[] RoundedRect(float x, float y, float w, float h, float r)
    {
        var pts = new List<Vector2>();
        pts.AddRange(Arc(P(x + w - r, y + r), r, -MathF.PI / 2, 0, 8));
        pts.AddRange(Arc(P(x + w - r, y + h - r), r, 0, MathF.PI / 2, 8));
        pts.AddRange(Arc(P(x + r, y + h - r), r, MathF.PI / 2, MathF.PI, 8));
        pts.AddRange(Arc(P(x + r, y + r), r, MathF.PI, 1.5f * MathF.PI, 8));
        return [.. pts];
    }

    /// <summary>A star with the given number of points, the first pointing up.</summary>
    public static Vector2[] StarShape(Vector2 c, float outer, float inner, int points)
    {
        var pts = new Vector2[points * 2];
        for (var i = 0; i < pts.Length; i++)
        {
            var a = -MathF.PI / 2 + i * MathF.PI / points;
            pts[i] = c + (i % 2 == 0 ? outer : inner) * new Vector2(MathF.Cos(a), MathF.Sin(a));
        }
        return pts;
    }

    /// <summary>An irregular round outline, seeded so the same call always gives the same rock.</summary>
    public static Vector2[] Lumpy(Vector2 c, float r, int corners, float roughness, int seed)
    {
        var rng = new Random(seed);
        var pts = new Vector2[corners];
        var phase = (float)rng.NextDouble();
        for (var i = 0; i < corners; i++)
        {
            var a = (i + phase) * 2 * MathF.PI / corners;
            var k = 1 - roughness * (float)rng.NextDouble();
            pts[i] = c + r * k * new Vector2(MathF.Cos(a), MathF.Sin(a));
        }
        return pts;
    }

    public static Vector2[] Translate(IEnumerable<Vector2> pts, float dx, float dy) => pts.Select(p => p + new Vector2(dx, dy)).ToArray();
}
