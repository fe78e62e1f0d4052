using System.Globalization;

namespace Silhouette.Platform;

/// <summary>
/// One running game per data folder. Each copy writes its whole memory image at every save, so two
/// copies on one folder would overwrite each other's progress; the first copy holds an exclusive lock on
/// a lock file for as long as it runs, and a second one learns that the folder is taken. The lock is the
/// operating system's (an advisory lock on Unix, a share lock on Windows): it ends with the process that
/// holds it, however that process ends, so a lock file left by a killed copy never blocks a start.
/// <para>Where the lock file is: a file named "lock" in the data folder, or, given a runtime folder (the
/// session's own, on Linux <c>$XDG_RUNTIME_DIR</c>), a file in it named after the data folder's identity
/// (its device and inode), so that every spelling of the folder's path, through links or bind mounts,
/// meets the same lock and the data folder holds nothing but the player's files. A lock file "lock" that
/// an earlier version left in the folder is held too while it is there, so such a copy and this one
/// still keep apart.</para>
/// <para>On Linux the lock file is opened read-only (a lock needs no more: a lock file of another owner,
/// say root's after a run with sudo, still locks), never through a link, and only a regular file locks.</para>
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "lock";

    private readonly List<IDisposable> held;
    // A lock file of the runtime folder is removed when let go, so the folder does not fill with one per data folder.
    private readonly bool removeOnRelease;

    private DataFolderLock(List<IDisposable> held, string path, bool removeOnRelease = false)
    {
        this.held = held;
        this.removeOnRelease = removeOnRelease;
        Path = path;
    }

    /// <summary>The lock file this copy made or took.</summary>
    public string Path { get; }

    public enum Outcome
    {
        /// <summary>This process holds the folder.</summary>
        Acquired,
        /// <summary>Another running process holds it.</summary>
        InUse,
        /// <summary>The lock file cannot be made (a read-only or missing folder): nothing can be saved there either.</summary>
        Unavailable,
        /// <summary>
        /// The folder can be written, but its lock cannot be taken (something not a file is in the lock's
        /// place, or the file system has no locks): two copies could not be kept apart, so none should play on it.
        /// </summary>
        Blocked,
    }

    /// <summary>Tries to take the folder's lock in the folder itself; never throws on a file problem.</summary>
    public static (Outcome Outcome, DataFolderLock? Lock, string? Problem) TryAcquire(string folder) => TryAcquire(folder, runtimeFolder: null);

    /// <summary>
    /// Tries to take the folder's lock, in <paramref name="runtimeFolder"/> when one is given and the data
    /// folder is this user's own (a folder shared with other users keeps its lock inside, where they all
    /// meet it); never throws on a file problem.
    /// </summary>
    public static (Outcome Outcome, DataFolderLock? Lock, string? Problem) TryAcquire(string folder, string? runtimeFolder)
    {
        var dir = folder.Length == 0 ? "/" : folder;
        var inFolder = System.IO.Path.Combine(dir, FileName);
        if (!UnixFiles.Available) return Classic(inFolder);

        var path = runtimeFolder != null && RuntimeLockPath(dir, runtimeFolder) is { } elsewhere ? elsewhere : inFolder;
        var held = new List<IDisposable>();
        var (outcome, problem) = Take(path, create: true, held);
        if (outcome == Outcome.Unavailable && path != inFolder)
        {
            // The runtime folder failed us (full, say): the folder's own lock file does the same work.
            path = inFolder;
            (outcome, problem) = Take(path, create: true, held);
        }
        if (outcome == Outcome.Acquired && path != inFolder && IsRegularFile(inFolder))
        {
            // An earlier version's lock file: whoever holds it plays on this folder.
            (outcome, problem) = Take(inFolder, create: false, held);
            if (outcome != Outcome.InUse) outcome = Outcome.Acquired;
        }
        if (outcome == Outcome.Acquired) return (outcome, new DataFolderLock(held, path, removeOnRelease: path != inFolder), null);
        foreach (var h in held) h.Dispose();
        if (outcome == Outcome.Unavailable && UnixFiles.CanWrite(dir)) outcome = Outcome.Blocked;
        return (outcome, null, problem);
    }

    /// <summary>The lock file in the runtime folder for this data folder, or null when the data folder is not ours or the runtime folder is unfit.</summary>
    private static string? RuntimeLockPath(string dataFolder, string runtimeFolder)
    {
        // The folder's identity, through any link to it.
        if (UnixFiles.StatFollow(dataFolder, out var data) != 0) return null;
        if (!data.IsDirectory || data.Owner != UnixFiles.User) return null;
        if (UnixFiles.StatNoFollow(runtimeFolder, out var run) != 0 || !run.IsDirectory || run.Owner != UnixFiles.User || (run.Mode & 0x3F) != 0) return null;
        var own = System.IO.Path.Combine(runtimeFolder, "Silhouette");
        try
        {
            FileStore.MakeFolder(own);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        if (UnixFiles.StatNoFollow(own, out var mine) != 0 || !mine.IsDirectory || mine.Owner != UnixFiles.User) return null;
        return System.IO.Path.Combine(own, string.Create(CultureInfo.InvariantCulture, $"data-{data.Device:x}-{data.Inode:x}.lock"));
    }

    private static bool IsRegularFile(string path) => UnixFiles.StatNoFollow(path, out var s) == 0 && s.IsRegular;

    private static (Outcome, string?) Take(string path, bool create, List<IDisposable> held)
    {
        // A copy letting go removes its runtime lock file: a lock taken on the file just removed is taken
        // again on the new one, so that two copies never hold two different files of one name.
        for (int attempt = 0; ; attempt++)
        {
            var (outcome, problem, handle) = TakeOnce(path, create);
            if (handle == null) return (outcome, problem);
            if (attempt < 5 && UnixFiles.StatOpen(handle, out var locked) == 0
                && (UnixFiles.StatNoFollow(path, out var named) != 0 || named.Inode != locked.Inode || named.Device != locked.Device))
            {
                handle.Dispose();
                continue;
            }
            held.Add(handle);
            return (outcome, problem);
        }
    }

    private static (Outcome, string?, Microsoft.Win32.SafeHandles.SafeFileHandle?) TakeOnce(string path, bool create)
    {
        int errno = UnixFiles.OpenForRead(path, create, out var handle);
        if (errno != 0)
        {
            handle.Dispose();
            return (Outcome.Unavailable, UnixFiles.Failure(errno, "open the lock", path).Message, null);
        }
        if (UnixFiles.StatOpen(handle, out var status) != 0 || !status.IsRegular)
        {
            handle.Dispose();
            return (Outcome.Unavailable, $"'{path}' is not a regular file", null);
        }
        errno = UnixFiles.LockExclusive(handle);
        if (errno != 0)
        {
            handle.Dispose();
            return (errno == UnixFiles.EAGAIN ? Outcome.InUse : Outcome.Unavailable, UnixFiles.Failure(errno, "lock", path).Message, null);
        }
        return (Outcome.Acquired, null, handle);
    }

    /// <summary>Where the Linux calls are not there: .NET's own share lock on the file in the folder.</summary>
    private static (Outcome, DataFolderLock?, string?) Classic(string path)
    {
        try
        {
            var s = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            return (Outcome.Acquired, new DataFolderLock([s], path), null);
        }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            return (Outcome.InUse, null, e.Message);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return (Outcome.Unavailable, null, e.Message);
        }
    }

    /// <summary>A sharing violation (Windows) or a lock already taken (EWOULDBLOCK on Unix).</summary>
    private static bool IsHeldElsewhere(IOException e)
    {
        int code = e.HResult & 0xFFFF;
        return code == 32 /*ERROR_SHARING_VIOLATION*/ || code == 33 /*ERROR_LOCK_VIOLATION*/ || e.HResult == 11 /*EWOULDBLOCK*/;
    }

    public void Dispose()
    {
        if (removeOnRelease)
        {
            try { File.Delete(Path); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
        foreach (var h in held) h.Dispose();
        held.Clear();
    }
}
