/*
 * Checks how the maker's outer entry points treat input they cannot rely on. Command lines go
 * through LaunchOptions.Parse, which gives either options or an error line; the error text is
 * compared by a telling fragment. Files go through MyLevels.Read, which turns whatever bytes it
 * finds into a listed level, playable or with a reason. Wrap then fits such a reason onto a
 * level's card.
 */
using CsCheck;
using Silhouette.App;
using Silhouette.Maker;
using Silhouette.Scenes;

namespace Silhouette.Tests.Maker;

/// <summary>The maker's command-line options, and files of the levels folder as anything may have left them.</summary>
public class MakerLaunchAndFilesTests
{
    private const string House = "SIL-AVTQIJeBCZJPKBwJAAAAAQEMTGl0dGxlIGhvdXNlVHZSFA";

    [Theory]
    [InlineData("--maker", true, false, null)]
    [InlineData("--my-levels", false, true, null)]
    [InlineData("--code " + House, true, false, House)]
    public void The_maker_options_open_their_screens(string args, bool maker, bool myLevels, string? code)
    {
        var (o, error) = LaunchOptions.Parse(args.Split(' '));
        Assert.Null(error);
        Assert.Equal((maker, myLevels, code), (o!.Start.Maker, o.Start.MyLevels, o.Start.Code));
    }

    [Theory]
    [InlineData("--maker --level 3", "--level")]
    [InlineData("--my-levels --map a.tmx", "--map")]
    [InlineData("--maker --my-levels", "one of them")]
    [InlineData("--code SIL-AAAA", "--code: ")]
    [InlineData("--code " + House + " --my-levels", "--my-levels")]
    [InlineData("--maker=yes", "takes no value")]
    public void A_maker_option_that_cannot_be_carried_out_gets_one_line(string args, string says)
    {
        var (o, error) = LaunchOptions.Parse(args.Split(' '));
        Assert.Null(o);
        Assert.Contains(says, error);
        Assert.DoesNotContain("\n", error!);
    }

    [Theory]
    [InlineData("short", 20, "short", "")]
    [InlineData("a.tmx: it is a link, and links are not followed", 24, "a.tmx: it is a link, and", "links are not followed")]
    [InlineData("x.tmx: one two three four five six seven eight nine ten", 16, "x.tmx: one two", "three four five…")]
    [InlineData("averyveryverylongwordwithoutblanks", 12, "averyveryver", "ylongwordwi…")]
    public void A_reason_wraps_onto_two_lines_that_fit_the_card(string text, int width, string first, string second)
    {
        // The first line breaks at the last blank that fits: "a.tmx: it is a link, and" is exactly
        // 24 characters, so it stays whole and the blank after it is dropped. A word longer than
        // the line is cut at the width. The ellipsis counts towards the second line, so
        // "ylongwordwi…" is 12 characters.
        Assert.Equal((first, second), Silhouette.Ui.CMyLevels.Wrap(text, width));
    }

    [Fact]
    public void Any_bytes_in_a_levels_folder_file_are_listed_with_a_reason_and_never_throw()
    {
        using var dir = new TempDir();
        var shipped = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "resources", "maps", "mapa30.tmx"));
        var root = Path.Combine(AppContext.BaseDirectory, "resources");
        // Noise, and a real map with some of its bytes changed or cut short.
        var files = Gen.OneOf(
            Gen.Byte.Array[0, 2000],
            Gen.Select(Gen.Int[0, shipped.Length - 1], Gen.Byte, Gen.Int[0, shipped.Length], (at, b, cut) =>
            {
                var copy = (byte[])shipped.Clone();
                copy[at] = b;
                // The cut never drops the changed byte: with at = 100 and cut = 40, 101 bytes
                // remain.
                return copy[..Math.Max(at + 1, cut)];
            }));
        var path = Path.Combine(dir.Path, "level.tmx");
        // Each sample rewrites the same path, so samples must run on one thread.
        files.Sample(bytes =>
        {
            File.WriteAllBytes(path, bytes);
            var level = MyLevels.Read(path, root, BoardSetup.MapConfig, (shape, tray) => Silhouette.Ui.CMyLevels.Unsolvable(shape, tray, CancellationToken.None));
            Assert.Equal("level.tmx", level.FileName);
            Assert.True(level.Playable || level.Problem!.Length > 0);
            // The key comes from the raw bytes, so a broken file has one too.
            Assert.Equal(MyLevels.KeyOf(bytes), level.Key);
        }, iter: 300, threads: 1);
    }
}
