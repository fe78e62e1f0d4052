using System.Globalization;
using System.Text;
using Silhouette.Platform;

namespace Silhouette.Desktop;

/// <summary>
/// Where the window stood when the game last closed: its position and size on the desktop (in window
/// units, as windowed, even when it closed in full screen) and whether it was full screen. It lives in
/// a small text file of its own in the game's state folder (<see cref="FileStore.StatePath"/>; earlier
/// versions kept it beside the save files, and it is moved from there once), written atomically as the
/// saves are; a file that is missing or does not read as one line of six fields is ignored. A run that
/// keeps no state (<see cref="FileStore.KeepsState"/>) reads it but never writes it.
/// </summary>
public readonly record struct WindowPlacement(int X, int Y, int Width, int Height, bool Fullscreen)
{
    public const string FileName = "window.cfg";
    private const string Magic = "silhouette-window";

    /// <summary>Smallest window the game makes, and the largest side it believes.</summary>
    public const int MinSide = 160, MaxSide = 16384;

    /// <summary>Positions beyond this are nonsense on any desktop.</summary>
    public const int MaxOffset = 65536;

    public static string PathIn(FileStore files) => Path.Combine(files.StatePath, FileName);

    /// <summary>Temporaries of a save older than this are left by a killed copy, never one still writing.</summary>
    public static readonly TimeSpan StaleAfter = TimeSpan.FromMinutes(10);

    /// <summary>
    /// At the start of a run that keeps its state: removes the temporaries killed copies left in the state
    /// folder, and moves a placement from the data folder, where earlier versions kept it, into the state folder.
    /// </summary>
    public static void Tidy(FileStore files, Log log)
    {
        if (!files.KeepsState) return;
        try
        {
            foreach (var removed in files.RemoveStaleTemporaries(FileName, files.StatePath, StaleAfter))
                log.Info("removed a temporary file left by an interrupted save: " + removed);
            var old = Path.Combine(files.DirectoryPath, FileName);
            var now = PathIn(files);
            if (old == now || !files.IsPresent(old)) return;
            if (!files.IsPresent(now) && Parse(files.ReadAll(old)) is { } placement) placement.Save(files, log);
            if (files.IsPresent(now)) File.Delete(old);
            log.Info($"the window placement now lives in {now}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"could not tidy the window placement in {files.StatePath}: {e.Message}");
        }
    }

    /// <summary>"silhouette-window X Y WIDTH HEIGHT 0|1", or null when it is not exactly that within the bounds.</summary>
    public static WindowPlacement? Parse(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length > 200) return null;
        foreach (var b in bytes)
            if (b >= 0x80) return null;
        var parts = Encoding.ASCII.GetString(bytes).Trim().Split(' ');
        if (parts.Length != 6 || parts[0] != Magic) return null;
        if (!Int(parts[1], -MaxOffset, MaxOffset, out int x) || !Int(parts[2], -MaxOffset, MaxOffset, out int y)) return null;
        if (!Int(parts[3], MinSide, MaxSide, out int w) || !Int(parts[4], MinSide, MaxSide, out int h)) return null;
        if (parts[5] is not ("0" or "1")) return null;
        return new WindowPlacement(x, y, w, h, parts[5] == "1");
    }

    public byte[] ToBytes() => Encoding.ASCII.GetBytes(string.Create(CultureInfo.InvariantCulture,
        $"{Magic} {X} {Y} {Width} {Height} {(Fullscreen ? 1 : 0)}\n"));

    /// <summary>The stored placement, or null (nothing stored, unreadable or damaged: logged, never fatal).</summary>
    public static WindowPlacement? Load(FileStore files, Log log)
    {
        var path = PathIn(files);
        try
        {
            if (!files.IsPresent(path)) return null;
            var placement = Parse(files.ReadAll(path));
            if (placement == null) log.Warning($"ignored the damaged window placement in {path}");
            return placement;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"could not read {path}: {e.Message}");
            return null;
        }
    }

    public void Save(FileStore files, Log log)
    {
        if (!files.KeepsState) return;
        var path = PathIn(files);
        try
        {
            files.WriteAll(path, ToBytes());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"could not write {path}: {e.Message}");
        }
    }

    /// <summary>
    /// Whether the window's title strip (its top 40 units, its middle half) lies on one of the monitors,
    /// given as (x, y, width, height): a window kept on a monitor since unplugged must not open out of reach.
    /// </summary>
    public bool ReachableOn(IEnumerable<(int X, int Y, int Width, int Height)> monitors)
    {
        int left = X + Width / 4, right = X + Width * 3 / 4, top = Y, bottom = Y + Math.Min(40, Height);
        foreach (var m in monitors)
            if (left < m.X + m.Width && right > m.X && top < m.Y + m.Height && bottom > m.Y) return true;
        return false;
    }

    /// <summary>
    /// The placement made to fit the monitor it opens on (the one holding its corner or its title strip; as it
    /// is when there is none): a
    /// window larger than that monitor is made its size and moved onto it, so a file claiming a huge
    /// window (16384 × 16384 is gigabytes of frame buffer) opens a sensible one.
    /// </summary>
    public WindowPlacement FittedTo(IReadOnlyList<(int X, int Y, int Width, int Height)> monitors)
    {
        // The monitor holding the window's corner, else the first its title strip is on.
        var self = this;
        var m = monitors.FirstOrDefault(c => self.X >= c.X && self.X < c.X + c.Width && self.Y >= c.Y && self.Y < c.Y + c.Height);
        if (m == default) m = monitors.FirstOrDefault(c => self.ReachableOn([c]));
        if (m == default) return this;   // on no monitor now: the window opens centred at its first size
        int w = Math.Clamp(Width, Math.Min(MinSide, m.Width), Math.Max(m.Width, 1));
        int h = Math.Clamp(Height, Math.Min(MinSide, m.Height), Math.Max(m.Height, 1));
        if (w == Width && h == Height) return this;   // a window the player left across two monitors stays so
        int x = Math.Clamp(X, m.X, m.X + m.Width - w);
        int y = Math.Clamp(Y, m.Y, m.Y + m.Height - h);
        return this with { X = x, Y = y, Width = w, Height = h };
    }

    private static bool Int(string text, int min, int max, out int value)
    {
        value = 0;
        if (text.Length == 0 || text.Length > 6) return false;
        int start = text[0] == '-' ? 1 : 0;
        if (start == text.Length) return false;
        for (int i = start; i < text.Length; i++)
            if (text[i] < '0' || text[i] > '9') return false;
        value = int.Parse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
        return value >= min && value <= max;
    }
}
