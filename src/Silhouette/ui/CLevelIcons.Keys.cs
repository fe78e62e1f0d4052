using System.Numerics;
using Silhouette.Platform;

namespace Silhouette.Ui;

// The level select from the keyboard: the focus walks the grid (and the exit button below it), the
// grid scrolls to keep it in view, Enter or Space plays the focused level.
public sealed partial class CLevelIcons : IKeyScreen
{
    private const int COLUMNS = 3;

    /// <summary>The focused level (1-based), or <see cref="EXIT_FOCUS"/> for the exit button. Showing the screen puts it on the current level.</summary>
    internal int iKeyLevel = 1;
    /// <summary>The level the focus left for the exit button, so Up comes back to it.</summary>
    private int iLevelBeforeExit = 1;

    internal const int EXIT_FOCUS = 0;

    /// <summary>Up and still, the grid showing, no finger dragging it.</summary>
    public bool TakesKeys => GameObject.ActiveInHierarchy && pIconsParent.ActiveInHierarchy && !isShowAnim && !isSlide && iLevels > 0;

    public void OnKeys(Input input)
    {
        if (iKeyLevel != EXIT_FOCUS && (iKeyLevel < 1 || iKeyLevel > iLevels)) iKeyLevel = CurrentLevel();
        if (FocusMoves.Activate(input))
        {
            if (iKeyLevel == EXIT_FOCUS) PressExit();
            else ChooseLevel(iKeyLevel);
            return;
        }

        int next = Moved(input);
        if (next == iKeyLevel) return;
        if (next == EXIT_FOCUS) iLevelBeforeExit = iKeyLevel;
        iKeyLevel = next;
        // A fling in progress would carry the focus away again: the keys take over the grid.
        isAnim = false;
        if (iKeyLevel != EXIT_FOCUS) ScrollTo(iKeyLevel);
    }

    /// <summary>Where this frame's keys move the focus.</summary>
    private int Moved(Input input)
    {
        int at = iKeyLevel, n = iLevels;
        if (input.KeyPressed(Keys.Tab))
        {
            // Tab runs through the levels and then the exit button, round and round.
            int order = at == EXIT_FOCUS ? n : at - 1;
            order = ((order + (input.ShiftHeld ? -1 : 1)) % (n + 1) + n + 1) % (n + 1);
            return order == n ? EXIT_FOCUS : order + 1;
        }
        if (input.KeyPressed(Keys.Home)) return 1;
        if (input.KeyPressed(Keys.End)) return n;
        if (at == EXIT_FOCUS)
            return input.KeyPressed(Keys.Up | Keys.PageUp) ? Math.Clamp(iLevelBeforeExit, 1, n) : at;

        int column = (at - 1) % COLUMNS;
        if (input.KeyPressed(Keys.Left)) return column > 0 ? at - 1 : at;
        if (input.KeyPressed(Keys.Right)) return column < COLUMNS - 1 && at < n ? at + 1 : at;
        if (input.KeyPressed(Keys.Up)) return at > COLUMNS ? at - COLUMNS : at;
        if (input.KeyPressed(Keys.Down)) return at + COLUMNS <= n ? at + COLUMNS : EXIT_FOCUS;
        int page = COLUMNS * VisibleRows();
        if (input.KeyPressed(Keys.PageUp))
        {
            int up = at - page;
            while (up < 1) up += COLUMNS;
            return up;
        }
        if (input.KeyPressed(Keys.PageDown))
        {
            int down = at + page;
            while (down > n) down -= COLUMNS;
            return Math.Max(down, at);
        }
        return at;
    }

    /// <summary>Rows of the grid that show whole between the header and the bottom bar.</summary>
    internal int VisibleRows() => VisibleRowsAt(fStartY);

    /// <summary>Whole rows with the grid's top at <paramref name="startY"/> (the holder unscrolled).</summary>
    internal int VisibleRowsAt(float startY)
    {
        float top = startY + fIconY;
        float lowest = BottomBarTop() + TileHalfHeight();
        return Math.Max(1, (int)MathF.Floor((top - lowest) / fIconH) + 1);
    }

    /// <summary>
    /// The highest point of the bar over the exit zone: the exit zone's top, or higher where the bar
    /// drawn over it (a child of the exit button) rises above it.
    /// </summary>
    internal float BottomBarTop()
    {
        float top = pExitButton.Transform.LocalPosition.Y + 4f;
        foreach (var c in pExitButton.Children)
        {
            var r = c.GetComponent<SpriteRenderer>();
            if (r?.Sprite == null) continue;
            top = MathF.Max(top, c.Transform.Position.Y + r.BoundsSize.Y * MathF.Abs(c.Transform.LossyScale.Y) * 0.5f);
        }
        return top;
    }

    private float TileHalfHeight()
    {
        if (pIcons.Count == 0) return fIconH * 0.5f;
        var o = pIcons[0];
        return (o.GetComponent<SpriteRenderer>()?.BoundsSize.Y ?? fIconH) * MathF.Abs(o.Transform.LossyScale.Y) * 0.5f;
    }

    /// <summary>Scrolls the least distance that shows the level's row whole, within the grid's scroll range.</summary>
    internal void ScrollTo(int level)
    {
        int row = (level - 1) / COLUMNS;
        float highest = fStartY + row * fIconH;
        float lowest = fStartY + (row - VisibleRows() + 1) * fIconH;
        float y = Math.Clamp(pIconsParent.Transform.LocalPosition.Y, lowest, highest);
        SetHolderY(Math.Clamp(y, fStartY, Math.Max(fStartY, fEndScrollY)));
    }

    public bool Pressable(Vector3 screenPoint)
    {
        var w = cam.ScreenToWorld(screenPoint);
        return CheckExit(w.X, w.Y) || LevelAt(w.X, w.Y) != 0;
    }

    public FocusBox? Focus
    {
        get
        {
            var o = iKeyLevel == EXIT_FOCUS ? pExitButton
                : iKeyLevel >= 1 && iKeyLevel <= pIcons.Count ? pIcons[iKeyLevel - 1] : null;
            if (o == null) return null;
            var s = (o.GetComponent<SpriteRenderer>()?.BoundsSize ?? Vector3.Zero) * o.Transform.LossyScale;
            return new FocusBox(o.Transform.Position, new Vector2(s.X, s.Y));
        }
    }
}
