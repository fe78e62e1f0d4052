/*
 * Turns the written maps into rows of figures and reports them. Measure fills one LevelRow a
 * level, and the reporting methods work from that list: Targets judges it, Table, Print and
 * WriteMarkdown render it, and Plot draws it. Print and WriteMarkdown each call Targets on the
 * rows they are given, so console and document agree for the same rows. Targets and Plot expect a
 * non-empty list in level order, starting at level 1 without gaps, because they name blocks or
 * place bars by position.
 */
using System.Globalization;
using System.Text;
using Silhouette.Level;
using Silhouette.Platform;
using SkiaSharp;

namespace ContentForge.Levels;

/// <summary>One level of the table.</summary>
public sealed record LevelRow(int Level, int Map, string Title, bool Figurative, bool Breather, int W, int H, int Pieces, double Area, int HalfSquares, List<int> Shapes, Difficulty Difficulty);

/// <summary>
/// The difficulty table of the written bundle: each map read back as the game reads it and measured by
/// the <see cref="Analyser"/>; the targets of the climb checked against it; printed, and written with a
/// plot of effort and pieces against level into LEVELS.md.
/// </summary>
public static class LevelReport
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public static List<LevelRow> Measure(string resourcesDir, Design[] designs)
    {
        var resources = new ResourceBundle(resourcesDir);
        var order = LevelOrder.CreateTable();
        var masks = LevelCheck.ToolMasks();
        var rows = new LevelRow?[designs.Length];
        // Levels are measured in parallel without a lock: each pass writes only its own slot,
        // level - 1, and has its own Log. A map that does not read throws, which Parallel.For
        // passes on inside an AggregateException.
        Parallel.For(1, designs.Length + 1, level =>
        {
            int map = order[level - 1];
            var name = LevelOrder.MapResourceName(map);
            var xml = Serializer.DeserializeTextAsset<XMLLevelReader>(resources, new Log(), name)
                      ?? throw new InvalidOperationException(name + " does not read");
            var read = LevelCheck.Read(xml, name, masks);
            var d = designs[level - 1];
            var p = read.Pattern;
            // Halves counts half cells, so 13 halves are an area of 6.5. Tray numbers start at 1,
            // hence n - 1 into Shapes, and HalfSquares counts the pieces made of a single half.
            rows[level - 1] = new LevelRow(level, map, d.Name, d.Figurative, d.Breather, p.W, p.H, read.Tray.Count, p.Halves / 2.0,
                read.Tray.Count(n => PieceSet.Shapes[n - 1].Halves == 1), read.Tray, Analyser.Analyse(p, read.Tray));
        });
        // Reached only when no pass threw, so each slot holds a row.
        return rows.Select(r => r!).ToList();
    }

    /// <summary>Each target of the climb with whether it holds and the figures behind it.</summary>
    public static List<(string target, bool holds, string detail)> Targets(IReadOnlyList<LevelRow> rows)
    {
        var list = new List<(string, bool, string)>();
        // Level minus one puts 1–10 in block 0 and 11–20 in block 1. The last block is taken as
        // 91–100 further down, so those targets mean what they say only for the full hundred
        // levels.
        var blocks = rows.GroupBy(r => (r.Level - 1) / 10).OrderBy(g => g.Key).Select(g => g.ToList()).ToList();
        string Name(int b) => $"{b * 10 + 1}–{b * 10 + 10}";

        var pieceMeans = blocks.Select(b => b.Average(r => r.Pieces)).ToList();
        // The first block is left out, so the second may lie below it; from there on each mean
        // must be strictly greater than the one before.
        list.Add(("piece mean rises every block after 1–10", Rising(pieceMeans.Skip(1).ToList()),
            string.Join(", ", pieceMeans.Select((m, b) => string.Create(Inv, $"{Name(b)}: {m:0.0}")))));
        var last = blocks[^1];
        list.Add(("every level of 91–100 has 11–14 pieces", last.All(r => r.Pieces is >= 11 and <= 14),
            string.Join(" ", last.Select(r => r.Pieces))));
        list.Add(("no level has more than 14 pieces", rows.All(r => r.Pieces <= 14), $"most {rows.Max(r => r.Pieces)}"));
        list.Add(("1–10 have 5–8 cells", blocks[0].All(r => r.Area is >= 5 and <= 8),
            string.Create(Inv, $"{blocks[0].Min(r => r.Area):0.#}–{blocks[0].Max(r => r.Area):0.#}")));
        list.Add(("91–100 have a mean of at least 24 cells", last.Average(r => r.Area) >= 24, string.Create(Inv, $"mean {last.Average(r => r.Area):0.0}")));
        list.Add(("grids up to 14 × 8", rows.All(r => r.W <= 14 && r.H <= 8), $"widest {rows.Max(r => r.W)}, tallest {rows.Max(r => r.H)}"));
        // Zero solutions fails this as much as two does.
        var multi = rows.Where(r => r.Level >= 21 && r.Difficulty.Solutions != 1).Select(r => r.Level).ToList();
        list.Add(("exactly one solution from level 21 on", multi.Count == 0, multi.Count == 0 ? "all unique" : "not unique: " + string.Join(" ", multi)));
        var early = rows.Where(r => r.Level < 21 && (r.Difficulty.Solutions > 3 || r.Difficulty.Solutions < 1)).Select(r => r.Level).ToList();
        list.Add(("one to three solutions before level 21", early.Count == 0, early.Count == 0 ? $"most {rows.Where(r => r.Level < 21).Max(r => r.Difficulty.Solutions)}" : string.Join(" ", early)));
        // A level that falls is excused when it is marked as a breather, and breathers are counted
        // apart, at most one a block. The count skips the first block, while the detail lists the
        // breathers of all levels.
        var falls = rows.Where(r => r.Level >= 11 && r.Difficulty.Falls && !r.Breather).Select(r => r.Level).ToList();
        var breathers = blocks.Skip(1).Select((b, i) => b.Count(r => r.Breather)).ToList();
        list.Add(("from level 11 no level falls to deduction or greed but one marked breather a block",
            falls.Count == 0 && breathers.All(n => n <= 1),
            (falls.Count == 0 ? "none falls" : "falls: " + string.Join(" ", falls)) + "; breathers " +
            string.Join(" ", rows.Where(r => r.Breather).Select(r => r.Level))));
        var medians = blocks.Select(b => Median(b.Select(r => r.Difficulty.Effort))).ToList();
        list.Add(("effort block medians rise every block after 1–10", Rising(medians.Skip(1).ToList()),
            string.Join(", ", medians.Select((m, b) => string.Create(Inv, $"{Name(b)}: {m:0.0}")))));
        list.Add(("91–100 effort median at least 20", medians[^1] >= 20, string.Create(Inv, $"{medians[^1]:0.0}")));
        int figurative = rows.Count(r => r.Figurative);
        list.Add(("at least 80 figurative silhouettes", figurative >= 80, $"{figurative}"));
        int used = rows.SelectMany(r => r.Shapes).Distinct().Count();
        list.Add(("all 33 shapes used", used == PieceSet.Count, $"{used} used"));
        var perBlock = blocks.Select(b => b.SelectMany(r => r.Shapes).Distinct().Count()).ToList();
        list.Add(("at least 20 shapes in each block after the first", perBlock.Skip(1).All(n => n >= 20), string.Join(" ", perBlock)));
        // Strictly more than 40 % is a miss: a level of 10 pieces may have 4 half squares, and a
        // fifth puts it over.
        var halves = rows.Where(r => r.Level > 20 && r.HalfSquares > 0.4 * r.Pieces).Select(r => r.Level).ToList();
        list.Add(("no more than 40 % single half squares after level 20", halves.Count == 0, halves.Count == 0 ? "holds" : "over: " + string.Join(" ", halves)));
        var repeats = rows.Where(r => r.Shapes.Distinct().Count() != r.Shapes.Count).Select(r => r.Level).ToList();
        list.Add(("no shape twice in a level (each shape has its own colour)", repeats.Count == 0, repeats.Count == 0 ? "holds" : string.Join(" ", repeats)));
        return list;
    }

    public static double Median(IEnumerable<double> values)
    {
        var v = values.Order().ToList();
        // An even count takes the mean of the middle two: 1, 3, 8, 10 gives (3 + 8) / 2 = 5.5. An
        // empty sequence gives 0 instead of an error.
        return v.Count == 0 ? 0 : v.Count % 2 == 1 ? v[v.Count / 2] : (v[v.Count / 2 - 1] + v[v.Count / 2]) / 2;
    }

    /// <summary>
    /// Pairs each value with its successor; equal neighbours fail, and a list of one or none holds
    /// because there is no pair to fail.
    /// </summary>
    private static bool Rising(List<double> v) => v.Zip(v.Skip(1)).All(p => p.Second > p.First);

    public static string Table(IReadOnlyList<LevelRow> rows)
    {
        var sb = new StringBuilder();
        sb.Append("| level | title | grid | pieces | area | solutions | deduction | greed | effort |\n");
        sb.Append("|---:|---|---|---:|---:|---:|---|---|---:|\n");
        foreach (var r in rows)
        {
            var d = r.Difficulty;
            // A solution count at or above the analyser's cap is shown as the cap with a plus, so
            // the exact number is given only below it. A null Greed is written as "no".
            sb.Append(Inv, $"| {r.Level} | {r.Title}{(r.Breather ? " (breather)" : "")} | {r.W}×{r.H} | {r.Pieces} | {r.Area:0.#} | {(d.Solutions >= Analyser.SolutionCap ? Analyser.SolutionCap + "+" : d.Solutions)} | {(d.Deduction ? "falls" : "no")} | {d.Greed ?? "no"} | {d.Effort:0.0} |\n");
        }
        return sb.ToString();
    }

    public static void Print(IReadOnlyList<LevelRow> rows, TextWriter output)
    {
        // Column widths here must match those of the row format below; a negative width aligns
        // left.
        output.WriteLine($"{"level",5} {"title",-22} {"grid",5} {"pieces",6} {"area",5} {"sol",4} {"deduct",6} {"greed",-13} {"effort",7}");
        foreach (var r in rows)
        {
            var d = r.Difficulty;
            // The title is cut to its column's 22 characters so a long one cannot push the later
            // columns out of line. Solutions is printed as it stands, without the plus that Table
            // uses at the cap.
            output.WriteLine(string.Create(Inv, $"{r.Level,5} {Trim(r.Title + (r.Breather ? " *" : ""), 22),-22} {r.W + "×" + r.H,5} {r.Pieces,6} {r.Area,5:0.#} {d.Solutions,4} {(d.Deduction ? "falls" : "no"),6} {d.Greed ?? "no",-13} {d.Effort,7:0.0}"));
        }
        foreach (var (target, holds, detail) in Targets(rows))
            output.WriteLine($"{(holds ? "holds" : "MISSED"),6}  {target}: {detail}");
    }

    /// <summary>
    /// The ellipsis counts towards n: 25 characters cut to 22 keep the first 21.
    /// </summary>
    private static string Trim(string s, int n) => s.Length <= n ? s : s[..(n - 1)] + "…";

    /// <summary>LEVELS.md and its plot beside it, at the repository root.</summary>
    public static void WriteMarkdown(IReadOnlyList<LevelRow> rows, string repoRoot)
    {
        // The document links the picture as docs/levels.png relative to the repository root, so
        // this path and that link must change together.
        var plot = Path.Combine(repoRoot, "docs", "levels.png");
        Plot(rows, plot, Path.Combine(repoRoot, "src", "Silhouette", "resources", "fonts", "DejaVuSans-Bold.ttf"));
        var sb = new StringBuilder();
        sb.Append("# The levels\n\n");
        sb.Append("Written by `dotnet run --project tools/ContentForge` (the bundle regeneration) from the maps it writes: every map is read\n");
        sb.Append("back as the game reads it and measured by the content tool's analyser over the board's fit rules.\n\n");
        sb.Append("A cell is cut by both diagonals into four quarters (a square piece fills all four, a half square the two on its side),\n");
        sb.Append("so two pieces share a cell exactly when the board lets them; \"open half cell\" below means an open quarter.\n\n");
        sb.Append("- **solutions**: distinct ways to cover the silhouette with exactly the level's pieces (identical pieces interchangeable);\n");
        sb.Append("- **deduction**: whether forced moves alone finish it (a piece with a single spot left, or an open half cell only one\n  remaining placement covers);\n");
        sb.Append("- **greed**: the first of three place-and-never-undo habits that finishes it: *tray order* (each piece in tray order at its\n  first spot in reading order), *largest first* (the same, biggest pieces first), *first hole* (the first open half cell in\n  reading order takes the largest remaining piece that covers it); \"no\" when none does;\n");
        sb.Append($"- **effort**: a reasoning solver lays forced moves and, when none is left, branches at the most constrained choice (the open\n  half cell or piece with the fewest options), trying options in a random order; effort is the mean number of placements it\n  takes back, over {Analyser.Orders} seeded orders.\n\n");
        sb.Append("Check a single map with `dotnet run --project tools/ContentForge -- check FILE.tmx`. The cutting search is kept in\n");
        sb.Append("`tools/ContentForge/Levels/cuts.txt`; `dotnet run --project tools/ContentForge -- search` runs it again.\n\n");
        sb.Append("![effort and pieces against level](docs/levels.png)\n\n");
        sb.Append("## Targets\n\n| target | holds | figures |\n|---|---|---|\n");
        foreach (var (target, holds, detail) in Targets(rows))
            sb.Append($"| {target} | {(holds ? "yes" : "**no**")} | {detail} |\n");
        sb.Append("\n## Every level\n\n");
        sb.Append(Table(rows));
        // Left untouched when the bytes are the same; the picture, in contrast, is written anew on
        // each call.
        LevelForge.WriteIfChanged(Path.Combine(repoRoot, "LEVELS.md"), sb.ToString());
    }

    /// <summary>Effort (bars, left scale) and pieces (line, right scale) against level.</summary>
    public static void Plot(IReadOnlyList<LevelRow> rows, string file, string fontFile)
    {
        // The margins leave a plot area of 1080 × 410 pixels, from (60, 40) to (1140, 450).
        const int W = 1200, H = 500, L = 60, R = 60, T = 40, B = 50;
        using var bitmap = new SKBitmap(W, H);
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.White);
        using var axis = new SKPaint { Color = new SKColor(0x44, 0x44, 0x44), StrokeWidth = 1.5f, IsAntialias = true, Style = SKPaintStyle.Stroke };
        using var grid = new SKPaint { Color = new SKColor(0xE4, 0xE4, 0xE4), StrokeWidth = 1, Style = SKPaintStyle.Stroke };
        using var bar = new SKPaint { Color = new SKColor(0x3E, 0x7C, 0xC8), IsAntialias = true };
        using var median = new SKPaint { Color = new SKColor(0x12, 0x3A, 0x70), StrokeWidth = 3, IsAntialias = true, Style = SKPaintStyle.Stroke };
        using var line = new SKPaint { Color = new SKColor(0xE0, 0x6A, 0x1B), StrokeWidth = 2.5f, IsAntialias = true, Style = SKPaintStyle.Stroke };
        using var typeface = SKTypeface.FromFile(fontFile) ?? SKTypeface.Default;
        using var font = new SKFont(typeface, 13);
        using var ink = new SKPaint { Color = new SKColor(0x22, 0x22, 0x22), IsAntialias = true };
        using var blue = new SKPaint { Color = bar.Color, IsAntialias = true };
        using var orange = new SKPaint { Color = line.Color, IsAntialias = true };

        // Rounded up to a multiple of 5, and at least 5: a highest effort of 23.4 gives a scale to
        // 25. The five grid steps then fall on whole numbers, as they do for the 15 pieces.
        double maxEffort = Math.Max(5, Math.Ceiling(rows.Max(r => r.Difficulty.Effort) / 5) * 5);
        const double maxPieces = 15;
        float plotW = W - L - R, plotH = H - T - B;
        // Gives the middle of a level's slot. With 100 rows a slot is 10.8 pixels wide, so level 1
        // lies at 60 + 5.4 = 65.4, and a level of 0.5 is the left edge of the plot.
        float X(double level) => L + (float)((level - 0.5) / rows.Count * plotW);
        // Canvas y grows downwards, so a value is taken off the baseline: 0 lies at the bottom and
        // maxEffort at the top margin.
        float YE(double e) => T + plotH - (float)(e / maxEffort * plotH);
        float YP(double p) => T + plotH - (float)(p / maxPieces * plotH);

        for (int i = 0; i <= 5; i++)
        {
            float y = T + plotH * i / 5f;
            canvas.DrawLine(L, y, W - R, y, grid);
            canvas.DrawText((maxEffort * (5 - i) / 5).ToString("0", Inv), L - 8, y + 5, SKTextAlign.Right, font, blue);
            canvas.DrawText((maxPieces * (5 - i) / 5).ToString("0", Inv), W - R + 8, y + 5, SKTextAlign.Left, font, orange);
        }
        float bw = plotW / rows.Count * 0.7f;
        foreach (var r in rows)
            canvas.DrawRect(X(r.Level) - bw / 2, YE(r.Difficulty.Effort), bw, T + plotH - YE(r.Difficulty.Effort), bar);
        foreach (var b in rows.GroupBy(r => (r.Level - 1) / 10))
        {
            double m = Median(b.Select(r => r.Difficulty.Effort));
            // Runs from slot edge to slot edge: block 0 spans 0.5 to 10.5, which covers levels
            // 1–10 in full. Drawn after the bars, so it stays visible over them.
            canvas.DrawLine(X(b.Key * 10 + 0.5), YE(m), X(b.Key * 10 + 10.5), YE(m), median);
        }
        using (var builder = new SKPathBuilder())
        {
            // The path starts at the first row, and the rest are joined to it in list order, so
            // unsorted rows would make the line double back.
            builder.MoveTo(X(rows[0].Level), YP(rows[0].Pieces));
            foreach (var r in rows.Skip(1)) builder.LineTo(X(r.Level), YP(r.Pieces));
            using var path = builder.Detach();
            canvas.DrawPath(path, line);
        }
        canvas.DrawRect(L, T, plotW, plotH, axis);
        for (int level = 10; level <= rows.Count; level += 10)
            canvas.DrawText(level.ToString(Inv), X(level), H - B + 20, SKTextAlign.Center, font, ink);
        canvas.DrawText("level", L + plotW / 2, H - 10, SKTextAlign.Center, font, ink);
        canvas.DrawText("effort: placements taken back (bars; dark line: block median)", L, T - 14, SKTextAlign.Left, font, blue);
        canvas.DrawText("pieces (line)", W - R, T - 14, SKTextAlign.Right, font, orange);

        // GetFullPath comes first because a bare file name has an empty directory part, which
        // CreateDirectory refuses.
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(file))!);
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        using var stream = File.Create(file);
        data.SaveTo(stream);
    }
}
