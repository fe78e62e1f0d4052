using SkiaSharp;

namespace ContentForge.Art;

/// <summary>
/// Draws every picture of the bundle from the piece masks and maps the level stage has written:
/// pieces, pattern and frame, map thumbnails, and the interface. Text is drawn with the bundled font.
/// With ARTFORGE_PREVIEW set to a folder it also renders a few levels as the board shows them, for review.
/// </summary>
public static class ArtForge
{
    public static void Run(string resourcesDir)
    {
        PieceArt.Run(resourcesDir);
        BoardArt.Run(resourcesDir);
        ThumbArt.Run(resourcesDir);
        using (var font = SKTypeface.FromFile(Path.Combine(resourcesDir, "fonts", "DejaVuSans-Bold.ttf"))
            ?? throw new FileNotFoundException("the bundled font is missing", "fonts/DejaVuSans-Bold.ttf"))
        {
            UiArt.Run(resourcesDir, font);
            DailyArt.Run(resourcesDir);
            MakerArt.Run(resourcesDir);
        }
        FeelArt.Run(resourcesDir);
        Tiled.TiledKit.Run(resourcesDir);
        var preview = Environment.GetEnvironmentVariable("ARTFORGE_PREVIEW");
        if (!string.IsNullOrEmpty(preview)) Preview.Run(resourcesDir, preview);
    }
}
