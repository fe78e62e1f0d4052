/*
 * Checks the sliding main menu panel: which releases it takes, which command it holds while
 * sliding out, and where its items lie. A new UiScene begins with the panel sliding in, so tests
 * that need a resting menu call StartSystem before they tap. A tap on play or level select stores
 * a number in iActualCMD and starts the slide out; the command runs in that slide's last frame,
 * and the field goes back to -1. Time moves as a test steps the Host, so frame counts and
 * FrameTime decide which angle it sees.
 */
using System.Numerics;
using Silhouette.Ui;

namespace Silhouette.Tests.Ui;

public class CMenuTests
{
    private static float ShownY(CMenu m) => m.fMaskOffset + m.fMaskY;

    [Fact]
    public void Slide_in_ignores_releases_and_ends_shown()
    {
        using var ui = new UiScene();
        ui.Host.Run(5);
        Assert.True(ui.CMenu.isAnim);
        // A tap on play while the panel moves is dropped, not kept for later.
        ui.Tap(ui.Menu.Items[CMenu.BUTTON_PLAY].Transform.Position);
        ui.Host.RunUntil(() => !ui.CMenu.isAnim, 100);
        // Three spare frames give a wrongly kept tap the chance to start a slide before the fields
        // are read.
        ui.Host.Run(3);
        Assert.Equal(-1, ui.CMenu.iActualCMD);
        Assert.Equal(0, ui.CMenu.iDirect);
        Assert.Equal(ShownY(ui.CMenu), ui.Menu.Panel.Transform.LocalPosition.Y);
    }

    [Fact]
    public void Show_during_a_slide_does_not_restart_it_but_still_sets_the_main_menu_state()
    {
        using var ui = new UiScene();
        ui.Host.Run(10);
        // Ten frames in, the slide is part way, so a restart would show as a changed angle.
        float angle = ui.CMenu.fAngle;
        ui.CGame.SetState(Silhouette.Shell.CGame.STATE_MENU_LEVELS);
        ui.CMenu.Show();
        Assert.Equal(angle, ui.CMenu.fAngle);
        Assert.Equal(0, ui.CMenu.iDirect);
        Assert.True(ui.CMenu.isAnim);
        // In the main menu state the back key ends the game.
        ui.Host.SetBack(true);
        ui.Host.Step();
        // Quitting proves that Show set the state back from STATE_MENU_LEVELS, although it left
        // the running slide alone.
        Assert.True(ui.Host.App.QuitRequested);
    }

    [Fact]
    public void Slide_out_runs_the_pending_command_in_its_last_frame_from_the_overshooting_angle()
    {
        using var ui = new UiScene();
        ui.StartSystem();
        ui.Host.FrameTime = 0.1f; // 12 degrees a frame: 90 → … → 6 → −6
        ui.Tap(ui.Menu.Items[CMenu.BUTTON_LEVELS].Transform.Position);
        Assert.Equal(2, ui.CMenu.iActualCMD);
        // Seven frames take the angle from 90 to 90 - 7 × 12 = 6, still above zero, so the level
        // select must not be open yet.
        ui.Host.Run(7);
        Assert.True(ui.CMenu.isAnim);
        Assert.False(ui.Levels.Root.ActiveSelf);
        ui.Host.Step();
        Assert.False(ui.CMenu.isAnim);
        Assert.Equal(-1, ui.CMenu.iActualCMD);
        Assert.True(ui.Levels.Root.ActiveSelf);
        Assert.True(ui.Icons.isShowAnim);
        var m = ui.CMenu;
        // The factor turns degrees into radians. Sin(-6°) is about -0.105, so the panel stops
        // about 1.105 × fPosY above its shown position: the last angle is used as it falls, not
        // clamped to 0.
        float expected = m.fMaskOffset + m.fMaskY + m.fPosY - m.fPosY * MathF.Sin(-6f * 0.017453292f);
        Assert.Equal(expected, ui.Menu.Panel.Transform.LocalPosition.Y, 4);
        Assert.True(ui.Menu.Panel.Transform.LocalPosition.Y > m.fMaskOffset + m.fMaskY + m.fPosY);
    }

    public static TheoryData<int, int, int> AspectItems()
    {
        var d = new TheoryData<int, int, int>();
        foreach (var row in UiScene.Aspects)
            for (int item = 0; item < 4; item++) d.Add((int)row[0], (int)row[1], item);
        return d;
    }

    [Theory]
    [MemberData(nameof(AspectItems))]
    public void Each_item_lies_on_screen_and_its_picture_centre_triggers_it(int w, int h, int item)
    {
        using var ui = new UiScene(w, h);
        ui.StartSystem();
        var o = ui.Menu.Items[item];
        var (l, b, r, t) = UiScene.Rect(o);
        var v = ui.View;
        Assert.True(l >= v.L && r <= v.R && b >= v.B && t <= v.T, $"item {item} at {l},{b},{r},{t} outside {v}");
        var title = UiScene.Rect(ui.Menu.Panel.FindChild("MenuTitle")!);
        Assert.True(title.T <= v.T && title.B >= v.B);

        ui.Tap(o.Transform.Position);
        switch (item)
        {
            case CMenu.BUTTON_PLAY: Assert.Equal(1, ui.CMenu.iActualCMD); break;
            case CMenu.BUTTON_LEVELS: Assert.Equal(2, ui.CMenu.iActualCMD); break;
            case CMenu.BUTTON_MSX: Assert.False(ui.CMenu.isAnim); break;
            case CMenu.BUTTON_MG: Assert.Equal(new[] { ui.CMenu.DeveloperPageUrl }, ui.Host.App.OpenedUrls); break;
        }
        // Works because play and level select have the lowest indices: those two slide the menu
        // out, the sound and developer page items leave it in place.
        Assert.Equal(item <= CMenu.BUTTON_LEVELS, ui.CMenu.isAnim);
        if (item != CMenu.BUTTON_MG) Assert.Empty(ui.Host.App.OpenedUrls);

        // Hidden, the whole menu lies above the screen.
        var hiddenShift = ui.CMenu.fPosY;
        // Uses the bottom edge measured before the tap, since play and level select have set the
        // panel moving by now.
        Assert.True(b + hiddenShift > v.T);
    }

    [Theory]
    [InlineData(0.5f, 0f, true)]
    [InlineData(0f, 0.5f, true)]
    [InlineData(-0.5f, -0.5f, true)]
    [InlineData(0.505f, 0f, false)]
    [InlineData(0f, -0.505f, false)]
    public void An_edge_counts_as_a_hit(float fx, float fy, bool hit)
    {
        using var ui = new UiScene();
        ui.StartSystem();
        var o = ui.Menu.Items[CMenu.BUTTON_MG];
        var s = o.GetComponent<Silhouette.Platform.SpriteRenderer>()!.BoundsSize;
        // The factors are shares of the full size from the centre, so 0.5 is exactly the edge and
        // 0.505 lies half a percent of the size beyond it.
        var p = o.Transform.Position + new Vector3(fx * s.X, fy * s.Y, 0f);
        // The hit test itself, at exact world points (a tap through the screen rounds).
        Assert.Equal(hit ? CMenu.BUTTON_MG : -1, ui.CMenu.ItemAt(p));
    }

    [Fact]
    public void Where_items_overlap_the_lower_index_wins()
    {
        using var ui = new UiScene();
        ui.StartSystem();
        // Both items now cover the tapped point, so the order of the search alone decides between
        // them.
        ui.Menu.Items[CMenu.BUTTON_MG].Transform.Position = ui.Menu.Items[CMenu.BUTTON_LEVELS].Transform.Position;
        ui.Tap(ui.Menu.Items[CMenu.BUTTON_LEVELS].Transform.Position);
        Assert.Equal(2, ui.CMenu.iActualCMD);
        Assert.Empty(ui.Host.App.OpenedUrls);
    }

    [Fact]
    public void A_release_off_every_item_does_nothing()
    {
        using var ui = new UiScene();
        ui.StartSystem();
        ui.Tap(new Vector3(-6f, ui.View.B + 0.2f, 0f));
        Assert.False(ui.CMenu.isAnim);
        Assert.Empty(ui.Host.App.OpenedUrls);
        Assert.Empty(ui.Host.Audio.Started);
    }
}
