using System.Numerics;
using Silhouette.Maker;
using Silhouette.Platform;

namespace Silhouette.Ui;

// The maker from the keyboard: Tab goes round the grid, the title and the buttons; on the grid the
// arrows move the cell cursor (past the top or bottom row the focus goes on to the title or the
// palette) and Enter or Space paints its cell with the tool; 1 to 6 pick the tool
// (typed, so they follow the keyboard's layout); Ctrl+Z undoes, Ctrl+Y or Ctrl+Shift+Z redoes, Ctrl+C
// and Ctrl+V copy and paste the share code; while
// the title is typed, Backspace deletes and Enter or Tab ends it.
public sealed partial class CMaker : IKeyScreen
{
    /// <summary>0 the grid, then the buttons in <see cref="pButtons"/> order.</summary>
    public int iKeyFocus;

    public bool TakesKeys => pView.ActiveInHierarchy && !isPlaying;

    private int FocusCount => 1 + pButtons.Count;

    public void OnKeys(Input input)
    {
        // A controller's Start: straight back to the main menu, whatever is open here.
        if (input.KeyPressed(Keys.Menu)) { LeaveToMenu(); return; }
        if (dialog.IsOpen)
        {
            dialog.OnKeys(input);
            return;
        }
        if (isEditingTitle)
        {
            if (input.KeyPressed(Keys.Backspace)) DeleteTitleChar();
            if (input.KeyPressed(Keys.Enter | Keys.Tab)) EndTitle();
            if (!input.KeyPressed(Keys.Tab)) return;
        }
        if (input.CtrlHeld)
        {
            if (input.KeyPressed(Keys.Z) && input.ShiftHeld) PressRedo();
            else if (input.KeyPressed(Keys.Z)) PressUndo();
            else if (input.KeyPressed(Keys.Y)) PressRedo();
            else if (input.KeyPressed(Keys.C) && pCopy.Enabled) PressCopy();
            else if (input.KeyPressed(Keys.V) && pPaste.Enabled) PressPaste();
            return;
        }
        if (iKeyFocus < 0 || iKeyFocus >= FocusCount || (iKeyFocus > 0 && !pButtons[iKeyFocus - 1].Shown)) iKeyFocus = 0;
        int tab = FocusMoves.Tab(input, iKeyFocus, FocusCount);
        if (tab >= 0)
        {
            iKeyFocus = tab;
            return;
        }
        if (iKeyFocus == 0)
        {
            var arrow = FocusMoves.Arrow(input);
            int row = iCursorRow - (int)arrow.Y;
            if (row < 0 || row >= MakerCanvas.Rows)
            {
                // Past the grid's top or bottom edge the focus goes on: to the title above, the palette below.
                var at = CellCentre(iCursorCol, iCursorRow);
                iKeyFocus = FocusToward(new Vector2(at.X, at.Y), 0, arrow);
                return;
            }
            if (arrow != Vector2.Zero)
            {
                iCursorCol = Math.Clamp(iCursorCol + (int)arrow.X, 0, MakerCanvas.Columns - 1);
                iCursorRow = Math.Clamp(iCursorRow - (int)arrow.Y, 0, MakerCanvas.Rows - 1);
                return;
            }
            if (FocusMoves.Activate(input) && job == null)
            {
                canvas.Paint(iCursorCol, iCursorRow, tool);
                Refresh();
            }
            return;
        }
        if (FocusMoves.Activate(input))
        {
            var b = pButtons[iKeyFocus - 1];
            if (b.Enabled) b.Press();
            return;
        }
        var dir = FocusMoves.Arrow(input);
        if (dir != Vector2.Zero)
        {
            // The grid stands above the buttons: Up from the top row of buttons goes back to it.
            iKeyFocus = FocusToward(new Vector2(CellCentre(iCursorCol, MakerCanvas.Rows - 1).X, CellCentre(0, MakerCanvas.Rows - 1).Y), iKeyFocus, dir);
        }
    }

    /// <summary>The focus one step from <paramref name="from"/> in a direction, the grid standing at <paramref name="grid"/>.</summary>
    private int FocusToward(Vector2 grid, int from, Vector2 dir)
    {
        var centres = new List<Vector2> { grid };
        centres.AddRange(pButtons.Select(b => b.Shown ? b.Centre : new Vector2(1e6f, 1e6f)));
        return FocusMoves.Nearest(centres, from, dir);
    }

    public FocusBox? Focus
    {
        get
        {
            if (dialog.IsOpen) return dialog.Focus;
            if (iKeyFocus <= 0 || iKeyFocus > pButtons.Count) return new FocusBox(CellCentre(iCursorCol, iCursorRow), new Vector2(fCell, fCell));
            return pButtons[iKeyFocus - 1].Box;
        }
    }

    public bool Pressable(Vector3 screenPoint)
    {
        var w = cam.ScreenToWorld(screenPoint);
        if (dialog.IsOpen) return dialog.Pressable(w);
        return ButtonPointer.Under(pButtons, w) != null || (CellAt(w).c >= 0 && job == null);
    }
}
