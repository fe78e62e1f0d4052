using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Silhouette.Platform;

/// <summary>
/// The few Linux calls .NET does not offer: opening a file without blocking (a FIFO would hang an
/// ordinary open for ever), asking what kind of file an open descriptor is, and flushing a directory so
/// a rename in it survives a power cut. Every flag and offset used here is the same on every Linux
/// architecture (statx's record has one layout everywhere, unlike stat's).
/// </summary>
internal static class UnixFiles
{
    private const int O_RDONLY = 0, O_NOCTTY = 0x100, O_NONBLOCK = 0x800, O_CLOEXEC = 0x80000;
    private const int AT_EMPTY_PATH = 0x1000;
    private const uint STATX_TYPE = 0x1;
    private const int StatxSize = 256, StatxModeOffset = 28;
    private const int S_IFMT = 0xF000, S_IFREG = 0x8000;

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int Open(string path, int flags, int mode);

    [DllImport("libc", EntryPoint = "close")]
    private static extern int Close(int fd);

    [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static extern int Fsync(int fd);

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    private static extern int Statx(int dirfd, string path, int flags, uint mask, byte[] buffer);

    private static bool? available;

    /// <summary>True on Linux when the C library has what this class needs (glibc 2.28 or later).</summary>
    public static bool Available
    {
        get
        {
            if (available is { } known) return known;
            bool ok = false;
            if (OperatingSystem.IsLinux())
            {
                try
                {
                    // A harmless probe: statx of the working directory.
                    ok = Statx(-100 /*AT_FDCWD*/, ".", 0, STATX_TYPE, new byte[StatxSize]) == 0;
                }
                catch (DllNotFoundException) { }
                catch (EntryPointNotFoundException) { }
            }
            available = ok;
            return ok;
        }
    }

    /// <summary>
    /// Opens a file for reading without waiting for a writer, and only if it is a regular file (a link is
    /// followed to what it names). Throws <see cref="IOException"/> otherwise.
    /// </summary>
    public static SafeFileHandle OpenRegularForRead(string path)
    {
        int fd = Open(path, O_RDONLY | O_NONBLOCK | O_NOCTTY | O_CLOEXEC, 0);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            if (errno == 13 /*EACCES*/ || errno == 1 /*EPERM*/)
                throw new UnauthorizedAccessException($"Access to the path '{path}' is denied.");
            if (errno == 2 /*ENOENT*/) throw new FileNotFoundException($"Could not find file '{path}'.", path);
            throw new IOException($"could not open '{path}' (error {errno})");
        }
        var handle = new SafeFileHandle((IntPtr)fd, ownsHandle: true);
        var buffer = new byte[StatxSize];
        if (Statx(fd, "", AT_EMPTY_PATH, STATX_TYPE, buffer) != 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            handle.Dispose();
            throw new IOException($"could not tell what kind of file '{path}' is (error {errno})");
        }
        int mode = BitConverter.ToUInt16(buffer, StatxModeOffset);
        if ((mode & S_IFMT) != S_IFREG)
        {
            handle.Dispose();
            throw new IOException($"'{path}' is not a regular file");
        }
        return handle;
    }

    /// <summary>Flushes a directory's entries to disk. Best effort: a file system that cannot do it is left be.</summary>
    public static void SyncDirectory(string directory)
    {
        int fd = Open(directory, O_RDONLY | O_CLOEXEC, 0);
        if (fd < 0) return;
        Fsync(fd);
        Close(fd);
    }
}
