using System.Collections;
using System.Reflection;

namespace Gapwalker.Engine;

/// <summary>Yield this from a routine to wait the given seconds of game time.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>A running timed routine. Yield one from another routine to wait until it ends.</summary>
public sealed class Routine
{
    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        Body = body;
    }

    public Component Owner { get; }
    internal IEnumerator Body { get; }
    internal double WakeAt;
    internal long WakeFrame;
    internal Routine? WaitingFor;
    public bool IsDone { get; internal set; }
}

/// <summary>
/// Timed routines and delayed calls. Both resume on the main thread in the frame step, after
/// the per-frame moments, once game time has reached their due time. A routine resumes at the
/// earliest in the frame after the one in which it yielded; a time scale of 0 holds every wait
/// on seconds. Deactivating the owner's object stops its routines; its delayed calls still run
/// (a screen that books one and is closed at once still gets it). Destroying the component or
/// its object ends both, and a delayed call can also be cancelled by its method's name.
/// </summary>
public sealed class Scheduler
{
    // Frame times are floats (1/60 is not exact), so "due" allows a hair under the due time.
    private const double DueSlack = 1e-5;

    private readonly List<Routine> routines = new();
    private readonly List<Routine> added = new();
    // Room for a few calls made with the world, so the first ones booked in play allocate nothing either.
    private const int CallsAhead = 4;
    private readonly List<DelayedCall> calls = new(CallsAhead);
    private readonly List<DelayedCall> callsAdded = new(CallsAhead);
    private readonly Stack<DelayedCall> spareCalls = new(CallsAhead);
    // Method lookups by type and name; a pure cache of reflection, the same for every world.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(Type, string), MethodInfo?> Methods = new();
    private readonly Clock clock;

    public Scheduler(Clock clock)
    {
        this.clock = clock;
        for (int i = 0; i < CallsAhead; i++) spareCalls.Push(new DelayedCall());
    }

    private double now => clock.PreciseGameTime;

    private sealed class DelayedCall
    {
        public Component Owner = null!;
        // One of the two: a method found by name, or a delegate the owner keeps (no reflection per call).
        public MethodInfo? Method;
        public Action? Call;
        public double DueAt;
        public bool Cancelled;
    }

    public int RunningRoutines
    {
        get
        {
            int n = 0;
            foreach (Routine r in routines) if (!r.IsDone) n++;
            foreach (Routine r in added) if (!r.IsDone) n++;
            return n;
        }
    }

    public int PendingCalls
    {
        get
        {
            int n = 0;
            foreach (DelayedCall c in calls) if (!c.Cancelled) n++;
            foreach (DelayedCall c in callsAdded) if (!c.Cancelled) n++;
            return n;
        }
    }

    public Routine Start(Component owner, IEnumerator body)
    {
        var r = new Routine(owner, body);
        if (owner.GameObject is null || !owner.GameObject.ActiveInHierarchy || owner.IsDestroyed)
        {
            Log.Warning($"StartCoroutine on {owner}: the object is inactive; the routine does not run");
            r.IsDone = true;
            return r;
        }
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
        StopRoutines(owner);
        CancelInvokes(owner);
    }

    public void StopRoutines(Component owner)
    {
        foreach (Routine r in routines) if (r.Owner == owner) r.IsDone = true;
        foreach (Routine r in added) if (r.Owner == owner) r.IsDone = true;
    }

    internal void StopRoutinesOf(GameObject obj)
    {
        foreach (Routine r in routines) if (r.Owner.GameObject == obj) r.IsDone = true;
        foreach (Routine r in added) if (r.Owner.GameObject == obj) r.IsDone = true;
    }

    public void Invoke(Component owner, string methodName, float delay)
    {
        MethodInfo? m = Methods.GetOrAdd((owner.GetType(), methodName ?? ""), static k => FindMethod(k.Item1, k.Item2));
        if (m is null)
        {
            Log.Error($"Invoke: {owner.GetType().Name} has no method '{methodName}'");
            return;
        }
        // Unlike a routine, a call may be booked on an inactive object: it waits for its time, not for activation.
        if (owner.GameObject is null || owner.IsDestroyed || owner.GameObject.IsDestroyed)
        {
            Log.Warning($"Invoke {methodName} on {owner}: the component is destroyed; the call is dropped");
            return;
        }
        Book(owner, m, null, delay);
    }

    /// <summary>
    /// Books a call of a delegate as <see cref="Invoke(Component, string, float)"/> books a method:
    /// a delegate the owner keeps is called with nothing allocated (the call by name goes through reflection).
    /// </summary>
    public void Invoke(Component owner, Action call, float delay)
    {
        if (owner.GameObject is null || owner.IsDestroyed || owner.GameObject.IsDestroyed)
        {
            Log.Warning($"Invoke {call.Method.Name} on {owner}: the component is destroyed; the call is dropped");
            return;
        }
        Book(owner, null, call, delay);
    }

    private void Book(Component owner, MethodInfo? method, Action? action, float delay)
    {
        // Calls are recycled: a component that books itself again and again allocates nothing.
        DelayedCall call = spareCalls.Count > 0 ? spareCalls.Pop() : new DelayedCall();
        call.Owner = owner;
        call.Method = method;
        call.Call = action;
        call.DueAt = now + Math.Max(0f, delay);
        call.Cancelled = false;
        callsAdded.Add(call);
    }

    private static string NameOf(DelayedCall c) => c.Method?.Name ?? c.Call?.Method.Name ?? "";

    // Parameterless instance methods, also private ones declared by a base class.
    private static MethodInfo? FindMethod(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (Type? t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            MethodInfo? m = t.GetMethod(name, flags, Type.EmptyTypes);
            if (m is not null) return m;
        }
        return null;
    }

    public void CancelInvokes(Component owner)
    {
        foreach (DelayedCall c in calls) if (c.Owner == owner) c.Cancelled = true;
        foreach (DelayedCall c in callsAdded) if (c.Owner == owner) c.Cancelled = true;
    }

    /// <summary>Cancels the owner's pending calls of the named method; its other calls stay booked.</summary>
    public void CancelInvokes(Component owner, string methodName)
    {
        foreach (DelayedCall c in calls) if (c.Owner == owner && NameOf(c) == methodName) c.Cancelled = true;
        foreach (DelayedCall c in callsAdded) if (c.Owner == owner && NameOf(c) == methodName) c.Cancelled = true;
    }

    public bool IsInvoking(Component owner, string? methodName = null)
    {
        foreach (DelayedCall c in calls) if (Pending(c, owner, methodName)) return true;
        foreach (DelayedCall c in callsAdded) if (Pending(c, owner, methodName)) return true;
        return false;
    }

    private static bool Pending(DelayedCall c, Component owner, string? methodName) =>
        c.Owner == owner && !c.Cancelled && (methodName is null || NameOf(c) == methodName);

    internal void Step()
    {
        double t = now + DueSlack;
        long frame = clock.FrameCount;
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
            if (r.IsDone || r.WakeAt > t || r.WakeFrame > frame) continue;
            if (r.WaitingFor is { IsDone: false }) continue;
            Advance(r);
        }
        routines.RemoveAll(static r => r.IsDone);
        for (int i = 0; i < calls.Count; i++)
        {
            DelayedCall c = calls[i];
            if (c.Cancelled || c.DueAt > t) continue;
            c.Cancelled = true;
            if (c.Owner.IsDestroyed) continue;
            try
            {
                if (c.Call is not null) c.Call();
                else c.Method!.Invoke(c.Owner, null);
            }
            catch (TargetInvocationException e)
            {
                World.Current.ReportException(c.Owner + " delayed call " + NameOf(c), e.InnerException ?? e);
            }
            // The call itself may fail, not only its body (a method that reflection cannot call).
            catch (Exception e) when (e is not (ComponentException or TargetInvocationException))
            {
                World.Current.ReportException(c.Owner + " delayed call " + NameOf(c), e);
            }
        }
        int kept = 0;
        for (int i = 0; i < calls.Count; i++)
        {
            DelayedCall c = calls[i];
            if (!c.Cancelled) calls[kept++] = c;
            else
            {
                c.Owner = null!;
                c.Method = null;
                c.Call = null;
                spareCalls.Push(c);
            }
        }
        calls.RemoveRange(kept, calls.Count - kept);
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
        catch (Exception e) when (e is not ComponentException)
        {
            r.IsDone = true;
            World.Current.ReportException(r.Owner, e);
            return;
        }
        object? yielded = r.Body.Current;
        r.WakeAt = yielded is WaitForSeconds w ? now + w.Seconds : now;
        r.WakeFrame = clock.FrameCount + 1;
        // A routine may wait for another, started with StartCoroutine or yielded as a bare iterator.
        r.WaitingFor = yielded as Routine ?? (yielded is IEnumerator nested ? Start(r.Owner, nested) : null);
    }
}
