using System.Numerics;
using Silhouette.Platform;
using Silhouette.Tests.Board;
using Silhouette.Ui;

namespace Silhouette.Tests.Ui;

/// <summary>Buttons answer the pointer before they act: larger under a moving mouse, smaller and darker while held.</summary>
public class ButtonFaceTests
{
    /// <summary>The draw-list entry of a picture (matched by where its object stands).</summary>
    private static DrawItem Drawn(HeadlessWorld w, GameObject o)
    {
        var r = o.RequireComponent<SpriteRenderer>();
        return w.Scene.BuildDrawList().Single(d => ReferenceEquals(d.Sprite, r.Sprite) && Math.Abs(d.Position.X - (o.Transform.Position.X + r.PictureOffset.X)) < 1e-4f && Math.Abs(d.Position.Y - (o.Transform.Position.Y + r.PictureOffset.Y)) < 1e-4f);
    }

    /// <summary>Drawn size relative to the object's own scale, and the drawn colour.</summary>
    private static (float Scale, Color Colour) Look(HeadlessWorld w, GameObject o)
    {
        var d = Drawn(w, o);
        return (d.Scale.X / o.Transform.LossyScale.X, d.Color);
    }

    private static void AssertLook(HeadlessWorld w, GameObject o, float scale, bool dark)
    {
        var (s, c) = Look(w, o);
        Assert.Equal(scale, s, 3);
        var own = o.RequireComponent<SpriteRenderer>().Color;
        Assert.Equal(dark ? own.r * ButtonFace.PRESSED_TINT.r : own.r, c.r, 3);
    }

    /// <summary>The screen's button, by name, with the screen up.</summary>
    public static TheoryData<string> Buttons => new() { "menu play", "menu levels", "level tile", "level exit", "more back" };

    private static GameObject Open(UiScene ui, string which)
    {
        switch (which)
        {
            case "menu play": ui.StartSystem(); return ui.Menu.Items[CMenu.BUTTON_PLAY];
            case "menu levels": ui.StartSystem(); return ui.Menu.Items[CMenu.BUTTON_LEVELS];
            case "level tile": ui.ShowLevels(); return ui.Icons.pIcons[4];
            case "level exit": ui.ShowLevels(); return ui.Levels.ExitButton;
            default:
                ui.StartSystem();
                Silhouette.Scenes.MoreGamesSetup.Open(ui.More);
                ui.Host.Run(2);
                return ui.More.BackButton;
        }
    }

    [Theory]
    [MemberData(nameof(Buttons))]
    public void A_button_grows_under_a_moving_mouse_and_sinks_darker_while_held(string which)
    {
        using var ui = new UiScene();
        var button = Open(ui, which);
        var at = button.Transform.Position;
        AssertLook(ui, button, 1f, false);

        // Off it, then onto it with the button up: hover.
        ui.Move(at + new Vector3(30f, 0f, 0f));
        AssertLook(ui, button, 1f, false);
        ui.Move(at);
        AssertLook(ui, button, ButtonFace.HOVER_SCALE, false);

        // A press that stays on it: pressed; sliding off while held: plain again; back on: pressed.
        if (which == "more back") return;   // that one acts on the press itself: the screen is gone
        ui.Press(at);
        AssertLook(ui, button, ButtonFace.PRESSED_SCALE, true);
        // Sideways: a drag up or down would scroll the level select, and a scroll is no tap.
        ui.Move(at + new Vector3(30f, 0f, 0f));
        AssertLook(ui, button, 1f, false);
        ui.Move(at);
        AssertLook(ui, button, ButtonFace.PRESSED_SCALE, true);
    }

    [Fact]
    public void A_still_pointer_never_shows_a_hover_and_a_press_begun_elsewhere_never_shows_pressed()
    {
        using var ui = new UiScene();
        var play = ui.Menu.Items[CMenu.BUTTON_PLAY];
        // The pointer already stands on play when the menu comes in, and does not move.
        ui.Move(play.Transform.Position + new Vector3(0f, 20f, 0f));
        ui.StartSystem();
        var at = play.Transform.Position;
        ui.Host.Move(ui.Screen(at).X, ui.Screen(at).Y);
        ui.Host.Run(3);
        Assert.Equal(ButtonFace.HOVER_SCALE, Look(ui, play).Scale, 3);

        using var still = new UiScene();
        still.StartSystem();
        var p2 = still.Menu.Items[CMenu.BUTTON_PLAY];
        still.Host.Run(3);
        Assert.Equal(1f, Look(still, p2).Scale, 3);

        var levels = still.Menu.Items[CMenu.BUTTON_LEVELS].Transform.Position;
        still.Press(levels + new Vector3(0f, 30f, 0f));
        still.Move(p2.Transform.Position);
        Assert.Equal(1f, Look(still, p2).Scale, 3);
        Assert.Equal(1f, Look(still, p2).Colour.r, 3);
    }

    [Fact]
    public void The_greyed_level_select_item_keeps_its_look()
    {
        using var ui = new UiScene();
        ui.StartSystem();
        ui.CMenu.DisableLevels();
        var levels = ui.Menu.Items[CMenu.BUTTON_LEVELS];
        ui.Move(levels.Transform.Position + new Vector3(0f, 30f, 0f));
        ui.Move(levels.Transform.Position);
        ui.Press(levels.Transform.Position);
        Assert.Equal(1f, Look(ui, levels).Scale, 3);
        Assert.Equal(CMenu.DISABLED_ALPHA, Look(ui, levels).Colour.a, 3);
    }

    [Fact]
    public void A_hud_button_sinks_while_held_but_a_piece_dragged_over_it_leaves_it_plain()
    {
        using var w = BoardWorld.Create();
        w.Play();
        var hint = w.Hud.pButtons[0];
        w.Press(hint.Transform.Position.X, hint.Transform.Position.Y);
        AssertLook(w, hint, ButtonFace.PRESSED_SCALE, true);
        w.ReleaseAt(hint.Transform.Position.X + 20f, hint.Transform.Position.Y);
        AssertLook(w, hint, 1f, false);

        var p = w.Board.pTiles[0].Transform.LocalPosition;
        w.Press(p.X, p.Y);
        w.MoveTo(hint.Transform.Position.X, hint.Transform.Position.Y);
        AssertLook(w, hint, 1f, false);
    }

    [Fact]
    public void The_rating_dialogs_buttons_sink_while_held_and_stop_answering_once_it_has_closed()
    {
        using var w = new GameWorld(options: new Silhouette.App.LaunchOptions { SkipSplash = true });
        w.ToMenu();
        var rate = w.Parts.Shell.Rate;
        rate.SetActive(true);
        rate.RequireComponent<Silhouette.Shell.CRate>().Show();
        w.Host.Step();
        var later = rate.Children.Single(c => c.Name == "Rate Later");
        var at = later.Transform.Position;
        w.Move(at + new Vector3(0f, 2f, 0f));
        w.Move(at);
        AssertLook(w, later, ButtonFace.HOVER_SCALE, false);
        w.Press(at);
        AssertLook(w, later, ButtonFace.PRESSED_SCALE, true);
        w.Release(at);
        Assert.False(rate.ActiveSelf);
    }
}
