using System.Diagnostics;
using System.Globalization;
using BenchmarkDotNet.Attributes;
using Silhouette.Level;
using Silhouette.Platform;
using Silhouette.Puzzle;

namespace Silhouette.Bench;

/// <summary>
/// The puzzle engine on a player's machine, on one core: telling whether a 14-piece level of the set
/// has one solution, its full analysis (effort over 200 orders), and making a unique 12-piece puzzle of
/// a 30-cell silhouette inside an effort band. <see cref="PuzzleSweep"/> makes a puzzle of every
/// shipped silhouette for the spread.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class PuzzleBench
{
    private Shape level = null!;
    private List<int> tray = null!;
    private Shape thirty = null!;
    private Targets twelve = null!;

    [GlobalSetup]
    public void Setup()
    {
        ShippedLevels.OneCore();
        // The first level of the set with 14 pieces, as the game reads it.
        var shipped = ShippedLevels.Load().First(l => l.Tray.Count == 14);
        (level, tray) = (shipped.Shape, shipped.Tray);
        // 30 cells: a lozenge of eight by four with its corners cut.
        thirty = Shape.Parse(@"
/######\
########
########
7######F");
        twelve = Targets.ForBlock(10) with { Lo = 12, Hi = 12, IdealTwice = 24 };
        if (thirty.Halves != 60 || UniqueOrNot() != 1 || !Make().Found)
            throw new InvalidOperationException("the benchmark's puzzles are not as intended");
    }

    [Benchmark]
    public int UniqueOrNot() => Analyser.Solutions(level, tray, 2, Analyser.NodeBudget, CancellationToken.None).Solutions;

    [Benchmark]
    public double FullAnalysis() => Analyser.Analyse(level, tray).Effort;

    [Benchmark]
    public MadeCut Make() => PuzzleMaker.Make(thirty, twelve, seed: 2026, CancellationToken.None);
}

/// <summary>The set's silhouettes and trays, read from the bundle as the game reads them.</summary>
public static class ShippedLevels
{
    public sealed record Level(int Number, Shape Shape, List<int> Tray);

    public static List<Level> Load()
    {
        var bundle = ResourceBundle.Default();
        var order = LevelOrder.CreateTable();
        var list = new List<Level>();
        // The set is the hundred levels the bundle has maps for.
        for (int n = 1; n <= Targets.Blocks * Targets.BlockSize; n++)
        {
            var name = LevelOrder.MapResourceName(order[n - 1]);
            var xml = Serializer.DeserializeTextAsset<XMLLevelReader>(bundle, new Log(), name) ?? throw new InvalidOperationException(name + " does not read");
            var plan = MapInterpreter.Interpret(xml, BoardGeometry.MapConfig, name);
            var grid = new LogicGrid();
            grid.Build(plan.iBoardW, plan.iBoardH);
            foreach (var c in plan.PatternGroup.Where(o => o.IsPatternCell)) grid.InitCell(c.CellCode, c.CellIndex);
            list.Add(new Level(n, Shape.FromGrid(grid), plan.Pieces.Select(p => p.SpriteId + 1).ToList()));
        }
        return list;
    }

    /// <summary>Keeps this process on one core (the last), so a figure is what one core of a player's machine does.</summary>
    public static void OneCore()
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsWindows())
            Process.GetCurrentProcess().ProcessorAffinity = (nint)(1L << (Math.Min(Environment.ProcessorCount, 63) - 1));
    }
}

/// <summary>
/// <c>--puzzle-sweep [runs]</c>: makes a puzzle of each of the set's silhouettes for its own block's band,
/// each several times on one core, and prints each one's median and the spread over all of them.
/// </summary>
public static class PuzzleSweep
{
    public static int Run(int runs)
    {
        ShippedLevels.OneCore();
        var levels = ShippedLevels.Load();
        var inv = CultureInfo.InvariantCulture;
        // Warm up the code paths first, so the first silhouette does not carry the compile.
        for (int i = 0; i < 3; i++) PuzzleMaker.Make(levels[50 + i].Shape, Targets.ForBlock(6), i, CancellationToken.None);
        var medians = new List<double>();
        int found = 0;
        foreach (var l in levels)
        {
            var band = Targets.ForBlock(Targets.BlockOf(l.Number) + 1);
            var times = new List<double>();
            MadeCut? made = null;
            for (int r = 0; r < runs; r++)
            {
                var watch = Stopwatch.StartNew();
                made = PuzzleMaker.Make(l.Shape, band, l.Number, CancellationToken.None);
                times.Add(watch.Elapsed.TotalMilliseconds);
            }
            times.Sort();
            double median = times[times.Count / 2];
            medians.Add(median);
            if (made!.Found) found++;
            Console.WriteLine(string.Create(inv, $"level {l.Number,3}: {l.Shape.Halves / 2.0,4:0.#} cells, {median,7:0.0} ms, {(made.Found ? $"{made.Cut!.Tray.Count} pieces, effort {made.Cut.Difficulty.Effort:0.0}, like level {Targets.LevelLike(made.Cut.Difficulty)}" : "none: " + made.Problem)}"));
        }
        medians.Sort();
        double P(double q) => medians[Math.Min(medians.Count - 1, (int)Math.Ceiling(q * medians.Count) - 1)];
        Console.WriteLine(string.Create(inv, $"sweep: {levels.Count} silhouettes, {found} cut inside their band; median of medians {P(0.5):0.0} ms, 90th {P(0.9):0.0} ms, 99th {P(0.99):0.0} ms, slowest {medians[^1]:0.0} ms ({runs} runs each, one core)"));
        return 0;
    }
}
