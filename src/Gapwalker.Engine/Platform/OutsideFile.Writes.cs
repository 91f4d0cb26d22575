using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Gapwalker.Engine;

// Writing in the data folder: temp files under names nobody can guess, created only if new;
// files written in place (the log, the lock) only when they are regular files of ours alone;
// whatever else holds one of our names is removed or set aside, never followed.
public static partial class OutsideFile
{
    /// <summary>
    /// Creates a new file beside <paramref name="target"/> ("NAME.PID.RANDOM.tmp"), exclusively
    /// and without following a link, for the caller to fill and then <see cref="MoveOver"/>.
    /// </summary>
    public static FileStream CreateTemp(string target, out string tempPath, int bufferSize = 4096)
    {
        for (int attempt = 0; ; attempt++)
        {
            // Random.Shared is seeded from the system's entropy and, unlike the cryptographic
            // source, loads no crypto library into the game (megabytes at start-up); the name only
            // has to be unguessable from outside, and O_EXCL refuses whatever is there already.
            long random = TempNameSeam?.Invoke() ?? Random.Shared.NextInt64(1L << 48);
            tempPath = $"{target}.{Environment.ProcessId}.{random:x12}.tmp";
            if (!OperatingSystem.IsLinux())
                return new FileStream(tempPath, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize);
            int fd = open(tempPath, O_WRONLY | O_CREAT | O_EXCL | O_NOFOLLOW | O_NONBLOCK | O_CLOEXEC, 0b110_100_100);
            if (fd >= 0) return new FileStream(new SafeFileHandle(fd, ownsHandle: true), FileAccess.Write, bufferSize);
            int errno = Marshal.GetLastPInvokeError();
            // A name taken by chance (or planted): another random one.
            if (errno != EEXIST || attempt == 4) throw new IOException($"cannot create {tempPath} (error {errno})");
        }
    }

    /// <summary>The random part of the next temp names on this thread, for a test to plant something there first. Null: random.</summary>
    [ThreadStatic] internal static Func<long>? TempNameSeam;

    /// <summary>
    /// Puts a written temp file in the target's place by one rename, which replaces a link or
    /// a file under that name and never touches what a link leads to; a folder in the place is
    /// set aside first.
    /// </summary>
    public static void MoveOver(string temp, string target)
    {
        if (IsRealDirectory(target)) SetAside(target);
        File.Move(temp, target, overwrite: true);
    }

    /// <summary>
    /// Opens a file of ours to write in place (the log appends, the lock rewrites): created when
    /// missing, never through a link and never waiting on a pipe. What is not a regular file of
    /// ours alone (a link, a pipe, a folder, a second name of another file) is removed or set
    /// aside and a new file made; <paramref name="replaced"/> then says what it was.
    /// </summary>
    public static FileStream OpenOwn(string path, bool append, out string? replaced)
    {
        replaced = null;
        if (!OperatingSystem.IsLinux())
        {
            if (Directory.Exists(path) || new FileInfo(path).LinkTarget is not null)
            {
                replaced = Directory.Exists(path) ? "a folder" : "a link";
                SetAside(path);
            }
            return new FileStream(path, append ? FileMode.Append : FileMode.OpenOrCreate,
                append ? FileAccess.Write : FileAccess.ReadWrite, FileShare.ReadWrite, bufferSize: 0);
        }
        int flags = (append ? O_WRONLY | O_APPEND : O_RDWR) | O_CREAT | O_NOFOLLOW | O_NONBLOCK | O_CLOEXEC;
        for (int attempt = 0; ; attempt++)
        {
            int fd = open(path, flags, 0b110_100_100);
            string? what = null;
            if (fd < 0)
            {
                int errno = Marshal.GetLastPInvokeError();
                what = errno switch { ELOOP => "a link", EISDIR => "a folder", ENXIO => "a named pipe", _ => null };
                if (what is null) throw new IOException($"cannot open {path} (error {errno})");
            }
            else
            {
                var handle = new SafeFileHandle(fd, ownsHandle: true);
                Stat(fd, "", AT_EMPTY_PATH, out int type, out uint links, out uint owner);
                if (type == RegularFile && links == 1 && owner == geteuid())
                {
                    var stream = new FileStream(handle, append ? FileAccess.Write : FileAccess.ReadWrite, bufferSize: 0);
                    if (append) stream.Seek(0, SeekOrigin.End);
                    return stream;
                }
                handle.Dispose();
                what = type switch
                {
                    RegularFile when links != 1 => "a file with other names (a hard link)",
                    RegularFile => "a file of another user",
                    DirectoryType => "a folder",
                    0x1000 => "a named pipe",
                    _ => "not a regular file",
                };
            }
            if (attempt == 2) throw new IOException($"{path} is {what} and cannot be replaced");
            SetAside(path);
            replaced = what;
        }
    }

    /// <summary>
    /// Clears a name of ours of whatever holds it: a folder is renamed "NAME.aside-TIME" (its
    /// contents are someone's), anything else only loses this name (a link's target and the
    /// other names of a hard-linked file stay as they are). Returns the folder's new name.
    /// </summary>
    public static string? SetAside(string path)
    {
        if (!IsRealDirectory(path))
        {
            File.Delete(path);
            return null;
        }
        string stamp = path + ".aside-" + DateTime.UtcNow.ToString("yyyyMMddHHmmssfff");
        string aside = stamp;
        for (int i = 1; Path.Exists(aside) || IsSymbolicLink(aside); i++) aside = stamp + "-" + i;
        Directory.Move(path, aside);
        return aside;
    }

    /// <summary>
    /// Makes sure a folder of ours is a real folder, not a link to one elsewhere: a link in its
    /// place is removed (never what it leads to) and the folder created. Anything else under
    /// the name is someone's and left alone: false, as when the folder cannot be made.
    /// </summary>
    public static bool EnsureFolder(string path, out string? replaced)
    {
        replaced = null;
        try
        {
            if (IsRealDirectory(path)) return true;
            if (IsSymbolicLink(path))
            {
                File.Delete(path);
                replaced = "a link";
            }
            else if (Path.Exists(path)) return false;
            Directory.CreateDirectory(path);
            return IsRealDirectory(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return false;
        }
    }

    /// <summary>True when the path itself (not through a link) is a folder.</summary>
    public static bool IsRealDirectory(string path)
    {
        if (!OperatingSystem.IsLinux()) return Directory.Exists(path) && new DirectoryInfo(path).LinkTarget is null;
        return StatType(AT_FDCWD, path, AT_SYMLINK_NOFOLLOW) == DirectoryType;
    }

    /// <summary>Bytes free for this user on the file system that holds the path; null when unknown.</summary>
    public static long? FreeBytes(string path)
    {
        try { return new DriveInfo(Path.GetFullPath(path)).AvailableFreeSpace; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException) { return null; }
    }

    /// <summary>
    /// Takes an exclusive lock on a folder itself, without waiting: null with
    /// <paramref name="heldElsewhere"/> when another process has it. Linux only; elsewhere null.
    /// </summary>
    public static SafeFileHandle? LockFolder(string folder, out bool heldElsewhere)
    {
        heldElsewhere = false;
        if (!OperatingSystem.IsLinux()) return null;
        int fd = open(folder, O_RDONLY | O_DIRECTORY | O_CLOEXEC, 0);
        if (fd < 0) return null;
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        if (TryLock(handle, out heldElsewhere)) return handle;
        handle.Dispose();
        return null;
    }

    /// <summary>An exclusive lock of an open file (flock), without waiting. Linux only.</summary>
    public static bool TryLock(SafeFileHandle handle, out bool heldElsewhere)
    {
        heldElsewhere = false;
        if (flock((int)handle.DangerousGetHandle(), LOCK_EX | LOCK_NB) == 0) return true;
        heldElsewhere = Marshal.GetLastPInvokeError() == EWOULDBLOCK;
        return false;
    }
}
