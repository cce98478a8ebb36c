/*
 * Paints two planets, each in two colour schemes, on square canvases. Drawings pairs each sprite
 * name with a callback that hands a World of colours to Zegum or Skelos, so the geometry is shared
 * and only the colours and the Hostile branches differ. Both painters work from back to front:
 * air, base disc, surface detail, then Light and, on hostile worlds, AlienLights. Detail is
 * blended Atop, which confines it to pixels already covered, so the base disc has to come first.
 */
using System.Numerics;
using NovaSortie.Art.Raster;
using static NovaSortie.Art.Raster.Shapes;

namespace NovaSortie.Art;

/// <summary>
/// Zegum, an ocean world, and ringed Skelos; each as a friendly planet and as one the aliens hold
/// (scorched, red-lit, dotted with acid-green alien lights).
/// </summary>
internal static class PlanetArt
{
    private const int Size = 384;
    /// <summary>
    /// Half of Size on both axes, written out as numbers, so the two must change together.
    /// </summary>
    private static readonly Vector2 Centre = P(192, 192);

    private sealed record World(Colour Surface, Colour Land, Colour Detail, Colour Air, bool Hostile)
    {
        /// <summary>
        /// Falls back to Land unless an object initialiser sets it, as hostile Skelos does.
        /// </summary>
        public Colour Ring { get; init; } = Land;
    }

    /// <summary>
    /// A lazy iterator: enumerating it only builds the descriptions, and painting happens when a
    /// drawing's callback is run.
    /// </summary>
    public static IEnumerable<SpriteDrawing> Drawings()
    {
        yield return new SpriteDrawing(SpriteNames.ZegumFriendly, Size, Size, c => Zegum(c,
            new World(Colour.Hex("#1F8FC4"), Colour.Hex("#49C98A"), Colour.Hex("#FFFFFF", 0.8f), Colour.From(Palette.Accent), Hostile: false)));
        yield return new SpriteDrawing(SpriteNames.ZegumHostile, Size, Size, c => Zegum(c,
            new World(Colour.Hex("#5C1426"), Colour.Hex("#2B0F18"), Colour.Hex("#FF7A3D"), Colour.From(Palette.Danger), Hostile: true)));
        yield return new SpriteDrawing(SpriteNames.SkelosFriendly, Size, Size, c => Skelos(c,
            new World(Colour.Hex("#9C8FE0"), Colour.Hex("#C7BFF5"), Colour.Hex("#6B5FB8"), Colour.From(Palette.Success), Hostile: false)));
        yield return new SpriteDrawing(SpriteNames.SkelosHostile, Size, Size, c => Skelos(c,
            new World(Colour.Hex("#5A1A2E"), Colour.Hex("#2A0A18"), Colour.Hex("#FF4D6D"), Colour.From(Palette.Danger), Hostile: true) { Ring = Colour.Hex("#9A3A58") }));
    }

    private static void Zegum(Canvas canvas, World w)
    {
        const float r = 150;
        Atmosphere(canvas, r, w.Air);
        canvas.Part(2, w.Surface.Shade(0.3f), planet =>
        {
        planet.Circle(Centre, r, w.Surface);
        // Continents and their coasts.
        (Vector2 At, float R, int Seed)[] lands = [(P(140, 130), 62, 3), (P(250, 230), 70, 8), (P(120, 270), 40, 5), (P(270, 110), 34, 9)];
        foreach (var (at, lr, seed) in lands)
        {
            // The light coast and the land inside it share corner count, roughness and seed, and
            // differ only in radius. At 0.86 of the size, a continent of radius 62 keeps a coast
            // roughly 9 pixels wide.
            var shape = Lumpy(at, lr, 14, 0.35f, seed);
            planet.Polygon(shape, w.Land.Shade(1.25f), Blend.Atop);
            planet.Polygon(Lumpy(at, lr * 0.86f, 14, 0.35f, seed), w.Land, Blend.Atop);
        }
        // Detail has two roles here: the lava colour on the hostile world, and translucent white
        // for the cloud streaks on the friendly one.
        if (w.Hostile)
        {
            // Lava seams across the scorched land.
            foreach (var (at, lr, seed) in lands)
                planet.Stroke(Lumpy(at, lr * 0.55f, 7, 0.5f, seed + 20), 3, w.Detail, Blend.Atop, closed: true);
        }
        else
        {
            foreach (var (y, x0, x1) in new[] { (100f, 90f, 220f), (196f, 60f, 180f), (300f, 170f, 300f), (240f, 230f, 330f) })
                planet.Stroke(Wave(x0, x1, y, 6), 9, w.Detail, Blend.Atop);
        }
        Light(planet, r);
        // Comes after Light so that the night side does not darken the alien lights.
        if (w.Hostile) AlienLights(planet, r, 31);
        });
    }

    private static void Skelos(Canvas canvas, World w)
    {
        // Smaller than Zegum's radius to leave room for the ring, whose outer edge at 186 stays
        // inside the 192 pixels from centre to border.
        const float r = 118;
        const float tilt = -0.38f;
        // One gradient spans the whole canvas and serves both ring halves, so their tones agree
        // where they meet.
        var ring = Paint.Gradient(P(0, 0), P(Size, 0), (0f, w.Ring.Shade(0.7f)), (0.5f, w.Ring.Shade(1.2f)), (1f, w.Ring.Shade(0.6f)));
        canvas.Part(2, w.Surface.Shade(0.3f), back =>
        {
            // The ring is split so that the planet can sit between its halves: this one is painted
            // before the disc and the other after it. The darker band from 164 to 168 reads as a
            // gap and must use the same squash and tilt.
            back.Ring(Centre, 150, 186, ring, squash: 0.28f, half: -1, angle: tilt);
            back.Ring(Centre, 164, 168, w.Surface.Shade(0.6f), squash: 0.28f, half: -1, angle: tilt, blend: Blend.Atop);
        });

        Atmosphere(canvas, r, w.Air);
        canvas.Part(2, w.Surface.Shade(0.3f), planet =>
        {
        // The base that the Atop strokes below are cut to. The bands run from x 40 to 344, wider
        // than the disc (74 to 310), so their ends never show.
        planet.Circle(Centre, r, w.Surface);
        // Cloud bands, then craters.
        for (var i = 0; i < 6; i++)
            planet.Stroke(Wave(40, 344, 110 + i * 30, 5 + i % 3 * 2), 10 + i % 2 * 6, i % 2 == 0 ? w.Land : w.Detail, Blend.Atop);
        foreach (var (x, y, cr) in new[] { (160f, 150f, 16f), (230f, 210f, 11f), (150f, 240f, 9f) })
        {
            // The light disc goes down first and the dark bowl hides most of it. For radius 16 it
            // reaches about 19.7 pixels to the lower right but only 15.5 to the upper left,
            // leaving a lit lip on one side.
            planet.Circle(P(x + 1.5f, y + 1.5f), cr * 1.1f, w.Land.Shade(1.2f), Blend.Atop);
            planet.Circle(P(x, y), cr, w.Surface.Shade(0.65f), Blend.Atop);
            if (w.Hostile) planet.Circle(P(x, y), cr * 0.45f, w.Detail, Blend.Atop);
        }
        Light(planet, r);
        if (w.Hostile) AlienLights(planet, r, 57);
        });

        canvas.Part(2, w.Surface.Shade(0.3f), front =>
        {
            front.Ring(Centre, 150, 186, ring, squash: 0.28f, half: 1, angle: tilt);
            front.Ring(Centre, 164, 168, w.Surface.Shade(0.6f), squash: 0.28f, half: 1, angle: tilt, blend: Blend.Atop);
        });
    }

    private static Vector2[] Wave(float x0, float x1, float y, float amp)
    {
        var pts = new List<Vector2>();
        // The phase depends on the absolute x, so all waves share one rhythm of about 140 pixels.
        // Steps of 8 may stop short of x1: from 90 to 220 the last point is at 218.
        for (var x = x0; x <= x1; x += 8) pts.Add(P(x, y + amp * MathF.Sin(x * 0.045f)));
        return [.. pts];
    }

    /// <summary>Sunlight from the top left: a soft sheen and a night side towards the bottom right.</summary>
    private static void Light(Canvas c, float r)
    {
        var ink = Colour.From(Palette.Ink);
        // The gradient is centred up and left of the planet. The disc's farthest point lies about
        // 0.8 of the way along it, so the night side peaks near 0.85 opacity and the last stop is
        // not reached.
        c.Circle(Centre, r, Paint.RadialGradient(Centre - new Vector2(r * 0.45f, r * 0.5f), r * 2.1f,
            (0f, Colour.Hex("#FFFFFF", 0.3f)), (0.14f, Colour.Clear), (0.36f, Colour.Clear), (0.6f, ink.WithOpacity(0.78f)), (1f, ink.WithOpacity(0.92f))), Blend.Atop);
    }

    private static void AlienLights(Canvas c, float r, int seed)
    {
        // A fixed seed keeps the pattern repeatable. Each light draws its angle and then its
        // distance, so an extra draw in the loop would move the lights after it.
        var rng = new Random(seed);
        var acid = Colour.From(Palette.AlienAcid);
        for (var i = 0; i < 26; i++)
        {
            var a = (float)(rng.NextDouble() * Math.PI * 2);
            // The square root spreads lights evenly over the area instead of crowding the centre;
            // 0.9 keeps them off the rim. With r 150, a draw of 0.25 gives 67.5.
            var d = r * MathF.Sqrt((float)rng.NextDouble()) * 0.9f;
            var at = Centre + d * new Vector2(MathF.Cos(a), MathF.Sin(a));
            c.Circle(at, 6, Shading.Halo(at, 6, acid), Blend.Atop);
            c.Circle(at, 1.8f, acid.Shade(1.6f), Blend.Atop);
        }
    }

    /// <summary>A soft halo of air round the planet, fading out a little beyond its edge.</summary>
    private static void Atmosphere(Canvas c, float r, Colour air) =>
        c.Circle(Centre, r + 30, Paint.RadialGradient(Centre, r + 30, (0f, air.WithOpacity(0.5f)), (r / (r + 30), air.WithOpacity(0.55f)), (1f, Colour.Clear)));
}
