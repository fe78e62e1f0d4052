using SkiaSharp;
using Silhouette.Level;

namespace ContentForge.Art;

/// <summary>The four pictures of every piece: board scale, tray scale, tray shadow and hint outline.</summary>
public static class PieceArt
{
    public const int PIECES = 33;
    public const int BIG_CELL = BoardGeometry.CellUnits;
    public const int SMALL_CELL = 60;

    /// <summary>
    /// 33 colours: three tiers of eleven OKLCH hues 33° apart (each tier with its own lightness and a
    /// hue offset of 16°, so no two pieces share a hue), walked four hues at a time so that pieces with
    /// neighbouring numbers never look alike. The tiers' lightness is spread as far as the dark silhouette
    /// allows (every body stands at 3:1 or better on it), so that pieces of neighbouring hues still differ;
    /// on the cream paper of the tray the dark rim (<see cref="RimOf"/>) draws the outline.
    /// </summary>
    public static SKColor ColourOf(int piece)
    {
        var i = piece - 1;
        var tier = i / 11;
        var hue = (30 + (i * 4 % 11) * 360.0 / 11 + tier * 16) % 360;
        double[] light = [0.76, 0.66, 0.84];
        double[] chroma = [0.15, 0.14, 0.12];
        return Draw.Oklch(light[tier], chroma[tier], hue);
    }

    /// <summary>The darkest tone of a piece's body: the foot of its top-to-bottom gradient.</summary>
    public static SKColor BodyFootOf(int piece) => Draw.Darken(ColourOf(piece), BODY_FOOT);

    /// <summary>
    /// The rim drawn just inside every piece's outline: the piece's own colour, deep enough to stand at
    /// better than 3:1 against every tone of the paper backdrop, so a tray piece reads by its outline.
    /// </summary>
    public static SKColor RimOf(int piece) => Draw.Darken(ColourOf(piece), RIM_DARKEN);

    const float BODY_FOOT = 0.1f, RIM_DARKEN = 0.58f;

    /// <summary>Rim width as a share of the cell, never thinner than three pixels.</summary>
    public static float RimWidth(int cell) => Math.Max(3f, cell * 0.06f);

    public static void Run(string resourcesDir)
    {
        var dir = Path.Combine(resourcesDir, "sprites", "pieces");
        for (var n = 1; n <= PIECES; n++)
        {
            var mask = Mask.Read(Mask.PathOf(resourcesDir, n));
            using (var p = Solid(mask, BIG_CELL, n)) p.Save(Path.Combine(dir, $"big_{n}.png"));
            using (var p = Solid(mask, SMALL_CELL, n)) p.Save(Path.Combine(dir, $"small_{n}.png"));
            using (var p = Shadow(mask, SMALL_CELL)) p.Save(Path.Combine(dir, $"shadow_{n}.png"));
            using (var p = Hint(mask, BIG_CELL)) p.Save(Path.Combine(dir, $"hint_{n}.png"));
            using (var p = HintEdge(mask, BIG_CELL)) p.Save(Path.Combine(dir, $"hint_edge_{n}.png"));
        }
    }

    /// <summary>The piece itself: a gentle top-to-bottom gradient, a soft bevel and a dark rim.</summary>
    public static Draw.Picture Solid(Mask mask, int cell, int piece)
    {
        var colour = ColourOf(piece);
        var pic = new Draw.Picture(mask.W * cell, mask.H * cell);
        using var path = Draw.ShapePath(mask.Cells(), cell);
        var c = pic.Canvas;
        using (var shader = Draw.Vertical(0, pic.H, Draw.Lighten(colour, 0.22f), colour, BodyFootOf(piece)))
        using (var fill = new SKPaint { Shader = shader, IsAntialias = true })
            c.DrawPath(path, fill);
        Draw.Bevel(c, path, cell * 0.09f, 110, 45);
        Draw.InnerEdge(c, path, RimOf(piece), RimWidth(cell));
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
    /// <summary>
    /// The outline a revealed marker draws at full strength over its translucent body, so its edge
    /// reads on the dark silhouette: white (the game tints it with the piece's colour) just inside the shape.
    /// </summary>
    public static Draw.Picture HintEdge(Mask mask, int cell)
    {
        var pic = new Draw.Picture(mask.W * cell, mask.H * cell);
        using var path = Draw.ShapePath(mask.Cells(), cell);
        Draw.InnerEdge(pic.Canvas, path, SKColors.White, cell * 0.06f);
        return pic;
    }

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
            Color = SKColors.White,
            IsAntialias = true,
            Style = SKPaintStyle.Stroke,
            StrokeWidth = cell * 0.035f,
            PathEffect = dash,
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
