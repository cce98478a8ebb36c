/*
 * Paints the enemy sprites from shapes in code: Drawings pairs each sprite name and canvas size
 * with the method that paints it. A painter works in the pixel coordinates of that canvas, y
 * growing downwards, and builds from back to front, so the order of its calls decides what covers
 * what. Solid bodies go in through Canvas.Part with a common dark rim, and the glowing eyes follow
 * straight on the canvas through Eye. The only shared state is the read-only colours.
 */
using System.Numerics;
using NovaSortie.Art.Raster;
using static NovaSortie.Art.Raster.Shapes;

namespace NovaSortie.Art;

/// <summary>The enemy side: a clawed fighter, the boss and the alien base, in magenta, acid green and red.</summary>
internal static class AlienArt
{
    private static readonly Colour Magenta = Colour.From(Palette.AlienMagenta);
    private static readonly Colour Plum = Colour.From(Palette.AlienPlum);
    private static readonly Colour Acid = Colour.From(Palette.AlienAcid);
    private static readonly Colour Red = Colour.From(Palette.Danger);
    private static readonly Colour Violet = Colour.Hex("#6E1C64");
    private static readonly Colour Rim = Colour.Hex("#1C0418");
    private static readonly Colour Gunmetal = Colour.Hex("#3B3F58");

    public static IEnumerable<SpriteDrawing> Drawings()
    {
        // The sizes are tied to the coordinates in the painters: mid is half the width (192 gives
        // 96, 384 gives 192) and the base is centred on 256 of 512. Changing a size here alone
        // leaves the drawing off centre.
        yield return new SpriteDrawing(SpriteNames.AlienShip, 192, 160, Fighter);
        yield return new SpriteDrawing(SpriteNames.Boss, 384, 320, Boss);
        yield return new SpriteDrawing(SpriteNames.AlienBase, 512, 512, Base);
    }

    /// <summary>A glowing eye: a soft halo, the lit ball and a hot centre.</summary>
    private static void Eye(Canvas c, Vector2 at, float r, Colour colour)
    {
        c.Circle(at, r * 2.2f, Shading.Halo(at, r * 2.2f, colour.Scale(0.6f)));
        // The highlight sits up and to the left by 0.3 r on each axis. The far edge of the ball is
        // then about 1.42 r from it, beyond the gradient's 1.3 r, so the lower right reaches the
        // darkest stop.
        c.Circle(at, r, Paint.RadialGradient(at - new Vector2(r * 0.3f, r * 0.3f), r * 1.3f,
            (0f, colour.Shade(1.8f)), (0.4f, colour.Shade(1.2f)), (1f, colour.Shade(0.7f))));
    }

    private static void Fighter(Canvas canvas)
    {
        const float mid = 96;
        canvas.Part(2, Rim, body =>
        {
            // Swept wings with spiked tips.
            var wing = new[] { P(118, 74), P(186, 104), P(178, 122), P(186, 140), P(128, 122) };
            var wingPaint = Paint.Shaded(Violet, P(0, 80), P(0, 140));
            // Only the right wing is written out; Flip reflects it about x = mid, so the tip at
            // 186 lands at 6. The paint's two points share one x, so it runs straight down and
            // shades both wings alike.
            body.Polygon(wing, wingPaint);
            body.Polygon(Flip(mid, wing), wingPaint);
            // Forward claws.
            var claw = new[] { P(112, 66), P(140, 38), P(160, 6), P(158, 40), P(142, 78), P(124, 96) };
            var clawPaint = Paint.Shaded(Magenta, P(112, 10), P(160, 90));
            body.Polygon(claw, clawPaint);
            body.Polygon(Flip(mid, claw), clawPaint);
        });

        canvas.Part(2, Rim, pod =>
        {
            // Mirror takes the right half of the outline, from nose to tail, and adds the left.
            // The first and last points lie on the axis so that the halves meet.
            pod.Polygon(Mirror(mid, P(mid, 28), P(118, 44), P(130, 80), P(122, 116), P(106, 132), P(mid, 156)),
                Paint.Shaded(Magenta, P(66, 30), P(126, 130)));
            // Armour seams and a red stripe down the spine.
            pod.Stroke([P(70, 92), P(mid, 104), P(122, 92)], 2, Plum, Blend.Atop);
            // Atop blending keeps the trim within what this part has already painted, so it must
            // follow the pod polygon.
            pod.Capsule(P(mid, 108), P(mid, 138), 3, Red, Blend.Atop);
        });

        Eye(canvas, P(mid, 68), 13, Acid);
        canvas.Circle(P(mid, 68), 4, Colour.Hex("#10240A"));
        // The small eyes sit just inside the claw tips. Their x values are mirrored by hand (2 *
        // 96 - 157 = 35) and must move together, and with the claw.
        Eye(canvas, P(157, 14), 3.5f, Red);
        Eye(canvas, P(35, 14), 3.5f, Red);
    }

    private static void Boss(Canvas canvas)
    {
        const float mid = 192;
        canvas.Part(2.5f, Rim, wings =>
        {
            var blade = new[] { P(230, 70), P(300, 76), P(372, 30), P(346, 120), P(380, 206), P(300, 226), P(252, 200) };
            var bladePaint = Paint.Shaded(Violet, P(0, 40), P(0, 230));
            wings.Polygon(blade, bladePaint);
            wings.Polygon(Flip(mid, blade), bladePaint);
            foreach (var s in (ReadOnlySpan<int>)[1, -1])
            {
                // Reflects x for the left wing when s is -1: 260 becomes 192 - 68 = 124. With s =
                // 1 it returns x unchanged.
                float X(float x) => mid + s * (x - mid);
                wings.Stroke([P(X(260), 110), P(X(340), 96)], 3, Magenta, Blend.Atop);
                wings.Stroke([P(X(266), 150), P(X(356), 170)], 3, Magenta, Blend.Atop);
            }
        });

        canvas.Part(2.5f, Rim, guns =>
        {
            // The gradient runs across the barrel's 22 pixels, not along it, which makes it look
            // round. 104 is the mirror of 280 about 192.
            foreach (var x in (ReadOnlySpan<float>)[280f, 104f])
                guns.Capsule(P(x, 150), P(x, 250), 11, Paint.Shaded(Gunmetal, P(x - 11, 0), P(x + 11, 0)));
        });

        canvas.Part(2.5f, Rim, hull =>
        {
            hull.Polygon(Mirror(mid, P(mid, 14), P(222, 52), P(252, 110), P(262, 190), P(240, 258), P(214, 300), P(mid, 312)),
                Paint.Shaded(Magenta, P(130, 40), P(262, 290)));
            hull.Polygon(Mirror(mid, P(mid, 70), P(226, 110), P(236, 190), P(214, 246), P(mid, 262)),
                Paint.Shaded(Colour.Hex("#8E1468"), P(140, 80), P(240, 260)), Blend.Atop);
            hull.Stroke([P(150, 270), P(mid, 290), P(234, 270)], 3, Plum, Blend.Atop);
        });

        // The reactor core and a row of red eyes.
        canvas.Ring(P(mid, 170), 38, 46, Paint.Shaded(Gunmetal.Shade(1.3f), P(150, 130), P(234, 214)));
        Eye(canvas, P(mid, 170), 32, Acid);
        canvas.Circle(P(mid, 170), 11, Colour.Hex("#10240A"));
        // The inner two eyes sit 10 pixels higher, giving a shallow arch. The exact float match
        // holds because x comes from the same whole-number literals.
        foreach (var x in (ReadOnlySpan<float>)[160f, 176f, 208f, 224f])
            Eye(canvas, P(x, x is 176f or 208f ? 86 : 96), 5, Red);
        // These eyes fall in the rounded gun ends: the barrel's line stops at y 250 and its cap
        // reaches 261, so moving the guns means moving them too.
        foreach (var x in (ReadOnlySpan<float>)[280f, 104f]) Eye(canvas, P(x, 256), 5, Red);
    }

    private static void Base(Canvas canvas)
    {
        var c = P(256, 256);
        canvas.Part(3, Rim, shell =>
        {
            // Spikes round the rim.
            for (var i = 0; i < 12; i++)
            {
                // Twelve spikes stand 30 degrees apart, turned by half a step to 15, 45, 75 and so
                // on, so none points along a spoke, which lie at multiples of 60.
                var a = i * MathF.PI / 6 + MathF.PI / 12;
                Vector2 D(float ang, float r) => c + r * new Vector2(MathF.Cos(ang), MathF.Sin(ang));
                // The spike's foot at radius 200 is hidden by the ball of radius 214 painted next,
                // leaving just the point showing.
                shell.Polygon([D(a - 0.12f, 200), D(a, 252), D(a + 0.12f, 200)], Paint.Shaded(Violet, P(60, 60), P(450, 450)));
            }
            shell.Circle(c, 214, Shading.Ball(c, 214, Violet));
            shell.Ring(c, 150, 176, Plum.Shade(0.7f), blend: Blend.Atop);
            for (var i = 0; i < 24; i++)
            {
                var a = i * MathF.PI / 12;
                var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
                // The ticks run from 180 to 208, between the dark ring's edge at 176 and the
                // ball's at 214.
                shell.Stroke([c + 180 * dir, c + 208 * dir], 3, Magenta.Shade(0.8f), Blend.Atop);
            }
        });

        // Spokes to the hub, and six turrets on the ring.
        canvas.Part(3, Rim, frame =>
        {
            for (var i = 0; i < 6; i++)
            {
                var a = i * MathF.PI / 3;
                var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
                // Both spoke ends are covered by later shapes: the inner one at 80 by the hub of
                // radius 100, the outer one by the turret. Radius 163 is the middle of the ring
                // from 150 to 176.
                frame.Capsule(c + 80 * dir, c + 160 * dir, 12, Paint.Shaded(Magenta, c - new Vector2(160, 160), c + new Vector2(160, 160)));
                frame.Circle(c + 163 * dir, 24, Shading.Ball(c + 163 * dir, 24, Gunmetal.Shade(1.2f)));
            }
            frame.Circle(c, 100, Shading.Ball(c, 100, Magenta));
            frame.Ring(c, 78, 86, Plum, blend: Blend.Atop);
        });

        for (var i = 0; i < 6; i++)
        {
            // Same angles and radius as the turrets above; change both loops together.
            var a = i * MathF.PI / 3;
            Eye(canvas, c + 163 * new Vector2(MathF.Cos(a), MathF.Sin(a)), 7, Red);
        }
        Eye(canvas, c, 56, Acid);
        canvas.Ring(c, 20, 26, Colour.Hex("#10240A", 0.8f));
        canvas.Circle(c, 10, Colour.Hex("#F4FFE0"));
    }
}
