using System.Numerics;
using Silhouette.Board;
using Silhouette.Level;
using Silhouette.Platform;
using Silhouette.Tests.Platform;
using static Silhouette.Tests.Board.BoardFixture;

namespace Silhouette.Tests.Board;

/// <summary>
/// The level's geometry where a changed line would go unseen on ordinary maps: the boxes' start values
/// (which only show on maps lying to one side of the origin) and cells that are not square.
/// </summary>
public class LayoutRuleTests
{
    private static LevelPlan Plan(string tmx, int tileW = 88, int tileH = 88) =>
        MapInterpreter.Interpret(Serializer.DeserializeString<XMLLevelReader>(tmx), new BoardConfig(1, 67, 78, tileW, tileH, 4.3f), "maps/t");

    private static (int, int, int) At(int gid, int x, int y) => (gid, x, y);

    [Theory]
    // Map x −100 and −56 (doubled −200, −112): the box's right edge starts at 0, so the grid reaches x = 0.
    [InlineData(-100, -56, 100, 100, 3, 1, -200f, 0f)]
    // Map x 1100 and 1144 (doubled 2200, 2288): the left edge starts at 2048 and stays there.
    [InlineData(1100, 1144, 100, 100, 3, 1, 2048f, 2288f)]
    // Map y −100 and −56: the top starts at 0 as well.
    [InlineData(100, 100, -100, -56, 1, 3, 200f, 200f)]
    public void The_extent_box_starts_at_2048_and_0_whichever_side_of_the_origin_the_cells_lie(
        int x1, int x2, int y1, int y2, int width, int height, float minX, float maxX)
    {
        var p = Plan(Tmx([At(67 + 13, x1, y1), At(67 + 13, x2, y2)], []));
        Assert.Equal((width, height), (p.iBoardW, p.iBoardH));
        Assert.Equal((minX, maxX), (p.minX, p.maxX));
        Assert.Equal(0.005f * (p.minX + p.maxX), p.fBoardCenterX, 3);
        Assert.All(p.PatternGroup, c => Assert.InRange(c.CellIndex, 0, width * height - 1));
    }

    [Fact]
    public void Cells_wider_than_tall_take_their_width_across_and_their_height_down()
    {
        // Doubled: x 176 and 352 two columns apart at 88 wide; y 200 and 300 one row apart at 100 tall.
        var p = Plan(Tmx([At(67 + 13, 88, 100), At(67 + 13, 176, 150)], []), tileW: 88, tileH: 100);
        Assert.Equal((3, 2), (p.iBoardW, p.iBoardH));
        Assert.Equal(new[] { (0, 0), (2, 1) }, p.PatternGroup.Select(c => (c.Column, c.Row)));
        Assert.Equal(4.3f + 0.005f * (200 + 300), p.fBoardCenterY, 4);
        Assert.Equal(0.005f * (176 + 352), p.fBoardCenterX, 4);
    }

    /// <summary>
    /// Level 1 of the fixture on cells 88 wide and 60 tall (map steps of 44 and 30), with hint pictures
    /// of that height: the same puzzle, squeezed.
    /// </summary>
    private static BoardWorld Squeezed(out string root)
    {
        (int, int, int) C(int c, int r, int frameIndex = 13) => (67 + frameIndex, 44 + 44 * c, 30 + 30 * (r + 1));
        (int, int, int) H(int n, int c, int r) => (33 + n, 44 + 44 * c, 30 + 30 * (r + 1));
        var level = Tmx(
            [C(0, 0), C(1, 0), C(2, 0), C(0, 1), C(1, 1), C(2, 1, 11)],
            [H(2, 0, 0), Piece(2, 0, 300), H(4, 1, 1), Piece(4, 100, 330), H(1, 0, 1), Piece(1, 200, 300)]);
        root = Path.Combine(Path.GetTempPath(), "silhouette-board-" + Guid.NewGuid().ToString("N"));
        Write(root, new Dictionary<int, string> { [11] = level, [15] = Level2 });
        foreach (var (n, w, h) in new[] { (1, 1, 1), (2, 2, 1), (4, 2, 2) })
        {
            File.WriteAllBytes(Path.Combine(root, "sprites", "pieces", $"hint_{n}.png"), TestScene.PngHeader(w * 88, h * 60));
            File.WriteAllBytes(Path.Combine(root, "sprites", "pieces", $"big_{n}.png"), TestScene.PngHeader(w * 88, h * 60));
        }
        var world = BoardWorld.Create(new ResourceBundle(root), maxLevels: 2);
        world.Board.iTileH = 60;
        world.Board.LoadLevel(1);
        return world;
    }

    [Fact]
    public void On_cells_that_are_not_square_every_piece_dropped_on_its_place_fits_and_the_level_completes()
    {
        using var w = Squeezed(out var root);
        try
        {
            Assert.Equal((3, 2), (w.Board.iBoardW, w.Board.iBoardH));
            w.Play();
            for (int k = 0; k < w.Board.pTiles.Count; k++)
            {
                int hint = w.Board.pHints.FindIndex(h => h.RequireComponent<CHints>().iSpriteID == w.Item(k).iSpriteID);
                w.DragToHint(k, hint);
                Assert.True(CItem.BIG_VIEW == w.Item(k).iState, $"piece {k} did not fit");
                // Placed where its hint marker is drawn, to the pixel.
                var at = w.Board.pTiles[k].Transform.LocalPosition;
                var marker = w.Board.pHints[hint].Transform.LocalPosition;
                Assert.Equal(marker.X, at.X, 3);
                Assert.Equal(marker.Y, at.Y, 3);
            }
            Assert.True(w.Board.isAnim);
            Assert.Equal(CBoard.ANIM_NEXT_LEVEL, w.Board.iDirect);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Theory]
    [InlineData(0.4f, 0f)]
    [InlineData(-0.4f, 0f)]
    [InlineData(0f, 0.4f)]
    [InlineData(0f, -0.4f)]
    public void On_cells_that_are_not_square_a_drop_within_half_a_cell_lands_on_the_nearest_cell(float cellsRight, float cellsUp)
    {
        using var w = Squeezed(out var root);
        try
        {
            w.Play();
            const int k = 2;    // piece 1, a single square, whose place is column 0, row 1
            var place = w.Board.pHints[2].Transform.LocalPosition;
            var target = place + new Vector3(cellsRight * 0.88f, cellsUp * 0.6f, 0f);
            w.Drag(k, target);
            Assert.Equal(CItem.BIG_VIEW, w.Item(k).iState);
            var at = w.Board.pTiles[k].Transform.LocalPosition;
            Assert.Equal(place.X, at.X, 3);
            Assert.Equal(place.Y, at.Y, 3);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    public static TheoryData<string, int[]> TrayLayouts => new()
    {
        { "to the right of the origin", [20, 300, 100, 330, 200, 300] },
        // Above the map's top edge: on the board the pieces stand above the origin, so the bottom keeps its start 2048.
        { "above the map", [20, -300, 100, -330, 200, -300] },
        // All pieces left of x = 0: the box's right edge keeps its start value 0.
        { "to the left of the origin", [-500, 300, -400, 330, -300, 300] },
        // All above the origin in the map (below it on the board): the top keeps climbing from −2048.
        { "far down the map", [0, 2000, 100, 2030, 200, 2000] },
    };

    [Theory]
    [MemberData(nameof(TrayLayouts))]
    public void The_tray_box_starts_at_2048_0_2048_and_minus_2048_and_is_centred_in_the_band(string layout, int[] xy)
    {
        var level = Tmx(
            [Cell(0, 0), Cell(1, 0), Cell(2, 0), Cell(0, 1), Cell(1, 1), Cell(2, 1, 11)],
            [Hint(2, 0, 0), Piece(2, xy[0], xy[1]), Hint(4, 1, 1), Piece(4, xy[2], xy[3]), Hint(1, 0, 1), Piece(1, xy[4], xy[5])]);
        using var w = BoardWorld.Create(new Dictionary<int, string> { [11] = level, [15] = Level2 });
        var b = w.Board;
        var plan = Plan(level);

        // The box over the pieces' tray-scale pictures, grown from its start values.
        float left = 2048f, right = 0f, bottom = 2048f, top = -2048f;
        var centres = new List<Vector2>();
        for (int k = 0; k < plan.Pieces.Count; k++)
        {
            var size = w.Item(k).GetSmallSize();
            var c = new Vector2(plan.Pieces[k].X + size.X * 0.5f, plan.Pieces[k].Y + size.Y * 0.5f);
            centres.Add(c);
            left = MathF.Min(left, c.X - size.X * 0.5f);
            right = MathF.Max(right, c.X + size.X * 0.5f);
            bottom = MathF.Min(bottom, c.Y - size.Y * 0.5f);
            top = MathF.Max(top, c.Y + size.Y * 0.5f);
        }
        float offX = -left - (right - left) * 0.5f;
        float offY = -top - b.fTileY - (b.fShadowW - (top - bottom)) * 0.5f;
        for (int k = 0; k < centres.Count; k++)
        {
            var rest = w.Item(k).smallTilePos;
            Assert.True(Math.Abs(centres[k].X + offX - rest.X) < 1e-3f && Math.Abs(centres[k].Y + offY - rest.Y) < 1e-3f,
                $"{layout}: piece {k} rests at {rest}, expected {centres[k] + new Vector2(offX, offY)}");
        }
    }
}
