/*
 * Checks how a date becomes a daily puzzle. DailyCatalogue supplies the figures and the schedule
 * built on them, DayOf picks a date's figure and band, and DailyPuzzle.Make cuts that figure into
 * a tray of pieces with a solution. The tests cover a long run of days, a few dates pinned to
 * exact results, the weekday bands, the limits of the calendar and the catalogue's text format.
 */
using Silhouette.Daily;
using Silhouette.Platform;
using Silhouette.Puzzle;

namespace Silhouette.Tests.Daily;

/// <summary>The days themselves: which figure a date takes, how hard it is, that it is made the same everywhere.</summary>
public class DailyScheduleTests
{
    /// <summary>
    /// Builds a new schedule on each call, and turns a catalogue that does not load into a test
    /// failure carrying the reported problem.
    /// </summary>
    private static DailySchedule Schedule() => DailyCatalogue.Schedule(ResourceBundle.Default(), out var problem) ?? throw new Xunit.Sdk.XunitException(problem);

    /// <summary>
    /// 400 days from the first: each made, with exactly one solution, inside its weekday's band, and no
    /// figure twice within the repeat gap. One day a worker, on every core.
    /// </summary>
    [Fact]
    public void Four_hundred_days_are_made_unique_in_their_weekday_band_and_keep_the_figure_gap()
    {
        var schedule = Schedule();
        var made = new DailyMade?[400];
        // Each worker writes only its own slot of the array, so no lock is needed, but all of them
        // read the one schedule at the same time.
        Parallel.For(0, made.Length, i =>
        {
            var day = schedule.DayOf(DailySchedule.First.AddDays(i));
            made[i] = DailyPuzzle.Make(day, schedule, CancellationToken.None);
        });
        // Maps a figure number to the index of its latest day. The gap check depends on date
        // order, so it runs in this plain loop after the parallel one has finished.
        var lastSeen = new Dictionary<int, int>();
        for (int i = 0; i < made.Length; i++)
        {
            var m = made[i] ?? throw new Xunit.Sdk.XunitException($"day {DailySchedule.First.AddDays(i)} was not made");
            var d = m.Cut.Difficulty;
            Assert.True(m.Day.Band.Holds(d, m.Cut.Tray.Count), $"{m.Day.Iso} {m.Day.Figure.Title}: {m.Cut.Tray.Count} pieces, effort {d.Effort:0.0}, {d.Solutions} solutions, outside the {m.Day.Date.DayOfWeek} band");
            Assert.Equal(1, d.Solutions);
            Assert.Equal(m.Day.Band, DailyBands.Band(m.Day.Date.DayOfWeek));
            // The hints are a cover of the figure with exactly the tray's pieces.
            Assert.Equal(m.Cut.Tray.Order(), m.Cut.Solution.Select(p => p.Piece).Order());
            // Areas are compared in halves so that they stay whole numbers. Pieces are numbered
            // from 1, hence the index p - 1.
            Assert.Equal(m.Shape.Halves, m.Cut.Tray.Sum(p => PieceSet.Shapes[p - 1].Halves));
            if (lastSeen.TryGetValue(m.Day.FigureNumber, out int before))
                Assert.True(i - before > DailySchedule.RepeatGap, $"{m.Day.Figure.Title} on {m.Day.Iso} (scheduled {schedule.DayOf(m.Day.Date).Figure.Title}), {i - before} days after its last (then scheduled {schedule.DayOf(DailySchedule.First.AddDays(before)).Figure.Title})");
            // Stored after the check, otherwise each day would be compared with itself. The check
            // is strict: a figure returning exactly RepeatGap days later fails.
            lastSeen[m.Day.FigureNumber] = i;
        }
    }

    /// <summary>The same date gives the same puzzle on every machine: a few days pinned by figure and tray.</summary>
    [Theory]
    [InlineData("2026-01-01")]
    [InlineData("2026-12-25")]
    [InlineData("2027-02-28")]
    public void A_date_always_makes_the_same_puzzle(string iso)
    {
        var date = DateOnly.Parse(iso, System.Globalization.CultureInfo.InvariantCulture);
        // Each call gets its own schedule, so an equal result cannot come from state left behind
        // in a shared one.
        var first = DailyPuzzle.Make(Schedule().DayOf(date), Schedule(), CancellationToken.None)!;
        var again = DailyPuzzle.Make(Schedule().DayOf(date), Schedule(), CancellationToken.None)!;
        Assert.Equal(first.Day.Figure, again.Day.Figure);
        Assert.Equal(first.Cut.Tray, again.Cut.Tray);
        Assert.Equal(first.Cut.Solution, again.Cut.Solution);
        // Two runs of the same code would agree even after a change to the cutting, so the result
        // is also held against fixed text, including the order of the tray.
        Assert.Equal(Pinned[iso], $"{first.Day.Figure.Title}: {string.Join(",", first.Cut.Tray)}");
    }

    /// <summary>
    /// Expected figure and tray for the dates of the theory above. A date added there needs an
    /// entry here, or the lookup throws.
    /// </summary>
    private static readonly Dictionary<string, string> Pinned = new()
    {
        ["2026-01-01"] = "swan: 15,18,7,2,12,5,27,32,28,22,33",
        ["2026-12-25"] = "trophy: 2,33,31,25,10,21,32,12,3,14,18",
        ["2027-02-28"] = "high-heeled shoe: 1,27,32,16,24,13,12,6,2,11,4,29,17,31",
    };

    [Theory]
    [InlineData(DayOfWeek.Monday, 5, 7, 10)]
    [InlineData(DayOfWeek.Wednesday, 7, 9, 35)]
    [InlineData(DayOfWeek.Saturday, 10, 13, 120)]
    [InlineData(DayOfWeek.Sunday, 13, 14, 160)]
    public void Weekdays_climb_from_the_third_block_to_the_last(DayOfWeek day, int lo, int hi, int effortFloorTenths)
    {
        var band = DailyBands.Band(day);
        // The effort floor is in tenths, so 35 for Wednesday means an effort of 3.5. The final 1
        // allows a single solution only.
        Assert.Equal((lo, hi, effortFloorTenths, 1), (band.Lo, band.Hi, band.EffortFloorTenths, band.MaxSolutions));
        Assert.False(band.MayFall);
    }

    [Fact]
    public void No_date_before_the_first_or_after_the_last_has_a_puzzle()
    {
        var schedule = Schedule();
        // First and Last both belong to the range, so the nearest dates refused are one day
        // outside them.
        Assert.Throws<ArgumentOutOfRangeException>(() => schedule.DayOf(DailySchedule.First.AddDays(-1)));
        Assert.Throws<ArgumentOutOfRangeException>(() => schedule.DayOf(DailySchedule.Last.AddDays(1)));
        Assert.True(DailySchedule.HasPuzzle(DailySchedule.First) && !DailySchedule.HasPuzzle(DailySchedule.First.AddDays(-1)));
    }

    [Fact]
    public void The_catalogue_holds_the_main_set_and_the_figures_drawn_for_the_daily()
    {
        var figures = DailyCatalogue.Load(ResourceBundle.Default(), out _)!;
        Assert.True(figures.Count >= 200, $"{figures.Count} figures");
        Assert.Equal(figures.Count, figures.Select(f => f.Title).Distinct().Count());
        // A figure may be at most 12 cells wide and 8 high.
        Assert.All(figures, f => Assert.True(Shape.Parse(f.Art).W <= 12 && Shape.Parse(f.Art).H <= 8, f.Title));
    }

    [Theory]
    [InlineData("= a\n#.\n##\n", 1, null)]
    [InlineData("// note\n= a\n#\n\n= b\n/#\n", 2, null)]
    [InlineData("#\n", 0, "line 1")]
    [InlineData("= a\n#x\n", 0, "unknown glyph")]
    [InlineData("= a\n\n= b\n#\n", 0, "no rows")]
    public void Catalogue_text_reads_or_says_where_it_is_wrong(string text, int count, string? error)
    {
        // Comments and blank lines are skipped, so the second case yields two figures. A row
        // before any title, an unknown glyph and a title without rows each throw, and the message
        // must say which it was.
        if (error == null) Assert.Equal(count, DailyCatalogue.Parse(text).Count);
        else Assert.Contains(error, Assert.Throws<FormatException>(() => DailyCatalogue.Parse(text)).Message);
    }
}
