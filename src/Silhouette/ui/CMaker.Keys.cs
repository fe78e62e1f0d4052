using System.Numerics;
using Silhouette.Maker;
using Silhouette.Platform;

namespace Silhouette.Ui;

// The maker from the keyboard: Tab goes round the grid, the title and the buttons; on the grid the
// arrows move the cell cursor and Enter or Space paints its cell with the tool; 1 to 6 pick the tool
// (typed, so they follow the keyboard's layout); Ctrl+Z undoes, Ctrl+Y or Ctrl+Shift+Z redoes; while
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
            var centres = new List<Vector2> { new(CellCentre(iCursorCol, MakerCanvas.Rows - 1).X, CellCentre(0, MakerCanvas.Rows - 1).Y) };
            centres.AddRange(pButtons.Select(b => b.Shown ? b.Centre : new Vector2(1e6f, 1e6f)));
            iKeyFocus = FocusMoves.Nearest(centres, iKeyFocus, dir);
        }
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
