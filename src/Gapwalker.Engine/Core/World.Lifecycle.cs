namespace Gapwalker.Engine;

// Calls components' moments, guarded, as their objects become active and inactive.
public sealed partial class World
{
    /// <summary>Errors thrown by components, logged and counted so one bad component does not stop the game.</summary>
    public int ExceptionCount { get; private set; }

    private const int StartMoment = 0, UpdateMoment = 1, LateUpdateMoment = 2, AwakeMoment = 3, EnableMoment = 4, DisableMoment = 5, DestroyMoment = 6;

    // Every moment runs guarded: a component that throws is logged and the rest carry on
    // (a broken Awake does not stop a scene from loading).
    private void Guard(Component c, int moment)
    {
        try
        {
            switch (moment)
            {
                case StartMoment: c.Start(); break;
                case UpdateMoment: c.Update(); break;
                case LateUpdateMoment: c.LateUpdate(); break;
                case AwakeMoment: c.Awake(); break;
                case EnableMoment: c.OnEnable(); break;
                case DisableMoment: c.OnDisable(); break;
                default: c.OnDestroy(); break;
            }
        }
        catch (Exception e) when (e is not ComponentException)
        {
            ReportException(c, e);
        }
    }

    /// <summary>Logs and counts an error thrown by game code the engine called (and rethrows it in tests that ask).</summary>
    public void ReportException(object source, Exception e)
    {
        ExceptionCount++;
        Log.Error($"{source}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
        if (RethrowComponentExceptions) throw new ComponentException(source.ToString() ?? "?", e);
    }

    /// <summary>Tests set this so a failing component fails the test at once.</summary>
    public bool RethrowComponentExceptions { get; set; }

    internal void Register(Component c)
    {
        if (c.kind.HasUpdate) updaters.Add(c);
        if (c.kind.HasLateUpdate) lateUpdaters.Add(c);
        if (c is Collider col) Contacts.Add(col);
    }

    internal void OnObjectActivated(GameObject o)
    {
        waitingMayStart = true;
        var list = o.components;
        // A moment may deactivate the object again; the rest then wait for the next activation.
        for (int i = 0; i < list.Count && o.ActiveInHierarchy; i++) Activate(list[i]);
    }

    internal void OnObjectDeactivated(GameObject o)
    {
        var list = o.components;
        for (int i = 0; i < list.Count && !o.ActiveInHierarchy; i++) Deactivate(list[i]);
        Scheduler.StopRoutinesOf(o);
    }

    internal void Activate(Component c)
    {
        if (c.destroyed || !c.GameObject.ActiveInHierarchy) return;
        if (deferDepth > 0)
        {
            deferred.Add(c);
            return;
        }
        if (!c.awoken)
        {
            c.awoken = true;
            if (!c.started) pendingStart.Add(c);
            Guard(c, AwakeMoment);
        }
        if (c.Enabled && !c.enabledCalled && c.GameObject.ActiveInHierarchy)
        {
            c.enabledCalled = true;
            Guard(c, EnableMoment);
        }
    }

    private void Deactivate(Component c)
    {
        if (!c.enabledCalled) return;
        c.enabledCalled = false;
        Guard(c, DisableMoment);
    }

    internal void Enable(Component c)
    {
        waitingMayStart = true;
        Activate(c);
    }
    internal void Disable(Component c) => Deactivate(c);
}
