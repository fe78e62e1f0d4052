namespace Silhouette.Platform;

/// <summary>
/// One small file of raw bytes in the data folder that the game reads once at start and then writes
/// whole at every change (through <see cref="FileStore.WriteAll"/>: atomic, flushed, never through a
/// link). What makes it safe to keep progress in: a file that exists but cannot be read at start is
/// never written over. Every later save first reads it again; once that works, its bytes are handed to
/// the owner to merge with what was played since, and only then is the merged state written. Nothing
/// here throws on a file problem: each one is logged with the file's path.
/// <para>To keep a file of your own (say, "daily.dat"), hold one of these and:</para>
/// <list type="number">
/// <item>make it with the file's name, a word for the log ("daily results") and the longest file you
/// will keep: your format's size plus <see cref="CarriedTail"/>, so bytes a later version appends are
/// carried through but a huge file is never written back whole;</item>
/// <item>at start (only while the data folder's lock is held), call <see cref="RemoveStaleTemporaries"/>,
/// then <see cref="Load"/>: <see cref="LoadResult.Missing"/> (start from your defaults and save them),
/// <see cref="LoadResult.Read"/> (decode the bytes; check your version byte yourself), or
/// <see cref="LoadResult.Unreadable"/> (play on your defaults; <see cref="IsUnread"/> holds the file back);</item>
/// <item>at every change, call <see cref="Save"/> with a function that encodes your state and a merge
/// that takes a late-read file's bytes into your state (keep the better of each record).</item>
/// </list>
/// </summary>
public sealed class SaveFile
{
    /// <summary>How many bytes past its format's size a file may carry through a save.</summary>
    public const int CarriedTail = 1024;

    public enum LoadResult
    {
        /// <summary>There is no such file (nothing in the way of one either).</summary>
        Missing,
        /// <summary>The file was read; its bytes are handed back.</summary>
        Read,
        /// <summary>Something is there that could not be read: it is kept, and not written until it reads.</summary>
        Unreadable,
    }

    private readonly FileStore files;
    private readonly Log log;
    private readonly string what;
    private readonly int longest;

    /// <param name="files">the data folder's store</param>
    /// <param name="log">where problems go</param>
    /// <param name="fileName">the file's name in the data folder, such as "kq7l.dat"</param>
    /// <param name="what">the file's contents in a word or two, for the log ("progress")</param>
    /// <param name="longest">the most bytes read from it and written back; a longer file is cut to it</param>
    public SaveFile(FileStore files, Log log, string fileName, string what, int longest)
    {
        this.files = files;
        this.log = log;
        this.what = what;
        this.longest = longest;
        FileName = fileName.TrimStart('/', '\\');
        Path = files.DataPath + "/" + FileName;
    }

    public string FileName { get; }

    public string Path { get; }

    /// <summary>The file was there at start but could not be read: it is not written until a read of it succeeds.</summary>
    public bool IsUnread { get; private set; }

    /// <summary>Reads the file at start. Only <see cref="LoadResult.Read"/> hands back bytes (empty otherwise).</summary>
    public LoadResult Load(out byte[] bytes)
    {
        var result = Read(out bytes);
        if (result == LoadResult.Unreadable)
        {
            // What is on disk could not be read: it is not written until a read of it succeeds,
            // so a passing fault never costs the player what it holds.
            IsUnread = true;
            log.Error($"{what} not saved until {Path} can be read");
        }
        return result;
    }

    /// <summary>
    /// Writes the bytes <paramref name="encode"/> makes. When the file could not be read at start, it is
    /// read again first: still unreadable, nothing is written (false); readable, its bytes (if it still
    /// holds any) go to <paramref name="merge"/> before <paramref name="encode"/> is called. Returns
    /// whether the bytes reached the disk.
    /// </summary>
    public bool Save(Func<byte[]> encode, Action<byte[]> merge)
    {
        if (IsUnread)
        {
            var again = Read(out var bytes);
            if (again == LoadResult.Unreadable)
            {
                log.Error($"{what} not saved: {Path} still cannot be read");
                return false;
            }
            IsUnread = false;
            if (bytes.Length > 0) merge(bytes);
        }
        return Write(encode());
    }

    /// <summary>Writes the bytes as they are, unless the file is held back as unread (then false).</summary>
    public bool Write(byte[] bytes)
    {
        if (IsUnread) return false;
        try
        {
            files.WriteAll(Path, bytes);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"could not write {Path}: {e.Message}");
            return false;
        }
    }

    /// <summary>Temporary files a killed game left beside this file. Call only while holding the data folder.</summary>
    public void RemoveStaleTemporaries()
    {
        try
        {
            foreach (var removed in files.RemoveStaleTemporaries(FileName))
                log.Info("removed a temporary file left by an interrupted save: " + removed);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"could not look for temporary files in {files.DataPath}: {e.Message}");
        }
    }

    private LoadResult Read(out byte[] bytes)
    {
        bytes = Array.Empty<byte>();
        try
        {
            // Only "nothing there" is missing: a failed look (EIO, EACCES, ENOMEM…) is an unread file, kept.
            if (!files.IsPresent(Path)) return LoadResult.Missing;
            bytes = files.ReadAll(Path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"could not read {Path}: {e.Message}");
            return LoadResult.Unreadable;
        }
        if (bytes.Length > longest)
        {
            log.Warning($"{Path} is {bytes.Length} bytes long; only its first {longest} are kept");
            bytes = bytes[..longest];
        }
        return LoadResult.Read;
    }
}
