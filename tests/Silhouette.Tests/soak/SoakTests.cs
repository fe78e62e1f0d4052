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
                Assert.Equal(GameWorld.ExpectedProgress(current, run == 1 ? k : GameWorld.Levels), world.Progress);
                Assert.Equal(current, world.Board.iLevel);
                // What is not the level on the board stays the same from level to level, and from run to run.
                int now = world.Scene.ObjectCount;
                int fixedPart = now - world.LevelObjects();
                Assert.Equal(others ??= fixedPart, fixedPart);
                if (run == 1) countAfter[k] = now;
                else Assert.Equal(countAfter[k], now);
            }

            long frames;
            using (var first = new GameWorld(dir))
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

            using (var again = new GameWorld(dir))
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
