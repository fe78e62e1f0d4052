using Silhouette.App;
using Silhouette.Platform;
using Silhouette.Platform.Headless;

namespace Silhouette.Tests.Soak;

/// <summary>
/// The game as the executable runs it with --autoplay (the driver first in the scene, the log reserved
/// at start), level after level: once the first levels have been played, a frame with a level in play
/// allocates nothing, the bot's part included. A collector that never has to run cannot stall a frame.
/// </summary>
public class PlayAllocationTests
{
    [Fact]
    public void A_frame_of_play_allocates_nothing_once_the_first_levels_are_played()
    {
        var dir = GameWorld.NewDir();
        var log = new Log();
        log.Reserve();
        var host = HeadlessHost.Create(540, 960, dir, log: log);
        var driver = AutoplayDriver.Attach(host.Scene, 1000, output: null);
        using var world = GameWorld.Around(host, dir);
        var board = world.Board;
        bool InPlay() => board.InPlay;

        // Bytes allocated by the frames of play of one level, from the frame it becomes playable to the
        // next one's; and how many such frames there were.
        (long Bytes, int Frames, int Allocating) PlayOneLevel()
        {
            int done = driver.Bot.Completed.Count;
            long bytes = 0;
            int frames = 0, allocating = 0;
            for (int i = 0; i < 60 * 120 && driver.Bot.Completed.Count == done; i++)
            {
                bool play = InPlay();
                long before = GC.GetAllocatedBytesForCurrentThread();
                host.Step();
                host.Scene.BuildLabelList();
                long used = GC.GetAllocatedBytesForCurrentThread() - before;
                if (!play) continue;
                frames++;
                bytes += used;
                if (used > 0) allocating++;
            }
            Assert.True(driver.Bot.Completed.Count > done, driver.Bot.Failure ?? "the bot completed no level");
            return (bytes, frames, allocating);
        }

        // Warm-up: the first levels fill what is made once (sounds' entries, the shine objects, lists at
        // the size of the levels so far).
        for (int n = 0; n < 3; n++) PlayOneLevel();
        // The runtime may allocate on this thread while it recompiles hot methods, at moments no test
        // controls, while code that allocates in play does so at every level: the game passes when one
        // of the next several levels is played without a byte.
        var levels = new List<(long Bytes, int Frames, int Allocating)>();
        for (int n = 0; n < 8; n++)
        {
            levels.Add(PlayOneLevel());
            if (levels[^1].Bytes == 0) break;
        }
        Assert.All(levels, l => Assert.True(l.Frames > 60, $"only {l.Frames} frames of play in a level"));
        Assert.True(levels[^1].Bytes == 0, "every level allocated in play: "
            + string.Join(", ", levels.Select(l => $"{l.Bytes} B in {l.Allocating} of {l.Frames} frames")));
        Assert.Empty(world.Errors);
    }
}
