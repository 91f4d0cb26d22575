/*
 * Puts awkward things at the names PreferenceStore uses for its file and its backup, then checks
 * that values survive and what was there is kept aside. Each test arranges the folder first and
 * then saves or opens a store, because reading and recovery happen in the constructor. A second
 * store on the same folder, or TryRead, shows what really reached the disk.
 */
using System.Text;
using Gapwalker.Engine;

namespace Gapwalker.Engine.Tests;

/// <summary>What sits in the profile folder is outside our control: odd entries there must not lose a save.</summary>
[Collection(WorldCollection.Name)]
public class PreferenceObstacleTests : IDisposable
{
    private readonly TempFolder folder = new();
    private string StoreFile => folder.File(PreferenceStore.FileName);
    private string BackupFile => StoreFile + ".bak";

    public PreferenceObstacleTests() => TestWorld.Create();

    public void Dispose() => folder.Dispose();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AFolderWhereTheBackupGoesDoesNotStopSaves(bool withContent)
    {
        var store = new PreferenceStore(folder.Path);
        store.SetInt("coin", 1);
        // A file cannot be renamed over a folder, so the next save has to clear this name before
        // it can leave its backup there.
        Directory.CreateDirectory(BackupFile);
        if (withContent) File.WriteAllText(Path.Combine(BackupFile, "note.txt"), "someone's");

        store.SetInt("coin", 2);
        store.SetInt("coin", 3);

        Assert.Equal(0, store.FailedWrites);
        Assert.Equal(3, new PreferenceStore(folder.Path).GetInt("coin"));
        Assert.True(PreferenceStore.TryRead(BackupFile, out var backup));
        // The backup trails by one write: saving 3 leaves the file that held 2, so backups work
        // again after the obstacle.
        Assert.Equal(2, backup.Ints["coin"]);
        if (withContent)
        {
            string aside = Assert.Single(Directory.GetDirectories(folder.Path, PreferenceStore.FileName + ".bak.broken-*"));
            Assert.Equal("someone's", File.ReadAllText(Path.Combine(aside, "note.txt")));
        }
        Assert.DoesNotContain(folder.Names(), n => n.EndsWith(".tmp", StringComparison.Ordinal));
    }

    [Fact]
    public void AProfileSavedByAnEditorWithAByteOrderMarkReads()
    {
        byte[] text = Encoding.UTF8.GetBytes("{\"ints\":{\"coin\":77},\"strings\":{\"CurrentHero\":\"Santa\"}}");
        // Puts the three bytes of the UTF-8 mark before the JSON, where a strict parser would stop
        // at the first byte.
        File.WriteAllBytes(StoreFile, [0xEF, 0xBB, 0xBF, .. text]);

        var store = new PreferenceStore(folder.Path);

        Assert.Equal(77, store.GetInt("coin"));
        Assert.Equal("Santa", store.GetString("CurrentHero"));
        // No .broken or .bak entry: the mark alone does not make the file count as damaged.
        Assert.Equal(new[] { PreferenceStore.FileName }, folder.Names());
    }

    public static TheoryData<string> NotAStore => new() { "named pipe", "link to /dev/zero", "over the cap" };

    [Theory]
    [MemberData(nameof(NotAStore))]
    public async Task WhatIsNotASmallRegularFileIsKeptAsideUnreadAndTheBackupTakesOver(string what)
    {
        if (!OperatingSystem.IsLinux()) return;
        var first = new PreferenceStore(folder.Path);
        // Two writes are needed: the second leaves 10 in the backup and 11 in the file deleted
        // below, so reading 10 later proves that the backup was used.
        first.SetInt("coin", 10);
        first.SetInt("coin", 11);
        File.Delete(StoreFile);
        switch (what)
        {
            case "named pipe": await System.Diagnostics.Process.Start("mkfifo", StoreFile)!.WaitForExitAsync(TestContext.Current.CancellationToken); break;
            // This device never reaches an end, so reading it whole would not finish.
            case "link to /dev/zero": File.CreateSymbolicLink(StoreFile, "/dev/zero"); break;
            default:
                // Well-formed, only too big: the cap holds whatever the bytes say.
                using (var f = File.Create(StoreFile))
                {
                    // The two pieces of JSON add 20 bytes to a full cap of spaces. If the file
                    // were read after all, coin would come out as 99.
                    f.Write("{\"ints\":{\"coin\":99}"u8);
                    f.Write(Enumerable.Repeat((byte)' ', (int)PreferenceStore.MaxFileBytes).ToArray());
                    f.Write("}"u8);
                }
                break;
        }

        // Opened on a pool thread because the constructor does the reading, and a blocked read
        // there would hang the test itself.
        var opening = Task.Run(() => new PreferenceStore(folder.Path));
        Assert.True(await Task.WhenAny(opening, Task.Delay(TimeSpan.FromSeconds(10), TestContext.Current.CancellationToken)) == opening, what + ": opening the store hung");
        PreferenceStore store = await opening;

        Assert.Equal(10, store.GetInt("coin"));
        Assert.Single(Directory.GetFileSystemEntries(folder.Path, PreferenceStore.FileName + ".broken-*"));
        Assert.True(PreferenceStore.TryRead(StoreFile, out var now));
        Assert.Equal(10, now.Ints["coin"]);
        // The name now holds a small new file, not the oversized one or the endless link.
        Assert.True(new FileInfo(StoreFile).Length < 1000);
    }
}
