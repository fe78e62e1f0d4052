/*
 * Checks how a map's title property becomes XMLLevelReader.title. Most tests splice a properties
 * block into a fixture map, parse it with Read and look at the tidied text. The rest cover the
 * length limit, the refusal of a DTD, a round trip through SerializeString, and the maps in the
 * default resource bundle.
 */
using Silhouette.Level;
using static Silhouette.Tests.Level.LevelFixtures;

namespace Silhouette.Tests.Level;

/// <summary>The figure's name comes from the map's own "title" property, read within the reader's limits.</summary>
public sealed class MapTitleTests
{
    /// <summary>
    /// The block goes in before the first tileset by text replacement. This relies on the fixture
    /// writing firstgid="1" as that tag's first attribute; with no match the map would come back
    /// without properties.
    /// </summary>
    private static string WithProperties(string properties) =>
        Map(new[] { "klocki_1_m", "klocki_1" }, new[] { (SquareGid, 44, 88) }, new[] { (1, 0, 300), (2, 44, 88) })
            .Replace("<tileset firstgid=\"1\"", properties + "\n <tileset firstgid=\"1\"", StringComparison.Ordinal);

    /// <summary>
    /// The title is taken from the value attribute or, without one, from the element's text. Runs
    /// of blanks, tabs and line breaks become one blank and the ends are trimmed. With no title
    /// property the result is an empty string, not null.
    /// </summary>
    [Theory]
    [InlineData("<properties><property name=\"title\" value=\"steam train\"/></properties>", "steam train")]
    [InlineData("<properties><property name=\"author\" value=\"x\"/><property name=\"title\" value=\"fish &amp; chips &lt;3 &#233;\"/></properties>", "fish & chips <3 é")]
    [InlineData("<properties><property name=\"title\">two\n  lines\tand tabs </property></properties>", "two lines and tabs")]
    [InlineData("<properties><property name=\"name\" value=\"not the title\"/></properties>", "")]
    [InlineData("", "")]
    // Invisible format characters (a byte-order mark, direction marks and overrides, joiners) are left out.
    [InlineData("<properties><property name=\"title\" value=\"&#xFEFF;steam&#x200D; train&#x200E;\"/></properties>", "steam train")]
    [InlineData("<properties><property name=\"title\" value=\"&#x202E;niart&#x202C; &#x2066;x&#x2069;\"/></properties>", "niart x")]
    // Markup inside a multi-line value is skipped, its words kept.
    [InlineData("<properties><property name=\"title\">steam <b>train</b><i/></property></properties>", "steam train")]
    public void The_title_property_is_read_with_entities_decoded_and_blanks_tidied(string properties, string title)
    {
        var map = Read(WithProperties(properties));
        Assert.Equal(title, map.title);
        // The rest of the map reads as it does without properties.
        map.title = "";
        // The title is emptied beforehand so that it cannot make the dumps differ; everything else
        // must match a map that has no properties.
        Assert.Equal(Dump(Read(WithProperties(""))), Dump(map));
    }

    /// <summary>
    /// Thirty words of ten letters with 29 blanks make 329 characters, which is over the limit.
    /// </summary>
    [Fact]
    public void An_over_long_title_is_cut_at_a_word_and_marked()
    {
        var words = string.Join(' ', Enumerable.Repeat("locomotive", 30));
        var map = Read(WithProperties($"<properties><property name=\"title\" value=\"{words}\"/></properties>"));
        Assert.True(map.title.Length <= Serializer.MaxTitleChars, map.title);
        Assert.EndsWith("…", map.title);
        Assert.StartsWith("locomotive locomotive", map.title);
        Assert.DoesNotContain("locomotiv…", map.title);

        // One word longer than the limit is cut inside it.
        var word = new string('w', 500);
        // The ellipsis counts towards the limit: MaxTitleChars − 1 letters plus the mark make
        // exactly MaxTitleChars. With no blank to cut at, the word itself is split.
        Assert.Equal(new string('w', Serializer.MaxTitleChars - 1) + "…", Serializer.TidyTitle(word));
    }

    /// <summary>
    /// The entity is used only inside the title, yet the whole map is refused, so the title has no
    /// looser path through the reader.
    /// </summary>
    [Fact]
    public void A_title_keeps_the_reader_limits_a_dtd_is_still_refused()
    {
        var xml = "<?xml version=\"1.0\"?><!DOCTYPE map [<!ENTITY t \"boom\">]><map><properties><property name=\"title\" value=\"&t;\"/></properties></map>";
        Assert.Throws<MapReadException>(() => Read(xml));
    }

    /// <summary>
    /// The quotes must be escaped again on writing, since a bare one would end the attribute early
    /// and spoil the saved XML.
    /// </summary>
    [Fact]
    public void The_title_survives_a_save_and_a_read_back()
    {
        var map = Read(WithProperties("<properties><property name=\"title\" value=\"a &quot;quoted&quot; ship\"/></properties>"));
        var back = Read(Serializer.SerializeString(map));
        Assert.Equal("a \"quoted\" ship", back.title);
    }

    [Fact]
    public void Every_level_of_the_game_has_a_title()
    {
        var res = Silhouette.Platform.ResourceBundle.Default();
        // Levels count from 1 while the order table counts from 0. The table decides which map a
        // level uses, so the resource name is looked up rather than built from the level number.
        for (int level = 1; level <= 100; level++)
        {
            var name = LevelOrder.MapResourceName(LevelOrder.CreateTable()[level - 1]);
            var map = Serializer.DeserializeTextAsset<XMLLevelReader>(res, new Silhouette.Platform.Log(), name);
            // DeserializeTextAsset logs a failure and returns null instead of throwing, so an
            // unreadable map shows up here.
            Assert.NotNull(map);
            Assert.False(string.IsNullOrWhiteSpace(map!.title), name + " has no title");
        }
    }
}
