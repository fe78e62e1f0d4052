using Silhouette.Platform;

namespace Silhouette.Shell;

// Placeholder shape of the game controller: the controller, storage and rating prompt fill it in.
public partial class CGame : Component
{
    public const int STATE_MAIN_MENU = 0;
    public const int STATE_MENU_LEVELS = 1;
    public const int STATE_IN_GAME = 2;

    public static CGame? Instance { get; set; }

    public int MAX_LEVELS = 100;

    public void Play() { }
    public void Resume() { }
    public void SetState(int state) { }
    public void PlayMsx() { }
    public void StopMsx() { }
    public void Rate() { }
    public void RateAndroid(int state) { }
    public void RateIOS(int state) { }
    public void ResetRating() { }
    public int GetStars(int levelID) => -1;
    public void SetStars(int levelID, int stars) { }
    public void SetHScore() { }
    public void SetActualLevelID(int levelID) { }
    public int GetActualLevelID() => 1;
    public int GetMaxLevel() => MAX_LEVELS;
    public bool GetSoundActive() => true;
}
