using Silhouette.Platform;

namespace Silhouette.Board;

/// <summary>The board: the logic grid and its placement rules live here; the scene half is in the other parts.</summary>
public partial class CBoard
{
    public const int TILES_COUNT = 33;
    public const int SFX_WIN = 0;
    public const int SFX_MOVE = 1;
    public const int HARD_ITEM = -2;
    public const int FREE_ITEM = -1;
    public const int SQUARE = 1;
    public const int TRIANGLE_1 = 4;
    public const int TRIANGLE_2 = 3;
    public const int TRIANGLE_3 = 5;
    public const int TRIANGLE_4 = 2;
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

    /// <summary>Empties the grid and makes w × h cleared cells.</summary>
    public void BuildGrid(int w, int h) => throw new NotImplementedException();

    public void InitLogicItem(int value, int itemID) => throw new NotImplementedException();

    public bool CheckBoard(int logicID, int tileID, int bx, int by) => throw new NotImplementedException();

    public void RemoveTileFromBoard(int tileID) => throw new NotImplementedException();

    public bool CheckEndGame() => throw new NotImplementedException();

    /// <summary>The grid half of a restart: every slot and tile id free, states kept.</summary>
    public void RestartLogic() => throw new NotImplementedException();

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
