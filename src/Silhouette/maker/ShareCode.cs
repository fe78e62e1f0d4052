using System.Numerics;
using System.Text;
using Silhouette.Level;

namespace Silhouette.Maker;

/// <summary>How hard a made puzzle is cut: each a block of ten of the main set.</summary>
public enum MakerDifficulty
{
    Easy = 0,
    Medium = 1,
    Hard = 2,
    Expert = 3,
}

/// <summary>Everything a puzzle is made again from: the shape, the cutter's seed, the difficulty and the title.</summary>
public sealed record SharedPuzzle(CellShape Shape, uint Seed, MakerDifficulty Difficulty, string Title);

/// <summary>
/// The short text a player hands to a friend: "SIL-" and the puzzle in URL-safe base 64 (version,
/// size, cells, seed, difficulty, title) closed by a CRC-32. The cut is not in it: the cutter makes it
/// again from the seed. A code is outside input, so the reader caps its length, checks the sum and
/// every field, and answers a bad one with one line for the player.
/// </summary>
public static class ShareCode
{
    public const string Prefix = "SIL-";
    public const byte Version = 1;

    /// <summary>Longest text taken in: a code with the longest title is about 240 characters.</summary>
    public const int MaxChars = 400;

    /// <summary>A title of at most 32 characters is at most 128 bytes of UTF-8.</summary>
    private const int MaxTitleBytes = Serializer.MaxTitleChars * 4;

    private static readonly int[] CodeOfDigit = { 0, CellCodes.SQUARE, CellCodes.TRIANGLE_1, CellCodes.TRIANGLE_2, CellCodes.TRIANGLE_3, CellCodes.TRIANGLE_4 };

    public static string Write(SharedPuzzle p)
    {
        var s = p.Shape;
        if (s.Width < 1 || s.Height < 1 || s.Width > MakerCanvas.Columns || s.Height > MakerCanvas.Rows)
            throw new ArgumentException("the shape does not fit the maker's grid", nameof(p));
        var title = Serializer.TidyTitle(p.Title);
        var bytes = new List<byte> { Version, (byte)((s.Width - 1) << 4 | (s.Height - 1)) };
        BigInteger cells = BigInteger.Zero;
        for (int i = s.Width * s.Height - 1; i >= 0; i--)
            cells = cells * 6 + Array.IndexOf(CodeOfDigit, s[i % s.Width, i / s.Width]);
        var packed = new byte[CellBytes(s.Width * s.Height)];
        cells.TryWriteBytes(packed, out _, isUnsigned: true, isBigEndian: false);
        bytes.AddRange(packed);
        bytes.Add((byte)(p.Seed >> 24)); bytes.Add((byte)(p.Seed >> 16)); bytes.Add((byte)(p.Seed >> 8)); bytes.Add((byte)p.Seed);
        bytes.Add((byte)p.Difficulty);
        var t = Encoding.UTF8.GetBytes(title);
        bytes.Add((byte)t.Length);
        bytes.AddRange(t);
        uint crc = Crc32(bytes.ToArray());
        bytes.Add((byte)(crc >> 24)); bytes.Add((byte)(crc >> 16)); bytes.Add((byte)(crc >> 8)); bytes.Add((byte)crc);
        return Prefix + Convert.ToBase64String(bytes.ToArray()).TrimEnd('=').Replace('+', '-').Replace('/', '_');
    }

    /// <summary>The puzzle in a code, or one line saying what is wrong with it. Never throws.</summary>
    public static (SharedPuzzle? Puzzle, string? Problem) Read(string? text)
    {
        if (text == null) return (null, "The clipboard holds no text");
        if (text.Length > MaxChars) return (null, "That is too long to be a puzzle code");
        var sb = new StringBuilder(text.Length);
        foreach (char ch in text)
            if (!char.IsWhiteSpace(ch)) sb.Append(ch);
        var code = sb.ToString();
        if (code.Length == 0) return (null, "Copy a puzzle code first, then paste it here");
        if (!code.StartsWith(Prefix, StringComparison.OrdinalIgnoreCase)) return (null, "That is not a puzzle code: codes begin with SIL-");
        var body = code[Prefix.Length..];
        var bytes = FromBase64Url(body);
        if (bytes == null) return (null, "That code has letters no puzzle code holds");
        if (bytes.Length < 2 + 1 + 4 + 1 + 1 + 4) return (null, "That code is cut short");
        uint sum = (uint)(bytes[^4] << 24 | bytes[^3] << 16 | bytes[^2] << 8 | bytes[^1]);
        if (Crc32(bytes.AsSpan(0, bytes.Length - 4)) != sum) return (null, "That code is damaged: check that it was copied whole");
        if (bytes[0] != Version) return (null, bytes[0] > Version ? "That code is from a newer version of the game" : "That is not a puzzle code");
        int w = (bytes[1] >> 4) + 1, h = (bytes[1] & 15) + 1;
        if (w > MakerCanvas.Columns || h > MakerCanvas.Rows) return (null, "That code's grid is larger than the maker's");
        int at = 2, n = w * h, cellBytes = CellBytes(n);
        if (bytes.Length < at + cellBytes + 4 + 1 + 1 + 4) return (null, "That code is cut short");
        var value = new BigInteger(bytes.AsSpan(at, cellBytes), isUnsigned: true, isBigEndian: false);
        if (value >= BigInteger.Pow(6, n)) return (null, "That code's cells are not cells");
        at += cellBytes;
        var codes = new int[n];
        for (int i = 0; i < n; i++)
        {
            codes[i] = CodeOfDigit[(int)(value % 6)];
            value /= 6;
        }
        uint seed = (uint)(bytes[at] << 24 | bytes[at + 1] << 16 | bytes[at + 2] << 8 | bytes[at + 3]);
        at += 4;
        if (bytes[at] > (byte)MakerDifficulty.Expert) return (null, "That code names a difficulty the game does not know");
        var difficulty = (MakerDifficulty)bytes[at++];
        int titleBytes = bytes[at++];
        if (titleBytes > MaxTitleBytes || at + titleBytes + 4 != bytes.Length) return (null, "That code's title is not the length it says");
        string title;
        try
        {
            title = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes, at, titleBytes);
        }
        catch (ArgumentException)
        {
            return (null, "That code's title is not text");
        }
        if (Serializer.TidyTitle(title) != title) return (null, "That code's title is not a plain line of text");
        var shape = new CellShape(w, h, codes);
        if (!CellShape.Trimmed(w, h, codes).Equals(shape)) return (null, "That code's shape has empty rows or columns at its edge");
        var word = ShapeWord.Of(shape);
        if (!word.CanCut) return (null, "That code's shape cannot be cut: " + word.Text);
        return (new SharedPuzzle(shape, seed, difficulty, title), null);
    }

    /// <summary>Bytes that hold any n base-6 digits.</summary>
    private static int CellBytes(int n) => (BigInteger.Pow(6, n) - 1).GetByteCount(isUnsigned: true);

    private static byte[]? FromBase64Url(string s)
    {
        foreach (char ch in s)
            if (!(ch is >= 'A' and <= 'Z' or >= 'a' and <= 'z' or >= '0' and <= '9' or '-' or '_')) return null;
        if (s.Length % 4 == 1) return null;
        var b64 = s.Replace('-', '+').Replace('_', '/');
        b64 = b64.PadRight(b64.Length + (4 - b64.Length % 4) % 4, '=');
        try
        {
            return Convert.FromBase64String(b64);
        }
        catch (FormatException)
        {
            return null;
        }
    }

    private static readonly uint[] CrcTable = MakeCrcTable();

    private static uint[] MakeCrcTable()
    {
        var t = new uint[256];
        for (uint i = 0; i < 256; i++)
        {
            uint c = i;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[i] = c;
        }
        return t;
    }

    /// <summary>The CRC-32 of zip and PNG.</summary>
    public static uint Crc32(ReadOnlySpan<byte> data)
    {
        uint c = 0xFFFFFFFFu;
        foreach (byte b in data) c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }

    public static uint Crc32(byte[] data) => Crc32(data.AsSpan());
}
