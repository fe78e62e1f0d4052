using Raylib_cs;

namespace Silhouette.Desktop;

/// <summary>
/// The mipmap chain of a picture with premultiplied colour, made on the CPU: each level is the 2 × 2
/// box average of the one above (a last odd row or column repeats its edge), which is right for
/// premultiplied colour. Raylib's own image mipmaps resample as if the colour were not premultiplied
/// (bright fringes at soft edges), and the GL driver's are slow on a software renderer.
/// </summary>
internal static unsafe class Mipmaps
{
    /// <summary>Levels of a w × h picture down to 1 × 1, the picture itself included.</summary>
    public static int LevelCount(int width, int height)
    {
        int levels = 1;
        for (int s = Math.Max(width, height); s > 1; s >>= 1) levels++;
        return levels;
    }

    /// <summary>
    /// Replaces an RGBA8 picture's pixels with the picture followed by all its smaller levels; with
    /// <paramref name="premultiply"/> the colour is first multiplied by its opacity. With
    /// <paramref name="skip"/> &gt; 0 the first levels are dropped and the picture becomes its level
    /// <paramref name="skip"/> (half the size per level): levels the window never samples need not
    /// sit in memory, and the ones kept are exactly those of the whole chain.
    /// </summary>
    public static void Build(ref Image image, bool premultiply, int skip = 0)
    {
        if (image.Format != PixelFormat.UncompressedR8G8B8A8 || image.Mipmaps != 1 || image.Data == null) return;
        if (premultiply) Premultiply((byte*)image.Data, (long)image.Width * image.Height);
        skip = Math.Clamp(skip, 0, LevelCount(image.Width, image.Height) - 1);
        for (; skip > 1; skip--) HalveInPlace(ref image);
        // The first level kept is made straight into the chain's memory (halved there when one more
        // level is dropped), so a picture is never held twice over on its way.
        int bw = skip == 1 ? Math.Max(1, image.Width / 2) : image.Width;
        int bh = skip == 1 ? Math.Max(1, image.Height / 2) : image.Height;
        int levels = LevelCount(bw, bh);
        if (levels == 1 && skip == 0) return;

        long total = 0;
        for (int i = 0, w = bw, h = bh; i < levels; i++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
            total += (long)w * h * 4;
        if (total > uint.MaxValue) return;

        byte* data = (byte*)Raylib.MemAlloc((uint)total);
        if (data == null) return;
        long baseSize = (long)bw * bh * 4;
        if (skip == 1) Halve((byte*)image.Data, image.Width, image.Height, data, bw, bh);
        else Buffer.MemoryCopy(image.Data, data, total, baseSize);

        byte* src = data;
        int sw = bw, sh = bh;
        byte* dst = data + baseSize;
        for (int level = 1; level < levels; level++)
        {
            int dw = Math.Max(1, sw / 2), dh = Math.Max(1, sh / 2);
            Halve(src, sw, sh, dst, dw, dh);
            src = dst;
            dst += (long)dw * dh * 4;
            sw = dw;
            sh = dh;
        }

        Raylib.MemFree(image.Data);
        image.Data = data;
        image.Width = bw;
        image.Height = bh;
        image.Mipmaps = levels;
    }

    /// <summary>Replaces the picture with its next smaller level.</summary>
    private static void HalveInPlace(ref Image image)
    {
        int dw = Math.Max(1, image.Width / 2), dh = Math.Max(1, image.Height / 2);
        byte* data = (byte*)Raylib.MemAlloc((uint)((long)dw * dh * 4));
        if (data == null) return;
        Halve((byte*)image.Data, image.Width, image.Height, data, dw, dh);
        Raylib.MemFree(image.Data);
        image.Data = data;
        image.Width = dw;
        image.Height = dh;
    }

    /// <summary>Colour times opacity, rounded, in place.</summary>
    private static void Premultiply(byte* p, long pixels)
    {
        for (long i = 0; i < pixels; i++, p += 4)
        {
            int a = p[3];
            if (a == 255) continue;
            p[0] = (byte)((p[0] * a + 127) / 255);
            p[1] = (byte)((p[1] * a + 127) / 255);
            p[2] = (byte)((p[2] * a + 127) / 255);
        }
    }

    private static void Halve(byte* src, int sw, int sh, byte* dst, int dw, int dh)
    {
        int stride = sw * 4;
        for (int y = 0; y < dh; y++)
        {
            byte* row0 = src + (long)Math.Min(2 * y, sh - 1) * stride;
            byte* row1 = src + (long)Math.Min(2 * y + 1, sh - 1) * stride;
            byte* o = dst + (long)y * dw * 4;
            for (int x = 0; x < dw; x++)
            {
                int x0 = Math.Min(2 * x, sw - 1) * 4, x1 = Math.Min(2 * x + 1, sw - 1) * 4;
                for (int c = 0; c < 4; c++)
                    o[x * 4 + c] = (byte)((row0[x0 + c] + row0[x1 + c] + row1[x0 + c] + row1[x1 + c] + 2) >> 2);
            }
        }
    }
}
