using System.Numerics;

namespace Gapwalker.Engine;

/// <summary>
/// The root of a screen-space UI tree, drawn after every camera. Its rectangle is the whole
/// game area in canvas units (y up, origin at the bottom left); canvases with a higher
/// <see cref="SortingOrder"/> are drawn over and take the pointer before lower ones. A canvas
/// inside another canvas is laid out and drawn as an ordinary element of its parent.
/// </summary>
public sealed class Canvas : Component
{
    private int sortingOrder;

    public int SortingOrder
    {
        get => sortingOrder;
        set
        {
            sortingOrder = value;
            World.Current.UiChanged();
            World.Current.GetOrCreate<CanvasList>().Resort();
        }
    }

    /// <summary>
    /// Presses that begin on an element of this canvas are never touches of the game (an
    /// advertisement's banner laid over play): the UI gets them, <see cref="Input"/> does not.
    /// </summary>
    public bool KeepsPressesFromGame { get; set; }

    /// <summary>Window pixels per canvas unit, as of the last layout.</summary>
    public float ScaleFactor { get; internal set; } = 1f;

    /// <summary>The canvas size in canvas units, as of the last layout.</summary>
    public Vector2 Size { get; internal set; }

    /// <summary>True when some ancestor carries a canvas, so this one is only an element of it.</summary>
    public bool IsNested
    {
        get
        {
            for (Transform? t = Transform.Parent; t is not null; t = t.Parent)
                if (t.GameObject.GetComponent<Canvas>() is not null) return true;
            return false;
        }
    }

    public override void Awake()
    {
        if (GameObject.GetComponent<RectTransform>() is null) GameObject.AddComponent<RectTransform>();
        UiEventSystem.Ensure(World.Current);
        UiLayout.Ensure(World.Current);
    }

    public override void OnEnable() => World.Current.GetOrCreate<CanvasList>().Add(this);
    public override void OnDisable() => World.Current.GetOrCreate<CanvasList>().Remove(this);

    /// <summary>Converts a position in game-area pixels (origin top left) to this canvas's units.</summary>
    public Vector2 ScreenToCanvas(Vector2 pixels, int screenHeight) => new(pixels.X / ScaleFactor, (screenHeight - pixels.Y) / ScaleFactor);
}

/// <summary>
/// Scales a canvas to the screen from a reference resolution: the width ratio and the height
/// ratio are blended in log space by <see cref="MatchWidthOrHeight"/> (0 follows the width,
/// 1 the height), so a screen twice as large gets twice the scale whatever the match.
/// </summary>
public sealed class CanvasScaler : Component
{
    public Vector2 ReferenceResolution { get; set => UiField.Set(ref field, value); } = new(1080f, 1920f);

    private float match;
    public float MatchWidthOrHeight
    {
        get => match;
        set => UiField.Set(ref match, Math.Clamp(value, 0f, 1f));
    }

    public float ScaleFactorFor(int screenWidth, int screenHeight)
    {
        if (screenWidth <= 0 || screenHeight <= 0 || ReferenceResolution.X <= 0 || ReferenceResolution.Y <= 0) return 1f;
        float logW = MathF.Log2(screenWidth / ReferenceResolution.X);
        float logH = MathF.Log2(screenHeight / ReferenceResolution.Y);
        return MathF.Pow(2f, logW + (logH - logW) * match);
    }
}

/// <summary>The active canvases, lowest sorting order first (ties keep the order they were enabled in).</summary>
public sealed class CanvasList
{
    private readonly List<Canvas> items = new();
    public IReadOnlyList<Canvas> Items => items;

    /// <summary>Counts the changes of the list, so a layout can tell that it is behind.</summary>
    internal int Version { get; private set; }

    internal void Add(Canvas c)
    {
        if (items.Contains(c)) return;
        Version++;
        int i = items.Count;
        while (i > 0 && items[i - 1].SortingOrder > c.SortingOrder) i--;
        items.Insert(i, c);
    }

    internal void Remove(Canvas c)
    {
        if (items.Remove(c)) Version++;
    }

    internal void Resort()
    {
        // Insertion sort keeps ties stable and allocates nothing.
        for (int i = 1; i < items.Count; i++)
        {
            Canvas c = items[i];
            int j = i;
            while (j > 0 && items[j - 1].SortingOrder > c.SortingOrder) { items[j] = items[j - 1]; j--; }
            items[j] = c;
        }
    }
}
