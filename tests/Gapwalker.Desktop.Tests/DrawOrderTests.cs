/*
 * Checks which renderers and particle effects DrawOrder.Collect picks for a camera, and in what
 * sequence. Each test creates a world first, then its objects and a camera, and collects from that
 * world's RenderList. Names flattens the result to one string, so membership and order are
 * compared together.
 */
using System.Numerics;
using Gapwalker.Engine;

namespace Gapwalker.Desktop.Tests;

/// <summary>
/// Tests of one xUnit collection do not run in parallel with each other; objects here are built
/// without naming their world, so two tests must not overlap.
/// </summary>
[Collection(WorldCollection.Name)]
public class DrawOrderTests
{
    /// <summary>
    /// Call order matters: sprites equal in sorting order and depth are expected in the order they
    /// were made.
    /// </summary>
    private static SpriteRenderer Sprite(string name, int order, float z, int layer = 0)
    {
        var o = new GameObject(name) { Layer = layer };
        o.Transform.LocalPosition = new Vector3(0, 0, z);
        SpriteRenderer r = o.AddComponent<SpriteRenderer>();
        r.SortingOrder = order;
        return r;
    }

    /// <summary>
    /// An item without a renderer is taken to hold an effect.
    /// </summary>
    private static string Names(DrawOrder d) => string.Join(",", d.Items.Select(i => i.Renderer?.Name ?? i.Effect!.Name));

    [Fact]
    public void SortingOrderThenFartherFirstThenActivationOrder()
    {
        World w = TestWorld.Create();
        Sprite("a", 1, 0);
        Sprite("b", 0, 0);
        Sprite("c", 0, 5);     // same order, farther: before b
        Sprite("d", 1, 0);     // ties with a: after it
        Sprite("e", -3, -1);
        var camGo = new GameObject("cam");
        Camera cam = camGo.AddComponent<Camera>();
        var d = new DrawOrder();
        d.Collect(cam, w.GetOrCreate<RenderList>());
        Assert.Equal("e,c,b,a,d", Names(d));
    }

    [Fact]
    public void OnlyActiveRenderersOnTheCamerasLayersAreDrawn()
    {
        World w = TestWorld.Create();
        Sprite("shown", 0, 0, layer: 5);
        Sprite("other layer", 0, 0, layer: 3);
        Sprite("hidden", 0, 0, layer: 5).GameObject.SetActive(false);
        Sprite("disabled", 0, 0, layer: 5).Enabled = false;
        var parent = new GameObject("parent");
        // The child stays active itself; its parent's state alone must hide it.
        Sprite("child of inactive", 0, 0, layer: 5).Transform.SetParent(parent.Transform);
        parent.SetActive(false);
        Camera cam = new GameObject("cam").AddComponent<Camera>();
        // Bit 5 alone is set, so layer 3 is left out.
        cam.CullingMask = 1 << 5;
        var d = new DrawOrder();
        d.Collect(cam, w.GetOrCreate<RenderList>());
        Assert.Equal("shown", Names(d));
    }

    [Fact]
    public void LiveParticlesSortWithTheRenderers()
    {
        World w = TestWorld.Create();
        Sprite("back", 0, 0);
        Sprite("front", 100, 0);
        var fxGo = new GameObject("sparks");
        ParticleEffect fx = fxGo.AddComponent<ParticleEffect>();
        fx.SortingOrder = 50;
        Camera cam = new GameObject("cam").AddComponent<Camera>();
        var d = new DrawOrder();
        d.Collect(cam, w.GetOrCreate<RenderList>());
        Assert.Equal("back,front", Names(d));   // nothing alive yet
        fx.Play();
        // Collecting again into the same object must replace the earlier items, or "back" and
        // "front" would appear twice.
        d.Collect(cam, w.GetOrCreate<RenderList>());
        Assert.Equal("back,sparks,front", Names(d));
    }
}
