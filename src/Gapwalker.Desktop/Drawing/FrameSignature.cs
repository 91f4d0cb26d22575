using System.Numerics;
using System.Runtime.CompilerServices;
using Gapwalker.Engine;
using Image = Gapwalker.Engine.Image;
using Transform = Gapwalker.Engine.Transform;

namespace Gapwalker.Desktop;

/// <summary>
/// Everything a frame's picture is made of, folded into one number: the window and the game's
/// area, each camera's view, every renderer it shows in drawing order (with its matrix, colour,
/// sprite and the sprite's pixels' version), and every UI element the canvases draw (rectangle,
/// matrix, colours, sprite, text, font, outline, shadow, clipping). Two frames with the same
/// number show the same picture, so the second need not be drawn. Live particles move every
/// frame: while any are shown, every frame counts as new. Reads what the drawers read, the same
/// way, and nothing that they do not.
/// </summary>
public sealed class FrameSignature
{
    private readonly DrawOrder order = new();
    private ulong hash;
    private ulong moving;

    /// <summary>The signature of what the world shows now in a window of this size.</summary>
    public ulong Of(World world, PixelRect area, int windowWidth, int windowHeight)
    {
        hash = 0x9E3779B97F4A7C15ul;
        Add(windowWidth);
        Add(windowHeight);
        Add(area.X);
        Add(area.Y);
        Add(area.Width);
        Add(area.Height);
        Cameras(world);
        Canvases(world);
        return hash;
    }

    /// <summary>The signature of what one camera shows into its viewport (in window pixels).</summary>
    public ulong OfCamera(Camera cam, RenderList list, PixelRect viewport)
    {
        hash = 0x9E3779B97F4A7C15ul;
        Add(viewport.X);
        Add(viewport.Y);
        Add(viewport.Width);
        Add(viewport.Height);
        Add(cam, list);
        return hash;
    }

    private void Cameras(World world)
    {
        IReadOnlyList<Camera> cameras = world.GetOrCreate<CameraList>().Items;
        RenderList list = world.GetOrCreate<RenderList>();
        for (int i = 0; i < cameras.Count; i++)
        {
            Camera cam = cameras[i];
            if (cam.IsActiveAndEnabled) Add(cam, list);
        }
    }

    private void Add(Camera cam, RenderList list)
    {
        Ref(cam);
        Add(cam.Rect);
        Add(cam.Transform.Position);
        Add(cam.ViewOffset);
        Add(cam.OrthographicSize);
        Add(cam.ClearColor is Color c ? c : new Color(-1, -1, -1, -1));
        order.Collect(cam, list);
        IReadOnlyList<DrawItem> items = order.Items;
        for (int k = 0; k < items.Count; k++)
        {
            DrawItem item = items[k];
            switch (item.Renderer)
            {
                case SpriteRenderer sr: Add(sr); break;
                case BoxRenderer br: Add(br); break;
                default:
                    // Live particles move each frame: no two such frames are alike.
                    if (item.Effect is not null) Add(++moving);
                    break;
            }
        }
    }

    private void Add(SpriteRenderer sr)
    {
        Ref(sr);
        Add(sr.Transform.LocalToWorld);
        Add(sr.Color);
        Add(sr.FlipX ? 1 : 0);
        Add(sr.FlipY ? 2 : 0);
        Ref(sr.Sprite);
        if (sr.Sprite is Sprite s) Add(s.Texture);
        if (sr.SharedMaterial is Material m)
        {
            Ref(m);
            Add(m.Color);
            Add(m.MainTextureOffset);
            Add(m.MainTextureScale);
            if (m.MainTexture is Engine.Texture t) Add(t);
        }
    }

    private void Add(BoxRenderer br)
    {
        Ref(br);
        Add(br.Transform.LocalToWorld);
        Add(br.Color);
        Add(br.TopColor is Color c ? c : new Color(-1, -1, -1, -1));
        Add(br.Center);
        Add(br.Size);
    }

    private void Canvases(World world)
    {
        IReadOnlyList<Canvas> canvases = world.GetOrCreate<CanvasList>().Items;
        if (canvases.Count == 0) return;
        // The painter lays out again before it draws; the picture is what that layout gives.
        UiLayout.Run(world);
        Add(world.GetOrCreate<TextMetrics>().Version);
        for (int i = 0; i < canvases.Count; i++)
        {
            Canvas c = canvases[i];
            if (!c.IsActiveAndEnabled || c.IsNested) continue;
            Ref(c);
            Add(c.ScaleFactor);
            Children(c.Transform);
        }
    }

    private void Children(Transform parent)
    {
        var kids = parent.Children;
        for (int i = 0; i < kids.Count; i++)
        {
            GameObject o = kids[i].GameObject;
            if (!o.ActiveSelf) continue;
            RectTransform? rt = o.GetComponent<RectTransform>();
            if (rt is null) continue;
            Ref(rt);
            Add(rt.Rect);
            Matrix3x2 m = rt.LocalToCanvas;
            Add(m.M11); Add(m.M12); Add(m.M21); Add(m.M22); Add(m.M31); Add(m.M32);
            if (o.GetComponent<Image>() is { Enabled: true } img) Add(img);
            if (o.GetComponent<Text>() is { Enabled: true } text) Add(text);
            if (o.GetComponent<RectMask>() is { Enabled: true }) Add(7);
            Children(o.Transform);
        }
    }

    private void Add(Image img)
    {
        Add(img.DrawColor);
        Ref(img.Sprite);
        if (img.Sprite is Sprite s) Add(s.Texture);
        Add((int)img.Type);
        Add(img.CornerRadius);
        Add(img.PreserveAspect ? 1 : 0);
        if (img.GetComponent<Shadow>() is { Enabled: true } sh)
        {
            Add(sh.Color);
            Add(sh.Distance);
            Add(sh.Softness);
        }
    }

    private void Add(Text text)
    {
        Add(text.DrawColor);
        Add(string.GetHashCode(text.Value, StringComparison.Ordinal));
        Add(text.Value.Length);
        Ref(text.Font);
        Add(text.FontSize);
        Add(text.LineSpacing);
        Add((int)text.Alignment);
        Add(text.Wrap ? 1 : 0);
        if (text.GetComponent<Outline>() is { Enabled: true } o)
        {
            Add(o.Color);
            Add(o.Width);
            Add(o.ShadowColor);
            Add(o.ShadowDistance);
        }
    }

    // A texture's pixels may change under the same object; its version says when.
    private void Add(Engine.Texture t)
    {
        Ref(t);
        Add(t.Version);
        Add(t.Smooth ? 1 : 0);
        Add(t.Repeat ? 1 : 0);
    }

    private void Ref(object? o) => Add(o is null ? 0L : (long)(uint)RuntimeHelpers.GetHashCode(o) | 0x1_0000_0000L);

    private void Add(Matrix4x4 m)
    {
        // Quads are drawn in the x/y plane; z orders them.
        Add(m.M11); Add(m.M12); Add(m.M21); Add(m.M22);
        Add(m.M41); Add(m.M42); Add(m.M43);
    }

    private void Add(Color c)
    {
        Add(c.R); Add(c.G); Add(c.B); Add(c.A);
    }

    private void Add(RectF r)
    {
        Add(r.X); Add(r.Y); Add(r.Width); Add(r.Height);
    }

    private void Add(Vector3 v)
    {
        Add(v.X); Add(v.Y); Add(v.Z);
    }

    private void Add(Vector2 v)
    {
        Add(v.X); Add(v.Y);
    }

    private void Add(float f) => Add((long)BitConverter.SingleToInt32Bits(f));

    private void Add(int v) => Add((long)v);

    private void Add(ulong v) => Add((long)v);

    // One round of a multiply-rotate mix per value: cheap, and any changed bit spreads.
    private void Add(long v)
    {
        hash ^= (ulong)v * 0xC2B2AE3D27D4EB4Ful;
        hash = BitOperations.RotateLeft(hash, 31) * 0x9E3779B97F4A7C15ul;
    }
}
