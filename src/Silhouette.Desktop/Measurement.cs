using System.Diagnostics;
using System.Globalization;
using Silhouette.Board;
using Silhouette.Platform;
using Silhouette.Ui;
using Silhouette.Shell;

namespace Silhouette.Desktop;

/// <summary>
/// What the frame loops report when the game is measured (<see cref="MeasureOptions"/>): the moments
/// the first frame is presented and the main menu accepts input, frame times, and the game's own work
/// per frame (the update pass and building the draw lists) with what it allocated. Without --stats
/// every call returns at once and nothing is printed.
/// </summary>
internal sealed class Measurement : IFrameWatch
{
    private readonly MeasureOptions options;
    private readonly FrameStats stats;
    private long workStart;
    private long cpuStart;
    private long allocStart;
    private long firstFrame;
    private bool menuReady;
    private bool play;
    private int drawItemsMax = -1;
    private int playItemsMax = -1;
    private readonly List<string> layout = new();
    private readonly BackgroundCut? cut;

    public Measurement(MeasureOptions options, TextWriter output)
    {
        this.options = options;
        stats = new FrameStats(output);
        // Before the first frame, so no frame starts it.
        cut = BackgroundCut.StartIf(options.BackgroundCut);
    }

    public bool Enabled => options.Stats;

    /// <summary>The frame rate to ask raylib for: none at all when the limiter is off.</summary>
    public int FrameRate(int requested) => options.NoFrameLimit ? 0 : Math.Max(0, requested);

    /// <summary>Just before the update pass.</summary>
    public void BeginWork()
    {
        if (!Enabled) return;
        allocStart = GC.GetAllocatedBytesForCurrentThread();
        cpuStart = ThreadCpu.Nanoseconds();
        workStart = Stopwatch.GetTimestamp();
    }

    /// <summary>Just after the draw lists were built: the game's part of the frame ends here.</summary>
    public void EndWork()
    {
        if (!Enabled) return;
        long end = Stopwatch.GetTimestamp();
        long cpuEnd = ThreadCpu.Nanoseconds();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocStart;
        double wallMs = Stopwatch.GetElapsedTime(workStart, end).TotalMilliseconds;
        // CPU time of this thread where the system gives it; the wall clock (which also counts the time
        // the thread waited for a core) where it does not.
        double cpuMs = cpuStart >= 0 && cpuEnd >= 0 ? (cpuEnd - cpuStart) / 1e6 : wallMs;
        stats.GameWork(cpuMs, wallMs, allocated, play);
    }

    /// <summary>
    /// After the frame was presented (or, headless, after it was stepped). Looks at the game as the
    /// player would see it next frame; true when the measurement wants the game to end now.
    /// </summary>
    public bool AfterFrame(Scene scene, IReadOnlyList<DrawItem> items, IReadOnlyList<TextLabel> labels)
    {
        long now = Stopwatch.GetTimestamp();
        if (!Enabled)
        {
            // --quit-after ends a run without --stats too: the clock starts at the first frame.
            if (options.QuitAfter is not double limit) return false;
            if (firstFrame == 0) firstFrame = now;
            return Stopwatch.GetElapsedTime(firstFrame, now).TotalSeconds >= limit;
        }
        stats.Presented();
        if (firstFrame == 0)
        {
            firstFrame = now;
            stats.Mark("first-frame-unix-us", FrameStats.UnixMicroseconds());
            // Frame times count from the first presented frame on, as the floor's do.
            stats.ResetFrames();
            stats.Presented();
        }

        if (!menuReady && MenuAcceptsInput(scene))
        {
            menuReady = true;
            stats.Mark("menu-ready-unix-us", FrameStats.UnixMicroseconds());
            if (options.QuitAtMenu) return true;
        }
        // The next frame's work is play when a level stands on the board ready to be played.
        play = LevelInPlay(scene);

        if (items.Count > drawItemsMax) drawItemsMax = items.Count;
        if (play && items.Count > playItemsMax)
        {
            playItemsMax = items.Count;
            if (options.LayoutFile != null) Capture(scene, items, labels);
        }

        return options.QuitAfter is double s && Stopwatch.GetElapsedTime(firstFrame, now).TotalSeconds >= s;
    }

    /// <summary>
    /// After each window frame: from the first press of the run on, the first frame presented is its
    /// answer. Marks the moment it is up, for the bench to set against when it pressed, and how long the
    /// window had shown nothing new before the press (<paramref name="restedBefore"/>, seconds).
    /// </summary>
    public void FrameShown(Scene scene, bool presented, float restedBefore)
    {
        if (!Enabled || pressAnswered) return;
        if (!pressWaiting && scene.Input.PointerPressed)
        {
            pressWaiting = true;
            pressRested = restedBefore;
        }
        if (!pressWaiting || !presented) return;
        pressAnswered = true;
        stats.Mark("press-answer-unix-us", FrameStats.UnixMicroseconds());
        stats.Mark("press-rested-ms", (long)(pressRested * 1000f));
    }

    private bool pressWaiting, pressAnswered;
    private float pressRested;

    /// <summary>Prints the figures of the whole run and writes the layout, if asked.</summary>
    public void Finish(Scene scene)
    {
        if (cut != null)
        {
            cut.Dispose();
            if (cut.Failure is { } failed) Console.Error.WriteLine("the background cut failed: " + failed.Message);
        }
        if (!Enabled) return;
        stats.Report();
        if (cut != null) stats.Print("background-cuts", cut.Failure == null ? cut.Cuts : -1);
        stats.Print("draw-items-max", Math.Max(0, drawItemsMax));
        stats.Print("play-draw-items-max", Math.Max(0, playItemsMax));
        Console.Out.Flush();
        if (options.LayoutFile != null && layout.Count > 0) WriteLayout(options.LayoutFile);
        if (options.ScreenFile != null)
        {
            Capture(scene, scene.BuildDrawList(), scene.BuildLabelList());
            WriteLayout(options.ScreenFile);
        }
    }

    private void WriteLayout(string file)
    {
        try { File.WriteAllLines(file, layout); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("could not write " + file + ": " + e.Message);
        }
    }

    /// <summary>
    /// The frame as the floor program draws it: each sprite's centre and size on the logical screen
    /// (top-left origin, y down, a negative size mirrors), its turn as raylib takes it, its colour;
    /// then each label. The same arithmetic as the window back end at scale 1.
    /// </summary>
    private void Capture(Scene scene, IReadOnlyList<DrawItem> items, IReadOnlyList<TextLabel> labels)
    {
        var cam = scene.MainCamera;
        if (cam == null) return;
        layout.Clear();
        var inv = CultureInfo.InvariantCulture;
        int width = scene.Screen.Width, height = scene.Screen.Height;
        float ppu = height / (2f * cam.OrthographicSize);
        foreach (var item in items)
        {
            var s = cam.WorldToScreen(item.Position);
            var (w, h) = item.SizeAt(ppu);
            var c = item.Color;
            layout.Add(string.Create(inv, $"sprite {item.Sprite.Path} {s.X:0.##} {height - s.Y:0.##} {w:0.##} {h:0.##} {-item.RotationZ:0.##} {Byte(c.r)} {Byte(c.g)} {Byte(c.b)} {Byte(c.a)}"));
        }
        foreach (var l in labels)
            layout.Add(string.Create(inv, $"label {l.FontSize} {l.Position.X * width:0.#} {(1f - l.Position.Y) * height:0.#} {l.Text.Replace('\n', ' ')}"));
    }

    /// <summary>The main menu is shown and standing still: a tap on it now does what it says.</summary>
    private static bool MenuAcceptsInput(Scene scene) =>
        scene.FindWithTag(Tags.MainMenu)?.GetComponent<CMenu>() is { IsSettled: true };

    /// <summary>A level stands on the board, neither sliding nor paused: the player is playing.</summary>
    private static bool LevelInPlay(Scene scene) => scene.Find<CBoard>(Tags.Board) is { InPlay: true };

    private static int Byte(float v) => (int)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);
}

/// <summary>The CPU time the calling thread has used, from the system (Linux); −1 elsewhere.</summary>
internal static class ThreadCpu
{
    private const int CLOCK_THREAD_CPUTIME_ID = 3;

    private struct Timespec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out Timespec time);

    private static readonly bool Available = OperatingSystem.IsLinux();

    public static long Nanoseconds()
    {
        if (!Available) return -1;
        return ClockGetTime(CLOCK_THREAD_CPUTIME_ID, out var t) == 0 ? t.Seconds * 1_000_000_000 + t.Nanoseconds : -1;
    }
}
