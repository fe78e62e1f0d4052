using System.Numerics;
using Raylib_cs;
using Silhouette.Platform;
using PColor = Silhouette.Platform.Color;
using RColor = Raylib_cs.Color;

namespace Silhouette.Desktop;

/// <summary>
/// The logical screen in the window: the render texture the frame is drawn into at the window's own
/// scale, the kept bottom under a moving top, the decision how much of a frame to draw anew (none, when
/// the screen stands still), and the letterboxed present. Sprites come from <see cref="TextureCache"/>,
/// labels from <see cref="TextRenderer"/>.
/// </summary>
internal sealed class LogicalScreen : IDisposable
{
    /// <summary>Frames between two sweeps of the text kept for labels that have left the scene.</summary>
    private const int LabelPruneFrames = 300;

    private const int GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    private readonly int width, height;
    private readonly bool pixelForPixel;
    private readonly TextureCache textures;
    private RenderTexture2D target;
    private RenderTexture2D under;
    /// <summary>What the last drawn picture showed, so a still screen is not drawn again.</summary>
    private readonly StillFrame still = new();
    /// <summary>How much of a changed frame is drawn anew, and the still part under it it keeps.</summary>
    private readonly RedrawPlan redraw = new();
    /// <summary>Counts changes of the picture that the scene does not see: a new render texture, pictures sent to the GPU.</summary>
    private int pictureVersion;
    private int framesSincePrune;

    /// <param name="pixelForPixel">A screenshot run: the picture is always the logical screen, pixel for pixel.</param>
    public LogicalScreen(int width, int height, bool pixelForPixel, TextureCache textures)
    {
        this.width = width;
        this.height = height;
        this.pixelForPixel = pixelForPixel;
        this.textures = textures;
    }

    /// <summary>Set once the window is open: the labels' font needs it.</summary>
    public TextRenderer? Text { get; set; }

    /// <summary>Pixels of the render texture per logical pixel: the picture is drawn at the size it is shown.</summary>
    public float RenderScale { get; private set; } = 1f;

    /// <summary>The picture as last drawn, the logical screen at <see cref="RenderScale"/>.</summary>
    public RenderTexture2D Picture => target;

    /// <summary>Where the logical screen sits in the window now.</summary>
    public Letterbox Box => Letterbox.Fit(width, height, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    /// <summary>Render-texture pixels per world unit now, through <paramref name="cam"/>.</summary>
    public float PixelsPerWorldUnit(Camera? cam) =>
        cam == null || target.Id == 0 ? 0f : target.Texture.Height / (2f * cam.OrthographicSize);

    /// <summary>
    /// Sizes the render texture to the picture's size in the window, so a large window or full screen
    /// gets sharp sprites and text rather than a stretched small picture (in the steps of
    /// <see cref="Letterbox.RenderScale"/>), then sends the pictures this frame draws to the GPU.
    /// </summary>
    public void Prepare(Letterbox box, IReadOnlyList<DrawItem> items, Camera? cam)
    {
        Fit(box);
        if (textures.UploadDrawn(items, PixelsPerWorldUnit(cam))) pictureVersion++;
    }

    public void Fit(Letterbox box)
    {
        float k = 1f;
        if (!pixelForPixel)
        {
            if (box.Scale <= 0f && target.Id != 0) return;   // minimised: keep what we have
            // The window's framebuffer may have more pixels than its size in window units (a HiDPI
            // desktop): the picture is drawn at the pixels it is shown on.
            k = Letterbox.Fit(width, height, Raylib.GetRenderWidth(), Raylib.GetRenderHeight()).RenderScale;
        }
        int tw = Math.Max(1, (int)MathF.Round(width * k)), th = Math.Max(1, (int)MathF.Round(height * k));
        if (target.Id != 0 && target.Texture.Width == tw && target.Texture.Height == th) return;
        if (target.Id != 0) Raylib.UnloadRenderTexture(target);
        target = ColourTarget(tw, th);
        pictureVersion++;
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        RenderScale = th / (float)height;
        Text?.PictureResized();
    }

    /// <summary>
    /// Draws the frame (only what changed since the last one, and nothing when nothing did) and shows
    /// it letterboxed in the window; <paramref name="dt"/> is the frame's time. With
    /// <paramref name="mayRest"/>, a frame that would show the very picture the window shows already
    /// is not presented at all; false then.
    /// </summary>
    public bool Show(IReadOnlyList<DrawItem> items, IReadOnlyList<TextLabel> labels, Camera? cam, float dt, Letterbox box, bool mayRest)
    {
        if (framesSincePrune++ % LabelPruneFrames == 0) Text?.Prune();
        // A screen standing still shows the picture it drew last; only a change redraws it, and
        // only from the lowest sprite that changed where the still part below is kept.
        bool changed = still.Changed(items, labels, cam, pictureVersion);
        var step = redraw.Next(changed, still.FirstChange, items.Count, dt);
        if (!redraw.HoldsUnder) LetGoOfUnder();
        if (step != RedrawPlan.Step.Present) Draw(items, labels, step, cam);
        // The window keeps the picture it was last given; a new place in it, a resize, a change of
        // focus (another window may have covered it) or the way back from minimised shows it again.
        bool focused = Raylib.IsWindowFocused();
        if (mayRest && step == RedrawPlan.Step.Present && box == shownBox && focused == shownFocused && !Raylib.IsWindowResized())
            return false;
        Present(box);
        shownBox = box;
        shownFocused = focused;
        return true;
    }

    private Letterbox shownBox;
    private bool shownFocused;

    private void Draw(IReadOnlyList<DrawItem> items, IReadOnlyList<TextLabel> labels, RedrawPlan.Step step, Camera? cam)
    {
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
        for (int i = 0; i < labels.Count; i++) Text!.Draw(labels[i], RenderScale, target.Texture.Width, target.Texture.Height);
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
        float x0 = MathF.Min(a.X, b.X) * RenderScale - Reach, x1 = MathF.Max(a.X, b.X) * RenderScale + Reach;
        float y0 = (height - MathF.Max(a.Y, b.Y)) * RenderScale - Reach, y1 = (height - MathF.Min(a.Y, b.Y)) * RenderScale + Reach;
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

    private void DrawSprite(in DrawItem item, Camera cam, float ppu)
    {
        if (!textures.TryGet(item.Sprite, out var tex)) return;
        var s = cam.WorldToScreen(item.Position);
        var (w, h) = item.SizeAt(ppu);
        // A negative scale mirrors the picture: flip the source rectangle, keep the destination positive.
        var src = new Rectangle(0, 0, w < 0 ? -tex.Width : tex.Width, h < 0 ? -tex.Height : tex.Height);
        w = MathF.Abs(w);
        h = MathF.Abs(h);
        if (w < 0.01f || h < 0.01f) return;
        var dst = new Rectangle(s.X * RenderScale, (height - s.Y) * RenderScale, w, h);
        // Our angles turn counter-clockwise with y up; raylib's turn clockwise with y down.
        var c = item.Color;
        var tint = RaylibColor.From(new PColor(c.r * c.a, c.g * c.a, c.b * c.a, c.a));
        Raylib.DrawTexturePro(tex, src, dst, new Vector2(w * 0.5f, h * 0.5f), -item.RotationZ, tint);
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

    public void Dispose()
    {
        Text?.Dispose();
        if (target.Id != 0) Raylib.UnloadRenderTexture(target);
        target = default;
        LetGoOfUnder();
    }
}
