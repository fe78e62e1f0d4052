using System.Globalization;
using Silhouette.Puzzle;

namespace Silhouette.Daily;

/// <summary>One day's puzzle before it is made: the date, its figure (by catalogue number), the band and the seed.</summary>
public sealed record DailyDay(DateOnly Date, int FigureNumber, CatalogueFigure Figure, Targets Band, int Seed)
{
    /// <summary>Other figures the day may take should its own not cut in the band (catalogue numbers, in the day's order).</summary>
    public IReadOnlyList<int> Alternates { get; init; } = Array.Empty<int>();

    /// <summary>The date as the share line and the file name it: 2026-12-25.</summary>
    public string Iso => Date.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    /// <summary>The banner's words: the day and the figure ("Fri 25 Dec: wine glass").</summary>
    public string BannerTitle => Date.ToString("ddd d MMM", CultureInfo.InvariantCulture) + ": " + Figure.Title;

    public Shape Shape => Shape.Parse(Figure.Art);
}

/// <summary>
/// Which figure each date takes, the same everywhere for the same catalogue: the days are walked from
/// <see cref="First"/>, and each takes, among the figures that suit its weekday and have not been used in
/// the <see cref="RepeatGap"/> days before, the one a hash of the date points at (the longest unused one
/// should every suitable figure be recent). The walk is kept, so a later date costs only the days since
/// the last one asked for.
/// </summary>
public sealed class DailySchedule
{
    /// <summary>The first day with a puzzle.</summary>
    public static readonly DateOnly First = new(2026, 1, 1);

    /// <summary>The last day with a puzzle: far enough, and a bound on the walk.</summary>
    public static readonly DateOnly Last = new(2199, 12, 31);

    /// <summary>A figure does not come back within this many days.</summary>
    public const int RepeatGap = 60;

    /// <summary>Spare figures a day offers at most (none used in the gap before it or after it).</summary>
    public const int AlternateCount = 3;

    /// <summary>The day with another figure of the catalogue (one of its spares).</summary>
    public DailyDay WithFigure(DailyDay day, int figureNumber) =>
        day with { FigureNumber = figureNumber, Figure = figures[figureNumber - 1] };

    private readonly IReadOnlyList<CatalogueFigure> figures;
    private readonly bool[,] suits;
    private readonly int[] lastUsed;
    private readonly List<int> chosen = new();
    private readonly List<int[]> alternates = new();

    /// <param name="figures">the catalogue, in its numbering</param>
    /// <param name="weekdays">the weekdays each figure stands on, by title (the bundle's suits file); without it, every weekday its area suits</param>
    public DailySchedule(IReadOnlyList<CatalogueFigure> figures, IReadOnlyDictionary<string, DayOfWeek[]>? weekdays = null)
    {
        if (figures.Count == 0) throw new ArgumentException("no figures", nameof(figures));
        this.figures = figures;
        suits = new bool[figures.Count, 7];
        for (int f = 0; f < figures.Count; f++)
        {
            int halves = Shape.Parse(figures[f].Art).Halves;
            foreach (var day in Enum.GetValues<DayOfWeek>())
                suits[f, (int)day] = weekdays == null
                    ? DailyBands.Fits(day, halves)
                    : weekdays.TryGetValue(figures[f].Title, out var days) && days.Contains(day);
        }
        lastUsed = Enumerable.Repeat(int.MinValue / 2, figures.Count).ToArray();
    }

    /// <summary>The figure (0-based) may stand on the weekday.</summary>
    public bool Suits(int figure, DayOfWeek day) => suits[figure, (int)day];

    public IReadOnlyList<CatalogueFigure> Figures => figures;

    public static bool HasPuzzle(DateOnly date) => date >= First && date <= Last;

    /// <summary>The puzzle of a date between <see cref="First"/> and <see cref="Last"/>.</summary>
    public DailyDay DayOf(DateOnly date)
    {
        if (!HasPuzzle(date)) throw new ArgumentOutOfRangeException(nameof(date), date, "no daily puzzle on that date");
        int index = date.DayNumber - First.DayNumber;
        lock (chosen)
        {
            // The walk runs a gap past the day, so that a spare is never a figure of the days just after.
            while (chosen.Count <= index + RepeatGap) Choose(chosen.Count);
            int figure = chosen[index];
            var later = chosen.GetRange(index + 1, RepeatGap);
            return new DailyDay(date, figure + 1, figures[figure], DailyBands.Band(date.DayOfWeek), SeedOf(date))
            {
                Alternates = alternates[index].Where(f => !later.Contains(f)).Take(AlternateCount).Select(f => f + 1).ToArray(),
            };
        }
    }

    private void Choose(int index)
    {
        var date = First.AddDays(index);
        var pool = new List<int>();
        for (int f = 0; f < figures.Count; f++)
            if (suits[f, (int)date.DayOfWeek]) pool.Add(f);
        if (pool.Count == 0) pool.AddRange(Enumerable.Range(0, figures.Count));
        var fresh = pool.Where(f => index - lastUsed[f] > RepeatGap).ToList();
        int pick = fresh.Count > 0
            ? fresh[(int)(Mix((ulong)date.DayNumber) % (ulong)fresh.Count)]
            : pool.OrderBy(f => lastUsed[f]).ThenBy(f => f).First();
        lastUsed[pick] = index;
        chosen.Add(pick);
        // The fresh figures after the pick, in a turn of the same hash: a day's spares, should its figure fail.
        var spares = fresh.Where(f => f != pick).ToList();
        int from = spares.Count == 0 ? 0 : (int)(Mix((ulong)date.DayNumber + 1) % (ulong)spares.Count);
        alternates.Add(spares.Skip(from).Concat(spares.Take(from)).ToArray());
    }

    /// <summary>The suits file: a title, a tab and the weekdays by their first two letters ("Mo,Tu"); "//" starts a comment.</summary>
    public static Dictionary<string, DayOfWeek[]> ParseSuits(string text)
    {
        var map = new Dictionary<string, DayOfWeek[]>(StringComparer.Ordinal);
        foreach (var raw in text.Replace("\r", "").Split('\n'))
        {
            if (raw.Length == 0 || raw.StartsWith("//", StringComparison.Ordinal)) continue;
            var parts = raw.Split('\t');
            if (parts.Length != 2) throw new FormatException("a suits line is a title, a tab and the weekdays: " + raw);
            map[parts[0]] = parts[1].Split(',', StringSplitOptions.RemoveEmptyEntries)
                .Select(d => Enum.GetValues<DayOfWeek>().FirstOrDefault(w => w.ToString().StartsWith(d, StringComparison.Ordinal), (DayOfWeek)(-1)))
                .Where(d => (int)d >= 0).ToArray();
        }
        return map;
    }

    /// <summary>The seed of a date's cut: a hash of the date alone, so it never depends on the catalogue's order.</summary>
    public static int SeedOf(DateOnly date) => (int)(Mix((ulong)date.DayNumber ^ 0x5111_4E77_E000_0000UL) & int.MaxValue);

    // SplitMix64's finaliser: a well-spread whole-number hash, the same on every machine.
    private static ulong Mix(ulong z)
    {
        z += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}
