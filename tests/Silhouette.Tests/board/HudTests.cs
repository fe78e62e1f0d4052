/*
 * Checks the board's HUD and the layout around it: level digits, stars, the three buttons, and
 * whether silhouette and tray fit each screen shape. Each test builds its own BoardWorld and
 * disposes it, so no state passes between tests. The behaviour tests drive it with simulated
 * presses, moves and releases, then read stars, hint flags, piece states and started sounds. The
 * layout tests measure sprites as drawn, through Box, against edges worked out from the camera. A
 * last test covers starting straight into a chosen level.
 */
using System.Numerics;
using Silhouette.Board;
using Silhouette.Platform;
using Silhouette.Ui;

namespace Silhouette.Tests.Board;

public class HudTests
{
    /// <summary>
    /// Index 0 is the hundreds, 1 the tens and 2 the units. The picture's name stands for the digit
    /// shown.
    /// </summary>
    private static string Digit(BoardWorld w, int k) => w.Hud.pLevelNumbers[k].RequireComponent<SpriteRenderer>().Sprite!.Name;

    [Theory]
    [InlineData(1, 0, 0, 1)]
    [InlineData(7, 0, 0, 7)]
    [InlineData(42, 0, 4, 2)]
    [InlineData(100, 1, 0, 0)]
    [InlineData(1234, 9, 3, 4)]   // no digit for 12 hundreds: that picture stays as it was
    public void The_level_number_is_drawn_in_three_digits(int level, int hundreds, int tens, int units)
    {
        using var w = BoardWorld.Create();
        // Puts 9, 0, 0 on display first, so the 9 expected for level 1234 can only be left over,
        // and the leading 0 expected for level 7 must really have been drawn.
        w.Hud.SetLevelID(900);
        w.Hud.SetLevelID(level);
        Assert.Equal("sprites/ui/digit_" + hundreds, Digit(w, 0));
        Assert.Equal("sprites/ui/digit_" + tens, Digit(w, 1));
        Assert.Equal("sprites/ui/digit_" + units, Digit(w, 2));
    }

    [Theory]
    [InlineData(-1, 0)]
    [InlineData(0, 0)]
    [InlineData(2, 2)]
    [InlineData(5, 3)]
    public void Stars_show_the_count_clamped_to_three(int stars, int shown)
    {
        using var w = BoardWorld.Create();
        w.Hud.SetStars(stars);
        Assert.Equal(shown, w.Hud.pStars.Count(s => s.ActiveSelf));
    }

    [Fact]
    public void The_parked_level_shows_its_stored_stars_and_play_begins_with_three()
    {
        using var w = BoardWorld.Create();
        // Before Play the parked level reads -1, which is distinct from zero stars; Play then sets
        // 3.
        Assert.Equal(-1, w.Hud.GetStars());
        Assert.Equal("sprites/ui/digit_1", Digit(w, 2));
        w.Play();
        Assert.Equal(3, w.Hud.GetStars());
    }

    [Fact]
    public void Only_the_release_counts_and_it_picks_the_button_under_it()
    {
        using var w = BoardWorld.Create();
        w.Play();
        var hint = w.Button(0);
        var restart = w.Button(1);
        w.Press(hint.X, hint.Y);
        Assert.Equal(3, w.Hud.GetStars());
        // Pressed on hint, released on restart. A hint would have cost a star and set the use
        // flag, so 3 stars, an unused hint and a single click show that the release chose the
        // button.
        w.ReleaseAt(restart.X, restart.Y);
        Assert.Equal(3, w.Hud.GetStars());
        Assert.False(w.HintAt(0).GetUseFlag());
        Assert.Single(w.Audio.Started, s => s.Clip.Name == "sounds/menu_click");

        // Just off the button's picture nothing happens.
        var size = w.Hud.pColliders[0].Size;
        // 0.05 below the picture's bottom edge misses; the later tap, 0.05 inside its right edge,
        // hits and spends one star for the hint.
        w.Tap(hint + new Vector3(0f, -size.Y * 0.5f - 0.05f, 0f));
        Assert.Equal(3, w.Hud.GetStars());
        w.Tap(hint + new Vector3(size.X * 0.5f - 0.05f, 0f, 0f));
        Assert.Equal(2, w.Hud.GetStars());
    }

    [Theory]
    [InlineData(CHud.CMD_HINT)]
    [InlineData(CHud.CMD_RESTART)]
    [InlineData(CHud.CMD_BACK)]
    public void A_piece_dropped_on_a_button_is_a_drop_and_not_a_press(int button)
    {
        using var w = BoardWorld.Create();
        w.Play();
        var cell = w.Board.pHints[0].Transform.LocalPosition;
        // A piece already on the grid makes an unwanted restart visible, since restarting empties
        // the grid.
        w.DragToHint(0, 0);
        Assert.Equal(new HashSet<int> { 0 }, w.TilesOnGrid());

        var p = w.Board.pTiles[2].Transform.LocalPosition;
        var b = w.Button(button);
        w.Press(p.X, p.Y);
        w.MoveTo(b.X, b.Y);
        w.ReleaseAt(b.X, b.Y);
        Assert.Equal(CItem.SMALL_VIEW, w.Item(2).iState);
        // Each button would leave its own trace: hint lowers the stars and marks hint 0 used,
        // restart clears piece 0 off the grid, back sets isAnim. One set of checks therefore
        // serves all three cases.
        Assert.Equal(3, w.Hud.GetStars());
        Assert.False(w.HintAt(0).GetUseFlag());
        Assert.Equal(new HashSet<int> { 0 }, w.TilesOnGrid());
        Assert.False(w.Board.isAnim);
        Assert.DoesNotContain(w.Audio.Started, s => s.Clip.Name == "sounds/menu_click");

        // The next tap on the button is a press again.
        w.Tap(b);
        Assert.Contains(w.Audio.Started, s => s.Clip.Name == "sounds/menu_click");
    }

    public static IEnumerable<object[]> Screens() => new[]
    {
        new object[] { 900, 1950 },   // 9:19.5
        new object[] { 540, 1080 },   // 1:2
        new object[] { 540, 960 },    // 9:16
        new object[] { 640, 960 },    // 2:3
        new object[] { 768, 1024 },   // 3:4
    };

    /// <summary>
    /// Every screen shape: the HUD along the top inside the screen, each button's hit region exactly on its
    /// picture, and for every level the silhouette between the HUD and the tray and the tray on the screen.
    /// </summary>
    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_level_fits_the_screen_under_the_hud(int width, int height)
    {
        using var w = BoardWorld.CreateReal(width, height);
        float top = w.Cam.Transform.Position.Y + w.Cam.OrthographicSize;
        float bottom = w.Cam.Transform.Position.Y - w.Cam.OrthographicSize;
        // OrthographicSize is half the visible height, so the half width follows from the aspect:
        // at 540 by 1080 it is half of OrthographicSize.
        float half = w.Cam.OrthographicSize * width / height;
        Assert.Equal(top, w.Parts.VisibleTop, 4);

        w.Play();
        // Shrinks to the lowest edge of the active HUD sprites, and later serves as the ceiling
        // for every level's silhouette.
        float hudBottom = float.MaxValue;
        foreach (var r in w.Parts.HudObject.GetComponentsInChildren())
        {
            var (lo, hi) = Box(r);
            Assert.InRange(lo.Y, bottom, top + 1e-3f);
            Assert.InRange(hi.Y, bottom, top + 1e-3f);
            Assert.InRange(lo.X, -half - 1e-3f, half + 1e-3f);
            Assert.InRange(hi.X, -half - 1e-3f, half + 1e-3f);
            hudBottom = Math.Min(hudBottom, lo.Y);
        }
        for (int i = 0; i < 3; i++)
        {
            var c = w.Hud.pColliders[i];
            var (lo, hi) = Box(w.Hud.pButtons[i].RequireComponent<SpriteRenderer>());
            var p = c.Transform.Position;
            Assert.Equal(lo.X, p.X - c.Size.X * 0.5f, 4);
            Assert.Equal(hi.Y, p.Y + c.Size.Y * 0.5f, 4);
            // A point query at the button's centre must return this very collider, so nothing else
            // there may take the press.
            Assert.Same(c, w.Scene.Physics2D.OverlapPoint(new Vector2(p.X, p.Y)));
        }

        var b = w.Board;
        // Misfits are collected and asserted once at the end, so one run reports every bad level
        // instead of stopping at the first.
        var failures = new List<string>();
        foreach (var level in Enumerable.Range(1, 100))
        {
            b.SetLevel(level);
            if (b.pPatterns.Count == 0) continue; // a map the bundle does not have yet
            b.NewGame();
            w.Host.Step(2f);
            foreach (var o in b.pPatterns.Concat(b.pFrames))
            {
                var (lo, hi) = Box(o.RequireComponent<SpriteRenderer>());
                // The height -fTileY divides the play area: silhouette and frames must stay above
                // it, tray pieces below it and above the screen's bottom.
                if (lo.X < -half || hi.X > half || hi.Y > hudBottom || lo.Y < -b.fTileY)
                    failures.Add($"level {level}: pattern object at {o.Transform.Position}");
            }
            foreach (var o in b.pTiles)
            {
                var (lo, hi) = Box(o.RequireComponent<SpriteRenderer>());
                if (lo.X < -half || hi.X > half || lo.Y < bottom || hi.Y > -b.fTileY)
                    failures.Add($"level {level}: tray piece at {o.Transform.Position}");
            }
        }
        Assert.Empty(failures);
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_tray_cell_shows_at_28_pixels_or_more(int width, int height)
    {
        using var w = BoardWorld.CreateReal(width, height);
        // The screen's height in pixels spans twice OrthographicSize in world units; a size of 5
        // on 960 pixels would give 96 pixels per unit.
        float pixelsPerUnit = height / (2f * w.Cam.OrthographicSize);
        var b = w.Board;
        var failures = new List<string>();
        foreach (var level in new[] { 1, 2, 10, 30, 57, 80, 99, 100 })
        {
            b.SetLevel(level);
            if (b.pPatterns.Count == 0) continue;
            b.NewGame();
            w.Host.Step(2f);
            foreach (var o in b.pTiles.Concat(b.pShadow))
            {
                var r = o.RequireComponent<SpriteRenderer>();
                // Both the picture's own scale and the inherited transform scale shrink a cell, so
                // both must be multiplied in before converting to pixels.
                float cellPx = CBoard.TRAY_CELL * r.PictureScale * r.Transform.LossyScale.X * pixelsPerUnit;
                if (cellPx < 28f) failures.Add($"level {level}: {o.Name} cell {cellPx:0.0} px");
                // Its box is the one drawn: a press on the drawn edge takes it.
                var item = o.RequireComponent<CItem>();
                // smallSize leaves out the transform's scale, unlike the pixel figure above.
                Assert.Equal(r.BoundsSize.X * r.PictureScale, item.smallSize.X, 3);
            }
        }
        Assert.Empty(failures);
    }

    private static (Vector3 lo, Vector3 hi) Box(SpriteRenderer r)
    {
        // As drawn: the tray's own scale and any passing look included.
        var p = r.Transform.Position + new Vector3(r.PictureOffset, 0f);
        // Position is taken as the picture's centre, so half the scaled size goes to each side.
        // PictureOffset is added unscaled, in world units.
        var s = r.BoundsSize * r.Transform.LossyScale * r.PictureScale;
        return (p - s * 0.5f, p + s * 0.5f);
    }
}

internal static class HierarchyExtensions
{
    /// <summary>
    /// Walks depth first and yields lazily, without the starting object itself. ActiveSelf is the
    /// child's own flag: an inactive child is left out, but its children are still visited.
    /// </summary>
    public static IEnumerable<SpriteRenderer> GetComponentsInChildren(this GameObject o)
    {
        foreach (var c in o.Children)
        {
            var r = c.GetComponent<SpriteRenderer>();
            if (r != null && c.ActiveSelf) yield return r;
            foreach (var d in c.GetComponentsInChildren()) yield return d;
        }
    }
}

public class LaunchTests
{
    [Fact]
    public void The_level_option_plays_the_chosen_level_once_the_game_is_up()
    {
        // Play is not called here; the start level alone has to bring the board out of its parked
        // state.
        using var w = BoardWorld.Create(startLevel: 2);
        w.Host.Run(62);
        Assert.Equal(2, w.Board.iLevel);
        Assert.False(w.Board.isPause);
        Assert.False(w.Board.isAnim);
        Assert.True(w.Parts.HudObject.ActiveInHierarchy);
        // The fixture's level 1 has three pieces, so a single one shows that level 2's map was
        // loaded and not just its number.
        Assert.Single(w.Board.pTiles);
        Assert.Equal("sprites/ui/digit_2", w.Hud.pLevelNumbers[2].RequireComponent<SpriteRenderer>().Sprite!.Name);
    }
}
