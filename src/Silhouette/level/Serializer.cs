using System.Globalization;
using System.Xml;
using Silhouette.Platform;

namespace Silhouette.Level;

/// <summary>
/// A level map document that cannot be read into the records: malformed XML, a DTD, a root that is
/// not "map", an integer attribute that is not a whole number, or a document over the size cap.
/// The message names the resource, the line and column, and what was wrong.
/// </summary>
public sealed class MapReadException : Exception
{
    public MapReadException(string resource, int line, int column, string problem, Exception? inner = null)
        : base($"{resource}: line {line}, column {column}: {problem}", inner)
    {
        Resource = resource;
        Line = line;
        Column = column;
        Problem = problem;
    }

    /// <summary>The resource name or file path the text came from ("(string)" for a bare text).</summary>
    public string Resource { get; }
    /// <summary>1-based line of the fault, 0 when it concerns the whole document.</summary>
    public int Line { get; }
    /// <summary>1-based column of the fault, 0 when it concerns the whole document.</summary>
    public int Column { get; }
    public string Problem { get; }
}

/// <summary>
/// Reads and writes map records as XML. The reader is our own, over <see cref="XmlReader"/>:
/// DTDs are prohibited, nothing external is resolved, documents are capped at
/// <see cref="MaxDocumentChars"/> characters. Only <see cref="XMLLevelReader"/> is mapped; any other T
/// is refused with <see cref="NotSupportedException"/> (a fault of the caller, not of the content).
/// Mapping: root "map" (no namespace); its "tileset" and "objectgroup" children, each "object" child of
/// an "objectgroup", in document order; every other element and attribute is skipped; an absent
/// attribute leaves 0 or "". Integers: decimal, optional sign, white space around, invariant culture.
/// </summary>
public static class Serializer
{
    /// <summary>The size cap of a document, in characters (1 MiB of text).</summary>
    public const int MaxDocumentChars = 1 << 20;

    private const string StringSource = "(string)";

    /// <summary>The record read from a text resource, or null (after logging why) when it is missing or cannot be read.</summary>
    public static T? DeserializeTextAsset<T>(ResourceBundle resources, Log log, string name) where T : class, new()
    {
        RequireKnown<T>();
        var text = resources.LoadText(name);
        if (text == null)
        {
            log.Error("Could not load text asset " + name);
            return null;
        }
        try
        {
            return DeserializeString<T>(text, name);
        }
        catch (MapReadException e)
        {
            log.Error(e.Message);
            return null;
        }
    }

    /// <summary>Maps the XML text onto a new T; throws <see cref="MapReadException"/> when it cannot.</summary>
    public static T DeserializeString<T>(string xml) where T : class, new() => DeserializeString<T>(xml, StringSource);

    /// <summary>As <see cref="DeserializeString{T}(string)"/>, naming <paramref name="resource"/> in the failure.</summary>
    public static T DeserializeString<T>(string xml, string resource) where T : class, new()
    {
        RequireKnown<T>();
        ArgumentNullException.ThrowIfNull(xml);
        if (xml.Length > MaxDocumentChars)
            throw new MapReadException(resource, 0, 0, $"the document is {xml.Length} characters long, over the limit of {MaxDocumentChars}");
        return (T)(object)Read(xml, resource);
    }

    /// <summary>
    /// The record in the file at the path, or null: a missing file logs "file does not exist: " and the path;
    /// a file that cannot be opened or read logs the reason.
    /// </summary>
    public static T? LoadFile<T>(Log log, string path) where T : class, new()
    {
        RequireKnown<T>();
        if (string.IsNullOrEmpty(path) || !File.Exists(path))
        {
            log.Error("file does not exist: " + path);
            return null;
        }
        try
        {
            // Regular files only, read to a bound: a pipe would hang the open, a device never end.
            var xml = OutsideFile.ReadText(path, path, 4L * MaxDocumentChars);
            if (xml.Length > MaxDocumentChars)
                throw new MapReadException(path, 0, 0, $"the document is {xml.Length} characters long, over the limit of {MaxDocumentChars}");
            return (T)(object)Read(xml, path);
        }
        catch (MapReadException e)
        {
            log.Error(e.Message);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error("could not read " + path + ": " + e.Message);
            return null;
        }
    }

    /// <summary>
    /// Writes the record as XML by the same mapping. An empty path logs the warning
    /// "saving failed - path error!" and writes nothing; a write error is passed on after the file is closed.
    /// </summary>
    public static void Save<T>(Log log, T record, string path) where T : class, new()
    {
        RequireKnown<T>();
        ArgumentNullException.ThrowIfNull(record);
        if (string.IsNullOrEmpty(path))
        {
            log.Warning("saving failed - path error!");
            return;
        }
        using var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);
        using var writer = XmlWriter.Create(stream, new XmlWriterSettings { Indent = true, Encoding = new System.Text.UTF8Encoding(false) });
        Write(writer, (XMLLevelReader)(object)record);
    }

    /// <summary>The whole record as XML text (the same mapping as <see cref="Save{T}"/>).</summary>
    public static string SerializeString(XMLLevelReader record)
    {
        ArgumentNullException.ThrowIfNull(record);
        var sb = new System.Text.StringBuilder();
        using (var writer = XmlWriter.Create(sb, new XmlWriterSettings { Indent = true, OmitXmlDeclaration = true }))
            Write(writer, record);
        return sb.ToString();
    }

    private static void RequireKnown<T>()
    {
        if (typeof(T) != typeof(XMLLevelReader))
            throw new NotSupportedException($"Serializer maps only {nameof(XMLLevelReader)} records, not {typeof(T).FullName}");
    }

    /// <summary>The safe form of every XML read of map data: no DTD, nothing external resolved, a size cap.</summary>
    internal static XmlReaderSettings ReaderSettings(long maxChars = MaxDocumentChars) => new()
    {
        DtdProcessing = DtdProcessing.Prohibit,
        XmlResolver = null,
        MaxCharactersInDocument = maxChars,
        IgnoreComments = true,
        IgnoreProcessingInstructions = true,
        IgnoreWhitespace = true,
        CloseInput = false,
    };

    private static XMLLevelReader Read(string xml, string resource)
    {
        XmlReader? reader = null;
        try
        {
            reader = XmlReader.Create(new StringReader(xml), ReaderSettings());
            var info = (IXmlLineInfo)reader;
            reader.MoveToContent();
            if (reader.NodeType != XmlNodeType.Element)
                throw Fail(resource, info, "the document has no root element");
            if (reader.LocalName != "map" || reader.NamespaceURI.Length != 0)
                throw Fail(resource, info, $"the root element is <{reader.Name}>{NamespaceNote(reader)}, not <map>");

            var map = new XMLLevelReader();
            // Tiled's map area, for the designer's warnings only: nothing of the level depends on it.
            if (TryParseInt(reader.GetAttribute("width", ""), out int cols) && TryParseInt(reader.GetAttribute("tilewidth", ""), out int tw))
                map.areaWidth = (long)cols * tw;
            if (TryParseInt(reader.GetAttribute("height", ""), out int rows) && TryParseInt(reader.GetAttribute("tileheight", ""), out int th))
                map.areaHeight = (long)rows * th;
            if (!reader.IsEmptyElement)
            {
                int depth = reader.Depth;
                reader.Read();
                while (!(reader.NodeType == XmlNodeType.EndElement && reader.Depth == depth))
                {
                    if (reader.EOF) throw Fail(resource, info, "the document ends inside an element");
                    if (reader.NodeType != XmlNodeType.Element) { reader.Read(); continue; }
                    if (IsNamed(reader, "tileset")) map.tileset.Add(ReadTileset(reader, resource, info));
                    else if (IsNamed(reader, "objectgroup")) map.xmlObjectGroup.Add(ReadGroup(reader, resource, info));
                    else if (IsNamed(reader, "properties")) ReadMapProperties(reader, map);
                    else
                    {
                        if (SkippedLayerKind(reader) is { } kind) map.skippedLayers.Add($"{kind} \"{reader.GetAttribute("name", "") ?? ""}\"");
                        reader.Skip();
                    }
                }
            }
            // Read to the end so that anything malformed after the root is still reported.
            while (reader.Read()) { }
            return map;
        }
        catch (XmlException e)
        {
            int line = e.LineNumber, column = e.LinePosition;
            if (line == 0 && IsDtdRefusal(e)) (line, column) = PositionOf(xml, "<!DOCTYPE");
            throw new MapReadException(resource, line, column, Describe(e), e);
        }
        finally
        {
            reader?.Dispose();
        }
    }

    /// <summary>The reader's message without its trailing "Line L, position C." (ours leads the message).</summary>
    internal static string WithoutPosition(string message) =>
        System.Text.RegularExpressions.Regex.Replace(message, @"\s*Line \d+, position \d+\.\s*$", "");

    /// <summary>The reader's message without its trailing position (ours leads the message) and with our words for a DTD.</summary>
    private static string Describe(XmlException e)
    {
        var text = WithoutPosition(e.Message);
        if (IsDtdRefusal(e))
            return "a document type declaration (<!DOCTYPE>, DTD) is not allowed in a map: DTDs, entities and external references are refused";
        return text;
    }

    private static bool IsDtdRefusal(XmlException e) => e.Message.Contains("DTD", StringComparison.Ordinal);

    /// <summary>1-based line and column of the first occurrence of a marker in the text, (0, 0) when absent.</summary>
    private static (int line, int column) PositionOf(string text, string marker)
    {
        int at = text.IndexOf(marker, StringComparison.Ordinal);
        if (at < 0) return (0, 0);
        int line = 1, lineStart = 0;
        for (int i = 0; i < at; i++)
        {
            if (text[i] == '\n') { line++; lineStart = i + 1; }
        }
        return (line, at - lineStart + 1);
    }

    private static bool IsNamed(XmlReader reader, string name) => reader.LocalName == name && reader.NamespaceURI.Length == 0;

    private static string NamespaceNote(XmlReader reader) => reader.NamespaceURI.Length == 0 ? "" : $" in namespace '{reader.NamespaceURI}'";

    /// <summary>What Tiled calls a layer the game does not read ("tile layer", "image layer", "group layer"), or null.</summary>
    private static string? SkippedLayerKind(XmlReader reader) => reader.NamespaceURI.Length != 0 ? null : reader.LocalName switch
    {
        "layer" => "tile layer",
        "imagelayer" => "image layer",
        "group" => "group layer",
        _ => null,
    };

    /// <summary>Reads the element's attributes, then skips the element with its content.</summary>
    private static XMLTileset ReadTileset(XmlReader reader, string resource, IXmlLineInfo info)
    {
        var t = new XMLTileset();
        if (reader.MoveToFirstAttribute())
        {
            do
            {
                if (reader.NamespaceURI.Length != 0) continue;
                switch (reader.LocalName)
                {
                    case "firstgid": t.firstgid = ReadInt(reader, resource, info, "tileset"); break;
                    case "name": t.name = reader.Value; break;
                    case "tilewidth": t.tilewidth = ReadInt(reader, resource, info, "tileset"); break;
                    case "tileheight": t.tileheight = ReadInt(reader, resource, info, "tileset"); break;
                    case "source": t.source = reader.Value; break;
                }
            } while (reader.MoveToNextAttribute());
            reader.MoveToElement();
        }
        reader.Skip();
        return t;
    }

    /// <summary>Longest figure name kept: it is shown on one line over the finished level.</summary>
    public const int MaxTitleChars = 32;

    /// <summary>
    /// The map's own properties; only "title" is kept. Its value is the "value" attribute, or the
    /// element's text (how Tiled stores a multi-line value); entities are already decoded by the reader.
    /// </summary>
    private static void ReadMapProperties(XmlReader reader, XMLLevelReader map)
    {
        if (reader.IsEmptyElement) { reader.Read(); return; }
        int depth = reader.Depth;
        reader.Read();
        while (!(reader.NodeType == XmlNodeType.EndElement && reader.Depth == depth))
        {
            if (reader.EOF) return;
            if (reader.NodeType != XmlNodeType.Element) { reader.Read(); continue; }
            if (IsNamed(reader, "property") && reader.GetAttribute("name", "") == "title")
            {
                var value = reader.GetAttribute("value", "");
                if (value == null && !reader.IsEmptyElement) value = TextOf(reader);
                else reader.Skip();
                map.title = TidyTitle(value ?? "");
            }
            else reader.Skip();
        }
        reader.Read();
    }

    /// <summary>
    /// The text inside the element the reader stands on, markup inside it skipped (a title written as
    /// "steam &lt;b&gt;train&lt;/b&gt;" reads "steam train"); leaves the reader past the element.
    /// </summary>
    private static string TextOf(XmlReader reader)
    {
        var sb = new System.Text.StringBuilder();
        int depth = reader.Depth;
        reader.Read();
        while (!reader.EOF && !(reader.NodeType == XmlNodeType.EndElement && reader.Depth == depth))
        {
            if ((reader.NodeType is XmlNodeType.Text or XmlNodeType.CDATA or XmlNodeType.SignificantWhitespace or XmlNodeType.Whitespace)
                && sb.Length <= MaxTitleChars * 8)
                sb.Append(reader.Value);
            else if (reader.NodeType == XmlNodeType.Element && sb.Length > 0) sb.Append(' ');
            reader.Read();
        }
        reader.Read();
        return sb.ToString();
    }

    /// <summary>
    /// One line of plain text: control characters and runs of white space become one blank; a name
    /// over <see cref="MaxTitleChars"/> is cut at the last word that fits (mid-word only when one word
    /// is that long) and ends in "…".
    /// </summary>
    public static string TidyTitle(string raw)
    {
        var sb = new System.Text.StringBuilder(Math.Min(raw.Length, MaxTitleChars * 4));
        bool blank = false;
        foreach (var ch in raw)
        {
            // Invisible format characters (a byte-order mark, direction marks, joiners) have no glyph in
            // the banner's face and would show as "?": they are left out.
            if (char.GetUnicodeCategory(ch) == System.Globalization.UnicodeCategory.Format) continue;
            if (char.IsWhiteSpace(ch) || char.IsControl(ch))
            {
                blank = sb.Length > 0;
                continue;
            }
            if (blank) sb.Append(' ');
            blank = false;
            sb.Append(ch);
            if (sb.Length > MaxTitleChars * 2) break;
        }
        var text = sb.ToString();
        if (text.Length <= MaxTitleChars) return text;
        var cut = text[..(MaxTitleChars - 1)];
        int space = cut.LastIndexOf(' ');
        if (space >= MaxTitleChars / 2) cut = cut[..space];
        // Never end on half of a surrogate pair.
        if (cut.Length > 0 && char.IsHighSurrogate(cut[^1])) cut = cut[..^1];
        return cut.TrimEnd() + "…";
    }

    private static XMLObjectGroup ReadGroup(XmlReader reader, string resource, IXmlLineInfo info)
    {
        var g = new XMLObjectGroup();
        var name = reader.GetAttribute("name", "");
        if (name != null) g.name = name;
        if (reader.IsEmptyElement) { reader.Read(); return g; }
        int depth = reader.Depth;
        reader.Read();
        while (!(reader.NodeType == XmlNodeType.EndElement && reader.Depth == depth))
        {
            if (reader.EOF) throw Fail(resource, info, "the document ends inside an element");
            if (reader.NodeType != XmlNodeType.Element) { reader.Read(); continue; }
            if (IsNamed(reader, "object")) g.xmlObject.Add(ReadObject(reader, resource, info));
            else reader.Skip();
        }
        reader.Read();
        return g;
    }

    private static XMLObject ReadObject(XmlReader reader, string resource, IXmlLineInfo info)
    {
        var o = new XMLObject();
        if (reader.MoveToFirstAttribute())
        {
            do
            {
                if (reader.NamespaceURI.Length != 0) continue;
                switch (reader.LocalName)
                {
                    case "gid": o.gid = ReadInt(reader, resource, info, "object"); break;
                    case "x": o.x = ReadInt(reader, resource, info, "object"); break;
                    case "y": o.y = ReadInt(reader, resource, info, "object"); break;
                }
            } while (reader.MoveToNextAttribute());
            reader.MoveToElement();
        }
        reader.Skip();
        return o;
    }

    /// <summary>The integer of the attribute the reader stands on: decimal, optional sign, white space around.</summary>
    private static int ReadInt(XmlReader reader, string resource, IXmlLineInfo info, string element)
    {
        var value = reader.Value;
        if (TryParseInt(value, out var result)) return result;
        if (reader.LocalName == "gid" && TiledGid.FlipsOf(value) is { } flips)
            throw Fail(resource, info, $"<{element}> with gid {value.Trim()} is {flips}");
        throw Fail(resource, info, $"attribute '{reader.LocalName}' of <{element}> is not a 32-bit whole number: \"{Shorten(value)}\"");
    }

    /// <summary>The maps' integer rule: decimal digits with an optional sign, white space around allowed, invariant culture.</summary>
    public static bool TryParseInt(string? text, out int value) =>
        int.TryParse(text, NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite | NumberStyles.AllowLeadingSign,
            CultureInfo.InvariantCulture, out value);

    private static string Shorten(string s) => s.Length <= 40 ? s : s[..40] + "…";

    private static MapReadException Fail(string resource, IXmlLineInfo info, string problem) =>
        new(resource, info.LineNumber, info.LinePosition, problem);

    private static void Write(XmlWriter w, XMLLevelReader map)
    {
        static string I(int v) => v.ToString(CultureInfo.InvariantCulture);
        w.WriteStartDocument();
        w.WriteStartElement("map");
        if (!string.IsNullOrEmpty(map.title))
        {
            w.WriteStartElement("properties");
            w.WriteStartElement("property");
            w.WriteAttributeString("name", "title");
            w.WriteAttributeString("value", map.title);
            w.WriteEndElement();
            w.WriteEndElement();
        }
        foreach (var t in map.tileset)
        {
            w.WriteStartElement("tileset");
            w.WriteAttributeString("firstgid", I(t.firstgid));
            w.WriteAttributeString("name", t.name ?? "");
            w.WriteAttributeString("tilewidth", I(t.tilewidth));
            w.WriteAttributeString("tileheight", I(t.tileheight));
            if (!string.IsNullOrEmpty(t.source)) w.WriteAttributeString("source", t.source);
            w.WriteEndElement();
        }
        foreach (var g in map.xmlObjectGroup)
        {
            w.WriteStartElement("objectgroup");
            w.WriteAttributeString("name", g.name ?? "");
            foreach (var o in g.xmlObject)
            {
                w.WriteStartElement("object");
                w.WriteAttributeString("gid", I(o.gid));
                w.WriteAttributeString("x", I(o.x));
                w.WriteAttributeString("y", I(o.y));
                w.WriteEndElement();
            }
            w.WriteEndElement();
        }
        w.WriteEndElement();
        w.WriteEndDocument();
    }
}
