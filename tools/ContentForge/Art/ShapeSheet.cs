using System.Globalization;
using SkiaSharp;

namespace ContentForge.Art;

/// <summary>
/// The designer's picture sheet of the 33 piece shapes (docs/shapes.png): each shape as the game draws
/// it on the board, with its number, its piece tileset and tile id, and its hint tileset and tile id.
/// Drawn from the bundle's own pictures, so it shows exactly what a designer places.
/// </summary>
public static class ShapeSheet
{
    private const int Columns = 6, CardW = 210, CardH = 250, Picture = 150;

    public static void Write(string resourcesDir, string file)
    {
        int n = PieceSet.Count, rows = (n + Columns - 1) / Columns;
        using var bitmap = new SKBitmap(CardW * Columns, CardH * rows + 40);
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(new SKColor(0xF4, 0xF1, 0xEA));
        using var typeface = SKTypeface.FromFile(Path.Combine(resourcesDir, "fonts", "DejaVuSans-Bold.ttf")) ?? SKTypeface.Default;
        using var big = new SKFont(typeface, 22);
        using var small = new SKFont(typeface, 13);
        using var ink = new SKPaint { Color = new SKColor(0x33, 0x36, 0x44), IsAntialias = true };
        using var grey = new SKPaint { Color = new SKColor(0x77, 0x77, 0x77), IsAntialias = true };
        using var grid = new SKPaint { Color = new SKColor(0xD8, 0xD2, 0xC4), IsAntialias = false, Style = SKPaintStyle.Stroke, StrokeWidth = 1 };
        var inv = CultureInfo.InvariantCulture;
        canvas.DrawText("The 33 piece shapes: number, piece tileset and tile id, hint tileset and tile id (pieces never turn)", 12, 26, SKTextAlign.Left, small, ink);
        for (int k = 1; k <= n; k++)
        {
            var s = PieceSet.Shapes[k - 1];
            float x0 = ((k - 1) % Columns) * CardW, y0 = 40 + ((k - 1) / Columns) * CardH;
            // The board picture on its grid of cells, at one scale for all: the widest shape is four cells.
            float cell = Picture / 4f;
            float px = x0 + (CardW - s.W * cell) / 2, py = y0 + 34 + (Picture - s.H * cell) / 2;
            for (int c = 0; c <= s.W; c++) canvas.DrawLine(px + c * cell, py, px + c * cell, py + s.H * cell, grid);
            for (int r = 0; r <= s.H; r++) canvas.DrawLine(px, py + r * cell, px + s.W * cell, py + r * cell, grid);
            using (var picture = SKImage.FromEncodedData(Path.Combine(resourcesDir, "sprites", "pieces", $"big_{k}.png")))
                if (picture != null) canvas.DrawImage(picture, new SKRect(px, py, px + s.W * cell, py + s.H * cell), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear), null);
            canvas.DrawText(k.ToString(inv), x0 + 12, y0 + 26, SKTextAlign.Left, big, ink);
            canvas.DrawText(string.Create(inv, $"{s.W}×{s.H}"), x0 + CardW - 12, y0 + 26, SKTextAlign.Right, small, grey);
            canvas.DrawText(string.Create(inv, $"piece klocki_{k}_m  gid {k}"), x0 + CardW / 2f, y0 + CardH - 40, SKTextAlign.Center, small, ink);
            canvas.DrawText(string.Create(inv, $"hint klocki_{k}  gid {PieceSet.Count + k}"), x0 + CardW / 2f, y0 + CardH - 20, SKTextAlign.Center, small, grey);
        }
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(file))!);
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        var bytes = data.ToArray();
        if (File.Exists(file) && File.ReadAllBytes(file).AsSpan().SequenceEqual(bytes)) return;
        File.WriteAllBytes(file, bytes);
    }
}
