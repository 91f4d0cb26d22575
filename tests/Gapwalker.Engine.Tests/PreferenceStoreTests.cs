/*
 * Covers the life of a PreferenceStore on disk: values round-trip through a JSON file, a save
 * keeps the previous file as the backup, and opening recovers from a missing or damaged file. Most
 * checks open a second store on the same folder, since the first would answer from memory even if
 * nothing had reached the disk. Damage is planted straight into the store file after the saves
 * that should survive it. World.Current and Log are shared static state, so the constructor sets
 * up the world and the collection keeps these tests from running side by side.
 */
using System.Text;
using Gapwalker.Engine;

namespace Gapwalker.Engine.Tests;

[Collection(WorldCollection.Name)]
public class PreferenceStoreTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no case sees files that
    /// another one left.
    /// </summary>
    private readonly TempFolder folder = new();
    private string StoreFile => folder.File(PreferenceStore.FileName);
    private string BackupFile => StoreFile + ".bak";

    public PreferenceStoreTests() => TestWorld.Create();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void ValuesComeBackInANewStoreOnTheSameFolder()
    {
        var first = new PreferenceStore(folder.Path);
        first.SetInt("Coin", 120);
        first.SetInt("Negative", int.MinValue);
        first.SetString("Player", "Ninjia");
        first.SetString("Name", "小明 \"quoted\" \\ \n line");
        first.SetInt("Player2", 1);
        // Setting a string under a key that held an int replaces the int: GetInt then falls back
        // to its default, which is why -1 is expected for Player2 below.
        first.SetString("Player2", "now a string");

        var second = new PreferenceStore(folder.Path);
        Assert.Equal(120, second.GetInt("Coin"));
        Assert.Equal(int.MinValue, second.GetInt("Negative"));
        Assert.Equal("Ninjia", second.GetString("Player"));
        Assert.Equal("小明 \"quoted\" \\ \n line", second.GetString("Name"));
        Assert.Equal("now a string", second.GetString("Player2"));
        Assert.Equal(-1, second.GetInt("Player2", -1));
        Assert.Equal(0, second.FailedWrites);
    }

    [Fact]
    public void MissingKeysGiveTheirDefaults()
    {
        var store = new PreferenceStore(folder.Path);
        Assert.Equal(0, store.GetInt("Best"));
        Assert.Equal(7, store.GetInt("Best", 7));
        Assert.Equal("", store.GetString("Hero"));
        Assert.Equal("Jack", store.GetString("Hero", "Jack"));
        Assert.False(store.HasKey("Best"));
        store.SetInt("Best", 3);
        Assert.True(store.HasKey("Best"));
        store.DeleteKey("Best");
        // Read through a new store, so the deletion must have been written to disk and not just
        // made in memory.
        Assert.Equal(7, new PreferenceStore(folder.Path).GetInt("Best", 7));
    }

    [Fact]
    public void EachWriteReplacesTheFileAndKeepsThePreviousOneAsTheOnlyBackup()
    {
        var store = new PreferenceStore(folder.Path);
        store.SetInt("Coin", 1);
        // The first save has no earlier file to keep, so no backup appears until the second.
        Assert.Equal(new[] { PreferenceStore.FileName }, folder.Names());
        store.SetInt("Coin", 2);
        store.SetInt("Coin", 3);

        Assert.Equal(new[] { PreferenceStore.FileName, PreferenceStore.FileName + ".bak" }, folder.Names());
        Assert.True(PreferenceStore.TryRead(StoreFile, out var now));
        Assert.Equal(3, now.Ints["Coin"]);
        Assert.True(PreferenceStore.TryRead(BackupFile, out var before));
        Assert.Equal(2, before.Ints["Coin"]);
    }

    [Fact]
    public void TheFileHoldsExactlyTheStoreSortedEvenAfterItShrinks()
    {
        var store = new PreferenceStore(folder.Path);
        store.SetInt("b", 2);
        store.SetInt("a", -1);
        // Makes the file more than 5000 characters long before DeleteKey shrinks it. A save that
        // wrote over the old file without cutting it would leave a tail after the closing brace
        // and break the exact comparison.
        store.SetString("Long", new string('x', 5000));
        store.SetString("name", "\u5c0f \"q\"");
        store.DeleteKey("Long");
        store.SetInt("B", 3);

        string expected = string.Join(Environment.NewLine,
            "{",
            "  \"ints\": {",
            "    \"B\": 3,",
            "    \"a\": -1,",
            "    \"b\": 2",
            "  },",
            "  \"strings\": {",
            "    \"name\": \"\\u5C0F \\u0022q\\u0022\"",
            "  }",
            "}");
        Assert.Equal(expected, File.ReadAllText(StoreFile));
    }

    [Fact]
    public void AWriteThatCannotReachTheDiskIsLoggedAndTheValueStaysInMemory()
    {
        var store = new PreferenceStore(folder.Path);
        store.SetInt("Coin", 1);
        // With the folder gone the next save has nowhere to go. The store must not throw: it
        // counts one failed write, logs an error and still answers 2 from memory.
        Directory.Delete(folder.Path, recursive: true);
        store.SetInt("Coin", 2);
        Assert.Equal(2, store.GetInt("Coin"));
        Assert.Equal(1, store.FailedWrites);
        Assert.Contains(Log.Recent(), e => e.Level == LogLevel.Error && e.Message.StartsWith("Preferences: could not write"));
    }

    [Fact]
    public void LeftoverTempFilesOfAnInterruptedSaveAreCleanedUp()
    {
        if (!OperatingSystem.IsLinux()) return;
        new PreferenceStore(folder.Path).SetInt("Coin", 5);
        // The temp file's name carries the id of the process that wrote it, and the cleanup turns
        // on whether that process still runs. An id with no process behind it marks the file as
        // abandoned.
        int gone = DeadProcessId();
        File.WriteAllText(folder.File($"{PreferenceStore.FileName}.{gone}.tmp"), "{\"ints\":{\"Coin\":");
        // A temp whose middle part is no process id at all is removed as well.
        File.WriteAllText(folder.File(PreferenceStore.FileName + ".x.tmp"), "");
        // One of a process that still runs (this one's parent) is another game's save in progress.
        string running = folder.File($"{PreferenceStore.FileName}.{ParentProcessId()}.tmp");
        File.WriteAllText(running, "");
        var store = new PreferenceStore(folder.Path);
        Assert.Equal(5, store.GetInt("Coin"));
        // Just one save was made, so no backup belongs in this list.
        Assert.Equal(new[] { PreferenceStore.FileName, Path.GetFileName(running) }, folder.Names());
    }

    [Fact]
    public void OnlyTheBackupLeftIsRestored()
    {
        var store = new PreferenceStore(folder.Path);
        store.SetInt("Coin", 1);
        store.SetInt("Coin", 2);
        File.Delete(StoreFile);
        // The backup holds the value before the last save, so 1 comes back and not 2. Opening also
        // puts the store file back, without waiting for a save.
        Assert.Equal(1, new PreferenceStore(folder.Path).GetInt("Coin"));
        Assert.True(File.Exists(StoreFile));
    }

    /// <summary>
    /// In these rows no value can be read at all, so the whole file counts as lost;
    /// PreferenceValueTests covers files where some values survive. 4294967296 is 2 to the 32nd and
    /// would turn into 0 if cut to 32 bits, so it has to be refused and not wrapped.
    /// </summary>
    public static TheoryData<string, byte[]> Unreadable => new()
    {
        { "empty", Array.Empty<byte>() },
        { "truncated", Encoding.UTF8.GetBytes("{\"ints\":{\"Coin\":12") },
        { "garbage", new byte[] { 0xFF, 0xFE, 0x00, 0x81, 0x9C, 0x7B, 0x22, 0xC3 } },
        { "not an object", Encoding.UTF8.GetBytes("[1, 2, 3]") },
        { "text for a number", Encoding.UTF8.GetBytes("{\"ints\":{\"Coin\":\"12\"},\"strings\":{}}") },
        { "number for a text", Encoding.UTF8.GetBytes("{\"ints\":{},\"strings\":{\"Hero\":3}}") },
        { "fraction", Encoding.UTF8.GetBytes("{\"ints\":{\"Coin\":1.5},\"strings\":{}}") },
        { "beyond 32 bits", Encoding.UTF8.GetBytes("{\"ints\":{\"Coin\":4294967296},\"strings\":{}}") },
        { "ints not an object", Encoding.UTF8.GetBytes("{\"ints\":5,\"strings\":{}}") },
        { "neither section", Encoding.UTF8.GetBytes("{\"coins\":5}") },
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void AnUnreadableFileIsMovedAsideAndTheStoreStartsFromTheBackup(string what, byte[] bytes)
    {
        var store = new PreferenceStore(folder.Path);
        store.SetInt("Coin", 40);
        // Pushes 40 into the backup. The bytes written next destroy the file with 50, so 40 is the
        // newest value that can be recovered.
        store.SetInt("Coin", 50);
        File.WriteAllBytes(StoreFile, bytes);

        PreferenceStore reopened = Open();

        Assert.Equal(40, reopened.GetInt("Coin"));
        string aside = Assert.Single(Directory.GetFiles(folder.Path, PreferenceStore.FileName + ".broken-*"));
        // The damaged file is kept byte for byte, so a person can still try to rescue something
        // from it.
        Assert.Equal(bytes, File.ReadAllBytes(aside));
        Assert.Contains(Log.Recent(), e => e.Level == LogLevel.Warning && e.Message.Contains("could not be read") && e.Message.Contains("restored the backup"));
        // Checked before any further save: opening alone must have put a readable file back in
        // place.
        Assert.True(PreferenceStore.TryRead(StoreFile, out _), what);
        reopened.SetInt("Coin", 41);
        Assert.Equal(41, new PreferenceStore(folder.Path).GetInt("Coin"));
    }

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void AnUnreadableFileWithoutABackupStartsFromDefaults(string what, byte[] bytes)
    {
        File.WriteAllBytes(StoreFile, bytes);

        PreferenceStore store = Open();

        Assert.Equal(-1, store.GetInt("Coin", -1));
        Assert.Single(Directory.GetFiles(folder.Path, PreferenceStore.FileName + ".broken-*"));
        Assert.Contains(Log.Recent(), e => e.Level == LogLevel.Warning && e.Message.Contains("started from defaults"));
        store.SetInt("Coin", 1);
        Assert.Equal(1, new PreferenceStore(folder.Path).GetInt("Coin"));
        // Uses the row's label, which otherwise serves just to name the case in the test results.
        _ = what;
    }

    [Fact]
    public void AFolderInPlaceOfTheFileIsMovedAsideToo()
    {
        // A folder cannot be opened as a file, and this one has content, so it has to be moved
        // whole for inside.txt to survive.
        Directory.CreateDirectory(StoreFile);
        File.WriteAllText(Path.Combine(StoreFile, "inside.txt"), "kept");

        PreferenceStore store = Open();
        store.SetInt("Coin", 9);

        string aside = Assert.Single(Directory.GetDirectories(folder.Path, PreferenceStore.FileName + ".broken-*"));
        Assert.Equal("kept", File.ReadAllText(Path.Combine(aside, "inside.txt")));
        Assert.Equal(9, new PreferenceStore(folder.Path).GetInt("Coin"));
        Assert.Equal(0, store.FailedWrites);
    }

    [Fact]
    public void TwoBrokenFilesInARowAreBothKept()
    {
        File.WriteAllText(StoreFile, "broken once");
        Open();
        File.WriteAllText(StoreFile, "broken twice");
        Open();
        // The two opens follow each other closely, so the names given to the copies must differ
        // even then; otherwise the second would replace the first or fail.
        Assert.Equal(2, Directory.GetFiles(folder.Path, PreferenceStore.FileName + ".broken-*").Length);
    }

    [Fact]
    public void PrefsWithoutAnOpenedStoreKeepValuesInMemory()
    {
        // With no store set, the first Prefs call has to supply one itself. Its FilePath is null,
        // which marks a store that lives in memory.
        World.Current.Preferences = null; // as before any host opens one
        Prefs.SetInt("Coin", 3);
        Prefs.SetString("Hero", "Santa");
        Assert.Equal(3, Prefs.GetInt("Coin"));
        Assert.Equal("Santa", Prefs.GetString("Hero"));
        Assert.Null(World.Current.Preferences!.FilePath);
    }

    private static int ParentProcessId()
    {
        // The line reads "id (name) state parent ...", and the name may hold spaces or brackets,
        // so the split starts after the last ')'. "812 (my app) S 800 ..." becomes "S 800 ...",
        // whose second field is 800. Needs Linux's /proc.
        string stat = File.ReadAllText("/proc/self/stat");
        return int.Parse(stat[(stat.LastIndexOf(')') + 2)..].Split(' ')[1]);
    }

    private static int DeadProcessId()
    {
        // Counts down until an id has no folder under /proc. Callers must be on Linux: without
        // /proc the first candidate would pass unchecked.
        for (int pid = 4_000_000; ; pid--)
            if (!Directory.Exists("/proc/" + pid)) return pid;
    }

    /// <summary>
    /// Opens a store and turns an exception from the constructor into a failed assertion, since
    /// damaged content must not make opening throw. The result is not null once that assertion has
    /// passed.
    /// </summary>
    private PreferenceStore Open()
    {
        PreferenceStore? store = null;
        Exception? thrown = Record.Exception(() => store = new PreferenceStore(folder.Path));
        Assert.Null(thrown);
        return store!;
    }
}
