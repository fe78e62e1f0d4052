using System.ComponentModel;
using System.Diagnostics;
using Silhouette.Platform;

namespace Silhouette.Desktop;

/// <summary>The application services of a desktop: links through the system's URL handler, quitting, the OS name.</summary>
internal sealed class DesktopApp : IApp
{
    private readonly Log log;

    public DesktopApp(Log log) => this.log = log;

    public string PlatformName { get; } =
        OperatingSystem.IsWindows() ? "Windows" : OperatingSystem.IsMacOS() ? "OSX" : "Linux";

    public bool QuitRequested { get; private set; }

    public void Quit() => QuitRequested = true;

    public void OpenUrl(string url)
    {
        if (!LinkPolicy.IsSafe(url))
        {
            log.Warning("link refused: " + url);
            return;
        }
        var psi = OpenerFor(url);
        try
        {
            using var process = Process.Start(psi);
            if (process == null) log.Error("could not open link " + url);
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            log.Error($"could not open link {url}: {e.Message}");
        }
    }

    /// <summary>
    /// The system's URL opener with the link as its one argument. No shell is involved, so nothing in
    /// the link is ever interpreted as a command.
    /// </summary>
    internal static ProcessStartInfo OpenerFor(string url)
    {
        ProcessStartInfo psi;
        if (OperatingSystem.IsWindows())
        {
            psi = new ProcessStartInfo("rundll32.exe");
            psi.ArgumentList.Add("url.dll,FileProtocolHandler");
        }
        else psi = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open");
        psi.ArgumentList.Add(url);
        psi.UseShellExecute = false;
        psi.RedirectStandardInput = false;
        psi.CreateNoWindow = true;
        return psi;
    }
}
