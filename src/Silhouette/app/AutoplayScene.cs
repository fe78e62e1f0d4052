using System.Numerics;
using Silhouette.Board;
using Silhouette.Platform;
using Silhouette.Shell;
using Silhouette.Ui;

namespace Silhouette.App;

/// <summary>
/// Reads the running game into what the bot sees: the main menu and its play item, the board found by
/// the tag "Board" with its pieces and hint markers, the rating prompt, all through the game's cameras.
/// </summary>
public static class AutoplayScene
{
    /// <summary>The middle of the rating prompt's "later" button, in world units.</summary>
    private static readonly Vector3 LaterButton = new((CRate.LATER_X_MIN + CRate.LATER_X_MAX) * 0.5f, (CRate.BUTTON_Y_MIN + CRate.BUTTON_Y_MAX) * 0.5f, 0f);

    public static AutoplayView Read(Scene scene, AutoplayView? into = null)
    {
        var view = into ?? new AutoplayView();
        view.Time = scene.Time.TimeSinceStart;
        view.ScreenSize = new Vector2(scene.Screen.Width, scene.Screen.Height);
        view.PlayButton = null;
        view.DismissPoint = null;
        view.BoardReady = false;
        view.BoardSliding = false;
        view.Busy = false;
        view.LevelComplete = false;
        view.Pieces.Clear();
        view.Targets.Clear();
        view.Places.Clear();
        view.KeyScreen = KeyScreenOf(scene);
        view.FocusTile = view.CarriedTile = -1;

        var gameObject = scene.FindWithTag(Tags.Game);
        var game = gameObject?.GetComponent<CGame>();
        var menuObject = scene.FindWithTag(Tags.MainMenu);
        var menu = menuObject?.GetComponent<CMenu>();
        if (menu != null && menu.IsSettled
            && menu.cam != null && CMenu.BUTTON_PLAY < menu.pMenuItem.Length)
        {
            view.PlayButton = Flat(menu.cam.WorldToScreen(menu.pMenuItem[CMenu.BUTTON_PLAY].Transform.Position));
        }
        view.MenuFocus = menu?.iKeyFocus ?? -1;
        // The daily screen over the menu: its Play button is the way in.
        var daily = scene.Find<CDaily>(Tags.Daily);
        // The daily screen over the menu: its Play button is the way in when the run asked for it
        // (--daily); otherwise its back button leads to the menu and the level set.
        view.LeavePoint = null;
        if (daily is { TakesKeys: true, IsWaiting: false } && daily.cam != null)
        {
            if (daily.isLaunchScreen) view.PlayButton = Flat(daily.cam.WorldToScreen(daily.pPlay.Transform.Position));
            else view.LeavePoint = Flat(daily.cam.WorldToScreen(daily.pBack.Transform.Position));
        }
        view.DailyFocus = daily?.iKeyFocus ?? -1;
        view.Busy = daily is { IsWaiting: true };

        if (game?.pRate is { } rate && rate.ActiveInHierarchy)
        {
            var cam = rate.GetComponent<CRate>()?.cam ?? scene.MainCamera;
            if (cam != null) view.DismissPoint = Flat(cam.WorldToScreen(LaterButton));
        }

        var board = scene.Find<CBoard>(Tags.Board);
        if (board == null || board.cam == null) return view;
        // An outside map comes back after each finish under the same level number: count the rounds.
        view.Level = board.pOutsideMap != null || board.pGuest != null || daily?.IsOpen == true ? board.iFinished + 1 : board.iLevel;
        view.BoardReady = board.InPlay;
        view.BoardSliding = board.GameObject.ActiveInHierarchy && board.isAnim;
        view.LevelComplete = board.isLevelLoaded && board.CheckEndGame();

        var boardCam = board.cam;
        foreach (var o in board.pTiles)
        {
            var item = o.GetComponent<CItem>();
            if (item == null || o.IsDestroyed) continue;
            view.Pieces.Add(new AutoplayPiece(item.GetTileID(), item.iSpriteID, Flat(boardCam.WorldToScreen(o.Transform.LocalPosition)),
                item.iState == CItem.BIG_VIEW, item.iState == CItem.SELECTED_VIEW));
        }

        // The board compares the pointer's world point with the pieces' local positions, so presses aim at a
        // piece's local position and a piece held at pointer p sits at p plus its tap offset (capped) in its
        // layer. A hint marker's centre is where the piece's centre lies in the solution.
        var tilesOrigin = board.pTilesParent != null ? board.pTilesParent.Transform.Position : Vector3.Zero;
        var tapOffsets = view.TapOffsets;
        tapOffsets.Clear();
        foreach (var o in board.pTiles)
            if (o.GetComponent<CItem>() is { } item) tapOffsets.TryAdd(item.iSpriteID, item.fTapOffset);
        foreach (var o in board.pHints)
        {
            var hint = o.GetComponent<CHints>();
            if (hint == null || o.IsDestroyed || !tapOffsets.TryGetValue(hint.iSpriteID, out var tap)) continue;
            var centre = o.Transform.Position - tilesOrigin;
            view.Places.Add(new AutoplayTarget(hint.iSpriteID, Flat(boardCam.WorldToScreen(centre))));
            if (centre.Y > CItem.MAX_HELD_Y) continue;
            var pointerWorld = new Vector3(centre.X, centre.Y - tap, 0f);
            view.Targets.Add(new AutoplayTarget(hint.iSpriteID, Flat(boardCam.WorldToScreen(pointerWorld))));
        }

        if (board.pKeyFocus?.GetComponent<CItem>() is { } focused) view.FocusTile = focused.GetTileID();
        if (board.KeyCarrying) view.CarriedTile = board.pTiles[board.iSelectedTile].RequireComponent<CItem>().GetTileID();
        var (cw, ch) = board.CellSize();
        view.CellPixels = Flat(boardCam.WorldToScreen(new Vector3(cw, ch, 0f)) - boardCam.WorldToScreen(Vector3.Zero));
        return view;
    }

    private static KeyScreen KeyScreenOf(Scene scene) => scene.Find<CKeyboard>(Tags.Keyboard)?.Top() switch
    {
        CRate => KeyScreen.Rate,
        CMoreGames => KeyScreen.MoreGames,
        CLevelIcons => KeyScreen.LevelSelect,
        CMenu => KeyScreen.Menu,
        CDaily => KeyScreen.Daily,
        CBoard => KeyScreen.Board,
        _ => KeyScreen.None,
    };

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
}
