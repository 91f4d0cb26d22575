using Gapwalker.Engine;

namespace Gapwalker.Game;

/// <summary>
/// Runs the stand-in SDK's clock on the main thread from real frame time, and opens the overlay
/// named by <see cref="StandInSdk.OpenVariable"/> once, shortly after start.
/// </summary>
public sealed class StandInSdkDriver : Component
{
    public const string ObjectName = "StandInSdk";
    private const float DemoOpenDelay = 0.5f;

    private StandInOverlay demoOverlay = StandInOverlay.None;
    private float sinceStart;

    /// <summary>The overlay to open for a demonstration; None for none.</summary>
    public StandInOverlay DemoOverlay { get => demoOverlay; set => demoOverlay = value; }

    public override void Update()
    {
        StandInHostActivity? activity = StandInSdk.Current;
        if (activity is null) return;
        float dt = World.Current.Clock.UnscaledFrameTime;
        activity.Tick(dt);
        if (demoOverlay == StandInOverlay.None) return;
        sinceStart += dt;
        if (sinceStart < DemoOpenDelay) return;
        Log.Info("Stand-in SDK: opening " + demoOverlay + " for a demonstration");
        activity.OpenForDemo(demoOverlay);
        demoOverlay = StandInOverlay.None;
    }
}
