using Silhouette.Platform;

namespace Silhouette.Level;

/// <summary>
/// The logic grid of a level and its placement rules, as plain data: the cells (<see cref="CLogicItem"/>,
/// index = width × row + column, row 0 at the top), the piece masks, and what a piece may cover. The
/// board plays on one; the content tool and the tests build their own. Nothing here allocates but
/// <see cref="Build"/>.
/// </summary>
public sealed class LogicGrid
{
    public List<CLogicItem> Cells { get; } = new();
    public int Width { get; set; }
    public int Height { get; set; }

    /// <summary>The piece masks by mask index (piece number − 1): width, height, then the codes in reading order.</summary>
    public List<int[]> Masks { get; set; } = new();

    /// <summary>Where the "3" debug line goes (a square cell looked at with only its first slot taken).</summary>
    public Log? Log { get; set; }

    /// <summary>Empties the grid and makes w × h cleared cells (every cell HARD_ITEM, slots free).</summary>
    public void Build(int w, int h)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(w);
        ArgumentOutOfRangeException.ThrowIfNegative(h);
        Cells.Clear();
        Width = w;
        Height = h;
        int cells = checked(w * h);
        if (Cells.Capacity < cells) Cells.Capacity = cells;
        for (int i = 0; i < cells; i++)
        {
            var item = new CLogicItem();
            item.Clear();
            Cells.Add(item);
        }
    }

    /// <summary>Applies a pattern cell's code to a cell: a free cell takes it, a complement half makes a SQUARE, anything else changes nothing.</summary>
    public void InitCell(int value, int index)
    {
        var item = Cells[index];
        if (item.iState == CellCodes.HARD_ITEM) item.iState = value;
        else if (IsTriangle(value) && item.iState == Complement(value)) item.iState = CellCodes.SQUARE;
    }

    /// <summary>
    /// Whether piece tileID with mask maskIndex fits with the mask's top-left cell on column bx, row by.
    /// A fit leaves its slots filled; a misfit frees them and returns false.
    /// The caller keeps the mask rectangle inside the grid.
    /// </summary>
    public bool Place(int maskIndex, int tileID, int bx, int by)
    {
        var mask = Masks[maskIndex];
        int w = mask[0], h = mask[1];
        if (h < 1) return true;
        for (int r = 0; r < h; r++)
        {
            int rowStart = (by + r) * Width + bx;
            for (int c = 0; c < w; c++)
            {
                if (!Fits(Cells[rowStart + c], mask[2 + r * w + c], tileID))
                {
                    Remove(tileID);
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
        if (s == CellCodes.HARD_ITEM) return k == 0;
        if (IsTriangle(s))
        {
            if (k == 0) return true;
            if (slots[0] != CellCodes.FREE_ITEM || k != s) return false;
            Fill(cell, 0, k, tileID);
            return true;
        }
        if (s != CellCodes.SQUARE) return true; // does not occur: fits, nothing filled
        bool free0 = slots[0] == CellCodes.FREE_ITEM, free1 = slots[1] == CellCodes.FREE_ITEM;
        if (!free0 && free1) Log?.Info("3");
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
            if (t0 == CellCodes.SQUARE || !IsTriangle(t0) || k != Complement(t0)) return false;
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
    public void Remove(int tileID)
    {
        int cells = Width * Height;
        for (int i = 0; i < cells; i++)
        {
            var item = Cells[i];
            if (item.pTilesID[0] == tileID)
            {
                item.pSlots[0] = CellCodes.FREE_ITEM;
                item.pTilesID[0] = CellCodes.FREE_ITEM;
            }
            if (item.pTilesID[1] == tileID)
            {
                item.pSlots[1] = CellCodes.FREE_ITEM;
                item.pTilesID[1] = CellCodes.FREE_ITEM;
            }
        }
    }

    /// <summary>True when every pattern cell is filled (also for an empty grid); pieces left in the tray do not matter.</summary>
    public bool IsComplete()
    {
        for (int i = 0; i < Cells.Count; i++)
        {
            var item = Cells[i];
            int s = item.iState;
            if (s < CellCodes.SQUARE || s > CellCodes.TRIANGLE_3) continue;
            int a = item.pSlots[0], b = item.pSlots[1];
            bool filled = s == CellCodes.SQUARE
                ? (a != CellCodes.FREE_ITEM && b != CellCodes.FREE_ITEM) || (a == CellCodes.SQUARE && b == CellCodes.FREE_ITEM) || (b == CellCodes.SQUARE && a == CellCodes.FREE_ITEM)
                : a == s;
            if (!filled) return false;
        }
        return true;
    }

    /// <summary>Every slot and tile id free, states kept.</summary>
    public void FreeAll()
    {
        int cells = Width * Height;
        for (int i = 0; i < cells; i++)
        {
            var item = Cells[i];
            item.pSlots[0] = item.pSlots[1] = CellCodes.FREE_ITEM;
            item.pTilesID[0] = item.pTilesID[1] = CellCodes.FREE_ITEM;
        }
    }

    /// <summary>The cells' states in index order, 0 outside the pattern: the silhouette the grid was built with.</summary>
    public int[] PatternCodes()
    {
        var codes = new int[Cells.Count];
        for (int i = 0; i < codes.Length; i++) codes[i] = Cells[i].iState == CellCodes.HARD_ITEM ? 0 : Cells[i].iState;
        return codes;
    }

    /// <summary>True for the four triangle codes 2 to 5.</summary>
    public static bool IsTriangle(int code) => code >= CellCodes.TRIANGLE_4 && code <= CellCodes.TRIANGLE_3;

    /// <summary>Complement of a triangle code, or 0 for anything else.</summary>
    public static int Complement(int code) => code switch
    {
        CellCodes.TRIANGLE_1 => CellCodes.TRIANGLE_4,
        CellCodes.TRIANGLE_4 => CellCodes.TRIANGLE_1,
        CellCodes.TRIANGLE_2 => CellCodes.TRIANGLE_3,
        CellCodes.TRIANGLE_3 => CellCodes.TRIANGLE_2,
        _ => 0,
    };
}
