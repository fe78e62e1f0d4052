/*
 * Checks how the desktop window's position, size and flag are stored as one line of text, read
 * back, and applied to the monitors present. Parsing, reachability and fitting are tested on plain
 * values, with monitors given as x, y, width and height. Saving, loading and tidying run on real
 * temporary folders through a FileStore, since their rules concern which files exist afterwards.
 * Damaged text yields null rather than an exception, so a caller has to handle a missing
 * placement.
 */
using System.Text;
using Silhouette.Desktop;
using Silhouette.Platform;

namespace Silhouette.Tests.Desktop;

public class WindowPlacementTests
{
    [Fact]
    public void A_placement_reads_back_as_written_and_lives_in_its_own_file_beside_the_saves()
    {
        var p = new WindowPlacement(-1200, 35, 540, 960, true);
        // The exact bytes are pinned: a change of field order, separator or final newline would
        // alter the file format. The flag is written as 1 for true.
        Assert.Equal("silhouette-window -1200 35 540 960 1\n", Encoding.ASCII.GetString(p.ToBytes()));
        Assert.Equal(p, WindowPlacement.Parse(p.ToBytes()));

        var dir = HeadlessWorld.NewFolder("window");
        try
        {
            var files = new FileStore(dir);
            var log = new Log();
            // A file that does not exist yet loads as null.
            Assert.Null(WindowPlacement.Load(files, log));
            p.Save(files, log);
            Assert.Equal(p, WindowPlacement.Load(files, log));
            // The folder must hold this one file and nothing else, so a save may leave no
            // temporary behind.
            Assert.Equal(new[] { WindowPlacement.FileName }, Directory.GetFiles(dir).Select(Path.GetFileName));
            // Three numbers where five are needed: the load gives null and logs a warning instead
            // of throwing.
            File.WriteAllText(WindowPlacement.PathIn(files), "silhouette-window 1 2 3");
            Assert.Null(WindowPlacement.Load(files, log));
            Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("damaged"));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Beyond wrong counts and sizes, the rows pin strict number syntax: no exponent, no plus sign,
    /// no lone minus and no digits outside ASCII, though a negative x such as -1200 is valid.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("silhouette-window 10 10 540 960")]
    [InlineData("silhouette-window 10 10 540 960 1 7")]
    [InlineData("silhouette-window 10 10 540 960 2")]
    [InlineData("silhouette-window 10 10 100 960 0")]       // smaller than a window can be
    [InlineData("silhouette-window 10 10 540 99999 0")]
    [InlineData("silhouette-window 10 999999 540 960 0")]
    [InlineData("silhouette-window 1e3 10 540 960 0")]
    [InlineData("silhouette-window +10 10 540 960 0")]
    [InlineData("silhouette-window - 10 540 960 0")]
    [InlineData("other-game 10 10 540 960 0")]
    [InlineData("silhouette-window ١٠ 10 540 960 0")]
    public void A_damaged_placement_is_ignored(string text)
    {
        Assert.Null(WindowPlacement.Parse(Encoding.UTF8.GetBytes(text)));
    }

    /// <summary>
    /// For a 540 wide window the middle half of the strip runs from x + 135 to x + 405. At x = -450
    /// it ends at -45, off the screen; at x = -400 it ends at 5, so five pixels remain.
    /// </summary>
    [Theory]
    [InlineData(100, 100, true)]
    [InlineData(1900, 100, true)]      // on the second monitor
    [InlineData(3900, 100, false)]     // right of both
    [InlineData(100, -30, true)]       // title strip partly above the top
    [InlineData(100, -200, false)]
    [InlineData(-450, 100, false)]     // the middle half of the title strip is off the left edge
    [InlineData(-400, 100, true)]      // a few pixels of it still on the monitor
    public void A_window_opens_where_it_was_only_while_its_title_strip_is_on_a_monitor(int x, int y, bool reachable)
    {
        var monitors = new[] { (0, 0, 1920, 1080), (1920, 0, 1920, 1080) };
        Assert.Equal(reachable, new WindowPlacement(x, y, 540, 960, false).ReachableOn(monitors));
    }

    /// <summary>
    /// Position changes only as far as the fit needs. In the fourth row the width is cut to 2560,
    /// and x moves from 2000 to 1920 because 2000 + 2560 would pass the monitor's right edge at
    /// 4480; y stays 100.
    /// </summary>
    [Theory]
    [InlineData(100, 50, 540, 960, 100, 50, 540, 960)]            // fits: as it was
    [InlineData(1800, 50, 540, 960, 1800, 50, 540, 960)]          // across two monitors, fitting each: as it was
    [InlineData(100, 50, 16384, 16384, 0, 0, 1920, 1080)]         // a huge window: the monitor's size, on it
    [InlineData(2000, 100, 4000, 900, 1920, 100, 2560, 900)]      // wider than the second monitor: its width
    [InlineData(9000, 100, 9000, 900, 9000, 100, 9000, 900)]      // on no monitor: as it was (it opens centred)
    public void A_stored_window_larger_than_its_monitor_opens_no_larger_than_it(int x, int y, int w, int h, int fx, int fy, int fw, int fh)
    {
        var monitors = new[] { (0, 0, 1920, 1080), (1920, 0, 2560, 1440) };
        Assert.Equal(new WindowPlacement(fx, fy, fw, fh, true), new WindowPlacement(x, y, w, h, true).FittedTo(monitors));
    }

    [Fact]
    public void The_placement_lives_in_the_state_folder_moved_there_once_and_a_run_that_keeps_nothing_never_writes_it()
    {
        using var dir = new TempDir();
        var state = dir.Path + "/state/Silhouette";
        var log = new Log();
        var p = new WindowPlacement(10, 20, 540, 960, false);
        File.WriteAllBytes(dir.Path + "/" + WindowPlacement.FileName, p.ToBytes());
        // Temporaries of killed copies: an old one goes, a fresh one may be another copy's save in progress.
        Directory.CreateDirectory(state);
        var stale = state + "/.window.cfg.0123456789abcdef.tmp";
        var fresh = state + "/.window.cfg.fedcba9876543210.tmp";
        File.WriteAllBytes(stale, [1]);
        // Backdated one minute past the limit, so that Tidy counts it as abandoned.
        File.SetLastWriteTimeUtc(stale, DateTime.UtcNow - WindowPlacement.StaleAfter - TimeSpan.FromMinutes(1));
        File.WriteAllBytes(fresh, [2]);

        var files = new FileStore(dir.Path) { StatePath = state };
        WindowPlacement.Tidy(files, log);
        Assert.Equal(p, WindowPlacement.Load(files, log));
        Assert.False(File.Exists(dir.Path + "/" + WindowPlacement.FileName));
        // Sorted ordinally because the file system promises no order.
        Assert.Equal([".window.cfg.fedcba9876543210.tmp", WindowPlacement.FileName], Directory.GetFileSystemEntries(state).Select(Path.GetFileName).Order(StringComparer.Ordinal));

        // With KeepsState off the stored placement is still read, but Save and Tidy must leave the
        // disk alone.
        var mapPlay = new FileStore(dir.Path) { StatePath = state, KeepsState = false };
        Assert.Equal(p, WindowPlacement.Load(mapPlay, log));
        (p with { X = 99 }).Save(mapPlay, log);
        File.WriteAllBytes(dir.Path + "/" + WindowPlacement.FileName, (p with { X = 7 }).ToBytes());
        WindowPlacement.Tidy(mapPlay, log);
        // Still x = 10: neither the refused save's 99 nor the 7 in the old folder has replaced it.
        Assert.Equal(p, WindowPlacement.Load(files, log));
        Assert.True(File.Exists(fresh));
        Assert.True(File.Exists(dir.Path + "/" + WindowPlacement.FileName));
    }
}
