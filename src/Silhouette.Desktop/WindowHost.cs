using System.Numerics;
using Raylib_cs;
using Silhouette.App;
using Silhouette.Platform;
using Silhouette.Scenes;
using PColor = Silhouette.Platform.Color;
using RColor = Raylib_cs.Color;

namespace Silhouette.Desktop;

/// <summary>
/// The window back end and its frame loop: one resizable window, the logical screen drawn into a
/// render texture and letterboxed into it, the pointer mapped back, raylib audio. Pictures go to the
/// GPU through <see cref="TextureCache"/>, labels through <see cref="TextRenderer"/>, a screenshot
/// run ends in <see cref="ScreenshotWriter"/>.
/// </summary>
internal sealed class WindowHost : IDisposable
{
    /// <summary>The fixed frame time of a screenshot run, so the picture after N frames is the same everywhere.</summary>
    private const float ScreenshotFrameTime = 1f / 60f;

    /// <summary>A longer frame (a window being dragged, a stall) is cut to this, so nothing jumps across the screen.</summary>
    private const float MaxFrameTime = 0.1f;

    /// <summary>
    /// Time a frame may spend uploading pictures the scene has loaded but not drawn yet: small beside
    /// a frame at 60 Hz, and enough to have every picture ready within a second or two of start.
    /// </summary>
    private const double UploadAheadBudgetMs = 3.0;

    /// <summary>Frames between two sweeps of the text kept for labels that have left the scene.</summary>
    private const int LabelPruneFrames = 300;

    private const int GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    private const string FontResource = "fonts/DejaVuSans-Bold";

    private readonly LaunchOptions options;
    private readonly Log log;
    private readonly ResourceBundle resources;
    private readonly Measurement measure;
    private readonly TextureCache textures;
    private TextRenderer? text;
    private Scene scene = null!;
    private RaylibAudio audio = null!;
    private RenderTexture2D target;
    /// <summary>Pixels of the render texture per logical pixel: the picture is drawn at the size it is shown.</summary>
    private float renderScale = 1f;
    private bool screenshot;
    private int appliedFrameRate = -1;
    /// <summary>What the last drawn picture showed, so a still screen is not drawn again.</summary>
    private readonly StillFrame still = new();
    /// <summary>How much of a changed frame is drawn anew, and the still part under it it keeps.</summary>
    private readonly RedrawPlan redraw = new();
    private RenderTexture2D under;
    /// <summary>Counts changes of the picture that the scene does not see: a new render texture, pictures sent to the GPU.</summary>
    private int pictureVersion;

    public WindowHost(LaunchOptions options, Log log, ResourceBundle resources, Measurement measure)
    {
        this.options = options;
        this.log = log;
        this.resources = resources;
        this.measure = measure;
        textures = new TextureCache(resources, log);
    }

    public int Run(FileStore files)
    {
        int w = options.Width, h = options.Height;
        NativeLog.Route(log);
        screenshot = options.Screenshot != null;

        // None of the scene needs the window: it is built and takes its first step on a worker while
        // the window opens, and the pictures of its first frame are decoded there too. The sound device
        // opens after the first frame is up (see below): what plays before waits for it.
        audio = new RaylibAudio(resources, log);
        var app = new DesktopApp(log);
        var firstStep = Task.Run(() => FirstStep(app, files, w, h));

        // High DPI: on a scaled desktop the window gets its framebuffer at the screen's own pixels.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow);
        Raylib.InitWindow(w, h, "Silhouette");
        StartupChecks.ReleaseDisplay();
        try
        {
            firstStep.Wait();
        }
        catch (AggregateException failed)
        {
            // The window goes before the reason is told: the notice that tells it opens one of its own.
            if (Raylib.IsWindowReady()) Raylib.CloseWindow();
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(failed.InnerException ?? failed);
        }
        var (firstItems, firstLabels) = firstStep.Result;
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("error: could not open a window (is there a desktop session?)");
            return 1;
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(160, 160);
        WindowFit.ToMonitor(w, h);
        var memory = new WindowMemory(files, log, enabled: options.Screenshot == null);
        bool wasFullscreen = memory.Restore();
        var dpi = Raylib.GetWindowScaleDPI();
        log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"window {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}, framebuffer {Raylib.GetRenderWidth()}x{Raylib.GetRenderHeight()}, content scale {dpi.X:0.##}"));

        EnsureTarget(CurrentLetterbox());

        var fontFile = Path.Combine(resources.Root, FontResource + ".ttf");
        string? fontPath = File.Exists(fontFile) ? StartupChecks.CheckedFont(fontFile, log) : null;
        if (!File.Exists(fontFile)) log.Warning("font missing, text uses the built-in font: " + fontFile);
        text = new TextRenderer(log, fontPath);

        if (options.Fullscreen || wasFullscreen) Raylib.ToggleBorderlessWindowed();

        // Pictures go to the GPU when first drawn and the rest in the frames after, sounds to the mixer
        // once the first frame is up: the window shows the game without waiting for every screen.
        text.Prepare(scene.BuildLabelList(), renderScale);

        int frames = 0;
        int exitCode = 0;
        while (!Raylib.WindowShouldClose())
        {
            int frameRate = measure.FrameRate(scene.Time.TargetFrameRate);
            if (!screenshot && appliedFrameRate != frameRate)
            {
                appliedFrameRate = frameRate;
                Raylib.SetTargetFPS(frameRate);
            }
            memory.Track();
            if (Raylib.IsKeyPressed(KeyboardKey.F11)) Raylib.ToggleBorderlessWindowed();
            NativeLog.Pump();

            var box = CurrentLetterbox();
            IReadOnlyList<DrawItem> items;
            IReadOnlyList<TextLabel> labels;
            float dt = frames == 0 ? 0f : screenshot ? ScreenshotFrameTime : Math.Min(Raylib.GetFrameTime(), MaxFrameTime);
            if (frames == 0)
            {
                items = firstItems;
                labels = firstLabels;
            }
            else
            {
                ReadInput(box);
                measure.BeginWork();
                scene.Step(dt);
                items = scene.BuildDrawList();
                labels = scene.BuildLabelList();
                measure.EndWork();
            }
            ShowCursor(scene.Input.HandCursor);

            EnsureTarget(box);
            if (textures.UploadDrawn(items, PixelsPerWorldUnit())) pictureVersion++;
            if (frames > 0) textures.UploadAhead(UploadAheadBudgetMs, PixelsPerWorldUnit());
            if (frames > 0) audio.LoadNewClips();
            if (frames % LabelPruneFrames == 0) text.Prune();
            // A screen standing still shows the picture it drew last; only a change redraws it, and
            // only from the lowest sprite that changed where the still part below is kept.
            bool changed = still.Changed(items, labels, scene.MainCamera, pictureVersion);
            var step = redraw.Next(changed, still.FirstChange, items.Count, dt);
            if (!redraw.HoldsUnder) LetGoOfUnder();
            if (step != RedrawPlan.Step.Present) DrawLogicalScreen(items, labels, step);
            Present(box);
            frames++;
            // Measured first: what follows comes after the picture is up.
            bool measured = measure.AfterFrame(scene, items, labels);
            // The sound device and the icon's picture once the first frame is up: the music and the
            // title bar can wait a frame for them, the window's first picture need not.
            if (frames == 1)
            {
                audio.Open();
                SetWindowIcon();
            }
            if (measured) break;

            if (screenshot && frames >= options.Frames)
            {
                exitCode = ScreenshotWriter.Write(target, options.Screenshot!) ? 0 : 1;
                break;
            }
            if (app.QuitRequested) break;
        }
        measure.Finish(scene);
        memory.Save();
        if (AutoplayDriver.Of(scene) is { } autoplay) exitCode = autoplay.Result();
        return exitCode;
    }

    /// <summary>
    /// Builds the scene and steps its first frame, off the window's thread: the window is not open yet
    /// and none of this touches it. The first frame reads no input, as the window's first frame never
    /// has any (raylib reads the first events when that frame is presented), and lasts no time
    /// (raylib's frame time is nought until then), or a screenshot run's fixed frame.
    /// </summary>
    private (IReadOnlyList<DrawItem> Items, IReadOnlyList<TextLabel> Labels) FirstStep(DesktopApp app, FileStore files, int w, int h)
    {
        scene = new Scene(new Platform.Screen(w, h), resources, files, app, audio, log);
        SceneBuilder.Build(scene, options);
        measure.BeginWork();
        scene.Step(screenshot ? ScreenshotFrameTime : 0f);
        var items = scene.BuildDrawList();
        var labels = scene.BuildLabelList();
        measure.EndWork();
        // At the size the window opens at (the logical screen, pixel for pixel); where the window
        // turns out to need other levels, those are decoded in the first frame as before.
        if (scene.MainCamera is { } cam) textures.DecodeEarly(items, h / (2f * cam.OrthographicSize));
        return (items, labels);
    }

    /// <summary>
    /// Sizes the render texture to the picture's size in the window, so a large window or full screen
    /// gets sharp sprites and text rather than a stretched small picture (in the steps of
    /// <see cref="Letterbox.RenderScale"/>).
    /// A screenshot is always the logical screen, pixel for pixel.
    /// </summary>
    private void EnsureTarget(Letterbox box)
    {
        float k = 1f;
        if (!screenshot)
        {
            if (box.Scale <= 0f && target.Id != 0) return;   // minimised: keep what we have
            // The window's framebuffer may have more pixels than its size in window units (a HiDPI
            // desktop): the picture is drawn at the pixels it is shown on.
            k = Letterbox.Fit(options.Width, options.Height, Raylib.GetRenderWidth(), Raylib.GetRenderHeight()).RenderScale;
        }
        int tw = Math.Max(1, (int)MathF.Round(options.Width * k)), th = Math.Max(1, (int)MathF.Round(options.Height * k));
        if (target.Id != 0 && target.Texture.Width == tw && target.Texture.Height == th) return;
        if (target.Id != 0) Raylib.UnloadRenderTexture(target);
        target = ColourTarget(tw, th);
        pictureVersion++;
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        renderScale = th / (float)options.Height;
        text?.PictureResized();
    }

    private bool handShown;

    /// <summary>A hand over what can be pressed or dragged, the arrow elsewhere; raylib is told only on a change.</summary>
    private void ShowCursor(bool hand)
    {
        if (hand == handShown) return;
        handShown = hand;
        Raylib.SetMouseCursor(hand ? MouseCursor.PointingHand : MouseCursor.Default);
    }

    private Letterbox CurrentLetterbox() =>
        Letterbox.Fit(options.Width, options.Height, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    /// <summary>Render-texture pixels per world unit now.</summary>
    private float PixelsPerWorldUnit()
    {
        var cam = scene.MainCamera;
        return cam == null || target.Id == 0 ? 0f : target.Texture.Height / (2f * cam.OrthographicSize);
    }

    /// <summary>Any key other than the back key went down this frame (read from the key states, so the key queue is left to others).</summary>
    private static bool AnyKeyWentDown()
    {
        foreach (var key in SkipKeys)
            if (Raylib.IsKeyPressed(key)) return true;
        return false;
    }

    private static readonly KeyboardKey[] SkipKeys =
        Enum.GetValues<KeyboardKey>().Where(k => k != KeyboardKey.Null && k != KeyboardKey.Escape).ToArray();

    private void ReadInput(Letterbox box)
    {
        var p = box.WindowToLogical(Raylib.GetMousePosition(), options.Width, options.Height);
        scene.Input.SetFrame(
            Raylib.IsMouseButtonPressed(MouseButton.Left),
            Raylib.IsMouseButtonReleased(MouseButton.Left),
            Raylib.IsMouseButtonDown(MouseButton.Left),
            p,
            Raylib.IsKeyDown(KeyboardKey.Escape));
        scene.Input.SetKeyPressed(AnyKeyWentDown());
        scene.Input.SetKeys(RaylibKeys.Pressed());
        scene.Input.SetTyped(RaylibKeys.Typed());
    }

    private void DrawLogicalScreen(IReadOnlyList<DrawItem> items, IReadOnlyList<TextLabel> labels, RedrawPlan.Step step)
    {
        var cam = scene.MainCamera;
        if (step == RedrawPlan.Step.MakeUnder)
        {
            EnsureUnder();
            Raylib.BeginTextureMode(under);
            ClearForSprites(cam);
            DrawSprites(items, 0, redraw.UnderCount, cam);
            Raylib.EndBlendMode();
            Raylib.EndTextureMode();
        }
        Raylib.BeginTextureMode(target);
        // Only the part that changed, where the rest of the picture is this frame's already.
        bool clipped = false;
        if (step == RedrawPlan.Step.OnUnder && cam != null && !still.LabelsChanged)
        {
            var r = PixelsOf(still.ChangedArea, cam);
            if (r.Width <= 0 || r.Height <= 0)
            {
                Raylib.EndTextureMode();
                return;
            }
            Raylib.BeginScissorMode(r.X, r.Y, r.Width, r.Height);
            clipped = true;
        }
        int from = 0;
        if (step is RedrawPlan.Step.MakeUnder or RedrawPlan.Step.OnUnder)
        {
            // The under picture is opaque and the same size: laid on pixel for pixel, it is exactly
            // what drawing its sprites here would have made.
            BeginBlend(premultiplied: true);
            Raylib.DrawTextureRec(under.Texture, new Rectangle(0, 0, under.Texture.Width, -under.Texture.Height), Vector2.Zero, RColor.White);
            from = redraw.UnderCount;
        }
        else ClearForSprites(cam);
        DrawSprites(items, from, items.Count, cam);
        if (labels.Count > 0) BeginBlend(premultiplied: false);
        for (int i = 0; i < labels.Count; i++) text!.Draw(labels[i], renderScale, target.Texture.Width, target.Texture.Height);
        Raylib.EndBlendMode();
        if (clipped) Raylib.EndScissorMode();
        Raylib.EndTextureMode();
    }

    /// <summary>Render-texture pixels that hold a box of the world, grown by the reach of filtering, clamped to the picture.</summary>
    private (int X, int Y, int Width, int Height) PixelsOf(StillFrame.Area area, Camera cam)
    {
        if (area.IsEmpty) return (0, 0, 0, 0);
        const float Reach = 2f;
        var a = cam.WorldToScreen(new Vector3(area.MinX, area.MaxY, 0f));
        var b = cam.WorldToScreen(new Vector3(area.MaxX, area.MinY, 0f));
        float x0 = MathF.Min(a.X, b.X) * renderScale - Reach, x1 = MathF.Max(a.X, b.X) * renderScale + Reach;
        float y0 = (options.Height - MathF.Max(a.Y, b.Y)) * renderScale - Reach, y1 = (options.Height - MathF.Min(a.Y, b.Y)) * renderScale + Reach;
        int left = (int)Math.Clamp(MathF.Floor(x0), 0f, target.Texture.Width), right = (int)Math.Clamp(MathF.Ceiling(x1), 0f, target.Texture.Width);
        int top = (int)Math.Clamp(MathF.Floor(y0), 0f, target.Texture.Height), bottom = (int)Math.Clamp(MathF.Ceiling(y1), 0f, target.Texture.Height);
        return (left, top, right - left, bottom - top);
    }

    /// <summary>The camera's background over the whole render texture begun, and the blending sprites are drawn with.</summary>
    private static void ClearForSprites(Camera? cam)
    {
        Raylib.ClearBackground(RaylibColor.From((cam?.Background ?? PColor.Black).WithAlpha(1f)));
        // Sprite textures hold premultiplied colour, so a filtered edge never picks up the black of its
        // transparent neighbours; the font atlas holds plain colour.
        BeginBlend(premultiplied: true);
    }

    /// <summary>Sprites [from, to) of the frame into the render texture begun.</summary>
    private void DrawSprites(IReadOnlyList<DrawItem> items, int from, int to, Camera? cam)
    {
        if (cam == null) return;
        float ppu = target.Texture.Height / (2f * cam.OrthographicSize);
        for (int i = from; i < to; i++) DrawSprite(items[i], cam, ppu);
    }

    /// <summary>The under picture at the render texture's size.</summary>
    private void EnsureUnder()
    {
        int w = target.Texture.Width, h = target.Texture.Height;
        if (under.Id != 0 && under.Texture.Width == w && under.Texture.Height == h) return;
        LetGoOfUnder();
        under = ColourTarget(w, h);
    }

    /// <summary>
    /// A render texture with colour only: sprites and text are drawn without a depth test, so the
    /// depth buffer raylib would add is memory for nothing (as much again as the colour).
    /// </summary>
    private static unsafe RenderTexture2D ColourTarget(int w, int h)
    {
        uint fbo = Rlgl.LoadFramebuffer();
        Rlgl.EnableFramebuffer(fbo);
        uint tex = Rlgl.LoadTexture(null, w, h, PixelFormat.UncompressedR8G8B8A8, 1);
        Rlgl.FramebufferAttach(fbo, tex, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.DisableFramebuffer();
        return new RenderTexture2D
        {
            Id = fbo,
            Texture = new Texture2D { Id = tex, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
        };
    }

    /// <summary>The under picture's memory goes back as soon as it is not kept.</summary>
    private void LetGoOfUnder()
    {
        if (under.Id == 0) return;
        Raylib.UnloadRenderTexture(under);
        under = default;
    }

    /// <summary>
    /// Alpha blending for colour, and coverage that only adds up for alpha: the logical screen stays
    /// opaque wherever something translucent was drawn, so it neither darkens when shown in the window
    /// nor leaves holes in a screenshot.
    /// </summary>
    private static void BeginBlend(bool premultiplied)
    {
        Raylib.EndBlendMode();   // draws what is batched so far under the blending it was drawn with
        Rlgl.SetBlendFactorsSeparate(premultiplied ? GlOne : GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
    }

    private void DrawSprite(in DrawItem item, Camera cam, float ppu)
    {
        if (!textures.TryGet(item.Sprite, out var tex)) return;
        var s = cam.WorldToScreen(item.Position);
        float w = item.Sprite.PixelWidth / Sprite.PixelsPerUnit * ppu * item.Scale.X;
        float h = item.Sprite.PixelHeight / Sprite.PixelsPerUnit * ppu * item.Scale.Y;
        // A negative scale mirrors the picture: flip the source rectangle, keep the destination positive.
        var src = new Rectangle(0, 0, w < 0 ? -tex.Width : tex.Width, h < 0 ? -tex.Height : tex.Height);
        w = MathF.Abs(w);
        h = MathF.Abs(h);
        if (w < 0.01f || h < 0.01f) return;
        var dst = new Rectangle(s.X * renderScale, (options.Height - s.Y) * renderScale, w, h);
        // Our angles turn counter-clockwise with y up; raylib's turn clockwise with y down.
        var c = item.Color;
        var tint = RaylibColor.From(new PColor(c.r * c.a, c.g * c.a, c.b * c.a, c.a));
        Raylib.DrawTexturePro(tex, src, dst, new Vector2(w * 0.5f, h * 0.5f), -item.RotationZ, tint);
    }

    private void Present(Letterbox box)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(RColor.Black);
        // Render textures are stored bottom-up: a negative source height turns the picture the right way.
        var src = new Rectangle(0, 0, target.Texture.Width, -target.Texture.Height);
        // The logical screen is opaque: it is written over the window, not blended (cheaper to draw).
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Raylib.DrawTexturePro(target.Texture, src, new Rectangle(box.X, box.Y, box.Width, box.Height), Vector2.Zero, 0, RColor.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Raylib.EndDrawing();
    }

    private void SetWindowIcon()
    {
        var path = Path.Combine(resources.Root, "sprites", "ui", "window_icon.png");
        if (!File.Exists(path)) return;
        var image = Raylib.LoadImage(path);
        if (!Raylib.IsImageValid(image)) return;
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
    }

    public void Dispose()
    {
        audio?.Dispose();
        if (Raylib.IsAudioDeviceReady()) Raylib.CloseAudioDevice();
        textures.Dispose();
        text?.Dispose();
        if (target.Id != 0) Raylib.UnloadRenderTexture(target);
        LetGoOfUnder();
        if (Raylib.IsWindowReady()) Raylib.CloseWindow();
    }
}
