using System.Text;
using Silhouette.Board;
using Silhouette.Level;
using Silhouette.Platform;

namespace ContentForge.Levels;

/// <summary>
/// Writes the 33 piece masks and the 100 maps, each level cut into pieces by <see cref="Solver"/> and
/// laid out with its tray and hints, then reads everything back with the game's own code and replays
/// every hint solution. Also writes the review sheet artifacts/contact.png.
/// </summary>
public static class LevelForge
{
    public const int Levels = 100;

    /// <summary>How many pieces level N (1-based, play order) should take: a gentle start, a long middle, a hard end.</summary>
    public static (int lo, int hi) PieceRange(int level) => level switch
    {
        <= 5 => (2, 3),
        <= 10 => (3, 4),
        <= 35 => (4, 5),
        <= 90 => (5, 6),
        _ => (7, 9),
    };

    /// <summary>The limits the ramp must keep whatever the solver settles on.</summary>
    public static (int lo, int hi) AllowedRange(int level) => level <= 10 ? (2, 4) : level <= 90 ? (4, 6) : (7, 9);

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

        var uses = new int[PieceSet.Count];
        var sheet = new List<(int, int, Design, Shape, List<Placement>)>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var problems = new List<string>();
        for (int level = 1; level <= Levels; level++)
        {
            var d = designs[level - 1];
            var shape = Shape.Parse(d.Art);
            int map = order[level - 1];
            if (shape.W > 14 || shape.H > 8) problems.Add($"level {level} {d.Name}: {shape.W}×{shape.H} is too large");
            if (!seen.Add(shape.ToString())) problems.Add($"level {level} {d.Name}: same silhouette as an earlier level");
            var solver = new Solver(shape, uses);
            var (lo, hi) = PieceRange(level);
            var solution = solver.Solve(lo, hi, level);
            if (solution == null)
            {
                var (alo, ahi) = AllowedRange(level);
                solution = solver.Solve(alo, ahi, level);
            }
            if (solution == null)
            {
                problems.Add($"level {level} {d.Name} ({shape.Halves / 2.0} cells): no cut into {lo}–{hi} pieces; fewest found {MinPieces(solver, level)}");
                continue;
            }
            foreach (var pl in solution) uses[pl.Piece - 1]++;
            // The tray shows the pieces in a shuffled order so it does not give the solution away.
            var rng = new Random(map * 131 + 7);
            var tray = solution.Select(p => p.Piece).OrderBy(_ => rng.Next()).ToList();
            var text = MapWriter.Write(shape, solution, tray, d.Name);
            WriteIfChanged(Path.Combine(mapsDir, $"mapa{map}.tmx"), text);
            sheet.Add((level, map, d, shape, solution));
        }
        for (int p = 0; p < PieceSet.Count; p++)
            if (uses[p] == 0) problems.Add($"piece {p + 1} ({PieceSet.Art[p]}) is used by no level");

        var contact = Path.Combine(RepoRootOr(resourcesDir), "artifacts", "contact.png");
        ContactSheet.Write(contact, sheet);
        // A few maps as Tiled lays them out.
        foreach (int m in new[] { order[0], order[49], order[99] })
            MapPreview.Write(Path.Combine(mapsDir, $"mapa{m}.tmx"), Path.Combine(Path.GetDirectoryName(contact)!, $"map_{m}.png"));
        // Pages of twenty for a close look.
        for (int page = 0; page * 20 < sheet.Count; page++)
            ContactSheet.Write(Path.Combine(Path.GetDirectoryName(contact)!, $"contact_{page + 1}.png"), sheet.Skip(page * 20).Take(20).ToList(), 5);
        Console.WriteLine($"LevelForge: {sheet.Count} levels, {sheet.Count(s => s.Item3.Figurative)} figurative; contact sheet {contact}");
        for (int t = 0; t < 10; t++)
        {
            var counts = sheet.Where(s => (s.Item1 - 1) / 10 == t).Select(s => s.Item5.Count).ToList();
            if (counts.Count > 0) Console.WriteLine($"  levels {t * 10 + 1}–{t * 10 + 10}: pieces {counts.Min()}–{counts.Max()}, mean {counts.Average():0.0}");
        }
        Console.WriteLine("  piece uses: " + string.Join(" ", uses.Select((u, i) => $"{i + 1}:{u}")));

        problems.AddRange(LevelCheck.Verify(resourcesDir));
        if (problems.Count > 0)
            throw new InvalidOperationException("level content is not right:\n  " + string.Join("\n  ", problems));
    }

    private static string MinPieces(Solver solver, int seed)
    {
        for (int n = 1; n <= 14; n++)
            if (solver.Solve(n, n, seed) != null) return n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return "none";
    }

    /// <summary>The repository root above the current folder, else the folder above the resources.</summary>
    private static string RepoRootOr(string resourcesDir)
    {
        for (var d = new DirectoryInfo(Directory.GetCurrentDirectory()); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Silhouette.slnx"))) return d.FullName;
        return Path.GetFullPath(Path.Combine(resourcesDir, ".."));
    }

    private static void WriteIfChanged(string path, string text)
    {
        var bytes = new UTF8Encoding(false).GetBytes(text);
        if (File.Exists(path) && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes)) return;
        File.WriteAllBytes(path, bytes);
    }
}
