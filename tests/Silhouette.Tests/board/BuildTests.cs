/*
 * Checks the geometry of a freshly built level: where the tray band starts, how the pattern grid,
 * pieces, shadows and hint markers are placed, and whether a rebuild repeats it. Creating a
 * BoardWorld already steps one frame, which builds level 1 and parks it, so no test here calls
 * Play. Positions are compared as local ones, relative to their parents, so the offset of a parked
 * layer does not enter the sums.
 */
using System.Numerics;
using Silhouette.Board;
using static Silhouette.Tests.Board.BoardFixture;

namespace Silhouette.Tests.Board;

public class BuildTests
{
    /// <summary>
    /// The rows pin width / height: 0.5625 gives 5.5, 0.58 and 0.625 give 3.2, 0.68 and 0.75 give
    /// 4.5.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 5.5f)]
    [InlineData(1200, 1920, 3.2f)]
    [InlineData(1536, 2048, 4.5f)]
    [InlineData(580, 1000, 3.2f)]    // a class bound itself falls into the next class
    [InlineData(680, 1000, 4.5f)]    // and the next bound too
    public void The_tray_band_begins_below_the_origin_by_screen_shape(int width, int height, float fTileY)
    {
        using var w = BoardWorld.Create(width: width, height: height);
        Assert.Equal(fTileY, w.Board.fTileY);
    }

    [Fact]
    public void The_level_is_built_around_the_patterns_centre_with_the_tray_centred_in_its_band()
    {
        using var w = BoardWorld.Create();
        var b = w.Board;
        Assert.Equal((3, 2), (b.iBoardW, b.iBoardH));
        // An entry is row * iBoardW + column, so the lower-left cell of this 3 × 2 grid is 1 * 3 +
        // 0 = 3.
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5 }, b.patterLogicTab);
        Assert.Equal(6, b.pPatterns.Count);
        Assert.Equal(3, b.pFrames.Count);
        // The cells' centres average to (0, fBoardY); the grid runs left to right, top row first.
        var centres = b.pPatterns.Select(p => p.Transform.LocalPosition).ToList();
        Assert.Equal(0f, centres.Average(c => c.X), 4);
        Assert.Equal(b.fBoardY, centres.Average(c => c.Y), 4);
        // A cell picture is 88 pixels wide and 100 pixels make one world unit, hence 0.88.
        Assert.Equal(0.88f, centres[1].X - centres[0].X, 4);
        Assert.Equal(0.88f, centres[0].Y - centres[3].Y, 4);

        // Tile ids follow the piece group's order, hints in between do not count.
        Assert.Equal(new[] { 0, 1, 2 }, b.pTiles.Select(t => t.RequireComponent<CItem>().iTileID));
        // Sprite ids are piece numbers less one: pieces 2, 4 and 1 give 1, 3 and 0.
        Assert.Equal(new[] { 1, 3, 0 }, b.pTiles.Select(t => t.RequireComponent<CItem>().iSpriteID));
        Assert.Equal(new[] { 1, 3, 0 }, b.pHints.Select(h => h.RequireComponent<CHints>().iSpriteID));

        float left = float.MaxValue, right = float.MinValue, bottom = float.MaxValue, top = float.MinValue;
        for (int k = 0; k < b.pTiles.Count; k++)
        {
            var item = w.Item(k);
            var p = b.pTiles[k].Transform.LocalPosition;
            Assert.Equal(p, b.pShadow[k].Transform.LocalPosition);
            Assert.Equal(new Vector2(p.X, p.Y), item.smallTilePos);
            var shadow = b.pShadow[k].RequireComponent<CItem>();
            Assert.Equal((CItem.SHADOW_VIEW, item.iTileID, item.iSpriteID), (shadow.iState, shadow.iTileID, shadow.iSpriteID));
            left = Math.Min(left, p.X - item.smallSize.X / 2);
            right = Math.Max(right, p.X + item.smallSize.X / 2);
            bottom = Math.Min(bottom, p.Y - item.smallSize.Y / 2);
            top = Math.Max(top, p.Y + item.smallSize.Y / 2);
        }
        // The middle of the outer edges is tested, not the mean of the centres, because the pieces
        // differ in size.
        Assert.Equal(0f, (left + right) / 2, 4);
        Assert.Equal(-b.fTileY - b.fShadowW / 2, (top + bottom) / 2, 4);

        // A hint marker is drawn centred on its piece's place: the top-left piece's two cells.
        var hint = b.pHints[0].Transform.LocalPosition;
        Assert.Equal((centres[0].X + centres[1].X) / 2, hint.X, 4);
        Assert.Equal(centres[0].Y, hint.Y, 4);
    }

    [Fact]
    public void Rebuilding_a_level_reads_its_map_afresh_and_gives_the_same_places()
    {
        using var w = BoardWorld.Create();
        var b = w.Board;
        // Copies the position values before the rebuild; the piece kept next proves that objects
        // are replaced, not reused.
        var before = b.pPatterns.Concat(b.pTiles).Concat(b.pHints).Select(o => o.Transform.LocalPosition).ToList();
        var old = b.pTiles[0];
        b.SetLevel(1);
        w.Host.Step();
        Assert.True(old.IsDestroyed);
        var after = b.pPatterns.Concat(b.pTiles).Concat(b.pHints).Select(o => o.Transform.LocalPosition).ToList();
        // Equal counts keep the indexed loop in range and stop extra objects from passing
        // unnoticed.
        Assert.Equal(before.Count, after.Count);
        for (int i = 0; i < before.Count; i++) Assert.True(Vector3.Distance(before[i], after[i]) < 1e-4f, $"object {i}: {before[i]} then {after[i]}");
    }

    [Fact]
    public void A_single_square_gives_a_one_cell_grid_at_the_boards_centre()
    {
        // Level 2's one-square map is stored under number 11, so it is built as level 1.
        using var w = BoardWorld.Create(new Dictionary<int, string> { [11] = Level2 });
        var b = w.Board;
        Assert.Equal((1, 1), (b.iBoardW, b.iBoardH));
        var p = b.pPatterns.Single().Transform.LocalPosition;
        Assert.Equal(0f, p.X, 5);
        Assert.Equal(b.fBoardY, p.Y, 5);
    }
}
