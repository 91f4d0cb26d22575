/*
 * Tests when PreferenceStore puts changes on disk: at once, at the end of the outermost batch, or
 * on a later retry. OnDisk reads the file itself, so it can be compared with what the store holds
 * in memory. Writes are made to fail by deleting the store's folder and can succeed again once it
 * is recreated. For timed retries the store is put into World.Current, PreferenceRetry.Ensure is
 * called, and a HeadlessHost is stepped at 60 frames to the second.
 */
using Gapwalker.Engine;

namespace Gapwalker.Engine.Tests;

/// <summary>Writes grouped into one file replace, and writes that failed tried again.</summary>
[Collection(WorldCollection.Name)]
public class PreferenceBatchTests : IDisposable
{
    private readonly TempFolder folder = new();
    private string StoreFile => folder.File(PreferenceStore.FileName);

    public PreferenceBatchTests() => TestWorld.Create();

    public void Dispose() => folder.Dispose();

    private (Dictionary<string, int> Ints, Dictionary<string, string> Strings) OnDisk(string? path = null)
    {
        Assert.True(PreferenceStore.TryRead(path ?? StoreFile, out var data));
        return data;
    }

    [Fact]
    public void NestedBatchesReachTheDiskAsOneReplaceWhenTheOutermostEnds()
    {
        var store = new PreferenceStore(folder.Path);
        // Outside a batch this is written at once. No file existed before it, so no backup
        // appears, which the folder listing below relies on.
        store.SetInt("coin", 10000);

        using (store.Batch())
        {
            store.SetInt("coin", 5000);
            using (store.Batch())
            {
                store.SetInt("heroNinjia", 1);
                store.SetString("CurrentHero", "Ninjia");
            }
            // The inner end writes nothing; reads already see the new values.
            Assert.Equal(10000, OnDisk().Ints["coin"]);
            Assert.False(OnDisk().Ints.ContainsKey("heroNinjia"));
            Assert.Equal(5000, store.GetInt("coin"));
            Assert.Equal(new[] { PreferenceStore.FileName }, folder.Names());
        }

        var now = OnDisk();
        Assert.Equal((5000, 1, "Ninjia"), (now.Ints["coin"], now.Ints["heroNinjia"], now.Strings["CurrentHero"]));
        // One replace: the backup is the file from before the batch, not a half-way state.
        var before = OnDisk(StoreFile + ".bak");
        // Had the batch written each change separately, the backup would hold 5000 here.
        Assert.Equal(10000, before.Ints["coin"]);
        Assert.False(before.Ints.ContainsKey("heroNinjia"));
    }

    [Fact]
    public void ABatchThatChangesNothingWritesNothingAndADoubleDisposeEndsOnlyItsOwnBatch()
    {
        var store = new PreferenceStore(folder.Path);
        store.SetInt("coin", 1);
        // Setting the value already held is no change; a replace would have left a .bak beside the
        // file.
        using (store.Batch()) store.SetInt("coin", 1);
        Assert.Equal(new[] { PreferenceStore.FileName }, folder.Names());

        PreferenceBatch outer = store.Batch();
        PreferenceBatch inner = store.Batch();
        store.SetInt("coin", 2);
        inner.Dispose();
        // If this second call counted against the outer batch, that batch would end early and 2
        // would already be on disk.
        inner.Dispose();
        Assert.Equal(1, OnDisk().Ints["coin"]);
        outer.Dispose();
        Assert.Equal(2, OnDisk().Ints["coin"]);
    }

    [Fact]
    public void AFailedWriteIsTriedAgainLaterAndLongerApartUntilItGoesThrough()
    {
        World w = World.Current;
        w.Preferences = new PreferenceStore(folder.Path);
        PreferenceRetry.Ensure(w);
        var host = new HeadlessHost();
        PreferenceStore store = w.Preferences;
        store.SetInt("coin", 1);
        Directory.Delete(folder.Path, recursive: true);

        store.SetInt("coin", 2);
        Assert.True(store.HasUnsavedChanges);
        Assert.Equal(1, store.FailedWrites);
        // 54 frames are 0.9 seconds, short of the first wait of one second; the next 12 make 1.1.
        host.Step(54);
        Assert.Equal(1, store.FailedWrites);
        host.Step(12); // past one second
        Assert.Equal(2, store.FailedWrites);
        // The second failure came near frame 60, so the two-second wait ends near frame 180. This
        // step reaches 174 and the next 186.
        host.Step(108); // not yet two more
        Assert.Equal(2, store.FailedWrites);
        host.Step(12);
        Assert.Equal(3, store.FailedWrites);

        Directory.CreateDirectory(folder.Path);
        // The third wait is four seconds, so it ends near frame 420; this step reaches 438.
        host.Step(4 * 60 + 12);
        Assert.False(store.HasUnsavedChanges);
        // A good write does not reset the count, which is a running total.
        Assert.Equal(3, store.FailedWrites);
        Assert.Equal(2, new PreferenceStore(folder.Path).GetInt("coin"));
        Assert.Contains(Log.Recent(), e => e.Message.Contains("written again after 3 failed writes"));
    }

    [Fact]
    public void AfterAGoodRetryTheNextFailedWriteIsTriedAgainAfterTheFirstWait()
    {
        World w = World.Current;
        w.Preferences = new PreferenceStore(folder.Path);
        PreferenceRetry.Ensure(w);
        var host = new HeadlessHost();
        PreferenceStore store = w.Preferences;
        Directory.Delete(folder.Path, recursive: true);
        // Fails at once as number one; the retries bring the count to four after about 420 frames,
        // within the 600 allowed.
        store.SetInt("coin", 1);
        // The waits grow while the folder is gone: 1 s, 2 s, then 4 s.
        Assert.True(host.StepUntil(() => store.FailedWrites == 4, 60 * 10));
        Directory.CreateDirectory(folder.Path);
        Assert.True(host.StepUntil(() => !store.HasUnsavedChanges, 60 * 20));

        // In the very next frame the folder goes again and a change cannot be written.
        Directory.Delete(folder.Path, recursive: true);
        store.SetInt("coin", 2);
        Assert.Equal(5, store.FailedWrites);
        int frames = 0;
        // The count goes up only on checks where the sixth failure has not come, so it measures
        // the wait in frames. Past 1800 it stops the loop, and the range check then fails.
        Assert.True(host.StepUntil(() => store.FailedWrites == 6 || ++frames > 60 * 30));
        // About 60 frames is the first wait of one second; a wait still at four seconds would give
        // about 240.
        Assert.InRange(frames, 55, 70);
    }

    [Fact]
    public void RetryingWaitsForAnOpenBatchAndAGoodWriteClearsTheFailure()
    {
        var store = new PreferenceStore(folder.Path);
        Directory.Delete(folder.Path, recursive: true);
        store.SetInt("coin", 7);
        Assert.True(store.HasUnsavedChanges);
        Directory.CreateDirectory(folder.Path);

        using (store.Batch())
        {
            Assert.False(store.RetrySave());
            Assert.False(File.Exists(StoreFile));
        }
        // Ending a batch that changed nothing does not write the earlier failure either.
        Assert.True(store.HasUnsavedChanges);
        // A write carries the whole store, so the 7 that failed before reaches the disk along with
        // this value.
        store.SetInt("best", 3);
        Assert.False(store.HasUnsavedChanges);
        Assert.Equal((7, 3), (OnDisk().Ints["coin"], OnDisk().Ints["best"]));
        // With nothing left to save, a retry counts as success.
        Assert.True(store.RetrySave());
    }
}
