using Raylib_cs;
using Silhouette.Platform;

namespace Silhouette.Desktop;

/// <summary>
/// The scene's pictures on the GPU: each uploaded when first drawn (or ahead of that, in a small budget
/// a frame), from the largest mipmap level the window samples at the scale it is drawn at, and sent
/// again from a larger level when it is drawn bigger.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    /// <summary>
    /// Headroom on the scale a picture is drawn at when choosing the level it is uploaded at, for
    /// rounding: a level is exactly enough when it has one texel per screen pixel. (A button that
    /// swells when pressed sends its picture again once, from the larger level.)
    /// </summary>
    private const float LevelMargin = 1.02f;

    private readonly ResourceBundle resources;
    private readonly Log log;
    private readonly Dictionary<Sprite, Texture2D> textures = new();
    /// <summary>The mipmap level of its picture each texture starts at (0: the picture at full size).</summary>
    private readonly Dictionary<Sprite, int> textureLevels = new();
    private readonly HashSet<Sprite> unusable = new();
    private readonly List<Sprite> missing = new();
    private readonly HashSet<Sprite> missingSet = new();
    private readonly List<int> missingLevels = new();
    private int spritesSeen;

    public TextureCache(ResourceBundle resources, Log log)
    {
        this.resources = resources;
        this.log = log;
    }

    /// <summary>The texture of a picture, when it is on the GPU.</summary>
    public bool TryGet(Sprite sprite, out Texture2D texture) => textures.TryGetValue(sprite, out texture);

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
    /// window grown or put full screen). <paramref name="ppu"/> is render pixels per world unit.
    /// True when a picture of this frame was sent (so the frame looks different from one drawn before).
    /// </summary>
    public bool UploadDrawn(IReadOnlyList<DrawItem> items, float ppu)
    {
        if (early != null)
        {
            earlyImages = early.Result;
            early = null;
        }
        for (int i = 0; i < items.Count; i++)
        {
            var sprite = items[i].Sprite;
            if (unusable.Contains(sprite)) continue;
            if (aheadUndrawn.Count > 0 && aheadUndrawn.Remove(sprite)) aheadUndrawnBytes -= TextureBytes(sprite);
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
        if (missing.Count == 0)
        {
            ReleaseEarly();
            return false;
        }
        if (missing.Count == 1)
        {
            Upload(missing[0], Decoded(missing[0], missingLevels[0]), missingLevels[0]);
        }
        else
        {
            // A new screen's pictures are decoded side by side; only the upload itself must happen
            // on this thread.
            var images = DecodeMissing();
            for (int i = 0; i < missing.Count; i++) Upload(missing[i], images[i], missingLevels[i]);
        }
        ReleaseEarly();
        missing.Clear();
        missingSet.Clear();
        missingLevels.Clear();
        return true;
    }

    /// <summary>
    /// The missing pictures decoded side by side. A method of its own: the lambda's captures would
    /// otherwise be made at every call of <see cref="UploadDrawn"/>, in every frame.
    /// </summary>
    private Image[] DecodeMissing()
    {
        var images = new Image[missing.Count];
        Parallel.For(0, missing.Count, i => images[i] = Decoded(missing[i], missingLevels[i]));
        return images;
    }

    /// <summary>
    /// Starts decoding, on a worker, the pictures a frame will draw (the first one's, while the
    /// window opens): the same decoding <see cref="UploadDrawn"/> does, at the level it would choose
    /// for <paramref name="ppu"/>. <see cref="UploadDrawn"/> then takes each one it needs at that level
    /// and lets go of the others; a picture the frame wants at another level is decoded there as usual.
    /// </summary>
    public void DecodeEarly(IReadOnlyList<DrawItem> items, float ppu)
    {
        var sprites = new List<Sprite>();
        var levels = new List<int>();
        for (int i = 0; i < items.Count; i++)
        {
            var sprite = items[i].Sprite;
            float scale = MathF.Max(MathF.Abs(items[i].Scale.X), MathF.Abs(items[i].Scale.Y));
            int level = LevelFor(sprite, ppu, scale, LevelMargin);
            int k = sprites.IndexOf(sprite);
            if (k < 0)
            {
                sprites.Add(sprite);
                levels.Add(level);
            }
            else levels[k] = Math.Min(levels[k], level);
        }
        if (sprites.Count == 0) return;
        earlySprites = sprites.ToArray();
        earlyLevels = levels.ToArray();
        earlyTaken = new bool[earlySprites.Length];
        var s = earlySprites;
        var l = earlyLevels;
        early = Task.Run(() =>
        {
            var images = new Image[s.Length];
            Parallel.For(0, s.Length, i => images[i] = Prepare(s[i], l[i]));
            return images;
        });
    }

    private Task<Image[]>? early;
    private Image[]? earlyImages;
    private Sprite[] earlySprites = Array.Empty<Sprite>();
    private int[] earlyLevels = Array.Empty<int>();
    private bool[] earlyTaken = Array.Empty<bool>();

    /// <summary>A picture at a level: decoded early when it was, else now. Safe on any thread for distinct pictures.</summary>
    private Image Decoded(Sprite sprite, int level)
    {
        if (earlyImages != null)
            for (int k = 0; k < earlySprites.Length; k++)
                if (earlySprites[k] == sprite && earlyLevels[k] == level)
                {
                    earlyTaken[k] = true;
                    return earlyImages[k];
                }
        return Prepare(sprite, level);
    }

    /// <summary>Lets go of the early pictures no frame took.</summary>
    private void ReleaseEarly()
    {
        if (early != null)
        {
            earlyImages = early.Result;
            early = null;
        }
        if (earlyImages == null) return;
        for (int k = 0; k < earlyImages.Length; k++)
            if (!earlyTaken[k] && Raylib.IsImageValid(earlyImages[k])) Raylib.UnloadImage(earlyImages[k]);
        earlyImages = null;
        earlySprites = Array.Empty<Sprite>();
    }

    /// <summary>
    /// Texture memory the pictures sent ahead of their first draw may take, all told. With a software
    /// renderer textures are process memory, and the game loads the pictures of every screen at
    /// start (320 of them, 20 MB with their mipmaps, held at half again that by the driver); a player
    /// may never open most of those screens. The pictures of play (pieces, cells, frames) come
    /// first in load order and fit; the rest are decoded, side by side, when a screen first shows them.
    /// </summary>
    private const long AheadBudgetBytes = 4L << 20;
    private long aheadBytes;

    /// <summary>
    /// Uploads, in load order, pictures the scene has loaded but not drawn yet, until the time budget
    /// of this frame or the memory budget of all is spent; a screen opened later then finds its
    /// pictures ready instead of stalling its first frame on them. True in the frame that finished them.
    /// </summary>
    public bool UploadAhead(double budgetMs, float ppu)
    {
        var list = resources.LoadedSprites;
        if (spritesSeen >= list.Count || aheadBytes >= AheadBudgetBytes) return false;
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        for (; spritesSeen < list.Count && aheadBytes < AheadBudgetBytes; spritesSeen++)
        {
            if (System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds >= budgetMs) return false;
            var sprite = list[spritesSeen];
            if (textures.ContainsKey(sprite) || unusable.Contains(sprite)) continue;
            // Not drawn yet, so its scale is not known: at its own size, which most pictures are drawn at.
            int level = LevelFor(sprite, ppu, 1f, LevelMargin);
            var image = Prepare(sprite, level);
            aheadBytes += Bytes(image);
            Upload(sprite, image, level);
            if (TrackAhead && textures.ContainsKey(sprite) && aheadUndrawn.Add(sprite)) aheadUndrawnBytes += TextureBytes(sprite);
            decodedSinceTrim = true;
        }
        // The pictures sent ahead are on the GPU: what their decoding left behind goes back now, and
        // with it the managed garbage of the start (files read, maps parsed, objects made: about
        // 3 MB resident here). Play allocates too little for a collection ever to come by itself.
        if (decodedSinceTrim)
        {
            decodedSinceTrim = false;
            GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
            NativeHeap.Trim();
            return true;
        }
        return false;
    }

    private bool decodedSinceTrim;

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

    /// <summary>The bytes of a prepared picture with all its levels.</summary>
    private static long Bytes(Image image) => Bytes(image.Width, image.Height, image.Mipmaps);

    /// <summary>The bytes of an RGBA8 picture of <paramref name="width"/> × <paramref name="height"/> with <paramref name="levels"/> levels.</summary>
    internal static long Bytes(int width, int height, int levels)
    {
        long bytes = 0;
        for (int i = 0, w = width, h = height; i < Math.Max(1, levels); i++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
            bytes += (long)w * h * 4;
        return bytes;
    }

    /// <summary>Whether to keep count of the pictures sent ahead that no frame has drawn yet (for the memory report).</summary>
    public bool TrackAhead { get; init; }

    private readonly HashSet<Sprite> aheadUndrawn = new();
    private long aheadUndrawnBytes;

    /// <summary>Texture bytes of the pictures sent ahead that no frame has drawn yet (with <see cref="TrackAhead"/>).</summary>
    public long AheadUndrawnBytes => aheadUndrawnBytes;

    private long TextureBytes(Sprite sprite) =>
        textures.TryGetValue(sprite, out var t) ? Bytes(t.Width, t.Height, t.Mipmaps) : 0;

    /// <summary>The bytes of every texture held, all levels counted (the driver's own copy may be larger).</summary>
    public long HeldBytes { get; private set; }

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
        if (textures.TryGetValue(sprite, out var old))
        {
            HeldBytes -= Bytes(old.Width, old.Height, old.Mipmaps);
            Raylib.UnloadTexture(old);
        }
        HeldBytes += Bytes(tex.Width, tex.Height, tex.Mipmaps);
        textures[sprite] = tex;
        textureLevels[sprite] = level;
    }

    public void Dispose()
    {
        ReleaseEarly();
        foreach (var t in textures.Values) Raylib.UnloadTexture(t);
        textures.Clear();
        textureLevels.Clear();
        HeldBytes = 0;
    }
}
