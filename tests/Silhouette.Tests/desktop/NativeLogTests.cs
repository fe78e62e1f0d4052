/*
 * Checks the path by which messages from native libraries reach the game's log. PrintfFormat fills
 * in C format strings from raw integer arguments, AlsaLine lays out an ALSA message, and
 * NativeLog.Route connects both ALSA and Raylib to a given Log. The first tests call the formatter
 * directly, while the routing tests provoke real native messages and look for them in the log's
 * lines.
 */
using System.Runtime.InteropServices;
using Raylib_cs;
using Silhouette.Desktop;
using Silhouette.Platform;

namespace Silhouette.Tests.Desktop;

public class NativeLogTests
{
    /// <summary>
    /// Reader for formats without string arguments.
    /// </summary>
    private static readonly Func<nint, string?> NoStrings = _ => null;

    [Theory]
    // format, integer arguments, expected text
    [InlineData("Unknown PCM %d", new long[] { 7 }, "Unknown PCM 7")]
    [InlineData("%i and %u", new long[] { -3, -1 }, "-3 and 4294967295")]
    [InlineData("%ld %lu %zu", new long[] { -5_000_000_000, 5_000_000_000, 12 }, "-5000000000 5000000000 12")]
    [InlineData("%hhd %hd", new long[] { 0x1ff, 0x18000 }, "-1 -32768")]
    [InlineData("[%5d|%-5d|%05d|%+d|% d]", new long[] { 42, 42, -42, 42, 42 }, "[   42|42   |-0042|+42| 42]")]
    [InlineData("%x %X %o %#o %#x %p %p", new long[] { 255, 255, 8, 8, 255, 0x1000, 0 }, "ff FF 10 010 0xff 0x1000 (nil)")]
    [InlineData("%.3d %*d", new long[] { 7, 4, 9 }, "007    9")]
    [InlineData("%c%c 100%%", new long[] { 'o', 'k' }, "ok 100%")]
    [InlineData("rate %f, then %d", new long[] { 3 }, "rate ?, then 3")]
    [InlineData("odd %y and a trailing %", new long[] { }, "odd %y and a trailing %")]
    [InlineData("more conversions than arguments: %d %d", new long[] { 1 }, "more conversions than arguments: 1 0")]
    public void Printf_formats_integers_as_c_does(string format, long[] args, string expected)
    {
        // Lengths cut the argument down first: 0x1ff as %hhd keeps the byte 0xff, which is -1. The
        // star takes an argument of its own, so 7, 4, 9 print 9 in a width of 4. A %f prints a
        // question mark and uses up no argument, so the following %d still gets the 3.
        Assert.Equal(expected, PrintfFormat.Format(format, args.Select(a => (nint)a).ToArray(), NoStrings));
    }

    [Fact]
    public void Printf_reads_strings_through_the_reader_and_keeps_their_precision()
    {
        var strings = new Dictionary<nint, string> { [10] = "card", [20] = "dmix:0,0" };
        // The numbers stand for pointers that the reader looks up. Pointer 0 must become (null)
        // without a lookup, since the dictionary has no such key and would throw. The precision
        // cuts 'dmix:0,0' to four characters, and the width pads 'card' to six.
        Assert.Equal("cannot find card 'dmix' in (null): [card  ]",
            PrintfFormat.Format("cannot find %s '%.4s' in %s: [%-6s]", [10, 20, 0, 10], p => strings[p]));
    }

    [Fact]
    public void Alsa_messages_go_to_the_game_log_as_alsa_would_print_them()
    {
        // The ALSA library exists only on Linux, so elsewhere the test passes without checking
        // anything.
        if (!OperatingSystem.IsLinux()) return;
        var log = new Log();
        NativeLog.Route(log);

        // A device that cannot exist: ALSA complains through its error handler with the name as an argument.
        int rc = snd_pcm_open(out _, "silhouette-no-such-device", 0, 0);

        Assert.True(rc < 0);
        var line = Assert.Single(log.Lines, l => l.Text.Contains("silhouette-no-such-device"));
        Assert.Equal(LogLevel.Warning, line.Level);
        // ALSA's own layout: file, line and function, then the message with its argument filled in.
        Assert.Matches(@"^ALSA lib [\w.]+\.c:\d+:\(\w+\) Unknown PCM silhouette-no-such-device$", line.Text);
    }

    [Fact]
    public void Raylib_lines_go_to_the_game_log_at_their_level_and_info_stays_out()
    {
        var log = new Log();
        NativeLog.Route(log);

        Raylib.TraceLog(TraceLogLevel.Info, "silhouette info line");
        Raylib.TraceLog(TraceLogLevel.Warning, "AUDIO: silhouette warning line");
        Raylib.TraceLog(TraceLogLevel.Error, "silhouette error line");

        // Info lines are dropped, while the warning and error below must arrive with their level
        // and their text unchanged.
        Assert.DoesNotContain(log.Lines, l => l.Text.Contains("silhouette info line"));
        Assert.Contains(new LogLine(LogLevel.Warning, "AUDIO: silhouette warning line"), log.Lines);
        Assert.Contains(new LogLine(LogLevel.Error, "silhouette error line"), log.Lines);
    }

    [Fact]
    public void An_alsa_error_code_is_added_after_the_message()
    {
        // The error text follows the message after a colon, and a null one adds neither colon nor
        // text.
        Assert.Equal("ALSA lib pcm.c:12:(snd_pcm_open) cannot open: No such device",
            NativeLog.AlsaLine("pcm.c", 12, "snd_pcm_open", "cannot open", "No such device"));
        Assert.Equal("ALSA lib conf.c:3:(parse) bad", NativeLog.AlsaLine("conf.c", 3, "parse", "bad", null));
    }

    /// <summary>
    /// The library is loaded at the first call, not when the class loads, so the early return above
    /// keeps other systems from looking for it.
    /// </summary>
    [DllImport("libasound.so.2")]
    private static extern int snd_pcm_open(out nint pcm, string name, int stream, int mode);
}
