using Raylib_cs;
using Silhouette.App;
using Silhouette.Platform;
using Silhouette.Scenes;

namespace Silhouette.Desktop;

/// <summary>
/// The window back end: opens one resizable window, runs the shared frame loop in it with raylib's
/// input (<see cref="RaylibInput"/>), picture (<see cref="LogicalScreen"/>) and audio, and closes it
/// all again. A screenshot run ends in <see cref="ScreenshotWriter"/>.
/// </summary>
internal sealed class WindowHost : IFrameHost, IDisposable
{
    /// <summary>The fixed frame time of a screenshot run, so the picture after N frames is the same everywhere.</summary>
    private const float ScreenshotFrameTime = 1f / 60f;

    /// <summary>Time a frame may spend sending pictures not drawn yet to the GPU: small beside a frame, all sent within a second or two.</summary>
    private const double UploadAheadBudgetMs = 3.0;

    private readonly LaunchOptions options;
    private readonly Log log;
    private readonly ResourceBundle resources;
    private readonly Measurement measure;
    private readonly TextureCache textures;
    private readonly LogicalScreen screen;
    private readonly RaylibInput input;
    private readonly bool screenshot;
    private readonly MemoryReport report;
    private readonly HeapUpkeep heap = new();
    private Scene scene = null!;
    private RaylibAudio? audio;
    private WindowMemory memory = null!;
    private readonly FramePace pace;
    private int framesShown;
    /// <summary>The last frame was presented; else it showed nothing new and was not (a screenshot run, or one without the frame limit, presents every frame).</summary>
    private bool presented = true;
    private float frameTime;
    /// <summary>Seconds the window showed nothing new before input woke it, until a frame answering it is presented.</summary>
    private float restEnded;
    private int exitCode;

    public WindowHost(LaunchOptions options, Log log, ResourceBundle resources, Measurement measure)
    {
        this.options = options;
        this.log = log;
        this.resources = resources;
        this.measure = measure;
        screenshot = options.Screenshot != null;
        pace = new FramePace(screenshot ? ScreenshotFrameTime : null);
        textures = new TextureCache(resources, log) { TrackAhead = options.Verbose };
        screen = new LogicalScreen(options.Width, options.Height, screenshot, textures);
        input = new RaylibInput(options.Width, options.Height);
        report = new MemoryReport(log, options.Verbose, textures, screen);
    }

    public int Run(FileStore files)
    {
        NativeLog.Route(log);
        // None of the scene needs the window: it is built and takes its first step on a worker while
        // the window opens, and the pictures of its first frame are decoded there too. The sound device
        // opens after the first frame is up (see below): what plays before waits for it.
        audio = new RaylibAudio(resources, log);
        var app = new DesktopApp(log);
        var start = Task.Run(() => FirstFrame.Build(options, resources, files, app, audio, log, measure, textures, ScreenshotFrameTime));

        // High DPI: on a scaled desktop the window gets its framebuffer at the screen's own pixels.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow);
        report.Step("before the window");
        Raylib.InitWindow(options.Width, options.Height, "Silhouette");
        StartupChecks.ReleaseDisplay();
        report.Step("window open");
        FirstFrame first;
        try
        {
            first = start.GetAwaiter().GetResult();   // the worker's own exception, as it was thrown
        }
        catch
        {
            // The window goes before the reason is told: the notice that tells it opens one of its own.
            if (Raylib.IsWindowReady()) Raylib.CloseWindow();
            throw;
        }
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("error: could not open a window (is there a desktop session?)");
            return 1;
        }
        scene = first.Scene;
        SetUpWindow(files);

        // The first frame is the worker's, shown as every frame is; the sound device and the icon's
        // picture come once it is up: the music and the title bar can wait a frame, the picture need not.
        screen.Text!.Prepare(first.Labels, screen.RenderScale);
        bool stop = EndFrame(first.Items, first.Labels) | measure.AfterFrame(scene, first.Items, first.Labels);
        report.Held("first frame");
        pace.Begin(lastPresented: true, input, float.PositiveInfinity);
        audio.Open();
        WindowFit.SetIcon(resources.Root);
        report.Held("sound device open");
        if (!stop && !app.QuitRequested) FrameLoop.Run(scene, this, measure);
        report.Held("at the end");

        measure.Finish(scene);
        memory.Save();
        if (AutoplayDriver.Of(scene) is { } autoplay) exitCode = autoplay.Result();
        return exitCode;
    }

    /// <summary>The window's limits, place and size, the picture's size, the font, full screen.</summary>
    private void SetUpWindow(FileStore files)
    {
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(160, 160);
        WindowFit.ToMonitor(options.Width, options.Height);
        memory = new WindowMemory(files, log, enabled: !screenshot);
        bool wasFullscreen = memory.Restore();
        var dpi = Raylib.GetWindowScaleDPI();
        log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"window {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}, framebuffer {Raylib.GetRenderWidth()}x{Raylib.GetRenderHeight()}, content scale {dpi.X:0.##}"));

        screen.Fit(screen.Box);
        screen.Text = TextRenderer.ForBundle(resources.Root, log);

        if (options.Fullscreen || wasFullscreen) Raylib.ToggleBorderlessWindowed();
        ApplyFrameRate();
    }

    private void ApplyFrameRate()
    {
        if (!screenshot) pace.Apply(measure.FrameRate(scene.Time.TargetFrameRate));
    }

    /// <summary>
    /// Before the game's part: the frame rate, the window's place, the native logs, pictures and sounds
    /// sent ahead between frames (none before the first frame is up), then this frame's input.
    /// </summary>
    public float BeginFrame(Input frameInput)
    {
        long began = pace.Begin(presented, input, scene.Time.NextChange);
        // Input woke a resting window: the rest goes to the scene first, in a step of its own with no
        // new input and not drawn, so what counts down keeps its time; the input comes in a normal frame.
        if (input.HasNews && pace.Rested) restEnded = (float)pace.SinceShown(began);
        if (input.HasNews && pace.RestedTime(began) is > 0f and var rested)
        {
            frameInput.SetQuiet();
            scene.Step(rested);
        }
        ApplyFrameRate();
        memory.Track();
        if (input.FullscreenAsked) Raylib.ToggleBorderlessWindowed();
        NativeLog.Pump();
        if (textures.UploadAhead(UploadAheadBudgetMs, screen.PixelsPerWorldUnit(scene.MainCamera))) report.Held("pictures sent ahead");
        audio!.LoadNewClips();
        heap.BetweenFrames();
        frameTime = pace.FrameTime(began);
        input.Feed(frameInput, screen.Box, frameTime);
        return frameTime;
    }

    /// <summary>The window's part after the game's: the cursor, the picture, a screenshot run's end.</summary>
    public bool EndFrame(IReadOnlyList<DrawItem> items, IReadOnlyList<TextLabel> labels)
    {
        input.ShowCursor(scene.Input.HandCursor);
        var box = screen.Box;
        screen.Prepare(box, items, scene.MainCamera);
        presented = screen.Show(items, labels, scene.MainCamera, frameTime, box, mayRest: !screenshot && pace.FrameRate > 0);
        measure.FrameShown(scene, presented, restEnded);
        if (presented) restEnded = 0f;
        report.AfterFrame();
        if (screenshot && ++framesShown >= options.Frames)
        {
            exitCode = ScreenshotWriter.Write(screen.Picture, options.Screenshot!) ? 0 : 1;
            return true;
        }
        return Raylib.WindowShouldClose();
    }

    public void Dispose()
    {
        audio?.Dispose();
        if (Raylib.IsAudioDeviceReady()) Raylib.CloseAudioDevice();
        textures.Dispose();
        screen.Dispose();
        if (Raylib.IsWindowReady()) Raylib.CloseWindow();
    }
}
