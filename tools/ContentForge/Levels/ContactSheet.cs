/*
 * Draws one PNG with a tile per level: a numeric label, the dark silhouette, and beside it the
 * same shape rebuilt from its solution's placements. Write sizes the bitmap, walks the levels in
 * list order and saves at the end. Silhouette and pieces go through the same Polygon, Path and
 * Fill steps at one cell size, so the two halves of a tile can be compared directly.
 */
using SkiaSharp;
using Silhouette.Level;

namespace ContentForge.Levels;

/// <summary>A review picture of every level: the silhouette with its solution coloured piece by piece. Not shipped.</summary>
public static class ContactSheet
{
    private const int CellPx = 18, TileW = 300, TileH = 210;

    // A 3 × 5 pixel figure font for the labels, so the sheet needs no installed typeface.
    private static readonly string[] Digits =
    {
        "111101101101111", "010110010010111", "111001111100111", "111001111001111", "101101111001001",
        "111100111001111", "111100111101111", "111001001001001", "111101111101111", "111101111001111",
    };

    private static void Label(SKCanvas canvas, string text, float x, float y, float px, SKPaint paint)
    {
        foreach (char ch in text)
        {
            // Index i runs through the glyph row by row: i % 3 is the column and i / 3 the row, so
            // i = 7 is the middle pixel. Characters other than digits draw nothing but still
            // advance x.
            if (ch >= '0' && ch <= '9')
                for (int i = 0; i < 15; i++)
                    if (Digits[ch - '0'][i] == '1') canvas.DrawRect(x + (i % 3) * px, y + (i / 3) * px, px, px, paint);
            x += (ch == ' ' ? 2 : 4) * px;
        }
    }

    /// <summary>
    /// Y grows downwards, so TRIANGLE_1 has its right angle at the bottom right and TRIANGLE_4 at
    /// the top left. Any other code, 0 included, yields the full square, so callers must skip empty
    /// cells first.
    /// </summary>
    public static SKPoint[] Polygon(int code, float x, float y, float s) => code switch
    {
        CellCodes.TRIANGLE_1 => new[] { new SKPoint(x + s, y), new SKPoint(x + s, y + s), new SKPoint(x, y + s) },
        CellCodes.TRIANGLE_2 => new[] { new SKPoint(x, y), new SKPoint(x, y + s), new SKPoint(x + s, y + s) },
        CellCodes.TRIANGLE_3 => new[] { new SKPoint(x, y), new SKPoint(x + s, y), new SKPoint(x + s, y + s) },
        CellCodes.TRIANGLE_4 => new[] { new SKPoint(x, y), new SKPoint(x + s, y), new SKPoint(x, y + s) },
        _ => new[] { new SKPoint(x, y), new SKPoint(x + s, y), new SKPoint(x + s, y + s), new SKPoint(x, y + s) },
    };

    /// <summary>
    /// The caller owns the returned path and must dispose it. Inside this class the name hides
    /// System.IO.Path, which is why Write spells that one out.
    /// </summary>
    private static SKPath Path(SKPoint[] points)
    {
        using var builder = new SKPathBuilder();
        builder.AddPoly(points, true);
        return builder.Detach();
    }

    private static void Fill(SKCanvas canvas, int code, float x, float y, float s, SKPaint paint)
    {
        using var path = Path(Polygon(code, x, y, s));
        canvas.DrawPath(path, paint);
    }

    public static void Write(string file, IReadOnlyList<(int level, int map, Design design, Shape shape, List<Placement> solution)> levels, int columns = 10)
    {
        // Rounds up so a part-filled last row gets its space: 23 levels in 10 columns give 32 / 10
        // = 3 rows.
        int rows = (levels.Count + columns - 1) / columns;
        using var bitmap = new SKBitmap(TileW * columns, TileH * rows);
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(new SKColor(0xF4, 0xF1, 0xEA));
        using var dark = new SKPaint { Color = new SKColor(0x33, 0x36, 0x44), IsAntialias = true };
        using var edge = new SKPaint { Color = new SKColor(0x20, 0x20, 0x20), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 1.2f };
        using var text = new SKPaint { Color = SKColors.Black, IsAntialias = true };
        for (int i = 0; i < levels.Count; i++)
        {
            var (level, map, design, shape, solution) = levels[i];
            float ox = (i % columns) * TileW + 10, oy = (i / columns) * TileH + 30;
            Label(canvas, $"{level}  {map}  {solution.Count}", ox, oy - 20, 2.5f, text);
            // Silhouette on the left, the solution beside it.
            float sx = ox, tx = ox + (TileW - 20) / 2f + 2;
            // The tightest of three limits. A 9 × 6 shape gets min(18, 135 / 9 = 15, 170 / 6 ≈
            // 28.3) = 15, so each half stays within 135 pixels and the solution, starting 142 to
            // the right, clears the silhouette.
            float cell = Math.Min(CellPx, Math.Min((TileW - 30) / 2f / shape.W, (TileH - 40f) / shape.H));
            for (int r = 0; r < shape.H; r++)
                for (int c = 0; c < shape.W; c++)
                    if (shape[c, r] != 0) Fill(canvas, shape[c, r], sx + c * cell, oy + r * cell, cell, dark);
            for (int k = 0; k < solution.Count; k++)
            {
                var pl = solution[k];
                // Piece numbers start at 1, the array at 0.
                var p = PieceSet.Shapes[pl.Piece - 1];
                // Each shape in the colour the game gives it, so a repeated colour on the sheet is a repeated shape.
                using var paint = new SKPaint { Color = Art.PieceArt.ColourOf(pl.Piece), IsAntialias = true };
                for (int r = 0; r < p.H; r++)
                    for (int c = 0; c < p.W; c++)
                        if (p[c, r] != 0)
                        {
                            float x = tx + (pl.Col + c) * cell, y = oy + (pl.Row + r) * cell;
                            Fill(canvas, p[c, r], x, y, cell, paint);
                            // The outline goes round each cell, so borders inside a piece show
                            // too; colour tells the pieces apart.
                            using var path = Path(Polygon(p[c, r], x, y, cell));
                            canvas.DrawPath(path, edge);
                        }
            }
        }
        // Resolving the full path first gives a bare file name a directory to create.
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(file))!);
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        using var stream = File.Create(file);
        data.SaveTo(stream);
    }
}
