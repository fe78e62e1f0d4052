using System.Buffers.Binary;

namespace Silhouette.Platform;

/// <summary>A picture of the resource bundle. 100 pixels make one world unit.</summary>
public sealed class Sprite
{
    public const float PixelsPerUnit = 100f;
    /// <summary>World units per pixel: 1 / <see cref="PixelsPerUnit"/>.</summary>
    public const float UnitsPerPixel = 1f / PixelsPerUnit;

    public Sprite(string name, string path, int width, int height)
    {
        Name = name;
        Path = path;
        PixelWidth = width;
        PixelHeight = height;
    }

    /// <summary>Resource name without extension, for example "sprites/ui/star".</summary>
    public string Name { get; }
    /// <summary>Full path of the PNG file.</summary>
    public string Path { get; }
    public int PixelWidth { get; }
    public int PixelHeight { get; }

    /// <summary>Size of the sprite's bounds in world units (x, y, 0).</summary>
    public System.Numerics.Vector3 BoundsSize => new(PixelWidth / PixelsPerUnit, PixelHeight / PixelsPerUnit, 0f);

    /// <summary>The back end's texture for this sprite, made when the back end first needs it.</summary>
    public object? BackendTexture { get; set; }

    public override string ToString() => Name;
}

/// <summary>A sound of the resource bundle.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, string path, float length)
    {
        Name = name;
        Path = path;
        Length = length;
    }

    public string Name { get; }
    public string Path { get; }
    /// <summary>Length in seconds, read from the WAV header.</summary>
    public float Length { get; }

    /// <summary>The back end's loaded sound, made when the back end first needs it.</summary>
    public object? BackendSound { get; set; }

    public override string ToString() => Name;
}

/// <summary>
/// The resource bundle: files under one folder ("resources/"), named by their path under it
/// without the extension ("maps/mapa11", "Masks/klocki_5_m_mask", "sprites/ui/star").
/// Texts are .tmx, .txt or no extension; sprites are .png; clips are .wav.
/// </summary>
public sealed class ResourceBundle
{
    private static readonly string[] TextExtensions = { ".tmx", ".txt", ".xml", "" };
    private readonly Dictionary<string, Sprite?> sprites = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AudioClip?> clips = new(StringComparer.Ordinal);
    private readonly List<Sprite> loadedSprites = new();
    private readonly List<AudioClip> loadedClips = new();

    public ResourceBundle(string root)
    {
        Root = System.IO.Path.GetFullPath(root);
    }

    public string Root { get; }

    /// <summary>The bundle that ships beside the running program.</summary>
    public static ResourceBundle Default() => new(System.IO.Path.Combine(AppContext.BaseDirectory, "resources"));

    /// <summary>The text of a resource, or null when there is none (or it cannot be read).</summary>
    public string? LoadText(string name)
    {
        foreach (var ext in TextExtensions)
        {
            var path = Resolve(name, ext);
            if (path != null && File.Exists(path))
            {
                try { return File.ReadAllText(path); }
                catch (IOException) { return null; }
                catch (UnauthorizedAccessException) { return null; }
            }
        }
        return null;
    }

    /// <summary>A sprite by name (cached), or null when the PNG is missing or not a PNG.</summary>
    public Sprite? LoadSprite(string name)
    {
        if (sprites.TryGetValue(name, out var known)) return known;
        Sprite? sprite = null;
        var path = Resolve(name, ".png");
        if (path != null && TryReadPngSize(path, out var w, out var h))
        {
            sprite = new Sprite(name, path, w, h);
            loadedSprites.Add(sprite);
        }
        sprites[name] = sprite;
        return sprite;
    }

    /// <summary>Like <see cref="LoadSprite"/> but a missing sprite is a fault of the bundle.</summary>
    public Sprite RequireSprite(string name) =>
        LoadSprite(name) ?? throw new FileNotFoundException($"sprite resource '{name}' is missing from {Root}");

    /// <summary>A clip by name (cached), or null when the WAV is missing or not a WAV.</summary>
    public AudioClip? LoadClip(string name)
    {
        if (clips.TryGetValue(name, out var known)) return known;
        AudioClip? clip = null;
        var path = Resolve(name, ".wav");
        if (path != null && TryReadWavLength(path, out var seconds))
        {
            clip = new AudioClip(name, path, seconds);
            loadedClips.Add(clip);
        }
        clips[name] = clip;
        return clip;
    }

    public AudioClip RequireClip(string name) =>
        LoadClip(name) ?? throw new FileNotFoundException($"sound resource '{name}' is missing from {Root}");

    /// <summary>
    /// Every sprite loaded so far, in load order. The list only grows, so the window back end uploads
    /// the ones past the count it has seen: all of them before the first frame, new ones as they appear.
    /// </summary>
    public IReadOnlyList<Sprite> LoadedSprites => loadedSprites;

    /// <summary>Every clip loaded so far, in load order; only grows.</summary>
    public IReadOnlyList<AudioClip> LoadedClips => loadedClips;

    /// <summary>The file for a name, kept inside the bundle: names that climb out of it are refused.</summary>
    private string? Resolve(string name, string ext)
    {
        if (string.IsNullOrEmpty(name) || name.Contains('\0')) return null;
        var full = System.IO.Path.GetFullPath(System.IO.Path.Combine(Root, name + ext));
        var rootWithSep = Root.EndsWith(System.IO.Path.DirectorySeparatorChar) ? Root : Root + System.IO.Path.DirectorySeparatorChar;
        return full.StartsWith(rootWithSep, StringComparison.Ordinal) ? full : null;
    }

    /// <summary>Reads the width and height from a PNG's IHDR chunk without decoding it.</summary>
    public static bool TryReadPngSize(string path, out int width, out int height)
    {
        width = height = 0;
        try
        {
            Span<byte> head = stackalloc byte[24];
            using var f = File.OpenRead(path);
            if (f.Read(head) != 24) return false;
            ReadOnlySpan<byte> sig = stackalloc byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A };
            if (!head[..8].SequenceEqual(sig)) return false;
            if (head[12] != 'I' || head[13] != 'H' || head[14] != 'D' || head[15] != 'R') return false;
            width = BinaryPrimitives.ReadInt32BigEndian(head.Slice(16, 4));
            height = BinaryPrimitives.ReadInt32BigEndian(head.Slice(20, 4));
            return width > 0 && height > 0;
        }
        catch (IOException) { return false; }
        catch (UnauthorizedAccessException) { return false; }
    }

    /// <summary>Reads a PCM WAV header and returns the sound's length in seconds.</summary>
    public static bool TryReadWavLength(string path, out float seconds)
    {
        seconds = 0;
        try
        {
            using var f = File.OpenRead(path);
            using var r = new BinaryReader(f);
            if (f.Length < 12 || r.ReadUInt32() != 0x46464952 /*RIFF*/) return false;
            r.ReadUInt32();
            if (r.ReadUInt32() != 0x45564157 /*WAVE*/) return false;
            int byteRate = 0;
            while (f.Position + 8 <= f.Length)
            {
                uint id = r.ReadUInt32();
                uint size = r.ReadUInt32();
                if (id == 0x20746d66 /*fmt */)
                {
                    long start = f.Position;
                    r.ReadUInt16(); r.ReadUInt16(); r.ReadUInt32();
                    byteRate = (int)r.ReadUInt32();
                    f.Position = start + size;
                }
                else if (id == 0x61746164 /*data*/)
                {
                    if (byteRate <= 0) return false;
                    seconds = size / (float)byteRate;
                    return true;
                }
                else f.Position += size + (size & 1);
            }
            return false;
        }
        catch (IOException) { return false; }
        catch (UnauthorizedAccessException) { return false; }
    }
}
