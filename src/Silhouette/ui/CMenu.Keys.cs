using System.Numerics;
using Silhouette.Platform;

namespace Silhouette.Ui;

// The main menu from the keyboard: the focus moves over its four items, Enter or Space presses one, M is the music switch.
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
        if (iKeyFocus < 0 || iKeyFocus >= n) iKeyFocus = BUTTON_PLAY;
        // The ring is not on anything yet: the first Tab shows it on the first item rather than moving past it.
        int tab = FocusMoves.Tab(input, isKeyFocusUsed ? iKeyFocus : -1, n);
        if (tab >= 0) iKeyFocus = tab;
        isKeyFocusUsed = true;
        var centres = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            var p = pMenuItem[i].Transform.Position;
            centres[i] = new Vector2(p.X, p.Y);
        }
        iKeyFocus = FocusMoves.Nearest(centres, iKeyFocus, FocusMoves.Arrow(input));

        if (FocusMoves.Activate(input)) Activate(iKeyFocus);
        else if (input.KeyPressed(Keys.M) && BUTTON_MSX < n) Activate(BUTTON_MSX);
    }

    public bool Pressable(Vector3 screenPoint) => ItemAt(cam.ScreenToWorld(screenPoint)) >= 0;

    public FocusBox? Focus
    {
        get
        {
            if (iKeyFocus < 0 || iKeyFocus >= pMenuItem.Length) return null;
            var item = pMenuItem[iKeyFocus];
            var s = item.GetComponent<SpriteRenderer>()?.BoundsSize ?? Vector3.Zero;
            return new FocusBox(item.Transform.Position, new Vector2(s.X, s.Y));
        }
    }
}
