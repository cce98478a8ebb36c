using NovaSortie.Engine;

namespace NovaSortie.Art.Raster;

/// <summary>A colour with premultiplied alpha in 0..1, the form the canvas blends in.</summary>
internal readonly record struct Colour(float R, float G, float B, float A)
{
    public static readonly Colour Clear = new(0, 0, 0, 0);

    public static Colour From(Rgba c, float opacity = 1f)
    {
        var a = c.A / 255f * opacity;
        return new Colour(c.R / 255f * a, c.G / 255f * a, c.B / 255f * a, a);
    }

    public static Colour Hex(string hex, float opacity = 1f) => From(Rgba.Hex(hex), opacity);

    public Colour Scale(float k) => new(R * k, G * k, B * k, A * k);

    /// <summary>Same hue, darker (k &lt; 1) or towards white (k &gt; 1 lightens by k - 1).</summary>
    public Colour Shade(float k)
    {
        if (k <= 1f) return new(R * k, G * k, B * k, A);
        var t = Math.Min(k - 1f, 1f);
        return new(R + (A - R) * t, G + (A - G) * t, B + (A - B) * t, A);
    }

    public Colour WithOpacity(float opacity) => Scale(opacity);

    public static Colour Lerp(Colour a, Colour b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
}
