using Silhouette.App;
using Silhouette.Daily;
using Silhouette.Platform;
using Silhouette.Platform.Headless;
using Silhouette.Shell;
using Silhouette.Ui;

namespace Silhouette.Tests.E2e;

/// <summary>The daily puzzle played through the whole game, by the bots and by a player's taps.</summary>
public class DailyPlayTests
{
    private static readonly DateOnly FirstDay = new(2026, 12, 20);

    /// <summary>
    /// A bot plays fourteen days in a row, one start of the game a day with --daily --today; after each
    /// the daily file holds the day solved on its day, the streak has grown by one, and the game's own
    /// progress and settings files are as the first start left them.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_bot_plays_fourteen_days_in_a_row_and_the_daily_file_keeps_each(bool keys)
    {
        var dir = GameWorld.NewDir();
        try
        {
            byte[]? progress = null, settings = null;
            for (int i = 0; i < 14; i++)
            {
                var today = FirstDay.AddDays(i);
                var host = HeadlessHost.Create(540, 960, dir);
                var output = new StringWriter();
                IAutoplayBot bot = keys ? new KeyboardBot() : new AutoplayBot();
                var driver = AutoplayDriver.Attach(host.Scene, 1, output, bot);
                using var world = GameWorld.Around(host, new LaunchOptions { Daily = true, Today = today });
                for (int f = 0; f < 60 * 300 && !host.App.QuitRequested; f++)
                {
                    host.Step();
                    // The puzzle is made on a worker: on a machine as fast as the game's clock, it is ready at once.
                    while (world.Parts.Daily.Daily.IsMaking) Thread.Sleep(1);
                }
                Assert.True(0 == driver.Result(), $"day {today}: {output}");
                Assert.Empty(world.Errors);

                Assert.Equal(DailyRecord.ReadOutcome.Read, DailyRecord.Decode(File.ReadAllBytes(Path.Combine(dir, DailyFile.FileName)), out var record));
                var result = record.Of(today);
                Assert.NotNull(result);
                Assert.Equal((3, 0, true), (result!.Stars, result.Hints, result.OnTheDay));
                Assert.Equal(i + 1, record.CurrentStreak(today));
                Assert.Equal(i + 1, record.Days.Count);
                progress ??= world.ProgressFile;
                settings ??= world.SettingsFile;
                Assert.Equal(progress, world.ProgressFile);
                Assert.Equal(settings, world.SettingsFile);
            }
            Assert.Equal(GameWorld.ExpectedProgress(1, 0), progress);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Fact]
    public void From_the_menu_a_player_opens_the_daily_plays_a_past_day_and_shares_a_line_without_the_figure()
    {
        var today = new DateOnly(2026, 12, 25);
        using var w = new GameWorld(options: new LaunchOptions { Today = today });
        w.ToMenu();
        var button = w.Menu.pRowItems[0];
        Assert.True(button.ActiveInHierarchy);
        w.Tap(button.Transform.Position);
        var daily = w.Parts.Daily.Daily;
        w.Until(() => daily.IsOpen && daily.TakesKeys, "the daily screen");
        Assert.Equal(today, daily.Chosen);

        // A later day cannot be chosen; yesterday can, and it is made in the background.
        int cellOf(DateOnly d) => Enumerable.Range(0, daily.pDays.Length).First(c => daily.DateOfCell(c) == d);
        w.Tap(daily.pDays[cellOf(today.AddDays(1))].Transform.Position);
        Assert.Equal(today, daily.Chosen);
        var yesterday = today.AddDays(-1);
        w.Tap(daily.pDays[cellOf(yesterday)].Transform.Position);
        Assert.Equal(yesterday, daily.Chosen);
        Assert.Null(daily.ShareText);
        w.Tap(daily.pShare.Transform.Position);
        Assert.Empty(w.App.Clipboard.History);

        w.Tap(daily.pPlay.Transform.Position);
        w.Until(() => { while (daily.IsMaking) Thread.Sleep(1); return w.Playing; }, "the day on the board", 1200);
        Assert.False(w.Parts.Menu.Root.ActiveSelf);
        // One hint, then every piece where the hints say.
        w.TapHud(CHud.CMD_HINT);
        SolveByHand(w);
        w.Until(() => daily.IsOpen && daily.TakesKeys, "back on the daily screen after the finish", 1200);
        var result = daily.Record!.Of(yesterday)!;
        Assert.Equal((2, 1, false), (result.Stars, result.Hints, result.OnTheDay));
        Assert.Equal(0, daily.Record.CurrentStreak(today));         // a past day played late mends nothing

        w.Tap(daily.pShare.Transform.Position);
        var line = Assert.Single(w.App.Clipboard.History);
        Assert.Matches(@"^Silhouette daily 2026-12-24 ★★☆ 1 hint \d+:\d\d$", line);
        Assert.DoesNotContain(daily.MadeFor(yesterday)!.Day.Figure.Title, line);
        Assert.Equal(CDaily.COPIED_TEXT, daily.notice!.Text);

        // Escape goes back to the main menu; the level set's progress is as it was.
        w.Back();
        w.Until(() => w.MenuReady, "the main menu");
        Assert.False(daily.IsOpen);
        Assert.Equal(GameWorld.ExpectedProgress(1, 0), w.ProgressFile);
    }

    [Fact]
    public void The_back_key_in_a_daily_puzzle_returns_to_the_daily_screen_and_records_nothing()
    {
        using var w = new GameWorld(options: new LaunchOptions { Daily = true, Today = new DateOnly(2026, 6, 1) });
        var daily = w.Parts.Daily.Daily;
        w.Until(() => daily.IsOpen && daily.TakesKeys, "the daily screen");
        w.Tap(daily.pPlay.Transform.Position);
        w.Until(() => { while (daily.IsMaking) Thread.Sleep(1); return w.Playing; }, "the day on the board", 1200);
        w.Back();
        w.Until(() => daily.IsOpen && daily.TakesKeys, "the daily screen again");
        Assert.Empty(daily.Record!.Days);
        Assert.False(File.Exists(Path.Combine(w.DataDir, DailyFile.FileName)));
        w.Back();
        w.Until(() => w.MenuReady, "the main menu after a second back");
    }

    /// <summary>Drags every tray piece to the place its hint shows, as the bot would, with the pointer.</summary>
    private static void SolveByHand(GameWorld w)
    {
        var bot = new AutoplayBot();
        for (int f = 0; f < 60 * 120 && w.Playing; f++)
        {
            var frame = bot.Next(AutoplayScene.Read(w.Scene));
            w.Host.Enqueue(frame);
            w.Host.Step();
        }
    }
}
