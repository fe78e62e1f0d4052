using System.Globalization;
using Silhouette.Board;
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
    /// builds its logic grid, and plays its hint solution through the drop rule. Doubles the record's
    /// coordinates, as a build does: give it a copy.
    /// </summary>
    public static ReadLevel Read(XMLLevelReader xml, BoardConfig config, string name, List<int[]> masks)
    {
        var plan = MapInterpreter.Interpret(xml, config, name);
        var board = new CBoard();
        board.pTilesLogic.AddRange(masks);
        board.BuildGrid(plan.iBoardW, plan.iBoardH);
        var cells = plan.PatternGroup.Where(o => o.IsPatternCell).ToList();
        foreach (var c in cells) board.InitLogicItem(c.CellCode, c.CellIndex);
        var codes = board.pLogic.Select(l => l.iState == CBoard.HARD_ITEM ? 0 : l.iState).ToArray();
        var pattern = new Shape(plan.iBoardW, plan.iBoardH, codes);
        var tray = plan.Pieces.Select(p => p.SpriteId + 1).ToList();
        var error = ReplayHints(board, plan, cells, masks);
        return new ReadLevel(plan, pattern, tray, error, error != null && board.CheckEndGame() && plan.Hints.Count < plan.Pieces.Count);
    }

    /// <summary>The verdict on a map read back; the search stops after <paramref name="nodeBudget"/> placements.</summary>
    public static MapVerdict Judge(ReadLevel level, long nodeBudget = Analyser.NodeBudget, CancellationToken token = default)
    {
        var p = level.Pattern;
        var kinds = level.Tray.GroupBy(n => n).Select(g => (g.Key, g.Count())).ToList();
        var count = kinds.Count == 0 ? new SolutionCount(0, false) : new Cover(p, kinds, mustUseAll: false).CountSolutions(Analyser.SolutionCap, nodeBudget, token);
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
    private static string? ReplayHints(CBoard board, LevelPlan plan, List<PatternObject> cells, List<int[]> masks)
    {
        if (plan.Pieces.Count == 0) return "no pieces";
        if (plan.Hints.Count > plan.Pieces.Count) return $"{Count(plan.Pieces.Count, "piece")} but {plan.Hints.Count} hints";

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
            if (board.CheckEndGame()) return "complete before every piece is placed";
            var mask = masks[piece.SpriteId];
            // The player lets the piece go with its board-scale picture exactly over the hint outline.
            float px = hint.X + mask[0] * 0.88f * 0.5f, py = hint.Y + mask[1] * 0.88f * 0.5f;
            var at = DropCell(mask, px, py, cells, plan.iBoardW, plan.iBoardH);
            if (at == null) return $"{which} finds no cell at its hint";
            if (!board.CheckBoard(piece.SpriteId, piece.TileId, at.Value.bx, at.Value.by))
                return $"{which} does not fit at its hint (column {at.Value.bx + 1}, row {at.Value.by + 1})";
        }
        if (!board.CheckEndGame())
            return spare.Count == 0 ? "hint solution leaves cells open" : $"hint solution leaves cells open, and {string.Join(", ", spare)} {(spare.Count == 1 ? "has" : "have")} no hint";
        return spare.Count == 0 ? null : $"{plan.Pieces.Count} pieces but {Count(plan.Hints.Count, "hint")}: {string.Join(", ", spare)} {(spare.Count == 1 ? "is" : "are")} spare and {(spare.Count == 1 ? "stays" : "stay")} in the tray when the level ends";
    }

    private static string Count(int n, string what) => n == 1 ? $"1 {what}" : $"{n} {what}s";

    /// <summary>The board's drop rule: the grid cell the mask's top-left corner goes to, or null when the piece goes back.</summary>
    public static (int bx, int by)? DropCell(int[] mask, float px, float py, List<PatternObject> cells, int boardW, int boardH)
    {
        const float cw = 0.88f, ch = 0.88f;
        int w = mask[0], h = mask[1];
        int a = CBoard.AnchorColumn(mask);
        float offX = (a - w * 0.5f) * cw;
        float ax = px + offX, ay = py + h * 0.5f * ch;
        int best = -1;
        float bestD = 2048;
        for (int k = 0; k < cells.Count; k++)
        {
            float dx = cells[k].X - cw * 0.5f - ax;
            if (Math.Abs(dx) > cw) continue;
            float dy = cells[k].Y + ch * 0.5f - ay;
            if (Math.Abs(dy) > ch) continue;
            float d = MathF.Sqrt(dx * dx + dy * dy);
            if (d < bestD) { best = k; bestD = d; }
        }
        if (best < 0) return null;
        int v = cells[best].CellIndex;
        int bx = v % boardW - a, by = v / boardW;
        if (bx < 0 || by < 0 || bx + w - 1 >= boardW || by + h - 1 >= boardH) return null;
        return (bx, by);
    }
}

