using Silhouette.Platform;

namespace Silhouette.Daily;

/// <summary>
/// The daily results' file in the data folder, beside the progress file and kept the same way: written
/// whole at every change through the file store (atomic, flushed, inside the locked data folder); a file
/// that cannot be read at start is never written until it reads, and then it is merged in. A file of a
/// later version is never written over: this version plays on and keeps its results for the run. A file
/// that is not a daily file at all is kept aside as "daily.dat.damaged" before a fresh one takes its place.
/// The progress and settings files are never touched.
/// </summary>
public sealed class DailyFile
{
    public const string FileName = "daily.dat";
    public const string DamagedName = "daily.dat.damaged";

    private readonly FileStore files;
    private readonly Log log;
    private readonly SaveFile file;

    public DailyFile(FileStore files, Log log)
    {
        this.files = files;
        this.log = log;
        file = new SaveFile(files, log, FileName, "daily results", DailyRecord.MaxBytes + SaveFile.CarriedTail);
    }

    public DailyRecord Record { get; private set; } = new();

    /// <summary>A later version's file is there: nothing is written to it.</summary>
    public bool IsNewerFile { get; private set; }

    /// <summary>The file could not be read at start and has not been read since.</summary>
    public bool IsHeldBack => file.IsUnread;

    public string Path => file.Path;

    /// <summary>Reads the file (call while the data folder is held, once at start).</summary>
    public void Load()
    {
        file.RemoveStaleTemporaries();
        if (file.Load(out var bytes) != SaveFile.LoadResult.Read) return;
        Take(bytes, atStart: true);
    }

    /// <summary>Writes the results; false when they stay in memory only (a file held back or of a later version).</summary>
    public bool Save()
    {
        if (IsNewerFile)
        {
            log.Warning($"daily results not saved: {Path} was written by a later version of the game");
            return false;
        }
        byte[]? newer = null;
        bool ok = file.Save(() => newer ?? Record.Encode(), bytes =>
        {
            // The file read at last; a later version may have written it meanwhile: then its bytes go back as they are.
            if (!Take(bytes, atStart: false)) newer = bytes;
        });
        return ok && newer == null;
    }

    /// <summary>Takes a file's bytes into the record; false for a later version's file.</summary>
    private bool Take(byte[] bytes, bool atStart)
    {
        switch (DailyRecord.Decode(bytes, out var read))
        {
            case DailyRecord.ReadOutcome.Newer:
                IsNewerFile = true;
                log.Warning($"{Path} was written by a later version of the game: it is kept as it is, and today's results are not saved");
                return false;
            case DailyRecord.ReadOutcome.NotOurs:
                log.Error($"{Path} is not a daily results file: kept as {DamagedName}, and a new one is started");
                try { files.WriteAll(files.DataPath + "/" + DamagedName, bytes); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { log.Error($"could not keep {DamagedName}: {e.Message}"); }
                return true;
            default:
                if (atStart) Record = read;
                else Record.Merge(read);
                return true;
        }
    }
}
