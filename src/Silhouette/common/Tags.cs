namespace Silhouette.Common;

/// <summary>
/// The tags of the scene's well-known objects. Components look one another up through these at every
/// use (nothing is cached), so "find references" on a tag shows who talks to whom.
/// </summary>
public static class Tags
{
    /// <summary>The game controller (<c>CGame</c>): progress, settings, sound switch, rating.</summary>
    public const string Game = "Game";
    /// <summary>The board (<c>CBoard</c>): the level in play.</summary>
    public const string Board = "Board";
    /// <summary>The in-level HUD (<c>CHud</c>).</summary>
    public const string Hud = "Hud";
    /// <summary>The in-game screen (<c>CInGame</c>) that holds the board and the HUD.</summary>
    public const string InGame = "InGame";
    /// <summary>The main menu (<c>CMenu</c>).</summary>
    public const string MainMenu = "MainMenu";
    /// <summary>The level select (<c>CLevelIcons</c>).</summary>
    public const string LevelIcons = "LevelIcons";
    /// <summary>The keyboard (<c>CKeyboard</c>): hands the keys to the screen on top and draws the focus ring.</summary>
    public const string Keyboard = "Keyboard";
    /// <summary>The daily puzzle's screen (an <c>IMenuScreen</c>), opened from the main menu's row.</summary>
    public const string Daily = "Daily";
    /// <summary>The puzzle maker's screen (an <c>IMenuScreen</c>), opened from the main menu's row when one is built.</summary>
    public const string Maker = "Maker";
    /// <summary>The list of the player's own levels (<c>CMyLevels</c>), opened from the maker.</summary>
    public const string MyLevels = "MyLevels";
}
