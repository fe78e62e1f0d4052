using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.RegularExpressions;
using ContentForge.Levels;
using Silhouette.Level;
using SkiaSharp;

namespace ContentForge.Tiled;

/// <summary>
/// What a designer needs beside the maps to make a level in Tiled: the tilesets as .tsx files of their
/// own in the order the maps list them (33 pieces, 33 hints, the frame sheet), each with its picture in
/// the same folder so the folder stands alone wherever it is copied, a template map that is
/// a small finished level to start from, and a Tiled project over the maps folder.
/// <para>Tiled sizes a tile object by its tile, so the kit's pictures are drawn at the map's own scale:
/// a piece at 30 map pixels a cell (as it lies in the tray), a hint at 44 (a silhouette cell). Dropped
/// from the tileset, each object then has the size the game gives it.</para>
/// </summary>
public static partial class TiledKit
{
    public const string TemplateFile = "template.tmx";
    public const string ProjectFile = "silhouette.tiled-project";

    /// <summary>The frame sheet's picture, kept beside frame.tsx in the kit.</summary>
    public const string FramePicture = "frame.png";

    /// <summary>The template's silhouette: a small house, a roof of two half squares over a row of three.</summary>
    private const string TemplateArt = "/#\\|###";

    /// <summary>Its cut: a ramp and a half square for the roof, a bar of three below (piece, column, row).</summary>
    private static readonly Placement[] TemplateCut = { new(15, 0, 0), new(8, 2, 0), new(4, 0, 1) };

    public static void Run(string resourcesDir)
    {
        var maps = Path.Combine(resourcesDir, "maps");
        var tilesets = Path.Combine(resourcesDir, MapFile.TilesetsFolder.Replace('/', Path.DirectorySeparatorChar));
        Directory.CreateDirectory(tilesets);

        for (int n = 1; n <= PieceSet.Count; n++)
        {
            var shape = PieceSet.Shapes[n - 1];
            int pw = shape.W * MapWriter.TrayCell, ph = shape.H * MapWriter.TrayCell;
            Halve(Path.Combine(resourcesDir, "sprites", "pieces", $"small_{n}.png"), Path.Combine(tilesets, $"piece_{n}.png"), pw, ph);
            Write(Path.Combine(tilesets, $"klocki_{n}_m.tsx"), SingleImage($"klocki_{n}_m", $"piece_{n}.png", pw, ph));

            int hw = shape.W * MapWriter.Cell, hh = shape.H * MapWriter.Cell;
            Halve(Path.Combine(resourcesDir, "sprites", "pieces", $"hint_{n}.png"), Path.Combine(tilesets, $"hint_{n}.png"), hw, hh);
            Write(Path.Combine(tilesets, $"klocki_{n}.tsx"), SingleImage($"klocki_{n}", $"hint_{n}.png", hw, hh));
        }
        // The frame sheet's picture lies in the kit itself, so the tilesets folder works wherever it is copied.
        WriteBytes(Path.Combine(tilesets, FramePicture), File.ReadAllBytes(Path.Combine(resourcesDir, "sprites", "frame", "tileset.png")));
        Write(Path.Combine(tilesets, "frame.tsx"), FrameTileset());
        Write(Path.Combine(maps, TemplateFile), Template());
        Write(Path.Combine(maps, ProjectFile), Project());
    }

    private static string SingleImage(string name, string picture, int w, int h)
    {
        var inv = CultureInfo.InvariantCulture;
        return string.Create(inv,
            $"""
            <?xml version="1.0" encoding="UTF-8"?>
            <tileset version="1.8" tiledversion="1.8.2" name="{name}" tilewidth="{w}" tileheight="{h}" tilecount="1" columns="1">
             <image source="{picture}" width="{w}" height="{h}"/>
            </tileset>

            """);
    }

    /// <summary>What each tile of the frame sheet is, as the bundle's README lists them; Tiled shows it as the tile's class.</summary>
    private static readonly (int Index, string Role)[] FrameRoles =
    {
        (BoardGeometry.FRAME_BOTTOM, "frame edge, bottom side"), (BoardGeometry.FRAME_TOP, "frame edge, top side"),
        (BoardGeometry.FRAME_LEFT, "frame edge, left side"), (BoardGeometry.FRAME_RIGHT, "frame edge, right side"),
        (BoardGeometry.CAP_BL, "frame corner, bottom left"), (BoardGeometry.CAP_BR, "frame corner, bottom right"),
        (BoardGeometry.CAP_TL, "frame corner, top left"), (BoardGeometry.CAP_TR, "frame corner, top right"),
        (BoardGeometry.RIM_T1, "frame slope of a lower-right half"), (BoardGeometry.RIM_T2, "frame slope of a lower-left half"),
        (BoardGeometry.RIM_T3, "frame slope of an upper-right half"),
        (11, "silhouette: lower-right half"), (12, "silhouette: lower-left half"), (13, "silhouette: square"),
        (BoardGeometry.RIM_T4, "frame slope of an upper-left half"),
        (BoardGeometry.WEDGE_BL, "frame wedge, bottom left"), (BoardGeometry.WEDGE_BR, "frame wedge, bottom right"),
        (BoardGeometry.WEDGE_TL, "frame wedge, top left"), (BoardGeometry.WEDGE_TR, "frame wedge, top right"),
        (22, "silhouette: upper-right half"), (23, "silhouette: upper-left half"),
    };

    private static string FrameTileset()
    {
        var sb = new StringBuilder();
        sb.Append("<?xml version=\"1.0\" encoding=\"UTF-8\"?>\n");
        sb.Append(CultureInfo.InvariantCulture, $"<tileset version=\"1.8\" tiledversion=\"1.8.2\" name=\"{MapFile.FrameTilesetName}\" tilewidth=\"{MapWriter.Cell}\" tileheight=\"{MapWriter.Cell}\" tilecount=\"{MapFile.FrameTiles}\" columns=\"11\">\n");
        sb.Append(CultureInfo.InvariantCulture, $" <image source=\"{FramePicture}\" width=\"484\" height=\"132\"/>\n");
        foreach (var (index, role) in FrameRoles.OrderBy(r => r.Index))
            sb.Append(CultureInfo.InvariantCulture, $" <tile id=\"{index}\" type=\"{role}\"/>\n");
        sb.Append("</tileset>\n");
        return sb.ToString();
    }

    [GeneratedRegex("<tileset firstgid=\"(\\d+)\" name=\"([^\"]+)\"[^>]*>\\s*<image [^>]*/>\\s*</tileset>")]
    private static partial Regex EmbeddedTileset();

    /// <summary>
    /// A small finished level, written as the bundle's maps are, with every tileset kept in its own file
    /// as Tiled saves a map that uses the kit's tilesets.
    /// </summary>
    private static string Template()
    {
        var shape = Shape.Parse(TemplateArt);
        var map = MapWriter.Write(shape, TemplateCut, TemplateCut.Select(p => p.Piece).Reverse().ToList(), "my level");
        var external = EmbeddedTileset().Replace(map, m => $"<tileset firstgid=\"{m.Groups[1].Value}\" source=\"tilesets/{m.Groups[2].Value}.tsx\"/>");
        if (EmbeddedTileset().IsMatch(external) || !external.Contains("source=\"tilesets/frame.tsx\"", StringComparison.Ordinal))
            throw new InvalidOperationException("the template's tilesets did not all become external ones");
        return external;
    }

    /// <summary>A Tiled project over the maps folder: the template, the hundred maps and the tilesets in one view.</summary>
    private static string Project() =>
        """
        {
            "automappingRulesFile": "",
            "commands": [
            ],
            "extensionsPath": "extensions",
            "folders": [
                "."
            ],
            "objectTypesFile": "",
            "propertyTypes": [
            ]
        }

        """;

    /// <summary>A picture at half its size, each pixel the mean of four (colours weighted by their opacity).</summary>
    private static void Halve(string from, string to, int w, int h)
    {
        var info = new SKImageInfo(2 * w, 2 * h, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var src = SKBitmap.Decode(from, info) ?? throw new FileNotFoundException("the picture to halve is missing", from);
        if (src.Width != 2 * w || src.Height != 2 * h)
            throw new InvalidOperationException($"{from} is {src.Width}×{src.Height}, want {2 * w}×{2 * h}");
        var s = src.GetPixelSpan();
        var d = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int a = 0, r = 0, g = 0, b = 0;
                for (int k = 0; k < 4; k++)
                {
                    int i = ((2 * y + k / 2) * 2 * w + 2 * x + k % 2) * 4;
                    int pa = s[i + 3];
                    a += pa;
                    r += s[i] * pa;
                    g += s[i + 1] * pa;
                    b += s[i + 2] * pa;
                }
                int o = (y * w + x) * 4;
                if (a > 0)
                {
                    d[o] = (byte)((r + a / 2) / a);
                    d[o + 1] = (byte)((g + a / 2) / a);
                    d[o + 2] = (byte)((b + a / 2) / a);
                }
                d[o + 3] = (byte)((a + 2) / 4);
            }
        using var dst = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        Marshal.Copy(d, 0, dst.GetPixels(), d.Length);
        using var png = dst.Encode(SKEncodedImageFormat.Png, 100);
        WriteBytes(to, png.ToArray());
    }

    private static void Write(string path, string text) => WriteBytes(path, new UTF8Encoding(false).GetBytes(text));

    /// <summary>Writes only when the bytes differ, so an unchanged kit leaves its files alone.</summary>
    private static void WriteBytes(string path, byte[] bytes)
    {
        if (File.Exists(path) && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes)) return;
        File.WriteAllBytes(path, bytes);
    }
}
