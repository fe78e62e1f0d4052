using SkiaSharp;

namespace ContentForge.Art;

/// <summary>
/// The pattern cells (the dark silhouette), the frame pieces around it and the frame sheet for Tiled.
///
/// The rim is everything within RIM of the silhouette, outside it. Each frame piece draws the part of
/// that band that falls in its own cell: a straight strip along one side, a quarter disc at a corner
/// (the rounded outer corner), or a strip along the diagonal in the empty half of a triangle cell.
/// The shading is a function of the distance from the silhouette only, so pieces join without seams.
/// </summary>
public static class BoardArt
{
    public const int CELL = 88;
    public const int SHEET_CELL = 44;
    public const int SHEET_COLUMNS = 11;
    public const int FRAME_COUNT = 33;

    /// <summary>Rim width as a fraction of a cell.</summary>
    public const float RIM = 0.16f;

    /// <summary>Pattern sprite number → cell code (0 TRIANGLE_1, 1 TRIANGLE_2, 2 SQUARE, 3 TRIANGLE_3, 4 TRIANGLE_4).</summary>
    public static readonly int[] PATTERN_CODES = [Draw.TRIANGLE_1, Draw.TRIANGLE_2, Draw.SQUARE, Draw.TRIANGLE_3, Draw.TRIANGLE_4];

    /// <summary>Frame sheet index of each pattern sprite number.</summary>
    public static readonly int[] PATTERN_FRAME_INDEX = [11, 12, 13, 22, 23];

    static readonly SKColor[] RIM_COLOURS =
    [
        new(0xb0, 0x7a, 0x2c), new(0xe3, 0xab, 0x4a), new(0xf8, 0xd6, 0x86),
        new(0xe8, 0xb0, 0x50), new(0xa8, 0x70, 0x27), new(0x7e, 0x50, 0x18),
    ];
    static readonly float[] RIM_STOPS = [0f, 0.14f, 0.45f, 0.78f, 0.9f, 1f];

    public static void Run(string resourcesDir)
    {
        var sprites = Path.Combine(resourcesDir, "sprites");
        for (var i = 0; i < PATTERN_CODES.Length; i++)
            using (var p = Cell(i, CELL)) p.Save(Path.Combine(sprites, "pattern", $"pattern_{i}.png"));
        for (var i = 0; i < FRAME_COUNT; i++)
        {
            using var p = new Draw.Picture(CELL, CELL);
            DrawTile(p.Canvas, i, CELL);
            p.Save(Path.Combine(sprites, "frame", $"frame_{i}.png"));
        }
        using var sheet = new Draw.Picture(SHEET_CELL * SHEET_COLUMNS, SHEET_CELL * (FRAME_COUNT / SHEET_COLUMNS));
        for (var i = 0; i < FRAME_COUNT; i++)
        {
            sheet.Canvas.Save();
            sheet.Canvas.Translate(i % SHEET_COLUMNS * SHEET_CELL, i / SHEET_COLUMNS * SHEET_CELL);
            DrawTile(sheet.Canvas, i, SHEET_CELL);
            sheet.Canvas.Restore();
        }
        sheet.Save(Path.Combine(sprites, "frame", "tileset.png"));
    }

    public static Draw.Picture Cell(int patternSprite, int size)
    {
        var p = new Draw.Picture(size, size);
        DrawCell(p.Canvas, PATTERN_CODES[patternSprite], size);
        return p;
    }

    /// <summary>A pattern cell fills its shape to the very edge, so neighbouring cells meet without a gap.</summary>
    public static void DrawCell(SKCanvas c, int code, float size)
    {
        using var b = new SKPathBuilder();
        Draw.AddCell(b, code, 0, 0, size);
        using var path = b.Detach();
        using var fill = Draw.Fill(Draw.INK);
        // Only the diagonal needs smoothing; straight sides lie on pixel edges.
        fill.IsAntialias = code != Draw.SQUARE;
        c.DrawPath(path, fill);
    }

    /// <summary>One tile of the frame sheet: a pattern cell, a frame piece, or nothing for unused indices.</summary>
    public static void DrawTile(SKCanvas c, int index, float s)
    {
        var patternSprite = Array.IndexOf(PATTERN_FRAME_INDEX, index);
        if (patternSprite >= 0)
        {
            DrawCell(c, PATTERN_CODES[patternSprite], s);
            return;
        }
        var t = RIM * s;
        c.Save();
        c.ClipRect(new SKRect(0, 0, s, s));
        switch (index)
        {
            case 0: Strip(c, new SKRect(0, s - t, s, s), new SKPoint(0, s), new SKPoint(0, s - t)); break;
            case 1: Strip(c, new SKRect(0, 0, s, t), new SKPoint(0, 0), new SKPoint(0, t)); break;
            case 2: Strip(c, new SKRect(0, 0, t, s), new SKPoint(0, 0), new SKPoint(t, 0)); break;
            case 3: Strip(c, new SKRect(s - t, 0, s, s), new SKPoint(s, 0), new SKPoint(s - t, 0)); break;
            case 4: Cap(c, 0, s, t); break;
            case 5: Cap(c, s, s, t); break;
            case 6: Cap(c, 0, 0, t); break;
            case 7: Cap(c, s, 0, t); break;
            // Diagonal rims: the line through the cell and the unit normal pointing into the empty half.
            case 8: Diagonal(c, s, t, new SKPoint(0, s), new SKPoint(s, 0), new SKPoint(-1, -1)); break;
            case 9: Diagonal(c, s, t, new SKPoint(0, 0), new SKPoint(s, s), new SKPoint(1, -1)); break;
            case 10: Diagonal(c, s, t, new SKPoint(0, 0), new SKPoint(s, s), new SKPoint(-1, 1)); break;
            case 14: Diagonal(c, s, t, new SKPoint(s, 0), new SKPoint(0, s), new SKPoint(1, 1)); break;
            // Corner wedges: where a diagonal rim ends at a cell corner the band runs on into the
            // neighbouring empty cell; these fill that corner so consecutive diagonals join smoothly.
            case 15: Wedge(c, s, t, new SKPoint(0, s), new SKPoint(1, -1)); break;
            case 16: Wedge(c, s, t, new SKPoint(s, s), new SKPoint(-1, -1)); break;
            case 17: Wedge(c, s, t, new SKPoint(0, 0), new SKPoint(1, 1)); break;
            case 18: Wedge(c, s, t, new SKPoint(s, 0), new SKPoint(-1, 1)); break;
        }
        c.Restore();
    }

    static void Strip(SKCanvas c, SKRect rect, SKPoint inner, SKPoint outer)
    {
        using var shader = SKShader.CreateLinearGradient(inner, outer, RIM_COLOURS, RIM_STOPS, SKShaderTileMode.Clamp);
        using var paint = new SKPaint { Shader = shader, IsAntialias = false };
        c.DrawRect(rect, paint);
    }

    static void Cap(SKCanvas c, float cx, float cy, float t)
    {
        using var shader = SKShader.CreateRadialGradient(new SKPoint(cx, cy), t, RIM_COLOURS, RIM_STOPS, SKShaderTileMode.Clamp);
        using var paint = new SKPaint { Shader = shader, IsAntialias = true };
        c.DrawCircle(cx, cy, t, paint);
    }

    /// <summary>The part of a diagonal rim band that falls in a corner of this cell: a right triangle with legs RIM·√2.</summary>
    static void Wedge(SKCanvas c, float s, float t, SKPoint corner, SKPoint normal)
    {
        var n = new SKPoint(normal.X / MathF.Sqrt(2), normal.Y / MathF.Sqrt(2));
        var leg = t * MathF.Sqrt(2);
        float sx = normal.X, sy = normal.Y;
        using var path = Draw.Polygon((corner.X, corner.Y), (corner.X + sx * leg, corner.Y), (corner.X, corner.Y + sy * leg));
        using var shader = SKShader.CreateLinearGradient(corner, new SKPoint(corner.X + n.X * t, corner.Y + n.Y * t),
            RIM_COLOURS, RIM_STOPS, SKShaderTileMode.Clamp);
        using var paint = new SKPaint { Shader = shader, IsAntialias = true };
        c.DrawPath(path, paint);
    }

    static void Diagonal(SKCanvas c, float s, float t, SKPoint a, SKPoint b, SKPoint normal)
    {
        var len = (float)Math.Sqrt(normal.X * normal.X + normal.Y * normal.Y);
        var n = new SKPoint(normal.X / len, normal.Y / len);
        var dir = new SKPoint((b.X - a.X) / s, (b.Y - a.Y) / s);
        // Run the strip past the cell's corners (the clip trims it) and a hair into the filled half,
        // so the pattern's smoothed diagonal and the rim overlap instead of leaving a light seam.
        var ext = s * 0.015f;
        var a2 = new SKPoint(a.X - dir.X * s, a.Y - dir.Y * s);
        var b2 = new SKPoint(b.X + dir.X * s, b.Y + dir.Y * s);
        using var path = Draw.Polygon(
            (a2.X - n.X * ext, a2.Y - n.Y * ext), (b2.X - n.X * ext, b2.Y - n.Y * ext),
            (b2.X + n.X * t, b2.Y + n.Y * t), (a2.X + n.X * t, a2.Y + n.Y * t));
        var mid = new SKPoint((a.X + b.X) / 2, (a.Y + b.Y) / 2);
        using var shader = SKShader.CreateLinearGradient(mid, new SKPoint(mid.X + n.X * t, mid.Y + n.Y * t),
            RIM_COLOURS, RIM_STOPS, SKShaderTileMode.Clamp);
        using var paint = new SKPaint { Shader = shader, IsAntialias = true };
        c.DrawPath(path, paint);
    }
}
