/*
 * Exercises LaunchOptions.Parse, which turns an argument array into a pair of options and error.
 * An accepted line must leave the error null, and a refused one must leave the options null with a
 * message free of line breaks. The remaining checks cover the usage text, the version line and
 * MeasureOptions.Extract, which takes out the measuring switches and hands back the other
 * arguments. Each test parses its own arrays, so no state passes between them.
 */
using Silhouette.App;
using Silhouette.Scenes;

namespace Silhouette.Tests.App;

public class LaunchOptionsTests
{
    [Fact]
    public void No_arguments_give_the_portrait_defaults()
    {
        var (o, error) = LaunchOptions.Parse([]);
        Assert.Null(error);
        Assert.Equal((540, 960, 120), (o!.Width, o.Height, o.Frames));
        Assert.False(o.Fullscreen || o.Verbose || o.Help || o.Headless || o.MoreGames || o.SkipSplash);
        Assert.Null(o.DataDir);
        Assert.Null(o.Screenshot);
        Assert.Null(o.Level);
        Assert.Null(o.Autoplay);
    }

    [Fact]
    public void Every_option_is_taken()
    {
        var (o, error) = LaunchOptions.Parse(["--size", "768x1024", "--fullscreen", "--data-dir", "/tmp/s d", "--screenshot", "out.PNG",
            "--frames", "30", "--verbose", "--level", "7", "--more-games", "--skip-splash"]);
        Assert.Null(error);
        // The two are compared as whole values, so an option that is missing from this initializer
        // must still have its default.
        Assert.Equal(new LaunchOptions
        {
            Width = 768,
            Height = 1024,
            Fullscreen = true,
            DataDir = "/tmp/s d",
            Screenshot = "out.PNG",
            Frames = 30,
            Verbose = true,
            Level = 7,
            MoreGames = true,
            SkipSplash = true,
        }, o);

        (o, error) = LaunchOptions.Parse(["--headless", "--autoplay=3", "--size=450X975", "--help"]);
        Assert.Null(error);
        // Values may also be joined to the option with "=", and the size separator may be a
        // capital: "450X975" gives width 450 and height 975.
        Assert.Equal((true, 3, 450, 975, true), (o!.Headless, o.Autoplay, o.Width, o.Height, o.Help));
    }

    /// <summary>
    /// Levels 0 and 101 sit just outside the range 1 to 100. The eleven-digit frame count does not
    /// fit a 32-bit integer and must come back as an error, not an exception. The full-width digit,
    /// the plus sign and the leading space check that only plain digits pass, and "/tmp/.." is a
    /// longer way to name the root directory.
    /// </summary>
    [Theory]
    [InlineData("--size", "0x960")]
    [InlineData("--size", "540")]
    [InlineData("--size", "540x")]
    [InlineData("--size", "x960")]
    [InlineData("--size", "-540x960")]
    [InlineData("--size", "540x960x2")]
    [InlineData("--size", "９x16")]
    [InlineData("--size", "99999x960")]
    [InlineData("--size", " 540x960")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "1e3")]
    [InlineData("--frames", "+5")]
    [InlineData("--frames", "12345678901")]
    [InlineData("--level", "0")]
    [InlineData("--level", "101")]
    [InlineData("--level", "100000")]
    [InlineData("--autoplay", "-1")]
    [InlineData("--screenshot", "shot.bmp")]
    [InlineData("--screenshot", "")]
    [InlineData("--data-dir", "")]
    [InlineData("--data-dir", "/")]
    [InlineData("--data-dir", "//")]
    [InlineData("--data-dir", "/tmp/..")]
    [InlineData("--map", "level.png")]
    [InlineData("--map", "")]
    [InlineData("--map", "maps/")]
    public void Bad_values_are_one_clear_line(string option, string value)
    {
        var (o, error) = LaunchOptions.Parse([option, value]);
        Assert.Null(o);
        Assert.NotNull(error);
        // The message has to name the option, so that a user who gave several can tell which value
        // was refused.
        Assert.Contains(option, error);
        Assert.DoesNotContain('\n', error);
    }

    /// <summary>
    /// The rows cover a value left out (in "--frames --verbose" the next option must not be taken
    /// as the number), unknown names, a switch given a value, repeats, and options that clash.
    /// --keys and --pad are each refused without --autoplay, and also when both are given with it.
    /// </summary>
    [Theory]
    [InlineData("--size")]
    [InlineData("--frames", "--verbose")]
    [InlineData("--bogus")]
    [InlineData("stray")]
    [InlineData("--verbose=yes")]
    [InlineData("--size", "540x960", "--size", "600x800")]
    [InlineData("--headless", "--fullscreen")]
    [InlineData("--headless", "--screenshot", "a.png")]
    [InlineData("--map")]
    [InlineData("--map", "a.tmx", "--level", "3")]
    [InlineData("--map", "a.tmx", "--more-games")]
    [InlineData("--map", "a.tmx", "--map", "b.tmx")]
    [InlineData("--keys")]
    [InlineData("--autoplay", "3", "--keys=1")]
    [InlineData("--pad")]
    [InlineData("--autoplay", "3", "--pad", "--keys")]
    public void Bad_command_lines_are_refused(params string[] args)
    {
        var (o, error) = LaunchOptions.Parse(args);
        Assert.Null(o);
        Assert.False(string.IsNullOrWhiteSpace(error));
        Assert.DoesNotContain('\n', error!);
    }

    [Fact]
    public void Usage_lists_every_option()
    {
        foreach (var name in new[] { "--size", "--fullscreen", "--data-dir", "--screenshot", "--frames", "--verbose", "--help",
                     "--level", "--more-games", "--autoplay", "--headless", "--skip-splash" })
            Assert.Contains(name, LaunchOptions.Usage);
    }

    [Fact]
    public void A_map_file_is_taken_with_the_options_it_goes_with()
    {
        // The extension is matched without regard to case, and the space in the folder name
        // survives because the arguments arrive already split. Unlike --level and --more-games,
        // the options here may stand beside --map.
        var (o, error) = LaunchOptions.Parse(["--map=my levels/castle.TMX", "--size", "768x1024", "--data-dir", "/tmp/d", "--autoplay", "1", "--headless"]);
        Assert.Null(error);
        Assert.Equal(("my levels/castle.TMX", 768, 1), (o!.Map, o.Width, o.Autoplay));
        Assert.Contains("--map FILE.tmx", LaunchOptions.Usage);
    }
}

public class VersionAndEndOfOptionsTests
{
    [Fact]
    public void Version_and_h_are_options_and_the_help_lists_them()
    {
        Assert.True(LaunchOptions.Parse(["--version"]).Options!.Version);
        Assert.True(LaunchOptions.Parse(["-h"]).Options!.Help);
        Assert.Contains("--help, -h", LaunchOptions.Usage);
        Assert.Contains("--version", LaunchOptions.Usage);
        // The anchors demand exactly three numeric parts with nothing after them, so a suffix such
        // as "-beta" would fail.
        Assert.Matches(@"^Silhouette \d+\.\d+\.\d+$", LaunchOptions.VersionLine());
        Assert.NotNull(LaunchOptions.Parse(["--version=1"]).Error);
        Assert.Contains("more than once", LaunchOptions.Parse(["--help", "--help"]).Error);
        Assert.Contains("more than once", LaunchOptions.Parse(["--version", "--version"]).Error);
    }

    [Theory]
    // After "--" a name beginning with a dash is a file; a map file on its own is the map to play.
    [InlineData(new[] { "--", "--level.tmx" }, "--level.tmx")]
    [InlineData(new[] { "--verbose", "--", "-h.tmx" }, "-h.tmx")]
    [InlineData(new[] { "castle.tmx", "--headless" }, "castle.tmx")]
    [InlineData(new[] { "--", "--", ".tmx" }, null)]
    public void Double_dash_ends_the_options(string[] args, string? map)
    {
        var (o, error) = LaunchOptions.Parse(args);
        // o is null after a refusal, so o?.Map alone could not tell a refused line from an
        // accepted one without a map. The next assertion settles which it was.
        Assert.Equal(map, o?.Map);
        Assert.Equal(map == null, error != null);
    }

    [Theory]
    [InlineData("--", "--verbose")]
    [InlineData("--map", "a.tmx", "b.tmx")]
    [InlineData("--", "notes.txt")]
    public void After_the_options_only_one_map_file_is_taken(params string[] args)
    {
        // Past "--" the word "--verbose" counts as a file name and fails for not being a map, as
        // "notes.txt" does; two map names are one too many.
        var (o, error) = LaunchOptions.Parse(args);
        Assert.Null(o);
        Assert.DoesNotContain('\n', error!);
    }

    [Fact]
    public void The_measuring_switches_stand_under_their_own_heading_and_leave_what_follows_double_dash_alone()
    {
        var usage = LaunchOptions.Usage + Silhouette.Desktop.MeasureOptions.Usage;
        // IndexOf gives -1 for missing text, so the "greater than" checks below also fail when a
        // heading or a switch is absent.
        int testing = usage.IndexOf("\nTesting:", StringComparison.Ordinal), measuring = usage.IndexOf("\nMeasuring", StringComparison.Ordinal);
        Assert.True(testing > 0 && measuring > testing);
        Assert.True(usage.IndexOf("--autoplay N", StringComparison.Ordinal) > testing);
        Assert.True(usage.IndexOf("--stats ", StringComparison.Ordinal) > measuring);
        var (m, rest, _) = Silhouette.Desktop.MeasureOptions.Extract(["--stats", "--", "--stats.tmx"]);
        Assert.True(m!.Stats);
        // Extract removes the --stats before the marker but keeps the marker itself, since a later
        // parse needs it to read "--stats.tmx" as a file.
        Assert.Equal(["--", "--stats.tmx"], rest);
    }
}

public class UndecodableNameTests
{
    /// <summary>
    /// U+FFFD is the character a decoder puts in place of bytes it cannot read, so the real name
    /// can no longer be recovered from the text. A bare name after "--" is checked as well as the
    /// values of options.
    /// </summary>
    [Theory]
    [InlineData("--data-dir", "/tmp/sav\uFFFDe")]
    [InlineData("--map", "lev\uFFFDel.tmx")]
    [InlineData("--screenshot", "sh\uFFFDot.png")]
    [InlineData("--", "lev\uFFFDel.tmx")]
    public void A_name_whose_bytes_were_not_utf8_is_refused_rather_than_another_file_opened(string option, string value)
    {
        var (o, error) = LaunchOptions.Parse([option, value]);
        Assert.Null(o);
        Assert.Contains("not UTF-8 text", error);
        Assert.DoesNotContain('\n', error!);
    }
}

public class KeysOptionTests
{
    [Fact]
    public void Keys_goes_with_autoplay_and_the_help_lists_the_keys()
    {
        // --keys comes before the --autoplay it depends on, so the check for the pair cannot rely
        // on their order.
        var (o, error) = LaunchOptions.Parse(["--keys", "--autoplay", "5"]);
        Assert.Null(error);
        Assert.True(o!.Keys);
        Assert.Equal(5, o.Autoplay);
        Assert.False(LaunchOptions.Parse([]).Options!.Keys);
        foreach (var key in new[] { "Tab", "Enter", "Escape", "Page Up", "Home", "F11" })
            Assert.Contains(key, LaunchOptions.Usage);
    }

    [Fact]
    public void Pad_goes_with_autoplay_and_the_help_lists_the_controllers_buttons()
    {
        var (o, error) = LaunchOptions.Parse(["--autoplay", "10", "--pad"]);
        Assert.Null(error);
        Assert.True(o!.Pad);
        Assert.False(LaunchOptions.Parse([]).Options!.Pad);
        foreach (var button in new[] { "--pad", "D-pad", "LB, RB", "Start" })
            Assert.Contains(button, LaunchOptions.Usage);
    }
}
