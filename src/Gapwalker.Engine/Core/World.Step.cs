namespace Gapwalker.Engine;

// One frame: the moments run in the order the Component base class documents.
public sealed partial class World
{
    private readonly List<Component> walk = new();

    /// <summary>One engine frame with the given unscaled frame time.</summary>
    public void Step(float frameTime)
    {
        bool paused = LiveModal is not null;
        Clock.Advance(frameTime, paused);
        Pointer.Sample(paused);
        // Keys are not held back: the back and confirm keys go to the topmost screen, which
        // is the overlay while one is up.
        Keys.Sample();
        RunSystems(FramePhase.AfterInput);
        Messages.Deliver(this);
        Commit();
        if (!paused)
        {
            Contacts.Step();
            Commit();
        }
        RunStarts();
        Walk(updaters, late: false);
        if (LiveModal is null) Scheduler.Step();
        Walk(lateUpdaters, late: true);
        RunSystems(FramePhase.AfterLateUpdate);
        Commit();
    }

    private void RunStarts()
    {
        if (pendingStart.Count == 0) return;
        walk.Clear();
        walk.AddRange(pendingStart);
        pendingStart.Clear();
        // Components that stay inactive keep waiting; ones that a Start adds wait for the next frame.
        for (int i = 0; i < walk.Count; i++)
        {
            Component c = walk[i];
            if (c.started || c.destroyed) continue;
            if (!c.IsActiveAndEnabled)
            {
                pendingStart.Add(c);
                continue;
            }
            c.started = true;
            Guard(c, StartMoment);
        }
        walk.Clear();
    }

    private void Walk(List<Component> list, bool late)
    {
        GameObject? only = LiveModal;
        walk.Clear();
        walk.AddRange(list);
        for (int i = 0; i < walk.Count; i++)
        {
            Component c = walk[i];
            if (!c.started || !c.IsActiveAndEnabled) continue;
            if (only is not null && !c.RunsUnderOverlay && !IsWithin(c.GameObject, only)) continue;
            Guard(c, late ? LateUpdateMoment : UpdateMoment);
        }
        walk.Clear();
    }
}
