using Raylib_cs;

namespace Silhouette.Desktop;

/// <summary>The logical screen written as a PNG file, the right way up, creating the folder it goes in.</summary>
internal static class ScreenshotWriter
{
    /// <summary>Writes the render texture to <paramref name="path"/>; false (and a line on standard error) when it cannot.</summary>
    public static bool Write(RenderTexture2D target, string path)
    {
        var image = Raylib.LoadImageFromTexture(target.Texture);
        Raylib.ImageFlipVertical(ref image);
        bool ok;
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            ok = Raylib.ExportImage(image, path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ok = false;
        }
        Raylib.UnloadImage(image);
        if (!ok) Console.Error.WriteLine("error: could not write the screenshot " + path);
        return ok;
    }
}
