namespace Gapwalker.Engine;

/// <summary>
/// The one clock of the world. The host advances it once per engine frame with a fixed
/// step; frame time is that step times the time scale, game time is their sum.
/// </summary>
public sealed class Clock
{
    public float FrameTime { get; private set; }
    public float UnscaledFrameTime { get; private set; }
    /// <summary>Seconds of scaled time since the world began (a float view of <see cref="PreciseGameTime"/>).</summary>
    public float GameTime => (float)PreciseGameTime;
    /// <summary>Game time summed in double: float sums of 1/60 fall short of whole seconds, and timers fire late.</summary>
    public double PreciseGameTime { get; private set; }
    public float UnscaledTime => (float)PreciseUnscaledTime;
    public double PreciseUnscaledTime { get; private set; }
    public long FrameCount { get; private set; }
    public float TimeScale { get; set; } = 1f;

    /// <summary>The frame rate the host steps the engine at; -1 means the host's default (60).</summary>
    public int TargetFrameRate { get; set; } = -1;

    public float FixedStep => 1f / (TargetFrameRate > 0 ? TargetFrameRate : 60);

    /// <summary>One frame; a paused frame (an overlay in front) passes no game time.</summary>
    internal void Advance(float unscaled, bool paused = false)
    {
        UnscaledFrameTime = unscaled;
        FrameTime = paused ? 0f : unscaled * TimeScale;
        PreciseGameTime += FrameTime;
        PreciseUnscaledTime += unscaled;
        FrameCount++;
    }
}

/// <summary>Static shortcuts onto the current world's clock.</summary>
public static class Time
{
    public static float DeltaTime => World.Current.Clock.FrameTime;
    public static float GameTime => World.Current.Clock.GameTime;
    public static float TimeScale { get => World.Current.Clock.TimeScale; set => World.Current.Clock.TimeScale = value; }
    public static int TargetFrameRate { get => World.Current.Clock.TargetFrameRate; set => World.Current.Clock.TargetFrameRate = value; }
    public static long FrameCount => World.Current.Clock.FrameCount;
}
