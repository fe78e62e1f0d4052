using System.Numerics;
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
    public static readonly BoardConfig Config = BoardGeometry.MapConfig;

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
        var grid = new LogicGrid { Masks = masks };
        grid.Build(plan.iBoardW, plan.iBoardH);
        var cells = plan.PatternGroup.Where(o => o.IsPatternCell).ToList();
        foreach (var c in cells) grid.InitCell(c.CellCode, c.CellIndex);
        var pattern = Shape.FromGrid(grid);
        var tray = plan.Pieces.Select(p => p.SpriteId + 1).ToList();
        return new ReadLevel(plan, pattern, tray, ReplayHints(grid, plan, cells));
    }

    private static string? ReplayHints(LogicGrid grid, LevelPlan plan, List<PatternObject> cells)
    {
        if (plan.Pieces.Count == 0) return "no pieces";
        if (plan.Hints.Count != plan.Pieces.Count) return $"{plan.Pieces.Count} pieces but {plan.Hints.Count} hints";

        var positions = cells.Select(c => new Vector3(c.X, c.Y, 0f)).ToArray();
        var indices = cells.Select(c => c.CellIndex).ToArray();
        var free = plan.Hints.ToList();
        for (int k = 0; k < plan.Pieces.Count; k++)
        {
            var piece = plan.Pieces[k];
            int h = free.FindIndex(x => x.SpriteId == piece.SpriteId);
            if (h < 0) return $"piece {piece.TileId} (shape {piece.SpriteId + 1}) has no hint";
            var hint = free[h];
            free.RemoveAt(h);
            if (grid.IsComplete()) return "complete before every piece is placed";
            var mask = grid.Masks[piece.SpriteId];
            // The player lets the piece go with its board-scale picture exactly over the hint outline.
            var at = BoardGeometry.Drop(mask, BoardGeometry.CentreOverHint(mask, hint.X, hint.Y), positions, indices,
                plan.iBoardW, plan.iBoardH, Config.iTileW, Config.iTileH);
            if (!at.Lands) return $"piece {piece.TileId} (shape {piece.SpriteId + 1}) finds no cell at its hint";
            if (!grid.Place(piece.SpriteId, piece.TileId, at.Column, at.Row))
                return $"piece {piece.TileId} (shape {piece.SpriteId + 1}) does not fit at its hint ({at.Column}, {at.Row})";
        }
        return grid.IsComplete() ? null : "hint solution leaves cells open";
    }
}

/// <summary>A map read back: what the board builds, the silhouette, the tray's piece numbers in order, and
/// what went wrong replaying the hints (null when they finish the level).</summary>
public sealed record ReadLevel(LevelPlan Plan, Shape Pattern, List<int> Tray, string? ReplayError);
