/*
 * Paints the control-button glyphs, all on one square canvas size. Drawings names each icon and
 * gives its glyph method to Icon, which wraps it so that the rim is added once the glyph is
 * complete. The glyph methods share the Tone gradient, and the arrowed ones build their points
 * with Head. Coordinates are pixels with y growing downwards, so increasing angles turn clockwise
 * on screen.
 */
using System.Numerics;
using NovaSortie.Art.Raster;
using static NovaSortie.Art.Raster.Shapes;

namespace NovaSortie.Art;

/// <summary>Light glyphs with a dark rim for the round on-screen control buttons.</summary>
internal static class IconArt
{
    private const int Size = 96;
    private static readonly Colour Light = Colour.From(Palette.TextPrimary);
    private static readonly Colour Rim = Colour.From(Palette.Ink, 0.85f);
    /// <summary>
    /// The middle of the canvas, half of Size; the mirror axes at 48 in the glyphs depend on the
    /// same value.
    /// </summary>
    private static readonly Vector2 C = P(48, 48);

    public static IEnumerable<SpriteDrawing> Drawings()
    {
        yield return Icon(SpriteNames.IconTurnLeft, c => Turn(c, -1));
        yield return Icon(SpriteNames.IconTurnRight, c => Turn(c, 1));
        yield return Icon(SpriteNames.IconForward, c => Arrow(c, up: true));
        yield return Icon(SpriteNames.IconBack, c => Arrow(c, up: false));
        yield return Icon(SpriteNames.IconFire, Fire);
        yield return Icon(SpriteNames.IconRocket, Rocket);
        yield return Icon(SpriteNames.IconReload, Reload);
        yield return Icon(SpriteNames.IconPause, Pause);
    }

    private static SpriteDrawing Icon(string name, Action<Canvas> glyph) => new(name, Size, Size, c =>
    {
        // The outline comes last and once, so overlapping shapes share a single rim with no dark
        // lines between them.
        glyph(c);
        c.Outline(2.5f, Rim);
    });

    /// <summary>
    /// Spans y 12 to 84, the height of the arrow. It is fixed to the canvas, so flipped or turned
    /// shapes are still lit from above.
    /// </summary>
    private static Paint Tone => Paint.Gradient(P(0, 12), P(0, 84), (0f, Light.Shade(1.2f)), (1f, Light.Shade(0.82f)));

    private static Vector2[] Head(Vector2 tip, Vector2 dir, float length, float half)
    {
        // The normal is dir turned a quarter, so dir must have length 1 for length and half to be
        // pixels; half is half the width of the base.
        var n = new Vector2(-dir.Y, dir.X);
        var back = tip - dir * length;
        return [tip, back + n * half, back - n * half];
    }

    /// <summary>An arc over the top ending in an arrowhead: anticlockwise for left (-1), clockwise for right.</summary>
    private static void Turn(Canvas c, int side)
    {
        // Drawn turning left; the right-hand icon is its mirror image.
        var arc = Arc(P(48, 58), 25, 0.1f, -MathF.PI + 0.55f, 24);
        var tangent = Vector2.Normalize(arc[^1] - arc[^2]);
        // The tip lies 13 beyond the arc's end and the head is 24 long, so its base falls 11
        // behind that end and covers the end of the stroke.
        var head = Head(arc[^1] + tangent * 13, tangent, 24, 13);
        if (side > 0)
        {
            arc = Flip(48, arc);
            head = Flip(48, head);
        }
        c.Stroke(arc, 9, Tone);
        c.Polygon(head, Tone);
    }

    private static void Arrow(Canvas c, bool up)
    {
        var s = up ? 1f : -1f;
        // For the back arrow this reflects y about the middle: the tip at 12 goes to 84 and the
        // tail at 84 to 12.
        float Y(float y) => 48 + s * (y - 48);
        c.Polygon(Mirror(48, P(48, Y(12)), P(80, Y(46)), P(58, Y(46)), P(58, Y(84)), P(48, Y(84))), Tone);
    }

    private static void Fire(Canvas c)
    {
        c.Ring(C, 22, 29, Tone);
        foreach (var d in new[] { P(0, -1), P(1, 0), P(0, 1), P(-1, 0) })
            c.Capsule(C + d * 14, C + d * 40, 3.5f, Tone);
        c.Circle(C, 6, Colour.From(Palette.Danger));
    }

    private static void Rocket(Canvas c)
    {
        var (sin, cos) = MathF.SinCos(MathF.PI / 4);
        // The rocket is laid out upright, where Mirror can use the axis x = 48, and only then
        // turned 45 degrees about C. The nose at (48, 8) ends near (76, 20), pointing up and to
        // the right.
        Vector2[] Turned(params Vector2[] pts) => pts.Select(p =>
        {
            var d = p - C;
            return C + new Vector2(d.X * cos - d.Y * sin, d.X * sin + d.Y * cos);
        }).ToArray();
        c.Polygon(Turned(Mirror(48, P(48, 8), P(58, 24), P(59, 62), P(48, 62))), Tone);
        c.Polygon(Turned(P(58, 48), P(72, 66), P(72, 76), P(58, 66)), Tone);
        c.Polygon(Turned(P(38, 48), P(24, 66), P(24, 76), P(38, 66)), Tone);
        c.Polygon(Turned(P(42, 66), P(54, 66), P(48, 90)), Colour.From(Palette.Warning));
        c.Circle(Turned(P(48, 32))[0], 5, Colour.From(Palette.Accent));
    }

    /// <summary>Two upright bars.</summary>
    private static void Pause(Canvas c)
    {
        c.Capsule(P(35, 26), P(35, 70), 9, Tone);
        c.Capsule(P(61, 26), P(61, 70), 9, Tone);
    }

    private static void Reload(Canvas c)
    {
        const float r = 28;
        // Each arc sweeps 0.8 pi, and the second is the first turned by half a circle. That leaves
        // gaps of 36 degrees, of which the arrow tip, 13 pixels on at radius 28, takes up about
        // 27.
        foreach (var (from, to) in new[] { (-MathF.PI * 0.95f, -MathF.PI * 0.15f), (MathF.PI * 0.05f, MathF.PI * 0.85f) })
        {
            var arc = Arc(C, r, from, to, 20);
            c.Stroke(arc, 9, Tone);
            var tangent = Vector2.Normalize(arc[^1] - arc[^2]);
            c.Polygon(Head(arc[^1] + tangent * 13, tangent, 22, 12), Tone);
        }
    }
}
