using System.Numerics;
using Silhouette.Level;
using Silhouette.Platform;

namespace Silhouette.Board;

// Dragging and dropping: pick the piece under the finger, carry it, snap it to the nearest pattern cell.
public partial class CBoard
{
    /// <summary>One frame of play: the pointer, then the end-of-level check.</summary>
    private void Game()
    {
        var input = Scene.Input;
        if (KeyCarrying)
        {
            // The keys carry a piece: the pointer only matters once it presses.
            if (input.PointerPressed) PointerMeetsKeyCarry();
            if (KeyCarrying) return;
        }
        isKeyCarry = false;
        if (iSelectedTile != -1)
        {
            var wp = PointerWorld();
            if (input.PointerReleased)
            {
                Drop();
                iSelectedTile = -1;
                iPointerDropFrame = Scene.Time.FrameCount;
            }
            else
            {
                pTiles[iSelectedTile].RequireComponent<CItem>().Move(wp);
            }
        }
        else if (isMove)
        {
            // A press that missed stays armed while the finger is down, so sliding onto a tray piece picks
            // it up; a finger that slides over the board is not taken to mean a placed piece.
            CheckTouch(trayOnly: true);
            isMove = iSelectedTile == -1;
            if (input.PointerReleased) isMove = false;
        }
        else if (input.PointerPressed)
        {
            CheckTouch();
            isMove = iSelectedTile == -1;
        }
        CheckLevelEnd();
    }

    private Vector3 PointerWorld() => cam.ScreenToWorld(Scene.Input.PointerPosition);

    /// <summary>The frame in which the pointer last let go of a piece it carried (-1 before any).</summary>
    private long iPointerDropFrame = -1;

    /// <summary>
    /// This frame's pointer release belongs to a piece drag: the pointer carries a piece, or it let one
    /// go in this frame. Such a release is a drop and never a press of whatever lies under it.
    /// </summary>
    public bool ReleaseEndsDrag =>
        (iSelectedTile != -1 && !isKeyCarry) || iPointerDropFrame == Scene.Time.FrameCount;

    /// <summary>
    /// Picks the piece under the pointer whose centre is nearest; on a tie the earlier piece. A piece
    /// whose drawn shape is under the pointer wins over one whose box only holds it (two pieces can
    /// share a cell's halves); the box alone decides when no shape is hit, which gives small tray
    /// triangles their tolerance.
    /// </summary>
    internal void CheckTouch() => CheckTouch(trayOnly: false);

    private void CheckTouch(bool trayOnly)
    {
        var wp = PointerWorld();
        iSelectedTile = -1;
        int best = NearestUnder(wp, trayOnly, onShape: true);
        if (best == -1) best = NearestUnder(wp, trayOnly, onShape: false);
        if (best == -1) return;
        iSelectedTile = best;
        var picked = pTiles[best].RequireComponent<CItem>();
        picked.Get(wp);
        RemoveTileFromBoard(picked.GetTileID());
    }

    /// <summary>The piece whose box (and, with <paramref name="onShape"/>, drawn shape) holds the point, nearest centre first; -1 for none.</summary>
    private int NearestUnder(Vector3 wp, bool trayOnly, bool onShape)
    {
        int best = -1;
        float bestDistance = FAR;
        for (int k = 0; k < pTiles.Count; k++)
        {
            var item = pTiles[k].RequireComponent<CItem>();
            if (!item.CheckTouch(wp)) continue;
            if (trayOnly && item.iState == CItem.BIG_VIEW) continue;
            if (onShape && !ShapeUnder(item, wp)) continue;
            if (best == -1) best = k;
            var p = pTiles[k].Transform.LocalPosition;
            float dx = wp.X - p.X, dy = wp.Y - p.Y;
            float d = MathF.Sqrt(dx * dx + dy * dy);
            if (d < bestDistance)
            {
                best = k;
                bestDistance = d;
            }
        }
        return best;
    }

    private bool ShapeUnder(CItem item, Vector3 wp)
    {
        int id = item.GetLogicID();
        return id >= 0 && id < pTilesLogic.Count && item.ShapeContains(wp, pTilesLogic[id]);
    }

    /// <summary>
    /// Lets go of the held piece where it is drawn: its anchor corner (the top-left corner of the first
    /// filled cell of its top row) snaps to the nearest pattern cell's corner within one cell; it stays if the grid accepts it.
    /// </summary>
    internal void Drop()
    {
        var piece = pTiles[iSelectedTile];
        var item = piece.RequireComponent<CItem>();
        if (item.GetLogicID() < 0 || item.GetLogicID() >= pTilesLogic.Count)
        {
            // Its mask failed to load (logged when the masks were read): it cannot be placed, so it goes home.
            item.Drop();
            return;
        }
        var mask = pTilesLogic[item.GetLogicID()];
        // The pattern cells where they stand, for the drop rule (on the stack for any board of the game's size).
        Span<Vector3> cells = pPatterns.Count <= 512 ? stackalloc Vector3[pPatterns.Count] : new Vector3[pPatterns.Count];
        for (int k = 0; k < cells.Length; k++) cells[k] = pPatterns[k].Transform.LocalPosition;
        var spot = BoardGeometry.Drop(mask, piece.Transform.LocalPosition, cells, patterLogicTab, iBoardW, iBoardH, iTileW, iTileH);
        if (!spot.Lands)
        {
            item.Drop();
            return;
        }
        int bx = spot.Column, by = spot.Row;
        var bestPos = cells[spot.Cell];

        piece.Transform.LocalPosition = SnapCentre(mask, bestPos);
        if (CheckBoard(item.GetLogicID(), item.GetTileID(), bx, by)) item.Use();
        else item.Drop();
    }

    /// <summary>A pattern cell's size in world units (width, height).</summary>
    public (float W, float H) CellSize() => BoardGeometry.CellSize(iTileW, iTileH);

    /// <summary>The column of a mask's anchor: its first filled cell of the top row (0 when the row is empty).</summary>
    public static int AnchorColumn(int[] mask) => BoardGeometry.AnchorColumn(mask);

    /// <summary>Where a piece's centre goes for its anchor cell to sit on the pattern cell at <paramref name="cell"/>.</summary>
    public Vector3 SnapCentre(int[] mask, Vector3 cell) => BoardGeometry.SnapCentre(mask, cell, iTileW, iTileH);
}
