/*
 * Measures the shipped levels with the analyser and holds the results against the targets, for the
 * set as a whole and level by level. The measured rows are shared: both target tests read them,
 * and BusyTrays picks its fullest level from them. The tray test then starts the game at each
 * aspect and measures the pieces as they really stand. The last test runs the check command on a
 * shipped map and on files it must refuse.
 */
using System.Numerics;
using ContentForge.Levels;
using Silhouette.App;
using Silhouette.Tests.E2e;

namespace Silhouette.Tests.Content;

/// <summary>
/// The shipped level set measured by the analyser: every target of the climb holds; the busiest trays
/// stand on the screen, their pieces apart, at every aspect class; and the check command reports a map.
/// </summary>
public class LevelTargetTests
{
    private static readonly string Bundle = Path.Combine(AppContext.BaseDirectory, "resources");
    /// <summary>
    /// Measured once, on first use, and kept for the whole run. If Measure throws, Lazy keeps the
    /// exception and throws it again for each later reader.
    /// </summary>
    private static readonly Lazy<List<LevelRow>> Rows = new(() => LevelReport.Measure(Bundle, Designs.All));

    [Fact]
    public void Every_target_of_the_climb_holds_for_the_shipped_levels()
    {
        // Collects the missed targets with their details, so one failure shows them all.
        var missed = LevelReport.Targets(Rows.Value).Where(t => !t.holds).Select(t => $"{t.target}: {t.detail}").ToList();
        Assert.Empty(missed);
    }

    [Fact]
    public void Each_level_keeps_its_own_targets()
    {
        foreach (var r in Rows.Value)
        {
            var t = Targets.For(r.Level, r.Breather);
            Assert.True(r.Pieces >= t.Lo && r.Pieces <= t.Hi, $"level {r.Level}: {r.Pieces} pieces");
            Assert.True(r.Difficulty.Solutions >= 1 && r.Difficulty.Solutions <= t.MaxSolutions, $"level {r.Level}: {r.Difficulty.Solutions} solutions");
            // A level may give way to plain deduction or to greedy play only where its target
            // allows it; the message says which of the two beat it.
            Assert.True(t.MayFall || !r.Difficulty.Falls, $"level {r.Level} falls to {(r.Difficulty.Deduction ? "deduction" : r.Difficulty.Greed)}");
            Assert.True(r.Shapes.Distinct().Count() == r.Shapes.Count, $"level {r.Level} uses a shape twice");
        }
    }

    /// <summary>The levels whose trays are the fullest, the widest and the tallest.</summary>
    public static TheoryData<int, int, int> BusyTrays()
    {
        var data = new TheoryData<int, int, int>();
        // The level with the most pieces, the later one on a tie. Level 100 is added beside it at
        // each aspect, whatever its piece count.
        var busiest = Rows.Value.OrderByDescending(r => r.Pieces).ThenByDescending(r => r.Level).First().Level;
        foreach (var aspect in GameWorld.Aspects)
        {
            data.Add((int)aspect[0], (int)aspect[1], busiest);
            data.Add((int)aspect[0], (int)aspect[1], 100);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(BusyTrays))]
    public void A_full_tray_stands_on_the_screen_with_its_pieces_apart(int width, int height, int level)
    {
        using var w = new GameWorld(width, height, options: new LaunchOptions { Width = width, Height = height, Level = level, SkipSplash = true });
        w.Until(() => w.Playing, $"level {level} in play", 900);
        // Makes sure the launch option really opened the wanted level, or the measurements below
        // would be of another tray.
        Assert.Equal(level, w.Board.iLevel);
        var boxes = w.Board.pTiles.Select(PlayThroughTests.Rect).ToList();
        foreach (var box in boxes)
        {
            w.Screen(new Vector3(box.L, box.B, 0f));
            w.Screen(new Vector3(box.R, box.T, 0f));
        }
        // The lowest edge of the silhouette; each tray piece must end below it.
        float patternBottom = w.Board.pPatterns.Select(PlayThroughTests.Rect).Min(p => p.B);
        for (int i = 0; i < boxes.Count; i++)
        {
            Assert.True(boxes[i].T < patternBottom, $"piece {i} reaches up into the silhouette");
            for (int j = i + 1; j < boxes.Count; j++)
            {
                var (a, c) = (boxes[i], boxes[j]);
                // The larger separation of the two axes, negative when the boxes overlap on both.
                // Pieces side by side in one row pass on their horizontal distance alone.
                float gap = Math.Max(Math.Max(c.L - a.R, a.L - c.R), Math.Max(c.B - a.T, a.B - c.T));
                Assert.True(gap >= 0.2f, $"pieces {i} and {j} of level {level} are {gap:0.00} apart at {width}x{height}");
            }
        }
    }

    [Fact]
    public void Check_reports_a_shipped_map_and_refuses_a_broken_file()
    {
        var map = Path.Combine(Bundle, "maps", "mapa100.tmx");
        var output = new StringWriter();
        var error = new StringWriter();
        Assert.Equal(0, MapCheck.Run(map, output, error));
        var text = output.ToString();
        Assert.Contains("hints: solve it", text);
        // The line end belongs to the match: without it "solutions: 10" would pass too. Line
        // endings are made uniform first so that this holds on every platform.
        Assert.Contains("solutions: 1\n", text.ReplaceLineEndings("\n"));
        Assert.Contains("falls to deduction: no", text);
        Assert.Contains("falls to greed: no", text);
        // The decimal mark must be a point, so a report written with a comma under another culture
        // fails here.
        Assert.Matches(@"effort: \d+\.\d placements taken back", text);
        Assert.Empty(error.ToString());

        // A fresh name for each run keeps parallel or aborted runs out of each other's files.
        var dir = Path.Combine(Path.GetTempPath(), "silhouette-check-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // Exit code 2 for a file that is not a map at all, 1 for a map the game cannot play.
            var broken = new Dictionary<string, (string Content, int Exit)>
            {
                ["not xml.tmx"] = ("this is not a map", 2),
                ["wrong root.tmx"] = ("<?xml version=\"1.0\"?><tileset/>", 2),
                ["one group.tmx"] = ("<map><objectgroup/></map>", 1),
            };
            foreach (var (name, (content, exit)) in broken)
            {
                var path = Path.Combine(dir, name);
                File.WriteAllText(path, content);
                var (o, e) = (new StringWriter(), new StringWriter());
                Assert.Equal(exit, MapCheck.Run(path, o, e));
                Assert.Equal("", o.ToString());
                // A refusal is one line on the error writer and nothing on the output. The final
                // line break is trimmed first, since Split would count an empty second entry after
                // it.
                Assert.Single(e.ToString().TrimEnd().Split('\n'));
                Assert.StartsWith("check: " + path + ": not a valid map", e.ToString());
            }
            var (mo, me) = (new StringWriter(), new StringWriter());
            // A file that does not exist counts as unreadable, so it gives 2 like the text that is
            // no map.
            Assert.Equal(2, MapCheck.Run(Path.Combine(dir, "missing.tmx"), mo, me));
            Assert.Single(me.ToString().TrimEnd().Split('\n'));
        }
        finally
        {
            // Runs after a failed assertion too, so the broken files do not pile up in the temp
            // folder.
            Directory.Delete(dir, recursive: true);
        }
    }
}
