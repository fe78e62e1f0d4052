using Silhouette.Board;

namespace ContentForge.Levels;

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
        '#' => CBoard.SQUARE,
        '/' => CBoard.TRIANGLE_1,
        '\\' => CBoard.TRIANGLE_2,
        '7' => CBoard.TRIANGLE_3,
        'F' => CBoard.TRIANGLE_4,
        _ => throw new FormatException($"unknown glyph '{g}'"),
    };

    public static char Glyph(int code) => code switch
    {
        CBoard.SQUARE => '#',
        CBoard.TRIANGLE_1 => '/',
        CBoard.TRIANGLE_2 => '\\',
        CBoard.TRIANGLE_3 => '7',
        CBoard.TRIANGLE_4 => 'F',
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
            foreach (var k in codes) n += k == 0 ? 0 : k == CBoard.SQUARE ? 2 : 1;
            return n;
        }
    }

    public int CellCount => codes.Count(k => k != 0);

    public override string ToString() =>
        string.Join("|", Enumerable.Range(0, H).Select(r => new string(Enumerable.Range(0, W).Select(c => Glyph(this[c, r])).ToArray())));

    /// <summary>
    /// The cell cut into four quarters by both diagonals (bit 1 top, 2 right, 4 bottom, 8 left): a square
    /// is all four, each half square the two quarters on its side. Two codes share a cell exactly when
    /// their quarters are disjoint, which is the complement rule of the grid.
    /// </summary>
    public static int Quarters(int code) => code switch
    {
        CBoard.SQUARE => 15,
        CBoard.TRIANGLE_1 => 2 | 4,
        CBoard.TRIANGLE_2 => 4 | 8,
        CBoard.TRIANGLE_3 => 1 | 2,
        CBoard.TRIANGLE_4 => 1 | 8,
        _ => 0,
    };
}
