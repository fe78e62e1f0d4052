using Raylib_cs;

namespace Silhouette.Desktop;

/// <summary>
/// How a new window takes its place on the monitor, and its icon. The place: its logical size when that fits, else scaled down to
/// nine tenths of the monitor at most (room for the title bar and the task bar) and centred.
/// </summary>
internal static class WindowFit
{
    /// <summary>The largest share of the monitor a new window takes.</summary>
    public const float MonitorShare = 0.9f;

    /// <summary>Resizes and centres the open window for a logical screen of <paramref name="w"/> by <paramref name="h"/>.</summary>
    public static void ToMonitor(int w, int h)
    {
        int monitor = Raylib.GetCurrentMonitor();
        int mw = Raylib.GetMonitorWidth(monitor), mh = Raylib.GetMonitorHeight(monitor);
        if (mw <= 0 || mh <= 0) return;
        float scale = MathF.Min(1f, MathF.Min(mw * MonitorShare / w, mh * MonitorShare / h));
        if (scale >= 1f) return;
        int ww = Math.Max(1, (int)(w * scale)), wh = Math.Max(1, (int)(h * scale));
        Raylib.SetWindowSize(ww, wh);
        Raylib.SetWindowPosition((mw - ww) / 2, (mh - wh) / 2);
    }

    /// <summary>The title bar's and task bar's picture, from the bundle (none when it is missing).</summary>
    public static void SetIcon(string resourcesRoot)
    {
        var path = Path.Combine(resourcesRoot, "sprites", "ui", "window_icon.png");
        if (!File.Exists(path)) return;
        var image = Raylib.LoadImage(path);
        if (!Raylib.IsImageValid(image)) return;
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
    }
}
