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
public sealed class FocusNavigator : IFrameSystem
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

    // ---- candidates ----

    /// <summary>A control, and the scrolling list it sits in (its view's bounds stand for it beside controls outside the list).</summary>
    private readonly struct Item(Button button, RectF bounds, ScrollRect? list, RectF place)
    {
        public readonly Button Button = button;
        public readonly RectF Bounds = bounds;
        public readonly ScrollRect? List = list;
        public readonly RectF Place = place;
        public Vector2 Centre => Middle(Bounds);
    }

    private static Vector2 Middle(RectF r) => new(r.X + r.Width / 2, r.Y + r.Height / 2);

    /// <summary>The screen's controls the focus may take, in reading order.</summary>
    private void Collect(World world, ScreenKeys screen)
    {
        // Controls shown since the last layout (a row's select button after a purchase) need their places.
        UiLayout.Run(world);
        items.Clear();
        Walk(world, screen, screen.GameObject);
        // Insertion sort: a handful of controls, and rows compared with a tolerance.
        for (int i = 1; i < items.Count; i++)
        {
            Item x = items[i];
            int j = i;
            while (j > 0 && ReadsBefore(x, items[j - 1])) { items[j] = items[j - 1]; j--; }
            items[j] = x;
        }
    }

    private void Walk(World world, ScreenKeys screen, GameObject o)
    {
        if (o.GetComponent<Button>() is { } b && Reachable(screen, b) && !Covered(world, b))
        {
            RectF r = Bounds(b);
            ScrollRect? list = ListOf(b);
            RectF place = list is null ? r : (list.Viewport ?? list.GameObject.GetComponent<RectTransform>())?.CanvasBounds() ?? r;
            items.Add(new Item(b, r, list, place));
        }
        var kids = o.Transform.children;
        for (int i = 0; i < kids.Count; i++)
            if (kids[i].GameObject.ActiveSelf) Walk(world, screen, kids[i].GameObject);
    }

    // Two controls whose middles are within half a height of each other share a row. A list is
    // read where it lies, wherever it is scrolled: rows scrolled up under a header still come after it.
    private static bool ReadsBefore(Item a, Item b)
    {
        bool together = a.List == b.List;
        RectF ra = together ? a.Bounds : a.Place, rb = together ? b.Bounds : b.Place;
        Vector2 ca = Middle(ra), cb = Middle(rb);
        float tolerance = 0.5f * MathF.Max(1f, MathF.Min(ra.Height, rb.Height));
        if (MathF.Abs(ca.Y - cb.Y) < tolerance) return ca.X < cb.X;
        return ca.Y > cb.Y;
    }

    private static ScrollRect? ListOf(Button b)
    {
        for (Transform? t = b.Transform.Parent; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<ScrollRect>() is { Enabled: true } list) return list;
        return null;
    }

    /// <summary>
    /// True when something other than the control itself, its parts or what it lies on takes the
    /// pointer at its middle: a veil or a panel drawn over it. A control scrolled out of its list
    /// counts as reachable, since focusing it scrolls it back.
    /// </summary>
    private static bool Covered(World world, Button b)
    {
        RectTransform? rt = b.GameObject.GetComponent<RectTransform>();
        if (rt?.Canvas is not { } canvas) return false;
        Vector2 c = Centre(b);
        for (Transform? t = b.Transform.Parent; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<RectMask>() is not { Enabled: true }) continue;
            RectF clip = t.GameObject.GetComponent<RectTransform>()?.CanvasBounds() ?? default;
            if (!clip.Contains(c.X, c.Y)) return false;
        }
        float s = canvas.ScaleFactor;
        Vector2 pixels = new(c.X * s, world.Platform.ScreenHeight - c.Y * s);
        GameObject? hit = UiLayout.Raycast(world, pixels, out _, out _);
        return hit is not null && !IsUnder(hit.Transform, b.Transform) && !IsUnder(b.Transform, hit.Transform);
    }

    private Button? First(World world, ScreenKeys screen, bool last)
    {
        Collect(world, screen);
        // The way back has its own key; start on something that goes ahead when there is one.
        Button? found = null;
        for (int n = 0; n < items.Count; n++)
        {
            Item it = items[last ? items.Count - 1 - n : n];
            if (it.Button.GameObject == screen.Back) { found ??= it.Button; continue; }
            return it.Button;
        }
        return found;
    }

    private Button? Move(World world, ScreenKeys screen, Button from, UiKey key)
    {
        Collect(world, screen);
        int at = -1;
        for (int i = 0; i < items.Count; i++)
            if (items[i].Button == from) at = i;
        if (key is UiKey.Next or UiKey.Previous)
        {
            if (items.Count == 0) return null;
            if (at < 0) return items[key == UiKey.Next ? 0 : items.Count - 1].Button;
            int step = key == UiKey.Next ? 1 : items.Count - 1;
            return items[(at + step) % items.Count].Button;
        }
        Vector2 dir = key switch
        {
            UiKey.Up => Vector2.UnitY,
            UiKey.Down => -Vector2.UnitY,
            UiKey.Left => -Vector2.UnitX,
            _ => Vector2.UnitX,
        };
        RectF fr = Bounds(from);
        Vector2 c = Centre(from);
        bool vertical = dir.X == 0;
        Button? best = null;
        float bestScore = float.MaxValue;
        for (int i = 0; i < items.Count; i++)
        {
            if (items[i].Button == from) continue;
            if (Vector2.Dot(items[i].Centre - c, dir) <= 1f) continue;
            // How far that way, from edge to facing edge; how far to the side, as the gap
            // between the two controls' spans (none when they overlap) and the offset of their middles.
            RectF r = items[i].Bounds;
            float along = MathF.Max(0f, key switch
            {
                UiKey.Up => r.Y - fr.YMax,
                UiKey.Down => fr.Y - r.YMax,
                UiKey.Left => fr.X - r.XMax,
                _ => r.X - fr.XMax,
            });
            float gap = vertical
                ? MathF.Max(0f, MathF.Max(r.X - fr.XMax, fr.X - r.XMax))
                : MathF.Max(0f, MathF.Max(r.Y - fr.YMax, fr.Y - r.YMax));
            float offset = MathF.Abs(vertical ? items[i].Centre.X - c.X : items[i].Centre.Y - c.Y);
            // Only within a right angle that way, so Left never climbs to a far corner and Right
            // never drops to a button below; straight ahead beats nearer but off to the side;
            // ties go to reading order.
            if (gap > along) continue;
            float score = along + 2f * gap + 0.25f * offset;
            if (score < bestScore - 0.01f)
            {
                bestScore = score;
                best = items[i].Button;
            }
        }
        return best ?? from;
    }

    private Button? Nearest(World world, ScreenKeys screen, Vector2 to)
    {
        Collect(world, screen);
        Button? best = null;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < items.Count; i++)
        {
            float d = Vector2.DistanceSquared(items[i].Centre, to);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = items[i].Button;
            }
        }
        return best;
    }

    private static RectF Bounds(Component c) => c.GameObject.GetComponent<RectTransform>()?.CanvasBounds() ?? default;

    private static Vector2 Centre(Component c)
    {
        RectF r = Bounds(c);
        return new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
    }

    /// <summary>Scrolls the list the control sits in so that it and its ring show whole.</summary>
    private void ScrollIntoView(Button b)
    {
        if (ListOf(b) is not { } list) return;
        RectTransform? view = list.Viewport ?? list.GameObject.GetComponent<RectTransform>();
        if (view is null) return;
        RectF v = view.CanvasBounds();
        RectF r = Bounds(b);
        float margin = RingGap + RingWidth + 16f;
        // The content's offset grows as it moves up, bringing what lies below into view.
        float delta = 0f;
        if (r.Y < v.Y + margin) delta = v.Y + margin - r.Y;
        else if (r.YMax > v.YMax - margin) delta = -(r.YMax - (v.YMax - margin));
        if (delta != 0f) list.Offset = Math.Clamp(list.Offset + delta, 0f, list.MaxOffset);
    }

    // ---- the ring ----

    private void PlaceRing(Button? on)
    {
        if (on is null)
        {
            if (ring is { IsDestroyed: false, ActiveSelf: true }) ring.SetActive(false);
            return;
        }
        if (ring is null || ring.IsDestroyed)
        {
            ring = new GameObject("FocusRing");
            ring.AddComponent<RectTransform>();
            Image img = ring.AddComponent<Image>();
            img.RaycastTarget = false;
            img.Type = ImageType.Sliced;
            ringOn = null;
        }
        if (ringOn != on || ring.Transform.Parent != on.Transform)
        {
            // A child of the control, so it moves, turns and scales with its tweens and is clipped with its list.
            ring.Transform.SetParent(on.Transform, worldPositionStays: false);
            ring.Transform.LocalPosition = Vector3.Zero;
            ring.Transform.LocalRotation = Quaternion.Identity;
            ring.Transform.LocalScale = Vector3.One;
            float gap = RingGap;
            ring.GetComponent<RectTransform>()!.Stretch(-gap, -gap, -gap, -gap);
            ringOn = on;
        }
        // Set only on a change, so a still ring leaves the picture still.
        Image ringImage = ring.GetComponent<Image>()!;
        if (ringImage.Color != RingColor) ringImage.Color = RingColor;
        Sprite look = FocusRingArt.Ring(MathF.Round(CornerRadius(on) + RingGap), MathF.Round(RingWidth));
        if (ringImage.Sprite != look) ringImage.Sprite = look;
        if (!ring.ActiveSelf) ring.SetActive(true);
    }

    /// <summary>The corner radius of the control's picture, so the ring runs round it at an even distance.</summary>
    private static float CornerRadius(Button b)
    {
        RectF r = b.GameObject.GetComponent<RectTransform>()?.Rect ?? default;
        float half = MathF.Min(r.Width, r.Height) / 2f;
        if (b.GameObject.GetComponent<Image>() is not { } img) return 0f;
        float radius;
        if (img.Sprite is null) radius = img.CornerRadius;
        else if (img.Type == ImageType.Sliced && img.Sprite.Border != Vector4.Zero) radius = img.Sprite.Border.X;
        // A picture stretched whole over a button is a round plate.
        else radius = half;
        return Math.Clamp(radius, 0f, MathF.Max(0f, half));
    }
}
