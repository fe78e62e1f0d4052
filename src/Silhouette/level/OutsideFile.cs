using System.Text;
using Silhouette.Platform;

namespace Silhouette.Level;

/// <summary>
/// Reads a text file that comes from outside the game (a map, a tileset beside it) with the file store's
/// opener for such files: a regular file only, not through a link, never waited on (a pipe would hang an
/// ordinary open for ever) and read to a bound (a device such as /dev/zero never ends). Failures are
/// <see cref="MapReadException"/>s naming the file as it was given; a file that cannot be opened at all
/// keeps its IO exception.
/// </summary>
internal static class OutsideFile
{
    private const int ELOOP = 40;

    public static string ReadText(string path, string shownAs, long maxBytes)
    {
        byte[] bytes;
        try
        {
            bytes = FileStore.ReadRegularFile(path, (int)Math.Min(maxBytes, int.MaxValue - 1));
        }
        catch (IOException e) when (e.HResult == ELOOP || e.Message.Contains("is a symbolic link", StringComparison.Ordinal))
        {
            throw new MapReadException(shownAs, 0, 0, "this is a symbolic link, and a file from outside the game is never read through one: give the file it points to");
        }
        catch (IOException e) when (e.Message.EndsWith("is not a regular file", StringComparison.Ordinal))
        {
            throw new MapReadException(shownAs, 0, 0, "this is not a regular file (a pipe, a device or a socket), so it is not read");
        }
        catch (IOException e) when (e.Message.Contains("is larger than", StringComparison.Ordinal))
        {
            throw new MapReadException(shownAs, 0, 0, $"the file is longer than the limit of {maxBytes} bytes");
        }
        using var text = new StreamReader(new MemoryStream(bytes), new UTF8Encoding(false), detectEncodingFromByteOrderMarks: true);
        return text.ReadToEnd();
    }
}
