using System.Globalization;
using Silhouette.Level;

namespace ContentForge.Levels;

/// <summary>
/// <c>check FILE.tmx</c>: reads one map as the game does, replays its hints through the board and prints
/// its difficulty figures. A file that is not a usable map gets one line on the error stream and exit code 1,
/// and so does a map with too many ways to try for the analysis to tell within its work limit.
/// </summary>
public static class MapCheck
{
    public static int Run(string path, TextWriter output, TextWriter error) => Run(path, output, error, Analyser.NodeBudget);

    /// <param name="nodeBudget">The analysis' work limit in placements (<see cref="Analyser.NodeBudget"/> on the command line).</param>
    public static int Run(string path, TextWriter output, TextWriter error, long nodeBudget)
    {
        ReadLevel level;
        try
        {
            // Read and checked as --map reads a map: tilesets kept in .tsx files (a map made from the
            // template) are found beside the map or among the bundle's own.
            var (map, problem) = MapFile.TryLoad(path, BundleRoot(), LevelCheck.Config);
            if (problem != null)
            {
                error.WriteLine($"check: {path}: not a valid map: {OneLine(problem.StartsWith(path + ": ", StringComparison.Ordinal) ? problem[(path.Length + 2)..] : problem)}");
                return 1;
            }
            level = LevelCheck.Read(map!.Fresh()!, path, LevelCheck.ToolMasks());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or MapReadException or MapContentException or ArgumentException)
        {
            error.WriteLine($"check: {path}: not a valid map: {OneLine(e.Message)}");
            return 1;
        }

        var inv = CultureInfo.InvariantCulture;
        var p = level.Pattern;
        output.WriteLine(string.Create(inv, $"{path}: {p.W}×{p.H} grid, {level.Tray.Count} pieces, {p.Halves / 2.0:0.#} cells"));
        output.WriteLine(level.ReplayError == null ? "hints: solve it" : "hints: do not solve it: " + level.ReplayError);
        if (level.Tray.Count == 0)
        {
            output.WriteLine("solutions: 0 (no pieces)");
            return 0;
        }
        if (!Analyser.AreaMatches(p, level.Tray))
        {
            int pieces = level.Tray.Sum(n => PieceSet.Shapes[n - 1].Halves);
            output.WriteLine(string.Create(inv, $"solutions: 0 (the pieces cover {pieces / 2.0:0.#} cells, the silhouette {p.Halves / 2.0:0.#})"));
            return 0;
        }
        var d = Analyser.Analyse(p, level.Tray, Analyser.Orders, nodeBudget, CancellationToken.None);
        var giveUp = string.Create(inv, $"too many ways to tell (gave up after {nodeBudget} placements)");
        if (d.GaveUp == GaveUp.Counting)
        {
            output.WriteLine("solutions: " + (d.Solutions > 0 ? $"at least {d.Solutions}, " : "") + giveUp);
            error.WriteLine($"check: {path}: {giveUp}");
            return 1;
        }
        output.WriteLine(d.Solutions >= Analyser.SolutionCap ? $"solutions: {Analyser.SolutionCap} or more" : $"solutions: {d.Solutions}");
        if (d.Solutions == 0) return 0;
        output.WriteLine("falls to deduction: " + (d.Deduction ? "yes" : "no"));
        output.WriteLine("falls to greed: " + (d.Greed == null ? "no" : "yes (" + d.Greed + ")"));
        if (d.TooManyWays)
        {
            output.WriteLine("effort: " + giveUp);
            error.WriteLine($"check: {path}: effort: {giveUp}");
            return 1;
        }
        output.WriteLine(string.Create(inv, $"effort: {d.Effort:0.0} placements taken back (mean of {Analyser.Orders} orders)"));
        return 0;
    }

    /// <summary>The bundle beside the tool (its build copies the game's), else the repository's own.</summary>
    private static string BundleRoot()
    {
        var beside = Path.Combine(AppContext.BaseDirectory, "resources");
        return Directory.Exists(Path.Combine(beside, MapFile.TilesetsFolder)) ? beside : Path.Combine(Program.FindRepoRoot(), "src", "Silhouette", "resources");
    }

    private static string OneLine(string s) => s.ReplaceLineEndings(" ");
}
