/*
 * Parses the two inputs the pictures are built from: whitespace-separated mask numbers into a
 * Mask, and an XML tile map into a MapArt. In a map, the first object group supplies pattern cells
 * and frame pieces, and the second supplies hints. The pattern cells fix the grid origin from
 * which columns and rows are counted. Numbers are read with the invariant culture, so results do
 * not depend on the machine's locale.
 */
using System.Globalization;
using System.Xml.Linq;
using Silhouette.Level;

namespace ContentForge.Art;

/// <summary>A piece shape as its mask file gives it: W × H cell codes, top row first.</summary>
public sealed record Mask(int W, int H, int[] Codes)
{
    /// <summary>
    /// Codes is stored row by row: with W = 3, At(1, 2) reads index 7. Keep col below W, or the
    /// index lands in a later row.
    /// </summary>
    public int At(int col, int row) => Codes[row * W + col];

    /// <summary>
    /// Yields occupied cells lazily in row order, in the tuple form ShapePath takes.
    /// </summary>
    public IEnumerable<(int Col, int Row, int Code)> Cells()
    {
        for (var r = 0; r < H; r++)
            for (var c = 0; c < W; c++)
                if (At(c, r) != 0) yield return (c, r, At(c, r));
    }

    public static Mask Read(string path)
    {
        var v = File.ReadAllText(path).Split((char[])[' ', '\n', '\r', '\t'], StringSplitOptions.RemoveEmptyEntries)
            .Select(s => int.Parse(s, CultureInfo.InvariantCulture)).ToArray();
        // The length test comes first so that both size numbers exist. "2 2 1 1 1 0" passes: two
        // sizes, then 2 × 2 codes.
        if (v.Length < 2 || v[0] <= 0 || v[1] <= 0 || v.Length != 2 + v[0] * v[1])
            throw new InvalidDataException("malformed piece mask " + path);
        return new Mask(v[0], v[1], v[2..]);
    }

    public static string PathOf(string resourcesDir, int n) =>
        Path.Combine(resourcesDir, "Masks", "klocki_" + n.ToString(CultureInfo.InvariantCulture) + "_m_mask.txt");
}

/// <summary>What the pictures need from a map: its pattern cells, frame pieces and solution (hint) places.</summary>
public sealed record MapArt(
    List<(int Col, int Row, int Code)> Pattern,
    List<(int Col, int Row, int FrameIndex)> Frames,
    List<(int Piece, float X, float Y)> Hints,
    float OriginX, float OriginY)
{
    public const int FIRST_FRAME_GID = BoardGeometry.FirstFrameGid;
    public const int FIRST_HINT_GID = BoardGeometry.FirstHintGid;
    public const float CELL = BoardGeometry.CellMapPixels;

    /// <summary>The pattern cell's frame index → its cell code.</summary>
    public static int CodeOfPatternIndex(int frameIndex) => BoardGeometry.CellCodeOf(frameIndex);

    public static MapArt Read(string path)
    {
        var doc = XDocument.Load(path);
        var groups = doc.Root!.Elements("objectgroup").ToList();
        if (groups.Count == 0) throw new InvalidDataException("map without object groups " + path);
        var tiles = new List<(int Idx, float X, float Y)>();
        foreach (var o in groups[0].Elements("object"))
        {
            var gid = Gid(o);
            if (gid < FIRST_FRAME_GID) continue;
            tiles.Add((gid - FIRST_FRAME_GID, F(o, "x"), F(o, "y")));
        }
        // A non-zero cell code marks a pattern cell; the other tiles become frame pieces below.
        // The origin comes from pattern cells alone, so frames left of or above them get negative
        // positions.
        var cellTiles = tiles.Where(t => CodeOfPatternIndex(t.Idx) != 0).ToList();
        if (cellTiles.Count == 0) throw new InvalidDataException("map without pattern cells " + path);
        // Tile objects stand on their bottom-left corner: the cell's top edge is y − 44.
        var ox = cellTiles.Min(t => t.X);
        var oy = cellTiles.Min(t => t.Y - CELL);
        // Rounding absorbs small placement offsets. With a cell of 44 and ox = 88, x = 132 gives
        // column 1.
        int Col(float x) => (int)Math.Round((x - ox) / CELL);
        int Row(float y) => (int)Math.Round((y - CELL - oy) / CELL);
        var pattern = cellTiles.Select(t => (Col(t.X), Row(t.Y), CodeOfPatternIndex(t.Idx))).ToList();
        var frames = tiles.Where(t => CodeOfPatternIndex(t.Idx) == 0).Select(t => (Col(t.X), Row(t.Y), t.Idx)).ToList();
        var hints = new List<(int, float, float)>();
        if (groups.Count > 1)
            foreach (var o in groups[1].Elements("object"))
            {
                var gid = Gid(o);
                // Piece numbers start at 1. Positions stay in map pixels, unlike the cell
                // coordinates above.
                if (gid >= FIRST_HINT_GID && gid < FIRST_FRAME_GID) hints.Add((gid - FIRST_HINT_GID + 1, F(o, "x"), F(o, "y")));
            }
        return new MapArt(pattern, frames, hints, ox, oy);
    }

    static int Gid(XElement o)
    {
        // An object without a gid is not a tile and counts as 0. Parsing as uint leaves room for
        // the high flag bits: 2147483653 masks down to 5.
        var a = o.Attribute("gid");
        if (a == null) return 0;
        // The top bits are Tiled's flip flags.
        return (int)(uint.Parse(a.Value, CultureInfo.InvariantCulture) & 0x1FFFFFFF);
    }

    /// <summary>
    /// A missing attribute reads as 0; text that is not a number throws.
    /// </summary>
    static float F(XElement o, string name) =>
        float.Parse(o.Attribute(name)?.Value ?? "0", CultureInfo.InvariantCulture);
}
