using Silhouette.Platform;

namespace Silhouette.Level;

/// <summary>The tile-id ranges and cell size a board interprets maps with.</summary>
public sealed record BoardConfig(int firstTileID, int firstFrameID, int firstPatternID, int iTileW = BoardGeometry.CellUnits, int iTileH = BoardGeometry.CellUnits, float fBoardY = 4.3f);

/// <summary>One object of the pattern group that produces something: a pattern cell or a frame piece.</summary>
/// <param name="FrameIndex">gid − firstFrameID.</param>
/// <param name="IsPatternCell">True for frame indices 11, 12, 13, 22, 23.</param>
/// <param name="PatternSprite">0 to 4 for a pattern cell, else −1.</param>
/// <param name="CellCode">the cell code of a pattern cell (CellCodes.TRIANGLE_1 …), else 0.</param>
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

/// <summary>One object of the piece group, in document order: a piece (Index into Pieces) or a hint (Index into Hints).</summary>
public readonly record struct PieceGroupEntry(bool IsPiece, int Index);

/// <summary>What a map builds: the grid's extent and every object to make, in map order.</summary>
public sealed class LevelPlan
{
    public int iBoardW;
    public int iBoardH;
    public float fBoardCenterX;
    public float fBoardCenterY;
    /// <summary>The extent box in doubled map units (pattern cells with gid ≥ firstPatternID; starts 2048/2048/0/0).</summary>
    public float minX, minY, maxX, maxY;
    /// <summary>Objects with gid ≥ firstPatternID: the length of the board's patterLogicTab.</summary>
    public int CountedObjects;
    /// <summary>Pattern cells and frame pieces in pattern-group order (objects with f &lt; 0 left out).</summary>
    public List<PatternObject> PatternGroup = new();
    public List<PieceObject> Pieces = new();
    public List<HintObject> Hints = new();
    /// <summary>The piece group as it stands in the map: pieces and hints interleaved in document order.</summary>
    public List<PieceGroupEntry> PieceGroup = new();

    /// <summary>The board's patterLogicTab: CountedObjects entries, entry k the cell index of the k-th pattern cell, the rest 0.</summary>
    public int[] BuildPatterLogicTab()
    {
        var tab = new int[CountedObjects];
        int i = 0;
        foreach (var o in PatternGroup)
            if (o.IsPatternCell) tab[i++] = o.CellIndex;
        return tab;
    }
}

/// <summary>A map whose content breaks a rule the board relies on; the message names the map and the object.</summary>
public sealed class MapContentException : Exception
{
    public MapContentException(string message) : base(message) { }
}

/// <summary>
/// Turns a map's objects into a level plan: the grid's extent and centre, the pattern cells with their
/// grid cells and codes, the frame pieces, the pieces and the hints. Shared by the board's level build
/// and the content tool, so both read a map the same way.
/// </summary>
public static class MapInterpreter
{
    /// <summary>
    /// Farther than anything on a board, in world units and in doubled map pixels alike: where a search
    /// for the nearest or the least starts.
    /// </summary>
    public const float FAR = 2048f;

    /// <summary>The largest grid a map may ask for; a bigger one is refused as broken content.</summary>
    public const int MaxGridCells = 1 << 16;

    /// <summary>True for the frame indices of pattern cells: 11, 12, 13, 22, 23.</summary>
    public static bool IsPatternCell(int frameIndex) => PatternSpriteOf(frameIndex) >= 0;

    /// <summary>The cell code of a pattern cell's frame index, 0 for anything else.</summary>
    public static int CellCodeOf(int frameIndex) => BoardGeometry.CellCodeOf(frameIndex);

    /// <summary>The pattern sprite (0 to 4) of a pattern cell's frame index, −1 for anything else.</summary>
    public static int PatternSpriteOf(int frameIndex) => BoardGeometry.PatternSpriteOf(frameIndex);

    /// <summary>The frame index (11, 12, 13, 22 or 23) that draws a cell code, −1 for a code that is not a pattern shape.</summary>
    public static int FrameIndexOfCellCode(int cellCode) => BoardGeometry.FrameIndexOfCellCode(cellCode);

    /// <summary>A tileset name marks a piece when its last two characters are "_m", letter case ignored.</summary>
    public static bool IsPieceName(string name) =>
        name.Length >= 2 && name[^2] == '_' && (name[^1] == 'm' || name[^1] == 'M');

    /// <summary>
    /// The piece number a tileset name carries: the characters from position 7 up to the "_m" (a piece)
    /// or to the end (a hint), read as an integer (optional sign, white space around). False when there is none.
    /// </summary>
    public static bool TryPieceNumberOf(string name, out int pieceNumber)
    {
        pieceNumber = 0;
        int end = IsPieceName(name) ? name.Length - 2 : name.Length;
        if (end <= 7) return false;
        return Serializer.TryParseInt(name[7..end], out pieceNumber);
    }

    /// <summary>
    /// Checks the map's content and works out the level from the objects' map pixels doubled (the record
    /// itself is left as read, so one record builds any number of times): extent, pattern cells with their
    /// grid cells, frame pieces, pieces and hints. Throws <see cref="MapContentException"/> when the content is unusable.
    /// </summary>
    public static LevelPlan Interpret(XMLLevelReader xml, BoardConfig config, string mapName)
    {
        ArgumentNullException.ThrowIfNull(xml);
        ArgumentNullException.ThrowIfNull(config);
        Check(xml, config, mapName);

        var patternGroup = xml.xmlObjectGroup[0].xmlObject;
        var pieceGroup = xml.xmlObjectGroup[1].xmlObject;
        int iTileW = config.iTileW, iTileH = config.iTileH;
        var plan = new LevelPlan();

        // Map pixels count doubled from here on; the objects from firstPatternID on are counted.
        int n = 0;
        foreach (var o in patternGroup)
            if (o.gid >= config.firstPatternID) n++;
        var (minX, minY, maxX, maxY) = PatternExtent(patternGroup, config, 2);
        plan.minX = minX; plan.minY = minY; plan.maxX = maxX; plan.maxY = maxY;
        plan.CountedObjects = n;

        // The grid spans the pattern cells' box, one cell more each way than the distance between the outermost.
        int iBoardW = (int)((maxX + iTileW - minX) / iTileW);
        int iBoardH = (int)((maxY + iTileH - minY) / iTileH);
        plan.iBoardW = iBoardW;
        plan.iBoardH = iBoardH;

        // The centre of the grid in world units, where the pattern parent puts its origin.
        float cx = (maxX + iTileW - minX) * Sprite.UnitsPerPixel * 0.5f + (minX - iTileW * 0.5f) * Sprite.UnitsPerPixel;
        float cy = config.fBoardY + (maxY + iTileH - minY) * Sprite.UnitsPerPixel * 0.5f + (minY - iTileH * 0.5f) * Sprite.UnitsPerPixel;
        plan.fBoardCenterX = cx;
        plan.fBoardCenterY = cy;

        // Pattern cells and frames, in the pattern parent.
        foreach (var o in patternGroup)
        {
            int f = o.gid - config.firstFrameID;
            if (f < 0) continue;
            int x = o.x * 2, y = o.y * 2;
            float px = x * Sprite.UnitsPerPixel - cx;
            float py = cy - y * Sprite.UnitsPerPixel;
            if (IsPatternCell(f))
            {
                int column = (int)((x - minX) / iTileW);
                int row = (int)((y - minY) / iTileH);
                plan.PatternGroup.Add(new PatternObject(f, true, PatternSpriteOf(f), CellCodeOf(f), column, row, iBoardW * row + column, px, py));
            }
            else
            {
                plan.PatternGroup.Add(new PatternObject(f, false, -1, 0, -1, -1, -1, px, py));
            }
        }

        // Pieces (at their lower-left corner) and hints, in document order.
        int t = 0;
        foreach (var o in pieceGroup)
        {
            int x = o.x * 2, y = o.y * 2;
            var name = xml.tileset[o.gid - config.firstTileID].name;
            TryPieceNumberOf(name, out int p);
            if (IsPieceName(name))
            {
                plan.PieceGroup.Add(new PieceGroupEntry(true, plan.Pieces.Count));
                plan.Pieces.Add(new PieceObject(t, p - 1, x * Sprite.UnitsPerPixel, -y * Sprite.UnitsPerPixel));
                t++;
            }
            else
            {
                plan.PieceGroup.Add(new PieceGroupEntry(false, plan.Hints.Count));
                plan.Hints.Add(new HintObject(p - 1,
                    x * Sprite.UnitsPerPixel - cx - iTileW * 0.5f * Sprite.UnitsPerPixel,
                    cy - y * Sprite.UnitsPerPixel - iTileH * 0.5f * Sprite.UnitsPerPixel));
            }
        }
        return plan;
    }

    /// <summary>
    /// The box of the pattern cells' positions, in map pixels times <paramref name="scale"/> (2: doubled
    /// map units); from <see cref="FAR"/>, <see cref="FAR"/>, 0, 0 when there is none.
    /// </summary>
    private static (float MinX, float MinY, float MaxX, float MaxY) PatternExtent(List<XMLObject> group, BoardConfig config, int scale)
    {
        float minX = FAR, minY = FAR, maxX = 0, maxY = 0;
        foreach (var o in group)
        {
            if (!IsPatternCell(o.gid - config.firstFrameID)) continue;
            float x = o.x * scale, y = o.y * scale;
            if (x < minX) minX = x;
            if (x > maxX) maxX = x;
            if (y < minY) minY = y;
            if (y > maxY) maxY = y;
        }
        return (minX, minY, maxX, maxY);
    }

    /// <summary>The conditions a map's content must meet, checked without changing the record.</summary>
    public static void Check(XMLLevelReader xml, BoardConfig config, string mapName)
    {
        if (config.iTileW <= 0 || config.iTileH <= 0)
            throw new ArgumentOutOfRangeException(nameof(config), $"cell size {config.iTileW} × {config.iTileH} must be positive");
        if (xml.xmlObjectGroup.Count < 2)
            throw new MapContentException($"map {mapName}: {xml.xmlObjectGroup.Count} object group(s); it needs a pattern group and a piece group");

        var patternGroup = xml.xmlObjectGroup[0].xmlObject;
        bool anyCounted = false;
        for (int i = 0; i < patternGroup.Count; i++)
        {
            var o = patternGroup[i];
            CheckDoubling(mapName, 0, i, o);
            int f = o.gid - config.firstFrameID;
            if (!IsPatternCell(f)) continue;
            if (o.gid < config.firstPatternID)
                throw new MapContentException($"map {mapName}: object group 0, object {i} (gid {o.gid}) is a pattern cell below firstPatternID {config.firstPatternID}; it would set a grid cell outside the board's extent");
            anyCounted = true;
        }
        var (minX, minY, maxX, maxY) = PatternExtent(patternGroup, config, 2);
        if (!anyCounted)
            throw new MapContentException($"map {mapName}: object group 0 has no pattern cell (frame index 11, 12, 13, 22 or 23 with gid ≥ firstPatternID {config.firstPatternID})");
        long w = (long)((maxX + config.iTileW - minX) / config.iTileW);
        long h = (long)((maxY + config.iTileH - minY) / config.iTileH);
        if (w * h > MaxGridCells)
            throw new MapContentException($"map {mapName}: the pattern spans {w} × {h} cells, more than {MaxGridCells}");

        var pieceGroup = xml.xmlObjectGroup[1].xmlObject;
        for (int i = 0; i < pieceGroup.Count; i++)
        {
            var o = pieceGroup[i];
            CheckDoubling(mapName, 1, i, o);
            long k = (long)o.gid - config.firstTileID;
            if (k < 0 || k >= xml.tileset.Count)
                throw new MapContentException($"map {mapName}: object group 1, object {i} (gid {o.gid}) has no tileset: tileset number {k}, the map has {xml.tileset.Count}");
            var name = xml.tileset[(int)k].name ?? "";
            if (!TryPieceNumberOf(name, out int p) || p < 1 || p > CellCodes.TILES_COUNT)
                throw new MapContentException($"map {mapName}: object group 1, object {i} (gid {o.gid}): tileset \"{name}\" does not carry a piece number from 1 to {CellCodes.TILES_COUNT} at position 7");
        }
    }

    private static void CheckDoubling(string mapName, int group, int index, XMLObject o)
    {
        const int limit = 1 << 22; // doubled, still exact in a float
        if (o.x > limit || o.x < -limit || o.y > limit || o.y < -limit)
            throw new MapContentException($"map {mapName}: object group {group}, object {index} (gid {o.gid}) lies at ({o.x}, {o.y}), too far out to double");
    }
}
