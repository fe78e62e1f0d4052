using System.Buffers.Binary;

namespace Silhouette.Platform;

/// <summary>
/// Checks of the files handed to the native loaders. The window library decodes pictures, sounds and
/// the font without guarding against a file that lies about its own layout (a WAV whose data chunk
/// claims more bytes than the file has, a font cut short inside its tables): it reads past its buffer
/// and the process dies. So the structure is checked here first, and a file that fails is treated as
/// missing. Each check answers null for a good file, else one short reason.
/// </summary>
public static class MediaChecks
{
    /// <summary>Largest picture side accepted; the game's own are far smaller.</summary>
    public const int MaxPictureSide = 16384;

    private static ReadOnlySpan<byte> PngSignature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>The size from a PNG's first 24 bytes: the signature, then an IHDR chunk of 13 bytes.</summary>
    public static string? CheckPngHead(ReadOnlySpan<byte> head, out int width, out int height)
    {
        width = height = 0;
        if (head.Length < 24 || !head[..8].SequenceEqual(PngSignature)) return "not a PNG file";
        if (BinaryPrimitives.ReadUInt32BigEndian(head.Slice(8, 4)) != 13 || !head.Slice(12, 4).SequenceEqual("IHDR"u8))
            return "a PNG without its header chunk";
        int w = BinaryPrimitives.ReadInt32BigEndian(head.Slice(16, 4));
        int h = BinaryPrimitives.ReadInt32BigEndian(head.Slice(20, 4));
        if (w <= 0 || h <= 0 || w > MaxPictureSide || h > MaxPictureSide) return $"a PNG of size {w} x {h}";
        width = w;
        height = h;
        return null;
    }

    /// <summary>
    /// A PCM WAV: "RIFF", "WAVE", then chunks each within the file, a format chunk that adds up
    /// (channels, rate, sample size, block and byte rate) before a data chunk that fits in what is left.
    /// Gives the sound's length in seconds. With <paramref name="wholeData"/> false a file of the header
    /// alone passes (its data chunk may claim samples it does not hold): enough for a back end that only
    /// times sounds, never for one that decodes them.
    /// </summary>
    public static string? CheckWav(Stream f, out float seconds, bool wholeData = true)
    {
        seconds = 0;
        long length = f.Length;
        Span<byte> b = stackalloc byte[16];
        if (length < 12 || !ReadExactly(f, b[..12]) || !b[..4].SequenceEqual("RIFF"u8) || !b.Slice(8, 4).SequenceEqual("WAVE"u8))
            return "not a WAV file";
        int byteRate = 0;
        while (f.Position + 8 <= length)
        {
            if (!ReadExactly(f, b[..8])) return "a WAV cut short";
            var id = b[..4];
            long size = BinaryPrimitives.ReadUInt32LittleEndian(b.Slice(4, 4));
            long start = f.Position;
            if (id.SequenceEqual("data"u8))
            {
                if (byteRate == 0) return "a WAV with its data before its format";
                if (wholeData && size > length - start) return $"a WAV whose data chunk claims {size} bytes, {length - start} are left";
                seconds = size / (float)byteRate;
                return null;
            }
            if (size > length - start) return "a WAV chunk past the end of the file";
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16 || !ReadExactly(f, b[..16])) return "a WAV format chunk too short";
                int format = BinaryPrimitives.ReadUInt16LittleEndian(b[..2]);
                int channels = BinaryPrimitives.ReadUInt16LittleEndian(b.Slice(2, 2));
                long rate = BinaryPrimitives.ReadUInt32LittleEndian(b.Slice(4, 4));
                long bytesPerSecond = BinaryPrimitives.ReadUInt32LittleEndian(b.Slice(8, 4));
                int align = BinaryPrimitives.ReadUInt16LittleEndian(b.Slice(12, 2));
                int bits = BinaryPrimitives.ReadUInt16LittleEndian(b.Slice(14, 2));
                if (format != 1 && format != 3 && format != 0xFFFE) return $"a WAV of format {format}, not PCM";
                if (channels < 1 || channels > 8 || rate < 1 || rate > 384_000 || bits is not (8 or 16 or 24 or 32))
                    return $"a WAV of {channels} channel(s), {rate} Hz, {bits} bits";
                if (align != channels * bits / 8 || bytesPerSecond != rate * align) return "a WAV whose block size or byte rate does not add up";
                byteRate = (int)bytesPerSecond;
            }
            f.Position = start + size + (size & 1);
        }
        return "a WAV without a data chunk";
    }

    /// <summary>
    /// A TrueType font whose table directory lies within the file, with the tables the rasteriser reads
    /// (cmap, head, hhea, hmtx, maxp, loca, glyf), each consistent with the others: the glyph index
    /// within the glyph table, the metrics within theirs, the character maps within cmap.
    /// </summary>
    public static string? CheckFont(ReadOnlySpan<byte> font)
    {
        if (font.Length < 12) return "a font file too short for its header";
        uint version = BinaryPrimitives.ReadUInt32BigEndian(font);
        if (version != 0x00010000 && version != 0x74727565 /*true*/) return "not a TrueType font";
        int numTables = BinaryPrimitives.ReadUInt16BigEndian(font[4..]);
        if (numTables == 0 || 12L + 16L * numTables > font.Length) return "a font whose table directory runs past the end of the file";

        var tables = new Dictionary<string, (int Offset, int Length)>(StringComparer.Ordinal);
        for (int i = 0; i < numTables; i++)
        {
            var rec = font.Slice(12 + 16 * i, 16);
            long offset = BinaryPrimitives.ReadUInt32BigEndian(rec[8..]);
            long len = BinaryPrimitives.ReadUInt32BigEndian(rec[12..]);
            if (offset + len > font.Length) return "a font table past the end of the file";
            tables[System.Text.Encoding.ASCII.GetString(rec[..4])] = ((int)offset, (int)len);
        }
        foreach (var name in new[] { "cmap", "head", "hhea", "hmtx", "maxp", "loca", "glyf" })
            if (!tables.ContainsKey(name)) return $"a font without its '{name}' table";

        var head = Table(font, tables, "head");
        var maxp = Table(font, tables, "maxp");
        var hhea = Table(font, tables, "hhea");
        if (head.Length < 54 || maxp.Length < 6 || hhea.Length < 36) return "a font with a header table too short";
        int locFormat = BinaryPrimitives.ReadInt16BigEndian(head[50..]);
        int glyphs = BinaryPrimitives.ReadUInt16BigEndian(maxp[4..]);
        int metrics = BinaryPrimitives.ReadUInt16BigEndian(hhea[34..]);
        if (locFormat is not (0 or 1) || glyphs == 0) return "a font with a bad glyph index format";

        var loca = Table(font, tables, "loca");
        int glyfLength = tables["glyf"].Length;
        int entry = locFormat == 0 ? 2 : 4;
        if ((long)(glyphs + 1) * entry > loca.Length) return "a font whose glyph index is cut short";
        for (int g = 0; g <= glyphs; g++)
        {
            long at = locFormat == 0 ? BinaryPrimitives.ReadUInt16BigEndian(loca[(2 * g)..]) * 2L : BinaryPrimitives.ReadUInt32BigEndian(loca[(4 * g)..]);
            if (at > glyfLength) return "a font whose glyph index points past its glyphs";
        }
        if (metrics == 0 || metrics > glyphs || 4L * metrics + 2L * (glyphs - metrics) > tables["hmtx"].Length)
            return "a font whose metrics are cut short";

        var cmap = Table(font, tables, "cmap");
        if (cmap.Length < 4) return "a font whose character map is cut short";
        int maps = BinaryPrimitives.ReadUInt16BigEndian(cmap[2..]);
        if (maps == 0 || 4L + 8L * maps > cmap.Length) return "a font whose character map is cut short";
        for (int i = 0; i < maps; i++)
        {
            long sub = BinaryPrimitives.ReadUInt32BigEndian(cmap[(4 + 8 * i + 4)..]);
            if (sub + 4 > cmap.Length) return "a font whose character map points past its table";
            int subFormat = BinaryPrimitives.ReadUInt16BigEndian(cmap[(int)sub..]);
            long subLength;
            if (subFormat is 8 or 10 or 12 or 13)
            {
                if (sub + 8 > cmap.Length) return "a font whose character map points past its table";
                subLength = BinaryPrimitives.ReadUInt32BigEndian(cmap[((int)sub + 4)..]);
            }
            else if (subFormat == 14)
            {
                if (sub + 6 > cmap.Length) return "a font whose character map points past its table";
                subLength = BinaryPrimitives.ReadUInt32BigEndian(cmap[((int)sub + 2)..]);
            }
            else
            {
                subLength = BinaryPrimitives.ReadUInt16BigEndian(cmap[((int)sub + 2)..]);
            }
            if (sub + subLength > cmap.Length) return "a font whose character map runs past its table";
        }
        return null;
    }

    private static ReadOnlySpan<byte> Table(ReadOnlySpan<byte> font, Dictionary<string, (int Offset, int Length)> tables, string name) =>
        font.Slice(tables[name].Offset, tables[name].Length);

    private static bool ReadExactly(Stream f, Span<byte> into)
    {
        try
        {
            f.ReadExactly(into);
            return true;
        }
        catch (EndOfStreamException)
        {
            return false;
        }
    }
}
