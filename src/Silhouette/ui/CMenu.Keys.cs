using System.Numerics;
using Silhouette.Platform;

namespace Silhouette.Ui;

// The main menu from the keyboard: the focus moves over its four items and the row under the card (Tab takes the row after the four), Enter or Space presses one, M is the music switch.
public sealed partial class CMenu : IKeyScreen
{
    /// <summary>The item the keyboard's focus stands on, by its BUTTON_* index.</summary>
    internal int iKeyFocus = BUTTON_PLAY;

    /// <summary>A key has moved or used the focus since the menu came in; until then the first Tab lands on play itself.</summary>
    internal bool isKeyFocusUsed;

    /// <summary>Shown and still: slid in, not on its way out.</summary>
    public bool TakesKeys => GameObject.ActiveInHierarchy && !isAnim && iDirect == 0 && pMenuItem.Length > 0;

    public void OnKeys(Input input)
    {
        int n = pMenuItem.Length;
        var order = FocusOrder();
        int at = order.IndexOf(iKeyFocus);
        if (at < 0) at = order.IndexOf(BUTTON_PLAY);
        // The ring is not on anything yet: the first Tab shows it on the first item rather than moving past it.
        int tab = FocusMoves.Tab(input, isKeyFocusUsed ? at : -1, order.Count);
        if (tab >= 0) at = tab;
        isKeyFocusUsed = true;
        var centres = new Vector2[order.Count];
        for (int i = 0; i < order.Count; i++)
        {
            var p = ItemObject(order[i])!.Transform.Position;
            centres[i] = new Vector2(p.X, p.Y);
        }
        at = FocusMoves.Nearest(centres, at, FocusMoves.Arrow(input));
        iKeyFocus = order[at];

        if (FocusMoves.Activate(input)) Activate(iKeyFocus);
        else if (input.KeyPressed(Keys.M) && BUTTON_MSX < n) Activate(BUTTON_MSX);
    }

    public bool Pressable(Vector3 screenPoint) => ItemAt(cam.ScreenToWorld(screenPoint)) >= 0;

    public FocusBox? Focus
    {
        get
        {
            var item = ItemObject(iKeyFocus);
            if (item == null || !item.ActiveSelf) return null;
            var s = item.GetComponent<SpriteRenderer>()?.BoundsSize ?? Vector3.Zero;
            return new FocusBox(item.Transform.Position, new Vector2(s.X, s.Y));
        }
    }
}
