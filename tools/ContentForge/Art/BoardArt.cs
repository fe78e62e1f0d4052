using SkiaSharp;
using Silhouette.Level;

namespace ContentForge.Art;

/// <summary>
/// The pattern cells (the dark silhouette), the frame pieces around it and the frame sheet for Tiled.
///
/// The rim is everything within RIM of the silhouette, outside it. Each frame piece draws the part of
/// that band that belongs to its own cell: a straight strip along one side, a quarter disc at a corner
/// (the rounded outer corner), or a strip along the diagonal in the empty half of a triangle cell, whose
/// square ends lean out over the neighbouring cells.
/// The shading is a function of the distance from the silhouette only, so pieces join without seams.
/// </summary>
public static class BoardArt
{
    public const int CELL = BoardGeometry.CellUnits;
    public const int SHEET_CELL = BoardGeometry.CellMapPixels;
    public const int SHEET_COLUMNS = BoardGeometry.FrameColumns;
    public const int FRAME_COUNT = BoardGeometry.FrameTiles;

    /// <summary>Rim width as a fraction of a cell.</summary>
    public const float RIM = 0.16f;

    /// <summary>
    /// Transparent margin around each frame piece's cell, in pixels of an 88-pixel cell. A diagonal rim
    /// runs the whole length of its triangle's slope, and at the slope's ends its band leans out over the
    /// neighbouring cells by up to RIM / √2 of a cell; without that overhang a slope meeting a rounded
    /// corner (the tip of an arrow or a sail) shows a notch. The board centres the larger picture on its cell.
    /// </summary>
    public const int FRAME_PAD = 12;

    /// <summary>Pattern sprite number → cell code (0 TRIANGLE_1, 1 TRIANGLE_2, 2 SQUARE, 3 TRIANGLE_3, 4 TRIANGLE_4).</summary>
    public static readonly int[] PATTERN_CODES = [Draw.TRIANGLE_1, Draw.TRIANGLE_2, Draw.SQUARE, Draw.TRIANGLE_3, Draw.TRIANGLE_4];

    /// <summary>Frame sheet index of each pattern sprite number.</summary>
    public static readonly int[] PATTERN_FRAME_INDEX = Enumerable.Range(0, BoardGeometry.PatternSprites).Select(BoardGeometry.FrameIndexOfPatternSprite).ToArray();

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
            using var p = new Draw.Picture(CELL + 2 * FRAME_PAD, CELL + 2 * FRAME_PAD);
            p.Canvas.Translate(FRAME_PAD, FRAME_PAD);
            DrawTile(p.Canvas, i, CELL, overhang: true);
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

    /// <summary>
    /// One tile of the frame sheet: a pattern cell, a frame piece, or nothing for unused indices. With
    /// <paramref name="overhang"/> a diagonal rim may reach past its cell (see <see cref="FRAME_PAD"/>);
    /// the sheet's tiles stay inside their cells.
    /// </summary>
    public static void DrawTile(SKCanvas c, int index, float s, bool overhang = false)
    {
        var patternSprite = Array.IndexOf(PATTERN_FRAME_INDEX, index);
        if (patternSprite >= 0)
        {
            DrawCell(c, PATTERN_CODES[patternSprite], s);
            return;
        }
        var t = RIM * s;
        c.Save();
        // A picture with a margin is drawn filtered, so its cell's edges would fade into the clear
        // margin and show a light seam between neighbours: there strips and caps reach a little past
        // their cell (onto the next strip, or under the pattern cell they border).
        var e = overhang ? s / CELL : 0f;
        var diagonal = index is 8 or 9 or 10 or 14;
        if (!(overhang && diagonal)) c.ClipRect(new SKRect(-e, -e, s + e, s + e));
        switch (index)
        {
            case 0: Strip(c, new SKRect(-e, s - t, s + e, s + e), new SKPoint(0, s), new SKPoint(0, s - t)); break;
            case 1: Strip(c, new SKRect(-e, -e, s + e, t), new SKPoint(0, 0), new SKPoint(0, t)); break;
            case 2: Strip(c, new SKRect(-e, -e, t, s + e), new SKPoint(0, 0), new SKPoint(t, 0)); break;
            case 3: Strip(c, new SKRect(s - t, -e, s + e, s + e), new SKPoint(s, 0), new SKPoint(s - t, 0)); break;
            case 4: Cap(c, 0, s, t); break;
            case 5: Cap(c, s, s, t); break;
            case 6: Cap(c, 0, 0, t); break;
            case 7: Cap(c, s, 0, t); break;
            // Diagonal rims: the line through the cell and the unit normal pointing into the empty half.
            case 8: Diagonal(c, s, t, new SKPoint(0, s), new SKPoint(s, 0), new SKPoint(-1, -1), overhang); break;
            case 9: Diagonal(c, s, t, new SKPoint(0, 0), new SKPoint(s, s), new SKPoint(1, -1), overhang); break;
            case 10: Diagonal(c, s, t, new SKPoint(0, 0), new SKPoint(s, s), new SKPoint(-1, 1), overhang); break;
            case 14: Diagonal(c, s, t, new SKPoint(s, 0), new SKPoint(0, s), new SKPoint(1, 1), overhang); break;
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

    static void Diagonal(SKCanvas c, float s, float t, SKPoint a, SKPoint b, SKPoint normal, bool overhang)
    {
        var len = (float)Math.Sqrt(normal.X * normal.X + normal.Y * normal.Y);
        var n = new SKPoint(normal.X / len, normal.Y / len);
        var dir = new SKPoint((b.X - a.X) / s, (b.Y - a.Y) / s);
        // The band ends square across the slope at its two corners, a hair beyond them so that it
        // meets the next slope or the corner cap without a light seam; inside a clipped tile the
        // band runs on and the clip trims it. It also reaches a hair into the filled half, under the
        // pattern cell's smoothed diagonal.
        var ext = s * 0.015f;
        var run = overhang ? s * 0.012f : s;
        var a2 = new SKPoint(a.X - dir.X * run, a.Y - dir.Y * run);
        var b2 = new SKPoint(b.X + dir.X * run, b.Y + dir.Y * run);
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
