namespace Silhouette.Platform;

/// <summary>
/// The system clipboard, text only: the daily puzzle's share line goes out through it, a puzzle code
/// comes in. Both directions are bounded and cleaned, so nothing the clipboard holds can flood the game.
/// </summary>
public interface IClipboard
{
    /// <summary>Puts the text on the clipboard; false when the system has no clipboard to take it.</summary>
    bool SetText(string text);

    /// <summary>The clipboard's text, cleaned by <see cref="ClipboardText.Clean"/>; null when it holds none.</summary>
    string? GetText();
}

/// <summary>The limits both back ends keep.</summary>
public static class ClipboardText
{
    /// <summary>Longer text is cut here: the game never needs more, and a paste must not cost a frame.</summary>
    public const int MaxLength = 4096;

    /// <summary>
    /// The text cut to <see cref="MaxLength"/> (never inside a surrogate pair), with control characters
    /// other than tab and line breaks dropped; null for null or nothing left.
    /// </summary>
    public static string? Clean(string? text)
    {
        if (string.IsNullOrEmpty(text)) return null;
        var sb = new System.Text.StringBuilder(Math.Min(text.Length, MaxLength));
        foreach (char ch in text)
        {
            if (sb.Length >= MaxLength) break;
            if (char.IsControl(ch) && ch is not ('\t' or '\n' or '\r')) continue;
            sb.Append(ch);
        }
        if (sb.Length > 0 && char.IsHighSurrogate(sb[^1])) sb.Length--;
        return sb.Length == 0 ? null : sb.ToString();
    }
}

/// <summary>A clipboard of the process's own: for tests and the headless run, and wherever no system one exists.</summary>
public sealed class MemoryClipboard : IClipboard
{
    private string? text;

    /// <summary>Every text set, oldest first, for tests.</summary>
    public List<string> History { get; } = new();

    public bool SetText(string text)
    {
        this.text = ClipboardText.Clean(text);
        History.Add(text);
        return true;
    }

    public string? GetText() => text;
}

/// <summary>No clipboard at all: a copy is refused and a paste finds nothing. Holds no state.</summary>
public sealed class NoClipboard : IClipboard
{
    public static readonly NoClipboard Shared = new();

    private NoClipboard() { }

    public bool SetText(string text) => false;

    public string? GetText() => null;
}
