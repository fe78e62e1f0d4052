using System.Globalization;
using SkiaSharp;
using Silhouette.Level;

namespace ContentForge.Levels;

/// <summary>
/// Drawing rules every silhouette keeps, so that the picture reads and no outline gives a piece away.
/// </summary>
public static class DesignRules
{
    public const int MaxW = BoardGeometry.MaxPatternWidth, MaxH = BoardGeometry.MaxPatternHeight;

    private static bool Top(int k) => BoardGeometry.FillsTop(k);
    private static bool Bottom(int k) => BoardGeometry.FillsBottom(k);
    private static bool Left(int k) => BoardGeometry.FillsLeft(k);
    private static bool Right(int k) => BoardGeometry.FillsRight(k);

    /// <summary>Letters and digits may need a stroke that meets another only at a corner.</summary>
    public static bool IsGlyph(Design d) => d.Name.StartsWith("letter ", StringComparison.Ordinal) || d.Name.StartsWith("digit ", StringComparison.Ordinal);

    /// <summary>Number of parts when cells join only through a shared full side.</summary>
    public static int EdgeParts(Shape s)
    {
        var seen = new bool[s.W * s.H];
        int parts = 0;
        for (int i = 0; i < seen.Length; i++)
        {
            if (seen[i] || s[i % s.W, i / s.W] == 0) continue;
            parts++;
            var stack = new Stack<int>();
            stack.Push(i);
            seen[i] = true;
            while (stack.Count > 0)
            {
                int j = stack.Pop(), c = j % s.W, r = j / s.W, k = s[c, r];
                void Visit(int nc, int nr, bool joined)
                {
                    if (!joined) return;
                    int n = nr * s.W + nc;
                    if (!seen[n]) { seen[n] = true; stack.Push(n); }
                }
                Visit(c + 1, r, Right(k) && Left(s[c + 1, r]));
                Visit(c - 1, r, Left(k) && Right(s[c - 1, r]));
                Visit(c, r + 1, Bottom(k) && Top(s[c, r + 1]));
                Visit(c, r - 1, Top(k) && Bottom(s[c, r - 1]));
            }
        }
        return parts;
    }

    /// <summary>
    /// Half squares whose open half is walled in on both its sides by neighbours' full sides: a
    /// one-triangle hole in the outline, which looks like a drawing fault and tells the player that a lone
    /// half square goes there. (A slope that runs into a wall on one side only, like a roof against a
    /// tower, is a plain inner corner.)
    /// </summary>
    public static List<(int c, int r)> Notches(Shape s)
    {
        var found = new List<(int, int)>();
        for (int r = 0; r < s.H; r++)
            for (int c = 0; c < s.W; c++)
            {
                int k = s[c, r];
                if (k == 0 || k == CellCodes.SQUARE) continue;
                // The open half of a half square lies against the two sides it does not fill.
                int walls = (!Top(k) && Bottom(s[c, r - 1]) ? 1 : 0) + (!Bottom(k) && Top(s[c, r + 1]) ? 1 : 0)
                          + (!Left(k) && Right(s[c - 1, r]) ? 1 : 0) + (!Right(k) && Left(s[c + 1, r]) ? 1 : 0);
                if (walls == 2) found.Add((c, r));
            }
        return found;
    }

    /// <summary>What is wrong with a design on its own; empty when it keeps every rule.</summary>
    public static List<string> Problems(Design d)
    {
        var list = new List<string>();
        Shape s;
        try { s = Shape.Parse(d.Art); }
        catch (FormatException e) { list.Add(e.Message); return list; }
        if (s.W > MaxW || s.H > MaxH) list.Add($"{s.W}×{s.H} is larger than {MaxW}×{MaxH}");
        if (s.Halves == 0) list.Add("empty");
        else if (!IsGlyph(d) && EdgeParts(s) > 1) list.Add($"in {EdgeParts(s)} parts joined only at corners");
        foreach (var (c, r) in Notches(s)) list.Add($"one-triangle hole at column {c}, row {r}");
        return list;
    }

    /// <summary>The area a block of ten levels (0 for 1–10 … 9 for 91–100) should keep to, in cells.</summary>
    public static (double lo, double hi) AreaBand(int block) => block switch
    {
        0 => (5, 8),
        1 => (8, 11),
        2 => (10, 13),
        3 => (12, 15),
        4 => (14, 17),
        5 => (16, 19),
        6 => (18, 21),
        7 => (20, 24),
        8 => (22, 28),
        _ => (26, 36),
    };
}

/// <summary>
/// A review sheet of the hundred silhouettes as a player sees them, numbered in play order, with and
/// without their names, plus a table of sizes and any broken drawing rule. Not shipped.
/// Usage: ContentForge sheet [folder] (default: artifacts under the repository root).
/// </summary>
public static class DesignSheet
{
    private const int Cell = 20, Columns = 10;
    private const int TileW = DesignRules.MaxW * Cell + 24, TileH = DesignRules.MaxH * Cell + 44;

    public static int Run(string[] args)
    {
        var dir = args.Length > 0 ? args[0] : Path.Combine(Program.FindRepoRoot(), "artifacts");
        Directory.CreateDirectory(dir);
        var designs = Designs.All;
        int bad = 0;
        for (int i = 0; i < designs.Length; i++)
        {
            var d = designs[i];
            var problems = DesignRules.Problems(d);
            Shape? s = null;
            try { s = Shape.Parse(d.Art); }
            catch (FormatException) { }   // already listed among the problems
            double area = s == null ? 0 : s.Halves / 2.0;
            var (lo, hi) = DesignRules.AreaBand(i / 10);
            if (s != null && (area < lo || area > hi)) problems.Add($"area {area} outside {lo}–{hi}");
            for (int j = 0; j < i; j++)
                if (s != null && Shape.Parse(designs[j].Art).ToString() == s.ToString()) problems.Add($"same silhouette as level {j + 1}");
            bad += problems.Count > 0 ? 1 : 0;
            // Half squares by the corner they fill: every one needs a piece with that triangle.
            var halves = s == null ? "" : string.Join(" ", "/\\7F".Select(g => $"{g}{Enumerable.Range(0, s.W * s.H).Count(k => s[k % s.W, k / s.W] == Shape.Code(g))}"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{i + 1,3} {d.Name,-22} {s?.W,2}×{s?.H,-2} {area,5:0.0}  {halves}{(d.Breather ? "  breather" : "")}  {string.Join("; ", problems)}"));
        }
        for (int b = 0; b < designs.Length / 10; b++)
        {
            var areas = designs.Skip(b * 10).Take(10).Select(d => Shape.Parse(d.Art).Halves / 2.0).ToList();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  levels {b * 10 + 1}–{b * 10 + 10}: area {areas.Min()}–{areas.Max()}, mean {areas.Average():0.0}"));
        }
        Console.WriteLine($"  {designs.Count(d => d.Figurative)} figurative, {bad} with problems");
        Write(Path.Combine(dir, "designs_titled.png"), designs, 0, designs.Length, true);
        Write(Path.Combine(dir, "designs_blank.png"), designs, 0, designs.Length, false);
        for (int p = 0; p * 25 < designs.Length; p++)
            Write(Path.Combine(dir, $"designs_blank_{p + 1}.png"), designs, p * 25, Math.Min(25, designs.Length - p * 25), false, 5);
        Console.WriteLine("DesignSheet: wrote " + dir);
        return bad == 0 ? 0 : 1;
    }

    private static void Write(string file, Design[] designs, int first, int count, bool titles, int columns = Columns) =>
        WriteTiles(file, Enumerable.Range(first, count)
            .Select(i => (titles ? $"{i + 1}  {designs[i].Name}" : $"{i + 1}", Shape.Parse(designs[i].Art))).ToList(), columns);

    /// <summary>A sheet of silhouettes, each on the 12 × 8 grid under its label, in rows of <paramref name="columns"/>.</summary>
    public static void WriteTiles(string file, IReadOnlyList<(string Label, Shape Shape)> tiles, int columns = Columns)
    {
        int count = tiles.Count;
        int rows = (count + columns - 1) / columns;
        using var bitmap = new SKBitmap(TileW * columns, TileH * rows);
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(new SKColor(0xF4, 0xF1, 0xEA));
        // A thin stroke of the same ink closes the hairline seams between neighbouring cells.
        using var ink = new SKPaint { Color = new SKColor(0x2B, 0x2E, 0x3A), IsAntialias = true, Style = SKPaintStyle.StrokeAndFill, StrokeWidth = 0.8f };
        using var grid = new SKPaint { Color = new SKColor(0xE2, 0xDD, 0xD2), StrokeWidth = 1 };
        // The game's own typeface, so the sheet does not depend on what fonts the machine has.
        using var typeface = SKTypeface.FromFile(Path.Combine(Program.FindRepoRoot(), "src", "Silhouette", "resources", "fonts", "DejaVuSans-Bold.ttf"));
        using var font = new SKFont(typeface, 15);
        using var text = new SKPaint { Color = SKColors.Black, IsAntialias = true };
        for (int n = 0; n < count; n++)
        {
            var (label, s) = tiles[n];
            float ox = (n % columns) * TileW + 12, oy = (n / columns) * TileH + 30;
            canvas.DrawText(label, ox, oy - 10, SKTextAlign.Left, font, text);
            // Centred in a 14 × 8 box, so sizes compare across the sheet.
            float x0 = ox + (DesignRules.MaxW - s.W) / 2 * Cell, y0 = oy + (DesignRules.MaxH - s.H) / 2 * Cell;
            for (int c = 0; c <= DesignRules.MaxW; c++) canvas.DrawLine(ox + c * Cell, oy, ox + c * Cell, oy + DesignRules.MaxH * Cell, grid);
            for (int r = 0; r <= DesignRules.MaxH; r++) canvas.DrawLine(ox, oy + r * Cell, ox + DesignRules.MaxW * Cell, oy + r * Cell, grid);
            for (int r = 0; r < s.H; r++)
                for (int c = 0; c < s.W; c++)
                    if (s[c, r] != 0)
                    {
                        using var builder = new SKPathBuilder();
                        builder.AddPoly(ContactSheet.Polygon(s[c, r], x0 + c * Cell, y0 + r * Cell, Cell), true);
                        using var path = builder.Detach();
                        canvas.DrawPath(path, ink);
                    }
        }
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(file))!);
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        using var stream = File.Create(file);
        data.SaveTo(stream);
    }
}
