namespace Silhouette.Platform;

/// <summary>
/// One running game per data folder. Each copy writes its whole memory image at every save, so two
/// copies on one folder would overwrite each other's progress; the first copy holds an exclusive lock on
/// a file named "lock" in the folder for as long as it runs, and a second one learns that the folder is
/// taken. The lock is the operating system's (an advisory lock on Unix, a share lock on Windows): it
/// ends with the process that holds it, however that process ends, so a lock file left by a killed
/// copy never blocks a start.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "lock";

    private readonly FileStream stream;

    private DataFolderLock(FileStream stream, string path)
    {
        this.stream = stream;
        Path = path;
    }

    public string Path { get; }

    public enum Outcome
    {
        /// <summary>This process holds the folder.</summary>
        Acquired,
        /// <summary>Another running process holds it.</summary>
        InUse,
        /// <summary>The lock file cannot be made (a read-only or missing folder): nothing can be saved there either.</summary>
        Unavailable,
    }

    /// <summary>Tries to take the folder's lock; never throws on a file problem.</summary>
    public static (Outcome Outcome, DataFolderLock? Lock, string? Problem) TryAcquire(string folder)
    {
        var path = System.IO.Path.Combine(folder.Length == 0 ? "/" : folder, FileName);
        try
        {
            var s = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            return (Outcome.Acquired, new DataFolderLock(s, path), null);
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

    public void Dispose() => stream.Dispose();
}
