namespace Silhouette.Level;

/// <summary>
/// What a cell of the logic grid holds, and the size of the piece set. The maps, the masks and the
/// board all speak these codes; the board keeps its own names for them (<c>CBoard.SQUARE</c> …).
/// Triangles name the half of the cell they fill; the complement pairs (1 with 4, 2 with 3) fill a
/// square together.
/// </summary>
public static class CellCodes
{
    /// <summary>The number of piece shapes.</summary>
    public const int TILES_COUNT = 33;
    /// <summary>A cell outside the silhouette: nothing may cover it.</summary>
    public const int HARD_ITEM = -2;
    /// <summary>A cell of the silhouette no piece covers yet.</summary>
    public const int FREE_ITEM = -1;
    public const int SQUARE = 1;
    /// <summary>The lower-right half.</summary>
    public const int TRIANGLE_1 = 4;
    /// <summary>The lower-left half.</summary>
    public const int TRIANGLE_2 = 3;
    /// <summary>The upper-right half.</summary>
    public const int TRIANGLE_3 = 5;
    /// <summary>The upper-left half.</summary>
    public const int TRIANGLE_4 = 2;
}
