using System.Numerics;
using Silhouette.Board;
using Silhouette.Platform;

namespace Silhouette.Tests.Board;

/// <summary>What the pieces' pictures and the finished level add on top of the rules, and that the rules do not move.</summary>
public sealed class FeelTests
{
    private static Vector3 Rest(BoardWorld w, int k) { var r = w.Item(k).smallTilePos; return new Vector3(r.X, r.Y, 0f); }

    private static CPieceMotion Motion(BoardWorld w, int k) => w.Board.pTiles[k].RequireComponent<CPieceMotion>();

    private static SpriteRenderer Picture(BoardWorld w, int k) => w.Board.pTiles[k].RequireComponent<SpriteRenderer>();

    [Fact]
    public void A_miss_is_at_its_tray_place_at_once_while_its_picture_glides_there()
    {
        using var w = BoardWorld.Create();
        w.Play();
        var rest = Rest(w, 0);
        var p = w.Board.pTiles[0].Transform.LocalPosition;
        w.Press(p.X, p.Y);
        w.MoveTo(p.X + 3f, p.Y + 2f);
        // Where the held piece's picture was seen: lifted off its place.
        var letGo = w.Board.pTiles[0].Transform.Position + new Vector3(CBoard.CARRY_LIFT, 0f);
        w.ReleaseAt(p.X + 3f, p.Y + 2f);

        // The logical piece is home in the frame of the miss: its view, its place, its hit box.
        Assert.Equal(CItem.SMALL_VIEW, w.Item(0).iState);
        Assert.Equal(rest, w.Board.pTiles[0].Transform.LocalPosition);
        Assert.True(w.Item(0).CheckTouch(rest));
        // The picture still stands where the finger let go, and travels home.
        Assert.Equal(letGo.X, Motion(w, 0).PicturePosition.X, 3);
        Assert.Equal(letGo.Y, Motion(w, 0).PicturePosition.Y, 3);
        float last = Vector3.Distance(Motion(w, 0).PicturePosition, rest);
        for (int f = 0; f < 5; f++)
        {
            w.Host.Step();
            float d = Vector3.Distance(Motion(w, 0).PicturePosition, rest);
            Assert.True(d < last, $"frame {f}: the picture did not come nearer ({d} after {last})");
            last = d;
        }
        // Still on its way after 12 frames (a glide a player can follow); home after a quarter second.
        w.Host.Run(7);
        Assert.True(Motion(w, 0).IsMoving);
        Assert.NotEqual(Vector2.Zero, Picture(w, 0).PictureOffset);
        w.Host.Run(4);
        Assert.Equal(rest, Motion(w, 0).PicturePosition);
        Assert.Equal(Vector2.Zero, Picture(w, 0).PictureOffset);
        Assert.False(Motion(w, 0).IsMoving);
    }

    [Fact]
    public void A_pick_up_during_the_glide_puts_the_picture_under_the_finger()
    {
        using var w = BoardWorld.Create();
        w.Play();
        var p = w.Board.pTiles[0].Transform.LocalPosition;
        w.Press(p.X, p.Y);
        w.MoveTo(p.X + 4f, p.Y + 3f);
        w.ReleaseAt(p.X + 4f, p.Y + 3f);
        w.Press(p.X, p.Y);
        Assert.Equal(0, w.Board.iSelectedTile);
        // No lag left from the glide: only the carried piece's lift.
        Assert.Equal(CBoard.CARRY_LIFT, Picture(w, 0).PictureOffset);
    }

    [Fact]
    public void A_placement_pulses_the_picture_briefly_and_plays_the_snap_not_the_click()
    {
        using var w = BoardWorld.Create();
        w.Play();
        var snap = new AudioClip("sounds/snap", "", 0.1f);
        w.Item(0).snap = snap;
        // Wait out the pick-up click, so the source is free for the placement's sound.
        var hint = w.Board.pHints[0].Transform.LocalPosition;
        var p = w.Board.pTiles[0].Transform.LocalPosition;
        w.Press(p.X, p.Y);
        w.MoveTo(hint.X, hint.Y - w.Item(0).fTapOffset);
        w.Host.Run(10);
        w.ReleaseAt(hint.X, hint.Y - w.Item(0).fTapOffset);
        Assert.Equal(CItem.BIG_VIEW, w.Item(0).iState);
        Assert.Equal(snap, w.Audio.Started[^1].Clip);

        var placed = w.Board.pTiles[0].Transform.LocalPosition;
        // Twelve frames, a tenth larger at its height: a pulse seen at 60 Hz, then over.
        float biggest = 1f;
        int grown = 0;
        for (int f = 0; f < 13; f++)
        {
            w.Host.Step();
            biggest = MathF.Max(biggest, Picture(w, 0).PictureScale);
            if (Picture(w, 0).PictureScale > 1.02f) grown++;
            Assert.Equal(placed, w.Board.pTiles[0].Transform.LocalPosition);
        }
        Assert.InRange(biggest, 1.1f, 1.13f);
        Assert.InRange(grown, 9, 12);
        Assert.Equal(1f, Picture(w, 0).PictureScale);
        // The picture's scale never reaches the object: the hit box is the board-scale box.
        Assert.Equal(Vector3.One, w.Board.pTiles[0].Transform.LocalScale);
    }

    [Fact]
    public void A_revealed_marker_keeps_its_body_at_forty_percent_and_draws_its_edge_at_full_strength()
    {
        using var w = BoardWorld.Create();
        w.Play();
        w.Tap(w.Button(Silhouette.Ui.CHud.CMD_HINT));
        var marker = w.HintAt(0);
        var body = marker.GameObject.RequireComponent<SpriteRenderer>();
        var edge = marker.pEdge!.RequireComponent<SpriteRenderer>();
        // Half way through the reveal the edge comes in with the body, never ahead of it.
        w.Host.Step();
        Assert.Equal(body.Color.a / CHints.HINT_ALPHA, edge.Color.a, 3);
        w.Host.Run(40);
        Assert.Equal(CHints.HINT_ALPHA, body.Color.a);
        var drawn = w.Scene.BuildDrawList().Single(d => ReferenceEquals(d.Sprite, edge.Sprite));
        Assert.Equal("sprites/pieces/hint_edge_" + (marker.iSpriteID + 1), drawn.Sprite.Name);
        Assert.Equal(body.Color with { a = 1f }, drawn.Color);   // the piece's colour (the fixture has none: white)
        Assert.Equal(marker.Transform.Position, drawn.Position);
        // A reset leaves nothing of the edge for the next reveal's first frame.
        marker.Reset();
        Assert.Equal(0f, edge.Color.a);
    }

    [Fact]
    public void A_restart_of_an_untouched_board_is_seen_on_every_tray_piece()
    {
        using var w = BoardWorld.Create();
        w.Play();
        var rests = Enumerable.Range(0, 3).Select(k => Rest(w, k)).ToArray();
        w.Tap(w.Button(Silhouette.Ui.CHud.CMD_RESTART));
        w.Host.Run(5);
        var drawn = w.Scene.BuildDrawList();
        for (int k = 0; k < 3; k++)
        {
            var piece = w.Board.pTiles[k];
            var d = drawn.Single(i => ReferenceEquals(i.Sprite, Picture(w, k).Sprite) && MathF.Abs(i.Position.X - piece.Transform.Position.X) < 1e-4f);
            Assert.True(d.Scale.X > piece.Transform.LossyScale.X * 1.05f, $"piece {k} drawn at {d.Scale.X}");
            Assert.Equal(rests[k], piece.Transform.LocalPosition);
        }
        w.Host.Run(10);
        Assert.All(Enumerable.Range(0, 3), k => Assert.Equal(1f, Picture(w, k).PictureScale));
    }

    private static CFinish Finish(BoardWorld w) => w.Scene.Objects.Select(o => o.GetComponent<CFinish>()).Single(c => c != null)!;

    private static BoardWorld Titled()
    {
        var titled = BoardFixture.Level1.Replace("<tileset firstgid=\"1\"", "<properties><property name=\"title\" value=\"tug boat\"/></properties>\n <tileset firstgid=\"1\"", StringComparison.Ordinal);
        return BoardWorld.Create(new Dictionary<int, string> { [11] = titled, [15] = BoardFixture.Level2 });
    }

    [Fact]
    public void The_last_piece_shows_the_title_and_the_stars_on_a_banner_that_stays_whole_while_the_board_slides_out()
    {
        using var w = Titled();
        w.Play();
        var finish = Finish(w);
        w.Tap(w.Button(0)); // one hint: two stars are earned
        w.Host.Run(5);
        w.DragToHint(0, 0);
        w.DragToHint(1, 1);
        Assert.False(finish.IsShown);
        w.DragToHint(2, 2);

        Assert.True(w.Board.isAnim);
        Assert.Equal(CBoard.ANIM_NEXT_LEVEL, w.Board.iDirect);
        Assert.True(finish.IsShown);
        Assert.Equal("tug boat", finish.Title);
        Assert.Equal(2, finish.Earned);
        var banner = finish.pBanner;
        Assert.Equal("Tug boat", banner.RequireComponent<TextLabel>().Text);
        var at = banner.Transform.Position;
        var landed = new List<Vector3[]>();

        // The slide keeps its second; the banner stands still and whole through it while the board leaves.
        var glintSeen = 0;
        for (int f = 1; f < 60; f++)
        {
            w.Host.Step();
            Assert.Equal(CBoard.ANIM_NEXT_LEVEL, w.Board.iDirect);
            Assert.Equal(at, banner.Transform.Position);
            Assert.True(banner.ActiveInHierarchy);
            if (f >= 6) Assert.Equal(1f, finish.Alpha);
            // Every star has landed by half the slide, while the banner is in full view.
            if (f >= 26) landed.Add(finish.pStars.Select(s => s.Transform.LocalScale).ToArray());
            if (finish.pGlint!.ActiveInHierarchy)
            {
                glintSeen++;
                var g = finish.pGlint.Transform.Position;
                var gs = finish.pGlint.RequireComponent<SpriteRenderer>().BoundsSize * finish.pGlint.Transform.LossyScale;
                var bs = banner.RequireComponent<SpriteRenderer>().BoundsSize * banner.Transform.LossyScale;
                Assert.InRange(g.X - gs.X * 0.5f, at.X - bs.X * 0.5f, at.X + bs.X * 0.5f);
                Assert.InRange(g.X + gs.X * 0.5f, at.X - bs.X * 0.5f, at.X + bs.X * 0.5f);
            }
        }
        Assert.InRange(glintSeen, 20, 30);
        Assert.All(landed, scales => Assert.Equal(landed[^1], scales, new Vec3Near()));
        Assert.All(landed[^1], v => Assert.True(v.X > 0f));
        Assert.True(w.Board.pPatternParent.Transform.Position.X > 15f);

        // The next level slides in under it as it fades; once that slide ends the banner is gone.
        w.Host.Step();
        Assert.Equal(2, w.Board.iLevel);
        Assert.Equal(2, w.StoredStars(1));
        Assert.True(finish.IsShown);
        float last = 1f;
        for (int f = 0; f < 55; f++)
        {
            w.Host.Step();
            Assert.True(finish.Alpha <= last, $"frame {f}: the banner grew back");
            last = finish.Alpha;
            Assert.Equal(at, banner.Transform.Position);
        }
        Assert.True(last < 0.2f);
        w.Host.Run(8);
        Assert.False(w.Board.isAnim);
        Assert.False(finish.IsShown);
        Assert.False(banner.ActiveSelf);
    }

    private sealed class Vec3Near : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-4f;
        public int GetHashCode(Vector3 v) => 0;
    }

    [Fact]
    public void A_hint_taken_while_the_board_slides_out_takes_its_star_off_the_banner_as_off_the_record()
    {
        using var w = Titled();
        w.Play();
        var finish = Finish(w);
        for (int k = 0; k < 3; k++) w.DragToHint(k, k);
        Assert.Equal(3, finish.Earned);
        w.Host.Run(20);
        w.Tap(w.Button(0));
        Assert.Equal(2, finish.Earned);
        Assert.Equal(new[] { true, true, false }, finish.pStars.Select(s => ReferenceEquals(s.RequireComponent<SpriteRenderer>().Sprite, finish.starSprite)).ToArray());
        w.Host.Run(45);
        Assert.Equal(2, w.Board.iLevel);
        Assert.Equal(2, w.StoredStars(1));
        // The next level's fresh three stars on the HUD do not reach the banner as it fades.
        Assert.Equal(2, finish.Earned);
    }

    [Fact]
    public void A_level_without_a_title_shows_the_stars_alone()
    {
        using var w = BoardWorld.Create();
        w.Play();
        var finish = w.Scene.Objects.Select(o => o.GetComponent<CFinish>()).Single(c => c != null)!;
        for (int k = 0; k < 3; k++) w.DragToHint(k, k);
        Assert.True(finish.IsShown);
        Assert.Equal("", finish.pBanner.RequireComponent<TextLabel>().Text);
        Assert.Equal(3, finish.Earned);
    }

    [Fact]
    public void A_hint_marker_takes_its_piece_colour_and_keeps_its_opacity()
    {
        using var w = BoardWorld.CreateReal();
        var colours = PieceColours.Load(w.Scene.Resources, CBoard.TILES_COUNT);
        Assert.Equal(CBoard.TILES_COUNT, colours.Length);
        Assert.Equal(CBoard.TILES_COUNT, colours.Distinct().Count());
        w.Play();
        foreach (var h in w.Board.pHints)
        {
            var hint = h.RequireComponent<CHints>();
            var c = h.RequireComponent<SpriteRenderer>().Color;
            Assert.Equal(colours[hint.iSpriteID].WithAlpha(CHints.HINT_ALPHA), c);
        }
    }

    [Theory]
    [InlineData("#fa8978", 250, 137, 120)]
    [InlineData("#000000", 0, 0, 0)]
    public void A_colour_line_reads_as_its_bytes(string line, int r, int g, int b)
    {
        Assert.True(PieceColours.TryParse(line, out var c));
        Assert.Equal(Color.FromBytes((byte)r, (byte)g, (byte)b), c);
    }

    [Theory]
    [InlineData("fa8978")]
    [InlineData("#fa897")]
    [InlineData("#gg0000")]
    [InlineData("")]
    public void A_line_that_is_not_a_colour_is_refused(string line) => Assert.False(PieceColours.TryParse(line, out _));
}
