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

/// <summary>A picture the game cannot do without is missing from the bundle or is not a usable PNG.</summary>
public sealed class MissingResourceException : FileNotFoundException
{
    public MissingResourceException(string name, string path, string problem)
        : base($"picture {path} is {(problem == "missing" ? "missing" : "damaged (" + problem + ")")}", path)
    {
        ResourceName = name;
    }

    public string ResourceName { get; }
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

    /// <summary>A stand-in for a sound whose file is missing or damaged: it plays as silence.</summary>
    public bool IsSilent => Path.Length == 0;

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
    private readonly Dictionary<string, AudioClip> silent = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> problems = new(StringComparer.Ordinal);

    public ResourceBundle(string root)
    {
        Root = System.IO.Path.GetFullPath(root);
    }

    public string Root { get; }

    /// <summary>The bundle that ships beside the running program.</summary>
    public static ResourceBundle Default() => new(DefaultRoot(AppContext.BaseDirectory));

    /// <summary>
    /// The bundle's folder for a program in this folder: resources/ beside it, or, for a program inside
    /// a macOS application (Name.app/Contents/MacOS/), the application's Contents/Resources/resources,
    /// where the system expects everything that is not code.
    /// </summary>
    public static string DefaultRoot(string programFolder)
    {
        var beside = System.IO.Path.Combine(programFolder, "resources");
        var folder = new DirectoryInfo(programFolder);
        if (Directory.Exists(beside) || folder.Name != "MacOS" || folder.Parent is not { Name: "Contents" } contents) return beside;
        var inBundle = System.IO.Path.Combine(contents.FullName, "Resources", "resources");
        return Directory.Exists(inBundle) ? inBundle : beside;
    }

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

    /// <summary>Where damaged or missing resources are reported; the scene sets it.</summary>
    public Log? Log { get; set; }

    /// <summary>A sprite by name (cached), or null when the PNG is missing or not a PNG.</summary>
    public Sprite? LoadSprite(string name) => LoadSprite(name, required: false);

    private Sprite? LoadSprite(string name, bool required)
    {
        if (sprites.TryGetValue(name, out var known)) return known;
        Sprite? sprite = null;
        var path = Resolve(name, ".png");
        int w = 0, h = 0;
        var problem = path == null ? "not a name inside the bundle" : CheckPng(path, out w, out h);
        if (problem == null)
        {
            sprite = new Sprite(name, path!, w, h);
            loadedSprites.Add(sprite);
        }
        else Problem(name, path + "", problem, goesOn: !required);
        sprites[name] = sprite;
        return sprite;
    }

    /// <summary>Like <see cref="LoadSprite"/> but the game cannot do without the picture: a missing one is a fault of the bundle.</summary>
    public Sprite RequireSprite(string name) =>
        LoadSprite(name, required: true) ?? throw new MissingResourceException(name, System.IO.Path.Combine(Root, name + ".png"), problems.GetValueOrDefault(name, "missing"));

    /// <summary>A clip by name (cached), or null when the WAV is missing or damaged.</summary>
    public AudioClip? LoadClip(string name)
    {
        if (clips.TryGetValue(name, out var known)) return known;
        AudioClip? clip = null;
        var path = Resolve(name, ".wav");
        float seconds = 0;
        var problem = path == null ? "not a name inside the bundle" : CheckWav(path, out seconds);
        if (problem == null)
        {
            clip = new AudioClip(name, path!, seconds);
            loadedClips.Add(clip);
        }
        else Problem(name, path + "", problem);
        clips[name] = clip;
        return clip;
    }

    /// <summary>
    /// A clip the game plays; a missing or damaged one becomes a silent clip, with one log line: the
    /// game plays on without that sound rather than hand a bad file to the mixer.
    /// </summary>
    public AudioClip RequireClip(string name)
    {
        if (LoadClip(name) is { } clip) return clip;
        if (!silent.TryGetValue(name, out var quiet))
        {
            silent[name] = quiet = new AudioClip(name, "", 0f);
            if (problems.GetValueOrDefault(name, "missing") == "missing") Log?.Warning($"sound {System.IO.Path.Combine(Root, name + ".wav")} is missing: it stays silent");
        }
        return quiet;
    }

    /// <summary>
    /// Every sprite loaded so far, in load order. The list only grows, so the window back end uploads
    /// the ones past the count it has seen: all of them before the first frame, new ones as they appear.
    /// </summary>
    public IReadOnlyList<Sprite> LoadedSprites => loadedSprites;

    /// <summary>Every clip loaded so far, in load order; only grows.</summary>
    public IReadOnlyList<AudioClip> LoadedClips => loadedClips;

    /// <summary>Remembers why a resource could not be had; a file that is there but damaged is logged at once.</summary>
    /// <param name="goesOn">False for a picture the game cannot do without: its exception then says it all, and no line says the game goes on.</param>
    private void Problem(string name, string path, string problem, bool goesOn = true)
    {
        problems[name] = problem;
        if (problem != "missing" && goesOn) Log?.Warning($"{path} is damaged ({problem}): the game goes on without it");
    }

    /// <summary>What stands at a resource's path when it is a folder, or null.</summary>
    private static string? FolderInPlace(string path) =>
        Directory.Exists(path) ? "a folder stands where the file should be" : null;

    /// <summary>The file for a name, kept inside the bundle: names that climb out of it are refused.</summary>
    private string? Resolve(string name, string ext)
    {
        if (string.IsNullOrEmpty(name) || name.Contains('\0')) return null;
        var full = System.IO.Path.GetFullPath(System.IO.Path.Combine(Root, name + ext));
        var rootWithSep = Root.EndsWith(System.IO.Path.DirectorySeparatorChar) ? Root : Root + System.IO.Path.DirectorySeparatorChar;
        return full.StartsWith(rootWithSep, StringComparison.Ordinal) ? full : null;
    }

    /// <summary>Reads the width and height from a PNG's IHDR chunk without decoding it.</summary>
    public static bool TryReadPngSize(string path, out int width, out int height) => CheckPng(path, out width, out height) == null;

    /// <summary>Null for a PNG whose header holds a sane size, else why not.</summary>
    public static string? CheckPng(string path, out int width, out int height)
    {
        width = height = 0;
        if (FolderInPlace(path) is { } folder) return folder;
        try
        {
            Span<byte> head = stackalloc byte[24];
            using var f = File.OpenRead(path);
            int n = 0;
            while (n < head.Length && f.Read(head[n..]) is var got and > 0) n += got;
            return MediaChecks.CheckPngHead(head[..n], out width, out height);
        }
        catch (FileNotFoundException) { return "missing"; }
        catch (DirectoryNotFoundException) { return "missing"; }
        catch (IOException e) { return e.Message; }
        catch (UnauthorizedAccessException e) { return e.Message; }
    }

    /// <summary>Reads a PCM WAV header and returns the sound's length in seconds.</summary>
    public static bool TryReadWavLength(string path, out float seconds) => CheckWav(path, out seconds) == null;

    /// <summary>
    /// Null for a WAV whose chunks lie within the file, else why not. The bundle takes a clip on its
    /// header (<paramref name="wholeData"/> false); a back end that decodes it checks it whole first.
    /// </summary>
    public static string? CheckWav(string path, out float seconds, bool wholeData = false)
    {
        seconds = 0;
        if (FolderInPlace(path) is { } folder) return folder;
        try
        {
            using var f = File.OpenRead(path);
            return MediaChecks.CheckWav(f, out seconds, wholeData);
        }
        catch (FileNotFoundException) { return "missing"; }
        catch (DirectoryNotFoundException) { return "missing"; }
        catch (IOException e) { return e.Message; }
        catch (UnauthorizedAccessException e) { return e.Message; }
    }
}
