namespace Silhouette.Daily;

/// <summary>
/// How hard each weekday's puzzle is, named by the block of ten main-set levels it plays like: Monday
/// like 21–30, then a step up every day to Sunday like 91–100. A figure suits a day when its area lies
/// in that block's range of areas (a little wider, so every day has figures enough to choose from).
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

    /// <summary>The areas (in half cells) a block's figures take, inclusive.</summary>
    public static (int Lo, int Hi) AreaOf(int block) => block switch
    {
        2 => (20, 28),
        3 => (24, 32),
        4 => (28, 36),
        5 => (32, 40),
        6 => (36, 46),
        7 => (40, 52),
        8 => (44, 64),
        _ => (52, 80),
    };

    public static bool Fits(DayOfWeek day, int halves)
    {
        var (lo, hi) = AreaOf(BlockOf(day));
        return halves >= lo && halves <= hi;
    }

    public static IEnumerable<DayOfWeek> DaysFitting(int halves) =>
        Enum.GetValues<DayOfWeek>().Where(d => Fits(d, halves));
}
