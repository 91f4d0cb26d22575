/*
 * Supplies the flags, error numbers and libc imports with which the class opens, inspects and
 * locks files by descriptor, so that a check applies to what was actually opened.
 */
using System.Runtime.InteropServices;

namespace Gapwalker.Engine;

// The few libc calls behind OutsideFile; Linux only (callers check OperatingSystem.IsLinux()).
public static partial class OutsideFile
{
    private const int O_RDONLY = 0, O_WRONLY = 1, O_RDWR = 2, O_CREAT = 0x40, O_EXCL = 0x80, O_APPEND = 0x400;
    private const int O_NONBLOCK = 0x800, O_DIRECTORY = 0x10000, O_NOFOLLOW = 0x20000, O_CLOEXEC = 0x80000;
    private const int AT_FDCWD = -100, AT_EMPTY_PATH = 0x1000, AT_SYMLINK_NOFOLLOW = 0x100;
    private const int ENOENT = 2, ENXIO = 6, EEXIST = 17, ENOTDIR = 20, EISDIR = 21, EINVAL = 22, ELOOP = 40;
    private const int EWOULDBLOCK = 11;
    private const int LOCK_EX = 2, LOCK_NB = 4;
    private const uint STATX_TYPE = 1, STATX_NLINK = 4, STATX_UID = 8, STATX_INO = 0x100;
    /// <summary>
    /// A mode ANDed with TypeMask loses its permission bits: 0x81A4 (regular, 0644) gives 0x8000,
    /// which equals RegularFile.
    /// </summary>
    private const int TypeMask = 0xF000, RegularFile = 0x8000, DirectoryType = 0x4000, LinkType = 0xA000;

    [LibraryImport("libc.so.6", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int open(string path, int flags, int mode);

    /// <summary>
    /// With AT_EMPTY_PATH and an empty path it describes dirFd itself. The kernel fills a 256-byte
    /// struct, so a shorter buffer would be overrun.
    /// </summary>
    [LibraryImport("libc.so.6", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int statx(int dirFd, string path, int flags, uint mask, Span<byte> buffer);

    /// <summary>
    /// The lock goes when the descriptor is closed, so LockFolder's caller must keep the handle.
    /// </summary>
    [LibraryImport("libc.so.6", EntryPoint = "flock", SetLastError = true)]
    private static partial int flock(int fd, int operation);

    [LibraryImport("libc.so.6", EntryPoint = "geteuid")]
    private static partial uint geteuid();
}
