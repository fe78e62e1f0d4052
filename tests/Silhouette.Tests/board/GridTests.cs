/*
 * Tests the rules of the board's grid: which codes a cell accepts, what a placement writes, how
 * lifting frees it and when the grid counts as finished. A test builds cells with BuildGrid, often
 * through the Board helper, and registers masks in pTilesLogic. CheckBoard(mask index, tile id,
 * column, row) then tries a placement, RemoveTileFromBoard undoes one by tile id, and CheckEndGame
 * reads the result. CheckBoard is not a mere question: when it returns true the piece is already
 * on the grid, so the order of calls within a test matters. The closing tests play random
 * sequences against the invariants and run a LogicGrid side by side with a CBoard.
 */
using CsCheck;
using Silhouette.Board;
using Silhouette.Level;
using Silhouette.Platform;
using static Silhouette.Board.CBoard;

namespace Silhouette.Tests.Board;

public class GridTests
{
    /// <summary>
    /// Has to be a const, because the InlineData rows use it and attribute arguments must be
    /// compile-time constants.
    /// </summary>
    private const int Free = FREE_ITEM;

    /// <summary>A board with a grid of the given states (row by row) and the given masks.</summary>
    private static CBoard Board(int w, int h, int[] states, params int[][] masks)
    {
        // The log is there so that tests can read the lines CheckBoard writes; tests of the
        // log-less path set it back to null.
        var b = new CBoard { gridLog = new Log() };
        b.BuildGrid(w, h);
        // Must follow BuildGrid, which creates the cells with state HARD_ITEM and free slots.
        // Fewer states than cells would leave the rest HARD_ITEM; more would index past the list.
        for (int i = 0; i < states.Length; i++) b.pLogic[i].iState = states[i];
        // A mask is width, height, then the codes row by row, with 0 for a cell the piece does not
        // cover. Its position in this list is the first argument of CheckBoard, and is separate
        // from the tile id written into the slots.
        b.pTilesLogic.AddRange(masks);
        return b;
    }

    /// <summary>
    /// Copies the numbers out of the cells into value tuples, so a snapshot taken before a call
    /// does not change with the grid and two snapshots compare by content.
    /// </summary>
    private static (int, int, int, int, int)[] Snapshot(CBoard b) =>
        b.pLogic.Select(l => (l.iState, l.pSlots[0], l.pSlots[1], l.pTilesID[0], l.pTilesID[1])).ToArray();

    /// <summary>
    /// A 1 × 1 mask holding a single code, for tests that look at one cell.
    /// </summary>
    private static int[] One(int code) => new[] { 1, 1, code };

    [Fact]
    public void Cell_codes_and_board_constants_keep_their_values()
    {
        // The masks and maps are written in these codes; the board's names are the level's codes.
        Assert.Equal((33, -2, -1, 1), (TILES_COUNT, HARD_ITEM, FREE_ITEM, SQUARE));
        // The triangle names do not run in the order of their codes: TRIANGLE_1 is 4 and
        // TRIANGLE_4 is 2. Tests below mix names and bare digits, so a mask { 2, 1, 1, 5 } is a
        // SQUARE beside a TRIANGLE_3.
        Assert.Equal((4, 3, 5, 2), (TRIANGLE_1, TRIANGLE_2, TRIANGLE_3, TRIANGLE_4));
        Assert.Equal((TILES_COUNT, HARD_ITEM, FREE_ITEM, SQUARE), (CellCodes.TILES_COUNT, CellCodes.HARD_ITEM, CellCodes.FREE_ITEM, CellCodes.SQUARE));
        Assert.Equal((0, 1), (SFX_WIN, SFX_MOVE));
        Assert.Equal((0, 1, 2, 3), (ANIM_SHOW_BOARD, ANIM_NEXT_LEVEL, ANIM_BOARD_TO_LEFT, ANIM_SHOW_MAIN_MENU));
        // CLogicItem declares its own pair of these constants, and cells and board must agree on
        // them because each is compared with values set by the other.
        Assert.Equal((-2, -1), (CLogicItem.HARD_ITEM, CLogicItem.FREE_ITEM));
    }

    /// <summary>
    /// The halves pair up as 4 with 2 and 3 with 5, in both directions. Every other code here gives
    /// 0, which is no triangle code, so a caller can tell that there is no partner.
    /// </summary>
    [Theory]
    [InlineData(TRIANGLE_1, TRIANGLE_4)]
    [InlineData(TRIANGLE_4, TRIANGLE_1)]
    [InlineData(TRIANGLE_2, TRIANGLE_3)]
    [InlineData(TRIANGLE_3, TRIANGLE_2)]
    [InlineData(SQUARE, 0)]
    [InlineData(0, 0)]
    [InlineData(HARD_ITEM, 0)]
    [InlineData(FREE_ITEM, 0)]
    [InlineData(6, 0)]
    public void Complement_pairs(int code, int complement) => Assert.Equal(complement, Complement(code));

    [Fact]
    public void A_new_cell_and_a_cleared_cell()
    {
        var item = new CLogicItem();
        Assert.Equal(2, item.pSlots.Length);
        Assert.Equal(2, item.pTilesID.Length);
        // Dirties the state, one slot and the tile id of the other slot, so Clear cannot pass by
        // resetting just one array or just one index.
        item.pSlots[0] = 3; item.pTilesID[1] = 7; item.iState = SQUARE;
        item.Clear();
        Assert.Equal((HARD_ITEM, Free, Free, Free, Free), (item.iState, item.pSlots[0], item.pSlots[1], item.pTilesID[0], item.pTilesID[1]));
    }

    [Fact]
    public void BuildGrid_makes_cleared_cells_and_replaces_the_old_grid()
    {
        var b = new CBoard();
        b.BuildGrid(3, 2);
        b.pLogic[0].iState = SQUARE;
        // The second grid is smaller on purpose: cells appended to the old 6 would give 10, and a
        // reused cell 0 would still show SQUARE.
        b.BuildGrid(2, 2);
        Assert.Equal((2, 2), (b.iBoardW, b.iBoardH));
        Assert.Equal(4, b.pLogic.Count);
        Assert.All(b.pLogic, l => Assert.Equal((HARD_ITEM, Free, Free, Free, Free), (l.iState, l.pSlots[0], l.pSlots[1], l.pTilesID[0], l.pTilesID[1])));
        // Four cells with equal contents are still distinct only if each is its own object; one
        // shared instance would make a write to one cell show in all of them.
        Assert.Equal(4, b.pLogic.Distinct().Count());
    }

    /// <summary>
    /// The first value replaces HARD_ITEM. After that only the complement changes anything, turning
    /// a half into SQUARE, and any other value is ignored. For 4, 2, 4 the state goes 4, then
    /// SQUARE, then stays SQUARE; for 4, 1 it stays 4, since a square does not overwrite a half.
    /// </summary>
    [Theory]
    [InlineData(new[] { SQUARE }, SQUARE)]
    [InlineData(new[] { TRIANGLE_1 }, TRIANGLE_1)]
    [InlineData(new[] { TRIANGLE_1, TRIANGLE_4 }, SQUARE)]
    [InlineData(new[] { TRIANGLE_4, TRIANGLE_1 }, SQUARE)]
    [InlineData(new[] { TRIANGLE_2, TRIANGLE_3 }, SQUARE)]
    [InlineData(new[] { TRIANGLE_3, TRIANGLE_2 }, SQUARE)]
    [InlineData(new[] { TRIANGLE_1, TRIANGLE_1 }, TRIANGLE_1)]
    [InlineData(new[] { TRIANGLE_1, TRIANGLE_2 }, TRIANGLE_1)]
    [InlineData(new[] { TRIANGLE_1, TRIANGLE_3 }, TRIANGLE_1)]
    [InlineData(new[] { TRIANGLE_1, SQUARE }, TRIANGLE_1)]
    [InlineData(new[] { SQUARE, TRIANGLE_1 }, SQUARE)]
    [InlineData(new[] { TRIANGLE_1, TRIANGLE_4, TRIANGLE_1 }, SQUARE)]
    [InlineData(new[] { SQUARE, SQUARE }, SQUARE)]
    public void InitLogicItem_combines_pattern_cells(int[] values, int state)
    {
        var b = new CBoard();
        b.BuildGrid(2, 1);
        foreach (var v in values) b.InitLogicItem(v, 1);
        Assert.Equal(state, b.pLogic[1].iState);
        // The neighbour stays HARD_ITEM, which shows that the second argument selects the cell.
        Assert.Equal(HARD_ITEM, b.pLogic[0].iState);
    }

    // The decision table, one cell: state, slot 0 and 1 before, the mask code, then fits and slots after.
    // Tile id 9 is dropped; slots taken before carry tile id 5.
    [Theory]
    // HARD_ITEM
    [InlineData(HARD_ITEM, Free, Free, 0, true, Free, Free)]
    [InlineData(HARD_ITEM, Free, Free, SQUARE, false, Free, Free)]
    [InlineData(HARD_ITEM, Free, Free, TRIANGLE_1, false, Free, Free)]
    // triangle, slot 0 free
    [InlineData(TRIANGLE_4, Free, Free, 0, true, Free, Free)]
    [InlineData(TRIANGLE_4, Free, Free, TRIANGLE_4, true, TRIANGLE_4, Free)]
    [InlineData(TRIANGLE_1, Free, Free, TRIANGLE_4, false, Free, Free)]
    [InlineData(TRIANGLE_4, Free, Free, TRIANGLE_1, false, Free, Free)]
    [InlineData(TRIANGLE_2, Free, Free, SQUARE, false, Free, Free)]
    [InlineData(TRIANGLE_3, Free, Free, TRIANGLE_3, true, TRIANGLE_3, Free)]
    // triangle, slot 0 taken
    [InlineData(TRIANGLE_4, TRIANGLE_4, Free, 0, true, TRIANGLE_4, Free)]
    [InlineData(TRIANGLE_4, TRIANGLE_4, Free, TRIANGLE_4, false, TRIANGLE_4, Free)]
    [InlineData(TRIANGLE_4, TRIANGLE_4, Free, TRIANGLE_1, false, TRIANGLE_4, Free)]
    // SQUARE, both free: any code 1 to 5 into slot 0
    [InlineData(SQUARE, Free, Free, 0, true, Free, Free)]
    [InlineData(SQUARE, Free, Free, SQUARE, true, SQUARE, Free)]
    [InlineData(SQUARE, Free, Free, TRIANGLE_1, true, TRIANGLE_1, Free)]
    [InlineData(SQUARE, Free, Free, TRIANGLE_2, true, TRIANGLE_2, Free)]
    [InlineData(SQUARE, Free, Free, TRIANGLE_3, true, TRIANGLE_3, Free)]
    [InlineData(SQUARE, Free, Free, TRIANGLE_4, true, TRIANGLE_4, Free)]
    // SQUARE, slot 0 free, slot 1 holds t: only the complement of t, into slot 0
    [InlineData(SQUARE, Free, TRIANGLE_3, TRIANGLE_2, true, TRIANGLE_2, TRIANGLE_3)]
    [InlineData(SQUARE, Free, TRIANGLE_3, TRIANGLE_3, false, Free, TRIANGLE_3)]
    [InlineData(SQUARE, Free, TRIANGLE_3, SQUARE, false, Free, TRIANGLE_3)]
    [InlineData(SQUARE, Free, TRIANGLE_3, TRIANGLE_1, false, Free, TRIANGLE_3)]
    [InlineData(SQUARE, Free, TRIANGLE_1, TRIANGLE_4, true, TRIANGLE_4, TRIANGLE_1)]
    [InlineData(SQUARE, Free, TRIANGLE_1, 0, true, Free, TRIANGLE_1)]
    // SQUARE, slot 0 holds t, slot 1 free
    [InlineData(SQUARE, SQUARE, Free, SQUARE, false, SQUARE, Free)]
    [InlineData(SQUARE, SQUARE, Free, TRIANGLE_1, false, SQUARE, Free)]
    [InlineData(SQUARE, SQUARE, Free, 0, true, SQUARE, Free)]
    [InlineData(SQUARE, TRIANGLE_4, Free, TRIANGLE_1, true, TRIANGLE_4, TRIANGLE_1)]
    [InlineData(SQUARE, TRIANGLE_4, Free, SQUARE, false, TRIANGLE_4, Free)]
    [InlineData(SQUARE, TRIANGLE_4, Free, TRIANGLE_2, false, TRIANGLE_4, Free)]
    [InlineData(SQUARE, TRIANGLE_4, Free, TRIANGLE_3, false, TRIANGLE_4, Free)]
    [InlineData(SQUARE, TRIANGLE_4, Free, TRIANGLE_4, false, TRIANGLE_4, Free)]
    [InlineData(SQUARE, TRIANGLE_2, Free, TRIANGLE_3, true, TRIANGLE_2, TRIANGLE_3)]
    // SQUARE, both taken
    [InlineData(SQUARE, TRIANGLE_4, TRIANGLE_1, 0, true, TRIANGLE_4, TRIANGLE_1)]
    [InlineData(SQUARE, TRIANGLE_4, TRIANGLE_1, TRIANGLE_1, false, TRIANGLE_4, TRIANGLE_1)]
    [InlineData(SQUARE, TRIANGLE_4, TRIANGLE_1, SQUARE, false, TRIANGLE_4, TRIANGLE_1)]
    // any other state: fits, nothing filled
    [InlineData(0, Free, Free, SQUARE, true, Free, Free)]
    [InlineData(7, Free, Free, TRIANGLE_1, true, Free, Free)]
    [InlineData(FREE_ITEM, Free, Free, SQUARE, true, Free, Free)]
    public void Decision_table(int state, int slot0, int slot1, int k, bool fits, int after0, int after1)
    {
        var b = Board(1, 1, new[] { state }, One(k));
        var cell = b.pLogic[0];
        // Slot and tile id are filled together, because a taken slot always carries an id and a
        // free one carries Free in both arrays.
        cell.pSlots[0] = slot0; cell.pTilesID[0] = slot0 == Free ? Free : 5;
        cell.pSlots[1] = slot1; cell.pTilesID[1] = slot1 == Free ? Free : 5;
        Assert.Equal(fits, b.CheckBoard(0, 9, 0, 0));
        Assert.Equal((after0, after1), (cell.pSlots[0], cell.pSlots[1]));
        // The expected id follows from the slot: Free if it is empty afterwards, 5 if its code is
        // unchanged, 9 if the drop filled it. A SQUARE cell holding TRIANGLE_4 that receives
        // TRIANGLE_1 ends with ids 5 and 9. This works because no row replaces one taken code with
        // another.
        Assert.Equal(after0 == Free ? Free : after0 == slot0 ? 5 : 9, cell.pTilesID[0]);
        Assert.Equal(after1 == Free ? Free : after1 == slot1 ? 5 : 9, cell.pTilesID[1]);
        Assert.Equal(state, cell.iState);
        // The line depends on the cell alone, not on the mask code or the outcome: a square with
        // slot 0 taken and slot 1 free logs it for code 0 and for a misfit too.
        bool three = state == SQUARE && slot0 != Free && slot1 == Free;
        Assert.Equal(three, b.gridLog!.Contains("3"));
        if (three) Assert.Equal(new LogLine(LogLevel.Info, "3"), Assert.Single(b.gridLog.Lines));
    }

    [Fact]
    public void The_3_line_is_written_for_every_examined_half_filled_square()
    {
        // Three SQUARE cells with slot 0 taken; a 3 × 1 mask of zeros visits all three.
        var b = Board(3, 1, new[] { SQUARE, SQUARE, SQUARE }, new[] { 3, 1, 0, 0, 0 });
        // Zeros fit anywhere, so the count below can reach 3 only if a cell is examined before its
        // zero code is passed over.
        foreach (var l in b.pLogic) { l.pSlots[0] = TRIANGLE_2; l.pTilesID[0] = 1; }
        Assert.True(b.CheckBoard(0, 2, 0, 0));
        Assert.Equal(3, b.gridLog!.Lines.Count(l => l.Text == "3"));
    }

    [Fact]
    public void No_log_needed_for_the_3_line()
    {
        var b = Board(1, 1, new[] { SQUARE }, One(TRIANGLE_1));
        b.gridLog = null;
        // Slot 0 taken and slot 1 free is the one situation that writes the line, so this
        // placement runs through the logging step with a null log and must not throw.
        b.pLogic[0].pSlots[0] = TRIANGLE_4; b.pLogic[0].pTilesID[0] = 0;
        Assert.True(b.CheckBoard(0, 1, 0, 0));
    }

    [Fact]
    public void A_square_piece_fills_a_square_cell_and_blocks_another()
    {
        var b = Board(1, 1, new[] { SQUARE }, One(SQUARE), One(TRIANGLE_4), One(TRIANGLE_1));
        Assert.True(b.CheckBoard(0, 0, 0, 0));
        Assert.True(b.CheckEndGame());
        Assert.False(b.CheckBoard(0, 1, 0, 0));
        Assert.False(b.CheckBoard(1, 1, 0, 0));
        Assert.False(b.CheckBoard(2, 1, 0, 0));
        // Tile id 0 is a real piece, not an empty mark; only −1 means free. The three refused
        // drops have left slot 1 untouched.
        Assert.Equal((SQUARE, Free, 0, Free), (b.pLogic[0].pSlots[0], b.pLogic[0].pSlots[1], b.pLogic[0].pTilesID[0], b.pLogic[0].pTilesID[1]));
    }

    /// <summary>
    /// The first half is code 2, so only its complement, code 4, can join it. A refused second half
    /// leaves the cell half filled, which is why one expected value serves both the fit and the
    /// finished check.
    /// </summary>
    [Theory]
    [InlineData(SQUARE, false)]
    [InlineData(TRIANGLE_4, false)]
    [InlineData(TRIANGLE_2, false)]
    [InlineData(TRIANGLE_3, false)]
    [InlineData(TRIANGLE_1, true)]
    public void Two_halves_fill_a_square_cell(int second, bool fits)
    {
        var b = Board(1, 1, new[] { SQUARE }, One(TRIANGLE_4), One(second));
        Assert.True(b.CheckBoard(0, 0, 0, 0));
        Assert.False(b.CheckEndGame());
        Assert.Equal(fits, b.CheckBoard(1, 1, 0, 0));
        Assert.Equal(fits, b.CheckEndGame());
    }

    [Fact]
    public void Zero_codes_overhang_hard_cells()
    {
        // Grid: HARD SQUARE / HARD HARD; an L-shaped 2 × 2 mask with zeros over the hard cells.
        var b = Board(2, 2, new[] { HARD_ITEM, SQUARE, HARD_ITEM, HARD_ITEM }, new[] { 2, 2, 0, 1, 0, 0 }, new[] { 2, 2, 1, 1, 0, 0 });
        // Mask 1 puts code 1 on the hard cell 0 and is refused. Mask 0 at the same place differs
        // only by a 0 there, and fits. The hard cells then count as finished, so the single square
        // completes the grid.
        Assert.False(b.CheckBoard(1, 3, 0, 0));
        Assert.True(b.CheckBoard(0, 4, 0, 0));
        Assert.True(b.CheckEndGame());
    }

    [Fact]
    public void A_misfit_leaves_the_grid_exactly_as_it_was()
    {
        // 2 × 2 squares, one cell already holding tile 7's half; a 2 × 2 piece whose last cell does not fit.
        var b = Board(3, 2, new[] { SQUARE, SQUARE, SQUARE, SQUARE, SQUARE, TRIANGLE_2 }, new[] { 2, 2, 1, 2, 2, 1 });
        // Codes 5 in cell 2 and 4 in cell 1 are halves of tile 7. The 4 lets the mask's code 2
        // enter slot 1 of cell 1, so a later misfit has to undo a slot 1 entry without disturbing
        // tile 7 in slot 0.
        b.pLogic[2].pSlots[0] = TRIANGLE_3; b.pLogic[2].pTilesID[0] = 7;
        b.pLogic[1].pSlots[0] = TRIANGLE_1; b.pLogic[1].pTilesID[0] = 7;
        b.pLogic[4].pSlots[0] = SQUARE; b.pLogic[4].pTilesID[0] = 8;
        var before = Snapshot(b);
        Assert.False(b.CheckBoard(0, 3, 0, 0)); // cells 0, 1 (into slot 1) and 3 fit; the last, cell 4, holds a SQUARE
        Assert.Equal(before, Snapshot(b));
        // One column to the right, none of the four covered cells accepts its code, so this is a
        // refusal with nothing partly placed.
        Assert.True(b.CheckBoard(0, 3, 1, 0) == false);
        Assert.Equal(before, Snapshot(b));
    }

    [Fact]
    public void A_fit_keeps_its_slots_and_lifting_frees_them()
    {
        // The tile id used below, 4, differs from the mask index, 0, so mixing up the two would
        // show in the snapshot.
        var b = Board(2, 1, new[] { SQUARE, TRIANGLE_3 }, new[] { 2, 1, 1, 5 });
        Assert.True(b.CheckBoard(0, 4, 0, 0));
        Assert.Equal(new[] { (SQUARE, 1, Free, 4, Free), (TRIANGLE_3, 5, Free, 4, Free) }, Snapshot(b));
        Assert.True(b.CheckEndGame());
        b.RemoveTileFromBoard(4);
        Assert.Equal(new[] { (SQUARE, Free, Free, Free, Free), (TRIANGLE_3, Free, Free, Free, Free) }, Snapshot(b));
        Assert.False(b.CheckEndGame());
    }

    /// <summary>
    /// A half in slot 1 does not move to slot 0 when its partner leaves, so a free slot 0 does not
    /// mean an empty cell. CheckBoard has to compare the new code with slot 1: with 5 there, codes
    /// 5 and 1 are refused and only 3 goes in.
    /// </summary>
    [Fact]
    public void A_slot_1_triangle_is_left_alone_after_its_partner_is_lifted()
    {
        var b = Board(1, 1, new[] { SQUARE }, One(TRIANGLE_2), One(TRIANGLE_3), One(SQUARE));
        Assert.True(b.CheckBoard(0, 0, 0, 0)); // 3 into slot 0
        Assert.True(b.CheckBoard(1, 1, 0, 0)); // 5 into slot 1
        Assert.True(b.CheckEndGame());
        b.RemoveTileFromBoard(0);
        var cell = b.pLogic[0];
        Assert.Equal((Free, TRIANGLE_3, Free, 1), (cell.pSlots[0], cell.pSlots[1], cell.pTilesID[0], cell.pTilesID[1]));
        Assert.False(b.CheckEndGame());
        Assert.False(b.CheckBoard(1, 2, 0, 0)); // 5 again
        Assert.False(b.CheckBoard(2, 2, 0, 0)); // a square
        Assert.Equal((Free, TRIANGLE_3, Free, 1), (cell.pSlots[0], cell.pSlots[1], cell.pTilesID[0], cell.pTilesID[1]));
        Assert.True(b.CheckBoard(0, 2, 0, 0)); // 3, the complement, into slot 0
        Assert.Equal((TRIANGLE_2, TRIANGLE_3, 2, 1), (cell.pSlots[0], cell.pSlots[1], cell.pTilesID[0], cell.pTilesID[1]));
        Assert.True(b.CheckEndGame());
    }

    [Fact]
    public void RemoveTileFromBoard_frees_each_slot_by_its_own_tile_id()
    {
        var b = Board(2, 1, new[] { SQUARE, SQUARE });
        // Tiles 3 and 6 share both cells with their slots swapped, so lifting tile 3 must free
        // slot 0 in one cell and slot 1 in the other. Clearing a whole cell, or checking slot 0
        // alone, would fail here.
        b.pLogic[0].pSlots[0] = 2; b.pLogic[0].pTilesID[0] = 3; b.pLogic[0].pSlots[1] = 4; b.pLogic[0].pTilesID[1] = 6;
        b.pLogic[1].pSlots[0] = 3; b.pLogic[1].pTilesID[0] = 6; b.pLogic[1].pSlots[1] = 5; b.pLogic[1].pTilesID[1] = 3;
        b.RemoveTileFromBoard(3);
        Assert.Equal(new[] { (SQUARE, Free, 4, Free, 6), (SQUARE, 3, Free, 6, Free) }, Snapshot(b));
        b.RemoveTileFromBoard(Free); // nothing carries −1 except free slots, which stay free
        Assert.Equal(new[] { (SQUARE, Free, 4, Free, 6), (SQUARE, 3, Free, 6, Free) }, Snapshot(b));
    }

    [Fact]
    public void Completion_looks_only_at_the_grid_whatever_is_left_in_the_tray()
    {
        // Pieces 0, 1 and 2 exist; piece 0 alone fills the pattern.
        var b = Board(2, 1, new[] { SQUARE, HARD_ITEM }, One(SQUARE), One(TRIANGLE_1));
        Assert.False(b.CheckEndGame());
        Assert.True(b.CheckBoard(0, 0, 0, 0));
        Assert.True(b.CheckEndGame());
    }

    /// <summary>
    /// A SQUARE cell is finished by a SQUARE in either slot or by two halves. A triangle cell needs
    /// its own code in slot 0, so TRIANGLE_4 in a TRIANGLE_1 cell does not count although the slot
    /// is taken. Cells of the other states listed need nothing.
    /// </summary>
    [Theory]
    [InlineData(SQUARE, Free, Free, false)]
    [InlineData(SQUARE, SQUARE, Free, true)]
    [InlineData(SQUARE, Free, SQUARE, true)]
    [InlineData(SQUARE, TRIANGLE_1, Free, false)]
    [InlineData(SQUARE, Free, TRIANGLE_1, false)]
    [InlineData(SQUARE, TRIANGLE_1, TRIANGLE_4, true)]
    [InlineData(TRIANGLE_1, TRIANGLE_1, Free, true)]
    [InlineData(TRIANGLE_1, Free, Free, false)]
    [InlineData(TRIANGLE_1, TRIANGLE_4, Free, false)]
    [InlineData(TRIANGLE_3, TRIANGLE_3, Free, true)]
    [InlineData(HARD_ITEM, Free, Free, true)]
    [InlineData(0, Free, Free, true)]
    [InlineData(6, Free, Free, true)]
    public void CheckEndGame_cells(int state, int slot0, int slot1, bool filled)
    {
        var b = Board(2, 1, new[] { state, SQUARE });
        b.pLogic[0].pSlots[0] = slot0; b.pLogic[0].pSlots[1] = slot1;
        // The second cell is finished in advance, so the answer rests on the first. Tile ids are
        // left free, which shows that completion is read from the slots.
        b.pLogic[1].pSlots[0] = SQUARE;
        Assert.Equal(filled, b.CheckEndGame());
    }

    /// <summary>
    /// With no cells there is nothing unfinished, so the answer is true even before BuildGrid has
    /// run. A caller that treats true as a win must therefore have built a level first.
    /// </summary>
    [Fact]
    public void An_empty_grid_is_complete()
    {
        var b = new CBoard();
        Assert.True(b.CheckEndGame());
        b.BuildGrid(0, 0);
        Assert.True(b.CheckEndGame());
    }

    [Theory]
    [InlineData(new[] { 0, 0 })]
    [InlineData(new[] { 3, 0 })]
    [InlineData(new[] { 0, 2 })]
    [InlineData(new[] { -1, 1 })]
    public void An_empty_mask_always_fits(int[] mask)
    {
        // The only cell is hard and would refuse any code but 0, and the masks hold no codes after
        // their sizes. The call can succeed only by visiting no cell when a side is zero or
        // negative.
        var b = Board(1, 1, new[] { HARD_ITEM }, mask);
        var before = Snapshot(b);
        Assert.True(b.CheckBoard(0, 0, 0, 0));
        Assert.Equal(before, Snapshot(b));
    }

    [Fact]
    public void Mask_rows_land_on_grid_rows()
    {
        // 3 × 3 grid of triangles; a 2 × 2 mask placed at column 1, row 1.
        var states = new[] { TRIANGLE_1, TRIANGLE_1, TRIANGLE_1, TRIANGLE_1, TRIANGLE_2, TRIANGLE_3, TRIANGLE_1, TRIANGLE_4, TRIANGLE_1 };
        // The top left code lands on index 1 · 3 + 1 = 4, the next row one grid width later on 7.
        // The four codes differ and each grid cell takes just its own, so swapped rows and columns
        // would misfit.
        var b = Board(3, 3, states, new[] { 2, 2, TRIANGLE_2, TRIANGLE_3, TRIANGLE_4, TRIANGLE_1 });
        Assert.True(b.CheckBoard(0, 1, 1, 1));
        Assert.Equal(new[] { 4, 5, 7, 8 }, Enumerable.Range(0, 9).Where(i => b.pLogic[i].pTilesID[0] == 1));
    }

    [Fact]
    public void RestartLogic_frees_every_slot_and_keeps_states()
    {
        // The second piece's code 2 joins code 4 in cell 0 and lands in slot 1, so the restart has
        // both slots to free.
        var b = Board(2, 1, new[] { SQUARE, TRIANGLE_2 }, new[] { 2, 1, TRIANGLE_1, TRIANGLE_2 }, One(TRIANGLE_4));
        Assert.True(b.CheckBoard(0, 0, 0, 0));
        Assert.True(b.CheckBoard(1, 1, 0, 0));
        Assert.True(b.CheckEndGame());
        b.RestartLogic();
        Assert.Equal(new[] { (SQUARE, Free, Free, Free, Free), (TRIANGLE_2, Free, Free, Free, Free) }, Snapshot(b));
        Assert.False(b.CheckEndGame());
    }

    [Fact]
    public void CheckBoard_does_not_allocate()
    {
        var states = Enumerable.Repeat(SQUARE, 80).ToArray();
        var b = Board(10, 8, states, new[] { 3, 2, 1, 2, 0, 0, 4, 1 });
        // Keeps logging out of the measurement.
        b.gridLog = null;
        void Play()
        {
            for (int i = 0; i < 1000; i++)
            {
                // The 3 × 2 mask reaches column 7 + 2 = 9 and row 6 + 1 = 7 at most, the last of
                // the 10 × 8 grid. The second copy starts 3 or 5 columns away, so the two never
                // overlap and both go through the full placement.
                b.CheckBoard(0, 0, i % 8, i % 7);
                b.CheckBoard(0, 1, (i + 3) % 8, i % 7);
                // Both ids are lifted in each pass, so the next one starts from an empty grid.
                b.RemoveTileFromBoard(0);
                b.RemoveTileFromBoard(1);
                b.CheckEndGame();
            }
        }
        // The runtime may allocate on this thread while it recompiles hot methods (tiering, on-stack
        // replacement), at moments no test controls; code that allocates does so in every round. So
        // the grid passes when some round of the first several allocates nothing at all.
        var rounds = new List<long>();
        for (int round = 0; round < 8; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            Play();
            // The difference is worked out before Add runs, and the next reading is taken after
            // it, so growth of the list is not counted.
            rounds.Add(GC.GetAllocatedBytesForCurrentThread() - before);
            if (rounds[^1] == 0) break;
        }
        // The loop stops at the first round that allocates nothing, so the last entry is 0 exactly
        // when some round was.
        Assert.True(rounds[^1] == 0, "every round allocated: " + string.Join(", ", rounds));
    }

    [Fact]
    public void Random_play_keeps_the_invariants()
    {
        // All choices in a run come from one integer, so a failing game can be replayed from its
        // seed.
        Gen.Int.Sample(seed =>
        {
            var rng = new Random(seed);
            int w = rng.Next(1, 6), h = rng.Next(1, 6);
            // Draws −2 to 5 and turns −1 and 0 into HARD_ITEM, so cells are hard in three draws of
            // eight and otherwise a square or a triangle.
            var states = Enumerable.Range(0, w * h).Select(_ => rng.Next(-2, 6) is var s && s is -1 or 0 ? HARD_ITEM : s).ToArray();
            var masks = Enumerable.Range(0, 6).Select(_ =>
            {
                // Sides are capped at 3 and at the grid's own size, so the ranges for bx and by
                // below are never empty and the mask always lies inside the grid.
                int mw = rng.Next(1, Math.Min(w, 3) + 1), mh = rng.Next(1, Math.Min(h, 3) + 1);
                return new[] { mw, mh }.Concat(Enumerable.Range(0, mw * mh).Select(_ => rng.Next(0, 6))).ToArray();
            }).ToArray();
            var b = Board(w, h, states, masks);
            b.gridLog = null;
            var placed = new HashSet<int>();
            for (int step = 0; step < 40; step++)
            {
                int tile = rng.Next(0, 6);
                // A tile already on the grid is lifted, so CheckBoard never gets an id that is
                // still placed. One that is off the grid is sometimes lifted as well, which must
                // do no harm; the invariants are next checked after the following drop.
                if (placed.Remove(tile) || rng.Next(3) == 0) { b.RemoveTileFromBoard(tile); continue; }
                var mask = masks[tile];
                int bx = rng.Next(0, w - mask[0] + 1), by = rng.Next(0, h - mask[1] + 1);
                var before = Snapshot(b);
                if (b.CheckBoard(tile, tile, bx, by))
                {
                    placed.Add(tile);
                    for (int i = 0; i < w * h; i++)
                    {
                        // Turns the cell index into a column and row within the mask. On a grid 4
                        // wide with the mask at (1, 1), cell 6 is column 2, row 1, so c = 1 and r
                        // = 0, and its code is mask[3].
                        int c = i % w - bx, r = i / w - by;
                        bool covered = c >= 0 && r >= 0 && c < mask[0] && r < mask[1] && mask[2 + r * mask[0] + c] != 0;
                        bool carries = b.pLogic[i].pTilesID[0] == tile || b.pLogic[i].pTilesID[1] == tile;
                        // The piece's id must appear nowhere outside its non-zero codes, and on
                        // each cell under one. The exception allows for states outside 1 to 5,
                        // which take nothing into their slots.
                        if (!covered) Assert.False(carries);
                        else Assert.True(carries || states[i] is < 1 or > 5);
                    }
                }
                else Assert.Equal(before, Snapshot(b));
                foreach (var l in b.pLogic)
                {
                    // Slot and id are taken and freed together; RemoveTileFromBoard finds slots by
                    // id, so a code without an id could no longer be lifted.
                    for (int j = 0; j < 2; j++) Assert.Equal(l.pSlots[j] == Free, l.pTilesID[j] == Free);
                    if (IsTriangle(l.iState) || l.iState == HARD_ITEM) Assert.Equal(Free, l.pSlots[1]);
                    if (l.iState == HARD_ITEM) Assert.Equal(Free, l.pSlots[0]);
                    // A half in slot 1 may stand alone after its partner was lifted, and then the
                    // check compares a value with itself. Otherwise slot 0 must hold the
                    // complement: 3 and 5 pass, 1 and 5 fail.
                    if (l.pSlots[1] != Free) Assert.Equal(Complement(l.pSlots[1]), l.pSlots[0] == Free ? Complement(l.pSlots[1]) : l.pSlots[0]);
                    // Play changes slots only; the pattern's states stay as they were built.
                    Assert.Equal(states[b.pLogic.IndexOf(l)], l.iState);
                }
            }
        }, iter: 300);
    }
    [Fact]
    public void The_board_plays_on_a_plain_grid_and_a_grid_of_its_own_plays_alike()
    {
        // An arrow "/#|7#" and the lone halves that make the same silhouette piece by piece.
        var shape = Shape.Parse("/#|7#");
        var alone = new LogicGrid { Masks = Silhouette.Puzzle.PieceSet.Masks() };
        var board = new CBoard { gridLog = new Log() };
        board.pTilesLogic.AddRange(Silhouette.Puzzle.PieceSet.Masks());
        alone.Build(shape.W, shape.H);
        board.BuildGrid(shape.W, shape.H);
        // Cells where the shape has 0 are skipped and so keep the HARD_ITEM state they were built
        // with.
        for (int i = 0; i < shape.W * shape.H; i++)
            if (shape[i % shape.W, i / shape.W] != 0)
            {
                alone.InitCell(shape[i % shape.W, i / shape.W], i);
                board.InitLogicItem(shape[i % shape.W, i / shape.W], i);
            }
        // Has to be the very same list, not an equal copy: tests that write states and slots
        // through pLogic are then writing into the board's Grid.
        Assert.Same(board.Grid.Cells, board.pLogic);
        Assert.True(Shape.FromGrid(alone).SameAs(shape));

        // Piece 7 "/" top left, then the arrow over it misfits; the arrow alone fits and finishes.
        Assert.Equal(alone.Place(6, 0, 0, 0), board.CheckBoard(6, 0, 0, 0));
        // Comparing the two results proves agreement, not a particular answer; the snapshot
        // comparison that follows shows that both grids also hold the same slots and ids.
        Assert.Equal(alone.Place(20, 1, 0, 0), board.CheckBoard(20, 1, 0, 0));
        Assert.Equal(Snapshot(board), alone.Cells.Select(l => (l.iState, l.pSlots[0], l.pSlots[1], l.pTilesID[0], l.pTilesID[1])));
        alone.Remove(0);
        board.RemoveTileFromBoard(0);
        // Lifting tile 0 from both grids clears the way, and the same mask 20 at the same place
        // must now fit on each.
        Assert.True(alone.Place(20, 1, 0, 0) && board.CheckBoard(20, 1, 0, 0));
        Assert.True(alone.IsComplete() && board.CheckEndGame());
        Assert.Equal(Snapshot(board), alone.Cells.Select(l => (l.iState, l.pSlots[0], l.pSlots[1], l.pTilesID[0], l.pTilesID[1])));
    }
}
