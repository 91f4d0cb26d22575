namespace Gapwalker.Engine;

// When the store's writes reach the disk: at once, at the end of a batch, or on a retry.
public sealed partial class PreferenceStore
{
    private int batchDepth;
    private bool changedInBatch;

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
