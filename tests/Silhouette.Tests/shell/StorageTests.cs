/*
 * Checks the progress and settings files byte for byte after a headless ShellWorld has started on
 * them and its CGame has been driven through saves. The static helpers build file contents, and a
 * table of short scripts covers the normal rules. The other tests cause faults, either with real
 * files and directories in the way or with FileStore subclasses that throw. The controller starts
 * at the first Host.Step, so starting files and start-up faults must be in place before it. The
 * fault tests then check that the error is logged, the state in memory still works and, where the
 * fault is lifted, that a later save writes it out.
 */
using Silhouette.Platform;
using Silhouette.Shell;

namespace Silhouette.Tests.Shell;

public class StorageTests
{
    // A progress file as the game writes it: the level in bytes 0 and 1, then 255 for every level
    // except those given, for maxLevels + 10 bytes (or the given length).
    private static byte[] Progress(int level, (int level, byte stars)[]? stars = null, int maxLevels = 100, int? length = null)
    {
        // 100 levels give 110 bytes. The header takes bytes 0 to 3, so level n sits at n + 3:
        // level 1 at byte 4, level 5 at byte 8. Level 300 is stored low byte first, as 44 and 1 (1
        // * 256 + 44).
        var b = new byte[length ?? maxLevels + 10];
        Array.Fill(b, (byte)255);
        b[0] = (byte)(level & 0xFF);
        b[1] = (byte)(level >> 8 & 0xFF);
        b[2] = 0;
        b[3] = 0;
        foreach (var (l, s) in stars ?? []) b[l + 3] = s;
        return b;
    }

    /// <summary>
    /// Pads with zeros to the 10 bytes of a new settings file, but keeps a longer head at its own
    /// length. In the cases below, byte 0 is the sound (1 is on, 0 and 2 are off) and the bytes
    /// from 2 on come through a save unchanged.
    /// </summary>
    private static byte[] Settings(params byte[] head)
    {
        var b = new byte[Math.Max(10, head.Length)];
        head.CopyTo(b, 0);
        return b;
    }

    /// <summary>
    /// Gives each byte a value tied to its position, so a lost, shifted or cleared byte shows up in
    /// the comparison; Pattern(25, 0) is 0 to 24.
    /// </summary>
    private static byte[] Pattern(int length, int from)
    {
        var b = new byte[length];
        for (int i = 0; i < length; i++) b[i] = (byte)(from + i);
        return b;
    }

    private static byte[] With(byte[] b, params (int at, byte value)[] changes)
    {
        // Working on a copy keeps the shared LongProgress and OddHeader arrays intact, since the
        // cases use them both as input and as the base of the expected bytes.
        var c = (byte[])b.Clone();
        foreach (var (at, v) in changes) c[at] = v;
        return c;
    }

    /// <summary>
    /// 130 bytes, 20 more than 100 levels need; bytes 110 to 129 hold their own index, so cutting
    /// or clearing the tail at a save would be seen. Level 3 has 2 stars, at byte 6.
    /// </summary>
    private static readonly byte[] LongProgress = With(Progress(12, [(3, 2)], length: 130), [.. Enumerable.Range(110, 20).Select(i => (i, (byte)i))]);
    /// <summary>
    /// Bytes 2 and 3 are both 9 here. The case expects byte 2 to become 0 and byte 3 to stay 9, so
    /// the header rewrite at start covers bytes 0 to 2.
    /// </summary>
    private static readonly byte[] OddHeader = With(Progress(4), (2, 9), (3, 9));

    // case, progress file before (null: none), settings file before, levels, operations, progress after, settings after
    public static TheoryData<string, byte[]?, byte[]?, int, string, byte[], byte[]> Cases => new()
    {
        { "first run", null, null, 100, "", Progress(1), Settings(1) },
        { "stars only rise", null, null, 100, "SetStars 5 3; SetStars 5 1; stars? 5 3", Progress(1, [(5, 3)]), Settings(1) },
        { "a new level takes 0 stars", null, null, 100, "SetStars 7 0; stars? 7 0", Progress(1, [(7, 0)]), Settings(1) },
        { "-1 stores 255", null, null, 100, "SetStars 5 3; SetStars 5 -1; stars? 5 -1", Progress(1), Settings(1) },
        { "level 300 and back", null, null, 400, "SetActualLevelID 300; restart; level? 300", Progress(300, maxLevels: 400), Settings(1) },
        { "current level saved", null, null, 100, "SetActualLevelID 42; SetStars 41 2", Progress(42, [(41, 2)]), Settings(1) },
        { "every start rewrites the header", OddHeader, null, 100, "level? 4", With(Progress(4), (3, 9)), Settings(1) },
        { "longer progress file kept", LongProgress, null, 100, "level? 12; stars? 3 2; SetStars 3 3", With(LongProgress, (6, 3)), Settings(1) },
        { "short progress file", [7], null, 100, "level? 1", Progress(1), Settings(1) },
        { "level 0 keeps its stars", Progress(0, [(2, 3), (9, 1)]), null, 100, "level? 1; stars? 2 3", Progress(1, [(2, 3), (9, 1)]), Settings(1) },
        { "level past the last keeps its stars", Progress(101, [(100, 2)]), null, 100, "level? 1; stars? 100 2", Progress(1, [(100, 2)]), Settings(1) },
        { "25-byte settings file", null, With(Pattern(25, 0), (0, 1), (1, 0)), 100, "sound? on; StopMsx", Progress(1), With(Pattern(25, 0), (0, 0), (1, 0)) },
        { "settings are not rewritten at start", null, Settings(2, 7, 5), 100, "sound? off", Progress(1), Settings(2, 7, 5) },
        { "byte 0 = 2 is off and saved as 0", null, Settings(2, 7, 5), 100, "sound? off; SetHScore", Progress(1), Settings(0, 0, 5) },
        { "rating done survives", null, Settings(0, 1, 8), 100, "sound? off; StopMsx", Progress(1), Settings(1, 1, 8) },
        { "empty settings file", null, [], 100, "sound? on", Progress(1), Settings(1) },
        { "one-byte settings file", null, [0], 100, "sound? on", Progress(1), Settings(1) },
    };

    /// <summary>
    /// Runs one row of Cases: operations are split at semicolons and their words at spaces, those
    /// ending in a question mark assert a value on the way, and the rest change state. An empty
    /// script tests start-up alone. StopMsx acts as a toggle: one row takes byte 0 from 1 to 0,
    /// another from 0 to 1.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Files_hold_these_bytes_after_each_operation(string name, byte[]? progressBefore, byte[]? settingsBefore, int maxLevels, string script, byte[] progressAfter, byte[] settingsAfter)
    {
        _ = name;
        using var dir = new TempDir();
        // Null leaves the file out altogether, while an empty array makes a file of zero bytes,
        // which is a case of its own.
        if (progressBefore != null) File.WriteAllBytes(dir.LevelFile, progressBefore);
        if (settingsBefore != null) File.WriteAllBytes(dir.SettingsFile, settingsBefore);

        var world = Start(dir, maxLevels);
        foreach (var op in script.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var w = op.Split(' ');
            // Read again for each operation, because restart replaces the world and the controller
            // with it.
            var game = world.Game;
            switch (w[0])
            {
                case "SetStars": game.SetStars(int.Parse(w[1]), int.Parse(w[2])); break;
                case "SetActualLevelID": game.SetActualLevelID(int.Parse(w[1])); break;
                case "SetHScore": game.SetHScore(); break;
                case "StopMsx": game.StopMsx(); break;
                // A new world on the same directory has just the files to go on, so what is asked
                // next must have come from disk.
                case "restart": world = Start(dir, maxLevels); break;
                case "stars?": Assert.Equal(int.Parse(w[2]), game.GetStars(int.Parse(w[1]))); break;
                case "level?": Assert.Equal(int.Parse(w[1]), game.GetActualLevelID()); break;
                case "sound?": Assert.Equal(w[1] == "on", game.GetSoundActive()); break;
                // A misspelt operation fails the test instead of being skipped.
                default: throw new ArgumentException("unknown operation " + op);
            }
        }

        Assert.Equal(progressAfter, File.ReadAllBytes(dir.LevelFile));
        Assert.Equal(settingsAfter, File.ReadAllBytes(dir.SettingsFile));
        // Every save goes through a temporary file; none may be left behind.
        Assert.Equal(["kq7l.dat", "kq7s.dat"], dir.Entries());
        Assert.Empty(world.Errors);
    }

    /// <summary>
    /// The configure callback runs while the scene is being built, before Step starts the
    /// controller, so start-up already sees MAX_LEVELS when it sizes a new progress file: 400
    /// levels make 410 bytes.
    /// </summary>
    private static ShellWorld Start(TempDir dir, int maxLevels)
    {
        var world = ShellWorld.Create(dir.Path, configure: g => g.MAX_LEVELS = maxLevels);
        world.Host.Step();
        return world;
    }

    [Fact]
    public void Stars_are_logged_with_their_level()
    {
        using var dir = new TempDir();
        var world = Start(dir, 100);
        world.Game.SetStars(5, 2);
        world.Game.SetStars(5, -1);
        // The log shows the number asked for, so -1 appears as -1 and not as the 255 that goes
        // into the file.
        Assert.Equal(["stars = 2 level = 5", "stars = -1 level = 5"], world.Log.Lines.Where(l => l.Text.StartsWith("stars = ")).Select(l => l.Text));
    }

    [Fact]
    public void Missing_data_directory_is_created()
    {
        using var dir = new TempDir();
        // Two folders are missing here, so the whole path has to be created and not just its last
        // part.
        var data = dir.Path + "/deeper/Silhouette";
        var world = ShellWorld.Create(data);
        world.Host.Step();
        Assert.Equal(Progress(1), File.ReadAllBytes(data + "/kq7l.dat"));
        Assert.Equal(Settings(1), File.ReadAllBytes(data + "/kq7s.dat"));
    }

    [Theory]
    [InlineData("kq7l.dat")]
    [InlineData("kq7s.dat")]
    public void A_directory_in_a_files_place_is_logged_and_retried_at_the_next_save(string blocked)
    {
        using var dir = new TempDir();
        var blockedPath = dir.Path + "/" + blocked;
        // A directory under the file's own name can be neither read nor replaced as a file, so
        // both loading and saving of that one file fail while the other works.
        Directory.CreateDirectory(blockedPath);

        var world = ShellWorld.Create(dir.Path);
        world.ToMainMenu();
        Assert.Contains(world.Errors, e => e.Text.Contains(blockedPath));
        Assert.True(world.GameSystem.ActiveSelf);

        // The game keeps going on what it has in memory.
        world.Game.SetStars(5, 3);
        world.Game.StopMsx();
        Assert.Equal(3, world.Game.GetStars(5));
        Assert.False(world.Game.GetSoundActive());
        Assert.Equal(["kq7l.dat", "kq7s.dat"], dir.Entries());

        Directory.Delete(blockedPath);
        // Either file may have been the blocked one, so one call saves progress and the other
        // settings. The 3 stars of level 5 and the sound being off were set during the fault, and
        // must reach the disk from memory now.
        world.Game.SetStars(6, 1);
        world.Game.SetHScore();
        Assert.Equal(Progress(1, [(5, 3), (6, 1)]), File.ReadAllBytes(dir.LevelFile));
        Assert.Equal(Settings(0), File.ReadAllBytes(dir.SettingsFile));
        Assert.Equal(["kq7l.dat", "kq7s.dat"], dir.Entries());
    }

    [Fact]
    public void A_data_directory_that_cannot_be_made_is_logged_and_retried_at_the_next_save()
    {
        using var dir = new TempDir();
        var blocker = dir.Path + "/blocker";
        // A plain file where a parent folder should be makes it impossible to create the data
        // directory, whatever rights the test runs with.
        File.WriteAllBytes(blocker, [1, 2, 3]);
        var data = blocker + "/Silhouette";

        var world = ShellWorld.Create(data);
        world.ToMainMenu();
        Assert.Contains(world.Errors, e => e.Text.Contains(data));
        Assert.True(world.Game.GetSoundActive());
        Assert.Equal(1, world.Game.GetActualLevelID());

        File.Delete(blocker);
        // Between them these two calls must save both files, and create the data directory first,
        // since it still does not exist.
        world.Game.Play();
        world.Game.SetActualLevelID(2);
        Assert.Equal(Progress(2), File.ReadAllBytes(data + "/kq7l.dat"));
        Assert.Equal(Settings(1), File.ReadAllBytes(data + "/kq7s.dat"));
    }

    /// <summary>A store that fails as the system does on a read-only folder or an unreadable file.</summary>
    private sealed class FaultyStore(string path) : FileStore(path)
    {
        /// <summary>
        /// Looked at on each write, so a test can clear it in mid-run to let the next save through.
        /// </summary>
        public bool isReadOnly;
        public bool isUnreadable;

        /// <summary>
        /// The message carries the path because the tests look for it in the logged errors.
        /// </summary>
        public override byte[] ReadAll(string path) =>
            isUnreadable ? throw new IOException("Input/output error : '" + path + "'") : base.ReadAll(path);

        public override void WriteAll(string path, ReadOnlySpan<byte> bytes)
        {
            // Thrown before the base call, so not even a temporary file is made. This type does
            // not derive from IOException, so code that catches just IOException would let it
            // through.
            if (isReadOnly) throw new UnauthorizedAccessException("Access to the path '" + path + "' is denied.");
            base.WriteAll(path, bytes);
        }
    }

    [Fact]
    public void A_read_only_directory_is_logged_and_retried_at_the_next_save()
    {
        using var dir = new TempDir();
        var store = new FaultyStore(dir.Path) { isReadOnly = true };
        var world = ShellWorld.Create(store);
        world.ToMainMenu();
        Assert.Contains(world.Errors, e => e.Text.Contains(dir.LevelFile));
        Assert.Contains(world.Errors, e => e.Text.Contains(dir.SettingsFile));
        Assert.Empty(dir.Entries());

        // This save fails too, but the stars stay in memory; the later SetActualLevelID writes
        // them along with the new level.
        world.Game.SetStars(1, 2);
        Assert.Equal(2, world.Game.GetStars(1));

        store.isReadOnly = false;
        world.Game.SetActualLevelID(2);
        world.Game.SetHScore();
        Assert.Equal(Progress(2, [(1, 2)]), File.ReadAllBytes(dir.LevelFile));
        Assert.Equal(Settings(1), File.ReadAllBytes(dir.SettingsFile));
    }

    [Fact]
    public void A_file_that_cannot_be_read_is_not_overwritten_at_start()
    {
        using var dir = new TempDir();
        var progress = Progress(7, [(3, 3)]);
        var settings = Settings(0, 1, 4);
        File.WriteAllBytes(dir.LevelFile, progress);
        File.WriteAllBytes(dir.SettingsFile, settings);

        // Writing still works in this store, so unchanged files show that start-up held back from
        // saving its defaults over data it could not read.
        var world = ShellWorld.Create(new FaultyStore(dir.Path) { isUnreadable = true });
        world.ToMainMenu();
        Assert.Contains(world.Errors, e => e.Text.Contains(dir.LevelFile));
        Assert.Contains(world.Errors, e => e.Text.Contains(dir.SettingsFile));
        Assert.Equal(progress, File.ReadAllBytes(dir.LevelFile));
        Assert.Equal(settings, File.ReadAllBytes(dir.SettingsFile));
        // The game runs on a new player's progress and the default settings.
        Assert.Equal(1, world.Game.GetActualLevelID());
        // The file holds 3 stars for level 3; -1 shows that none of it was taken over.
        Assert.Equal(-1, world.Game.GetStars(3));
        Assert.True(world.Game.GetSoundActive());
    }

    [Fact]
    public void A_failed_write_leaves_the_old_file_whole_and_no_temporary_file()
    {
        using var dir = new TempDir();
        var store = new FailingRename(dir.Path);
        var world = ShellWorld.Create(store);
        world.Host.Step();
        Assert.Equal(["kq7l.dat", "kq7s.dat"], dir.Entries());
        var before = File.ReadAllBytes(dir.LevelFile);

        // Switched on after a good start, so there is an old file to lose when the next save
        // breaks off.
        store.isFailing = true;
        world.Game.SetStars(3, 3);
        Assert.Contains(world.Errors, e => e.Text.Contains(dir.LevelFile));
        Assert.Equal(before, File.ReadAllBytes(dir.LevelFile));
        Assert.Equal(["kq7l.dat", "kq7s.dat"], dir.Entries());
    }

    /// <summary>Fails like a full disk at the last moment of a write, after the temporary file is flushed.</summary>
    private sealed class FailingRename(string path) : FileStore(path)
    {
        public bool isFailing;

        /// <summary>
        /// Runs between the writing of the temporary file and its move to the final name; throwing
        /// here must leave the old file in place and the temporary one removed.
        /// </summary>
        protected override void BeforeReplace(string tempPath, string finalPath)
        {
            Assert.True(File.Exists(tempPath));
            if (isFailing) throw new IOException("No space left on device : '" + finalPath + "'");
        }
    }
}
