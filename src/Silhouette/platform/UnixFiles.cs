using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Silhouette.Platform;

/// <summary>
/// The few Linux calls .NET does not offer: opening a file without following a link and without
/// blocking (a FIFO would hang an ordinary open for ever), asking what an open descriptor or an
/// unfollowed path is, flushing a file or a directory with the error seen, renaming, and an advisory
/// lock. statx's record has one layout on every architecture (unlike stat's); the open flags that
/// differ between architectures are picked for the one running.
/// </summary>
internal static class UnixFiles
{
    public const int ENOENT = 2, EIO = 5, EAGAIN = 11, EACCES = 13, EEXIST = 17, ENOTDIR = 20, EISDIR = 21,
        EINVAL = 22, ENOSPC = 28, EROFS = 30, ENOSYS = 38, ELOOP = 40, ENOTSUP = 95, EPERM = 1;

    private const int O_RDONLY = 0, O_WRONLY = 1, O_CREAT = 0x40, O_EXCL = 0x80, O_NOCTTY = 0x100, O_NONBLOCK = 0x800, O_CLOEXEC = 0x80000;
    private const int AT_FDCWD = -100, AT_SYMLINK_NOFOLLOW = 0x100, AT_EMPTY_PATH = 0x1000;
    private const uint STATX_TYPE = 0x1, STATX_MODE = 0x2, STATX_UID = 0x8, STATX_INO = 0x100;
    private const int StatxSize = 256, UidOffset = 20, ModeOffset = 28, InoOffset = 32, DevMajorOffset = 136, DevMinorOffset = 140;
    public const int S_IFMT = 0xF000, S_IFREG = 0x8000, S_IFDIR = 0x4000, S_IFLNK = 0xA000;
    private const int LOCK_EX = 2, LOCK_NB = 4, W_OK = 2;

    // ARM and POWER number these two flags differently from every other Linux.
    private static readonly bool OtherFlags = RuntimeInformation.ProcessArchitecture is Architecture.Arm or Architecture.Arm64 or Architecture.Ppc64le;
    private static int O_DIRECTORY => OtherFlags ? 0x4000 : 0x10000;
    private static int O_NOFOLLOW => OtherFlags ? 0x8000 : 0x20000;

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int Open(string path, int flags, int mode);

    [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static extern int Fsync(SafeFileHandle fd);

    [DllImport("libc", EntryPoint = "flock", SetLastError = true)]
    private static extern int Flock(SafeFileHandle fd, int operation);

    [DllImport("libc", EntryPoint = "rename", SetLastError = true)]
    private static extern int Rename(string from, string to);

    [DllImport("libc", EntryPoint = "access", SetLastError = true)]
    private static extern int Access(string path, int mode);

    [DllImport("libc", EntryPoint = "geteuid")]
    private static extern uint Geteuid();

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    private static extern int Statx(int dirfd, string path, int flags, uint mask, byte[] buffer);

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    private static extern int Statx(SafeFileHandle dirfd, string path, int flags, uint mask, byte[] buffer);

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
                    ok = Statx(AT_FDCWD, ".", 0, STATX_TYPE, new byte[StatxSize]) == 0;
                }
                catch (DllNotFoundException) { }
                catch (EntryPointNotFoundException) { }
            }
            available = ok;
            return ok;
        }
    }

    /// <summary>What statx tells of a file: its type and permission bits, owner and identity.</summary>
    public readonly record struct Status(int Mode, uint Owner, ulong Device, ulong Inode)
    {
        public int Type => Mode & S_IFMT;
        public bool IsRegular => Type == S_IFREG;
        public bool IsLink => Type == S_IFLNK;
        public bool IsDirectory => Type == S_IFDIR;
    }

    private static Status Decode(byte[] b) => new(
        BitConverter.ToUInt16(b, ModeOffset), BitConverter.ToUInt32(b, UidOffset),
        (ulong)BitConverter.ToUInt32(b, DevMajorOffset) << 32 | BitConverter.ToUInt32(b, DevMinorOffset),
        BitConverter.ToUInt64(b, InoOffset));

    private const uint StatusMask = STATX_TYPE | STATX_MODE | STATX_UID | STATX_INO;

    /// <summary>The path itself, a link not followed; 0 and the status, or the error number.</summary>
    public static int StatNoFollow(string path, out Status status)
    {
        var buffer = new byte[StatxSize];
        status = default;
        if (Statx(AT_FDCWD, path, AT_SYMLINK_NOFOLLOW, StatusMask, buffer) != 0) return Marshal.GetLastPInvokeError();
        status = Decode(buffer);
        return 0;
    }

    /// <summary>What the path names, a link followed; 0 and the status, or the error number.</summary>
    public static int StatFollow(string path, out Status status)
    {
        var buffer = new byte[StatxSize];
        status = default;
        if (Statx(AT_FDCWD, path, 0, StatusMask, buffer) != 0) return Marshal.GetLastPInvokeError();
        status = Decode(buffer);
        return 0;
    }

    /// <summary>The file an open descriptor is; 0 and the status, or the error number.</summary>
    public static int StatOpen(SafeFileHandle handle, out Status status)
    {
        var buffer = new byte[StatxSize];
        status = default;
        if (Statx(handle, "", AT_EMPTY_PATH, StatusMask, buffer) != 0) return Marshal.GetLastPInvokeError();
        status = Decode(buffer);
        return 0;
    }

    /// <summary>Opens for reading without following a link or waiting for a writer; 0 and the handle, or the error number (ELOOP for a link).</summary>
    public static int OpenForRead(string path, bool create, out SafeFileHandle handle) =>
        OpenWith(path, O_RDONLY | O_NONBLOCK | O_NOCTTY | O_CLOEXEC | O_NOFOLLOW | (create ? O_CREAT : 0), Convert.ToInt32("600", 8), out handle);

    /// <summary>Creates a new file for writing, owner-only; fails with EEXIST on anything already there, a link included.</summary>
    public static int CreateNew(string path, out SafeFileHandle handle) =>
        OpenWith(path, O_WRONLY | O_CREAT | O_EXCL | O_NOFOLLOW | O_NOCTTY | O_CLOEXEC, Convert.ToInt32("600", 8), out handle);

    /// <summary>Opens a directory (not through a link) to flush it.</summary>
    public static int OpenDirectory(string path, out SafeFileHandle handle) =>
        OpenWith(path, O_RDONLY | O_DIRECTORY | O_NOFOLLOW | O_CLOEXEC, 0, out handle);

    private static int OpenWith(string path, int flags, int mode, out SafeFileHandle handle)
    {
        int fd = Open(path, flags, mode);
        if (fd < 0)
        {
            handle = new SafeFileHandle();
            return Marshal.GetLastPInvokeError();
        }
        handle = new SafeFileHandle((IntPtr)fd, ownsHandle: true);
        return 0;
    }

    /// <summary>Flushes an open file to disk; 0 or the error number.</summary>
    public static int Flush(SafeFileHandle handle) => Fsync(handle) == 0 ? 0 : Marshal.GetLastPInvokeError();

    /// <summary>Renames over the target (a link in the target's place is replaced, never followed); 0 or the error number.</summary>
    public static int Replace(string from, string to) => Rename(from, to) == 0 ? 0 : Marshal.GetLastPInvokeError();

    /// <summary>Takes an exclusive advisory lock without waiting; 0, EAGAIN when another holds it, or the error number.</summary>
    public static int LockExclusive(SafeFileHandle handle) => Flock(handle, LOCK_EX | LOCK_NB) == 0 ? 0 : Marshal.GetLastPInvokeError();

    /// <summary>Whether this process may create files in the directory.</summary>
    public static bool CanWrite(string directory) => Access(directory, W_OK) == 0;

    /// <summary>The user this process runs as.</summary>
    public static uint User => Geteuid();

    /// <summary>The exception .NET would throw for the error: missing, denied, or an I/O error naming what failed.</summary>
    public static Exception Failure(int errno, string doing, string path) => errno switch
    {
        ENOENT => new FileNotFoundException($"Could not find file '{path}'.", path),
        ENOTDIR => new DirectoryNotFoundException($"Could not find a part of the path '{path}'."),
        EACCES or EPERM => new UnauthorizedAccessException($"Access to the path '{path}' is denied."),
        ELOOP => new IOException($"'{path}' is a symbolic link: the game does not follow links for its own files", errno),
        _ => new IOException($"could not {doing} '{path}': {Marshal.GetPInvokeErrorMessage(errno)} (error {errno})", errno),
    };
}
