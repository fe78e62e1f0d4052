using System.Diagnostics;
using System.Globalization;
using BenchmarkDotNet.Attributes;
using Silhouette.Daily;
using Silhouette.Platform;

namespace Silhouette.Bench;

/// <summary>
/// Making a day's puzzle on one core, as the daily screen does on a background job: a Monday (the
/// lightest band) and a Sunday (13–14 pieces, the heaviest). <see cref="DailySweep"/> makes every day
/// of a run of dates and holds them to the budget.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class DailyBench
{
    private DailySchedule schedule = null!;
    private DailyDay monday = null!, sunday = null!;

    [GlobalSetup]
    public void Setup()
    {
        ShippedLevels.OneCore();
        schedule = DailyCatalogue.Schedule(ResourceBundle.Default(), out var problem) ?? throw new InvalidOperationException(problem);
        monday = schedule.DayOf(new DateOnly(2026, 12, 21));
        sunday = schedule.DayOf(new DateOnly(2026, 12, 27));
    }

    [Benchmark]
    public DailyMade? Monday() => DailyPuzzle.Make(monday, schedule, CancellationToken.None);

    [Benchmark]
    public DailyMade? Sunday() => DailyPuzzle.Make(sunday, schedule, CancellationToken.None);
}

/// <summary>
/// <c>--daily-sweep [days] [first]</c>: makes the puzzle of each of <c>days</c> dates (400 by default)
/// from <c>first</c> (2026-01-01) on one core, and prints the median, the 90th percentile and the worst
/// against the budget: median at most 300 ms, worst at most 2 s. Exit 1 when the budget is missed.
/// </summary>
public static class DailySweep
{
    public const double MedianBudgetMs = 300, WorstBudgetMs = 2000;

    public static int Run(int days, DateOnly first)
    {
        ShippedLevels.OneCore();
        var inv = CultureInfo.InvariantCulture;
        var schedule = DailyCatalogue.Schedule(ResourceBundle.Default(), out var problem) ?? throw new InvalidOperationException(problem);
        // Warm up the code paths first, so the first day does not carry the compile.
        for (int i = 0; i < 3; i++) DailyPuzzle.Make(schedule.DayOf(first.AddDays(1000 + i)), schedule, CancellationToken.None);
        var times = new List<(double ms, DailyDay day, DailyMade? made)>();
        for (int i = 0; i < days; i++)
        {
            var day = schedule.DayOf(first.AddDays(i));
            var watch = Stopwatch.StartNew();
            var made = DailyPuzzle.Make(day, schedule, CancellationToken.None);
            times.Add((watch.Elapsed.TotalMilliseconds, day, made));
        }
        var sorted = times.OrderBy(t => t.ms).ToList();
        double P(double q) => sorted[Math.Min(sorted.Count - 1, (int)Math.Ceiling(q * sorted.Count) - 1)].ms;
        foreach (var (ms, day, made) in sorted.TakeLast(5))
            Console.WriteLine(string.Create(inv, $"  slow: {day.Iso} {day.Date.DayOfWeek,-9} {day.Figure.Title,-20} {ms,7:0} ms, {made?.Cut.Tray.Count} pieces, {made?.Tries} rounds"));
        foreach (var g in times.GroupBy(t => t.day.Date.DayOfWeek).OrderBy(g => ((int)g.Key + 6) % 7))
        {
            var m = g.Select(t => t.ms).Order().ToList();
            Console.WriteLine(string.Create(inv, $"  {g.Key,-9} median {m[m.Count / 2],6:0} ms, worst {m[^1],6:0} ms"));
        }
        bool ok = P(0.5) <= MedianBudgetMs && sorted[^1].ms <= WorstBudgetMs && times.All(t => t.made != null);
        Console.WriteLine(string.Create(inv, $"daily sweep: {days} days from {first:yyyy-MM-dd}, {times.Count(t => t.made != null)} made; median {P(0.5):0} ms (budget {MedianBudgetMs:0}), 90th {P(0.9):0} ms, worst {sorted[^1].ms:0} ms (budget {WorstBudgetMs:0}), one core: {(ok ? "within budget" : "OVER BUDGET")}"));
        return ok ? 0 : 1;
    }
}
