using Silhouette.Board;
using Silhouette.Platform;
using Silhouette.Ui;

namespace Silhouette.Shell;

/// <summary>The in-game screen, on the object tagged "InGame": links the controller to the board and the main menu.</summary>
public sealed class CInGame : Component
{
    protected internal override bool Updates => false;

    public GameObject? menu;
    public GameObject? pBoard;

    /// <summary>Starts a new game on the board.</summary>
    public void Play() => pBoard?.GetComponent<CBoard>()?.NewGame();

    /// <summary>
    /// Set by a screen that called the board up for a level of its own (the puzzle maker): the way back
    /// from the board leads there instead of to the main menu, once.
    /// </summary>
    public Action? returnTo;

    /// <summary>The board's slide out to the menu has ended: bring the main menu back.</summary>
    public void BackToMain()
    {
        if (returnTo != null)
        {
            var back = returnTo;
            returnTo = null;
            back();
            return;
        }
        if (menu == null) return;
        menu.SetActive(true);
        menu.GetComponent<CMenu>()?.Show();
    }

    public void Resume() { }
    public void PlayAgain() { }
    public void Show() { }
    public void Hide() { }
}
