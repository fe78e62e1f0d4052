using System.Globalization;
using Silhouette.Platform;

namespace Silhouette.Desktop;

/// <summary>
/// With --verbose, a line in the log at each step of the start and at each level's end: the process's
/// resident memory now and at its peak, the managed heap, and what the game holds as textures and
/// glyph atlases (with a software renderer, process memory too). Reads /proc, so only on Linux; off,
/// it costs one test a call.
/// </summary>
internal sealed class MemoryReport
{
    private readonly Log log;
    private readonly bool enabled;
    private readonly TextureCache textures;
    private readonly LogicalScreen screen;
    /// <summary>The texture bytes of the last report of what the window holds; −1 before the first.</summary>
    private long reportedTextures = -1;

    public MemoryReport(Log log, bool enabled, TextureCache textures, LogicalScreen screen)
    {
        this.log = log;
        this.enabled = enabled && OperatingSystem.IsLinux();
        this.textures = textures;
        this.screen = screen;
    }

    public bool Enabled => enabled;

    /// <summary>One line for <paramref name="step"/> with what the window holds: textures, atlases, pictures sent ahead.</summary>
    public void Held(string step)
    {
        if (!enabled) return;
        reportedTextures = textures.HeldBytes;
        Step(step, reportedTextures, screen.Text?.HeldBytes ?? 0, textures.AheadUndrawnBytes);
    }

    /// <summary>After a frame: a line when it drew pictures that were not held at the last report.</summary>
    public void AfterFrame()
    {
        if (enabled && reportedTextures >= 0 && textures.HeldBytes != reportedTextures) Held("new pictures drawn");
    }

    /// <summary>One line for <paramref name="step"/>, with the bytes the window back end holds.</summary>
    public void Step(string step, long textureBytes = -1, long fontBytes = -1, long aheadUndrawnBytes = 0)
    {
        if (!enabled) return;
        var (rss, hwm) = Resident();
        var gc = GC.GetGCMemoryInfo();
        var inv = CultureInfo.InvariantCulture;
        string held = textureBytes < 0 ? "" : string.Create(inv, $", textures {Mb(textureBytes)} MB ({Mb(aheadUndrawnBytes)} MB sent ahead, not drawn yet), glyph atlases {Mb(fontBytes)} MB");
        log.Info(string.Create(inv,
            $"memory {step}: resident {Mb(rss)} MB (peak {Mb(hwm)} MB), managed heap {Mb(gc.HeapSizeBytes)} MB (committed {Mb(gc.TotalCommittedBytes)} MB, allocated {Mb(GC.GetTotalAllocatedBytes())} MB){held}"));
    }

    private static string Mb(long bytes) => (bytes / 1048576.0).ToString("0.0", CultureInfo.InvariantCulture);

    /// <summary>VmRSS and VmHWM of this process, in bytes; −1 when they cannot be read.</summary>
    public static (long Rss, long Peak) Resident()
    {
        long rss = -1, hwm = -1;
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
            {
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal)) rss = Kilobytes(line);
                else if (line.StartsWith("VmHWM:", StringComparison.Ordinal)) hwm = Kilobytes(line);
            }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return (rss, hwm);
    }

    private static long Kilobytes(string line)
    {
        var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        return parts.Length >= 2 && long.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var kb) ? kb * 1024 : -1;
    }
}
