/*
 * Turns the command line into one call and an exit code. Main looks the first word up in the Verbs
 * table and passes the remaining words to that entry's Run delegate, whose result becomes the
 * process's exit code. The same table feeds the help texts and the error messages, so a verb is
 * described and run from one entry. Wrong arguments end in Usage, either from Main, from an
 * entry's lambda or from the method behind it. Where the folder is optional, leaving it out makes
 * the code search upwards from the current directory for the repository.
 */
using System.Globalization;

namespace ContentForge;

/// <summary>
/// The content tool's verbs. With no verb it writes the whole bundle: maps and masks first, then the
/// pictures (which read the masks and maps back), then the sounds; deterministic, so the same run
/// writes the same bytes. Only the verbs below are known: anything else is refused with exit code 2,
/// so a mistyped word never becomes a folder the bundle is written into.
/// </summary>
public static class Program
{
    /// <summary>One verb: its name, its arguments as the help shows them, what it does, and how it runs.</summary>
    private sealed record Verb(string Name, string Arguments, string Summary, string Help, Func<string[], int> Run);

    /// <summary>
    /// The order here is the order in which the help and the unknown-verb message list the verbs.
    /// Names must be unique, because Find returns the first match, and a name passed to Usage must
    /// be spelled as in its entry. The lambdas call DefaultResources only when a verb runs, so
    /// building the table and printing help need no repository.
    /// </summary>
    private static readonly Verb[] Verbs =
    {
        new("bundle", "[resources-dir]", "write the whole resource bundle (the default verb)",
            "Writes every map, mask, picture and sound into the folder (default: src/Silhouette/resources of\n" +
            "this repository), prints the difficulty table, and for the game's own bundle rewrites LEVELS.md.",
            Bundle),
        new("check", "FILE.tmx", "whether a map made in Tiled is playable, and how hard it is",
            "Reads the map as the game's --map does and says whether its hints solve it, how many solutions\n" +
            "it has and how hard it is, with a warning for each thing a player would trip over.\n" +
            "Exit codes: 0 playable and proven, 1 not playable (the reason on standard error),\n" +
            "2 unreadable (not a map, no such file, a tileset that cannot be read).",
            args => args.Length == 1 ? Levels.MapCheck.Run(args[0], Console.Out, Console.Error) : Usage("check")),
        new("frame", "FILE.tmx", "place the frame pieces around a map's silhouette",
            "Rewrites the map's pattern group: its silhouette cells are kept, the frame pieces around them\n" +
            "are placed afresh by the rules the game's own levels follow. Everything else in the file stays.\n" +
            "Exit codes: 0 written, 1 the map has no silhouette to frame, 2 unreadable.",
            args => args.Length == 1 ? Levels.FrameCommand.Run(args[0], Console.Out, Console.Error) : Usage("frame")),
        new("levels", "[resources-dir]", "the difficulty table of a bundle and its targets",
            "Measures every level of the bundle (default: the repository's) and prints the table.",
            args => args.Length <= 1 ? LevelTable(args) : Usage("levels")),
        new("search", "[first [last]]", "cut the levels afresh into the committed cut file",
            "Runs the cutting search for all levels, one level, or a range (1 to 100), and writes\n" +
            "tools/ContentForge/Levels/cuts.txt.",
            Search),
        new("sheet", "[folder]", "the review sheet of the silhouettes",
            "Draws the hundred silhouettes as a player sees them into the folder (default: artifacts/).",
            args => args.Length <= 1 ? Levels.DesignSheet.Run(args) : Usage("sheet")),
        new("daily", "[resources-dir]", "write and check the daily puzzle's catalogue",
            "Writes the daily puzzle's catalogue into the bundle's daily/ folder (the set's figures, the\n" +
            "daily's own from Levels/daily_figures.txt, the weekdays from Levels/daily_suits.txt) and prints\n" +
            "a table of the daily's own figures with every drawing rule they break. Exit code 1 on a problem.",
            args => args.Length <= 1 ? DailyCatalogue(args) : Usage("daily")),
        new("daily-fit", "[resources-dir]", "which weekdays each daily figure cuts well for",
            "Cuts every figure of the catalogue for each weekday its area suits, from several seeds as the\n" +
            "daily does, and writes the weekdays on which every cut landed in the band to\n" +
            "Levels/daily_suits.txt (and the bundle). Run it after a change to the figures.",
            args => args.Length <= 1 ? Levels.DailyForge.Fit(args.Length > 0 ? args[0] : DefaultResources()) : Usage("daily-fit")),
        new("daily-sheet", "FOLDER KEY-FILE [EXTRA-FILE [only]]", "the untitled reading sheet of the daily's figures",
            "Draws the daily's own figures (with those of EXTRA-FILE, or only those) numbered in a shuffled\n" +
            "order into FOLDER, for a reader who has not seen their titles; the numbers' titles go to KEY-FILE.",
            args => args.Length is >= 2 and <= 4 ? Levels.DailyForge.Sheet(args) : Usage("daily-sheet")),
    };

    /// <summary>
    /// The table goes to standard output and the problems to standard error, so redirecting one
    /// keeps the other visible; a single problem is enough for exit code 1.
    /// </summary>
    private static int DailyCatalogue(string[] args)
    {
        var problems = Levels.DailyForge.Run(args.Length > 0 ? args[0] : DefaultResources(), Console.Out);
        foreach (var p in problems) Console.Error.WriteLine(p);
        return problems.Count == 0 ? 0 : 1;
    }

    public static int Main(string[] args)
    {
        // The empty array is passed on because Bundle reads "no argument" as the game's own
        // bundle; the bare verb "bundle" arrives there in the same form.
        if (args.Length == 0) return Bundle(args);
        if (args[0] is "--help" or "-h" or "help")
        {
            if (args.Length == 1) { Console.Out.Write(Overview()); return 0; }
            return Find(args[1]) is { } v && args.Length == 2 ? Help(v) : Unknown(args[1]);
        }
        if (Find(args[0]) is not { } verb) return Unknown(args[0]);
        var rest = args[1..];
        // Help is looked for among all the remaining words and before anything runs, so "bundle
        // out --help" prints the text and writes nothing.
        if (rest.Any(a => a is "--help" or "-h")) return Help(verb);
        // Without this test "bundle --out" would create a folder named "--out". Only the first
        // remaining word is tested, and a lone "-" passes; later words go to the verb as they are.
        if (rest.Length > 0 && rest[0].StartsWith('-') && rest[0] != "-") return Usage(verb.Name, $"unknown option '{rest[0]}'");
        return verb.Run(rest);
    }

    /// <summary>
    /// The match is exact and case-sensitive, so "Bundle" gives null and is refused as unknown.
    /// </summary>
    private static Verb? Find(string name) => Verbs.FirstOrDefault(v => v.Name == name);

    private static string Overview()
    {
        // Name and arguments are padded to 28 characters to align the summaries; a longer pair,
        // such as the 47 characters of daily-sheet, is not cut but pushes its summary to the
        // right.
        var lines = Verbs.Select(v => $"  {(v.Name + " " + v.Arguments),-28} {v.Summary}");
        return "Usage: ContentForge [VERB [ARGUMENTS]]\n\n" + string.Join("\n", lines) +
            "\n\nWith no verb, writes the bundle. ContentForge VERB --help tells more of one verb.\n";
    }

    private static int Help(Verb v)
    {
        Console.Out.Write($"Usage: ContentForge {v.Name} {v.Arguments}\n\n{v.Help}\n");
        return 0;
    }

    private static int Unknown(string word)
    {
        Console.Error.WriteLine($"ContentForge: unknown verb '{word}': the verbs are {string.Join(", ", Verbs.Select(v => v.Name))} (try --help)");
        return 2;
    }

    private static int Usage(string verb) => Usage(verb, null);

    private static int Usage(string verb, string? problem)
    {
        // The verb must be a name from the table: for any other, Find gives null and the next line
        // throws.
        var v = Find(verb)!;
        Console.Error.WriteLine($"ContentForge: {(problem == null ? "" : problem + "; ")}usage: ContentForge {v.Name} {v.Arguments} (try ContentForge {v.Name} --help)");
        return 2;
    }

    private static int Bundle(string[] args)
    {
        // Checked before the folder is created, so a surplus argument leaves the disk untouched.
        if (args.Length > 1) return Usage("bundle");
        var root = args.Length > 0 ? args[0] : DefaultResources();
        Directory.CreateDirectory(root);
        Levels.LevelForge.Run(root);
        Art.ArtForge.Run(root);
        Sounds.SoundForge.Run(root);
        Console.WriteLine("ContentForge: wrote " + root);
        var table = Levels.LevelReport.Measure(root, Levels.Designs.All);
        Levels.LevelReport.Print(table, Console.Out);
        // The table and its plot describe the game's own bundle only.
        if (args.Length == 0)
        {
            // What counts is that no argument was given, not where the bundle went: naming the
            // default folder explicitly leaves these two files as they were.
            Levels.LevelReport.WriteMarkdown(table, FindRepoRoot());
            Art.ShapeSheet.Write(root, Path.Combine(FindRepoRoot(), "docs", "shapes.png"));
        }
        return 0;
    }

    private static int LevelTable(string[] args)
    {
        var rows = ContentForge.Levels.LevelReport.Measure(args.Length > 0 ? args[0] : DefaultResources(), ContentForge.Levels.Designs.All);
        ContentForge.Levels.LevelReport.Print(rows, Console.Out);
        return 0;
    }

    private static int Search(string[] args)
    {
        // The upper limit follows the number of designs, while the "1 to 100" in the verb's help
        // is fixed text and must be changed by hand.
        int count = ContentForge.Levels.Designs.All.Length;
        // NumberStyles.None accepts digits alone, so "+5", "-1" and " 5" are refused, as is a
        // number too large for an int; "007" passes as 7.
        if (args.Length > 2 || args.Any(a => !int.TryParse(a, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1 || n > count))
            return Usage("search", $"levels are numbered 1 to {count}");
        // Both words have passed the check above, so parsing cannot fail here. "5 5" is a valid
        // range of one level, "7 3" is refused.
        if (args.Length == 2 && int.Parse(args[0], CultureInfo.InvariantCulture) > int.Parse(args[1], CultureInfo.InvariantCulture))
            return Usage("search", "the first level comes before the last");
        return ContentForge.Levels.LevelForge.Search(args, Console.Out);
    }

    private static string DefaultResources() => Path.Combine(FindRepoRoot(), "src", "Silhouette", "resources");

    /// <summary>
    /// The search starts at the current directory, not at the tool's own location, and the nearest
    /// folder holding the solution file wins: from tools/ContentForge it climbs two levels. Past
    /// the drive's root Parent is null, which ends the loop and leads to the exception.
    /// </summary>
    public static string FindRepoRoot()
    {
        for (var d = new DirectoryInfo(Directory.GetCurrentDirectory()); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Silhouette.slnx"))) return d.FullName;
        throw new InvalidOperationException("run ContentForge inside the repository, or give the resources folder");
    }
}
