using System.Numerics;
using Silhouette.Platform;
using Silhouette.Shell;
using Silhouette.Ui;

namespace Silhouette.Board;

// Play by keys: Tab walks the pieces (the tray's first, then the placed ones), Enter or Space picks the
// focused one up, the arrows carry it a cell at a time standing where a release would snap it, and
// Enter or Space lets go through the same drop as the pointer. H, R and M are the hint, restart and
// sound switch. The pointer and the keys never carry a piece together: whichever acts last has it.
public partial class CBoard : IKeyScreen
{
    /// <summary>The piece the keyboard's focus stands on; null until the keys are used on this level.</summary>
    internal GameObject? pKeyFocus;

    /// <summary>The held piece (<see cref="iSelectedTile"/>) was picked up by keys and follows them, not the pointer.</summary>
    internal bool isKeyCarry;

    /// <summary>The grid cell the carried piece's anchor stands on: column and row, row 0 at the top.</summary>
    internal int iCarryColumn, iCarryRow;

    /// <summary>A piece is held, and by the keys.</summary>
    public bool KeyCarrying => isKeyCarry && iSelectedTile >= 0 && iSelectedTile < pTiles.Count;

    /// <summary>A level is up, still and playable.</summary>
    public bool TakesKeys => GameObject.ActiveInHierarchy && !isPause && !isAnim && isLevelLoaded && pTiles.Count > 0;

    public void OnKeys(Input input)
    {
        TakeKeys(input);
        ShowCarry();
    }

    private void TakeKeys(Input input)
    {
        if (!KeyCarrying) isKeyCarry = false;
        if (input.KeyPressed(Keys.H) || input.KeyPressed(Keys.R))
        {
            // The HUD's own buttons do it, with their sound and the star a hint costs; a held piece goes home first.
            PutBack();
            Scene.Find<CHud>(Tags.Hud)?.Press(input.KeyPressed(Keys.H) ? CHud.CMD_HINT : CHud.CMD_RESTART);
            return;
        }
        if (input.KeyPressed(Keys.M))
        {
            Scene.Find<CGame>(Tags.Game)?.StopMsx();
            Scene.Find<CMenu>(Tags.MainMenu)?.SetMsxButton();
        }

        if (KeyCarrying)
        {
            if (FocusMoves.Activate(input)) KeyDrop();
            else if (FocusMoves.Arrow(input) is var d && d != Vector2.Zero) StepCarry((int)d.X, -(int)d.Y);
            return;
        }
        // While the pointer holds a piece the keys leave it alone; it is the pointer's until released.
        if (iSelectedTile != -1) return;

        var order = FocusOrder();
        int at = pKeyFocus == null ? -1 : order.IndexOf(pKeyFocus);
        int tab = FocusMoves.Tab(input, at, order.Count);
        if (tab >= 0) at = tab;
        else if (at < 0) at = 0;
        focusCentres.Clear();
        foreach (var o in order)
        {
            var p = o.Transform.Position;
            focusCentres.Add(new Vector2(p.X, p.Y));
        }
        at = FocusMoves.Nearest(focusCentres, at, FocusMoves.Arrow(input));
        pKeyFocus = order.Count > 0 ? order[at] : null;

        if (FocusMoves.Activate(input) && pKeyFocus != null) KeyPick(pTiles.IndexOf(pKeyFocus));
    }

    /// <summary>
    /// The pieces in Tab order: those in the tray, then those on the pattern, each in build order.
    /// One list, filled again at each call: a key pressed in play makes nothing.
    /// </summary>
    private readonly List<GameObject> focusOrder = new();
    private readonly List<Vector2> focusCentres = new();

    internal List<GameObject> FocusOrder()
    {
        var order = focusOrder;
        order.Clear();
        foreach (var t in pTiles)
            if (t.RequireComponent<CItem>().iState != CItem.BIG_VIEW) order.Add(t);
        foreach (var t in pTiles)
            if (t.RequireComponent<CItem>().iState == CItem.BIG_VIEW) order.Add(t);
        return order;
    }

    /// <summary>Picks a piece up by keys: from the pattern it keeps its cell, from the tray it starts on the pattern's first cell.</summary>
    private void KeyPick(int k)
    {
        if (k < 0 || k >= pTiles.Count || pPatterns.Count == 0) return;
        var item = pTiles[k].RequireComponent<CItem>();
        if (item.GetLogicID() < 0 || item.GetLogicID() >= pTilesLogic.Count) return;
        var mask = pTilesLogic[item.GetLogicID()];
        bool placed = item.iState == CItem.BIG_VIEW;
        var from = pTiles[k].Transform.LocalPosition;

        iSelectedTile = k;
        isKeyCarry = true;
        isMove = false;
        item.Get(from);
        RemoveTileFromBoard(item.GetTileID());

        if (placed) (iCarryColumn, iCarryRow) = AnchorCellOf(mask, from);
        else
        {
            int first = int.MaxValue;
            foreach (var v in patterLogicTab) first = Math.Min(first, v);
            iCarryColumn = first % iBoardW;
            iCarryRow = first / iBoardW;
        }
        StepCarry(0, 0);
    }

    /// <summary>Moves the carried piece by whole cells (x right, y down), keeping it over the grid, and stands it on its cell.</summary>
    private void StepCarry(int dx, int dy)
    {
        var piece = pTiles[iSelectedTile];
        var mask = pTilesLogic[piece.RequireComponent<CItem>().GetLogicID()];
        int a = AnchorColumn(mask);
        iCarryColumn = Math.Clamp(iCarryColumn + dx, a, Math.Max(a, a + iBoardW - mask[0]));
        iCarryRow = Math.Clamp(iCarryRow + dy, 0, Math.Max(0, iBoardH - mask[1]));
        piece.Transform.LocalPosition = SnapCentre(mask, CellPosition(iCarryColumn, iCarryRow));
    }

    /// <summary>Lets the carried piece go where it stands, through the pointer's own drop.</summary>
    private void KeyDrop()
    {
        Drop();
        iSelectedTile = -1;
        isKeyCarry = false;
        // As after a pointer drop, the level ends in the frame its last cell is filled: the keys run
        // after the board's play step, and a press in the next frame must not lift a piece first.
        CheckLevelEnd();
    }

    /// <summary>
    /// A piece held by keys or pointer goes back to the tray; true when there was one. The back key
    /// does this first while the keys carry a piece, and hint and restart before they act.
    /// </summary>
    public bool PutBack()
    {
        if (iSelectedTile < 0 || iSelectedTile >= pTiles.Count)
        {
            isKeyCarry = false;
            return false;
        }
        pTiles[iSelectedTile].RequireComponent<CItem>().Drop();
        iSelectedTile = -1;
        isKeyCarry = false;
        isMove = false;
        return true;
    }

    /// <summary>The back key while the keys carry a piece: the piece goes home and the key does nothing else.</summary>
    public bool BackKeyPutsBack() => KeyCarrying && PutBack();

    /// <summary>
    /// A pointer press while the keys carry a piece: a press on the piece takes it over (the pointer
    /// carries it from here), any other press sends it home and then acts as a press does.
    /// </summary>
    private void PointerMeetsKeyCarry()
    {
        var item = pTiles[iSelectedTile].RequireComponent<CItem>();
        isKeyCarry = false;
        if (!item.CheckTouch(PointerWorld())) PutBack();
    }

    /// <summary>Where the pattern cell at this grid column and row is, or would be: the cells stand a cell size apart, rows downwards.</summary>
    internal Vector3 CellPosition(int column, int row)
    {
        var q = pPatterns[0].Transform.LocalPosition;
        int v = patterLogicTab[0];
        var (cw, ch) = CellSize();
        return new Vector3(q.X + (column - v % iBoardW) * cw, q.Y - (row - v / iBoardW) * ch, q.Z);
    }

    /// <summary>The grid cell of a piece's anchor when its centre stands at <paramref name="centre"/> (the inverse of <see cref="SnapCentre"/>).</summary>
    private (int Column, int Row) AnchorCellOf(int[] mask, Vector3 centre)
    {
        var (cw, ch) = CellSize();
        var zero = CellPosition(0, 0);
        var anchor = SnapCentre(mask, zero);
        int column = (int)MathF.Round((centre.X - anchor.X) / cw);
        int row = (int)MathF.Round((anchor.Y - centre.Y) / ch);
        return (column, row);
    }

    /// <summary>Over a piece, a HUD button, or carrying a piece with the pointer.</summary>
    public bool Pressable(Vector3 screenPoint)
    {
        if (iSelectedTile != -1 && !isKeyCarry) return true;
        var wp = cam.ScreenToWorld(screenPoint);
        foreach (var t in pTiles)
            if (t.RequireComponent<CItem>().CheckTouch(wp)) return true;
        var hud = Scene.Find<CHud>(Tags.Hud);
        var hit = Scene.Physics2D.OverlapPoint(new Vector2(wp.X, wp.Y));
        return hit != null && hud != null && Array.IndexOf(hud.pColliders, hit) >= 0;
    }

    public FocusBox? Focus
    {
        get
        {
            var o = KeyCarrying ? pTiles[iSelectedTile] : pKeyFocus;
            if (o == null || o.IsDestroyed || !pTiles.Contains(o))
            {
                var order = FocusOrder();
                o = order.Count > 0 ? order[0] : null;
            }
            if (o == null) return null;
            var item = o.RequireComponent<CItem>();
            var size = (item.iState == CItem.SMALL_VIEW ? item.smallSize : item.bigSize) * o.Transform.LossyScale;
            return new FocusBox(o.Transform.Position, new Vector2(size.X, size.Y));
        }
    }
}
