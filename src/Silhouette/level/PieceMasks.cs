using System.Globalization;
using Silhouette.Platform;

namespace Silhouette.Level;

/// <summary>A piece mask text that cannot be read; the message names the resource and what was wrong.</summary>
public sealed class MaskFormatException : Exception
{
    public MaskFormatException(string resourceName, string problem)
        : base($"piece mask {resourceName}: {problem}")
    {
        ResourceName = resourceName;
        Problem = problem;
    }

    public string ResourceName { get; }
    public string Problem { get; }
}

/// <summary>Piece masks: W, H, then W × H cell codes row by row from the top.</summary>
public static class PieceMasks
{
    /// <summary>Resource name of piece n's mask.</summary>
    public static string ResourceName(int pieceNumber) => "Masks/klocki_" + pieceNumber.ToString(CultureInfo.InvariantCulture) + "_m_mask";

    /// <summary>
    /// Appends the masks of pieces 1 to count to the list, in order; stops at the first missing or
    /// malformed one (logged as an error with its resource name); those before it stay. Returns true when all loaded.
    /// </summary>
    public static bool LoadAll(ResourceBundle resources, Log log, List<int[]> into, int count)
    {
        for (int n = 1; n <= count; n++)
        {
            var name = ResourceName(n);
            var text = resources.LoadText(name);
            if (text == null)
            {
                log.Error("Could not load text asset " + name);
                return false;
            }
            try
            {
                into.Add(Parse(text, name));
            }
            catch (MaskFormatException e)
            {
                log.Error(e.Message);
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Reads a mask text: split on the blank only, empty tokens dropped, each token a decimal integer
    /// with white space around allowed (so a line break with no blank beside it fuses two numbers into
    /// one bad token). W and H must be at least 1; exactly W × H codes follow, each 0 to 5; anything
    /// after them is ignored. Throws <see cref="MaskFormatException"/>.
    /// </summary>
    public static int[] Parse(string text, string resourceName)
    {
        ArgumentNullException.ThrowIfNull(text);
        var tokens = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (tokens.Length < 2)
            throw new MaskFormatException(resourceName, $"it holds {tokens.Length} number(s); it needs at least W and H");
        int w = Token(tokens, 0, resourceName, "W");
        int h = Token(tokens, 1, resourceName, "H");
        if (w < 0 || h < 0)
            throw new MaskFormatException(resourceName, $"negative size {w} × {h}");
        // A mask of no cells would pass every placement test and then be read past its end.
        if (w == 0 || h == 0)
            throw new MaskFormatException(resourceName, $"empty size {w} × {h}: a piece covers at least one cell");
        long cells = (long)w * h;
        int available = tokens.Length - 2;
        if (cells > available)
        {
            // Report a bad token among those present before the shortage, as the reading would meet it first.
            for (int k = 0; k < available; k++) Code(tokens, k, w, resourceName);
            throw new MaskFormatException(resourceName, $"size {w} × {h} needs {cells} cell codes, the text has {available}");
        }
        var mask = new int[cells + 2];
        mask[0] = w;
        mask[1] = h;
        for (int k = 0; k < cells; k++) mask[k + 2] = Code(tokens, k, w, resourceName);
        return mask;
    }

    private static int Code(string[] tokens, int k, int w, string resourceName)
    {
        int code = Token(tokens, k + 2, resourceName, $"the code of row {k / w}, column {k % w}");
        if (code < 0 || code > 5)
            throw new MaskFormatException(resourceName, $"number {k + 3} ({code}), the code of row {k / w}, column {k % w}, is not a cell code 0 to 5");
        return code;
    }

    private static int Token(string[] tokens, int index, string resourceName, string what)
    {
        if (Serializer.TryParseInt(tokens[index], out var v)) return v;
        throw new MaskFormatException(resourceName, $"number {index + 1} ({what}) is not an integer: \"{Escape(tokens[index])}\"");
    }

    private static string Escape(string s)
    {
        if (s.Length > 40) s = s[..40] + "…";
        return s.Replace("\r", "\\r").Replace("\n", "\\n").Replace("\t", "\\t");
    }
}
