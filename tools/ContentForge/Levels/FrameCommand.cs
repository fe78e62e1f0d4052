/*
 * Loads the map twice: MapFile.Read gives the game's record, used only for the frame tileset's
 * first gid, and an XDocument holds the tree that is edited and saved. Run turns the silhouette
 * cells of the first object group into a Shape, asks MapWriter.Frames for the pieces, and swaps
 * the old frame objects for new ones. The map itself is replaced only at the final move, so each
 * earlier return leaves it unchanged. Outcomes come back as MapCheck codes, with one line written
 * to error or output.
 */
using System.Globalization;
using System.Xml.Linq;
using Silhouette.Level;

namespace ContentForge.Levels;

/// <summary>
/// <c>frame FILE.tmx</c>: places the frame pieces around a map's silhouette by the rules the game's own
/// levels are framed with. The silhouette's cells stay as they are; every other frame tile of the
/// pattern group is taken out and the frame is laid afresh; the rest of the file is kept. The map is
/// written to a temporary file beside it and renamed over it, so an interrupted run leaves it whole.
/// </summary>
public static class FrameCommand
{
    public static int Run(string path, TextWriter output, TextWriter error)
    {
        var config = LevelCheck.Config;
        XMLLevelReader record;
        XDocument doc;
        try
        {
            record = MapFile.Read(path, BundleRoot());
            // The same bounded, regular-files-only read as the check, then a tree that keeps the rest of the file.
            var settings = new System.Xml.XmlReaderSettings { DtdProcessing = System.Xml.DtdProcessing.Prohibit, XmlResolver = null };
            using var reader = System.Xml.XmlReader.Create(new StringReader(MapFile.ReadText(path)), settings);
            // PreserveWhitespace keeps the indentation as text nodes, which the removal and the
            // insertion below both work with.
            doc = XDocument.Load(reader, LoadOptions.PreserveWhitespace);
        }
        catch (Exception e) when (e is MapReadException or IOException or UnauthorizedAccessException or System.Xml.XmlException)
        {
            error.WriteLine($"frame: {path}: not a valid map: {e.Message.ReplaceLineEndings(" ")}");
            return MapCheck.Unreadable;
        }
        var frame = record.tileset.FirstOrDefault(t => t.name == MapFile.FrameTilesetName);
        var group = doc.Root!.Elements("objectgroup").FirstOrDefault();
        if (frame == null || group == null)
        {
            error.WriteLine($"frame: {path}: no {(frame == null ? "frame tileset" : "object group")} to frame a silhouette with");
            return MapCheck.NotPlayable;
        }

        int first = frame.firstgid, cell = config.iTileW / 2;
        // An object without a gid gets -1; a gid below the tileset's first also comes out
        // negative, so the range test on the old pieces passes over both.
        int FrameIndex(XElement o) => (int?)o.Attribute("gid") is { } gid ? gid - first : -1;
        var cells = group.Elements("object").Where(o => MapInterpreter.IsPatternCell(FrameIndex(o))).ToList();
        if (cells.Count == 0)
        {
            error.WriteLine($"frame: {path}: the pattern group has no silhouette cell to frame");
            return MapCheck.NotPlayable;
        }
        int x0 = cells.Min(o => (int)o.Attribute("x")!), y0 = cells.Min(o => (int)o.Attribute("y")!);
        // The last cell's offset is divided by the cell size, plus one for the first: with
        // 20-pixel cells and x from 40 to 100 that is 60 / 20 + 1 = 4 columns.
        int cols = (cells.Max(o => (int)o.Attribute("x")!) - x0) / cell + 1, rows = (cells.Max(o => (int)o.Attribute("y")!) - y0) / cell + 1;
        var codes = new int[cols * rows];
        foreach (var o in cells)
        {
            int dx = (int)o.Attribute("x")! - x0, dy = (int)o.Attribute("y")! - y0;
            if (dx % cell != 0 || dy % cell != 0)
            {
                error.WriteLine($"frame: {path}: a silhouette cell at ({o.Attribute("x")!.Value}, {o.Attribute("y")!.Value}) is off the {cell}-pixel grid of the others: snap it to the grid first");
                return MapCheck.NotPlayable;
            }
            // Row-major index; the offsets are never negative because x0 and y0 are minima. Grid
            // positions without a cell keep the code 0.
            codes[dy / cell * cols + dx / cell] = MapInterpreter.CellCodeOf(FrameIndex(o));
        }
        var shape = new Shape(cols, rows, codes);

        // The list is built before anything is removed, because a lazy query would walk the group
        // while it changes.
        var old = group.Elements("object").Where(o => FrameIndex(o) >= 0 && FrameIndex(o) < MapFile.FrameTiles && !MapInterpreter.IsPatternCell(FrameIndex(o))).ToList();
        foreach (var o in old) RemoveWithIndent(o);
        // New ids must not clash with any object in the document: with nextobjectid 40 but a
        // highest id of 52, numbering starts at 53.
        int next = Math.Max((int?)doc.Root.Attribute("nextobjectid") ?? 1, doc.Descendants("object").Select(o => (int?)o.Attribute("id") ?? 0).DefaultIfEmpty(0).Max() + 1);
        var inv = CultureInfo.InvariantCulture;
        var frames = MapWriter.Frames(shape);
        var last = cells[^1];
        var indent = last.PreviousNode is XText t && string.IsNullOrWhiteSpace(t.Value) ? t.Value : "\n  ";
        // Last finds an object here, since the silhouette cells were not removed.
        XNode after = group.Elements("object").Last();
        foreach (var (f, c, r) in frames)
        {
            var o = new XElement("object",
                new XAttribute("id", next++), new XAttribute("gid", first + f),
                new XAttribute("x", (x0 + cell * c).ToString(inv)), new XAttribute("y", (y0 + cell * r).ToString(inv)),
                new XAttribute("width", cell), new XAttribute("height", cell));
            after.AddAfterSelf(new XText(indent), o);
            after = o;
        }
        doc.Root.SetAttributeValue("nextobjectid", next);

        // The temporary file sits in the map's own folder so the move stays a rename within one
        // folder.
        var temp = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(path))!, "." + Path.GetFileName(path) + "." + Guid.NewGuid().ToString("N")[..8] + ".tmp");
        try
        {
            // Both usings end before the move: the XML must be flushed and the handle closed
            // before the file is renamed.
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write))
            using (var writer = System.Xml.XmlWriter.Create(stream, new System.Xml.XmlWriterSettings { Encoding = new System.Text.UTF8Encoding(false) }))
                doc.Save(writer);
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A failed clean-up is swallowed so that the write error is the one reported.
            try { File.Delete(temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            error.WriteLine($"frame: {path}: could not write the map: {e.Message}");
            return MapCheck.Unreadable;
        }
        output.WriteLine($"{path}: framed a {cols}×{rows} silhouette: {Pieces(old.Count)} taken out, {Pieces(frames.Count)} placed");
        return MapCheck.Playable;
    }

    private static string Pieces(int n) => n == 1 ? "1 frame piece" : $"{n} frame pieces";

    private static void RemoveWithIndent(XElement o)
    {
        // Without this the removed object's line break and indent would stay behind as a blank
        // line.
        if (o.PreviousNode is XText t && string.IsNullOrWhiteSpace(t.Value)) t.Remove();
        o.Remove();
    }

    private static string BundleRoot()
    {
        var beside = Path.Combine(AppContext.BaseDirectory, "resources");
        return Directory.Exists(Path.Combine(beside, MapFile.TilesetsFolder)) ? beside : Path.Combine(Program.FindRepoRoot(), "src", "Silhouette", "resources");
    }
}
