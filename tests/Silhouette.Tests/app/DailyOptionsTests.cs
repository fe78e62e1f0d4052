/*
 * Checks how LaunchOptions.Parse reads --daily and --today, with each command line written as one
 * string and split at spaces. Accepted lines must give no error and the expected dates; refused
 * ones must give null options and an error containing the expected phrase.
 */
using Silhouette.App;

namespace Silhouette.Tests.App;

public class DailyOptionsTests
{
    [Theory]
    [InlineData("--daily", true, null, null)]
    [InlineData("--daily 2026-12-24", true, "2026-12-24", null)]
    [InlineData("--daily=2026-02-28 --today 2026-03-01", true, "2026-02-28", "2026-03-01")]
    [InlineData("--daily --today 2028-02-29", true, null, "2028-02-29")]
    [InlineData("--today 2026-12-25", false, null, "2026-12-25")]
    public void Daily_and_today_take_a_calendar_date(string args, bool daily, string? date, string? today)
    {
        var (o, error) = LaunchOptions.Parse(args.Split(' '));
        Assert.Null(error);
        Assert.Equal(daily, o!.Daily);
        // A null expectation covers an absent option and a bare --daily: "--daily --today
        // 2028-02-29" must leave DailyDate null instead of taking the next option as its date.
        Assert.Equal(date == null ? null : DateOnly.Parse(date, System.Globalization.CultureInfo.InvariantCulture), o.DailyDate);
        Assert.Equal(today == null ? null : DateOnly.Parse(today, System.Globalization.CultureInfo.InvariantCulture), o.Today);
        // Start repeats the three settings, and this keeps the two copies in step.
        Assert.Equal((o.Daily, o.DailyDate, o.Today), (o.Start.Daily, o.Start.DailyDate, o.Start.Today));
    }

    [Theory]
    [InlineData("--daily 2026-13-01", "YYYY-MM-DD")]
    [InlineData("--daily 25/12/2026", "YYYY-MM-DD")]
    [InlineData("--today", "needs a value")]
    [InlineData("--today 2027-02-29", "YYYY-MM-DD")]
    [InlineData("--daily --level 3", "cannot be combined")]
    [InlineData("--daily --map x.tmx", "cannot be combined")]
    [InlineData("--daily 2026-12-26 --today 2026-12-25", "after --today")]
    [InlineData("--daily --daily", "more than once")]
    public void A_bad_date_or_a_clash_is_one_line(string args, string says)
    {
        var (o, error) = LaunchOptions.Parse(args.Split(' '));
        Assert.Null(o);
        Assert.Contains(says, error);
    }
}
