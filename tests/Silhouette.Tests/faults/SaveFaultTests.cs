using Silhouette.App;
using Silhouette.Platform;
using Silhouette.Scenes;
using Silhouette.Tests.Soak;

namespace Silhouette.Tests.Faults;

/// <summary>
/// The save files under trouble while the real game is played: a save cut off between the temporary
/// file and the rename, a data directory that refuses every write, and one deleted or blocked in mid-game.
/// The game must go on, and save everything again as soon as it can.
/// </summary>
public class SaveFaultTests
{
    private const string Progress = "kq7l.dat";

    /// <summary>
    /// A store that, when armed, takes a copy of the data directory at the instant between the flushed
    /// temporary file and the rename of the next progress save (what a power cut would leave), then fails
    /// that save.
    /// </summary>
    private sealed class CutOffStore(string path, string snapshot) : FileStore(path)
    {
        public bool isArmed;
        public int cuts;

        protected override void BeforeReplace(string tempPath, string finalPath)
        {
            if (!isArmed || !finalPath.EndsWith(Progress, StringComparison.Ordinal)) return;
            isArmed = false;
            cuts++;
            Directory.CreateDirectory(snapshot);
            foreach (var f in Directory.GetFiles(DataPath)) File.Copy(f, Path.Combine(snapshot, Path.GetFileName(f)), overwrite: true);
            throw new IOException("Input/output error : '" + finalPath + "'");
        }
    }

    /// <summary>A store on a directory that refuses writes, as a read-only one does, until told otherwise.</summary>
    private sealed class ReadOnlyStore(string path) : FileStore(path)
    {
        public bool isReadOnly = true;

        public override void CreateEmpty(string path)
        {
            if (isReadOnly) throw new UnauthorizedAccessException("Access to the path '" + path + "' is denied.");
            base.CreateEmpty(path);
        }

        public override void WriteAll(string path, ReadOnlySpan<byte> bytes)
        {
            if (isReadOnly) throw new UnauthorizedAccessException("Access to the path '" + path + "' is denied.");
            base.WriteAll(path, bytes);
        }
    }

    [Fact]
    public void A_save_cut_off_before_the_rename_leaves_the_old_file_whole_and_the_game_starts_from_it()
    {
        var dir = GameWorld.NewDir();
        var snapshot = dir + "-cut";
        try
        {
            var store = new CutOffStore(dir, snapshot);
            using (var w = new GameWorld(files: store))
            {
                var bot = new AutoplayBot();
                w.Play(bot, 1);
                Assert.Equal(GameWorld.ExpectedProgress(2, 1), w.ProgressFile);

                // Level 2's stars are the save that is cut off; the next save (level 3 made current) goes through.
                store.isArmed = true;
                w.Play(bot, 1);
                Assert.Equal(1, store.cuts);
                Assert.Contains(w.Errors, e => e.Text.Contains(w.ProgressPath));
                Assert.Equal(GameWorld.ExpectedProgress(3, 2), w.ProgressFile);
                Assert.Equal(["kq7l.dat", "kq7s.dat"], Directory.GetFiles(dir).Select(Path.GetFileName).Order(StringComparer.Ordinal));
            }

            // What the cut left on disk: the old progress file, whole, beside the new bytes in a temporary file.
            var left = Directory.GetFiles(snapshot).Select(Path.GetFileName).ToArray();
            Assert.Contains(Progress, left);
            Assert.Equal(GameWorld.ExpectedProgress(2, 1), File.ReadAllBytes(Path.Combine(snapshot, Progress)));
            var temp = Assert.Single(left, n => n!.EndsWith(".tmp", StringComparison.Ordinal));
            Assert.Equal(GameWorld.ExpectedProgress(2, 2), File.ReadAllBytes(Path.Combine(snapshot, temp!)));

            // A game started on what the cut left plays on from the old file.
            using (var w = new GameWorld(dataDir: snapshot))
            {
                Assert.True(w.Host.RunUntil(() => w.Board.iLevel == 2 && w.Game.GetActualLevelID() == 2, 600));
                var bot = new AutoplayBot();
                w.Play(bot, 1);
                Assert.Equal(2, bot.Completed[0].Level);
                Assert.Equal(GameWorld.ExpectedProgress(3, 2), w.ProgressFile);
                Assert.Empty(w.Errors);
            }
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
            if (Directory.Exists(snapshot)) Directory.Delete(snapshot, recursive: true);
        }
    }

    [Fact]
    public void A_read_only_data_directory_keeps_the_game_going_and_everything_is_saved_once_it_can_be()
    {
        var dir = GameWorld.NewDir();
        try
        {
            var store = new ReadOnlyStore(dir);
            using var w = new GameWorld(files: store);
            var bot = new AutoplayBot();
            w.Play(bot, 3);
            Assert.Empty(Directory.GetFiles(dir));
            Assert.Contains(w.Errors, e => e.Text.Contains(w.ProgressPath));
            // The game plays on what it holds in memory.
            Assert.Equal(4, w.Game.GetActualLevelID());
            Assert.All(new[] { 1, 2, 3 }, n => Assert.Equal(3, w.Game.GetStars(n)));

            store.isReadOnly = false;
            w.Play(bot, 1);
            Assert.Equal(GameWorld.ExpectedProgress(5, 4), w.ProgressFile);
            Assert.True(File.Exists(dir + "/kq7s.dat"));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void A_data_directory_deleted_or_blocked_in_mid_game_is_made_again_at_the_next_save()
    {
        var dir = GameWorld.NewDir();
        try
        {
            using var w = new GameWorld(dataDir: dir);
            var bot = new AutoplayBot();
            w.Play(bot, 1);

            Directory.Delete(dir, recursive: true);
            w.Play(bot, 1);
            Assert.Equal(GameWorld.ExpectedProgress(3, 2), w.ProgressFile);
            Assert.True(File.Exists(dir + "/kq7s.dat"));
            Assert.Empty(w.Errors);

            // A file where the directory was: nothing can be saved, and the game still goes on.
            Directory.Delete(dir, recursive: true);
            File.WriteAllBytes(dir, [1, 2, 3]);
            w.Play(bot, 1);
            Assert.Contains(w.Errors, e => e.Text.Contains(w.ProgressPath));
            Assert.Equal([1, 2, 3], File.ReadAllBytes(dir));

            File.Delete(dir);
            w.Play(bot, 1);
            Assert.Equal(GameWorld.ExpectedProgress(5, 4), w.ProgressFile);
        }
        finally
        {
            if (File.Exists(dir)) File.Delete(dir);
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }
}
