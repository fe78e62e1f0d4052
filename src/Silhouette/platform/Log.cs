namespace Silhouette.Platform;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogLine(LogLevel Level, string Text);

/// <summary>
/// The debug log: plain lines kept in memory (tests read them) and echoed to a writer
/// when the game runs verbose. Never shown to the player.
/// </summary>
public sealed class Log
{
    private readonly List<LogLine> lines = new();

    /// <summary>Lines kept in memory; the oldest are dropped past <see cref="Capacity"/>.</summary>
    public IReadOnlyList<LogLine> Lines => lines;

    /// <summary>How many lines are kept; a long soak run must not grow without bound.</summary>
    public int Capacity { get; set; } = 10_000;

    /// <summary>Where lines are echoed as they are written (standard error with --verbose), or null.</summary>
    public TextWriter? Echo { get; set; }

    /// <summary>
    /// Makes room for <see cref="Capacity"/> lines now, so that writing a line never grows the store
    /// in the middle of a frame (the game does this at start; tests keep the small default).
    /// </summary>
    public void Reserve() => lines.EnsureCapacity(Capacity);

    public void Info(string text) => Add(LogLevel.Info, text);
    public void Warning(string text) => Add(LogLevel.Warning, text);
    public void Error(string text) => Add(LogLevel.Error, text);

    public bool Contains(string text)
    {
        lock (lines) return lines.Exists(l => l.Text == text);
    }

    public void Clear()
    {
        lock (lines) lines.Clear();
    }

    // Written from more than one thread while the game starts: the scene is built beside the window
    // opening, and the window library logs as it opens.
    private void Add(LogLevel level, string text)
    {
        lock (lines)
        {
            if (lines.Count >= Capacity) lines.RemoveRange(0, Math.Max(1, Capacity / 10));
            lines.Add(new LogLine(level, text));
            Echo?.WriteLine(level switch
            {
                LogLevel.Warning => "warning: " + text,
                LogLevel.Error => "error: " + text,
                _ => text,
            });
        }
    }
}
