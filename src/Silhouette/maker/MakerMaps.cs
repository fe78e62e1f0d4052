using System.Text;
using System.Text.RegularExpressions;
using Silhouette.Level;
using Silhouette.Platform;
using Silhouette.Puzzle;

namespace Silhouette.Maker;

/// <summary>
/// A made puzzle as a Tiled map: the text the levels folder keeps (the game's tilesets kept in .tsx
/// files of a kit beside it, as the template has them, so Tiled opens it and the game reads it), and
/// the same level ready for the board without a file.
/// </summary>
public static partial class MakerMaps
{
    /// <summary>The kit's folder inside the levels folder.</summary>
    public const string KitFolder = "tilesets";

    /// <summary>The map with its tilesets inside it, as the engine writes it (for play without a file).</summary>
    public static string Embedded(MadePuzzle p, string title) =>
        MapWriter.Write(MakerCutter.ToShape(p.Shape), p.Cut.Solution, p.Cut.Tray, Serializer.TidyTitle(title));

    /// <summary>The map as it is saved: each tileset a reference to the kit's .tsx file of its name.</summary>
    public static string Saved(MadePuzzle p, string title) =>
        EmbeddedTileset().Replace(Embedded(p, title), m => $"<tileset firstgid=\"{m.Groups[1].Value}\" source=\"{KitFolder}/{m.Groups[2].Value}.tsx\"/>");

    [GeneratedRegex("<tileset firstgid=\"(\\d+)\" name=\"([a-z0-9_]+)\"[^>]*>\\s*<image [^>]*/>\\s*</tileset>")]
    private static partial Regex EmbeddedTileset();

    /// <summary>The key the stars of this puzzle are kept under: that of the file it saves as.</summary>
    public static string KeyOf(MadePuzzle p, string title) => MyLevels.KeyOf(Encoding.UTF8.GetBytes(Saved(p, title)));

    /// <summary>
    /// Writes the map into the folder under the name (atomically, through the data folder's store) and
    /// puts the kit beside it where it is missing; a file of that name is replaced only when asked to.
    /// Returns the path written.
    /// </summary>
    public static string Save(FileStore files, string folder, string fileName, string text, string bundleRoot, bool replace)
    {
        if (fileName.Length < 5 || fileName.IndexOfAny(['/', '\\', '\0']) >= 0 || fileName.StartsWith('.') || !fileName.EndsWith(".tmx", StringComparison.Ordinal))
            throw new ArgumentException("not a plain map file name", nameof(fileName));
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, fileName);
        if (!replace && MyLevels.Exists(path)) throw new IOException($"{fileName} is there already");
        if (new FileInfo(path).LinkTarget != null || Directory.Exists(path)) throw new IOException($"{fileName} is not a plain file: it is left alone");
        files.WriteAll(path, Encoding.UTF8.GetBytes(text));
        try
        {
            EnsureKit(folder, bundleRoot);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The map is saved and the game reads it; only Tiled misses the kit, which the next save tries again.
        }
        return path;
    }

    /// <summary>
    /// The game's tilesets and their pictures in <c>tilesets/</c> beside the maps, each copied only
    /// where no file of its name is (what a designer changed there is kept). The frame sheet's tileset
    /// names its picture in the bundle's own layout, so the kit's copy names the picture beside it.
    /// </summary>
    public static void EnsureKit(string folder, string bundleRoot)
    {
        var from = Path.Combine(bundleRoot, MapFile.TilesetsFolder);
        var to = Path.Combine(folder, KitFolder);
        if (!Directory.Exists(from)) return;
        Directory.CreateDirectory(to);
        foreach (var f in Directory.EnumerateFiles(from))
        {
            var name = Path.GetFileName(f);
            var target = Path.Combine(to, name);
            if (MyLevels.Exists(target)) continue;
            if (name == "frame.tsx")
                File.WriteAllText(target, File.ReadAllText(f).Replace("../../sprites/frame/tileset.png", "frame.png", StringComparison.Ordinal));
            else File.Copy(f, target);
        }
        var frame = Path.Combine(to, "frame.png");
        var sheet = Path.Combine(bundleRoot, "sprites", "frame", "tileset.png");
        if (!MyLevels.Exists(frame) && File.Exists(sheet)) File.Copy(sheet, frame);
    }
}
