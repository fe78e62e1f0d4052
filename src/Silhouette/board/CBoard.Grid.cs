using Silhouette.Level;
using Silhouette.Platform;

namespace Silhouette.Board;

/// <summary>The board: its logic grid and the placement rules (kept in <see cref="LogicGrid"/>); the scene half is in the other parts.</summary>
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

    /// <summary>The grid the board plays on; the fields below are its parts under the board's own names.</summary>
    public LogicGrid Grid { get; } = new();

    public List<CLogicItem> pLogic => Grid.Cells;
    public int iBoardW { get => Grid.Width; set => Grid.Width = value; }
    public int iBoardH { get => Grid.Height; set => Grid.Height = value; }
    public List<int[]> pTilesLogic { get => Grid.Masks; set => Grid.Masks = value; }

    /// <summary>Where the "3" debug line goes; the scene half points it at the scene's log.</summary>
    internal Log? gridLog { get => Grid.Log; set => Grid.Log = value; }

    /// <summary>Empties the grid, sets iBoardW and iBoardH and makes w × h cleared cells (every cell HARD_ITEM, slots free).</summary>
    public void BuildGrid(int w, int h) => Grid.Build(w, h);

    /// <summary>Applies a pattern cell's code to cell itemID: a free cell takes it, a complement half makes a SQUARE, anything else changes nothing.</summary>
    public void InitLogicItem(int value, int itemID) => Grid.InitCell(value, itemID);

    /// <summary>
    /// Whether piece tileID with mask logicID fits with the mask's top-left cell on column bx, row by.
    /// A fit leaves its slots filled; a misfit frees them and returns false.
    /// The caller keeps the mask rectangle inside the grid.
    /// </summary>
    public bool CheckBoard(int logicID, int tileID, int bx, int by) => Grid.Place(logicID, tileID, bx, by);

    /// <summary>Frees every slot that carries tileID; states are not touched.</summary>
    public void RemoveTileFromBoard(int tileID) => Grid.Remove(tileID);

    /// <summary>True when every pattern cell is filled (also for an empty grid); pieces left in the tray do not matter.</summary>
    public bool CheckEndGame() => Grid.IsComplete();

    /// <summary>The grid half of a restart: every slot and tile id free, states kept.</summary>
    public void RestartLogic() => Grid.FreeAll();

    /// <summary>True for the four triangle codes 2 to 5.</summary>
    public static bool IsTriangle(int code) => LogicGrid.IsTriangle(code);

    /// <summary>Complement of a triangle code, or 0 for anything else.</summary>
    public static int Complement(int code) => LogicGrid.Complement(code);
}
