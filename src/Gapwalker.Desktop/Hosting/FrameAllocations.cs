namespace Gapwalker.Desktop;

/// <summary>
/// Bytes the drawing thread allocates in a counted run, over the frames after a warm-up (first
/// uploads, first paints, code compiled on first use): steady frames should allocate nothing.
/// </summary>
internal sealed class FrameAllocations(int frames)
{
    // Half the run, at most 600 frames, is warm-up.
    private readonly int warmup = Math.Min(frames / 2, 600);
    private long startBytes;
    private int startCollections;

    /// <summary>Called after each drawn frame with the count drawn so far.</summary>
    public void Drawn(int drawn)
    {
        if (drawn != warmup) return;
        startBytes = GC.GetAllocatedBytesForCurrentThread();
        startCollections = GC.CollectionCount(0);
    }

    /// <summary>The log line for the measured frames; null when the run was too short to have any.</summary>
    public string? Summary(int drawn)
    {
        if (warmup < 1 || drawn <= warmup) return null;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - startBytes;
        int measured = drawn - warmup;
        return $"Frames {warmup + 1}-{drawn}: {bytes} bytes allocated on the drawing thread, {(double)bytes / measured:F1} a frame; {GC.CollectionCount(0) - startCollections} gen-0 collections";
    }
}
