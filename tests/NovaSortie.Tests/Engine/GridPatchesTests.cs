using System.Numerics;
using NovaSortie.Art;
using NovaSortie.Engine;

namespace NovaSortie.Tests.Engine;

/// <summary>
/// A grid of colours cut into rectangles: every cell that adds light is drawn by exactly one rectangle
/// and a clear cell by none, and blending a rectangle's corners gives, at every grid corner inside it,
/// that corner's own colour, so the rectangle draws what its cells would.
/// </summary>
public sealed class GridPatchesTests
{
    public static TheoryData<string> Grids => ["haze", "haze, clipped", "steps 1", "steps 2", "steps 3", "clear"];

    [Theory]
    [MemberData(nameof(Grids))]
    public void Every_cell_that_adds_light_is_drawn_once_with_its_own_colours(string grid)
    {
        var (corners, columns, rows) = Make(grid);
        var cut = new GridPatches();
        cut.Cut(corners, columns, rows);

        var drawn = new int[(columns - 1) * (rows - 1)];
        foreach (var patch in cut.Patches)
        {
            Assert.True(patch.Column < patch.Right && patch.Row < patch.Bottom && patch.Right < columns && patch.Bottom < rows, $"{patch} lies outside the grid");
            var (topLeft, topRight) = (Channels(corners[patch.Row * columns + patch.Column]), Channels(corners[patch.Row * columns + patch.Right]));
            var (bottomLeft, bottomRight) = (Channels(corners[patch.Bottom * columns + patch.Column]), Channels(corners[patch.Bottom * columns + patch.Right]));
            for (var row = patch.Row; row <= patch.Bottom; row++)
                for (var column = patch.Column; column <= patch.Right; column++)
                {
                    var (u, v) = ((column - patch.Column) / (float)(patch.Right - patch.Column), (row - patch.Row) / (float)(patch.Bottom - patch.Row));
                    var blended = Vector4.Lerp(Vector4.Lerp(topLeft, topRight, u), Vector4.Lerp(bottomLeft, bottomRight, u), v);
                    var own = Channels(corners[row * columns + column]);
                    Assert.True(Vector4.Distance(blended, own) < 0.01f, $"{patch} blends to {blended} at corner {column}, {row}, whose colour is {own}");
                    if (row < patch.Bottom && column < patch.Right) drawn[row * (columns - 1) + column]++;
                }
        }
        for (var row = 0; row < rows - 1; row++)
            for (var column = 0; column < columns - 1; column++)
            {
                var at = row * columns + column;
                var clear = (corners[at] | corners[at + 1] | corners[at + columns] | corners[at + columns + 1]) == 0;
                Assert.True(drawn[row * (columns - 1) + column] == (clear ? 0 : 1), $"cell {column}, {row} ({(clear ? "clear" : "lit")}) is drawn {drawn[row * (columns - 1) + column]} times");
            }
    }

    [Fact]
    public void The_hazes_even_middle_is_one_rectangle_and_its_fading_edges_one_a_row()
    {
        var (corners, columns, rows) = Make("haze");
        var cut = new GridPatches();
        cut.Cut(corners, columns, rows);
        var patches = cut.Patches.ToArray();

        var middle = Assert.Single(patches, p => p.Column <= columns / 2 && columns / 2 < p.Right && p.Row <= rows / 2 && rows / 2 < p.Bottom);
        Assert.True(middle.Right - middle.Column >= columns / 3 && middle.Bottom - middle.Row >= rows / 3, $"the middle is cut to {middle}");
        // Straight above the middle the haze fades downwards only: a row of cells there is one rectangle at least as wide as the middle.
        var above = patches.Where(p => p.Bottom <= middle.Row && p.Column <= columns / 2 && columns / 2 < p.Right).ToArray();
        Assert.NotEmpty(above);
        Assert.All(above, p => Assert.True(p.Bottom - p.Row == 1 && p.Right - p.Column >= middle.Right - middle.Column, $"{p} is not one row as wide as the middle {middle}"));
    }

    private static Vector4 Channels(uint packed) => new(packed & 0xFF, (packed >> 8) & 0xFF, (packed >> 16) & 0xFF, packed >> 24);

    private static (uint[] Corners, int Columns, int Rows) Make(string grid)
    {
        if (grid.StartsWith("haze", StringComparison.Ordinal))
        {
            var atlas = SpriteAtlas.Build();
            var r = atlas.Regions[SpriteNames.Haze];
            // Clipped: the part a screen shows when the haze reaches past its left and top.
            var (x0, y0) = grid.EndsWith("clipped", StringComparison.Ordinal) ? (23, 9) : (0, 0);
            var (columns, rows) = (r.Width - x0, r.Height - y0);
            var corners = new uint[columns * rows];
            for (var y = 0; y < rows; y++)
                for (var x = 0; x < columns; x++)
                {
                    var at = ((r.Y + y0 + y) * atlas.Width + r.X + x0 + x) * 4;
                    // A faint red, as a zone tints it.
                    corners[y * columns + x] = Pack(atlas.Pixels[at] / 5, atlas.Pixels[at + 1] / 25, atlas.Pixels[at + 2] / 25, atlas.Pixels[at + 3] / 5);
                }
            return (corners, columns, rows);
        }
        if (grid == "clear") return (new uint[6 * 4], 6, 4);
        // Few colours, so cells that blend alike sit next to each other by chance, in every way: a band
        // that changes only downwards, one that changes only across, and the rest at random.
        var random = new Random(int.Parse(grid[^1..], System.Globalization.CultureInfo.InvariantCulture));
        uint[] palette = [0, Pack(40, 0, 0, 40), Pack(80, 10, 10, 80)];
        var (width, height) = (13, 11);
        var rowShade = Enumerable.Range(0, height).Select(_ => palette[random.Next(3)]).ToArray();
        var columnShade = Enumerable.Range(0, width).Select(_ => palette[random.Next(3)]).ToArray();
        var steps = new uint[width * height];
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
                steps[y * width + x] = (x, y) switch
                {
                    (< 4, _) => rowShade[y],
                    (_, < 4) => columnShade[x],
                    _ => palette[random.Next(3)],
                };
        return (steps, width, height);
    }

    private static uint Pack(int r, int g, int b, int a) => (uint)(r | g << 8 | b << 16 | a << 24);
}
