/*
 * Measures what an empty window costs: it reads the options, opens the window, then clears and
 * presents a black frame in a loop while FrameStats collects the timings. The loop ends when the
 * window is closed or a limit is reached, and the report is printed before the window closes. Exit
 * codes are 0 for a finished run, 1 for no window and 2 for bad options.
 */
using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using Silhouette.Desktop;

namespace Silhouette.Empty;

/// <summary>
/// An empty raylib-cs window: opened, cleared and presented until the time or the frames are up.
/// Prints the same "stats" lines as the game (the first presented frame, frame times).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        double seconds = 0;
        int frames = 0;
        bool limit = true;
        for (int i = 0; i < args.Length; i++)
        {
            // Options with a value advance i themselves, so in "--frames 300" the 300 is consumed
            // here and not read as an option. The negated assignment sets limit to false and
            // yields true.
            bool ok = args[i] switch
            {
                "--seconds" => i + 1 < args.Length && double.TryParse(args[++i], NumberStyles.Float, CultureInfo.InvariantCulture, out seconds) && seconds > 0,
                "--frames" => i + 1 < args.Length && int.TryParse(args[++i], out frames) && frames > 0,
                "--no-frame-limit" => !(limit = false),
                _ => false,
            };
            if (!ok)
            {
                Console.Error.WriteLine("usage: Empty [--seconds S | --frames N] [--no-frame-limit]");
                return 2;
            }
        }

        var stats = new FrameStats(Console.Out);
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        Raylib.InitWindow(540, 960, "Empty");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("Empty: could not open a window");
            return 1;
        }
        if (limit) Raylib.SetTargetFPS(60);
        // Stays 0 until the first frame is presented, which comes before the check that reads it,
        // so opening the window does not use up the seconds.
        long started = 0;
        long presented = 0;
        while (!Raylib.WindowShouldClose())
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            Raylib.EndDrawing();
            stats.Presented();
            if (++presented == 1)
            {
                stats.Mark("first-frame-unix-us", FrameStats.UnixMicroseconds());
                stats.ResetFrames();
                stats.Presented();
                started = Stopwatch.GetTimestamp();
            }
            if (frames > 0 && presented >= frames) break;
            if (seconds > 0 && Stopwatch.GetElapsedTime(started).TotalSeconds >= seconds) break;
        }
        stats.Report();
        Raylib.CloseWindow();
        return 0;
    }
}
