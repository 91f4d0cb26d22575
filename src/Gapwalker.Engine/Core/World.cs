namespace Gapwalker.Engine;

/// <summary>
/// All process-wide state of the engine: the scene's objects, the clock, the random source,
/// the pointer, routines, contacts, messages, resources and the game's singletons.
/// <see cref="Reset"/> replaces it with a fresh world, which is how tests start clean.
/// </summary>
public sealed partial class World
{
    private static World current = new();
    // A world run on one thread only (a replay checked beside others): it is that thread's
    // current world, and every other thread keeps the process's.
    [ThreadStatic] private static World? onThisThread;
    // Scopes open on any thread: while none is, Current is one static read (it is read many
    // times a frame), and the thread-local look-up is made only when some thread has a world.
    private static int threadWorlds;

    public static World Current => Volatile.Read(ref threadWorlds) == 0 ? current : onThisThread ?? current;

    /// <summary>
    /// Makes <paramref name="world"/> the current world of this thread alone until the returned
    /// scope ends; the process's world stays current everywhere else. Worlds so used must not
    /// start work on other threads that reads <see cref="Current"/>.
    /// </summary>
    public static ThreadWorldScope UseOnThisThread(World world)
    {
        World? before = onThisThread;
        Interlocked.Increment(ref threadWorlds);
        onThisThread = world;
        return new ThreadWorldScope(before);
    }

    /// <summary>Ends a <see cref="UseOnThisThread"/>, putting back what was current before.</summary>
    public readonly struct ThreadWorldScope(World? before) : IDisposable
    {
        public void Dispose()
        {
            onThisThread = before;
            Interlocked.Decrement(ref threadWorlds);
        }
    }

    /// <summary>
    /// Whether this world's log lines reach the host (standard error, the log file). A world
    /// that checks a replay keeps them in its own tail only: thousands of such worlds at once
    /// would otherwise queue on the file.
    /// </summary>
    public bool LogsToHost { get; set; } = true;

    /// <summary>Sees (a recorder) or supplies (a replay) the input of each frame; null in plain play.</summary>
    public IFrameInput? FrameInput { get; set; }

    private readonly List<GameObject> roots = new();
    private readonly List<Component> updaters = new();
    private readonly List<Component> lateUpdaters = new();
    private readonly List<Component> pendingStart = new();
    private readonly List<Component> waitingStart = new();
    private int nextObjectId;

    public World()
    {
        Scheduler = new Scheduler(Clock);
        Messages = new MessageBus(this);
    }

    public Clock Clock { get; } = new();
    public IRandomSource Random { get; set; } = new SeededRandom();
    public Pointer Pointer { get; } = new();
    public KeyInput Keys { get; } = new();
    public Scheduler Scheduler { get; }
    public ContactSystem Contacts { get; } = new();
    public MessageBus Messages { get; }

    // The thread inside Step, so a message sent from the world's own frame is told apart from
    // one that arrives from outside it (another thread, or the host between frames).
    internal int SteppingThread;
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
        var w = new World();
        // A thread that runs a world of its own resets that one; the process's stays.
        if (onThisThread is not null) onThisThread = w;
        else current = w;
        return w;
    }

    internal void AddRoot(GameObject o) => roots.Add(o);
    internal void RemoveRoot(GameObject o) => roots.Remove(o);
    internal int IndexOfRoot(GameObject o) => roots.IndexOf(o);

    internal void MoveRoot(GameObject o, int index)
    {
        if (!roots.Remove(o)) return;
        roots.Insert(Math.Clamp(index, 0, roots.Count), o);
    }
}
