using System.Xml;

namespace Silhouette.Level;

/// <summary>
/// A map file from outside the bundle, read, resolved and checked once: what the board builds each
/// time the map is played. A build reads the record and never changes it, so every play builds from the same one.
/// </summary>
public sealed class OutsideMap
{
    private readonly XMLLevelReader? record;

    internal OutsideMap(string path, XMLLevelReader? record)
    {
        Path = path;
        this.record = record;
    }

    /// <summary>A map that did not load: it builds nothing, and the board says the level could not be loaded.</summary>
    public static OutsideMap Unreadable(string path) => new(path, null);

    /// <summary>
    /// A map the game wrote itself (a made puzzle), read from its text with the same reader and the same
    /// checks as a map file, and played the same way; <paramref name="name"/> stands for the file name
    /// in the log. Its tilesets must be written into the map: nothing is looked up on disk. Throws
    /// <see cref="MapReadException"/> or <see cref="MapContentException"/> for text that is not a usable map.
    /// </summary>
    public static OutsideMap FromText(string name, string tmx, BoardConfig config)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(tmx);
        var record = Serializer.DeserializeString<XMLLevelReader>(tmx, name);
        foreach (var t in record.tileset)
            if (!string.IsNullOrEmpty(t.source))
                throw new MapReadException(name, 0, 0, $"tileset \"{t.source}\" is kept in a file of its own; a map given as text must hold its tilesets");
        MapFile.Check(record, config, name);
        return new OutsideMap(name, record);
    }

    /// <summary>The file as the player named it.</summary>
    public string Path { get; }

    /// <summary>The file's name, for the log.</summary>
    public string Name => System.IO.Path.GetFileName(Path);

    /// <summary>The checked record, coordinates as they stand in the file (a build leaves them so); null for an unreadable map.</summary>
    public XMLLevelReader? Fresh() => record;
}

/// <summary>
/// Reads a level map that a designer made in Tiled and keeps outside the bundle. It goes through the
/// same reader as the bundle's maps (no DTD, nothing external resolved, a size cap) and the same content
/// checks, and then through the checks a hand-made map needs and a generated one never fails: the
/// tilesets in the bundle's order, frame tiles only in the pattern group, everything on the grid, a
/// hint only for a piece the tray holds.
/// <para>External tilesets (<c>&lt;tileset firstgid="1" source="tilesets/klocki_1_m.tsx"/&gt;</c>, as
/// Tiled saves a map made from the template) are looked up by their file name only, first beside the
/// map, then among the bundle's own tilesets; the rest of the path is never followed, so a map cannot
/// make the game open a file anywhere else. Of a tileset file only its name and tile size are read.</para>
/// </summary>
public static class MapFile
{
    /// <summary>The bundle's own tilesets, by resource path under the bundle's root.</summary>
    public const string TilesetsFolder = "maps/tilesets";

    /// <summary>A tileset file is a few hundred bytes; anything past this is not one of ours.</summary>
    public const int MaxTilesetBytes = 64 * 1024;

    /// <summary>How many tiles the frame sheet has (11 × 3): a frame index beyond it has no picture.</summary>
    public const int FrameTiles = BoardGeometry.FrameTiles;

    /// <summary>The name the frame sheet's tileset carries in the bundle's maps and the template.</summary>
    public const string FrameTilesetName = "frame";

    /// <summary>
    /// Reads, resolves and checks the map at <paramref name="path"/>; the result, or one line naming the
    /// file and what is wrong with it.
    /// </summary>
    public static (OutsideMap? Map, string? Problem) TryLoad(string path, string bundleRoot, BoardConfig config)
    {
        try
        {
            var record = Read(path, bundleRoot);
            Check(record, config, path);
            return (new OutsideMap(path, record), null);
        }
        catch (Exception e) when (e is MapReadException or MapContentException or IOException or UnauthorizedAccessException)
        {
            return (null, Describe(path, e));
        }
    }

    /// <summary>
    /// The map's record with every external tileset's name and tile size filled in from its file.
    /// Throws <see cref="MapReadException"/> for a file that is not a readable map or names a tileset
    /// that cannot be found or read, and the IO exceptions of a file that cannot be opened.
    /// </summary>
    public static XMLLevelReader Read(string path, string bundleRoot)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(bundleRoot);
        var full = System.IO.Path.GetFullPath(path);
        if (Directory.Exists(full)) throw new MapReadException(path, 0, 0, "this is a folder, not a map file");
        if (!File.Exists(full)) throw new MapReadException(path, 0, 0, "there is no such file");
        var record = Serializer.DeserializeString<XMLLevelReader>(ReadCapped(full, path, 4L * Serializer.MaxDocumentChars), path);

        var mapFolder = System.IO.Path.GetDirectoryName(full)!;
        var bundleTilesets = System.IO.Path.Combine(System.IO.Path.GetFullPath(bundleRoot), TilesetsFolder);
        for (int k = 0; k < record.tileset.Count; k++)
        {
            var t = record.tileset[k];
            if (string.IsNullOrEmpty(t.source)) continue;
            var file = Locate(path, k, t.source, mapFolder, bundleTilesets);
            ReadTilesetFile(file, t);
        }
        return record;
    }

    /// <summary>
    /// The checks a hand-made map needs on top of <see cref="MapInterpreter.Check"/>; throws
    /// <see cref="MapContentException"/> naming the object and what to do about it.
    /// </summary>
    public static void Check(XMLLevelReader xml, BoardConfig config, string mapName)
    {
        MapInterpreter.Check(xml, config, mapName);
        var tilesets = xml.tileset;
        var patternGroup = xml.xmlObjectGroup[0].xmlObject;
        var pieceGroup = xml.xmlObjectGroup[1].xmlObject;

        // The game finds a piece's tileset by its place in the list, the frame sheet by its first tile id.
        for (int k = 0; k < tilesets.Count && config.firstTileID + k < config.firstFrameID; k++)
        {
            if (tilesets[k].firstgid != config.firstTileID + k)
                throw Content(mapName, $"tileset {k + 1} (\"{tilesets[k].name}\") starts at tile id {tilesets[k].firstgid}, not {config.firstTileID + k}: keep the template's tilesets, in its order, and add none before them");
        }
        var frame = tilesets.FirstOrDefault(t => t.firstgid == config.firstFrameID);
        if (frame == null || frame.name != FrameTilesetName)
            throw Content(mapName, $"no tileset \"{FrameTilesetName}\" at tile id {config.firstFrameID}: keep the template's tilesets, in its order");
        int cell = config.iTileW / 2;
        if (frame.tilewidth != cell || frame.tileheight != config.iTileH / 2)
            throw Content(mapName, $"the frame tileset's tiles are {frame.tilewidth} × {frame.tileheight} pixels, not {cell} × {config.iTileH / 2}");

        // Everything of the pattern and the hints stands on one grid of cells, that of the first pattern cell.
        var first = patternGroup.First(o => MapInterpreter.IsPatternCell(o.gid - config.firstFrameID));
        for (int i = 0; i < patternGroup.Count; i++)
        {
            var o = patternGroup[i];
            int f = o.gid - config.firstFrameID;
            if (f < 0 || f >= FrameTiles)
                throw Content(mapName, $"object {i + 1} of the pattern group (tile id {o.gid}) is not a tile of the frame tileset: the pattern group takes silhouette cells and frame pieces only; pieces and hints go in the second group");
            OnGrid(mapName, "pattern group", i, o, first, config);
        }

        var trayPieces = new Dictionary<int, int>();
        foreach (var o in pieceGroup)
        {
            var name = tilesets[o.gid - config.firstTileID].name;
            if (!MapInterpreter.IsPieceName(name)) continue;
            MapInterpreter.TryPieceNumberOf(name, out int p);
            trayPieces[p] = trayPieces.GetValueOrDefault(p) + 1;
        }
        if (trayPieces.Count == 0)
            throw Content(mapName, "the piece group holds no piece: put the pieces the silhouette is made of below it");
        for (int i = 0; i < pieceGroup.Count; i++)
        {
            var o = pieceGroup[i];
            var name = tilesets[o.gid - config.firstTileID].name;
            if (MapInterpreter.IsPieceName(name)) continue;
            MapInterpreter.TryPieceNumberOf(name, out int p);
            if (trayPieces.GetValueOrDefault(p) == 0)
                throw Content(mapName, $"object {i + 1} of the piece group is a hint for piece {p} (\"{name}\"), but the tray holds no {(trayPieces.ContainsKey(p) ? "more pieces" : "piece")} {p}: a hint marks where one of the tray's pieces goes");
            trayPieces[p]--;
            OnGrid(mapName, "piece group", i, o, first, config);
        }
    }

    private static void OnGrid(string mapName, string group, int index, XMLObject o, XMLObject first, BoardConfig config)
    {
        int w = config.iTileW / 2, h = config.iTileH / 2;
        if ((o.x - (long)first.x) % w == 0 && (o.y - (long)first.y) % h == 0) return;
        throw Content(mapName, $"object {index + 1} of the {group} at ({o.x}, {o.y}) is off the {w}-pixel grid of the first silhouette cell at ({first.x}, {first.y}): in Tiled, turn on View > Snapping > Snap to Grid and move it onto the grid");
    }

    private static MapContentException Content(string mapName, string problem) => new($"map {mapName}: {problem}");

    /// <summary>The one line for a refused map: the file, then the problem (where in which file, when that is known).</summary>
    private static string Describe(string path, Exception e)
    {
        string text;
        if (e is MapReadException r)
        {
            var where = r.Resource == path ? "" : r.Resource + ": ";
            var at = r.Line > 0 ? $"line {r.Line}, column {r.Column}: " : "";
            text = where + at + r.Problem;
            if (r.Problem.Contains("'x' of <object>", StringComparison.Ordinal) || r.Problem.Contains("'y' of <object>", StringComparison.Ordinal))
                text += " (objects must stand on whole pixels: in Tiled, turn on View > Snapping > Snap to Grid)";
        }
        else
        {
            text = e.Message;
            var lead = "map " + path + ": ";
            if (text.StartsWith(lead, StringComparison.Ordinal)) text = text[lead.Length..];
        }
        return path + ": " + text.ReplaceLineEndings(" ");
    }

    private static string ReadCapped(string full, string shownAs, long maxBytes)
    {
        using var stream = new FileStream(full, FileMode.Open, FileAccess.Read, FileShare.Read);
        if (stream.Length > maxBytes)
            throw new MapReadException(shownAs, 0, 0, $"the file is {stream.Length} bytes long, over the limit of {maxBytes}");
        using var text = new StreamReader(stream, detectEncodingFromByteOrderMarks: true);
        return text.ReadToEnd();
    }

    /// <summary>
    /// The tileset file a "source" names: its file name only, beside the map or among the bundle's
    /// tilesets. A source whose last part is not a plain .tsx file name is refused.
    /// </summary>
    private static string Locate(string mapPath, int index, string source, string mapFolder, string bundleTilesets)
    {
        int cut = source.LastIndexOfAny(['/', '\\']);
        var name = source[(cut + 1)..];
        bool plain = name.Length > 4 && name.Length <= 255 && name.EndsWith(".tsx", StringComparison.OrdinalIgnoreCase)
            && name.IndexOfAny(System.IO.Path.GetInvalidFileNameChars()) < 0 && name.IndexOf(':') < 0 && !name.All(c => c == '.');
        if (!plain)
            throw new MapReadException(mapPath, 0, 0, $"tileset {index + 1} names the file \"{Shorten(source)}\", which is not a Tiled tileset file (.tsx)");
        foreach (var folder in new[] { mapFolder, bundleTilesets })
        {
            var candidate = System.IO.Path.Combine(folder, name);
            if (File.Exists(candidate)) return candidate;
        }
        throw new MapReadException(mapPath, 0, 0, $"tileset {index + 1} is kept in \"{Shorten(source)}\", and there is no {name} beside the map or among the game's tilesets");
    }

    /// <summary>Takes the name and tile size from a .tsx file's root element; what the map itself states is kept.</summary>
    private static void ReadTilesetFile(string file, XMLTileset into)
    {
        var text = ReadCapped(file, file, MaxTilesetBytes);
        try
        {
            using var reader = XmlReader.Create(new StringReader(text), Serializer.ReaderSettings(MaxTilesetBytes));
            reader.MoveToContent();
            if (reader.NodeType != XmlNodeType.Element || reader.LocalName != "tileset" || reader.NamespaceURI.Length != 0)
                throw new MapReadException(file, 0, 0, $"the root element is <{reader.Name}>, not <tileset>");
            if (into.name.Length == 0) into.name = reader.GetAttribute("name") ?? "";
            if (into.tilewidth == 0) into.tilewidth = Int(reader, file, "tilewidth");
            if (into.tileheight == 0) into.tileheight = Int(reader, file, "tileheight");
            // Read to the end so that a broken file is refused rather than half taken.
            while (reader.Read()) { }
        }
        catch (XmlException e)
        {
            var problem = e.Message.Contains("DTD", StringComparison.Ordinal)
                ? "a document type declaration (<!DOCTYPE>, DTD) is not allowed in a tileset file"
                : e.Message;
            throw new MapReadException(file, e.LineNumber, e.LinePosition, problem, e);
        }
        if (into.name.Length == 0) throw new MapReadException(file, 0, 0, "the tileset has no name");
    }

    private static int Int(XmlReader reader, string file, string attribute)
    {
        var value = reader.GetAttribute(attribute);
        if (value == null) return 0;
        if (Serializer.TryParseInt(value, out int n)) return n;
        throw new MapReadException(file, 0, 0, $"attribute '{attribute}' of <tileset> is not a 32-bit whole number: \"{Shorten(value)}\"");
    }

    private static string Shorten(string s) => s.Length <= 60 ? s : s[..60] + "…";
}
