using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Silhouette.Desktop;
using Silhouette.Platform;

namespace Silhouette.Tests.Desktop;

/// <summary>The window's frame times and the input it gathers between two frames.</summary>
public sealed class WindowInputTests
{
    [Theory]
    [InlineData(1 / 60.0)]
    [InlineData(0.25)]
    [InlineData(2.0)]     // a window dragged for two seconds: the game is told so, and its slides end
    public void Frame_times_are_the_time_that_passed_however_long(double seconds)
    {
        var clock = new FrameClock(fixedStep: null);
        long t0 = 1_000_000;
        clock.Start(t0);
        long t1 = t0 + (long)(seconds * Stopwatch.Frequency);
        Assert.Equal(seconds, clock.Next(t1), 3);
        Assert.Equal(0.5, clock.Next(t1 + Stopwatch.Frequency / 2), 3);
    }

    [Fact]
    public void A_screenshot_run_steps_by_its_fixed_frame_whatever_the_clock_says()
    {
        var clock = new FrameClock(fixedStep: 1f / 60f);
        clock.Start(0);
        Assert.Equal(1f / 60f, clock.Next(5 * Stopwatch.Frequency));
    }

    [Fact]
    public void A_click_whose_press_and_release_come_in_one_frame_is_a_press_and_a_release()
    {
        var gather = new InputGather();
        var input = new Input();
        gather.Add(buttonDown: true, buttonUp: false, [], Keys.None);    // the press, in one read of the events
        gather.Add(buttonDown: false, buttonUp: true, [], Keys.None);    // the release, in the next, same frame
        gather.Feed(input, new Vector2(10, 20), buttonHeld: false, backHeld: false, shiftHeld: false, altHeld: false);
        Assert.True(input.PointerPressed);
        Assert.True(input.PointerReleased);
        Assert.False(input.PointerHeld);
        Assert.Equal(new Vector3(10, 20, 0), input.PointerPosition);

        gather.Feed(input, new Vector2(10, 20), false, false, false, false);
        Assert.False(input.PointerPressed || input.PointerReleased);    // handed over once
    }

    [Theory]
    [InlineData(KeyboardKey.Tab, Keys.Tab)]
    [InlineData(KeyboardKey.KpEnter, Keys.Enter)]
    [InlineData(KeyboardKey.H, Keys.H)]
    public void A_key_that_went_down_and_up_again_in_one_frame_still_counts(KeyboardKey key, Keys expected)
    {
        var gather = new InputGather();
        var input = new Input();
        // raylib's queue holds the key; the key states show it up again by the time the frame reads them.
        gather.Add(false, false, [key], Keys.None);
        gather.Feed(input, Vector2.Zero, false, backHeld: false, shiftHeld: false, altHeld: false);
        Assert.Equal(expected, input.KeysPressed);
        Assert.True(input.AnyKeyPressed);
    }

    [Fact]
    public void Back_and_other_keys_in_the_queue_are_the_back_key_and_any_key()
    {
        var gather = new InputGather();
        var input = new Input();
        gather.Add(false, false, [KeyboardKey.Escape], Keys.None);
        gather.Feed(input, Vector2.Zero, false, backHeld: false, shiftHeld: false, altHeld: false);
        Assert.True(input.BackHeld);
        Assert.False(input.AnyKeyPressed);    // Escape is the back key, not "a key" that skips the splash

        gather.Add(false, false, [KeyboardKey.F11, KeyboardKey.Q], Keys.None);
        Assert.True(gather.FullscreenAsked);
        gather.Feed(input, Vector2.Zero, false, false, false, false);
        Assert.False(input.BackHeld);
        Assert.True(input.AnyKeyPressed);
        Assert.Equal(Keys.None, input.KeysPressed);
        Assert.False(gather.FullscreenAsked);
    }

    [Fact]
    public void Shift_marks_the_keys_and_Alt_takes_Enter_for_the_desktop()
    {
        var gather = new InputGather();
        var input = new Input();
        gather.Add(false, false, [KeyboardKey.Tab], Keys.None);
        gather.Feed(input, Vector2.Zero, false, false, shiftHeld: true, altHeld: false);
        Assert.Equal(Keys.Tab | Keys.Shift, input.KeysPressed);

        gather.Add(false, false, [KeyboardKey.Enter], Keys.Right);
        gather.Feed(input, Vector2.Zero, false, false, shiftHeld: false, altHeld: true);
        Assert.Equal(Keys.Right, input.KeysPressed);
    }
}
