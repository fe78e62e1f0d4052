using System.Numerics;
using Silhouette.Platform;

namespace Silhouette.Ui;

// The more-games screen from the keyboard: the focus goes down the top entry, the list and the back
// button; the list scrolls to keep it in view; Enter or Space opens the entry's link or goes back.
public sealed partial class CMoreGames : IKeyScreen
{
    /// <summary>0 the top entry, 1 to n the list's entries, n + 1 the back button.</summary>
    internal int iKeyFocus;

    private int FocusCount => pIconObject.Count + 2;
    private int BackFocus => pIconObject.Count + 1;

    /// <summary>Open, and no finger on the list.</summary>
    public bool TakesKeys => GameObject.ActiveInHierarchy && isInit && !isClick;

    public void OnKeys(Input input)
    {
        if (iKeyFocus < 0 || iKeyFocus >= FocusCount) iKeyFocus = 0;
        if (FocusMoves.Activate(input))
        {
            Press(iKeyFocus);
            return;
        }
        int tab = FocusMoves.Tab(input, iKeyFocus, FocusCount);
        int next = tab >= 0 ? tab
            : input.KeyPressed(Keys.Up) ? Math.Max(iKeyFocus - 1, 0)
            : input.KeyPressed(Keys.Down) ? Math.Min(iKeyFocus + 1, BackFocus)
            : input.KeyPressed(Keys.Home) ? 0
            : input.KeyPressed(Keys.End) ? BackFocus
            : iKeyFocus;
        if (next == iKeyFocus) return;
        iKeyFocus = next;
        if (iKeyFocus >= 1 && iKeyFocus <= pIconObject.Count) ScrollTo(iKeyFocus - 1);
    }

    private void Press(int focus)
    {
        if (focus == 0) Scene.App.OpenUrl(pBanerURL);
        else if (focus == BackFocus) Back();
        else Scene.App.OpenUrl(pIconObject[focus - 1].RequireComponent<CBaner>().pLink);
    }

    /// <summary>Scrolls the least distance that shows the entry between the top entry and the back button.</summary>
    internal void ScrollTo(int entry)
    {
        float offset = ENTRY_SPACING * entry - FIRST_ENTRY_Y;
        float restTop = fItemsY + FIRST_ENTRY_Y;
        float lowestCentre = pBackButton.Transform.LocalPosition.Y + BACK_HALF_HEIGHT + ENTRY_SPACING * 0.5f;
        // The holder's y that puts the entry's centre at the top of the view, and at its bottom.
        float highest = restTop + offset;
        float lowest = Math.Min(lowestCentre + offset, highest);
        float y = Math.Clamp(pItems.Transform.LocalPosition.Y, lowest, highest);
        var p = pItems.Transform.LocalPosition;
        pItems.Transform.LocalPosition = p with { Y = Math.Clamp(y, fItemsY, Math.Max(fItemsY, MaxItemsY())) };
    }

    public bool Pressable(Vector3 screenPoint)
    {
        var w = cam.ScreenToWorld(screenPoint);
        float a = pBackButton.Transform.LocalPosition.Y;
        if (a - BACK_HALF_HEIGHT <= w.Y && w.Y <= a + BACK_HALF_HEIGHT && BACK_LEFT <= w.X && w.X <= BACK_RIGHT) return true;
        var hit = Scene.Physics2D.OverlapPoint(new Vector2(w.X, w.Y));
        if (hit == null) return false;
        if (hit == pBanerCollider) return true;
        foreach (var o in pIconObject)
            if (o.GetComponent<CBaner>()?.pCollider == hit) return true;
        return false;
    }

    public FocusBox? Focus
    {
        get
        {
            if (iKeyFocus == BackFocus)
            {
                var b = pBackButton.Transform.Position;
                return new FocusBox(new Vector3((BACK_LEFT + BACK_RIGHT) * 0.5f, b.Y, 0f), new Vector2(BACK_RIGHT - BACK_LEFT, 2f * BACK_HALF_HEIGHT));
            }
            var box = iKeyFocus == 0 ? pBanerCollider
                : iKeyFocus <= pIconObject.Count ? pIconObject[iKeyFocus - 1].GetComponent<CBaner>()?.pCollider : null;
            if (box == null) return null;
            var s = box.Transform.LossyScale;
            var p = box.Transform.Position;
            return new FocusBox(new Vector3(p.X + box.Offset.X * s.X, p.Y + box.Offset.Y * s.Y, 0f),
                new Vector2(MathF.Abs(box.Size.X * s.X), MathF.Abs(box.Size.Y * s.Y)));
        }
    }
}
