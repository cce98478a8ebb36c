/*
 * Paints the meteors, shots, pickups, station and light shapes as code-drawn sprites. Drawings
 * pairs each name and canvas size with a painter, which uses fixed pixel coordinates made for that
 * size, except Meteor, which scales with its size, and Haze, which takes its side from
 * SpriteNames. Solid objects are layered from back to front, with Atop blending to keep surface
 * detail inside the shape below. Soft lights such as Haze, Vignette and Glow instead compute a
 * coverage from 0 to 1 for each position and fill it with white.
 */
using System.Numerics;
using NovaSortie.Art.Raster;
using static NovaSortie.Art.Raster.Shapes;

namespace NovaSortie.Art;

/// <summary>Meteors, shots, pickups and the small lights particles are made of.</summary>
internal static class PropArt
{
    private static readonly Colour Ink = Colour.From(Palette.Ink);

    /// <summary>
    /// Yields descriptions lazily; a painter runs only when its drawing's callback is called.
    /// Resizing a canvas here also means reworking the coordinates in the painter it names.
    /// </summary>
    public static IEnumerable<SpriteDrawing> Drawings()
    {
        yield return Meteor(SpriteNames.Meteor1, 192, corners: 13, roughness: 0.22f, seed: 11, craters: 4, Colour.From(Palette.Rock));
        yield return Meteor(SpriteNames.Meteor2, 176, corners: 9, roughness: 0.3f, seed: 23, craters: 3, Colour.Hex("#8A7460"));
        yield return Meteor(SpriteNames.Meteor3, 160, corners: 11, roughness: 0.18f, seed: 37, craters: 3, Colour.Hex("#6F6A78"));
        yield return Meteor(SpriteNames.Meteor4, 144, corners: 7, roughness: 0.28f, seed: 41, craters: 2, Colour.Hex("#85685A"));
        yield return new SpriteDrawing(SpriteNames.PlayerLaser, 24, 96, c => Bolt(c, Colour.From(Palette.Accent), Colour.Hex("#F2FDFF")));
        yield return new SpriteDrawing(SpriteNames.AlienLaser, 32, 96, c => BeadedBolt(c, Colour.From(Palette.Danger), Colour.Hex("#FFE3E8")));
        yield return new SpriteDrawing(SpriteNames.HazardMark, 96, 96, HazardMark);
        yield return new SpriteDrawing(SpriteNames.DisruptionRocket, 48, 128, Rocket);
        yield return new SpriteDrawing(SpriteNames.HealthBonus, 128, 128, HealthBonus);
        yield return new SpriteDrawing(SpriteNames.Briefcase, 128, 128, Briefcase);
        yield return new SpriteDrawing(SpriteNames.GoalArrow, 96, 96, GoalArrow);
        yield return new SpriteDrawing(SpriteNames.RelayStation, 384, 256, RelayStation);
        yield return new SpriteDrawing(SpriteNames.Coin, 64, 64, Coin);
        yield return new SpriteDrawing(SpriteNames.Glow, 64, 64, Glow);
        yield return new SpriteDrawing(SpriteNames.Star, 32, 32, Star);
        yield return new SpriteDrawing(SpriteNames.Vignette, 128, 72, Vignette);
        yield return new SpriteDrawing(SpriteNames.Haze, SpriteNames.HazeSide, SpriteNames.HazeSide, Haze);
        // Inset by one pixel on each side, so the rounded ends do not touch the canvas border.
        yield return new SpriteDrawing(SpriteNames.Bar, 64, 16, c => c.Polygon(RoundedRect(1, 1, 62, 14, 6), Colour.Hex("#FFFFFF")));
    }

    /// <summary>
    /// Builds one meteor from a lumpy outline and seeded craters. The seed fixes both, so the same
    /// arguments give the same rock.
    /// </summary>
    private static SpriteDrawing Meteor(string name, int size, int corners, float roughness, int seed, int craters, Colour tone) =>
        new(name, size, size, canvas =>
        {
            var c = P(size / 2f, size / 2f);
            // Keeps 6 pixels between the nominal radius and the border, for example 90 on the 192
            // canvas.
            var r = size / 2f - 6;
            canvas.Polygon(Lumpy(c, r, corners, roughness, seed), Shading.Ball(c, r, tone, 1.3f, 0.45f));
            // Each crater draws its angle, distance and size in that order; changing the order or
            // number of draws rearranges the craters.
            var rng = new Random(seed * 7);
            for (var i = 0; i < craters; i++)
            {
                var a = (float)(rng.NextDouble() * Math.PI * 2);
                // Without a square root the craters gather towards the middle, and their centres
                // stay within half the radius.
                var d = (float)rng.NextDouble() * r * 0.5f;
                var at = c + d * new Vector2(MathF.Cos(a), MathF.Sin(a));
                // Between 0.12 and 0.24 of the meteor's radius, so 10.8 to 21.6 pixels when r is
                // 90.
                var cr = r * (0.12f + 0.12f * (float)rng.NextDouble());
                // A crater: a dark bowl with a lit lower-right lip.
                canvas.Circle(at + new Vector2(cr * 0.1f, cr * 0.1f), cr * 1.1f, tone.Shade(1.22f), Blend.Atop);
                canvas.Circle(at, cr, tone.Shade(0.5f), Blend.Atop);
                // The floor is shifted to the lower right and reaches about 1.05 of the crater
                // radius there, while the lip reaches 1.24. That leaves a thin lit edge on that
                // side and a dark crescent on the other.
                canvas.Circle(at + new Vector2(cr * 0.22f, cr * 0.22f), cr * 0.74f, tone.Shade(0.8f), Blend.Atop);
            }
            // Comes last, once the silhouette and its craters are finished, so no crater paint
            // covers the line.
            canvas.Outline(2, tone.Shade(0.28f));
        });

    /// <summary>A thin glowing capsule with a white-hot core.</summary>
    private static void Bolt(Canvas c, Colour glow, Colour core)
    {
        // The outer radius of 11.5 around x 12 and y 12 to 84 leaves half a pixel clear on every
        // side of the 24 by 96 canvas. The core follows so that it lies over the glow.
        c.GlowCapsule(P(12, 12), P(12, 84), 3.5f, 11.5f, glow, falloff: 1.6f);
        c.Capsule(P(12, 14), P(12, 82), 2.3f, core);
    }

    /// <summary>
    /// An enemy shot: a thin core threaded with three diamonds, so it reads apart from the player's smooth
    /// bolt by its shape as well as its colour.
    /// </summary>
    private static void BeadedBolt(Canvas c, Colour glow, Colour core)
    {
        c.GlowCapsule(P(16, 10), P(16, 86), 2f, 9f, glow, falloff: 1.8f);
        c.Capsule(P(16, 10), P(16, 86), 1.2f, core);
        foreach (var y in new[] { 22f, 48f, 74f })
        {
            // Each diamond reaches 12 pixels up and down and the centres are 26 apart, so 2 pixels
            // of thin core show between them. The outer tips, at y 10 and 86, match the capsule's
            // end points.
            c.Polygon([P(16, y - 12), P(29, y), P(16, y + 12), P(3, y)], glow);
            c.Polygon([P(16, y - 7), P(23, y), P(16, y + 7), P(9, y)], core);
        }
    }

    /// <summary>A warning triangle with an exclamation mark, white so it takes its tint: marks a danger by its shape.</summary>
    private static void HazardMark(Canvas c)
    {
        var white = Colour.Hex("#FFFFFF");
        c.Stroke([P(48, 10), P(88, 82), P(8, 82)], 9f, white, closed: true);
        // The bar's round end reaches y 63 and the dot starts at 64.5, so the gap between them is
        // only 1.5 pixels; enlarging either closes it.
        c.Capsule(P(48, 34), P(48, 58), 5f, white);
        c.Circle(P(48, 70), 5.5f, white);
    }

    private static void Rocket(Canvas canvas)
    {
        var steel = Colour.From(Palette.Silver);
        // Fins are painted before the body. They start at x 30 while the hull extends to 34, so
        // the hull covers their roots and no gap shows.
        canvas.Part(2, Ink, fins =>
        {
            var fin = new[] { P(30, 80), P(44, 100), P(44, 114), P(30, 104) };
            fins.Polygon(fin, Paint.Shaded(Colour.From(Palette.Danger), P(0, 80), P(0, 114)));
            fins.Polygon(Flip(24, fin), Paint.Shaded(Colour.From(Palette.Danger), P(0, 80), P(0, 114)));
        });

        canvas.Part(2, Ink, body =>
        {
            // Only the right half is listed, starting and ending on the axis x 24; Mirror supplies
            // the left.
            body.Polygon(Mirror(24, [P(24, 6), .. Curve(P(24, 6), P(33, 18), P(34, 40), 8), P(34, 104), P(28, 110), P(24, 110)]),
                Paint.Shaded(steel, P(14, 0), P(34, 0)));
            // Hazard band, a cyan warhead and its spark gap.
            body.Polygon([P(10, 44), P(38, 44), P(38, 56), P(10, 56)], Colour.From(Palette.Warning), Blend.Atop);
            // Slanted stripes 4 pixels wide, one every 8, leaning 6 pixels over the height of the
            // band. They run past the hull, and Atop trims them to it.
            for (var x = 6; x < 40; x += 8)
                body.Polygon([P(x, 56), P(x + 4, 56), P(x + 10, 44), P(x + 6, 44)], Colour.Hex("#1B1B28"), Blend.Atop);
            // A plain rectangle is enough for the warhead, because Atop cuts it to the curved
            // nose.
            body.Polygon([P(0, 0), P(48, 0), P(48, 28), P(0, 28)], Paint.Shaded(Colour.From(Palette.Accent), P(14, 0), P(34, 0)), Blend.Atop);
        });
        // The flame is painted straight on the canvas after the parts, so it overlaps the tail and
        // gets no dark rim.
        canvas.Circle(P(24, 117), 8, Shading.Halo(P(24, 117), 8, Colour.From(Palette.Warning)));
        canvas.Ellipse(P(24, 114), 5, 3.5f, Colour.Hex("#FFF3C4"));
    }

    private static void HealthBonus(Canvas canvas)
    {
        var green = Colour.From(Palette.Success);
        // The halo goes under the box and ends 2 pixels from the border, so its fade is not cut
        // off.
        canvas.Circle(P(64, 64), 62, Shading.Halo(P(64, 64), 62, green.Scale(0.55f)));
        canvas.Part(2, Colour.Hex("#1E4D3A"), box =>
        {
            box.Polygon(RoundedRect(20, 20, 88, 88, 22), Shading.Ball(P(64, 64), 56, Colour.Hex("#EEF3FF"), 1.2f, 0.72f));
        });
        canvas.Part(2, Colour.Hex("#1E4D3A"), cross =>
        {
            // The right half of a cross centred on 64, 64: it spans 32 to 96 both ways once
            // mirrored, with arms 20 pixels thick.
            cross.Polygon(Mirror(64, P(64, 32), P(74, 32), P(74, 54), P(96, 54), P(96, 74), P(74, 74), P(74, 96), P(64, 96)),
                Paint.Shaded(green, P(40, 34), P(88, 94)));
        });
    }

    private static void Briefcase(Canvas canvas)
    {
        var leather = Colour.Hex("#8A5431");
        var brass = Colour.From(Palette.Coins);
        var rim = Colour.Hex("#2E160A");
        canvas.Part(2, rim, handle =>
        {
            // The handle's arc ends at y 40, just below the top of the body at 38, so the body
            // painted next hides the ends.
            handle.Stroke(Arc(P(64, 40), 20, MathF.PI, 2 * MathF.PI, 20), 8, Paint.Shaded(Colour.Hex("#5A3520"), P(0, 18), P(0, 42)));
        });

        canvas.Part(2, rim, body =>
        {
            body.Polygon(RoundedRect(10, 38, 108, 78, 12), Paint.Shaded(leather, P(0, 38), P(0, 116)));
            body.Polygon([P(10, 58), P(118, 58), P(118, 61), P(10, 61)], leather.Shade(0.55f), Blend.Atop);
            body.Stroke(RoundedRect(16, 44, 96, 66, 8), 1.5f, leather.Shade(1.25f), Blend.Atop, closed: true);
        });

        // The clasps come last and span y 53 to 66, bridging the dark lid seam at 58 to 61. Their
        // left edges at 30 and 86, with a width of 12, put them symmetrically about x 64.
        canvas.Part(1.5f, rim, clasps =>
        {
            foreach (var x in (ReadOnlySpan<float>)[30f, 86f])
                clasps.Polygon(RoundedRect(x, 53, 12, 13, 3), Paint.Shaded(brass, P(x, 53), P(x + 12, 66)));
        });
    }

    // A chevron pointing up, in the success green the mission goals use, with a soft halo.
    private static void GoalArrow(Canvas canvas)
    {
        var green = Colour.From(Palette.Success);
        canvas.Circle(P(48, 44), 40, Shading.Halo(P(48, 44), 40, green.Scale(0.35f)));
        canvas.Part(2, Colour.Hex("#0E3B28"), arrow =>
        {
            // The right half of the chevron; the last point, 48, 46, is the notch that makes it an
            // open arrow rather than a triangle.
            arrow.Polygon(Mirror(48, P(48, 8), P(84, 66), P(70, 74), P(48, 46)), Paint.Shaded(green, P(20, 10), P(80, 74)));
        });
    }

    // The friendly relay station of mission 3: a hub with a dish, two solar wings on a truss and
    // cyan running lights, in the player's silver.
    private static void RelayStation(Canvas canvas)
    {
        var silver = Colour.From(Palette.Silver);
        var steel = Colour.From(Palette.Steel);
        var cyan = Colour.From(Palette.Accent);
        var rim = Colour.Hex("#141B45");
        var hub = P(192, 140);
        // Painted first because the wings and hub cover most of it. What stays visible beside the
        // hub is the stretch between a wing's inner edge, such as x 130, and the hub's edge at
        // 146.
        canvas.Part(2, rim, truss =>
        {
            truss.Capsule(P(40, 140), P(344, 140), 7, Paint.Shaded(steel, P(0, 133), P(0, 147)));
            truss.Capsule(P(192, 40), P(192, 140), 5, Paint.Shaded(steel, P(187, 0), P(197, 0)));
        });
        foreach (var x in (ReadOnlySpan<float>)[20f, 254f])
            canvas.Part(2, rim, wing =>
            {
                wing.Polygon(RoundedRect(x, 104, 110, 72, 6), Paint.Shaded(Colour.Hex("#1F3C8A"), P(x, 104), P(x + 110, 176)));
                // Three lines at steps of 27.5 divide the 110 pixel wing into four equal columns.
                for (var i = 1; i < 4; i++) wing.Stroke([P(x + i * 27.5f, 106), P(x + i * 27.5f, 174)], 2, Colour.Hex("#6C8CFF"), Blend.Atop);
                wing.Stroke([P(x + 2, 140), P(x + 108, 140)], 2, Colour.Hex("#6C8CFF"), Blend.Atop);
            });
        canvas.Part(2.5f, rim, body =>
        {
            body.Circle(hub, 46, Shading.Ball(hub, 46, silver));
            body.Ring(hub, 30, 36, steel, blend: Blend.Atop);
        });
        canvas.Part(2, rim, dish =>
        {
            // Each end stops 9 degrees short of a half circle, so the dish covers 162 degrees
            // above the mast.
            dish.Stroke(Arc(P(192, 44), 30, MathF.PI * 1.05f, MathF.PI * 1.95f, 20), 9, Paint.Shaded(silver, P(160, 20), P(224, 44)));
        });
        // The lights follow all the solid parts; painted earlier, those on the wings and dish
        // would be covered.
        canvas.Circle(hub, 14, Shading.Halo(hub, 14, cyan));
        foreach (var at in (ReadOnlySpan<Vector2>)[P(40, 140), P(344, 140), P(192, 22)])
            canvas.Circle(at, 7, Shading.Halo(at, 7, cyan));
    }

    private static void Coin(Canvas canvas)
    {
        var gold = Colour.From(Palette.Coins);
        var c = P(32, 32);
        canvas.Circle(c, 28, Shading.Ball(c, 28, gold, 1.3f, 0.7f));
        canvas.Ring(c, 20, 23, gold.Shade(0.72f), blend: Blend.Atop);
        // The dark star is shifted by 0.8 and 1.2 pixels and painted before the bright one, so
        // only a sliver shows at the lower right, like an engraved edge.
        canvas.Polygon(StarShape(P(32.8f, 33.2f), 12, 5, 5), gold.Shade(0.62f), Blend.Atop);
        canvas.Polygon(StarShape(c, 12, 5, 5), gold.Shade(1.4f), Blend.Atop);
        canvas.Outline(2, Colour.Hex("#6B4A00"));
    }

    // Even in the middle, fading softly towards every edge (clear at the border itself). The fade ends
    // short of the last texel of SpriteNames.HazeBorder, so filtering just inside it reads even texels only.
    private static void Haze(Canvas canvas)
    {
        const float side = SpriteNames.HazeSide;
        canvas.Region(0, 0, SpriteNames.HazeSide, SpriteNames.HazeSide, (x, y) =>
        {
            // The distance to the nearest side, in units of 14 pixels. Subtracting 0.05 keeps the
            // first 0.7 pixels fully clear, and full strength comes 14.7 pixels in. The smoothstep
            // flattens both ends of the fade: 7 pixels in, k is 0.45 and the result about 0.43.
            var edge = MathF.Min(MathF.Min(x, side - x), MathF.Min(y, side - y)) / 14f;
            var k = Math.Clamp(edge - 0.05f, 0f, 1f);
            return k * k * (3f - 2f * k);
        }, Colour.Hex("#FFFFFF"));
    }

    // Stretched over the screen: nothing in the middle, rising to full at the edges and corners.
    private static void Vignette(Canvas canvas)
    {
        canvas.Region(0, 0, 128, 72, (x, y) =>
        {
            var dx = (x - 64f) / 64f;
            var dy = (y - 36f) / 36f;
            // Dividing by the square root of 2 makes a corner exactly 1. The middle of a side is
            // then 0.71, which gives a coverage of 0.74; full coverage starts at 0.85, nearer the
            // corners.
            var d = MathF.Sqrt(dx * dx + dy * dy) / MathF.Sqrt(2f);
            return Math.Clamp((d - 0.3f) / 0.55f, 0f, 1f);
        }, Colour.Hex("#FFFFFF"));
    }

    private static void Glow(Canvas canvas)
    {
        var c = P(32, 32);
        canvas.Region(0, 0, 64, 64, (x, y) =>
        {
            var d = Vector2.Distance(new Vector2(x, y), c) / 31f;
            // The test for d at or above 1 must stay: beyond it the base is negative, and a
            // fractional power of that is NaN. Halfway out the coverage is about 0.53.
            return d >= 1 ? 0 : MathF.Pow(1 - d * d, 2.2f);
        }, Colour.Hex("#FFFFFF"));
    }

    private static void Star(Canvas canvas)
    {
        var c = P(16, 16);
        var white = Colour.Hex("#FFFFFF");
        canvas.Circle(c, 15, Shading.Halo(c, 15, white.Scale(0.5f)));
        // Long tips 15 pixels out alternate with waists only 1.5 pixels from the centre on each
        // axis, which makes four thin rays. The disc of radius 3 then covers the narrow waist and
        // gives the star a solid middle.
        canvas.Polygon([P(16, 1), P(17.5f, 14.5f), P(31, 16), P(17.5f, 17.5f), P(16, 31), P(14.5f, 17.5f), P(1, 16), P(14.5f, 14.5f)], white);
        canvas.Circle(c, 3, white);
    }
}
