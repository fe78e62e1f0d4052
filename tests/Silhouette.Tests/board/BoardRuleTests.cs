using System.Numerics;
using Silhouette.Board;
using Silhouette.Platform;
using Silhouette.Tests.Platform;
using static Silhouette.Tests.Board.BoardFixture;

namespace Silhouette.Tests.Board;

/// <summary>
/// Rules of play that a changed line could break unseen: the latch of a press that missed, pieces
/// without a mask, a level that fails after a good one, the snap's exact reach, the slides' speed and
/// layers, the sounds of a placement and of the next level, the held piece's drawing order, and cells
/// that are wider than they are tall.
/// </summary>
public class BoardRuleTests
{
    private static void Solve(BoardWorld w)
    {
        for (int k = 0; k < w.Board.pTiles.Count; k++)
        {
            int hint = w.Board.pHints.FindIndex(h => h.RequireComponent<CHints>().iSpriteID == w.Item(k).iSpriteID);
            w.DragToHint(k, hint);
            Assert.Equal(CItem.BIG_VIEW, w.Item(k).iState);
        }
    }

    private static Vector3 Rest(BoardWorld w, int k) { var r = w.Item(k).smallTilePos; return new Vector3(r.X, r.Y, 0f); }

    [Fact]
    public void A_press_armed_before_a_slide_never_picks_a_piece_after_it()
    {
        using var w = BoardWorld.Create();
        w.Play();
        var p = w.Board.pTiles[0].Transform.LocalPosition;
        w.Press(p.X - 2f, p.Y);
        Assert.True(w.Board.isMove);

        // The finger stays down through a slide out to the menu and the slide back in.
        w.Board.BackToMain();
        w.Host.Run(61);
        w.Game.Play();
        w.Host.Run(61);
        Assert.False(w.Board.isAnim);
        w.MoveTo(p.X, p.Y);
        Assert.Equal(-1, w.Board.iSelectedTile);
        Assert.Equal(CItem.SMALL_VIEW, w.Item(0).iState);
    }

    [Fact]
    public void A_piece_whose_mask_failed_to_load_goes_back_to_the_tray_and_the_others_still_play()
    {
        var root = Path.Combine(Path.GetTempPath(), "silhouette-board-" + Guid.NewGuid().ToString("N"));
        try
        {
            var masks = new Dictionary<int, string>(Masks) { [2] = "2 1 x 1" };
            Write(root, new Dictionary<int, string> { [11] = Level1, [15] = Level2 }, masks);
            using var w = BoardWorld.Create(new ResourceBundle(root), maxLevels: 2);
            Assert.Contains(w.Scene.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("Masks/klocki_2_m_mask"));
            Assert.Single(w.Board.pTilesLogic);
            w.Play();

            // Tile 0 is piece 2, whose mask is missing: dropped on its own place it still goes home.
            w.DragToHint(0, 0);
            Assert.Equal(CItem.SMALL_VIEW, w.Item(0).iState);
            Assert.Equal(Rest(w, 0), w.Board.pTiles[0].Transform.LocalPosition);
            Assert.Empty(w.TilesOnGrid());
            Assert.Equal(-1, w.Board.iSelectedTile);

            // Piece 1 has its mask and is placed as usual.
            w.DragToHint(2, 2);
            Assert.Equal(CItem.BIG_VIEW, w.Item(2).iState);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void After_a_good_level_a_level_that_cannot_be_read_leaves_no_grid_and_restart_is_safe()
    {
        using var w = BoardWorld.Create(new Dictionary<int, string> { [11] = Level1, [15] = "<map><objectgroup>" });
        w.Play();
        w.DragToHint(2, 2);
        Assert.NotEmpty(w.TilesOnGrid());

        w.Board.LoadLevel(2);
        Assert.False(w.Board.isLevelLoaded);
        Assert.Equal((0, 0), (w.Board.iBoardW, w.Board.iBoardH));
        Assert.Empty(w.Board.pLogic);
        w.Board.Restart();
        Assert.True(w.Board.CheckEndGame());
        Assert.Empty(w.Board.pTiles);
    }

    [Theory]
    [InlineData(1f, 0f, true)]      // exactly one cell to the left
    [InlineData(0f, -1f, true)]     // exactly one cell above
    [InlineData(1.0001f, 0f, false)]
    [InlineData(0f, -1.0001f, false)]
    public void An_anchor_exactly_one_cell_from_a_cell_still_snaps_and_any_further_does_not(float dx, float dy, bool placed)
    {
        using var w = BoardWorld.Create();
        w.Play();
        var b = w.Board;
        // Cells of one world unit and a pattern cell moved far from the others to a round place, so
        // that "one cell away" is exact in the drop's float arithmetic.
        b.iTileW = b.iTileH = 100;
        var cell = b.pPatterns[Array.IndexOf(b.patterLogicTab, 1 * b.iBoardW + 0)];
        var q = new Vector3(40f, 40f, 0f);
        cell.Transform.LocalPosition = q;
        const int k = 2;    // piece 1, a single square: anchor half a cell left of its centre, the same above

        var p = b.pTiles[k].Transform.LocalPosition;
        w.Press(p.X, p.Y);
        // Its anchor corner lands (dx, dy) cells from the cell's top-left corner (39.5, 40.5).
        b.pTiles[k].Transform.LocalPosition = new Vector3(q.X - dx, q.Y - dy, p.Z);
        w.ReleaseAt(0f, -12f);
        Assert.Equal(placed ? CItem.BIG_VIEW : CItem.SMALL_VIEW, w.Item(k).iState);
        if (placed) Assert.Equal(q, b.pTiles[k].Transform.LocalPosition with { Z = 0f });
    }

    [Fact]
    public void The_board_slides_at_ninety_degrees_a_second_placing_its_layers_by_the_sine()
    {
        using var w = BoardWorld.Create();
        w.Game.Play();
        w.Host.Step(0.25f);
        Assert.Equal(22.5f, w.Board.fAngle, 4);
        float s = MathF.Sin(22.5f * 0.017453292f);
        Assert.Equal(w.Board.fPatternStartX * (1 - s), w.Board.pPatternParent.Transform.LocalPosition.X, 4);
        Assert.Equal(w.Board.fTilesStartY * (1 - s), w.Board.pShadowsParent.Transform.LocalPosition.Y, 4);
        w.Host.Step(0.5f);
        Assert.Equal(67.5f, w.Board.fAngle, 4);
        Assert.True(w.Board.isAnim);
        w.Host.Step(0.25f);
        Assert.False(w.Board.isAnim);
    }

    [Fact]
    public void Pieces_leave_with_the_pattern_and_come_in_with_the_tray()
    {
        using var w = BoardWorld.Create();
        w.Play();
        var b = w.Board;
        Solve(w);
        Assert.Equal(CBoard.ANIM_NEXT_LEVEL, b.iDirect);
        w.Host.Step(0.5f);
        // Out: the placed pieces ride with the pattern sideways; the tray drops on its own.
        var pattern = b.pPatternParent.Transform.LocalPosition;
        Assert.NotEqual(0f, pattern.X);
        Assert.Equal(pattern, b.pTilesParent.Transform.LocalPosition);
        Assert.Equal(pattern, b.pHintsParent.Transform.LocalPosition);
        Assert.Equal(0f, b.pShadowsParent.Transform.LocalPosition.X);
        Assert.NotEqual(0f, b.pShadowsParent.Transform.LocalPosition.Y);

        w.Host.Step(0.5f);
        Assert.Equal(CBoard.ANIM_SHOW_BOARD, b.iDirect);
        w.Host.Step(0.5f);
        // In: the new level's pieces rise with their tray.
        var tray = b.pShadowsParent.Transform.LocalPosition;
        Assert.NotEqual(0f, tray.Y);
        Assert.Equal(tray, b.pTilesParent.Transform.LocalPosition);
        Assert.NotEqual(0f, b.pPatternParent.Transform.LocalPosition.X);
    }

    /// <summary>The fixture bundle with a win sound short enough to be over before the slide out ends.</summary>
    private static BoardWorld WithShortWin(out string root)
    {
        root = Path.Combine(Path.GetTempPath(), "silhouette-board-" + Guid.NewGuid().ToString("N"));
        Write(root, new Dictionary<int, string> { [11] = Level1, [15] = Level2 });
        File.WriteAllBytes(Path.Combine(root, "sounds", "win.wav"), TestScene.Wav(0.2f));
        return BoardWorld.Create(new ResourceBundle(root), maxLevels: 2);
    }

    private static int Plays(BoardWorld w, AudioSource source, string clip) =>
        w.Audio.Started.Count(s => s.Source == source && s.Clip.Name == clip);

    [Fact]
    public void The_next_level_slides_in_with_its_own_sound_once_the_win_sound_is_over()
    {
        using var w = WithShortWin(out var root);
        try
        {
            w.Play();
            var source = w.Parts.BoardObject.RequireComponent<AudioSource>();
            Solve(w);
            Assert.Equal(1, Plays(w, source, "sounds/win"));
            Assert.Equal(0, Plays(w, source, "sounds/next"));
            w.Host.Run(60);
            Assert.Equal(CBoard.ANIM_SHOW_BOARD, w.Board.iDirect);
            Assert.Equal(1, Plays(w, source, "sounds/next"));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void A_placement_clicks_once_the_pick_up_click_is_over_and_a_return_to_the_tray_is_silent()
    {
        using var w = BoardWorld.Create();
        w.Play();
        var source = w.Board.pTiles[2].RequireComponent<AudioSource>();
        var p = w.Board.pTiles[2].Transform.LocalPosition;
        w.Press(p.X, p.Y);
        Assert.Equal(1, Plays(w, source, "sounds/click"));
        w.Host.Run(12);   // longer than the click
        var target = w.Board.pHints[2].Transform.LocalPosition;
        float below = target.Y - w.Item(2).fTapOffset;
        w.MoveTo(target.X, below);
        w.ReleaseAt(target.X, below);
        Assert.Equal(CItem.BIG_VIEW, w.Item(2).iState);
        Assert.Equal(2, Plays(w, source, "sounds/click"));

        // Lifted again (a click) and dropped off the board, after the click: no sound for the way home.
        w.Host.Run(12);
        p = w.Board.pTiles[2].Transform.LocalPosition;
        w.Press(p.X, p.Y);
        w.Host.Run(12);
        w.MoveTo(5f, -12f);
        w.ReleaseAt(5f, -12f);
        Assert.Equal(CItem.SMALL_VIEW, w.Item(2).iState);
        Assert.Equal(3, Plays(w, source, "sounds/click"));
    }

    [Fact]
    public void The_held_piece_is_drawn_over_every_other_piece_and_shadow()
    {
        using var w = BoardWorld.Create();
        w.Play();
        // Tile 0 is the first made, so on equal order it would be drawn first of all.
        var p = w.Board.pTiles[0].Transform.LocalPosition;
        w.Press(p.X, p.Y);
        var held = w.Board.pTiles[0];
        var heldSprite = held.RequireComponent<SpriteRenderer>().Sprite;
        var list = w.Scene.BuildDrawList();
        var drawnAt = held.Transform.Position + new System.Numerics.Vector3(held.RequireComponent<SpriteRenderer>().PictureOffset, 0f);
        int heldAt = list.ToList().FindIndex(d => d.Sprite == heldSprite && d.Position == drawnAt);
        Assert.True(heldAt >= 0);
        var pieceSprites = w.Board.pTiles.Skip(1).Concat(w.Board.pShadow).Select(t => t.RequireComponent<SpriteRenderer>().Sprite).ToHashSet();
        for (int i = heldAt + 1; i < list.Count; i++) Assert.DoesNotContain(list[i].Sprite, pieceSprites);
    }

    [Fact]
    public void Restart_lets_go_of_the_held_piece_and_the_release_after_it_does_nothing()
    {
        using var w = BoardWorld.Create();
        w.Play();
        var p = w.Board.pTiles[1].Transform.LocalPosition;
        w.Press(p.X, p.Y);
        Assert.Equal(1, w.Board.iSelectedTile);
        w.Board.Restart();
        Assert.Equal(-1, w.Board.iSelectedTile);
        Assert.Equal(CItem.SMALL_VIEW, w.Item(1).iState);
        var target = w.Board.pHints[1].Transform.LocalPosition;
        w.MoveTo(target.X, target.Y - w.Item(1).fTapOffset);
        w.ReleaseAt(target.X, target.Y - w.Item(1).fTapOffset);
        Assert.Equal(Rest(w, 1), w.Board.pTiles[1].Transform.LocalPosition);
        Assert.Empty(w.TilesOnGrid());
    }

    [Fact]
    public void Every_frame_piece_shows_the_picture_of_its_own_frame_index()
    {
        var frames = Enumerable.Range(0, 33).Where(i => i is not (11 or 12 or 13 or 22 or 23)).ToArray();
        var pattern = new List<(int, int, int)> { Cell(0, 0) };
        for (int j = 0; j < frames.Length; j++) pattern.Add(Cell(j % 7 - 3, j / 7 + 2, frames[j]));
        using var w = BoardWorld.Create(new Dictionary<int, string> { [11] = Tmx(pattern, [Hint(1, 0, 0), Piece(1, 0, 300)]), [15] = Level2 });
        Assert.True(w.Board.isLevelLoaded);
        Assert.Equal(frames.Select(i => "sprites/frame/frame_" + i), w.Board.pFrames.Select(f => f.RequireComponent<SpriteRenderer>().Sprite!.Name));
    }
}
