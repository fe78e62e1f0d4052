using Raylib_cs;
using Silhouette.Platform;

namespace Silhouette.Desktop;

/// <summary>
/// Keeps the window where the player left it: restores the stored placement at start when it still
/// lands on a monitor, follows the window while it is windowed, and stores the placement at the end
/// when it changed (unless the run keeps no state: a map played from outside). A screenshot run neither
/// reads nor writes it, so its picture never depends on it.
/// </summary>
internal sealed class WindowMemory
{
    private readonly FileStore files;
    private readonly Log log;
    private readonly bool enabled;
    private WindowPlacement? stored;
    private WindowPlacement? windowed;

    public WindowMemory(FileStore files, Log log, bool enabled)
    {
        this.files = files;
        this.log = log;
        this.enabled = enabled;
    }

    /// <summary>Moves and sizes the new window as stored; true when it was full screen last time.</summary>
    public bool Restore()
    {
        if (!enabled) return false;
        stored = WindowPlacement.Load(files, log);
        if (stored is not { } p) return false;
        var monitors = new List<(int, int, int, int)>();
        for (int m = 0; m < Raylib.GetMonitorCount(); m++)
        {
            var at = Raylib.GetMonitorPosition(m);
            monitors.Add(((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(m), Raylib.GetMonitorHeight(m)));
        }
        // Never larger than the monitor it opens on, whatever the file says.
        var fit = p.FittedTo(monitors);
        if (fit.ReachableOn(monitors))
        {
            Raylib.SetWindowSize(fit.Width, fit.Height);
            Raylib.SetWindowPosition(fit.X, fit.Y);
        }
        else log.Info("the stored window place is on no monitor now: the window opens centred");
        return p.Fullscreen;
    }

    /// <summary>Once a frame: remembers the window's windowed place (full screen and minimised windows keep the last one).</summary>
    public void Track()
    {
        if (!enabled || Fullscreen() || Raylib.IsWindowMinimized()) return;
        var at = Raylib.GetWindowPosition();
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        if (w < WindowPlacement.MinSide || h < WindowPlacement.MinSide) return;
        windowed = new WindowPlacement((int)at.X, (int)at.Y, w, h, false);
    }

    public void Save()
    {
        if (!enabled || windowed is not { } p) return;
        var now = p with { Fullscreen = Fullscreen() };
        if (now != stored) now.Save(files, log);
    }

    private static bool Fullscreen() => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowFullscreen();
}
