/*
 * Turns the tile objects of a finished map into a PNG picture. Write reads the map's XML, sets up
 * a canvas in map pixels, and draws objects in document order, so later ones cover earlier ones.
 * An object's gid picks its treatment: from MapWriter.FirstFrameGid up it is a board cell, rim or
 * cap, below that a piece or its hint. Fill and Path turn the polygons from ContactSheet into Skia
 * paths for the filled shapes.
 */
using System.Globalization;
using System.Xml.Linq;
using SkiaSharp;
using Silhouette.Level;

namespace ContentForge.Levels;

/// <summary>
/// Draws a written map the way Tiled lays it out (tile objects anchored bottom-left, scaled to their
/// width and height), with plain shapes in place of the pictures. For review only.
/// </summary>
public static class MapPreview
{
    public static void Write(string tmxPath, string pngPath, int scale = 2)
    {
        var doc = XDocument.Load(tmxPath);
        var map = doc.Root!;
        // Throws when the attribute is missing or is not a whole number, so a map with fractional
        // object positions such as "12.5" stops the preview.
        int I(XElement e, string a) => int.Parse(e.Attribute(a)!.Value, CultureInfo.InvariantCulture);
        int w = I(map, "width") * I(map, "tilewidth"), h = I(map, "height") * I(map, "tileheight");
        // Keyed by firstgid alone, so the lookup further down works only for the first tile of a
        // tileset.
        var names = map.Elements("tileset").ToDictionary(t => I(t, "firstgid"), t => t.Attribute("name")!.Value);
        using var bitmap = new SKBitmap(w * scale, h * scale);
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(new SKColor(0xF4, 0xF1, 0xEA));
        // From here on coordinates and stroke widths are in map pixels; at scale 2 a 3 wide rim
        // comes out 6 pixels thick.
        canvas.Scale(scale);
        using var grid = new SKPaint { Color = new SKColor(0, 0, 0, 20), Style = SKPaintStyle.Stroke, StrokeWidth = 0.5f };
        // The bound is inclusive so that the far edge gets its closing line too.
        for (int x = 0; x <= w; x += BoardGeometry.CellMapPixels) canvas.DrawLine(x, 0, x, h, grid);
        for (int y = 0; y <= h; y += BoardGeometry.CellMapPixels) canvas.DrawLine(0, y, w, y, grid);
        using var dark = new SKPaint { Color = new SKColor(0x33, 0x36, 0x44), IsAntialias = true };
        using var rim = new SKPaint { Color = new SKColor(0xE0, 0x9A, 0x30), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3 };
        using var hint = new SKPaint { Color = new SKColor(0x30, 0x90, 0xE0, 200), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 1.5f };
        using var piece = new SKPaint { Color = new SKColor(0x6C, 0xC5, 0x51), IsAntialias = true };
        int first = MapWriter.FirstFrameGid;
        foreach (var o in map.Elements("objectgroup").SelectMany(g => g.Elements("object")))
        {
            int gid = I(o, "gid"), x = I(o, "x"), y = I(o, "y"), ow = I(o, "width"), oh = I(o, "height");
            // An object's y is its bottom edge: with y 64 and height 32 it spans 32 to 64.
            float top = y - oh;
            if (gid >= first)
            {
                int f = gid - first;
                // A non-zero code means the frame is a filled board cell; zero leaves it to the
                // switch, where a frame with no case draws nothing.
                int code = BoardGeometry.CellCodeOf(f);
                if (code != 0) { Fill(canvas, code, x, top, ow, dark); continue; }
                switch (f)
                {
                    // Straight rims are drawn one pixel inside the object's edge, which keeps most
                    // of the stroke within its own tile.
                    case BoardGeometry.FRAME_BOTTOM: canvas.DrawLine(x, y - 1, x + ow, y - 1, rim); break;
                    case BoardGeometry.FRAME_TOP: canvas.DrawLine(x, top + 1, x + ow, top + 1, rim); break;
                    case BoardGeometry.FRAME_LEFT: canvas.DrawLine(x + 1, top, x + 1, y, rim); break;
                    case BoardGeometry.FRAME_RIGHT: canvas.DrawLine(x + ow - 1, top, x + ow - 1, y, rim); break;
                    case BoardGeometry.CAP_BL: canvas.DrawCircle(x + 1, y - 1, 2, rim); break;
                    case BoardGeometry.CAP_BR: canvas.DrawCircle(x + ow - 1, y - 1, 2, rim); break;
                    case BoardGeometry.CAP_TL: canvas.DrawCircle(x + 1, top + 1, 2, rim); break;
                    case BoardGeometry.CAP_TR: canvas.DrawCircle(x + ow - 1, top + 1, 2, rim); break;
                    // Two half squares that complete each other share one diagonal, hence one line
                    // for each pair of frames.
                    case BoardGeometry.RIM_T1: case BoardGeometry.RIM_T4: canvas.DrawLine(x, y, x + ow, top, rim); break;
                    case BoardGeometry.RIM_T2: case BoardGeometry.RIM_T3: canvas.DrawLine(x, top, x + ow, y, rim); break;
                }
                continue;
            }
            var name = names[gid];
            // The "_m" ending marks a solid piece; other names are drawn as outlines. The number
            // follows a seven-character prefix and counts from 1.
            bool isPiece = name.EndsWith("_m", StringComparison.OrdinalIgnoreCase);
            int n = int.Parse(isPiece ? name[7..^2] : name[7..], CultureInfo.InvariantCulture);
            var s = PieceSet.Shapes[n - 1];
            // Cell size comes from the width alone: a shape 3 cells wide in an object 96 wide gets
            // cells of 32.
            float cell = ow / (float)s.W;
            for (int r = 0; r < s.H; r++)
                for (int c = 0; c < s.W; c++)
                    if (s[c, r] != 0)
                    {
                        if (isPiece) Fill(canvas, s[c, r], x + c * cell, top + r * cell, cell, piece);
                        else
                        {
                            // Two pixels are left free on each side so that the outlines of
                            // neighbouring cells stay apart.
                            using var path = Path(ContactSheet.Polygon(s[c, r], x + c * cell + 2, top + r * cell + 2, cell - 4));
                            canvas.DrawPath(path, hint);
                        }
                    }
        }
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        // Opened only after drawing and encoding, so a map that fails to parse leaves an existing
        // picture untouched.
        using var stream = File.Create(pngPath);
        data.SaveTo(stream);
    }

    private static SKPath Path(SKPoint[] points)
    {
        using var builder = new SKPathBuilder();
        // Closing the polygon matters for hints, whose stroke would otherwise lack its last edge.
        builder.AddPoly(points, true);
        return builder.Detach();
    }

    private static void Fill(SKCanvas canvas, int code, float x, float y, float s, SKPaint paint)
    {
        using var path = Path(ContactSheet.Polygon(code, x, y, s));
        canvas.DrawPath(path, paint);
    }
}
