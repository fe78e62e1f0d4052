using System.Diagnostics;

namespace Silhouette.Desktop;

/// <summary>
/// The frame time the game is given: a screenshot run's fixed step, so the picture after N frames is
/// the same everywhere; else the time since the last frame began, as it is. A long frame (a window
/// dragged, the machine busy) is not cut short: every animation advances by the time that passed and
/// every slide stops at its end in that frame.
/// </summary>
internal sealed class FrameClock
{
    private readonly float? fixedStep;
    private long last = -1;

    /// <summary>When the last frame began (<see cref="Stopwatch"/> ticks), or −1 before the first.</summary>
    public long Last => last;

    public FrameClock(float? fixedStep) => this.fixedStep = fixedStep;

    /// <summary>Starts the clock: the first frame's time counts from here.</summary>
    public void Start(long timestamp) => last = timestamp;

    /// <summary>The time of the frame that begins at <paramref name="timestamp"/> (<see cref="Stopwatch"/> ticks).</summary>
    public float Next(long timestamp)
    {
        if (fixedStep is float step) return step;
        float dt = last < 0 ? 0f : (float)((timestamp - last) / (double)Stopwatch.Frequency);
        last = timestamp;
        return Math.Max(0f, dt);
    }
}
