using System.Buffers;
using System.Text;
using System.Text.Json;

namespace Gapwalker.Engine;

/// <summary>
/// The persistent store of 32-bit integers and strings, each read with a default. Reads come
/// from memory. Every write reaches the disk at once: the whole store is written to a temp
/// file in the same folder, flushed, and moved over the old file, whose last good copy is kept
/// as a backup. Writes made inside a <see cref="Batch"/> reach the disk together, as one file
/// replace, when the outermost batch ends. A write that fails stays in memory and is written
/// again by the next write or <see cref="RetrySave"/>. A file that cannot be read is moved
/// aside, a warning is logged, and the store starts from the backup or, failing that, empty;
/// a file with some values that do not read keeps the rest. Nothing here throws into the game.
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "preferences.json";
    /// <summary>The store holds a few dozen keys; a file above this is not ours and is kept aside unread.</summary>
    public const long MaxFileBytes = 1 << 20;
    private readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> strings = new(StringComparer.Ordinal);
    private readonly object gate = new();
    // Every save reuses these (saves run under the gate): the game saves at each game over, and
    // fresh buffers and paths each time only leave garbage the collector keeps space for.
    private readonly ArrayBufferWriter<byte> buffer = new(4096);
    private readonly List<string> sortedKeys = new();
    private Utf8JsonWriter? writer;
    private int batchDepth;
    private bool changedInBatch;

    /// <summary>An in-memory store that writes nothing (tests, tools).</summary>
    public PreferenceStore() { }

    public PreferenceStore(string folder)
    {
        Folder = folder;
        FilePath = Path.Combine(folder, FileName);
        BackupPath = FilePath + ".bak";
        Load();
    }

    public string? Folder { get; }
    public string? FilePath { get; }
    public string? BackupPath { get; }
    /// <summary>Writes that reached the disk, each one file replace.</summary>
    public int Writes { get; private set; }

    /// <summary>Writes that failed to reach the disk (reported in the log).</summary>
    public int FailedWrites { get; private set; }

    /// <summary>The last write did not reach the disk: memory holds values the file lacks.</summary>
    public bool HasUnsavedChanges { get; private set; }

    /// <summary>
    /// Groups writes so that they reach the disk as one file replace when the returned batch is
    /// disposed: a kill in between leaves either all of them or none. Batches nest; the
    /// outermost end writes. Reads inside a batch see the new values at once.
    /// </summary>
    public PreferenceBatch Batch()
    {
        lock (gate) return new PreferenceBatch(this, ++batchDepth);
    }

    // Only the innermost open batch ends: a batch disposed twice finds its depth gone the second time.
    internal void EndBatch(int depth)
    {
        lock (gate)
        {
            if (depth != batchDepth) return;
            if (--batchDepth > 0 || !changedInBatch) return;
            changedInBatch = false;
            Save();
        }
    }

    /// <summary>Writes the store again after a failed write; true when the file now holds everything.</summary>
    public bool RetrySave()
    {
        lock (gate)
        {
            if (!HasUnsavedChanges) return true;
            if (batchDepth > 0) return false;
            Save();
            return !HasUnsavedChanges;
        }
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (gate) return ints.TryGetValue(key, out int v) ? v : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (gate) return strings.TryGetValue(key, out string? v) ? v : defaultValue;
    }

    public bool HasKey(string key)
    {
        lock (gate) return ints.ContainsKey(key) || strings.ContainsKey(key);
    }

    public void SetInt(string key, int value)
    {
        lock (gate)
        {
            if (ints.TryGetValue(key, out int old) && old == value && !strings.ContainsKey(key)) return;
            strings.Remove(key);
            ints[key] = value;
            Changed();
        }
    }

    public void SetString(string key, string value)
    {
        value ??= "";
        lock (gate)
        {
            if (strings.TryGetValue(key, out string? old) && old == value && !ints.ContainsKey(key)) return;
            ints.Remove(key);
            strings[key] = value;
            Changed();
        }
    }

    public void DeleteKey(string key)
    {
        lock (gate)
        {
            if (ints.Remove(key) | strings.Remove(key)) Changed();
        }
    }

    public void DeleteAll()
    {
        lock (gate)
        {
            ints.Clear();
            strings.Clear();
            Changed();
        }
    }

    public IReadOnlyDictionary<string, int> Ints
    {
        get { lock (gate) return new Dictionary<string, int>(ints); }
    }

    public IReadOnlyDictionary<string, string> Strings
    {
        get { lock (gate) return new Dictionary<string, string>(strings); }
    }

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
            if (File.Exists(BackupPath) && TryRead(BackupPath!, out var fromBackup, out List<string> backupUnread))
            {
                Adopt(fromBackup);
                Log.Warning($"Preferences: {FilePath} missing, restored from backup{Unread(backupUnread)}");
                Save();
            }
            return;
        }
        // A file with some values that read keeps them; one where none reads is as good as broken.
        if (isFile && TryRead(FilePath, out var data, out List<string> unread) && (unread.Count == 0 || data.Ints.Count + data.Strings.Count > 0))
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
        if (File.Exists(BackupPath) && TryRead(BackupPath!, out var backup, out List<string> backupUnread2))
        {
            Adopt(backup);
            Log.Warning($"Preferences: {FilePath} could not be read; kept it as {aside} and restored the backup{Unread(backupUnread2)}");
            Save();
        }
        else
        {
            Log.Warning($"Preferences: {FilePath} could not be read; kept it as {aside} and started from defaults");
        }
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
                if (WriterIsRunning(f)) continue;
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

    /// <summary>Reads a store file; false for anything but a well-formed one with every value readable.</summary>
    internal static bool TryRead(string path, out (Dictionary<string, int> Ints, Dictionary<string, string> Strings) data) =>
        TryRead(path, out data, out List<string> unread) && unread.Count == 0;

    /// <summary>
    /// Reads a store file: false when it is no store file at all (not JSON, not an object, not
    /// ours); otherwise true with every value that reads, and in <paramref name="unread"/> the
    /// keys whose values are not of their section's kind (a fraction or a quoted number among
    /// the integers, a number among the strings).
    /// </summary>
    internal static bool TryRead(string path, out (Dictionary<string, int> Ints, Dictionary<string, string> Strings) data, out List<string> unread)
    {
        data = (new Dictionary<string, int>(StringComparer.Ordinal), new Dictionary<string, string>(StringComparer.Ordinal));
        unread = new List<string>();
        try
        {
            if (OutsideFile.TryRead(path, MaxFileBytes, out byte[] bytes, out _) != OutsideRead.Ok) return false;
            using JsonDocument doc = JsonDocument.Parse(AsUtf8(bytes), new JsonDocumentOptions { MaxDepth = 8 });
            JsonElement root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return false;
            bool hasInts = root.TryGetProperty("ints", out JsonElement iv), hasStrings = root.TryGetProperty("strings", out JsonElement sv);
            if (!hasInts && !hasStrings) return false;
            if (hasInts && iv.ValueKind != JsonValueKind.Object) unread.Add("ints");
            else if (hasInts)
            {
                foreach (JsonProperty p in iv.EnumerateObject())
                {
                    if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out int n)) data.Ints[p.Name] = n;
                    else unread.Add(p.Name);
                }
            }
            if (hasStrings && sv.ValueKind != JsonValueKind.Object) unread.Add("strings");
            else if (hasStrings)
            {
                foreach (JsonProperty p in sv.EnumerateObject())
                {
                    if (p.Value.ValueKind == JsonValueKind.String) data.Strings[p.Name] = p.Value.GetString()!;
                    else unread.Add(p.Name);
                }
            }
            return true;
        }
        catch (Exception)
        {
            // Whatever the bytes are, an unreadable file is the caller's case to handle, never a crash.
            unread.Clear();
            return false;
        }
    }

    // Text editors may save UTF-8 with a byte-order mark, or UTF-16 with one (Notepad's
    // "Unicode"); the JSON reader takes plain UTF-8 only.
    private static ReadOnlyMemory<byte> AsUtf8(byte[] bytes)
    {
        ReadOnlySpan<byte> b = bytes;
        if (b.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) return bytes.AsMemory(3);
        if (b.StartsWith((ReadOnlySpan<byte>)[0xFF, 0xFE])) return Encoding.UTF8.GetBytes(Encoding.Unicode.GetString(bytes, 2, bytes.Length - 2));
        if (b.StartsWith((ReadOnlySpan<byte>)[0xFE, 0xFF])) return Encoding.UTF8.GetBytes(Encoding.BigEndianUnicode.GetString(bytes, 2, bytes.Length - 2));
        return bytes;
    }

    // The file's bytes, valid until the next save: keys in ordinal order, indented.
    private ReadOnlySpan<byte> Serialize()
    {
        buffer.ResetWrittenCount();
        if (writer is null) writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true });
        else writer.Reset(buffer);
        Utf8JsonWriter w = writer;
        w.WriteStartObject();
        w.WriteStartObject("ints");
        foreach (string key in Sorted(ints.Keys)) w.WriteNumber(key, ints[key]);
        w.WriteEndObject();
        w.WriteStartObject("strings");
        foreach (string key in Sorted(strings.Keys)) w.WriteString(key, strings[key]);
        w.WriteEndObject();
        w.WriteEndObject();
        w.Flush();
        return buffer.WrittenSpan;
    }

    private List<string> Sorted<TValue>(Dictionary<string, TValue>.KeyCollection keys)
    {
        sortedKeys.Clear();
        foreach (string k in keys) sortedKeys.Add(k);
        sortedKeys.Sort(StringComparer.Ordinal);
        return sortedKeys;
    }

    // Temp files are named after the process that writes them ("preferences.json.<pid>.<random>.tmp",
    // earlier builds "preferences.json.<pid>.tmp").
    private static bool WriterIsRunning(string tempFile)
    {
        string name = Path.GetFileName(tempFile);
        string middle = name[(FileName.Length + 1)..^".tmp".Length];
        int dot = middle.IndexOf('.');
        if (dot >= 0) middle = middle[..dot];
        if (!int.TryParse(middle, out int pid) || pid == Environment.ProcessId) return false;
        try
        {
            using var p = System.Diagnostics.Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (Exception) { return false; }
    }

    private void Changed()
    {
        if (batchDepth > 0) changedInBatch = true;
        else Save();
    }

    private void Save()
    {
        if (FilePath is null) return;
        string? temp = null;
        try
        {
            ReadOnlySpan<byte> bytes = Serialize();
            // A fresh name each time, created only if new: nothing planted under it is written through.
            // Unbuffered: the bytes are written in one call anyway.
            using (FileStream fs = OutsideFile.CreateTemp(FilePath, out temp, bufferSize: 0))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            // Keep the last good file as the backup, then put the new one in place. Each step
            // is a rename, so at every moment a complete file exists under one of the two names.
            if (File.Exists(FilePath)) ReplaceKeepingBackup(temp);
            else OutsideFile.MoveOver(temp, FilePath);
            if (HasUnsavedChanges) Log.Info($"Preferences: {FilePath} written again after {FailedWrites} failed writes");
            HasUnsavedChanges = false;
            Writes++;
        }
        catch (Exception e)
        {
            // Never into the game: the value stays in memory and the next write tries again.
            FailedWrites++;
            HasUnsavedChanges = true;
            Log.Error($"Preferences: could not write {FilePath}: {e.Message}");
            try { if (temp is not null) File.Delete(temp); } catch (Exception) { }
        }
    }

    // A folder in the backup's place would fail every replace: it is kept aside like a broken
    // store. If the replace still cannot keep a backup, the new file goes in by a plain
    // rename, which is just as atomic.
    private void ReplaceKeepingBackup(string temp)
    {
        string backup = BackupPath!;
        if (Directory.Exists(backup))
        {
            string aside = MoveAside(backup, isFile: false);
            Log.Warning($"Preferences: {backup} was not a file; kept it as {aside}");
        }
        try
        {
            File.Replace(temp, FilePath!, backup, ignoreMetadataErrors: true);
        }
        catch (IOException e)
        {
            Log.Warning($"Preferences: could not keep a backup ({e.Message}); saving without one");
            File.Move(temp, FilePath!, overwrite: true);
        }
    }
}

/// <summary>Static shortcuts onto the current world's preference store (in memory until a host opens one).</summary>
public static class Prefs
{
    private static PreferenceStore Store => World.Current.Preferences ??= new PreferenceStore();

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static bool HasKey(string key) => Store.HasKey(key);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    /// <summary>Writes made until the batch is disposed reach the disk together.</summary>
    public static PreferenceBatch Batch() => Store.Batch();
}

/// <summary>
/// An open group of writes; disposing it ends the group (once, however often it is disposed).
/// A value, so opening one at every game over allocates nothing.
/// </summary>
public readonly struct PreferenceBatch : IDisposable
{
    private readonly PreferenceStore? store;
    private readonly int depth;

    internal PreferenceBatch(PreferenceStore store, int depth)
    {
        this.store = store;
        this.depth = depth;
    }

    public void Dispose() => store?.EndBatch(depth);
}
