using System.Security.Cryptography;
using System.Text;
using Silhouette.Level;

namespace Silhouette.Maker;

/// <summary>One map of the levels folder: its picture and title, or why it cannot be played.</summary>
public sealed record MyLevel(string Path, string FileName, string Title, CellShape? Shape, IReadOnlyList<int> Tray, string Key, string? Problem)
{
    public bool Playable => Problem == null;
}

/// <summary>
/// The player's own levels: the maps in <c>levels/</c> of the data folder, saved from the maker or
/// copied in by hand. Every file there is outside input: only plain regular files are opened (no
/// links), each read is capped, the map goes through the reader and checks of an outside map, and a
/// file that fails any of it is listed with the reason instead of failing the list.
/// </summary>
public static class MyLevels
{
    public const string FolderName = "levels";

    /// <summary>A saved map is about 20 KB; a file far larger is not one of ours to list.</summary>
    public const int MaxFileBytes = 512 * 1024;

    /// <summary>The most files the list reads; the rest are named in one line.</summary>
    public const int MaxFiles = 200;

    /// <summary>Longest file name made from a title, without ".tmx".</summary>
    public const int MaxNameChars = 40;

    public static string FolderOf(string dataPath) => Path.Combine(dataPath.Length == 0 ? "/" : dataPath, FolderName);

    /// <summary>
    /// A file name for a title: lower-case ASCII letters and digits, words joined by '-', at most
    /// <see cref="MaxNameChars"/>, never empty, never hidden, never a name the system reserves.
    /// </summary>
    public static string SafeFileName(string title)
    {
        var sb = new StringBuilder();
        bool dash = false;
        foreach (char raw in title)
        {
            char ch = Fold(char.ToLowerInvariant(raw));
            if (ch is >= 'a' and <= 'z' or >= '0' and <= '9')
            {
                if (dash && sb.Length > 0) sb.Append('-');
                dash = false;
                sb.Append(ch);
                if (sb.Length >= MaxNameChars) break;
            }
            else dash = true;
        }
        var name = sb.ToString().TrimEnd('-');
        if (name.Length == 0) name = "my-puzzle";
        // Names some systems keep for devices.
        if (name is "con" or "prn" or "aux" or "nul" || (name.Length == 4 && (name.StartsWith("com") || name.StartsWith("lpt")) && char.IsDigit(name[3])))
            name += "-level";
        return name + ".tmx";
    }

    private const string Accented = "àáâãäåāăąçćčďèéêëēėęěìíîïīįłñńňòóôõöøōőŕřśšşťùúûüūůűųýÿźżžß";
    private const string Plain = "aaaaaaaaacccdeeeeeeeeiiiiiilnnnoooooooorrssstuuuuuuuuyyzzzs";

    /// <summary>A Latin letter with a mark becomes the plain letter, so "Zürich" is "zurich" and not "z-rich".</summary>
    private static char Fold(char ch)
    {
        int i = Accented.IndexOf(ch);
        return i >= 0 ? Plain[i] : ch;
    }

    /// <summary>The first of name.tmx, name-2.tmx, … that does not exist in the folder.</summary>
    public static string FreeName(string folder, string fileName)
    {
        var stem = fileName[..^4];
        if (!Exists(Path.Combine(folder, fileName))) return fileName;
        for (int n = 2; n < 10_000; n++)
        {
            var candidate = $"{stem}-{n}.tmx";
            if (!Exists(Path.Combine(folder, candidate))) return candidate;
        }
        return stem + "-" + Guid.NewGuid().ToString("N")[..8] + ".tmx";
    }

    /// <summary>Anything at all of that name, a dangling link included.</summary>
    public static bool Exists(string path) => File.Exists(path) || Directory.Exists(path) || new FileInfo(path).LinkTarget != null;

    /// <summary>The key a level's stars are kept under: a hash of its bytes, so a renamed copy keeps them.</summary>
    public static string KeyOf(ReadOnlySpan<byte> content) => Convert.ToHexStringLower(SHA256.HashData(content))[..32];

    /// <summary>File names as a person sorts them: "level 3" before "level 12", then letter by letter.</summary>
    private sealed class NaturalOrder : IComparer<string>
    {
        public static readonly NaturalOrder Instance = new();

        public int Compare(string? a, string? b)
        {
            a ??= ""; b ??= "";
            int i = 0, j = 0;
            while (i < a.Length && j < b.Length)
            {
                if (char.IsAsciiDigit(a[i]) && char.IsAsciiDigit(b[j]))
                {
                    int si = i, sj = j;
                    while (i < a.Length && char.IsAsciiDigit(a[i])) i++;
                    while (j < b.Length && char.IsAsciiDigit(b[j])) j++;
                    var x = a[si..i].TrimStart('0');
                    var y = b[sj..j].TrimStart('0');
                    int c = x.Length != y.Length ? x.Length.CompareTo(y.Length) : string.CompareOrdinal(x, y);
                    if (c != 0) return c;
                    continue;
                }
                int d = char.ToLowerInvariant(a[i]).CompareTo(char.ToLowerInvariant(b[j]));
                if (d != 0) return d;
                i++; j++;
            }
            int rest = (a.Length - i).CompareTo(b.Length - j);
            return rest != 0 ? rest : string.CompareOrdinal(a, b);
        }
    }

    /// <summary>Every .tmx of the folder in name order (numbers by their value), each read and checked; never throws.</summary>
    public static List<MyLevel> List(string folder, string bundleRoot, BoardConfig config, Func<CellShape, IReadOnlyList<int>, string?>? solvable = null)
    {
        var list = new List<MyLevel>();
        List<string> files;
        try
        {
            if (!Directory.Exists(folder)) return list;
            files = Directory.EnumerateFiles(folder, "*", new EnumerationOptions { RecurseSubdirectories = false, IgnoreInaccessible = true, AttributesToSkip = FileAttributes.Hidden })
                .Where(f => f.EndsWith(".tmx", StringComparison.OrdinalIgnoreCase))
                .Take(MaxFiles + 1)
                .Order(NaturalOrder.Instance)
                .ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return list;
        }
        foreach (var f in files.Take(MaxFiles)) list.Add(Read(f, bundleRoot, config, solvable));
        if (files.Count > MaxFiles)
            list.Add(new MyLevel("", "…", "More files", null, Array.Empty<int>(), "", $"only the first {MaxFiles} maps of the folder are listed"));
        return list;
    }

    /// <summary>One file: read capped, checked as an outside map, its shape and tray taken out.</summary>
    public static MyLevel Read(string path, string bundleRoot, BoardConfig config, Func<CellShape, IReadOnlyList<int>, string?>? solvable = null)
    {
        var name = Path.GetFileName(path);
        string Stem() => name.Length > 4 ? name[..^4] : name;
        MyLevel Broken(string why, string key = "") => new(path, name, Stem(), null, Array.Empty<int>(), key, why);
        byte[] bytes;
        try
        {
            var info = new FileInfo(path);
            if (info.LinkTarget != null) return Broken("it is a link, and links are not followed");
            if (!info.Exists) return Broken("it is not a regular file");
            if (info.Length > MaxFileBytes) return Broken($"it is {info.Length / 1024} KB, larger than a level can be");
            bytes = ReadCapped(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Broken("it cannot be read: " + e.Message);
        }
        var key = KeyOf(bytes);
        var (map, problem) = MapFile.TryLoad(path, bundleRoot, config);
        if (map == null) return Broken(Reason(path, problem), key);
        var record = map.Fresh()!;
        LevelPlan plan;
        try
        {
            plan = MapInterpreter.Interpret(record, config, name);
        }
        catch (MapContentException e)
        {
            return Broken(e.Message, key);
        }
        var shape = ShapeOf(plan);
        var tray = plan.Pieces.Select(p => p.SpriteId + 1).ToList();
        var title = map.Fresh()!.title;
        if (title.Length == 0) title = Stem();
        string? unsolvable = shape == null ? "its silhouette is larger than the board takes" : solvable?.Invoke(shape, tray);
        return new MyLevel(path, name, title, shape, tray, key, unsolvable);
    }

    /// <summary>The silhouette of a map's plan; null when it does not fit a sane grid.</summary>
    public static CellShape? ShapeOf(LevelPlan plan)
    {
        if (plan.iBoardW <= 0 || plan.iBoardH <= 0 || plan.iBoardW > 64 || plan.iBoardH > 64) return null;
        var cells = new int[plan.iBoardW * plan.iBoardH];
        foreach (var p in plan.PatternGroup)
            if (p.IsPatternCell && p.CellIndex >= 0 && p.CellIndex < cells.Length && CellShape.IsCode(p.CellCode)) cells[p.CellIndex] = p.CellCode;
        return CellShape.Trimmed(plan.iBoardW, plan.iBoardH, cells);
    }

    private static string Reason(string path, string? problem)
    {
        if (problem == null) return "it cannot be read";
        var lead = path + ": ";
        return problem.StartsWith(lead, StringComparison.Ordinal) ? problem[lead.Length..] : problem;
    }

    /// <summary>Reads a plain file whole through the file store's reader for outside files: no links, no FIFOs, at most <see cref="MaxFileBytes"/>.</summary>
    public static byte[] ReadCapped(string path) => Silhouette.Platform.FileStore.ReadRegularFile(path, MaxFileBytes);
}
