namespace Gapwalker.Engine;

// One frame: the moments run in the order the Component base class documents.
public sealed partial class World
{
    private readonly List<Component> walk = new();

    /// <summary>One engine frame with the given unscaled frame time.</summary>
    public void Step(float frameTime)
    {
        SteppingThread = Environment.CurrentManagedThreadId;
        try { StepFrame(frameTime); }
        finally { SteppingThread = 0; }
    }

    private void StepFrame(float frameTime)
    {
        bool paused = LiveModal is not null;
        Clock.Advance(frameTime, paused);
        IFrameInput? input = FrameInput;
        input?.Supply(this);
        // Keys are not held back: the back and confirm keys go to the topmost screen, which
        // is the overlay while one is up.
        Keys.Sample();
        // A window that went away lets its buttons go (the system releases them): the game
        // sees none of that, so a stick held when the focus left does not drop.
        Pointer.Sample(paused || Keys.Away);
        input?.Sampled(this);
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
        RunSystems(FramePhase.EndOfFrame);
    }

    // Rounds of starts in one frame: a Start that copies rows whose own Starts copy more is
    // settled within these; a longer chain goes on next frame.
    private const int MaxStartRounds = 8;

    // Raised by every activation and enable: only these can make a waiting component startable,
    // so without one the waiting list (the hidden screens' parts) is not walked again.
    private bool waitingMayStart;

    private void RunStarts()
    {
        // Components that a Start adds (the rows a list copies from its template) start in the
        // same frame, so nothing is drawn half made; components that stay inactive keep waiting.
        for (int round = 0; round < MaxStartRounds; round++)
        {
            bool recheck = round == 0 && waitingMayStart && waitingStart.Count > 0;
            if (!recheck && pendingStart.Count == 0) break;
            walk.Clear();
            if (recheck)
            {
                walk.AddRange(waitingStart);
                waitingStart.Clear();
            }
            if (round == 0) waitingMayStart = false;
            walk.AddRange(pendingStart);
            pendingStart.Clear();
            for (int i = 0; i < walk.Count; i++)
            {
                Component c = walk[i];
                if (c.started || c.destroyed) continue;
                if (!c.IsActiveAndEnabled)
                {
                    waitingStart.Add(c);
                    continue;
                }
                c.started = true;
                Guard(c, StartMoment);
            }
        }
        walk.Clear();
        // A chain longer than the rounds goes on next frame ahead of the waiting ones.
        if (pendingStart.Count > 0 && waitingStart.Count > 0)
        {
            pendingStart.AddRange(waitingStart);
            waitingStart.Clear();
        }
    }

    // Set while a walk runs: a component retired meanwhile leaves a hole in its list instead of
    // shifting the rest under the walk's index; the holes are closed when the walk ends.
    private int walkDepth;
    private int holes;

    private void Walk(List<Component> list, bool late)
    {
        GameObject? only = LiveModal;
        // Over the live list, no copy: one added meanwhile has not started, so it is passed
        // over as it would be if it were not there.
        walkDepth++;
        try
        {
            for (int i = 0; i < list.Count; i++)
            {
                Component c = list[i];
                if (c is null || !c.started || !c.IsActiveAndEnabled) continue;
                if (only is not null && !c.RunsUnderOverlay && !IsWithin(c.GameObject, only)) continue;
                Guard(c, late ? LateUpdateMoment : UpdateMoment);
            }
        }
        finally
        {
            walkDepth--;
            if (walkDepth == 0 && holes > 0) CloseHoles();
        }
    }

    private void RemoveUpdater(List<Component> list, Component c)
    {
        if (walkDepth == 0)
        {
            list.Remove(c);
            return;
        }
        int i = list.IndexOf(c);
        if (i < 0) return;
        list[i] = null!;
        holes++;
    }

    private void CloseHoles()
    {
        updaters.RemoveAll(static c => c is null);
        lateUpdaters.RemoveAll(static c => c is null);
        holes = 0;
    }
}
