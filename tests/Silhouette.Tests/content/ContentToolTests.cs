/*
 * Runs the content tool inside the test process, through Program.Main, FrameCommand.Run and
 * MapCheck.Run, and judges it by exit code, by the text the writers receive and by the map file
 * left on disk. The frame tests overwrite the file of a HandMadeMap and run the command on it.
 * Frames reads the frame pieces back from a map, so the shipped template serves as the expected
 * answer for a stripped copy of itself.
 */
using System.Xml.Linq;
using ContentForge.Levels;
using Silhouette.Level;
using Silhouette.Tests.Level;

namespace Silhouette.Tests.Content;

/// <summary>The content tool's command line, and its frame command on a designer's map.</summary>
public class ContentToolTests
{
    /// <summary>
    /// Each row is the expected exit code and then the arguments: a help word gives 0 even after a
    /// verb, while an unknown word, a wrong count or a bad argument gives 2. The folder check looks
    /// in the working directory, so no folder there may bear one of the first two words.
    /// </summary>
    [Theory]
    [InlineData(0, "--help")]
    [InlineData(0, "-h")]
    [InlineData(0, "help", "check")]
    [InlineData(0, "check", "--help")]
    [InlineData(0, "frame", "-h")]
    [InlineData(2, "--bogus")]
    [InlineData(2, "my-resources")]
    [InlineData(2, "help", "nothing")]
    [InlineData(2, "check")]
    [InlineData(2, "check", "a.tmx", "b.tmx")]
    [InlineData(2, "check", "--fast", "a.tmx")]
    [InlineData(2, "frame")]
    [InlineData(2, "search", "0")]
    [InlineData(2, "search", "x")]
    [InlineData(2, "search", "9", "3")]
    [InlineData(2, "sheet", "a", "b")]
    [InlineData(2, "bundle", "a", "b")]
    public void Only_known_verbs_run_and_a_bad_word_is_exit_code_2_with_nothing_written(int exit, params string[] args)
    {
        Assert.Equal(exit, ContentForge.Program.Main(args));
        // The old tool took an unknown first word for a folder and wrote the whole bundle into it.
        Assert.False(Directory.Exists(args[0]) || (args.Length > 1 && Directory.Exists(args[1])));
    }

    /// <summary>
    /// Sorted by gid, then x, then y, so two maps compare equal whatever order their objects stand
    /// in. Gid 67 becomes index 0, a frame piece; the indices IsPatternCell accepts are silhouette
    /// cells and drop out.
    /// </summary>
    private static List<(int Gid, int X, int Y)> Frames(string path)
    {
        var group = XDocument.Load(path).Root!.Elements("objectgroup").First();
        return group.Elements("object").Select(o => ((int)o.Attribute("gid")!, (int)o.Attribute("x")!, (int)o.Attribute("y")!))
            .Where(o => o.Item1 >= 67 && !MapInterpreter.IsPatternCell(o.Item1 - 67)).OrderBy(o => o).ToList();
    }

    [Fact]
    public void Frame_places_the_frame_the_game_s_own_template_has_and_a_second_run_changes_nothing()
    {
        using var m = new HandMadeMap();
        var template = Path.Combine(HandMadeMap.Bundle, "maps", "template.tmx");
        var want = Frames(template);
        Assert.NotEmpty(want);
        // The template with its frame taken out, and with a stray frame piece somewhere else.
        var doc = XDocument.Load(template);
        var pattern = doc.Root!.Elements("objectgroup").First();
        // Remove gathers its matches before detaching them, so the group can be changed by a query
        // over itself.
        pattern.Elements("object").Where(o => (int)o.Attribute("gid")! >= 67 && !MapInterpreter.IsPatternCell((int)o.Attribute("gid")! - 67)).Remove();
        // This stray is the "1 frame piece taken out" that the report must name.
        pattern.Add(new XElement("object", new XAttribute("id", 999), new XAttribute("gid", 67), new XAttribute("x", 440), new XAttribute("y", 440)));
        doc.Save(m.Path);
        foreach (var file in Directory.GetFiles(Path.Combine(HandMadeMap.Bundle, "maps", "tilesets"), "*.tsx"))
            File.Copy(file, Path.Combine(Directory.CreateDirectory(Path.Combine(m.Dir, "tilesets")).FullName, Path.GetFileName(file)));

        var (o, e) = (new StringWriter(), new StringWriter());
        Assert.Equal(0, FrameCommand.Run(m.Path, o, e));
        Assert.Equal("", e.ToString());
        Assert.Equal($"{m.Path}: framed a 3×2 silhouette: 1 frame piece taken out, {want.Count} frame pieces placed", o.ToString().TrimEnd());
        Assert.Equal(want, Frames(m.Path));
        var once = File.ReadAllBytes(m.Path);
        Assert.Equal(0, FrameCommand.Run(m.Path, new StringWriter(), new StringWriter()));
        Assert.Equal(Frames(m.Path), want);
        Assert.Equal(0, MapCheck.Run(m.Path, new StringWriter(), new StringWriter()));
        // Ids stay unique, and the map's next id is past them.
        var ids = XDocument.Load(m.Path).Descendants("object").Select(x => (int)x.Attribute("id")!).ToList();
        Assert.Equal(ids.Count, ids.Distinct().Count());
        Assert.True((int)XDocument.Load(m.Path).Root!.Attribute("nextobjectid")! > ids.Max());
        Assert.Equal(once.Length, File.ReadAllBytes(m.Path).Length);
    }

    [Fact]
    public void Frame_leaves_an_unreadable_or_empty_map_as_it_is()
    {
        using var m = new HandMadeMap();
        m.Write("not a map");
        // 2 means the file could not be read as a map; 1, below, means it was read but holds
        // nothing to frame.
        Assert.Equal(2, FrameCommand.Run(m.Path, new StringWriter(), new StringWriter()));
        Assert.Equal("not a map", File.ReadAllText(m.Path));
        var empty = HandMadeMap.Text(pattern: "");
        m.Write(empty);
        var e = new StringWriter();
        Assert.Equal(1, FrameCommand.Run(m.Path, new StringWriter(), e));
        Assert.Equal($"frame: {m.Path}: the pattern group has no silhouette cell to frame", e.ToString().TrimEnd());
        Assert.Equal(empty, File.ReadAllText(m.Path));
    }
}
