namespace NovaSortie.Engine;

/// <summary>
/// A grid of packed colours, one at each corner, cut into as few rectangles as blend the same way, for
/// a host that draws the grid as a mesh of colours: cells of one colour join into rectangles, cells
/// that change only downwards join along their row, cells that change only across join down their
/// column, the rest stay single. A rectangle's corners are corners of the grid, so blending their
/// colours gives what its cells would. Cells that are clear (0) at every corner are left out. Every
/// edge lies on a row or a column of the grid, so the rectangles meet without gaps or overlaps.
/// </summary>
public sealed class GridPatches
{
    /// <summary>A rectangle from grid corner (Column, Row) to grid corner (Right, Bottom).</summary>
    public readonly record struct Patch(int Column, int Row, int Right, int Bottom);

    private bool[] taken = [];
    private Patch[] patches = [];

    /// <summary>The patches of the last <see cref="Cut"/>, row by row.</summary>
    public ReadOnlySpan<Patch> Patches => patches.AsSpan(0, Count);

    public int Count { get; private set; }

    /// <summary>Cuts a grid of <paramref name="columns"/> by <paramref name="rows"/> corner colours, given row by row.</summary>
    public void Cut(ReadOnlySpan<uint> corners, int columns, int rows)
    {
        Count = 0;
        if (columns < 2 || rows < 2) return;
        if (taken.Length < columns * rows)
        {
            taken = new bool[columns * rows];
            // Never more patches than cells, and fewer cells than corners.
            patches = new Patch[columns * rows];
        }
        Array.Clear(taken, 0, columns * rows);
        var (lastColumn, lastRow) = (columns - 2, rows - 2);
        for (var row = 0; row <= lastRow; row++)
            for (var column = 0; column <= lastColumn; column++)
            {
                if (taken[row * columns + column]) continue;
                var cell = Cell(corners, row, column, columns);
                var (topLeft, topRight, bottomLeft, bottomRight) = cell;
                if ((topLeft | topRight | bottomLeft | bottomRight) == 0) continue;
                var (right, bottom) = (column, row);
                if (topLeft == topRight && bottomLeft == bottomRight)
                {
                    while (right < lastColumn && !taken[row * columns + right + 1] && Cell(corners, row, right + 1, columns) == cell) right++;
                    // One colour: the rows below join too, as far as they match across the whole width.
                    if (topLeft == bottomLeft)
                        while (bottom < lastRow && RowIs(corners, bottom + 1, column, right, columns, cell)) bottom++;
                }
                else if (topLeft == bottomLeft && topRight == bottomRight)
                {
                    while (bottom < lastRow && !taken[(bottom + 1) * columns + column] && Cell(corners, bottom + 1, column, columns) == cell) bottom++;
                }
                for (var r = row; r <= bottom; r++)
                    for (var c = column; c <= right; c++) taken[r * columns + c] = true;
                patches[Count++] = new Patch(column, row, right + 1, bottom + 1);
            }
    }

    private static (uint, uint, uint, uint) Cell(ReadOnlySpan<uint> corners, int row, int column, int columns)
    {
        var at = row * columns + column;
        return (corners[at], corners[at + 1], corners[at + columns], corners[at + columns + 1]);
    }

    private bool RowIs(ReadOnlySpan<uint> corners, int row, int fromColumn, int toColumn, int columns, (uint, uint, uint, uint) cell)
    {
        for (var column = fromColumn; column <= toColumn; column++)
            if (taken[row * columns + column] || Cell(corners, row, column, columns) != cell) return false;
        return true;
    }
}
