using Gapwalker.Engine;

namespace Gapwalker.Desktop;

/// <summary>One thing to draw for a camera: a renderer or a particle effect.</summary>
public readonly struct DrawItem(Renderer? renderer, ParticleEffect? effect, int order, float z, int sequence)
{
    public Renderer? Renderer { get; } = renderer;
    public ParticleEffect? Effect { get; } = effect;
    public int SortingOrder { get; } = order;
    public float Z { get; } = z;
    public int Sequence { get; } = sequence;
}

/// <summary>
/// Picks what a camera shows and puts it in drawing order: sorting order first, then farther
/// (larger world z) before nearer, then the order the renderers became active. Reuses its list.
/// </summary>
public sealed class DrawOrder
{
    private static readonly Comparison<DrawItem> Compare = CompareItems;
    private readonly List<DrawItem> items = new();

    public IReadOnlyList<DrawItem> Items => items;

    public void Collect(Camera camera, RenderList list)
    {
        items.Clear();
        int seq = 0;
        IReadOnlyList<Renderer> renderers = list.Items;
        for (int i = 0; i < renderers.Count; i++)
        {
            Renderer r = renderers[i];
            seq++;
            if (!r.IsActiveAndEnabled || !camera.Shows(r.GameObject.Layer)) continue;
            items.Add(new DrawItem(r, null, r.SortingOrder, r.Transform.Position.Z, seq));
        }
        IReadOnlyList<ParticleEffect> effects = list.Effects;
        for (int i = 0; i < effects.Count; i++)
        {
            ParticleEffect e = effects[i];
            seq++;
            if (e.AliveCount == 0 || !e.IsActiveAndEnabled || !camera.Shows(e.GameObject.Layer)) continue;
            items.Add(new DrawItem(null, e, e.SortingOrder, e.Transform.Position.Z, seq));
        }
        items.Sort(Compare);
    }

    private static int CompareItems(DrawItem a, DrawItem b)
    {
        int c = a.SortingOrder.CompareTo(b.SortingOrder);
        if (c != 0) return c;
        c = b.Z.CompareTo(a.Z);
        return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
    }
}
