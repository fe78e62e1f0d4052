/*
 * Holds two programs to one verdict on each fixture map: MapCheck.Run, with an exit code and text
 * on two writers, and the game, through MapPlay.Review and through whole headless runs. The Maps
 * table feeds the test of the wording, where check line, refusal and warning are compared in full.
 * The later tests play fixtures with the bot and judge by exit code, or look for the on-screen
 * notice. A reworded message has to change in the table too, and an edited fixture can shift the
 * line, column and tile numbers quoted there.
 */
using Silhouette.App;
using Silhouette.Platform;

namespace Silhouette.Tests.Level;

/// <summary>
/// The broken maps of <c>broken-maps/</c>, each a small level with one thing a designer gets wrong,
/// and what the content tool's check and the game's --map say of it, word for word.
/// </summary>
public class BrokenMapTests
{
    /// <summary>
    /// The fixtures are read from the test's output folder, not the source tree, so a new map must
    /// be copied there by the build before a row can name it.
    /// </summary>
    private static string Fixture(string name) => Path.Combine(AppContext.BaseDirectory, "level", "broken-maps", name);

    /// <summary>
    /// File; check's exit code; its line on standard error ("" for none); --map's refusal ("" when it plays);
    /// a warning both give ("" for none). "FILE" stands for the map's path.
    /// </summary>
    public static TheoryData<string, int, string, string, string> Maps => new()
    {
        { "no-solution.tmx", 1,
            "check: FILE: not playable: no solution: the pieces cover 8 cells, the silhouette has 9, so the level can never end",
            "FILE: not playable: no solution: the pieces cover 8 cells, the silhouette has 9, so the level can never end", "" },
        { "wrong-hints.tmx", 1,
            "check: FILE: not playable: its hints do not solve it: tray piece 2 (klocki_2_m) does not fit at its hint (column 1, row 1)",
            "", "" },
        { "spare-piece.tmx", 1,
            "check: FILE: not playable: 2 pieces but 1 hint: tray piece 2 (klocki_1_m) is spare and stays in the tray when the level ends",
            "", "" },
        { "flipped.tmx", 1,
            "check: FILE: not a valid map: line 78, column 18: <object> with gid 2147483650 is tile 2 flipped horizontally: the game never flips or turns a tile (a piece turned another way is another shape); in Tiled, undo the flip or place the tile afresh",
            "FILE: not a valid map: line 78, column 18: <object> with gid 2147483650 is tile 2 flipped horizontally: the game never flips or turns a tile (a piece turned another way is another shape); in Tiled, undo the flip or place the tile afresh", "" },
        { "wrong-order.tmx", 1,
            "check: FILE: not a valid map: the object groups are in the wrong order: the first (\"pieces\") holds pieces and hints, the second (\"pattern\") the silhouette; in Tiled's Layers panel, which lists the last group on top, move the silhouette's group below the pieces' group",
            "FILE: not a valid map: the object groups are in the wrong order: the first (\"pieces\") holds pieces and hints, the second (\"pattern\") the silhouette; in Tiled's Layers panel, which lists the last group on top, move the silhouette's group below the pieces' group", "" },
        { "not-a-map.tmx", 2,
            "check: FILE: not a valid map: line 2, column 2: the root element is <tileset>, not <map>",
            "FILE: not a valid map: line 2, column 2: the root element is <tileset>, not <map>", "" },
        { "cluttered.tmx", 0, "", "",
            "the tile layer \"sketch\" is not read by the game, only the first two object groups are: put the silhouette's cells in the pattern group as tile objects (Insert Tile), or delete the layer" },
        { "tilesets-elsewhere.tmx", 0, "", "",
            "tileset 1 names \"../kit/klocki_1_m.tsx\" but the game reads klocki_1_m.tsx among the game's own tilesets (and 66 more tilesets like it): Tiled draws the file the map names and the game another; copy the tilesets folder beside the map, or save the map beside the game's tilesets" },
        { "far-away.tmx", 0, "", "",
            "the silhouette is drawn far from Tiled's origin (its top-left cell at (3044, 3044)): the game moves the whole level by (-3000, -3000) map pixels to play it; draw it near the map's top-left corner" },
    };

    /// <summary>
    /// Exit code and refusal are separate columns because they can differ: wrong-hints.tmx has exit
    /// 1 but an empty refusal, since the check faults its hints while --map still plays it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Maps))]
    public void The_check_and_map_play_refuse_or_warn_in_the_same_words(string file, int checkExit, string checkLine, string refusal, string warning)
    {
        var path = Fixture(file);
        var (output, error) = (new StringWriter(), new StringWriter());
        // Exit 0 includes maps with warnings, 1 is a map with a fault and 2, in this table, a file
        // whose root element is not a map.
        Assert.Equal(checkExit, ContentForge.Levels.MapCheck.Run(path, output, error));
        // Only the line end is trimmed, so a second line on standard error fails the comparison,
        // and an empty table entry demands that nothing was written there.
        Assert.Equal(checkLine.Replace("FILE", path), error.ToString().TrimEnd('\r', '\n'));

        var warnings = new StringWriter();
        var refused = MapPlay.Review(path, ResourceBundle.Default(), warnings, verbose: true);
        // Without --verbose only the hints' warning is written: the console stays quiet otherwise.
        var quiet = new StringWriter();
        Assert.Equal(refused, MapPlay.Review(path, ResourceBundle.Default(), quiet, verbose: false));
        // Every string contains the empty string, so a row with no warning searches for a NUL
        // character instead; searching for "" would fail the test each time.
        Assert.DoesNotContain(warning.Length > 0 ? warning : "\0", quiet.ToString());
        // Review gives null for a map that plays where the table has "", hence the fallback.
        Assert.Equal(refusal.Replace("FILE", path), refused ?? "");
        // A refusal is the check's own line.
        if (refused != null) Assert.Equal("check: " + refused, checkLine.Replace("FILE", path));
        if (warning.Length > 0)
        {
            // Both texts are searched with their closing newline, so a longer warning that merely
            // begins alike does not pass; line endings are unified first to make that work on each
            // platform. The check's warning carries no path, while the game's names the file.
            Assert.Contains("warning: " + warning + "\n", output.ToString().ReplaceLineEndings("\n"));
            Assert.Contains($"Silhouette: {path}: warning: {warning}\n", warnings.ToString().ReplaceLineEndings("\n"));
        }
        // A map the check finds fault with and --map plays all the same is one whose hints are the fault: --map says so.
        if (checkExit == 1 && refused == null)
            Assert.Contains($"Silhouette: {path}: warning: " + checkLine[(checkLine.IndexOf("not playable: ", StringComparison.Ordinal) + "not playable: ".Length)..], warnings.ToString());
    }

    [Fact]
    public void A_cluttered_map_gets_one_warning_for_each_thing_a_player_would_trip_over()
    {
        var (output, error) = (new StringWriter(), new StringWriter());
        Assert.Equal(0, ContentForge.Levels.MapCheck.Run(Fixture("cluttered.tmx"), output, error));
        // The output also carries report lines such as the grid size, so the warnings are picked
        // out by their prefix before their number, order and wording are compared.
        var warnings = output.ToString().ReplaceLineEndings("\n").Split('\n').Where(l => l.StartsWith("warning: ", StringComparison.Ordinal)).ToArray();
        Assert.Equal(
        [
            "warning: the tile layer \"sketch\" is not read by the game, only the first two object groups are: put the silhouette's cells in the pattern group as tile objects (Insert Tile), or delete the layer",
            "warning: object group 3 (\"notes\") is not read by the game, only the first two are: move its objects into the pattern or piece group, or delete it",
            "warning: object 4 of the piece group (klocki_2_m) reaches above the silhouette's bottom edge: the game lays the tray out below the silhouette as the pieces stand to one another, so keep every piece below it",
            "warning: objects 1 and 2 of the piece group (both klocki_2_m) overlap in the tray: a player sees one over the other; move them apart",
            "warning: the tray is 816 map pixels wide, wider than the band of 620 it is shown in: 3 of its 4 pieces stand partly off the screen; put the pieces in more rows",
        ], warnings);
    }

    /// <summary>
    /// The game exits with 2 for each refusal here, whatever code the check gives: no-solution.tmx
    /// is 1 in the table above and 2 here.
    /// </summary>
    [Theory]
    [InlineData("no-solution.tmx", 2)]
    [InlineData("flipped.tmx", 2)]
    [InlineData("not-a-map.tmx", 2)]
    // Played by the bot to the end: a spare piece left in the tray, a level drawn far from the origin.
    [InlineData("spare-piece.tmx", 0)]
    [InlineData("far-away.tmx", 0)]
    [InlineData("cluttered.tmx", 0)]
    public void The_game_refuses_or_plays_each_map_to_its_end(string file, int exit)
    {
        using var dir = new TempDir();
        Assert.Equal(exit, Silhouette.Desktop.Program.Main(["--headless", "--map", Fixture(file), "--autoplay", "1", "--data-dir", dir.Path]));
    }

    [Theory]
    [InlineData("wrong-hints.tmx", true, true)]
    [InlineData("wrong-hints.tmx", false, false)]
    // A spare piece is warned about on standard error, but the hints do finish the level.
    [InlineData("spare-piece.tmx", true, false)]
    public void With_verbose_a_map_whose_hints_do_not_solve_it_says_so_on_the_screen(string file, bool verbose, bool shown)
    {
        using var w = new GameWorld(options: new LaunchOptions { Map = Fixture(file), Verbose = verbose });
        w.Until(() => w.Playing, "the map in play");
        // Objects without a notice yield null and are dropped; Single then fails if the scene
        // holds none or more than one.
        var notice = w.Scene.Objects.Select(o => o.GetComponent<Silhouette.Ui.CNotice>()).Single(c => c != null)!;
        // Both halves must hold for the notice to count as shown, so the right text with its time
        // run out, or another message still on screen, counts as not shown.
        Assert.Equal(shown, notice.TimeLeft > 0 && notice.Text == MapPlay.HintsNotice);
    }

    [Theory]
    [InlineData("spare-piece.tmx")]
    [InlineData("far-away.tmx")]
    public void The_keyboard_bot_finishes_a_map_with_a_spare_piece_or_far_from_the_origin(string file)
    {
        using var dir = new TempDir();
        // This differs from the earlier headless runs by --keys alone, so a failure here while
        // those pass points to the keyboard path.
        Assert.Equal(0, Silhouette.Desktop.Program.Main(["--headless", "--map", Fixture(file), "--autoplay", "1", "--keys", "--data-dir", dir.Path]));
    }
}
