using System.Numerics;
using Silhouette.Board;
using static Silhouette.Tests.Board.BoardFixture;

namespace Silhouette.Tests.Board;

public class DragTests
{
    /// <summary>Where piece k's centre must be for its anchor cell to sit on grid cell (column, row).</summary>
    private static Vector3 CentreFor(BoardWorld w, int k, int column, int row)
    {
        var b = w.Board;
        var mask = b.pTilesLogic[w.Item(k).GetLogicID()];
        int cell = Array.IndexOf(b.patterLogicTab, row * b.iBoardW + column);
        var q = b.pPatterns[cell].Transform.LocalPosition;
        return b.SnapCentre(mask, q with { Z = 0f });
    }

    private static Vector3 Rest(BoardWorld w, int k) { var r = w.Item(k).smallTilePos; return new Vector3(r.X, r.Y, 0f); }

    [Fact]
    public void A_press_that_misses_stays_armed_until_the_finger_slides_onto_a_piece()
    {
        using var w = BoardWorld.Create();
        w.Play();
        var p = w.Board.pTiles[0].Transform.LocalPosition;

        w.Press(p.X - 2f, p.Y);
        Assert.Equal(-1, w.Board.iSelectedTile);
        Assert.True(w.Board.isMove);
        w.MoveTo(p.X - 0.7f, p.Y);
        Assert.Equal(-1, w.Board.iSelectedTile);
        w.MoveTo(p.X - 0.5f, p.Y);
        Assert.Equal(0, w.Board.iSelectedTile);
        Assert.False(w.Board.isMove);
        var item = w.Item(0);
        Assert.Equal(CItem.SELECTED_VIEW, item.iState);
        var held = w.Board.pTiles[0].Transform.LocalPosition;
        Assert.Equal(p.X - 0.5f, held.X, 3);
        Assert.Equal(p.Y + item.fTapOffset, held.Y, 3);

        // A release before reaching a piece disarms: passing over it afterwards picks nothing.
        w.ReleaseAt(p.X, p.Y + 3f);
        Assert.Equal(CItem.SMALL_VIEW, item.iState);
        w.Press(p.X - 2f, p.Y);
        w.ReleaseAt(p.X - 2f, p.Y);
        Assert.False(w.Board.isMove);
        w.MoveTo(p.X, p.Y);
        Assert.Equal(-1, w.Board.iSelectedTile);
    }

    /// <summary>Tray: piece 2 (wide), piece 1 a little to its right, piece 1 on exactly the first piece's centre.</summary>
    private static string Overlapping => Tmx(
        new[] { Cell(0, 0), Cell(1, 0), Cell(2, 0), Cell(3, 0) },
        new[] { Piece(2, 0, 300), Piece(1, 40, 300), Piece(1, 15, 300) });

    [Theory]
    [InlineData(0.45f, 1)]  // three boxes hold it: piece 1's centre is nearest
    [InlineData(0.65f, 1)]  // only piece 1's box holds it
    [InlineData(-0.1f, 0)]  // equally near pieces 0 and 2: the earlier
    [InlineData(0.15f, 0)]
    public void Of_overlapping_pieces_the_nearest_centre_is_picked_and_ties_go_to_the_earlier(float dx, int expected)
    {
        using var w = BoardWorld.Create(new Dictionary<int, string> { [11] = Overlapping });
        w.Play();
        var c0 = w.Board.pTiles[0].Transform.LocalPosition;
        Assert.Equal(c0.X, w.Board.pTiles[2].Transform.LocalPosition.X, 4);
        Assert.Equal(c0.X + 0.5f, w.Board.pTiles[1].Transform.LocalPosition.X, 4);
        w.Press(c0.X + dx, c0.Y);
        Assert.Equal(expected, w.Board.iSelectedTile);
        Assert.Equal(1, w.Board.pTiles.Count(t => t.RequireComponent<CItem>().iState == CItem.SELECTED_VIEW));
    }

    [Fact]
    public void A_placed_piece_lifted_and_dropped_where_it_misfits_goes_back_to_the_tray()
    {
        using var w = BoardWorld.Create();
        w.Play();
        w.Drag(0, CentreFor(w, 0, 0, 0));
        Assert.Equal(CItem.BIG_VIEW, w.Item(0).iState);
        Assert.Equal(new HashSet<int> { 0 }, w.TilesOnGrid());

        // Lifted and put back on the same place: tested again and accepted.
        w.Drag(0, CentreFor(w, 0, 0, 0));
        Assert.Equal(CItem.BIG_VIEW, w.Item(0).iState);

        var on = w.Board.pTiles[0].Transform.LocalPosition;
        w.Press(on.X, on.Y);
        Assert.Empty(w.TilesOnGrid());
        // Two squares over a square and a lower-right triangle: no fit.
        var target = CentreFor(w, 0, 1, 1);
        w.MoveTo(target.X, target.Y - w.Item(0).fTapOffset);
        w.ReleaseAt(target.X, target.Y - w.Item(0).fTapOffset);
        Assert.Equal(CItem.SMALL_VIEW, w.Item(0).iState);
        Assert.Equal(Rest(w, 0), w.Board.pTiles[0].Transform.LocalPosition);
        Assert.Empty(w.TilesOnGrid());
    }

    [Theory]
    [InlineData(0, 1, -0.879f, 0f, true)]   // left of the first column
    [InlineData(0, 1, -0.89f, 0f, false)]
    [InlineData(1, 0, 0f, 0.879f, true)]    // above the top row
    [InlineData(1, 0, 0f, 0.89f, false)]
    public void An_anchor_corner_up_to_one_cell_away_snaps_onto_the_cell(int column, int row, float dx, float dy, bool placed)
    {
        using var w = BoardWorld.Create();
        w.Play();
        var cell = CentreFor(w, 2, column, row);
        var p = w.Board.pTiles[2].Transform.LocalPosition;
        w.Press(p.X, p.Y);
        Assert.Equal(2, w.Board.iSelectedTile);
        // Left go where the piece is drawn, not where the finger is.
        w.Board.pTiles[2].Transform.LocalPosition = cell + new Vector3(dx, dy, 0f);
        w.ReleaseAt(0f, -12f);
        if (placed)
        {
            Assert.Equal(CItem.BIG_VIEW, w.Item(2).iState);
            Assert.Equal(cell.X, w.Board.pTiles[2].Transform.LocalPosition.X, 4);
            Assert.Equal(cell.Y, w.Board.pTiles[2].Transform.LocalPosition.Y, 4);
            Assert.Equal(new HashSet<int> { 2 }, w.TilesOnGrid());
        }
        else
        {
            Assert.Equal(CItem.SMALL_VIEW, w.Item(2).iState);
            Assert.Equal(Rest(w, 2), w.Board.pTiles[2].Transform.LocalPosition);
            Assert.Empty(w.TilesOnGrid());
        }
    }

    [Theory]
    [InlineData(0, 2, 0)]  // two squares from the last column: past the right edge
    [InlineData(1, 0, 0)]  // the L's anchor is its top-right cell: on column 0 it starts at column −1
    [InlineData(1, 2, 1)]  // the L is two rows tall: from the bottom row it reaches past the bottom edge
    public void A_footprint_past_the_grids_edge_goes_back_to_the_tray(int piece, int column, int row)
    {
        using var w = BoardWorld.Create();
        w.Play();
        w.Drag(piece, CentreFor(w, piece, column, row));
        Assert.Equal(CItem.SMALL_VIEW, w.Item(piece).iState);
        Assert.Equal(Rest(w, piece), w.Board.pTiles[piece].Transform.LocalPosition);
        Assert.Empty(w.TilesOnGrid());
    }

    [Fact]
    public void A_held_piece_rides_one_board_height_above_the_finger_and_no_higher_than_the_cap()
    {
        using var w = BoardWorld.Create();
        w.Play();
        var p = w.Board.pTiles[1].Transform.LocalPosition;
        w.Press(p.X, p.Y);
        w.MoveTo(1f, 2f);
        var held = w.Board.pTiles[1].Transform.LocalPosition;
        Assert.Equal(2f + 1.76f, held.Y, 3);
        // A placed-size box from the moment it is held: its board-scale half height is 0.88.
        Assert.True(w.Item(1).CheckTouch(new Vector3(held.X, held.Y + 0.88f, 0f)));
        w.MoveTo(1f, 20f);
        Assert.Equal(CItem.MAX_HELD_Y, w.Board.pTiles[1].Transform.LocalPosition.Y);
    }

    [Fact]
    public void A_press_and_release_in_one_frame_picks_the_piece_up_and_the_next_release_drops_it()
    {
        using var w = BoardWorld.Create();
        w.Play();
        var p = w.Board.pTiles[0].Transform.LocalPosition;
        var clicks = w.Audio.Started.Count;
        w.Tap(p);
        Assert.Equal(0, w.Board.iSelectedTile);
        Assert.Equal(CItem.SELECTED_VIEW, w.Item(0).iState);
        w.Host.Run(5);
        Assert.Equal(CItem.SELECTED_VIEW, w.Item(0).iState);
        // A second pick-up of a held piece changes nothing and stays silent.
        w.Item(0).Get(new Vector3(5f, 5f, 0f));
        Assert.Equal(clicks + 1, w.Audio.Started.Count);
        Assert.NotEqual(5f, w.Board.pTiles[0].Transform.LocalPosition.X);
        w.ReleaseAt(p.X - 3f, p.Y);
        Assert.Equal(-1, w.Board.iSelectedTile);
        Assert.Equal(CItem.SMALL_VIEW, w.Item(0).iState);
        Assert.Equal(Rest(w, 0), w.Board.pTiles[0].Transform.LocalPosition);
    }

    [Fact]
    public void A_piece_is_hit_on_the_edge_of_its_box_and_missed_just_outside()
    {
        using var w = BoardWorld.Create();
        w.Play();
        var item = w.Item(1);
        var p = w.Board.pTiles[1].Transform.LocalPosition;
        float hx = item.smallSize.X * 0.5f, hy = item.smallSize.Y * 0.5f;
        Assert.True(item.CheckTouch(p + new Vector3(hx, hy, 0f)));
        Assert.True(item.CheckTouch(p - new Vector3(hx, hy, 0f)));
        Assert.False(item.CheckTouch(p + new Vector3(hx + 0.01f, 0f, 0f)));
        Assert.False(item.CheckTouch(p - new Vector3(0f, hy + 0.01f, 0f)));
    }

    /// <summary>One square cell shared by two triangles: piece 5 (lower right) then piece 6 (upper left), both placed; a lone triangle in the tray.</summary>
    private static string SharedCell => Tmx(
        new[] { Cell(0, 0), Cell(1, 0) },
        new[] { Piece(5, 0, 300), Piece(6, 100, 300), Piece(5, 200, 300) });

    [Theory]
    [InlineData(-0.2f, 0.2f, 1)]    // on the upper-left half: the later piece, though both centres tie
    [InlineData(0.2f, -0.2f, 0)]    // on the lower-right half
    [InlineData(0.3f, 0.25f, 0)]    // upper right, still the lower-right triangle's side of the diagonal
    public void A_press_on_a_shared_cell_lifts_the_piece_drawn_under_it(float dx, float dy, int expected)
    {
        using var w = BoardWorld.Create(new Dictionary<int, string> { [11] = SharedCell });
        w.Play();
        w.Drag(0, CentreFor(w, 0, 0, 0));
        w.Drag(1, CentreFor(w, 1, 0, 0));
        Assert.Equal(CItem.BIG_VIEW, w.Item(0).iState);
        Assert.Equal(CItem.BIG_VIEW, w.Item(1).iState);

        var c = CentreFor(w, 0, 0, 0);
        w.Press(c.X + dx, c.Y + dy);
        Assert.Equal(expected, w.Board.iSelectedTile);
        Assert.Equal(new HashSet<int> { 1 - expected }, w.TilesOnGrid());
    }

    [Fact]
    public void A_press_on_the_empty_half_of_a_lone_tray_triangle_still_picks_it()
    {
        using var w = BoardWorld.Create(new Dictionary<int, string> { [11] = SharedCell });
        w.Play();
        var p = w.Board.pTiles[2].Transform.LocalPosition;
        var size = w.Item(2).smallSize;
        Assert.False(w.Item(2).ShapeContains(p + new Vector3(-size.X * 0.3f, size.Y * 0.3f, 0f), w.Board.pTilesLogic[w.Item(2).GetLogicID()]));
        w.Press(p.X - size.X * 0.3f, p.Y + size.Y * 0.3f);
        Assert.Equal(2, w.Board.iSelectedTile);
    }

    [Fact]
    public void An_armed_press_sliding_over_a_placed_piece_leaves_it_and_still_picks_a_tray_piece()
    {
        using var w = BoardWorld.Create();
        w.Play();
        w.Drag(0, CentreFor(w, 0, 0, 0));
        var placed = w.Board.pTiles[0].Transform.LocalPosition;

        // A press just beside the board misses, stays armed, and slides across the placed piece.
        w.Press(placed.X - 3f, placed.Y);
        Assert.True(w.Board.isMove);
        w.MoveTo(placed.X, placed.Y);
        Assert.Equal(-1, w.Board.iSelectedTile);
        Assert.Equal(CItem.BIG_VIEW, w.Item(0).iState);
        Assert.Equal(new HashSet<int> { 0 }, w.TilesOnGrid());
        Assert.True(w.Board.isMove);

        var tray = w.Board.pTiles[2].Transform.LocalPosition;
        w.MoveTo(tray.X, tray.Y);
        Assert.Equal(2, w.Board.iSelectedTile);
        w.ReleaseAt(tray.X, tray.Y);

        // A press right on the placed piece still lifts it.
        w.Press(placed.X, placed.Y);
        Assert.Equal(0, w.Board.iSelectedTile);
    }
}
