using System.Globalization;
using SkiaSharp;
using static ContentForge.Art.Draw;

namespace ContentForge.Art;

/// <summary>
/// The pictures that give play its feedback: the finished level's banner, the tutorial hand,
/// the marker over the current level's tile, and the short notice panel. Also the list of piece colours
/// the game tints hint markers with (the same colours the piece pictures are drawn in).
/// </summary>
public static class FeelArt
{
    /// <summary>Resource the game reads the piece colours from: one "#rrggbb" line per piece, piece 1 first.</summary>
    public const string ColoursFile = "pieces/colours.txt";

    public static void Run(string resourcesDir)
    {
        var ui = Path.Combine(resourcesDir, "sprites", "ui");
        Directory.CreateDirectory(ui);
        using (var p = Banner()) p.Save(Path.Combine(ui, "banner.png"));
        using (var p = BannerGlint()) p.Save(Path.Combine(ui, "banner_glint.png"));
        using (var p = Hand()) p.Save(Path.Combine(ui, "hand.png"));
        using (var p = LevelMarker()) p.Save(Path.Combine(ui, "level_marker.png"));
        using (var p = Notice()) p.Save(Path.Combine(ui, "notice.png"));
        WriteColours(resourcesDir);
    }

    public static void WriteColours(string resourcesDir)
    {
        var path = Path.Combine(resourcesDir, ColoursFile);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var lines = new System.Text.StringBuilder();
        for (var n = 1; n <= PieceArt.PIECES; n++)
        {
            var c = PieceArt.ColourOf(n);
            lines.Append('#').Append(c.Red.ToString("x2", CultureInfo.InvariantCulture))
                .Append(c.Green.ToString("x2", CultureInfo.InvariantCulture))
                .Append(c.Blue.ToString("x2", CultureInfo.InvariantCulture)).Append('\n');
        }
        File.WriteAllText(path, lines.ToString());
    }

    /// <summary>A cream ribbon card with a gold rim: the figure's name and the stars are drawn on it.</summary>
    static Picture Banner()
    {
        var p = new Picture(900, 300);
        var c = p.Canvas;
        using (var shadow = RoundRect(14, 22, 872, 268, 70))
        using (var blur = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 8))
        using (var paint = new SKPaint { Color = INK.WithAlpha(70), IsAntialias = true, MaskFilter = blur })
            c.DrawPath(shadow, paint);
        using var card = RoundRect(10, 8, 880, 264, 66);
        using (var shader = Vertical(8, 272, new SKColor(0xff, 0xfb, 0xf2), CREAM, new SKColor(0xf7, 0xe6, 0xc9)))
        using (var paint = new SKPaint { Shader = shader, IsAntialias = true })
            c.DrawPath(card, paint);
        InnerEdge(c, card, GOLD, 9);
        using (var inner = RoundRect(30, 28, 840, 224, 50))
        using (var line = Stroke(GOLD.WithAlpha(110), 3))
            c.DrawPath(inner, line);
        return p;
    }

    /// <summary>
    /// The light that sweeps across the banner once its stars have landed: a soft slanted streak of
    /// white, as tall as the banner's inner panel, brightest along its middle.
    /// </summary>
    static Picture BannerGlint()
    {
        var p = new Picture(160, 224);
        var c = p.Canvas;
        using var streak = Polygon((70, 0), (150, 0), (90, 224), (10, 224));
        using var shader = SKShader.CreateLinearGradient(new SKPoint(10, 0), new SKPoint(150, 0),
            [SKColors.White.WithAlpha(0), SKColors.White.WithAlpha(210), SKColors.White.WithAlpha(0)], [0f, 0.5f, 1f], SKShaderTileMode.Clamp);
        using var blur = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3);
        using (var paint = new SKPaint { Shader = shader, IsAntialias = true, MaskFilter = blur })
            c.DrawPath(streak, paint);
        return p;
    }

    /// <summary>A pointing hand, fingertip at the top-left quarter of the picture, with a dark edge so it reads on light and dark.</summary>
    static Picture Hand()
    {
        var p = new Picture(200, 240);
        var c = p.Canvas;
        // index finger pointing up, three folded fingers, thumb on the left, the palm below
        SKPath[] parts =
        [
            RoundRect(62, 12, 44, 130, 22), RoundRect(104, 78, 40, 76, 20), RoundRect(140, 92, 38, 70, 19),
            RoundRect(172, 108, 24, 56, 12), RoundRect(20, 112, 64, 40, 20), RoundRect(44, 110, 150, 118, 44),
        ];
        var shape = parts[0];
        for (var i = 1; i < parts.Length; i++)
        {
            var joined = shape.Op(parts[i], SKPathOp.Union) ?? shape;
            if (!ReferenceEquals(joined, shape)) shape.Dispose();
            parts[i].Dispose();
            shape = joined;
        }
        using var _ = shape;
        using (var blur = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 6))
        using (var paint = new SKPaint { Color = INK.WithAlpha(90), IsAntialias = true, MaskFilter = blur })
        {
            c.Save();
            c.Translate(5, 7);
            c.DrawPath(shape, paint);
            c.Restore();
        }
        using (var shader = Vertical(10, 230, new SKColor(0xff, 0xff, 0xff), new SKColor(0xfb, 0xec, 0xda)))
        using (var paint = new SKPaint { Shader = shader, IsAntialias = true })
            c.DrawPath(shape, paint);
        using (var edge = Stroke(INK, 7)) c.DrawPath(shape, edge);
        using (var nail = RoundRect(72, 22, 24, 26, 10))
        using (var paint = Fill(new SKColor(0xf6, 0xd9, 0xc4)))
            c.DrawPath(nail, paint);
        return p;
    }

    /// <summary>A coral rounded ring with a small "you are here" tab at its top, laid over a level tile.</summary>
    static Picture LevelMarker()
    {
        var p = new Picture(400, 330);
        var c = p.Canvas;
        using (var ring = RoundRect(10, 40, 380, 280, 44))
        using (var line = Stroke(CORAL, 14))
            c.DrawPath(ring, line);
        using (var tab = Polygon((165, 4), (235, 4), (200, 52)))
        using (var paint = Fill(CORAL))
            c.DrawPath(tab, paint);
        using (var edge = Stroke(Darken(CORAL, 0.3f), 3))
        using (var tab = Polygon((165, 4), (235, 4), (200, 52)))
            c.DrawPath(tab, edge);
        return p;
    }

    /// <summary>A dark rounded bar for short messages in light text.</summary>
    static Picture Notice()
    {
        var p = new Picture(900, 160);
        var c = p.Canvas;
        using var bar = RoundRect(6, 6, 888, 148, 74);
        using (var paint = Fill(INK_DEEP.WithAlpha(235))) c.DrawPath(bar, paint);
        using (var edge = Stroke(GOLD, 4)) c.DrawPath(bar, edge);
        return p;
    }
}
