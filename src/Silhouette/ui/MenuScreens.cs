namespace Silhouette.Ui;

/// <summary>
/// A screen the main menu's row of extra buttons opens (the daily puzzle, the puzzle maker). It stands
/// over the main menu without a game state of its own, like the more-games screen: the menu slides
/// away, then <see cref="OpenFromMenu"/> shows it; the back key, while it is open, comes to
/// <see cref="CloseToMenu"/>, which brings the menu back. A screen is registered by carrying a
/// component of this kind on an object with its tag (<c>Tags.Daily</c>, <c>Tags.Maker</c>); the row
/// shows a button only for a screen that is registered.
/// </summary>
public interface IMenuScreen
{
    /// <summary>The menu has slid away: show the screen.</summary>
    void OpenFromMenu();

    /// <summary>The screen is up (it and whatever it opened over the menu, its own dialogs included).</summary>
    bool IsOpen { get; }

    /// <summary>The back key while the screen is open: close what is on top, and at the last, go back to the main menu.</summary>
    void CloseToMenu();
}
