using ContentForge.Levels;
using Silhouette.Board;
using Silhouette.Platform;

namespace Silhouette.Tests.Content;

/// <summary>
/// The difficulty analyser on small silhouettes whose answers can be worked out by hand, and its fit
/// model against the board's own placement rule.
/// </summary>
public class AnalyserTests
{
    // Piece numbers of the set: 1 square, 2 domino, 3 standing domino, 7 lower-right half, 8 lower-left,
    // 9 upper-right, 10 upper-left, 11 "#.|##", 14 "##|.#", 15 "/#", 16 "#\".
    [Theory]
    [InlineData("####", new[] { 2, 2 }, 1)]              // two identical dominoes: one way, not two
    [InlineData("##|##", new[] { 1, 1, 1, 1 }, 1)]       // four identical squares: one way, not 24
    [InlineData("###", new[] { 1, 2 }, 2)]               // the square at either end
    [InlineData("##|##", new[] { 1, 1, 3 }, 2)]          // the standing domino on either side
    [InlineData("#", new[] { 7, 10 }, 1)]                // complementary halves make a square
    [InlineData("#", new[] { 7, 8 }, 0)]                 // halves of different diagonals do not
    [InlineData("##", new[] { 7, 10, 8, 9 }, 2)]         // each square cut along either diagonal
    [InlineData("###|###", new[] { 1, 2, 14 }, 1)]
    [InlineData("###", new[] { 1, 1 }, 0)]               // too little area
    public void Solutions_count_covers_with_identical_pieces_interchangeable(string art, int[] pieces, int expected)
    {
        Assert.Equal(expected, Analyser.Analyse(Shape.Parse(art), pieces).Solutions);
    }

    [Fact]
    public void A_dome_of_two_ramps_falls_to_deduction_and_takes_no_effort()
    {
        // Only "/#" covers the dome's left slope; then "#\" has one spot left.
        var d = Analyser.Analyse(Shape.Parse(@"/##\"), new[] { 16, 15 });
        Assert.Equal((1, true, 0.0), (d.Solutions, d.Deduction, d.Effort));
    }

    [Fact]
    public void Square_domino_and_corner_beat_deduction_and_every_greedy_habit()
    {
        // Every piece has two spots or more and every quarter two covers: no forced move. The corner fits
        // only on the right; tray order lays the square top left, then the domino, and the corner has no
        // room; largest first and first hole both lay the corner top left, which leaves no room for the domino.
        var d = Analyser.Analyse(Shape.Parse("###|###"), new[] { 1, 2, 14 });
        Assert.Equal((1, false, (string?)null), (d.Solutions, d.Deduction, d.Greed));
        Assert.True(d.Effort > 0);
        Assert.Equal(d.Effort, Analyser.Analyse(Shape.Parse("###|###"), new[] { 1, 2, 14 }).Effort);
    }

    [Theory]
    // "#.|##" at the left, then the domino top right, then the square: tray order finishes it.
    [InlineData(new[] { 11, 2, 1 }, Analyser.TrayOrder)]
    // The square first takes the top left cell the corner needs; the corner, largest, goes first and wins.
    [InlineData(new[] { 1, 2, 11 }, Analyser.LargestFirst)]
    public void Greed_names_the_habit_that_finishes_the_level(int[] tray, string habit)
    {
        var d = Analyser.Analyse(Shape.Parse("###|###"), tray);
        Assert.False(d.Deduction);
        Assert.Equal(habit, d.Greed);
    }

    public static TheoryData<string> Silhouettes() => new()
    {
        "###|###", @"/##\|####", @"/#\|###", "##F|#F.", @"./\.|/##\|7##F", @"7##|.#\|.##",
    };

    /// <summary>
    /// Random cuts of small silhouettes counted twice: by the analyser's quarters, and by laying the pieces
    /// one by one through the board's own CheckBoard and CheckEndGame and keeping the distinct end positions.
    /// </summary>
    [Theory]
    [MemberData(nameof(Silhouettes))]
    public void Solution_counts_agree_with_the_board_placing_the_pieces_itself(string art)
    {
        var shape = Shape.Parse(art);
        var rng = new Random(art.Length);
        var all = Enumerable.Range(1, PieceSet.Count).Select(p => (p, 2)).ToList();
        int compared = 0;
        for (int trial = 0; trial < 12; trial++)
        {
            var box = new Cover(shape, all, mustUseAll: false);
            while (!box.Solved)
            {
                var live = box.SpotsOver(box.TightestQuarter()).Where(box.IsLive).ToList();
                if (live.Count == 0) break;
                box.Place(live[rng.Next(live.Count)]);
            }
            if (!box.Solved || box.Depth > 5) continue;
            var pieces = box.Laid().Select(p => p.Piece).ToList();
            Assert.Equal(BoardCount(shape, pieces), Analyser.Analyse(shape, pieces).Solutions);
            compared++;
        }
        Assert.True(compared > 0, "no cut small enough to lay by brute force");
    }

    private static int BoardCount(Shape shape, List<int> pieces)
    {
        var board = new CBoard { gridLog = new Log() };
        board.BuildGrid(shape.W, shape.H);
        for (int r = 0; r < shape.H; r++)
            for (int c = 0; c < shape.W; c++)
                if (shape[c, r] != 0) board.InitLogicItem(shape[c, r], r * shape.W + c);
        board.pTilesLogic.AddRange(LevelCheck.ToolMasks());
        var ends = new HashSet<string>();
        var at = new (int piece, int c, int r)[pieces.Count];
        void Lay(int k)
        {
            if (k == pieces.Count)
            {
                if (board.CheckEndGame()) ends.Add(string.Join(";", at.Order()));
                return;
            }
            var s = PieceSet.Shapes[pieces[k] - 1];
            for (int r = 0; r + s.H <= shape.H; r++)
                for (int c = 0; c + s.W <= shape.W; c++)
                    if (board.CheckBoard(pieces[k] - 1, k, c, r))
                    {
                        at[k] = (pieces[k], c, r);
                        Lay(k + 1);
                        board.RemoveTileFromBoard(k);
                    }
        }
        Lay(0);
        return ends.Count;
    }
}

/// <summary>The cutter: every cut it keeps meets the level's targets by the analyser's own count, and the same seed gives the same cuts.</summary>
public class CutterTests
{
    [Fact]
    public void Cuts_of_a_late_level_are_unique_beyond_deduction_and_greed_and_repeat_for_a_seed()
    {
        var shape = Shape.Parse(@"
/######\
########
7######F");
        var t = Targets.For(85, breather: false);
        var cuts = Cutter.Candidates(shape, t, seed: 7, attempts: 200, keep: 4);
        Assert.NotEmpty(cuts);
        foreach (var c in cuts)
        {
            Assert.InRange(c.Tray.Count, t.Lo, t.Hi);
            Assert.Equal(c.Tray.Count, c.Tray.Distinct().Count());
            Assert.Equal(c.Solution.Select(p => p.Piece).Order(), c.Tray.Order());
            var d = Analyser.Analyse(shape, c.Tray);
            Assert.Equal((1, false, (string?)null), (d.Solutions, d.Deduction, d.Greed));
            Assert.True(c.Tray.Count(p => PieceSet.Shapes[p - 1].Halves == 1) <= 0.4 * c.Tray.Count);
        }
        var again = Cutter.Candidates(shape, t, seed: 7, attempts: 200, keep: 4);
        Assert.Equal(cuts.Select(c => string.Join(",", c.Tray)), again.Select(c => string.Join(",", c.Tray)));
    }
}
