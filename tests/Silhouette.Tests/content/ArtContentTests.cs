/*
 * Reads the repository's picture and sound files and checks their sizes, pixels and samples.
 * FindResources locates the resources folder; ResourceBundle then supplies sprite sizes and clip
 * lengths, while the private Png and Wav readers decode the files for checks on their contents.
 * Piece tests compare pictures with the masks loaded once through Masks, and Covers decides which
 * points of a cell must be filled. The shared state is set up once and only read afterwards, so
 * the tests need no particular order.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Silhouette.Level;
using Silhouette.Platform;

namespace Silhouette.Tests.Content;

/// <summary>
/// The committed pictures and sounds: every sprite the game names is there with the size the board and
/// screens rely on, piece pictures follow their masks (triangles included), buttons fill their bounds,
/// and the sounds are clean 16-bit clips that never clip, with a music loop that joins without a click.
/// </summary>
public class ArtContentTests
{
    /// <summary>
    /// Static fields are initialised in textual order, so Root has to stay above Bundle, which is
    /// built from it.
    /// </summary>
    static readonly string Root = FindResources();
    static readonly ResourceBundle Bundle = new(Root);

    /// <summary>
    /// Climbs from the test binaries' folder until it meets the solution file, so the checks see
    /// the pictures in the source tree whatever the depth of the build output. Running outside the
    /// repository ends in the exception, which fails the class as a whole.
    /// </summary>
    static string FindResources()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Silhouette.slnx"))) return Path.Combine(d.FullName, "src", "Silhouette", "resources");
        throw new InvalidOperationException("repository root not found");
    }

    /// <summary>
    /// Loaded on first use and shared by the piece tests. Each entry is width, height, then one
    /// shape code per cell, row by row from the top; piece n sits at index n − 1. A failed load is
    /// remembered by Lazy, so the tests that ask for the masks fail with the same error.
    /// </summary>
    static readonly Lazy<List<int[]>> Masks = new(() =>
    {
        var list = new List<int[]>();
        Assert.True(PieceMasks.LoadAll(Bundle, new Log(), list, 33));
        return list;
    });

    public static TheoryData<int> Pieces() => new(Enumerable.Range(1, 33));

    public static TheoryData<int> Maps() => new(Enumerable.Range(1, 100));

    [Theory]
    [MemberData(nameof(Pieces))]
    public void Piece_pictures_have_the_mask_size_and_draw_its_cells(int n)
    {
        var m = Masks.Value[n - 1];
        int w = m[0], h = m[1];
        foreach (var (name, cell) in new[] { ("big", 88), ("hint", 88), ("small", 60), ("shadow", 60) })
        {
            var s = Bundle.RequireSprite($"sprites/pieces/{name}_{n}");
            Assert.Equal((w * cell, h * cell), (s.PixelWidth, s.PixelHeight));
        }
        // Each cell is covered where its code says and clear where it does not: probe the middle of
        // the half each triangle fills and the middle of the half it leaves empty.
        foreach (var (name, cell) in new[] { ("big", 88), ("small", 60), ("hint", 88), ("shadow", 60) })
        {
            var png = Png.Read(Path.Combine(Root, "sprites", "pieces", $"{name}_{n}.png"));
            for (var r = 0; r < h; r++)
                for (var c = 0; c < w; c++)
                {
                    // Skips the two size entries: in a piece 3 wide, column 1 of row 1 is at 2 + 3
                    // + 1 = 6.
                    var code = m[2 + r * w + c];
                    // The centre lies on both diagonals, so it tests only squares and empty cells.
                    // For a triangle, two of the corner points fall on its diagonal and are
                    // skipped, leaving one point inside and one outside.
                    foreach (var (fx, fy) in new[] { (0.5, 0.5), (0.8, 0.8), (0.2, 0.2), (0.8, 0.2), (0.2, 0.8) })
                    {
                        var covered = Covers(code, fx, fy);
                        if (covered == null) continue;   // on a triangle's diagonal
                        // Mask rows and picture rows both run downwards, so no flip is needed.
                        // With 88-pixel cells, column 1 at 0.8 gives 158.4, cut to pixel 158.
                        var alpha = png.Alpha((int)((c + fx) * cell), (int)((r + fy) * cell));
                        // The bar for a covered point is low because shadows are translucent,
                        // whereas an uncovered point has to be fully clear.
                        Assert.True(covered.Value ? alpha > 30 : alpha == 0,
                            $"{name}_{n} cell ({c}, {r}) code {code} at ({fx}, {fy}): alpha {alpha}");
                    }
                }
        }
    }

    /// <summary>Whether a cell shape covers a point of the unit cell (y downwards); null on or near its diagonal.</summary>
    static bool? Covers(int code, double x, double y)
    {
        // Gives a value that is positive inside the shape, negative outside and zero on the
        // diagonal. For TRIANGLE_1, the point (0.8, 0.8) gives 0.6 and is filled, (0.2, 0.2) gives
        // −0.6 and is empty, and (0.8, 0.2) gives 0. Squares and empty cells get a constant, so
        // they never come out as null.
        var inside = code switch
        {
            CBoardCodes.SQUARE => 1,
            CBoardCodes.TRIANGLE_1 => x + y - 1,
            CBoardCodes.TRIANGLE_2 => y - x,
            CBoardCodes.TRIANGLE_3 => x - y,
            CBoardCodes.TRIANGLE_4 => 1 - x - y,
            _ => -1,
        };
        return Math.Abs(inside) < 0.1 ? null : inside > 0;
    }

    static class CBoardCodes
    {
        /// <summary>
        /// These values must match the codes stored in the masks. They do not follow the numbers in
        /// the names: TRIANGLE_4 is 2 and TRIANGLE_1 is 4. Zero is an empty cell.
        /// </summary>
        public const int SQUARE = 1, TRIANGLE_4 = 2, TRIANGLE_2 = 3, TRIANGLE_1 = 4, TRIANGLE_3 = 5;
    }

    [Theory]
    [MemberData(nameof(Pieces))]
    public void Piece_looks_differ_by_role(int n)
    {
        var big = Png.Read(Path.Combine(Root, "sprites", "pieces", $"big_{n}.png"));
        var shadow = Png.Read(Path.Combine(Root, "sprites", "pieces", $"shadow_{n}.png"));
        var hint = Png.Read(Path.Combine(Root, "sprites", "pieces", $"hint_{n}.png"));
        Assert.Equal(255, big.MaxAlpha());
        Assert.InRange(shadow.MaxAlpha(), 1, 200);   // translucent
        // MeanLightness counts only pixels that are at least half opaque and returns 0 when there
        // are none, so a hint that is too faint fails here as well as one that is too dark.
        Assert.True(hint.MeanLightness() > 200, "a hint is pale, to show over the dark pattern");
    }

    [Fact]
    public void Piece_colours_are_distinct()
    {
        var colours = Enumerable.Range(1, 33).Select(n =>
        {
            var m = Masks.Value[n - 1];
            var png = Png.Read(Path.Combine(Root, "sprites", "pieces", $"big_{n}.png"));
            // The first filled cell's middle, past the bevel.
            var k = Array.FindIndex(m, 2, v => v == CBoardCodes.SQUARE) - 2;
            // The search starts at index 2 so that a width or height of 1 is not taken for a
            // square. Without a square FindIndex returns −1 and k becomes −3, which sends the next
            // lines looking for a triangle instead.
            var (fx, fy) = k >= 0 ? (0.5, 0.5) : (0.75, 0.75);
            if (k < 0) k = Array.FindIndex(m, 2, v => v != 0) - 2;
            var code = m[2 + k];
            // The starting point (0.75, 0.75) lies inside TRIANGLE_1 only; the other three
            // triangles need a point in their own half, or the sample would fall on a clear pixel.
            if (code is CBoardCodes.TRIANGLE_4) (fx, fy) = (0.25, 0.25);
            if (code is CBoardCodes.TRIANGLE_2) (fx, fy) = (0.25, 0.75);
            if (code is CBoardCodes.TRIANGLE_3) (fx, fy) = (0.75, 0.25);
            // Turns the cell index into column and row; the row relies on integer division before
            // fy is added. For k = 3 in a piece 2 wide, the cell is column 1, row 1, and its
            // middle is pixel (132, 132).
            return png.Rgb((int)((k % m[0] + fx) * 88), (int)((k / m[0] + fy) * 88));
        }).ToList();
        for (var i = 0; i < colours.Count; i++)
            for (var j = i + 1; j < colours.Count; j++)
            {
                var (a, b) = (colours[i], colours[j]);
                // Sums the differences of the three channels, so two colours may share a channel
                // if the others differ enough. All 528 pairs of the 33 pieces are compared.
                var d = Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);
                Assert.True(d > 30, $"pieces {i + 1} and {j + 1} look alike");
            }
    }

    public static TheoryData<string, int, int> FixedSizes()
    {
        var t = new TheoryData<string, int, int>();
        for (var i = 0; i <= 4; i++) t.Add($"pattern/pattern_{i}", 88, 88);
        // A cell of 88 with a clear margin of 12 all round, for the slopes' rims that lean out over their neighbours.
        for (var i = 0; i <= 32; i++) t.Add($"frame/frame_{i}", 112, 112);
        // Eleven columns by three rows of 44-pixel tiles, giving indexes 0 to 32, the same range
        // as the single frame pictures.
        t.Add("frame/tileset", 484, 132);
        for (var n = 1; n <= 100; n++) t.Add($"thumbs/map_{n}", 240, 150);
        (string, int, int)[] ui =
        [
            ("background", 400, 725), ("title", 900, 220), ("menu_panel", 1000, 1300), ("btn_play", 300, 300),
            ("btn_levels", 220, 220), ("btn_music_on", 220, 220), ("btn_music_off", 220, 220), ("btn_more", 220, 220),
            ("levels_panel", 620, 1100), ("levels_bkg", 620, 400), ("levels_title", 700, 140), ("btn_exit", 180, 180),
            ("icon_bg_open", 380, 280), ("icon_bg_done", 380, 280), ("star", 80, 80), ("star_empty", 80, 80),
            ("hud_bar", 1300, 200), ("hud_hint", 160, 160), ("hud_restart", 160, 160), ("hud_back", 160, 160),
            ("rate_panel", 1000, 900), ("rate_later", 240, 240), ("rate_rate", 240, 240), ("more_panel", 620, 1100),
            ("more_bg_0", 1200, 400), ("more_bg_1", 1200, 400), ("more_top", 1200, 300), ("more_back", 500, 200),
            ("splash", 800, 800), ("fader", 64, 64), ("frame_deco", 650, 1150), ("window_icon", 256, 256),
            ("message_bg", 900, 200),
        ];
        foreach (var (name, w, h) in ui) t.Add("ui/" + name, w, h);
        for (var d = 0; d <= 9; d++) t.Add($"ui/digit_{d}", 48, 72);
        for (var i = 0; i <= 7; i++) t.Add($"ui/more_icon_{i}", 300, 300);
        return t;
    }

    [Theory]
    [MemberData(nameof(FixedSizes))]
    public void Sprite_has_its_size_and_shows_something(string name, int w, int h)
    {
        var s = Bundle.RequireSprite("sprites/" + name);
        Assert.Equal((w, h), (s.PixelWidth, s.PixelHeight));
        // The prefix is 12 characters long, so the rest of the name is the frame's number. The
        // check works both ways: a listed frame must show something and an unlisted one must be
        // entirely transparent.
        var unusedFrame = name.StartsWith("frame/frame_", StringComparison.Ordinal) && !UsedFrames.Contains(int.Parse(name[12..]));
        Assert.Equal(!unusedFrame, Png.Read(s.Path).MaxAlpha() > 0);
    }

    /// <summary>
    /// Has to be kept in step with the frame pictures: drawing one of the 12 numbers left out, such
    /// as 19, fails the test until it is added here.
    /// </summary>
    static readonly HashSet<int> UsedFrames = [0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16, 17, 18, 22, 23];

    [Theory]
    // pattern sprite, then points of the cell (fractions, y down) that it fills and leaves empty
    [InlineData(0, 0.9, 0.9, 0.1, 0.1)]   // TRIANGLE_1: lower-right
    [InlineData(1, 0.1, 0.9, 0.9, 0.1)]   // TRIANGLE_2: lower-left
    [InlineData(3, 0.9, 0.1, 0.1, 0.9)]   // TRIANGLE_3: upper-right
    [InlineData(4, 0.1, 0.1, 0.9, 0.9)]   // TRIANGLE_4: upper-left
    public void Pattern_triangles_fill_their_half_to_the_edges(int sprite, double fx, double fy, double ex, double ey)
    {
        var png = Png.Read(Path.Combine(Root, "sprites", "pattern", $"pattern_{sprite}.png"));
        Assert.Equal(255, png.Alpha((int)(fx * 88), (int)(fy * 88)));
        Assert.Equal(0, png.Alpha((int)(ex * 88), (int)(ey * 88)));
        // The filled half's two cell sides are opaque right up to the border pixels, so cells join seamlessly.
        var x = fx > 0.5 ? 87 : 0;
        // The filled sample point picks the sides to test: above 0.5 means the last pixel, 87,
        // otherwise pixel 0. For (0.1, 0.9) these are the left column and the bottom row.
        var y = fy > 0.5 ? 87 : 0;
        // Four pixels are left out at either end, because the diagonal meets the filled sides at
        // their corners and the edge may be softened there.
        for (var i = 4; i < 84; i++)
        {
            Assert.Equal(255, png.Alpha(x, i));
            Assert.Equal(255, png.Alpha(i, y));
        }
    }

    [Fact]
    public void The_square_pattern_cell_is_opaque_everywhere_and_the_frame_sheet_holds_the_cells()
    {
        var square = Png.Read(Path.Combine(Root, "sprites", "pattern", "pattern_2.png"));
        // The minimum is what matters: one translucent pixel anywhere in the cell fails it.
        Assert.Equal(255, square.MinAlpha());
        var sheet = Png.Read(Path.Combine(Root, "sprites", "frame", "tileset.png"));
        // Index 13 (row 1, column 2) is the square cell: an opaque 44-pixel tile.
        for (var y = 44; y < 88; y++)
            for (var x = 88; x < 132; x++)
                Assert.Equal(255, sheet.Alpha(x, y));
    }

    [Theory]
    [InlineData("btn_play")]
    [InlineData("btn_levels")]
    [InlineData("btn_music_on")]
    [InlineData("btn_music_off")]
    [InlineData("btn_more")]
    [InlineData("btn_exit")]
    [InlineData("hud_hint")]
    [InlineData("hud_restart")]
    [InlineData("hud_back")]
    [InlineData("rate_later")]
    [InlineData("rate_rate")]
    [InlineData("more_back")]
    public void Buttons_fill_their_bounds(string name)
    {
        // The scene hit-tests buttons by their sprite bounds, so the visible button must reach each side.
        var png = Png.Read(Path.Combine(Root, "sprites", "ui", name + ".png"));
        var (x0, y0, x1, y1) = png.OpaqueBox(128);
        // Allows a gap of up to three pixels on each side, so a button 160 wide must reach from
        // column 3 or less to column 156 or more. A picture with no pixel at the threshold fails
        // too, as its box comes back inverted.
        Assert.True(x0 <= 3 && y0 <= 3 && x1 >= png.Width - 4 && y1 >= png.Height - 4, $"{name}: visible box {x0},{y0}–{x1},{y1}");
    }

    [Fact]
    public void Level_cards_differ_between_open_and_done()
    {
        var open = Png.Read(Path.Combine(Root, "sprites", "ui", "icon_bg_open.png"));
        var done = Png.Read(Path.Combine(Root, "sprites", "ui", "icon_bg_done.png"));
        // Samples the exact centre of the 380 by 280 cards, so the two must differ in their fill
        // and not just at the border.
        var (a, b) = (open.Rgb(190, 140), done.Rgb(190, 140));
        Assert.True(Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) > 60);
    }

    // ---------------------------------------------------------------- sounds

    [Theory]
    [InlineData("click", 0.02, 0.15)]
    [InlineData("menu_click", 0.02, 0.15)]
    [InlineData("win", 0.9, 1.6)]
    [InlineData("next", 0.4, 0.9)]
    [InlineData("music", 30, 120)]
    public void Sound_is_a_clean_clip_of_its_length(string name, double minSeconds, double maxSeconds)
    {
        var wav = Wav.Read(Path.Combine(Root, "sounds", name + ".wav"));
        Assert.Equal((1, 1, 44100, 16), (wav.Format, wav.Channels, wav.Rate, wav.Bits));
        // Dividing the sample count by the rate gives seconds only because the line above has
        // established one channel at 44100 Hz.
        Assert.InRange(wav.Samples.Length / 44100.0, minSeconds, maxSeconds);
        Assert.InRange(Bundle.RequireClip("sounds/" + name).Length, (float)minSeconds, (float)maxSeconds);
        // Widened to int first, because Math.Abs on the short −32768 would throw an overflow
        // exception.
        var peak = wav.Samples.Max(s => Math.Abs((int)s));
        // The limits come to 3276, a tenth of full scale, and 29203, which is 32767 × 10^(−1/20).
        Assert.InRange(peak, 32767 / 10, (int)(32767 * Math.Pow(10, -1 / 20.0)));   // audible, and at most −1 dBFS
        // Effects start and end near silence, so they never pop.
        if (name != "music") Assert.True(Math.Abs((int)wav.Samples[0]) < 200 && Math.Abs((int)wav.Samples[^1]) < 200);
    }

    [Fact]
    public void Music_loop_joins_its_start_smoothly()
    {
        var s = Wav.Read(Path.Combine(Root, "sounds", "music.wav")).Samples;
        double sumSq = 0;
        for (var i = 1; i < s.Length; i++) sumSq += Math.Pow(s[i] - s[i - 1], 2);
        // The root mean square of the steps between neighbouring samples serves as the yardstick
        // for the seam, so the tolerance follows the music's own movement. The fixed 8 added below
        // leaves room for rounding in quiet passages.
        var rmsStep = Math.Sqrt(sumSq / (s.Length - 1));
        // Across the loop point the wave moves like anywhere else: no jump in level ...
        Assert.True(Math.Abs(s[0] - s[^1]) <= 4 * rmsStep + 8, $"seam step {s[0] - s[^1]}, typical {rmsStep:F1}");
        // ... and no kink: the slope carries on (second difference across the seam).
        var curve = s[0] - 2.0 * s[^1] + s[^2];
        // A steady slope gives zero: 100, 110, then 120 across the seam is 120 − 220 + 100. If the
        // wave turned back to 100 instead, the result would be −20, although the step itself is no
        // larger.
        Assert.True(Math.Abs(curve) <= 4 * rmsStep + 8, $"seam curvature {curve}");
        // The loop is not silent where it joins.
        Assert.True(s.TakeLast(4410).Max(v => Math.Abs((int)v)) > 300);
    }

    // ---------------------------------------------------------------- readers

    sealed record Wav(int Format, int Channels, int Rate, int Bits, short[] Samples)
    {
        /// <summary>
        /// Walks the RIFF chunks and keeps only the format fields and the samples. Samples are read
        /// as 16-bit whatever the header says, so callers have to check Bits themselves. A file
        /// without a format chunk returns zeros, while one without data throws.
        /// </summary>
        public static Wav Read(string path)
        {
            var b = File.ReadAllBytes(path);
            Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(b, 0, 4));
            Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(b, 8, 4));
            int format = 0, channels = 0, rate = 0, bits = 0;
            short[]? samples = null;
            // The first chunk starts at byte 12, after the RIFF tag, the size and the WAVE tag.
            // The condition ensures that a whole 8-byte chunk header is left to read.
            for (var p = 12; p + 8 <= b.Length;)
            {
                var id = System.Text.Encoding.ASCII.GetString(b, p, 4);
                var len = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(p + 4));
                var body = b.AsSpan(p + 8, len);
                if (id == "fmt ")
                {
                    format = BinaryPrimitives.ReadInt16LittleEndian(body);
                    channels = BinaryPrimitives.ReadInt16LittleEndian(body[2..]);
                    rate = BinaryPrimitives.ReadInt32LittleEndian(body[4..]);
                    // Bits per sample sits at offset 14; the byte rate and block size in between
                    // are not needed.
                    bits = BinaryPrimitives.ReadInt16LittleEndian(body[14..]);
                }
                else if (id == "data")
                {
                    samples = new short[len / 2];
                    for (var i = 0; i < samples.Length; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(body[(2 * i)..]);
                }
                // Chunks are padded to an even length and the padding is not counted in len: a
                // 5-byte chunk takes 8 + 5 + 1 = 14 bytes. Without this, the next chunk would be
                // read one byte early.
                p += 8 + len + (len & 1);
            }
            return new Wav(format, channels, rate, bits, samples ?? throw new InvalidDataException("no data chunk"));
        }
    }

    /// <summary>Just enough PNG decoding for the checks: 8-bit RGB or RGBA, not interlaced.</summary>
    sealed class Png
    {
        public int Width, Height;
        /// <summary>
        /// Four bytes per pixel, R, G, B, A, in rows from the top with no padding. Read fills in an
        /// alpha of 255 for RGB files, so the methods here need only this one layout.
        /// </summary>
        byte[] rgba = [];

        /// <summary>
        /// Only the combined index is bounds-checked by the array: an x equal to Width reads the
        /// first pixel of the next row instead of failing.
        /// </summary>
        public byte Alpha(int x, int y) => rgba[(y * Width + x) * 4 + 3];
        public (int R, int G, int B) Rgb(int x, int y) { var i = (y * Width + x) * 4; return (rgba[i], rgba[i + 1], rgba[i + 2]); }
        public int MaxAlpha() { var m = 0; for (var i = 3; i < rgba.Length; i += 4) m = Math.Max(m, rgba[i]); return m; }
        public int MinAlpha() { var m = 255; for (var i = 3; i < rgba.Length; i += 4) m = Math.Min(m, rgba[i]); return m; }

        /// <summary>Mean of (R+G+B)/3 over pixels that are at least half opaque.</summary>
        public double MeanLightness()
        {
            double sum = 0; var n = 0;
            for (var i = 0; i < rgba.Length; i += 4)
                if (rgba[i + 3] >= 128) { sum += (rgba[i] + rgba[i + 1] + rgba[i + 2]) / 3.0; n++; }
            return n == 0 ? 0 : sum / n;
        }

        /// <summary>
        /// Both corners are inclusive. When no pixel reaches the threshold, the start values
        /// remain, with X0 = Width and X1 = −1.
        /// </summary>
        public (int X0, int Y0, int X1, int Y1) OpaqueBox(int threshold)
        {
            int x0 = Width, y0 = Height, x1 = -1, y1 = -1;
            for (var y = 0; y < Height; y++)
                for (var x = 0; x < Width; x++)
                    if (Alpha(x, y) >= threshold) { x0 = Math.Min(x0, x); y0 = Math.Min(y0, y); x1 = Math.Max(x1, x); y1 = Math.Max(y1, y); }
            return (x0, y0, x1, y1);
        }

        /// <summary>
        /// Collects the header and compressed data from the chunks, inflates them, undoes the row
        /// filters and expands the result to RGBA. Checksums are skipped, and formats outside the
        /// supported ones fail an assertion or throw.
        /// </summary>
        public static Png Read(string path)
        {
            var b = File.ReadAllBytes(path);
            var png = new Png();
            int colourType = 0;
            // The IDAT chunks are pieces of a single zlib stream, so they must be joined in file
            // order before inflating.
            using var idat = new MemoryStream();
            // Starts after the 8-byte signature. A chunk is length, type, data and checksum, hence
            // the advance of 12 + len at the end of the loop.
            for (var p = 8; p + 8 <= b.Length;)
            {
                var len = BinaryPrimitives.ReadInt32BigEndian(b.AsSpan(p));
                var type = System.Text.Encoding.ASCII.GetString(b, p + 4, 4);
                if (type == "IHDR")
                {
                    png.Width = BinaryPrimitives.ReadInt32BigEndian(b.AsSpan(p + 8));
                    png.Height = BinaryPrimitives.ReadInt32BigEndian(b.AsSpan(p + 12));
                    // Byte 16 is the bit depth and byte 20 the interlace method; the row decoding
                    // below works only for 8 bits and no interlacing.
                    Assert.Equal(8, b[p + 16]);
                    colourType = b[p + 17];
                    Assert.Equal(0, b[p + 20]);
                }
                else if (type == "IDAT") idat.Write(b, p + 8, len);
                p += 12 + len;
            }
            var bpp = colourType switch { 6 => 4, 2 => 3, _ => throw new InvalidDataException("colour type " + colourType) };
            // Writing left the stream at its end, so without rewinding there would be nothing to
            // inflate.
            idat.Position = 0;
            using var z = new ZLibStream(idat, CompressionMode.Decompress);
            using var raw = new MemoryStream();
            z.CopyTo(raw);
            var data = raw.ToArray();
            var stride = png.Width * bpp;
            // The row above the first one counts as zeros, which a new array already holds. The
            // two buffers swap roles after each row, so prev has the finished bytes of the row
            // above.
            var prev = new byte[stride];
            var cur = new byte[stride];
            png.rgba = new byte[png.Width * png.Height * 4];
            for (var y = 0; y < png.Height; y++)
            {
                // Each row is preceded by one filter byte, so rows are stride + 1 bytes apart; a
                // 10-pixel RGBA row takes 41.
                var filter = data[y * (stride + 1)];
                Array.Copy(data, y * (stride + 1) + 1, cur, 0, stride);
                for (var i = 0; i < stride; i++)
                {
                    // The neighbours are the byte one pixel to the left, the one above and the one
                    // above left, all already decoded. This is why the row is processed left to
                    // right in place, with zeros standing in before the first pixel.
                    int a = i >= bpp ? cur[i - bpp] : 0, up = prev[i], c = i >= bpp ? prev[i - bpp] : 0;
                    // The sum wraps at 256, as the filters require: 200 + 100 becomes 44.
                    cur[i] = (byte)(cur[i] + filter switch
                    {
                        0 => 0,
                        1 => a,
                        2 => up,
                        3 => (a + up) / 2,
                        4 => Paeth(a, up, c),
                        _ => throw new InvalidDataException("filter " + filter),
                    });
                }
                for (var x = 0; x < png.Width; x++)
                {
                    var o = (y * png.Width + x) * 4;
                    png.rgba[o] = cur[x * bpp];
                    png.rgba[o + 1] = cur[x * bpp + 1];
                    png.rgba[o + 2] = cur[x * bpp + 2];
                    png.rgba[o + 3] = bpp == 4 ? cur[x * bpp + 3] : (byte)255;
                }
                (prev, cur) = (cur, prev);
            }
            return png;
        }

        /// <summary>
        /// Picks the neighbour closest to a + b − c, with ties going to a, then b. For a = 10, b =
        /// 20, c = 12 the estimate is 18, the distances are 8, 2 and 6, and b is returned. Changing
        /// the tie order would corrupt the decoded rows.
        /// </summary>
        static int Paeth(int a, int b, int c)
        {
            int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
            return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
        }
    }
}
