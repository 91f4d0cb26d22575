using System.Collections.Concurrent;

namespace Gapwalker.Engine;

/// <summary>
/// All process-wide state of the engine: the scene's objects, the clock, the random source,
/// the pointer, routines, contacts, messages, resources and the game's singletons.
/// <see cref="Reset"/> replaces it with a fresh world, which is how tests start clean.
/// </summary>
public sealed class World
{
    private static World current = new();
    public static World Current => current;

    private readonly List<GameObject> roots = new();
    private readonly List<Component> updaters = new();
    private readonly List<Component> lateUpdaters = new();
    private readonly List<Component> pendingStart = new();
    private readonly List<Component> waitingStart = new();
    private readonly List<Component> walk = new();
    private readonly List<GameObject> destroyQueue = new();
    private readonly List<GameObject> destroyBatch = new();
    private readonly List<Component> componentDestroyQueue = new();
    private readonly List<Component> componentDestroyBatch = new();
    private readonly List<Component> flushBatch = new();
    private readonly List<Component> deferred = new();
    private readonly ConcurrentDictionary<Type, object> singletons = new();
    private readonly object singletonGate = new();
    private readonly List<IFrameSystem> systems = new();
    private int deferDepth;
    private int nextObjectId;

    public World() => Scheduler = new Scheduler(Clock);

    public Clock Clock { get; } = new();
    public IRandomSource Random { get; set; } = new SeededRandom();
    public Pointer Pointer { get; } = new();
    public KeyInput Keys { get; } = new();
    public Scheduler Scheduler { get; }
    public ContactSystem Contacts { get; } = new();
    public MessageBus Messages { get; } = new();
    public ResourceRegistry Resources { get; } = new();

    /// <summary>The preference store; null until a host or test opens one.</summary>
    public PreferenceStore? Preferences { get; set; }

    /// <summary>Values the host offers the game: the window size, the platform, the language.</summary>
    public PlatformInfo Platform { get; set; } = new();

    public IReadOnlyList<GameObject> Roots => roots;

    /// <summary>The recent log lines of this world, for tests and the host.</summary>
    internal LogTail LogTail { get; } = new();

    /// <summary>How <see cref="WebOpener"/> starts the platform's opener; tests put in a recorder.</summary>
    internal Action<string, string[]> WebLauncher { get; set; } = WebOpener.StartProcess;

    internal int NextObjectId() => ++nextObjectId;

    /// <summary>
    /// Starts from a fresh world: new objects, clock, random source, pointer, routines,
    /// messages, resources, an in-memory preference store, singletons, log tail and web
    /// launcher. The old world's objects are dropped without moments.
    /// </summary>
    public static World Reset()
    {
        current = new World();
        return current;
    }

    /// <summary>
    /// Holds process-wide singletons (game controller, profile, facades) per world. Safe from
    /// any thread: lookups never lock, and a singleton asked for by two threads at once is made once.
    /// </summary>
    public T? Get<T>() where T : class => singletons.TryGetValue(typeof(T), out object? o) ? (T)o : null;

    public void Set<T>(T? value) where T : class
    {
        lock (singletonGate)
        {
            if (value is null) singletons.TryRemove(typeof(T), out _);
            else singletons[typeof(T)] = value;
        }
    }

    public T GetOrCreate<T>() where T : class, new() => GetOrCreate(static () => new T());

    public T GetOrCreate<T>(Func<T> create) where T : class
    {
        if (singletons.TryGetValue(typeof(T), out object? o)) return (T)o;
        // Made under the lock (which the maker may take again for singletons it needs itself).
        lock (singletonGate)
        {
            if (singletons.TryGetValue(typeof(T), out o)) return (T)o;
            T t = create();
            if (singletons.TryGetValue(typeof(T), out o)) return (T)o;
            singletons[typeof(T)] = t;
            return t;
        }
    }

    /// <summary>A system run at a fixed point of every frame (the UI event pass, for one).</summary>
    public void AddSystem(IFrameSystem system)
    {
        systems.Add(system);
        systems.Sort((a, b) => a.Order.CompareTo(b.Order));
    }

    public T? GetSystem<T>() where T : class, IFrameSystem
    {
        foreach (IFrameSystem s in systems)
            if (s is T t) return t;
        return null;
    }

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

    /// <summary>
    /// A full-window overlay in front of the game (an advertisement, a sign-in dialog), or
    /// null. While one is up the game behind it is paused, as a phone pauses a game under an
    /// advertisement: only the components of the overlay's object and its children get their
    /// per-frame moments, game time stands still (so routines, delayed calls and contacts
    /// wait), and the game's pointer (<see cref="Input"/>) reads nothing, also for a press
    /// that began on the overlay, until it is released. Unscaled time, messages, keys and the
    /// UI event pass go on, so the overlay counts down and its buttons work; a component that
    /// stands for the player (<see cref="Component.RunsUnderOverlay"/>) runs on too.
    /// </summary>
    public GameObject? ModalOverlay { get; set; }

    private GameObject? LiveModal => ModalOverlay is { IsDestroyed: false } m ? m : null;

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

    private void RunSystems(FramePhase phase)
    {
        // Guarded like component moments: a broken system is logged and the frame goes on.
        for (int i = 0; i < systems.Count; i++)
        {
            if (systems[i].Phase != phase) continue;
            try { systems[i].Run(this); }
            catch (Exception e) when (e is not ComponentException) { ReportException(systems[i], e); }
        }
    }

    // Rounds of starts in one frame: a Start that copies rows whose own Starts copy more is
    // settled within these; a longer chain goes on next frame.
    private const int MaxStartRounds = 8;

    private void RunStarts()
    {
        // Components that a Start adds (the rows a list copies from its template) start in the
        // same frame, so nothing is drawn half made; components that stay inactive keep waiting.
        for (int round = 0; round < MaxStartRounds && pendingStart.Count > 0; round++)
        {
            walk.Clear();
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
        pendingStart.AddRange(waitingStart);
        waitingStart.Clear();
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

    private static bool IsWithin(GameObject o, GameObject root)
    {
        for (Transform? t = o.Transform; t is not null; t = t.Parent)
            if (t.GameObject == root) return true;
        return false;
    }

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

    internal void AddRoot(GameObject o) => roots.Add(o);
    internal void RemoveRoot(GameObject o) => roots.Remove(o);
    internal int IndexOfRoot(GameObject o) => roots.IndexOf(o);

    internal void MoveRoot(GameObject o, int index)
    {
        if (!roots.Remove(o)) return;
        roots.Insert(Math.Clamp(index, 0, roots.Count), o);
    }

    internal void OnObjectActivated(GameObject o)
    {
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

    internal void Enable(Component c) => Activate(c);
    internal void Disable(Component c) => Deactivate(c);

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

    internal void QueueDestroy(GameObject o)
    {
        if (!destroyQueue.Contains(o)) destroyQueue.Add(o);
    }

    internal void QueueDestroy(Component c)
    {
        if (!componentDestroyQueue.Contains(c)) componentDestroyQueue.Add(c);
    }

    /// <summary>Destroys at once instead of at the end of the frame (tests and tools).</summary>
    public void DestroyImmediate(GameObject o)
    {
        if (o.IsDestroyed) return;
        DestroyNow(o);
    }

    private void Commit()
    {
        // OnDisable and OnDestroy may destroy more; those go in the same commit.
        while (destroyQueue.Count > 0 || componentDestroyQueue.Count > 0)
        {
            if (componentDestroyQueue.Count > 0)
            {
                componentDestroyBatch.AddRange(componentDestroyQueue);
                componentDestroyQueue.Clear();
                for (int i = 0; i < componentDestroyBatch.Count; i++) DestroyComponentNow(componentDestroyBatch[i]);
                componentDestroyBatch.Clear();
            }
            if (destroyQueue.Count > 0)
            {
                destroyBatch.AddRange(destroyQueue);
                destroyQueue.Clear();
                for (int i = 0; i < destroyBatch.Count; i++)
                    if (!destroyBatch[i].IsDestroyed) DestroyNow(destroyBatch[i]);
                destroyBatch.Clear();
            }
        }
    }

    private void DestroyNow(GameObject o)
    {
        // Leave the hierarchy first so that OnDisable runs for the whole subtree.
        o.SetActive(false);
        MarkDestroyed(o);
        // Settles the flag of a subtree that a moment switched back on while it was torn down.
        o.RefreshActivation();
        if (o.Transform.Parent is null) roots.Remove(o);
        else o.Transform.Parent.children.Remove(o.Transform);
    }

    private void MarkDestroyed(GameObject o)
    {
        // By index: an OnDestroy may add children or components, which are destroyed with the rest.
        var kids = o.Transform.children;
        for (int i = 0; i < kids.Count; i++) MarkDestroyed(kids[i].GameObject);
        o.IsDestroyed = true;
        var list = o.components;
        for (int i = 0; i < list.Count; i++) Retire(list[i]);
    }

    private void Retire(Component c)
    {
        if (c.destroyed) return;
        // A moment of the teardown may have switched it back on: OnDisable always precedes OnDestroy.
        Deactivate(c);
        c.destroyed = true;
        updaters.Remove(c);
        lateUpdaters.Remove(c);
        pendingStart.Remove(c);
        if (c is Collider col) Contacts.Remove(col);
        Scheduler.StopAll(c);
        if (c.awoken) Guard(c, DestroyMoment);
    }

    /// <summary>Destroys one component at once: OnDisable (if it was enabled), then OnDestroy.</summary>
    public void DestroyImmediate(Component c)
    {
        if (!c.destroyed) DestroyComponentNow(c);
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.destroyed) return;
        Deactivate(c);
        Retire(c);
        c.GameObject.components.Remove(c);
    }

    /// <summary>Finds an object by name in every root's subtree.</summary>
    public GameObject? Find(string name, bool includeInactive)
    {
        foreach (GameObject r in roots)
        {
            GameObject? f = FindIn(r, name, includeInactive);
            if (f is not null) return f;
        }
        return null;
    }

    private static GameObject? FindIn(GameObject o, string name, bool includeInactive)
    {
        if (!includeInactive && !o.ActiveInHierarchy) return null;
        if (o.Name == name && !o.IsDestroyed) return o;
        foreach (Transform c in o.Transform.children)
        {
            GameObject? f = FindIn(c.GameObject, name, includeInactive);
            if (f is not null) return f;
        }
        return null;
    }

    /// <summary>Every live object, depth first in hierarchy order.</summary>
    public IEnumerable<GameObject> AllObjects()
    {
        var stack = new Stack<GameObject>();
        for (int i = roots.Count - 1; i >= 0; i--) stack.Push(roots[i]);
        while (stack.Count > 0)
        {
            GameObject o = stack.Pop();
            yield return o;
            for (int i = o.Transform.children.Count - 1; i >= 0; i--) stack.Push(o.Transform.children[i].GameObject);
        }
    }

    public int ObjectCount()
    {
        int n = 0;
        foreach (GameObject _ in AllObjects()) n++;
        return n;
    }
}

public sealed class ComponentException(string source, Exception inner) : Exception($"{source} threw {inner.GetType().Name}: {inner.Message}", inner);

public enum FramePhase { AfterInput, AfterLateUpdate }

/// <summary>Engine-level work run once per frame at a fixed phase.</summary>
public interface IFrameSystem
{
    FramePhase Phase { get; }
    int Order { get; }
    void Run(World world);
}

/// <summary>What the host tells the game about where it runs.</summary>
public sealed class PlatformInfo
{
    public string Name { get; set; } = OperatingSystem.IsWindows() ? "WindowsPlayer" : OperatingSystem.IsMacOS() ? "OSXPlayer" : "LinuxPlayer";
    public bool IsAndroid { get; set; }
    /// <summary>The device language as an IETF tag such as "en", "zh-Hans" or "zh-Hant".</summary>
    public string Language { get; set; } = "en";
    public int ScreenWidth { get; set; } = 540;
    public int ScreenHeight { get; set; } = 960;
}
