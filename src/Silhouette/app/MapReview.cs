using System.Globalization;
using System.Numerics;
using Silhouette.Level;
using Silhouette.Puzzle;

namespace Silhouette.App;

/// <summary>A map read back: what the board builds, the silhouette, the tray's piece numbers in order, and
/// what went wrong replaying the hints (null when they finish the level).</summary>
/// <param name="Spare">The hints finish the level, but some pieces have none and stay in the tray.</param>
public sealed record ReadLevel(LevelPlan Plan, Shape Pattern, List<int> Tray, string? ReplayError, bool Spare = false);

/// <summary>
/// Whether a map can be played, each answer one line: a refusal when no choice of the tray's pieces
/// fills the silhouette (the level could never end), a warning when one does but the hints do not show
/// it. The check command and --map give the same lines.
/// </summary>
/// <param name="Solutions">Ways to fill the silhouette from the tray, pieces left over allowed, up to <see cref="Analyser.SolutionCap"/>.</param>
/// <param name="TooManyWays">The search ran out of its work limit before it could tell.</param>
public sealed record MapVerdict(string? Refusal, string? Warning, int Solutions, bool TooManyWays)
{
    /// <summary>The hints do not finish the level (a spare piece left in the tray is not counted against them).</summary>
    public bool HintsFail { get; init; }
}

/// <summary>
/// Reads a map as the board does and tries it: its logic grid from the pattern cells, its hint solution
/// played through the drop rule (a piece let go exactly over its hint must snap there and fit, the last
/// one must finish the level), and a search for any way at all to finish it.
/// </summary>
public static class MapReview
{
    /// <summary>
    /// Interprets a map as the board does (throws <see cref="MapContentException"/> for unusable content),
    /// builds its logic grid, and plays its hint solution through the drop rule.
    /// </summary>
    public static ReadLevel Read(XMLLevelReader xml, BoardConfig config, string name, List<int[]> masks)
    {
        var plan = MapInterpreter.Interpret(xml, config, name);
        var grid = new LogicGrid { Masks = masks };
        grid.Build(plan.iBoardW, plan.iBoardH);
        var cells = plan.PatternGroup.Where(o => o.IsPatternCell).ToList();
        foreach (var c in cells) grid.InitCell(c.CellCode, c.CellIndex);
        var pattern = Shape.FromGrid(grid);
        var tray = plan.Pieces.Select(p => p.SpriteId + 1).ToList();
        var error = ReplayHints(grid, plan, cells, config);
        return new ReadLevel(plan, pattern, tray, error, error != null && grid.IsComplete() && plan.Hints.Count < plan.Pieces.Count);
    }

    /// <summary>The verdict on a map read back; the search stops after <paramref name="nodeBudget"/> placements.</summary>
    public static MapVerdict Judge(ReadLevel level, long nodeBudget = Analyser.NodeBudget, CancellationToken token = default)
    {
        var p = level.Pattern;
        var kinds = level.Tray.GroupBy(n => n).Select(g => (g.Key, g.Count())).ToList();
        // When the pieces cover the silhouette exactly, every way to fill it uses them all: the level's
        // own cover, which prunes harder, gives the same count.
        var count = kinds.Count == 0 ? new SolutionCount(0, false)
            : Analyser.AreaMatches(p, level.Tray) ? Analyser.Solutions(p, level.Tray, Analyser.SolutionCap, nodeBudget, token)
            : new Cover(p, kinds, mustUseAll: false).CountSolutions(Analyser.SolutionCap, nodeBudget, token);
        return Judge(level, count);
    }

    /// <summary>The verdict on a map read back, from a count of its ways to be filled already made (the check's analysis makes one).</summary>
    public static MapVerdict Judge(ReadLevel level, SolutionCount count)
    {
        var p = level.Pattern;
        var hints = level.ReplayError == null ? null : level.Spare ? level.ReplayError : $"its hints do not solve it: {level.ReplayError}";
        bool fail = level.ReplayError != null && !level.Spare;
        if (count.Solutions > 0) return new MapVerdict(null, hints, count.Solutions, false) { HintsFail = fail };
        // Out of work: hints that finish the level prove it can end; without them nobody can tell.
        if (count.OutOfWork)
            return new MapVerdict(null, hints == null ? null : hints + " (and there are too many ways to tell whether any choice of pieces does)", 0, true) { HintsFail = fail };
        int pieces = level.Tray.Sum(n => PieceSet.Shapes[n - 1].Halves);
        var why = pieces < p.Halves
            ? string.Create(CultureInfo.InvariantCulture, $"the pieces cover {pieces / 2.0:0.#} cells, the silhouette has {p.Halves / 2.0:0.#}")
            : "no choice of the tray's pieces fills the silhouette";
        return new MapVerdict($"not playable: no solution: {why}, so the level can never end", null, 0, false);
    }

    /// <summary>The verdict on a map that loaded, read from a fresh copy of it with the bundle's piece masks.</summary>
    public static MapVerdict Judge(OutsideMap map, BoardConfig config, List<int[]> masks, long nodeBudget = Analyser.NodeBudget) =>
        Judge(Read(map.Fresh()!, config, map.Path, masks), nodeBudget);

    /// <summary>
    /// Plays each piece that has a hint onto it, in tray order. Null when that finishes the level with
    /// every piece placed; otherwise what went wrong, pieces counted from 1 in the order the map lists
    /// them. A piece without a hint is spare: when the hinted ones finish the level, that is the answer
    /// (the level ends with the spare ones in the tray).
    /// </summary>
    private static string? ReplayHints(LogicGrid grid, LevelPlan plan, List<PatternObject> cells, BoardConfig config)
    {
        if (plan.Pieces.Count == 0) return "no pieces";
        if (plan.Hints.Count > plan.Pieces.Count) return $"{Count(plan.Pieces.Count, "piece")} but {plan.Hints.Count} hints";

        var positions = cells.Select(c => new Vector3(c.X, c.Y, 0f)).ToArray();
        var indices = cells.Select(c => c.CellIndex).ToArray();
        var free = plan.Hints.ToList();
        var spare = new List<string>();
        for (int k = 0; k < plan.Pieces.Count; k++)
        {
            var piece = plan.Pieces[k];
            var which = $"tray piece {piece.TileId + 1} (klocki_{piece.SpriteId + 1}_m)";
            int h = free.FindIndex(x => x.SpriteId == piece.SpriteId);
            if (h < 0)
            {
                spare.Add(which);
                continue;
            }
            var hint = free[h];
            free.RemoveAt(h);
            if (grid.IsComplete()) return "complete before every piece is placed";
            var mask = grid.Masks[piece.SpriteId];
            // The player lets the piece go with its board-scale picture exactly over the hint outline.
            var at = BoardGeometry.Drop(mask, BoardGeometry.CentreOverHint(mask, hint.X, hint.Y), positions, indices,
                plan.iBoardW, plan.iBoardH, config.iTileW, config.iTileH);
            if (!at.Lands) return $"{which} finds no cell at its hint";
            if (!grid.Place(piece.SpriteId, piece.TileId, at.Column, at.Row))
                return $"{which} does not fit at its hint (column {at.Column + 1}, row {at.Row + 1})";
        }
        if (!grid.IsComplete())
            return spare.Count == 0 ? "hint solution leaves cells open" : $"hint solution leaves cells open, and {string.Join(", ", spare)} {(spare.Count == 1 ? "has" : "have")} no hint";
        return spare.Count == 0 ? null : $"{plan.Pieces.Count} pieces but {Count(plan.Hints.Count, "hint")}: {string.Join(", ", spare)} {(spare.Count == 1 ? "is" : "are")} spare and {(spare.Count == 1 ? "stays" : "stay")} in the tray when the level ends";
    }

    private static string Count(int n, string what) => n == 1 ? $"1 {what}" : $"{n} {what}s";
}
