using Silhouette.Board;
using Silhouette.Level;
using Silhouette.Shell;

namespace Silhouette.Ui;

// A level of the player's own on the real board: the board takes the map in place of the level
// order's (as --map plays one), the controller keeps its stars in memory and leaves the progress
// alone; a finish (after the finished level's banner) or the way back from the board returns here.
public sealed partial class CMaker
{
    private bool isPlaying;
    private int finishedBefore;
    private string playKey = "";
    private Action? afterPlay;
    private OutsideMap? boardMapBefore;
    private int boardLevelBefore;
    internal int lastStars = -1;

    public bool IsPlaying => isPlaying;

    /// <summary>Plays the map on the board; <paramref name="back"/> shows whatever screen comes back after.</summary>
    public void PlayLevel(OutsideMap map, string key, Action back)
    {
        var game = Scene.Find<CGame>(Tags.Game);
        var board = Scene.Find<CBoard>(Tags.Board);
        var inGame = Scene.Find<CInGame>(Tags.InGame);
        if (game == null || board == null || inGame == null) return;
        canvas.EndStroke();
        isPainting = false;
        game.BeginOwnLevel();
        boardMapBefore = board.pOutsideMap;
        boardLevelBefore = board.iLevel;
        board.pOutsideMap = map;
        board.SetLevel(boardLevelBefore);
        finishedBefore = board.iFinished;
        playKey = key;
        afterPlay = back;
        lastStars = -1;
        isPlaying = true;
        pView.SetActive(false);
        inGame.returnTo = EndPlay;
        Scene.Log.Info("maker: playing " + map.Name);
        game.Play();
    }

    /// <summary>While the level is played: a finish records the stars and comes back here.</summary>
    private void WatchPlay()
    {
        var board = Scene.Find<CBoard>(Tags.Board);
        if (board == null || board.iFinished <= finishedBefore) return;
        finishedBefore = board.iFinished;
        lastStars = Scene.Find<CGame>(Tags.Game)?.OwnLevelStars ?? -1;
        if (lastStars >= 0) Stars.Raise(playKey, lastStars);
        board.LeaveParked();
    }

    /// <summary>The board is gone (finished or left): the game's own level back on it, then this screen.</summary>
    private void EndPlay()
    {
        var game = Scene.Find<CGame>(Tags.Game);
        var board = Scene.Find<CBoard>(Tags.Board);
        isPlaying = false;
        if (board != null)
        {
            board.pOutsideMap = boardMapBefore;
            board.SetLevel(boardLevelBefore);
        }
        if (game != null)
        {
            game.EndOwnLevel();
            game.SetState(CGame.STATE_MAIN_MENU);
        }
        var back = afterPlay;
        afterPlay = null;
        back?.Invoke();
    }
}
