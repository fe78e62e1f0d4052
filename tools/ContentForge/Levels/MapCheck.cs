using System.Globalization;
using Silhouette.App;
using Silhouette.Level;

namespace ContentForge.Levels;

/// <summary>
/// <c>check FILE.tmx</c>: reads one map as the game's --map does, replays its hints through the board,
/// looks for its solutions and prints its difficulty figures and the designer's warnings.
/// Exit codes: 0 playable and proven (its hints finish it), 1 not playable (one line on the error
/// stream says why: no solution, too many ways to tell within the work limit, hints that do not solve
/// it, a spare piece, content the game refuses), 2 unreadable (not a map at all, no such file, a
/// tileset that cannot be read).
/// </summary>
public static class MapCheck
{
    public const int Playable = 0, NotPlayable = 1, Unreadable = 2;

    public static int Run(string path, TextWriter output, TextWriter error) => Run(path, output, error, Analyser.NodeBudget);

    /// <param name="nodeBudget">The analysis' work limit in placements (<see cref="Analyser.NodeBudget"/> on the command line).</param>
    public static int Run(string path, TextWriter output, TextWriter error, long nodeBudget)
    {
        var load = MapFile.Load(path, BundleRoot(), LevelCheck.Config);
        if (load.Problem != null)
        {
            var problem = load.Problem.StartsWith(path + ": ", StringComparison.Ordinal) ? load.Problem[(path.Length + 2)..] : load.Problem;
            error.WriteLine($"check: {path}: not a valid map: {OneLine(problem)}");
            return load.Unreadable ? Unreadable : NotPlayable;
        }
        ReadLevel level;
        try
        {
            level = LevelCheck.Read(load.Map!.Fresh()!, path, LevelCheck.ToolMasks());
        }
        catch (MapContentException e)
        {
            error.WriteLine($"check: {path}: not a valid map: {OneLine(e.Message)}");
            return NotPlayable;
        }

        var inv = CultureInfo.InvariantCulture;
        var p = level.Pattern;
        output.WriteLine(string.Create(inv, $"{path}: {p.W}×{p.H} grid, {level.Tray.Count} pieces, {p.Halves / 2.0:0.#} cells"));
        foreach (var w in load.Warnings) output.WriteLine("warning: " + OneLine(w));
        output.WriteLine(level.ReplayError == null ? "hints: solve it" : "hints: do not solve it: " + level.ReplayError);

        var giveUp = string.Create(inv, $"too many ways to tell (gave up after {nodeBudget} placements)");
        MapVerdict verdict;
        string? why;
        if (!Analyser.AreaMatches(p, level.Tray))
        {
            verdict = MapReview.Judge(level, nodeBudget);
            why = verdict.Refusal;
            int pieces = level.Tray.Sum(n => PieceSet.Shapes[n - 1].Halves);
            output.WriteLine(string.Create(inv, $"solutions: 0 with every piece (the pieces cover {pieces / 2.0:0.#} cells, the silhouette {p.Halves / 2.0:0.#})"));
            if (verdict.Solutions > 0) output.WriteLine(SolutionCount("solutions leaving pieces in the tray", verdict.Solutions));
            else if (verdict.TooManyWays) output.WriteLine("solutions leaving pieces in the tray: " + giveUp);
            if (verdict.TooManyWays && level.ReplayError != null) why ??= giveUp;
        }
        else
        {
            var d = Analyser.Analyse(p, level.Tray, Analyser.Orders, nodeBudget, CancellationToken.None);
            // The pieces cover the silhouette exactly: the analysis' own count is the verdict's.
            verdict = MapReview.Judge(level, new SolutionCount(d.Solutions, d.GaveUp == GaveUp.Counting));
            why = verdict.Refusal;
            if (d.GaveUp == GaveUp.Counting)
            {
                output.WriteLine("solutions: " + (d.Solutions > 0 ? $"at least {d.Solutions}, " : "") + giveUp);
                why ??= giveUp;
            }
            else
            {
                output.WriteLine(SolutionCount("solutions", d.Solutions));
                if (d.Solutions > 0)
                {
                    output.WriteLine("falls to deduction: " + (d.Deduction ? "yes" : "no"));
                    output.WriteLine("falls to greed: " + (d.Greed == null ? "no" : "yes (" + d.Greed + ")"));
                    if (d.TooManyWays)
                    {
                        output.WriteLine("effort: " + giveUp);
                        why ??= "effort: " + giveUp;
                    }
                    else output.WriteLine(string.Create(inv, $"effort: {d.Effort:0.0} placements taken back (mean of {Analyser.Orders} orders)"));
                }
            }
        }
        // No solution first, then what the work limit could not tell, then hints that do not show the way.
        why ??= verdict.Warning == null ? null : "not playable: " + verdict.Warning;
        if (why == null) return Playable;
        error.WriteLine($"check: {path}: {why}");
        return NotPlayable;
    }

    private static string SolutionCount(string what, int n) => n >= Analyser.SolutionCap ? $"{what}: {Analyser.SolutionCap} or more" : $"{what}: {n}";

    /// <summary>The bundle beside the tool (its build copies the game's), else the repository's own.</summary>
    private static string BundleRoot()
    {
        var beside = Path.Combine(AppContext.BaseDirectory, "resources");
        return Directory.Exists(Path.Combine(beside, MapFile.TilesetsFolder)) ? beside : Path.Combine(Program.FindRepoRoot(), "src", "Silhouette", "resources");
    }

    private static string OneLine(string s) => s.ReplaceLineEndings(" ");
}

