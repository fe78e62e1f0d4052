using System.Numerics;
using Silhouette.Platform;

namespace Silhouette.Level;

/// <summary>Where a dropped piece goes: the pattern cell it snaps to (−1 for none within a cell) and the grid cell of its mask's top-left corner.</summary>
/// <param name="Cell">Index of the nearest pattern cell in the list given, −1 when none is within one cell each way.</param>
/// <param name="Column">Grid column of the mask's top-left cell (may stand outside the grid, see <paramref name="Inside"/>).</param>
/// <param name="Row">Grid row of the mask's top-left cell.</param>
/// <param name="Inside">True when the whole mask rectangle lies inside the grid there.</param>
public readonly record struct DropSpot(int Cell, int Column, int Row, bool Inside)
{
    public static readonly DropSpot None = new(-1, -1, -1, false);

    /// <summary>True when the piece lands on the grid; else it goes back to the tray.</summary>
    public bool Lands => Cell >= 0 && Inside;
}

/// <summary>
/// The board's geometry, once: the cell in all its units, the tile ids of the game's maps, the frame
/// sheet's pieces and which of them draw silhouette cells, which sides and corners a cell code fills,
/// the largest silhouette, and the drop rule that turns a let-go piece into a grid cell.
/// </summary>
public static class BoardGeometry
{
    /// <summary>A cell in doubled map units, which are also the pixels of a board-scale picture's cell.</summary>
    public const int CellUnits = 88;

    /// <summary>A cell in map pixels (the Tiled grid): the maps' coordinates are doubled when read.</summary>
    public const int CellMapPixels = CellUnits / 2;

    /// <summary>A cell in world units.</summary>
    public const float CellWorld = CellUnits * Sprite.UnitsPerPixel;

    /// <summary>The largest silhouette: the board takes 14 × 8 cells, but at 9:16 the frame of a grid wider than 12 falls off the screen.</summary>
    public const int MaxPatternWidth = 12, MaxPatternHeight = 8;

    /// <summary>
    /// The tile ids of the game's maps: 33 pieces and 33 hints from gid 1, then the frame sheet as the
    /// 67th tileset, after the 66 single-image ones; pattern cells count for the extent from the sheet's
    /// first pattern-cell tile (frame index 11), so every one of them does.
    /// </summary>
    public static readonly BoardConfig MapConfig = new(firstTileID: 1, firstFrameID: FirstFrameGid, firstPatternID: FirstFrameGid + FirstPatternFrame);

    /// <summary>The first piece picture's tile id, the first hint's, and the frame sheet's first tile.</summary>
    public const int FirstPieceGid = 1, FirstHintGid = FirstPieceGid + CellCodes.TILES_COUNT, FirstFrameGid = FirstHintGid + CellCodes.TILES_COUNT;

    /// <summary>How many tiles the frame sheet has (11 × 3), and how many stand in a row.</summary>
    public const int FrameTiles = 33, FrameColumns = 11;

    // The frame sheet's pieces drawn around a silhouette: edges, caps where the outline only touches a
    // cell at a corner point, the rims along each half square's diagonal, and the wedges where a
    // staircase of half squares runs on through a corner.
    public const int FRAME_BOTTOM = 0, FRAME_TOP = 1, FRAME_LEFT = 2, FRAME_RIGHT = 3;
    public const int CAP_BL = 4, CAP_BR = 5, CAP_TL = 6, CAP_TR = 7;
    public const int RIM_T1 = 8, RIM_T2 = 9, RIM_T3 = 10, RIM_T4 = 14;
    public const int WEDGE_BL = 15, WEDGE_BR = 16, WEDGE_TL = 17, WEDGE_TR = 18;

    /// <summary>The first frame index that draws a silhouette cell.</summary>
    public const int FirstPatternFrame = 11;

    /// <summary>
    /// The frame indices that are pattern cells, each with the cell code it sets; its place in this
    /// table is its pattern sprite (0 to 4).
    /// </summary>
    private static readonly (int FrameIndex, int CellCode)[] PatternFrames =
    {
        (11, CellCodes.TRIANGLE_1),
        (12, CellCodes.TRIANGLE_2),
        (13, CellCodes.SQUARE),
        (22, CellCodes.TRIANGLE_3),
        (23, CellCodes.TRIANGLE_4),
    };

    /// <summary>The pattern sprite (0 to 4) of a pattern cell's frame index, −1 for anything else.</summary>
    public static int PatternSpriteOf(int frameIndex)
    {
        for (int k = 0; k < PatternFrames.Length; k++)
            if (PatternFrames[k].FrameIndex == frameIndex) return k;
        return -1;
    }

    /// <summary>The cell code of a pattern cell's frame index, 0 for anything else.</summary>
    public static int CellCodeOf(int frameIndex)
    {
        int k = PatternSpriteOf(frameIndex);
        return k < 0 ? 0 : PatternFrames[k].CellCode;
    }

    /// <summary>The frame index (11, 12, 13, 22 or 23) that draws a cell code, −1 for a code that is not a pattern shape.</summary>
    public static int FrameIndexOfCellCode(int cellCode)
    {
        foreach (var (frame, code) in PatternFrames)
            if (code == cellCode) return frame;
        return -1;
    }

    /// <summary>The frame index of pattern sprite k (0 to 4).</summary>
    public static int FrameIndexOfPatternSprite(int sprite) => PatternFrames[sprite].FrameIndex;

    /// <summary>How many pattern sprites there are: a square and the four half squares.</summary>
    public static int PatternSprites => PatternFrames.Length;

    // Which sides of a cell a code fills completely: a square all four, a half square its two legs.
    public static bool FillsTop(int code) => code is CellCodes.SQUARE or CellCodes.TRIANGLE_3 or CellCodes.TRIANGLE_4;
    public static bool FillsBottom(int code) => code is CellCodes.SQUARE or CellCodes.TRIANGLE_1 or CellCodes.TRIANGLE_2;
    public static bool FillsLeft(int code) => code is CellCodes.SQUARE or CellCodes.TRIANGLE_2 or CellCodes.TRIANGLE_4;
    public static bool FillsRight(int code) => code is CellCodes.SQUARE or CellCodes.TRIANGLE_1 or CellCodes.TRIANGLE_3;

    /// <summary>The corners of a cell a code covers, as bits: 1 top-left, 2 top-right, 4 bottom-left, 8 bottom-right.</summary>
    public static int Corners(int code) => code switch
    {
        CellCodes.SQUARE => 15,
        CellCodes.TRIANGLE_1 => 2 | 4 | 8,
        CellCodes.TRIANGLE_2 => 1 | 4 | 8,
        CellCodes.TRIANGLE_3 => 1 | 2 | 8,
        CellCodes.TRIANGLE_4 => 1 | 2 | 4,
        _ => 0,
    };

    /// <summary>A cell's size in world units (width, height) for a cell of the given doubled map units.</summary>
    public static (float W, float H) CellSize(int tileW, int tileH) => (tileW * Sprite.UnitsPerPixel, tileH * Sprite.UnitsPerPixel);

    /// <summary>The column of a mask's anchor: its first filled cell of the top row (0 when the row is empty).</summary>
    public static int AnchorColumn(int[] mask)
    {
        for (int j = 0; j < mask[0]; j++)
            if (mask[2 + j] != 0) return j;
        return 0;
    }

    /// <summary>How far right of the piece's centre its anchor corner stands, world units.</summary>
    public static float AnchorOffsetX(int[] mask, int tileW) => (AnchorColumn(mask) - mask[0] * 0.5f) * tileW * Sprite.UnitsPerPixel;

    /// <summary>Where a piece's centre goes for its anchor cell to sit on the pattern cell at <paramref name="cell"/>.</summary>
    public static Vector3 SnapCentre(int[] mask, Vector3 cell, int tileW, int tileH)
    {
        var (cw, ch) = CellSize(tileW, tileH);
        float offX = AnchorOffsetX(mask, tileW);
        int h = mask[1];
        return new Vector3(cell.X - (offX + cw * 0.5f), cell.Y - (h * 0.5f * ch - ch * 0.5f), cell.Z);
    }

    /// <summary>Where the centre of a piece's board-scale picture stands when the picture lies exactly over a hint at (x, y), its lower-left corner.</summary>
    public static Vector3 CentreOverHint(int[] mask, float x, float y) => new(x + mask[0] * CellWorld * 0.5f, y + mask[1] * CellWorld * 0.5f, 0f);

    /// <summary>
    /// The drop rule. A piece let go with its centre at <paramref name="centre"/> puts its anchor corner
    /// (the top-left corner of the first filled cell of its mask's top row) on the nearest pattern cell's
    /// top-left corner within one cell each way (the first of equals, in the order given); the mask's
    /// top-left cell then lands that many columns left of that cell, which must keep the whole mask
    /// inside the grid. <paramref name="cells"/> are the pattern cells' centres and
    /// <paramref name="cellIndices"/> their grid cells (index = width × row + column), in the same order.
    /// </summary>
    public static DropSpot Drop(int[] mask, Vector3 centre, ReadOnlySpan<Vector3> cells, ReadOnlySpan<int> cellIndices, int boardW, int boardH, int tileW, int tileH)
    {
        int w = mask[0], h = mask[1];
        int a = AnchorColumn(mask);
        var (cw, ch) = CellSize(tileW, tileH);
        float ax = centre.X + AnchorOffsetX(mask, tileW);
        float ay = centre.Y + h * 0.5f * ch;

        int best = -1;
        float bestDistance = MapInterpreter.FAR;
        for (int k = 0; k < cells.Length; k++)
        {
            var q = cells[k];
            float dx = (q.X - cw * 0.5f) - ax;
            if (MathF.Abs(dx) > cw) continue;
            float dy = (q.Y + ch * 0.5f) - ay;
            if (MathF.Abs(dy) > ch) continue;
            float d = MathF.Sqrt(dx * dx + dy * dy);
            if (d < bestDistance)
            {
                best = k;
                bestDistance = d;
            }
        }
        if (best == -1) return DropSpot.None;

        int v = cellIndices[best];
        int bx = v % boardW - a, by = v / boardW;
        return new DropSpot(best, bx, by, Inside(mask, bx, by, boardW, boardH));
    }

    /// <summary>True when a mask with its top-left cell on (bx, by) lies wholly inside a grid of boardW × boardH.</summary>
    public static bool Inside(int[] mask, int bx, int by, int boardW, int boardH) =>
        bx >= 0 && by >= 0 && bx + mask[0] - 1 < boardW && by + mask[1] - 1 < boardH;
}
