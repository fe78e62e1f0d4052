using System.Diagnostics;
using Raylib_cs;

namespace Silhouette.Desktop;

/// <summary>
/// The pace of the window's frames. A presented frame is paced by raylib (the frame rate asked of it),
/// and raylib reads the window's events when it presents. A frame that shows nothing new is not
/// presented: the loop itself waits out the frame and reads the events. Once nothing has changed and
/// no input has come for <see cref="SettleFrames"/> frames (what a press or a slide's end sets going
/// shows by then), the window rests: it reads the events once a frame's time, and steps the scene
/// again only when input came, when the scene's declared next change
/// (<see cref="Platform.Time.NextChange"/>: the splash's hold, the tutorial hand's delay, a notice's
/// end) is due, or a <see cref="HeartbeatSeconds"/> after the last step, for anything that counts
/// down undeclared. The music plays on from its own thread meanwhile.
/// </summary>
internal sealed class FramePace
{
    /// <summary>What the pace needs of the window: its clock, a wait, a read of its events, its frame rate.</summary>
    public interface IWindow
    {
        /// <summary>Now, in <see cref="Stopwatch"/> ticks.</summary>
        long Now();
        void Wait(double seconds);
        /// <summary>Reads the window's events, as presenting a frame does.</summary>
        void ReadEvents();
        bool ShouldClose { get; }
        void SetFrameRate(int frameRate);
    }

    /// <summary>What the pace needs of the input: gathering after each read of the events, and whether anything came.</summary>
    public interface IGather
    {
        void Collect();
        bool HasNews { get; }
    }

    /// <summary>raylib's window.</summary>
    private sealed class RaylibWindow : IWindow
    {
        public long Now() => Stopwatch.GetTimestamp();
        public void Wait(double seconds) => Thread.Sleep(TimeSpan.FromSeconds(seconds));
        public void ReadEvents() => Raylib.PollInputEvents();
        public bool ShouldClose => Raylib.WindowShouldClose();
        public void SetFrameRate(int frameRate) => Raylib.SetTargetFPS(frameRate);
    }

    /// <summary>The longest a resting window goes without stepping the scene.</summary>
    public const double HeartbeatSeconds = 0.25;

    /// <summary>Frames without a change or input before the window rests.</summary>
    public const int SettleFrames = 30;

    private int stillFrames;
    private long shown;

    /// <summary>Seconds from the last presented frame to <paramref name="began"/>.</summary>
    public double SinceShown(long began) => Seconds(shown, began);

    private int applied = -1;
    private long tick;
    private readonly FrameClock clock;
    private readonly IWindow window;

    /// <param name="fixedStep">A screenshot run's fixed frame time, or null for the time as it passes.</param>
    /// <param name="window">The window; raylib's when none is given.</param>
    public FramePace(float? fixedStep, IWindow? window = null)
    {
        clock = new FrameClock(fixedStep);
        this.window = window ?? new RaylibWindow();
    }

    private double Seconds(long from, long to) => (to - from) / (double)Stopwatch.Frequency;

    /// <summary>The last <see cref="Begin"/> rested: it may have let frames go by without a step.</summary>
    public bool Rested { get; private set; }

    /// <summary>The frame rate raylib paces presented frames at; 0 for none (as fast as they go).</summary>
    public int FrameRate => Math.Max(0, applied);

    /// <summary>One frame's time at the frame rate, in seconds.</summary>
    public double TickSeconds => 1.0 / Math.Max(1, applied);

    /// <summary>Asks raylib for <paramref name="frameRate"/> when it is not what it was last asked.</summary>
    public void Apply(int frameRate)
    {
        if (applied == frameRate) return;
        applied = frameRate;
        window.SetFrameRate(frameRate);
    }

    /// <summary>
    /// Marks the start of a frame and gathers its input. After a frame that was not presented, first
    /// rests, a frame's time at a time, until a step is due (<see cref="StepDue"/>) or the window is
    /// to close. The moment, in <see cref="Stopwatch"/> ticks.
    /// </summary>
    public long Begin(bool lastPresented, IGather input, float nextChange)
    {
        long lastStep = tick;
        stillFrames = lastPresented ? 0 : stillFrames + 1;
        Rested = stillFrames > SettleFrames;
        if (lastPresented)
        {
            input.Collect();
            shown = tick = window.Now();
            if (clock.Last < 0) clock.Start(tick);
            return tick;
        }
        do
        {
            double left = TickSeconds - Seconds(tick, window.Now());
            if (left > 0) window.Wait(left);
            window.ReadEvents();
            tick = window.Now();
            input.Collect();
        }
        while (Rested && !StepDue(input.HasNews, Seconds(lastStep, tick), nextChange, TickSeconds) && !window.ShouldClose);
        if (input.HasNews) stillFrames = 0;
        return tick;
    }

    /// <summary>The time of the frame that began at <paramref name="began"/>.</summary>
    public float FrameTime(long began) => clock.Next(began);

    /// <summary>
    /// After a rest that input ended: the time the window rested but for one frame, which the scene
    /// takes in a step of its own before the input's frame; 0 when the rest was shorter than that.
    /// </summary>
    public float RestedTime(long began)
    {
        if (!Rested || Seconds(clock.Last, began) < 1.5 * TickSeconds) return 0f;
        return clock.Next(began - (long)(TickSeconds * Stopwatch.Frequency));
    }

    /// <summary>
    /// Whether a resting window steps the scene now: input came, or <paramref name="sinceStep"/>
    /// seconds after the last step the declared change (<paramref name="nextChange"/> seconds after
    /// it) or the heartbeat falls within this frame's time.
    /// </summary>
    public static bool StepDue(bool news, double sinceStep, float nextChange, double tickSeconds) =>
        news || sinceStep + 0.5 * tickSeconds >= Math.Min(nextChange, HeartbeatSeconds);
}
