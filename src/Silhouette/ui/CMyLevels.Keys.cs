/*
 * Turns key presses into the same Choose and Press calls that taps use on the level list. OnKeys
 * passes the keys to the dialog while it is open, and otherwise to the list or a button according
 * to iKeyFocus, which it first brings back into range. Focus and Pressable read that same state to
 * report the focused box and whether a point can be pressed.
 */
using System.Numerics;
using Silhouette.Platform;

namespace Silhouette.Ui;

// The list from the keyboard: Up and Down choose a level (and turn the page at its ends), Enter plays
// it, Delete asks to delete it, Page Up and Page Down turn pages; Tab goes on to the buttons.
public sealed partial class CMyLevels : IKeyScreen
{
    /// <summary>0 the list (the chosen level), then the buttons in <see cref="pButtons"/> order.</summary>
    public int iKeyFocus;

    public bool TakesKeys => pView.ActiveInHierarchy;

    public void OnKeys(Input input)
    {
        // Tested before the dialog, so the menu key leaves the screen even while a question is
        // open.
        if (input.KeyPressed(Keys.Menu) && maker != null) { maker.LeaveToMenu(); return; }
        if (dialog.IsOpen)
        {
            dialog.OnKeys(input);
            return;
        }
        int count = 1 + pButtons.Count;
        // The focused button may have been hidden since the last key, as the page buttons are when
        // one page remains; the focus then returns to the list.
        if (iKeyFocus < 0 || iKeyFocus >= count || (iKeyFocus > 0 && !pButtons[iKeyFocus - 1].Shown)) iKeyFocus = 0;
        int tab = FocusMoves.Tab(input, iKeyFocus, count);
        if (tab >= 0) { iKeyFocus = tab; return; }
        if (input.KeyPressed(Keys.PageDown)) { PressPage(1); return; }
        if (input.KeyPressed(Keys.PageUp)) { PressPage(-1); return; }
        if (iKeyFocus == 0)
        {
            // With nothing chosen (-1) Down gives 0; past the last level Choose refuses the index
            // and the choice stays.
            if (input.KeyPressed(Keys.Down)) Choose(Math.Max(0, chosen + 1));
            else if (input.KeyPressed(Keys.Up)) Choose(Math.Max(0, chosen - 1));
            else if (input.KeyPressed(Keys.Home)) Choose(0);
            else if (input.KeyPressed(Keys.End)) Choose(levels.Count - 1);
            else if (input.KeyPressed(Keys.Delete)) PressDelete();
            else if (FocusMoves.Activate(input)) PressPlay();
            return;
        }
        if (FocusMoves.Activate(input))
        {
            var b = pButtons[iKeyFocus - 1];
            if (b.Enabled) b.Press();
            return;
        }
        var dir = FocusMoves.Arrow(input);
        if (dir == Vector2.Zero) return;
        // Entry i must stand for focus i, so a missing card or hidden button keeps its place with
        // a far-off point.
        var centres = new List<Vector2> { ChosenSlot()?.Centre ?? new Vector2(0f, 1e6f) };
        centres.AddRange(pButtons.Select(b => b.Shown ? b.Centre : new Vector2(1e6f, 1e6f)));
        iKeyFocus = FocusMoves.Nearest(centres, iKeyFocus, dir);
    }

    private Slot? ChosenSlot()
    {
        // With 5 cards a page, chosen 7 on page 1 is slot 2; nothing chosen gives a negative
        // index, hence null.
        int i = chosen - page * PerPage;
        return i >= 0 && i < pSlots.Length && pSlots[i].Root.ActiveInHierarchy ? pSlots[i] : null;
    }

    public FocusBox? Focus
    {
        get
        {
            if (dialog.IsOpen) return dialog.Focus;
            if (iKeyFocus > 0 && iKeyFocus <= pButtons.Count) return pButtons[iKeyFocus - 1].Box;
            var slot = ChosenSlot();
            return slot == null ? null : new FocusBox(new Vector3(slot.Centre, 0f), slot.Size);
        }
    }

    public bool Pressable(Vector3 screenPoint)
    {
        var w = cam.ScreenToWorld(screenPoint);
        if (dialog.IsOpen) return dialog.Pressable(w);
        return ButtonPointer.Under(pButtons, w) != null || pSlots.Any(s => s.Contains(w));
    }
}
