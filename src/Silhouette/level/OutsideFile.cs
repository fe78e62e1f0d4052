using System.Text;
using Microsoft.Win32.SafeHandles;
using Silhouette.Platform;

namespace Silhouette.Level;

/// <summary>
/// Reads a text file that comes from outside the game (a map, a tileset beside it): regular files only,
/// opened without waiting for a writer (a pipe would hang an ordinary open for ever), and read to a
/// bound (a device such as /dev/zero never ends). A link is followed to what it names, which must itself
/// be a regular file. Failures are <see cref="MapReadException"/>s naming the file as it was given.
/// </summary>
internal static class OutsideFile
{
    public static string ReadText(string path, string shownAs, long maxBytes)
    {
        byte[] bytes;
        int length = 0;
        try
        {
            using var handle = Open(path);
            bytes = new byte[(int)Math.Min(maxBytes + 1, 64 * 1024)];
            while (true)
            {
                if (length == bytes.Length)
                {
                    if (length > maxBytes) break;
                    Array.Resize(ref bytes, (int)Math.Min((long)bytes.Length * 2, maxBytes + 1));
                }
                int n = RandomAccess.Read(handle, bytes.AsSpan(length), length);
                if (n == 0) break;
                length += n;
            }
        }
        catch (IOException e) when (e.Message.EndsWith("is not a regular file", StringComparison.Ordinal))
        {
            throw new MapReadException(shownAs, 0, 0, "this is not a regular file (a pipe, a device or a socket), so it is not read");
        }
        if (length > maxBytes)
            throw new MapReadException(shownAs, 0, 0, $"the file is longer than the limit of {maxBytes} bytes");
        using var text = new StreamReader(new MemoryStream(bytes, 0, length), new UTF8Encoding(false), detectEncodingFromByteOrderMarks: true);
        return text.ReadToEnd();
    }

    private static SafeFileHandle Open(string path)
    {
        if (UnixFiles.Available) return UnixFiles.OpenRegularForRead(path);
        var attributes = File.GetAttributes(path);
        if ((attributes & (FileAttributes.Directory | FileAttributes.Device)) != 0)
            throw new IOException($"'{path}' is not a regular file");
        var handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        try
        {
            RandomAccess.GetLength(handle);
            return handle;
        }
        catch (NotSupportedException)
        {
            handle.Dispose();
            throw new IOException($"'{path}' is not a regular file");
        }
    }
}
