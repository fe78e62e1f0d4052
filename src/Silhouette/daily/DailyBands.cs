using Silhouette.Puzzle;

namespace Silhouette.Daily;

/// <summary>
/// How hard each weekday's puzzle is, named by the block of ten main-set levels it plays like: Monday
/// like 21–30, a step up every day, Sunday like 91–100 with 13 or 14 pieces. Every day has exactly one
/// solution (the bands of those blocks ask for it). A figure suits a day when its area lies in that
/// block's range of areas (a little wider, so every day has figures enough to choose from).
/// </summary>
public static class DailyBands
{
    /// <summary>Figures a day's pool needs at least, so that none comes back within the repeat gap.</summary>
    public const int MinPool = 12;

    /// <summary>The main set's block (0 for levels 1–10 … 9 for 91–100) a weekday plays like.</summary>
    public static int BlockOf(DayOfWeek day) => day switch
    {
        DayOfWeek.Monday => 2,
        DayOfWeek.Tuesday => 3,
        DayOfWeek.Wednesday => 4,
        DayOfWeek.Thursday => 6,
        DayOfWeek.Friday => 7,
        DayOfWeek.Saturday => 8,
        _ => 9,
    };

    /// <summary>The band a weekday's puzzle must land in: its block's, and on Sunday 13–14 pieces.</summary>
    public static Targets Band(DayOfWeek day)
    {
        var band = Targets.ForBlock(BlockOf(day) + 1);
        return day == DayOfWeek.Sunday ? band with { Lo = 13, Hi = 14 } : band;
    }

    /// <summary>The areas (in half cells) a block's figures take, inclusive.</summary>
    public static (int Lo, int Hi) AreaOf(int block) => block switch
    {
        2 => (18, 30),
        3 => (20, 36),
        4 => (24, 42),
        5 => (30, 46),
        6 => (34, 52),
        7 => (38, 60),
        8 => (42, 68),
        _ => (50, 80),
    };

    public static bool Fits(DayOfWeek day, int halves)
    {
        var (lo, hi) = AreaOf(BlockOf(day));
        return halves >= lo && halves <= hi;
    }

    public static IEnumerable<DayOfWeek> DaysFitting(int halves) =>
        Enum.GetValues<DayOfWeek>().Where(d => Fits(d, halves));
}
