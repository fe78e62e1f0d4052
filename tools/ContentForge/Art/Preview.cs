/*
 * Draws review pictures from sprites and maps on disk and saves them as PNG files in an output
 * folder. Run drives it all: Render composes a board for up to twelve maps, Mock lays out the menu
 * and the level select, and Sheet makes contact sheets of four sprite folders. Render and Mock
 * fetch sprites by name through Load, which throws when one can't be read, so the art generators
 * must have written their files first. Each method returns or saves its own Picture, and no state
 * is kept between calls.
 */
using SkiaSharp;
using Silhouette.Level;

namespace ContentForge.Art;

/// <summary>
/// Review renders, not shipped: a few maps composed from the written sprites as the board lays them
/// out (pattern, frame, the first pieces at their solution places, one hint at 40 %), on the backdrop.
/// </summary>
public static class Preview
{
    /// <summary>
    /// Reads everything below resourcesDir and writes into outDir, which is created if absent.
    /// Pictures of the same name from an earlier run share these paths.
    /// </summary>
    public static void Run(string resourcesDir, string outDir)
    {
        Directory.CreateDirectory(outDir);
        // ARTFORGE_PREVIEW_MAPS may point at another folder of maps (an experiment) to render with these sprites.
        var maps = Environment.GetEnvironmentVariable("ARTFORGE_PREVIEW_MAPS");
        // An unset or empty variable falls back to the shipped maps. The variable swaps the maps
        // alone: sprites are still loaded from resourcesDir.
        if (string.IsNullOrEmpty(maps)) maps = Path.Combine(resourcesDir, "maps");
        // Ordinal order compares characters, not numbers. With maps 1 to 100 the twelve taken are
        // 1, 10, 100 and 11 to 19, not 1 to 12.
        foreach (var file in Directory.GetFiles(maps, "mapa*.tmx").Order(StringComparer.Ordinal).Take(12))
        {
            var map = MapArt.Read(file);
            using var pic = Render(resourcesDir, map);
            pic.Save(Path.Combine(outDir, Path.GetFileNameWithoutExtension(file) + ".png"));
        }
        Mock(resourcesDir, Path.Combine(outDir, "mock_menu.png"), false);
        Mock(resourcesDir, Path.Combine(outDir, "mock_levels.png"), true);
        Sheet(Directory.GetFiles(Path.Combine(resourcesDir, "sprites", "ui"), "*.png"), Path.Combine(outDir, "ui.png"), 8, 160);
        Sheet(Directory.GetFiles(Path.Combine(resourcesDir, "sprites", "pieces"), "*.png"), Path.Combine(outDir, "pieces.png"), 16, 90);
        Sheet(Directory.GetFiles(Path.Combine(resourcesDir, "sprites", "thumbs"), "*.png").Take(24), Path.Combine(outDir, "thumbs.png"), 6, 160);
        Sheet(Directory.GetFiles(Path.Combine(resourcesDir, "sprites", "frame"), "*.png"), Path.Combine(outDir, "frame.png"), 9, 100);
    }

    /// <summary>
    /// A rough 540 × 960 screen (about 25.6 world units high) with the menu or the level select laid
    /// out by eye, to judge sizes and contrast at phone resolution.
    /// </summary>
    static void Mock(string resourcesDir, string outPath, bool levels)
    {
        // A world unit is 100 sprite pixels, so it covers 100 × 0.375 = 37.5 screen pixels here.
        const float k = 960f / 2560f; // screen pixels per sprite pixel
        using var pic = new Draw.Picture(540, 960);
        var c = pic.Canvas;
        var sampling = new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear);
        // Places a sprite by its centre, in world units from the middle of the screen with y
        // pointing up, hence the minus sign for y. The point (-5, 10.6) lands at 270 - 187.5 =
        // 82.5 and 480 - 397.5 = 82.5, near the top left. Later calls draw over earlier ones, so
        // the backdrop comes first.
        void Put(string name, float wx, float wy, float scale = 1, byte alpha = 255)
        {
            using var b = Load(resourcesDir, name);
            float w = b.Width * k * scale, h = b.Height * k * scale;
            float x = 270 + wx * 100 * k - w / 2, y = 480 - wy * 100 * k - h / 2;
            using var paint = new SKPaint { Color = SKColors.White.WithAlpha(alpha) };
            c.DrawBitmap(b, new SKRect(x, y, x + w, y + h), sampling, paint);
        }
        Put("ui/background", 0, 0, 4);
        if (!levels)
        {
            Put("ui/menu_panel", 0, 1);
            Put("ui/title", 0, 5.5f);
            Put("ui/btn_play", 0, 1.2f);
            Put("ui/btn_levels", -3, -2.6f);
            Put("ui/btn_music_on", 0, -2.6f);
            Put("ui/btn_more", 3, -2.6f);
            Put("ui/frame_deco", 0, 0, 2);
        }
        else
        {
            Put("ui/levels_panel", 0, 0, 2);
            Put("ui/levels_bkg", 0, 10.8f);
            Put("ui/levels_title", 0, 10.6f);
            Put("ui/btn_exit", -5, 10.6f);
            for (var i = 0; i < 15; i++)
            {
                // Integer division makes the grid: three columns at -4, 0 and 4, with rows three
                // units apart. For i = 7 the card sits at x = 0, y = 6.5 - 6 = 0.5.
                float x = -4 + i % 3 * 4, y = 6.5f - i / 3 * 3;
                Put(i < 7 ? "ui/icon_bg_done" : "ui/icon_bg_open", x, y);
                Put($"thumbs/map_{i + 1}", x, y + 0.25f, 0.9f);
                // Shows the level number as three digits with a fixed leading zero: i = 11 gives
                // 0, 1, 2.
                for (var d = 0; d < 3; d++) Put($"ui/digit_{(d == 2 ? (i + 1) % 10 : d == 1 ? (i + 1) / 10 : 0)}", x - 1.35f + d * 0.36f, y - 0.95f, 0.7f);
                // Sample ratings for the seven finished cards run 3, 2, 1, 3, 2, 1, 3, so each
                // star count appears; open cards get three empty stars.
                for (var st = 0; st < 3; st++) Put(st < (i < 7 ? 3 - i % 3 : 0) ? "ui/star" : "ui/star_empty", x + 0.35f + st * 0.55f, y - 0.95f, 0.6f);
            }
            Put("ui/rate_panel", 0, -1);
            Put("ui/rate_later", -3, -2.5f);
            Put("ui/rate_rate", 3, -2.5f);
        }
        pic.Save(outPath);
    }

    /// <summary>A contact sheet: every picture fitted into a square on a mid-grey checker, in name order.</summary>
    static void Sheet(IEnumerable<string> files, string outPath, int columns, int cell)
    {
        var list = files.Order(StringComparer.Ordinal).ToList();
        // Rounds up so that a part-filled last row gets its space: 25 pictures in 8 columns give
        // (25 + 7) / 8 = 4 rows.
        var rows = (list.Count + columns - 1) / columns;
        using var pic = new Draw.Picture(columns * cell, rows * cell);
        var c = pic.Canvas;
        using var a = Draw.Fill(new SKColor(0x9a, 0x9a, 0x9a));
        using var b = Draw.Fill(new SKColor(0x7a, 0x7a, 0x7a));
        for (var y = 0; y < pic.H; y += 10)
            for (var x = 0; x < pic.W; x += 10)
                c.DrawRect(x, y, 10, 10, (x / 10 + y / 10) % 2 == 0 ? a : b);
        for (var i = 0; i < list.Count; i++)
        {
            using var bmp = SKBitmap.Decode(list[i]);
            // The cap of 1 keeps small pictures at their own size; larger ones shrink until the
            // longer side leaves 4 pixels free at each end. A 1000 × 1300 panel in a 160 cell is
            // scaled by 152 / 1300, to about 117 × 152.
            var k = Math.Min(1f, (cell - 8f) / Math.Max(bmp.Width, bmp.Height));
            float w = bmp.Width * k, h = bmp.Height * k;
            float x = i % columns * cell + (cell - w) / 2, y = i / columns * cell + (cell - h) / 2;
            c.DrawBitmap(bmp, new SKRect(x, y, x + w, y + h), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear), null);
        }
        pic.Save(outPath);
    }

    /// <summary>
    /// Decode gives null for a picture it can't read; turning that into an exception here names the
    /// sprite instead of failing later at a draw call. The caller disposes the bitmap.
    /// </summary>
    static SKBitmap Load(string resourcesDir, string name) =>
        SKBitmap.Decode(Path.Combine(resourcesDir, "sprites", name + ".png")) ?? throw new FileNotFoundException(name);

    public static Draw.Picture Render(string resourcesDir, MapArt map)
    {
        const int cell = BoardGeometry.CellUnits;
        // The bounds cover pattern and frame together, as frame cells may lie outside the pattern.
        // Min throws on an empty list, so Frames is checked first and cell 0 stands in, while
        // Pattern must hold at least one cell.
        var minC = Math.Min(map.Pattern.Min(x => x.Col), map.Frames.Count > 0 ? map.Frames.Min(x => x.Col) : 0);
        var minR = Math.Min(map.Pattern.Min(x => x.Row), map.Frames.Count > 0 ? map.Frames.Min(x => x.Row) : 0);
        var maxC = Math.Max(map.Pattern.Max(x => x.Col), map.Frames.Count > 0 ? map.Frames.Max(x => x.Col) : 0);
        var maxR = Math.Max(map.Pattern.Max(x => x.Row), map.Frames.Count > 0 ? map.Frames.Max(x => x.Row) : 0);
        var margin = cell;
        // Both bounds are inclusive, hence the + 1: columns 0 to 5 are six cells, eight with the
        // margins.
        var pic = new Draw.Picture((maxC - minC + 1) * cell + 2 * margin, (maxR - minR + 1) * cell + 2 * margin);
        var c = pic.Canvas;
        using (var bg = Load(resourcesDir, "ui/background"))
            c.DrawBitmap(bg, new SKRect(0, 0, pic.W, pic.H), new SKSamplingOptions(SKFilterMode.Linear));
        float X(int col) => margin + (col - minC) * cell;
        float Y(int row) => margin + (row - minR) * cell;
        // The frame lies under the pattern, so the pattern's smoothed diagonals blend onto the rim.
        foreach (var (col, row, idx) in map.Frames)
        {
            using var b = Load(resourcesDir, $"frame/frame_{idx}");
            c.DrawBitmap(b, X(col) - BoardArt.FRAME_PAD, Y(row) - BoardArt.FRAME_PAD, SKSamplingOptions.Default, null);
        }
        foreach (var (col, row, code) in map.Pattern)
        {
            // The sprite's number is the position of the code in PATTERN_CODES, so reordering that
            // table changes which file is read.
            var sprite = Array.IndexOf(BoardArt.PATTERN_CODES, code);
            using var b = Load(resourcesDir, $"pattern/pattern_{sprite}");
            c.DrawBitmap(b, X(col), Y(row), SKSamplingOptions.Default, null);
        }
        // Map pixels are half a sprite pixel; a hint object stands on its bottom-left corner.
        var placed = 0;
        foreach (var (piece, hx, hy) in map.Hints)
        {
            // The first half of the hints, rounded up, is drawn as solid pieces and the rest as
            // ghosts: five hints give three pieces and two ghosts.
            var name = placed < (map.Hints.Count + 1) / 2 ? $"pieces/big_{piece}" : $"pieces/hint_{piece}";
            using var b = Load(resourcesDir, name);
            // Subtracting minC and minR cells applies the same shift as X and Y, so pieces stay on
            // the pattern even when a frame reaches into negative cells.
            var left = margin + (hx - map.OriginX) * 2 - minC * cell;
            var top = margin + (hy - map.OriginY) * 2 - b.Height - minR * cell;
            // 102 of 255 is the 40 % opacity; the sprite name chosen above decides which pieces
            // get it.
            using var paint = new SKPaint { Color = SKColors.White.WithAlpha(name.Contains("hint") ? (byte)102 : (byte)255) };
            c.DrawBitmap(b, left, top, SKSamplingOptions.Default, paint);
            placed++;
        }
        return pic;
    }
}
