using Silhouette.Platform;

namespace Silhouette.Level;

/// <summary>Piece masks: W, H, then W × H cell codes row by row from the top.</summary>
public static class PieceMasks
{
    /// <summary>Resource name of piece n's mask.</summary>
    public static string ResourceName(int pieceNumber) => "Masks/klocki_" + pieceNumber.ToString(System.Globalization.CultureInfo.InvariantCulture) + "_m_mask";

    /// <summary>
    /// Appends the masks of pieces 1 to count to the list, in order; stops at the first missing or
    /// malformed one (logged as an error with its resource name); those before it stay. Returns true when all loaded.
    /// </summary>
    public static bool LoadAll(ResourceBundle resources, Log log, List<int[]> into, int count) =>
        throw new NotImplementedException();
}
