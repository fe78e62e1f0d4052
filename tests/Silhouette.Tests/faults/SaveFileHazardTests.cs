/*
 * Checks on real folders how saving copes when the files are unreadable, replaced by something
 * else, linked, left over or shared. A typical test plants its files in a temporary folder, starts
 * the game on it through ShellWorld or calls FileStore or DataFolderLock directly, then compares
 * the bytes on disk, the error log and the game's state. Small FileStore subclasses sit between
 * game and disk to fail reads, record writes or look at a temporary before the rename. Planting
 * has to come before the start, because that is when the save files are read and stale temporaries
 * removed.
 */
using static Silhouette.Tests.SaveBytes;
using System.Diagnostics;
using System.Runtime.InteropServices;
using Silhouette.Platform;
using Silhouette.Tests.Shell;

namespace Silhouette.Tests.Faults;

/// <summary>
/// What a hostile machine does to the save files: files that cannot be read for a while, things that
/// are not files where a save file should be, links planted beside them, temporaries left by a kill,
/// and a second copy of the game on the same folder.
/// </summary>
public class SaveFileHazardTests
{
    /// <summary>
    /// The whole ten-byte settings file: byte 0 is the sound switch, byte 1 the rating answer, and
    /// the rest stay zero.
    /// </summary>
    private static byte[] Settings(byte sound, byte rate) => [sound, rate, 0, 0, 0, 0, 0, 0, 0, 0];

    /// <summary>A store whose reads fail, as an unreadable file's do, until told otherwise.</summary>
    private sealed class UnreadableStore(string path) : FileStore(path)
    {
        /// <summary>
        /// Starts true so that the game's very first read, during start-up, already fails.
        /// </summary>
        public bool isUnreadable = true;

        /// <summary>
        /// Only reads fail here. Writes still reach the disk, so an unchanged file proves that the
        /// game held back, not that the store refused.
        /// </summary>
        public override byte[] ReadAll(string path) =>
            isUnreadable ? throw new UnauthorizedAccessException("Access to the path '" + path + "' is denied.") : base.ReadAll(path);
    }

    /// <summary>
    /// The file and the play in memory are made to differ on purpose: level 1 has 2 stars on disk
    /// and 3 in memory, and level 12 exists only in memory. The later merge must therefore both
    /// raise a value and add one.
    /// </summary>
    [Fact]
    public void A_save_file_that_cannot_be_read_is_never_written_until_it_can_then_both_progresses_are_kept()
    {
        using var dir = new TempDir();
        // Ten levels done, sound off and the rating accepted.
        var progress = Progress(11, [.. Enumerable.Range(1, 10).Select(n => (n, (byte)2))]);
        File.WriteAllBytes(dir.LevelFile, progress);
        File.WriteAllBytes(dir.SettingsFile, Settings(0, 1));
        var store = new UnreadableStore(dir.Path);
        var world = ShellWorld.Create(store).ToMainMenu();

        // The player plays on a new player's buffer; nothing reaches the disk, and the log says why.
        world.Game.SetStars(1, 3);
        world.Game.SetStars(12, 1);
        world.Game.SetHScore();
        world.Game.Play();
        Assert.Equal(progress, File.ReadAllBytes(dir.LevelFile));
        Assert.Equal(Settings(0, 1), File.ReadAllBytes(dir.SettingsFile));
        Assert.Contains(world.Errors, e => e.Text.Contains("not saved") && e.Text.Contains(dir.LevelFile));
        Assert.Contains(world.Errors, e => e.Text.Contains("not saved") && e.Text.Contains(dir.SettingsFile));
        // Sound is on because the game runs on a new player's defaults; the file, which says off,
        // has not been read.
        Assert.True(world.Game.GetSoundActive());

        // Readable again: the next saves keep the file's progress and add what was played since.
        store.isUnreadable = false;
        // This one save has to read the file, merge it with what was played and write the result.
        world.Game.SetStars(13, 2);
        // Level 1 takes the better 3, levels 2 to 10 keep the file's 2, and 12 and 13 are added.
        // The current level stays the file's 11 and does not fall back to the new player's 1.
        Assert.Equal(Progress(11, [.. Enumerable.Range(1, 10).Select(n => (n, (byte)(n == 1 ? 3 : 2))), (12, 1), (13, 2)]), File.ReadAllBytes(dir.LevelFile));
        Assert.Equal(11, world.Game.GetActualLevelID());
        world.Game.SetActualLevelID(14);
        // Byte 0 of the progress file is the current level.
        Assert.Equal(14, File.ReadAllBytes(dir.LevelFile)[0]);
        // The player did not touch the sound switch, so the file's "off" wins over the default
        // "on", and the running game takes it over: the switch reads off and the music stops.
        world.Game.SetHScore();
        Assert.Equal(Settings(0, 1), File.ReadAllBytes(dir.SettingsFile));
        Assert.False(world.Game.GetSoundActive());
        Assert.False(world.Source.IsPlaying);
    }

    /// <summary>
    /// The counterpart of the untouched switch: here the player turns sound off before the file can
    /// be read, so the merge must take the 0 from memory while the rating 1 still comes from the
    /// file.
    /// </summary>
    [Fact]
    public void A_sound_switch_flipped_while_the_settings_file_was_unreadable_is_the_one_saved()
    {
        using var dir = new TempDir();
        File.WriteAllBytes(dir.SettingsFile, Settings(1, 1));
        var store = new UnreadableStore(dir.Path);
        var world = ShellWorld.Create(store).ToMainMenu();
        world.Game.StopMsx();
        Assert.Equal(Settings(1, 1), File.ReadAllBytes(dir.SettingsFile));
        store.isUnreadable = false;
        world.Game.SetHScore();
        Assert.Equal(Settings(0, 1), File.ReadAllBytes(dir.SettingsFile));
    }

    /// <summary>
    /// Returns 0 on success. The mode holds the usual Unix permission bits.
    /// </summary>
    [DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int MakeFifo(string path, int mode);

    /// <summary>
    /// Each name must have a case in both switches of the test below; one without would plant
    /// nothing or check nothing.
    /// </summary>
    public static TheoryData<string> NotFiles => new() { "fifo", "link to /dev/zero", "oversized file", "directory" };

    [Theory]
    [MemberData(nameof(NotFiles))]
    public async Task Something_that_is_not_a_save_file_is_neither_read_nor_replaced(string kind)
    {
        if (!OperatingSystem.IsLinux()) return;
        using var dir = new TempDir();
        var path = dir.LevelFile;
        switch (kind)
        {
            // C# has no octal literals, so 600 (owner may read and write) is parsed in base 8,
            // giving 384.
            case "fifo": Assert.Equal(0, MakeFifo(path, Convert.ToInt32("600", 8))); break;
            case "link to /dev/zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
            // A valid save for level 5 with zeros behind it, 110 bytes over the limit. A reader
            // that merely cut the file short would report level 5 and fail the check for level 1.
            case "oversized file": File.WriteAllBytes(path, Progress(5).Concat(new byte[FileStore.MaxReadBytes]).ToArray()); break;
            case "directory": Directory.CreateDirectory(path); break;
        }

        // A FIFO would hang an ordinary read for ever; the start must come back at once.
        var start = Task.Run(() =>
        {
            var world = ShellWorld.Create(dir.Path);
            world.Host.Step();
            // Forces a save, so the test also covers writing over the odd entry, not just reading
            // it.
            world.Game.SetStars(2, 3);
            return world;
        });
        // The timeout fails the test but does not stop a blocked task; it only keeps the test run
        // from hanging with it.
        var w = await start.WaitAsync(TimeSpan.FromSeconds(20));

        Assert.Contains(w.Errors, e => e.Text.Contains(path));
        Assert.Equal(1, w.Game.GetActualLevelID());
        switch (kind)
        {
            // A save renamed over the FIFO would show as a regular file of 110 bytes.
            case "fifo": Assert.Equal(0, new FileInfo(path).Length); break;
            case "link to /dev/zero": Assert.Equal("/dev/zero", new FileInfo(path).LinkTarget); break;
            case "oversized file": Assert.Equal(110 + FileStore.MaxReadBytes, new FileInfo(path).Length); break;
            case "directory": Assert.True(Directory.Exists(path)); break;
        }
        // The settings file is still created beside the blocked one, and no temporary stays
        // behind.
        Assert.Equal(["kq7l.dat", "kq7s.dat"], dir.Entries());
    }

    [Theory]
    [InlineData("kq7l.dat")]
    [InlineData("kq7s.dat")]
    public void A_save_file_that_is_a_link_is_neither_read_nor_written_through_and_the_log_says_so(string name)
    {
        // A folder another user can write may hold a link to a file of the player's (or to a secret):
        // following it would read that file and write it back where the other user can read it.
        if (!OperatingSystem.IsLinux()) return;
        using var dir = new TempDir();
        var secret = Path.Combine(dir.Path, "secret");
        // The target begins with a valid save, level 7 with 2 stars on level 3, so following the
        // link would show up as 7 and 2 where a new player has 1 and -1.
        byte[] secretBytes = [.. Progress(7, (3, 2)), .. "password"u8.ToArray()];
        File.WriteAllBytes(secret, secretBytes);
        var link = Path.Combine(dir.Path, name);
        File.CreateSymbolicLink(link, secret);
        var world = ShellWorld.Create(dir.Path);
        world.Host.Step();
        world.Game.SetStars(4, 3);
        world.Game.StopMsx();

        Assert.Equal(1, world.Game.GetActualLevelID());
        Assert.Equal(-1, world.Game.GetStars(3));
        Assert.Contains(world.Errors, e => e.Text.Contains(link) && e.Text.Contains("symbolic link"));
        // A rename onto this path would replace the link itself, leaving the target intact but
        // LinkTarget null, so both are checked.
        Assert.Equal(secret, new FileInfo(link).LinkTarget);
        Assert.Equal(secretBytes, File.ReadAllBytes(secret));
        Assert.Equal(["kq7l.dat", "kq7s.dat", "secret"], dir.Entries());
    }

    [Fact]
    public void Temporaries_left_by_a_kill_are_removed_at_start_and_nothing_else_is_touched()
    {
        using var dir = new TempDir();
        var victim = Path.Combine(dir.Path, "victim");
        File.WriteAllBytes(victim, [42]);
        // Names the clean-up must recognise: a dot, a save file's name, a token and ".tmp".
        string[] stale = [".kq7l.dat.4242.tmp", ".kq7s.dat.0f3a9c21b7e45d60.tmp", ".kq7l.dat.77.tmp"];
        foreach (var name in stale[..2]) File.WriteAllBytes(Path.Combine(dir.Path, name), [1, 2, 3]);
        // A link planted under a temporary's name (the old predictable one) is removed, its target left alone.
        File.CreateSymbolicLink(Path.Combine(dir.Path, stale[2]), victim);
        // Near misses that must survive: no token, a token with a space in it, no leading dot,
        // another file's name, and a plain .tmp.
        string[] others = [".kq7l.dat.tmp", ".kq7l.dat.a b.tmp", "kq7l.dat.bak", ".other.dat.1234.tmp", "notes.tmp"];
        foreach (var name in others) File.WriteAllBytes(Path.Combine(dir.Path, name), [7]);

        var world = ShellWorld.Create(dir.Path);
        world.Host.Step();
        world.Game.SetStars(4, 1);

        Assert.Equal(others.Concat(["kq7l.dat", "kq7s.dat", "victim"]).Order(StringComparer.Ordinal), dir.Entries());
        Assert.Equal([42], File.ReadAllBytes(victim));
        Assert.Equal(Progress(1, (4, 1)), File.ReadAllBytes(dir.LevelFile));
    }

    /// <summary>Records every write the game asks of its store, in order.</summary>
    private sealed class RecordingStore(string path) : FileStore(path)
    {
        /// <summary>
        /// A length of -1 marks a CreateEmpty call, which keeps it apart from a WriteAll of zero
        /// bytes.
        /// </summary>
        public readonly List<(string Name, int Length)> writes = [];

        public override void CreateEmpty(string path)
        {
            writes.Add((Path.GetFileName(path), -1));
            base.CreateEmpty(path);
        }

        public override void WriteAll(string path, ReadOnlySpan<byte> bytes)
        {
            writes.Add((Path.GetFileName(path), bytes.Length));
            base.WriteAll(path, bytes);
        }
    }

    [Fact]
    public void A_first_run_writes_each_new_file_whole_in_one_save_and_never_an_empty_one()
    {
        using var dir = new TempDir();
        var store = new RecordingStore(dir.Path);
        var world = ShellWorld.Create(store);
        world.Host.Step();
        // The whole list is compared, so an extra write, an empty creation or a changed order
        // fails too.
        Assert.Equal([("kq7l.dat", 110), ("kq7s.dat", 10)], store.writes);
        Assert.Equal(Progress(1), File.ReadAllBytes(dir.LevelFile));
        Assert.Equal(Settings(1, 0), File.ReadAllBytes(dir.SettingsFile));
    }

    [Fact]
    public void Each_save_goes_through_a_new_temporary_and_a_planted_link_is_never_followed()
    {
        using var dir = new TempDir();
        var victim = Path.Combine(dir.Path, "victim");
        File.WriteAllBytes(victim, [42]);
        var names = new List<string>();
        var store = new TempWatcher(dir.Path, names);
        var path = dir.LevelFile;
        // The store is called directly, without a game, so that each call is exactly one save.
        store.WriteAll(path, [1]);
        store.WriteAll(path, [2]);
        Assert.Equal(2, names.Distinct().Count());
        Assert.All(names, n => Assert.Matches(@"^\.kq7l\.dat\.[0-9a-f]{16}\.tmp$", n));
        // The old predictable name is no longer used, whatever is planted there.
        File.CreateSymbolicLink(Path.Combine(dir.Path, ".kq7l.dat." + Environment.ProcessId + ".tmp"), victim);
        store.WriteAll(path, [3]);
        Assert.Equal([42], File.ReadAllBytes(victim));
        Assert.Equal([3], File.ReadAllBytes(path));
    }

    private sealed class TempWatcher(string path, List<string> names) : FileStore(path)
    {
        protected override void BeforeReplace(string tempPath, string finalPath)
        {
            // Runs while the temporary still exists under its own name; after the rename there
            // would be nothing to inspect.
            Assert.False(new FileInfo(tempPath).LinkTarget != null);
            names.Add(Path.GetFileName(tempPath));
        }
    }

    [Fact]
    public void The_data_folder_lock_admits_one_holder_and_is_free_again_when_it_lets_go()
    {
        using var dir = new TempDir();
        var (first, held, _) = DataFolderLock.TryAcquire(dir.Path);
        Assert.Equal(DataFolderLock.Outcome.Acquired, first);
        // Both attempts come from the same process, so the lock must also keep out a second holder
        // within one process.
        var (second, none, problem) = DataFolderLock.TryAcquire(dir.Path);
        Assert.Equal(DataFolderLock.Outcome.InUse, second);
        Assert.Null(none);
        Assert.NotNull(problem);
        held!.Dispose();

        // The lock file stays behind, and it blocks nobody.
        Assert.True(File.Exists(Path.Combine(dir.Path, DataFolderLock.FileName)));
        var (again, reacquired, _) = DataFolderLock.TryAcquire(dir.Path);
        Assert.Equal(DataFolderLock.Outcome.Acquired, again);
        reacquired!.Dispose();

        // A folder that does not exist must be told apart from one in use.
        var (missing, _, _) = DataFolderLock.TryAcquire(Path.Combine(dir.Path, "no", "such"));
        Assert.Equal(DataFolderLock.Outcome.Unavailable, missing);
    }

    [Fact]
    public void A_lock_held_by_a_process_killed_with_sigkill_never_blocks_a_start()
    {
        if (!OperatingSystem.IsLinux() || !File.Exists("/usr/bin/flock")) return;
        using var dir = new TempDir();
        var lockFile = Path.Combine(dir.Path, DataFolderLock.FileName);
        // With --no-fork, flock turns into the sleep command and keeps the lock, so the process
        // started here is itself the holder that gets killed.
        using var holder = Process.Start(new ProcessStartInfo("/usr/bin/flock", ["--exclusive", "--no-fork", lockFile, "sleep", "60"]) { UseShellExecute = false })!;
        try
        {
            var watch = Stopwatch.StartNew();
            DataFolderLock.Outcome outcome;
            // Polls until the other process has the lock. An attempt that succeeds is released at
            // once; otherwise flock would wait behind this test, and the next attempt would report
            // InUse because of our own lock.
            while ((outcome = DataFolderLock.TryAcquire(dir.Path) is var (o, l, _) ? Release(o, l) : default) != DataFolderLock.Outcome.InUse)
            {
                Assert.True(watch.Elapsed < TimeSpan.FromSeconds(20), "the other process never took the lock");
                Thread.Sleep(20);
            }
        }
        finally
        {
            // Kill sends SIGKILL, so the holder cannot clean up. The wait matters because Kill
            // returns before the process is gone, and the lock is only freed when it is.
            holder.Kill(entireProcessTree: true);
            holder.WaitForExit();
        }
        var (after, held, _) = DataFolderLock.TryAcquire(dir.Path);
        Assert.Equal(DataFolderLock.Outcome.Acquired, after);
        held!.Dispose();
    }

    /// <summary>
    /// Gives back a lock that was obtained, does nothing when held is null, and passes the outcome
    /// through so the call fits inside the loop condition.
    /// </summary>
    private static DataFolderLock.Outcome Release(DataFolderLock.Outcome outcome, DataFolderLock? held)
    {
        held?.Dispose();
        return outcome;
    }

    [Fact]
    public void The_root_folder_as_data_folder_keeps_its_paths_and_does_not_throw()
    {
        // Trailing slashes are stripped from DataPath, but DirectoryPath must still name the root
        // so that EnsureDirectory has a folder to work on.
        var store = new FileStore("//");
        Assert.Equal("", store.DataPath);
        Assert.Equal("/", store.DirectoryPath);
        store.EnsureDirectory();
    }
}
