using System.Diagnostics;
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

/// <summary>The resting window's pace, on a window and input of the test's own, with a clock that moves only when the pace waits.</summary>
public sealed class FramePaceTests
{
    private sealed class FakeWindow : FramePace.IWindow
    {
        public long Ticks = 1_000_000;
        public int Reads;
        public long Now() => Ticks;
        public void Wait(double seconds) => Ticks += (long)Math.Round(seconds * Stopwatch.Frequency);
        public void ReadEvents() => Reads++;
        public bool ShouldClose => false;
        public void SetFrameRate(int frameRate) { }
    }

    /// <summary>Input that arrives at a given moment, seen at the first read after it.</summary>
    private sealed class FakeInput(FakeWindow window) : FramePace.IGather
    {
        public long? ArrivesAt;
        public bool HasNews { get; private set; }
        public void Collect() => HasNews |= ArrivesAt is long t && window.Ticks >= t;
        public void Take() { HasNews = false; ArrivesAt = null; }
    }

    private static double Seconds(long ticks) => ticks / (double)Stopwatch.Frequency;

    [Fact]
    public void A_still_screen_steps_every_frame_at_first_then_rests_until_the_heartbeat_or_the_declared_change()
    {
        var window = new FakeWindow();
        var input = new FakeInput(window);
        var pace = new FramePace(null, window);
        pace.Apply(60);
        long t = pace.Begin(lastPresented: true, input, float.PositiveInfinity);
        for (int i = 0; i < FramePace.SettleFrames; i++)
        {
            long next = pace.Begin(lastPresented: false, input, float.PositiveInfinity);
            Assert.Equal(1 / 60.0, Seconds(next - t), 4);   // not presented, still a step every frame
            Assert.False(pace.Rested);
            t = next;
        }
        long rested = pace.Begin(lastPresented: false, input, float.PositiveInfinity);
        Assert.True(pace.Rested);
        Assert.InRange(Seconds(rested - t), FramePace.HeartbeatSeconds - 1 / 60.0, FramePace.HeartbeatSeconds + 1 / 60.0);
        long declared = pace.Begin(lastPresented: false, input, 0.1f);
        Assert.InRange(Seconds(declared - rested), 0.1 - 1 / 60.0, 0.1 + 1 / 60.0);
        Assert.InRange(window.Reads, FramePace.SettleFrames + 20, FramePace.SettleFrames + 30);   // the events read once a frame's time
    }

    [Fact]
    public void Input_wakes_a_resting_window_in_the_next_frame_and_the_rest_is_handed_over_before_it()
    {
        var window = new FakeWindow();
        var input = new FakeInput(window);
        var pace = new FramePace(null, window);
        pace.Apply(60);
        long shown = pace.Begin(lastPresented: true, input, float.PositiveInfinity);
        pace.FrameTime(shown);
        long last = shown;
        for (int i = 0; i <= FramePace.SettleFrames; i++) pace.FrameTime(last = pace.Begin(false, input, float.PositiveInfinity));

        input.ArrivesAt = window.Ticks + (long)(0.1 * Stopwatch.Frequency);   // within the first heartbeat
        long woke = pace.Begin(false, input, float.PositiveInfinity);
        Assert.True(input.HasNews && pace.Rested);
        Assert.InRange(Seconds(woke - input.ArrivesAt.Value), 0, 1 / 60.0);    // the read right after it
        float rest = pace.RestedTime(woke);
        float frame = pace.FrameTime(woke);
        Assert.Equal(Seconds(woke - last), rest + frame, 3);                    // no time lost, none counted twice
        Assert.Equal(1 / 60f, frame, 3);                                        // the input's own frame is a normal one
        input.Take();

        long next = pace.Begin(false, input, float.PositiveInfinity);           // awake again after input
        Assert.False(pace.Rested);
        Assert.Equal(1 / 60.0, Seconds(next - woke), 4);
    }
}
