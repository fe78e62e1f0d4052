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
/// memory and the next save tries again. Nothing here throws on a file problem.</para>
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

    // Stars byte of a level that has never been completed.
    private const byte NO_STARS = 255;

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

    /// <summary>Reads (or creates) the progress file, then writes it back, so it is rewritten at every start.</summary>
    public void LoadLevelData()
    {
        var path = GetLevelPath();
        EnsureDataDirectory();

        if (Scene.Files.Exists(path))
        {
            if (!TryRead(path, out levelData))
            {
                // What is on disk could not be read: leave it alone rather than overwrite the player's
                // progress with a fresh buffer. The next real change is saved as usual.
                return;
            }
            if (levelData.Length > pLevelData.Length) pLevelData = new byte[levelData.Length];
            levelData.CopyTo(pLevelData, 0);

            int level = levelData.Length >= 2 ? levelData[0] + 256 * levelData[1] : 0;
            if (level < 1 || level > MAX_LEVELS)
            {
                // Not a file this game wrote: start at level 1, keeping every star it holds.
                Scene.Log.Warning($"level progress file {path} holds no valid current level; starting at level 1");
                level = 1;
            }
            iActualLevelID = level;
        }
        else
        {
            TryCreateEmpty(path);
        }

        SaveLevelData();
    }

    /// <summary>Stores the current level in bytes 0 and 1 and zero in byte 2, then writes the whole buffer.</summary>
    public void SaveLevelData()
    {
        pLevelData[0] = (byte)(iActualLevelID & 0xFF);
        pLevelData[1] = (byte)((iActualLevelID / 256) & 0xFF);
        pLevelData[2] = 0;
        TryWrite(GetLevelPath(), pLevelData);
    }

    /// <summary>Reads the settings file, or creates it with sound on and the rating not done.</summary>
    public void LoadSettings()
    {
        var path = GetSettingsPath();
        settingsData = new byte[SETTINGS_DATA_SIZE];

        if (Scene.Files.Exists(path))
        {
            if (!TryRead(path, out var bytes))
            {
                // Go on with the defaults in memory; the file stays as it is until the next save.
                isSound = true;
                isRating = false;
                return;
            }
            if (bytes.Length > SETTINGS_RATE)
            {
                settingsData = bytes;
                isSound = settingsData[SETTINGS_SOUND_SWITCH] == 1;
                isRating = settingsData[SETTINGS_RATE] == 1;
                return;
            }
            // Too short to hold both switches: treat it as damaged and write it again with the defaults,
            // over a full-size buffer that keeps the bytes the file does have.
            Scene.Log.Warning($"settings file {path} is too short ({bytes.Length} bytes); using the defaults");
            bytes.CopyTo(settingsData, 0);
        }
        else
        {
            TryCreateEmpty(path);
        }

        isRating = false;
        isSound = true;
        SaveSettings();
    }

    /// <summary>Stores the two switches in bytes 0 and 1, then writes the whole settings buffer.</summary>
    public void SaveSettings()
    {
        settingsData[SETTINGS_SOUND_SWITCH] = (byte)(isSound ? 1 : 0);
        settingsData[SETTINGS_RATE] = (byte)(isRating ? 1 : 0);
        TryWrite(GetSettingsPath(), settingsData);
    }

    /// <summary>Stars of a level: −1 if never completed, else 0 to 3.</summary>
    public int GetStars(int levelID)
    {
        byte b = pLevelData[levelID + 3];
        return b == NO_STARS ? -1 : b;
    }

    /// <summary>Raises the stored stars of a level (they never go down), then saves the progress file.</summary>
    public void SetStars(int levelID, int stars)
    {
        Scene.Log.Info("stars = " + stars + " level = " + levelID);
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

    private void TryCreateEmpty(string path)
    {
        try
        {
            Scene.Files.CreateEmpty(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Scene.Log.Error($"could not create {path}: {e.Message}");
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
