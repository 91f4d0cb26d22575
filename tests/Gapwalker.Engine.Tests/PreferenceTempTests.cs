/*
 * Checks how PreferenceStore treats temp files in the profile folder, both while saving and when
 * opening. Two tests plant a folder or a link at the name made from the process id and then save;
 * the others plant leftover files and then open a store. On opening, a temp with this process's
 * own id is removed, while one of another running process stays.
 */
using Gapwalker.Engine;

namespace Gapwalker.Engine.Tests;

/// <summary>The profile's temp files: fresh names each save, so nothing planted under one can stop or redirect a save.</summary>
public sealed class PreferenceTempTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    // The name earlier builds wrote every save of a run to.
    private string PidTemp => folder.File($"{PreferenceStore.FileName}.{Environment.ProcessId}.tmp");

    [Fact]
    public void AFolderAtTheOldTempNameDoesNotStopSaves()
    {
        var store = new PreferenceStore(folder.Path);
        // Planted after the store is open, because opening clears temp files that carry this
        // process's id.
        Directory.CreateDirectory(PidTemp);
        store.SetInt("coin", 5000);
        store.SetInt("heroNinjia", 1);
        Assert.Equal(0, store.FailedWrites);
        Assert.True(PreferenceStore.TryRead(folder.File(PreferenceStore.FileName), out var saved));
        Assert.Equal(5000, saved.Ints["coin"]);
        Assert.Equal(1, saved.Ints["heroNinjia"]);
    }

    [Fact]
    public void ALinkAtTheOldTempNameIsNeverWrittenThrough()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var outside = new TempFolder();
        File.WriteAllText(outside.File("victim"), "precious");
        var store = new PreferenceStore(folder.Path);
        // A save that wrote to this name would follow the link and put the profile's JSON over the
        // text in the other folder.
        File.CreateSymbolicLink(PidTemp, outside.File("victim"));
        store.SetInt("coin", 7);
        Assert.Equal("precious", File.ReadAllText(outside.File("victim")));
        Assert.Equal(7, new PreferenceStore(folder.Path).GetInt("coin"));
    }

    /// <summary>
    /// {0} is the store's file name and {1} the process id; the second shape has an extra part
    /// after the id. Ids get reused, so a file with this process's id may come from one that has
    /// ended.
    /// </summary>
    [Theory]
    [InlineData("{0}.{1}.tmp")]
    [InlineData("{0}.{1}.0a1b2c3d4e5f.tmp")]
    public void ALeftoverTempOfThisProcesssOwnIdIsRemovedOnOpen(string pattern)
    {
        string leftover = folder.File(string.Format(pattern, PreferenceStore.FileName, Environment.ProcessId));
        File.WriteAllText(leftover, "{\"ints\":{\"coin\":1}}");
        _ = new PreferenceStore(folder.Path);
        Assert.False(File.Exists(leftover));
    }

    [Fact]
    public void ATempOfAnotherRunningGameIsLeftForIt()
    {
        if (!OperatingSystem.IsLinux()) return;
        // This test runner's parent process is alive: a save of its in progress must be left alone.
        string running = folder.File($"{PreferenceStore.FileName}.{ParentId()}.0a1b2c3d4e5f.tmp");
        File.WriteAllText(running, "{}");
        _ = new PreferenceStore(folder.Path);
        Assert.True(File.Exists(running));
    }

    private static int ParentId()
    {
        // Takes the text after the last ')', because the process name before it may contain
        // spaces: "S 800 ..." gives 800, the parent's id.
        string stat = File.ReadAllText("/proc/self/stat");
        return int.Parse(stat[(stat.LastIndexOf(')') + 2)..].Split(' ')[1]);
    }
}
