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
        var load = Load(path, bundleRoot, config);
        return (load.Map, load.Problem);
    }

    /// <summary>
    /// As <see cref="TryLoad"/>, telling an unreadable file (exit code 2 for the tools) from a map whose
    /// content the game cannot play, and with the designer's warnings of a map that loads.
    /// </summary>
    public static MapLoad Load(string path, string bundleRoot, BoardConfig config)
    {
        var notes = new List<string>();
        XMLLevelReader record;
        try
        {
            record = Read(path, bundleRoot, notes);
        }
        catch (Exception e) when (e is MapReadException or IOException or UnauthorizedAccessException)
        {
            // A flipped tile is the one thing the reader refuses that Tiled reads as an ordinary map.
            bool flip = e is MapReadException r && TiledGid.IsFlipProblem(r.Problem);
            return new MapLoad(null, Describe(path, e), !flip, notes);
        }
        try
        {
            CheckInDesignersTerms(record, config, path);
            // Moved first, so the other warnings speak of the level as it is played.
            if (PlaceNearOrigin(record, config) is { } moved) notes.Add(moved);
            notes.AddRange(MapAdvice.Warnings(record, config, BundleMasks(bundleRoot)));
            Check(record, config, path);
        }
        catch (MapContentException e)
        {
            return new MapLoad(null, Describe(path, e), false, notes);
        }
        return new MapLoad(new OutsideMap(path, record), null, false, notes);
    }

    /// <summary>
    /// The map's record with every external tileset's name and tile size filled in from its file.
    /// Throws <see cref="MapReadException"/> for a file that is not a readable map or names a tileset
    /// that cannot be found or read, and the IO exceptions of a file that cannot be opened.
    /// </summary>
    public static XMLLevelReader Read(string path, string bundleRoot) => Read(path, bundleRoot, new List<string>());

    private static XMLLevelReader Read(string path, string bundleRoot, List<string> notes)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(bundleRoot);
        var full = System.IO.Path.GetFullPath(path);
        if (Directory.Exists(full)) throw new MapReadException(path, 0, 0, "this is a folder, not a map file");
        if (!File.Exists(full) && !IsLink(full)) throw new MapReadException(path, 0, 0, "there is no such file");
        var record = Serializer.DeserializeString<XMLLevelReader>(ReadCapped(full, path, 4L * Serializer.MaxDocumentChars), path);

        var mapFolder = System.IO.Path.GetDirectoryName(full)!;
        var bundleTilesets = System.IO.Path.Combine(System.IO.Path.GetFullPath(bundleRoot), TilesetsFolder);
        var elsewhere = new List<string>();
        for (int k = 0; k < record.tileset.Count; k++)
        {
            var t = record.tileset[k];
            if (string.IsNullOrEmpty(t.source)) continue;
            var file = Locate(path, k, t.source, mapFolder, bundleTilesets);
            ReadTilesetFile(file, t);
            if (!SameTileset(WrittenPath(mapFolder, t.source), file)) elsewhere.Add($"tileset {k + 1} names \"{Shorten(t.source)}\" but the game reads {Where(file, mapFolder, bundleTilesets)}");
        }
        if (elsewhere.Count > 0)
            notes.Add($"{elsewhere[0]}{(elsewhere.Count > 1 ? $" (and {elsewhere.Count - 1} more tilesets like it)" : "")}: Tiled draws the file the map names and the game another; copy the tilesets folder beside the map, or save the map beside the game's tilesets");
        return record;
    }

    /// <summary>The piece masks of the bundle, for measuring the tray; null when they do not load.</summary>
    private static List<int[]>? BundleMasks(string bundleRoot)
    {
        var masks = new List<int[]>();
        return PieceMasks.LoadAll(new Silhouette.Platform.ResourceBundle(bundleRoot), new Silhouette.Platform.Log(), masks, CellCodes.TILES_COUNT) ? masks : null;
    }

    /// <summary>Where a tileset's "source" leads, as Tiled follows it (relative to the map), or null when it leads nowhere sensible.</summary>
    private static string? WrittenPath(string mapFolder, string source)
    {
        try
        {
            return System.IO.Path.GetFullPath(System.IO.Path.Combine(mapFolder, source.Replace('\\', '/')));
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return null;
        }
    }

    /// <summary>
    /// Whether Tiled, following the path the map gives, draws the tileset the game reads: the same file,
    /// or a file with the same text (the game's own tilesets installed in two places, say).
    /// </summary>
    private static bool SameTileset(string? written, string used)
    {
        if (written == null) return false;
        if (string.Equals(written, System.IO.Path.GetFullPath(used), OperatingSystem.IsLinux() ? StringComparison.Ordinal : StringComparison.OrdinalIgnoreCase)) return true;
        try
        {
            return File.Exists(written) && OutsideFile.ReadText(written, written, MaxTilesetBytes) == OutsideFile.ReadText(used, used, MaxTilesetBytes);
        }
        catch (Exception e) when (e is MapReadException or IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static string Where(string file, string mapFolder, string bundleTilesets)
    {
        var name = System.IO.Path.GetFileName(file);
        var folder = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(file))!;
        if (folder == mapFolder) return name + " beside the map";
        if (folder == bundleTilesets) return name + " among the game's own tilesets";
        return name + " in the tilesets folder beside the map";
    }

    private static bool IsLink(string full)
    {
        try
        {
            return new FileInfo(full).LinkTarget != null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>
    /// The checks a hand-made map needs on top of <see cref="MapInterpreter.Check"/>; throws
    /// <see cref="MapContentException"/> naming the object and what to do about it.
    /// </summary>
    public static void Check(XMLLevelReader xml, BoardConfig config, string mapName)
    {
        CheckInDesignersTerms(xml, config, mapName);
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

    /// <summary>
    /// What the interpreter's own check would also refuse, said in the map's terms (groups and objects
    /// counted from 1 as Tiled shows them, tile ids, the flips), so that its wording never reaches a designer.
    /// </summary>
    private static void CheckInDesignersTerms(XMLLevelReader xml, BoardConfig config, string mapName)
    {
        var groups = xml.xmlObjectGroup;
        if (groups.Count < 2)
            throw Content(mapName, $"{(groups.Count == 0 ? "no object group" : "one object group")}: a map needs two, the silhouette (\"pattern\") first and the pieces with their hints (\"pieces\") second");
        for (int g = 0; g < 2; g++)
            for (int i = 0; i < groups[g].xmlObject.Count; i++)
            {
                var o = groups[g].xmlObject[i];
                if (TiledGid.FlipsOf(unchecked((uint)o.gid)) is { } flips)
                    throw Content(mapName, $"object {i + 1} of the {GroupName(g)} is {flips}");
                const int far = 1 << 20;
                if (o.x > far || o.x < -far || o.y > far || o.y < -far)
                    throw Content(mapName, $"object {i + 1} of the {GroupName(g)} lies at ({o.x}, {o.y}), more than {far} map pixels from Tiled's origin: draw the level on the map");
            }

        // Swapped groups: the first holds pieces or hints and no silhouette cell, the second silhouette cells.
        bool PatternCell(XMLObject o) => MapInterpreter.IsPatternCell(o.gid - config.firstFrameID);
        bool PieceOrHint(XMLObject o) => o.gid >= config.firstTileID && o.gid < config.firstFrameID;
        var first = groups[0].xmlObject;
        var second = groups[1].xmlObject;
        if (!first.Any(PatternCell) && first.Any(PieceOrHint) && second.Any(PatternCell))
            throw Content(mapName, $"the object groups are in the wrong order: the first (\"{groups[0].name}\") holds pieces and hints, the second (\"{groups[1].name}\") the silhouette; in Tiled's Layers panel, which lists the last group on top, move the silhouette's group below the pieces' group");
        if (!first.Any(PatternCell))
            throw Content(mapName, $"the pattern group (\"{groups[0].name}\", the first object group) has no silhouette cell: put the frame tileset's square or half-square tiles (tile ids {config.firstFrameID + 11} to {config.firstFrameID + 13}, {config.firstFrameID + 22} and {config.firstFrameID + 23}) in it, one per cell");

        for (int i = 0; i < second.Count; i++)
        {
            var o = second[i];
            long k = (long)o.gid - config.firstTileID;
            if (k < 0 || k >= xml.tileset.Count)
                throw Content(mapName, $"object {i + 1} of the piece group (gid {o.gid}) has no tileset: the map's {xml.tileset.Count} tilesets hold the tile ids {config.firstTileID} to {config.firstTileID + xml.tileset.Count - 1}");
            if (o.gid >= config.firstFrameID)
                throw Content(mapName, $"object {i + 1} of the piece group (tile id {o.gid}) is a tile of the frame tileset: the piece group takes pieces (klocki_N_m) and hints (klocki_N) only; the silhouette and its frame go in the first group");
            var name = xml.tileset[(int)k].name ?? "";
            if (!MapInterpreter.TryPieceNumberOf(name, out int p) || p < 1 || p > CellCodes.TILES_COUNT)
                throw Content(mapName, $"object {i + 1} of the piece group is a tile of tileset {k + 1} (\"{name}\"), which is no piece or hint: their tilesets are named klocki_N_m and klocki_N, N from 1 to {CellCodes.TILES_COUNT}");
        }
    }

    /// <summary>
    /// The board measures a silhouette's box from fixed start values (2048 doubled pixels for its left
    /// and top edges, 0 for its right and bottom ones) and its tray's from 0 for the right edge, so a
    /// map drawn beyond 1024 map pixels, or wholly left of or above the origin, would build a wrong grid
    /// or a tray off the screen. Such a map is moved, every object by the same whole number of cells,
    /// so that its silhouette's top-left cell stands where the game's own maps have theirs; the pieces,
    /// whose arrangement alone matters, are moved on right of the origin when they would still lie left
    /// of it. The note says so; null when the map stands where the board measures it right.
    /// </summary>
    private static string? PlaceNearOrigin(XMLLevelReader xml, BoardConfig config)
    {
        var pattern = xml.xmlObjectGroup[0].xmlObject;
        var cells = pattern.Where(o => MapInterpreter.IsPatternCell(o.gid - config.firstFrameID)).ToList();
        int w = config.iTileW / 2, h = config.iTileH / 2;
        int minX = cells.Min(o => o.x), maxX = cells.Max(o => o.x), minY = cells.Min(o => o.y), maxY = cells.Max(o => o.y);
        const int reach = 1024;   // 2048 doubled
        var pieces = xml.xmlObjectGroup[1].xmlObject
            .Where(o => MapInterpreter.IsPieceName(xml.tileset[o.gid - config.firstTileID].name)).ToList();
        bool silhouetteOut = minX > reach || maxX < 0 || minY > reach || maxY < 0;
        long dx = silhouetteOut ? w - (long)minX : 0, dy = silhouetteOut ? 2L * h - minY : 0;
        // A piece's picture reaches at most a few cells right of its anchor; the tray needs one right edge at x ≥ 0.
        long pieceShift = pieces.Count > 0 && pieces.Max(o => o.x + dx) < 0 ? -(pieces.Max(o => o.x) + dx) : 0;
        if (dx == 0 && dy == 0 && pieceShift == 0) return null;

        foreach (var o in pattern) { o.x = (int)(o.x + dx); o.y = (int)(o.y + dy); }
        foreach (var o in xml.xmlObjectGroup[1].xmlObject)
        {
            bool piece = MapInterpreter.IsPieceName(xml.tileset[o.gid - config.firstTileID].name);
            o.x = (int)(o.x + dx + (piece ? pieceShift : 0));
            o.y = (int)(o.y + dy);
        }
        return silhouetteOut
            ? $"the silhouette is drawn far from Tiled's origin (its top-left cell at ({minX}, {minY - h})): the game moves the whole level by ({dx}, {dy}) map pixels to play it; draw it near the map's top-left corner"
            : "every piece lies left of Tiled's origin: the game moves the pieces right to lay out the tray; keep them on the map";
    }

    private static string GroupName(int group) => group == 0 ? "pattern group" : "piece group";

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

    /// <summary>A map file's text, read as every map from outside is: a regular file, to the size cap.</summary>
    public static string ReadText(string path) => OutsideFile.ReadText(path, path, 4L * Serializer.MaxDocumentChars);

    private static string ReadCapped(string full, string shownAs, long maxBytes) => OutsideFile.ReadText(full, shownAs, maxBytes);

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
        // Beside the map, in a copy of the kit's tilesets folder beside it, then the game's own: an edited
        // copy is taken wherever of the two places beside the map it lies.
        foreach (var folder in new[] { mapFolder, System.IO.Path.Combine(mapFolder, "tilesets"), bundleTilesets })
        {
            var candidate = System.IO.Path.Combine(folder, name);
            if (File.Exists(candidate) || IsLink(candidate)) return candidate;
        }
        throw new MapReadException(mapPath, 0, 0, $"tileset {index + 1} is kept in \"{Shorten(source)}\", and there is no {name} beside the map or among the game's tilesets (nor in a tilesets folder beside the map)");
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
                : Serializer.WithoutPosition(e.Message);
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

    /// <summary>A long path cut in its folders, never in its file name: "…/klocki_1_m.tsx".</summary>
    private static string Shorten(string s)
    {
        if (s.Length <= 60) return s;
        int cut = s.LastIndexOfAny(['/', '\\']);
        var name = s[(cut + 1)..];
        if (name.Length > 60) return name[..59] + "…";
        int keep = 60 - name.Length - 2;
        return (keep > 0 && cut > 0 ? s[..Math.Min(keep, cut)] : "") + "…" + s[cut..];
    }
}

/// <summary>
/// A map read for playing or checking: the map (null when refused), the one line of a refusal,
/// whether the file could not even be read as a map, and the warnings a designer should see.
/// </summary>
public sealed record MapLoad(OutsideMap? Map, string? Problem, bool Unreadable, IReadOnlyList<string> Warnings);
