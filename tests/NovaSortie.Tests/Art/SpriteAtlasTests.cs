/*
 * Tests the sprite atlas at three levels: the list of names against the packed regions, the pixels
 * of single sprites, and the packer on hand-made sizes. One atlas is built for the class and
 * shared by the tests, which only read it. Pixels copies a sprite's rows out of it at four bytes a
 * pixel and Alpha keeps the fourth byte of each, and the checks of shape and paint work on those
 * copies. The packing tests call SpriteAtlas.Pack directly and need no drawn sprites.
 */
using NovaSortie.Art;
using NovaSortie.Art.Raster;

namespace NovaSortie.Tests.Art;

public sealed class SpriteAtlasTests
{
    private static readonly SpriteAtlas Atlas = SpriteAtlas.Build();

    public static TheoryData<string> Names() => [.. SpriteNames.All];

    /// <summary>
    /// The first player ship is left out: were SpriteNames.PlayerShip among the skins, the check
    /// that the paint differs would compare it with itself and fail.
    /// </summary>
    public static TheoryData<string> Skins() => [.. SpriteNames.PlayerShips.Skip(1)];

    [Fact]
    public void Every_name_constant_is_listed_once()
    {
        // IsLiteral keeps constants only, and the test for string keeps the haze's numbers from
        // being taken for names. The set holds a text once even if two constants share it.
        var constants = typeof(SpriteNames).GetFields()
            .Where(f => f.IsLiteral && f.FieldType == typeof(string))
            .Select(f => (string)f.GetRawConstantValue()!).ToHashSet();
        Assert.Equal(constants.Order(), SpriteNames.All.Order());
        Assert.Equal(SpriteNames.All.Count, SpriteNames.All.Distinct().Count());
        Assert.Equal(SpriteNames.All.Order(), Atlas.Regions.Keys.Order());
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Each_sprite_lies_inside_the_atlas_with_visible_and_clear_pixels(string name)
    {
        var r = Atlas.Regions[name];
        Assert.True(r.X >= 0 && r.Y >= 0 && r.Width > 0 && r.Height > 0, $"{name} at {r}");
        // Atlas.Pixels ends at UsedHeight, so a region reaching below it would make Pixels read
        // past the array.
        Assert.True(r.X + r.Width <= Atlas.Width && r.Y + r.Height + SpriteAtlas.Padding <= Atlas.UsedHeight, $"{name} at {r} leaves the kept rows");
        var alpha = Alpha(name);
        // An alpha of 200 or more shows that something solid was drawn, and a 0 that the sprite is
        // not a filled block. The border check below is looser and lets a faint glow of up to 63
        // pass.
        Assert.Contains(alpha, a => a >= 200);
        Assert.Contains(alpha, a => a == 0);
        // The sprite's own border is clear, so nothing is cut off at its edge; the screen-filling
        // vignette alone is meant to reach the edges of the screen.
        if (name != SpriteNames.Vignette)
            Assert.All(Border(alpha, r.Width, r.Height), a => Assert.True(a < 64, $"{name} touches its edge"));
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void A_sprite_drawn_in_bands_matches_it_drawn_whole(string name)
    {
        var drawing = SpriteAtlas.Drawings().Single(d => d.Name == name);
        var canvas = new Canvas(drawing.Width, drawing.Height);
        drawing.Draw(canvas);
        var whole = new byte[drawing.Width * drawing.Height * 4];
        canvas.Resolve(whole, 0, drawing.Width * 4);
        // The row offsets below come from the drawing's own size, so the atlas region must have
        // the same size for the bytes to line up.
        var banded = Pixels(name);
        for (var y = 0; y < drawing.Height; y++)
        {
            var row = drawing.Width * 4;
            Assert.True(whole.AsSpan(y * row, row).SequenceEqual(banded.AsSpan(y * row, row)), $"{name} differs in row {y}");
        }
    }

    [Fact]
    public void Regions_do_not_overlap_and_keep_a_gap()
    {
        var regions = Atlas.Regions.ToArray();
        for (var i = 0; i < regions.Length; i++)
            for (var j = i + 1; j < regions.Length; j++)
            {
                var (a, b) = (regions[i].Value, regions[j].Value);
                // Two regions are apart if, along either axis, one ends with a texel to spare
                // before the other begins. A region at X 0 that is 10 wide allows a neighbour at X
                // 11 but not at X 10.
                var apart = a.X + a.Width + 1 <= b.X || b.X + b.Width + 1 <= a.X || a.Y + a.Height + 1 <= b.Y || b.Y + b.Height + 1 <= a.Y;
                Assert.True(apart, $"{regions[i].Key} {a} and {regions[j].Key} {b} touch");
            }
    }

    [Fact]
    public void Pixels_are_premultiplied_and_the_texture_is_a_power_of_two()
    {
        // The array holds only the used rows, while Height is the full power of two, so sizes must
        // be reckoned with UsedHeight.
        Assert.Equal(Atlas.Width * Atlas.UsedHeight * 4, Atlas.Pixels.Length);
        Assert.True(IsPowerOfTwo(Atlas.Width) && IsPowerOfTwo(Atlas.Height));
        // The kept rows end with the padding below the lowest sprite.
        Assert.Equal(Atlas.Regions.Values.Max(r => r.Y + r.Height) + SpriteAtlas.Padding, Atlas.UsedHeight);
        var p = Atlas.Pixels;
        // Premultiplied colour has been scaled by its alpha and cannot exceed it: a red of 100 at
        // alpha 80 fails.
        for (var i = 0; i < p.Length; i += 4)
            if (p[i] > p[i + 3] || p[i + 1] > p[i + 3] || p[i + 2] > p[i + 3])
                Assert.Fail($"pixel {i / 4} has colour above its alpha: {p[i]} {p[i + 1]} {p[i + 2]} / {p[i + 3]}");
    }

    [Theory]
    [MemberData(nameof(Skins))]
    public void Every_skin_keeps_the_hull_silhouette_and_changes_its_paint(string skin)
    {
        var hull = Atlas.Regions[SpriteNames.PlayerShip];
        var r = Atlas.Regions[skin];
        Assert.Equal((hull.Width, hull.Height), (r.Width, r.Height));
        // Equal alpha in each pixel means the same outline and the same soft edges, so a
        // difference in the full pixels can come only from colour.
        Assert.Equal(Alpha(SpriteNames.PlayerShip), Alpha(skin));
        Assert.NotEqual(Pixels(SpriteNames.PlayerShip), Pixels(skin));
    }

    [Fact]
    public void The_player_ship_points_up_and_is_drawn_large_enough_for_full_hd()
    {
        var r = Atlas.Regions[SpriteNames.PlayerShip];
        Assert.True(r.Height >= 128, $"ship only {r.Height} px tall");
        var alpha = Alpha(SpriteNames.PlayerShip);
        // The nose is the narrowest part: the top rows cover far less than the rows near the wings.
        int Covered(int row) => Enumerable.Range(0, r.Width).Count(x => alpha[row * r.Width + x] > 128);
        // At a height of 200, row 20 must have fewer than a quarter of the solid pixels of row
        // 150.
        Assert.True(Covered(r.Height / 10) * 4 < Covered(r.Height * 3 / 4), "the ship's nose does not point up");
    }

    [Fact]
    public void Packing_keeps_every_box_apart_and_inside()
    {
        (int, int)[] sizes = [(500, 40), (300, 300), (300, 300), (1000, 10), (16, 16), (1020, 200), (7, 900)];
        var places = SpriteAtlas.Pack(sizes, 1024, out var height);
        Assert.True(IsPowerOfTwo(height));
        for (var i = 0; i < sizes.Length; i++)
        {
            // One column stays free at the left and right edges, so the box 1020 wide may start
            // only at X 1, 2 or 3.
            Assert.True(places[i].X >= 1 && places[i].X + sizes[i].Item1 <= 1024 - 1 && places[i].Y + sizes[i].Item2 <= height);
            // The comparisons are strict because boxes that merely touch have equal edges; at
            // least one empty texel must lie between them.
            for (var j = i + 1; j < sizes.Length; j++)
                Assert.True(places[i].X + sizes[i].Item1 < places[j].X || places[j].X + sizes[j].Item1 < places[i].X
                    || places[i].Y + sizes[i].Item2 < places[j].Y || places[j].Y + sizes[j].Item2 < places[i].Y, $"boxes {i} and {j} overlap");
        }
        Assert.Throws<ArgumentException>(() => SpriteAtlas.Pack([(1030, 4)], 1024, out _));
    }

    [Fact]
    public void Packing_puts_a_box_in_the_gap_beside_a_taller_one_rather_than_on_a_new_row()
    {
        // The second wide box fits beneath the first, beside the tall one: half the height of a row-by-row packing.
        var places = SpriteAtlas.Pack([(600, 500), (400, 250), (400, 250)], 1024, out var height);
        // The tall box needs 500 rows and the two stacked beside it 501 with their gap, which fits
        // in 512. On a new row the third box would bring the total to 750 and the height to 1024.
        Assert.Equal(512, height);
        Assert.Equal(places[1].X, places[2].X);
        // The packer may place the two equal boxes in either order, so both are accepted.
        Assert.True(places[2].Y >= places[1].Y + 250 + 1 || places[1].Y >= places[2].Y + 250 + 1);
    }

    [Fact]
    public void The_haze_is_one_colour_wherever_filtering_inside_its_border_reads()
    {
        // The window draws the haze's even middle as one rectangle of one colour; a fade reaching past the border would cut it up.
        var r = Atlas.Regions[SpriteNames.Haze];
        Assert.Equal((SpriteNames.HazeSide, SpriteNames.HazeSide), (r.Width, r.Height));
        var pixels = Pixels(SpriteNames.Haze);
        // The range takes in one border texel on each side, because filtering at the edge of the
        // middle blends with its neighbour. With a side of 64 and a border of 16, say, the middle
        // is 16 to 47 and the texels checked are 15 to 48.
        var (from, to) = (SpriteNames.HazeBorder - 1, SpriteNames.HazeSide - SpriteNames.HazeBorder);
        var middle = pixels.AsSpan((from * r.Width + from) * 4, 4).ToArray();
        Assert.Equal(255, middle[3]);
        for (var y = from; y <= to; y++)
            for (var x = from; x <= to; x++)
                Assert.True(pixels.AsSpan((y * r.Width + x) * 4, 4).SequenceEqual(middle), $"texel {x}, {y} differs from the middle");
    }

    [Fact]
    public void An_enemy_shot_differs_from_the_players_bolt_in_shape_not_only_in_colour()
    {
        // The width of the solid part, row by row along the middle of the shot.
        int[] Widths(string name)
        {
            var r = Atlas.Regions[name];
            var alpha = Alpha(name);
            // The top and bottom fifths are left out, so the shape of the ends does not count: at
            // a height of 50, rows 10 to 39 are measured.
            return [.. Enumerable.Range(r.Height / 5, r.Height * 3 / 5).Select(y => Enumerable.Range(0, r.Width).Count(x => alpha[y * r.Width + x] >= 128))];
        }
        var bolt = Widths(SpriteNames.PlayerLaser);
        var beaded = Widths(SpriteNames.AlienLaser);
        Assert.True(bolt.Max() - bolt.Min() <= 1, $"the player's bolt runs {bolt.Min()} to {bolt.Max()} wide");
        Assert.True(beaded.Max() >= 3 * beaded.Min(), $"the enemy shot runs {beaded.Min()} to {beaded.Max()} wide");
    }

    /// <summary>
    /// A power of two has a single bit set, which the mask clears: 8 &amp; 7 is 0, but 12 &amp; 11
    /// is 8. Zero would pass the mask, so it is ruled out first.
    /// </summary>
    private static bool IsPowerOfTwo(int n) => n > 0 && (n & (n - 1)) == 0;

    private static byte[] Pixels(string name)
    {
        var r = Atlas.Regions[name];
        var result = new byte[r.Width * r.Height * 4];
        // Atlas rows lie Atlas.Width pixels apart and the copy's rows only r.Width, so each row is
        // copied on its own.
        for (var y = 0; y < r.Height; y++)
            Buffer.BlockCopy(Atlas.Pixels, ((r.Y + y) * Atlas.Width + r.X) * 4, result, y * r.Width * 4, r.Width * 4);
        return result;
    }

    private static byte[] Alpha(string name) => Pixels(name).Where((_, i) => i % 4 == 3).ToArray();

    /// <summary>
    /// Takes the top and bottom rows, then the left and right columns. The corners come twice,
    /// which does not matter to a check on all values.
    /// </summary>
    private static IEnumerable<byte> Border(byte[] alpha, int w, int h) =>
        Enumerable.Range(0, w).SelectMany(x => new[] { alpha[x], alpha[(h - 1) * w + x] })
            .Concat(Enumerable.Range(0, h).SelectMany(y => new[] { alpha[y * w], alpha[y * w + w - 1] }));
}
