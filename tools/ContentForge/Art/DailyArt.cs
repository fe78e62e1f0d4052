using SkiaSharp;
using static ContentForge.Art.Draw;

namespace ContentForge.Art;

/// <summary>
/// The pictures of the main menu's row (the daily puzzle, the puzzle maker) and of the daily screen:
/// its title, buttons, calendar cells and the plain cell shapes a small silhouette is laid from.
/// Buttons fill their pictures edge to edge, as the interface's others do: they are hit-tested by
/// their sprite bounds.
/// </summary>
public static class DailyArt
{
    static string dir = "";

    /// <summary>Needs the interface's typeface set up (run inside <see cref="UiArt"/>'s font).</summary>
    public static void Run(string resourcesDir)
    {
        dir = Path.Combine(resourcesDir, "sprites", "ui");
        Save("btn_daily", UiArt.LabelButton(460, 150, TEAL, "Daily puzzle"));
        Save("btn_maker", UiArt.LabelButton(460, 150, PLUM, "Make a puzzle"));
        Save("daily_title", UiArt.Words("Daily puzzle", 700, 140, CREAM, INK_DEEP));
        Save("daily_play", UiArt.LabelButton(420, 140, CORAL, "Play"));
        Save("daily_replay", UiArt.LabelButton(420, 140, TEAL, "Play again"));
        Save("daily_share", UiArt.LabelButton(420, 140, GOLD, "Share"));
        Save("daily_panel", UiArt.Backdrop(620, 1100));
        Save("daily_day", DayCell(new SKColor(0xf7, 0xf4, 0xee), new SKColor(0xdc, 0xdc, 0xe2)));
        Save("daily_day_done", DayCell(new SKColor(0xff, 0xdf, 0x9a), new SKColor(0xf3, 0xae, 0x4e)));
        Save("daily_day_ring", DayRing());
        Save("daily_card", Card());
        for (int k = 0; k < 5; k++) Save($"daily_cell_{k}", CellShape(k));
    }

    static void Save(string name, Picture p)
    {
        using (p) p.Save(Path.Combine(dir, name + ".png"));
    }

    /// <summary>One day of the calendar: a small rounded card.</summary>
    static Picture DayCell(SKColor top, SKColor bottom)
    {
        var p = new Picture(120, 120);
        var c = p.Canvas;
        using (var shadow = RoundRect(3, 6, 114, 112, 20))
        using (var paint = new SKPaint { Color = INK.WithAlpha(45), IsAntialias = true })
            c.DrawPath(shadow, paint);
        using var card = RoundRect(3, 2, 114, 112, 20);
        using (var shader = Vertical(2, 114, top, bottom))
        using (var paint = new SKPaint { Shader = shader, IsAntialias = true })
            c.DrawPath(card, paint);
        return p;
    }

    /// <summary>The ring round today's cell.</summary>
    static Picture DayRing()
    {
        var p = new Picture(140, 140);
        using var ring = RoundRect(6, 6, 128, 128, 26);
        using var paint = new SKPaint { Color = CORAL, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 9 };
        p.Canvas.DrawPath(ring, paint);
        return p;
    }

    /// <summary>The card today's silhouette stands on.</summary>
    static Picture Card()
    {
        var p = new Picture(600, 400);
        var c = p.Canvas;
        using (var shadow = RoundRect(8, 14, 584, 380, 40))
        using (var paint = new SKPaint { Color = INK.WithAlpha(50), IsAntialias = true, MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 5) })
            c.DrawPath(shadow, paint);
        using var card = RoundRect(8, 6, 584, 380, 40);
        using (var paint = new SKPaint { Color = CREAM, IsAntialias = true })
            c.DrawPath(card, paint);
        using (var edge = new SKPaint { Color = new SKColor(0xe2, 0xc9, 0xa0), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 4 })
            c.DrawPath(card, edge);
        return p;
    }

    /// <summary>
    /// A white cell shape, tinted where it is used: 0 a square, 1–4 the half squares in the grid's
    /// numbering (lower right, lower left, upper right, upper left). A hair larger than the cell, so
    /// neighbours meet without a seam.
    /// </summary>
    static Picture CellShape(int k)
    {
        const int s = 64;
        var p = new Picture(s, s);
        SKPoint[] pts = k switch
        {
            1 => new[] { new SKPoint(s, 0), new SKPoint(s, s), new SKPoint(0, s) },
            2 => new[] { new SKPoint(0, 0), new SKPoint(0, s), new SKPoint(s, s) },
            3 => new[] { new SKPoint(0, 0), new SKPoint(s, 0), new SKPoint(s, s) },
            4 => new[] { new SKPoint(0, 0), new SKPoint(s, 0), new SKPoint(0, s) },
            _ => new[] { new SKPoint(0, 0), new SKPoint(s, 0), new SKPoint(s, s), new SKPoint(0, s) },
        };
        using var b = new SKPathBuilder();
        b.AddPoly(pts, true);
        using var path = b.Detach();
        using var paint = new SKPaint { Color = SKColors.White, IsAntialias = true };
        p.Canvas.DrawPath(path, paint);
        return p;
    }
}
