/*
 * Drives the level select on a headless UiScene and checks its grid layout, its slide in and out,
 * its drags, flings and taps, and the row it opens on. Each test makes its own UiScene, so scroll
 * and animation state never carry over. Tests of pointer input and hit zones call ShowLevels
 * first, while those of the starting layout need only StartSystem. Scrolling is read from the
 * local Y of IconsParent, which rises from fStartY toward fEndScrollY as later levels come into
 * view.
 */
using System.Numerics;
using Silhouette.Level;
using Silhouette.Platform;
using Silhouette.Scenes;
using Silhouette.Ui;

namespace Silhouette.Tests.Ui;

public class CLevelIconsTests
{
    /// <summary>
    /// Null when the renderer has no sprite; callers that read the name rely on one being set.
    /// </summary>
    private static Sprite? Shown(GameObject o) => o.GetComponent<SpriteRenderer>()!.Sprite;

    [Fact]
    public void Hundred_levels_make_34_rows_in_reading_order_with_three_digit_numbers()
    {
        using var ui = new UiScene();
        ui.StartSystem();
        var li = ui.Icons;
        Assert.Equal(100, li.pIcons.Count);
        Assert.Equal(99f, li.fEndScrollY);
        Assert.False(ui.Levels.Root.ActiveSelf);
        var order = LevelOrder.CreateTable();
        for (int i = 0; i < 100; i++)
        {
            var p = li.pIcons[i].Transform.LocalPosition;
            // Column is i % 3 and row is i / 3, both from zero: icon 4 stands in column 1 of row
            // 1, and icon 99 alone in column 0 of row 33, the 34th row.
            Assert.Equal(li.fIconX + i % 3 * li.fIconW, p.X, 4);
            Assert.Equal(li.fIconY - i / 3 * li.fIconH, p.Y, 4);
            Assert.Same(ui.Levels.IconsParent, li.pIcons[i].Parent);
            // The icon's id comes from the level order table and not from its place in the grid;
            // the thumbnail's name below follows the same id.
            Assert.Equal(order[i], li.pIcons[i].GetComponent<CIcon>()!.iIconID);
        }
        Assert.Equal(li.fIconY - 33 * li.fIconH, li.pIcons[99].Transform.LocalPosition.Y, 4);

        // Index 4 is level 5. The last character of each digit sprite's name is the digit it
        // shows, so leading zeros are checked too.
        var five = li.pIcons[4].GetComponent<CIcon>()!;
        Assert.Equal(new[] { "0", "0", "5" }, five.pNumbers.Select(d => Shown(d)!.Name[^1..]));
        Assert.Equal("sprites/thumbs/map_" + order[4], Shown(five.pIcon)!.Name);
        var hundred = li.pIcons[99].GetComponent<CIcon>()!;
        Assert.Equal(new[] { "1", "0", "0" }, hundred.pNumbers.Select(d => Shown(d)!.Name[^1..]));
    }

    /// <summary>
    /// The pairs sit one hundredth of width over height on either side of each border: 0.46 and
    /// 0.47, 0.57 and 0.58, 0.67 and 0.68. Moving a border changes which row fails.
    /// </summary>
    [Theory]
    [InlineData(46, 100, 13f, -2.35f, false)]
    [InlineData(47, 100, 13f, -3.6f, false)]
    [InlineData(57, 100, 13f, -3.6f, false)]
    [InlineData(58, 100, 11.5f, -2.4f, false)]
    [InlineData(67, 100, 11.5f, -2.4f, false)]
    [InlineData(68, 100, 13f, -1.4f, true)]
    public void Aspect_ranges_set_the_slide_height_and_the_exit_shift(int w, int h, float posY, float shift, bool logged)
    {
        using var ui = new UiScene(w * 10, h * 10);
        // Read before StartSystem, which applies the shift; read afterwards, it would already
        // contain the amount under test.
        float exitY = ui.Levels.ExitButton.Transform.LocalPosition.Y;
        ui.StartSystem();
        Assert.Equal(posY, ui.Icons.fPosY);
        Assert.Equal(exitY + shift, ui.Levels.ExitButton.Transform.LocalPosition.Y, 4);
        Assert.Equal(logged, ui.Scene.Log.Lines.Any(l => l.Text.StartsWith("ipad ", StringComparison.Ordinal)));
    }

    [Fact]
    public void Show_slides_the_panel_up_with_the_grid_at_its_top_and_hide_slides_it_back_to_the_menu()
    {
        using var ui = new UiScene();
        ui.ShowLevels();
        var li = ui.Icons;
        Assert.Equal(li.fMaskY + li.fPosY, ui.Levels.Panel.Transform.LocalPosition.Y);
        Assert.True(ui.Levels.IconsParent.ActiveSelf);
        // The grid stands one cell below the panel sprite's own top edge (it follows a frame behind).
        Assert.Equal(li.fStartY, ui.Levels.IconsParent.Transform.LocalPosition.Y);
        Assert.Equal(5.5f + ui.Levels.Panel.Transform.LocalPosition.Y - 3f, li.fStartY, 1);

        li.Hide();
        // The grid goes at once, while the root stays active until the slide has ended. The wait's
        // own result is not checked, so a slide that never ends shows up in the assertions after
        // it.
        Assert.False(ui.Levels.IconsParent.ActiveSelf);
        ui.Host.RunUntil(() => !ui.Levels.Root.ActiveSelf, 200);
        Assert.Equal(0f, li.fShowAngle);
        Assert.True(ui.CMenu.isAnim);
        Assert.Equal(0, ui.CMenu.iDirect);
    }

    /// <summary>Drags the pointer from a screen point by dy pixels per frame for n frames, then optionally holds still and releases.</summary>
    private static void Drag(UiScene ui, Vector2 from, float dy, int frames, bool stillBeforeRelease)
    {
        var h = ui.Host;
        h.Press(from.X, from.Y);
        h.Step();
        // A copy of the start point that moves on with the pointer; a positive dy goes up the
        // screen and carries the grid up with it.
        var p = from;
        for (int i = 0; i < frames; i++)
        {
            p.Y += dy;
            h.Move(p.X, p.Y);
            h.Step();
        }
        // A frame at an unchanged position makes the last movement zero before the button comes
        // up, which is what keeps a long drag from becoming a fling.
        if (stillBeforeRelease)
        {
            h.Move(p.X, p.Y);
            h.Step();
        }
        else p.Y += dy;
        // Without the still frame the release itself lands one more dy along, so the pointer is
        // moving as it lifts: 4 frames of 1.5 units travel 7.5 in all.
        h.Release(p.X, p.Y);
        h.Step();
    }

    /// <summary>
    /// The world origin as a screen point, used as a place on the grid to start a drag from.
    /// </summary>
    private static Vector2 GridPoint(UiScene ui) => ui.Screen(new Vector3(0f, 0f, 0f));

    [Fact]
    public void A_drag_moves_the_grid_and_a_drag_that_stops_before_its_release_neither_flings_nor_selects()
    {
        using var ui = new UiScene();
        ui.ShowLevels();
        var holder = ui.Levels.IconsParent.Transform;
        float start = holder.LocalPosition.Y;
        float perFrame = 0.5f / ui.Cam.UnitsPerPixel;     // 0.5 world units a frame
        Drag(ui, GridPoint(ui), perFrame, 10, stillBeforeRelease: true);
        // Ten frames of 0.5 units make 5, compared to one decimal place.
        Assert.Equal(start + 5f, holder.LocalPosition.Y, 1);
        // isAnim would mean a fling is running and isShowAnim that the panel is sliding away after
        // a choice; neither may follow this drag.
        Assert.False(ui.Icons.isAnim);
        Assert.False(ui.Icons.isShowAnim);

        // Dragging down past the top stops at fStartY.
        Drag(ui, GridPoint(ui), -perFrame, 20, stillBeforeRelease: true);
        // The drag asks for 10 units down with only 5 to go, so the grid must be held exactly at
        // its top.
        Assert.Equal(ui.Icons.fStartY, holder.LocalPosition.Y);
        Assert.False(ui.Icons.isShowAnim);
    }

    [Fact]
    public void A_slow_drag_counts_as_a_tap_at_its_release_point()
    {
        using var ui = new UiScene();
        ui.ShowLevels();
        float perFrame = 0.1f / ui.Cam.UnitsPerPixel;
        var first = ui.Icons.pIcons[1].Transform.Position;
        // Six moves of 0.1 and the release's own make 0.7 units, so a drag begun 1 unit below the
        // icon's centre ends 0.3 below where that centre stood.
        Drag(ui, ui.Screen(first - new Vector3(0f, 1f, 0f)), perFrame, 6, stillBeforeRelease: false);
        Assert.True(ui.Icons.isShowAnim);
        // Direction 1 is leaving with a level chosen; the exit button gives 2.
        Assert.Equal(1, ui.Icons.iShowDirect);
        Assert.False(ui.Levels.IconsParent.ActiveSelf);
    }

    [Fact]
    public void A_fling_keeps_going_stops_at_the_end_and_a_press_stops_it_without_selecting()
    {
        using var ui = new UiScene();
        ui.ShowLevels();
        var holder = ui.Levels.IconsParent.Transform;
        float perFrame = 1.5f / ui.Cam.UnitsPerPixel;
        Drag(ui, GridPoint(ui) - new Vector2(0f, 300f), perFrame, 4, stillBeforeRelease: false);
        Assert.True(ui.Icons.isAnim);
        Assert.Equal(1.5f, ui.Icons.fMaxSpeed, 2);   // four moves of 1.5 and the release frame's, over five frames
        float released = holder.LocalPosition.Y;
        ui.Host.Step();
        Assert.Equal(released + 1.5f - ui.Icons.SCROL_SPEED / 60f, holder.LocalPosition.Y, 3);   // slowed by SCROL_SPEED × dt
        Assert.True(ui.Icons.isAnim);

        // A press stops the fling; its release selects nothing.
        var at = GridPoint(ui);
        ui.Host.Press(at.X, at.Y);
        ui.Host.Step();
        Assert.False(ui.Icons.isAnim);
        float stopped = holder.LocalPosition.Y;
        ui.Host.Release(at.X, at.Y);
        ui.Host.Step();
        Assert.False(ui.Icons.isShowAnim);
        // Exact equality: the release must not move the grid either.
        Assert.Equal(stopped, holder.LocalPosition.Y);

        // A long fling up stops at fEndScrollY; one down stops at fStartY.
        ui.Icons.SCROL_SPEED = 1f;
        // With the slowdown at 1 a fling loses only 1/60 unit of speed a frame, so from 2 units a
        // frame it would run about 120 units. The scroll limit therefore ends it, not the braking.
        Drag(ui, GridPoint(ui) - new Vector2(0f, 300f), 2f / ui.Cam.UnitsPerPixel, 5, stillBeforeRelease: false);
        ui.Host.RunUntil(() => !ui.Icons.isAnim, 500);
        Assert.Equal(ui.Icons.fEndScrollY, holder.LocalPosition.Y);
        Drag(ui, GridPoint(ui) + new Vector2(0f, 300f), -2f / ui.Cam.UnitsPerPixel, 5, stillBeforeRelease: false);
        ui.Host.RunUntil(() => !ui.Icons.isAnim, 500);
        Assert.Equal(ui.Icons.fStartY, holder.LocalPosition.Y);
    }

    /// <summary>
    /// The expected levels fit a half cell added before truncating: -1.45 + 0.5 = -0.95 gives
    /// column 0, 2.45 + 0.5 = 2.95 gives column 2, and 2.55 + 0.5 = 3.05 falls past the last
    /// column. Rows go down as cy falls, so -33 in column 0 is level 100 and the cell beside it is
    /// empty.
    /// </summary>
    [Theory]
    // (x, y) in cells from the first icon's centre, with the grid at its top → level (0 none)
    [InlineData(0.0, 0.0, 1)]
    [InlineData(2.0, 0.0, 3)]
    [InlineData(-1.45, 0.0, 1)]     // left of the grid: truncation toward zero keeps column 0
    [InlineData(2.45, 0.0, 3)]
    [InlineData(2.55, 0.0, 0)]      // right of the third column
    [InlineData(0.0, 1.45, 1)]      // above the first row still row 0
    [InlineData(0.0, -1.0, 4)]
    [InlineData(0.0, -33.0, 100)]
    [InlineData(1.0, -33.0, 0)]     // below the last level
    [InlineData(0.0, -34.0, 0)]
    public void Cells_map_to_levels_by_truncated_quotients(double cx, double cy, int level)
    {
        using var ui = new UiScene();
        ui.ShowLevels();
        var li = ui.Icons;
        float h = ui.Levels.IconsParent.Transform.LocalPosition.Y;
        // fIconY is measured from the grid's holder, so the holder's current height h is added to
        // get the point LevelAt expects.
        Assert.Equal(level, li.LevelAt(li.fIconX + (float)cx * li.fIconW, h + li.fIconY + (float)cy * li.fIconH));
    }

    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(2f, 4f, true)]
    [InlineData(-2f, -30f, true)]
    [InlineData(-2f, 4f, true)]
    [InlineData(2.05f, 0f, false)]
    [InlineData(0f, 4.05f, false)]
    public void The_exit_zone_is_two_either_side_and_anything_up_to_four_above_the_button(float dx, float dy, bool exit)
    {
        using var ui = new UiScene();
        ui.ShowLevels();
        var e = ui.Levels.ExitButton.Transform.LocalPosition;
        // The edges at 2 and 4 count as inside and 0.05 beyond them does not. The case 30 units
        // below still exits, so the zone runs on under the button.
        Assert.Equal(exit, ui.Icons.CheckExit(e.X + dx, e.Y + dy));
    }

    [Fact]
    public void A_tap_on_the_exit_button_hides_the_screen_and_brings_the_menu_back()
    {
        using var ui = new UiScene();
        ui.ShowLevels();
        ui.Tap(ui.Levels.ExitButton.Transform.Position);
        ui.Host.Step();
        // 2 marks leaving by the exit, which brings the menu back and starts no level.
        Assert.Equal(2, ui.Icons.iShowDirect);
        Assert.False(ui.Levels.IconsParent.ActiveSelf);
        ui.Host.RunUntil(() => !ui.Levels.Root.ActiveSelf, 200);
        Assert.True(ui.CMenu.isAnim);
    }

    [Theory]
    [MemberData(nameof(UiScene.Aspects), MemberType = typeof(UiScene))]
    public void Visible_icons_lie_between_the_header_and_the_bottom_bar_and_each_selects_its_level(int w, int h)
    {
        using var ui = new UiScene(w, h);
        ui.ShowLevels();
        var v = ui.View;
        var li = ui.Icons;
        var exit = ui.Levels.ExitButton;
        var header = UiScene.Rect(ui.Levels.Panel.FindChild("LevelsHeader")!);
        var bar = UiScene.Rect(exit.FindChild("LevelsBottomBar")!);
        // The bar's curved edge lies inside its sprite rectangle. Its height in pixels, over 100
        // and times the drawn scale, is taken off the top to leave the solid part; the header's
        // bottom is raised in the same way.
        float barTop = bar.T - LevelSelectSetup.CURVE_PX / 100f * exit.FindChild("LevelsBottomBar")!.Transform.LossyScale.Y;
        float headerBottom = header.B + LevelSelectSetup.CURVE_PX / 100f * ui.Levels.Panel.FindChild("LevelsHeader")!.Transform.LossyScale.Y;

        // The bars cover the screen's width beyond the grid, above the header and below the exit zone.
        Assert.True(header.T >= v.T && bar.B <= v.B);
        Assert.True(header.L <= -6f && header.R >= 6f && bar.L <= -6f && bar.R >= 6f);
        // CheckExit accepts points up to 4 units above the button, so the bar has to cover that
        // much, or a tap on a visible icon there would leave the screen.
        Assert.True(barTop >= exit.Transform.Position.Y + 4f, "exit zone reaches above the bottom bar");
        var ex = UiScene.Rect(exit);
        Assert.True(ex.B >= v.B && ex.T <= v.T, "exit button off screen");
        var title = UiScene.Rect(ui.Levels.Panel.FindChild("LevelsTitle")!);
        Assert.True(title.T <= v.T && title.B >= headerBottom - 1f, "title off the header");

        // The first row sits under the header; whole visible icons are picked by a tap on their centre.
        var first = UiScene.Rect(li.pIcons[0]);
        // The first row may tuck at most 0.5 under the header's lower edge and start at most 1
        // below it.
        Assert.True(first.T <= header.B + 0.5f && first.T >= header.B - 1f, $"first row top {first.T} vs header {header.B}");
        int seen = 0;
        for (int i = 0; i < li.pIcons.Count; i++)
        {
            var r = UiScene.Rect(li.pIcons[i]);
            // Holds for all the icons, hidden ones included, since scrolling never moves them
            // sideways; only the tap checks below skip icons that a bar covers in part or whole.
            Assert.True(r.L >= v.L && r.R <= v.R);
            if (r.B < barTop || r.T > header.B) continue;
            seen++;
            var c = li.pIcons[i].Transform.Position;
            // The centre of a visible icon must give its own level and must not fall in the exit
            // zone as well.
            Assert.Equal(i + 1, li.LevelAt(c.X, c.Y));
            Assert.False(li.CheckExit(c.X, c.Y));
        }
        // Nine icons are three full rows of three.
        Assert.True(seen >= 9, $"only {seen} icons visible");

        ui.Tap(li.pIcons[2].Transform.Position);
        ui.Host.Step();
        Assert.Equal(1, li.iShowDirect);
    }

    /// <summary>
    /// Five screen sizes by six levels make 30 cases. Level 1 opens the grid, 9 ends row 3, 13
    /// begins row 5, 40 begins row 14, 99 ends row 33 and 100 stands alone in row 34.
    /// </summary>
    public static TheoryData<int, int, int> OpeningCases()
    {
        var data = new TheoryData<int, int, int>();
        foreach (var (w, h) in new[] { (540, 1170), (540, 1080), (540, 960), (640, 960), (720, 960) })
            foreach (var level in new[] { 1, 9, 13, 40, 99, 100 })
                data.Add(w, h, level);
        return data;
    }

    [Theory]
    [MemberData(nameof(OpeningCases))]
    public void The_level_select_opens_with_the_current_levels_row_whole_in_view(int w, int h, int current)
    {
        // The scene starts from progress saved at the level under test, since the opening scroll
        // depends on it.
        using var ui = new UiScene(w, h, UiScene.Progress(current));
        ui.ShowLevels();
        var icons = ui.Icons;
        Assert.True(icons.VisibleRows() >= 3, $"{icons.VisibleRows()} whole rows");
        var tile = UiScene.Rect(icons.pIcons[current - 1]);
        // The tile's whole height must clear the bottom bar; the 0.001 only absorbs float
        // rounding.
        Assert.True(tile.B >= icons.BottomBarTop() - 1e-3f, $"level {current}'s tile bottom {tile.B} under the bar {icons.BottomBarTop()}");
        Assert.True(icons.pIconsParent.Transform.LocalPosition.Y >= icons.fStartY - 1e-4f);
        // Math.Max keeps the range valid if fEndScrollY is ever below fStartY, when the grid may
        // only stand at its top.
        Assert.True(icons.pIconsParent.Transform.LocalPosition.Y <= Math.Max(icons.fStartY, icons.fEndScrollY) + 1e-4f);
        // Within the rows a still grid shows, at its top edge or below it.
        float gridTop = icons.fStartY + icons.fIconY + icons.fIconH * 0.5f;
        // fIconY is the first row's centre within the grid, so half a row more gives that row's
        // upper edge with the grid at its top. A tile above this line has been scrolled too far
        // up.
        Assert.True(tile.T <= gridTop + 0.01f, $"level {current}'s tile top {tile.T} above the grid's top {gridTop}");
        // The keyboard's focus stands on it too.
        Assert.Equal(current, icons.iKeyLevel);
        // The first rows open as they always did: the grid at its top.
        if ((current - 1) / 3 < icons.VisibleRows()) Assert.Equal(icons.fStartY, icons.pIconsParent.Transform.LocalPosition.Y, 4);
    }
}
