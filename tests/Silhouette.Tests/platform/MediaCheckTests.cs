/*
 * Feeds MediaChecks fonts, WAVs and PNG headers, most of them damaged in one place, and expects
 * null for a good one or a problem text containing the given words. Cut and With make the damage
 * from good bytes, so each case differs from a valid input in a known spot. The last test goes
 * through the scene's resources instead, where a required picture that fails throws and a missing
 * sound turns into a silent clip. The bundled resources must lie beside the test binaries, as the
 * font is read when the class is initialized.
 */
using System.Buffers.Binary;
using Silhouette.Platform;

namespace Silhouette.Tests.Platform;

/// <summary>
/// The checks that stand between the bundle's files and the native decoders: a file that lies about
/// its own layout is refused (and the game goes on without it), a good one passes.
/// </summary>
public class MediaCheckTests
{
    /// <summary>
    /// Static fields are set from top to bottom, so this one has to stay above Font, whose path is
    /// built from it.
    /// </summary>
    private static readonly string Bundle = Path.Combine(AppContext.BaseDirectory, "resources");
    /// <summary>
    /// One array shared by all the font cases, so nothing may write into it; the helpers below work
    /// on copies.
    /// </summary>
    internal static readonly byte[] Font = File.ReadAllBytes(Path.Combine(Bundle, "fonts", "DejaVuSans-Bold.ttf"));

    internal static byte[] Cut(byte[] b, int length) => b[..length];

    /// <summary>
    /// Overwrites four bytes of a copy, starting at the given offset. Font and PNG fields are
    /// big-endian; the WAV cases pass false, since RIFF numbers are little-endian.
    /// </summary>
    internal static byte[] With(byte[] b, int at, uint value, bool bigEndian = true)
    {
        var c = (byte[])b.Clone();
        if (bigEndian) BinaryPrimitives.WriteUInt32BigEndian(c.AsSpan(at), value);
        else BinaryPrimitives.WriteUInt32LittleEndian(c.AsSpan(at), value);
        return c;
    }

    /// <summary>Offset of a table's directory record in the bundled font.</summary>
    private static int Record(string tag)
    {
        // The table count is the 16-bit number at offset 4. Records of 16 bytes follow from offset
        // 12, each starting with its four-letter tag, so the third record begins at 12 + 16 × 2 =
        // 44.
        int n = BinaryPrimitives.ReadUInt16BigEndian(Font.AsSpan(4));
        for (int i = 0; i < n; i++)
            if (System.Text.Encoding.ASCII.GetString(Font, 12 + 16 * i, 4) == tag) return 12 + 16 * i;
        // A tag that is not there stops the test data from being built, rather than letting a case
        // patch some unrelated place.
        throw new InvalidDataException(tag);
    }

    /// <summary>
    /// Within a record the table's offset is at +8 and its length at +12; the damaged cases patch
    /// the same two fields.
    /// </summary>
    private static uint TableOffset(string tag) => BinaryPrimitives.ReadUInt32BigEndian(Font.AsSpan(Record(tag) + 8));

    /// <summary>
    /// Each case is aimed at one check. A cut at 40 ends inside the second directory record (28 to
    /// 44). A 'glyf' length equal to the whole file must overrun, because the table does not start
    /// at 0. The offset 0xFFFFFFF0 plus a length would wrap round to a small number in 32-bit
    /// arithmetic and seem to fit.
    /// </summary>
    public static TheoryData<string, byte[], string> DamagedFonts => new()
    {
        { "cut to 10,000 bytes", Cut(Font, 10_000), "past the end of the file" },
        { "cut inside the directory", Cut(Font, 40), "directory runs past" },
        { "header only", Cut(Font, 11), "too short" },
        { "not a font", "<html>not a font</html>"u8.ToArray(), "not a TrueType font" },
        { "a table's length past the end", With(Font, Record("glyf") + 12, (uint)Font.Length), "past the end of the file" },
        { "a table's offset wrapped", With(Font, Record("cmap") + 8, 0xFFFFFFF0), "past the end of the file" },
        { "no glyph table", With(Font, Record("glyf"), 0x676C7958 /*glyX*/), "'glyf' table" },
        { "glyph index past the glyphs", With(Font, (int)TableOffset("loca") + 8, 0x7FFFFFFF), "glyph index" },
        { "character map past its table", With(Font, (int)TableOffset("cmap") + 8, 0x00FFFFFF), "character map" },
    };

    [Theory]
    [MemberData(nameof(DamagedFonts))]
    public void A_damaged_font_is_refused_with_its_reason(string damage, byte[] font, string reason)
    {
        var problem = MediaChecks.CheckFont(font);
        Assert.True(problem != null, damage);
        Assert.Contains(reason, problem);
    }

    [Fact]
    public void The_bundled_font_passes() => Assert.Null(MediaChecks.CheckFont(Font));

    public static TheoryData<string, byte[], string?> Wavs
    {
        get
        {
            // The patched offsets follow from the layout: 12 bytes of RIFF header, a 24-byte
            // format chunk from 12 (its length at 16, byte rate at 28), then the data chunk from
            // 36 with its length at 40. Swapping the slices 12..36 and 36.. puts the data first.
            var good = TestScene.Wav(0.25f);                 // 44-byte header, 4000 bytes of samples
            return new()
            {
                { "a good one", good, null },
                { "data claims 0xFFFFFFF0 bytes", With(good, 40, 0xFFFFFFF0, bigEndian: false), "claims 4294967280 bytes" },
                { "data claims one byte more", With(good, 40, 4001, bigEndian: false), "claims 4001 bytes, 4000 are left" },
                { "cut inside the samples", Cut(good, 1000), "claims 4000 bytes" },
                { "format chunk past the end", With(good, 16, 0x7FFFFFFF, bigEndian: false), "past the end" },
                { "data before format", [.. good[..12], .. good[36..], .. good[12..36]], "data before its format" },
                { "byte rate does not add up", With(good, 28, 12345, bigEndian: false), "does not add up" },
                { "no data chunk", good[..36], "without a data chunk" },
                { "not RIFF", [.. "RIFX"u8, .. good[4..]], "not a WAV" },
                { "empty", [], "not a WAV" },
            };
        }
    }

    [Theory]
    [MemberData(nameof(Wavs))]
    public void A_wav_passes_only_when_its_chunks_lie_within_it(string kind, byte[] wav, string? reason)
    {
        var problem = MediaChecks.CheckWav(new MemoryStream(wav), out var seconds);
        if (reason == null)
        {
            Assert.True(problem == null, kind + ": " + problem);
            // 4000 bytes of samples in 0.25 seconds means 16,000 bytes a second.
            Assert.Equal(0.25f, seconds, 4);
        }
        else
        {
            Assert.True(problem != null, kind);
            Assert.Contains(reason, problem);
        }
    }

    [Fact]
    public void The_bundle_times_a_header_only_wav_but_the_decoding_check_refuses_it()
    {
        // The headless back end only needs the length; the mixer would read the samples the header claims.
        var header = TestScene.Wav(0.5f)[..44];
        // The header claims half a second of samples and none follow. With wholeData false the
        // length is worked out from the claim alone; with true the same bytes are refused.
        Assert.Null(MediaChecks.CheckWav(new MemoryStream(header), out var seconds, wholeData: false));
        Assert.Equal(0.5f, seconds, 4);
        Assert.NotNull(MediaChecks.CheckWav(new MemoryStream(header), out _, wholeData: true));
        foreach (var file in Directory.GetFiles(Path.Combine(Bundle, "sounds"), "*.wav"))
        {
            using var f = File.OpenRead(file);
            Assert.True(MediaChecks.CheckWav(f, out _, wholeData: true) == null, file);
        }
    }

    /// <summary>
    /// The size limit is tried on both sides, at MaxPictureSide and one above. A cut to 20 bytes
    /// keeps the width (16 to 19) and loses the height (20 to 23). The IHDR length at offset 8 is
    /// set to 12, where PNG requires 13.
    /// </summary>
    public static TheoryData<string, byte[], string?> Pngs => new()
    {
        { "a good header", TestScene.PngHeader(88, 44), null },
        { "the largest side", TestScene.PngHeader(MediaChecks.MaxPictureSide, 1), null },
        { "too large", TestScene.PngHeader(MediaChecks.MaxPictureSide + 1, 1), "of size" },
        { "negative width", TestScene.PngHeader(-5, 10), "of size" },
        { "signature off by one byte", [.. TestScene.PngHeader(8, 8)[..7], 0x0B, .. TestScene.PngHeader(8, 8)[8..]], "not a PNG" },
        { "IHDR of the wrong length", With(TestScene.PngHeader(8, 8), 8, 12), "header chunk" },
        { "cut before the size", TestScene.PngHeader(8, 8)[..20], "not a PNG" },
        { "a GIF", "GIF89a and then some bytes"u8.ToArray(), "not a PNG" },
    };

    [Theory]
    [MemberData(nameof(Pngs))]
    public void A_png_header_gives_its_size_or_why_not(string kind, byte[] head, string? reason)
    {
        var problem = MediaChecks.CheckPngHead(head, out int w, out int h);
        if (reason == null)
        {
            Assert.True(problem == null, kind);
            // The expected size is read from the case's own bytes, so a new good case needs no
            // numbers added here.
            Assert.Equal((BinaryPrimitives.ReadInt32BigEndian(head.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(head.AsSpan(20))), (w, h));
        }
        else
        {
            Assert.True(problem != null, kind);
            Assert.Contains(reason, problem);
            // A refusal leaves both sizes at zero, even when the header held readable numbers, as
            // in the "too large" case.
            Assert.Equal((0, 0), (w, h));
        }
    }

    [Fact]
    public void A_missing_or_damaged_required_picture_names_itself_and_a_missing_sound_is_silent_with_one_line()
    {
        using var t = new TestScene();
        t.AddResource("sprites/ui/bad.png", "GIF89a and then some bytes"u8.ToArray());
        var res = t.Scene.Resources;
        var missing = Assert.Throws<MissingResourceException>(() => res.RequireSprite("sprites/ui/gone"));
        Assert.Equal("sprites/ui/gone", missing.ResourceName);
        Assert.Contains(Path.Combine("sprites", "ui", "gone.png"), missing.Message);
        Assert.Contains("missing", missing.Message);
        var bad = Assert.Throws<MissingResourceException>(() => res.RequireSprite("sprites/ui/bad"));
        Assert.Contains("not a PNG", bad.Message);
        // Code that catches FileNotFoundException catches this one too, also when the file exists
        // but is damaged.
        Assert.IsAssignableFrom<FileNotFoundException>(bad);

        var clip = res.RequireClip("sounds/gone");
        Assert.True(clip.IsSilent);
        Assert.Equal(0f, clip.Length);
        // The second request gives back the same silent clip, which is why the log below holds one
        // line for two requests. The silent clip is not listed among the loaded ones.
        Assert.Same(clip, res.RequireClip("sounds/gone"));
        Assert.Single(t.Scene.Log.Lines, l => l.Text.Contains("gone.wav"));
        Assert.Empty(res.LoadedClips);

        // A silent clip plays as nothing and never holds its source.
        var source = t.Scene.CreateObject("s").AddComponent<AudioSource>();
        source.Clip = clip;
        source.Play();
        t.Host.Step();
        Assert.False(source.IsPlaying);
    }
}
