using Silhouette.Level;

namespace Silhouette.Puzzle;

/// <summary>
/// A rectangle of cell codes drawn as text. Glyphs: '.' or ' ' nothing, '#' a whole square, and the four
/// half squares named after the corner they fill: '/' lower-right, '\' lower-left, '7' upper-right,
/// 'F' upper-left. So a roof reads "/\" and a funnel "7F".
/// </summary>
public sealed class Shape
{
    public int W { get; }
    public int H { get; }
    private readonly int[] codes;

    public Shape(int w, int h, int[] codes)
    {
        W = w; H = h; this.codes = codes;
    }

    public int this[int c, int r] => c < 0 || r < 0 || c >= W || r >= H ? 0 : codes[r * W + c];

    /// <summary>
    /// A shape from the game's cell grid, <c>grid[column, row]</c>: a square or half-square code is kept,
    /// anything else (outside the silhouette, a free slot) is empty. Not trimmed, so cell (c, r) stays (c, r).
    /// </summary>
    public static Shape FromGrid(int[,] grid)
    {
        ArgumentNullException.ThrowIfNull(grid);
        int w = grid.GetLength(0), h = grid.GetLength(1);
        var codes = new int[w * h];
        for (int r = 0; r < h; r++)
            for (int c = 0; c < w; c++)
                codes[r * w + c] = IsCellCode(grid[c, r]) ? grid[c, r] : 0;
        return new Shape(w, h, codes);
    }

    /// <summary>The silhouette a logic grid was built with (its cells' states), not trimmed.</summary>
    public static Shape FromGrid(LogicGrid grid) => FromCells(grid.Width, grid.Height, grid.PatternCodes());

    /// <summary>A shape from cell codes in reading order (the board's cell index r × w + c), as <see cref="FromGrid"/> takes them.</summary>
    public static Shape FromCells(int w, int h, IReadOnlyList<int> cells)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(w);
        ArgumentOutOfRangeException.ThrowIfNegative(h);
        if (cells.Count != w * h) throw new ArgumentException($"{cells.Count} cells for a {w} × {h} grid", nameof(cells));
        var codes = new int[w * h];
        for (int i = 0; i < codes.Length; i++) codes[i] = IsCellCode(cells[i]) ? cells[i] : 0;
        return new Shape(w, h, codes);
    }

    /// <summary>The game's cell grid of this shape, <c>grid[column, row]</c>: its codes, <see cref="CellCodes.HARD_ITEM"/> outside.</summary>
    public int[,] ToGrid()
    {
        var grid = new int[W, H];
        for (int r = 0; r < H; r++)
            for (int c = 0; c < W; c++)
                grid[c, r] = this[c, r] == 0 ? CellCodes.HARD_ITEM : this[c, r];
        return grid;
    }

    /// <summary>True for the square and the four half-square codes.</summary>
    public static bool IsCellCode(int code) => code >= CellCodes.SQUARE && code <= CellCodes.TRIANGLE_3;

    /// <summary>This shape with empty rows and columns cut off every side.</summary>
    public Shape Trimmed() => Trim(this);

    /// <summary>Rows separated by '|' or line breaks; surrounding blank lines are ignored, short rows padded.</summary>
    public static Shape Parse(string art)
    {
        var rows = art.Replace("\r", "").Split('\n', '|')
            .Select(r => r.TrimEnd())
            .ToList();
        while (rows.Count > 0 && rows[0].Trim().Length == 0) rows.RemoveAt(0);
        while (rows.Count > 0 && rows[^1].Trim().Length == 0) rows.RemoveAt(rows.Count - 1);
        int w = rows.Count == 0 ? 0 : rows.Max(r => r.Length);
        var codes = new int[w * rows.Count];
        for (int r = 0; r < rows.Count; r++)
            for (int c = 0; c < rows[r].Length; c++)
                codes[r * w + c] = Code(rows[r][c]);
        return Trim(new Shape(w, rows.Count, codes));
    }

    public static int Code(char g) => g switch
    {
        '.' or ' ' => 0,
        '#' => CellCodes.SQUARE,
        '/' => CellCodes.TRIANGLE_1,
        '\\' => CellCodes.TRIANGLE_2,
        '7' => CellCodes.TRIANGLE_3,
        'F' => CellCodes.TRIANGLE_4,
        _ => throw new FormatException($"unknown glyph '{g}'"),
    };

    public static char Glyph(int code) => code switch
    {
        CellCodes.SQUARE => '#',
        CellCodes.TRIANGLE_1 => '/',
        CellCodes.TRIANGLE_2 => '\\',
        CellCodes.TRIANGLE_3 => '7',
        CellCodes.TRIANGLE_4 => 'F',
        _ => '.',
    };

    /// <summary>Cuts empty rows and columns off every side.</summary>
    private static Shape Trim(Shape s)
    {
        int c0 = s.W, c1 = -1, r0 = s.H, r1 = -1;
        for (int r = 0; r < s.H; r++)
            for (int c = 0; c < s.W; c++)
                if (s[c, r] != 0) { c0 = Math.Min(c0, c); c1 = Math.Max(c1, c); r0 = Math.Min(r0, r); r1 = Math.Max(r1, r); }
        if (c1 < 0) return new Shape(0, 0, Array.Empty<int>());
        int w = c1 - c0 + 1, h = r1 - r0 + 1;
        var codes = new int[w * h];
        for (int r = 0; r < h; r++)
            for (int c = 0; c < w; c++)
                codes[r * w + c] = s[c0 + c, r0 + r];
        return new Shape(w, h, codes);
    }

    /// <summary>Area in half cells.</summary>
    public int Halves
    {
        get
        {
            int n = 0;
            foreach (var k in codes) n += k == 0 ? 0 : k == CellCodes.SQUARE ? 2 : 1;
            return n;
        }
    }

    public int CellCount => codes.Count(k => k != 0);

    public bool SameAs(Shape other) => W == other.W && H == other.H && codes.AsSpan().SequenceEqual(other.codes);

    public override string ToString() =>
        string.Join("|", Enumerable.Range(0, H).Select(r => new string(Enumerable.Range(0, W).Select(c => Glyph(this[c, r])).ToArray())));

    /// <summary>
    /// The cell cut into four quarters by both diagonals (bit 1 top, 2 right, 4 bottom, 8 left): a square
    /// is all four, each half square the two quarters on its side. Two codes share a cell exactly when
    /// their quarters are disjoint, which is the complement rule of the grid.
    /// </summary>
    public static int Quarters(int code) => code switch
    {
        CellCodes.SQUARE => 15,
        CellCodes.TRIANGLE_1 => 2 | 4,
        CellCodes.TRIANGLE_2 => 4 | 8,
        CellCodes.TRIANGLE_3 => 1 | 2,
        CellCodes.TRIANGLE_4 => 1 | 8,
        _ => 0,
    };
}
