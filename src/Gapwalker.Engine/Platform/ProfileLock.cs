using System.Globalization;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Gapwalker.Engine;

/// <summary>
/// Keeps a profile folder to one running game. Each game writes its whole profile on every
/// change, so two games on one folder would each overwrite the other's progress. The lock is
/// the operating system's lock on the folder itself and on a file in it (which also tells the
/// next game who holds it): it goes with the process, so a game that crashed or was killed
/// never leaves a stale one behind. Either lock alone keeps a second game out, so something
/// planted at the file's name cannot let one in.
/// </summary>
public sealed class ProfileLock : IDisposable
{
    public const string FileName = "gapwalker.lock";
    private readonly object gate = new();
    private SafeFileHandle? folderLock;
    private FileStream? fileLock;

    private ProfileLock(string folder, SafeFileHandle? folderLock, FileStream? fileLock, string? notice = null)
    {
        Folder = folder;
        this.folderLock = folderLock;
        this.fileLock = fileLock;
        Notice = notice;
    }

    /// <summary>The folder's path, as it was locked.</summary>
    public string Folder { get; }

    /// <summary>What was found in the lock file's place and replaced, for the log; null when nothing was.</summary>
    public string? Notice { get; }

    /// <summary>
    /// Takes the folder's lock. Null with <paramref name="inUse"/> set when another game holds
    /// it; null with <paramref name="inUse"/> null and <paramref name="problem"/> set when the
    /// folder cannot be locked at all (read-only, full): the game may then go on without one.
    /// A lock with <paramref name="problem"/> set holds, but had to do without the file.
    /// </summary>
    public static ProfileLock? TryTake(string folder, out string? inUse, out string? problem)
    {
        inUse = null;
        problem = null;
        string path = Path.Combine(folder, FileName);
        try { Directory.CreateDirectory(folder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"cannot lock the profile folder {folder}: {e.Message}";
            return null;
        }
        SafeFileHandle? onFolder = OutsideFile.LockFolder(folder, out bool folderHeld);
        if (folderHeld)
        {
            inUse = InUse(folder, path);
            return null;
        }
        FileStream onFile;
        string? replaced;
        try
        {
            onFile = OpenLockFile(path, out replaced);
        }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            onFolder?.Dispose();
            inUse = InUse(folder, path);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"cannot lock the profile folder {folder}: {e.Message}";
            if (onFolder is null) return null;
            // The folder's own lock still keeps a second game out.
            problem = $"cannot use the lock file {path} ({e.Message}); the folder itself is locked";
            return new ProfileLock(folder, onFolder, null);
        }
        try
        {
            // Who holds it, for the message the next game shows; a full disk only loses that.
            onFile.SetLength(0);
            onFile.Position = 0;
            onFile.Write(Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n"));
            onFile.Flush();
        }
        catch (IOException) { }
        return new ProfileLock(folder, onFolder, onFile, replaced is null ? null : $"The lock file {path} was {replaced}; replaced it with a new file");
    }

    private static FileStream OpenLockFile(string path, out string? replaced)
    {
        if (!OperatingSystem.IsLinux())
        {
            replaced = null;
            // FileShare.None is an exclusive lock of the file for as long as it is open.
            // Unbuffered: nothing is left to write (and fail on a full disk) when it is closed.
            return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 0);
        }
        FileStream stream = OutsideFile.OpenOwn(path, append: false, out replaced);
        if (OutsideFile.TryLock(stream.SafeFileHandle, out bool held)) return stream;
        stream.Dispose();
        // Same code as .NET's own lock (FileShare.None), which earlier builds of the game take.
        throw held ? new IOException("locked", 11) : new IOException($"cannot lock {path}");
    }

    private static string InUse(string folder, string path)
    {
        string who = HolderOf(path) is int pid ? $" (process {pid})" : "";
        return $"the profile folder {folder} is in use by another Gapwalker{who}. " +
               "Close that game first, or start this one with its own folder: --profile DIR";
    }

    // The lock is taken (EWOULDBLOCK on Linux and macOS, a sharing violation on Windows).
    private static bool IsHeldElsewhere(IOException e) => e.HResult is 11 or 35 or unchecked((int)0x80070020);

    // The holder's process id (the file's first line), read without taking a lock of our own.
    private static int? HolderOf(string path)
    {
        if (OutsideFile.TryRead(path, 64, out byte[] bytes, out _) != OutsideRead.Ok) return null;
        string first = Encoding.ASCII.GetString(bytes).Split('\n')[0].Trim();
        return int.TryParse(first, NumberStyles.None, CultureInfo.InvariantCulture, out int pid) ? pid : null;
    }

    /// <summary>
    /// Called before a file of <paramref name="guarded"/>'s kind is written into the folder: true
    /// when the folder at the path is still the one locked (same device and inode). When the
    /// folder was moved or removed and the path holds another folder or none, the lock moves to
    /// the folder at the path (made again when missing), provided no other game holds it and
    /// no <paramref name="guarded"/> file is already there, a profile of another game's that
    /// must not be written over. Otherwise false, with what stands in the way.
    /// </summary>
    public bool EnsureFolder(string guarded, out string? problem)
    {
        problem = null;
        lock (gate)
        {
            if (folderLock is null || OutsideFile.IdentityOf(folderLock) is not { } locked) return true;
            if (OutsideFile.IdentityOf(Folder) == locked) return true;
            string name = Path.GetFileName(guarded);
            bool hadFolder = OutsideFile.IsRealDirectory(Folder);
            if (hadFolder && Path.Exists(Path.Combine(Folder, name)))
            {
                problem = $"the profile folder {Folder} was replaced by another one, which holds a profile of its own; it is not written over";
                return false;
            }
            ProfileLock? fresh = TryTake(Folder, out string? inUse, out string? cannot);
            if (fresh is null || fresh.folderLock is null)
            {
                fresh?.Dispose();
                problem = $"the profile folder {Folder} was {(hadFolder ? "replaced" : "removed")}, and {inUse ?? cannot ?? "it cannot be locked"}";
                return false;
            }
            // Another game may have written its profile between the look and the lock.
            if (Path.Exists(Path.Combine(Folder, name)))
            {
                fresh.Dispose();
                problem = $"the profile folder {Folder} was replaced by another one, which holds a profile of its own; it is not written over";
                return false;
            }
            Release();
            (folderLock, fileLock) = (fresh.folderLock, fresh.fileLock);
            Log.Warning($"The profile folder {Folder} was {(hadFolder ? "replaced by a new folder" : "removed; made it again")}; it is locked and the profile is written there");
            return true;
        }
    }

    /// <summary>Lets the folder go; never throws.</summary>
    public void Dispose()
    {
        lock (gate) Release();
    }

    private void Release()
    {
        try { fileLock?.Dispose(); }
        catch (IOException) { }
        folderLock?.Dispose();
        (folderLock, fileLock) = (null, null);
    }
}
