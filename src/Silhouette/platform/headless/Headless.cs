using System.Numerics;

namespace Silhouette.Platform.Headless;

/// <summary>Records opened links and quit requests instead of acting on them.</summary>
public sealed class HeadlessApp : IApp
{
    private readonly Log log;

    public HeadlessApp(Log log, string platformName = "Headless")
    {
        this.log = log;
        PlatformName = platformName;
    }

    public string PlatformName { get; set; }
    /// <summary>The clipboard of this run only: a test reads what the game copied, or puts text there to paste.</summary>
    public MemoryClipboard Clipboard { get; } = new();
    IClipboard IApp.Clipboard => Clipboard;
    public List<string> OpenedUrls { get; } = new();
    public List<string> RefusedUrls { get; } = new();
    /// <summary>Act as a desktop without a browser: every safe link fails to open.</summary>
    public bool NoBrowser { get; set; }
    private int failures;

    public bool TakeLinkFailure()
    {
        if (failures == 0) return false;
        failures--;
        return true;
    }
    public bool QuitRequested { get; private set; }
    public int QuitCount { get; private set; }

    public void OpenUrl(string url)
    {
        if (!LinkPolicy.IsSafe(url))
        {
            RefusedUrls.Add(url);
            log.Warning("link refused: " + url);
            failures++;
            return;
        }
        if (NoBrowser)
        {
            log.Error("could not open link " + url);
            failures++;
            return;
        }
        OpenedUrls.Add(url);
    }

    public void Quit()
    {
        QuitRequested = true;
        QuitCount++;
    }
}

/// <summary>A clip "plays" for its length in simulated frame time (forever when looping).</summary>
public sealed class HeadlessAudio : IAudioDevice
{
    private sealed class Playing
    {
        public AudioClip Clip = null!;
        public float Remaining;
        public bool Loop;
        public bool Paused;
    }

    private readonly Dictionary<AudioSource, Playing> state = new();
    /// <summary>Entries of released sources, for the next new source: a level's new pieces make none.</summary>
    private readonly Stack<Playing> spare = new();

    /// <summary>Every clip started, in order, with the source that played it.</summary>
    public List<(AudioSource Source, AudioClip Clip)> Started { get; } = new();

    public void Play(AudioSource source, AudioClip clip, bool loop)
    {
        // A source plays again and again: its entry is kept and reused, as a sound card keeps its voice.
        if (!state.TryGetValue(source, out var p)) state[source] = p = spare.TryPop(out var kept) ? kept : new Playing();
        p.Clip = clip;
        p.Remaining = clip.Length;
        p.Loop = loop;
        p.Paused = false;
        if (Started.Count < 100_000) Started.Add((source, clip));
    }

    public void Pause(AudioSource source)
    {
        if (state.TryGetValue(source, out var p)) p.Paused = true;
    }

    public bool IsPlaying(AudioSource source) =>
        state.TryGetValue(source, out var p) && !p.Paused && (p.Loop || p.Remaining > 0f);

    public void Update(float dt)
    {
        foreach (var p in state.Values)
            if (!p.Paused && !p.Loop) p.Remaining -= dt;
    }

    public void Release(AudioSource source)
    {
        if (state.Remove(source, out var p)) spare.Push(p);
    }
}

/// <summary>
/// One frame of scripted input: the pointer, the back key, the keys and the controller's buttons that
/// go down in it, and the text typed in it (a button is held for that frame only: B in it holds the back key for the frame).
/// </summary>
public readonly record struct InputFrame(bool Pressed, bool Released, bool Held, Vector2 Position, bool Back, Keys Keys = Keys.None, PadButtons Pad = PadButtons.None, string? Typed = null);

/// <summary>
/// Runs a scene without a window: scripted pointer and back-key input per frame, fixed or scripted
/// frame times. Tests, benchmarks and the autoplay bot drive the game through it.
/// </summary>
public sealed class HeadlessHost
{
    private readonly Queue<InputFrame> script = new();
    private Vector2 pointer;
    private bool held;
    private bool back;

    public HeadlessHost(Scene scene)
    {
        Scene = scene;
        frame = new FrameEnds(this);
    }

    private readonly FrameEnds frame;

    /// <summary>A host with a fresh scene: headless app and audio, the given data folder and bundle.</summary>
    public static HeadlessHost Create(int width, int height, string dataDir, ResourceBundle? resources = null, Log? log = null)
    {
        log ??= new Log();
        var files = new FileStore(dataDir);
        var scene = new Scene(new Screen(width, height), resources ?? ResourceBundle.Default(), files, new HeadlessApp(log), new HeadlessAudio(), log);
        return new HeadlessHost(scene);
    }

    public Scene Scene { get; }
    public HeadlessApp App => (HeadlessApp)Scene.App;
    public HeadlessAudio Audio => (HeadlessAudio)Scene.Audio;

    private readonly Queue<float> frameTimes = new();

    /// <summary>Frame time used when none is given and none is scripted.</summary>
    public float FrameTime { get; set; } = 1f / 60f;

    /// <summary>Frame times for the next frames, one per frame, before falling back to <see cref="FrameTime"/>.</summary>
    public void ScriptFrameTimes(params float[] seconds)
    {
        foreach (var s in seconds) frameTimes.Enqueue(s);
    }

    public Vector2 PointerPosition => pointer;
    public bool PointerHeld => held;

    /// <summary>Queue a press at a logical screen point (bottom-left origin) for the next frame.</summary>
    public void Press(float x, float y) => Enqueue(new Vector2(x, y), pressed: true, released: false, holdAfter: true);

    /// <summary>Queue a move of the pointer (held or not) for the next frame.</summary>
    public void Move(float x, float y) => Enqueue(new Vector2(x, y), pressed: false, released: false, holdAfter: PendingHeld);

    /// <summary>Queue a release at a point for the next frame.</summary>
    public void Release(float x, float y) => Enqueue(new Vector2(x, y), pressed: false, released: true, holdAfter: false);

    /// <summary>A press and release in one frame.</summary>
    public void Tap(float x, float y)
    {
        var p = new Vector2(x, y);
        script.Enqueue(new InputFrame(true, true, false, p, false));
        lastQueuedHeld = false;
        lastQueuedPosition = p;
    }

    /// <summary>
    /// Queue a frame in which these keys go down (a repeat is simply another such frame); the pointer
    /// stays where the frames before left it.
    /// </summary>
    public void PressKeys(Keys keys)
    {
        script.Enqueue(new InputFrame(false, false, PendingHeld, PendingPosition, false, keys));
    }

    /// <summary>Queue one frame per key, in order (Shift+Tab as <c>Keys.Tab | Keys.Shift</c>).</summary>
    public void PressKeys(params Keys[] sequence)
    {
        foreach (var k in sequence) PressKeys(k);
    }

    /// <summary>Queue one frame per entry, in which these controller buttons go down; the pointer stays where it was.</summary>
    public void PressPad(params PadButtons[] sequence)
    {
        foreach (var b in sequence) script.Enqueue(new InputFrame(false, false, PendingHeld, PendingPosition, false, Keys.None, b));
    }

    /// <summary>Queue a frame in which this text is typed (as a keyboard layout would make it); the pointer stays put.</summary>
    public void TypeText(string text)
    {
        script.Enqueue(new InputFrame(false, false, PendingHeld, PendingPosition, false, Keys.None, Typed: text));
    }

    /// <summary>Some key (not the back key) goes down in the next frame.</summary>
    public void PressKey() => keyNext = true;

    private bool keyNext;

    /// <summary>Hold the back key down (true) or let it go (false) from the next frame on.</summary>
    public void SetBack(bool down) => back = down;

    /// <summary>Queue an arbitrary frame; its <see cref="InputFrame.Back"/> holds the back key for that frame only.</summary>
    public void Enqueue(InputFrame frame)
    {
        script.Enqueue(frame);
        lastQueuedHeld = frame.Held || (frame.Pressed && !frame.Released);
        lastQueuedPosition = frame.Position;
    }

    private bool lastQueuedHeld;
    private Vector2 lastQueuedPosition;
    private bool PendingHeld => script.Count > 0 ? lastQueuedHeld : held;
    private Vector2 PendingPosition => script.Count > 0 ? lastQueuedPosition : pointer;

    private void Enqueue(Vector2 p, bool pressed, bool released, bool holdAfter)
    {
        script.Enqueue(new InputFrame(pressed, released, holdAfter, p, false));
        lastQueuedHeld = holdAfter;
        lastQueuedPosition = p;
    }

    /// <summary>Looks on at every frame (the game's measurements), or nobody.</summary>
    public IFrameWatch? Watch { get; set; }

    /// <summary>
    /// Runs one frame: takes the next scripted input (or keeps the pointer where it is), then steps the
    /// scene with the given frame time, else the next scripted one, else <see cref="FrameTime"/>.
    /// True when the frame ends the run (the game quit, or the watcher asked).
    /// </summary>
    public bool Step(float? dt = null)
    {
        frame.Time = dt ?? (frameTimes.Count > 0 ? frameTimes.Dequeue() : FrameTime);
        return FrameLoop.Step(Scene, frame, Watch);
    }


    /// <summary>The scripted input going in, nothing to show coming out.</summary>
    private sealed class FrameEnds(HeadlessHost host) : IFrameHost
    {
        public float Time;

        public float BeginFrame(Input input)
        {
            host.FeedScript(input);
            return Time;
        }

        public bool EndFrame(IReadOnlyList<DrawItem> items, IReadOnlyList<TextLabel> labels) => false;
    }

    private void FeedScript(Input input)
    {
        bool pressed = false, released = false, backThisFrame = false;
        var keys = Keys.None;
        var pad = PadButtons.None;
        string? typed = null;
        if (script.Count > 0)
        {
            var f = script.Dequeue();
            pressed = f.Pressed;
            released = f.Released;
            pointer = f.Position;
            held = f.Held;
            backThisFrame = f.Back;
            keys = f.Keys;
            pad = f.Pad;
            typed = f.Typed;
        }
        input.SetFrame(pressed, released, held || pressed && !released, pointer, back || backThisFrame);
        input.SetKeyPressed(keyNext);
        keyNext = false;
        input.SetKeys(keys);
        input.SetPad(pad, pad);
        input.SetTyped(typed);
    }

    /// <summary>Runs n frames.</summary>
    public void Run(int frames, float? dt = null)
    {
        for (int i = 0; i < frames; i++) Step(dt);
    }

    /// <summary>Runs frames until the condition holds (checked before each frame); false if it never did.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 100_000, float? dt = null)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step(dt);
        }
        return condition();
    }

    /// <summary>The logical screen point of a world point, through the scene's main camera.</summary>
    public Vector2 ToScreen(Vector3 world)
    {
        var cam = Scene.MainCamera ?? throw new InvalidOperationException("scene has no main camera");
        var s = cam.WorldToScreen(world);
        return new Vector2(s.X, s.Y);
    }
}
