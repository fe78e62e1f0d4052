using Silhouette.App;
using Silhouette.Platform;
using Silhouette.Scenes;

namespace Silhouette.Tests.Soak;

/// <summary>
/// The bot plays every level of the real game headless, then the first twenty again after the game is
/// started anew on the same data directory. Nothing may be lost from the progress file and nothing may
/// pile up in the scene.
/// </summary>
public class SoakTests
{
    [Fact]
    public void Every_level_then_twenty_after_a_restart_with_the_progress_right_and_no_objects_left_over()
    {
        var dir = GameWorld.NewDir();
        try
        {
            int? others = null;
            var countAfter = new Dictionary<int, int>();

            void Check(GameWorld world, AutoplayBot bot, AutoplayResult r, int run)
            {
                int k = bot.Completed.Count;
                Assert.Equal(k, r.Level);
                // Run one completes level k of a fresh game; run two replays level k with all 100 done.
                int current = k % GameWorld.Levels + 1;
                Assert.Equal(GameWorld.ExpectedProgress(current, run == 1 ? k : GameWorld.Levels), world.ProgressFile);
                Assert.Equal(current, world.Board.iLevel);
                // What is not the level on the board stays the same from level to level, and from run to run.
                int now = world.Scene.ObjectCount;
                int fixedPart = now - world.LevelObjects();
                Assert.Equal(others ??= fixedPart, fixedPart);
                if (run == 1) countAfter[k] = now;
                else Assert.Equal(countAfter[k], now);
            }

            long frames;
            using (var first = new GameWorld(dataDir: dir))
            {
                var bot = new AutoplayBot();
                first.Play(bot, GameWorld.Levels, r => Check(first, bot, r, run: 1));
                Assert.All(bot.Completed, r => Assert.InRange(r.Seconds, 0.1, 30));
                Assert.Empty(first.Errors);
                // The rating prompt came up along the way (the countdown ran out) and the bot closed it with
                // "later" (the countdown started again from 30); it never opened the store.
                Assert.Contains(first.Log.Lines, l => l.Text == "iRateCount = 1");
                Assert.Contains(first.Log.Lines, l => l.Text == "iRateCount = 30");
                Assert.Empty(first.App.OpenedUrls);
                frames = first.Scene.Time.FrameCount;
            }

            using (var again = new GameWorld(dataDir: dir))
            {
                var bot = new AutoplayBot();
                again.Play(bot, 20, r => Check(again, bot, r, run: 2));
                Assert.Empty(again.Errors);
            }
            Assert.InRange(frames, 60 * 100, 60 * 100 * 30);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}

/// <summary>The driver that --autoplay puts first in the scene, as the executable runs it.</summary>
public class AutoplayDriverTests
{
    private static (AutoplayDriver driver, StringWriter output, GameWorld world) Run(int levels, AutoplayBot? bot = null)
    {
        var output = new StringWriter();
        var dir = GameWorld.NewDir();
        var log = new Log();
        var host = Silhouette.Platform.Headless.HeadlessHost.Create(540, 960, dir, log: log);
        var driver = AutoplayDriver.Attach(host.Scene, levels, output, bot);
        Assert.Throws<InvalidOperationException>(() => AutoplayDriver.Attach(host.Scene, 1, output));
        var world = GameWorld.Around(host, dir);
        for (int i = 0; i < 60 * 200 && !host.App.QuitRequested; i++) host.Step();
        Assert.True(host.App.QuitRequested, "the driver never ended the game");
        return (driver, output, world);
    }

    [Fact]
    public void It_plays_the_levels_prints_a_line_for_each_and_ends_the_game()
    {
        var (driver, output, world) = Run(3);
        using (world)
        {
            Assert.Equal(0, driver.Result());
            var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            Assert.Equal(4, lines.Length);
            for (int n = 1; n <= 3; n++) Assert.Matches($"^level {n} complete in [0-9]+\\.[0-9] s$", lines[n - 1]);
            Assert.StartsWith("autoplay: 3 of 3 levels in ", lines[3]);
            Assert.Equal(GameWorld.ExpectedProgress(4, 3), world.ProgressFile);
        }
    }

    [Fact]
    public void A_level_not_completed_in_time_ends_the_game_with_code_1_naming_it()
    {
        var (driver, output, world) = Run(3, new AutoplayBot { LevelTimeout = 1 });
        using (world)
        {
            Assert.Equal(1, driver.Result());
            Assert.Contains("autoplay: level 1 was not completed within 1 s of game time", output.ToString());
            Assert.Equal(GameWorld.ExpectedProgress(1, 0), world.ProgressFile);
        }
    }
}

/// <summary>The bot at every screen shape the game lays itself out for.</summary>
public class AutoplayShapesTests
{
    [Theory]
    [InlineData(450, 975)]   // 9:19.5
    [InlineData(480, 960)]   // 1:2
    [InlineData(540, 960)]   // 9:16
    [InlineData(640, 960)]   // 2:3
    [InlineData(720, 960)]   // 3:4
    [InlineData(1536, 2048)] // a tablet
    public void Every_screen_shape_plays_with_every_piece_on_the_screen(int width, int height)
    {
        using var w = new GameWorld(width: width, height: height);
        var bot = new AutoplayBot();
        w.Play(bot, 5, _ =>
        {
            // Each new level's tray and pattern can be reached on the screen once the level is still.
            Assert.True(w.Host.RunUntil(() => AutoplayScene.Read(w.Scene).BoardReady, 300));
            var view = AutoplayScene.Read(w.Scene);
            foreach (var p in view.Pieces)
            {
                Assert.InRange(p.Screen.X, 0, width);
                Assert.InRange(p.Screen.Y, 0, height);
            }
            foreach (var t in view.Targets)
            {
                Assert.InRange(t.Release.X, 0, width);
                Assert.InRange(t.Release.Y, 0, height);
            }
        });
        Assert.Equal(GameWorld.ExpectedProgress(6, 5), w.ProgressFile);
        Assert.Empty(w.Errors);
    }
}
