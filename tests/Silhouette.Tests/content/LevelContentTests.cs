/*
 * Checks the hundred shipped maps from the default bundle without starting the game. Plan turns a
 * map number into an interpreted level and Masks loads the piece shapes, which a piece's SpriteId
 * indexes. The solving test feeds both to a real CBoard and uses DropCell to turn each hint
 * position into a board cell. The other tests measure the tray layout, the masks and the
 * silhouettes straight from that data.
 */
using Silhouette.Board;
using Silhouette.Level;
using Silhouette.Platform;

namespace Silhouette.Tests.Content;

/// <summary>
/// The shipped levels: every map builds, its hint solution played through the drop rule finishes it,
/// and the level keeps to the size, piece-count and tray rules that the screen layout relies on.
/// </summary>
public class LevelContentTests
{
    private static readonly BoardConfig Config = new(firstTileID: 1, firstFrameID: 67, firstPatternID: 78);
    private static readonly ResourceBundle Bundle = ResourceBundle.Default();
    /// <summary>
    /// Side of one cell on the board and in the tray, in the units of the map plan: a mask three
    /// cells wide spans 2.64 on the board and 1.8 in the tray.
    /// </summary>
    private const float Cell = 0.88f, TrayCell = 0.6f;

    public static TheoryData<int> MapNumbers()
    {
        var data = new TheoryData<int>();
        for (int m = 1; m <= 100; m++) data.Add(m);
        return data;
    }

    /// <summary>
    /// Each mask is width, height, then one code per cell, row by row from the top, with 0 for an
    /// empty cell; a 2×2 mask thus has 6 entries.
    /// </summary>
    private static List<int[]> Masks()
    {
        var masks = new List<int[]>();
        Assert.True(PieceMasks.LoadAll(Bundle, new Log(), masks, CBoard.TILES_COUNT));
        return masks;
    }

    private static LevelPlan Plan(int map)
    {
        var name = LevelOrder.MapResourceName(map);
        var xml = Serializer.DeserializeTextAsset<XMLLevelReader>(Bundle, new Log(), name);
        Assert.NotNull(xml);
        return MapInterpreter.Interpret(xml!, Config, name);
    }

    private static (int lo, int hi) AllowedPieces(int level)
    {
        var t = Targets.For(level, breather: false);
        return (t.Lo, t.Hi);
    }

    [Theory]
    [MemberData(nameof(MapNumbers))]
    public void Map_builds_and_its_hints_solve_it(int map)
    {
        var masks = Masks();
        var plan = Plan(map);
        // The piece limits go by place in the play order, not by map number: the map at index 0 is
        // level 1. A map missing from the table would come out as level 0.
        int level = Array.IndexOf(LevelOrder.CreateTable(), map) + 1;

        Assert.InRange(plan.iBoardW, 1, 14);
        Assert.InRange(plan.iBoardH, 1, 8);
        var (lo, hi) = AllowedPieces(level);
        Assert.InRange(plan.Pieces.Count, lo, hi);
        Assert.Equal(plan.Pieces.Count, plan.Hints.Count);

        // The masks go in unsorted, because CheckBoard is given the same SpriteId that indexes
        // them here.
        var board = new CBoard();
        board.pTilesLogic.AddRange(masks);
        board.BuildGrid(plan.iBoardW, plan.iBoardH);
        var cells = plan.PatternGroup.Where(o => o.IsPatternCell).ToList();
        foreach (var c in cells) board.InitLogicItem(c.CellCode, c.CellIndex);

        // A working copy, from which each piece takes its hint away, so two pieces of one shape
        // must use two different hints.
        var hints = plan.Hints.ToList();
        foreach (var piece in plan.Pieces)
        {
            // The silhouette must still be open before each piece, so no piece is left over once
            // it is full.
            Assert.False(board.CheckEndGame());
            int h = hints.FindIndex(x => x.SpriteId == piece.SpriteId);
            Assert.True(h >= 0, $"piece {piece.TileId} has no hint");
            var hint = hints[h];
            hints.RemoveAt(h);
            // A hint's position is the lower left corner of its outline, while DropCell wants the
            // centre of the picture, hence the half width and half height added below.
            var mask = masks[piece.SpriteId];
            // Let go with the board-scale picture exactly over the hint outline.
            var at = DropCell(mask, hint.X + mask[0] * Cell * 0.5f, hint.Y + mask[1] * Cell * 0.5f, cells, plan.iBoardW, plan.iBoardH);
            Assert.True(at.HasValue, $"piece {piece.TileId} finds no cell at its hint");
            Assert.True(board.CheckBoard(piece.SpriteId, piece.TileId, at.Value.bx, at.Value.by), $"piece {piece.TileId} does not fit at its hint");
        }
        Assert.True(board.CheckEndGame());
    }

    [Theory]
    [MemberData(nameof(MapNumbers))]
    public void Tray_fits_its_band_with_a_gap_between_pieces(int map)
    {
        var masks = Masks();
        var boxes = Plan(map).Pieces
            .Select(p => (x0: p.X, y0: p.Y, x1: p.X + masks[p.SpriteId][0] * TrayCell, y1: p.Y + masks[p.SpriteId][1] * TrayCell))
            .ToList();
        Assert.True(boxes.Max(b => b.x1) - boxes.Min(b => b.x0) <= 12.4f + 1e-3f);
        Assert.True(boxes.Max(b => b.y1) - boxes.Min(b => b.y0) <= 5.0f + 1e-3f);
        for (int i = 0; i < boxes.Count; i++)
            for (int j = i + 1; j < boxes.Count; j++)
            {
                var (a, b) = (boxes[i], boxes[j]);
                // A gap is negative where the boxes overlap on that axis. Being apart on one axis
                // is enough, so the larger counts: x spans 0 to 1.2 and 1.5 to 2.1 give 0.3 and
                // pass even in the same row.
                float gapX = Math.Max(b.x0 - a.x1, a.x0 - b.x1), gapY = Math.Max(b.y0 - a.y1, a.y0 - b.y1);
                Assert.True(Math.Max(gapX, gapY) >= 0.3f - 1e-3f, $"pieces {i} and {j} are too close");
            }
    }

    [Fact]
    public void Masks_are_small_distinct_shapes_of_valid_codes()
    {
        var masks = Masks();
        Assert.Equal(CBoard.TILES_COUNT, masks.Count);
        foreach (var m in masks)
        {
            int w = m[0], h = m[1];
            Assert.True((w <= 3 && h <= 3) || (w == 4 && h <= 2), $"{w}×{h} mask");
            Assert.Equal(w * h + 2, m.Length);
            Assert.All(m.Skip(2), k => Assert.InRange(k, 0, 5));
            Assert.Contains(m.Skip(2), k => k != 0);
            // DropCell anchors a piece by the first filled cell of its top row, so that row must
            // not be empty.
            Assert.Contains(m.Skip(2).Take(w), k => k != 0);
        }
        Assert.Equal(masks.Count, masks.Select(m => string.Join(",", m)).Distinct().Count());
    }

    [Fact]
    public void Every_piece_is_used_and_no_two_silhouettes_are_alike()
    {
        var used = new HashSet<int>();
        var silhouettes = new HashSet<string>();
        for (int map = 1; map <= 100; map++)
        {
            var plan = Plan(map);
            foreach (var p in plan.Pieces) used.Add(p.SpriteId);
            var grid = new int[plan.iBoardW * plan.iBoardH];
            foreach (var c in plan.PatternGroup.Where(o => o.IsPatternCell)) grid[c.CellIndex] = c.CellCode;
            // The width is part of the key because a full 2×3 and a full 3×2 grid flatten to the
            // same list of codes.
            Assert.True(silhouettes.Add(plan.iBoardW + ":" + string.Join(",", grid)), $"map {map} repeats an earlier silhouette");
        }
        Assert.Equal(CBoard.TILES_COUNT, used.Count);
    }

    /// <summary>The board's drop rule: where the mask's top-left cell lands, or null when the piece would go back.</summary>
    private static (int bx, int by)? DropCell(int[] mask, float px, float py, List<PatternObject> cells, int boardW, int boardH)
    {
        int w = mask[0], h = mask[1];
        int a = 0;
        for (int j = 0; j < w; j++) if (mask[2 + j] != 0) { a = j; break; }
        // The top left corner of the anchor cell, with y pointing up. For a mask 3 wide whose
        // first filled column is 1, ax is px - 0.44.
        float ax = px + (a - w * 0.5f) * Cell, ay = py + h * 0.5f * Cell;
        int best = -1;
        float bestD = 2048;
        for (int k = 0; k < cells.Count; k++)
        {
            float dx = cells[k].X - Cell * 0.5f - ax, dy = cells[k].Y + Cell * 0.5f - ay;
            // Only cells within one cell's side on both axes compete; the nearest wins, and the
            // earlier one on a tie.
            if (Math.Abs(dx) > Cell || Math.Abs(dy) > Cell) continue;
            float d = MathF.Sqrt(dx * dx + dy * dy);
            if (d < bestD) { best = k; bestD = d; }
        }
        if (best < 0) return null;
        // Steps back from the anchor to the mask's own left column: on a board 5 wide, cell 7 with
        // a = 1 gives column 1, row 1. If the mask would then stick out of the board the drop
        // fails, and no second nearest cell is tried.
        int bx = cells[best].CellIndex % boardW - a, by = cells[best].CellIndex / boardW;
        return bx < 0 || by < 0 || bx + w > boardW || by + h > boardH ? null : (bx, by);
    }
}
