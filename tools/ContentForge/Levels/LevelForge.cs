using System.Globalization;
using System.Text;
using Silhouette.Level;

namespace ContentForge.Levels;

/// <summary>
/// Writes the 33 piece masks and the 100 maps, each level cut into pieces by <see cref="Cutter"/> and
/// laid out with its tray and hints, then reads everything back with the game's own code and replays
/// every hint solution. Also writes the review sheet artifacts/contact.png.
///
/// The cutting search takes minutes, so its result is kept in Levels/cuts.txt (built into the tool):
/// a level whose silhouette still matches its line there is written from it at once; any other level
/// is searched afresh (the same search as <c>search</c>, so the result does not depend on the file).
/// </summary>
public static class LevelForge
{
    public const int Levels = 100;

    /// <summary>Search effort per level: random covers tried, and candidates kept for the block's shape mix.</summary>
    public const int Attempts = 600, Keep = 12;

    public static void Run(string resourcesDir)
    {
        var designs = Designs.All;
        if (designs.Length != Levels) throw new InvalidOperationException($"{designs.Length} designs, want {Levels}");
        var order = LevelOrder.CreateTable();

        var masksDir = Path.Combine(resourcesDir, "Masks");
        var mapsDir = Path.Combine(resourcesDir, "maps");
        Directory.CreateDirectory(masksDir);
        Directory.CreateDirectory(mapsDir);
        for (int n = 1; n <= PieceSet.Count; n++)
            WriteIfChanged(Path.Combine(masksDir, $"klocki_{n}_m_mask.txt"), MapWriter.WriteMask(PieceSet.Shapes[n - 1]));

        var problems = new List<string>();
        var cuts = CutsFor(designs, CutFile.Read(CutFile.Embedded()), Console.Out, problems);
        var sheet = new List<(int, int, Design, Shape, List<Placement>)>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int level = 1; level <= Levels; level++)
        {
            var d = designs[level - 1];
            var shape = Shape.Parse(d.Art);
            int map = order[level - 1];
            // The board takes 14 × 8, but the frame stands a cell outside the silhouette and must stay on a 9:16 screen.
            if (shape.W > BoardGeometry.MaxPatternWidth || shape.H > BoardGeometry.MaxPatternHeight)
                problems.Add($"level {level} {d.Name}: {shape.W}×{shape.H} is too large ({BoardGeometry.MaxPatternWidth} × {BoardGeometry.MaxPatternHeight} at most, so the frame stays on a 9:16 screen)");
            if (!seen.Add(shape.ToString())) problems.Add($"level {level} {d.Name}: same silhouette as an earlier level");
            var cut = cuts[level - 1];
            if (cut == null) continue;
            var text = MapWriter.Write(shape, cut.Solution, cut.Tray, d.Name);
            WriteIfChanged(Path.Combine(mapsDir, $"mapa{map}.tmx"), text);
            sheet.Add((level, map, d, shape, cut.Solution));
        }
        var uses = new int[PieceSet.Count];
        foreach (var c in cuts) if (c != null) foreach (var p in c.Tray) uses[p - 1]++;
        for (int p = 0; p < PieceSet.Count; p++)
            if (uses[p] == 0) problems.Add($"piece {p + 1} ({PieceSet.Art[p]}) is used by no level");

        var contact = Path.Combine(RepoRootOr(resourcesDir), "artifacts", "contact.png");
        ContactSheet.Write(contact, sheet);
        // A few maps as Tiled lays them out.
        foreach (int m in new[] { order[0], order[49], order[99] })
            if (File.Exists(Path.Combine(mapsDir, $"mapa{m}.tmx")))
                MapPreview.Write(Path.Combine(mapsDir, $"mapa{m}.tmx"), Path.Combine(Path.GetDirectoryName(contact)!, $"map_{m}.png"));
        // Pages of twenty for a close look.
        for (int page = 0; page * 20 < sheet.Count; page++)
            ContactSheet.Write(Path.Combine(Path.GetDirectoryName(contact)!, $"contact_{page + 1}.png"), sheet.Skip(page * 20).Take(20).ToList(), 5);
        Console.WriteLine($"LevelForge: {sheet.Count} levels, {sheet.Count(s => s.Item3.Figurative)} figurative; contact sheet {contact}");

        problems.AddRange(LevelCheck.Verify(resourcesDir));
        // The daily puzzle's catalogue holds the set's figures with its own.
        problems.AddRange(DailyForge.Run(resourcesDir, TextWriter.Null));
        if (problems.Count > 0)
            throw new InvalidOperationException("level content is not right:\n  " + string.Join("\n  ", problems));
    }

    /// <summary>
    /// Every level's cut: the kept one where the silhouette still matches, else a fresh search (blocks
    /// searched afresh get their shape mix balanced among themselves).
    /// </summary>
    public static Cut?[] CutsFor(Design[] designs, Dictionary<int, CutFile.Line> kept, TextWriter log, List<string> problems)
    {
        var cuts = new Cut?[designs.Length];
        var stale = new List<int>();
        for (int level = 1; level <= designs.Length; level++)
        {
            var shape = Shape.Parse(designs[level - 1].Art);
            if (kept.TryGetValue(level, out var line) && line.Silhouette == shape.ToString() && line.Tray.Count == line.Solution.Count)
                cuts[level - 1] = new Cut(line.Solution, line.Tray, Difficulty.None);
            else stale.Add(level);
        }
        if (stale.Count > 0)
        {
            log.WriteLine($"LevelForge: searching {stale.Count} level(s) whose silhouette has no kept cut: {string.Join(" ", stale)} (run `search` to keep them)");
            var fresh = SearchLevels(designs, stale, cuts, log);
            foreach (int level in stale)
            {
                cuts[level - 1] = fresh[level];
                if (fresh[level] == null) problems.Add($"level {level} {designs[level - 1].Name}: no cut meets its targets");
            }
        }
        return cuts;
    }

    /// <summary>
    /// Searches the given levels side by side (each from its own seed), then picks among each level's best
    /// candidates so that every block uses many shapes and the whole set uses all of them.
    /// </summary>
    public static Dictionary<int, Cut?> SearchLevels(Design[] designs, List<int> levels, Cut?[] fixedCuts, TextWriter log)
    {
        var candidates = new List<Cut>[designs.Length + 1];
        // One level at a time per worker, the biggest silhouettes first: they take longest.
        var queue = levels.OrderByDescending(l => Shape.Parse(designs[l - 1].Art).Halves).ThenBy(l => l).ToList();
        Parallel.ForEach(System.Collections.Concurrent.Partitioner.Create(queue, System.Collections.Concurrent.EnumerablePartitionerOptions.NoBuffering), new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount / 2) }, level =>
        {
            var d = designs[level - 1];
            var shape = Shape.Parse(d.Art);
            var t = Targets.For(level, d.Breather);
            var list = Cutter.Candidates(shape, t, Seed(level, shape), Attempts, Keep);
            candidates[level] = list;
            lock (log) log.WriteLine(list.Count == 0
                ? $"  level {level} {d.Name}: no candidate"
                : string.Create(CultureInfo.InvariantCulture, $"  level {level} {d.Name}: {list.Count} candidates, best {list[0].Tray.Count} pieces effort {list[0].Difficulty.Effort:0.0}"));
        });
        var pick = new Dictionary<int, int>();
        foreach (int level in levels) pick[level] = candidates[level].Count > 0 ? 0 : -1;

        Cut? Chosen(int level) => pick.TryGetValue(level, out int i) ? (i < 0 ? null : candidates[level][i]) : fixedCuts[level - 1];
        IEnumerable<int> ShapesOf(int level) => Chosen(level)?.Tray ?? Enumerable.Empty<int>();
        int Distinct(IEnumerable<int> block) => block.SelectMany(ShapesOf).Distinct().Count();
        Ratio Loss(int level, int i) => Cutter.Score(candidates[level][i], Targets.For(level, designs[level - 1].Breather)) - Cutter.Score(candidates[level][0], Targets.For(level, designs[level - 1].Breather));

        // Swap in a near-best candidate wherever it widens its block's shape mix, then wherever it brings in a shape no level uses.
        for (int round = 0; round < 3; round++)
            foreach (int level in levels)
            {
                var block = Enumerable.Range((level - 1) / 10 * 10 + 1, 10).Where(l => l <= designs.Length).ToList();
                int best = Distinct(block), bestI = pick[level];
                for (int i = 0; i < candidates[level].Count; i++)
                {
                    if (Loss(level, i).Above(6)) continue;
                    int was = pick[level];
                    pick[level] = i;
                    int n = Distinct(block);
                    pick[level] = was;
                    if (n > best) { best = n; bestI = i; }
                }
                pick[level] = bestI;
            }
        for (int shape = 1; shape <= PieceSet.Count; shape++)
        {
            if (Enumerable.Range(1, designs.Length).Any(l => ShapesOf(l).Contains(shape))) continue;
            var options = levels.SelectMany(l => candidates[l].Select((c, i) => (l, i, c)))
                .Where(x => x.c.Tray.Contains(shape))
                .OrderBy(x => Loss(x.l, x.i)).ToList();
            foreach (var (l, i, _) in options)
            {
                int was = pick[l];
                var lost = ShapesOf(l).Where(s => Enumerable.Range(1, designs.Length).Count(o => ShapesOf(o).Contains(s)) == 1).ToList();
                if (lost.Count > 0) continue;
                pick[l] = i;
                break;
            }
        }
        return levels.ToDictionary(l => l, Chosen);
    }

    // A stable hash of the silhouette (string.GetHashCode changes from run to run).
    private static int Seed(int level, Shape shape) => PuzzleRandom.SeedOf(shape.ToString(), level);

    /// <summary><c>search [first [last]]</c>: cuts the levels afresh and rewrites the kept cut file.</summary>
    public static int Search(string[] args, TextWriter output)
    {
        var designs = Designs.All;
        int first = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 1;
        int last = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : args.Length > 0 ? first : designs.Length;
        var file = Path.Combine(Program.FindRepoRoot(), "tools", "ContentForge", "Levels", CutFile.Name);
        var kept = File.Exists(file) ? CutFile.Read(File.ReadAllText(file)) : new Dictionary<int, CutFile.Line>();
        var cuts = new Cut?[designs.Length];
        for (int level = 1; level <= designs.Length; level++)
            if (kept.TryGetValue(level, out var line) && line.Silhouette == Shape.Parse(designs[level - 1].Art).ToString())
                cuts[level - 1] = new Cut(line.Solution, line.Tray, Difficulty.None);
        var levels = Enumerable.Range(first, last - first + 1).ToList();
        var watch = System.Diagnostics.Stopwatch.StartNew();
        var fresh = SearchLevels(designs, levels, cuts, output);
        foreach (var (level, cut) in fresh) cuts[level - 1] = cut;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"search: {levels.Count} level(s) in {watch.Elapsed.TotalSeconds:0.0} s"));
        File.WriteAllText(file, CutFile.Write(designs, cuts));
        output.WriteLine("search: wrote " + file);
        var missing = levels.Where(l => cuts[l - 1] == null).ToList();
        if (missing.Count > 0) output.WriteLine("search: no cut for level(s) " + string.Join(" ", missing));
        return missing.Count == 0 ? 0 : 1;
    }

    /// <summary>The repository root above the current folder, else the folder above the resources.</summary>
    private static string RepoRootOr(string resourcesDir)
    {
        for (var d = new DirectoryInfo(Directory.GetCurrentDirectory()); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Silhouette.slnx"))) return d.FullName;
        return Path.GetFullPath(Path.Combine(resourcesDir, ".."));
    }

    public static void WriteIfChanged(string path, string text)
    {
        var bytes = new UTF8Encoding(false).GetBytes(text);
        if (File.Exists(path) && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes)) return;
        File.WriteAllBytes(path, bytes);
    }
}

/// <summary>
/// The kept cuts, one line a level: level, silhouette (as <see cref="Shape.ToString"/>), the tray's piece
/// numbers in map order, and the solution as piece:column:row.
/// </summary>
public static class CutFile
{
    public const string Name = "cuts.txt";

    public sealed record Line(int Level, string Silhouette, List<int> Tray, List<Placement> Solution);

    public static string Embedded()
    {
        using var stream = typeof(CutFile).Assembly.GetManifestResourceStream("ContentForge.Levels.cuts.txt");
        if (stream == null) return "";
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    public static Dictionary<int, Line> Read(string text)
    {
        var inv = CultureInfo.InvariantCulture;
        var lines = new Dictionary<int, Line>();
        foreach (var raw in text.Split('\n'))
        {
            var l = raw.Trim();
            if (l.Length == 0 || l.StartsWith('#')) continue;
            var f = l.Split('\t');
            var tray = f[2].Split(',').Select(x => int.Parse(x, inv)).ToList();
            var solution = f[3].Split(' ').Select(x => x.Split(':')).Select(x => new Placement(int.Parse(x[0], inv), int.Parse(x[1], inv), int.Parse(x[2], inv))).ToList();
            lines[int.Parse(f[0], inv)] = new Line(int.Parse(f[0], inv), f[1], tray, solution);
        }
        return lines;
    }

    public static string Write(Design[] designs, Cut?[] cuts)
    {
        var sb = new StringBuilder("# level\tsilhouette\ttray pieces\tsolution piece:column:row — written by `ContentForge search`\n");
        for (int level = 1; level <= designs.Length; level++)
        {
            var c = cuts[level - 1];
            if (c == null) continue;
            sb.Append(CultureInfo.InvariantCulture, $"{level}\t{Shape.Parse(designs[level - 1].Art)}\t{string.Join(",", c.Tray)}\t{string.Join(" ", c.Solution.Select(p => $"{p.Piece}:{p.Col}:{p.Row}"))}\n");
        }
        return sb.ToString();
    }
}
