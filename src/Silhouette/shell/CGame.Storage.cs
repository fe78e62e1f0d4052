namespace Silhouette.Shell;

/// <summary>
/// The level progress and the settings as the game's rules speak of them; the bytes, the files and
/// what happens when a file cannot be read are <see cref="GameSaves"/>'.
/// </summary>
public partial class CGame
{
    public const int SETTINGS_DATA_SIZE = GameSaves.SettingsSize;
    public const int SETTINGS_SOUND_SWITCH = GameSaves.SoundByte;
    public const int SETTINGS_RATE = GameSaves.RatingByte;

    public int MAX_LEVELS = 100;

    private readonly GameSaves saves = new();

    private bool isRating { get => saves.Rating; set => saves.Rating = value; }
    private int iActualLevelID { get => saves.Level; set => saves.Level = value; }
    private bool isSound { get => saves.Sound; set => saves.Sound = value; }
    private bool isSoundChosen { get => saves.SoundChosen; set => saves.SoundChosen = value; }

    // The stars of a map played from outside the bundle (isMapPlay): −1 until it is completed. They live
    // as long as the run: such a map is a file being made and changed, and nothing of a --map play is
    // ever written, so it can run beside the game on the same data folder and never touch its saves.
    private int iMapStars = -1;

    /// <summary>A fresh progress buffer: level 1, no level completed.</summary>
    private void PrepareLevelData() => saves.Open(Scene.Files, Scene.Log, MAX_LEVELS);

    /// <summary>Reads the progress file, or makes it when it is missing, then writes it back (never for a map from outside).</summary>
    public void LoadLevelData()
    {
        if (isMapPlay)
        {
            Scene.Log.Info("playing a map from outside the bundle: the saved progress is neither read nor written");
            return;
        }
        saves.LoadProgress(Scene.Files);
    }

    /// <summary>Stores the current level in bytes 0 and 1 and zero in byte 2, then writes the whole buffer.</summary>
    public void SaveLevelData() => saves.SaveProgress(write: !isMapPlay);

    /// <summary>Reads the settings file, or makes it with sound on and the rating not done.</summary>
    public void LoadSettings() => saves.LoadSettings(readOnly: isMapPlay);

    /// <summary>Stores the two switches in bytes 0 and 1, then writes the whole settings buffer.</summary>
    public void SaveSettings()
    {
        if (isMapPlay) return;
        bool before = isSound;
        saves.SaveSettings();
        // A settings file read late may have turned the sound switch under the music.
        if (isSound != before) FollowSoundSwitch();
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
    public int GetStars(int levelID) => isMapPlay ? iMapStars : saves.GetStars(levelID);

    /// <summary>Raises the stored stars of a level (they never go down), then saves the progress file.</summary>
    public void SetStars(int levelID, int stars)
    {
        Scene.Log.Info("stars = " + stars + " level = " + levelID);
        if (isMapPlay)
        {
            iMapStars = Math.Max(iMapStars, stars);
            return;
        }
        saves.RaiseStars(levelID, stars);
        SaveLevelData();
    }

    /// <summary>Saves the settings after a completed level.</summary>
    public void SetHScore() => SaveSettings();

    public void SetActualLevelID(int levelID)
    {
        saves.SetLevel(levelID);
        SaveLevelData();
    }

    public int GetActualLevelID() => iActualLevelID;

    public int GetMaxLevel() => MAX_LEVELS;

    public bool GetSoundActive() => isSound;
}
