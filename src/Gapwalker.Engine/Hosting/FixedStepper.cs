namespace Gapwalker.Engine;

/// <summary>
/// Turns real elapsed time into whole engine frames of a fixed length: an accumulator with a
/// lag clamp, so a stall does not make the game race to catch up.
/// </summary>
public sealed class FixedStepper
{
    private double accumulator;

    /// <summary>At most this many frames are run for one call; the rest of the lag is dropped.</summary>
    public int MaxFramesPerCall { get; set; } = 5;

    /// <summary>How many frames of length <paramref name="step"/> are due after <paramref name="elapsed"/> seconds.</summary>
    public int Advance(double elapsed, double step)
    {
        if (step <= 0) return 0;
        accumulator += Math.Max(0, elapsed);
        int frames = (int)Math.Floor(accumulator / step + 1e-9);
        if (frames > MaxFramesPerCall)
        {
            frames = MaxFramesPerCall;
            accumulator = 0;
            return frames;
        }
        accumulator -= frames * step;
        if (accumulator < 0) accumulator = 0;
        return frames;
    }
}
