using System.Text;
using Silhouette.Level;
using Silhouette.Platform;

namespace Silhouette.Tests.Level;

/// <summary>Small maps and a throwaway resource bundle for the level tests.</summary>
internal static class LevelFixtures
{
    /// <summary>The configuration the maps are made for: pattern cells count from the first pattern-cell tile (84 + 11).</summary>
    public static readonly BoardConfig Config = new(firstTileID: 1, firstFrameID: 84, firstPatternID: 95);

    /// <summary>gid of a frame index under <see cref="Config"/>.</summary>
    public static int Gid(int frameIndex) => 84 + frameIndex;

    public const int SquareGid = 84 + 13;

    /// <summary>A map with the given tileset names (gid 1, 2, … in order) and two object groups of (gid, x, y).</summary>
    public static string Map(string[] tilesets, (int gid, int x, int y)[] pattern, (int gid, int x, int y)[] pieces)
    {
        var sb = new StringBuilder();
        sb.Append("<?xml version=\"1.0\" encoding=\"UTF-8\"?>\n<map version=\"1.10\" orientation=\"orthogonal\" tilewidth=\"44\" tileheight=\"44\">\n");
        for (int i = 0; i < tilesets.Length; i++)
            sb.Append($" <tileset firstgid=\"{i + 1}\" name=\"{tilesets[i]}\" tilewidth=\"44\" tileheight=\"44\"/>\n");
        sb.Append($" <tileset firstgid=\"84\" name=\"frames\" tilewidth=\"44\" tileheight=\"44\"/>\n");
        AppendGroup(sb, "pattern", pattern);
        AppendGroup(sb, "pieces", pieces);
        sb.Append("</map>\n");
        return sb.ToString();
    }

    private static void AppendGroup(StringBuilder sb, string name, (int gid, int x, int y)[] objects)
    {
        sb.Append($" <objectgroup name=\"{name}\">\n");
        foreach (var (gid, x, y) in objects) sb.Append($"  <object gid=\"{gid}\" x=\"{x}\" y=\"{y}\"/>\n");
        sb.Append(" </objectgroup>\n");
    }

    public static XMLLevelReader Read(string xml) => Serializer.DeserializeString<XMLLevelReader>(xml);

    /// <summary>The record as text: two records read the same when their texts are equal.</summary>
    public static string Dump(XMLLevelReader r) => Serializer.SerializeString(r);
}

/// <summary>A resource bundle in a fresh temporary folder, removed on dispose.</summary>
internal sealed class TempBundle : IDisposable
{
    public TempBundle()
    {
        Root = Path.Combine(Path.GetTempPath(), "silhouette-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        Bundle = new ResourceBundle(Root);
    }

    public string Root { get; }
    public ResourceBundle Bundle { get; }

    public void Write(string name, string text, string ext = ".txt")
    {
        var path = Path.Combine(Root, name + ext);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    public void Dispose()
    {
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }
}
