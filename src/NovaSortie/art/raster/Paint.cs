using System.Numerics;

namespace NovaSortie.Art.Raster;

/// <summary>What a shape is filled with, sampled at a point in sprite pixels.</summary>
internal abstract class Paint
{
    public abstract Colour At(float x, float y);

    public static implicit operator Paint(Colour c) => new Solid(c);

    /// <summary>A base tone with one highlight on the lit side and one shadow on the far side.</summary>
    public static Paint Shaded(Colour baseTone, Vector2 from, Vector2 to, float highlight = 1.35f, float shadow = 0.62f) =>
        new Linear(from, to, [(0f, baseTone.Shade(highlight)), (0.28f, baseTone.Shade(highlight)), (0.36f, baseTone),
            (0.68f, baseTone), (0.76f, baseTone.Shade(shadow)), (1f, baseTone.Shade(shadow))]);

    public static Paint Gradient(Vector2 from, Vector2 to, params (float At, Colour Colour)[] stops) => new Linear(from, to, stops);

    public static Paint RadialGradient(Vector2 centre, float radius, params (float At, Colour Colour)[] stops) =>
        new Radial(centre, radius, stops);

    protected static Colour Sample((float At, Colour Colour)[] stops, float t)
    {
        if (t <= stops[0].At) return stops[0].Colour;
        for (var i = 1; i < stops.Length; i++)
        {
            if (t > stops[i].At) continue;
            var span = stops[i].At - stops[i - 1].At;
            return span <= 0 ? stops[i].Colour : Colour.Lerp(stops[i - 1].Colour, stops[i].Colour, (t - stops[i - 1].At) / span);
        }
        return stops[^1].Colour;
    }

    private sealed class Solid(Colour colour) : Paint
    {
        public override Colour At(float x, float y) => colour;
    }

    private sealed class Linear(Vector2 from, Vector2 to, (float At, Colour Colour)[] stops) : Paint
    {
        private readonly Vector2 axis = (to - from) / Vector2.DistanceSquared(from, to);

        public override Colour At(float x, float y) => Sample(stops, Vector2.Dot(new Vector2(x, y) - from, axis));
    }

    private sealed class Radial(Vector2 centre, float radius, (float At, Colour Colour)[] stops) : Paint
    {
        public override Colour At(float x, float y) => Sample(stops, Vector2.Distance(new Vector2(x, y), centre) / radius);
    }
}

internal static class Shading
{
    /// <summary>A round body lit from the top left: a highlight, its own tone, and a shadow away from the light.</summary>
    public static Paint Ball(Vector2 centre, float radius, Colour tone, float highlight = 1.35f, float shadow = 0.55f) =>
        Paint.RadialGradient(centre - new Vector2(radius * 0.4f, radius * 0.45f), radius * 1.75f,
            (0f, tone.Shade(highlight)), (0.22f, tone.Shade(highlight)), (0.3f, tone), (0.66f, tone), (0.76f, tone.Shade(shadow)), (1f, tone.Shade(shadow)));

    /// <summary>A soft round light: full at the centre, gone at the radius.</summary>
    public static Paint Halo(Vector2 centre, float radius, Colour colour) =>
        Paint.RadialGradient(centre, radius, (0f, colour), (0.35f, colour.Scale(0.55f)), (1f, Colour.Clear));
}
