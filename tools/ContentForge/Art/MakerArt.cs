using SkiaSharp;
using static ContentForge.Art.Draw;

namespace ContentForge.Art;

/// <summary>
/// The puzzle maker's pictures: blank buttons in the interface's colours (the screen writes the words
/// on them, since they change: "Cut", "Cut again"), the painting grid's empty cell, the eraser, the
/// title field, the spinner of a running cut, the dialog card and the card of a level in the list.
/// </summary>
public static class MakerArt
{
    static string dir = "";

    public static void Run(string resourcesDir)
    {
        dir = Path.Combine(resourcesDir, "sprites", "ui");
        Save("maker_btn", UiArt.BlankButton(360, 130, new SKColor(0xf7, 0xf1, 0xe6)));
        Save("maker_btn_coral", UiArt.BlankButton(360, 130, CORAL));
        Save("maker_btn_teal", UiArt.BlankButton(360, 130, TEAL));
        Save("maker_btn_plum", UiArt.BlankButton(360, 130, PLUM));
        Save("maker_btn_gold", UiArt.BlankButton(360, 130, GOLD));
        Save("maker_cell", EmptyCell(88));
        Save("maker_eraser", Eraser(88));
        Save("maker_field", Field(900, 130));
        Save("maker_spinner", Spinner(128));
        Save("maker_dialog", Card(900, 560));
        Save("maker_entry", Card(1200, 300));
    }

    static void Save(string name, Picture p)
    {
        using (p) p.Save(Path.Combine(dir, name + ".png"));
    }

    /// <summary>An empty cell of the painting grid: pale paper with a thin line round it, so cells read as a grid.</summary>
    static Picture EmptyCell(int s)
    {
        var p = new Picture(s, s);
        var c = p.Canvas;
        using (var f = Fill(new SKColor(0xff, 0xfb, 0xf4))) c.DrawRect(0, 0, s, s, f);
        using (var line = Stroke(new SKColor(0xd9, 0xc4, 0xa4), 2)) c.DrawRect(1, 1, s - 2, s - 2, line);
        return p;
    }

    /// <summary>The eraser tool: a tilted block, half pink rubber, half sleeve.</summary>
    static Picture Eraser(int s)
    {
        var p = new Picture(s, s);
        var c = p.Canvas;
        c.Save();
        c.RotateDegrees(-35, s / 2f, s / 2f);
        float w = s * 0.78f, h = s * 0.38f, x = (s - w) / 2f, y = (s - h) / 2f;
        using (var rubber = RoundRect(x, y, w * 0.45f, h, h * 0.18f)) using (var f = Fill(new SKColor(0xf2, 0x8f, 0x9a))) c.DrawPath(rubber, f);
        using (var sleeve = RoundRect(x + w * 0.4f, y, w * 0.6f, h, h * 0.18f)) using (var f = Fill(SKY)) c.DrawPath(sleeve, f);
        using (var edge = RoundRect(x, y, w, h, h * 0.18f)) using (var st = Stroke(INK, s * 0.035f)) c.DrawPath(edge, st);
        c.Restore();
        return p;
    }

    /// <summary>The title field: a white slot with a soft inner edge.</summary>
    static Picture Field(int w, int h)
    {
        var p = new Picture(w, h);
        var c = p.Canvas;
        var r = h * 0.25f;
        using var slot = RoundRect(3, 3, w - 6, h - 6, r);
        using (var f = Fill(new SKColor(0xff, 0xff, 0xff))) c.DrawPath(slot, f);
        InnerEdge(c, slot, new SKColor(0xc9, 0xb0, 0x8a), h * 0.08f);
        using (var st = Stroke(new SKColor(0xd9, 0xc4, 0xa4), 3)) c.DrawPath(slot, st);
        return p;
    }

    /// <summary>Eight dots round a circle, from faint to full: turned by the screen while a cut runs.</summary>
    static Picture Spinner(int s)
    {
        var p = new Picture(s, s);
        var c = p.Canvas;
        float cx = s / 2f, rr = s * 0.36f, dot = s * 0.09f;
        for (int i = 0; i < 8; i++)
        {
            double a = Math.PI * 2 * i / 8;
            using var f = Fill(PLUM.WithAlpha((byte)(40 + 215 * i / 7)));
            c.DrawCircle(cx + (float)(Math.Cos(a) * rr), cx - (float)(Math.Sin(a) * rr), dot * (0.7f + 0.3f * i / 7), f);
        }
        return p;
    }

    /// <summary>A cream card with a soft shadow, for dialogs and list entries.</summary>
    static Picture Card(int w, int h)
    {
        var p = new Picture(w, h);
        var c = p.Canvas;
        var r = Math.Min(w, h) * 0.12f;
        var inset = Math.Max(6, Math.Min(w, h) * 0.03f);
        using (var shadow = RoundRect(inset, inset * 1.6f, w - 2 * inset, h - 2 * inset, r))
        using (var paint = new SKPaint { Color = INK.WithAlpha(70), IsAntialias = true, MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, inset * 0.5f) })
            c.DrawPath(shadow, paint);
        using var card = RoundRect(inset, inset, w - 2 * inset, h - 2 * inset, r);
        using (var shader = Vertical(0, h, Lighten(CREAM, 0.4f), CREAM))
        using (var paint = new SKPaint { Shader = shader, IsAntialias = true })
            c.DrawPath(card, paint);
        using (var edge = Stroke(new SKColor(0xe2, 0xc7, 0x9c), Math.Max(3, inset * 0.4f)))
            c.DrawPath(card, edge);
        return p;
    }
}
