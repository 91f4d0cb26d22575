namespace Gapwalker.Desktop;

/// <summary>
/// Bytes the drawing thread allocates over the frames after a warm-up (first uploads, first
/// paints, code compiled on first use), split by the part of the frame that allocated them:
/// steady frames should allocate nothing. Garbage that no collection has taken yet is resident
/// memory, so a few bytes a frame read as a slow, steady growth over a long session; this says
/// where they come from. Logged as a run ends.
/// </summary>
internal sealed class FrameAllocations(int? frames)
{
    public enum Part { Steps, Signature, Drawing }

    // Half a counted run, at most 600 frames, is warm-up.
    private readonly int warmup = frames is int n ? Math.Min(n / 2, 600) : 600;
    private readonly long[] parts = new long[3];
    private long startBytes;
    private int startCollections;
    private bool measuring;

    /// <summary>The drawing thread's allocations so far, to pass to <see cref="Count"/> after a part.</summary>
    public static long Now => GC.GetAllocatedBytesForCurrentThread();

    /// <summary>Books what the thread allocated since <paramref name="since"/> to the part.</summary>
    public void Count(Part part, long since)
    {
        if (measuring) parts[(int)part] += Now - since;
    }

    /// <summary>Called after each frame with the count of frames so far.</summary>
    public void Drawn(int drawn)
    {
        if (drawn != warmup) return;
        startBytes = Now;
        startCollections = GC.CollectionCount(0);
        measuring = true;
    }

    /// <summary>The log line for the measured frames; null when the run was too short to have any.</summary>
    public string? Summary(int drawn)
    {
        if (warmup < 1 || drawn <= warmup) return null;
        long bytes = Now - startBytes;
        int measured = drawn - warmup;
        long rest = bytes - parts[0] - parts[1] - parts[2];
        GCMemoryInfo gc = GC.GetGCMemoryInfo();
        return $"Frames {warmup + 1}-{drawn}: {bytes} bytes allocated on the drawing thread, {(double)bytes / measured:F1} a frame " +
               $"(steps {parts[0]}, picture signature {parts[1]}, drawing {parts[2]}, the rest {rest}); " +
               $"{GC.CollectionCount(0) - startCollections} gen-0 collections; {GC.GetTotalAllocatedBytes() / 1024} KiB allocated on all threads since the start, heap {gc.HeapSizeBytes / 1024} KiB, {gc.TotalCommittedBytes / 1024} KiB committed";
    }
}
