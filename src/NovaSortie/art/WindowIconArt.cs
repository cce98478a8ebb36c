using System.Numerics;
using NovaSortie.Art.Raster;
using static NovaSortie.Art.Raster.Shapes;

namespace NovaSortie.Art;

/// <summary>The window's icon: the fighter climbing out of a deep-space disc ringed in the accent colour.</summary>
public static class WindowIconArt
{
    public const int Size = 64;

    /// <summary>Premultiplied RGBA, <see cref="Size"/> × <see cref="Size"/>, top row first.</summary>
    public static byte[] Pixels()
    {
        var canvas = new Canvas(Size, Size);
        var centre = P(Size / 2f, Size / 2f);
        canvas.Circle(centre, 31f, Paint.RadialGradient(P(26, 22), 40f,
            (0f, Colour.From(Palette.SpaceBottom).Shade(1.6f)), (0.7f, Colour.From(Palette.SpaceTop)), (1f, Colour.From(Palette.SpaceTop))));
        canvas.Ring(centre, 28.5f, 31f, Colour.From(Palette.Accent));
        canvas.Circle(P(32, 50), 9f, Shading.Halo(P(32, 50), 9f, Colour.From(Palette.Accent, 0.9f)));
        // The fighter, nose up: hull, swept wings, cockpit.
        canvas.Polygon(Mirror(32, [P(32, 9), P(36, 20), P(37, 30), P(48, 40), P(50, 46), P(37, 44), P(36, 50), P(32, 51)]),
            Paint.Shaded(Colour.From(Palette.Silver), P(24, 10), P(40, 52)));
        canvas.Ellipse(P(32, 25), 2.6f, 5.5f, Colour.From(Palette.Accent));
        var pixels = new byte[Size * Size * 4];
        canvas.Resolve(pixels, 0, Size * 4);
        return pixels;
    }
}
