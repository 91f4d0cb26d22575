namespace Gapwalker.Engine;

// Opening the store's folder: what is kept, restored, set aside or left alone.
public sealed partial class PreferenceStore
{
    private void Load()
    {
        try { LoadFiles(); }
        catch (Exception e)
        {
            Log.Warning($"Preferences: cannot read {FilePath}: {e.Message}; starting from defaults");
        }
    }

    private void LoadFiles()
    {
        if (FilePath is null) return;
        try { Directory.CreateDirectory(Folder!); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Preferences: cannot create {Folder}: {e.Message}; starting from defaults");
            return;
        }
        RemoveStaleTemps();
        bool isFile = File.Exists(FilePath);
        if (!isFile && !Directory.Exists(FilePath))
        {
            // A crash between the two moves of a save leaves only the backup.
            switch (Read(BackupPath!, out var fromBackup, out List<string> backupUnread, out string? backupProblem))
            {
                case FileRead.Read:
                    Adopt(fromBackup);
                    Log.Warning($"Preferences: {FilePath} missing, restored from backup{Unread(backupUnread)}");
                    Save();
                    break;
                case FileRead.Unreadable:
                    HoldBack(BackupPath!, backupProblem);
                    break;
            }
            return;
        }
        // A folder in the file's place is as good as broken.
        FileRead read = Read(FilePath, out var data, out List<string> unread, out string? problem);
        if (read == FileRead.Unreadable)
        {
            HoldBack(FilePath, problem);
            return;
        }
        // A file with some values that read keeps them; one where none reads is as good as broken.
        if (read == FileRead.Read && (unread.Count == 0 || data.Ints.Count + data.Strings.Count > 0))
        {
            Adopt(data);
            if (unread.Count == 0) return;
            // The values that read are kept and written back; the file as it was is set aside.
            string partial = MoveAside(FilePath, isFile: true);
            Log.Warning($"Preferences: {FilePath}: the values of {string.Join(", ", unread)} could not be read; kept the other values, and the file as {partial}");
            Save();
            return;
        }
        string aside = MoveAside(FilePath, isFile);
        switch (Read(BackupPath!, out var backup, out List<string> backupUnread2, out string? backupProblem2))
        {
            case FileRead.Read:
                Adopt(backup);
                Log.Warning($"Preferences: {FilePath} could not be read; kept it as {aside} and restored the backup{Unread(backupUnread2)}");
                Save();
                break;
            case FileRead.Unreadable:
                Log.Warning($"Preferences: {FilePath} could not be read; kept it as {aside}");
                HoldBack(BackupPath!, backupProblem2);
                break;
            default:
                Log.Warning($"Preferences: {FilePath} could not be read; kept it as {aside} and started from defaults");
                break;
        }
    }

    // A file the system will not let us read may hold all of the player's progress: it stays
    // where it is, and nothing is written that could take its place.
    private void HoldBack(string path, string? problem)
    {
        WritesHeldBack = $"{path} is there but cannot be read ({problem})";
        Log.Error($"Preferences: {WritesHeldBack}. It is left as it is, and this game starts from a fresh profile that is not saved. " +
                  "Give your account read and write access to the file (or start with --profile DIR) to play on it.");
    }

    private static string Unread(List<string> keys) =>
        keys.Count == 0 ? "" : $" (the values of {string.Join(", ", keys)} in it could not be read)";

    // Keeps an unreadable file (or a folder in its place) under a fresh name for a person to look at.
    private static string MoveAside(string path, bool isFile)
    {
        string stamp = path + ".broken-" + DateTime.UtcNow.ToString("yyyyMMddHHmmssfff");
        string aside = stamp;
        for (int i = 1; File.Exists(aside) || Directory.Exists(aside); i++) aside = stamp + "-" + i;
        try
        {
            if (isFile) File.Move(path, aside);
            else Directory.Move(path, aside);
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "(could not move: " + e.Message + ")";
        }
    }

    // Temp files of saves that were cut short (a kill, a power cut); never the store itself.
    private void RemoveStaleTemps()
    {
        try
        {
            foreach (string f in Directory.EnumerateFiles(Folder!, FileName + ".*.tmp"))
            {
                // A second game on the same profile may be in the middle of its own save.
                if (OutsideFile.IsTempOf(Path.GetFileName(f), FileName, out int pid) && pid != Environment.ProcessId && OutsideFile.ProcessIsRunning(pid)) continue;
                try { File.Delete(f); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private void Adopt((Dictionary<string, int> Ints, Dictionary<string, string> Strings) data)
    {
        foreach (var kv in data.Ints) ints[kv.Key] = kv.Value;
        foreach (var kv in data.Strings) strings[kv.Key] = kv.Value;
    }
}
