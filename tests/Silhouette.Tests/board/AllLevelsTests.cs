using Silhouette.Board;
using Silhouette.Platform;

namespace Silhouette.Tests.Board;

/// <summary>The game's bundle (or its maps and masks beside fixture pictures), made once for every level's case.</summary>
public sealed class RealBundleFixture : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "silhouette-levels-" + Guid.NewGuid().ToString("N"));

    public RealBundleFixture() => Bundle = BoardWorld.RealBundle(root);

    public ResourceBundle Bundle { get; }

    public void Dispose()
    {
        try { Directory.Delete(root, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

public class AllLevelsTests : IClassFixture<RealBundleFixture>
{
    private readonly RealBundleFixture fixture;

    public AllLevelsTests(RealBundleFixture fixture) => this.fixture = fixture;

    public static IEnumerable<object[]> Levels() => Enumerable.Range(1, 100).Select(n => new object[] { n });

    /// <summary>Each piece is carried by the pointer onto its hint marker's place; the last drop completes the level.</summary>
    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_level_can_be_solved_by_dragging_each_piece_onto_its_hint(int level)
    {
        using var w = BoardWorld.Create(fixture.Bundle);
        w.Board.SetLevel(level);
        Assert.DoesNotContain(w.Scene.Log.Lines, l => l.Level == LogLevel.Error);
        w.Play();
        var board = w.Board;
        Assert.NotEmpty(board.pTiles);
        Assert.Equal(board.pTiles.Count, board.pHints.Count);

        // Pieces of one shape are interchangeable: pair the k-th piece of a shape with the k-th hint of it.
        var hintsByShape = Enumerable.Range(0, board.pHints.Count)
            .GroupBy(i => w.HintAt(i).iSpriteID)
            .ToDictionary(g => g.Key, g => new Queue<int>(g));
        for (int k = 0; k < board.pTiles.Count; k++)
        {
            Assert.False(board.CheckEndGame());
            int hint = hintsByShape[w.Item(k).iSpriteID].Dequeue();
            w.DragToHint(k, hint);
            Assert.Equal(CItem.BIG_VIEW, w.Item(k).iState);
        }
        Assert.True(board.CheckEndGame());
        Assert.True(board.isAnim);
        Assert.Equal(CBoard.ANIM_NEXT_LEVEL, board.iDirect);
    }
}
