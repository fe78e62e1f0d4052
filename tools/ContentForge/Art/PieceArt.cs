using SkiaSharp;

namespace ContentForge.Art;

/// <summary>The four pictures of every piece: board scale, tray scale, tray shadow and hint outline.</summary>
public static class PieceArt
{
    public const int PIECES = 33;
    public const int BIG_CELL = 88;
    public const int SMALL_CELL = 60;

    /// <summary>
    /// 33 colours: three tiers of eleven OKLCH hues 33° apart (each tier with its own lightness and a
    /// hue offset, so no two pieces share a hue), walked four hues at a time so that pieces with
    /// neighbouring numbers never look alike. All are light enough to stand out on the dark silhouette.
    /// </summary>
    public static SKColor ColourOf(int piece)
    {
        var i = piece - 1;
        var tier = i / 11;
        var hue = (30 + (i * 4 % 11) * 360.0 / 11 + tier * 11) % 360;
        double[] light = [0.75, 0.66, 0.84];
        double[] chroma = [0.14, 0.14, 0.10];
        return Draw.Oklch(light[tier], chroma[tier], hue);
    }

    public static void Run(string resourcesDir)
    {
        var dir = Path.Combine(resourcesDir, "sprites", "pieces");
        for (var n = 1; n <= PIECES; n++)
        {
            var mask = Mask.Read(Mask.PathOf(resourcesDir, n));
            var colour = ColourOf(n);
            using (var p = Solid(mask, BIG_CELL, colour)) p.Save(Path.Combine(dir, $"big_{n}.png"));
            using (var p = Solid(mask, SMALL_CELL, colour)) p.Save(Path.Combine(dir, $"small_{n}.png"));
            using (var p = Shadow(mask, SMALL_CELL)) p.Save(Path.Combine(dir, $"shadow_{n}.png"));
            using (var p = Hint(mask, BIG_CELL)) p.Save(Path.Combine(dir, $"hint_{n}.png"));
        }
    }

    /// <summary>The piece itself: a gentle top-to-bottom gradient, a soft bevel and a thin darker edge.</summary>
    public static Draw.Picture Solid(Mask mask, int cell, SKColor colour)
    {
        var pic = new Draw.Picture(mask.W * cell, mask.H * cell);
        using var path = Draw.ShapePath(mask.Cells(), cell);
        var c = pic.Canvas;
        using (var shader = Draw.Vertical(0, pic.H, Draw.Lighten(colour, 0.22f), colour, Draw.Darken(colour, 0.1f)))
        using (var fill = new SKPaint { Shader = shader, IsAntialias = true })
            c.DrawPath(path, fill);
        Draw.Bevel(c, path, cell * 0.09f, 110, 45);
        Draw.InnerEdge(c, path, Draw.Darken(colour, 0.38f), Math.Max(2f, cell * 0.035f));
        return pic;
    }

    /// <summary>The piece's resting place in the tray: a soft, translucent ink silhouette.</summary>
    public static Draw.Picture Shadow(Mask mask, int cell)
    {
        var pic = new Draw.Picture(mask.W * cell, mask.H * cell);
        using var path = Draw.ShapePath(mask.Cells(), cell);
        var c = pic.Canvas;
        using var blur = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, cell * 0.03f);
        using var fill = new SKPaint { Color = Draw.INK.WithAlpha(72), IsAntialias = true, MaskFilter = blur };
        c.DrawPath(path, fill);
        Draw.InnerEdge(c, path, Draw.INK.WithAlpha(40), cell * 0.05f);
        return pic;
    }

    /// <summary>
    /// The hint: a pale fill with a white outline and a dashed inner line. Shown at 40 % opacity over
    /// the dark pattern, it reads as a light ghost of the piece at its place.
    /// </summary>
    public static Draw.Picture Hint(Mask mask, int cell)
    {
        var pic = new Draw.Picture(mask.W * cell, mask.H * cell);
        using var path = Draw.ShapePath(mask.Cells(), cell);
        var c = pic.Canvas;
        using (var fill = Draw.Fill(new SKColor(255, 255, 255, 150))) c.DrawPath(path, fill);
        Draw.InnerEdge(c, path, SKColors.White, cell * 0.07f);
        c.Save();
        c.ClipPath(path, SKClipOperation.Intersect, true);
        using var dash = SKPathEffect.CreateDash([cell * 0.12f, cell * 0.09f], 0);
        using var dashed = new SKPaint
        {
            Color = SKColors.White, IsAntialias = true, Style = SKPaintStyle.Stroke,
            StrokeWidth = cell * 0.035f, PathEffect = dash,
        };
        // The dashed line runs a little inside the outline.
        using var stroker = new SKPaint { Style = SKPaintStyle.Stroke, StrokeWidth = cell * 0.32f };
        using var band = stroker.GetFillPath(path);
        using var inner = path.Op(band, SKPathOp.Difference);
        if (inner != null) c.DrawPath(inner, dashed);
        c.Restore();
        return pic;
    }
}
