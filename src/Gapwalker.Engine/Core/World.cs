namespace Gapwalker.Engine;

/// <summary>
/// All process-wide state of the engine: the scene's objects, the clock, the random source,
/// the pointer, routines, contacts, messages, resources and the game's singletons.
/// <see cref="Reset"/> replaces it with a fresh world, which is how tests start clean.
/// </summary>
public sealed partial class World
{
    private static World current = new();
    public static World Current => current;

    private readonly List<GameObject> roots = new();
    private readonly List<Component> updaters = new();
    private readonly List<Component> lateUpdaters = new();
    private readonly List<Component> pendingStart = new();
    private readonly List<Component> waitingStart = new();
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

    internal void AddRoot(GameObject o) => roots.Add(o);
    internal void RemoveRoot(GameObject o) => roots.Remove(o);
    internal int IndexOfRoot(GameObject o) => roots.IndexOf(o);

    internal void MoveRoot(GameObject o, int index)
    {
        if (!roots.Remove(o)) return;
        roots.Insert(Math.Clamp(index, 0, roots.Count), o);
    }
}
