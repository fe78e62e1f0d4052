/*
 * Checks how Serializer reads and writes XMLLevelReader records. Read and DeserializeString throw
 * a MapReadException with resource, line and column, while DeserializeTextAsset and LoadFile log
 * the same problem and return null. Two sample maps, one bare and one full of extra markup, must
 * give equal dumps, which pins down what the reader skips. Further tests cover integers, the root
 * element, DTDs, the size cap, unknown record types and saving.
 */
using Silhouette.Level;
using Silhouette.Platform;
using static Silhouette.Tests.Level.LevelFixtures;

namespace Silhouette.Tests.Level;

public class SerializerTests
{
    /// <summary>
    /// This has to hold the same tilesets, groups and objects as Decorated below; a change to a
    /// record in one needs the same change in the other.
    /// </summary>
    private const string Plain =
        "<map>\n" +
        "<tileset firstgid=\"1\" name=\"klocki_7_m\" tilewidth=\"88\" tileheight=\"44\"/>\n" +
        "<tileset firstgid=\"2\" name=\"klocki_7\" tilewidth=\"88\" tileheight=\"44\"/>\n" +
        "<objectgroup name=\"pattern\">\n" +
        "<object gid=\"97\" x=\"88\" y=\"132\"/>\n" +
        "<object gid=\"107\" x=\"132\" y=\"132\"/>\n" +
        "</objectgroup>\n" +
        "<objectgroup name=\"pieces\">\n" +
        "<object gid=\"1\" x=\"-10\" y=\"400\"/>\n" +
        "</objectgroup>\n" +
        "</map>";

    // The same records, with everything the reader must skip: map attributes, layers, images, properties,
    // object ids and sizes, comments, processing instructions, white space, text, a third group, and
    // "object"/"tileset" elements where they do not count.
    private const string Decorated =
        "<?xml version=\"1.0\" encoding=\"UTF-8\"?>\n" +
        "<?tiled something?>\n" +
        "<!-- made by hand -->\n" +
        "<map version=\"1.10\" tiledversion=\"1.10.2\" orientation=\"orthogonal\" renderorder=\"right-down\" width=\"12\" height=\"20\" tilewidth=\"44\" tileheight=\"44\" infinite=\"0\" nextobjectid=\"9\">\n" +
        " <properties><property name=\"author\" value=\"x\"/></properties>\n" +
        " <tileset firstgid=\"1\" name=\"klocki_7_m\" tilewidth=\"88\" tileheight=\"44\" tilecount=\"1\" columns=\"0\">\n" +
        "  <image width=\"88\" height=\"44\" source=\"klocki_7_m.png\"/>\n" +
        "  <tile id=\"0\"><objectgroup><object id=\"1\" x=\"5\" y=\"5\"/></objectgroup></tile>\n" +
        " </tileset>\n" +
        " <tileset firstgid=\"2\" name=\"klocki_7\" tilewidth=\"88\" tileheight=\"44\"><image source=\"klocki_7.png\"/></tileset>\n" +
        " <layer id=\"1\" name=\"Tile Layer 1\" width=\"12\" height=\"20\"><data encoding=\"csv\">0,0,0</data></layer>\n" +
        " <imagelayer id=\"5\" name=\"bg\"><image source=\"bg.png\"/></imagelayer>\n" +
        " <objectgroup id=\"2\" name=\"pattern\" visible=\"1\">\n" +
        "  <properties><property name=\"p\" value=\"1\"/></properties>\n" +
        "  <object id=\"1\" gid=\"97\" x=\"88\" y=\"132\" width=\"44\" height=\"44\"><properties><property name=\"a\" value=\"b\"/></properties></object>\n" +
        "  <!-- a comment between objects -->\n" +
        "  <object id=\"2\" name=\"half\" type=\"t\" gid=\"107\" x=\"132\" y=\"132\" width=\"44\" height=\"44\" rotation=\"0\" visible=\"1\"/>\n" +
        "  <group><object gid=\"1\" x=\"1\" y=\"1\"/></group>\n" +
        "  stray text\n" +
        " </objectgroup>\n" +
        " <layer id=\"3\" name=\"between\"><data/></layer>\n" +
        " <objectgroup id=\"3\" name=\"pieces\">\n" +
        "  <object id=\"3\" gid=\"1\" x=\"-10\" y=\"400\" width=\"88\" height=\"44\"/>\n" +
        " </objectgroup>\n" +
        "</map>\n" +
        "<!-- trailing comment -->\n";

    /// <summary>
    /// Coordinates may be negative, as with the piece at x −10, and they are stored as written,
    /// with no scaling.
    /// </summary>
    [Fact]
    public void Reads_the_records()
    {
        var map = Read(Plain);
        Assert.Equal(2, map.tileset.Count);
        Assert.Equal((1, "klocki_7_m", 88, 44), (map.tileset[0].firstgid, map.tileset[0].name, map.tileset[0].tilewidth, map.tileset[0].tileheight));
        Assert.Equal("klocki_7", map.tileset[1].name);
        Assert.Equal(2, map.xmlObjectGroup.Count);
        Assert.Equal("pattern", map.xmlObjectGroup[0].name);
        Assert.Equal(new[] { (97, 88, 132), (107, 132, 132) }, map.xmlObjectGroup[0].xmlObject.Select(o => (o.gid, o.x, o.y)));
        Assert.Equal(new[] { (1, -10, 400) }, map.xmlObjectGroup[1].xmlObject.Select(o => (o.gid, o.x, o.y)));
    }

    /// <summary>
    /// The decorated map has objects inside a tile's collision group and inside a nested group
    /// element. Only object groups directly under the map, and objects directly under those, may
    /// count, or the dumps would differ.
    /// </summary>
    [Fact]
    public void Extra_layers_images_and_properties_read_the_same_as_without()
    {
        Assert.Equal(Dump(Read(Plain)), Dump(Read(Decorated)));
    }

    /// <summary>
    /// Tilesets and groups alternate here, yet each kind goes into its own list in the order met.
    /// Self-closing and empty groups still take a place, which matters because groups are addressed
    /// by index.
    /// </summary>
    [Fact]
    public void A_third_group_is_read_too_and_order_is_document_order()
    {
        var map = Read("<map><objectgroup name=\"a\"/><tileset name=\"t1\"/><objectgroup name=\"b\"></objectgroup><tileset name=\"t2\"/><objectgroup name=\"c\"><object gid=\"3\"/></objectgroup></map>");
        Assert.Equal(new[] { "a", "b", "c" }, map.xmlObjectGroup.Select(g => g.name));
        Assert.Equal(new[] { "t1", "t2" }, map.tileset.Select(t => t.name));
        Assert.Empty(map.xmlObjectGroup[0].xmlObject);
        Assert.Single(map.xmlObjectGroup[2].xmlObject);
    }

    /// <summary>
    /// A missing attribute is not an error, unlike one that is present but empty, which the integer
    /// tests below refuse.
    /// </summary>
    [Fact]
    public void Absent_attributes_leave_zero_and_empty()
    {
        var map = Read("<map><tileset/><objectgroup><object/></objectgroup></map>");
        Assert.Equal((0, "", 0, 0), (map.tileset[0].firstgid, map.tileset[0].name, map.tileset[0].tilewidth, map.tileset[0].tileheight));
        Assert.Equal("", map.xmlObjectGroup[0].name);
        var o = map.xmlObjectGroup[0].xmlObject[0];
        Assert.Equal((0, 0, 0), (o.gid, o.x, o.y));
    }

    /// <summary>
    /// Callers can loop over both lists without a null check.
    /// </summary>
    [Fact]
    public void An_empty_map_has_two_empty_lists()
    {
        var map = Read("<map/>");
        Assert.Empty(map.tileset);
        Assert.Empty(map.xmlObjectGroup);
    }

    /// <summary>
    /// The tab and line break are written as character references because XML turns raw ones in an
    /// attribute into blanks; as references they reach the integer parser unchanged. The last two
    /// rows are the exact ends of the 32-bit range.
    /// </summary>
    [Theory]
    [InlineData("12", 12)]
    [InlineData("+12", 12)]
    [InlineData("-12", -12)]
    [InlineData("  12  ", 12)]
    [InlineData("&#9;7&#10;", 7)]
    [InlineData("-0", 0)]
    [InlineData("0012", 12)]
    [InlineData("2147483647", int.MaxValue)]
    [InlineData("-2147483648", int.MinValue)]
    public void Integers_take_a_sign_and_white_space(string text, int expected)
    {
        var map = Read($"<map><objectgroup><object x=\"{text}\"/></objectgroup></map>");
        Assert.Equal(expected, map.xmlObjectGroup[0].xmlObject[0].x);
    }

    /// <summary>
    /// Fractions, separators, hex, exponents, inner blanks and digits other than 0 to 9 are
    /// refused, and so is 2147483648, one past the 32-bit maximum. Nothing is rounded or cut short.
    /// </summary>
    [Theory]
    [InlineData("1.5")]
    [InlineData("")]
    [InlineData(" ")]
    [InlineData("12a")]
    [InlineData("1 2")]
    [InlineData("1,000")]
    [InlineData("0x10")]
    [InlineData("1e3")]
    [InlineData("2147483648")]
    [InlineData("--1")]
    [InlineData("٣")]
    public void A_bad_integer_is_refused_with_its_line_and_column(string text)
    {
        var xml = "<map>\n  <objectgroup>\n    <object gid=\"1\" y=\"" + text + "\"/>\n  </objectgroup>\n</map>";
        var e = Assert.Throws<MapReadException>(() => Serializer.DeserializeString<XMLLevelReader>(xml, "maps/mapa7"));
        Assert.Equal(3, e.Line);
        // Four blanks put <object at columns 5 to 11 and gid="1" at 13 to 19, so y stands at 21.
        Assert.Equal(21, e.Column); // the attribute's name
        Assert.Equal("maps/mapa7", e.Resource);
        Assert.StartsWith("maps/mapa7: line 3, column 21: attribute 'y' of <object>", e.Message);
    }

    /// <summary>
    /// The same rule holds for the tileset's three numbers, and the message names both the
    /// attribute and the element.
    /// </summary>
    [Theory]
    [InlineData("firstgid")]
    [InlineData("tilewidth")]
    [InlineData("tileheight")]
    public void A_bad_tileset_integer_is_refused(string attribute)
    {
        var e = Assert.Throws<MapReadException>(() => Read($"<map>\n<tileset {attribute}=\"x\"/></map>"));
        Assert.Equal(2, e.Line);
        Assert.Contains($"'{attribute}' of <tileset>", e.Message);
    }

    /// <summary>
    /// Attributes the record does not use are never parsed as numbers, so id="z" and width="1.5" do
    /// no harm.
    /// </summary>
    [Fact]
    public void A_bad_integer_in_a_skipped_attribute_is_not_read()
    {
        var map = Read("<map><objectgroup id=\"q\"><object id=\"z\" width=\"1.5\" gid=\"3\"/></objectgroup></map>");
        Assert.Equal(3, map.xmlObjectGroup[0].xmlObject[0].gid);
    }

    /// <summary>
    /// The name is compared with case, and the element must be in no namespace, whether that comes
    /// from a prefix or from a default declaration.
    /// </summary>
    [Theory]
    [InlineData("<level/>", "<level>")]
    [InlineData("<Map/>", "<Map>")]
    [InlineData("<t:map xmlns:t=\"urn:x\"/>", "namespace")]
    [InlineData("<map xmlns=\"http://www.mapeditor.org\"/>", "namespace")]
    public void The_root_must_be_map(string xml, string mention)
    {
        var e = Assert.Throws<MapReadException>(() => Read(xml));
        Assert.Contains(mention, e.Message);
        Assert.Equal(1, e.Line);
    }

    /// <summary>
    /// The declaration itself is what gets refused, as the first row shows with no entity at all.
    /// The other rows add an internal entity, a reference to a local file, an external DTD and
    /// nested entities.
    /// </summary>
    [Theory]
    [InlineData("<!DOCTYPE map><map/>")]
    [InlineData("<!DOCTYPE map [<!ENTITY e \"x\">]><map><tileset name=\"&e;\"/></map>")]
    [InlineData("<!DOCTYPE map [<!ENTITY xxe SYSTEM \"file:///etc/passwd\">]><map><tileset name=\"&xxe;\"/></map>")]
    [InlineData("<!DOCTYPE map SYSTEM \"http://example.invalid/map.dtd\"><map/>")]
    [InlineData("<?xml version=\"1.0\"?>\n<!DOCTYPE map [<!ENTITY a \"aaaaaaaaaa\"><!ENTITY b \"&a;&a;&a;&a;&a;&a;&a;&a;&a;&a;\">]><map name=\"&b;\"/>")]
    public void A_DTD_or_an_entity_is_refused(string xml)
    {
        var e = Assert.Throws<MapReadException>(() => Read(xml));
        Assert.Contains("DTD", e.Message);
    }

    /// <summary>
    /// The position is that of the opening bracket of the declaration, after two blanks on the
    /// second line, not of the entity inside it.
    /// </summary>
    [Fact]
    public void A_DTD_refusal_says_where_the_DTD_stands()
    {
        var e = Assert.Throws<MapReadException>(() => Serializer.DeserializeString<XMLLevelReader>(
            "<?xml version=\"1.0\"?>\n  <!DOCTYPE map [<!ENTITY xxe SYSTEM \"file:///etc/passwd\">]>\n<map/>", "maps/mapa2"));
        Assert.Equal((2, 3), (e.Line, e.Column));
        Assert.StartsWith("maps/mapa2: line 2, column 3: a document type declaration", e.Message);
    }

    /// <summary>
    /// LoadFile applies the same refusal but reports it through the log and a null result.
    /// </summary>
    [Fact]
    public void A_DTD_in_a_file_is_refused_too()
    {
        using var dir = new TempBundle();
        var path = Path.Combine(dir.Root, "dtd.tmx");
        File.WriteAllText(path, "<!DOCTYPE map SYSTEM \"file:///etc/passwd\"><map/>");
        var log = new Log();
        Assert.Null(Serializer.LoadFile<XMLLevelReader>(log, path));
        Assert.Contains("DTD", Assert.Single(log.Lines).Text);
    }

    /// <summary>
    /// With no DTD allowed, only XML's five predefined entities and character references can be
    /// used in a map.
    /// </summary>
    [Fact]
    public void An_undeclared_entity_is_refused()
    {
        var e = Assert.Throws<MapReadException>(() => Read("<map><tileset name=\"&xxe;\"/></map>"));
        Assert.Equal(1, e.Line);
    }

    /// <summary>
    /// The rows cover a mismatched end tag, a repeated attribute, a second root element, empty
    /// input and input that ends too early. A 0 means that no particular line is expected, as there
    /// is no element to point at; the message must still have the usual prefix.
    /// </summary>
    [Theory]
    [InlineData("<map><tileset></map>", 1)]
    [InlineData("<map>\n<objectgroup>\n<object gid=\"1\" gid=\"2\"/></objectgroup></map>", 3)]
    [InlineData("<map>\n</map>\n<map/>", 3)]
    [InlineData("", 0)]
    [InlineData("   ", 0)]
    [InlineData("<map>\n<objectgroup>", 2)]
    public void Malformed_XML_is_refused_with_its_line(string xml, int line)
    {
        var e = Assert.Throws<MapReadException>(() => Serializer.DeserializeString<XMLLevelReader>(xml, "maps/mapa3"));
        if (line > 0) Assert.Equal(line, e.Line);
        Assert.StartsWith("maps/mapa3: line ", e.Message);
    }

    /// <summary>
    /// The padding alone fills the limit, so the 11 characters of the tags take the document over
    /// it.
    /// </summary>
    [Fact]
    public void A_document_over_the_size_cap_is_refused()
    {
        var big = "<map>" + new string(' ', Serializer.MaxDocumentChars) + "</map>";
        var e = Assert.Throws<MapReadException>(() => Read(big));
        Assert.Contains("limit", e.Message);
    }

    [Fact]
    public void A_document_just_under_the_cap_reads()
    {
        var body = "<map></map>";
        // The tags are 11 characters and the padding fills the rest, so the text is exactly
        // MaxDocumentChars long: the limit itself is still allowed.
        var xml = "<map>" + new string(' ', Serializer.MaxDocumentChars - body.Length) + "</map>";
        Assert.Empty(Read(xml).tileset);
    }

    /// <summary>
    /// Asking for an unsupported type is a programming error, not bad content, so it throws instead
    /// of being logged.
    /// </summary>
    [Fact]
    public void A_record_type_the_mapper_does_not_know_is_refused()
    {
        var e = Assert.Throws<NotSupportedException>(() => Serializer.DeserializeString<XMLTileset>("<map/>"));
        Assert.Contains(nameof(XMLLevelReader), e.Message);
        // The path does not exist either, yet this throws rather than logging a missing file, so
        // the type is checked before the file.
        Assert.Throws<NotSupportedException>(() => Serializer.LoadFile<List<int>>(new Log(), "/nonexistent"));
    }

    /// <summary>
    /// Exactly one error is logged, and the null result is all the caller gets, so it must be
    /// checked before use.
    /// </summary>
    [Fact]
    public void A_missing_text_asset_logs_its_name_and_gives_null()
    {
        using var dir = new TempBundle();
        var log = new Log();
        Assert.Null(Serializer.DeserializeTextAsset<XMLLevelReader>(dir.Bundle, log, "maps/mapa11"));
        Assert.Equal(new LogLine(LogLevel.Error, "Could not load text asset maps/mapa11"), Assert.Single(log.Lines));
    }

    /// <summary>
    /// The file is written with the .tmx extension but asked for without it; the bundle resolves
    /// the name.
    /// </summary>
    [Fact]
    public void A_text_asset_is_read_by_name()
    {
        using var dir = new TempBundle();
        dir.Write("maps/mapa11", Plain, ".tmx");
        var log = new Log();
        var map = Serializer.DeserializeTextAsset<XMLLevelReader>(dir.Bundle, log, "maps/mapa11");
        Assert.NotNull(map);
        Assert.Equal(Dump(Read(Plain)), Dump(map!));
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// The log line is expected to start with the resource, line, column and offending text, as the
    /// exception message does. Column 9 is where x begins after "&lt;object ".
    /// </summary>
    [Fact]
    public void A_bad_text_asset_logs_resource_line_and_problem_and_gives_null()
    {
        using var dir = new TempBundle();
        dir.Write("maps/mapa4", "<map>\n<objectgroup>\n<object x=\"4.5\"/>\n</objectgroup>\n</map>", ".tmx");
        var log = new Log();
        Assert.Null(Serializer.DeserializeTextAsset<XMLLevelReader>(dir.Bundle, log, "maps/mapa4"));
        var line = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.StartsWith("maps/mapa4: line 3, column 9: attribute 'x' of <object> is not a 32-bit whole number: \"4.5\"", line.Text);
    }

    /// <summary>
    /// The random name makes sure that the file cannot exist, even when tests run side by side.
    /// </summary>
    [Fact]
    public void LoadFile_of_a_missing_file_logs_and_gives_null()
    {
        var log = new Log();
        var path = Path.Combine(Path.GetTempPath(), "silhouette-no-such-" + Guid.NewGuid().ToString("N") + ".tmx");
        Assert.Null(Serializer.LoadFile<XMLLevelReader>(log, path));
        Assert.Equal(new LogLine(LogLevel.Error, "file does not exist: " + path), Assert.Single(log.Lines));
    }

    /// <summary>
    /// An empty path is only a warning and the call returns normally, so a caller learns of the
    /// unsaved map from the log alone.
    /// </summary>
    [Fact]
    public void Save_with_an_empty_path_warns_and_writes_nothing()
    {
        var log = new Log();
        Serializer.Save(log, Read(Plain), "");
        Assert.Equal(new LogLine(LogLevel.Warning, "saving failed - path error!"), Assert.Single(log.Lines));
    }

    /// <summary>
    /// The target already exists, so Save must replace its content: old text left before or after
    /// the root element would make the read fail.
    /// </summary>
    [Fact]
    public void Save_then_LoadFile_gives_the_same_records()
    {
        using var dir = new TempBundle();
        var path = Path.Combine(dir.Root, "out.tmx");
        File.WriteAllText(path, "old content that is longer than nothing");
        var log = new Log();
        // The decorated map is used on purpose: what the reader skipped is not in the record, so
        // the saved file lacks it and still has to give an equal dump.
        var map = Read(Decorated);
        Serializer.Save(log, map, path);
        var back = Serializer.LoadFile<XMLLevelReader>(log, path);
        Assert.Empty(log.Lines);
        Assert.NotNull(back);
        Assert.Equal(Dump(map), Dump(back!));
    }

    /// <summary>
    /// For a file, the path takes the place of the resource name at the start of the message.
    /// </summary>
    [Fact]
    public void LoadFile_of_a_bad_file_logs_the_path_and_line()
    {
        using var dir = new TempBundle();
        var path = Path.Combine(dir.Root, "bad.tmx");
        File.WriteAllText(path, "<map>\n<tileset firstgid=\"one\"/></map>");
        var log = new Log();
        Assert.Null(Serializer.LoadFile<XMLLevelReader>(log, path));
        Assert.StartsWith(path + ": line 2,", Assert.Single(log.Lines).Text);
    }

    /// <summary>
    /// Unlike loading, saving does not turn file errors into log lines; the caller has to handle
    /// them. ThrowsAny is needed because the actual exception is a subclass of IOException, which
    /// Throws would not accept.
    /// </summary>
    [Fact]
    public void Save_to_a_folder_that_does_not_exist_passes_the_error_on()
    {
        var path = Path.Combine(Path.GetTempPath(), "silhouette-no-dir-" + Guid.NewGuid().ToString("N"), "x.tmx");
        Assert.ThrowsAny<IOException>(() => Serializer.Save(new Log(), Read(Plain), path));
    }
}
