namespace Gapwalker.Engine;

// What a kill or a power cut leaves behind in the middle of a write: a temp file that never got
// its rename. A launch clears its own kind before it writes again.
public static partial class OutsideFile
{
    /// <summary>
    /// Removes the temp files of <see cref="WriteWhole"/> (<see cref="TempPattern"/>) in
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

    /// <summary>The target's name and the writer's process of a temp file of <see cref="TempPattern"/>.</summary>
    internal static bool TempTarget(string fileName, out string target, out int pid)
    {
        // "TARGET.PID.RANDOM.tmp", or the older "TARGET.PID.tmp".
        string rest = fileName.EndsWith(".tmp", StringComparison.Ordinal) ? fileName[..^".tmp".Length] : "";
        for (int parts = 2; parts >= 1; parts--)
        {
            int cut = rest.Length;
            for (int i = 0; i < parts && cut > 0; i++) cut = rest.LastIndexOf('.', cut - 1);
            if (cut <= 0) continue;
            target = rest[..cut];
            if (IsTempOf(fileName, target, out pid)) return true;
        }
        target = "";
        pid = 0;
        return false;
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
