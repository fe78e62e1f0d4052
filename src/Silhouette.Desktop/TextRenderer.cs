using System.Numerics;
using Raylib_cs;
using Silhouette.Platform;

namespace Silhouette.Desktop;

/// <summary>
/// The scene's text labels on the logical screen: the bundled font rasterised at each size it is drawn
/// at, so text stays crisp at any window size, and each label's text kept as raylib wants it.
/// </summary>
internal sealed class TextRenderer : IDisposable
{
    /// <summary>Rasterised sizes kept before a resize of the picture lets them all go.</summary>
    private const int MaxFontSizes = 24;

    private readonly Log log;
    private readonly Dictionary<int, Font> fonts = new();
    private readonly Dictionary<TextLabel, LabelText> labelTexts = new();
    private string? fontPath;

    /// <summary>A label's text as raylib wants it, and its measured size, kept until the text or size changes.</summary>
    private sealed class LabelText
    {
        public string Text = "";
        public int Size;
        public byte[] Utf8 = [];
        public Vector2 Measured;
    }

    /// <param name="fontPath">The font file, or null for raylib's built-in font.</param>
    public TextRenderer(Log log, string? fontPath)
    {
        this.log = log;
        this.fontPath = fontPath;
    }

    private const string FontResource = "fonts/DejaVuSans-Bold.ttf";

    /// <summary>Labels in the bundle's font, or in raylib's built-in font (with one log line) when it is missing or damaged.</summary>
    public static TextRenderer ForBundle(string resourcesRoot, Log log)
    {
        var fontFile = Path.Combine(resourcesRoot, FontResource);
        if (File.Exists(fontFile)) return new TextRenderer(log, StartupChecks.CheckedFont(fontFile, log));
        log.Warning("font missing, text uses the built-in font: " + fontFile);
        return new TextRenderer(log, null);
    }

    /// <summary>Rasterises the font at every size these labels use now, so the first frame does not wait on it.</summary>
    public void Prepare(IEnumerable<TextLabel> labels, float renderScale)
    {
        foreach (var label in labels) FontFor(SizeOf(label, renderScale));
    }

    /// <summary>Draws one label into a picture of <paramref name="width"/> by <paramref name="height"/> render pixels.</summary>
    public unsafe void Draw(TextLabel label, float renderScale, int width, int height)
    {
        int size = SizeOf(label, renderScale);
        var font = FontFor(size);
        if (!labelTexts.TryGetValue(label, out var cached)) labelTexts[label] = cached = new LabelText();
        if (!string.Equals(cached.Text, label.Text, StringComparison.Ordinal) || cached.Size != size)
        {
            cached.Text = label.Text;
            cached.Size = size;
            // The bytes end at a nought; the buffer is kept and only grows, so a label whose words
            // change (the finished level's title) makes nothing once it has held a longer text.
            int n = System.Text.Encoding.UTF8.GetByteCount(label.Text);
            if (cached.Utf8.Length < n + 1) cached.Utf8 = new byte[n + 1];
            System.Text.Encoding.UTF8.GetBytes(label.Text, cached.Utf8);
            cached.Utf8[n] = 0;
            fixed (byte* p = cached.Utf8) cached.Measured = Raylib.MeasureTextEx(font, (sbyte*)p, size, 0);
        }
        float x = label.Position.X * width - cached.Measured.X * label.AnchorX;
        float y = (1f - label.Position.Y) * height - cached.Measured.Y * 0.5f;
        fixed (byte* p = cached.Utf8)
            Raylib.DrawTextEx(font, (sbyte*)p, new Vector2(MathF.Round(x), MathF.Round(y)), size, 0, RaylibColor.From(label.Color));
    }

    /// <summary>Forgets the cached text of labels that have left the scene.</summary>
    public void Prune()
    {
        if (labelTexts.Count == 0) return;
        List<TextLabel>? gone = null;
        foreach (var l in labelTexts.Keys)
            if (l.GameObject.IsDestroyed) (gone ??= new()).Add(l);
        if (gone != null) foreach (var l in gone) labelTexts.Remove(l);
    }

    /// <summary>After the picture changed size: a live resize leaves many sizes behind, so past a few they all go.</summary>
    public void PictureResized()
    {
        if (fonts.Count > MaxFontSizes) DropFonts();
    }

    private static int SizeOf(TextLabel label, float renderScale) => Math.Max(1, (int)MathF.Round(label.FontSize * renderScale));

    /// <summary>The bundled font rasterised at the size it is drawn at, so text stays crisp; raylib's own font without it.</summary>
    private Font FontFor(int size)
    {
        if (fonts.TryGetValue(size, out var font)) return font;
        font = Raylib.GetFontDefault();
        if (fontPath != null)
        {
            // Latin-1 and the typographic punctuation a figure's name may carry (dashes, curly quotes,
            // the ellipsis of a shortened name), and the daily's stars; raylib falls back to '?' for anything else.
            int[] extra = { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2026, 0x2605, 0x2606 };
            var codepoints = new int[224 + extra.Length];
            for (int i = 0; i < 224; i++) codepoints[i] = 32 + i;
            extra.CopyTo(codepoints, 224);
            var loaded = Raylib.LoadFontEx(fontPath, size, codepoints, codepoints.Length);
            if (Raylib.IsFontValid(loaded))
            {
                Raylib.SetTextureFilter(loaded.Texture, TextureFilter.Bilinear);
                ReleaseGlyphPictures(loaded);
                font = loaded;
            }
            else
            {
                log.Error("could not load font " + fontPath);
                fontPath = null;
            }
        }
        fonts[size] = font;
        return font;
    }

    /// <summary>
    /// Lets go of the glyphs' own pictures once they are in the atlas: drawing and measuring read
    /// only the atlas, each glyph's place in it and its advance, and raylib keeps the pictures
    /// beside them for the whole life of the font otherwise.
    /// </summary>
    private static unsafe void ReleaseGlyphPictures(Font font)
    {
        if (font.Glyphs == null) return;
        for (int i = 0; i < font.GlyphCount; i++)
        {
            if (font.Glyphs[i].Image.Data == null) continue;
            Raylib.UnloadImage(font.Glyphs[i].Image);
            font.Glyphs[i].Image = default;
        }
    }

    /// <summary>
    /// The bytes the rasterised sizes hold: each atlas texture (two bytes a texel) and the glyph
    /// pictures raylib keeps beside it.
    /// </summary>
    public unsafe long HeldBytes
    {
        get
        {
            uint builtIn = Raylib.GetFontDefault().Texture.Id;
            long bytes = 0;
            foreach (var f in fonts.Values)
            {
                if (f.Texture.Id == builtIn) continue;
                bytes += (long)f.Texture.Width * f.Texture.Height * 2;
                if (f.Glyphs != null)
                    for (int i = 0; i < f.GlyphCount; i++)
                        if (f.Glyphs[i].Image.Data != null) bytes += (long)f.Glyphs[i].Image.Width * f.Glyphs[i].Image.Height;
            }
            return bytes;
        }
    }

    /// <summary>Unloads every rasterised font; they are made again at the sizes next drawn.</summary>
    private void DropFonts()
    {
        uint builtIn = Raylib.GetFontDefault().Texture.Id;
        foreach (var f in fonts.Values)
            if (f.Texture.Id != builtIn) Raylib.UnloadFont(f);
        fonts.Clear();
        foreach (var t in labelTexts.Values) t.Size = 0;   // measured with a font that is gone
    }

    public void Dispose() => DropFonts();
}
