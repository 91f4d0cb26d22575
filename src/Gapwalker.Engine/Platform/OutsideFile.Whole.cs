using System.Globalization;
using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Gapwalker.Engine;

// The one way a file of ours is written in the data folder: whole or not at all.
public static partial class OutsideFile
{
    /// <summary>
    /// The temp files <see cref="WriteWhole"/> leaves behind when a kill or a power cut stops it
    /// halfway: "TARGET.PID.RANDOM.tmp", RANDOM being 12 hex digits (older builds of the profile
    /// wrote "TARGET.PID.tmp"). A launch may remove those whose process is gone.
    /// </summary>
    public const string TempPattern = "{target}.{pid}.{random:x12}.tmp";

    /// <summary>
    /// Writes <paramref name="bytes"/> as the whole of <paramref name="target"/>: into a fresh
    /// temp file beside it (<see cref="TempPattern"/>, created only if new and never through a
    /// link), flushed to the disk, renamed into place, and the folder synced so the rename
    /// itself survives a power cut. Readers see the old file or the new one, never a part.
    /// With <paramref name="backup"/> the file it replaces is kept under that name. Throws
    /// IOException or UnauthorizedAccessException, with the temp file removed.
    /// </summary>
    public static void WriteWhole(string target, ReadOnlySpan<byte> bytes, string? backup = null)
    {
        string? temp = null;
        try
        {
            // Unbuffered: the bytes go in one call anyway.
            using (FileStream fs = CreateTemp(target, out temp, bufferSize: 0))
            {
                fs.Write(bytes);
                SyncToDisk(fs.SafeFileHandle, temp);
            }
            if (backup is not null && IsRegularFile(target)) ReplaceKeeping(temp, target, backup);
            else MoveOver(temp, target);
            temp = null;
            SyncFolder(Path.GetDirectoryName(Path.GetFullPath(target))!);
        }
        finally
        {
            if (temp is not null) TryDelete(temp);
        }
    }

    /// <summary>
    /// Whether <paramref name="fileName"/> is a temp file of <see cref="WriteWhole"/> for a file
    /// named <paramref name="targetName"/>, with the id of the process that wrote it.
    /// </summary>
    public static bool IsTempOf(string fileName, string targetName, out int pid)
    {
        pid = 0;
        if (fileName.Length <= targetName.Length + 5 || !fileName.StartsWith(targetName + ".", StringComparison.Ordinal)
            || !fileName.EndsWith(".tmp", StringComparison.Ordinal)) return false;
        string middle = fileName[(targetName.Length + 1)..^".tmp".Length];
        int dot = middle.IndexOf('.');
        if (dot >= 0)
        {
            string random = middle[(dot + 1)..];
            if (random.Length != 12 || !random.All(Uri.IsHexDigit)) return false;
            middle = middle[..dot];
        }
        return int.TryParse(middle, NumberStyles.None, CultureInfo.InvariantCulture, out pid);
    }

    /// <summary>
    /// Makes the folder's last renames durable (fsync of the folder itself). Linux only: other
    /// systems offer no such call, and there this does nothing. Never throws.
    /// </summary>
    public static void SyncFolder(string folder)
    {
        if (!OperatingSystem.IsLinux()) return;
        int fd = open(folder, O_RDONLY | O_DIRECTORY | O_CLOEXEC, 0);
        if (fd < 0) return;
        // A file system that cannot sync folders (EINVAL) has nothing better to offer.
        _ = Fsync(fd);
        _ = close(fd);
    }

    /// <summary>
    /// Stands in for fsync on this thread: what a test sees of each file and folder sync,
    /// which leaves no other trace. Null: the real call.
    /// </summary>
    [ThreadStatic] internal static Func<int, int>? FsyncSeam;

    private static int Fsync(int fd) => FsyncSeam is { } seam ? seam(fd) : fsync(fd);

    // Before the rename: after a power cut the name must not lead to a file still empty.
    private static void SyncToDisk(SafeFileHandle file, string path)
    {
        if (!OperatingSystem.IsLinux())
        {
            RandomAccess.FlushToDisk(file);
            return;
        }
        if (Fsync((int)file.DangerousGetHandle()) == 0) return;
        int errno = Marshal.GetLastPInvokeError();
        // As FileStream's own flush to disk: a file that cannot be synced (EINVAL) is written as it is.
        if (errno != EINVAL) throw new IOException($"cannot sync {path} to the disk (error {errno})");
    }

    // When the replace cannot keep a backup, the new file goes in by a plain rename, just as atomic.
    private static void ReplaceKeeping(string temp, string target, string backup)
    {
        try
        {
            File.Replace(temp, target, backup, ignoreMetadataErrors: true);
        }
        catch (IOException e)
        {
            Log.Warning($"Could not keep {backup} ({e.Message}); writing {target} without a backup");
            MoveOver(temp, target);
        }
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    [LibraryImport("libc.so.6", EntryPoint = "fsync", SetLastError = true)]
    private static partial int fsync(int fd);

    [LibraryImport("libc.so.6", EntryPoint = "close", SetLastError = true)]
    private static partial int close(int fd);
}
