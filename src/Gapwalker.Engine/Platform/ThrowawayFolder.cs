using System.Globalization;

namespace Gapwalker.Engine;

/// <summary>
/// A data folder of its own under the system's temporary folder, for a run that must leave the
/// player's folder alone (a developer scene): its lock, log and pictures go there, and the
/// folder goes when the run ends. One that a killed run left behind is removed by the next.
/// </summary>
public sealed class ThrowawayFolder : IDisposable
{
    public const string Prefix = "gapwalker-scene-";

    private ThrowawayFolder(string path) => Path = path;

    public string Path { get; }

    private bool kept;

    /// <summary>The folder stays after all (a run that stopped on an error keeps its log for reading).</summary>
    public void Keep() => kept = true;

    /// <summary>A new folder (only this user may enter it), named after this process.</summary>
    public static ThrowawayFolder Create()
    {
        RemoveLeftovers();
        return new ThrowawayFolder(Directory.CreateTempSubdirectory($"{Prefix}{Environment.ProcessId}-").FullName);
    }

    /// <summary>Removes the folder and everything in it, unless kept; never throws.</summary>
    public void Dispose()
    {
        if (!kept) Remove(Path);
    }

    // Folders of runs that are gone. Only real folders are removed (a link there only loses its
    // name); a folder of another user's cannot be entered and stays.
    private static void RemoveLeftovers()
    {
        try
        {
            foreach (string dir in Directory.EnumerateDirectories(System.IO.Path.GetTempPath(), Prefix + "*"))
            {
                string rest = System.IO.Path.GetFileName(dir)[Prefix.Length..];
                int dash = rest.IndexOf('-');
                if (dash <= 0 || !int.TryParse(rest.AsSpan(0, dash), NumberStyles.None, CultureInfo.InvariantCulture, out int pid)) continue;
                if (pid == Environment.ProcessId || OutsideFile.ProcessIsRunning(pid) || !OutsideFile.IsRealDirectory(dir)) continue;
                Remove(dir);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private static void Remove(string dir)
    {
        // A recursive delete removes links inside, never what they lead to.
        try { Directory.Delete(dir, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
