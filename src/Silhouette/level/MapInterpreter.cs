namespace Silhouette.Level;

/// <summary>The tile-id ranges and cell size a board interprets maps with.</summary>
public sealed record BoardConfig(int firstTileID, int firstFrameID, int firstPatternID, int iTileW = 88, int iTileH = 88, float fBoardY = 4.3f);

/// <summary>One object of the pattern group that produces something: a pattern cell or a frame piece.</summary>
/// <param name="FrameIndex">gid − firstFrameID.</param>
/// <param name="IsPatternCell">True for frame indices 11, 12, 13, 22, 23.</param>
/// <param name="PatternSprite">0 to 4 for a pattern cell, else −1.</param>
/// <param name="CellCode">the cell code of a pattern cell (CBoard.TRIANGLE_1 …), else 0.</param>
/// <param name="Column">grid column of a pattern cell, else −1.</param>
/// <param name="Row">grid row (0 at the top) of a pattern cell, else −1.</param>
/// <param name="CellIndex">iBoardW × row + column of a pattern cell, else −1.</param>
/// <param name="X">the position P in the pattern parent, world units.</param>
/// <param name="Y">the position P in the pattern parent, world units.</param>
public readonly record struct PatternObject(int FrameIndex, bool IsPatternCell, int PatternSprite, int CellCode, int Column, int Row, int CellIndex, float X, float Y);

/// <summary>A piece of the piece group: tile id (0-based, document order), sprite number (piece number − 1), lower-left corner S.</summary>
public readonly record struct PieceObject(int TileId, int SpriteId, float X, float Y);

/// <summary>A hint marker: sprite number (piece number − 1) and its lower-left corner in the hint parent.</summary>
public readonly record struct HintObject(int SpriteId, float X, float Y);

/// <summary>What a map builds: the grid's extent and every object to make, in map order.</summary>
public sealed class LevelPlan
{
    public int iBoardW;
    public int iBoardH;
    public float fBoardCenterX;
    public float fBoardCenterY;
    /// <summary>Objects with gid ≥ firstPatternID: the length of the board's patterLogicTab.</summary>
    public int CountedObjects;
    /// <summary>Pattern cells and frame pieces in pattern-group order (objects with f &lt; 0 left out).</summary>
    public List<PatternObject> PatternGroup = new();
    public List<PieceObject> Pieces = new();
    public List<HintObject> Hints = new();
}

/// <summary>A map whose content breaks a rule the board relies on; the message names the map and the object.</summary>
public sealed class MapContentException : Exception
{
    public MapContentException(string message) : base(message) { }
}

/// <summary>How the board reads a map's objects. Shared by the board's level build and the content tool.</summary>
public static class MapInterpreter
{
    /// <summary>
    /// Checks the map's content, then doubles the x and y of every object of the first two groups in place
    /// (once) and works out the level: extent, pattern cells with their grid cells, frame pieces, pieces and hints.
    /// Throws <see cref="MapContentException"/> before touching the record when the content is unusable.
    /// </summary>
    public static LevelPlan Interpret(XMLLevelReader xml, BoardConfig config, string mapName) =>
        throw new NotImplementedException();
}
