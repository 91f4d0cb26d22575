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
    /// Takes the folder's lock, or returns null with a message for the player when another
    /// game holds it (or the folder cannot be locked at all).
    /// </summary>
    public static ProfileLock? TryTake(string folder, out string? problem)
    {
        problem = null;
        string path = Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
            // FileShare.None is an exclusive lock of the file for as long as it is open (flock on Unix).
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            stream.SetLength(0);
            stream.Write(Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n"));
            stream.Flush();
            return new ProfileLock(stream);
        }
        catch (IOException) when (File.Exists(path))
        {
            string who = HolderOf(path) is int pid ? $" (process {pid})" : "";
            problem = $"the profile folder {folder} is in use by another Gapwalker{who}. " +
                      "Close that game first, or start this one with its own folder: --profile DIR";
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"the profile folder {folder} cannot be used: {e.Message}";
            return null;
        }
    }

    // The holder's process id, read without taking a lock of our own.
    private static int? HolderOf(string path)
    {
        if (OutsideFile.TryRead(path, 64, out byte[] bytes, out _) != OutsideRead.Ok) return null;
        return int.TryParse(Encoding.ASCII.GetString(bytes).Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out int pid) ? pid : null;
    }

    public void Dispose() => stream.Dispose();
}
