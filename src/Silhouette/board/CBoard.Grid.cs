using Silhouette.Level;
using Silhouette.Platform;

namespace Silhouette.Board;

/// <summary>The board: the logic grid and its placement rules live here; the scene half is in the other parts.</summary>
public partial class CBoard
{
    public const int TILES_COUNT = CellCodes.TILES_COUNT;
    public const int SFX_WIN = 0;
    public const int SFX_MOVE = 1;
    public const int HARD_ITEM = CellCodes.HARD_ITEM;
    public const int FREE_ITEM = CellCodes.FREE_ITEM;
    public const int SQUARE = CellCodes.SQUARE;
    public const int TRIANGLE_1 = CellCodes.TRIANGLE_1;
    public const int TRIANGLE_2 = CellCodes.TRIANGLE_2;
    public const int TRIANGLE_3 = CellCodes.TRIANGLE_3;
    public const int TRIANGLE_4 = CellCodes.TRIANGLE_4;
    public const int ANIM_SHOW_BOARD = 0;
    public const int ANIM_NEXT_LEVEL = 1;
    public const int ANIM_BOARD_TO_LEFT = 2;
    public const int ANIM_SHOW_MAIN_MENU = 3;

    public List<CLogicItem> pLogic = new();
    public int iBoardW;
    public int iBoardH;
    public List<int[]> pTilesLogic = new();

    /// <summary>Where the "3" debug line goes; the scene half points it at the scene's log.</summary>
    internal Log? gridLog;

    /// <summary>Empties the grid, sets iBoardW and iBoardH and makes w × h cleared cells (every cell HARD_ITEM, slots free).</summary>
    public void BuildGrid(int w, int h)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(w);
        ArgumentOutOfRangeException.ThrowIfNegative(h);
        pLogic.Clear();
        iBoardW = w;
        iBoardH = h;
        int cells = checked(w * h);
        if (pLogic.Capacity < cells) pLogic.Capacity = cells;
        for (int i = 0; i < cells; i++)
        {
            var item = new CLogicItem();
            item.Clear();
            pLogic.Add(item);
        }
    }

    /// <summary>Applies a pattern cell's code to cell itemID: a free cell takes it, a complement half makes a SQUARE, anything else changes nothing.</summary>
    public void InitLogicItem(int value, int itemID)
    {
        var item = pLogic[itemID];
        if (item.iState == HARD_ITEM) item.iState = value;
        else if (IsTriangle(value) && item.iState == Complement(value)) item.iState = SQUARE;
    }

    /// <summary>
    /// Whether piece tileID with mask logicID fits with the mask's top-left cell on column bx, row by.
    /// A fit leaves its slots filled; a misfit frees them and returns false.
    /// The caller keeps the mask rectangle inside the grid.
    /// </summary>
    public bool CheckBoard(int logicID, int tileID, int bx, int by)
    {
        var mask = pTilesLogic[logicID];
        int w = mask[0], h = mask[1];
        if (h < 1) return true;
        for (int r = 0; r < h; r++)
        {
            int rowStart = (by + r) * iBoardW + bx;
            for (int c = 0; c < w; c++)
            {
                if (!Fits(pLogic[rowStart + c], mask[2 + r * w + c], tileID))
                {
                    RemoveTileFromBoard(tileID);
                    return false;
                }
            }
        }
        return true;
    }

    /// <summary>One row of the decision table: whether code k fits the cell, filling a slot when it does.</summary>
    private bool Fits(CLogicItem cell, int k, int tileID)
    {
        int s = cell.iState;
        var slots = cell.pSlots;
        if (s == HARD_ITEM) return k == 0;
        if (IsTriangle(s))
        {
            if (k == 0) return true;
            if (slots[0] != FREE_ITEM || k != s) return false;
            Fill(cell, 0, k, tileID);
            return true;
        }
        if (s != SQUARE) return true; // does not occur: fits, nothing filled
        bool free0 = slots[0] == FREE_ITEM, free1 = slots[1] == FREE_ITEM;
        if (!free0 && free1) gridLog?.Info("3");
        if (k == 0) return true;
        if (free0 && free1)
        {
            Fill(cell, 0, k, tileID);
            return true;
        }
        if (free0)
        {
            int t1 = slots[1];
            if (!IsTriangle(t1) || k != Complement(t1)) return false;
            Fill(cell, 0, k, tileID);
            return true;
        }
        if (free1)
        {
            int t0 = slots[0];
            if (t0 == SQUARE || !IsTriangle(t0) || k != Complement(t0)) return false;
            Fill(cell, 1, k, tileID);
            return true;
        }
        return false;
    }

    private static void Fill(CLogicItem cell, int slot, int k, int tileID)
    {
        cell.pSlots[slot] = k;
        cell.pTilesID[slot] = tileID;
    }

    /// <summary>Frees every slot that carries tileID; states are not touched.</summary>
    public void RemoveTileFromBoard(int tileID)
    {
        int cells = iBoardW * iBoardH;
        for (int i = 0; i < cells; i++)
        {
            var item = pLogic[i];
            if (item.pTilesID[0] == tileID)
            {
                item.pSlots[0] = FREE_ITEM;
                item.pTilesID[0] = FREE_ITEM;
            }
            if (item.pTilesID[1] == tileID)
            {
                item.pSlots[1] = FREE_ITEM;
                item.pTilesID[1] = FREE_ITEM;
            }
        }
    }

    /// <summary>True when every pattern cell is filled (also for an empty grid); pieces left in the tray do not matter.</summary>
    public bool CheckEndGame()
    {
        for (int i = 0; i < pLogic.Count; i++)
        {
            var item = pLogic[i];
            int s = item.iState;
            if (s < SQUARE || s > TRIANGLE_3) continue;
            int a = item.pSlots[0], b = item.pSlots[1];
            bool filled = s == SQUARE
                ? (a != FREE_ITEM && b != FREE_ITEM) || (a == SQUARE && b == FREE_ITEM) || (b == SQUARE && a == FREE_ITEM)
                : a == s;
            if (!filled) return false;
        }
        return true;
    }

    /// <summary>The grid half of a restart: every slot and tile id free, states kept.</summary>
    public void RestartLogic()
    {
        int cells = iBoardW * iBoardH;
        for (int i = 0; i < cells; i++)
        {
            var item = pLogic[i];
            item.pSlots[0] = item.pSlots[1] = FREE_ITEM;
            item.pTilesID[0] = item.pTilesID[1] = FREE_ITEM;
        }
    }

    /// <summary>True for the four triangle codes 2 to 5.</summary>
    public static bool IsTriangle(int code) => code >= TRIANGLE_4 && code <= TRIANGLE_3;

    /// <summary>Complement of a triangle code, or 0 for anything else.</summary>
    public static int Complement(int code) => code switch
    {
        TRIANGLE_1 => TRIANGLE_4,
        TRIANGLE_4 => TRIANGLE_1,
        TRIANGLE_2 => TRIANGLE_3,
        TRIANGLE_3 => TRIANGLE_2,
        _ => 0,
    };
}
