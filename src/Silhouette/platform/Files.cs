namespace Silhouette.Platform;

/// <summary>
/// Files in the persistent data directory. Paths are full paths (the game builds them as the
/// directory followed by a name such as "/kq7l.dat"). Writes replace a file atomically: the bytes
/// go to a temporary file in the same directory, are flushed to disk, and the temporary file is
/// renamed over the old one, so a crash mid-write leaves either the old file or the new one whole.
/// Every operation throws <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> on failure;
/// callers decide what to do with it.
/// </summary>
public class FileStore
{
    public FileStore(string dataPath)
    {
        DataPath = dataPath.TrimEnd('/', '\\');
    }

    /// <summary>The persistent data directory, without a trailing separator.</summary>
    public string DataPath { get; }

    /// <summary>The per-user data folder of this platform, with "Silhouette" appended.</summary>
    public static string DefaultDataPath() =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify), "Silhouette");

    /// <summary>Creates the data directory when it is missing.</summary>
    public virtual void EnsureDirectory() => Directory.CreateDirectory(DataPath);

    public virtual bool Exists(string path) => File.Exists(path);

    public virtual byte[] ReadAll(string path) => File.ReadAllBytes(path);

    /// <summary>Creates an empty file (or empties an existing one).</summary>
    public virtual void CreateEmpty(string path) => WriteAll(path, Array.Empty<byte>());

    /// <summary>Replaces the file's contents with the bytes, atomically.</summary>
    public virtual void WriteAll(string path, ReadOnlySpan<byte> bytes)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path)) ?? ".";
        Directory.CreateDirectory(dir);
        var temp = Path.Combine(dir, "." + Path.GetFileName(path) + "." + Environment.ProcessId + ".tmp");
        try
        {
            using (var f = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                f.Write(bytes);
                f.Flush(flushToDisk: true);
            }
            BeforeReplace(temp, path);
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            try { if (File.Exists(temp)) File.Delete(temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw;
        }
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
