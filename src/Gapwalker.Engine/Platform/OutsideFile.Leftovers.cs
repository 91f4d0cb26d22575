using System.Globalization;

namespace Gapwalker.Engine;

// What a kill or a power cut leaves behind in the middle of a write: a temp file that never got
// its rename. A launch clears its own kind before it writes again.
public static partial class OutsideFile
{
    /// <summary>
    /// Removes the temp files of <see cref="CreateTemp"/> ("TARGET.PID.RANDOM.tmp") in
    /// <paramref name="folder"/> whose target's name <paramref name="isOurs"/> accepts and whose
    /// writer is gone; a running process's temp file may be a write under way. A link there loses
    /// only its name, never what it leads to. Returns how many; never throws.
    /// </summary>
    public static int RemoveLeftoverTemps(string folder, Func<string, bool> isOurs)
    {
        int removed = 0;
        try
        {
            foreach (string path in Directory.EnumerateFiles(folder, "*.tmp"))
            {
                string name = Path.GetFileName(path);
                if (!TempTarget(name, out string target, out int pid) || !isOurs(target)) continue;
                if (pid != Environment.ProcessId && ProcessIsRunning(pid)) continue;
                try
                {
                    File.Delete(path);
                    removed++;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException) { }
        return removed;
    }

    /// <summary>The target's name and the writer's process of a temp file's name "TARGET.PID.RANDOM.tmp".</summary>
    internal static bool TempTarget(string fileName, out string target, out int pid)
    {
        target = "";
        pid = 0;
        if (!fileName.EndsWith(".tmp", StringComparison.Ordinal)) return false;
        string rest = fileName[..^".tmp".Length];
        int lastDot = rest.LastIndexOf('.');
        if (lastDot <= 0) return false;
        string random = rest[(lastDot + 1)..];
        if (random.Length != 12 || !random.All(Uri.IsHexDigit)) return false;
        rest = rest[..lastDot];
        int pidDot = rest.LastIndexOf('.');
        if (pidDot <= 0 || !int.TryParse(rest.AsSpan(pidDot + 1), NumberStyles.None, CultureInfo.InvariantCulture, out pid)) return false;
        target = rest[..pidDot];
        return true;
    }

    /// <summary>Whether a process of that id runs now.</summary>
    internal static bool ProcessIsRunning(int pid)
    {
        try
        {
            using var p = System.Diagnostics.Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (Exception) { return false; }
    }
}
