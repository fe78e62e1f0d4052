using Silhouette.Level;
using Silhouette.Platform;
using Silhouette.Puzzle;
using Silhouette.Scenes;

namespace Silhouette.App;

/// <summary>
/// What --map says about a map before it is played: the same refusals and warnings as the check
/// command, each one line naming the file.
/// </summary>
public static class MapPlay
{
    /// <summary>
    /// The search for a way to finish a map stops after this many placements: a hand-made level takes a
    /// few thousand; past this the map is played all the same and the warning says the search gave up.
    /// </summary>
    public const long NodeBudget = 2_000_000;

    /// <summary>
    /// Reads, checks and tries the map. Null when it may be played (its warnings then written to
    /// <paramref name="warnings"/>, each "Silhouette: FILE: warning: …": hints that do not solve it always,
    /// the designer's other warnings when <paramref name="verbose"/>); otherwise the one line of the
    /// refusal, the line the check command gives.
    /// </summary>
    public static string? Review(string path, ResourceBundle resources, TextWriter warnings, bool verbose = true)
    {
        var load = MapFile.Load(path, resources.Root, BoardSetup.MapConfig);
        // In the check's words, so that both tools give a designer the same line.
        if (load.Problem != null)
            return load.Problem.StartsWith(path + ": ", StringComparison.Ordinal) ? $"{path}: not a valid map: {load.Problem[(path.Length + 2)..]}" : load.Problem;
        var verdict = Judge(load.Map!, resources);
        if (verdict?.Refusal is { } refusal) return path + ": " + refusal;
        if (verbose)
            foreach (var w in load.Warnings) warnings.WriteLine($"Silhouette: {path}: warning: {w}");
        if (verdict?.Warning is { } hints) warnings.WriteLine($"Silhouette: {path}: warning: {hints}");
        return null;
    }

    /// <summary>The on-screen line of a --verbose map play whose hints do not solve the map (standard error says why).</summary>
    public const string HintsNotice = "This map's hints do not solve it";

    /// <summary>Whether the map loads and is played, but its hints do not finish it.</summary>
    public static bool HintsDoNotSolve(string path, ResourceBundle resources)
    {
        var load = MapFile.Load(path, resources.Root, BoardSetup.MapConfig);
        return load.Map != null && Judge(load.Map, resources)?.HintsFail == true;
    }

    /// <summary>The verdict on a map that loaded, or null when the bundle's piece masks do not load (the game then says so itself).</summary>
    public static MapVerdict? Judge(OutsideMap map, ResourceBundle resources)
    {
        var masks = new List<int[]>();
        if (!PieceMasks.LoadAll(resources, new Log(), masks, CellCodes.TILES_COUNT)) return null;
        try
        {
            return MapReview.Judge(map, BoardSetup.MapConfig, masks, NodeBudget);
        }
        catch (MapContentException)
        {
            return null;   // refused by the load already; a map changed since is the board's to report
        }
    }
}
