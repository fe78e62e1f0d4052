/*
 * Runs the game's save files and data folder lock against failing system calls, planted links,
 * oversized files and competing lock holders, in a fresh temporary folder per test. Save tests
 * build a ShellWorld over that folder, some through an InjectingStore told which call on which
 * file fails and how often, and step the host once so that start-up has touched the files before
 * play is simulated. Results are read back from disk as whole byte arrays. Lock tests call
 * DataFolderLock.TryAcquire directly and dispose what they acquire, because a lock still held
 * would change the next outcome.
 */
using static Silhouette.Tests.SaveBytes;
using System.Diagnostics;
using Silhouette.Platform;
using Silhouette.Shell;
using Silhouette.Tests.Shell;

namespace Silhouette.Tests.Faults;

/// <summary>
/// What a hostile machine does around the save files' defences: system calls that fail in odd places,
/// links and other things planted where the game's files and lock go, files far longer than any the
/// game writes, and a flush that fails.
/// </summary>
public class HostileMachineTests
{
    private static readonly byte[] NineLevels = Progress(10, [.. Enumerable.Range(1, 9).Select(n => (n, (byte)3))]);
    /// <summary>
    /// Byte 0 is the sound switch, here off, and byte 1 the rating answer, here given. Both differ
    /// from a fresh game's settings, so a file overwritten with defaults would show.
    /// </summary>
    private static byte[] SoundOff => [0, 1, 0, 0, 0, 0, 0, 0, 0, 0];

    /// <summary>
    /// Each failure happens once per file, at start-up. The game then runs on fresh values until a
    /// later save reads the file after all and merges it with what was played meanwhile.
    /// </summary>
    [Theory]
    [InlineData("stat", InjectingStore.EIO)]
    [InlineData("stat", InjectingStore.EACCES)]
    [InlineData("stat", InjectingStore.ENOMEM)]
    [InlineData("stat", InjectingStore.EINTR)]
    [InlineData("open", InjectingStore.EIO)]
    [InlineData("fstat", InjectingStore.ENOMEM)]
    [InlineData("read", InjectingStore.EIO)]
    public void A_save_file_that_fails_to_be_looked_at_or_read_once_keeps_its_progress_and_its_level(string call, int errno)
    {
        using var dir = new TempDir();
        File.WriteAllBytes(dir.LevelFile, NineLevels);
        File.WriteAllBytes(dir.SettingsFile, SoundOff);
        var store = new InjectingStore(dir.Path).Fail(call, "kq7l.dat", errno, times: 1).Fail(call, "kq7s.dat", errno, times: 1);
        var world = ShellWorld.Create(store);
        world.Host.Step();

        // Not taken for "no file": nothing is written over, and the log says why.
        Assert.Equal(NineLevels, File.ReadAllBytes(dir.LevelFile));
        Assert.Equal(SoundOff, File.ReadAllBytes(dir.SettingsFile));
        Assert.Contains(world.Errors, e => e.Text.Contains("not saved") && e.Text.Contains(dir.LevelFile));

        // The game began afresh; finishing levels 1 and 2 moves on as play does, which is no pick of a level.
        world.Game.SetStars(1, 2);
        // Moves from level 1 to the next one, so it counts as play and must not replace the stored
        // level 10.
        world.Game.SetActualLevelID(2);
        world.Game.SetStars(2, 3);
        world.Game.SetActualLevelID(3);
        world.Game.SetHScore();
        Assert.Equal(NineLevels, File.ReadAllBytes(dir.LevelFile));
        // The merge keeps the stored level, and for level 1 the stored 3 stars win over the 2 just
        // earned.
        Assert.Equal(10, world.Game.GetActualLevelID());
        Assert.Equal(3, world.Game.GetStars(1));
        // A fresh game has its sound on, so false here means the settings file has been read by
        // now as well.
        Assert.False(world.Game.GetSoundActive());
        Assert.Equal(SoundOff, File.ReadAllBytes(dir.SettingsFile));
    }

    [Fact]
    public void A_level_the_player_picks_while_the_progress_file_is_unread_is_the_one_kept()
    {
        using var dir = new TempDir();
        File.WriteAllBytes(dir.LevelFile, NineLevels);
        // Two failures use up the read at start-up and the retry made by the level pick. The read
        // made when the stars are saved is the first to succeed.
        var store = new InjectingStore(dir.Path).Fail("open", "kq7l.dat", InjectingStore.EIO, times: 2);
        var world = ShellWorld.Create(store);
        world.Host.Step();
        world.Game.SetActualLevelID(5);          // picked in the level select: still unread, nothing written
        // The 1 star earned here does not lower the stored 3, and the picked level 5 replaces the
        // stored 10. Moving on to 6 then follows from the pick, which gives the expected
        // Progress(6, ...).
        world.Game.SetStars(5, 1);
        world.Game.SetActualLevelID(6);
        Assert.Equal(Progress(6, [.. Enumerable.Range(1, 9).Select(n => (n, (byte)3))]), File.ReadAllBytes(dir.LevelFile));
    }

    /// <summary>
    /// A caller may write a new file where IsPresent says false, so a failed look has to throw
    /// instead of passing for absence.
    /// </summary>
    [Fact]
    public void Nothing_there_is_the_only_missing_file_a_store_reports()
    {
        using var dir = new TempDir();
        var store = new InjectingStore(dir.Path);
        Assert.False(store.IsPresent(dir.LevelFile));
        Assert.False(store.IsPresent(dir.Path + "/no/such/file"));
        // The link's target does not exist, yet the link itself occupies the name and counts as
        // present.
        File.CreateSymbolicLink(dir.LevelFile, "/nowhere");
        Assert.True(store.IsPresent(dir.LevelFile));
        store.Fail("stat", "kq7s.dat", InjectingStore.EIO);
        Assert.Throws<IOException>(() => store.IsPresent(dir.SettingsFile));
        store.Fail("stat", "kq7s.bak", InjectingStore.EACCES);
        Assert.Throws<UnauthorizedAccessException>(() => store.IsPresent(dir.Path + "/kq7s.bak"));
    }

    /// <summary>
    /// The flag tells whether the new bytes are in place after the failure. Only the folder flush
    /// comes after the rename, so only there does the file already hold the new stars.
    /// </summary>
    [Theory]
    [InlineData("fsync", false)]
    [InlineData("write", false)]
    [InlineData("create", false)]
    [InlineData("rename", false)]
    [InlineData("dirsync", true)]
    public void A_save_whose_flush_or_write_fails_is_logged_and_the_old_file_kept(string call, bool replaced)
    {
        using var dir = new TempDir();
        var store = new InjectingStore(dir.Path);
        var world = ShellWorld.Create(store);
        world.Host.Step();
        // The folder flush concerns no single file, so it is matched without a name.
        store.Fail(call, call == "dirsync" ? null : "kq7l.dat", InjectingStore.EIO, times: 1);
        world.Game.SetStars(3, 2);

        var error = Assert.Single(world.Errors);
        Assert.Contains(dir.LevelFile, error.Text);
        Assert.Equal(replaced ? Progress(1, (3, 2)) : Progress(1), File.ReadAllBytes(dir.LevelFile));
        // An exact listing, so a temporary file left behind by the failed save would fail the
        // test.
        Assert.Equal(["kq7l.dat", "kq7s.dat"], dir.Entries());
        // The stars whose save failed stay in memory, so the next save writes levels 3 and 4
        // together.
        world.Game.SetStars(4, 1);
        Assert.Equal(Progress(1, (3, 2), (4, 1)), File.ReadAllBytes(dir.LevelFile));
    }

    [Fact]
    public void Files_the_game_makes_are_the_owners_alone_and_so_are_its_folders()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var dir = new TempDir();
        var data = dir.Path + "/new/Silhouette";
        File.WriteAllBytes(dir.LevelFile, Progress(3));
        // C# has no octal literals, hence the conversion. The file starts out readable by
        // everyone, to show that a start also narrows the mode of a file that already exists.
        File.SetUnixFileMode(dir.LevelFile, (UnixFileMode)Convert.ToInt32("644", 8));
        ShellWorld.Create(data).Host.Step();
        ShellWorld.Create(dir.Path).Host.Step();

        const UnixFileMode owner = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        Assert.Equal(owner, File.GetUnixFileMode(data + "/kq7l.dat"));
        Assert.Equal(owner, File.GetUnixFileMode(data + "/kq7s.dat"));
        Assert.Equal(owner, File.GetUnixFileMode(dir.LevelFile));
        Assert.Equal(FileStore.FolderMode, File.GetUnixFileMode(data));
        Assert.Equal(FileStore.FolderMode, File.GetUnixFileMode(dir.Path + "/new"));
    }

    [Theory]
    [InlineData("kq7l.dat", 110, 5000)]
    [InlineData("kq7s.dat", 10, 60000)]
    public void A_file_far_longer_than_its_format_is_written_back_with_a_capped_tail(string name, int size, int extra)
    {
        using var dir = new TempDir();
        var path = Path.Combine(dir.Path, name);
        var bytes = new byte[size + extra];
        // A varying pattern makes a shifted or zeroed tail visible. The first bytes are then set
        // to values the game accepts: level 1 as 1, 0, 0, 0 in the progress file, or sound on in
        // the settings.
        for (int i = 0; i < bytes.Length; i++) bytes[i] = (byte)(i * 7 + 1);
        bytes[0] = 1;
        if (name == "kq7l.dat") bytes[1] = bytes[2] = bytes[3] = 0;
        File.WriteAllBytes(path, bytes);
        var world = ShellWorld.Create(dir.Path);
        world.Host.Step();
        // Changes the settings while the next call changes the progress, so whichever file is
        // under test gets written back.
        world.Game.StopMsx();
        world.Game.SetStars(2, 3);

        var after = File.ReadAllBytes(path);
        Assert.Equal(size + SaveFile.CarriedTail, after.Length);
        // Offsets 0 to 3 are left out because the game may change them, and offset 5 because it
        // holds level 2's stars (level + 3), just set to 3. The bytes from the format's end up to
        // the cap must come back unchanged.
        Assert.Equal(bytes[4..(size + SaveFile.CarriedTail)].Where((_, i) => i + 4 != 5), after[4..].Where((_, i) => i + 4 != 5));
        Assert.Contains(world.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains(path));
    }

    public static TheoryData<string> LockSquatters => new() { "directory", "link to a missing file", "link to a file", "fifo" };

    [Theory]
    [MemberData(nameof(LockSquatters))]
    public void Something_not_a_file_in_the_locks_place_of_a_writable_folder_blocks_the_start_and_is_not_followed(string kind)
    {
        if (!OperatingSystem.IsLinux()) return;
        using var dir = new TempDir();
        var lockPath = Path.Combine(dir.Path, DataFolderLock.FileName);
        var target = Path.Combine(dir.Path, "elsewhere");
        switch (kind)
        {
            case "directory": Directory.CreateDirectory(lockPath); break;
            case "link to a missing file": File.CreateSymbolicLink(lockPath, target); break;
            case "link to a file": File.WriteAllBytes(target, [9]); File.CreateSymbolicLink(lockPath, target); break;
            // Opening a fifo can wait for a peer at its other end, so this case also shows that
            // the lock attempt returns at all.
            case "fifo": Assert.Equal(0, MakeFifo(lockPath, Convert.ToInt32("600", 8))); break;
        }

        var (outcome, held, problem) = DataFolderLock.TryAcquire(dir.Path);
        Assert.Equal(DataFolderLock.Outcome.Blocked, outcome);
        Assert.Null(held);
        Assert.Contains(lockPath, problem);
        if (kind.StartsWith("link", StringComparison.Ordinal)) Assert.Contains("symbolic link", problem);
        // With the dangling link, the target must not come into being, as it would if the lock
        // file were created through the link. With the link to a file, the target keeps its single
        // byte.
        Assert.Equal(kind == "link to a file", File.Exists(target));
        if (kind == "link to a file") Assert.Equal([9], File.ReadAllBytes(target));

        // The program refuses to start on it, with one line, before anything is saved.
        Assert.Equal(1, Silhouette.Desktop.Program.Main(["--headless", "--frames", "1", "--data-dir", dir.Path]));
        Assert.False(File.Exists(dir.LevelFile));
    }

    /// <summary>
    /// Called natively because a fifo is needed in the lock's place; mkfifo returns 0 on success.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int MakeFifo(string path, int mode);

    /// <summary>
    /// Polls without pausing and fails the test after ten seconds. The condition is tried before
    /// the clock is looked at, so it runs at least once.
    /// </summary>
    private static void WaitFor(Func<bool> done)
    {
        var watch = Stopwatch.StartNew();
        while (!done()) Assert.True(watch.Elapsed < TimeSpan.FromSeconds(10));
    }

    [Fact]
    public void A_lock_file_that_cannot_be_written_still_locks()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var dir = new TempDir();
        var lockPath = Path.Combine(dir.Path, DataFolderLock.FileName);
        File.WriteAllBytes(lockPath, []);
        File.SetUnixFileMode(lockPath, UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        var (first, held, _) = DataFolderLock.TryAcquire(dir.Path);
        Assert.Equal(DataFolderLock.Outcome.Acquired, first);
        // The second attempt comes from the same process and is still refused, so the lock belongs
        // to the holder object and not to the process.
        Assert.Equal(DataFolderLock.Outcome.InUse, DataFolderLock.TryAcquire(dir.Path).Outcome);
        held!.Dispose();
    }

    [Fact]
    public void A_lock_in_the_runtime_folder_is_one_per_data_folder_however_its_path_is_spelt()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var dir = new TempDir();
        var data = Directory.CreateDirectory(dir.Path + "/data").FullName;
        var other = Directory.CreateDirectory(dir.Path + "/other").FullName;
        var runtime = Directory.CreateDirectory(dir.Path + "/run").FullName;
        // The runtime folder is used only when closed to others, so the mode is set explicitly
        // instead of being left to the umask.
        File.SetUnixFileMode(runtime, FileStore.FolderMode);
        var alias = dir.Path + "/alias";
        File.CreateSymbolicLink(alias, data);

        var (first, held, _) = DataFolderLock.TryAcquire(data, runtime);
        Assert.Equal(DataFolderLock.Outcome.Acquired, first);
        Assert.StartsWith(runtime + "/Silhouette/", held!.Path);
        Assert.Empty(Directory.EnumerateFileSystemEntries(data));
        Assert.Equal(FileStore.FolderMode, File.GetUnixFileMode(runtime + "/Silhouette"));
        // The link and the trailing slash both lead to the same folder, so both must arrive at the
        // same lock file.
        Assert.Equal(DataFolderLock.Outcome.InUse, DataFolderLock.TryAcquire(alias, runtime).Outcome);
        Assert.Equal(DataFolderLock.Outcome.InUse, DataFolderLock.TryAcquire(data + "/", runtime).Outcome);
        var (another, heldOther, _) = DataFolderLock.TryAcquire(other, runtime);
        Assert.Equal(DataFolderLock.Outcome.Acquired, another);
        heldOther!.Dispose();

        // Let go, the lock file goes with it, and the folder is free again.
        held.Dispose();
        Assert.False(File.Exists(held.Path));
        var (again, reacquired, _) = DataFolderLock.TryAcquire(alias, runtime);
        Assert.Equal(DataFolderLock.Outcome.Acquired, again);
        reacquired!.Dispose();
        Assert.Empty(Directory.EnumerateFileSystemEntries(runtime + "/Silhouette"));

        // A runtime folder that fails (something in the lock file's place) leaves the lock to the data folder.
        Directory.CreateDirectory(held.Path);
        var (fallback, inFolder, _) = DataFolderLock.TryAcquire(data, runtime);
        Assert.Equal(DataFolderLock.Outcome.Acquired, fallback);
        Assert.Equal(data + "/lock", inFolder!.Path);
        inFolder.Dispose();
    }

    [Fact]
    public void A_runtime_folder_others_can_enter_is_not_used_and_an_old_lock_in_the_data_folder_still_counts()
    {
        if (!OperatingSystem.IsLinux() || !File.Exists("/usr/bin/flock")) return;
        using var dir = new TempDir();
        var data = Directory.CreateDirectory(dir.Path + "/data").FullName;
        var runtime = Directory.CreateDirectory(dir.Path + "/run").FullName;
        File.SetUnixFileMode(runtime, FileStore.FolderMode | UnixFileMode.OtherExecute | UnixFileMode.OtherRead);
        var (outcome, held, _) = DataFolderLock.TryAcquire(data, runtime);
        Assert.Equal(DataFolderLock.Outcome.Acquired, outcome);
        Assert.Equal(data + "/lock", held!.Path);
        held.Dispose();

        // An earlier copy holding the lock in the data folder keeps a copy that locks in the runtime folder out.
        File.SetUnixFileMode(runtime, FileStore.FolderMode);
        // With --no-fork, flock becomes the sleep command itself, so the lock lives exactly as
        // long as this one process.
        using var holder = Process.Start(new ProcessStartInfo("/usr/bin/flock", ["--exclusive", "--no-fork", data + "/lock", "sleep", "60"]) { UseShellExecute = false })!;
        try
        {
            // The holder needs a moment to start, and an attempt made before that may win the
            // lock. Release gives it back at once so that flock can take it, and polling goes on
            // until the folder is reported in use.
            WaitFor(() => DataFolderLock.TryAcquire(data) is var (o, l, _) && Release(o, l) == DataFolderLock.Outcome.InUse);
            Assert.Equal(DataFolderLock.Outcome.InUse, DataFolderLock.TryAcquire(data, runtime).Outcome);
        }
        finally
        {
            holder.Kill(entireProcessTree: true);
            // The lock is free only once the process is gone, so the last attempt has to wait for
            // its exit.
            holder.WaitForExit();
        }
        var (after, mine, _) = DataFolderLock.TryAcquire(data, runtime);
        Assert.Equal(DataFolderLock.Outcome.Acquired, after);
        mine!.Dispose();
    }

    /// <summary>
    /// Disposes a lock won while polling and passes the outcome on, so both fit into one condition.
    /// The lock is null when none was acquired.
    /// </summary>
    private static DataFolderLock.Outcome Release(DataFolderLock.Outcome outcome, DataFolderLock? held)
    {
        held?.Dispose();
        return outcome;
    }
}
