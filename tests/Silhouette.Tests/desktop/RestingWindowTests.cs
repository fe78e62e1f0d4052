using Silhouette.App;
using Silhouette.Desktop;
using Silhouette.Platform;

namespace Silhouette.Tests.Desktop;

/// <summary>
/// A window whose screen stands still rests: it presents nothing and steps the scene again only when
/// input comes, when the scene's declared next change is due, or at the heartbeat. The scene declares
/// every change that comes without anything moving on the screen before it.
/// </summary>
public sealed class RestingWindowTests
{
    private const double Tick = 1 / 60.0;

    [Theory]
    [InlineData(false, 0.05, float.PositiveInfinity, false)]
    [InlineData(true, 0.001, float.PositiveInfinity, true)]                    // input: at once
    [InlineData(false, 0.195, 0.2f, true)]                                      // the change falls within this frame
    [InlineData(false, 0.15, 0.2f, false)]
    [InlineData(false, FramePace.HeartbeatSeconds, float.PositiveInfinity, true)] // nothing declared: the heartbeat
    [InlineData(false, 0.0, 0f, true)]                                          // a change due now
    public void A_resting_window_steps_when_input_comes_or_a_change_is_due(bool news, double sinceStep, float nextChange, bool due)
    {
        Assert.Equal(due, FramePace.StepDue(news, sinceStep, nextChange, Tick));
    }

    [Fact]
    public void The_splash_declares_the_end_of_its_hold()
    {
        using var w = new GameWorld();
        w.Host.Run(60 + 30);                      // the fader has cleared: the picture holds until 2 s
        float declared = w.Scene.Time.NextChange;
        Assert.InRange(declared, 2.0 - w.Scene.Time.TimeSinceStart - 0.02, 2.0 - w.Scene.Time.TimeSinceStart + 0.02);
    }

    [Fact]
    public void The_tutorial_hand_declares_its_delay()
    {
        using var w = new GameWorld(options: new LaunchOptions { Level = 1 });
        w.Until(() => w.Playing, "level 1 in play");
        w.Host.Run(30);
        Assert.InRange(w.Scene.Time.NextChange, 0.01f, Silhouette.Board.CTutorial.WAIT);
        w.Host.Run(60 * 4);                        // the hand shows, and moves: nothing left to declare
        Assert.Equal(float.PositiveInfinity, w.Scene.Time.NextChange);
    }

    [Fact]
    public void A_notice_declares_when_it_starts_to_fade()
    {
        using var w = new GameWorld(options: new LaunchOptions { SkipSplash = true });
        w.ToMenu();
        w.App.NoBrowser = true;
        w.TapMenuItem(Silhouette.Ui.CMenu.BUTTON_MG);
        w.Host.Run(2);
        Assert.InRange(w.Scene.Time.NextChange, Silhouette.Ui.CNotice.SHOW_TIME - Silhouette.Ui.CNotice.FADE_TIME - 0.1f,
            Silhouette.Ui.CNotice.SHOW_TIME - Silhouette.Ui.CNotice.FADE_TIME);
    }

    [Fact]
    public void A_main_menu_at_rest_declares_nothing()
    {
        using var w = new GameWorld(options: new LaunchOptions { SkipSplash = true });
        w.ToMenu();
        w.Host.Run(60);
        Assert.Equal(float.PositiveInfinity, w.Scene.Time.NextChange);
    }
}
