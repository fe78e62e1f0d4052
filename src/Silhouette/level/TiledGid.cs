using System.Globalization;

namespace Silhouette.Level;

/// <summary>
/// Tiled keeps a tile object's flips in the top bits of its gid (a horizontal flip, a vertical flip, a
/// flip over the diagonal, which with the others makes a quarter turn, and a hexagonal turn). The game
/// never flips or turns a tile, so a gid with any of them set is refused, naming the flips.
/// </summary>
public static class TiledGid
{
    private const uint Horizontal = 0x80000000, Vertical = 0x40000000, Diagonal = 0x20000000, Hexagonal = 0x10000000;
    private const uint FlipBits = Horizontal | Vertical | Diagonal | Hexagonal;

    private const string Advice = "the game never flips or turns a tile";

    /// <summary>True for a refusal that is about a flipped tile: a map that reads, with content the game cannot play.</summary>
    public static bool IsFlipProblem(string problem) => problem.Contains(Advice, StringComparison.Ordinal);

    /// <summary>
    /// For a gid written with flip bits: "tile N flipped …" with what to do about it; null for a gid
    /// without them or for text that is no unsigned 32-bit number at all.
    /// </summary>
    public static string? FlipsOf(string text)
    {
        if (!uint.TryParse(text, NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite, CultureInfo.InvariantCulture, out uint gid)) return null;
        return FlipsOf(gid);
    }

    /// <inheritdoc cref="FlipsOf(string)"/>
    public static string? FlipsOf(uint gid)
    {
        if ((gid & FlipBits) == 0) return null;
        var names = new List<string>();
        if ((gid & Horizontal) != 0) names.Add("horizontally");
        if ((gid & Vertical) != 0) names.Add("vertically");
        if ((gid & Diagonal) != 0) names.Add("over its diagonal (turned)");
        if ((gid & Hexagonal) != 0) names.Add("turned by 120°");
        var how = names.Count == 1 ? names[0] : string.Join(", ", names.Take(names.Count - 1)) + " and " + names[^1];
        return $"tile {gid & ~FlipBits} flipped {how}: {Advice} (a piece turned another way is another shape); in Tiled, undo the flip or place the tile afresh";
    }
}
