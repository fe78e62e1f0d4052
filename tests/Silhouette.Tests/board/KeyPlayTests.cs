using System.Numerics;
using Silhouette.Board;
using Silhouette.Platform;
using K = Silhouette.Platform.Keys;
using Silhouette.Shell;
using Silhouette.Ui;
using static Silhouette.Tests.Board.BoardFixture;

namespace Silhouette.Tests.Board;

/// <summary>Playing the fixture's level 1 by keys, beside the same moves by pointer.</summary>
public class KeyPlayTests
{
    // Fixture level 1: tile 0 two squares (goes to 0,0), tile 1 the L (its anchor on 2,0), tile 2 a square (0,1).

    private static BoardWorld KeyWorld()
    {
        var w = BoardWorld.Create();
        // As in the game, the keyboard runs after the board in each frame.
        w.Scene.CreateObject("Keyboard").AddComponent(new CKeyboard { screens = new IKeyScreen[] { w.Board } });
        w.Play();
        return w;
    }

    private static void Press(BoardWorld w, params K[] keys)
    {
        foreach (var k in keys)
        {
            w.Host.PressKeys(k);
            w.Host.Step();
        }
    }

    private static Vector3 CentreFor(BoardWorld w, int k, int column, int row)
    {
        var b = w.Board;
        var mask = b.pTilesLogic[w.Item(k).GetLogicID()];
        int cell = Array.IndexOf(b.patterLogicTab, row * b.iBoardW + column);
        return b.SnapCentre(mask, b.pPatterns[cell].Transform.LocalPosition with { Z = 0f });
    }

    private static void AssertSameBoard(BoardWorld expected, BoardWorld actual)
    {
        Assert.Equal(expected.TilesOnGrid(), actual.TilesOnGrid());
        for (int k = 0; k < expected.Board.pTiles.Count; k++)
        {
            Assert.Equal(expected.Item(k).iState, actual.Item(k).iState);
            var e = expected.Board.pTiles[k].Transform.LocalPosition;
            var a = actual.Board.pTiles[k].Transform.LocalPosition;
            Assert.Equal(e.X, a.X, 4);
            Assert.Equal(e.Y, a.Y, 4);
        }
        Assert.Equal(expected.Hud.GetStars(), actual.Hud.GetStars());
    }

    // Tab reaches the tray's pieces in order; every carry starts on the pattern's first cell (0,0),
    // kept inside the grid for the piece's footprint.
    private static readonly K[] PlaceTwoSquares = { K.Tab, K.Enter, K.Enter };

    [Fact]
    public void A_key_carry_that_ends_placed_gives_the_grid_and_stars_of_the_same_pointer_drop_and_the_level_ends_alike()
    {
        using var keys = KeyWorld();
        using var pointer = KeyWorld();

        Press(keys, PlaceTwoSquares);
        pointer.Drag(0, CentreFor(pointer, 0, 0, 0));
        AssertSameBoard(pointer, keys);
        Assert.Equal(CItem.BIG_VIEW, keys.Item(0).iState);

        // The L: Tab to it (the tray's first piece now), pick it up on column 1 (its footprint's leftmost), one step right.
        Press(keys, K.Tab, K.Enter, K.Right, K.Enter);
        pointer.Drag(1, CentreFor(pointer, 1, 2, 0));
        AssertSameBoard(pointer, keys);
        // The square: one step down, with a hint asked for by key on one side and by button on the other.
        Press(keys, K.H, K.Tab, K.Enter, K.Down, K.Enter);
        pointer.Tap(pointer.Button(CHud.CMD_HINT));
        pointer.Drag(2, CentreFor(pointer, 2, 0, 1));
        AssertSameBoard(pointer, keys);

        keys.Host.Run(200);
        pointer.Host.Run(200);
        Assert.Equal(2, keys.StoredStars(1));
        Assert.Equal(pointer.ProgressFile, keys.ProgressFile);
        Assert.Equal(2, keys.Board.iLevel);
    }

    [Fact]
    public void A_key_drop_that_fills_the_last_cell_ends_the_level_in_its_frame_and_a_press_next_frame_cannot_undo_it()
    {
        using var w = KeyWorld();
        w.Drag(0, CentreFor(w, 0, 0, 0));
        w.Drag(1, CentreFor(w, 1, 2, 0));
        Press(w, K.Tab, K.Enter, K.Down);
        Assert.False(w.Board.isAnim);
        Press(w, K.Enter);
        Assert.True(w.Board.isAnim);
        Assert.Equal(CBoard.ANIM_NEXT_LEVEL, w.Board.iDirect);
        Assert.Contains(w.Log.Lines, l => l.Text == "check end game");

        var placed = w.Board.pTiles[0].Transform.LocalPosition;
        w.Press(placed.X, placed.Y);
        Assert.Equal(-1, w.Board.iSelectedTile);
        w.ReleaseAt(placed.X, placed.Y);
        w.Host.Run(200);
        Assert.Equal(3, w.StoredStars(1));
        Assert.Equal(2, w.Board.iLevel);
    }

    [Fact]
    public void A_key_carried_piece_is_drawn_lifted_and_its_outline_says_whether_it_would_stay()
    {
        using var w = KeyWorld();
        Press(w, PlaceTwoSquares);   // tile 0 on (0,0)
        w.Host.Run(20);              // its placement pulse is over

        // The square, carried by keys on (0,0), which the two squares hold: it would go home.
        Press(w, K.Tab, K.Tab, K.Enter);
        var outline = w.Board.pCarryOutline!.RequireComponent<SpriteRenderer>();
        Assert.True(w.Board.pCarryOutline.ActiveInHierarchy);
        Assert.Equal(CBoard.MISFITS_COLOUR, outline.Color);
        Assert.Equal(w.Board.pTiles[2].Transform.Position.X, w.Board.pCarryOutline.Transform.Position.X, 4);
        // One step down, (0,1) is free: it would stay. Trying it changed nothing on the grid and logged nothing.
        int lines = w.Log.Lines.Count;
        Press(w, K.Down);
        Assert.Equal(CBoard.FITS_COLOUR, outline.Color);
        Assert.Equal(new HashSet<int> { 0 }, w.TilesOnGrid());
        Assert.Equal(lines, w.Log.Lines.Count);

        // Lifted: larger, higher than its place, over a shadow; a placed piece is none of these.
        var carried = w.Board.pTiles[2];
        var drawn = w.Scene.BuildDrawList().Single(d => ReferenceEquals(d.Sprite, carried.RequireComponent<SpriteRenderer>().Sprite) && d.Position.Y > carried.Transform.Position.Y);
        Assert.Equal(carried.Transform.LossyScale.X * CBoard.CARRY_SCALE, drawn.Scale.X, 4);
        Assert.Equal(carried.Transform.Position.Y + CBoard.CARRY_LIFT.Y, drawn.Position.Y, 4);
        Assert.True(w.Board.pCarryShadow!.ActiveInHierarchy);
        var placed = w.Board.pTiles[0].RequireComponent<SpriteRenderer>();
        Assert.Equal(1f, placed.PictureScale);
        Assert.Equal(System.Numerics.Vector2.Zero, placed.PictureOffset);

        // Let go: it stays where the outline said, and the outline and shadow go.
        Press(w, K.Enter);
        Assert.Equal(CItem.BIG_VIEW, w.Item(2).iState);
        Assert.False(w.Board.pCarryOutline.ActiveInHierarchy);
        Assert.False(w.Board.pCarryShadow.ActiveInHierarchy);
        Assert.Equal(1f, w.Board.pTiles[2].RequireComponent<SpriteRenderer>().PictureScale);
    }

    [Fact]
    public void A_piece_carried_by_the_pointer_shows_its_outline_only_over_the_silhouette()
    {
        using var w = KeyWorld();
        var p = w.Board.pTiles[0].Transform.LocalPosition;
        w.Press(p.X, p.Y);
        Assert.False(w.Board.pCarryOutline!.ActiveInHierarchy);   // over the tray: it would go home
        Assert.True(w.Board.pCarryShadow!.ActiveInHierarchy);
        var target = CentreFor(w, 0, 0, 0);
        w.MoveTo(target.X, target.Y - w.Item(0).fTapOffset);
        Assert.True(w.Board.pCarryOutline.ActiveInHierarchy);
        Assert.Equal(CBoard.FITS_COLOUR, w.Board.pCarryOutline.RequireComponent<SpriteRenderer>().Color);
        Assert.Equal(target.X, w.Board.pCarryOutline.Transform.Position.X, 4);
        Assert.Equal(target.Y, w.Board.pCarryOutline.Transform.Position.Y, 4);
        // The L over (1,1): its triangle would lie on a square's other half... it does not fit there.
        var wrong = CentreFor(w, 0, 1, 1);
        w.MoveTo(wrong.X, wrong.Y - w.Item(0).fTapOffset);
        Assert.Equal(CBoard.MISFITS_COLOUR, w.Board.pCarryOutline.RequireComponent<SpriteRenderer>().Color);
        w.ReleaseAt(wrong.X, wrong.Y - w.Item(0).fTapOffset);
        Assert.Equal(CItem.SMALL_VIEW, w.Item(0).iState);
        Assert.False(w.Board.pCarryOutline.ActiveInHierarchy);
    }

    [Fact]
    public void A_key_carry_that_ends_on_a_taken_cell_goes_back_to_the_tray_as_the_pointer_drop_does()
    {
        using var keys = KeyWorld();
        using var pointer = KeyWorld();
        Press(keys, PlaceTwoSquares);
        pointer.Drag(0, CentreFor(pointer, 0, 0, 0));

        // The square starts on (0,0), which the two squares hold: Enter there is refused.
        Press(keys, K.Tab, K.Tab, K.Enter);
        Assert.True(keys.Board.KeyCarrying);
        Assert.Equal(2, keys.Board.iSelectedTile);
        Press(keys, K.Enter);
        pointer.Drag(2, CentreFor(pointer, 2, 0, 0));

        AssertSameBoard(pointer, keys);
        Assert.Equal(CItem.SMALL_VIEW, keys.Item(2).iState);
        Assert.False(keys.Board.KeyCarrying);
    }

    [Fact]
    public void The_carried_piece_stands_where_a_release_snaps_it_and_stops_at_the_grids_edges()
    {
        using var w = KeyWorld();
        Press(w, PlaceTwoSquares);
        Press(w, K.Tab, K.Tab, K.Enter);   // the square, on (0,0)
        var at = () => w.Board.pTiles[2].Transform.LocalPosition;
        Assert.Equal(CentreFor(w, 2, 0, 0).X, at().X, 4);

        Press(w, K.Left, K.Up);                         // already on the top-left cell
        Assert.Equal((0, 0), (w.Board.iCarryColumn, w.Board.iCarryRow));
        Press(w, K.Right, K.Right, K.Right, K.Down, K.Down);
        Assert.Equal((2, 1), (w.Board.iCarryColumn, w.Board.iCarryRow));   // the 3 × 2 grid's far corner
        Assert.Equal(CentreFor(w, 2, 2, 1).X, at().X, 4);
        Assert.Equal(CentreFor(w, 2, 2, 1).Y, at().Y, 4);
        Press(w, K.Left, K.Left, K.Enter);
        Assert.Equal(CItem.BIG_VIEW, w.Item(2).iState);

        // The focus stays on the dropped piece; picked up again from the pattern, it starts on its own cell.
        Press(w, K.Enter);
        Assert.Same(w.Board.pTiles[2], w.Board.pKeyFocus);
        Assert.Equal((0, 1), (w.Board.iCarryColumn, w.Board.iCarryRow));
    }

    [Fact]
    public void Tab_goes_through_the_tray_then_the_placed_pieces_and_shift_tab_goes_back()
    {
        using var w = KeyWorld();
        Press(w, PlaceTwoSquares);   // tile 0 placed
        var order = new List<GameObject?>();
        for (int i = 0; i < 3; i++)
        {
            Press(w, K.Tab);
            order.Add(w.Board.pKeyFocus);
        }
        Assert.Equal(new[] { w.Board.pTiles[1], w.Board.pTiles[2], w.Board.pTiles[0] }, order);
        Press(w, K.Tab | K.Shift);
        Assert.Same(w.Board.pTiles[2], w.Board.pKeyFocus);
    }

    [Fact]
    public void Escape_while_carrying_puts_the_piece_back_and_only_the_next_escape_leaves_the_level()
    {
        using var w = KeyWorld();
        Press(w, K.Tab, K.Enter, K.Down);
        Assert.True(w.Board.KeyCarrying);
        w.Host.SetBack(true);
        w.Host.Step();
        w.Host.SetBack(false);
        w.Host.Step();
        Assert.Equal(CItem.SMALL_VIEW, w.Item(0).iState);
        Assert.Empty(w.TilesOnGrid());
        Assert.False(w.Board.isAnim);

        w.Host.SetBack(true);
        w.Host.Step();
        w.Host.SetBack(false);
        Assert.True(w.Board.isAnim);
        Assert.True(w.Board.isPause);
    }

    [Fact]
    public void R_restarts_and_sends_a_carried_piece_home()
    {
        using var w = KeyWorld();
        Press(w, PlaceTwoSquares);
        Press(w, K.Tab, K.Enter, K.R);
        Assert.False(w.Board.KeyCarrying);
        Assert.Equal(-1, w.Board.iSelectedTile);
        Assert.Empty(w.TilesOnGrid());
        Assert.All(Enumerable.Range(0, 3), k => Assert.Equal(CItem.SMALL_VIEW, w.Item(k).iState));
        Assert.Equal(3, w.Hud.GetStars());
    }

    [Fact]
    public void A_pointer_press_on_the_key_carried_piece_takes_it_over_and_its_release_drops_it()
    {
        using var w = KeyWorld();
        Press(w, K.Tab, K.Enter, K.Down);
        var held = w.Board.pTiles[0].Transform.LocalPosition;
        w.Press(held.X, held.Y);
        Assert.False(w.Board.KeyCarrying);
        Assert.Equal(0, w.Board.iSelectedTile);

        // Now the arrows do nothing to it: the pointer has it until it lets go.
        Press(w, K.Right, K.Enter);
        Assert.Equal(0, w.Board.iSelectedTile);
        Assert.Equal(CItem.SELECTED_VIEW, w.Item(0).iState);
        var target = CentreFor(w, 0, 0, 0);
        w.MoveTo(target.X, target.Y - w.Item(0).fTapOffset);
        w.ReleaseAt(target.X, target.Y - w.Item(0).fTapOffset);
        Assert.Equal(CItem.BIG_VIEW, w.Item(0).iState);
        Assert.Equal(new HashSet<int> { 0 }, w.TilesOnGrid());
    }

    [Fact]
    public void A_pointer_press_elsewhere_sends_the_key_carried_piece_home_and_picks_what_it_pressed()
    {
        using var w = KeyWorld();
        Press(w, K.Tab, K.Enter);
        var other = w.Board.pTiles[2].Transform.LocalPosition;
        w.Press(other.X, other.Y);
        Assert.Equal(CItem.SMALL_VIEW, w.Item(0).iState);
        Assert.Equal(2, w.Board.iSelectedTile);
        Assert.False(w.Board.KeyCarrying);
        Assert.Single(w.Board.pTiles, t => t.RequireComponent<CItem>().iState == CItem.SELECTED_VIEW);
    }
}
