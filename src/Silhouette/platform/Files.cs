
namespace Silhouette.Platform;

/// <summary>
/// Files in the persistent data directory. Paths are full paths (the game builds them as the
/// directory followed by a name such as "/kq7l.dat").
/// <para>Reads take only a regular file, never through a link (a link is refused, with a message that
/// says so), of at most <see cref="MaxReadBytes"/>: a FIFO, a device or a huge file is refused, never
/// waited on or swallowed.</para>
/// <para>Writes replace a file atomically: the bytes go to a temporary file of a fresh random name in the
/// same directory, created exclusively and readable by the owner alone (so nothing planted under that
/// name, a link least of all, is followed), flushed to disk, and renamed over the old file; then the
/// directory itself is flushed, so after a crash or a power cut the file is either the old one or the new
/// one, whole. A flush that fails leaves the old file in place. A link in the file's place is not
/// written over. Folders made here are the owner's alone.</para>
/// Every operation throws <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> on failure;
/// callers decide what to do with it. <see cref="InjectedError"/> lets a test make any system call fail.
/// </summary>
public class FileStore
{
    /// <summary>The largest file read: the save files are a few hundred bytes, anything far larger is not one.</summary>
    public const int MaxReadBytes = 64 * 1024;

    private const string TempSuffix = ".tmp";

    /// <summary>Folders the game makes: the owner's alone.</summary>
    public const UnixFileMode FolderMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    public FileStore(string dataPath)
    {
        DataPath = dataPath.TrimEnd('/', '\\');
    }

    /// <summary>The persistent data directory, without a trailing separator (so the root is "").</summary>
    public string DataPath { get; }

    /// <summary>The data directory as a path the file system takes (the root stays "/").</summary>
    public string DirectoryPath => DataPath.Length == 0 ? Path.DirectorySeparatorChar.ToString() : DataPath;

    /// <summary>The folder of the game's own state, as opposed to the player's (the window's place): the data folder unless set.</summary>
    public string StatePath
    {
        get => statePath ?? DirectoryPath;
        init => statePath = value.Length > 1 ? value.TrimEnd('/', '\\') : value;
    }

    private readonly string? statePath;

    /// <summary>False for a run that keeps nothing of its own (a map played from outside): its state is read, never written.</summary>
    public bool KeepsState { get; init; } = true;

    /// <summary>The per-user data folder of this platform, with "Silhouette" appended.</summary>
    public static string DefaultDataPath() =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify), "Silhouette");

    /// <summary>Creates the data directory when it is missing (owner-only).</summary>
    public virtual void EnsureDirectory() => MakeFolder(DirectoryPath);

    /// <summary>Creates a folder and its missing parents, each new one the owner's alone.</summary>
    public static void MakeFolder(string path)
    {
        if (OperatingSystem.IsWindows() || Directory.Exists(path))
        {
            Directory.CreateDirectory(path);
            return;
        }
        // .NET gives the mode to the last folder only: each missing parent is made in turn.
        var missing = new Stack<string>();
        for (var p = Path.GetFullPath(path); !string.IsNullOrEmpty(p) && !Directory.Exists(p); p = Path.GetDirectoryName(p.TrimEnd('/')))
            missing.Push(p);
        while (missing.TryPop(out var folder)) Directory.CreateDirectory(folder, FolderMode);
    }

    /// <summary>Whether a regular file is there, a link followed; false on any error. The game's own files ask <see cref="IsPresent"/>, which never takes an error for "missing".</summary>
    public virtual bool Exists(string path) => File.Exists(path);

    /// <summary>
    /// Whether anything is at the path (a link counts, unfollowed). False only when nothing is: any other
    /// error (the disk, the permissions, the memory) throws, so a caller never takes "could not tell" for "missing".
    /// </summary>
    public virtual bool IsPresent(string path)
    {
        if (!UnixFiles.Available)
        {
            Fault("stat", path);
            var info = new FileInfo(path);
            return info.Exists || Directory.Exists(path) || info.LinkTarget != null;
        }
        int errno = Call("stat", path, () => UnixFiles.StatNoFollow(path, out _));
        if (errno == 0) return true;
        if (errno is UnixFiles.ENOENT or UnixFiles.ENOTDIR) return false;
        throw UnixFiles.Failure(errno, "look at", path);
    }

    /// <summary>The whole file; throws <see cref="IOException"/> when it is not a regular file or is larger than <see cref="MaxReadBytes"/>.</summary>
    public virtual byte[] ReadAll(string path) => Read(path, MaxReadBytes, "not a save file", this);

    /// <summary>
    /// A file handed in from outside (a map, a tileset): only a regular file, not through a link, never
    /// waited on (a FIFO) and never longer than <paramref name="maxBytes"/> (a device or a huge file is
    /// refused after that many bytes, whatever size it claims). Throws <see cref="FileNotFoundException"/>,
    /// <see cref="UnauthorizedAccessException"/> or <see cref="IOException"/> with a message for the player.
    /// </summary>
    public static byte[] ReadRegularFile(string path, int maxBytes) => Read(path, maxBytes, "too large", null);

    private static byte[] Read(string path, int maxBytes, string tooLarge, FileStore? faults)
    {
        using var handle = OpenRegular(path, faults);
        var buffer = new byte[Math.Min(4096, maxBytes + 1)];
        int length = 0;
        while (true)
        {
            if (length == buffer.Length)
            {
                if (length > maxBytes) throw new IOException($"'{path}' is larger than {maxBytes} bytes: {tooLarge}");
                Array.Resize(ref buffer, (int)Math.Min(buffer.Length * 2L, maxBytes + 1L));
            }
            faults?.Fault("read", path);
            int n = RandomAccess.Read(handle, buffer.AsSpan(length), length);
            if (n == 0) break;
            length += n;
        }
        if (length > maxBytes) throw new IOException($"'{path}' is larger than {maxBytes} bytes: {tooLarge}");
        return buffer[..length];
    }

    private static Microsoft.Win32.SafeHandles.SafeFileHandle OpenRegular(string path, FileStore? faults)
    {
        if (!UnixFiles.Available) return OpenForRead(path);
        faults?.Fault("open", path);
        int errno = UnixFiles.OpenForRead(path, create: false, out var handle);
        if (errno != 0) throw UnixFiles.Failure(errno, "open", path);
        try
        {
            faults?.Fault("fstat", path);
            errno = UnixFiles.StatOpen(handle, out var status);
            if (errno != 0) throw UnixFiles.Failure(errno, "tell what kind of file is", path);
            if (!status.IsRegular) throw new IOException($"'{path}' is not a regular file");
            return handle;
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    /// <summary>Where the Linux calls are not there: an ordinary open, refusing what is plainly not a file, or a link.</summary>
    private static Microsoft.Win32.SafeHandles.SafeFileHandle OpenForRead(string path)
    {
        var attributes = File.GetAttributes(path);
        if ((attributes & FileAttributes.ReparsePoint) != 0 && new FileInfo(path).LinkTarget != null)
            throw new IOException($"'{path}' is a symbolic link: the game does not follow links for its own files");
        if ((attributes & (FileAttributes.Directory | FileAttributes.Device)) != 0)
            throw new IOException($"'{path}' is not a regular file");
        var handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        try
        {
            RandomAccess.GetLength(handle);   // throws on a handle that cannot be read at an offset
            return handle;
        }
        catch (NotSupportedException)
        {
            handle.Dispose();
            throw new IOException($"'{path}' is not a regular file");
        }
    }

    /// <summary>Creates an empty file (or empties an existing one).</summary>
    public virtual void CreateEmpty(string path) => WriteAll(path, Array.Empty<byte>());

    /// <summary>Replaces the file's contents with the bytes, atomically; a link in its place is refused.</summary>
    public virtual void WriteAll(string path, ReadOnlySpan<byte> bytes)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path)) ?? ".";
        MakeFolder(dir);
        if (IsLink(path)) throw new IOException($"'{path}' is a symbolic link: the game does not write through links");
        if (!UnixFiles.Available)
        {
            WriteWithDotNet(dir, path, bytes);
            return;
        }

        var temp = CreateTemporary(dir, Path.GetFileName(path), out var handle);
        try
        {
            using (handle)
            {
                Fault("write", temp);
                RandomAccess.Write(handle, bytes, 0);
                int errno = Call("fsync", temp, () => UnixFiles.Flush(handle));
                // A file system that cannot flush at all is left be; a flush that fails keeps the old file.
                if (errno != 0 && errno is not (UnixFiles.EINVAL or UnixFiles.ENOSYS or UnixFiles.ENOTSUP))
                    throw new IOException($"could not flush '{path}' to disk: {System.Runtime.InteropServices.Marshal.GetPInvokeErrorMessage(errno)} (error {errno}); the old file is kept", errno);
            }
            BeforeReplace(temp, path);
            int renamed = Call("rename", path, () => UnixFiles.Replace(temp, path));
            if (renamed != 0) throw UnixFiles.Failure(renamed, "replace", path);
        }
        catch
        {
            try { File.Delete(temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw;
        }
        SyncDirectory(dir, path);
    }

    /// <summary>Whether a link stands in the path's place (nothing there, or a file, is not).</summary>
    private bool IsLink(string path)
    {
        if (!UnixFiles.Available) return new FileInfo(path).LinkTarget != null;
        UnixFiles.Status status = default;
        int errno = Call("stat", path, () => UnixFiles.StatNoFollow(path, out status));
        if (errno is UnixFiles.ENOENT or UnixFiles.ENOTDIR) return false;
        if (errno != 0) throw UnixFiles.Failure(errno, "look at", path);
        return status.IsLink;
    }

    /// <summary>
    /// Flushes the directory's entries so the rename survives a power cut. A file system that cannot flush
    /// a directory is left be; a real failure is reported (the new file is in place, but may not last).
    /// </summary>
    private void SyncDirectory(string dir, string path)
    {
        if (UnixFiles.OpenDirectory(dir, out var handle) != 0) return;
        using (handle)
        {
            int errno = Call("dirsync", dir, () => UnixFiles.Flush(handle));
            if (errno != 0 && errno is not (UnixFiles.EINVAL or UnixFiles.ENOSYS or UnixFiles.ENOTSUP or UnixFiles.EROFS))
                throw new IOException($"wrote '{path}', but its folder could not be flushed to disk: {System.Runtime.InteropServices.Marshal.GetPInvokeErrorMessage(errno)} (error {errno}); it may not survive a power cut", errno);
        }
    }

    /// <summary>
    /// A new temporary file beside the final one, ".NAME.RANDOM.tmp", made with exclusive create: an
    /// existing entry of that name, even a dangling link, makes the create fail and another name is tried.
    /// </summary>
    private string CreateTemporary(string dir, string fileName, out Microsoft.Win32.SafeHandles.SafeFileHandle handle)
    {
        for (int attempt = 0; ; attempt++)
        {
            var temp = TemporaryName(dir, fileName);
            var made = new Microsoft.Win32.SafeHandles.SafeFileHandle();
            int errno = Call("create", temp, () => UnixFiles.CreateNew(temp, out made));
            handle = made;
            if (errno == 0) return temp;
            handle.Dispose();
            // Taken (by chance or by design): draw another name.
            if (errno == UnixFiles.EEXIST && attempt < 3) continue;
            throw UnixFiles.Failure(errno, "create", temp);
        }
    }

    /// <summary>
    /// A fresh name beside the file: eight bytes of the system's secure random source, the bytes of a
    /// new Guid that carry neither its version nor its variant. The cryptography library would draw
    /// them from OpenSSL, which then loads at start: 3.7 MB of resident memory and milliseconds of
    /// start for eight bytes.
    /// </summary>
    private static string TemporaryName(string dir, string fileName)
    {
        Span<byte> random = stackalloc byte[16];
        Guid.NewGuid().TryWriteBytes(random);
        return Path.Combine(dir, TempPrefix(fileName) + Convert.ToHexStringLower(random[..6]) + Convert.ToHexStringLower(random[9..11]) + TempSuffix);
    }

    /// <summary>Where the Linux calls are not there: the same steps with .NET's own calls.</summary>
    private void WriteWithDotNet(string dir, string path, ReadOnlySpan<byte> bytes)
    {
        var (temp, f) = CreateTemporaryWithDotNet(dir, Path.GetFileName(path));
        try
        {
            using (f)
            {
                f.Write(bytes);
                f.Flush(flushToDisk: true);
            }
            BeforeReplace(temp, path);
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            try { File.Delete(temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw;
        }
    }

    private static (string Path, FileStream Stream) CreateTemporaryWithDotNet(string dir, string fileName)
    {
        for (int attempt = 0; ; attempt++)
        {
            var temp = TemporaryName(dir, fileName);
            try
            {
                var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
                if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
                return (temp, new FileStream(temp, options));
            }
            catch (IOException) when (attempt < 3 && (File.Exists(temp) || new FileInfo(temp).LinkTarget != null))
            {
                // Taken (by chance or by design): draw another name.
            }
        }
    }

    private static string TempPrefix(string fileName) => "." + fileName + ".";

    /// <summary>
    /// Deletes the temporary files of the named save file that a killed process left in the data
    /// directory; only names of this store's own pattern are touched, and a link is removed, never followed.
    /// Returns the paths removed.
    /// </summary>
    public virtual IReadOnlyList<string> RemoveStaleTemporaries(string fileName) => RemoveStaleTemporaries(fileName, DirectoryPath, TimeSpan.Zero);

    /// <summary>
    /// The same in another folder, for temporaries at least <paramref name="minimumAge"/> old: a folder
    /// that no lock keeps to one game (the state folder) may hold another copy's save in progress.
    /// </summary>
    public virtual IReadOnlyList<string> RemoveStaleTemporaries(string fileName, string folder, TimeSpan minimumAge)
    {
        var removed = new List<string>();
        if (!Directory.Exists(folder)) return removed;
        var prefix = TempPrefix(fileName.TrimStart('/', '\\'));
        foreach (var entry in Directory.EnumerateFileSystemEntries(folder, prefix + "*" + TempSuffix))
        {
            var info = new FileInfo(entry);
            if ((info.Attributes & FileAttributes.Directory) != 0 && info.LinkTarget == null) continue;
            if (minimumAge > TimeSpan.Zero && DateTime.UtcNow - info.LastWriteTimeUtc < minimumAge) continue;
            var middle = info.Name[prefix.Length..^TempSuffix.Length];
            if (middle.Length == 0 || !middle.All(char.IsAsciiLetterOrDigit)) continue;
            try
            {
                info.Delete();
                removed.Add(entry);
            }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
        return removed;
    }

    /// <summary>A seam for fault tests: runs between the flushed temporary file and the rename.</summary>
    protected virtual void BeforeReplace(string tempPath, string finalPath) { }

    /// <summary>
    /// A seam for fault tests: the error number the named system call on the path should fail with (0 for
    /// none). The calls are "stat" (a path, unfollowed), "open", "fstat" and "read" (a read), "create",
    /// "write", "fsync", "rename" and "dirsync" (a write).
    /// </summary>
    protected virtual int InjectedError(string call, string path) => 0;

    /// <summary>A system call, or the error a test injects in its place.</summary>
    private int Call(string call, string path, Func<int> system)
    {
        int errno = InjectedError(call, path);
        return errno != 0 ? errno : system();
    }

    private void Fault(string call, string path)
    {
        int errno = InjectedError(call, path);
        if (errno != 0) throw UnixFiles.Failure(errno, call, path);
    }
}

/// <summary>Which links the game may hand to the operating system.</summary>
public static class LinkPolicy
{
    /// <summary>Only absolute http and https links with a host; no control characters or blanks.</summary>
    public static bool IsSafe(string? url)
    {
        if (string.IsNullOrWhiteSpace(url) || url.Length > 2048) return false;
        foreach (var ch in url)
            if (char.IsControl(ch) || ch == ' ' || ch == '"') return false;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return false;
        if (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp) return false;
        return !string.IsNullOrEmpty(uri.Host);
    }
}
