using System.Security.Cryptography;

namespace Silhouette.Platform;

/// <summary>
/// Files in the persistent data directory. Paths are full paths (the game builds them as the
/// directory followed by a name such as "/kq7l.dat").
/// <para>Reads take only a regular file (a link is followed to one), of at most
/// <see cref="MaxReadBytes"/>: a FIFO, a device or a huge file is refused, never waited on or swallowed.</para>
/// <para>Writes replace a file atomically: the bytes go to a temporary file of a fresh random name in the
/// same directory, created exclusively (so nothing planted under that name, a link least of all, is
/// followed), flushed to disk, and renamed over the old file; then the directory itself is flushed, so
/// after a crash or a power cut the file is either the old one or the new one, whole.</para>
/// Every operation throws <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> on failure;
/// callers decide what to do with it.
/// </summary>
public class FileStore
{
    /// <summary>The largest file read: the save files are a few hundred bytes, anything far larger is not one.</summary>
    public const int MaxReadBytes = 64 * 1024;

    private const string TempSuffix = ".tmp";

    public FileStore(string dataPath)
    {
        DataPath = dataPath.TrimEnd('/', '\\');
    }

    /// <summary>The persistent data directory, without a trailing separator (so the root is "").</summary>
    public string DataPath { get; }

    /// <summary>The data directory as a path the file system takes (the root stays "/").</summary>
    public string DirectoryPath => DataPath.Length == 0 ? Path.DirectorySeparatorChar.ToString() : DataPath;

    /// <summary>The per-user data folder of this platform, with "Silhouette" appended.</summary>
    public static string DefaultDataPath() =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify), "Silhouette");

    /// <summary>Creates the data directory when it is missing.</summary>
    public virtual void EnsureDirectory() => Directory.CreateDirectory(DirectoryPath);

    public virtual bool Exists(string path) => File.Exists(path);

    /// <summary>The whole file; throws <see cref="IOException"/> when it is not a regular file or is larger than <see cref="MaxReadBytes"/>.</summary>
    public virtual byte[] ReadAll(string path)
    {
        using var handle = UnixFiles.Available ? UnixFiles.OpenRegularForRead(path) : OpenForRead(path);
        var buffer = new byte[4096];
        int length = 0;
        while (true)
        {
            if (length == buffer.Length)
            {
                if (length > MaxReadBytes) throw new IOException($"'{path}' is larger than {MaxReadBytes} bytes: not a save file");
                Array.Resize(ref buffer, Math.Min(buffer.Length * 2, MaxReadBytes + 1));
            }
            int n = RandomAccess.Read(handle, buffer.AsSpan(length), length);
            if (n == 0) break;
            length += n;
        }
        if (length > MaxReadBytes) throw new IOException($"'{path}' is larger than {MaxReadBytes} bytes: not a save file");
        return buffer[..length];
    }

    /// <summary>Where the Linux calls are not there: an ordinary open, refusing what is plainly not a file.</summary>
    private static Microsoft.Win32.SafeHandles.SafeFileHandle OpenForRead(string path)
    {
        var attributes = File.GetAttributes(path);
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

    /// <summary>Replaces the file's contents with the bytes, atomically.</summary>
    public virtual void WriteAll(string path, ReadOnlySpan<byte> bytes)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path)) ?? ".";
        Directory.CreateDirectory(dir);
        var (temp, f) = CreateTemporary(dir, Path.GetFileName(path));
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
        if (UnixFiles.Available) UnixFiles.SyncDirectory(dir);
    }

    /// <summary>
    /// A new temporary file beside the final one, ".NAME.RANDOM.tmp", made with exclusive create: an
    /// existing entry of that name, even a dangling link, makes the create fail and another name is tried.
    /// </summary>
    private static (string Path, FileStream Stream) CreateTemporary(string dir, string fileName)
    {
        for (int attempt = 0; ; attempt++)
        {
            var temp = Path.Combine(dir, TempPrefix(fileName) + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(8)) + TempSuffix);
            try
            {
                return (temp, new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None));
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
    public virtual IReadOnlyList<string> RemoveStaleTemporaries(string fileName)
    {
        var removed = new List<string>();
        if (!Directory.Exists(DirectoryPath)) return removed;
        var prefix = TempPrefix(fileName.TrimStart('/', '\\'));
        foreach (var entry in Directory.EnumerateFileSystemEntries(DirectoryPath, prefix + "*" + TempSuffix))
        {
            var info = new FileInfo(entry);
            if ((info.Attributes & FileAttributes.Directory) != 0 && info.LinkTarget == null) continue;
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
