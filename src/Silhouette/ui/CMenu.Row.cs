using System.Numerics;
using Silhouette.Platform;
using Silhouette.Shell;

namespace Silhouette.Ui;

// The row of extra buttons under the menu card: the daily puzzle and the puzzle maker. They take the
// indices after the four items (for the hit test and the keyboard's Tab order) and open the screen
// registered under their tag once the panel has slid away. A button whose screen is not in the scene
// is hidden, and the others close up in the middle.
public sealed partial class CMenu
{
    public const int BUTTON_DAILY = 4;
    public const int BUTTON_MAKER = 5;

    /// <summary>The row's buttons, by index from <see cref="BUTTON_DAILY"/>; each carries a sprite renderer whose sprite is its hit box.</summary>
    public GameObject[] pRowItems = Array.Empty<GameObject>();

    /// <summary>The tag of the screen each row button opens, in the order of <see cref="pRowItems"/>.</summary>
    public static readonly string[] RowScreenTags = { Tags.Daily, Tags.Maker };

    /// <summary>Space between two row buttons, world units.</summary>
    public float fRowSpacing = 0.5f;

    /// <summary>The command run once the panel is gone: play (1), the level select (2), or a row screen (3 + its row index).</summary>
    private const int CMD_ROW = 3;

    /// <summary>The row's buttons that show: those with a registered screen. Laid out at start.</summary>
    internal readonly List<int> rowShown = new();

    private void LayOutRow()
    {
        rowShown.Clear();
        for (int i = 0; i < pRowItems.Length; i++)
        {
            bool shown = i < RowScreenTags.Length && RowScreen(i) != null;
            pRowItems[i].SetActive(shown);
            if (shown) rowShown.Add(i);
        }
        float total = -fRowSpacing;
        foreach (int i in rowShown) total += ItemSize(pRowItems[i]).X + fRowSpacing;
        float x = -total * 0.5f;
        foreach (int i in rowShown)
        {
            var item = pRowItems[i];
            float w = ItemSize(item).X;
            var p = item.Transform.LocalPosition;
            item.Transform.LocalPosition = p with { X = x + w * 0.5f };
            x += w + fRowSpacing;
        }
    }

    /// <summary>The screen a row button opens, when the scene has one.</summary>
    internal IMenuScreen? RowScreen(int row) => row < RowScreenTags.Length ? Scene.Find<IMenuScreen>(RowScreenTags[row]) : null;

    /// <summary>The object of an item by its index: the four items, then the row's buttons.</summary>
    internal GameObject? ItemObject(int index)
    {
        if (index >= 0 && index < pMenuItem.Length) return pMenuItem[index];
        int row = index - BUTTON_DAILY;
        return row >= 0 && row < pRowItems.Length ? pRowItems[row] : null;
    }

    /// <summary>The items the keyboard visits, in Tab order: the four, then the row's shown buttons.</summary>
    internal List<int> FocusOrder()
    {
        var order = new List<int>(pMenuItem.Length + rowShown.Count);
        for (int i = 0; i < pMenuItem.Length; i++) order.Add(i);
        foreach (int r in rowShown) order.Add(BUTTON_DAILY + r);
        return order;
    }

    private static Vector3 ItemSize(GameObject item) => item.GetComponent<SpriteRenderer>()?.BoundsSize ?? Vector3.Zero;

    private void PressRow(int row)
    {
        if (RowScreen(row) == null) return;
        SfxPlay();
        isAnim = true;
        fAngle = 90f;
        iDirect = 1;
        iActualCMD = CMD_ROW + row;
    }

    /// <summary>Opens a row screen with the panel already away, as a launch that asks for that screen does (no click, no slide).</summary>
    public void OpenRowScreenNow(int row)
    {
        if (RowScreen(row) == null) return;
        isAnim = false;
        iDirect = 1;
        fAngle = 0f;
        iActualCMD = -1;
        var p = pMask.Transform.LocalPosition;
        pMask.Transform.LocalPosition = p with { Y = fMaskOffset + fMaskY + fPosY };
        OpenRowScreen(row);
    }

    private void OpenRowScreen(int row)
    {
        // The menu object stays up (the screens stand over it, as the more-games screen does): only its panel has slid away.
        RowScreen(row)?.OpenFromMenu();
    }

    /// <summary>A row screen is open over the menu.</summary>
    public bool RowScreenOpen()
    {
        for (int i = 0; i < RowScreenTags.Length; i++)
            if (RowScreen(i)?.IsOpen == true) return true;
        return false;
    }

    /// <summary>The back key while a row screen is open: it closes; true when one took the key.</summary>
    public bool BackToRowScreen()
    {
        for (int i = 0; i < RowScreenTags.Length; i++)
            if (RowScreen(i) is { IsOpen: true } screen)
            {
                screen.CloseToMenu();
                return true;
            }
        return false;
    }
}
