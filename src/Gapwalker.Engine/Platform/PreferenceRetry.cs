namespace Gapwalker.Engine;

/// <summary>
/// Writes the preference store again while its last write failed (a full disk, a folder that
/// went read-only), so progress reaches the disk as soon as it can without waiting for the
/// game's next change. Tries after one second of real time, then twice as long each time up
/// to half a minute; a write that succeeds starts the wait afresh.
/// </summary>
public sealed class PreferenceRetry : IFrameSystem
{
    public const double FirstWait = 1.0, LongestWait = 30.0;

    private double wait = FirstWait;
    private double dueAt = double.NaN;

    public FramePhase Phase => FramePhase.AfterLateUpdate;
    public int Order => 100;

    public static PreferenceRetry Ensure(World world)
    {
        PreferenceRetry? r = world.GetSystem<PreferenceRetry>();
        if (r is not null) return r;
        r = new PreferenceRetry();
        world.AddSystem(r);
        return r;
    }

    public void Run(World world)
    {
        PreferenceStore? store = world.Preferences;
        double now = world.Clock.PreciseUnscaledTime;
        if (store is null || !store.HasUnsavedChanges)
        {
            wait = FirstWait;
            dueAt = double.NaN;
            return;
        }
        if (double.IsNaN(dueAt)) dueAt = now + wait;
        if (now < dueAt) return;
        if (store.RetrySave())
        {
            wait = FirstWait;
            dueAt = double.NaN;
        }
        else
        {
            wait = Math.Min(wait * 2, LongestWait);
            dueAt = now + wait;
        }
    }
}
