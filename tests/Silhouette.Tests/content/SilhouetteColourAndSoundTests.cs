using ContentForge.Art;
using ContentForge.Levels;
using ContentForge.Sounds;
using Silhouette.Platform;
using Silhouette.Tests.Board;
using SkiaSharp;

namespace Silhouette.Tests.Content;

/// <summary>
/// What the content tool draws and plays must hold up in the game: the hundred silhouettes keep their
/// drawing rules and sizes, every piece reads against the ground it lies on (the cream paper of the tray,
/// the dark silhouette on the board), the 33 colours stay apart, and the win sound is over before the next
/// level's sound is asked for. Computed from the tool itself, so these hold before the bundle is regenerated.
/// </summary>
public class SilhouetteColourAndSoundTests
{
    // WCAG 2 relative luminance and contrast ratio, written out here rather than taken from the tool.
    private static double Linear(byte v)
    {
        double c = v / 255.0;
        return c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);
    }

    private static double Luminance(SKColor c) => 0.2126 * Linear(c.Red) + 0.7152 * Linear(c.Green) + 0.0722 * Linear(c.Blue);

    private static double Contrast(SKColor a, SKColor b)
    {
        double la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    private static SKColor Over(SKColor top, SKColor under)
    {
        double t = top.Alpha / 255.0;
        byte Mix(byte a, byte b) => (byte)Math.Round(a * t + b * (1 - t));
        return new SKColor(Mix(top.Red, under.Red), Mix(top.Green, under.Green), Mix(top.Blue, under.Blue));
    }

    /// <summary>Every tone of the backdrop behind the tray, the faint triangles over its darkest end included.</summary>
    private static readonly SKColor[] Paper =
        [Draw.PAPER_TOP, Draw.PAPER_MID, Draw.PAPER_BOTTOM, Over(Draw.PAPER_TINT, Draw.PAPER_BOTTOM), Over(Draw.PAPER_TINT, Draw.PAPER_TOP)];

    public static TheoryData<int, int> PiecesAtBothScales()
    {
        var data = new TheoryData<int, int>();
        for (int n = 1; n <= PieceArt.PIECES; n++)
        {
            data.Add(n, PieceArt.SMALL_CELL);
            data.Add(n, PieceArt.BIG_CELL);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(PiecesAtBothScales))]
    public void Piece_rim_reads_on_the_paper_and_its_body_on_the_silhouette(int piece, int cell)
    {
        // A one-cell square in the piece's colours, drawn as the pictures are.
        using var pic = PieceArt.Solid(new Mask(1, 1, [1]), cell, piece);
        var rim = pic.Bitmap.GetPixel(1, cell / 2);
        var middle = pic.Bitmap.GetPixel(cell / 2, cell / 2);
        // The darkest of the body: at the foot of the gradient, in the bevel's shade, just above the rim.
        var foot = pic.Bitmap.GetPixel(cell / 2, cell - (int)Math.Ceiling(PieceArt.RimWidth(cell)) - 2);
        Assert.Equal(255, rim.Alpha);
        foreach (var paper in Paper)
            Assert.True(Contrast(rim, paper) >= 3, $"piece {piece} rim {rim} on paper {paper}: {Contrast(rim, paper):0.00}:1");
        Assert.True(Contrast(middle, Draw.INK) >= 3, $"piece {piece} body {middle} on the silhouette: {Contrast(middle, Draw.INK):0.00}:1");
        Assert.True(Contrast(foot, Draw.INK) >= 3, $"piece {piece} body foot {foot} on the silhouette: {Contrast(foot, Draw.INK):0.00}:1");
    }

    public static TheoryData<int> Pieces()
    {
        var data = new TheoryData<int>();
        for (int n = 1; n <= PieceArt.PIECES; n++) data.Add(n);
        return data;
    }

    [Theory]
    [MemberData(nameof(Pieces))]
    public void A_revealed_markers_edge_reads_on_the_silhouette(int piece)
    {
        // As the game draws a settled marker over the silhouette: its body tinted with the piece's colour
        // at 40 %, and over it the edge picture, tinted the same, at full strength.
        var tint = PieceArt.ColourOf(piece);
        int cell = PieceArt.BIG_CELL;
        using var body = PieceArt.Hint(new Mask(1, 1, [1]), cell);
        using var edge = PieceArt.HintEdge(new Mask(1, 1, [1]), cell);
        SKColor Tinted(SKColor c, double alpha) => new((byte)(c.Red * tint.Red / 255), (byte)(c.Green * tint.Green / 255), (byte)(c.Blue * tint.Blue / 255), (byte)Math.Round(c.Alpha * alpha));
        var at = (X: 2, Y: cell / 2);
        var under = Over(Tinted(body.Bitmap.GetPixel(at.X, at.Y), 0.4), Draw.INK);
        var drawn = Over(Tinted(edge.Bitmap.GetPixel(at.X, at.Y), 1.0), under);
        Assert.True(Contrast(drawn, Draw.INK) >= 3, $"piece {piece} marker edge {drawn} on the silhouette: {Contrast(drawn, Draw.INK):0.00}:1");
    }

    // OKLab, to judge how far apart two colours look.
    private static (double L, double A, double B) OkLab(SKColor c)
    {
        double r = Linear(c.Red), g = Linear(c.Green), b = Linear(c.Blue);
        double l = Math.Cbrt(0.4122214708 * r + 0.5363325363 * g + 0.0514459929 * b);
        double m = Math.Cbrt(0.2119034982 * r + 0.6806995451 * g + 0.1073969566 * b);
        double s = Math.Cbrt(0.0883024619 * r + 0.2817188376 * g + 0.6299787005 * b);
        return (0.2104542553 * l + 0.7936177850 * m - 0.0040720468 * s,
                1.9779984951 * l - 2.4285922050 * m + 0.4505937099 * s,
                0.0259040371 * l + 0.7827717662 * m - 0.8086757660 * s);
    }

    [Fact]
    public void The_33_piece_colours_stay_clearly_apart()
    {
        var colours = Enumerable.Range(1, PieceArt.PIECES).Select(PieceArt.ColourOf).ToArray();
        var labs = colours.Select(OkLab).ToArray();
        for (int i = 0; i < labs.Length; i++)
            for (int j = i + 1; j < labs.Length; j++)
            {
                double d = Math.Sqrt(Math.Pow(labs[i].L - labs[j].L, 2) + Math.Pow(labs[i].A - labs[j].A, 2) + Math.Pow(labs[i].B - labs[j].B, 2));
                // 0.02 is about the least difference an eye tells apart side by side; pieces need far more.
                Assert.True(d >= 0.05, $"pieces {i + 1} and {j + 1} look alike: OKLab distance {d:0.000}");
                // The bundle's own check samples each picture at a different height of its gradient, which
                // moves a colour by up to about 15 in summed RGB; the base colours keep well clear of its 30.
                var (a, b) = (colours[i], colours[j]);
                int rgb = Math.Abs(a.Red - b.Red) + Math.Abs(a.Green - b.Green) + Math.Abs(a.Blue - b.Blue);
                Assert.True(rgb >= 45, $"pieces {i + 1} and {j + 1} look alike: summed RGB distance {rgb}");
            }
    }

    [Fact]
    public void Win_sound_is_over_before_the_slide_out_ends_and_peaks_at_minus_3_dBFS()
    {
        var win = SoundForge.WinClip();
        double seconds = win.Length / (double)SoundForge.RATE;
        float slide = 90f / new Silhouette.Board.CBoard().fSpeed;
        // A tenth of a second to spare: long frames and the sound device's buffering must not let it overlap.
        Assert.InRange(seconds, 0.5, slide - 0.05);
        double peak = win.Max(Math.Abs);
        Assert.InRange(peak, 0.6, Math.Pow(10, -3 / 20.0) + 1e-9);
        Assert.True(Math.Abs(win[^1]) < 0.01, "the clip must fade to silence, not stop on a click");
    }

    [Theory]
    [InlineData(1 / 30f)]
    [InlineData(1 / 60f)]
    [InlineData(1 / 144f)]
    public void Finishing_a_level_plays_the_win_sound_and_then_the_next_level_sound(float frameTime)
    {
        // The fixture's two-level bundle, with the level-end sounds the tool writes.
        var root = Path.Combine(Path.GetTempPath(), "silhouette-winsound-" + Guid.NewGuid().ToString("N"));
        var resources = BoardFixture.Write(Path.Combine(root, "resources"),
            new Dictionary<int, string> { [11] = BoardFixture.Level1, [15] = BoardFixture.Level2 });
        ContentForge.Sounds.Wav.Write(Path.Combine(resources, "sounds", "win.wav"), SoundForge.WinClip());
        ContentForge.Sounds.Wav.Write(Path.Combine(resources, "sounds", "next.wav"), SoundForge.NextClip());
        try
        {
            using var w = BoardWorld.Create(new ResourceBundle(resources), maxLevels: 2);
            w.Play();
            w.DragToHint(0, 0);
            w.DragToHint(1, 1);
            w.DragToHint(2, 2);
            Assert.True(w.Host.RunUntil(() => w.Board.iLevel == 2, 2_000, frameTime));
            var board = w.Parts.BoardObject.RequireComponent<AudioSource>();
            var played = w.Audio.Started.Where(s => s.Source == board).Select(s => s.Clip.Name).ToList();
            Assert.Equal(new[] { "sounds/win", "sounds/next" }, played);
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    // ---------------------------------------------------------------- the silhouettes

    public static TheoryData<int> Levels() => new(Enumerable.Range(1, Designs.All.Length));

    [Theory]
    [MemberData(nameof(Levels))]
    public void Silhouette_is_drawn_to_the_rules_and_sized_for_its_block(int level)
    {
        var d = Designs.All[level - 1];
        Assert.Empty(DesignRules.Problems(d));
        double area = Shape.Parse(d.Art).Halves / 2.0;
        var (lo, hi) = DesignRules.AreaBand((level - 1) / 10);
        Assert.InRange(area, lo, hi);
    }

    [Fact]
    public void The_hundred_silhouettes_are_all_different_mostly_pictures_with_at_most_one_breather_a_block()
    {
        Assert.Equal(100, Designs.All.Length);
        Assert.Equal(100, Designs.All.Select(d => Shape.Parse(d.Art).ToString()).Distinct().Count());
        Assert.Equal(100, Designs.All.Select(d => d.Name).Distinct().Count());
        Assert.True(Designs.All.Count(d => d.Figurative) >= 80);
        // The first block is all gentle; later blocks may keep one easier level each.
        Assert.DoesNotContain(Designs.All.Take(10), d => d.Breather);
        for (int block = 1; block < 10; block++)
            Assert.True(Designs.All.Skip(block * 10).Take(10).Count(d => d.Breather) <= 1, $"block {block + 1} has more than one breather");
    }

    [Theory]
    [InlineData("##|##", 1, 0)]                 // a block
    [InlineData("#.|.#", 2, 0)]                 // two squares meeting at a corner only
    [InlineData("/\\|7F", 1, 0)]                // a diamond: the halves join along their legs
    [InlineData("7F|/\\", 2, 0)]                // a funnel over a peak, touching tip to tip
    [InlineData("#/|##", 1, 0)]                 // a slope against a wall on one side is an inner corner
    [InlineData("##|#/", 2, 1)]                 // a half square hanging in the corner by its tip, a hole beside it
    [InlineData("##.|#/#|###", 1, 1)]           // walled in on both open sides: a one-triangle hole
    [InlineData("###|#F#|###", 1, 1)]           // the same for an upper half square
    public void Drawing_rules_find_corner_joins_and_one_triangle_holes(string art, int parts, int holes)
    {
        var s = Shape.Parse(art);
        Assert.Equal(parts, DesignRules.EdgeParts(s));
        Assert.Equal(holes, DesignRules.Notches(s).Count);
    }
}
