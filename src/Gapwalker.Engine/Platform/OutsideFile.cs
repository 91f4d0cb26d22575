using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Gapwalker.Engine;

/// <summary>How a read of a file that someone else may have put in place ended.</summary>
public enum OutsideRead { Ok, Missing, NotAFile, TooLarge, Failed }

/// <summary>
/// Reads files that come from outside the game (the profile, a configuration named on the
/// command line): only regular files, and never more than a cap. A named pipe, a device such
/// as /dev/zero or a huge file is reported, not read, so it can neither block the start nor
/// fill the memory.
/// </summary>
public static partial class OutsideFile
{
    public static OutsideRead TryRead(string path, long maxBytes, out byte[] bytes, out string? problem)
    {
        bytes = [];
        problem = null;
        try
        {
            using SafeFileHandle? handle = Open(path, out OutsideRead opened);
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

    private static SafeFileHandle? Open(string path, out OutsideRead result)
    {
        result = OutsideRead.Ok;
        if (!OperatingSystem.IsLinux())
        {
            if (Directory.Exists(path)) { result = OutsideRead.NotAFile; return null; }
            if (!File.Exists(path)) { result = OutsideRead.Missing; return null; }
            if (!IsRegularFile(path)) { result = OutsideRead.NotAFile; return null; }
            return File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        }
        // Opened without waiting (a pipe would block until a writer comes), then the type of
        // what was opened is checked, so nothing can be swapped in between.
        int fd = open(path, O_RDONLY | O_NONBLOCK | O_CLOEXEC);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            if (errno == ENOENT || errno == ENOTDIR) { result = OutsideRead.Missing; return null; }
            if (errno == EISDIR) { result = OutsideRead.NotAFile; return null; }
            throw new IOException($"cannot open {path} (error {errno})");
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

    private const int O_RDONLY = 0, O_NONBLOCK = 0x800, O_CLOEXEC = 0x80000;
    private const int AT_EMPTY_PATH = 0x1000, AT_SYMLINK_NOFOLLOW = 0x100;
    private const int ENOENT = 2, ENOTDIR = 20, EISDIR = 21;
    private const uint STATX_TYPE = 1;
    private const int TypeMask = 0xF000, RegularFile = 0x8000;

    /// <summary>The file type bits of st_mode, or -1. statx has one layout on every architecture.</summary>
    private static int StatType(int dirFd, string path, int flags)
    {
        var buffer = new byte[256];
        if (statx(dirFd, path, flags, STATX_TYPE, buffer) != 0) return -1;
        // struct statx: stx_mode is the 16-bit field at byte 28.
        return BitConverter.ToUInt16(buffer, 28) & TypeMask;
    }

    /// <summary>True when the path itself is a symbolic link.</summary>
    public static bool IsSymbolicLink(string path)
    {
        if (!OperatingSystem.IsLinux()) return new FileInfo(path).LinkTarget is not null;
        return StatType(-100, path, AT_SYMLINK_NOFOLLOW) == 0xA000;
    }

    [LibraryImport("libc.so.6", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int open(string path, int flags);

    [LibraryImport("libc.so.6", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int statx(int dirFd, string path, int flags, uint mask, byte[] buffer);
}
