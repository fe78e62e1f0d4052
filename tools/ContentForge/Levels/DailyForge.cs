using System.Globalization;
using System.Text;
using Silhouette.Daily;
using Silhouette.Puzzle;

namespace ContentForge.Levels;

/// <summary>
/// The daily puzzle's catalogue: writes into the bundle's daily/ folder the main set's silhouettes, the
/// figures drawn for the daily (kept by hand in Levels/daily_figures.txt) and the weekdays each stands on
/// (Levels/daily_suits.txt, written by <c>daily-fit</c>), and checks the figures against the drawing rules
/// every silhouette keeps, against one another and against the main set.
/// Usage: ContentForge daily [resources-dir]; ContentForge daily-sheet FOLDER KEY-FILE [EXTRA-FILE]
/// for the untitled reading sheet (numbered in a shuffled order; the key, number to title, goes to KEY-FILE).
/// </summary>
public static class DailyForge
{
    /// <summary>Figures the daily draws from beyond the main set, at least.</summary>
    public const int MinNew = 100;

    public const string FiguresSource = "daily_figures.txt", SuitsSource = "daily_suits.txt";

    /// <summary>A text kept in the tool (embedded from Levels/), or "" when there is none.</summary>
    public static string Embedded(string name)
    {
        using var stream = typeof(DailyForge).Assembly.GetManifestResourceStream("ContentForge.Levels." + name);
        if (stream == null) return "";
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    /// <summary>
    /// Writes the catalogue into the bundle: the main set's figures, the daily's own, and the weekdays
    /// they stand on; returns what is wrong with them (a stale weekday file among it).
    /// </summary>
    public static List<string> Run(string resourcesDir, TextWriter log)
    {
        var dir = Path.Combine(resourcesDir, "daily");
        Directory.CreateDirectory(dir);
        var figuresText = Embedded(FiguresSource);
        var suitsText = Embedded(SuitsSource);
        LevelForge.WriteIfChanged(Path.Combine(dir, "shipped.txt"), Shipped(Designs.All));
        LevelForge.WriteIfChanged(Path.Combine(dir, "figures.txt"), figuresText);
        LevelForge.WriteIfChanged(Path.Combine(dir, "suits.txt"), suitsText);
        var problems = new List<string>();
        List<CatalogueFigure> figures;
        try { figures = DailyCatalogue.Parse(figuresText); }
        catch (FormatException e)
        {
            problems.Add(FiguresSource + ": " + e.Message);
            return problems;
        }
        problems.AddRange(Check(Designs.All, figures, log));
        // The weekday file must speak of exactly the catalogue's figures: run `daily-fit` after a change.
        try
        {
            var suits = DailySchedule.ParseSuits(suitsText);
            var titles = Designs.All.Select(d => d.Name).Concat(figures.Select(f => f.Title)).ToHashSet(StringComparer.Ordinal);
            if (!suits.Keys.ToHashSet(StringComparer.Ordinal).SetEquals(titles))
                problems.Add($"{SuitsSource} does not list exactly the catalogue's figures: run `ContentForge daily-fit`");
        }
        catch (FormatException e) { problems.Add(SuitsSource + ": " + e.Message); }
        return problems;
    }

    /// <summary>The main set as catalogue text, in level order.</summary>
    public static string Shipped(Design[] designs)
    {
        var sb = new StringBuilder("// The main set's silhouettes in level order, written by ContentForge from its level designs.\n");
        foreach (var d in designs)
        {
            sb.Append("\n= ").Append(d.Name).Append('\n');
            foreach (var row in Shape.Parse(d.Art).ToString().Split('|')) sb.Append(row).Append('\n');
        }
        return sb.ToString();
    }

    /// <summary>What is wrong with the new figures; prints the table of them.</summary>
    public static List<string> Check(Design[] shipped, List<CatalogueFigure> figures, TextWriter log)
    {
        var problems = new List<string>();
        if (figures.Count < MinNew) problems.Add($"daily: {figures.Count} new figures, want at least {MinNew}");
        var seen = shipped.ToDictionary(d => Shape.Parse(d.Art).ToString(), d => "level " + d.Name, StringComparer.Ordinal);
        var titles = new HashSet<string>(shipped.Select(d => d.Name), StringComparer.OrdinalIgnoreCase);
        var pools = new int[7];
        foreach (var d in shipped)
            foreach (var day in DailyBands.DaysFitting(Shape.Parse(d.Art).Halves)) pools[(int)day]++;
        for (int i = 0; i < figures.Count; i++)
        {
            var f = figures[i];
            var design = new Design(f.Title, true, f.Art.Replace('|', '\n'));
            var list = DesignRules.Problems(design);
            var s = Shape.Parse(design.Art);
            if (!seen.TryAdd(s.ToString(), f.Title)) list.Add("same silhouette as " + seen[s.ToString()]);
            if (!titles.Add(f.Title)) list.Add("a title used before");
            var days = DailyBands.DaysFitting(s.Halves).ToList();
            if (days.Count == 0) list.Add(string.Create(CultureInfo.InvariantCulture, $"area {s.Halves / 2.0} fits no day"));
            foreach (var day in days) pools[(int)day]++;
            foreach (var p in list) problems.Add($"daily figure {i + 1} {f.Title}: {p}");
            log.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{i + 1,3} {f.Title,-22} {s.W,2}×{s.H,-2} {s.Halves / 2.0,5:0.0}  {string.Join(",", days.Select(d => d.ToString()[..2]))}  {string.Join("; ", list)}"));
        }
        log.WriteLine("daily: figures that fit each day: " + string.Join(", ", Enum.GetValues<DayOfWeek>().Select(d => $"{d.ToString()[..2]} {pools[(int)d]}")));
        foreach (var day in Enum.GetValues<DayOfWeek>())
            if (pools[(int)day] < DailyBands.MinPool) problems.Add($"daily: only {pools[(int)day]} figures fit a {day}, want {DailyBands.MinPool}");
        return problems;
    }

    /// <summary>Probe seeds per figure and weekday, and the most rounds a probe may take, for a figure to stand on that weekday.</summary>
    public const int Probes = 8, MinProbes = 6;

    /// <summary>
    /// <c>daily-fit</c>: for every figure and every weekday (all seven, the area's suggestion aside), cuts it from <see cref="Probes"/>
    /// seeds as the daily does; the weekdays on which at least <see cref="MinProbes"/> probes land in the
    /// band are written to daily/suits.txt, which the daily's schedule keeps to.
    /// Deterministic (whole-number work), so running it again writes the same file.
    /// </summary>
    public static int Fit(string resourcesDir)
    {
        var levels = Path.Combine(Program.FindRepoRoot(), "tools", "ContentForge", "Levels");
        var figures = DailyCatalogue.Parse(Shipped(Designs.All))
            .Concat(DailyCatalogue.Parse(File.ReadAllText(Path.Combine(levels, FiguresSource)))).ToList();
        var pairs = new List<(int figure, DayOfWeek day)>();
        // Every weekday is tried whatever the area: a large figure may still cut well for an easy day.
        for (int f = 0; f < figures.Count; f++)
            foreach (var day in Enum.GetValues<DayOfWeek>())
                if (PuzzleMaker.Refusal(Shape.Parse(figures[f].Art), DailyBands.Band(day)) == null) pairs.Add((f, day));
        var good = new System.Collections.Concurrent.ConcurrentDictionary<(int, DayOfWeek), bool>();
        var watch = System.Diagnostics.Stopwatch.StartNew();
        Parallel.ForEach(pairs, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount - 1) }, pair =>
        {
            var shape = Shape.Parse(figures[pair.figure].Art);
            int hits = 0;
            for (int p = 0; p < Probes && hits + Probes - p >= MinProbes; p++)
                if (DailyPuzzle.Make(shape, DailyBands.Band(pair.day), 7_000_003 * (p + 1) + pair.figure, CancellationToken.None).Cut != null) hits++;
            good[pair] = hits >= MinProbes;
        });
        var sb = new StringBuilder("// The weekdays each figure stands on, written by `ContentForge daily-fit`: every probe cut of it landed in that day's band.\n");
        var pools = new int[7];
        for (int f = 0; f < figures.Count; f++)
        {
            var days = Enum.GetValues<DayOfWeek>().Where(d => good.TryGetValue((f, d), out var ok) && ok).ToList();
            foreach (var d in days) pools[(int)d]++;
            sb.Append(figures[f].Title).Append('\t').Append(string.Join(",", days.Select(d => d.ToString()[..2]))).Append('\n');
        }
        LevelForge.WriteIfChanged(Path.Combine(levels, SuitsSource), sb.ToString());
        Directory.CreateDirectory(Path.Combine(resourcesDir, "daily"));
        LevelForge.WriteIfChanged(Path.Combine(resourcesDir, "daily", "suits.txt"), sb.ToString());
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"daily-fit: {pairs.Count} figure-days probed in {watch.Elapsed.TotalSeconds:0} s; pools {string.Join(", ", Enum.GetValues<DayOfWeek>().Select(d => $"{d.ToString()[..2]} {pools[(int)d]}"))}"));
        return pools.All(n => n >= DailyBands.MinPool) ? 0 : 1;
    }

    /// <summary><c>daily-sheet FOLDER KEY-FILE [EXTRA-FILE [only]]</c>: the untitled sheet of the new figures and the extra ones (or the extra ones only), shuffled.</summary>
    public static int Sheet(string[] args)
    {
        if (args.Length < 2)
        {
            Console.Error.WriteLine("usage: ContentForge daily-sheet FOLDER KEY-FILE [EXTRA-FILE]");
            return 2;
        }
        var root = Program.FindRepoRoot();
        // "only" after the extra file: a sheet of the extra figures alone (a second reading of redrawn ones).
        bool only = args.Length > 3 && args[3] == "only";
        var figures = only ? new List<CatalogueFigure>() : DailyCatalogue.Parse(File.ReadAllText(Path.Combine(root, "tools", "ContentForge", "Levels", FiguresSource)));
        if (args.Length > 2)
        {
            var extra = DailyCatalogue.Parse(File.ReadAllText(args[2]));
            foreach (var f in extra)
                foreach (var p in DesignRules.Problems(new Design(f.Title, true, f.Art.Replace('|', '\n'))))
                    Console.Error.WriteLine($"{f.Title}: {p}");
            figures.AddRange(extra);
        }
        // A fixed shuffle: neither the file's grouping nor where the extra ones stand tells the reader anything.
        var rng = new Random(20261225);
        var order = figures.OrderBy(_ => rng.Next()).ToList();
        Directory.CreateDirectory(args[0]);
        const int page = 35;
        for (int p = 0; p * page < order.Count; p++)
            DesignSheet.WriteTiles(Path.Combine(args[0], $"sheet_{p + 1}.png"),
                order.Skip(p * page).Take(page).Select((f, k) => ((p * page + k + 1).ToString(CultureInfo.InvariantCulture), Shape.Parse(f.Art))).ToList(), 5);
        File.WriteAllLines(args[1], order.Select((f, k) => $"{k + 1}: {f.Title}"));
        Console.WriteLine($"daily-sheet: {order.Count} figures in {args[0]}, key in {args[1]}");
        return 0;
    }
}
