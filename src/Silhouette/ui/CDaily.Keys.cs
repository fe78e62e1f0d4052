using System.Numerics;
using Silhouette.Platform;

namespace Silhouette.Ui;

// The daily screen from the keyboard: Tab runs Play, Share, back, then the calendar's days; the arrows
// move to the nearest in their direction; Enter or Space presses (a day is chosen, Play plays it).
public sealed partial class CDaily : IKeyScreen
{
    internal int iKeyFocus = FOCUS_PLAY;

    public bool TakesKeys => isOpen && !isPlaying && GameObject.ActiveInHierarchy;

    /// <summary>What the keys visit, in Tab order: the three buttons, then the days that can be chosen.</summary>
    internal List<int> FocusOrder()
    {
        var order = new List<int> { FOCUS_PLAY, FOCUS_SHARE, FOCUS_BACK };
        for (int i = 0; i < pDays.Length; i++)
            if (CellShown(i) && Playable(DateOfCell(i))) order.Add(FOCUS_FIRST_DAY + i);
        return order;
    }

    public void OnKeys(Input input)
    {
        var order = FocusOrder();
        int at = order.IndexOf(iKeyFocus);
        if (at < 0) at = 0;
        int tab = FocusMoves.Tab(input, at, order.Count);
        if (tab >= 0) at = tab;
        var centres = order.Select(i => { var p = FocusObject(i)!.Transform.Position; return new Vector2(p.X, p.Y); }).ToList();
        at = FocusMoves.Nearest(centres, at, FocusMoves.Arrow(input));
        iKeyFocus = order[at];
        if (FocusMoves.Activate(input)) Activate(iKeyFocus);
    }

    public FocusBox? Focus
    {
        get
        {
            var o = FocusObject(iKeyFocus);
            if (o == null || !o.ActiveInHierarchy) return null;
            var (centre, size) = Box(o);
            return new FocusBox(new Vector3(centre, 0f), size);
        }
    }

    public bool Pressable(Vector3 screenPoint) => ItemAt(cam.ScreenToWorld(screenPoint)) >= 0;
}
