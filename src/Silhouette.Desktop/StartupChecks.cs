using System.Numerics;
using Raylib_cs;

namespace Silhouette.Desktop;

/// <summary>What is checked before the window library is trusted with the process.</summary>
internal static class StartupChecks
{
    /// <summary>
    /// On Linux and the BSDs the window library talks to an X server (directly or through XWayland);
    /// without one it fails deep inside its own start-up and takes the process with it. So the server
    /// named by DISPLAY is opened once here first. Null when that works (or the platform has its own
    /// window system), else the one line to print.
    /// <para>The connection stays open until the window has its own (<see cref="ReleaseDisplay"/>):
    /// an X server whose last client leaves resets itself, and the window's connection would wait
    /// out that reset (40–60 ms on a bare server such as a virtual one).</para>
    /// </summary>
    public static string? MissingDisplay()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        if (checkedDisplay != IntPtr.Zero) return null;   // checked, and still open
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "no display to open the window on (DISPLAY is not set); --headless runs without one"
                : "no X display to open the window on (DISPLAY is not set; the window needs X11 or XWayland); --headless runs without one";
        }
        try
        {
            var connection = XOpenDisplay(display);
            if (connection == IntPtr.Zero) return $"cannot open the display '{display}'; --headless runs without one";
            if (MissingGlx(connection, display) is { } noGlx)
            {
                XCloseDisplay(connection);
                return noGlx;
            }
            checkedDisplay = connection;
            return null;
        }
        catch (DllNotFoundException)
        {
            return "the X11 library (libX11.so.6) is missing: install it to open the window, or run with --headless";
        }
        catch (EntryPointNotFoundException)
        {
            return "the X11 library (libX11.so.6) is unusable: reinstall it to open the window, or run with --headless";
        }
    }

    private static IntPtr checkedDisplay;

    /// <summary>
    /// The window draws with OpenGL through the X server's GLX extension (version 1.3 or later); a
    /// server without it (an ssh -X forward, many VNC servers, some virtual machines) takes the
    /// process down in the window library's start. Null when the display has it, else the one line.
    /// </summary>
    private static string? MissingGlx(IntPtr connection, string display)
    {
        const string Way = "--headless runs without one";
        try
        {
            if (!glXQueryExtension(connection, out _, out _))
                return $"the display '{display}' has no OpenGL (its X server lacks the GLX extension): the window needs it; {Way}";
            if (!glXQueryVersion(connection, out int major, out int minor) || major < 1 || major == 1 && minor < 3)
                return $"the display '{display}' offers OpenGL through GLX {major}.{minor}, and the window needs 1.3 or later; {Way}";
            return null;
        }
        catch (DllNotFoundException)
        {
            return "the OpenGL library (libGL.so.1) is missing: install it to open the window, or run with --headless";
        }
        catch (EntryPointNotFoundException)
        {
            return "the OpenGL library (libGL.so.1) is unusable: reinstall it to open the window, or run with --headless";
        }
    }

    [System.Runtime.InteropServices.DllImport("libGL.so.1")]
    private static extern bool glXQueryExtension(IntPtr display, out int errorBase, out int eventBase);

    [System.Runtime.InteropServices.DllImport("libGL.so.1")]
    private static extern bool glXQueryVersion(IntPtr display, out int major, out int minor);

    /// <summary>Closes the connection <see cref="MissingDisplay"/> opened, once the window is open (or will not be).</summary>
    public static void ReleaseDisplay()
    {
        if (checkedDisplay == IntPtr.Zero) return;
        XCloseDisplay(checkedDisplay);
        checkedDisplay = IntPtr.Zero;
    }

    [System.Runtime.InteropServices.DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(string name);

    [System.Runtime.InteropServices.DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);

    /// <summary>
    /// The font file when it is there and its tables are whole, else null with one log line (text then
    /// uses the built-in font): the rasteriser trusts the table directory and reads past a cut file.
    /// </summary>
    public static string? CheckedFont(string file, Silhouette.Platform.Log log)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"font {file} cannot be read ({e.Message}): text uses the built-in font");
            return null;
        }
        if (Silhouette.Platform.MediaChecks.CheckFont(bytes) is { } problem)
        {
            log.Warning($"font {file} is damaged ({problem}): text uses the built-in font");
            return null;
        }
        return file;
    }

    /// <summary>
    /// A small window with one message, for a player who started the game from a desktop icon and
    /// would never see a line on standard error. It closes on a click, a key or after a while.
    /// </summary>
    public static void ShowNotice(string title, string message)
    {
        if (MissingDisplay() != null) return;
        const int W = 520, H = 180, Pad = 20, Size = 20;
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        Raylib.InitWindow(W, H, title);
        ReleaseDisplay();
        if (!Raylib.IsWindowReady()) return;
        try
        {
            Raylib.SetTargetFPS(30);
            var lines = Wrap(title + ". " + char.ToUpperInvariant(message[0]) + message[1..] + ".", W - 2 * Pad, Size);
            var shown = DateTime.UtcNow;
            while (!Raylib.WindowShouldClose() && DateTime.UtcNow - shown < TimeSpan.FromSeconds(15))
            {
                if (Raylib.GetKeyPressed() != 0 || Raylib.IsMouseButtonPressed(MouseButton.Left)) break;
                Raylib.BeginDrawing();
                Raylib.ClearBackground(new Color(32, 36, 48, 255));
                for (int i = 0; i < lines.Count; i++)
                    Raylib.DrawText(lines[i], Pad, Pad + i * (Size + 6), Size, Color.RayWhite);
                Raylib.EndDrawing();
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>Breaks the text into lines that fit the width in raylib's built-in font.</summary>
    private static List<string> Wrap(string text, int width, int size)
    {
        var lines = new List<string>();
        var line = "";
        foreach (var word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = line.Length == 0 ? word : line + " " + word;
            if (line.Length > 0 && Raylib.MeasureText(candidate, size) > width)
            {
                lines.Add(line);
                line = word;
            }
            else line = candidate;
        }
        if (line.Length > 0) lines.Add(line);
        return lines;
    }
}
