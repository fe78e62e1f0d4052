using Silhouette.Ui;

namespace Silhouette.Tests.E2e;

/// <summary>
/// The window hands the game its frame times as they are, however long (a window dragged, the machine
/// busy): a slide that a long frame carries past its end must still leave its panel parked off the
/// screen, not wherever the overshooting angle's sine happens to point.
/// </summary>
public sealed class LongFrameTests
{
    [Theory]
    [InlineData(1f)]
    [InlineData(1.5f)]
    [InlineData(2.5f)]    // 300° past the start: the sine of −210° is +0.5, half way back on the screen
    [InlineData(3f)]
    public void A_long_frame_in_the_menus_slide_out_leaves_the_panel_off_the_screen(float seconds)
    {
        using var w = new GameWorld();
        w.ToMenu();
        w.TapMenuItem(CMenu.BUTTON_LEVELS);
        w.Host.Step(seconds);
        var menu = w.Menu;
        Assert.False(menu.isAnim);
        Assert.True(menu.pMask.Transform.LocalPosition.Y >= menu.fMaskOffset + menu.fMaskY + menu.fPosY - 1e-4f,
            $"menu panel at y {menu.pMask.Transform.LocalPosition.Y} after a {seconds} s frame");
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    [InlineData(2.5f)]
    [InlineData(3f)]
    public void A_long_frame_in_the_level_selects_slide_out_leaves_the_panel_off_the_screen(float seconds)
    {
        using var w = new GameWorld();
        w.ToMenu();
        w.TapMenuItem(CMenu.BUTTON_LEVELS);
        w.Until(() => w.LevelsReady, "the level select at rest");
        w.Icons.Hide();
        w.Host.Step(seconds);
        var icons = w.Icons;
        Assert.False(icons.isShowAnim);
        Assert.True(icons.pMask.Transform.LocalPosition.Y <= icons.fMaskY + 1e-4f,
            $"level select panel at y {icons.pMask.Transform.LocalPosition.Y} after a {seconds} s frame");
    }
}
