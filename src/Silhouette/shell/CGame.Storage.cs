namespace Silhouette.Shell;

/// <summary>
/// The level progress and the settings, each kept in memory and written through to its own small file
/// of raw bytes in the persistent data directory at every change.
/// <para>Progress file: bytes 0 and 1 the current level (unsigned 16-bit little-endian), byte 2 zero,
/// byte 3 zero, then one byte per level from offset 4 (level N at N + 3): 255 never completed, else the
/// stars; six spare bytes at the end. A longer file keeps its length and its extra bytes.</para>
/// <para>Settings file: byte 0 the sound switch, byte 1 the rating done (each on only when 1), the rest
/// carried through unchanged at whatever length the file has.</para>
/// <para>A file operation that fails is logged as an error with its path; the game keeps what it has in
/// memory and the next save tries again. A file that exists but cannot be read is never written over:
/// each save first tries to read it again, and only once that works are its contents and this run's
/// merged and saved. Nothing here throws on a file problem.</para>
/// </summary>
public partial class CGame
{
    public const int SETTINGS_DATA_SIZE = 10;
    public const int SETTINGS_SOUND_SWITCH = 0;
    public const int SETTINGS_RATE = 1;

    private readonly string settingsName = "/kq7s.dat";
    private readonly string levelName = "/kq7l.dat";
    private int LEVEL_DATA_SIZE = 100;
    public int MAX_LEVELS = 100;
    private bool isRating;
    private int iActualLevelID = 1;
    private bool isSound = true;
    private byte[] pLevelData = Array.Empty<byte>();
    private byte[] levelData = Array.Empty<byte>();
    private byte[] settingsData = Array.Empty<byte>();

    // An existing save file that could not be read at start: it is not written until a read of it succeeds.
    private bool isLevelFileUnread;
    private bool isSettingsFileUnread;
    // What the player changed in this run, which wins over a save file read late.
    private bool isLevelChosen;
    private bool isSoundChosen;

    // Stars byte of a level that has never been completed.
    private const byte NO_STARS = 255;

    // The stars of a map played from outside the bundle (isMapPlay): −1 until it is completed. They live
    // as long as the run: such a map is a file being made and changed, and nothing of a --map play is
    // ever written, so it can run beside the game on the same data folder and never touch its saves.
    private int iMapStars = -1;

    private string GetLevelPath() => Scene.Files.DataPath + levelName;

    private string GetSettingsPath() => Scene.Files.DataPath + settingsName;

    /// <summary>A fresh progress buffer: level 1, no level completed.</summary>
    private void PrepareLevelData()
    {
        LEVEL_DATA_SIZE = MAX_LEVELS + 10;
        pLevelData = new byte[LEVEL_DATA_SIZE];
        for (int i = 4; i < pLevelData.Length; i++) pLevelData[i] = NO_STARS;
        iActualLevelID = 1;
    }

    /// <summary>
    /// Reads the progress file, or makes it when it is missing, then writes it back, so it is rewritten
    /// at every start. A new file is written whole in one safe save, never created empty first: a kill
    /// in between would leave a file of no bytes.
    /// </summary>
    public void LoadLevelData()
    {
        if (isMapPlay)
        {
            Scene.Log.Info("playing a map from outside the bundle: the saved progress is neither read nor written");
            return;
        }
        var path = GetLevelPath();
        EnsureDataDirectory();
        RemoveStaleTemporaries();

        if (Scene.Files.Exists(path))
        {
            if (!TryRead(path, out levelData))
            {
                // What is on disk could not be read: it is not written until a read of it succeeds,
                // so a passing fault never costs the player the progress it holds.
                isLevelFileUnread = true;
                Scene.Log.Error($"progress is not saved until {path} can be read");
                return;
            }
            TakeLevelFile(path, levelData);
        }

        SaveLevelData();
    }

    /// <summary>Takes the progress file's bytes into the buffer, with its current level (level 1 if it holds none).</summary>
    private void TakeLevelFile(string path, byte[] bytes)
    {
        if (bytes.Length > pLevelData.Length) pLevelData = new byte[bytes.Length];
        bytes.CopyTo(pLevelData, 0);

        int level = bytes.Length >= 2 ? bytes[0] + 256 * bytes[1] : 0;
        if (level < 1 || level > MAX_LEVELS)
        {
            // Not a file this game wrote: start at level 1, keeping every star it holds.
            Scene.Log.Warning($"level progress file {path} holds no valid current level; starting at level 1");
            level = 1;
        }
        iActualLevelID = level;
    }

    /// <summary>Stores the current level in bytes 0 and 1 and zero in byte 2, then writes the whole buffer.</summary>
    public void SaveLevelData()
    {
        pLevelData[0] = (byte)(iActualLevelID & 0xFF);
        pLevelData[1] = (byte)((iActualLevelID / 256) & 0xFF);
        pLevelData[2] = 0;
        if (isMapPlay) return;
        if (isLevelFileUnread && !RetryLevelFile()) return;
        TryWrite(GetLevelPath(), pLevelData);
    }

    /// <summary>
    /// The progress file could not be read at start: reads it again. When that works, what it holds and
    /// what was played since come together (each level keeps the better stars; the current level is the
    /// one chosen since, if any) and saving goes on as usual. Returns whether the file may be written.
    /// </summary>
    private bool RetryLevelFile()
    {
        var path = GetLevelPath();
        if (!TryReadAgain(path, "progress", out var bytes)) return false;
        isLevelFileUnread = false;
        if (bytes.Length == 0) return true;

        var played = pLevelData;
        int playedLevel = iActualLevelID;
        PrepareLevelData();
        TakeLevelFile(path, bytes);
        for (int n = 1; n <= MAX_LEVELS && n + 3 < played.Length && n + 3 < pLevelData.Length; n++)
        {
            int stars = played[n + 3] == NO_STARS ? -1 : played[n + 3];
            if (stars > GetStars(n)) pLevelData[n + 3] = played[n + 3];
        }
        if (isLevelChosen) iActualLevelID = playedLevel;
        pLevelData[0] = (byte)(iActualLevelID & 0xFF);
        pLevelData[1] = (byte)((iActualLevelID / 256) & 0xFF);
        pLevelData[2] = 0;
        Scene.Log.Info($"{path} can be read again; its progress and this game's are saved together");
        return true;
    }

    /// <summary>
    /// Reads the settings file, or makes it with sound on and the rating not done. A file that exists but
    /// cannot be read leaves the defaults in memory and is not written until a read of it succeeds.
    /// </summary>
    public void LoadSettings()
    {
        var path = GetSettingsPath();
        settingsData = new byte[SETTINGS_DATA_SIZE];

        if (isMapPlay)
        {
            // The player's sound switch holds for a map too; a missing or unreadable file means the defaults.
            if (!Scene.Files.Exists(path) || !TryRead(path, out var saved) || !TakeSettingsFile(path, saved))
            {
                isSound = true;
                isRating = false;
            }
            return;
        }

        if (Scene.Files.Exists(path))
        {
            if (!TryRead(path, out var bytes))
            {
                isSettingsFileUnread = true;
                Scene.Log.Error($"settings are not saved until {path} can be read");
                isSound = true;
                isRating = false;
                return;
            }
            if (TakeSettingsFile(path, bytes)) return;
        }

        isRating = false;
        isSound = true;
        SaveSettings();
    }

    /// <summary>
    /// Takes the settings file's bytes and its two switches; false when it is too short to hold both,
    /// and then the buffer keeps the bytes it does have and the caller writes the defaults over them.
    /// </summary>
    private bool TakeSettingsFile(string path, byte[] bytes)
    {
        if (bytes.Length > SETTINGS_RATE)
        {
            settingsData = bytes;
            isSound = settingsData[SETTINGS_SOUND_SWITCH] == 1;
            isRating = settingsData[SETTINGS_RATE] == 1;
            return true;
        }
        Scene.Log.Warning($"settings file {path} is too short ({bytes.Length} bytes); using the defaults");
        settingsData = new byte[SETTINGS_DATA_SIZE];
        bytes.CopyTo(settingsData, 0);
        return false;
    }

    /// <summary>Stores the two switches in bytes 0 and 1, then writes the whole settings buffer.</summary>
    public void SaveSettings()
    {
        if (isMapPlay) return;
        if (isSettingsFileUnread && !RetrySettingsFile()) return;
        settingsData[SETTINGS_SOUND_SWITCH] = (byte)(isSound ? 1 : 0);
        settingsData[SETTINGS_RATE] = (byte)(isRating ? 1 : 0);
        TryWrite(GetSettingsPath(), settingsData);
    }

    /// <summary>
    /// The settings file could not be read at start: reads it again. When that works its bytes are taken;
    /// a rating once accepted stays accepted, and the sound switch is the file's unless the player has
    /// flipped it since (then it is the player's), and the music follows it. Returns whether the file may be written.
    /// </summary>
    private bool RetrySettingsFile()
    {
        var path = GetSettingsPath();
        if (!TryReadAgain(path, "settings", out var bytes)) return false;
        isSettingsFileUnread = false;
        if (bytes.Length == 0) return true;

        bool playedSound = isSound, playedRating = isRating;
        if (!TakeSettingsFile(path, bytes))
        {
            isSound = playedSound;
            isRating = playedRating;
            return true;
        }
        isRating |= playedRating;
        if (isSoundChosen) isSound = playedSound;
        Scene.Log.Info($"{path} can be read again; the settings are saved");
        if (isSound != playedSound) FollowSoundSwitch();
        return true;
    }

    /// <summary>The music and the menu's music item after the sound switch changed under them.</summary>
    private void FollowSoundSwitch()
    {
        if (isSound)
        {
            PlayMsx();
        }
        else if (GetComponent<Silhouette.Platform.AudioSource>() is { } source)
        {
            source.Pause();
        }
        Scene.FindWithTag("MainMenu")?.GetComponent<Silhouette.Ui.CMenu>()?.SetMsxButton();
    }

    /// <summary>
    /// Plays a level of the player's own (made in the maker, or from the levels folder) in the running
    /// game, as a --map play is played: its stars kept in memory from −1, the progress file left alone,
    /// until <see cref="EndOwnLevel"/> puts the play mode back as it was.
    /// </summary>
    public void BeginOwnLevel()
    {
        if (isOwnLevel) return;
        isOwnLevel = true;
        wasMapPlay = isMapPlay;
        mapStarsBefore = iMapStars;
        isMapPlay = true;
        iMapStars = -1;
    }

    /// <summary>The stars the level of the player's own has earned in this play (−1 when not finished).</summary>
    public int OwnLevelStars => isOwnLevel ? iMapStars : -1;

    public void EndOwnLevel()
    {
        if (!isOwnLevel) return;
        isOwnLevel = false;
        isMapPlay = wasMapPlay;
        iMapStars = mapStarsBefore;
    }

    private bool isOwnLevel, wasMapPlay;
    private int mapStarsBefore = -1;

    /// <summary>Stars of a level: −1 if never completed, else 0 to 3.</summary>
    public int GetStars(int levelID)
    {
        if (isMapPlay) return iMapStars;
        byte b = pLevelData[levelID + 3];
        return b == NO_STARS ? -1 : b;
    }

    /// <summary>Raises the stored stars of a level (they never go down), then saves the progress file.</summary>
    public void SetStars(int levelID, int stars)
    {
        Scene.Log.Info("stars = " + stars + " level = " + levelID);
        if (isMapPlay)
        {
            iMapStars = Math.Max(iMapStars, stars);
            return;
        }
        int stored = GetStars(levelID);
        int candidate = stars == -1 ? NO_STARS : stars;
        if (candidate > stored) pLevelData[levelID + 3] = (byte)(candidate & 0xFF);
        SaveLevelData();
    }

    /// <summary>Saves the settings after a completed level.</summary>
    public void SetHScore() => SaveSettings();

    public void SetActualLevelID(int levelID)
    {
        iActualLevelID = levelID;
        isLevelChosen = true;
        SaveLevelData();
    }

    public int GetActualLevelID() => iActualLevelID;

    public int GetMaxLevel() => MAX_LEVELS;

    public bool GetSoundActive() => isSound;

    private void EnsureDataDirectory()
    {
        try
        {
            Scene.Files.EnsureDirectory();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Scene.Log.Error($"could not create the data directory {Scene.Files.DataPath}: {e.Message}");
        }
    }

    /// <summary>
    /// Reads a file that could not be read at start once more: a file gone since reads as empty; one
    /// still unreadable is logged, and the caller must not write over it.
    /// </summary>
    private bool TryReadAgain(string path, string what, out byte[] bytes)
    {
        if (!Scene.Files.Exists(path))
        {
            bytes = Array.Empty<byte>();
            return true;
        }
        if (TryRead(path, out bytes)) return true;
        Scene.Log.Error($"{what} not saved: {path} still cannot be read");
        return false;
    }

    private bool TryRead(string path, out byte[] bytes)
    {
        try
        {
            bytes = Scene.Files.ReadAll(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Scene.Log.Error($"could not read {path}: {e.Message}");
            bytes = Array.Empty<byte>();
            return false;
        }
    }

    /// <summary>Temporary files a killed game left beside the save files; this game holds the data folder, so none is in use.</summary>
    private void RemoveStaleTemporaries()
    {
        foreach (var name in new[] { levelName, settingsName })
        {
            try
            {
                foreach (var removed in Scene.Files.RemoveStaleTemporaries(name))
                    Scene.Log.Info("removed a temporary file left by an interrupted save: " + removed);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Scene.Log.Warning($"could not look for temporary files in {Scene.Files.DataPath}: {e.Message}");
            }
        }
    }

    private void TryWrite(string path, byte[] bytes)
    {
        try
        {
            Scene.Files.WriteAll(path, bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Scene.Log.Error($"could not write {path}: {e.Message}");
        }
    }
}
