namespace Gapwalker.Engine;

// Scene and template builds, whose Awake and OnEnable wait until the whole build is made.
public sealed partial class World
{
    private readonly List<Component> flushBatch = new();
    private readonly List<Component> deferred = new();
    private int deferDepth;

    /// <summary>
    /// Builds objects with their moments held back: once the outermost build ends, every
    /// Awake of the objects made runs, then every OnEnable. Scenes and templates load this way.
    /// </summary>
    public T Build<T>(Func<T> build)
    {
        deferDepth++;
        try { return build(); }
        finally
        {
            deferDepth--;
            if (deferDepth == 0) FlushDeferred();
        }
    }

    public void Build(Action build) => Build<bool>(() => { build(); return true; });

    private void FlushDeferred()
    {
        if (deferred.Count == 0) return;
        // A build started by one of these moments flushes on its own, so the batch is taken out first.
        List<Component> batch = flushBatch.Count == 0 ? flushBatch : new List<Component>();
        batch.AddRange(deferred);
        deferred.Clear();
        try
        {
            for (int i = 0; i < batch.Count; i++)
            {
                Component c = batch[i];
                if (c.destroyed || c.awoken || !c.GameObject.ActiveInHierarchy) continue;
                c.awoken = true;
                if (!c.started) pendingStart.Add(c);
                Guard(c, AwakeMoment);
            }
            for (int i = 0; i < batch.Count; i++)
            {
                Component c = batch[i];
                if (c.destroyed || !c.awoken) continue;
                if (c.Enabled && !c.enabledCalled && c.GameObject.ActiveInHierarchy)
                {
                    c.enabledCalled = true;
                    Guard(c, EnableMoment);
                }
            }
        }
        finally
        {
            batch.Clear();
        }
    }
}
