/*
 * Checks the daily results from single plays up to the file on disk. The streak, replay and size
 * tests feed plays to a DailyRecord through Add, whose arguments are the date played, stars,
 * hints, seconds and the player's own date, and then read its days and streaks. The byte tests
 * pass such a record through Encode and Decode. The last two tests put DailyFile on top, where
 * Load must come before plays are added and Save decides whether the disk may be written, using a
 * temporary folder as the state shared between successive starts.
 */
using Silhouette.Daily;
using Silhouette.Platform;

namespace Silhouette.Tests.Daily;

/// <summary>Streaks, replays and the daily results' file.</summary>
public class DailyRecordTests
{
    /// <summary>
    /// Parses with the invariant culture so the ISO dates in the scripts mean the same day whatever
    /// culture the machine runs under.
    /// </summary>
    private static DateOnly D(string iso) => DateOnly.Parse(iso, System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// A script of plays, "date@today" (the day played, on the player's day), and the current streak on the
    /// last day named and the longest one.
    /// </summary>
    [Theory]
    [InlineData("month end", "2026-01-30@2026-01-30 2026-01-31@2026-01-31 2026-02-01@2026-02-01", "2026-02-01", 3, 3)]
    [InlineData("year end", "2026-12-30@2026-12-30 2026-12-31@2026-12-31 2027-01-01@2027-01-01 2027-01-02@2027-01-02", "2027-01-02", 4, 4)]
    [InlineData("leap day", "2028-02-28@2028-02-28 2028-02-29@2028-02-29 2028-03-01@2028-03-01", "2028-03-01", 3, 3)]
    [InlineData("not a leap year", "2027-02-27@2027-02-27 2027-02-28@2027-02-28 2027-03-01@2027-03-01", "2027-03-01", 3, 3)]
    [InlineData("today still open", "2026-05-01@2026-05-01 2026-05-02@2026-05-02", "2026-05-03", 2, 2)]
    [InlineData("a day missed", "2026-05-01@2026-05-01 2026-05-03@2026-05-03", "2026-05-03", 1, 1)]
    [InlineData("two solves in a day", "2026-05-01@2026-05-01 2026-05-01@2026-05-01 2026-05-02@2026-05-02", "2026-05-02", 2, 2)]
    [InlineData("a replay next day counts once", "2026-05-01@2026-05-01 2026-05-01@2026-05-02", "2026-05-02", 1, 1)]
    [InlineData("a past day played late mends nothing", "2026-05-01@2026-05-01 2026-05-03@2026-05-03 2026-05-02@2026-05-03", "2026-05-03", 1, 1)]
    [InlineData("a past day late, then on the day", "2026-05-02@2026-05-03 2026-05-02@2026-05-02", "2026-05-02", 1, 1)]
    [InlineData("clock set back a week", "2026-05-01@2026-05-01 2026-05-02@2026-05-02 2026-05-03@2026-05-03", "2026-04-26", 0, 3)]
    [InlineData("clock set back and played there", "2026-05-01@2026-05-01 2026-05-02@2026-05-02 2026-04-20@2026-04-20", "2026-05-02", 2, 2)]
    public void Streaks_count_days_solved_on_their_day(string what, string plays, string today, int current, int longest)
    {
        var record = new DailyRecord();
        foreach (var play in plays.Split(' '))
        {
            var parts = play.Split('@');
            // Only a play whose two dates agree counts for the streak. In the script that plays 2
            // May on 3 May, 1 and 3 May stay separate runs of one day, so both streaks are 1
            // although three days are recorded. If the same date is played late first and then on
            // its day, the second play makes it count.
            record.Add(D(parts[0]), 3, 0, 60, D(parts[1]));
        }
        // A day not yet played does not break the run: with 1 and 2 May solved, the streak asked
        // for on 3 May is still 2. Asked for on 26 April, before the recorded days, it is 0, while
        // the longest streak stays 3.
        Assert.True(current == record.CurrentStreak(D(today)), what + ": current " + record.CurrentStreak(D(today)));
        Assert.True(longest == record.LongestStreak, what + ": longest " + record.LongestStreak);
        // Whatever the clock said, every day played is still there.
        Assert.Equal(plays.Split(' ').Select(p => p.Split('@')[0]).Distinct().Count(), record.Days.Count);
    }

    [Fact]
    public void Across_a_daylight_saving_change_the_local_dates_follow_each_other()
    {
        // 23:30 on the evening before the clocks go forward, then 00:30 two local dates later (a 23-hour day between).
        var zone = TimeZoneInfo.FindSystemTimeZoneById("Europe/Berlin");
        var before = DailyCalendar.LocalDate(new DateTimeOffset(2026, 3, 28, 22, 30, 0, TimeSpan.Zero), zone);
        var spring = DailyCalendar.LocalDate(new DateTimeOffset(2026, 3, 29, 21, 30, 0, TimeSpan.Zero), zone);
        // Summer time is what makes this the 30th: 22:30 UTC is 00:30 at UTC+2, but would be 23:30
        // on the 29th at the winter offset of UTC+1.
        var after = DailyCalendar.LocalDate(new DateTimeOffset(2026, 3, 29, 22, 30, 0, TimeSpan.Zero), zone);
        Assert.Equal((D("2026-03-28"), D("2026-03-29"), D("2026-03-30")), (before, spring, after));
        var record = new DailyRecord();
        // Each date is passed as its own today, so all three count for the streak.
        foreach (var d in new[] { before, spring, after }) record.Add(d, 2, 1, 90, d);
        Assert.Equal(3, record.CurrentStreak(after));
        // And back in autumn: a 25-hour day is one day.
        var fall = DailyCalendar.LocalDate(new DateTimeOffset(2026, 10, 25, 22, 59, 0, TimeSpan.Zero), zone);
        // By 22:59 UTC the zone is back at UTC+1, giving 23:59 on the 25th. The summer offset
        // would give 00:59 on the 26th and skip a date.
        Assert.Equal(D("2026-10-25"), fall);
    }

    [Fact]
    public void A_replay_keeps_the_best_play_and_the_share_line_tells_it_without_the_figure()
    {
        var record = new DailyRecord();
        var day = D("2026-12-25");
        record.Add(day, 1, 2, 300, day);
        record.Add(day, 2, 1, 134, day);
        // Same stars and hints as the play before but slower, so it must not replace the 134
        // seconds. The first play was beaten on stars although it was added earlier.
        record.Add(day, 2, 1, 500, day);
        var r = record.Of(day)!;
        Assert.Equal((2, 1, 134, true), (r.Stars, r.Hints, r.Seconds, r.OnTheDay));
        // 134 seconds are written as 2:14, and a single hint takes the singular.
        Assert.Equal("Silhouette daily 2026-12-25 ★★☆ 1 hint 2:14 streak 5", ShareLine.For(r, 5));
        // 3723 seconds are 1 hour, 2 minutes and 3 seconds, so the time gains an hours part. A
        // streak of 0 leaves the streak out of the line, and no hints is put in words.
        Assert.Equal("Silhouette daily 2026-12-25 ★★★ no hints 1:02:03", ShareLine.For(r with { Stars = 3, Hints = 0, Seconds = 3723 }, 0));
        Assert.Equal("Silhouette daily 2026-12-25 ☆☆☆ 3 hints 0:09 streak 1", ShareLine.For(r with { Stars = 0, Hints = 3, Seconds = 9 }, 1));
    }

    [Fact]
    public void The_bytes_round_trip_and_a_short_or_foreign_file_reads_as_far_as_it_can()
    {
        var record = new DailyRecord();
        // The remainders run the stars through 0 to 3 and the hints through 0 to 2, so a day
        // solved with no stars has to survive the round trip too.
        for (int i = 0; i < 10; i++) record.Add(D("2026-03-01").AddDays(i), i % 4, i % 3, 100 + i, D("2026-03-01").AddDays(i));
        var bytes = record.Encode();
        // The size is a fixed header plus one fixed-size entry for each day, which is what lets a
        // cut file still be read entry by entry.
        Assert.Equal(DailyRecord.HeaderSize + 10 * DailyRecord.EntrySize, bytes.Length);
        Assert.Equal(DailyRecord.ReadOutcome.Read, DailyRecord.Decode(bytes, out var back));
        Assert.Equal(record.Days, back.Days);
        Assert.Equal(record.LongestStreak, back.LongestStreak);

        // Losing five bytes damages only the tenth entry. The nine whole ones before it are kept
        // and the outcome is still Read.
        Assert.Equal(DailyRecord.ReadOutcome.Read, DailyRecord.Decode(bytes.AsSpan(0, bytes.Length - 5), out var cut));
        Assert.Equal(9, cut.Days.Count);
        // Ten bytes are too few to be taken as a daily file, even though they are the start of a
        // good one.
        Assert.Equal(DailyRecord.ReadOutcome.NotOurs, DailyRecord.Decode(bytes.AsSpan(0, 10), out _));
        Assert.Equal(DailyRecord.ReadOutcome.NotOurs, DailyRecord.Decode("not a daily file at all"u8, out _));
        var newer = (byte[])bytes.Clone();
        // The byte at index 4 holds the format version. One above the current version must give
        // Newer and not NotOurs, because DailyFile treats the two differently.
        newer[4] = DailyRecord.Version + 1;
        Assert.Equal(DailyRecord.ReadOutcome.Newer, DailyRecord.Decode(newer, out _));
    }

    [Fact]
    public void The_longest_streak_outlives_the_oldest_days_let_go_of()
    {
        var record = new DailyRecord();
        var start = D("2026-01-01");
        for (int i = 0; i < 50; i++) record.Add(start.AddDays(i), 3, 0, 10, start.AddDays(i));
        // Then a gap, and years of one play a month: the record fills up and lets the oldest go.
        for (int i = 0; i < DailyRecord.MaxDays; i++) record.Add(start.AddDays(100 + 2 * i), 3, 0, 10, start.AddDays(100 + 2 * i));
        // MaxDays further plays follow the first fifty, so the whole opening run has been pushed
        // out by now.
        Assert.Equal(DailyRecord.MaxDays, record.Days.Count);
        // The later plays are two days apart and form no run longer than 1. The 50 can therefore
        // only come from a figure kept apart from the days, not from recounting them.
        Assert.Equal(50, record.LongestStreak);
        Assert.True(record.Encode().Length <= DailyRecord.MaxBytes);
        // The figure has to travel in the bytes as well, since the decoded days no longer show
        // that run.
        DailyRecord.Decode(record.Encode(), out var back);
        Assert.Equal(50, back.LongestStreak);
    }

    [Fact]
    public void The_file_is_written_read_again_and_merged_after_a_read_that_failed()
    {
        using var dir = new TempDir();
        var log = new Log();
        var first = new DailyFile(new FileStore(dir.Path), log);
        first.Load();
        first.Record.Add(D("2026-06-01"), 3, 0, 40, D("2026-06-01"));
        Assert.True(first.Save());
        // Taken as the reference for showing that a held back save leaves the file untouched.
        var onDisk = File.ReadAllBytes(first.Path);

        // The next start cannot read it: it plays on, writes nothing, and merges once the file reads again.
        var store = new InjectingStore(dir.Path).Fail("read", DailyFile.FileName, InjectingStore.EIO, times: 2);
        var second = new DailyFile(store, log);
        second.Load();
        Assert.True(second.IsHeldBack);
        second.Record.Add(D("2026-06-02"), 2, 1, 50, D("2026-06-02"));
        // The first injected failure meets Load and the second meets this Save, which reads again
        // before it writes. Writing now would replace 1 June with a record that knows only 2 June.
        Assert.False(second.Save());
        Assert.Equal(onDisk, File.ReadAllBytes(first.Path));
        // The injected failures are used up, so the file reads, its days are merged with those in
        // memory and the result is written.
        Assert.True(second.Save());
        var third = new DailyFile(new FileStore(dir.Path), log);
        third.Load();
        Assert.Equal(new[] { D("2026-06-01"), D("2026-06-02") }, third.Record.Days.Select(r => r.Date));
        // Neither record held a streak of 2 by itself, so the longest streak must be worked out
        // again over the merged days.
        Assert.Equal(2, third.Record.LongestStreak);
        // The game's own saves are not the daily's business.
        Assert.False(File.Exists(dir.LevelFile) || File.Exists(dir.SettingsFile));
    }

    [Fact]
    public void A_later_versions_file_is_left_as_it_is_and_a_foreign_one_is_kept_aside()
    {
        using var dir = new TempDir();
        var path = Path.Combine(dir.Path, DailyFile.FileName);
        var newer = new DailyRecord().Encode();
        newer[4] = DailyRecord.Version + 1;
        // The extra bytes stand for content this version does not know. They would be lost if the
        // file were decoded and written again.
        newer = [.. newer, 1, 2, 3];
        File.WriteAllBytes(path, newer);
        var file = new DailyFile(new FileStore(dir.Path), new Log());
        file.Load();
        file.Record.Add(D("2026-06-01"), 3, 0, 40, D("2026-06-01"));
        Assert.False(file.Save());
        Assert.True(file.IsNewerFile);
        Assert.Equal(newer, File.ReadAllBytes(path));
        Assert.Equal(3, file.Record.Days.First().Stars);     // the run keeps it

        File.WriteAllBytes(path, "<html>not ours</html>"u8.ToArray());
        var fresh = new DailyFile(new FileStore(dir.Path), new Log());
        fresh.Load();
        fresh.Record.Add(D("2026-06-01"), 1, 2, 40, D("2026-06-01"));
        // Unlike a newer file, a foreign one does not block saving: its bytes move to DamagedName
        // and a new daily file takes its place.
        Assert.True(fresh.Save());
        Assert.Equal("<html>not ours</html>"u8.ToArray(), File.ReadAllBytes(Path.Combine(dir.Path, DailyFile.DamagedName)));
        Assert.Equal(DailyRecord.ReadOutcome.Read, DailyRecord.Decode(File.ReadAllBytes(path), out _));
    }
}
