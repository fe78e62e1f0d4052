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
            }
            else
            {
                pTiles[iSelectedTile].RequireComponent<CItem>().Move(wp);
            }
        }
        else if (isMove)
        {
            // A press that missed stays armed while the finger is down, so sliding onto a piece picks it up.
            CheckTouch();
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

    /// <summary>Picks the piece under the pointer whose centre is nearest; on a tie the earlier piece.</summary>
    internal void CheckTouch()
    {
        var wp = PointerWorld();
        iSelectedTile = -1;
        int best = -1;
        float bestDistance = FAR;
        for (int k = 0; k < pTiles.Count; k++)
        {
            var item = pTiles[k].RequireComponent<CItem>();
            if (!item.CheckTouch(wp)) continue;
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
        if (best == -1) return;
        iSelectedTile = best;
        var picked = pTiles[best].RequireComponent<CItem>();
        picked.Get(wp);
        RemoveTileFromBoard(picked.GetTileID());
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
