using System.Numerics;
using Silhouette.Scenes;

namespace Silhouette.Tests.Ui;

/// <summary>
/// Screen rules at their exact edges: a screen shape exactly on a threshold takes the shape above it,
/// and the more-games back area reaches exactly to its two x limits.
/// </summary>
public class ScreenEdgeRuleTests
{
    [Theory]
    [InlineData(290, 500, 0f)]      // exactly 0.58: the 2:3 class, no shift
    [InlineData(289, 500, -2f)]     // just below: the 9:16 class
    [InlineData(340, 500, -1f)]     // exactly 0.68: the 3:4 class
    [InlineData(339, 500, 0f)]
    public void The_main_menu_panel_rests_by_the_class_a_threshold_aspect_falls_into(int w, int h, float offset)
    {
        using var ui = new UiScene(w, h);
        ui.StartSystem();
        Assert.Equal(offset, ui.CMenu.fMaskOffset);
        Assert.Equal(ui.CMenu.fLevelBkgY + offset, ui.CMenu.pLevelBkg.Transform.LocalPosition.Y, 4);
    }

    [Theory]
    [InlineData(1.4000001f + 0.001f, true)]
    [InlineData(6.4f - 0.001f, true)]
    [InlineData(1.4000001f - 0.01f, false)]
    [InlineData(6.4f + 0.01f, false)]
    public void The_more_games_back_area_reaches_exactly_from_its_left_to_its_right_limit(float x, bool closes)
    {
        using var ui = new UiScene();
        ui.StartSystem();
        MoreGamesSetup.Open(ui.More);
        ui.Host.Step();
        float y = ui.More.BackButton.Transform.LocalPosition.Y;
        var at = ui.Screen(new Vector3(x, y, 0f));
        ui.Host.Press(at.X, at.Y);
        ui.Host.Step();
        Assert.Equal(closes, ui.Menu.Root.ActiveSelf);
        Assert.Equal(!closes, ui.More.Root.ActiveSelf);
    }
}
