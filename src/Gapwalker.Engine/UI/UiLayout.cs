using System.Numerics;

namespace Gapwalker.Engine;

/// <summary>
/// Lays out every active canvas for the current screen size and finds the topmost element
/// under a point. Children are drawn and hit in hierarchy order, so later siblings lie on top.
/// Objects under a canvas without a <see cref="RectTransform"/> are skipped with their subtree.
/// </summary>
public static class UiLayout
{
    /// <summary>
    /// Lays the UI out once a frame, last, after the tweens and scripts moved it: the event pass
    /// of the next frame and the host's picture both read this one.
    /// </summary>
    public static void Ensure(World world)
    {
        if (world.GetSystem<EndOfFrameLayout>() is null) world.AddSystem(new EndOfFrameLayout());
    }

    /// <summary>
    /// Lays out again only when the screen size or the set of canvases changed since the last
    /// layout (a window resized between frames, a canvas shown by a host or a test).
    /// </summary>
    public static void EnsureCurrent(World world)
    {
        LaidOut last = world.GetOrCreate<LaidOut>();
        CanvasList list = world.GetOrCreate<CanvasList>();
        if (last.Width != world.Platform.ScreenWidth || last.Height != world.Platform.ScreenHeight || last.Version != list.Version)
            Run(world);
    }

    /// <summary>
    /// Lays out again only when something the layout reads changed since the last layout
    /// (<see cref="World.UiVersion"/>, the screen size, the canvases, the text measurer):
    /// otherwise a new pass would make the very rects the last one made.
    /// </summary>
    internal static void RunIfChanged(World world)
    {
        LaidOut last = world.GetOrCreate<LaidOut>();
        if (last.UiVersion != world.UiVersion || last.Metrics != TextMetrics.Current.Version
            || last.Width != world.Platform.ScreenWidth || last.Height != world.Platform.ScreenHeight
            || last.Version != world.GetOrCreate<CanvasList>().Version)
            Run(world);
    }

    public static void Run(World world)
    {
        int sw = world.Platform.ScreenWidth;
        int sh = world.Platform.ScreenHeight;
        long frame = world.Clock.FrameCount;
        CanvasList list = world.GetOrCreate<CanvasList>();
        LaidOut last = world.GetOrCreate<LaidOut>();
        (last.Width, last.Height, last.Version) = (sw, sh, list.Version);
        // Taken before the pass: a stack or row that moves its children now changes the count
        // again, so the next frame lays out once more, as a nested stack needs to settle.
        last.UiVersion = world.UiVersion;
        last.Metrics = TextMetrics.Current.Version;
        last.Passes++;
        IReadOnlyList<Canvas> canvases = list.Items;
        for (int i = 0; i < canvases.Count; i++)
        {
            Canvas canvas = canvases[i];
            if (!canvas.IsActiveAndEnabled || canvas.IsNested) continue;
            CanvasScaler? scaler = canvas.GameObject.GetComponent<CanvasScaler>();
            float s = scaler is not null && scaler.Enabled ? scaler.ScaleFactorFor(sw, sh) : 1f;
            canvas.ScaleFactor = s;
            canvas.Size = new Vector2(sw / s, sh / s);
            RectTransform? root = canvas.GameObject.GetComponent<RectTransform>();
            if (root is null) continue;
            root.Rect = new RectF(0, 0, canvas.Size.X, canvas.Size.Y);
            root.SetMatrix(Matrix3x2.Identity);
            root.canvas = canvas;
            root.layoutFrame = frame;
            LayoutChildren(canvas.Transform, root.Rect, Matrix3x2.Identity, canvas, frame);
        }
    }

    private static void LayoutChildren(Transform parent, RectF rect, Matrix3x2 toCanvas, Canvas canvas, long frame)
    {
        var kids = parent.children;
        for (int i = 0; i < kids.Count; i++)
        {
            GameObject o = kids[i].GameObject;
            if (!o.ActiveSelf) continue;
            LayoutParts(o, out RectTransform? rt, out VerticalLayout? stack, out CentredRow? row);
            if (rt is null) continue;
            if (stack is { Enabled: true }) stack.Arrange(rt);
            rt.Layout(rect, toCanvas, canvas, frame);
            if (row is { Enabled: true }) row.Arrange(rt);
            LayoutChildren(o.Transform, rt.Rect, rt.LocalToCanvas, canvas, frame);
        }
    }

    // The first of each kind, as GetComponent finds it, in one walk of the components: this
    // runs for every element in every pass.
    private static void LayoutParts(GameObject o, out RectTransform? rt, out VerticalLayout? stack, out CentredRow? row)
    {
        rt = null;
        stack = null;
        row = null;
        var list = o.components;
        for (int i = 0; i < list.Count; i++)
        {
            Component c = list[i];
            if (c is RectTransform r) rt ??= r;
            else if (c is VerticalLayout v) stack ??= v;
            else if (c is CentredRow cr) row ??= cr;
        }
    }

    private static void HitParts(GameObject o, out RectTransform? rt, out RectMask? mask, out Graphic? graphic)
    {
        rt = null;
        mask = null;
        graphic = null;
        var list = o.components;
        for (int i = 0; i < list.Count; i++)
        {
            Component c = list[i];
            if (c is RectTransform r) rt ??= r;
            else if (c is RectMask m) mask ??= m;
            else if (c is Graphic g) graphic ??= g;
        }
    }

    /// <summary>
    /// The topmost element under a point in game-area pixels (origin top left) whose graphic
    /// takes the pointer, searching canvases from the highest sorting order down.
    /// </summary>
    public static GameObject? Raycast(World world, Vector2 pixels, out Canvas? hitCanvas, out Vector2 canvasPoint)
    {
        int sh = world.Platform.ScreenHeight;
        CanvasList list = world.GetOrCreate<CanvasList>();
        // A pointer that stands still over a UI that has not changed (nor been laid out again)
        // hits what it hit last time.
        LaidOut last = world.GetOrCreate<LaidOut>();
        HitMemo memo = last.Hit;
        if (memo.Valid && memo.UiVersion == world.UiVersion && memo.Passes == last.Passes && memo.Pixels == pixels
            && memo.ScreenHeight == sh && memo.ListVersion == list.Version)
        {
            hitCanvas = memo.Canvas;
            canvasPoint = memo.CanvasPoint;
            return memo.Hit;
        }
        GameObject? found = Cast(list.Items, pixels, sh, out hitCanvas, out canvasPoint);
        last.Hit = new HitMemo
        {
            Valid = true,
            UiVersion = world.UiVersion,
            Passes = last.Passes,
            Pixels = pixels,
            ScreenHeight = sh,
            ListVersion = list.Version,
            Hit = found,
            Canvas = hitCanvas,
            CanvasPoint = canvasPoint,
        };
        return found;
    }

    private static GameObject? Cast(IReadOnlyList<Canvas> canvases, Vector2 pixels, int sh, out Canvas? hitCanvas, out Vector2 canvasPoint)
    {
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            Canvas canvas = canvases[i];
            if (!canvas.IsActiveAndEnabled || canvas.IsNested) continue;
            Vector2 p = canvas.ScreenToCanvas(pixels, sh);
            GameObject? hit = null;
            Visit(canvas.GameObject, p, new RectF(0, 0, canvas.Size.X, canvas.Size.Y), ref hit);
            if (hit is not null)
            {
                hitCanvas = canvas;
                canvasPoint = p;
                return hit;
            }
        }
        hitCanvas = canvases.Count > 0 ? canvases[^1] : null;
        canvasPoint = hitCanvas?.ScreenToCanvas(pixels, sh) ?? pixels;
        return null;
    }

    private static void Visit(GameObject o, Vector2 p, RectF clip, ref GameObject? hit)
    {
        HitParts(o, out RectTransform? rt, out RectMask? mask, out Graphic? g);
        if (rt is null) return;
        if (mask is { Enabled: true })
        {
            clip = Intersect(clip, rt.CanvasBounds());
            if (!clip.Contains(p.X, p.Y)) return;
        }
        if (g is not null && g.RaycastTarget && g.IsActiveAndEnabled && clip.Contains(p.X, p.Y) && rt.ContainsCanvasPoint(p))
            hit = o;
        var kids = o.Transform.children;
        for (int i = 0; i < kids.Count; i++)
        {
            GameObject c = kids[i].GameObject;
            if (c.ActiveInHierarchy) Visit(c, p, clip, ref hit);
        }
    }

    public static RectF Intersect(RectF a, RectF b)
    {
        float x0 = MathF.Max(a.X, b.X), y0 = MathF.Max(a.Y, b.Y);
        float x1 = MathF.Min(a.XMax, b.XMax), y1 = MathF.Min(a.YMax, b.YMax);
        return new RectF(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    private sealed class LaidOut
    {
        public int Width = -1, Height = -1, Version = -1, UiVersion = -1, Metrics = -1;
        public long Passes;
        public HitMemo Hit;
    }

    private struct HitMemo
    {
        public bool Valid;
        public int UiVersion, ScreenHeight, ListVersion;
        public long Passes;
        public Vector2 Pixels, CanvasPoint;
        public GameObject? Hit;
        public Canvas? Canvas;
    }

    private sealed class EndOfFrameLayout : IFrameSystem
    {
        public FramePhase Phase => FramePhase.EndOfFrame;
        public int Order => 0;
        public void Run(World world) => RunIfChanged(world);
    }
}
