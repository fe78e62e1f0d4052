/*
 * Writes one level-select picture per map: Run reads maps 1 to MAPS in turn, Thumb draws the card
 * and the fitted silhouette, and Run saves and disposes the result.
 */
using SkiaSharp;

namespace ContentForge.Art;

/// <summary>Level-select pictures: each map's silhouette, centred and scaled to fit, dark on a light card.</summary>
public static class ThumbArt
{
    public const int W = 240, H = 150, MAPS = 100;

    public static void Run(string resourcesDir)
    {
        for (var n = 1; n <= MAPS; n++)
        {
            var map = MapArt.Read(Path.Combine(resourcesDir, "maps", $"mapa{n}.tmx"));
            using var p = Thumb(map);
            p.Save(Path.Combine(resourcesDir, "sprites", "thumbs", $"map_{n}.png"));
        }
    }

    public static Draw.Picture Thumb(MapArt map)
    {
        var p = new Draw.Picture(W, H);
        var c = p.Canvas;
        using (var card = Draw.RoundRect(1, 1, W - 2, H - 2, 18))
        {
            using (var shader = Draw.Vertical(0, H, new SKColor(0xff, 0xfb, 0xf3), new SKColor(0xf6, 0xea, 0xd6)))
            using (var fill = new SKPaint { Shader = shader, IsAntialias = true })
                c.DrawPath(card, fill);
            using var edge = Draw.Stroke(new SKColor(0xd9, 0xc0, 0x9a), 2);
            c.DrawPath(card, edge);
        }
        // Counts cells from column and row 0, so the highest index plus one is the size. Pattern
        // must not be empty, as Max throws then.
        var cols = map.Pattern.Max(x => x.Col) + 1;
        var rows = map.Pattern.Max(x => x.Row) + 1;
        const float pad = 16;
        // The tighter side sets one scale for both axes. Ten by ten cells give min(20.8, 11.8) =
        // 11.8, placed at ox = 61 and oy = 16.
        var k = Math.Min((W - 2 * pad) / cols, (H - 2 * pad) / rows);
        var ox = (W - cols * k) / 2;
        var oy = (H - rows * k) / 2;
        using var path = Draw.ShapePath(map.Pattern, k, ox, oy);
        using (var fill = Draw.Fill(Draw.INK)) c.DrawPath(path, fill);
        Draw.Bevel(c, path, Math.Max(2, k * 0.12f), 40, 0);
        return p;
    }
}
