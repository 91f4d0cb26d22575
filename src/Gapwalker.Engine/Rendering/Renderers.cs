using System.Numerics;

namespace Gapwalker.Engine;

/// <summary>Something the host draws for a camera. Lower sorting orders are drawn first.</summary>
public abstract class Renderer : Component
{
    public int SortingOrder { get; set; }
    public Color Color { get; set; } = Color.White;
    public Material? SharedMaterial
    {
        get => SharedMaterials.Length > 0 ? SharedMaterials[0] : null;
        set => SharedMaterials = value is null ? Array.Empty<Material>() : new[] { value };
    }
    public Material[] SharedMaterials { get; set; } = Array.Empty<Material>();

    public override void OnEnable() => World.Current.GetOrCreate<RenderList>().Add(this);
    public override void OnDisable() => World.Current.GetOrCreate<RenderList>().Remove(this);
}

/// <summary>Draws a sprite at its object's transform.</summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? Sprite { get; set; }
    public bool FlipX { get; set; }
    public bool FlipY { get; set; }
}

/// <summary>A solid box of the given size around a local centre (pillars, the stick).</summary>
public sealed class BoxRenderer : Renderer
{
    public Vector3 Center { get; set; }
    public Vector3 Size { get; set; } = Vector3.One;
    /// <summary>Optional second colour: a vertical gradient from <see cref="Renderer.Color"/> at the bottom to this at the top.</summary>
    public Color? TopColor { get; set; }
}

/// <summary>The renderers that are active now, in the order they became active.</summary>
public sealed class RenderList
{
    private readonly List<Renderer> items = new();
    private readonly List<ParticleEffect> effects = new();
    public IReadOnlyList<Renderer> Items => items;
    public IReadOnlyList<ParticleEffect> Effects => effects;
    internal void Add(Renderer r) => items.Add(r);
    internal void Remove(Renderer r) => items.Remove(r);
    internal void AddEffect(ParticleEffect e) => effects.Add(e);
    internal void RemoveEffect(ParticleEffect e) => effects.Remove(e);
}
