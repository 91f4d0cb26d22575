using System.Buffers;
using System.Text.Json;

namespace Gapwalker.Engine;

/// <summary>
/// The persistent store of 32-bit integers and strings, each read with a default. Reads come
/// from memory. Every write reaches the disk at once: the whole store is written as one file
/// (<see cref="OutsideFile.WriteWhole"/>), whose last good copy is kept as a backup. Writes made
/// inside a <see cref="Batch"/> reach the disk together, as one file replace, when the
/// outermost batch ends. A write that fails stays in memory and is written again by the next
/// write or <see cref="RetrySave"/>. A file whose content cannot be read is moved aside, a
/// warning is logged, and the store starts from the backup or, failing that, empty; a file with
/// some values that do not read keeps the rest. A file the system will not let it read
/// (permissions, a failing disk) is left alone and never written over. Nothing here throws
/// into the game.
/// </summary>
public sealed partial class PreferenceStore : IDisposable
{
    public const string FileName = "preferences.json";
    /// <summary>The store holds a few dozen keys; a file above this is not ours and is kept aside unread.</summary>
    public const long MaxFileBytes = 1 << 20;
    private readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> strings = new(StringComparer.Ordinal);
    private readonly object gate = new();
    // Every save reuses these (saves run under the gate): the game saves at each game over, and
    // fresh buffers each time only leave garbage the collector keeps space for.
    private readonly ArrayBufferWriter<byte> buffer = new(4096);
    private readonly List<string> sortedKeys = new();
    private Utf8JsonWriter? writer;
    private readonly ProfileLock? folderLock;

    /// <summary>An in-memory store that writes nothing (tests, tools).</summary>
    public PreferenceStore() { }

    /// <summary>
    /// The store of a folder. With <paramref name="folderLock"/> (the lock the game holds on the
    /// folder) every write first checks that the folder is still the one locked.
    /// </summary>
    public PreferenceStore(string folder, ProfileLock? folderLock = null)
    {
        Folder = folder;
        FilePath = Path.Combine(folder, FileName);
        BackupPath = FilePath + ".bak";
        this.folderLock = folderLock;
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
    /// Why this store writes nothing at all (its file is there but could not be read, and
    /// writing would replace the player's progress with a fresh profile); null when it writes.
    /// </summary>
    public string? WritesHeldBack { get; private set; }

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

    /// <summary>Lets go of the save's writer; the store still reads, and a later save makes a new one.</summary>
    public void Dispose()
    {
        lock (gate)
        {
            writer?.Dispose();
            writer = null;
        }
    }

    private void Changed()
    {
        if (batchDepth > 0) changedInBatch = true;
        else Save();
    }

    private void Save()
    {
        if (FilePath is null) return;
        if (WritesHeldBack is not null)
        {
            HasUnsavedChanges = true;
            return;
        }
        try
        {
            // Another game's progress in a folder put in place of ours is never written over.
            if (folderLock is not null && !folderLock.EnsureFolder(FilePath, out string? problem))
                throw new IOException(problem);
            if (Directory.Exists(BackupPath))
            {
                string aside = MoveAside(BackupPath!, isFile: false);
                Log.Warning($"Preferences: {BackupPath} was not a file; kept it as {aside}");
            }
            OutsideFile.WriteWhole(FilePath, Serialize(), BackupPath);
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
        }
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
}
