using System.Collections;
using System.Reflection;

namespace Gapwalker.Engine;

/// <summary>Yield this from a routine to wait the given seconds of game time.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>A running timed routine.</summary>
public sealed class Routine
{
    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        Body = body;
    }

    public Component Owner { get; }
    internal IEnumerator Body { get; }
    internal float WakeAt;
    public bool IsDone { get; internal set; }
}

/// <summary>
/// Timed routines and delayed calls. Both resume on the main thread in the frame step, after
/// the per-frame moments, once game time has reached their due time.
/// </summary>
public sealed class Scheduler
{
    private readonly List<Routine> routines = new();
    private readonly List<Routine> added = new();
    private readonly List<DelayedCall> calls = new();
    private readonly List<DelayedCall> callsAdded = new();
    private readonly Clock clock;

    public Scheduler(Clock clock) => this.clock = clock;

    private float now => clock.GameTime;

    private sealed class DelayedCall
    {
        public required Component Owner;
        public required MethodInfo Method;
        public float DueAt;
        public bool Cancelled;
    }

    public int RunningRoutines => routines.Count + added.Count;

    public Routine Start(Component owner, IEnumerator body)
    {
        var r = new Routine(owner, body);
        // Like the engines this follows, a routine runs to its first yield at once.
        Advance(r);
        if (!r.IsDone) added.Add(r);
        return r;
    }

    public void Stop(Routine? r)
    {
        if (r is not null) r.IsDone = true;
    }

    public void StopAll(Component owner)
    {
        foreach (Routine r in routines) if (r.Owner == owner) r.IsDone = true;
        foreach (Routine r in added) if (r.Owner == owner) r.IsDone = true;
        CancelInvokes(owner);
    }

    internal void StopAllOf(GameObject obj)
    {
        foreach (Routine r in routines) if (r.Owner.GameObject == obj) r.IsDone = true;
        foreach (Routine r in added) if (r.Owner.GameObject == obj) r.IsDone = true;
    }

    public void Invoke(Component owner, string methodName, float delay)
    {
        MethodInfo? m = owner.GetType().GetMethod(methodName, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        if (m is null)
        {
            Log.Error($"Invoke: {owner.GetType().Name} has no method '{methodName}'");
            return;
        }
        callsAdded.Add(new DelayedCall { Owner = owner, Method = m, DueAt = now + Math.Max(0f, delay) });
    }

    public void CancelInvokes(Component owner)
    {
        foreach (DelayedCall c in calls) if (c.Owner == owner) c.Cancelled = true;
        foreach (DelayedCall c in callsAdded) if (c.Owner == owner) c.Cancelled = true;
    }

    public bool IsInvoking(Component owner)
    {
        foreach (DelayedCall c in calls) if (c.Owner == owner && !c.Cancelled) return true;
        foreach (DelayedCall c in callsAdded) if (c.Owner == owner && !c.Cancelled) return true;
        return false;
    }

    internal void Step(float gameTime)
    {
        if (added.Count > 0)
        {
            routines.AddRange(added);
            added.Clear();
        }
        if (callsAdded.Count > 0)
        {
            calls.AddRange(callsAdded);
            callsAdded.Clear();
        }
        for (int i = 0; i < routines.Count; i++)
        {
            Routine r = routines[i];
            if (r.IsDone || r.WakeAt > gameTime) continue;
            Advance(r);
        }
        routines.RemoveAll(static r => r.IsDone);
        for (int i = 0; i < calls.Count; i++)
        {
            DelayedCall c = calls[i];
            if (c.Cancelled || c.DueAt > gameTime) continue;
            c.Cancelled = true;
            if (c.Owner.IsDestroyed) continue;
            try { c.Method.Invoke(c.Owner, null); }
            catch (TargetInvocationException e) { World.Current.ReportException(c.Owner, e.InnerException ?? e); }
        }
        calls.RemoveAll(static c => c.Cancelled);
    }

    private void Advance(Routine r)
    {
        try
        {
            if (!r.Body.MoveNext())
            {
                r.IsDone = true;
                return;
            }
        }
        catch (Exception e)
        {
            r.IsDone = true;
            World.Current.ReportException(r.Owner, e);
            return;
        }
        r.WakeAt = r.Body.Current is WaitForSeconds w ? now + w.Seconds : now;
    }
}
