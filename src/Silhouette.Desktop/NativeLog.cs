using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;
using Silhouette.Platform;

namespace Silhouette.Desktop;

/// <summary>
/// Sends the native libraries' own messages into the game's log instead of the console: raylib's
/// trace lines (miniaudio's complaints arrive through them too) and ALSA's error lines, which a
/// machine without a sound card prints by the dozen while the audio device is looked for. The log
/// keeps them and shows them with --verbose, so a normal start prints only the game's real problems.
/// </summary>
/// <remarks>
/// Both libraries take one process-wide handler, so this is static. Messages can come from the
/// mixer's thread; the game's log belongs to the main thread, so those wait in a queue until
/// <see cref="Pump"/> runs there.
/// </remarks>
internal static unsafe class NativeLog
{
    private static Log? target;
    private static int mainThread;
    private static readonly ConcurrentQueue<(LogLevel Level, string Text)> pending = new();

    /// <summary>libasound, kept loaded for as long as its error handler points into this class.</summary>
    private static nint asound;

    /// <summary>Routes both libraries into <paramref name="log"/>. Call before the window and the audio device open.</summary>
    public static void Route(Log log)
    {
        target = log;
        mainThread = Environment.CurrentManagedThreadId;
        // Warnings and errors only: raylib's info lines are a hundred lines of start-up chatter.
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&OnRaylib);
        RouteAlsa();
    }

    /// <summary>Moves messages written on other threads into the log; runs on the main thread, once a frame.</summary>
    public static void Pump()
    {
        var log = target;
        if (log == null || Environment.CurrentManagedThreadId != mainThread) return;
        while (pending.TryDequeue(out var m)) Write(log, m.Level, m.Text);
    }

    private static void Post(LogLevel level, string text)
    {
        if (target == null) return;
        pending.Enqueue((level, text));
        Pump();
    }

    private static void Write(Log log, LogLevel level, string text)
    {
        switch (level)
        {
            case LogLevel.Error: log.Error(text); break;
            case LogLevel.Warning: log.Warning(text); break;
            default: log.Info(text); break;
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnRaylib(int level, sbyte* text, sbyte* args)
    {
        try
        {
            var message = Logging.GetLogMessage((nint)text, (nint)args);
            Post(RaylibLevel(level), message);
        }
        catch (Exception)
        {
            // Nothing may unwind into native code; a message that cannot be read is dropped.
        }
    }

    internal static LogLevel RaylibLevel(int level) => (TraceLogLevel)level switch
    {
        TraceLogLevel.Warning => LogLevel.Warning,
        TraceLogLevel.Error or TraceLogLevel.Fatal => LogLevel.Error,
        _ => LogLevel.Info,
    };

    /// <summary>
    /// Sets ALSA's error handler in the same libasound the sound library will open (a library is
    /// loaded once per process, so both see one handler). Without libasound there is nothing to quiet.
    /// </summary>
    private static void RouteAlsa()
    {
        // The handler is variadic; reading its extra arguments as plain ones is sound only where the
        // calling convention passes both alike, as on Linux for x64 and arm64.
        if (!OperatingSystem.IsLinux()) return;
        if (RuntimeInformation.ProcessArchitecture is not (Architecture.X64 or Architecture.Arm64)) return;
        if (asound == 0 && !NativeLibrary.TryLoad("libasound.so.2", out asound)) return;
        if (!NativeLibrary.TryGetExport(asound, "snd_lib_error_set_handler", out var set)) return;
        var setHandler = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, nint, nint, nint, nint, nint, nint, void>, int>)set;
        setHandler(&OnAlsa);
        NativeLibrary.TryGetExport(asound, "snd_strerror", out alsaStrerror);
    }

    private static nint alsaStrerror;

    /// <summary>ALSA's handler: the message's place and format, then its arguments (its messages use one or two; six are read).</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnAlsa(sbyte* file, int line, sbyte* function, int err, sbyte* fmt,
        nint a0, nint a1, nint a2, nint a3, nint a4, nint a5)
    {
        try
        {
            nint[] values = [a0, a1, a2, a3, a4, a5];
            string? error = null;
            if (err != 0 && alsaStrerror != 0)
                error = Marshal.PtrToStringUTF8((nint)((delegate* unmanaged[Cdecl]<int, sbyte*>)alsaStrerror)(err));
            var text = AlsaLine(
                Marshal.PtrToStringUTF8((nint)file) ?? "?", line, Marshal.PtrToStringUTF8((nint)function) ?? "?",
                PrintfFormat.Format(Marshal.PtrToStringUTF8((nint)fmt) ?? "", values, p => Marshal.PtrToStringUTF8(p)),
                error);
            Post(LogLevel.Warning, text);
        }
        catch (Exception)
        {
            // Nothing may unwind into native code; a message that cannot be read is dropped.
        }
    }

    /// <summary>One ALSA message as ALSA itself would print it.</summary>
    internal static string AlsaLine(string file, int line, string function, string message, string? error)
    {
        var sb = new StringBuilder("ALSA lib ").Append(file).Append(':').Append(line)
            .Append(":(").Append(function).Append(") ").Append(message);
        if (error != null) sb.Append(": ").Append(error);
        return sb.ToString();
    }
}
