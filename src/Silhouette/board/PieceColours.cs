using System.Globalization;
using Silhouette.Platform;

namespace Silhouette.Board;

/// <summary>
/// The colour each piece is drawn in, as the content tool wrote it next to the pictures: one "#rrggbb"
/// line per piece, piece 1 first. Hint markers take their piece's colour from it.
/// </summary>
public static class PieceColours
{
    public const string RESOURCE = "pieces/colours";

    /// <summary>Colour by sprite number (piece number − 1); empty when the list is missing. A line that is not a colour reads as white.</summary>
    public static Color[] Load(ResourceBundle res, int pieces)
    {
        var text = res.LoadText(RESOURCE);
        if (text == null) return Array.Empty<Color>();
        var lines = text.Split('\n');
        var colours = new Color[pieces];
        for (int i = 0; i < pieces; i++)
            colours[i] = i < lines.Length && TryParse(lines[i].Trim(), out var c) ? c : Color.White;
        return colours;
    }

    public static bool TryParse(string s, out Color colour)
    {
        colour = Color.White;
        if (s.Length != 7 || s[0] != '#') return false;
        if (!int.TryParse(s.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out int v)) return false;
        colour = Color.FromBytes((byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }
}
