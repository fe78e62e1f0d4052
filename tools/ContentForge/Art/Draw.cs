/*
 * Supplies the canvas, palette, colour arithmetic, paints and path builders from which the art
 * generators compose their PNG pictures. A generator creates a Picture, draws on its Canvas with
 * paths and paints made here, then saves and disposes it. Coordinates are pixels with y growing
 * downwards. The paths, paints and shaders returned are new native Skia objects, so the caller
 * must dispose them. Cell codes become outlines in stages: CellCorners gives unit corners, AddCell
 * scales and places them, and ShapePath merges the placed cells into one path.
 */
using SkiaSharp;
using Silhouette.Level;

namespace ContentForge.Art;

/// <summary>Drawing helpers shared by every picture: canvases, PNG output, colours, cell shapes, text.</summary>
public static class Draw
{
    /// <summary>A transparent canvas of exactly w × h pixels; Save writes it as PNG.</summary>
    public sealed class Picture : IDisposable
    {
        /// <summary>
        /// The pixels that Canvas draws into. The Picture owns both objects, so use neither after
        /// Dispose.
        /// </summary>
        public readonly SKBitmap Bitmap;
        public readonly SKCanvas Canvas;
        public int W => Bitmap.Width;
        public int H => Bitmap.Height;

        public Picture(int w, int h)
        {
            Bitmap = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
            // Clears the pixels before anything is drawn, so parts a drawing leaves untouched stay
            // transparent in the PNG.
            Bitmap.Erase(SKColors.Transparent);
            Canvas = new SKCanvas(Bitmap);
        }

        /// <summary>
        /// Can be called again after more drawing. The path needs a folder part, because
        /// CreateDirectory rejects the empty string that a bare file name yields.
        /// </summary>
        public void Save(string path)
        {
            // Pending drawing must reach the bitmap before it is encoded.
            Canvas.Flush();
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            using var data = Bitmap.Encode(SKEncodedImageFormat.Png, 100);
            // Create truncates an existing file, so a new run replaces the earlier picture.
            using var f = File.Create(path);
            data.SaveTo(f);
        }

        public void Dispose()
        {
            // The canvas goes first because it draws into memory the bitmap holds.
            Canvas.Dispose();
            Bitmap.Dispose();
        }
    }

    // ---- palette: one place for the game's look ----
    public static readonly SKColor INK = new(0x1f, 0x29, 0x45);          // the silhouette
    public static readonly SKColor INK_DEEP = new(0x15, 0x1c, 0x31);
    public static readonly SKColor CREAM = new(0xfd, 0xf6, 0xe9);        // cards
    public static readonly SKColor PAPER_TOP = new(0xfc, 0xf1, 0xdf);    // backdrop
    public static readonly SKColor PAPER_MID = new(0xf8, 0xe6, 0xcc);
    public static readonly SKColor PAPER_BOTTOM = new(0xf1, 0xd6, 0xb4);
    public static readonly SKColor PAPER_TINT = new(0xe9, 0xc9, 0x9f, 60);  // the faint triangles on the backdrop
    public static readonly SKColor CORAL = new(0xe9, 0x72, 0x5a);
    public static readonly SKColor TEAL = new(0x2f, 0x9c, 0x95);
    public static readonly SKColor GOLD = new(0xf4, 0xb9, 0x42);
    public static readonly SKColor PLUM = new(0x7a, 0x5c, 0xa8);
    public static readonly SKColor SKY = new(0x4a, 0x90, 0xd0);

    /// <summary>
    /// Interpolates each channel, alpha included: t = 0 gives a and t = 1 gives b. Keep t within 0
    /// to 1, as a result outside 0 to 255 does not fit the byte cast.
    /// </summary>
    public static SKColor Mix(SKColor a, SKColor b, float t) => new(
        (byte)Math.Round(a.Red + (b.Red - a.Red) * t),
        (byte)Math.Round(a.Green + (b.Green - a.Green) * t),
        (byte)Math.Round(a.Blue + (b.Blue - a.Blue) * t),
        (byte)Math.Round(a.Alpha + (b.Alpha - a.Alpha) * t));

    /// <summary>
    /// The white target borrows c's alpha, so transparency survives the mix. Darken does the same
    /// with black: CORAL's red 233 darkened by 0.3 becomes 163.1, stored as 163.
    /// </summary>
    public static SKColor Lighten(SKColor c, float t) => Mix(c, new SKColor(255, 255, 255, c.Alpha), t);
    public static SKColor Darken(SKColor c, float t) => Mix(c, new SKColor(0, 0, 0, c.Alpha), t);

    /// <summary>OKLCH to sRGB, so that piece colours can be spaced evenly by eye.</summary>
    public static SKColor Oklch(double l, double c, double hDeg)
    {
        var h = hDeg * Math.PI / 180;
        // Chroma and hue are polar coordinates; this turns them into the a and b axes of OKLab.
        double a = c * Math.Cos(h), b = c * Math.Sin(h);
        var l_ = l + 0.3963377774 * a + 0.2158037573 * b;
        var m_ = l - 0.1055613458 * a - 0.0638541728 * b;
        var s_ = l - 0.0894841775 * a - 1.2914855480 * b;
        // Cubing undoes the cube root built into OKLab and gives linear cone responses, which the
        // next matrix turns into linear RGB.
        double L = l_ * l_ * l_, M = m_ * m_ * m_, S = s_ * s_ * s_;
        var r = 4.0767416621 * L - 3.3077115913 * M + 0.2309699292 * S;
        var g = -1.2684380046 * L + 2.6097574011 * M - 0.3413193965 * S;
        var bl = -0.0041960863 * L - 0.7034186147 * M + 1.7076147010 * S;
        static byte Enc(double x)
        {
            // Strong chroma can fall outside sRGB. Each channel is clipped on its own, which keeps
            // the byte cast in range but can shift the hue.
            x = Math.Clamp(x, 0, 1);
            // The sRGB transfer curve: a straight line near black, a power curve above it. Linear
            // 0.5 becomes about 0.735, stored as 188.
            var v = x <= 0.0031308 ? 12.92 * x : 1.055 * Math.Pow(x, 1 / 2.4) - 0.055;
            return (byte)Math.Round(v * 255);
        }
        return new SKColor(Enc(r), Enc(g), Enc(bl));
    }

    // ---- cell shapes ----
    public const int SQUARE = CellCodes.SQUARE, TRIANGLE_4 = CellCodes.TRIANGLE_4, TRIANGLE_2 = CellCodes.TRIANGLE_2, TRIANGLE_1 = CellCodes.TRIANGLE_1, TRIANGLE_3 = CellCodes.TRIANGLE_3;

    /// <summary>
    /// The corners of a cell shape in a unit cell with y downwards: TRIANGLE_1 lower-right half,
    /// TRIANGLE_2 lower-left, TRIANGLE_3 upper-right, TRIANGLE_4 upper-left.
    /// </summary>
    public static (float X, float Y)[] CellCorners(int code) => code switch
    {
        SQUARE => [(0, 0), (1, 0), (1, 1), (0, 1)],
        TRIANGLE_1 => [(1, 0), (1, 1), (0, 1)],
        TRIANGLE_2 => [(0, 0), (1, 1), (0, 1)],
        TRIANGLE_3 => [(0, 0), (1, 0), (1, 1)],
        TRIANGLE_4 => [(0, 0), (1, 0), (0, 1)],
        _ => [],
    };

    /// <summary>
    /// Appends one closed contour with its cell's top-left corner at (x, y). TRIANGLE_1 at (88, 44)
    /// with size 44 gives (132, 44), (132, 88), (88, 88).
    /// </summary>
    public static void AddCell(SKPathBuilder path, int code, float x, float y, float size)
    {
        var pts = CellCorners(code);
        // A code with no shape adds nothing to the path.
        if (pts.Length == 0) return;
        path.MoveTo(x + pts[0].X * size, y + pts[0].Y * size);
        for (var i = 1; i < pts.Length; i++) path.LineTo(x + pts[i].X * size, y + pts[i].Y * size);
        path.Close();
    }

    /// <summary>The union of the given cells as one outline (so shading and edges follow the whole shape).</summary>
    public static SKPath ShapePath(IEnumerable<(int Col, int Row, int Code)> cells, float size, float ox = 0, float oy = 0)
    {
        // With no cells, this empty path is what the caller receives.
        var result = new SKPath();
        foreach (var (c, r, code) in cells)
        {
            using var b = new SKPathBuilder();
            AddCell(b, code, ox + c * size, oy + r * size, size);
            using var cell = b.Detach();
            // Op returns a new path, so the previous result is disposed before being replaced. The
            // union drops edges shared by neighbours, which would otherwise show as grid lines
            // when stroked.
            var merged = result.Op(cell, SKPathOp.Union) ?? throw new InvalidOperationException("path union failed");
            result.Dispose();
            result = merged;
        }
        return result;
    }

    public static SKPaint Fill(SKColor c) => new() { Color = c, IsAntialias = true, Style = SKPaintStyle.Fill };

    /// <summary>
    /// The line is centred on the path, so half its width falls outside the outline.
    /// </summary>
    public static SKPaint Stroke(SKColor c, float width) => new()
    {
        Color = c,
        IsAntialias = true,
        Style = SKPaintStyle.Stroke,
        StrokeWidth = width,
        StrokeJoin = SKStrokeJoin.Round,
        StrokeCap = SKStrokeCap.Round,
    };

    /// <summary>
    /// The colours are spaced evenly from y0 to y1, so the second of three sits halfway. Clamp
    /// continues the end colours beyond that range.
    /// </summary>
    public static SKShader Vertical(float y0, float y1, params SKColor[] colours) =>
        SKShader.CreateLinearGradient(new SKPoint(0, y0), new SKPoint(0, y1), colours, SKShaderTileMode.Clamp);

    /// <summary>Fills the path and draws a darker edge just inside it, so the shape keeps its exact outline.</summary>
    public static void InnerEdge(SKCanvas canvas, SKPath path, SKColor colour, float width)
    {
        // Draws just the edge, in the colour as given, so fill the path beforehand.
        canvas.Save();
        canvas.ClipPath(path, SKClipOperation.Intersect, true);
        // The clip cuts away the outer half of the centred stroke; doubling the width leaves the
        // requested width inside.
        using var p = Stroke(colour, width * 2);
        canvas.DrawPath(path, p);
        canvas.Restore();
    }

    /// <summary>
    /// Soft bevel inside a shape: a light band along its top-facing edges and a shade along the
    /// bottom-facing ones, blurred, clipped to the shape.
    /// </summary>
    public static void Bevel(SKCanvas canvas, SKPath path, float depth, byte light, byte shade)
    {
        canvas.Save();
        canvas.ClipPath(path, SKClipOperation.Intersect, true);
        using var down = new SKPath(path);
        down.Transform(SKMatrix.CreateTranslation(0, depth));
        using var up = new SKPath(path);
        up.Transform(SKMatrix.CreateTranslation(0, -depth));
        // Subtracting a copy moved down leaves a strip along the top; the copy moved up leaves one
        // along the bottom. For a box from y = 0 to 100 and depth 10, the strips are 0 to 10 and
        // 90 to 100.
        using var top = path.Op(down, SKPathOp.Difference);
        using var bottom = path.Op(up, SKPathOp.Difference);
        using var blur = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, depth * 0.45f);
        using var lp = new SKPaint { Color = new SKColor(255, 255, 255, light), IsAntialias = true, MaskFilter = blur };
        using var sp = new SKPaint { Color = new SKColor(0, 0, 0, shade), IsAntialias = true, MaskFilter = blur };
        // Blur spreads both strips past the outline, and the clip set above removes that spill. A
        // failed path operation gives null and its band is skipped.
        if (top != null) canvas.DrawPath(top, lp);
        if (bottom != null) canvas.DrawPath(bottom, sp);
        canvas.Restore();
    }

    public static SKPath RoundRect(float x, float y, float w, float h, float r)
    {
        using var b = new SKPathBuilder();
        b.AddRoundRect(new SKRect(x, y, x + w, y + h), r, r);
        return b.Detach();
    }

    public static SKPath Circle(float cx, float cy, float r)
    {
        using var b = new SKPathBuilder();
        b.AddCircle(cx, cy, r);
        return b.Detach();
    }

    /// <summary>
    /// Needs at least one point; Close joins the last back to the first.
    /// </summary>
    public static SKPath Polygon(params (float X, float Y)[] pts)
    {
        using var b = new SKPathBuilder();
        b.MoveTo(pts[0].X, pts[0].Y);
        for (var i = 1; i < pts.Length; i++) b.LineTo(pts[i].X, pts[i].Y);
        b.Close();
        return b.Detach();
    }

    /// <summary>A five-pointed star centred at (cx, cy), point up.</summary>
    public static SKPath Star(float cx, float cy, float outer, float inner)
    {
        var pts = new (float, float)[10];
        for (var i = 0; i < 10; i++)
        {
            var r = i % 2 == 0 ? outer : inner;
            // Starts at −90°, which is up when y grows downwards, and steps 36°. Even steps are
            // tips and odd ones notches: i = 0 gives (cx, cy − outer).
            var a = -Math.PI / 2 + i * Math.PI / 5;
            pts[i] = (cx + (float)(r * Math.Cos(a)), cy + (float)(r * Math.Sin(a)));
        }
        return Polygon(pts);
    }
}
