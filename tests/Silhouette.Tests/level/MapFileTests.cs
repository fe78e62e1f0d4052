/*
 * Feeds maps to MapFile the way a designer would, from a folder of their own, and checks that each
 * either loads or is refused with one problem line. Most tests build a HandMadeMap, vary one
 * tileset source or object line, write it and call Load, which looks up tilesets beside the map
 * and in the game's bundle. Some carry the result on into MapInterpreter or run the content tool
 * on the same file. The shipped maps and the template go through the same loader, so a stricter
 * check must still let them pass.
 */
using Silhouette.Level;
using Silhouette.Scenes;

namespace Silhouette.Tests.Level;

/// <summary>Maps from outside the bundle: external tilesets found safely, and every refusal one line naming the file.</summary>
public class MapFileTests
{
    /// <summary>
    /// Exactly one half of the pair is expected to be set: a map with a null problem, or a problem
    /// with a null map. The file is read anew on each call, so a test can rewrite the map and load
    /// it again.
    /// </summary>
    private static (OutsideMap? Map, string? Problem) Load(HandMadeMap m) => MapFile.TryLoad(m.Path, HandMadeMap.Bundle, BoardSetup.MapConfig);

    [Fact]
    public void A_hand_made_map_with_external_tilesets_loads_and_plans_its_level()
    {
        using var m = new HandMadeMap();
        // The domino's tileset beside the map, under the name Tiled gave it; every other one from the bundle.
        m.Beside("klocki_2_m.tsx", "<tileset name=\"klocki_2_m\" tilewidth=\"60\" tileheight=\"30\" tilecount=\"1\" columns=\"1\"><image source=\"d.png\" width=\"60\" height=\"30\"/></tileset>");
        // The index k counts from 0 while tile ids count from 1, so k == 1 is the tileset with
        // firstgid 2, the one the domino's gid 2 refers to.
        m.Write(HandMadeMap.Text(k => k == 1 ? "klocki_2_m.tsx" : HandMadeMap.Climbing(k)));

        var (map, problem) = Load(m);
        Assert.Null(problem);
        var xml = map!.Fresh()!;
        Assert.Equal("twin towers", xml.title);
        Assert.Equal(Enumerable.Range(0, 67).Select(HandMadeMap.TilesetName), xml.tileset.Select(t => t.name));
        Assert.Equal((60, 30), (xml.tileset[1].tilewidth, xml.tileset[1].tileheight));
        Assert.Equal((44, 44), (xml.tileset[66].tilewidth, xml.tileset[66].tileheight));

        var plan = MapInterpreter.Interpret(xml, BoardSetup.MapConfig, map.Name);
        // The two pattern cells stand at x 88 and 132, one 44-pixel cell apart on the same row,
        // which makes a board of 2 columns and 1 row.
        Assert.Equal((2, 1), (plan.iBoardW, plan.iBoardH));
        Assert.Equal(1, Assert.Single(plan.Pieces).SpriteId);
        // The hint's gid 35 lies 33 past the piece's gid 2, one whole run of piece tilesets, so
        // both come out as sprite 1; that shared number is what pairs a hint with its piece.
        Assert.Equal(1, Assert.Single(plan.Hints).SpriteId);
        // Each play starts from the file's own coordinates: the build above doubled only its copy.
        Assert.Equal(88, map.Fresh()!.xmlObjectGroup[0].xmlObject[0].x);
    }

    [Fact]
    public void A_tileset_path_is_never_followed_only_its_file_name_is_looked_up()
    {
        using var m = new HandMadeMap();
        // A file where the climbing path really leads, claiming to be another piece: it must not be read.
        var decoy = Path.Combine(Path.GetDirectoryName(m.Dir)!, "decoy-" + Guid.NewGuid().ToString("N"), "klocki_1_m.tsx");
        Directory.CreateDirectory(Path.GetDirectoryName(decoy)!);
        try
        {
            // The name differs from the file name on purpose: had the path been followed, the
            // loaded tileset would be called klocki_9_m, and the assertions below would see it.
            // The relative path is tried first, then the absolute one.
            File.WriteAllText(decoy, "<tileset name=\"klocki_9_m\" tilewidth=\"30\" tileheight=\"30\"/>");
            m.Write(HandMadeMap.Text(k => k == 0 ? "../" + Path.GetFileName(Path.GetDirectoryName(decoy)) + "/klocki_1_m.tsx" : HandMadeMap.Climbing(k)));
            var (map, problem) = Load(m);
            Assert.Null(problem);
            Assert.Equal("klocki_1_m", map!.Fresh()!.tileset[0].name);

            m.Write(HandMadeMap.Text(k => k == 0 ? decoy : HandMadeMap.Climbing(k)));
            Assert.Equal("klocki_1_m", Load(m).Map!.Fresh()!.tileset[0].name);
        }
        finally
        {
            // The decoy lies beside the map's folder, not in it, so disposing the map does not
            // remove it.
            Directory.Delete(Path.GetDirectoryName(decoy)!, recursive: true);
        }
    }

    /// <summary>
    /// Positions in the expected problems count from 1 and ignore the ids in the file: k == 5 is
    /// reported as tileset 6, and the repeated hint, whose id is 4 both times, as object 3 because
    /// it is third in its group. A hint's gid less 33 is its piece, so gid 40 asks for piece 7,
    /// which the tray lacks. The first column serves only to name the case when a test fails.
    /// </summary>
    public static TheoryData<string, string, string> Refused => new()
    {
        // what, map text, a part of the problem
        { "not a map", "<tileset name=\"klocki_1_m\" tilewidth=\"30\" tileheight=\"30\"/>", "the root element is <tileset>, not <map>" },
        { "not XML", "a level, honest", "line 1, column 1" },
        { "a hint for a piece the tray lacks", HandMadeMap.Text(pieces: HandMadeMap.PieceLine + "\n" + HandMadeMap.HintLine.Replace("gid=\"35\"", "gid=\"40\"")), "a hint for piece 7 (\"klocki_7\"), but the tray holds no piece 7" },
        { "two hints for one piece", HandMadeMap.Text(pieces: HandMadeMap.PieceLine + "\n" + HandMadeMap.HintLine + "\n" + HandMadeMap.HintLine), "object 3 of the piece group is a hint for piece 2" },
        { "a hint with no tileset", HandMadeMap.Text(pieces: HandMadeMap.PieceLine + "\n" + HandMadeMap.HintLine.Replace("gid=\"35\"", "gid=\"200\"")), "(gid 200) has no tileset" },
        { "a hint off the grid", HandMadeMap.Text(pieces: HandMadeMap.PieceLine + "\n" + HandMadeMap.HintLine.Replace("x=\"88\"", "x=\"100\"")), "at (100, 88) is off the 44-pixel grid" },
        { "a piece dragged off whole pixels", HandMadeMap.Text(pieces: HandMadeMap.PieceLine.Replace("x=\"88\"", "x=\"87.5\"") + "\n" + HandMadeMap.HintLine), "Snap to Grid" },
        { "a piece in the pattern group", HandMadeMap.Text(pattern: HandMadeMap.PatternLines + "\n" + HandMadeMap.PieceLine), "object 3 of the pattern group (tile id 2) is not a tile of the frame tileset" },
        { "no piece at all", HandMadeMap.Text(pieces: ""), "the piece group holds no piece" },
        { "tilesets out of the bundle's order", HandMadeMap.Text().Replace("firstgid=\"2\"", "firstgid=\"3\""), "tileset 2 (\"klocki_2_m\") starts at tile id 3, not 2" },
        { "a tileset source that is no tileset file", HandMadeMap.Text(k => k == 5 ? "/etc/passwd" : HandMadeMap.Climbing(k)), "tileset 6 names the file \"/etc/passwd\", which is not a Tiled tileset file (.tsx)" },
        { "a long path to a missing tileset keeps its file name whole", HandMadeMap.Text(k => k == 5 ? "../" + new string('d', 90) + "/klocki_6_m_edited_by_me.tsx" : HandMadeMap.Climbing(k)), "…/klocki_6_m_edited_by_me.tsx\", and there is no klocki_6_m_edited_by_me.tsx beside the map" },
        { "a tileset source that climbs to nothing", HandMadeMap.Text(k => k == 5 ? "../../../../nothere.tsx" : HandMadeMap.Climbing(k)), "there is no nothere.tsx beside the map or among the game's tilesets" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_refused_map_gets_one_line_naming_the_file_and_the_problem(string what, string text, string expected)
    {
        using var m = new HandMadeMap();
        m.Write(text);
        var (map, problem) = Load(m);
        Assert.True(map == null, what);
        Assert.StartsWith(m.Path + ": ", problem);
        Assert.Contains(expected, problem);
        Assert.DoesNotContain("\n", problem!);
    }

    /// <summary>
    /// In the first row the tileset's name would come from an external entity; the expected problem
    /// speaks of the DTD, so the declaration itself is what gets the file refused.
    /// </summary>
    [Theory]
    [InlineData("<!DOCTYPE tileset [<!ENTITY x SYSTEM \"/etc/hostname\">]><tileset name=\"&x;\"/>", "DTD")]
    [InlineData("<map/>", "the root element is <map>, not <tileset>")]
    [InlineData("<tileset tilewidth=\"30\"/>", "the tileset has no name")]
    [InlineData("<tileset name=\"klocki_1_m\" tilewidth=\"wide\"/>", "attribute 'tilewidth' of <tileset> is not a 32-bit whole number")]
    public void A_broken_tileset_file_beside_the_map_is_refused_by_name(string tsx, string expected)
    {
        using var m = new HandMadeMap();
        var file = m.Beside("klocki_1_m.tsx", tsx);
        m.Write(HandMadeMap.Text(k => k == 0 ? "klocki_1_m.tsx" : HandMadeMap.Climbing(k)));
        var problem = Load(m).Problem;
        // Two paths lead the problem, the map's and then the tileset file's, so the designer
        // learns which of the two to mend.
        Assert.StartsWith(m.Path + ": " + file, problem);
        Assert.Contains(expected, problem);
    }

    /// <summary>
    /// The map's text is the same in both rows and only the place of the copy changes, so the
    /// folder written in the source must not decide whether the copy is found.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("tilesets/")]
    public void An_edited_tileset_copy_is_used_or_refused_the_same_beside_the_map_or_in_a_tilesets_folder_beside_it(string folder)
    {
        using var m = new HandMadeMap();
        // The map names its tilesets as the template does, "tilesets/…"; the copy lies where the designer put it.
        m.Write(HandMadeMap.Text(k => "tilesets/" + HandMadeMap.TilesetName(k) + ".tsx"));
        m.Beside(folder + "klocki_2_m.tsx", "<tileset name=\"klocki_2_m\" tilewidth=\"62\" tileheight=\"31\"/>");
        var (map, problem) = Load(m);
        Assert.Null(problem);
        Assert.Equal((62, 31), (map!.Fresh()!.tileset[1].tilewidth, map.Fresh()!.tileset[1].tileheight));

        // This overwrites the copy just loaded. A broken copy has to be refused by name; falling
        // back to the bundle's tileset would hide the designer's mistake.
        var broken = m.Beside(folder + "klocki_2_m.tsx", "<tileset tilewidth=\"62\"/>");
        Assert.Equal($"{m.Path}: {broken}: the tileset has no name", Load(m).Problem);
    }

    [Fact]
    public void The_template_copied_with_the_kit_loads_without_a_warning()
    {
        using var m = new HandMadeMap();
        var maps = Path.Combine(HandMadeMap.Bundle, "maps");
        File.Copy(Path.Combine(maps, "template.tmx"), m.Path);
        foreach (var file in Directory.GetFiles(Path.Combine(maps, "tilesets")))
            File.Copy(file, Path.Combine(Directory.CreateDirectory(Path.Combine(m.Dir, "tilesets")).FullName, Path.GetFileName(file)));
        // Load is called directly here because the warnings are wanted as well; TryLoad hands back
        // just the map and the problem.
        var load = MapFile.Load(m.Path, HandMadeMap.Bundle, BoardSetup.MapConfig);
        Assert.Null(load.Problem);
        Assert.Empty(load.Warnings);
        // Climbing paths (a map saved away from the kit) are warned about: Tiled would draw red crosses.
        m.Write(HandMadeMap.Text());
        Assert.Contains(MapFile.Load(m.Path, HandMadeMap.Bundle, BoardSetup.MapConfig).Warnings, w => w.StartsWith("tileset 1 names \"../../elsewhere/", StringComparison.Ordinal));
    }

    [Fact]
    public void A_malformed_tileset_file_gives_its_position_once()
    {
        using var m = new HandMadeMap();
        var file = m.Beside("klocki_1_m.tsx", "<tileset name=\"klocki_1_m\"\n tilewidth=\"30\" <image/></tileset>");
        m.Write(HandMadeMap.Text(k => k == 0 ? "klocki_1_m.tsx" : HandMadeMap.Climbing(k)));
        var problem = Load(m).Problem!;
        Assert.StartsWith($"{m.Path}: {file}: line 2, column ", problem);
        Assert.DoesNotContain("position", problem);
        Assert.Single(System.Text.RegularExpressions.Regex.Matches(problem, "[Ll]ine \\d"));
    }

    [Fact]
    public void A_missing_file_or_a_folder_is_refused()
    {
        using var m = new HandMadeMap();
        // Nothing has been written yet, so the map's path names no file; the next step makes a
        // folder at that very path.
        Assert.Equal(m.Path + ": there is no such file", Load(m).Problem);
        Directory.CreateDirectory(m.Path);
        Assert.Equal(m.Path + ": this is a folder, not a map file", Load(m).Problem);
    }

    [Fact]
    public void The_shipped_template_loads_as_a_map_from_outside_the_bundle()
    {
        var template = Path.Combine(HandMadeMap.Bundle, "maps", "template.tmx");
        var (map, problem) = MapFile.TryLoad(template, HandMadeMap.Bundle, BoardSetup.MapConfig);
        Assert.Null(problem);
        var plan = MapInterpreter.Interpret(map!.Fresh()!, BoardSetup.MapConfig, map.Name);
        // Equal sorted lists mean that each piece has its hint and none is spare: pieces 2, 2, 5
        // would need hints 2, 2, 5 in some order.
        Assert.Equal(plan.Pieces.Select(p => p.SpriteId).Order(), plan.Hints.Select(h => h.SpriteId).Order());
    }

    [Fact]
    public void Every_shipped_map_passes_the_checks_of_a_hand_made_one()
    {
        var problems = Enumerable.Range(1, 100)
            .Select(n => MapFile.TryLoad(Path.Combine(HandMadeMap.Bundle, "maps", $"mapa{n}.tmx"), HandMadeMap.Bundle, BoardSetup.MapConfig).Problem)
            .Where(p => p != null);
        Assert.Empty(problems);
    }

    [Fact]
    public void No_shipped_map_nor_the_template_draws_a_designer_s_warning()
    {
        var maps = Enumerable.Range(1, 100).Select(n => $"mapa{n}.tmx").Append("template.tmx");
        // The file name is put before each warning so that a failure tells which map it came from.
        var warned = maps.SelectMany(f => MapFile.Load(Path.Combine(HandMadeMap.Bundle, "maps", f), HandMadeMap.Bundle, BoardSetup.MapConfig).Warnings.Select(w => f + ": " + w));
        Assert.Empty(warned);
    }

    [Fact]
    public void The_content_tool_checks_a_hand_made_map_with_external_tilesets()
    {
        using var m = new HandMadeMap();
        m.Write(HandMadeMap.Text());
        var (output, error) = (new StringWriter(), new StringWriter());
        Assert.Equal(0, ContentForge.Levels.MapCheck.Run(m.Path, output, error));
        Assert.Empty(error.ToString());
        var text = output.ToString().ReplaceLineEndings("\n");
        Assert.Contains("2×1 grid, 1 pieces", text);
        Assert.Contains("hints: solve it\nsolutions: 1\n", text);

        // With gid 40 the hint belongs to piece 7 while the tray holds only piece 2, so the same
        // map that passed above must now fail.
        m.Write(HandMadeMap.Text(pieces: HandMadeMap.PieceLine + "\n" + HandMadeMap.HintLine.Replace("gid=\"35\"", "gid=\"40\"")));
        (output, error) = (new StringWriter(), new StringWriter());
        Assert.Equal(1, ContentForge.Levels.MapCheck.Run(m.Path, output, error));
        // The hint is second in its group and so is called object 2, although its id in the file
        // is 4.
        Assert.StartsWith($"check: {m.Path}: not a valid map: object 2 of the piece group is a hint for piece 7", error.ToString());
    }
}
