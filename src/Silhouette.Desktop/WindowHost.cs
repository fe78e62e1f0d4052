using System.Numerics;
using Raylib_cs;
using Silhouette.Platform;
using Silhouette.Scenes;
using PColor = Silhouette.Platform.Color;
using RColor = Raylib_cs.Color;

namespace Silhouette.Desktop;

/// <summary>
/// The window back end: one resizable window, the logical screen drawn into a render texture and
/// letterboxed into it, the pointer mapped back, raylib audio, and the frame loop.
/// </summary>
internal sealed class WindowHost : IDisposable
{
    /// <summary>The fixed frame time of a screenshot run, so the picture after N frames is the same everywhere.</summary>
    private const float ScreenshotFrameTime = 1f / 60f;

    /// <summary>A longer frame (a window being dragged, a stall) is cut to this, so nothing jumps across the screen.</summary>
    private const float MaxFrameTime = 0.1f;

    private const int GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    private const string FontResource = "fonts/DejaVuSans-Bold";

    private readonly LaunchOptions options;
    private readonly Log log;
    private readonly ResourceBundle resources;
    private readonly Measurement measure;
    private readonly Dictionary<Sprite, Texture2D> textures = new();
    /// <summary>The mipmap level of its picture each texture starts at (0: the picture at full size).</summary>
    private readonly Dictionary<Sprite, int> textureLevels = new();
    private readonly Dictionary<int, Font> fonts = new();
    private Scene scene = null!;
    private RaylibAudio? audio;
    private RenderTexture2D target;
    /// <summary>Pixels of the render texture per logical pixel: the picture is drawn at the size it is shown.</summary>
    private float renderScale = 1f;
    private bool screenshot;
    private int spritesSeen;
    private readonly HashSet<Sprite> unusable = new();

    /// <summary>
    /// Time a frame may spend uploading pictures the scene has loaded but not drawn yet: small beside
    /// a frame at 60 Hz, and enough to have every picture ready within a second or two of start.
    /// </summary>
    private const double UploadAheadBudgetMs = 3.0;
    private int appliedFrameRate = -1;
    private string? fontPath;

    public WindowHost(LaunchOptions options, Log log, ResourceBundle resources, Measurement measure)
    {
        this.options = options;
        this.log = log;
        this.resources = resources;
        this.measure = measure;
    }

    public int Run(FileStore files)
    {
        int w = options.Width, h = options.Height;
        NativeLog.Route(log);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(w, h, "Silhouette");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("error: could not open a window (is there a desktop session?)");
            return 1;
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(160, 160);
        FitWindowToMonitor(w, h);
        SetWindowIcon();

        screenshot = options.Screenshot != null;
        EnsureTarget(CurrentLetterbox());

        Raylib.InitAudioDevice();
        IAudioDevice device;
        if (Raylib.IsAudioDeviceReady())
        {
            audio = new RaylibAudio(resources, log);
            device = audio;
        }
        else
        {
            log.Warning("no audio device: the game runs silently");
            device = new SilentAudio();
        }

        var app = new DesktopApp(log);
        scene = new Scene(new Platform.Screen(w, h), resources, files, app, device, log);
        SceneBuilder.Build(scene, options);

        var fontFile = Path.Combine(resources.Root, FontResource + ".ttf");
        if (File.Exists(fontFile)) fontPath = fontFile;
        else log.Warning("font missing, text uses the built-in font: " + fontFile);

        if (options.Fullscreen) Raylib.ToggleBorderlessWindowed();

        // Pictures go to the GPU when first drawn and the rest in the frames after, sounds to the mixer
        // once the first frame is up: the window shows the game without waiting for every screen.
        PrepareFonts();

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
            if (Raylib.IsKeyPressed(KeyboardKey.F11)) Raylib.ToggleBorderlessWindowed();
            NativeLog.Pump();

            var box = CurrentLetterbox();
            ReadInput(box);
            float dt = screenshot ? ScreenshotFrameTime : Math.Min(Raylib.GetFrameTime(), MaxFrameTime);
            measure.BeginWork();
            scene.Step(dt);
            var items = scene.BuildDrawList();
            var labels = scene.BuildLabelList();
            measure.EndWork();

            EnsureTarget(box);
            UploadDrawn(items);
            if (frames > 0) UploadAhead(UploadAheadBudgetMs);
            if (frames > 0) audio?.LoadNewClips();
            if (frames % 300 == 0) PruneLabelTexts();
            DrawLogicalScreen(items, labels);
            Present(box);
            frames++;
            if (measure.AfterFrame(scene, items, labels)) break;

            if (screenshot && frames >= options.Frames)
            {
                exitCode = WriteScreenshot(options.Screenshot!) ? 0 : 1;
                break;
            }
            if (app.QuitRequested) break;
        }
        measure.Finish(scene);
        if (AutoplayDriver.Of(scene) is { } autoplay) exitCode = autoplay.Result();
        return exitCode;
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
            k = box.RenderScale;
        }
        int tw = Math.Max(1, (int)MathF.Round(options.Width * k)), th = Math.Max(1, (int)MathF.Round(options.Height * k));
        if (target.Id != 0 && target.Texture.Width == tw && target.Texture.Height == th) return;
        if (target.Id != 0) Raylib.UnloadRenderTexture(target);
        target = Raylib.LoadRenderTexture(tw, th);
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        renderScale = th / (float)options.Height;
        if (fonts.Count > 24) DropFonts();
    }

    private Letterbox CurrentLetterbox() =>
        Letterbox.Fit(options.Width, options.Height, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    private void ReadInput(Letterbox box)
    {
        var p = box.WindowToLogical(Raylib.GetMousePosition(), options.Width, options.Height);
        scene.Input.SetFrame(
            Raylib.IsMouseButtonPressed(MouseButton.Left),
            Raylib.IsMouseButtonReleased(MouseButton.Left),
            Raylib.IsMouseButtonDown(MouseButton.Left),
            p,
            Raylib.IsKeyDown(KeyboardKey.Escape));
    }

    private void DrawLogicalScreen(IReadOnlyList<DrawItem> items, IReadOnlyList<TextLabel> labels)
    {
        var cam = scene.MainCamera;
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(ToRaylib((cam?.Background ?? PColor.Black).WithAlpha(1f)));
        // Sprite textures hold premultiplied colour, so a filtered edge never picks up the black of its
        // transparent neighbours; the font atlas holds plain colour.
        BeginBlend(premultiplied: true);
        if (cam != null)
        {
            float ppu = target.Texture.Height / (2f * cam.OrthographicSize);
            for (int i = 0; i < items.Count; i++) DrawSprite(items[i], cam, ppu);
        }
        if (labels.Count > 0) BeginBlend(premultiplied: false);
        for (int i = 0; i < labels.Count; i++) DrawLabel(labels[i]);
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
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
        if (!textures.TryGetValue(item.Sprite, out var tex)) return;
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
        var tint = ToRaylib(new PColor(c.r * c.a, c.g * c.a, c.b * c.a, c.a));
        Raylib.DrawTexturePro(tex, src, dst, new Vector2(w * 0.5f, h * 0.5f), -item.RotationZ, tint);
    }

    /// <summary>A label's text as raylib wants it, and its measured size, kept until the text or size changes.</summary>
    private sealed class LabelText
    {
        public string Text = "";
        public int Size;
        public byte[] Utf8 = [];
        public Vector2 Measured;
    }

    private readonly Dictionary<TextLabel, LabelText> labelTexts = new();

    private unsafe void DrawLabel(TextLabel label)
    {
        int size = Math.Max(1, (int)MathF.Round(label.FontSize * renderScale));
        var font = FontFor(size);
        if (!labelTexts.TryGetValue(label, out var cached)) labelTexts[label] = cached = new LabelText();
        if (!string.Equals(cached.Text, label.Text, StringComparison.Ordinal) || cached.Size != size)
        {
            cached.Text = label.Text;
            cached.Size = size;
            int n = System.Text.Encoding.UTF8.GetByteCount(label.Text);
            cached.Utf8 = new byte[n + 1];
            System.Text.Encoding.UTF8.GetBytes(label.Text, cached.Utf8);
            fixed (byte* p = cached.Utf8) cached.Measured = Raylib.MeasureTextEx(font, (sbyte*)p, size, 0);
        }
        float x = label.Position.X * target.Texture.Width - cached.Measured.X * label.AnchorX;
        float y = (1f - label.Position.Y) * target.Texture.Height - cached.Measured.Y * 0.5f;
        fixed (byte* p = cached.Utf8)
            Raylib.DrawTextEx(font, (sbyte*)p, new Vector2(MathF.Round(x), MathF.Round(y)), size, 0, ToRaylib(label.Color));
    }

    /// <summary>Forgets the cached text of labels that have left the scene.</summary>
    private void PruneLabelTexts()
    {
        if (labelTexts.Count == 0) return;
        List<TextLabel>? gone = null;
        foreach (var l in labelTexts.Keys)
            if (l.GameObject.IsDestroyed) (gone ??= new()).Add(l);
        if (gone != null) foreach (var l in gone) labelTexts.Remove(l);
    }

    private void Present(Letterbox box)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(RColor.Black);
        // Render textures are stored bottom-up: a negative source height turns the picture the right way.
        var src = new Rectangle(0, 0, target.Texture.Width, -target.Texture.Height);
        Raylib.DrawTexturePro(target.Texture, src, new Rectangle(box.X, box.Y, box.Width, box.Height), Vector2.Zero, 0, RColor.White);
        Raylib.EndDrawing();
    }

    private bool WriteScreenshot(string path)
    {
        var image = Raylib.LoadImageFromTexture(target.Texture);
        Raylib.ImageFlipVertical(ref image);
        bool ok;
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            ok = Raylib.ExportImage(image, path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ok = false;
        }
        Raylib.UnloadImage(image);
        if (!ok) Console.Error.WriteLine("error: could not write the screenshot " + path);
        return ok;
    }

    /// <summary>
    /// Headroom on the scale a picture is drawn at when choosing the level it is uploaded at, for
    /// rounding: a level is exactly enough when it has one texel per screen pixel. (A button that
    /// swells when pressed sends its picture again once, from the larger level.)
    /// </summary>
    private const float LevelMargin = 1.02f;

    /// <summary>Render-texture pixels per world unit now.</summary>
    private float PixelsPerWorldUnit()
    {
        var cam = scene.MainCamera;
        return cam == null || target.Id == 0 ? 0f : target.Texture.Height / (2f * cam.OrthographicSize);
    }

    /// <summary>
    /// The first mipmap level of a picture the window needs when it is drawn at <paramref name="scale"/>:
    /// each level halves the picture, and a level is only dropped while the one below still has at
    /// least one texel per screen pixel. The GPU would sample those same lower levels from the whole
    /// chain, so the picture looks the same; the dropped ones only took memory (with a software GL,
    /// process memory). A scale under 1 counts as 1: a piece that grows in from nothing, or a
    /// thumbnail, is not sent again level by level as it grows.
    /// </summary>
    private static int LevelFor(Sprite sprite, float ppu, float scale, float margin)
    {
        if (ppu <= 0f) return 0;
        float density = ppu / Sprite.PixelsPerUnit * MathF.Max(1f, scale) * margin;   // screen pixels per picture pixel
        if (density >= 1f) return 0;
        int level = (int)MathF.Floor(-MathF.Log2(density));
        return Math.Clamp(level, 0, Mipmaps.LevelCount(sprite.PixelWidth, sprite.PixelHeight) - 1);
    }

    /// <summary>
    /// Uploads every picture this frame draws that is not on the GPU yet, and sends again, from a
    /// larger level, one drawn bigger than its texture holds (a panel shown at twice its size, the
    /// window grown or put full screen).
    /// </summary>
    private void UploadDrawn(IReadOnlyList<DrawItem> items)
    {
        float ppu = PixelsPerWorldUnit();
        for (int i = 0; i < items.Count; i++)
        {
            var sprite = items[i].Sprite;
            if (unusable.Contains(sprite)) continue;
            float scale = MathF.Max(MathF.Abs(items[i].Scale.X), MathF.Abs(items[i].Scale.Y));
            if (textures.ContainsKey(sprite) && textureLevels[sprite] <= LevelFor(sprite, ppu, scale, 1f)) continue;
            int level = LevelFor(sprite, ppu, scale, LevelMargin);
            if (missingSet.Add(sprite))
            {
                missing.Add(sprite);
                missingLevels.Add(level);
            }
            else
            {
                int k = missing.IndexOf(sprite);
                missingLevels[k] = Math.Min(missingLevels[k], level);
            }
        }
        if (missing.Count == 0) return;
        if (missing.Count == 1)
        {
            Upload(missing[0], Prepare(missing[0], missingLevels[0]), missingLevels[0]);
        }
        else
        {
            // A new screen's pictures (the first frame's above all) are decoded side by side; only
            // the upload itself must happen on this thread.
            var images = new Image[missing.Count];
            Parallel.For(0, missing.Count, i => images[i] = Prepare(missing[i], missingLevels[i]));
            for (int i = 0; i < missing.Count; i++) Upload(missing[i], images[i], missingLevels[i]);
        }
        missing.Clear();
        missingSet.Clear();
        missingLevels.Clear();
    }

    private readonly List<Sprite> missing = new();
    private readonly HashSet<Sprite> missingSet = new();
    private readonly List<int> missingLevels = new();

    /// <summary>
    /// Uploads, in load order, pictures the scene has loaded but not drawn yet, until the budget is
    /// spent; a screen opened later (the level select with its hundred thumbnails) then finds its
    /// pictures ready instead of stalling its first frame on them.
    /// </summary>
    private void UploadAhead(double budgetMs)
    {
        var list = resources.LoadedSprites;
        if (spritesSeen >= list.Count) return;
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        float ppu = PixelsPerWorldUnit();
        for (; spritesSeen < list.Count; spritesSeen++)
        {
            if (System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds >= budgetMs) return;
            var sprite = list[spritesSeen];
            if (textures.ContainsKey(sprite) || unusable.Contains(sprite)) continue;
            // Not drawn yet, so its scale is not known: at its own size, which most pictures are drawn at.
            int level = LevelFor(sprite, ppu, 1f, LevelMargin);
            Upload(sprite, Prepare(sprite, level), level);
        }
    }

    /// <summary>
    /// A picture decoded, with premultiplied colour and its mipmaps, ready for the GPU; no data when
    /// it cannot be read. Touches no GL state, so it may run on any thread. Mipmaps keep a picture
    /// drawn much smaller than its size (a thumbnail, a piece in the tray) smooth instead of
    /// shimmering; they are made here rather than by the driver, which on a software GL takes
    /// milliseconds a texture for them.
    /// </summary>
    private static Image Prepare(Sprite sprite, int level)
    {
        var image = Raylib.LoadImage(sprite.Path);
        if (!Raylib.IsImageValid(image)) return default;
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        Mipmaps.Build(ref image, premultiply: true, skip: level);
        return image;
    }

    /// <summary>Sends a prepared picture to the GPU (on the window's thread) and lets go of its pixels.</summary>
    private unsafe void Upload(Sprite sprite, Image image, int level)
    {
        if (image.Data == null)
        {
            log.Error("could not load picture " + sprite.Name);
            unusable.Add(sprite);
            return;
        }
        var tex = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        if (!Raylib.IsTextureValid(tex))
        {
            log.Error("could not load texture " + sprite.Name);
            unusable.Add(sprite);
            return;
        }
        Raylib.SetTextureFilter(tex, tex.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        if (textures.TryGetValue(sprite, out var old)) Raylib.UnloadTexture(old);
        textures[sprite] = tex;
        textureLevels[sprite] = level;
    }

    /// <summary>Rasterises the font at every size the scene's labels use now, so the first frame does not wait on it.</summary>
    private void PrepareFonts()
    {
        foreach (var label in scene.BuildLabelList()) FontFor(Math.Max(1, (int)MathF.Round(label.FontSize * renderScale)));
    }

    /// <summary>The bundled font rasterised at the size it is drawn at, so text stays crisp; raylib's own font without it.</summary>
    private Font FontFor(int size)
    {
        if (fonts.TryGetValue(size, out var font)) return font;
        font = Raylib.GetFontDefault();
        if (fontPath != null)
        {
            // Latin-1 covers the game's texts; raylib falls back to '?' for anything else.
            var codepoints = new int[224];
            for (int i = 0; i < codepoints.Length; i++) codepoints[i] = 32 + i;
            var loaded = Raylib.LoadFontEx(fontPath, size, codepoints, codepoints.Length);
            if (Raylib.IsFontValid(loaded))
            {
                Raylib.SetTextureFilter(loaded.Texture, TextureFilter.Bilinear);
                font = loaded;
            }
            else
            {
                log.Error("could not load font " + fontPath);
                fontPath = null;
            }
        }
        fonts[size] = font;
        return font;
    }

    /// <summary>Unloads every rasterised font; they are made again at the sizes next drawn.</summary>
    private void DropFonts()
    {
        uint builtIn = Raylib.GetFontDefault().Texture.Id;
        foreach (var f in fonts.Values)
            if (f.Texture.Id != builtIn) Raylib.UnloadFont(f);
        fonts.Clear();
        foreach (var t in labelTexts.Values) t.Size = 0;   // measured with a font that is gone
    }

    private void FitWindowToMonitor(int w, int h)
    {
        int monitor = Raylib.GetCurrentMonitor();
        int mw = Raylib.GetMonitorWidth(monitor), mh = Raylib.GetMonitorHeight(monitor);
        if (mw <= 0 || mh <= 0) return;
        // Leave room for the title bar and the task bar: nine tenths of the monitor at most.
        float scale = MathF.Min(1f, MathF.Min(mw * 0.9f / w, mh * 0.9f / h));
        if (scale >= 1f) return;
        int ww = Math.Max(1, (int)(w * scale)), wh = Math.Max(1, (int)(h * scale));
        Raylib.SetWindowSize(ww, wh);
        Raylib.SetWindowPosition((mw - ww) / 2, (mh - wh) / 2);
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

    private static RColor ToRaylib(PColor c) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));

    private static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);

    public void Dispose()
    {
        audio?.Dispose();
        if (Raylib.IsAudioDeviceReady()) Raylib.CloseAudioDevice();
        foreach (var t in textures.Values) Raylib.UnloadTexture(t);
        textures.Clear();
        DropFonts();
        if (target.Id != 0) Raylib.UnloadRenderTexture(target);
        if (Raylib.IsWindowReady()) Raylib.CloseWindow();
    }
}
