/*
 * Checks how MapInterpreter.Interpret turns a parsed map record and a BoardConfig into a
 * LevelPlan. Most tests build map XML with the fixtures, parse it with Read and compare the plan
 * with numbers worked out by hand. Object group 0 supplies the pattern cells, which fix the grid
 * size and the board centre; group 1 supplies pieces and hints, told apart by tileset name. Some
 * tests feed the cells on into a CBoard to show that codes and indices fit its logic grid. The
 * refusal tests expect a MapContentException and an unchanged record.
 */
using Silhouette.Board;
using Silhouette.Level;
using static Silhouette.Tests.Level.LevelFixtures;

namespace Silhouette.Tests.Level;

/// <summary>
/// Under the shared Config a frame index is gid − 84, so SquareGid 97 is frame 13, and
/// firstPatternID 95 is frame 11, the lowest pattern cell. Map coordinates are doubled before use,
/// and one grid cell is 88 doubled units, or 44 map units, wide.
/// </summary>
public class MapInterpreterTests
{
    /// <summary>
    /// Order matters: gid minus firstTileID indexes this list, so with firstTileID 1, gid 3 is
    /// klocki_7_M. A name ending in _m, in either case, is a piece and any other is a hint.
    /// Inserting an entry shifts the gids used in the tests below.
    /// </summary>
    private static readonly string[] Tiles = { "klocki_1_m", "klocki_1", "klocki_7_M", "klocki_7", "klocki_33_m", "klocki_12_m" };

    /// <summary>
    /// The map name passed here is what refusal messages quote; a null config falls back to the
    /// shared fixture Config.
    /// </summary>
    private static LevelPlan Plan(string xml, BoardConfig? config = null) => MapInterpreter.Interpret(Read(xml), config ?? Config, "maps/mapaT");

    private static (int gid, int x, int y) O(int gid, int x, int y) => (gid, x, y);

    /// <summary>
    /// The five pattern frames are not contiguous: 11 to 13, then 22 and 23. Each row checks the
    /// static lookups in both directions, frame to code and code to frame, and then the same values
    /// as they arrive in a plan.
    /// </summary>
    [Theory]
    [InlineData(11, 0, CBoard.TRIANGLE_1)]
    [InlineData(12, 1, CBoard.TRIANGLE_2)]
    [InlineData(13, 2, CBoard.SQUARE)]
    [InlineData(22, 3, CBoard.TRIANGLE_3)]
    [InlineData(23, 4, CBoard.TRIANGLE_4)]
    public void Pattern_cell_table(int frameIndex, int sprite, int code)
    {
        Assert.True(MapInterpreter.IsPatternCell(frameIndex));
        Assert.Equal(sprite, MapInterpreter.PatternSpriteOf(frameIndex));
        Assert.Equal(code, MapInterpreter.CellCodeOf(frameIndex));
        Assert.Equal(frameIndex, MapInterpreter.FrameIndexOfCellCode(code));
        // A lone cell is its own minimum on both axes, so column, row and cell index are all 0
        // wherever it stands.
        var p = Plan(Map(Tiles, new[] { O(Gid(frameIndex), 88, 88) }, new (int, int, int)[0]));
        var cell = Assert.Single(p.PatternGroup);
        Assert.Equal((frameIndex, true, sprite, code, 0, 0, 0), (cell.FrameIndex, cell.IsPatternCell, cell.PatternSprite, cell.CellCode, cell.Column, cell.Row, cell.CellIndex));
    }

    /// <summary>
    /// The values sit just outside the two runs of pattern frames (10, 14, 21, 24), with further
    /// ones such as −1, which a gid one below firstFrameID would give. "No sprite" is −1 because 0
    /// is a real sprite, while "no cell" is code 0.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(0)]
    [InlineData(10)]
    [InlineData(14)]
    [InlineData(21)]
    [InlineData(24)]
    [InlineData(32)]
    public void Other_frame_indices_are_not_pattern_cells(int frameIndex)
    {
        Assert.False(MapInterpreter.IsPatternCell(frameIndex));
        Assert.Equal(-1, MapInterpreter.PatternSpriteOf(frameIndex));
        Assert.Equal(0, MapInterpreter.CellCodeOf(frameIndex));
    }

    /// <summary>
    /// Columns come from the distance to the leftmost cell: (264 − 176) / 88 = 1 and (528 − 176) /
    /// 88 = 4, so the width is 4 + 1 = 5 although only three cells exist.
    /// </summary>
    [Fact]
    public void Extent_example_columns_0_1_4_and_width_5()
    {
        // Doubled x 176, 264, 528 are map x 88, 132, 264.
        var p = Plan(Map(Tiles, new[] { O(SquareGid, 88, 100), O(SquareGid, 132, 100), O(SquareGid, 264, 100) }, new (int, int, int)[0]));
        Assert.Equal(new[] { 0, 1, 4 }, p.PatternGroup.Select(c => c.Column));
        Assert.Equal(5, p.iBoardW);
        Assert.Equal(1, p.iBoardH);
        Assert.Equal((176f, 528f, 200f, 200f), (p.minX, p.maxX, p.minY, p.maxY));

        // BuildGrid has to run first, since InitLogicItem writes into the grid it creates. Columns
        // 2 and 3 have no cell in the map, so they keep HARD_ITEM.
        var board = new CBoard();
        board.BuildGrid(p.iBoardW, p.iBoardH);
        // The filter matters for maps with frame pieces: those carry CellIndex −1, which is no
        // position in the grid.
        foreach (var c in p.PatternGroup.Where(c => c.IsPatternCell)) board.InitLogicItem(c.CellCode, c.CellIndex);
        Assert.Equal(new[] { CBoard.SQUARE, CBoard.SQUARE, CBoard.HARD_ITEM, CBoard.HARD_ITEM, CBoard.SQUARE }, board.pLogic.Select(l => l.iState));
    }

    /// <summary>
    /// With one cell the minimum and maximum coincide, so the centre falls on the cell. Doubled y
    /// is 1000, hence cy = 4.3 + 0.005 × 2000 = 14.3 and the cell's Y is 14.3 − 10 = 4.3.
    /// </summary>
    [Fact]
    public void One_square_cell_gives_a_1x1_grid_at_the_board_centre()
    {
        var p = Plan(Map(Tiles, new[] { O(SquareGid, 300, 500) }, new (int, int, int)[0]));
        Assert.Equal((1, 1), (p.iBoardW, p.iBoardH));
        var cell = Assert.Single(p.PatternGroup);
        Assert.Equal(0f, cell.X, 4);
        Assert.Equal(4.3f, cell.Y, 4);
        Assert.Equal(6f, p.fBoardCenterX, 4); // 0.005 × (600 + 600)
        Assert.Equal(4.3f + 10f, p.fBoardCenterY, 4);
        Assert.Equal(1, p.CountedObjects);
        Assert.Equal(new[] { 0 }, p.BuildPatterLogicTab());
    }

    /// <summary>
    /// Doubled coordinates are 88, 176 and 264 on both axes, giving a 3 × 3 grid. The cell at map
    /// (132, 88) is column 2, row 1, so its index is 3 × 1 + 2 = 5.
    /// </summary>
    [Fact]
    public void Rows_count_from_the_top_and_cell_index_is_w_times_row_plus_column()
    {
        var p = Plan(Map(Tiles, new[] { O(SquareGid, 44, 44), O(Gid(11), 88, 44), O(Gid(23), 44, 132), O(SquareGid, 132, 88) }, new (int, int, int)[0]));
        Assert.Equal((3, 3), (p.iBoardW, p.iBoardH));
        Assert.Equal(new[] { (0, 0, 0), (1, 0, 1), (0, 2, 6), (2, 1, 5) }, p.PatternGroup.Select(c => (c.Column, c.Row, c.CellIndex)));
        // P = (x·0.01 − cx, cy − y·0.01): centre is the midpoint of the cells' map points.
        Assert.Equal(0.005f * (88 + 264), p.fBoardCenterX, 5);
        Assert.Equal(4.3f + 0.005f * (88 + 264), p.fBoardCenterY, 5);
        Assert.Equal(-0.88f, p.PatternGroup[0].X, 4);
        Assert.Equal(4.3f + 0.88f, p.PatternGroup[0].Y, 4);
        // The table follows the order of objects in the map, not ascending cell index, so 6 comes
        // before 5.
        Assert.Equal(new[] { 0, 1, 6, 5 }, p.BuildPatterLogicTab());
    }

    /// <summary>
    /// A gid under firstFrameID is dropped from the pattern group altogether, while one from
    /// firstFrameID up is kept even when it is no pattern cell.
    /// </summary>
    [Fact]
    public void Frame_pieces_and_objects_below_firstFrameID()
    {
        var p = Plan(Map(Tiles, new[] { O(83, 0, 0), O(1, 5, 5), O(Gid(0), 44, 44), O(SquareGid, 88, 88), O(Gid(5), 132, 88) }, new (int, int, int)[0]));
        // gid 83 and 1 produce nothing; frames 0 and 5 are frame pieces; only the cell is a pattern cell.
        Assert.Equal(new[] { (0, false), (13, true), (5, false) }, p.PatternGroup.Select(c => (c.FrameIndex, c.IsPatternCell)));
        var frame = p.PatternGroup[0];
        // Non-cells are marked by −1 in the sprite, column, row and index, and by code 0. Code
        // reading these fields must check IsPatternCell first.
        Assert.Equal((-1, 0, -1, -1, -1), (frame.PatternSprite, frame.CellCode, frame.Column, frame.Row, frame.CellIndex));
        // The frame is still placed relative to the board centre, and that centre comes from the
        // single cell: 0.005 × (176 + 176) = 1.76.
        Assert.Equal(0.88f - 1.76f, frame.X, 4);
        // Frames below firstPatternID (95) neither extend the box nor count.
        Assert.Equal(1, p.CountedObjects);
        Assert.Equal((1, 1), (p.iBoardW, p.iBoardH));
    }

    /// <summary>
    /// Frames 20 and 30 are gids 104 and 114, at or above 95 but not pattern cells. They stand far
    /// from the square, so a box that included them would be much larger than 1 × 1.
    /// </summary>
    [Fact]
    public void Frames_at_or_above_firstPatternID_count_but_do_not_extend_the_box()
    {
        var p = Plan(Map(Tiles, new[] { O(Gid(20), 0, 0), O(SquareGid, 88, 88), O(Gid(30), 1000, 1000) }, new (int, int, int)[0]));
        Assert.Equal(3, p.CountedObjects);
        Assert.Equal((1, 1), (p.iBoardW, p.iBoardH));
        // One entry per counted object, so the two non-cells take a place here too, each with 0.
        Assert.Equal(new[] { 0, 0, 0 }, p.BuildPatterLogicTab());
    }

    /// <summary>
    /// Duplicates are accepted: both objects keep their own entry with index 0, and the merging
    /// happens in the board. TRIANGLE_1 followed by TRIANGLE_4 on the same item leaves SQUARE.
    /// </summary>
    [Fact]
    public void Two_cells_at_one_point_share_a_grid_cell()
    {
        var p = Plan(Map(Tiles, new[] { O(Gid(11), 88, 88), O(Gid(23), 88, 88) }, new (int, int, int)[0]));
        Assert.Equal(new[] { 0, 0 }, p.PatternGroup.Select(c => c.CellIndex));
        var board = new CBoard();
        board.BuildGrid(p.iBoardW, p.iBoardH);
        foreach (var c in p.PatternGroup) board.InitLogicItem(c.CellCode, c.CellIndex);
        Assert.Equal(CBoard.SQUARE, Assert.Single(board.pLogic).iState);
    }

    /// <summary>
    /// Interpret must compute doubled values without writing them back; otherwise interpreting one
    /// record twice would scale it twice.
    /// </summary>
    [Fact]
    public void Coordinates_of_the_first_two_groups_are_doubled_for_the_plan_and_the_record_stays_as_read()
    {
        var xml = Map(Tiles, new[] { O(SquareGid, 10, 20), O(3, 7, 8) }, new[] { O(1, 30, 40) });
        // The Map fixture takes only two groups, so a third is spliced in before the closing tag,
        // to show that its coordinates stay as read as well.
        xml = xml.Replace("</map>", "<objectgroup><object gid=\"1\" x=\"5\" y=\"6\"/></objectgroup></map>");
        var map = Read(xml);
        var plan = MapInterpreter.Interpret(map, Config, "m");
        // The piece at map (30, 40) stands at doubled (60, 80): 0.6, −0.8 in world units.
        Assert.Equal((60 * Silhouette.Platform.Sprite.UnitsPerPixel, -80 * Silhouette.Platform.Sprite.UnitsPerPixel), (plan.Pieces[0].X, plan.Pieces[0].Y));
        // Only the square sets the minimum, at 2 × 10 and 2 × 20. The gid 3 object at (7, 8) is
        // further up and left but is no pattern cell.
        Assert.Equal((20f, 40f), (plan.minX, plan.minY));
        // A second build of the same record gives the same plan: nothing in it was doubled.
        Assert.Equal(plan.Pieces, MapInterpreter.Interpret(map, Config, "m").Pieces);
        Assert.Equal(new[] { (10, 20), (7, 8) }, map.xmlObjectGroup[0].xmlObject.Select(o => (o.x, o.y)));
        Assert.Equal((30, 40), (map.xmlObjectGroup[1].xmlObject[0].x, map.xmlObjectGroup[1].xmlObject[0].y));
        Assert.Equal((5, 6), (map.xmlObjectGroup[2].xmlObject[0].x, map.xmlObjectGroup[2].xmlObject[0].y));
    }

    /// <summary>
    /// Here each plan comes from its own parse, so equal results show that nothing carries over
    /// between reads. The lists compare element by element, by value.
    /// </summary>
    [Fact]
    public void Reading_the_map_anew_gives_the_same_plan()
    {
        var xml = Map(Tiles, new[] { O(SquareGid, 88, 88), O(Gid(2), 44, 44) }, new[] { O(1, 30, 40), O(2, 88, 88) });
        var a = Plan(xml);
        var b = Plan(xml);
        Assert.Equal(a.PatternGroup, b.PatternGroup);
        Assert.Equal(a.Pieces, b.Pieces);
        Assert.Equal(a.Hints, b.Hints);
    }

    /// <summary>
    /// Each PieceGroup entry holds a piece flag and an index into the list of its own kind, so
    /// Pieces and Hints are numbered separately while PieceGroup keeps the mixed order. Sprite ids
    /// are the number in the name minus one: klocki_33_m gives 32.
    /// </summary>
    [Fact]
    public void Pieces_and_hints_in_document_order()
    {
        // hint 1, piece 7 (_M), hint 7, piece 33, piece 12.
        var p = Plan(Map(Tiles, new[] { O(SquareGid, 88, 88) }, new[] { O(2, 10, 20), O(3, 100, 200), O(4, 30, 40), O(5, 300, 400), O(6, 0, 0) }));
        // Piece positions are doubled coordinates × 0.01 with y negated, and unlike hints they do
        // not depend on the board centre: (100, 200) becomes (2, −4).
        Assert.Equal(new[] { new PieceObject(0, 6, 2f, -4f), new PieceObject(1, 32, 6f, -8f), new PieceObject(2, 11, 0f, 0f) }, p.Pieces);
        Assert.Equal(new[] { 0, 6 }, p.Hints.Select(h => h.SpriteId));
        Assert.Equal(new[] { new PieceGroupEntry(false, 0), new PieceGroupEntry(true, 0), new PieceGroupEntry(false, 1), new PieceGroupEntry(true, 1), new PieceGroupEntry(true, 2) }, p.PieceGroup);
        // Hint position: (x·0.01 − cx − iTileW·0.005, cy − y·0.01 − iTileH·0.005); cx = 1.76, cy = 4.3 + 1.76.
        Assert.Equal(0.2f - 1.76f - 0.44f, p.Hints[0].X, 4);
        Assert.Equal(4.3f + 1.76f - 0.4f - 0.44f, p.Hints[0].Y, 4);
    }

    /// <summary>
    /// The number is read from the eighth character on, whatever the first seven are, as the x row
    /// shows. Blanks around the digits are tolerated and case is ignored.
    /// </summary>
    [Theory]
    [InlineData("klocki_7_m", true, 7)]
    [InlineData("klocki_7_M", true, 7)]
    [InlineData("klocki_7", false, 7)]
    [InlineData("KLOCKI_12_M", true, 12)]
    [InlineData("xxxxxxx33_m", true, 33)]
    [InlineData("klocki_12", false, 12)]
    [InlineData("klocki_ 5 _m", true, 5)]
    public void Piece_or_hint_by_name(string name, bool piece, int number)
    {
        Assert.Equal(piece, MapInterpreter.IsPieceName(name));
        Assert.True(MapInterpreter.TryPieceNumberOf(name, out var n));
        Assert.Equal(number, n);
        // The name is the first tileset here, so gid 1 always refers to it, and the object must
        // land in exactly one of the two lists.
        var p = Plan(Map(new[] { name }, new[] { O(SquareGid, 88, 88) }, new[] { O(1, 0, 0) }));
        Assert.Equal(piece ? 1 : 0, p.Pieces.Count);
        Assert.Equal(piece ? 0 : 1, p.Hints.Count);
        Assert.Equal(number - 1, piece ? p.Pieces[0].SpriteId : p.Hints[0].SpriteId);
    }

    [Fact]
    public void An_empty_second_group_gives_no_pieces_or_hints()
    {
        var p = Plan(Map(Tiles, new[] { O(SquareGid, 88, 88) }, new (int, int, int)[0]));
        Assert.Empty(p.Pieces);
        Assert.Empty(p.Hints);
        Assert.Empty(p.PieceGroup);
    }

    /// <summary>
    /// The tileset index is gid − firstTileID, so with 3 the gids 3, 4 and 5 mean tilesets 0, 1 and
    /// 2.
    /// </summary>
    [Fact]
    public void FirstTileID_shifts_the_tileset_lookup()
    {
        var config = Config with { firstTileID = 3 };
        var p = Plan(Map(Tiles, new[] { O(SquareGid, 88, 88) }, new[] { O(3, 0, 0), O(4, 0, 0), O(5, 0, 0) }), config);
        Assert.Equal(new[] { 0, 6 }, p.Pieces.Select(x => x.SpriteId)); // tilesets 0, 2: klocki_1_m, klocki_7_M
        Assert.Equal(new[] { 0 }, p.Hints.Select(x => x.SpriteId));     // tileset 1: klocki_1
    }

    /// <summary>
    /// Each row holds the map XML, the fragments its message must contain and a short label. Gid 7
    /// reaches the "frames" tileset that follows the six names in Tiles, and gid 8 is past the end.
    /// In the last row 1 &lt;&lt; 23 doubles to 2^24, beyond which a float no longer holds every
    /// whole number; it is refused although gid 5 yields nothing in group 0.
    /// </summary>
    public static TheoryData<string, string[], string> Refusals() => new()
    {
        { "<map><objectgroup/></map>", new[] { "maps/mapaT", "1 object group" }, "one group" },
        { "<map/>", new[] { "maps/mapaT", "0 object group" }, "no group" },
        { Map(Tiles, new (int, int, int)[0], new (int, int, int)[0]), new[] { "maps/mapaT", "object group 0 has no pattern cell" }, "empty pattern group" },
        { Map(Tiles, new[] { O(Gid(5), 0, 0), O(83, 0, 0) }, new (int, int, int)[0]), new[] { "no pattern cell" }, "frames only" },
        { Map(Tiles, new[] { O(SquareGid, 88, 88) }, new[] { O(7, 0, 0) }), new[] { "object group 1, object 0 (gid 7)", "\"frames\"" }, "frame tileset" },
        { Map(Tiles, new[] { O(SquareGid, 88, 88) }, new[] { O(1, 0, 0), O(8, 0, 0) }), new[] { "maps/mapaT", "object group 1, object 1 (gid 8)", "no tileset" }, "gid past tilesets" },
        { Map(Tiles, new[] { O(SquareGid, 88, 88) }, new[] { O(0, 0, 0) }), new[] { "object group 1, object 0 (gid 0)", "no tileset" }, "gid 0" },
        { Map(new[] { "klocki_0_m" }, new[] { O(SquareGid, 88, 88) }, new[] { O(1, 0, 0) }), new[] { "object group 1, object 0 (gid 1)", "klocki_0_m" }, "piece 0" },
        { Map(new[] { "klocki_34" }, new[] { O(SquareGid, 88, 88) }, new[] { O(1, 0, 0) }), new[] { "klocki_34", "1 to 33" }, "hint 34" },
        { Map(new[] { "klocki_x_m" }, new[] { O(SquareGid, 88, 88) }, new[] { O(1, 0, 0) }), new[] { "klocki_x_m" }, "not a number" },
        { Map(new[] { "klocki_m" }, new[] { O(SquareGid, 88, 88) }, new[] { O(1, 0, 0) }), new[] { "klocki_m" }, "short name" },
        { Map(new[] { "" }, new[] { O(SquareGid, 88, 88) }, new[] { O(1, 0, 0) }), new[] { "object group 1, object 0" }, "empty name" },
        { Map(Tiles, new[] { O(SquareGid, 0, 0), O(SquareGid, 20000, 20000) }, new (int, int, int)[0]), new[] { "cells, more than" }, "huge grid" },
        { Map(Tiles, new[] { O(SquareGid, 88, 88), O(5, 1 << 23, 0) }, new (int, int, int)[0]), new[] { "object group 0, object 1 (gid 5)", "too far out" }, "overflow" },
    };

    /// <summary>
    /// The dump is taken before the call, so a refusal halfway through the objects must also leave
    /// the record as it was. The last parameter only labels the row.
    /// </summary>
    [Theory]
    [MemberData(nameof(Refusals))]
    public void Content_refusals_name_the_map_and_the_object_and_leave_the_record(string xml, string[] mentions, string why)
    {
        var map = Read(xml);
        var before = Dump(map);
        var e = Assert.Throws<MapContentException>(() => MapInterpreter.Interpret(map, Config, "maps/mapaT"));
        foreach (var m in mentions) Assert.Contains(m, e.Message);
        Assert.StartsWith("map maps/mapaT: ", e.Message);
        Assert.Equal(before, Dump(map));
        Assert.NotNull(why);
    }

    /// <summary>
    /// Both cells lie below 117, and the message names the first one in document order: gid 106,
    /// which is frame 22, a TRIANGLE_3. Frames under firstPatternID are not counted, so a cell
    /// there cannot simply be taken into the plan.
    /// </summary>
    [Fact]
    public void A_pattern_cell_below_firstPatternID_is_refused()
    {
        // The defaults 84 and 117: a SQUARE (gid 97) lies below 117.
        var map = Read(Map(Tiles, new[] { O(84 + 22, 88, 88), O(SquareGid, 132, 88) }, new (int, int, int)[0]));
        var before = Dump(map);
        var e = Assert.Throws<MapContentException>(() => MapInterpreter.Interpret(map, new BoardConfig(1, 84, 117), "maps/mapa3"));
        Assert.Contains("map maps/mapa3: object group 0, object 0 (gid 106)", e.Message);
        Assert.Contains("below firstPatternID 117", e.Message);
        Assert.Equal(before, Dump(map));
    }
}
