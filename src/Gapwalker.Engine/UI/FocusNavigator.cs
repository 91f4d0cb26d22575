using System.Numerics;

namespace Gapwalker.Engine;

/// <summary>
/// The keyboard and gamepad focus: one control of the topmost shown screen (<see cref="ScreenKeys"/>)
/// at a time, shown by a ring drawn around it as an ordinary UI image. A screen starts focused on
/// its confirm control; one without waits for the first key, which takes its first control that
/// is not the way back. Next and previous walk the controls in reading order (top to bottom, left
/// to right, round the end); the arrows go to the nearest control that way. Activate presses the
/// focused control (on a screen still without one it only takes the first), and so does confirm
/// while the ring shows, through the same events as a click, so its sound and tween play.
/// Only the topmost screen's controls that the pointer could hit are reached: nothing under a
/// popup's veil. The pointer moving hides the ring until the next key; that first key only shows it.
/// </summary>
public sealed partial class FocusNavigator : IFrameSystem
{
    private readonly List<Item> items = new();
    private bool pointerSeen;
    private Vector2 lastPointer;
    private bool keyboard;
    private GameObject? ring;
    private Button? ringOn;

    public FramePhase Phase => FramePhase.AfterInput;
    // After the pointer's events, before the screen keys, so Enter on a focused control is taken here.
    public int Order => 1;

    public Color RingColor { get; set; } = Color.White;
    /// <summary>Width of the ring's line, in canvas units.</summary>
    public float RingWidth { get; set; } = 8f;
    /// <summary>Room between the control's edge and the ring, in canvas units.</summary>
    public float RingGap { get; set; } = 10f;

    /// <summary>The focused control of the topmost screen, shown or not; null in play or before a key on a screen without a confirm control.</summary>
    public Button? Focused { get; private set; }

    /// <summary>Whether the ring is up around <see cref="Focused"/>.</summary>
    public bool RingShown => Focused is not null && keyboard;

    /// <summary>The ring's object (a child of the focused control while it shows), once made.</summary>
    public GameObject? Ring => ring;

    public static FocusNavigator? Of(World world) => world.GetSystem<FocusNavigator>();

    /// <summary>Whether keys lead (the ring shows on a screen) and where the pointer was last seen: what a replay starts from.</summary>
    public (bool Keyboard, Vector2? LastPointer) Carried => (keyboard, pointerSeen ? lastPointer : null);

    /// <summary>Puts back what <see cref="Carried"/> read in another world.</summary>
    public void Carry(bool keys, Vector2? last)
    {
        keyboard = keys;
        pointerSeen = last is not null;
        lastPointer = last ?? default;
    }

    public static FocusNavigator Ensure(World world)
    {
        FocusNavigator? s = world.GetSystem<FocusNavigator>();
        if (s is not null) return s;
        s = new FocusNavigator();
        world.AddSystem(s);
        world.AddSystem(new Follower(s));
        return s;
    }

    /// <summary>
    /// Whether a press of the activate button goes to the menus now (a screen with controls is
    /// up) rather than to the pointer, which holds the stick in play.
    /// </summary>
    public static bool TakesActivate(World world) => ScreenKeySystem.Topmost(world) is not null;

    public void Run(World world)
    {
        Pointer p = world.Pointer;
        if (!pointerSeen)
        {
            // The host's first report of where the mouse rests is not a movement.
            pointerSeen = true;
            lastPointer = p.Position;
        }
        else if (p.Position != lastPointer || p.Wheel != 0)
        {
            lastPointer = p.Position;
            keyboard = false;
        }

        ScreenKeys? top = Current(world);
        KeyInput keys = world.Keys;
        if (keys.AnyPressed && top is not null) HandleKeys(world, top, keys);
        else if (keys.AnyPressed) keyboard = true;
    }

    /// <summary>
    /// Puts the ring on the focus once the frame's moments have run, so a screen that a key,
    /// a click or a game step opened or closed this frame is drawn with the ring where it belongs.
    /// </summary>
    private void Follow(World world)
    {
        Current(world);
        PlaceRing(RingShown ? Focused : null);
    }

    private sealed class Follower(FocusNavigator navigator) : IFrameSystem
    {
        public FramePhase Phase => FramePhase.AfterLateUpdate;
        public int Order => 0;
        public void Run(World world) => navigator.Follow(world);
    }

    private void HandleKeys(World world, ScreenKeys top, KeyInput keys)
    {
        UiKey? move = null;
        for (UiKey k = UiKey.Up; k <= UiKey.Previous; k++)
            if (keys.PressedThisFrame(k)) { move = k; break; }
        Button? f = top.focus;
        if (move is { } m)
        {
            if (f is null) Focus(top, First(world, top, last: m == UiKey.Previous));
            else if (keyboard) Focus(top, Move(world, top, f, m));
            keyboard = true;
            return;
        }
        if (keys.PressedThisFrame(UiKey.Activate))
        {
            if (f is null) Focus(top, First(world, top, last: false));
            else if (keyboard) Press(world, f);
            keyboard = true;
            return;
        }
        if (keys.PressedThisFrame(UiKey.Confirm) && f is not null && keyboard)
        {
            keys.Consume(UiKey.Confirm);
            Press(world, f);
        }
        keyboard = true;
    }

    private static void Press(World world, Button b) => UiEventSystem.Ensure(world).Click(b.GameObject);

    private void Focus(ScreenKeys top, Button? b)
    {
        if (b is null || b == top.focus) return;
        top.focus = b;
        Focused = b;
        ScrollIntoView(b);
    }

    /// <summary>The topmost screen, with its focus made valid: its go-ahead when first shown, the nearest control when the focused one went away.</summary>
    private ScreenKeys? Current(World world)
    {
        ScreenKeys? top = ScreenKeySystem.Topmost(world);
        if (top is null)
        {
            Focused = null;
            return null;
        }
        if (!top.focusChosen)
        {
            top.focusChosen = true;
            top.focus = top.Confirm?.GetComponent<Button>() is { } go && Reachable(top, go) ? go : null;
        }
        else if (top.focus is { } f && !Reachable(top, f))
        {
            // Where it was last laid out, before the layout that Nearest runs forgets it.
            top.focus = Nearest(world, top, Centre(f));
        }
        Focused = top.focus;
        return top;
    }

    /// <summary>Shown, enabled, pressable and on the screen (cheap enough for every frame).</summary>
    private static bool Reachable(ScreenKeys screen, Button b) =>
        !b.GameObject.IsDestroyed && b.IsActiveAndEnabled && b.Interactable && IsUnder(b.Transform, screen.Transform);

    private static bool IsUnder(Transform t, Transform ancestor)
    {
        for (Transform? p = t; p is not null; p = p.Parent)
            if (p == ancestor) return true;
        return false;
    }
}
