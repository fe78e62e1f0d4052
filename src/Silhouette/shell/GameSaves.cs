using Silhouette.Platform;

namespace Silhouette.Shell;

/// <summary>
/// The level progress and the settings, each kept in memory and written through to its own small file
/// of raw bytes in the data folder (a <see cref="SaveFile"/> each) at every change.
/// <para>Progress file: bytes 0 and 1 the current level (unsigned 16-bit little-endian), byte 2 zero,
/// byte 3 zero, then one byte per level from offset 4 (level N at N + 3): 255 never completed, else the
/// stars; six spare bytes at the end. A longer file keeps its length and its extra bytes.</para>
/// <para>Settings file: byte 0 the sound switch, byte 1 the rating done (each on only when 1), the rest
/// carried through unchanged at whatever length the file has.</para>
/// <para>A file that exists but cannot be read is never written over (see <see cref="SaveFile"/>); once a
/// read of it succeeds, its contents and this run's are merged: each level keeps the better stars, the
/// current level is the file's unless the player picked one since (moving on after a finished level is no
/// pick, and does not take the player back behind the file's level either), a rating once accepted stays
/// accepted, and the sound switch is the file's unless the player flipped it since.</para>
/// </summary>
public sealed class GameSaves
{
    public const string ProgressFileName = "kq7l.dat";
    public const string SettingsFileName = "kq7s.dat";

    public const int SettingsSize = 10;
    public const int SoundByte = 0;
    public const int RatingByte = 1;

    /// <summary>Stars byte of a level that has never been completed.</summary>
    public const byte NoStars = 255;

    private const int HeaderSize = 4, SpareBytes = 6;

    private SaveFile? progressFile;
    private SaveFile? settingsFile;
    private Log? log;
    private int maxLevels = 100;
    private byte[] progress = Array.Empty<byte>();
    private byte[] settings = new byte[SettingsSize];

    /// <summary>The level play continues at (1-based).</summary>
    public int Level { get; set; } = 1;

    public bool Sound { get; set; } = true;

    /// <summary>The player has rated the game (or said never).</summary>
    public bool Rating { get; set; }

    /// <summary>
    /// The player picked the current level in this run (in the level select, or on the command line); it
    /// then wins over a progress file read late. Moving on after a finished level is not a pick: the file's
    /// level, further on than a run that began afresh, is kept.
    /// </summary>
    public bool LevelChosen { get; private set; }

    // The level just completed, until the next level is set: the board then moves on to the one after it.
    private int justCompleted;

    // The level of a progress file read late, when no level was picked: moving on from a run that began
    // afresh (at level 1, the file unread) does not take the player back behind it.
    private int lateFileLevel;

    /// <summary>The player flipped the sound switch in this run; it then wins over a settings file read late.</summary>
    public bool SoundChosen { get; set; }

    /// <summary>The progress file's size for a game of this many levels.</summary>
    public static int ProgressSize(int levels) => HeaderSize + levels + SpareBytes;

    /// <summary>Binds the saves to a data folder and starts a fresh progress: level 1, no level completed.</summary>
    public void Open(FileStore files, Log log, int maxLevels)
    {
        this.log = log;
        this.maxLevels = maxLevels;
        // A longer file keeps its extra bytes, up to a point: a huge file is not written back whole.
        progressFile = new SaveFile(files, log, ProgressFileName, "progress", ProgressSize(maxLevels) + SaveFile.CarriedTail);
        settingsFile = new SaveFile(files, log, SettingsFileName, "settings", SettingsSize + SaveFile.CarriedTail);
        progress = FreshProgress();
        Level = 1;
    }

    private SaveFile Progress => progressFile ?? throw new InvalidOperationException("the saves are not open");
    private SaveFile Settings => settingsFile ?? throw new InvalidOperationException("the saves are not open");

    private byte[] FreshProgress()
    {
        var b = new byte[ProgressSize(maxLevels)];
        for (int i = HeaderSize; i < b.Length; i++) b[i] = NoStars;
        return b;
    }

    /// <summary>
    /// Reads the progress file, or makes it when it is missing, then writes it back, so it is rewritten
    /// at every start. A new file is written whole in one safe save, never created empty first: a kill
    /// in between would leave a file of no bytes. Call only while holding the data folder.
    /// </summary>
    public void LoadProgress(FileStore files)
    {
        try
        {
            files.EnsureDirectory();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Error($"could not create the data directory {files.DataPath}: {e.Message}");
        }
        Progress.RemoveStaleTemporaries();
        Settings.RemoveStaleTemporaries();

        switch (Progress.Load(out var bytes))
        {
            case SaveFile.LoadResult.Unreadable: return;
            case SaveFile.LoadResult.Read: TakeProgress(bytes); break;
        }
        SaveProgress(write: true);
    }

    /// <summary>Takes the progress file's bytes into the buffer, with its current level (level 1 if it holds none).</summary>
    private void TakeProgress(byte[] bytes)
    {
        if (bytes.Length > progress.Length) progress = new byte[bytes.Length];
        bytes.CopyTo(progress, 0);

        int level = bytes.Length >= 2 ? bytes[0] + 256 * bytes[1] : 0;
        if (level < 1 || level > maxLevels)
        {
            // Not a file this game wrote: start at level 1, keeping every star it holds.
            log?.Warning($"level progress file {Progress.Path} holds no valid current level; starting at level 1");
            level = 1;
        }
        Level = level;
    }

    /// <summary>Stores the current level in bytes 0 and 1 and zero in byte 2, then (when asked) writes the whole buffer.</summary>
    public void SaveProgress(bool write)
    {
        WriteHeader();
        if (!write) return;
        Progress.Save(() => progress, MergeProgress);
    }

    private void WriteHeader()
    {
        progress[0] = (byte)(Level & 0xFF);
        progress[1] = (byte)((Level / 256) & 0xFF);
        progress[2] = 0;
    }

    /// <summary>A progress file read late: each level keeps the better stars; the current level is the one chosen since, if any.</summary>
    private void MergeProgress(byte[] bytes)
    {
        var played = progress;
        int playedLevel = Level;
        progress = FreshProgress();
        TakeProgress(bytes);
        for (int n = 1; n <= maxLevels && n + 3 < played.Length && n + 3 < progress.Length; n++)
        {
            int stars = played[n + 3] == NoStars ? -1 : played[n + 3];
            if (stars > GetStars(n)) progress[n + 3] = played[n + 3];
        }
        if (LevelChosen) Level = playedLevel;
        else lateFileLevel = Level;
        WriteHeader();
        log?.Info($"{Progress.Path} can be read again; its progress and this game's are saved together");
    }

    /// <summary>Stars of a level: −1 if never completed, else what the file holds (0 to 3 as the game writes it).</summary>
    public int GetStars(int levelID)
    {
        byte b = progress[levelID + 3];
        return b == NoStars ? -1 : b;
    }

    /// <summary>Raises the stored stars of a level (they never go down; −1 asks for "never completed").</summary>
    public void RaiseStars(int levelID, int stars)
    {
        int candidate = stars == -1 ? NoStars : stars;
        if (candidate > GetStars(levelID)) progress[levelID + 3] = (byte)(candidate & 0xFF);
        justCompleted = levelID;
    }

    /// <summary>Makes a level the current one; anything but moving on to the level after the one just completed counts as the player's pick.</summary>
    public void SetLevel(int levelID)
    {
        bool movesOn = justCompleted > 0 && levelID == justCompleted % maxLevels + 1;
        justCompleted = 0;
        if (!movesOn) LevelChosen = true;
        else if (!LevelChosen && levelID < lateFileLevel) return;
        Level = levelID;
    }

    /// <summary>
    /// Reads the settings file, or makes it with sound on and the rating not done. A file that exists but
    /// cannot be read leaves the defaults in memory and is not written until a read of it succeeds. With
    /// <paramref name="readOnly"/> (a map played from outside) a missing, short or unreadable file means the
    /// defaults and nothing is written.
    /// </summary>
    public void LoadSettings(bool readOnly)
    {
        settings = new byte[SettingsSize];
        var result = Settings.Load(out var bytes);
        if (result == SaveFile.LoadResult.Read && TakeSettings(bytes)) return;
        Sound = true;
        Rating = false;
        if (!readOnly && result != SaveFile.LoadResult.Unreadable) SaveSettings();
    }

    /// <summary>
    /// Takes the settings file's bytes and its two switches; false when it is too short to hold both,
    /// and then the buffer keeps the bytes it does have and the caller writes the defaults over them.
    /// </summary>
    private bool TakeSettings(byte[] bytes)
    {
        if (bytes.Length > RatingByte)
        {
            settings = bytes;
            Sound = settings[SoundByte] == 1;
            Rating = settings[RatingByte] == 1;
            return true;
        }
        log?.Warning($"settings file {Settings.Path} is too short ({bytes.Length} bytes); using the defaults");
        settings = new byte[SettingsSize];
        bytes.CopyTo(settings, 0);
        return false;
    }

    /// <summary>Stores the two switches in bytes 0 and 1, then writes the whole settings buffer.</summary>
    public void SaveSettings() => Settings.Save(() =>
    {
        settings[SoundByte] = (byte)(Sound ? 1 : 0);
        settings[RatingByte] = (byte)(Rating ? 1 : 0);
        return settings;
    }, MergeSettings);

    /// <summary>A settings file read late: a rating once accepted stays accepted; the sound switch is the file's unless the player flipped it since.</summary>
    private void MergeSettings(byte[] bytes)
    {
        bool playedSound = Sound, playedRating = Rating;
        if (!TakeSettings(bytes))
        {
            Sound = playedSound;
            Rating = playedRating;
            return;
        }
        Rating |= playedRating;
        if (SoundChosen) Sound = playedSound;
        log?.Info($"{Settings.Path} can be read again; the settings are saved");
    }
}
