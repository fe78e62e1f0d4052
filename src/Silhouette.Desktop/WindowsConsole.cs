using System.Runtime.InteropServices;
using System.Text;

namespace Silhouette.Desktop;

/// <summary>
/// Where standard output and standard error go on Windows, where the game is a windowed program and
/// so gets no console of its own: to a file or pipe when they are redirected, else to the console of
/// the command prompt it was started from, else (started from the desktop) to a log file in the
/// game's local folder, made only when something is written. Elsewhere the streams are left as they are.
/// </summary>
internal static class WindowsConsole
{
    /// <summary>The file the output goes to when there is no console: the last run's messages.</summary>
    public static string LogPath =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify), "Silhouette", "console.log");

    /// <summary>Run first thing, before anything writes to the console (its writers are made at first use).</summary>
    public static void Connect()
    {
        if (!OperatingSystem.IsWindows()) return;
        bool output = Usable(GetStdHandle(StdOutput)), error = Usable(GetStdHandle(StdError));
        if (output && error) return;
        if (AttachConsole(AttachParentProcess))
        {
            // The console's own screen buffer; the runtime writes to it through the standard handles.
            var screen = CreateFileW("CONOUT$", GenericRead | GenericWrite, FileShareRead | FileShareWrite, IntPtr.Zero, OpenExisting, 0, IntPtr.Zero);
            if (Usable(screen))
            {
                if (!output) SetStdHandle(StdOutput, screen);
                if (!error) SetStdHandle(StdError, screen);
                return;
            }
        }
        var file = TextWriter.Synchronized(new LogFileWriter(LogPath));
        if (!output) Console.SetOut(file);
        if (!error) Console.SetError(file);
    }

    private static bool Usable(IntPtr handle) => handle != IntPtr.Zero && handle != new IntPtr(-1) && GetFileType(handle) != FileTypeUnknown;

    private const int StdOutput = -11, StdError = -12;
    private const uint AttachParentProcess = 0xFFFFFFFF;
    private const uint GenericRead = 0x80000000, GenericWrite = 0x40000000, FileShareRead = 1, FileShareWrite = 2, OpenExisting = 3;
    private const uint FileTypeUnknown = 0;

    [DllImport("kernel32.dll", SetLastError = true)]
    private static extern IntPtr GetStdHandle(int which);

    [DllImport("kernel32.dll", SetLastError = true)]
    private static extern bool SetStdHandle(int which, IntPtr handle);

    [DllImport("kernel32.dll", SetLastError = true)]
    private static extern uint GetFileType(IntPtr handle);

    [DllImport("kernel32.dll", SetLastError = true)]
    private static extern bool AttachConsole(uint processId);

    [DllImport("kernel32.dll", SetLastError = true, CharSet = CharSet.Unicode)]
    private static extern IntPtr CreateFileW(string name, uint access, uint share, IntPtr security, uint creation, uint flags, IntPtr template);
}

/// <summary>
/// A text file that is created (over the last run's) at the first write, so a run that says nothing
/// leaves no file; a file that cannot be made swallows the text, as a closed console would.
/// </summary>
internal sealed class LogFileWriter : TextWriter
{
    private readonly string path;
    private StreamWriter? file;
    private bool failed;

    public LogFileWriter(string path) => this.path = path;

    public override Encoding Encoding => Encoding.UTF8;

    public override void Write(char value) => Open()?.Write(value);

    public override void Write(string? value) => Open()?.Write(value);

    public override void Write(char[] buffer, int index, int count) => Open()?.Write(buffer, index, count);

    public override void Write(ReadOnlySpan<char> buffer) => Open()?.Write(buffer);

    public override void WriteLine(string? value) => Open()?.WriteLine(value);

    public override void Flush() => file?.Flush();

    protected override void Dispose(bool disposing)
    {
        if (disposing) file?.Dispose();
        base.Dispose(disposing);
    }

    private StreamWriter? Open()
    {
        if (file != null || failed) return file;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            file = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read), new UTF8Encoding(false)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            failed = true;
        }
        return file;
    }
}
