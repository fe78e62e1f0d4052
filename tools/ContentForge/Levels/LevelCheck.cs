using Silhouette.Board;
using Silhouette.Level;
using Silhouette.Platform;

namespace ContentForge.Levels;

/// <summary>
/// Reads the written maps and masks back with the game's reader, interpreter and logic grid, and plays
/// each level's hint solution through the drop rule: a piece let go exactly over its hint must snap
/// there and fit, and the last one must finish the level.
/// </summary>
public static class LevelCheck
{
    public static readonly BoardConfig Config = new(firstTileID: 1, firstFrameID: 67, firstPatternID: 78);

    public static List<string> Verify(string resourcesDir)
    {
        var problems = new List<string>();
        var resources = new ResourceBundle(resourcesDir);
        var log = new Log();
        var masks = new List<int[]>();
        if (!PieceMasks.LoadAll(resources, log, masks, PieceSet.Count))
            problems.Add("masks do not load: " + string.Join("; ", log.Lines.Select(l => l.Text)));
        for (int n = 1; n <= masks.Count; n++)
        {
            var s = PieceSet.Shapes[n - 1];
            var want = new[] { s.W, s.H }.Concat(Enumerable.Range(0, s.W * s.H).Select(i => s[i % s.W, i / s.W]));
            if (!masks[n - 1].SequenceEqual(want)) problems.Add($"mask {n} reads back wrong");
        }
        if (masks.Count < PieceSet.Count) return problems;

        foreach (var map in Enumerable.Range(1, LevelForge.Levels))
        {
            var error = Replay(resources, log, masks, map);
            if (error != null) problems.Add($"map {map}: {error}");
        }
        return problems;
    }

    /// <summary>Null when the map builds and its hints solve it; otherwise what went wrong.</summary>
    public static string? Replay(ResourceBundle resources, Log log, List<int[]> masks, int map)
    {
        var name = LevelOrder.MapResourceName(map);
        var xml = Serializer.DeserializeTextAsset<XMLLevelReader>(resources, log, name);
        if (xml == null) return "does not read";
        return Read(xml, name, masks).ReplayError;
    }

    /// <summary>The piece masks as the bundle writes them, for reading a map without a bundle at hand.</summary>
    public static List<int[]> ToolMasks() => PieceSet.Masks();

    /// <summary>
    /// Interprets a map as the board does (throws <see cref="MapContentException"/> for unusable content),
    /// builds its logic grid, and plays its hint solution through the drop rule.
    /// </summary>
    public static ReadLevel Read(XMLLevelReader xml, string name, List<int[]> masks)
    {
        var plan = MapInterpreter.Interpret(xml, Config, name);
        var board = new CBoard();
        board.pTilesLogic.AddRange(masks);
        board.BuildGrid(plan.iBoardW, plan.iBoardH);
        var cells = plan.PatternGroup.Where(o => o.IsPatternCell).ToList();
        foreach (var c in cells) board.InitLogicItem(c.CellCode, c.CellIndex);
        var codes = board.pLogic.Select(l => l.iState == CBoard.HARD_ITEM ? 0 : l.iState).ToArray();
        var pattern = new Shape(plan.iBoardW, plan.iBoardH, codes);
        var tray = plan.Pieces.Select(p => p.SpriteId + 1).ToList();
        return new ReadLevel(plan, pattern, tray, ReplayHints(board, plan, cells, masks));
    }

    private static string? ReplayHints(CBoard board, LevelPlan plan, List<PatternObject> cells, List<int[]> masks)
    {
        if (plan.Pieces.Count == 0) return "no pieces";
        if (plan.Hints.Count < plan.Pieces.Count)
            return $"{plan.Pieces.Count} pieces but {plan.Hints.Count} hints: {(plan.Pieces.Count - plan.Hints.Count == 1 ? "the piece without one is spare and stays" : "the pieces without one are spare and stay")} in the tray when the level ends";
        if (plan.Hints.Count != plan.Pieces.Count) return $"{plan.Pieces.Count} pieces but {plan.Hints.Count} hints";

        var free = plan.Hints.ToList();
        for (int k = 0; k < plan.Pieces.Count; k++)
        {
            var piece = plan.Pieces[k];
            int h = free.FindIndex(x => x.SpriteId == piece.SpriteId);
            if (h < 0) return $"piece {piece.TileId} (shape {piece.SpriteId + 1}) has no hint";
            var hint = free[h];
            free.RemoveAt(h);
            if (board.CheckEndGame()) return "complete before every piece is placed";
            var mask = masks[piece.SpriteId];
            // The player lets the piece go with its board-scale picture exactly over the hint outline.
            float px = hint.X + mask[0] * 0.88f * 0.5f, py = hint.Y + mask[1] * 0.88f * 0.5f;
            var at = DropCell(mask, px, py, cells, plan.iBoardW, plan.iBoardH);
            if (at == null) return $"piece {piece.TileId} (shape {piece.SpriteId + 1}) finds no cell at its hint";
            if (!board.CheckBoard(piece.SpriteId, piece.TileId, at.Value.bx, at.Value.by))
                return $"piece {piece.TileId} (shape {piece.SpriteId + 1}) does not fit at its hint ({at.Value.bx}, {at.Value.by})";
        }
        return board.CheckEndGame() ? null : "hint solution leaves cells open";
    }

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

/// <summary>A map read back: what the board builds, the silhouette, the tray's piece numbers in order, and
/// what went wrong replaying the hints (null when they finish the level).</summary>
public sealed record ReadLevel(LevelPlan Plan, Shape Pattern, List<int> Tray, string? ReplayError);
