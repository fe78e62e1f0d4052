/*
 * Compares a mipmap chain built with its first levels dropped against the tail of a whole chain,
 * byte by byte.
 */
using Raylib_cs;
using Silhouette.Desktop;

namespace Silhouette.Tests.Desktop;

public unsafe class MipmapTests
{
    /// <summary>An RGBA8 picture of odd size with varied colour and opacity.</summary>
    private static Image Picture(int w, int h)
    {
        // Allocated by Raylib because the test later releases the picture's data with Raylib's
        // MemFree.
        var data = (byte*)Raylib.MemAlloc((uint)(w * h * 4));
        for (int i = 0; i < w * h * 4; i++) data[i] = (byte)(i * 37 % 251);
        return new Image { Data = data, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Dropping_levels_keeps_exactly_the_rest_of_the_whole_chain(int skip)
    {
        var whole = Picture(37, 21);
        var part = Picture(37, 21);
        try
        {
            Mipmaps.Build(ref whole, premultiply: true);
            Mipmaps.Build(ref part, premultiply: true, skip);
            int w = 37, h = 21;
            long offset = 0;
            // Adds up the bytes of the skipped levels, four to a pixel. For a skip of 2 these are
            // 37x21 and 18x10, so the rest starts at byte 3828 with a 9x5 level.
            for (int i = 0; i < skip; i++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2)) offset += (long)w * h * 4;
            Assert.Equal((w, h, whole.Mipmaps - skip), (part.Width, part.Height, part.Mipmaps));
            long rest = 0;
            for (int i = 0, lw = w, lh = h; i < part.Mipmaps; i++, lw = Math.Max(1, lw / 2), lh = Math.Max(1, lh / 2)) rest += (long)lw * lh * 4;
            Assert.True(new ReadOnlySpan<byte>((byte*)whole.Data + offset, (int)rest).SequenceEqual(new ReadOnlySpan<byte>(part.Data, (int)rest)));
        }
        finally
        {
            // Frees whatever Data points to after Build, even when an assertion has failed.
            Raylib.MemFree(whole.Data);
            Raylib.MemFree(part.Data);
        }
    }
}
