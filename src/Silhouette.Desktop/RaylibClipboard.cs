using Raylib_cs;
using Silhouette.Platform;

namespace Silhouette.Desktop;

/// <summary>
/// The system clipboard through the window (GLFW's, so X11, Wayland, macOS and Windows alike). Before
/// the window is up, or on a system that refuses, text stays in a clipboard of the game's own so a copy
/// then paste within the game still works.
/// </summary>
internal sealed class RaylibClipboard : IClipboard
{
    private readonly Log log;
    private readonly MemoryClipboard fallback = new();

    public RaylibClipboard(Log log) => this.log = log;

    public bool SetText(string text)
    {
        var clean = ClipboardText.Clean(text) ?? "";
        fallback.SetText(clean);
        if (!Raylib.IsWindowReady()) return false;
        try
        {
            Raylib.SetClipboardText(clean);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            log.Warning("the clipboard could not be set: " + e.Message);
            return false;
        }
    }

    public string? GetText()
    {
        if (!Raylib.IsWindowReady()) return fallback.GetText();
        try
        {
            return ClipboardText.Clean(Raylib.GetClipboardText_()) ?? fallback.GetText();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            log.Warning("the clipboard could not be read: " + e.Message);
            return fallback.GetText();
        }
    }
}
