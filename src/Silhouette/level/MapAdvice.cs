using System.Globalization;

namespace Silhouette.Level;

/// <summary>
/// What a player would trip over in a map that the game can build all the same: the designer's
/// warnings, each one line in the map's terms. The check command prints them and --map shows them
/// (on standard error, and on screen with --verbose); none of them stops a map from being played.
/// </summary>
public static class MapAdvice
{
    /// <summary>Map pixels per cell of a piece as it lies in the tray (0.6 world units).</summary>
    public const int TrayCell = 30;

    /// <summary>The tray band in map pixels: the most the tray can hold across and down on every screen shape.</summary>
    public const int TrayBandWidth = 620, TrayBandHeight = 250;

    /// <summary>Map pixels per silhouette cell.</summary>
    public const int Cell = 44;

    /// <summary>
    /// The warnings of a map that passed the checks, on its record as read (coordinates not doubled).
    /// <paramref name="masks"/> are the 33 piece masks (index = piece number − 1); without them the
    /// tray is not measured.
    /// </summary>
    public static List<string> Warnings(XMLLevelReader xml, BoardConfig config, IReadOnlyList<int[]>? masks = null)
    {
        var warnings = new List<string>();
        foreach (var layer in xml.skippedLayers)
            warnings.Add($"the {layer} is not read by the game, only the first two object groups are: put the silhouette's cells in the pattern group as tile objects (Insert Tile), or delete the layer");
        for (int g = 2; g < xml.xmlObjectGroup.Count; g++)
            warnings.Add($"object group {g + 1} (\"{xml.xmlObjectGroup[g].name}\") is not read by the game, only the first two are: move its objects into the pattern or piece group, or delete it");

        var cells = xml.xmlObjectGroup[0].xmlObject.Where(o => MapInterpreter.IsPatternCell(o.gid - config.firstFrameID)).ToList();
        if (cells.Count == 0) return warnings;
        int left = cells.Min(o => o.x), top = cells.Min(o => o.y) - Cell, bottom = cells.Max(o => o.y);
        if (left < 0 || top < 0 || (xml.areaWidth > 0 && cells.Max(o => o.x) + Cell > xml.areaWidth) || (xml.areaHeight > 0 && bottom > xml.areaHeight))
            warnings.Add(string.Create(CultureInfo.InvariantCulture,
                $"the silhouette lies outside Tiled's map area (its top-left cell at ({left}, {top}), the area {xml.areaWidth} × {xml.areaHeight} from (0, 0)): the game centres it as always, but Tiled draws it off the map; move it onto the map"));

        if (masks == null || masks.Count < CellCodes.TILES_COUNT) return warnings;
        var pieces = new List<(int Object, int Piece, int L, int T, int R, int B)>();
        var group = xml.xmlObjectGroup[1].xmlObject;
        for (int i = 0; i < group.Count; i++)
        {
            var o = group[i];
            var name = xml.tileset[o.gid - config.firstTileID].name;
            if (!MapInterpreter.IsPieceName(name) || !MapInterpreter.TryPieceNumberOf(name, out int p)) continue;
            var mask = masks[p - 1];
            pieces.Add((i + 1, p, o.x, o.y - mask[1] * TrayCell, o.x + mask[0] * TrayCell, o.y));
        }
        if (pieces.Count == 0) return warnings;

        foreach (var q in pieces)
            if (q.T < bottom)
                warnings.Add($"object {q.Object} of the piece group (klocki_{q.Piece}_m) reaches above the silhouette's bottom edge: the game lays the tray out below the silhouette as the pieces stand to one another, so keep every piece below it");
        for (int a = 0; a < pieces.Count; a++)
            for (int b = a + 1; b < pieces.Count; b++)
            {
                var (p, q) = (pieces[a], pieces[b]);
                if (p.L < q.R && q.L < p.R && p.T < q.B && q.T < p.B)
                    warnings.Add($"objects {p.Object} and {q.Object} of the piece group ({(p.Piece == q.Piece ? $"both klocki_{p.Piece}_m" : $"klocki_{p.Piece}_m and klocki_{q.Piece}_m")}) overlap in the tray: a player sees one over the other; move them apart");
            }

        int l = pieces.Min(q => q.L), r = pieces.Max(q => q.R), t = pieces.Min(q => q.T), d = pieces.Max(q => q.B);
        if (r - l > TrayBandWidth)
        {
            // The game centres the tray across the screen: what lies past half the band each way is cut off.
            float middle = (l + r) * 0.5f;
            int off = pieces.Count(q => q.L < middle - TrayBandWidth / 2f || q.R > middle + TrayBandWidth / 2f);
            warnings.Add($"the tray is {r - l} map pixels wide, wider than the band of {TrayBandWidth} it is shown in: {off} of its {pieces.Count} pieces stand partly off the screen; put the pieces in more rows");
        }
        if (d - t > TrayBandHeight)
            warnings.Add($"the tray is {d - t} map pixels tall, taller than the band of {TrayBandHeight} it is shown in: its lowest pieces fall below the screen; put the pieces in fewer rows, side by side");
        return warnings;
    }
}
