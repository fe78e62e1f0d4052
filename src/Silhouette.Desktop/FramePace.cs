using System.Diagnostics;
using Raylib_cs;

namespace Silhouette.Desktop;

/// <summary>
/// The pace of the window's frames. A presented frame is paced by raylib (the frame rate asked of it)
/// and raylib reads the window's events when it presents. A frame that shows nothing new is not
/// presented: then the loop itself waits out the rest of the frame and reads the events, so a screen
/// that stands still costs the game's step and little else. The scene still takes every frame, so
/// what it has scheduled (the splash, the tutorial hand, a notice's end, a fling) comes on time, the
/// music plays on from its own thread, and input that came meanwhile is answered in the next frame.
/// </summary>
internal sealed class FramePace
{
    private int applied = -1;
    private long began;

    /// <summary>The frame rate raylib paces presented frames at; 0 for none (as fast as they go).</summary>
    public int FrameRate => Math.Max(0, applied);

    /// <summary>Asks raylib for <paramref name="frameRate"/> when it is not what it was last asked.</summary>
    public void Apply(int frameRate)
    {
        if (applied == frameRate) return;
        applied = frameRate;
        Raylib.SetTargetFPS(frameRate);
    }

    /// <summary>
    /// Marks the start of a frame, first waiting out the last one and reading the window's events
    /// when it was not presented (<paramref name="lastPresented"/> false); the moment, in
    /// <see cref="Stopwatch"/> ticks.
    /// </summary>
    public long Begin(bool lastPresented)
    {
        if (!lastPresented)
        {
            double left = 1.0 / Math.Max(1, applied) - Stopwatch.GetElapsedTime(began).TotalSeconds;
            if (left > 0) Thread.Sleep(TimeSpan.FromSeconds(left));
            Raylib.PollInputEvents();
        }
        return began = Stopwatch.GetTimestamp();
    }
}
