using System.Numerics;
using Silhouette.Board;

namespace Silhouette.Tests.Board;

public class BoardFlowTests
{
    /// <summary>Every piece of the fixture's level 1 onto its hint marker; the last drop completes the level.</summary>
    private static void Solve(BoardWorld w)
    {
        for (int k = 0; k < w.Board.pTiles.Count; k++)
        {
            var item = w.Item(k);
            int hint = w.Board.pHints.FindIndex(h => h.RequireComponent<CHints>().iSpriteID == item.iSpriteID);
            w.DragToHint(k, hint);
            Assert.Equal(CItem.BIG_VIEW, item.iState);
        }
    }

    [Fact]
    public void CompletingALevelRecordsItsStarsAndSlidesTheNextOneIn()
    {
        using var w = BoardWorld.Create();
        w.Play();
        Assert.Equal(-1, w.StoredStars(1));
        w.Tap(w.Button(0));
        Assert.Equal(2, w.Hud.GetStars());

        Solve(w);
        // The slide out starts in the frame of the last drop.
        Assert.True(w.Board.isAnim);
        Assert.Equal(CBoard.ANIM_NEXT_LEVEL, w.Board.iDirect);
        Assert.Contains(w.Scene.Log.Lines, l => l.Text == "check end game");
        Assert.Equal(-1, w.StoredStars(1));

        w.Host.Run(60);
        Assert.Equal(2, w.StoredStars(1));
        Assert.Equal(2, w.StoredLevel);
        Assert.Equal(2, w.Board.iLevel);
        Assert.Equal(CBoard.ANIM_SHOW_BOARD, w.Board.iDirect);
        Assert.True(w.Board.isAnim);
        Assert.Equal(3, w.Hud.GetStars());
        Assert.All(w.Hud.pStars, s => Assert.True(s.ActiveSelf));
        Assert.Single(w.Board.pTiles);

        w.Host.Run(61);
        Assert.False(w.Board.isAnim);
        Assert.Equal(new Vector3(0, 0, 0), w.Board.pPatternParent.Transform.LocalPosition);
        Assert.Equal(0f, w.Board.pTilesParent.Transform.LocalPosition.Y);

        // Level 2 is the last: it wraps to level 1, which becomes the saved current level.
        Solve(w);
        w.Host.Run(60);
        Assert.Equal(3, w.StoredStars(2));
        Assert.Equal(1, w.Board.iLevel);
        Assert.Equal(1, w.StoredLevel);
        Assert.Equal(3, w.Board.pTiles.Count);
    }
}
