using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Gapwalker.Engine;

/// <summary>How a read of a file that someone else may have put in place ended.</summary>
public enum OutsideRead { Ok, Missing, NotAFile, TooLarge, Failed }

/// <summary>
/// Every file the game reads or writes in its data folder goes through here, because anyone
/// may have put something else under one of its names: only regular files are read, and never
/// more than a cap, opened without waiting (a named pipe would block the start) and, in the
/// data folder, without following a link (which would lead the game to a file of someone
/// else's). A file named on the command line (a configuration) may be a link.
/// </summary>
public static partial class OutsideFile
{
    public static OutsideRead TryRead(string path, long maxBytes, out byte[] bytes, out string? problem, bool followLinks = false)
    {
        bytes = [];
        problem = null;
        try
        {
            using SafeFileHandle? handle = OpenRead(path, out OutsideRead opened, followLinks);
            if (handle is null)
            {
                problem = opened == OutsideRead.Missing ? "not found" : "not a regular file";
                return opened;
            }
            using var stream = new FileStream(handle, FileAccess.Read, bufferSize: 0);
            // One byte past the cap tells "exactly at the cap" from "over it" without trusting the length.
            var buffer = new byte[(int)Math.Min(maxBytes + 1, Math.Max(stream.CanSeek ? stream.Length + 1 : 4096, 1))];
            int filled = 0;
            while (true)
            {
                if (filled == buffer.Length)
                {
                    if (buffer.Length > maxBytes)
                    {
                        problem = $"larger than {maxBytes} bytes";
                        return OutsideRead.TooLarge;
                    }
                    Array.Resize(ref buffer, (int)Math.Min(maxBytes + 1, (long)buffer.Length * 2));
                }
                int n = stream.Read(buffer, filled, buffer.Length - filled);
                if (n == 0) break;
                filled += n;
            }
            bytes = filled == buffer.Length ? buffer : buffer[..filled];
            return OutsideRead.Ok;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = e.Message;
            return OutsideRead.Failed;
        }
    }

    /// <summary>True when the path names a regular file (not following a last symbolic link when asked).</summary>
    public static bool IsRegularFile(string path)
    {
        if (!OperatingSystem.IsLinux())
        {
            var info = new FileInfo(path);
            return info.Exists && (info.Attributes & (FileAttributes.Directory | FileAttributes.Device)) == 0;
        }
        return StatType(-100 /* AT_FDCWD */, path, 0) == RegularFile;
    }

    /// <summary>
    /// Opens a regular file for reading, or null with the reason. Without
    /// <paramref name="followLinks"/> a link in the file's own place counts as not a file.
    /// </summary>
    public static SafeFileHandle? OpenRead(string path, out OutsideRead result, bool followLinks = false)
    {
        result = OutsideRead.Ok;
        if (!OperatingSystem.IsLinux())
        {
            if (Directory.Exists(path)) { result = OutsideRead.NotAFile; return null; }
            if (!File.Exists(path)) { result = OutsideRead.Missing; return null; }
            if (!IsRegularFile(path) || (!followLinks && IsSymbolicLink(path))) { result = OutsideRead.NotAFile; return null; }
            return File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        }
        // Opened without waiting (a pipe would block until a writer comes), then the type of
        // what was opened is checked, so nothing can be swapped in between.
        int fd = open(path, O_RDONLY | O_NONBLOCK | O_CLOEXEC | (followLinks ? 0 : O_NOFOLLOW), 0);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            if (errno == ENOENT || errno == ENOTDIR) { result = OutsideRead.Missing; return null; }
            if (errno is EISDIR or ELOOP or ENXIO) { result = OutsideRead.NotAFile; return null; }
            throw new IOException($"cannot open {path}: {Marshal.GetPInvokeErrorMessage(errno)} (error {errno})");
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        if (StatType(fd, "", AT_EMPTY_PATH) != RegularFile)
        {
            handle.Dispose();
            result = OutsideRead.NotAFile;
            return null;
        }
        return handle;
    }

    /// <summary>The file type bits of st_mode, or -1. statx has one layout on every architecture.</summary>
    private static int StatType(int dirFd, string path, int flags) =>
        Stat(dirFd, path, flags, out int type, out _, out _) ? type : -1;

    // struct statx: stx_nlink is the 32-bit field at byte 16, stx_uid at 20, stx_mode the 16-bit one at 28.
    private static bool Stat(int dirFd, string path, int flags, out int type, out uint links, out uint owner)
    {
        Span<byte> buffer = stackalloc byte[256];
        type = -1;
        links = owner = 0;
        if (statx(dirFd, path, flags, STATX_TYPE | STATX_NLINK | STATX_UID, buffer) != 0) return false;
        links = BitConverter.ToUInt32(buffer[16..]);
        owner = BitConverter.ToUInt32(buffer[20..]);
        type = BitConverter.ToUInt16(buffer[28..]) & TypeMask;
        return true;
    }

    /// <summary>
    /// The device and inode of what the path names (a last link not followed), or of an open
    /// file with an empty path: two names for the same folder have the same. Null when unknown
    /// (missing, or not Linux).
    /// </summary>
    public static (ulong Device, ulong Inode)? IdentityOf(string path) =>
        OperatingSystem.IsLinux() ? Identity(AT_FDCWD, path, AT_SYMLINK_NOFOLLOW) : null;

    /// <summary>The same for an open file or folder.</summary>
    public static (ulong Device, ulong Inode)? IdentityOf(SafeFileHandle handle) =>
        OperatingSystem.IsLinux() ? Identity((int)handle.DangerousGetHandle(), "", AT_EMPTY_PATH) : null;

    // stx_ino is the 64-bit field at byte 32, stx_dev_major and stx_dev_minor the 32-bit ones at 136 and 140.
    private static (ulong, ulong)? Identity(int dirFd, string path, int flags)
    {
        Span<byte> buffer = stackalloc byte[256];
        if (statx(dirFd, path, flags, STATX_INO, buffer) != 0) return null;
        ulong device = ((ulong)BitConverter.ToUInt32(buffer[136..]) << 32) | BitConverter.ToUInt32(buffer[140..]);
        return (device, BitConverter.ToUInt64(buffer[32..]));
    }

    /// <summary>True when the path itself is a symbolic link.</summary>
    public static bool IsSymbolicLink(string path)
    {
        if (!OperatingSystem.IsLinux()) return new FileInfo(path).LinkTarget is not null;
        return StatType(-100, path, AT_SYMLINK_NOFOLLOW) == 0xA000;
    }

}
