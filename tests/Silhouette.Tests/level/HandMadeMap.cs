using System.Text;

namespace Silhouette.Tests.Level;

/// <summary>
/// A map written by hand into a folder of its own, as a designer keeps one: every tileset an external
/// .tsx reference (the bundle's order: 33 pieces, 33 hints, the frame sheet). The level is two squares
/// side by side, a domino in the tray and its hint on them. The folder is removed on dispose.
/// </summary>
internal sealed class HandMadeMap : IDisposable
{
    public const string PieceLine = "<object id=\"3\" gid=\"2\" x=\"88\" y=\"250\" width=\"60\" height=\"30\"/>";
    public const string HintLine = "<object id=\"4\" gid=\"35\" x=\"88\" y=\"88\" width=\"88\" height=\"44\"/>";
    public const string PatternLines =
        "<object id=\"1\" gid=\"80\" x=\"88\" y=\"88\" width=\"44\" height=\"44\"/>\n" +
        "<object id=\"2\" gid=\"80\" x=\"132\" y=\"88\" width=\"44\" height=\"44\"/>";

    public HandMadeMap()
    {
        Dir = HeadlessWorld.NewFolder("map");
        Path = System.IO.Path.Combine(Dir, "my level.tmx");
    }

    public string Dir { get; }
    public string Path { get; }

    /// <summary>The game's own bundle, where tilesets not found beside the map are looked up.</summary>
    public static string Bundle => System.IO.Path.Combine(AppContext.BaseDirectory, "resources");

    /// <summary>Name of tileset k (0-based) in the bundle's order.</summary>
    public static string TilesetName(int k) => k < 33 ? $"klocki_{k + 1}_m" : k < 66 ? $"klocki_{k - 32}" : "frame";

    /// <summary>
    /// Where Tiled would point a tileset of a map saved away from the bundle: up and over into the
    /// bundle's folder, a path the game must not follow (it takes the file name only).
    /// </summary>
    public static string Climbing(int k) => $"../../elsewhere/resources/maps/tilesets/{TilesetName(k)}.tsx";

    /// <summary>The map text: the tilesets by <paramref name="source"/>, then the two object groups.</summary>
    public static string Text(Func<int, string>? source = null, string pattern = PatternLines, string pieces = PieceLine + "\n" + HintLine)
    {
        source ??= Climbing;
        var sb = new StringBuilder("<?xml version=\"1.0\" encoding=\"UTF-8\"?>\n");
        sb.Append("<map version=\"1.8\" tiledversion=\"1.8.2\" orientation=\"orthogonal\" renderorder=\"right-down\" width=\"8\" height=\"8\" tilewidth=\"44\" tileheight=\"44\" infinite=\"0\" nextlayerid=\"3\" nextobjectid=\"5\">\n");
        sb.Append(" <properties>\n  <property name=\"title\" value=\"twin towers\"/>\n </properties>\n");
        for (int k = 0; k < 67; k++) sb.Append($" <tileset firstgid=\"{k + 1}\" source=\"{source(k)}\"/>\n");
        sb.Append(" <objectgroup id=\"1\" name=\"pattern\">\n").Append(pattern).Append("\n </objectgroup>\n");
        sb.Append(" <objectgroup id=\"2\" name=\"pieces\">\n").Append(pieces).Append("\n </objectgroup>\n");
        sb.Append("</map>\n");
        return sb.ToString();
    }

    public HandMadeMap Write(string text)
    {
        File.WriteAllText(Path, text);
        return this;
    }

    /// <summary>A file beside the map.</summary>
    public string Beside(string name, string text)
    {
        var path = System.IO.Path.Combine(Dir, name);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return path;
    }

    public void Dispose()
    {
        try { Directory.Delete(Dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
