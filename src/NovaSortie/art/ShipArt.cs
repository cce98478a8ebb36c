/*
 * Supplies the atlas with a drawing for the player's ship in its standard look and in each skin.
 * `Drawings` pairs a sprite name with a `Livery`, and `Ship` wraps the two in a delegate, so
 * nothing is painted until `SpriteAtlas` calls that delegate with a canvas. `Draw` then layers the
 * parts from back to front over the shared outlines, calling the livery's optional patterns on the
 * way. The outlines and liveries are only read while painting, so the atlas can run the delegates
 * on several workers at once.
 */
using System.Numerics;
using NovaSortie.Art.Raster;
using static NovaSortie.Art.Raster.Shapes;

namespace NovaSortie.Art;

/// <summary>
/// The player's fighter, nose up. Every skin repaints the same hull: the geometry is drawn once per
/// skin with the same opaque shapes and the skin only chooses colours and paints patterns on top.
/// </summary>
internal static class ShipArt
{
    public const int Width = 176;
    public const int Height = 192;
    /// <summary>
    /// The axis of symmetry, x = 88. A point's twin lies at Width - x, so the cannon at 156 pairs
    /// with one at 20.
    /// </summary>
    private const float Mid = Width / 2f;

    /// <summary>A skin's colours; <see cref="WingPattern"/> and <see cref="HullPattern"/> paint on top of the parts.</summary>
    private sealed record Livery(Colour Hull, Colour Wing, Colour Trim, Colour Outline)
    {
        /// <summary>
        /// Steel unless a skin sets its own, as the hot dog and trophy skins do.
        /// </summary>
        public Colour Engine { get; init; } = Colour.From(Palette.Steel);
        public Colour Glass { get; init; } = Colour.From(Palette.Accent);
        /// <summary>
        /// Null leaves the part plain. A pattern should paint with `Blend.Atop`, which colours only
        /// what the part already covers; shapes may then overshoot the outline.
        /// </summary>
        public Action<Canvas>? WingPattern { get; init; }
        public Action<Canvas>? HullPattern { get; init; }
    }

    private static readonly Colour Navy = Colour.Hex("#141B45");
    private static readonly Colour White = Colour.Hex("#F2F5FF");
    private static readonly Colour Red = Colour.Hex("#E8394F");
    private static readonly Colour Blue = Colour.Hex("#2F6BFF");
    private static readonly Colour Yellow = Colour.Hex("#FFD23F");
    private static readonly Colour Green = Colour.Hex("#2FBF71");
    private static readonly Colour Purple = Colour.Hex("#8E4DFF");

    // The parts, in sprite pixels.
    private static readonly Vector2[] Fuselage = Mirror(Mid,
    [
        P(Mid, 6), .. Curve(P(Mid, 6), P(101, 26), P(104, 62), 10), P(107, 104), P(106, 146), P(101, 170), P(Mid, 176),
    ]);
    /// <summary>
    /// The root corners at x = 100 to 102 lie inside the fuselage, which is drawn later and hides
    /// the join.
    /// </summary>
    private static readonly Vector2[] RightWing =
        [P(100, 82), P(138, 112), P(160, 132), P(166, 150), P(164, 160), P(132, 156), P(102, 150)];
    private static readonly Vector2[] RightFin = [P(101, 138), P(120, 164), P(121, 182), P(102, 174)];
    /// <summary>
    /// Static fields initialise in textual order, so the left-hand shapes must stay below the
    /// right-hand ones they are flipped from.
    /// </summary>
    private static readonly Vector2[] LeftWing = Flip(Mid, RightWing);
    private static readonly Vector2[] LeftFin = Flip(Mid, RightFin);

    /// <summary>
    /// Names must be unique across all sprites, since `SpriteAtlas.Compose` adds them to a
    /// dictionary that throws on a duplicate.
    /// </summary>
    public static IEnumerable<SpriteDrawing> Drawings()
    {
        var standard = new Livery(Colour.From(Palette.Silver), Colour.Hex("#A9B4CB"), Colour.From(Palette.Accent), Navy);
        yield return Ship(SpriteNames.PlayerShip, standard);
        yield return Ship(SpriteNames.PlayerShipRainbow, new Livery(White, White, Colour.Hex("#FF5DA2"), Navy)
        {
            WingPattern = c => Bands(c, [Colour.Hex("#FF4D6D"), Colour.Hex("#FF9F1C"), Colour.Hex("#FFE14D"), Colour.Hex("#52E3A0"), Colour.Hex("#3DDCFF"), Colour.Hex("#8E4DFF")]),
        });
        yield return Ship(SpriteNames.PlayerShipRedWhite, new Livery(White, Red, Red, Colour.Hex("#3A0A16"))
        {
            HullPattern = c => c.Polygon([P(60, 112), P(120, 112), P(120, 124), P(60, 124)], Red, Blend.Atop),
        });
        yield return Ship(SpriteNames.PlayerShipHotDog, new Livery(Colour.Hex("#C4553A"), Colour.Hex("#E9B872"), Yellow, Colour.Hex("#4A1F10"))
        {
            Engine = Colour.Hex("#B07A3F"),
            HullPattern = c => c.Stroke(Zigzag(Mid, 30, 166, 7, 10), 4.5f, Yellow, Blend.Atop),
            WingPattern = c => c.Stroke([P(108, 146), P(160, 152)], 4f, Colour.Hex("#B9823F"), Blend.Atop),
        });
        yield return Ship(SpriteNames.PlayerShipBlackWhite, new Livery(Colour.Hex("#2A2D3E"), White, White, Colour.Hex("#05060C"))
        {
            WingPattern = c => Checks(c, Colour.Hex("#24263A")),
        });
        var gold = Colour.Hex("#F4B83A");
        yield return Ship(SpriteNames.PlayerShipTrophy, new Livery(gold, Colour.Hex("#E7A521"), Colour.Hex("#FFF2B0"), Colour.Hex("#5A3A00"))
        {
            Engine = Colour.Hex("#B9861E"),
            WingPattern = c =>
            {
                c.Polygon(StarShape(P(140, 140), 9, 4, 5), Colour.Hex("#FFF2B0"), Blend.Atop);
                c.Polygon(StarShape(P(Width - 140, 140), 9, 4, 5), Colour.Hex("#FFF2B0"), Blend.Atop);
            },
        });
        yield return Ship(SpriteNames.PlayerShipBlueYellow, new Livery(Blue, Yellow, Yellow, Navy));
        yield return Ship(SpriteNames.PlayerShipGreenYellow, new Livery(Green, Yellow, Yellow, Colour.Hex("#0D3320")));
        yield return Ship(SpriteNames.PlayerShipBlueGreen, new Livery(Blue, Green, Colour.Hex("#7CFFC4"), Navy));
        yield return Ship(SpriteNames.PlayerShipBluePurple, new Livery(Blue, Purple, Colour.Hex("#C9A8FF"), Colour.Hex("#1A0F45")));
        yield return Ship(SpriteNames.PlayerShipRed, new Livery(Red, Colour.Hex("#A81E33"), Colour.Hex("#FFB3BF"), Colour.Hex("#3A0A16")));
    }

    /// <summary>
    /// The atlas calls the delegate once per band of 32 rows, six times for a ship 192 high, so
    /// painting must give the same result on each call.
    /// </summary>
    private static SpriteDrawing Ship(string name, Livery look) => new(name, Width, Height, c => Draw(c, look));

    /// <summary>
    /// Coordinates are those of the whole sprite, whichever band the canvas holds. Later parts
    /// cover earlier ones, so the order of the blocks matters.
    /// </summary>
    private static void Draw(Canvas canvas, Livery look)
    {
        // Wings, fins and wing-tip cannons sit under the fuselage, each with its own rim.
        canvas.Part(2, look.Outline, wings =>
        {
            // Both points share an x, so the shading runs down the sprite and one paint suits both
            // wings.
            var wingPaint = Paint.Shaded(look.Wing, P(0, 100), P(0, 162));
            wings.Polygon(RightWing, wingPaint);
            wings.Polygon(LeftWing, wingPaint);
            var finPaint = Paint.Shaded(look.Wing.Shade(0.9f), P(0, 140), P(0, 182));
            wings.Polygon(RightFin, finPaint);
            wings.Polygon(LeftFin, finPaint);
            foreach (var x in (ReadOnlySpan<float>)[156f, Width - 156f])
                wings.Capsule(P(x, 100), P(x, 150), 5, Paint.Shaded(look.Engine.Shade(1.2f), P(x - 5, 0), P(x + 5, 0)));
            // Trim along each wing's leading edge.
            wings.Stroke([P(106, 96), P(150, 128)], 4, look.Trim, Blend.Atop);
            wings.Stroke([P(Width - 106, 96), P(Width - 150, 128)], 4, look.Trim, Blend.Atop);
            // Runs last in this part, so a pattern also covers the trim and the cannons.
            look.WingPattern?.Invoke(wings);
        });

        // Twin engines behind the fuselage.
        canvas.Part(2, look.Outline, engines =>
        {
            // Centred 11 pixels either side of `Mid`. The hull, drawn next, covers their upper
            // ends and leaves the tails showing.
            foreach (var x in (ReadOnlySpan<float>)[77f, 99f])
                engines.Capsule(P(x, 150), P(x, 180), 7, Paint.Shaded(look.Engine, P(x - 7, 0), P(x + 7, 0)));
        });

        canvas.Part(2, look.Outline, hull =>
        {
            hull.Polygon(Fuselage, Paint.Shaded(look.Hull, P(72, 0), P(106, 0)));
            // Comes before the panel lines and nose band, which therefore stay visible over any
            // pattern.
            look.HullPattern?.Invoke(hull);
            // Panel line and a nose band in the trim colour.
            hull.Stroke([P(Mid, 96), P(Mid, 168)], 1.5f, look.Hull.Shade(0.55f), Blend.Atop);
            hull.Stroke([P(78, 140), P(98, 140)], 1.5f, look.Hull.Shade(0.55f), Blend.Atop);
            // Wider than the nose at this height; `Blend.Atop` trims the ends to the hull.
            hull.Polygon([P(70, 30), P(106, 30), P(106, 35), P(70, 35)], look.Trim, Blend.Atop);
        });

        // The canopy: tinted glass with one bright highlight.
        canvas.Part(2, look.Outline, glass =>
        {
            glass.Ellipse(P(Mid, 70), 9.5f, 21, Paint.Gradient(P(80, 52), P(96, 90),
                (0f, look.Glass.Shade(1.5f)), (0.45f, look.Glass), (1f, look.Glass.Shade(0.35f))));
            glass.Ellipse(P(Mid - 3.5f, 62), 2.6f, 8, Colour.Hex("#FFFFFF", 0.85f), Blend.Atop);
        });

        // Nozzles glow softly at the tail.
        foreach (var x in (ReadOnlySpan<float>)[77f, 99f])
            canvas.Ellipse(P(x, 183), 4.5f, 3, Colour.From(Palette.Accent));
    }

    /// <summary>
    /// Points alternate right and left of x, starting on the right. The bottom is reached only if a
    /// step lands on it: 30 to 166 by 10 gives 14 points, the last at 160. The step must be
    /// positive or the loop would not end.
    /// </summary>
    private static Vector2[] Zigzag(float x, float top, float bottom, float amp, float step)
    {
        var pts = new List<Vector2>();
        var side = 1;
        for (var y = top; y <= bottom; y += step, side = -side) pts.Add(P(x + side * amp, y));
        return [.. pts];
    }

    /// <summary>Diagonal colour bands across both wings.</summary>
    private static void Bands(Canvas c, Colour[] colours)
    {
        const float band = 9f;
        for (var i = 0; i < colours.Length; i++)
        {
            // Each band starts where the previous one ends: six colours run from 104 to 158 at the
            // wing root.
            var y = 104 + i * band;
            foreach (var s in (ReadOnlySpan<int>)[1, -1])
            {
                // Reflects x about `Mid` when s is -1: 96 becomes 80 and 172 becomes 4.
                float X(float x) => Mid + s * (x - Mid);
                c.Polygon([P(X(96), y), P(X(172), y + 26), P(X(172), y + 26 + band), P(X(96), y + band)], colours[i], Blend.Atop);
            }
        }
    }

    private static void Checks(Canvas c, Colour dark)
    {
        // Moving one cell raises the integer quotient by exactly one, so the parity test
        // alternates even though the grid starts off a multiple of 9. At (96, 80) the sum is 10 +
        // 8, dark; at (105, 80) it is 11 + 8, skipped.
        const int cell = 9;
        for (var y = 80; y < 165; y += cell)
            for (var x = 96; x < 172; x += cell)
                if ((x / cell + y / cell) % 2 == 0)
                {
                    c.Polygon([P(x, y), P(x + cell, y), P(x + cell, y + cell), P(x, y + cell)], dark, Blend.Atop);
                    // Mirroring swaps a cell's edges, hence the extra `cell`: 96 to 105 becomes 71
                    // to 80.
                    c.Polygon([P(Width - x - cell, y), P(Width - x, y), P(Width - x, y + cell), P(Width - x - cell, y + cell)], dark, Blend.Atop);
                }
    }
}
