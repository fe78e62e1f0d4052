using System.Globalization;

namespace Silhouette.Desktop;

/// <summary>
/// Switches for measuring the game (bench/run uses them); they are taken off the command line before
/// the game's own options are read, and a player never needs them.
/// </summary>
internal sealed record MeasureOptions
{
    public const string Usage =
        """

        Measuring (bench/run):
          --stats              print "stats" lines: first frame, main menu ready, frame and CPU times at exit
          --no-frame-limit     draw as fast as the machine can, whatever frame rate the game asks for
          --quit-after S       end S seconds after the first frame
          --quit-at-menu       end as soon as the main menu accepts input
          --stats-layout FILE  write the busiest frame's sprites and labels to FILE at exit (for the floor)
          --stats-screen FILE  write the last frame's sprites and labels to FILE at exit (for the floor)
          --background-cut     keep the puzzle maker cutting puzzles on its background job while the game runs
        """;

    public bool Stats { get; init; }
    public bool NoFrameLimit { get; init; }
    public double? QuitAfter { get; init; }
    public bool QuitAtMenu { get; init; }
    public string? LayoutFile { get; init; }
    public string? ScreenFile { get; init; }
    public bool BackgroundCut { get; init; }

    /// <summary>Takes the measuring switches out of the arguments; the rest go to the game's parser.</summary>
    public static (MeasureOptions? Options, List<string> GameArgs, string? Error) Extract(IReadOnlyList<string> args)
    {
        var o = new MeasureOptions();
        var rest = new List<string>();
        for (int i = 0; i < args.Count; i++)
        {
            switch (args[i])
            {
                // The end of the options: the rest, dashes and all, is the game's to read.
                case "--": rest.AddRange(args.Skip(i)); return (o, rest, null);
                case "--stats": o = o with { Stats = true }; break;
                case "--no-frame-limit": o = o with { NoFrameLimit = true }; break;
                case "--quit-at-menu": o = o with { QuitAtMenu = true, Stats = true }; break;
                case "--background-cut": o = o with { BackgroundCut = true }; break;
                case "--quit-after":
                    if (i + 1 >= args.Count || !double.TryParse(args[i + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || !(s > 0))
                        return (null, rest, "--quit-after wants a number of seconds");
                    o = o with { QuitAfter = s };
                    i++;
                    break;
                case "--stats-layout":
                case "--stats-screen":
                    if (i + 1 >= args.Count || args[i + 1].Length == 0 || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                        return (null, rest, args[i] + " wants a file name");
                    o = args[i] == "--stats-layout" ? o with { LayoutFile = args[++i], Stats = true } : o with { ScreenFile = args[++i], Stats = true };
                    break;
                default: rest.Add(args[i]); break;
            }
        }
        return (o, rest, null);
    }
}
