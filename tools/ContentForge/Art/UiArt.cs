/*
 * Draws the interface pictures in code and writes them as PNG files to the sprites/ui folder. Run
 * stores the folder and the typeface in static fields before anything else, because Save and the
 * two text helpers read them. Each picture method then builds a Picture and hands it to Save,
 * which disposes it. Shared builders do most of the work: Panel, RoundButton, BlankButton and
 * LabelButton make the surfaces, TextPath and TextLine turn words into outlines, and Outlined
 * paints those. Sizes are in pixels with y pointing down, and icons scale with the radius they are
 * given.
 */
using SkiaSharp;
using static ContentForge.Art.Draw;

namespace ContentForge.Art;

/// <summary>
/// The interface pictures: backdrops, panels, buttons, stars, digits, the rating dialog, the more-games
/// screen, the splash and the window icon. Buttons fill their pictures edge to edge (a pixel of margin
/// for smoothing) because the scene hit-tests them by their sprite bounds.
/// </summary>
public static class UiArt
{
    /// <summary>
    /// Shared by the whole class and set by Run. The internal methods that draw words use the
    /// default typeface if they are called before it.
    /// </summary>
    static string dir = "";
    static SKTypeface font = SKTypeface.Default;

    /// <summary>
    /// The names passed to Save become file names, and Preview loads several of them by the same
    /// names, so renaming one here means renaming it there. Apart from the two fields, which must
    /// be set first, the order of the pictures doesn't matter.
    /// </summary>
    public static void Run(string resourcesDir, SKTypeface typeface)
    {
        dir = Path.Combine(resourcesDir, "sprites", "ui");
        font = typeface;

        Save("background", Background());
        Save("title", Title());
        Save("menu_panel", Panel(1000, 1300, true));
        Save("btn_play", RoundButton(300, CORAL, Play));
        Save("btn_levels", RoundButton(220, TEAL, Grid));
        // Note takes an extra flag for the crossed-out state, so a lambda fits it to the Icon
        // delegate. The grey button below uses the same note with a slash.
        Save("btn_music_on", RoundButton(220, GOLD, (c, x, y, r) => Note(c, x, y, r, false)));
        Save("btn_music_off", RoundButton(220, new SKColor(0x9a, 0xa0, 0xb0), (c, x, y, r) => Note(c, x, y, r, true)));
        Save("btn_more", RoundButton(220, PLUM, Dots));
        Save("levels_panel", Backdrop(620, 1100));
        Save("levels_bkg", Header(620, 400));
        Save("levels_title", Words("Choose a level", 700, 140, CREAM, INK_DEEP));
        Save("btn_exit", RoundButton(180, CORAL, BackArrow));
        Save("icon_bg_open", LevelCard(false));
        Save("icon_bg_done", LevelCard(true));
        Save("star", StarPicture(true));
        Save("star_empty", StarPicture(false));
        for (var d = 0; d <= 9; d++) Save($"digit_{d}", Digit(d));
        Save("hud_bar", HudBar());
        Save("hud_hint", RoundButton(160, GOLD, Bulb));
        Save("hud_restart", RoundButton(160, TEAL, Restart));
        Save("hud_back", RoundButton(160, CORAL, House));
        Save("rate_panel", RatePanel());
        Save("rate_later", LabelButton(240, 240, new SKColor(0x8a, 0x96, 0xad), "Later"));
        Save("rate_rate", LabelButton(240, 240, CORAL, "Rate"));
        Save("more_panel", Backdrop(620, 1100));
        Save("more_bg_0", Panel(1200, 400, false, new SKColor(0xff, 0xfa, 0xf0)));
        Save("more_bg_1", Panel(1200, 400, false, new SKColor(0xfb, 0xe9, 0xd5)));
        // The count matches PACKS and the colour list in PackIcon; a new pack needs an entry in
        // both, a drawing case and a higher limit here.
        for (var i = 0; i < 8; i++) Save($"more_icon_{i}", PackIcon(i));
        Save("more_top", Banner());
        Save("more_back", LabelButton(500, 200, CORAL, "Back"));
        Save("splash", Splash());
        Save("fader", Fader());
        Save("frame_deco", FrameDeco());
        Save("window_icon", WindowIcon());
        Save("message_bg", Panel(900, 200, false));
    }

    /// <summary>
    /// Takes ownership of the picture: it is disposed after writing, so callers can pass a freshly
    /// built one and forget it.
    /// </summary>
    static void Save(string name, Picture p)
    {
        using (p) p.Save(Path.Combine(dir, name + ".png"));
    }

    // ---------------------------------------------------------------- text

    /// <summary>The text's outline, scaled to fit the box and centred on (cx, cy).</summary>
    static SKPath TextPath(string text, float cx, float cy, float maxW, float maxH)
    {
        // The size of 100 is only a working scale, since the outline is resized afterwards.
        using var f = new SKFont(font, 100);
        using var raw = f.GetTextPath(text, new SKPoint(0, 0));
        var b = raw.TightBounds;
        // The smaller ratio keeps the proportions, and it may enlarge as well as shrink. An
        // outline of 400 × 80 in a box of 860 × 150 gives min(2.15, 1.875) = 1.875, so it becomes
        // 750 × 150. The text needs visible ink, because blank text has bounds of zero size to
        // divide by.
        var k = Math.Min(maxW / b.Width, maxH / b.Height);
        var path = new SKPath(raw);
        // The order matters: the text's middle goes to the origin first, so that scaling happens
        // around it, and only then to (cx, cy). Scaling after the last move would scale the
        // position too.
        path.Transform(SKMatrix.CreateTranslation(-b.MidX, -b.MidY).PostConcat(SKMatrix.CreateScale(k, k))
            .PostConcat(SKMatrix.CreateTranslation(cx, cy)));
        return path;
    }

    /// <summary>Text of a given cap height (in pixels), centred; shrunk only if it would be wider than maxW.</summary>
    static SKPath TextLine(string text, float cx, float cy, float height, float maxW)
    {
        using var f = new SKFont(font, 100);
        // A capital H is measured as the yardstick, so that words with different letters get the
        // same size for the same height argument.
        using var probe = f.GetTextPath("H", new SKPoint(0, 0));
        var k = height / probe.TightBounds.Height;
        using var raw = f.GetTextPath(text, new SKPoint(0, 0));
        var b = raw.TightBounds;
        // Width wins over height when the two disagree. With an H 75 tall, a height of 60 asks for
        // 0.8; a text 1000 wide limited to 700 allows 0.7, so it is drawn at 0.7.
        k = Math.Min(k, maxW / b.Width);
        var path = new SKPath(raw);
        // Centre on the cap height so lines with and without descenders sit alike.
        var capMid = probe.TightBounds.MidY;
        // Horizontally the text is centred by its own bounds, vertically by the H, so a tail on a
        // letter such as y doesn't push the line up.
        path.Transform(SKMatrix.CreateTranslation(-b.MidX, -capMid).PostConcat(SKMatrix.CreateScale(k, k))
            .PostConcat(SKMatrix.CreateTranslation(cx, cy)));
        return path;
    }

    /// <summary>
    /// Paints a path with an outline lying outside it. A stroke is centred on the edge, so it is
    /// drawn at twice the width and the fill then covers its inner half; the fill has to come
    /// second. A width of 0 skips the stroke, because Skia draws a zero-width stroke as a hairline,
    /// and the outline colour is then ignored.
    /// </summary>
    static void Outlined(SKCanvas c, SKPath path, SKColor fill, SKColor outline, float width)
    {
        if (width > 0)
        {
            using var s = Stroke(outline, width * 2);
            c.DrawPath(path, s);
        }
        using var f = Fill(fill);
        c.DrawPath(path, f);
    }

    /// <summary>
    /// The text box is 30 narrower and 40 lower than the picture, which leaves 15 pixels at the
    /// sides and 20 above and below for the outline of 5 and the shifted, blurred shadow. The text
    /// is enlarged to fill that box, so w and h also set the letter size.
    /// </summary>
    internal static Picture Words(string text, int w, int h, SKColor fill, SKColor outline)
    {
        var p = new Picture(w, h);
        using var path = TextPath(text, w / 2f, h / 2f, w - 30, h - 40);
        using (var shadow = new SKPaint { Color = INK_DEEP.WithAlpha(90), IsAntialias = true, MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 4) })
        {
            using var moved = new SKPath(path);
            // The shadow moves a copy, because the original path is still needed at its own place
            // for the lettering drawn on top.
            moved.Transform(SKMatrix.CreateTranslation(0, 5));
            p.Canvas.DrawPath(moved, shadow);
        }
        Outlined(p.Canvas, path, fill, outline, 5);
        return p;
    }

    // ---------------------------------------------------------------- backdrops and panels

    static Picture Background()
    {
        // Several of the triangles below start or end outside these 400 × 725 pixels on purpose:
        // the picture's edge cuts them, so they look like parts of larger shapes.
        var p = new Picture(400, 725);
        var c = p.Canvas;
        using (var shader = Vertical(0, p.H, PAPER_TOP, PAPER_MID, PAPER_BOTTOM))
        using (var paint = new SKPaint { Shader = shader })
            c.DrawRect(0, 0, p.W, p.H, paint);
        // A few very faint large triangles, the game's motif, so the backdrop is not a bare gradient.
        (float, float)[][] shapes =
        [
            [(-40, 80), (150, 80), (-40, 270)],
            [(300, 300), (460, 300), (460, 140)],
            [(20, 560), (160, 700), (20, 700)],
            [(330, 610), (420, 520), (420, 700)],
        ];
        using var tint = Fill(PAPER_TINT);
        foreach (var s in shapes)
        {
            using var path = Polygon(s);
            c.DrawPath(path, tint);
        }
        return p;
    }

    /// <summary>A cream card with rounded corners and a soft shadow kept inside the picture.</summary>
    static Picture Panel(int w, int h, bool ornament, SKColor? colour = null)
    {
        var p = new Picture(w, h);
        var c = p.Canvas;
        // Corners and margin follow the shorter side. A 1000 × 1300 panel gets a radius of 120 and
        // an inset of 20; for 900 × 200 the 2 % would be 4, so the minimum of 6 applies.
        var r = Math.Min(w, h) * 0.12f;
        var inset = Math.Max(6, Math.Min(w, h) * 0.02f);
        // The shadow has the card's size but lies 0.6 insets lower, so it shows mainly along the
        // bottom. With an inset of 20 the card ends 20 pixels above the picture's edge and the
        // shadow 8. It is drawn before the card, which hides the rest of it.
        using (var shadow = RoundRect(inset, inset * 1.6f, w - 2 * inset, h - 2 * inset, r))
        using (var paint = new SKPaint { Color = INK.WithAlpha(60), IsAntialias = true, MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, inset * 0.5f) })
            c.DrawPath(shadow, paint);
        using var card = RoundRect(inset, inset, w - 2 * inset, h - 2 * inset, r);
        var baseColour = colour ?? CREAM;
        using (var shader = Vertical(0, h, Lighten(baseColour, 0.4f), baseColour))
        using (var paint = new SKPaint { Shader = shader, IsAntialias = true })
            c.DrawPath(card, paint);
        // The stroke straddles the card's edge, so half of its width falls in the inset.
        using (var edge = Stroke(new SKColor(0xe2, 0xc7, 0x9c), Math.Max(3, inset * 0.4f)))
            c.DrawPath(card, edge);
        if (ornament)
        {
            // Corner accents: small triangles in piece colours.
            var s = w * 0.07f;
            // Part of the corner radius is added so that the right angle of each triangle clears
            // the rounded corner. On a 1000 × 1300 panel the marks start 20 + 54 = 74 pixels in
            // and end at 144; text added to a panel has to stay clear of them.
            var m = inset + r * 0.45f;
            using (var a = Polygon((m, m), (m + s, m), (m, m + s))) using (var f = Fill(CORAL.WithAlpha(200))) c.DrawPath(a, f);
            using (var a = Polygon((w - m, m), (w - m, m + s), (w - m - s, m))) using (var f = Fill(TEAL.WithAlpha(200))) c.DrawPath(a, f);
            using (var a = Polygon((m, h - m), (m, h - m - s), (m + s, h - m))) using (var f = Fill(GOLD.WithAlpha(220))) c.DrawPath(a, f);
            using (var a = Polygon((w - m, h - m), (w - m - s, h - m), (w - m, h - m - s))) using (var f = Fill(PLUM.WithAlpha(200))) c.DrawPath(a, f);
        }
        return p;
    }

    /// <summary>A full-bleed backdrop for screens that cover everything (scaled up by the scene).</summary>
    internal static Picture Backdrop(int w, int h)
    {
        // Unlike Panel, this paints up to the square corners with no margin, shadow or edge, so no
        // transparent rim shows when it covers a screen.
        var p = new Picture(w, h);
        var c = p.Canvas;
        using (var shader = Vertical(0, h, new SKColor(0xfb, 0xef, 0xdc), new SKColor(0xf3, 0xdc, 0xbd)))
        using (var paint = new SKPaint { Shader = shader })
            c.DrawRect(0, 0, w, h, paint);
        // A quiet lattice of diamonds.
        using var dot = Fill(new SKColor(0xe6, 0xc8, 0x9d, 70));
        // Every second row is shifted by half the spacing: y = 30 gives y / 60 % 2 = 0 and starts
        // at x = 15, y = 90 gives 1 and starts at 45. The integer division is what makes the rows
        // alternate.
        for (var y = 30; y < h; y += 60)
            for (var x = (y / 60 % 2) * 30 + 15; x < w; x += 60)
            {
                using var d = Polygon((x, y - 6), (x + 6, y), (x, y + 6), (x - 6, y));
                c.DrawPath(d, dot);
            }
        return p;
    }

    /// <summary>
    /// A dark band for the top of the level select, with straight sides and a bottom edge that
    /// bulges downwards.
    /// </summary>
    static Picture Header(int w, int h)
    {
        var p = new Picture(w, h);
        var c = p.Canvas;
        using var shapeB = new SKPathBuilder();
        shapeB.MoveTo(0, 0);
        shapeB.LineTo(w, 0);
        shapeB.LineTo(w, h - 60);
        // A quadratic curve passes halfway between its control point and the middle of its ends,
        // so the lowest point is at h - 10, not h + 40. For h = 400 that is 390, which leaves room
        // for the rim's outer 3 pixels.
        shapeB.QuadTo(w / 2f, h + 40, 0, h - 60);
        shapeB.Close();
        using var shape = shapeB.Detach();
        using (var shader = Vertical(0, h, new SKColor(0x2c, 0x3a, 0x60), INK))
        using (var paint = new SKPaint { Shader = shader, IsAntialias = true })
            c.DrawPath(shape, paint);
        c.Save();
        // The clip keeps the pale triangles from spilling below the curved edge.
        c.ClipPath(shape, SKClipOperation.Intersect, true);
        using var tint = Fill(new SKColor(255, 255, 255, 18));
        for (var i = 0; i < 7; i++)
        {
            float x = i * 100 - 20, y = 40 + i % 2 * 120;
            using var t = Polygon((x, y), (x + 90, y), (x, y + 90));
            c.DrawPath(t, tint);
        }
        // The clip has to end here, or the outer half of the gold rim would be cut away.
        c.Restore();
        using var rim = Stroke(GOLD, 6);
        // The curve is built again as an open path so that the rim follows the bottom edge alone
        // and not the sides and top. Its points must match those of the shape above.
        using var edgeB = new SKPathBuilder();
        edgeB.MoveTo(0, h - 60);
        edgeB.QuadTo(w / 2f, h + 40, w, h - 60);
        using var edge = edgeB.Detach();
        c.DrawPath(edge, rim);
        return p;
    }

    static Picture Title()
    {
        var p = new Picture(900, 220);
        var c = p.Canvas;
        // The box reaches from y = 17 to 167 and so stays above the row of little pieces, which
        // starts at 184.
        using var path = TextPath("Silhouette", 450, 92, 860, 150);
        using (var moved = new SKPath(path))
        using (var shadow = new SKPaint { Color = INK_DEEP.WithAlpha(70), IsAntialias = true, MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 5) })
        {
            moved.Transform(SKMatrix.CreateTranslation(0, 7));
            c.DrawPath(moved, shadow);
        }
        // Half of the 12 pixels shows as a cream outline around the letters; the gradient fill
        // drawn afterwards covers the inner half.
        using (var s = Stroke(CREAM, 12)) c.DrawPath(path, s);
        var b = path.Bounds;
        // The gradient runs over the bounds of the word and not of the picture, so the letters
        // show its whole range of tones.
        using (var shader = Vertical(b.Top, b.Bottom, new SKColor(0x34, 0x44, 0x6e), INK_DEEP))
        using (var paint = new SKPaint { Shader = shader, IsAntialias = true })
            c.DrawPath(path, paint);
        // A row of little pieces under the word, in piece colours.
        for (var i = 0; i < 9; i++)
        {
            // Nine shapes of 26 pixels at a step of 42 leave gaps of 16; the first starts at x =
            // 261.
            var x = 450 - 4.5f * 42 + i * 42;
            const float y = 184, s = 26;
            using var shape = (i % 3) switch
            {
                0 => Polygon((x, y + s), (x + s, y + s), (x + s, y)),
                1 => Polygon((x, y), (x + s, y), (x + s, y + s), (x, y + s)),
                _ => Polygon((x, y), (x + s, y + s), (x, y + s)),
            };
            // Steps of four spread the nine shapes over the palette, from piece 1 to piece 33.
            // That is the last valid number: a tenth shape would ask for piece 37, beyond the
            // three colour tiers of ColourOf.
            using var f = Fill(PieceArt.ColourOf(i * 4 + 1));
            c.DrawPath(shape, f);
        }
        return p;
    }

    // ---------------------------------------------------------------- buttons

    delegate void Icon(SKCanvas c, float cx, float cy, float r);

    /// <summary>A round button: the disc fills the picture, a soft bevel, a white icon with a faint shadow.</summary>
    static Picture RoundButton(int size, SKColor colour, Icon icon)
    {
        var p = new Picture(size, size);
        var c = p.Canvas;
        var cx = size / 2f;
        // The 1.5 pixels keep the smoothed edge inside the picture while the disc still fills it,
        // as the scene hit-tests the whole sprite.
        var r = size / 2f - 1.5f;
        // The dark disc shows as the button's thickness, because the face above it is smaller and
        // raised. At size 300 the rim is about 2 pixels at the top and 16 at the bottom. The
        // picture is square, so cx serves for both axes.
        using (var under = Circle(cx, cx, r)) using (var f = Fill(Darken(colour, 0.3f))) c.DrawPath(under, f);
        var face = r * 0.94f;
        using var disc = Circle(cx, cx - r * 0.045f, face);
        using (var shader = Vertical(cx - face, cx + face, Lighten(colour, 0.25f), colour, Darken(colour, 0.06f)))
        using (var paint = new SKPaint { Shader = shader, IsAntialias = true })
            c.DrawPath(disc, paint);
        Bevel(c, disc, size * 0.05f, 90, 30);
        // The icon goes on a layer of its own so that the same drawing can be used twice, once as
        // a shadow and once as itself.
        using var layer = new Picture(size, size);
        // Icons receive the centre and radius of the raised face, not of the picture, so they sit
        // in the middle of what looks like the button.
        icon(layer.Canvas, cx, cx - r * 0.045f, face);
        // SrcIn keeps the layer's coverage but replaces its colours, so white strokes and coloured
        // details alike turn into one dark tint. The shadow is shifted down by 1.5 % of the size,
        // 4.5 pixels at 300, and must be drawn before the plain icon.
        using (var tinted = new SKPaint { ColorFilter = SKColorFilter.CreateBlendMode(Darken(colour, 0.45f).WithAlpha(120), SKBlendMode.SrcIn) })
            c.DrawBitmap(layer.Bitmap, 0, size * 0.015f, SKSamplingOptions.Default, tinted);
        c.DrawBitmap(layer.Bitmap, 0, 0, SKSamplingOptions.Default, null);
        return p;
    }

    /// <summary>
    /// The warm white shared by the button icons, the button labels and the pack pictures.
    /// </summary>
    static readonly SKColor ICON = new(0xff, 0xfd, 0xf8);

    static void Play(SKCanvas c, float cx, float cy, float r)
    {
        // The triangle reaches 0.7 s to the left and 1.05 s to the right of the centre, since its
        // weight lies at the wide left end and a box-centred one would look off to the left.
        var s = r * 0.42f;
        using var tri = Polygon((cx - s * 0.7f, cy - s), (cx + s * 1.05f, cy), (cx - s * 0.7f, cy + s));
        using var f = Fill(ICON);
        using var round = Stroke(ICON, r * 0.12f);
        c.DrawPath(tri, f);
        // Stroking the filled outline again makes the triangle larger by half the stroke, 0.06 r
        // on each side.
        c.DrawPath(tri, round);
    }

    static void Grid(SKCanvas c, float cx, float cy, float r)
    {
        var cell = r * 0.3f;
        var gap = r * 0.08f;
        using var f = Fill(ICON);
        for (var i = 0; i < 3; i++)
            for (var j = 0; j < 3; j++)
            {
                // Cells count from -1.5 and gaps from -1, which centres the block of three cells
                // and two gaps. It runs from -0.53 r to +0.53 r around the centre.
                var x = cx + (i - 1.5f) * cell + (i - 1) * gap;
                var y = cy + (j - 1.5f) * cell + (j - 1) * gap;
                c.DrawRoundRect(new SKRect(x, y, x + cell, y + cell), cell * 0.22f, cell * 0.22f, f);
            }
    }

    /// <summary>
    /// Draws two joined notes; with off set, a slash is laid across them for the muted state.
    /// </summary>
    static void Note(SKCanvas c, float cx, float cy, float r, bool off)
    {
        using var f = Fill(ICON);
        var hr = r * 0.15f;
        float x1 = cx - r * 0.28f, x2 = cx + r * 0.26f, y1 = cy + r * 0.3f, y2 = cy + r * 0.2f;
        var stem = r * 0.07f;
        c.Save();
        // Each head is tilted around its own centre, and the saved state is restored between them
        // so that the second turn doesn't add to the first and the stems stay upright.
        c.RotateDegrees(-20, x1, y1);
        c.DrawOval(x1, y1, hr * 1.25f, hr, f);
        c.Restore();
        c.Save();
        c.RotateDegrees(-20, x2, y2);
        c.DrawOval(x2, y2, hr * 1.25f, hr, f);
        c.Restore();
        float top1 = cy - r * 0.42f, top2 = cy - r * 0.52f;
        // The right side of the stem lies at 1.05 head radii, within the head's half-width of
        // 1.25, so stem and head overlap without a gap.
        c.DrawRect(x1 + hr * 1.05f - stem, top1, stem, y1 - top1, f);
        c.DrawRect(x2 + hr * 1.05f - stem, top2, stem, y2 - top2, f);
        // The beam runs from the left side of the first stem to the right side of the second. Its
        // slant comes from the two stem tops, so changing either top moves the beam as well.
        using var beam = Polygon((x1 + hr * 1.05f - stem, top1), (x2 + hr * 1.05f, top2), (x2 + hr * 1.05f, top2 + r * 0.16f), (x1 + hr * 1.05f - stem, top1 + r * 0.16f));
        c.DrawPath(beam, f);
        if (off)
        {
            // The grey line is wider than the coral one by 0.045 r on each side and goes
            // underneath, which separates the slash from the white note it crosses.
            using var under = Stroke(new SKColor(0x6a, 0x70, 0x80), r * 0.2f);
            using var slash = Stroke(CORAL, r * 0.11f);
            c.DrawLine(cx - r * 0.55f, cy - r * 0.55f, cx + r * 0.55f, cy + r * 0.55f, under);
            c.DrawLine(cx - r * 0.55f, cy - r * 0.55f, cx + r * 0.55f, cy + r * 0.55f, slash);
        }
    }

    static void Dots(SKCanvas c, float cx, float cy, float r)
    {
        using var f = Fill(ICON);
        for (var i = -1; i <= 1; i++) c.DrawCircle(cx + i * r * 0.36f, cy, r * 0.12f, f);
    }

    /// <summary>
    /// Shaft and head meet at the same point, 0.38 r left of the centre. The head is left open, so
    /// it is stroked as two arms and not as a triangle.
    /// </summary>
    static void BackArrow(SKCanvas c, float cx, float cy, float r)
    {
        using var s = Stroke(ICON, r * 0.16f);
        c.DrawLine(cx - r * 0.38f, cy, cx + r * 0.4f, cy, s);
        using var headB = new SKPathBuilder();
        headB.MoveTo(cx, cy - r * 0.38f);
        headB.LineTo(cx - r * 0.38f, cy);
        headB.LineTo(cx, cy + r * 0.38f);
        using var head = headB.Detach();
        c.DrawPath(head, s);
    }

    static void Bulb(SKCanvas c, float cx, float cy, float r)
    {
        using var f = Fill(ICON);
        var br = r * 0.3f;
        var by = cy - r * 0.12f;
        c.DrawCircle(cx, by, br, f);
        // The neck starts inside the circle: at 0.6 of its radius below the centre the circle is
        // 0.8 radii wide to each side and the neck 0.7, so no notch shows. It ends at 0.3 r, and
        // the base begins at 0.34 r, leaving a thin gap.
        using var neck = Polygon((cx - br * 0.7f, by + br * 0.6f), (cx + br * 0.7f, by + br * 0.6f), (cx + br * 0.45f, cy + r * 0.3f), (cx - br * 0.45f, cy + r * 0.3f));
        c.DrawPath(neck, f);
        c.DrawRoundRect(new SKRect(cx - br * 0.5f, cy + r * 0.34f, cx + br * 0.5f, cy + r * 0.46f), 4, 4, f);
        // The glint is gold because Run puts this icon on a gold button, so it looks cut out of
        // the bulb. Both colours have to change together.
        using var glint = Stroke(GOLD, r * 0.05f);
        using var arcB = new SKPathBuilder();
        // Angles run clockwise from the right, so 200 to 270 degrees is the upper left of the
        // bulb.
        arcB.AddArc(new SKRect(cx - br * 0.6f, by - br * 0.6f, cx + br * 0.6f, by + br * 0.6f), 200, 70);
        using var arc = arcB.Detach();
        c.DrawPath(arc, glint);
    }

    static void Restart(SKCanvas c, float cx, float cy, float r)
    {
        var ar = r * 0.36f;
        // The arc goes clockwise from -70 to 200 degrees and leaves a quarter turn open at the
        // upper left, where the arrowhead fits.
        const float start = -70, sweep = 270;
        using var s = Stroke(ICON, r * 0.14f);
        // Flat ends stop the line exactly at the arc's end, where the base of the arrowhead lies.
        s.StrokeCap = SKStrokeCap.Butt;
        using var arcB = new SKPathBuilder();
        arcB.AddArc(new SKRect(cx - ar, cy - ar, cx + ar, cy + ar), start, sweep);
        using var arc = arcB.Detach();
        c.DrawPath(arc, s);
        // Arrowhead at the arc's end, pointing along the turn (clockwise on screen).
        var a = (start + sweep) * Math.PI / 180;
        float px = cx + (float)(ar * Math.Cos(a)), py = cy + (float)(ar * Math.Sin(a));
        float nx = (float)Math.Cos(a), ny = (float)Math.Sin(a);   // outwards
        // Turning the outward direction by a quarter gives the direction of travel. At 200 degrees
        // outwards is about (-0.94, -0.34), so the arrow points along (0.34, -0.94): up and
        // slightly right.
        float tx = -ny, ty = nx;                                     // along the turn
        var h = r * 0.2f;
        // The base spans 0.2 r to each side of the line, well beyond the stroke's 0.07 r, so the
        // head stands out as an arrow.
        using var head = Polygon((px + nx * h, py + ny * h), (px + tx * h * 1.3f, py + ty * h * 1.3f), (px - nx * h, py - ny * h));
        using var f = Fill(ICON);
        c.DrawPath(head, f);
    }

    static void House(SKCanvas c, float cx, float cy, float r)
    {
        using var f = Fill(ICON);
        using var roof = Polygon((cx, cy - r * 0.48f), (cx + r * 0.46f, cy - r * 0.04f), (cx - r * 0.46f, cy - r * 0.04f));
        using var round = Stroke(ICON, r * 0.06f);
        c.DrawPath(roof, f);
        c.DrawPath(roof, round);
        // The walls begin at -0.08 r, above the eaves at -0.04 r, so roof and walls overlap and no
        // seam shows between them.
        c.DrawRect(cx - r * 0.32f, cy - r * 0.08f, r * 0.64f, r * 0.48f, f);
        // The door has the colour of the button that Run draws this icon on and so reads as an
        // opening; another button colour needs another door colour.
        using var door = Fill(CORAL);
        c.DrawRoundRect(new SKRect(cx - r * 0.09f, cy + r * 0.12f, cx + r * 0.09f, cy + r * 0.4f), 3, 3, door);
    }

    /// <summary>A rounded button face with its darker rim below and a bevel, no word.</summary>
    internal static Picture BlankButton(int w, int h, SKColor colour)
    {
        var p = new Picture(w, h);
        var c = p.Canvas;
        var r = Math.Min(w, h) * 0.22f;
        using (var under = RoundRect(1.5f, 1.5f, w - 3, h - 3, r)) using (var f = Fill(Darken(colour, 0.3f))) c.DrawPath(under, f);
        // The face starts level with the rim but is 6 % shorter and 2 % narrower at each side, so
        // the dark rim shows mostly below. On a 240 × 240 button that is 14.4 pixels at the bottom
        // and 4.8 at the sides.
        using var face = RoundRect(1.5f + w * 0.02f, 1.5f, w - 3 - w * 0.04f, h - 3 - h * 0.06f, r * 0.92f);
        using (var shader = Vertical(0, h, Lighten(colour, 0.25f), colour))
        using (var paint = new SKPaint { Shader = shader, IsAntialias = true })
            c.DrawPath(face, paint);
        Bevel(c, face, h * 0.05f, 90, 25);
        return p;
    }

    /// <summary>A rounded-square button with a word on it.</summary>
    internal static Picture LabelButton(int w, int h, SKColor colour, string label)
    {
        var p = BlankButton(w, h, colour);
        var c = p.Canvas;
        // The word sits at 46 % of the height because the face ends above the rim. Capitals are a
        // fifth of the height, at most 46 pixels: 240 high gives 46, 200 high gives 40. A long
        // word shrinks to 72 % of the width.
        using var text = TextLine(label, w / 2f, h * 0.46f, Math.Min(h * 0.2f, 46), w * 0.72f);
        Outlined(c, text, ICON, Darken(colour, 0.35f), 3);
        return p;
    }

    // ---------------------------------------------------------------- level select

    static Picture LevelCard(bool done)
    {
        // Both states share the same outline and differ in colours and badge, so the scene can
        // exchange one for the other without the card moving.
        var p = new Picture(380, 280);
        var c = p.Canvas;
        using (var shadow = RoundRect(6, 10, 368, 264, 34))
        using (var paint = new SKPaint { Color = INK.WithAlpha(55), IsAntialias = true, MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 4) })
            c.DrawPath(shadow, paint);
        // The card lies 6 pixels above its shadow and ends at 268, the same span the gradient
        // below uses; moving the card means moving the gradient's ends too.
        using var card = RoundRect(6, 4, 368, 264, 34);
        SKColor top = done ? new SKColor(0xff, 0xdf, 0x9a) : new SKColor(0xf7, 0xf4, 0xee);
        SKColor bottom = done ? new SKColor(0xf3, 0xae, 0x4e) : new SKColor(0xdc, 0xdc, 0xe2);
        using (var shader = Vertical(4, 268, top, bottom))
        using (var paint = new SKPaint { Shader = shader, IsAntialias = true })
            c.DrawPath(card, paint);
        Bevel(c, card, 10, 120, 20);
        using (var edge = Stroke(done ? new SKColor(0xc2, 0x7b, 0x25) : new SKColor(0xa8, 0xae, 0xbd), 4))
            c.DrawPath(card, edge);
        if (done)
        {
            // Check badge in the top-right corner.
            using var badge = Fill(TEAL);
            using var ring = Stroke(ICON, 4);
            // The badge reaches from 314 to 362, plus 2 for the ring, and so stays within the
            // card's right side at 374.
            c.DrawCircle(338, 40, 24, badge);
            c.DrawCircle(338, 40, 24, ring);
            using var tick = Stroke(ICON, 7);
            using var checkB = new SKPathBuilder();
            checkB.MoveTo(326, 41);
            checkB.LineTo(335, 50);
            checkB.LineTo(351, 31);
            using var check = checkB.Detach();
            c.DrawPath(check, tick);
        }
        return p;
    }

    static Picture StarPicture(bool filled)
    {
        var p = new Picture(80, 80);
        var c = p.Canvas;
        // The filled and the empty star use the same shape at the same place, so they line up when
        // one replaces the other.
        using var star = Star(40, 42.5f, 38, 16.5f);
        if (filled)
        {
            using (var shader = Vertical(4, 78, new SKColor(0xff, 0xe2, 0x7a), GOLD, new SKColor(0xe0, 0x93, 0x1f)))
            using (var paint = new SKPaint { Shader = shader, IsAntialias = true })
                c.DrawPath(star, paint);
            Bevel(c, star, 5, 130, 40);
            InnerEdge(c, star, new SKColor(0xb0, 0x6c, 0x14), 3);
        }
        else
        {
            using (var f = Fill(new SKColor(255, 255, 255, 90))) c.DrawPath(star, f);
            // The empty star has a faint white body, so the translucent ink edge carries its
            // shape.
            InnerEdge(c, star, INK.WithAlpha(140), 4);
        }
        return p;
    }

    static Picture Digit(int d)
    {
        // All digits share one picture size, so numbers keep even spacing whatever their digits.
        // The lettering may be 36 wide and is 56 high at most; with 4 pixels of outline on each
        // side that is 44 × 64 of the 48 × 72.
        var p = new Picture(48, 72);
        using var path = TextLine(d.ToString(System.Globalization.CultureInfo.InvariantCulture), 24, 36, 56, 36);
        Outlined(p.Canvas, path, SKColors.White, INK_DEEP, 4);
        return p;
    }

    // ---------------------------------------------------------------- HUD and dialogs

    static Picture HudBar()
    {
        var p = new Picture(1300, 200);
        using var bar = RoundRect(4, 4, 1292, 192, 60);
        // Nearly opaque: on the screens that show the decorative frame, its rim runs behind the bar.
        using (var f = Fill(new SKColor(255, 251, 243, 235))) p.Canvas.DrawPath(bar, f);
        using (var s = Stroke(new SKColor(0xd9, 0xbd, 0x92, 220), 4)) p.Canvas.DrawPath(bar, s);
        return p;
    }

    static Picture RatePanel()
    {
        // Draws straight onto the picture that Panel returns. The lower half stays empty for the
        // two answer buttons, which are separate sprites: Preview centres them 150 pixels below
        // the panel's middle, from y = 480 to 720, while the stars end at 420.
        var p = Panel(1000, 900, true);
        var c = p.Canvas;
        // The lines keep clear of the corner marks, which reach about 130 pixels in from the card's sides.
        using (var t = TextLine("Enjoying Silhouette?", 500, 160, 60, 700)) Outlined(c, t, INK, INK, 0);
        using (var t = TextLine("Would you rate it?", 500, 262, 44, 640)) Outlined(c, t, new SKColor(0x5a, 0x64, 0x80), INK, 0);
        for (var i = 0; i < 5; i++)
        {
            // Counting from i - 2 centres the five stars on x = 500, from 300 to 700.
            using var star = Star(500 + (i - 2) * 100, 380, 40, 17);
            using var shader = Vertical(340, 420, new SKColor(0xff, 0xe2, 0x7a), GOLD);
            using var paint = new SKPaint { Shader = shader, IsAntialias = true };
            c.DrawPath(star, paint);
            InnerEdge(c, star, new SKColor(0xb0, 0x6c, 0x14), 3);
        }
        return p;
    }

    // ---------------------------------------------------------------- more games

    static Picture Banner()
    {
        var p = new Picture(1200, 300);
        var c = p.Canvas;
        using var card = RoundRect(6, 6, 1188, 288, 60);
        using (var shader = Vertical(0, 300, new SKColor(0x34, 0x44, 0x6e), INK))
        using (var paint = new SKPaint { Shader = shader, IsAntialias = true })
            c.DrawPath(card, paint);
        using (var s = Stroke(GOLD, 6)) c.DrawPath(card, s);
        using (var t = TextLine("More Silhouette puzzles", 600, 150, 80, 1000)) Outlined(c, t, new SKColor(0xfb, 0xd8, 0x86), INK_DEEP, 3);
        return p;
    }

    /// <summary>
    /// The index picks the file number and the tile colour, and the word picks the drawing. The
    /// words are matched exactly by the switch in PackIcon, so a renamed entry without its case
    /// would give a bare tile.
    /// </summary>
    static readonly string[] PACKS = ["Animals", "Letters", "Machines", "Garden", "Night sky", "Ocean", "Buildings", "Winter"];

    /// <summary>Icons of our own future level packs, each a little picture made of the game's shapes.</summary>
    static Picture PackIcon(int i)
    {
        SKColor[] backs = [CORAL, PLUM, SKY, TEAL, INK, new SKColor(0x2f, 0x7f, 0xb8), GOLD, new SKColor(0x7f, 0xa8, 0xc9)];
        var p = new Picture(300, 300);
        var c = p.Canvas;
        using var tile = RoundRect(6, 6, 288, 288, 60);
        using (var shader = Vertical(0, 300, Lighten(backs[i], 0.2f), backs[i]))
        using (var paint = new SKPaint { Shader = shader, IsAntialias = true })
            c.DrawPath(tile, paint);
        Bevel(c, tile, 14, 80, 30);
        // These two paints are shared by the cases and disposed by hand after the switch, so a
        // case must leave it with break and not return.
        var w = Fill(ICON);
        var ink = Fill(INK_DEEP.WithAlpha(210));
        switch (PACKS[i])
        {
            case "Animals": // a cat: square head, triangle ears, square body, triangle tail
                using (var s = Polygon((95, 110), (125, 70), (125, 110))) c.DrawPath(s, w);
                using (var s = Polygon((175, 110), (175, 70), (205, 110))) c.DrawPath(s, w);
                c.DrawRect(95, 110, 110, 80, w);
                c.DrawRect(115, 190, 70, 50, w);
                using (var s = Polygon((185, 240), (235, 240), (235, 190))) c.DrawPath(s, w);
                c.DrawCircle(128, 145, 9, ink);
                c.DrawCircle(172, 145, 9, ink);
                break;
            case "Letters":
                using (var t = TextLine("A", 150, 155, 160, 200)) c.DrawPath(t, w);
                break;
            case "Machines": // a little car
                c.DrawRoundRect(new SKRect(55, 140, 245, 200), 16, 16, w);
                using (var s = Polygon((95, 140), (125, 95), (190, 95), (215, 140))) c.DrawPath(s, w);
                c.DrawCircle(100, 205, 26, ink);
                c.DrawCircle(200, 205, 26, ink);
                c.DrawCircle(100, 205, 10, w);
                c.DrawCircle(200, 205, 10, w);
                break;
            case "Garden": // a tulip: triangle petals over a stem and leaves
                // The stem starts at 150, inside the flower that reaches down to 160, so the two
                // join.
                c.DrawRect(143, 150, 14, 110, w);
                using (var s = Polygon((150, 70), (200, 110), (185, 160), (115, 160), (100, 110))) c.DrawPath(s, w);
                using (var s = Polygon((150, 250), (95, 190), (110, 250))) c.DrawPath(s, w);
                using (var s = Polygon((150, 250), (205, 200), (190, 250))) c.DrawPath(s, w);
                break;
            case "Night sky": // a crescent moon and stars
                // The crescent is what remains of the larger disc after a second one, shifted to
                // the upper right, is taken away. Op can return null when it fails, hence the
                // check.
                using (var moon = Circle(130, 150, 70))
                using (var bite = Circle(165, 125, 62))
                using (var crescent = moon.Op(bite, SKPathOp.Difference))
                    if (crescent != null) c.DrawPath(crescent, w);
                using (var s = Star(215, 90, 26, 11)) c.DrawPath(s, w);
                using (var s = Star(225, 200, 16, 7)) c.DrawPath(s, w);
                break;
            case "Ocean": // a fish over a wave
                using (var s = Polygon((80, 130), (150, 80), (220, 130), (150, 180))) c.DrawPath(s, w);
                using (var s = Polygon((215, 130), (255, 95), (255, 165))) c.DrawPath(s, w);
                c.DrawCircle(118, 125, 8, ink);
                using (var wave = Stroke(ICON, 14))
                using (var pb = new SKPathBuilder())
                {
                    pb.MoveTo(55, 230);
                    pb.CubicTo(90, 200, 115, 260, 150, 230);
                    // The control points on both sides of (150, 230) lie on one straight line
                    // through it, which lets the two halves of the wave join without a kink.
                    pb.CubicTo(185, 200, 210, 260, 245, 230);
                    using var path = pb.Detach();
                    c.DrawPath(path, wave);
                }
                break;
            case "Buildings": // two houses and a tower
                // All three buildings and the door end at y = 240: 150 + 90, 80 + 160, 170 + 70
                // and 195 + 45.
                c.DrawRect(60, 150, 70, 90, w);
                using (var s = Polygon((50, 150), (95, 105), (140, 150))) c.DrawPath(s, w);
                c.DrawRect(145, 80, 50, 160, w);
                using (var s = Polygon((145, 80), (170, 45), (195, 80))) c.DrawPath(s, w);
                c.DrawRect(205, 170, 45, 70, w);
                using (var s = Polygon((200, 170), (227, 140), (255, 170))) c.DrawPath(s, w);
                c.DrawRect(85, 195, 20, 45, ink);
                break;
            case "Winter": // a pine tree of stacked triangles and a snowflake
                using (var s = Polygon((130, 55), (185, 130), (75, 130))) c.DrawPath(s, w);
                // The lower triangle starts at 100, above the foot of the upper one at 130, so the
                // tiers overlap like branches.
                using (var s = Polygon((130, 100), (200, 190), (60, 190))) c.DrawPath(s, w);
                c.DrawRect(118, 190, 24, 45, w);
                using (var flake = Stroke(ICON, 7))
                    for (var k = 0; k < 3; k++)
                    {
                        // Three lines through the centre, 60 degrees apart, give the six arms of
                        // the flake.
                        var a = k * Math.PI / 3;
                        float dx = (float)(30 * Math.Cos(a)), dy = (float)(30 * Math.Sin(a));
                        c.DrawLine(225 - dx, 215 - dy, 225 + dx, 215 + dy, flake);
                    }
                break;
        }
        w.Dispose();
        ink.Dispose();
        return p;
    }

    // ---------------------------------------------------------------- studio, window, fader, frame

    /// <summary>The studio emblem: a square split into four triangles in the game's colours, with a tilted square on top.</summary>
    static void Emblem(SKCanvas c, float cx, float cy, float s)
    {
        // The argument s is the full side of the square, so each triangle takes one side as its
        // base and the centre as its tip.
        var h = s / 2;
        SKColor[] colours = [CORAL, GOLD, TEAL, PLUM];
        (float, float)[][] tris =
        [
            [(cx - h, cy - h), (cx + h, cy - h), (cx, cy)],
            [(cx + h, cy - h), (cx + h, cy + h), (cx, cy)],
            [(cx + h, cy + h), (cx - h, cy + h), (cx, cy)],
            [(cx - h, cy + h), (cx - h, cy - h), (cx, cy)],
        ];
        for (var i = 0; i < 4; i++)
        {
            using var t = Polygon(tris[i]);
            using var f = Fill(colours[i]);
            c.DrawPath(t, f);
            Bevel(c, t, s * 0.03f, 70, 30);
        }
        var q = s * 0.2f;
        using var diamond = Polygon((cx, cy - q), (cx + q, cy), (cx, cy + q), (cx - q, cy));
        using var cream = Fill(CREAM);
        c.DrawPath(diamond, cream);
        using var gap = Stroke(CREAM, s * 0.025f);
        // The diagonals follow the seams between the triangles and are drawn last, covering the
        // bevels where they meet. On the diamond they disappear, being the same cream.
        c.DrawLine(cx - h, cy - h, cx + h, cy + h, gap);
        c.DrawLine(cx + h, cy - h, cx - h, cy + h, gap);
    }

    static Picture Splash()
    {
        var p = new Picture(800, 800);
        var c = p.Canvas;
        // The card fills the whole picture, so only the areas outside its rounded corners stay
        // unpainted.
        using (var shader = Vertical(0, 800, PAPER_TOP, new SKColor(0xf6, 0xe2, 0xc6)))
        using (var paint = new SKPaint { Shader = shader, IsAntialias = true })
        using (var card = RoundRect(0, 0, 800, 800, 80))
            c.DrawPath(card, paint);
        // With a side of 330 the emblem ends at y = 495, clear of the first line of text, whose
        // capitals start at 568.
        Emblem(c, 400, 330, 330);
        using (var t = TextLine("Tangram Lane", 400, 600, 64, 700)) Outlined(c, t, INK, INK, 0);
        using (var t = TextLine("STUDIO", 400, 680, 34, 400)) Outlined(c, t, new SKColor(0x8a, 0x6a, 0x3c), INK, 0);
        return p;
    }

    static Picture WindowIcon()
    {
        var p = new Picture(256, 256);
        var c = p.Canvas;
        using var tile = RoundRect(4, 4, 248, 248, 52);
        using (var shader = Vertical(0, 256, new SKColor(0x34, 0x44, 0x6e), INK_DEEP))
        using (var paint = new SKPaint { Shader = shader, IsAntialias = true })
            c.DrawPath(tile, paint);
        // A small silhouette (a house of a square and a triangle) with one coloured piece dropping in.
        using (var sil = Polygon((58, 120), (128, 50), (198, 120), (198, 206), (58, 206)))
        using (var f = Fill(new SKColor(0x0e, 0x14, 0x26)))
            c.DrawPath(sil, f);
        // The rim is stroked before the two pieces, so they cover its inner half where they touch
        // the outline and 4 pixels of gold remain outside.
        using (var rim = Stroke(GOLD, 8))
        using (var sil = Polygon((58, 120), (128, 50), (198, 120), (198, 206), (58, 206)))
            c.DrawPath(sil, rim);
        // This rectangle and the triangle below share corner points with the house outline and
        // fill part of it exactly; the rest stays dark, as a puzzle still to be solved. A change
        // to the outline has to be repeated in both.
        using var piece = Polygon((128, 128), (198, 128), (198, 206), (128, 206));
        using (var f = Fill(CORAL)) c.DrawPath(piece, f);
        Bevel(c, piece, 7, 100, 40);
        using var tri = Polygon((58, 120), (128, 50), (128, 120));
        using (var f = Fill(TEAL)) c.DrawPath(tri, f);
        Bevel(c, tri, 7, 100, 40);
        return p;
    }

    static Picture Fader()
    {
        var p = new Picture(64, 64);
        // Plain opaque white has no detail to blur when stretched, and multiplying it by a tint
        // gives that tint.
        p.Bitmap.Erase(SKColors.White);
        return p;
    }

    /// <summary>A thin gold double border with small triangle ornaments at the corners; the middle stays clear.</summary>
    static Picture FrameDeco()
    {
        // Nothing but strokes and corner marks is painted, so the picture can lie over a whole
        // screen, as Preview does with the menu.
        var p = new Picture(650, 1150);
        var c = p.Canvas;
        using (var outer = Stroke(new SKColor(0xc9, 0x93, 0x3c), 6))
        using (var r = RoundRect(14, 14, 622, 1122, 40))
            c.DrawPath(r, outer);
        using (var inner = Stroke(new SKColor(0xe3, 0xb8, 0x6a, 200), 2.5f))
        using (var r = RoundRect(26, 26, 598, 1098, 30))
            c.DrawPath(r, inner);
        using var f = Fill(new SKColor(0xc9, 0x93, 0x3c));
        // Each entry holds a corner point and the directions pointing inwards from it, so one
        // triangle formula serves all four. The points mirror each other: 650 - 38 = 612 and 1150
        // - 38 = 1112. At (612, 38) with signs -1 and 1 the legs end at x = 578 and y = 72.
        foreach (var (x, y, sx, sy) in new[] { (38f, 38f, 1f, 1f), (612f, 38f, -1f, 1f), (38f, 1112f, 1f, -1f), (612f, 1112f, -1f, -1f) })
        {
            using var t = Polygon((x, y), (x + 34 * sx, y), (x, y + 34 * sy));
            c.DrawPath(t, f);
        }
        return p;
    }
}
