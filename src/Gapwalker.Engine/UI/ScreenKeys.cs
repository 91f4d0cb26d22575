namespace Gapwalker.Engine;

/// <summary>
/// Marks a screen's back control (a popup's close, a screen's home or back button) and its
/// confirm control (start, replay). The back and confirm keys press the control of the topmost
/// shown screen that carries this component, through the same events as a click; a screen
/// without the control asked for takes the key and does nothing, so a key never reaches a
/// screen hidden under a popup. The same screens take the keyboard and gamepad focus
/// (<see cref="FocusNavigator"/>), which starts on the confirm control.
/// </summary>
public sealed class ScreenKeys : Component
{
    public GameObject? Back { get; set; }
    public GameObject? Confirm { get; set; }

    public GameObject? For(UiKey key) => key == UiKey.Back ? Back : Confirm;

    // The control the keyboard or gamepad focus is on, kept while a popup covers the screen.
    internal Button? focus;
    internal bool focusChosen;

    public override void Awake()
    {
        ScreenKeySystem.Ensure(World.Current);
        FocusNavigator.Ensure(World.Current);
    }

    public override void OnEnable()
    {
        // Each showing starts again from the screen's go-ahead control.
        focus = null;
        focusChosen = false;
        ScreenKeySystem.Ensure(World.Current).shown.Add(this);
    }

    public override void OnDisable() => ScreenKeySystem.Ensure(World.Current).shown.Remove(this);
}

/// <summary>Turns the frame's back and confirm presses into clicks on the topmost screen's controls.</summary>
public sealed class ScreenKeySystem : IFrameSystem
{
    // The screens shown now, so that with none or one shown (most frames) nothing is walked.
    internal readonly List<ScreenKeys> shown = new();

    public FramePhase Phase => FramePhase.AfterInput;
    // After the pointer's events, so a key and a click in one frame act in that order, and
    // after the focus, which takes Enter when it is on a control.
    public int Order => 2;

    public static ScreenKeySystem Ensure(World world)
    {
        ScreenKeySystem? s = world.GetSystem<ScreenKeySystem>();
        if (s is not null) return s;
        s = new ScreenKeySystem();
        world.AddSystem(s);
        return s;
    }

    public void Run(World world)
    {
        if (world.Keys.PressedThisFrame(UiKey.Back)) Press(world, UiKey.Back);
        if (world.Keys.PressedThisFrame(UiKey.Confirm)) Press(world, UiKey.Confirm);
    }

    private static void Press(World world, UiKey key)
    {
        GameObject? target = Topmost(world)?.For(key);
        if (target is null || !target.ActiveInHierarchy) return;
        UiEventSystem.Ensure(world).Click(target);
    }

    /// <summary>The shown screen drawn last (on top of every other), or null when none is shown.</summary>
    public static ScreenKeys? Topmost(World world)
    {
        ScreenKeySystem? system = world.GetSystem<ScreenKeySystem>();
        if (system is null || system.shown.Count == 0) return null;
        if (system.shown.Count == 1) return system.shown[0].Enabled ? system.shown[0] : null;
        IReadOnlyList<Canvas> canvases = world.GetOrCreate<CanvasList>().Items;
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            Canvas c = canvases[i];
            if (!c.IsActiveAndEnabled || c.IsNested) continue;
            ScreenKeys? found = LastDrawn(c.GameObject);
            if (found is not null) return found;
        }
        return null;
    }

    // Children draw after their parent and in order, so the reverse walk meets the topmost first.
    private static ScreenKeys? LastDrawn(GameObject o)
    {
        var kids = o.Transform.children;
        for (int i = kids.Count - 1; i >= 0; i--)
        {
            GameObject k = kids[i].GameObject;
            if (!k.ActiveSelf) continue;
            ScreenKeys? found = LastDrawn(k);
            if (found is not null) return found;
        }
        ScreenKeys? own = o.GetComponent<ScreenKeys>();
        return own is not null && own.IsActiveAndEnabled ? own : null;
    }
}
