using System.Collections;

namespace Gapwalker.Engine;

/// <summary>
/// Game code attached to a scene object. The world calls these moments:
/// <list type="number">
/// <item><see cref="Awake"/> once, when the object is first active in the hierarchy (also
/// when the component itself is disabled). Objects made inside <see cref="World.Build"/>
/// (a scene, a template) get every Awake of the build, then every OnEnable, when it ends;
/// objects that start inactive, or under an inactive parent, wait for their activation;</item>
/// <item><see cref="OnEnable"/> each time the object becomes active (and the component enabled);</item>
/// <item><see cref="Start"/> once, before the first frame in which it is active and enabled
/// (one that a Start adds, such as a row copied from a template, starts in that same frame);</item>
/// <item>per frame, in this order: input sampled; queued messages; trigger contacts
/// (<see cref="OnTriggerEnter"/>); pending <see cref="Start"/>s; <see cref="Update"/>;
/// due routines and delayed calls; <see cref="LateUpdate"/>; the end-of-frame destroys; the UI
/// is laid out; then the host draws;</item>
/// <item><see cref="OnDisable"/> each time it stops being active, and
/// <see cref="OnDestroy"/> once when destroyed (if it had awoken).</item>
/// </list>
/// Update and LateUpdate only run after Start. <see cref="GameObject.Destroy(GameObject)"/>
/// takes effect at the end of the frame (OnDisable, then OnDestroy); until then the object
/// keeps its moments. Components added during a walk join at the next frame, ones destroyed
/// at once are skipped. Timed routines belong to the active object: deactivating or destroying
/// it stops them, and starting one on an inactive object is refused with a warning. A routine
/// resumes at the earliest on the frame after it yielded. Delayed calls (<see cref="Invoke"/>)
/// outlive deactivation: one runs after its delay, on an active object or not, unless its
/// component or object is destroyed first or it is cancelled (<see cref="CancelInvoke(string)"/>).
/// </summary>
public abstract class Component
{
    private bool enabled = true;
    internal bool awoken;
    internal bool started;
    internal bool enabledCalled;
    internal bool destroyed;
    internal readonly ComponentKind kind;

    protected Component() => kind = ComponentKind.Of(GetType());

    public GameObject GameObject { get; private set; } = null!;
    public Transform Transform => GameObject.Transform;
    public string Name => GameObject.Name;
    public string Tag => GameObject.Tag;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            World.Current.UiChanged();
            if (GameObject is null || !GameObject.ActiveInHierarchy || destroyed) return;
            if (value) World.Current.Enable(this);
            else World.Current.Disable(this);
        }
    }

    /// <summary>
    /// True for a component that stands for the player rather than the game (a bot): it keeps
    /// its per-frame moments while a full-window overlay pauses the game (<see cref="World.ModalOverlay"/>).
    /// </summary>
    public virtual bool RunsUnderOverlay => false;

    public bool IsActiveAndEnabled => enabled && !destroyed && GameObject is not null && GameObject.ActiveInHierarchy;
    public bool IsDestroyed => destroyed;

    internal void Attach(GameObject owner) => GameObject = owner;

    public virtual void Awake() { }
    public virtual void OnEnable() { }
    public virtual void Start() { }
    public virtual void Update() { }
    public virtual void LateUpdate() { }
    public virtual void OnDisable() { }
    public virtual void OnDestroy() { }
    public virtual void OnTriggerEnter(Collider other) { }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    /// <summary>Starts a timed routine; it stops when the object goes inactive or is destroyed.</summary>
    public Routine StartCoroutine(IEnumerator routine) => World.Current.Scheduler.Start(this, routine);

    public void StopCoroutine(Routine routine) => World.Current.Scheduler.Stop(routine);

    /// <summary>Stops the routines of this component; its delayed calls stay booked.</summary>
    public void StopAllCoroutines() => World.Current.Scheduler.StopRoutines(this);

    /// <summary>
    /// Calls the named parameterless method of this component after the given seconds of game
    /// time, also if its object has been deactivated meanwhile; destroying the component ends it.
    /// </summary>
    public void Invoke(string methodName, float delaySeconds) => World.Current.Scheduler.Invoke(this, methodName, delaySeconds);

    /// <summary>The same for a delegate; one kept in a field is booked with nothing allocated.</summary>
    public void Invoke(Action call, float delaySeconds) => World.Current.Scheduler.Invoke(this, call, delaySeconds);

    public void CancelInvoke() => World.Current.Scheduler.CancelInvokes(this);

    /// <summary>Cancels the pending delayed calls of the named method only.</summary>
    public void CancelInvoke(string methodName) => World.Current.Scheduler.CancelInvokes(this, methodName);

    public bool IsInvoking(string methodName) => World.Current.Scheduler.IsInvoking(this, methodName);

    public override string ToString() => $"{GameObject?.Name}:{GetType().Name}";
}

/// <summary>Which moments a component type overrides, found once per type.</summary>
internal sealed class ComponentKind
{
    private static readonly Dictionary<Type, ComponentKind> Cache = new();

    public bool HasUpdate { get; private init; }
    public bool HasLateUpdate { get; private init; }
    public bool HasTrigger { get; private init; }

    public static ComponentKind Of(Type type)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(type, out ComponentKind? kind)) return kind;
            kind = new ComponentKind
            {
                HasUpdate = Overrides(type, nameof(Component.Update), Type.EmptyTypes),
                HasLateUpdate = Overrides(type, nameof(Component.LateUpdate), Type.EmptyTypes),
                HasTrigger = Overrides(type, nameof(Component.OnTriggerEnter), new[] { typeof(Collider) }),
            };
            Cache[type] = kind;
            return kind;
        }
    }

    // With the parameter types, so that an overload such as Update(float) is not mistaken for the moment.
    private static bool Overrides(Type type, string name, Type[] parameters)
    {
        var m = type.GetMethod(name, System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance, parameters);
        return m is not null && m.DeclaringType != typeof(Component);
    }
}
