namespace Silhouette.Shell;

/// <summary>
/// The rating countdown: every few completed levels the rating dialog asks the player to rate the game,
/// until the player accepts; acceptance is stored in the settings file and survives restarts.
/// </summary>
public partial class CGame
{
    /// <summary>Completed levels before the dialog first shows, at every launch and after a reset.</summary>
    public const int RATE_FIRST_LEVELS = 3;
    /// <summary>Completed levels before "later" (or a decline on Android) asks again.</summary>
    public const int RATE_LATER_LEVELS = 30;
    /// <summary>Completed levels before a decline on iOS asks again.</summary>
    public const int RATE_IOS_LATER_LEVELS = 10;

    // Calls of Rate left before the dialog shows. Not stored: every launch starts afresh.
    internal int iRateCount = RATE_FIRST_LEVELS;

    // Store pages; the scene sets the real ones.
    public string RateIOSUrl = "https://silhouette-game.example/rate/ios";
    public string RateAndroidUrl = "https://silhouette-game.example/rate/android";
    public string RateAmazonUrl = "https://silhouette-game.example/rate/amazon";
    public bool isAmazon;

    /// <summary>Counts one completed level; shows the dialog once the countdown has run out.</summary>
    public void Rate()
    {
        Scene.Log.Info("Rate");
        // A map being tried out is not the game's own level: no dialog breaks into it.
        if (isRating || isMapPlay) return;
        Scene.Log.Info("iRateCount = " + iRateCount);
        iRateCount--;
        if (iRateCount <= 0 && pRate != null)
        {
            // The countdown stays at or below zero until the player answers, so the dialog keeps coming back.
            pRate.SetActive(true);
            pRate.GetComponent<CRate>()?.Show();
        }
    }

    /// <summary>1 accepts (stored, then the store page opens); 0 declines and asks again after 30 levels.</summary>
    public void RateAndroid(int state)
    {
        switch (state)
        {
            case 1:
                isRating = true;
                SaveSettings();
                Scene.App.OpenUrl(isAmazon ? RateAmazonUrl : RateAndroidUrl);
                break;
            case 0:
                iRateCount = RATE_LATER_LEVELS;
                break;
        }
    }

    /// <summary>1 accepts (stored, then the store page opens); 0 declines and asks again after 10 levels.</summary>
    public void RateIOS(int state)
    {
        switch (state)
        {
            case 1:
                isRating = true;
                SaveSettings();
                Scene.App.OpenUrl(RateIOSUrl);
                break;
            case 0:
                iRateCount = RATE_IOS_LATER_LEVELS;
                break;
        }
    }

    /// <summary>Starts the countdown again from 3, unless the player has already rated.</summary>
    public void ResetRating()
    {
        if (!isRating) iRateCount = RATE_FIRST_LEVELS;
    }
}
