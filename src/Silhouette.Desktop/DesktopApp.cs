using System.ComponentModel;
using System.Diagnostics;
using Silhouette.Platform;

namespace Silhouette.Desktop;

/// <summary>The application services of a desktop: links through the system's URL handler, quitting, the OS name.</summary>
internal sealed class DesktopApp : IApp
{
    private readonly Log log;

    public DesktopApp(Log log)
    {
        this.log = log;
        Clipboard = new RaylibClipboard(log);
    }

    public IClipboard Clipboard { get; }

    public string PlatformName { get; } =
        OperatingSystem.IsWindows() ? "Windows" : OperatingSystem.IsMacOS() ? "OSX" : "Linux";

    public bool QuitRequested { get; private set; }

    public void Quit() => QuitRequested = true;

    private int failures;

    // Openers started and not yet seen to finish: one that exits with an error (xdg-open finding no
    // browser, say) counts as a link that could not be opened. Polled, never waited for.
    private readonly List<(Process Process, string Url)> openers = new();

    public void OpenUrl(string url)
    {
        if (!LinkPolicy.IsSafe(url))
        {
            log.Warning("link refused: " + url);
            failures++;
            return;
        }
        var psi = OpenerFor(url);
        try
        {
            var process = Process.Start(psi);
            if (process == null)
            {
                log.Error("could not open link " + url);
                failures++;
            }
            else openers.Add((process, url));
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            log.Error($"could not open link {url}: {e.Message}");
            failures++;
        }
    }

    public bool TakeLinkFailure()
    {
        for (int i = openers.Count - 1; i >= 0; i--)
        {
            var (process, url) = openers[i];
            bool exited;
            try { exited = process.HasExited; }
            catch (InvalidOperationException) { exited = true; }
            if (!exited) continue;
            int code = 0;
            try { code = process.ExitCode; }
            catch (InvalidOperationException) { }
            openers.RemoveAt(i);
            process.Dispose();
            if (code != 0)
            {
                log.Error($"could not open link {url}: the opener exited with {code}");
                failures++;
            }
        }
        if (failures == 0) return false;
        failures--;
        return true;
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
