/*
 * Walks the arguments once from left to right, splits --name=value pairs, and builds the record up
 * by replacing it with a changed copy for each option it accepts. TakeValue and TakeCount move the
 * loop's index past a value they use, and the first problem found ends the parse. Rules between
 * options are checked after the loop, so they hold in whatever order the options were written. The
 * Usage text is more than help: the check for repeated options searches it for the option's name.
 * Start then passes on the settings the game itself needs, with a share code counting as a request
 * for the maker.
 */
using System.Globalization;
using Silhouette.Scenes;

namespace Silhouette.App;

/// <summary>
/// The command line of the game. Parsing is pure: it returns the options or one line saying what
/// is wrong, and the executable decides what to print and how to exit.
/// </summary>
public sealed record LaunchOptions
{
    /// <summary>
    /// The Usage text repeats these three defaults in words (540x960 and 120), so a change here
    /// needs the same change there.
    /// </summary>
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;
    public const int DefaultFrames = 120;

    /// <summary>The game's levels: --level names one of them.</summary>
    public const int LevelCount = 100;

    /// <summary>Largest logical side we accept: a render texture beyond this is not worth trying.</summary>
    public const int MaxSide = 8192;

    /// <summary>
    /// Parse keeps both sides within 1 to MaxSide, but the initialisers check nothing: code that
    /// builds the record directly has to keep to that range itself.
    /// </summary>
    public int Width { get; init; } = DefaultWidth;
    public int Height { get; init; } = DefaultHeight;
    public bool Fullscreen { get; init; }
    /// <summary>The persistent data directory, or null for the platform's default.</summary>
    public string? DataDir { get; init; }
    /// <summary>Write the logical screen as PNG to this file after <see cref="Frames"/> frames, then exit.</summary>
    public string? Screenshot { get; init; }
    /// <summary>
    /// Parse allows 1 to 1,000,000. The count is accepted without --screenshot or --headless too,
    /// so its presence says nothing about how the run ends.
    /// </summary>
    public int Frames { get; init; } = DefaultFrames;
    public bool Verbose { get; init; }
    /// <summary>
    /// Parse just records the wish and goes on checking the other arguments, so --help next to a
    /// bad option still gives the error.
    /// </summary>
    public bool Help { get; init; }
    /// <summary>Print the game's name and version, then exit.</summary>
    public bool Version { get; init; }
    /// <summary>Start at this level (1-based), or null to continue from the saved progress.</summary>
    public int? Level { get; init; }
    /// <summary>Open the more-games screen.</summary>
    public bool MoreGames { get; init; }
    /// <summary>Open the level select screen.</summary>
    public bool LevelSelect { get; init; }
    /// <summary>Let the bot play this many levels, or null for a human player.</summary>
    public int? Autoplay { get; init; }
    /// <summary>
    /// Parse refuses this together with Fullscreen or Screenshot, both of which need a screen.
    /// </summary>
    public bool Headless { get; init; }
    public bool SkipSplash { get; init; }
    /// <summary>Play this map file (Tiled's .tmx) instead of the hundred levels, or null.</summary>
    public string? Map { get; init; }
    /// <summary>The bot plays with key presses only (with <see cref="Autoplay"/>).</summary>
    public bool Keys { get; init; }
    /// <summary>The bot plays with a game controller's buttons only (with <see cref="Autoplay"/>).</summary>
    public bool Pad { get; init; }
    /// <summary>Open the puzzle maker.</summary>
    public bool Maker { get; init; }
    /// <summary>Open the list of the player's own levels.</summary>
    public bool MyLevels { get; init; }
    /// <summary>Open the puzzle maker on this shared puzzle (a checked share code), or null.</summary>
    public string? Code { get; init; }
    /// <summary>Open the daily puzzle's screen, on <see cref="DailyDate"/> when one is given.</summary>
    public bool Daily { get; init; }
    /// <summary>
    /// Parse sets this along with Daily, and it stays null when --daily came without a date, so
    /// null does not mean that the daily was not asked for.
    /// </summary>
    public DateOnly? DailyDate { get; init; }
    /// <summary>The daily's "today" fixed, for tests and screenshots; null for the machine's date.</summary>
    public DateOnly? Today { get; init; }

    /// <summary>What the game itself is asked to start with.</summary>
    public GameStart Start => new()
    {
        SkipSplash = SkipSplash,
        Level = Level,
        MoreGames = MoreGames,
        LevelSelect = LevelSelect,
        Map = Map,
        Maker = Maker || Code != null,
        MyLevels = MyLevels,
        Code = Code,
        Daily = Daily,
        DailyDate = DailyDate,
        Today = Today,
    };

    /// <summary>
    /// IsKnown looks option names up in this text, each followed by a space or a comma. An option
    /// left out of it, or written with another character right after its name, would still parse
    /// but could be repeated without an error.
    /// </summary>
    public const string Usage =
        """
        Usage: Silhouette [options] [--] [FILE.tmx]

          --size WxH         logical screen size in pixels (default 540x960)
          --fullscreen       start in full screen (F11 toggles it while playing)
          --data-dir DIR     folder for the saved progress and settings
          --verbose          echo the debug log to standard error
          --level N          start at level N (1 to 100)
          --map FILE.tmx     play a map made in Tiled; the saved progress is left alone
                             (a FILE.tmx given on its own is played the same way)
          --more-games       open the more-games screen
          --level-select     open the level select screen
          --maker            open the puzzle maker
          --my-levels        open the list of your own levels
          --code CODE        open the puzzle maker on a shared puzzle's code
          --daily [DATE]     open the daily puzzle (on DATE, YYYY-MM-DD, for testing)
          --skip-splash      go straight to the main menu
          --help, -h         show this text
          --version          show the game's name and version
          --                 end of the options: what follows is a file name,
                             even if it begins with a dash

        Testing:
          --screenshot FILE  write the screen as PNG after --frames frames, then exit
          --frames N         frames before the screenshot, or of a headless run
                             without --autoplay (default 120)
          --today DATE       take DATE (YYYY-MM-DD) as today's date for the daily
          --autoplay N       let the bot play N levels
          --keys             the bot plays with the keyboard only (with --autoplay)
          --pad              the bot plays with a game controller's buttons only (with --autoplay)
          --headless         run without a window

        Keys:
          Tab, Shift+Tab     move the focus (in a level: through the pieces)
          arrow keys         move the focus; move a picked-up piece one cell
          Enter or Space     press the focused button; pick up or drop a piece
          Escape             put a carried piece back; otherwise go back (quits
                             from the main menu)
          Page Up/Page Down  a screen up or down in the level select
          Home, End          levels 1 and 100 in the level select
          H, R               hint and restart in a level
          M                  sound on or off
          F11                full screen on or off
          1 to 6             the maker's tools (square, four half squares, eraser)
          Ctrl+Z, Ctrl+Y     undo and redo in the maker (Ctrl+Shift+Z redoes too)

        Game controller:
          D-pad, left stick  move the focus; move a picked-up piece one cell
          A                  press the focused button; pick up or drop a piece
          B                  back, as Escape
          X, Y               the next and the previous piece or button (Tab, Shift+Tab)
          LB, RB             hint and restart in a level
          Start              the main menu
          Back (Select)      sound on or off
        """;

    /// <summary>Parses the arguments; exactly one of the results is non-null.</summary>
    public static (LaunchOptions? Options, string? Error) Parse(IReadOnlyList<string> args)
    {
        var o = new LaunchOptions();
        // Holds option names without their values, so --size=540x960 and a later --size 270x480
        // count as the same option.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        bool optionsEnded = false;
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            // The first -- is the one that ends the options. A second one is taken as a file name
            // and refused, as it does not end in .tmx, while "-- -odd.tmx" plays the map -odd.tmx.
            if (!optionsEnded && arg == "--") { optionsEnded = true; continue; }
            // A lone dash goes the way of a file name as well, and is refused there for its
            // missing .tmx ending.
            if (optionsEnded || !arg.StartsWith('-') || arg == "-")
            {
                // A map file on its own, as a file manager's "open with" gives it: the same as --map.
                if (!arg.EndsWith(".tmx", StringComparison.OrdinalIgnoreCase) || arg.Contains('\0'))
                    return Fail($"unexpected argument '{arg}' (try --help)");
                // This has to be tested here because the continue below skips the NotText check
                // that the named options go through at the end of the loop.
                if (arg.Contains(Undecodable)) return Fail(Garbled("the map file"));
                // Catches a second bare file, and a bare file after --map.
                if (o.Map != null) return Fail("--map is given more than once");
                // Covers the opposite order: a --map that follows a bare file is then found in
                // seen and refused as a repeat.
                seen.Add("--map");
                o = o with { Map = arg };
                continue;
            }
            string name = arg;
            string? inline = null;
            int eq = arg.IndexOf('=');
            // Only the first equals sign splits, so a value may hold more of them. For
            // --size=540x960, eq is 6, the name is --size and the inline value 540x960. Nothing is
            // split when the sign comes right after the two dashes, or after a single-dash name:
            // "--=x" and "-h=1" stay whole and end up as unknown options.
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                inline = arg[(eq + 1)..];
            }
            // The name is added to seen even when it is unknown; such a name gets its own message
            // from the switch below. A repeated -h passes, since IsKnown accepts names with two
            // dashes only.
            if (!seen.Add(name) && IsKnown(name)) return Fail($"{name} is given more than once");

            // The cases leave their message here and break, and the test after the switch returns
            // it. A case may therefore change o even when it has set an error, because o is then
            // thrown away.
            string? error = null;
            switch (name)
            {
                case "--size":
                    if (!TakeValue(args, ref i, name, inline, out var size, out error)) break;
                    // Both sides have to pass, so 9000x960 is refused for its width, which is
                    // above MaxSide.
                    if (!TryParseSize(size, out int w, out int h)) { error = $"--size wants WIDTHxHEIGHT in pixels, each 1 to {MaxSide} (for example 540x960), not '{size}'"; break; }
                    o = o with { Width = w, Height = h };
                    break;
                case "--data-dir":
                    if (!TakeValue(args, ref i, name, inline, out var dir, out error)) break;
                    // An inline value can be empty, as in "--data-dir=", so TakeValue succeeding
                    // does not mean there is a name to use. The other file options test for the
                    // same reason.
                    if (dir.Length == 0 || dir.Contains('\0')) { error = "--data-dir wants a folder"; break; }
                    if (IsFileSystemRoot(dir)) { error = $"--data-dir wants a folder of its own, not the root of the file system ('{dir}')"; break; }
                    o = o with { DataDir = dir };
                    break;
                case "--screenshot":
                    if (!TakeValue(args, ref i, name, inline, out var file, out error)) break;
                    if (file.Length == 0 || file.Contains('\0')) { error = "--screenshot wants a file name"; break; }
                    if (!file.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) { error = $"--screenshot writes PNG: give a file ending in .png, not '{file}'"; break; }
                    o = o with { Screenshot = file };
                    break;
                case "--frames":
                    if (!TakeCount(args, ref i, name, inline, 1, 1_000_000, out int frames, out error)) break;
                    o = o with { Frames = frames };
                    break;
                case "--map":
                    if (!TakeValue(args, ref i, name, inline, out var map, out error)) break;
                    if (map.Length == 0 || map.Contains('\0')) { error = "--map wants a map file"; break; }
                    if (!map.EndsWith(".tmx", StringComparison.OrdinalIgnoreCase)) { error = $"--map plays Tiled's map files: give a file ending in .tmx, not '{map}'"; break; }
                    o = o with { Map = map };
                    break;
                case "--code":
                    if (!TakeValue(args, ref i, name, inline, out var code, out error)) break;
                    // Reading the code here turns a bad one into a command line error before the
                    // game starts. The text is stored as it was typed, not the result of reading
                    // it, so whoever uses it has to read it again.
                    if (Silhouette.Maker.ShareCode.Read(code).Problem is { } bad) { error = "--code: " + bad; break; }
                    o = o with { Code = code };
                    break;
                case "--level":
                    if (!TakeCount(args, ref i, name, inline, 1, LevelCount, out int level, out error)) break;
                    o = o with { Level = level };
                    break;
                case "--autoplay":
                    if (!TakeCount(args, ref i, name, inline, 1, 100_000, out int n, out error)) break;
                    o = o with { Autoplay = n };
                    break;
                // For the plain switches NoValue sets an error when a value was attached, as in
                // --fullscreen=yes. The flag is set regardless, which does not matter since an
                // error discards the record.
                case "--fullscreen": error = NoValue(name, inline); o = o with { Fullscreen = true }; break;
                case "--verbose": error = NoValue(name, inline); o = o with { Verbose = true }; break;
                case "--help" or "-h": error = NoValue(name, inline); o = o with { Help = true }; break;
                case "--version": error = NoValue(name, inline); o = o with { Version = true }; break;
                case "--more-games": error = NoValue(name, inline); o = o with { MoreGames = true }; break;
                case "--level-select": error = NoValue(name, inline); o = o with { LevelSelect = true }; break;
                case "--headless": error = NoValue(name, inline); o = o with { Headless = true }; break;
                case "--skip-splash": error = NoValue(name, inline); o = o with { SkipSplash = true }; break;
                case "--keys": error = NoValue(name, inline); o = o with { Keys = true }; break;
                case "--daily":
                    {
                        // The date is optional: taken when the next argument is one.
                        string? text = inline ?? (i + 1 < args.Count && !args[i + 1].StartsWith('-') ? args[++i] : null);
                        // At this point text is whatever was attached with an equals sign, or else
                        // the next argument if it does not begin with a dash. That argument is
                        // used up whether or not it is a date: "--daily puzzle.tmx" gives the date
                        // error and does not play the map. Null means that no date was given,
                        // which is allowed.
                        DateOnly? date = null;
                        if (text != null && TryParseDate(text, out var d)) date = d;
                        else if (text != null) error = $"--daily wants a date as YYYY-MM-DD, not '{text}'";
                        o = o with { Daily = true, DailyDate = date };
                        break;
                    }
                case "--today":
                    if (!TakeValue(args, ref i, name, inline, out var todayText, out error)) break;
                    if (TryParseDate(todayText, out var today)) o = o with { Today = today };
                    else error = $"--today wants a date as YYYY-MM-DD, not '{todayText}'";
                    break;
                case "--pad": error = NoValue(name, inline); o = o with { Pad = true }; break;
                case "--maker": error = NoValue(name, inline); o = o with { Maker = true }; break;
                case "--my-levels": error = NoValue(name, inline); o = o with { MyLevels = true }; break;
                default:
                    // The message quotes the whole argument, value included, so that the player
                    // can find it again as typed.
                    error = arg.StartsWith('-') ? $"unknown option '{arg}' (try --help)" : $"unexpected argument '{arg}' (try --help)";
                    break;
            }
            // Runs only when the case succeeded. NotText reads the property that belongs to this
            // name without a null check, and after a failed case that property could still be
            // null.
            if (error == null && NotText(o, name) is { } garbled) error = garbled;
            if (error != null) return Fail(error);
        }
        // From here on the options are checked against each other. The first rule broken is the
        // one reported, so the order of these tests decides which message a player sees when
        // several apply.
        if (o.Map != null && o.Level != null) return Fail("--map plays its own map: it cannot be combined with --level");
        if (o.Map != null && (o.MoreGames || o.LevelSelect)) return Fail($"--map goes straight into its map: it cannot be combined with {(o.MoreGames ? "--more-games" : "--level-select")}");
        if (o.Code != null && o.MyLevels) return Fail("--code opens the maker: it cannot be combined with --my-levels");
        // --maker together with --code is let through, as both lead to the maker. The message
        // names one option from each side, in the order of its conditions: --maker with a valid
        // --code and --level 3 reports --code against --level.
        if ((o.Maker || o.MyLevels || o.Code != null) && (o.Map != null || o.Level != null || o.MoreGames || o.LevelSelect))
            return Fail($"{(o.Code != null ? "--code" : o.Maker ? "--maker" : "--my-levels")} opens a screen of its own: it cannot be combined with {(o.Map != null ? "--map" : o.Level != null ? "--level" : o.MoreGames ? "--more-games" : "--level-select")}");
        if (o.Maker && o.MyLevels) return Fail("--maker and --my-levels each open a screen: give one of them");
        if (o.Daily && (o.Map != null || o.Level != null || o.MoreGames || o.LevelSelect))
            return Fail("--daily opens its own screen: it cannot be combined with --map, --level, --more-games or --level-select");
        // Without --today the date is compared with itself, so any date passes here and the
        // machine's clock is not consulted. With --today 2024-05-01, --daily 2024-05-02 is refused
        // and 2024-05-01 is accepted.
        if (o.DailyDate is { } asked && asked > (o.Today ?? asked)) return Fail("--daily's date is after --today: a later day cannot be played");
        if (o.Daily && (o.Maker || o.MyLevels || o.Code != null)) return Fail("--daily and the maker's options each open a screen: give one of them");
        if (o.Headless && o.Fullscreen) return Fail("--headless and --fullscreen cannot be combined");
        if (o.Headless && o.Screenshot != null) return Fail("--headless has no screen to take a --screenshot of");
        // This and the next test come before the one for both together, so --keys --pad without
        // --autoplay is told about the missing --autoplay first.
        if (o.Keys && o.Autoplay == null) return Fail("--keys is how the bot plays: give it with --autoplay N");
        if (o.Pad && o.Autoplay == null) return Fail("--pad is how the bot plays: give it with --autoplay N");
        if (o.Pad && o.Keys) return Fail("--keys and --pad are two ways for the bot to play: give one of them");
        return (o, null);
    }

    /// <summary>A calendar date written YYYY-MM-DD, plain digits only.</summary>
    public static bool TryParseDate(string text, out DateOnly date) =>
        DateOnly.TryParseExact(text, "yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.None, out date);

    /// <summary>What the runtime puts for bytes of an argument that are not UTF-8 text.</summary>
    private const char Undecodable = '\uFFFD';

    /// <summary>
    /// A file or folder name whose bytes were not UTF-8 arrives with replacement characters: opening it
    /// would name another file (or none), so it is refused rather than quietly used.
    /// </summary>
    private static string? NotText(LaunchOptions o, string name) => name switch
    {
        "--data-dir" when o.DataDir!.Contains(Undecodable) => Garbled(name),
        "--map" when o.Map!.Contains(Undecodable) => Garbled(name),
        "--screenshot" when o.Screenshot!.Contains(Undecodable) => Garbled(name),
        _ => null,
    };

    /// <summary>
    /// The argument is what the message opens with: an option's name, or "the map file" for a file
    /// given on its own.
    /// </summary>
    private static string Garbled(string what) =>
        $"{what}: the name holds bytes that are not UTF-8 text, and the game would open another file by it; rename it, or give another";

    /// <summary>"Silhouette 1.0.0": the game's name and the version it was built as.</summary>
    public static string VersionLine()
    {
        // The informational version is preferred because it can carry a text such as a pre-release
        // label. Without that attribute the first three numbers of the assembly version are used,
        // and "0" if there is none.
        var info = typeof(LaunchOptions).Assembly.GetCustomAttributes(typeof(System.Reflection.AssemblyInformationalVersionAttribute), false)
            .OfType<System.Reflection.AssemblyInformationalVersionAttribute>().FirstOrDefault()?.InformationalVersion;
        var version = info ?? typeof(LaunchOptions).Assembly.GetName().Version?.ToString(3) ?? "0";
        // Whatever follows a plus sign is build metadata and is not shown: 1.0.0+abc becomes
        // 1.0.0.
        int plus = version.IndexOf('+');
        return "Silhouette " + (plus >= 0 ? version[..plus] : version);
    }

    /// <summary>"WxH" with a lower-case or upper-case x, plain decimal digits only.</summary>
    public static bool TryParseSize(string text, out int width, out int height)
    {
        // The results count only when the method returns true. After a failure they may hold
        // something else than zero: "540xabc" leaves 540 in width.
        width = height = 0;
        int x = text.IndexOfAny(['x', 'X']);
        // An index of -1 means there is no x and 0 means there is no width before it; the second
        // test catches a missing height. For 540x960 the index is 3, which gives "540" and "960".
        // A second x lands in the height part and fails there as a character that is not a digit.
        if (x <= 0 || x == text.Length - 1) return false;
        return TryParseCount(text[..x], 1, MaxSide, out width) && TryParseCount(text[(x + 1)..], 1, MaxSide, out height);
    }

    /// <summary>"/", "//", "C:\\" and the like: a save folder there would mix the game's files with the system's.</summary>
    private static bool IsFileSystemRoot(string dir)
    {
        try
        {
            // The full path is compared, not the text as typed, so a relative name is resolved
            // against the current folder first and something like "/saves/.." is recognised as the
            // root too.
            var full = Path.GetFullPath(dir);
            return string.Equals(Path.GetPathRoot(full), full, StringComparison.Ordinal);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            // A path that cannot be resolved is not reported as a root, so this check lets it pass
            // and Parse keeps the folder as given.
            return false;
        }
    }

    /// <summary>
    /// The character after the name keeps a mere beginning from matching: --level is found as
    /// "--level " and not just inside --level-select. The comma is for --help, which Usage writes
    /// as "--help, -h".
    /// </summary>
    private static bool IsKnown(string name) => name.StartsWith("--", StringComparison.Ordinal)
        && (Usage.Contains(name + " ", StringComparison.Ordinal) || Usage.Contains(name + ",", StringComparison.Ordinal));

    private static (LaunchOptions?, string?) Fail(string error) => (null, error);

    /// <summary>
    /// An empty attached value counts as one, so "--verbose=" is refused as well.
    /// </summary>
    private static string? NoValue(string name, string? inline) => inline == null ? null : $"{name} takes no value";

    /// <summary>
    /// Gets an option's value from behind its equals sign or, failing that, from the next argument.
    /// On failure value is empty and error is set; on success error is null.
    /// </summary>
    private static bool TakeValue(IReadOnlyList<string> args, ref int i, string name, string? inline, out string value, out string? error)
    {
        error = null;
        if (inline != null) { value = inline; return true; }
        // An argument with two dashes is taken as the next option, so "--map --verbose" reports a
        // missing value. A single dash is allowed, and a value that really begins with two can be
        // attached, as in --data-dir=--saves.
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
        {
            value = "";
            error = $"{name} needs a value (try --help)";
            return false;
        }
        // Moving the caller's index on keeps the loop in Parse from reading the value again as an
        // argument of its own.
        value = args[++i];
        return true;
    }

    /// <summary>
    /// Adds a range check to TakeValue, with both ends included. A missing value and a bad number
    /// give different messages, and value is meaningful only when the result is true.
    /// </summary>
    private static bool TakeCount(IReadOnlyList<string> args, ref int i, string name, string? inline, int min, int max, out int value, out string? error)
    {
        value = 0;
        if (!TakeValue(args, ref i, name, inline, out var text, out error)) return false;
        if (TryParseCount(text, min, max, out value)) return true;
        error = $"{name} wants a whole number from {min} to {max}, not '{text}'";
        return false;
    }

    private static bool TryParseCount(string text, int min, int max, out int value)
    {
        value = 0;
        // Nine digits are at most 999,999,999, which fits an int, so the parse below cannot
        // overflow. Leading zeros count towards the nine but are otherwise accepted: 007 is 7.
        if (text.Length == 0 || text.Length > 9) return false;
        // Comparing with '0' and '9' also turns away signs, spaces and the digits of other
        // scripts.
        foreach (char c in text)
            if (c < '0' || c > '9') return false;
        value = int.Parse(text, NumberStyles.None, CultureInfo.InvariantCulture);
        // A number out of range is still left in value when this returns false, so callers have to
        // go by the result.
        return value >= min && value <= max;
    }
}
