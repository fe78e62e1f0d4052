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
        Assert.Equal("silhouette-window -1200 35 540 960 1\n", Encoding.ASCII.GetString(p.ToBytes()));
        Assert.Equal(p, WindowPlacement.Parse(p.ToBytes()));

        var dir = HeadlessWorld.NewFolder("window");
        try
        {
            var files = new FileStore(dir);
            var log = new Log();
            Assert.Null(WindowPlacement.Load(files, log));
            p.Save(files, log);
            Assert.Equal(p, WindowPlacement.Load(files, log));
            Assert.Equal(new[] { WindowPlacement.FileName }, Directory.GetFiles(dir).Select(Path.GetFileName));
            File.WriteAllText(WindowPlacement.PathIn(files), "silhouette-window 1 2 3");
            Assert.Null(WindowPlacement.Load(files, log));
            Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("damaged"));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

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
}
