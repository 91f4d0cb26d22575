using System.Globalization;
using System.Text;

namespace Gapwalker.Engine;

/// <summary>
/// Keeps a profile folder to one running game. Each game writes its whole profile on every
/// change, so two games on one folder would each overwrite the other's progress. The lock is
/// the operating system's lock on a file in the folder: it goes with the process, so a game
/// that crashed or was killed never leaves a stale one behind.
/// </summary>
public sealed class ProfileLock : IDisposable
{
    public const string FileName = "gapwalker.lock";
    private readonly FileStream stream;

    private ProfileLock(FileStream stream) => this.stream = stream;

    /// <summary>
    /// Takes the folder's lock. Null with <paramref name="inUse"/> set when another game holds
    /// it; null with <paramref name="inUse"/> null and <paramref name="problem"/> set when the
    /// folder cannot be locked at all (read-only, full): the game may then go on without one.
    /// </summary>
    public static ProfileLock? TryTake(string folder, out string? inUse, out string? problem)
    {
        inUse = null;
        problem = null;
        string path = Path.Combine(folder, FileName);
        FileStream stream;
        try
        {
            Directory.CreateDirectory(folder);
            // FileShare.None is an exclusive lock of the file for as long as it is open (flock on Unix).
            // Unbuffered: nothing is left to write (and fail on a full disk) when it is closed.
            stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 0);
        }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            string who = HolderOf(path) is int pid ? $" (process {pid})" : "";
            inUse = $"the profile folder {folder} is in use by another Gapwalker{who}. " +
                    "Close that game first, or start this one with its own folder: --profile DIR";
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"cannot lock the profile folder {folder}: {e.Message}";
            return null;
        }
        try
        {
            // Who holds it, for the message the next game shows; a full disk only loses that.
            stream.SetLength(0);
            stream.Write(Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n"));
            stream.Flush();
        }
        catch (IOException) { }
        return new ProfileLock(stream);
    }

    // The lock is taken (EWOULDBLOCK on Linux and macOS, a sharing violation on Windows).
    private static bool IsHeldElsewhere(IOException e) => e.HResult is 11 or 35 or unchecked((int)0x80070020);

    // The holder's process id, read without taking a lock of our own.
    private static int? HolderOf(string path)
    {
        if (OutsideFile.TryRead(path, 64, out byte[] bytes, out _) != OutsideRead.Ok) return null;
        return int.TryParse(Encoding.ASCII.GetString(bytes).Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out int pid) ? pid : null;
    }

    /// <summary>Lets the folder go; never throws.</summary>
    public void Dispose()
    {
        try { stream.Dispose(); }
        catch (IOException) { }
    }
}
