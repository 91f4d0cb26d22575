namespace Gapwalker.Engine;

/// <summary>A named loop of sprite frames.</summary>
public sealed class AnimationState(string name, Sprite[] frames, float framesPerSecond, bool loop = true)
{
    public string Name { get; } = name;
    public Sprite[] Frames { get; } = frames;
    public float FramesPerSecond { get; } = framesPerSecond;
    public bool Loop { get; } = loop;
}

/// <summary>
/// Frame animation with bool parameters: each state shows its frames on the target sprite
/// renderer; transitions switch states when a bool parameter takes a value.
/// </summary>
public sealed class Animator : Component
{
    private readonly Dictionary<string, AnimationState> states = new(StringComparer.Ordinal);
    private readonly Dictionary<string, bool> bools = new(StringComparer.Ordinal);
    private readonly List<(string From, string To, string Parameter, bool Value)> transitions = new();
    private float stateTime;

    /// <summary>The renderer that shows the frames; the one on the same object when not set.</summary>
    public SpriteRenderer? Target { get; set; }
    public string? DefaultState { get; set; }
    public AnimationState? Current { get; private set; }
    public int Frame { get; private set; }

    public Animator AddState(AnimationState state)
    {
        states[state.Name] = state;
        DefaultState ??= state.Name;
        return this;
    }

    /// <summary>From one state (or "*" for any) to another when the parameter takes the value.</summary>
    public Animator AddTransition(string from, string to, string parameter, bool value)
    {
        transitions.Add((from, to, parameter, value));
        bools.TryAdd(parameter, false);
        return this;
    }

    public bool HasState(string name) => states.ContainsKey(name);

    public void SetBool(string name, bool value)
    {
        bools[name] = value;
        Evaluate();
    }

    public bool GetBool(string name) => bools.TryGetValue(name, out bool v) && v;

    /// <summary>Plays a state from its first frame; an unknown name is logged and ignored.</summary>
    public void Play(string stateName)
    {
        if (!states.TryGetValue(stateName, out AnimationState? s))
        {
            Log.Warning($"Animator on '{Name}': no state '{stateName}'");
            return;
        }
        Enter(s);
    }

    public override void Awake()
    {
        Target ??= GetComponent<SpriteRenderer>();
        if (DefaultState is not null && states.TryGetValue(DefaultState, out AnimationState? s)) Enter(s);
    }

    // A renderer added after the animator is there by the first frame.
    public override void Start() => Show();

    public override void Update()
    {
        if (Current is null || Current.Frames.Length == 0) return;
        stateTime += Time.DeltaTime;
        int f = (int)(stateTime * Current.FramesPerSecond);
        f = Current.Loop ? f % Current.Frames.Length : Math.Min(f, Current.Frames.Length - 1);
        if (f != Frame)
        {
            Frame = f;
            Show();
        }
    }

    private void Evaluate()
    {
        foreach (var t in transitions)
        {
            if (Current is not null && t.To == Current.Name) continue;
            if (t.From != "*" && (Current is null || t.From != Current.Name)) continue;
            if (GetBool(t.Parameter) != t.Value) continue;
            if (states.TryGetValue(t.To, out AnimationState? s)) Enter(s);
            return;
        }
    }

    private void Enter(AnimationState s)
    {
        Current = s;
        stateTime = 0;
        Frame = 0;
        Show();
    }

    private void Show()
    {
        // The renderer may be added after the animator; look again until there is one.
        if (Target is null && GameObject is not null) Target = GetComponent<SpriteRenderer>();
        if (Target is not null && Current is not null && Current.Frames.Length > 0) Target.Sprite = Current.Frames[Frame];
    }
}

/// <summary>Plays a named clip on another object (a camera animation); clips are actions run over time.</summary>
public sealed class Animation : Component
{
    private readonly Dictionary<string, Action> clips = new(StringComparer.Ordinal);

    public void AddClip(string name, Action play) => clips[name] = play;

    public bool Play(string name)
    {
        if (clips.TryGetValue(name, out Action? a))
        {
            a();
            return true;
        }
        Log.Warning($"Animation on '{Name}': no clip '{name}'");
        return false;
    }
}
