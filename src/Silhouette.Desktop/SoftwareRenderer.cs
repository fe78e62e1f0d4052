using System.Globalization;
using System.Runtime.InteropServices;

namespace Silhouette.Desktop;

/// <summary>
/// A machine without a GPU driver draws through Mesa's software renderer, which starts a rasteriser
/// thread for every core. The game's frames are small: past eight threads, waking them all for each
/// draw and present costs more than they take off (on 15 cores, 8 threads drew 10 % more frames with
/// shorter slow frames and 15 % less CPU, and a level's tutorial hand cost a quarter less). So the
/// game asks for at most eight, before any window exists, unless the player has said how many. A
/// GPU driver never reads the setting.
/// </summary>
internal static class SoftwareRenderer
{
    public const string ThreadsVariable = "LP_NUM_THREADS";
    public const int MaxThreads = 8;

    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetEnv(string name, string value, int overwrite);

    /// <summary>The thread count to ask for, or null to leave the renderer's own choice.</summary>
    public static int? ThreadsToAsk(int cores, string? playersChoice) =>
        playersChoice == null && cores > MaxThreads ? MaxThreads : null;

    /// <summary>First thing in the process, before other threads read the environment.</summary>
    public static void CapThreads()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return;
        if (ThreadsToAsk(Environment.ProcessorCount, Environment.GetEnvironmentVariable(ThreadsVariable)) is not int threads) return;
        try
        {
            // The C library's own environment, which the renderer reads (the runtime keeps a copy of its own).
            SetEnv(ThreadsVariable, threads.ToString(CultureInfo.InvariantCulture), 0);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
        }
    }
}
