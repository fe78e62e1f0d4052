using Silhouette.App;
using Silhouette.Level;
using Silhouette.Platform;

namespace ContentForge.Levels;

/// <summary>
/// Reads the written maps and masks back with the game's reader, interpreter and logic grid, and plays
/// each level's hint solution through the drop rule: a piece let go exactly over its hint must snap
/// there and fit, and the last one must finish the level.
/// </summary>
public static class LevelCheck
{
    public static readonly BoardConfig Config = BoardGeometry.MapConfig;

    public static List<string> Verify(string resourcesDir)
    {
        var problems = new List<string>();
        var resources = new ResourceBundle(resourcesDir);
        var log = new Log();
        var masks = new List<int[]>();
        if (!PieceMasks.LoadAll(resources, log, masks, PieceSet.Count))
            problems.Add("masks do not load: " + string.Join("; ", log.Lines.Select(l => l.Text)));
        for (int n = 1; n <= masks.Count; n++)
        {
            var s = PieceSet.Shapes[n - 1];
            var want = new[] { s.W, s.H }.Concat(Enumerable.Range(0, s.W * s.H).Select(i => s[i % s.W, i / s.W]));
            if (!masks[n - 1].SequenceEqual(want)) problems.Add($"mask {n} reads back wrong");
        }
        if (masks.Count < PieceSet.Count) return problems;

        foreach (var map in Enumerable.Range(1, LevelForge.Levels))
        {
            var error = Replay(resources, log, masks, map);
            if (error != null) problems.Add($"map {map}: {error}");
        }
        return problems;
    }

    /// <summary>Null when the map builds and its hints solve it; otherwise what went wrong.</summary>
    public static string? Replay(ResourceBundle resources, Log log, List<int[]> masks, int map)
    {
        var name = LevelOrder.MapResourceName(map);
        var xml = Serializer.DeserializeTextAsset<XMLLevelReader>(resources, log, name);
        if (xml == null) return "does not read";
        return Read(xml, name, masks).ReplayError;
    }

    /// <summary>The piece masks as the bundle writes them, for reading a map without a bundle at hand.</summary>
    public static List<int[]> ToolMasks() => PieceSet.Masks();

    /// <summary>
    /// Interprets a map as the board does (throws <see cref="MapContentException"/> for unusable content),
    /// builds its logic grid, and plays its hint solution through the drop rule.
    /// </summary>
    public static ReadLevel Read(XMLLevelReader xml, string name, List<int[]> masks) => MapReview.Read(xml, Config, name, masks);
}
