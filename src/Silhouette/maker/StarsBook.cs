using Silhouette.Platform;

namespace Silhouette.Maker;

/// <summary>
/// The best stars of the player's own levels, in a file of their own beside (never inside) the game's
/// progress: keyed by a hash of each map's bytes, so a renamed or moved copy keeps its stars and an
/// edited map starts afresh. Layout: "SLS1", a 16-bit count, per level 16 key bytes and one stars
/// byte (0 to 3), then a CRC-32 of all before it. A file that does not read back whole is taken as
/// empty and is not written over until the player earns stars again.
/// </summary>
public sealed class StarsBook
{
    public const string FileName = "mylevels-stars";
    public const int MaxEntries = 3000;
    private static readonly byte[] Magic = "SLS1"u8.ToArray();

    private readonly Dictionary<string, int> stars = new(StringComparer.Ordinal);
    private readonly FileStore files;
    private readonly string path;

    public StarsBook(FileStore files)
    {
        this.files = files;
        path = Path.Combine(files.DirectoryPath, FileName);
    }

    /// <summary>Why the file could not be read on the last <see cref="Load"/>, or null.</summary>
    public string? Problem { get; private set; }

    /// <summary>Stars of the level with this key: −1 when never finished.</summary>
    public int Get(string key) => stars.TryGetValue(key, out var s) ? s : -1;

    public void Load()
    {
        stars.Clear();
        Problem = null;
        if (!files.Exists(path)) return;
        try
        {
            if (!TryParse(files.ReadAll(path), stars)) { stars.Clear(); Problem = "the stars file is damaged"; }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Problem = "the stars file cannot be read: " + e.Message;
        }
    }

    /// <summary>Keeps the better of the old and the new stars; writes the file when they rose.</summary>
    public bool Raise(string key, int newStars)
    {
        if (key.Length != 32 || newStars < 0 || newStars > 3) return false;
        if (Get(key) >= newStars) return false;
        if (!stars.ContainsKey(key) && stars.Count >= MaxEntries) stars.Remove(stars.Keys.First());
        stars[key] = newStars;
        try
        {
            files.WriteAll(path, Serialize(stars));
            Problem = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Problem = "the stars could not be saved: " + e.Message;
            return false;
        }
    }

    public static byte[] Serialize(IReadOnlyDictionary<string, int> book)
    {
        var entries = book.OrderBy(e => e.Key, StringComparer.Ordinal).Take(MaxEntries).ToList();
        var bytes = new byte[4 + 2 + entries.Count * 17 + 4];
        Magic.CopyTo(bytes, 0);
        bytes[4] = (byte)(entries.Count >> 8);
        bytes[5] = (byte)entries.Count;
        int at = 6;
        foreach (var (key, s) in entries)
        {
            Convert.FromHexString(key).CopyTo(bytes, at);
            bytes[at + 16] = (byte)s;
            at += 17;
        }
        uint crc = ShareCode.Crc32(bytes.AsSpan(0, at));
        bytes[at] = (byte)(crc >> 24); bytes[at + 1] = (byte)(crc >> 16); bytes[at + 2] = (byte)(crc >> 8); bytes[at + 3] = (byte)crc;
        return bytes;
    }

    public static bool TryParse(ReadOnlySpan<byte> bytes, Dictionary<string, int> into)
    {
        if (bytes.Length < 10 || !bytes[..4].SequenceEqual(Magic)) return false;
        int count = bytes[4] << 8 | bytes[5];
        if (count > MaxEntries || bytes.Length != 6 + count * 17 + 4) return false;
        uint crc = (uint)(bytes[^4] << 24 | bytes[^3] << 16 | bytes[^2] << 8 | bytes[^1]);
        if (ShareCode.Crc32(bytes[..^4]) != crc) return false;
        for (int i = 0; i < count; i++)
        {
            var entry = bytes.Slice(6 + i * 17, 17);
            if (entry[16] > 3) return false;
            into[Convert.ToHexStringLower(entry[..16])] = entry[16];
        }
        return true;
    }
}
