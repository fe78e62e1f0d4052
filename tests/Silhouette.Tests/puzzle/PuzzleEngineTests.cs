using ContentForge.Levels;
using Silhouette.Level;
using Silhouette.Scenes;

namespace Silhouette.Tests.Puzzle;

/// <summary>
/// The puzzle engine as the game uses it: the same cut for the same silhouette and seed wherever it runs,
/// a made puzzle that lands in its band and plays on the board from its written map, refusals that say why,
/// and a work limit that ends every search.
/// </summary>
public class PuzzleEngineTests
{
    // Cuts made once and kept: any change to the generator, the search or its decisions shows here.
    public static TheoryData<string, int, int, int, string, string> KeptCuts() => new()
    {
        { @"/##\|...#|..#F|.#F.|####", 21, 30, 1, "9,10,24,32,17,1,26", "9:3:1 32:3:1 1:2:2 24:1:3 10:1:3 17:0:0 26:0:4" },
        { @"....###|7\..#.#|.7\####|..#####", 51, 60, 2, "14,23,8,9,25,3,27,33,31,29", "25:0:1 9:1:2 31:2:2 3:4:0 14:5:0 27:3:2 23:3:2 29:4:3 33:6:2 8:6:3" },
        { "######|######|######|######|######", 91, 100, 5, "23,24,13,27,6,29,25,26,14,31,21,5", "23:0:0 27:0:0 25:1:1 29:2:1 24:3:0 21:4:0 31:4:1 5:5:2 6:0:2 26:0:4 14:3:3 13:2:2" },
    };

    [Theory]
    [MemberData(nameof(KeptCuts))]
    public void A_silhouette_and_a_seed_give_the_kept_cut_inside_the_band_and_it_plays(string art, int first, int last, int seed, string tray, string solution)
    {
        var shape = Shape.Parse(art);
        var band = Targets.LikeLevels(first, last);
        var made = PuzzleMaker.Make(shape, band, seed, CancellationToken.None);

        Assert.True(made.Found, made.Problem);
        Assert.Equal(tray, string.Join(",", made.Cut!.Tray));
        Assert.Equal(solution, string.Join(" ", made.Cut.Solution.Select(p => $"{p.Piece}:{p.Col}:{p.Row}")));
        // The band holds by a fresh analysis, not only by the maker's word.
        var d = Analyser.Analyse(shape, made.Cut.Tray);
        Assert.True(band.Holds(d, made.Cut.Tray.Count), $"{d} outside {band}");
        Assert.Equal(made.Cut.Tray.Count, made.Cut.Tray.Distinct().Count());

        // Written as a map, read back as the board reads it, its hints placed through the drop rule finish it.
        var map = OutsideMap.FromText("made puzzle", MapWriter.Write(shape, made.Cut.Solution, made.Cut.Tray, "made puzzle"), BoardSetup.MapConfig);
        var read = LevelCheck.Read(map.Fresh()!, map.Name, PieceSet.Masks());
        Assert.Null(read.ReplayError);
        Assert.True(read.Pattern.SameAs(shape));
        Assert.Equal(made.Cut.Tray, read.Tray);
    }

    [Fact]
    public void Sixteen_makers_at_once_make_the_same_cuts_as_one()
    {
        var cases = KeptCuts().Select(row => ((string)row[0], (int)row[1], (int)row[2], (int)row[3], (string)row[4])).ToArray();
        var jobs = Enumerable.Range(0, 16).Select(i => cases[i % cases.Length])
            .Select(c => PuzzleJob<MadeCut>.Start(token => PuzzleMaker.Make(Shape.Parse(c.Item1), Targets.LikeLevels(c.Item2, c.Item3), c.Item4, token)))
            .ToArray();
        Assert.True(SpinWait.SpinUntil(() => jobs.All(j => j.IsDone), TimeSpan.FromMinutes(2)));
        for (int i = 0; i < jobs.Length; i++)
        {
            Assert.True(jobs[i].TryTake(out var made));
            Assert.Equal(cases[i % cases.Length].Item5, string.Join(",", made.Cut!.Tray));
        }
    }

    [Fact]
    public void The_generator_keeps_its_sequence()
    {
        // The effort figures of the shipped levels are measured over orders drawn from these sequences.
        var r = new PuzzleRandom(42);
        Assert.Equal(new[] { 1434747710, 302596119, 269548474, 1122627734, 361709742 }, Enumerable.Range(0, 5).Select(_ => r.NextDraw()));
        var order = new PuzzleRandom(Analyser.OrderSeed(0));
        Assert.Equal(new[] { 6, 3, 8, 1, 3, 9, 9, 3 }, Enumerable.Range(0, 8).Select(_ => order.Below(10)));
    }

    [Theory]
    [InlineData("", 1, "empty")]
    [InlineData("#############", 1, "13 × 1 cells")]
    [InlineData("#####|#####|#####|#####", 1, "4 pieces cover 16 at most")]
    [InlineData("##", 10, "too few for 11 pieces")]
    public void The_maker_says_why_a_silhouette_cannot_be_cut(string art, int block, string why)
    {
        var made = PuzzleMaker.Make(Shape.Parse(art), Targets.ForBlock(block), 1, CancellationToken.None);
        Assert.False(made.Found);
        Assert.Contains(why, made.Problem);
    }

    [Fact]
    public void A_cancelled_maker_stops()
    {
        using var cancel = new CancellationTokenSource();
        cancel.Cancel();
        Assert.ThrowsAny<OperationCanceledException>(() =>
            PuzzleMaker.Make(Shape.Parse("######|######|######|######|######"), Targets.ForBlock(10), 1, cancel.Token));
    }

    /// <summary>A square of dominoes less two opposite corners: no cover, and far too many ways to try to prove it.</summary>
    private static (Shape shape, List<int> tray) CutCorners(int n)
    {
        var rows = Enumerable.Range(0, n).Select(r => new string('#', n).ToCharArray()).ToArray();
        rows[0][0] = '.';
        rows[n - 1][n - 1] = '.';
        int dominoes = (n * n - 2) / 2;
        return (Shape.Parse(string.Join("|", rows.Select(r => new string(r)))),
            Enumerable.Repeat(2, dominoes / 2 + 1).Concat(Enumerable.Repeat(3, dominoes - dominoes / 2 - 1)).ToList());
    }

    [Fact]
    public void Counting_stops_at_its_work_limit_and_leaves_the_cover_as_it_was()
    {
        var (shape, tray) = CutCorners(10);
        var cover = Analyser.Level(shape, tray, out _);
        var count = cover.CountSolutions(Analyser.SolutionCap, 50_000, CancellationToken.None);
        Assert.Equal(new SolutionCount(0, OutOfWork: true), count);
        Assert.Equal((0, cover.Quarters), (cover.Depth, cover.Open));

        var d = Analyser.Analyse(shape, tray, Analyser.Orders, 50_000, CancellationToken.None);
        Assert.Equal(GaveUp.Counting, d.GaveUp);
        Assert.True(d.TooManyWays);
    }

    [Fact]
    public void The_check_answers_too_many_ways_to_tell_with_exit_code_1()
    {
        var (shape, tray) = CutCorners(8);
        var dir = HeadlessWorld.NewFolder("check");
        var path = Path.Combine(dir, "corners.tmx");
        File.WriteAllText(path, MapWriter.Write(shape, new List<Placement>(), tray, "corners"));

        var (output, error) = (new StringWriter(), new StringWriter());
        Assert.Equal(1, MapCheck.Run(path, output, error, nodeBudget: 10_000));
        Assert.Contains("solutions: too many ways to tell", output.ToString());
        Assert.Equal($"check: {path}: too many ways to tell (gave up after 10000 placements)", error.ToString().Trim());

        // Within the command line's own limit this one is settled: it has no cover at all, so it is not playable.
        (output, error) = (new StringWriter(), new StringWriter());
        Assert.Equal(1, MapCheck.Run(path, output, error));
        Assert.Contains("solutions: 0\n", output.ToString().ReplaceLineEndings("\n"));
        Assert.Equal($"check: {path}: not playable: no solution: no choice of the tray's pieces fills the silhouette, so the level can never end", error.ToString().Trim());
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(20, 21)]
    [InlineData(240, 91)]
    [InlineData(1000, 100)]
    public void An_effort_reads_as_the_level_it_is_like(int tenths, int level)
    {
        // An effort of exactly a block's aim is the first level of that block; far beyond the last aim, the last level.
        var d = new Difficulty(1, false, null, tenths * 20L / 10, 20);
        Assert.Equal(level, Targets.LevelLike(d));
        Assert.Equal(Math.Min(level, 20), Targets.LevelLike(d with { Solutions = 2 }));
    }

    [Fact]
    public void A_band_of_blocks_takes_the_pieces_and_efforts_of_both_ends()
    {
        var band = Targets.LikeLevels(21, 40);
        Assert.Equal((5, 8, 1, false), (band.Lo, band.Hi, band.MaxSolutions, band.MayFall));
        Assert.Equal((Targets.BlockEffortTenths[1], Targets.BlockEffortTenths[4]), (band.EffortFloorTenths, band.EffortCeilingTenths));
        Assert.Equal(Targets.ForBlock(3) with { EffortCeilingTenths = band.EffortCeilingTenths, Hi = 8, IdealTwice = band.IdealTwice }, band);
    }

    [Fact]
    public void The_cell_grid_and_a_shape_turn_into_each_other()
    {
        var shape = Shape.Parse(@"./\|/#F");
        var grid = shape.ToGrid();
        Assert.Equal((3, 2), (grid.GetLength(0), grid.GetLength(1)));
        Assert.Equal(CellCodes.HARD_ITEM, grid[0, 0]);
        Assert.Equal(CellCodes.TRIANGLE_4, grid[2, 1]);
        Assert.True(Shape.FromGrid(grid).SameAs(shape));
        Assert.True(Shape.FromCells(3, 2, new[] { CellCodes.HARD_ITEM, CellCodes.TRIANGLE_1, CellCodes.TRIANGLE_2, CellCodes.TRIANGLE_1, CellCodes.SQUARE, CellCodes.TRIANGLE_4 }).SameAs(shape));
    }
}

/// <summary>The background job a scene polls from its frame.</summary>
public class PuzzleJobTests
{
    [Fact]
    public async Task A_frame_step_never_waits_on_the_work_and_takes_its_result_once()
    {
        using var gate = new ManualResetEventSlim(false);
        using var job = PuzzleJob<int>.Start(_ => { gate.Wait(); return 42; });
        // Frame steps while the work is held: if a poll waited for the work, this would never return,
        // because the work is let go only after them.
        var frames = Task.Run(() =>
        {
            for (int frame = 0; frame < 1000; frame++)
                if (job.IsDone || job.TryTake(out _)) return false;
            return true;
        });
        Assert.True(await frames.WaitAsync(TimeSpan.FromMinutes(1)), "a poll saw the held work as done");

        gate.Set();
        Assert.True(SpinWait.SpinUntil(() => job.IsDone, TimeSpan.FromMinutes(1)));
        Assert.True(job.TryTake(out int value));
        Assert.Equal(42, value);
        Assert.False(job.TryTake(out _));
        Assert.Null(job.Failure);
    }

    [Fact]
    public void A_cancelled_or_failed_job_is_done_and_hands_over_nothing()
    {
        using var started = new ManualResetEventSlim(false);
        using var job = PuzzleJob<int>.Start(token => { started.Set(); while (true) token.ThrowIfCancellationRequested(); });
        started.Wait();
        job.Cancel();
        Assert.True(SpinWait.SpinUntil(() => job.IsDone, TimeSpan.FromMinutes(1)));
        Assert.True(job.IsCancelled);
        Assert.False(job.TryTake(out _));

        using var broken = PuzzleJob<int>.Start(_ => throw new InvalidOperationException("broken"));
        Assert.True(SpinWait.SpinUntil(() => broken.IsDone, TimeSpan.FromMinutes(1)));
        Assert.False(broken.IsCancelled);
        Assert.IsType<InvalidOperationException>(broken.Failure);
        Assert.False(broken.TryTake(out _));
    }
}
