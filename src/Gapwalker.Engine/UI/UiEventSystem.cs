using System.Numerics;

namespace Gapwalker.Engine;

/// <summary>
/// Delivers pointer enter, leave, press, release, click, drag and wheel events to UI elements,
/// right after the pointer is sampled each frame. Events go to the topmost element under the
/// pointer whose graphic takes events, and from there to the nearest object up its parents with
/// a component that handles them. A click is a press and a release on the same element; a drag
/// (the pointer moving <see cref="DragThreshold"/> pixels while held over a draggable element)
/// releases the pressed element and is not a click. Hidden elements get nothing, and an opaque
/// graphic (a popup's blocking background) hides everything under it.
/// <para>It also decides which presses are not touches of the game (<see cref="Pointer.KeepPressFromGame"/>):
/// one that begins on a canvas that keeps presses from the game, and the later presses of a
/// gesture that changed the screen. A gesture is one device's run of presses, each beginning
/// within <see cref="DoubleClickTime"/> and <see cref="DoubleClickDistance"/> of that device's
/// last release (keys have no distance, and once the gesture changed the screen neither has the
/// mouse): a double-, triple- or mashed click, or mashed Space. When the screen on top is no longer the one its first press met (its click
/// opened play, a shop, a popup), the rest of the gesture reaches nothing: not the game, not a
/// control, not a key's screen, so what the player clicked once happens once. The mouse and each
/// key (Space or a pad's A, Enter or Start, Escape or B) keep separate gestures.</para>
/// </summary>
public sealed class UiEventSystem : IFrameSystem
{
    private readonly PointerEventData data = new();
    private List<GameObject> hoverChain = new();
    private List<GameObject> nextChain = new();
    private GameObject? hovered;
    private bool pressActive;
    private GameObject? pressTarget;
    private GameObject? clickTarget;
    private GameObject? dragTarget;
    private bool dragging;
    private bool eligibleForClick;
    private Vector2 pressPixels;
    private Vector2 lastCanvasPoint;

    public FramePhase Phase => FramePhase.AfterInput;
    public int Order => 0;

    /// <summary>Pixels of movement while held before a press over a scroll list becomes a drag.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>Seconds of real time, as desktops count a double-click.</summary>
    public float DoubleClickTime { get; set; } = 0.4f;

    /// <summary>Window pixels the second click of a double-click may stray from the first.</summary>
    public float DoubleClickDistance { get; set; } = 5f;

    private double now;
    private readonly Gesture mouseGesture = new();
    private readonly Gesture keyGesture = new();
    private PointerDevice pressDevice;
    private bool keysWereHeld;

    /// <summary>
    /// Whether a press of the device now (the mouse's where the pointer is) would belong to a
    /// gesture that changed the screen, and so reach nothing: a bot or a test waits it out.
    /// </summary>
    public bool Swallowing(PointerDevice device)
    {
        World w = World.Current;
        bool mouse = device == PointerDevice.Mouse;
        return (mouse ? mouseGesture : keyGesture).WouldSwallow(w.Clock.PreciseUnscaledTime, w.Pointer.Position,
            ScreenKeySystem.Topmost(w), DoubleClickTime, mouse ? DoubleClickDistance : float.PositiveInfinity);
    }

    /// <summary>The topmost element under the pointer that takes events, as of this frame.</summary>
    public GameObject? Hovered => hovered;

    /// <summary>Whether the pointer is over a UI element that takes events (for gameplay to ignore it).</summary>
    public bool IsPointerOverElement => hovered is not null;

    public bool IsDragging => dragging;

    /// <summary>Whether the current (or last) press began over a UI element that takes events.</summary>
    public bool PressBeganOverElement { get; private set; }

    public static UiEventSystem? Current => World.Current.GetSystem<UiEventSystem>();

    /// <summary>
    /// The mouse gesture that may still swallow presses (its click changed the screen): where its
    /// last release was and how many seconds ago. Null when there is none.
    /// </summary>
    public (Vector2 Pixels, double Age)? PendingDoubleClick(World world) =>
        mouseGesture.ChangedScreen(ScreenKeySystem.Topmost(world)) is Vector2 at
            ? (at, world.Clock.PreciseUnscaledTime - mouseGesture.ReleasedAt) : null;

    /// <summary>
    /// Starts over as if the pointer had never been over anything, keeping the given mouse
    /// gesture that changed the screen (<paramref name="closed"/> is a hidden object that stands
    /// for its button). The keys' gesture starts anew. No enter, leave or release events are
    /// sent: what they would reach is hidden.
    /// </summary>
    public void StartOver(World world, (Vector2 Pixels, double Age)? doubleClick, GameObject closed)
    {
        hoverChain.Clear();
        nextChain.Clear();
        hovered = null;
        pressActive = false;
        pressTarget = clickTarget = dragTarget = null;
        dragging = false;
        eligibleForClick = false;
        lastCanvasPoint = default;
        double at = world.Clock.PreciseUnscaledTime;
        mouseGesture.Restart(doubleClick is { } d ? (d.Pixels, at - d.Age, closed) : null, ScreenKeySystem.Topmost(world));
        keyGesture.Restart(null, null);
        keysWereHeld = world.Keys.Held;
    }

    /// <summary>Shortcut for gameplay code: is the pointer over a UI element that takes events?</summary>
    public static bool PointerOverUi => Current?.IsPointerOverElement ?? false;

    public static UiEventSystem Ensure(World world)
    {
        UiEventSystem? s = world.GetSystem<UiEventSystem>();
        if (s is not null) return s;
        s = new UiEventSystem();
        world.AddSystem(s);
        return s;
    }

    public void Run(World world)
    {
        // The last frame's layout is what the player sees; it is redone only when it is behind.
        UiLayout.EnsureCurrent(world);
        Pointer pointer = world.Pointer;
        now = world.Clock.PreciseUnscaledTime;
        GameObject? hit = UiLayout.Raycast(world, pointer.Position, out Canvas? hitCanvas, out Vector2 p);
        data.Delta = p - lastCanvasPoint;
        lastCanvasPoint = p;
        data.Position = p;
        data.Hovered = hit;
        data.ScrollDelta = 0;

        if (hit != hovered) UpdateHover(hit);

        ScreenKeys? top = ScreenKeySystem.Topmost(world);
        bool keyGestureSwallows = KeyPresses(world, top);

        if (pointer.PressedThisFrame && pressActive) Release(hit);
        if (pointer.PressedThisFrame)
        {
            // A later press of a gesture that changed the screen is nobody's: not the game's, and
            // not the button the new screen put under the pointer (a shop's Buy under Heroes).
            pressDevice = pointer.PressDevice;
            bool swallowed = pressDevice == PointerDevice.Keys
                ? keyGestureSwallows
                : mouseGesture.Press(now, pointer.Position, top, DoubleClickTime, DoubleClickDistance);
            if (swallowed || (hit is not null && hitCanvas is { KeepsPressesFromGame: true }))
                pointer.KeepPressFromGame();
            Press(swallowed ? null : hit, pointer.Position, p);
        }
        if (pressActive && pointer.Held) Drag(pointer.Position);
        if (pointer.ReleasedThisFrame && pressActive && !pointer.Held) Release(hit);
        if (pressActive && !pointer.Held && !pointer.ReleasedThisFrame) Release(hit);
        if (pointer.ReleasedThisFrame && !pointer.Held && pressDevice == PointerDevice.Mouse) mouseGesture.Released(now, pointer.Position);
        KeysReleased(world);

        if (pointer.Wheel != 0 && hit is not null)
        {
            data.ScrollDelta = pointer.Wheel;
            Execute<IScrollHandler>(FindHandler<IScrollHandler>(hit), static (h, d) => h.OnScroll(d));
            data.ScrollDelta = 0;
        }
    }

    // The keys' presses this frame (Space, Enter, Escape and the pad's, as menu keys or as the
    // pointer): a later press of a key gesture that changed the screen is taken out of the frame.
    private bool KeyPresses(World world, ScreenKeys? top)
    {
        KeyInput keys = world.Keys;
        Pointer pointer = world.Pointer;
        // Which key: a run of presses of one key is a gesture (mashed Space, Enter); Escape then
        // Enter are two deliberate presses.
        int kind = keys.PressedThisFrame(UiKey.Back) ? 1
            : keys.PressedThisFrame(UiKey.Confirm) ? 2
            : keys.PressedThisFrame(UiKey.Activate) || (pointer.PressedThisFrame && pointer.PressDevice == PointerDevice.Keys) ? 3
            : keys.PressedThisFrame(UiKey.Pause) ? 1 : 0;
        if (kind == 0) return false;
        if (!keyGesture.Press(now, Vector2.Zero, top, DoubleClickTime, float.PositiveInfinity, kind)) return false;
        keys.Consume(UiKey.Activate);
        keys.Consume(UiKey.Confirm);
        keys.Consume(UiKey.Back);
        keys.Consume(UiKey.Pause);
        return true;
    }

    // A key gesture's release is when no pressing key is down any more (or a tap came and went
    // between two frames).
    private void KeysReleased(World world)
    {
        bool held = world.Keys.Held;
        if (!held && (keysWereHeld || keyGesture.PressedAt == now)) keyGesture.Released(now, Vector2.Zero);
        keysWereHeld = held;
    }

    /// <summary>One device's run of presses, each soon after the last release.</summary>
    private sealed class Gesture
    {
        private double releasedAt = double.NegativeInfinity;
        private Vector2 releasedPixels;
        private ScreenKeys? startTop;
        private GameObject? firstClick;
        private bool clicked;
        private bool swallowing;
        private int kind;

        public double PressedAt { get; private set; } = double.NegativeInfinity;
        public double ReleasedAt => releasedAt;

        /// <summary>Where the last release was, when the gesture has changed the screen; else null.</summary>
        public Vector2? ChangedScreen(ScreenKeys? top) =>
            !double.IsNegativeInfinity(releasedAt) && (swallowing || Changed(top)) ? releasedPixels : null;

        /// <summary>A gesture carried over (its last release, and a hidden stand-in for its click), or none.</summary>
        public void Restart((Vector2 Pixels, double ReleasedAt, GameObject Clicked)? carried, ScreenKeys? top)
        {
            swallowing = false;
            kind = 0;
            startTop = top;
            PressedAt = double.NegativeInfinity;
            releasedAt = carried?.ReleasedAt ?? double.NegativeInfinity;
            releasedPixels = carried?.Pixels ?? default;
            firstClick = carried?.Clicked;
            clicked = carried is not null;
        }

        /// <summary>A press begins; true when it belongs to a gesture that changed the screen.</summary>
        public bool Press(double now, Vector2 pixels, ScreenKeys? top, float time, float distance, int key = 0)
        {
            PressedAt = now;
            if (key != kind || !Continues(now, pixels, top, time, distance))
            {
                kind = key;
                startTop = top;
                firstClick = null;
                clicked = false;
                swallowing = false;
                return false;
            }
            if (!swallowing && Changed(top)) swallowing = true;
            return swallowing;
        }

        // Whether the button asked is hidden is asked now, not at the click: some screens (the
        // SDK's overlays) hide at the end of the frame.
        private bool Changed(ScreenKeys? top) =>
            top != startTop || (firstClick is not null && !firstClick.ActiveInHierarchy);

        public void Clicked(GameObject target)
        {
            if (clicked) return;
            clicked = true;
            firstClick = target;
        }

        public void Released(double now, Vector2 pixels)
        {
            releasedAt = now;
            releasedPixels = pixels;
        }

        // Once the screen changed, a press anywhere soon after is still the same hand's gesture
        // (a click elsewhere 150 ms after Play is no aimed touch).
        private bool Continues(double now, Vector2 pixels, ScreenKeys? top, float time, float distance) =>
            now - releasedAt <= time + 1e-6
            && (swallowing || Changed(top) || Vector2.Distance(pixels, releasedPixels) <= distance);

        public bool WouldSwallow(double now, Vector2 pixels, ScreenKeys? top, float time, float distance) =>
            Continues(now, pixels, top, time, distance) && (swallowing || Changed(top));
    }

    private void UpdateHover(GameObject? hit)
    {
        nextChain.Clear();
        for (Transform? t = hit?.Transform; t is not null; t = t.Parent) nextChain.Add(t.GameObject);
        for (int i = 0; i < hoverChain.Count; i++)
            if (!nextChain.Contains(hoverChain[i])) Execute<IPointerExitHandler>(hoverChain[i], static (h, d) => h.OnPointerExit(d));
        for (int i = nextChain.Count - 1; i >= 0; i--)
            if (!hoverChain.Contains(nextChain[i])) Execute<IPointerEnterHandler>(nextChain[i], static (h, d) => h.OnPointerEnter(d));
        (hoverChain, nextChain) = (nextChain, hoverChain);
        nextChain.Clear();
        hovered = hit;
    }

    private void Press(GameObject? hit, Vector2 pixels, Vector2 p)
    {
        pressActive = true;
        PressBeganOverElement = hit is not null;
        dragging = false;
        data.Dragging = false;
        pressPixels = pixels;
        data.PressPosition = p;
        eligibleForClick = hit is not null;
        GameObject? down = FindHandler<IPointerDownHandler>(hit);
        clickTarget = FindHandler<IPointerClickHandler>(hit);
        pressTarget = down ?? clickTarget;
        dragTarget = FindHandler<IDragHandler>(hit);
        Execute<IPointerDownHandler>(down, static (h, d) => h.OnPointerDown(d));
    }

    private void Drag(Vector2 pixels)
    {
        if (dragTarget is null || !dragTarget.ActiveInHierarchy) return;
        if (!dragging)
        {
            if (Vector2.Distance(pixels, pressPixels) < DragThreshold) return;
            dragging = true;
            data.Dragging = true;
            Execute<IBeginDragHandler>(dragTarget, static (h, d) => h.OnBeginDrag(d));
            if (pressTarget is not null && pressTarget != dragTarget)
                Execute<IPointerUpHandler>(pressTarget, static (h, d) => h.OnPointerUp(d));
            if (pressTarget != dragTarget) pressTarget = null;
            eligibleForClick = false;
        }
        Execute<IDragHandler>(dragTarget, static (h, d) => h.OnDrag(d));
    }

    private void Release(GameObject? hit)
    {
        pressActive = false;
        if (pressTarget is not null) Execute<IPointerUpHandler>(pressTarget, static (h, d) => h.OnPointerUp(d));
        if (eligibleForClick && clickTarget is not null && FindHandler<IPointerClickHandler>(hit) == clickTarget)
        {
            if (pressDevice == PointerDevice.Mouse) mouseGesture.Clicked(clickTarget);
            Execute<IPointerClickHandler>(clickTarget, static (h, d) => h.OnPointerClick(d));
        }
        if (dragging && dragTarget is not null) Execute<IEndDragHandler>(dragTarget, static (h, d) => h.OnEndDrag(d));
        dragging = false;
        data.Dragging = false;
        pressTarget = null;
        clickTarget = null;
        dragTarget = null;
        eligibleForClick = false;
    }

    /// <summary>
    /// Presses and releases an element at once, as a click on it would, without moving the
    /// pointer: the down, up and click handlers it and its parents have all run.
    /// </summary>
    public void Click(GameObject target)
    {
        if (!target.ActiveInHierarchy) return;
        GameObject? down = FindHandler<IPointerDownHandler>(target);
        GameObject? click = FindHandler<IPointerClickHandler>(target);
        Execute<IPointerDownHandler>(down, static (h, d) => h.OnPointerDown(d));
        Execute<IPointerUpHandler>(FindHandler<IPointerUpHandler>(target), static (h, d) => h.OnPointerUp(d));
        Execute<IPointerClickHandler>(click, static (h, d) => h.OnPointerClick(d));
    }

    /// <summary>The object itself or its nearest ancestor with an enabled component of type T.</summary>
    public static GameObject? FindHandler<T>(GameObject? from) where T : class
    {
        for (Transform? t = from?.Transform; t is not null; t = t.Parent)
        {
            var list = t.GameObject.components;
            for (int i = 0; i < list.Count; i++)
                if (list[i] is T && list[i].IsActiveAndEnabled) return t.GameObject;
        }
        return null;
    }

    private void Execute<T>(GameObject? target, Action<T, PointerEventData> call) where T : class
    {
        if (target is null || !target.ActiveInHierarchy) return;
        var list = target.components;
        for (int i = 0; i < list.Count; i++)
        {
            Component c = list[i];
            if (c is not T h || !c.IsActiveAndEnabled) continue;
            try { call(h, data); }
            catch (Exception e) { World.Current.ReportException(c, e); }
        }
    }
}
