using System.Numerics;
using Gapwalker.Engine;
using static Gapwalker.Desktop.DrawShared;
using Color = Gapwalker.Engine.Color;
using Material = Gapwalker.Engine.Material;
using RColor = Raylib_cs.Color;

namespace Gapwalker.Desktop;

/// <summary>
/// Records what the engine's cameras show as window-pixel commands: each camera's viewport
/// (cleared first when it has a clear colour), its renderers in drawing order as textured or
/// coloured quads through the world matrix of each object. Opaque upright boxes of one colour
/// become clears of the pixels they cover, the cheaper path on a software renderer.
/// </summary>
internal sealed class SceneRecorder
{
    private readonly DrawOrder order = new();
    private PixelRect viewport;

    /// <summary>The size of a texture that does not say it (a file not yet read); zero when unknown.</summary>
    public Func<Engine.Texture, (int Width, int Height)>? SizeOf { get; set; }

    /// <summary>
    /// Records every camera. The window is cleared only where the first camera's own clear does
    /// not reach: the bars beside or above the game's area, and the strip a shaken viewport uncovers.
    /// </summary>
    public void Record(World world, PixelRect area, int windowWidth, int windowHeight, DrawList list)
    {
        IReadOnlyList<Camera> cameras = world.GetOrCreate<CameraList>().Items;
        RenderList renderers = world.GetOrCreate<RenderList>();
        Span<PixelRect> bands = stackalloc PixelRect[4];
        int n = ViewMath.Outside(windowWidth, windowHeight, FirstClear(cameras, area), bands);
        for (int i = 0; i < n; i++) Clear(list, bands[i], new RColor(0, 0, 0, 255));
        for (int i = 0; i < cameras.Count; i++)
        {
            Camera cam = cameras[i];
            if (!cam.IsActiveAndEnabled) continue;
            PixelRect px = Pixels(cam, area);
            if (px.Width < 1 || px.Height < 1) continue;
            viewport = px;
            ref DrawCommand begin = ref list.Add(DrawOp.CameraBegin);
            begin.P0 = new Vector2(px.X, px.Y);
            begin.P1 = new Vector2(px.Width, px.Height);
            // A camera's clear is opaque whatever its alpha.
            if (cam.ClearColor is Color clear) Clear(list, px, ToRaylib(clear) with { A = 255 });
            var proj = ViewMath.Projection.Of(cam, new RectF(px.X, px.Y, px.Width, px.Height));
            order.Collect(cam, renderers);
            IReadOnlyList<DrawItem> items = order.Items;
            for (int k = 0; k < items.Count; k++)
            {
                DrawItem item = items[k];
                switch (item.Renderer)
                {
                    case SpriteRenderer sr: Sprite(list, sr, proj); break;
                    case BoxRenderer br: Box(list, br, proj); break;
                    default:
                        if (item.Effect is not null) Particles(list, item.Effect, proj);
                        break;
                }
            }
            list.Add(DrawOp.CameraEnd);
        }
    }

    // A camera's viewport in whole window pixels, as it is scissored.
    private static PixelRect Pixels(Camera cam, PixelRect area)
    {
        RectF vp = ViewMath.Viewport(cam.Rect, area);
        int x0 = (int)MathF.Round(vp.X), y0 = (int)MathF.Round(vp.Y);
        int x1 = (int)MathF.Round(vp.X + vp.Width), y1 = (int)MathF.Round(vp.Y + vp.Height);
        return new PixelRect(x0, y0, x1 - x0, y1 - y0);
    }

    // What the first camera drawn fills by its own clear; nothing when it draws over what is there.
    private static PixelRect FirstClear(IReadOnlyList<Camera> cameras, PixelRect area)
    {
        for (int i = 0; i < cameras.Count; i++)
        {
            Camera cam = cameras[i];
            if (!cam.IsActiveAndEnabled) continue;
            PixelRect px = Pixels(cam, area);
            if (px.Width < 1 || px.Height < 1) continue;
            return cam.ClearColor is null ? default : px;
        }
        return default;
    }

    private static void Clear(DrawList list, PixelRect r, RColor colour)
    {
        if (r.Width <= 0 || r.Height <= 0) return;
        ref DrawCommand c = ref list.Add(DrawOp.Clear);
        c.P0 = new Vector2(r.X, r.Y);
        c.P1 = new Vector2(r.Width, r.Height);
        c.Top = DrawList.Pack(colour);
    }

    private void Sprite(DrawList list, SpriteRenderer sr, in ViewMath.Projection proj)
    {
        if (sr.Sprite is not Sprite s || s.PixelsPerUnit <= 0) return;
        Material? m = sr.SharedMaterial;
        Engine.Texture tex = m?.MainTexture ?? s.Texture;
        float tw = tex.Width, th = tex.Height;
        if ((tw <= 0 || th <= 0) && SizeOf is { } size)
        {
            (int w0, int h0) = size(tex);
            if (tw <= 0) tw = w0;
            if (th <= 0) th = h0;
        }
        if (tw <= 0 || th <= 0) return;

        float w = s.Rect.Width / s.PixelsPerUnit, h = s.Rect.Height / s.PixelsPerUnit;
        float l = -s.Pivot.X * w, b = -s.Pivot.Y * h, r = l + w, t = b + h;
        Matrix4x4 mtx = sr.Transform.LocalToWorld;

        float u0 = 0, u1 = 1, v0 = 0, v1 = 1;
        if (ReferenceEquals(tex, s.Texture))
        {
            u0 = s.Rect.X / tw;
            u1 = (s.Rect.X + s.Rect.Width) / tw;
            v0 = s.Rect.Y / th;
            v1 = (s.Rect.Y + s.Rect.Height) / th;
        }
        if (sr.FlipX) (u0, u1) = (u1, u0);
        if (sr.FlipY) (v0, v1) = (v1, v0);
        Color tint = sr.Color;
        if (m is not null)
        {
            // Offset and scale work in bottom-up texture space; ours runs top-down.
            Vector2 sc = m.MainTextureScale, off = m.MainTextureOffset;
            u0 = u0 * sc.X + off.X;
            u1 = u1 * sc.X + off.X;
            v0 = 1f - ((1f - v0) * sc.Y + off.Y);
            v1 = 1f - ((1f - v1) * sc.Y + off.Y);
            tint *= m.Color;
        }

        RColor c = ToRaylib(tint);
        Vector2 tl = proj.ToScreen(Vector3.Transform(new Vector3(l, t, 0), mtx));
        Vector2 bl = proj.ToScreen(Vector3.Transform(new Vector3(l, b, 0), mtx));
        Vector2 br = proj.ToScreen(Vector3.Transform(new Vector3(r, b, 0), mtx));
        Vector2 tr = proj.ToScreen(Vector3.Transform(new Vector3(r, t, 0), mtx));
        // Pixels on screen per texel, along the sprite's narrower way.
        float across = Vector2.Distance(tl, tr) / MathF.Max(1e-6f, MathF.Abs(u1 - u0) * tw);
        float down = Vector2.Distance(tl, bl) / MathF.Max(1e-6f, MathF.Abs(v1 - v0) * th);
        ref DrawCommand q = ref Quad(list, tl, bl, br, tr, u0, v0, u1, v1, c, c);
        q.Ref = list.Refer(tex);
        q.Version = tex.Version;
        q.A = tex.Smooth ? 1 : 0;
        q.B = tex.Repeat ? 1 : 0;
        if (MathF.Min(across, down) <= HalfSize) q.Flags |= DrawFlags.Minified;
        if (c.A != 255) q.Flags |= DrawFlags.Blended;
    }

    private void Box(DrawList list, BoxRenderer br, in ViewMath.Projection proj)
    {
        Matrix4x4 mtx = br.Transform.LocalToWorld;
        Vector3 half = br.Size * 0.5f, c = br.Center;
        RColor bottom = ToRaylib(br.Color);
        RColor top = br.TopColor is Color tc ? ToRaylib(tc) : bottom;
        // Raylib's colour has no typed Equals: compared field by field, nothing is boxed.
        bool solid = top.R == bottom.R && top.G == bottom.G && top.B == bottom.B && top.A == bottom.A;
        if (solid && bottom.A == 255 && FillUpright(list, mtx, c, half, proj, bottom)) return;
        ref DrawCommand q = ref Quad(list,
            proj.ToScreen(Vector3.Transform(new Vector3(c.X - half.X, c.Y + half.Y, 0), mtx)),
            proj.ToScreen(Vector3.Transform(new Vector3(c.X - half.X, c.Y - half.Y, 0), mtx)),
            proj.ToScreen(Vector3.Transform(new Vector3(c.X + half.X, c.Y - half.Y, 0), mtx)),
            proj.ToScreen(Vector3.Transform(new Vector3(c.X + half.X, c.Y + half.Y, 0), mtx)),
            0.5f, 0.5f, 0.5f, 0.5f, top, bottom);
        q.Flags |= DrawFlags.White;
        if (bottom.A != 255 || top.A != 255) q.Flags |= DrawFlags.Blended;
    }

    /// <summary>
    /// An opaque box of one colour standing upright is filled by a clear of the pixels whose
    /// centres it covers, as the quad would fill them: a software renderer clears a pixel for
    /// a fraction of what it costs to shade one.
    /// </summary>
    private bool FillUpright(DrawList list, Matrix4x4 mtx, Vector3 c, Vector3 half, in ViewMath.Projection proj, RColor colour)
    {
        if (mtx.M12 != 0 || mtx.M21 != 0) return false;
        Vector2 a = proj.ToScreen(Vector3.Transform(new Vector3(c.X - half.X, c.Y + half.Y, 0), mtx));
        Vector2 b = proj.ToScreen(Vector3.Transform(new Vector3(c.X + half.X, c.Y - half.Y, 0), mtx));
        // Pixel i is inside when its centre i + 0.5 is: from ceil(lo - 0.5) up to, not with, ceil(hi - 0.5).
        float lx = MathF.Min(a.X, b.X), hx = MathF.Max(a.X, b.X), ly = MathF.Min(a.Y, b.Y), hy = MathF.Max(a.Y, b.Y);
        if (!(hx - lx < 1e6f && hy - ly < 1e6f)) return false;
        int x0 = Math.Max(viewport.X, (int)MathF.Ceiling(lx - 0.5f)), x1 = Math.Min(viewport.X + viewport.Width, (int)MathF.Ceiling(hx - 0.5f));
        int y0 = Math.Max(viewport.Y, (int)MathF.Ceiling(ly - 0.5f)), y1 = Math.Min(viewport.Y + viewport.Height, (int)MathF.Ceiling(hy - 0.5f));
        if (x1 > x0 && y1 > y0) Clear(list, new PixelRect(x0, y0, x1 - x0, y1 - y0), colour);
        return true;
    }

    private static void Particles(DrawList list, ParticleEffect e, in ViewMath.Projection proj)
    {
        ReadOnlySpan<ParticleEffect.Particle> ps = e.Particles;
        for (int i = 0; i < ps.Length; i++)
        {
            ref readonly ParticleEffect.Particle p = ref ps[i];
            Vector2 centre = proj.ToScreen(p.Position);
            float half = e.SizeAt(p) * 0.5f * proj.Scale;
            RColor c = ToRaylib(e.ColorAt(p));
            ref DrawCommand q = ref Quad(list,
                new Vector2(centre.X - half, centre.Y - half),
                new Vector2(centre.X - half, centre.Y + half),
                new Vector2(centre.X + half, centre.Y + half),
                new Vector2(centre.X + half, centre.Y - half),
                0, 0, 1, 1, c, c);
            q.Flags |= DrawFlags.Spark | DrawFlags.Blended;
        }
    }

    private static ref DrawCommand Quad(DrawList list, Vector2 tl, Vector2 bl, Vector2 br, Vector2 tr,
        float u0, float v0, float u1, float v1, RColor top, RColor bottom)
    {
        ref DrawCommand q = ref list.Add(DrawOp.Quad);
        q.P0 = tl;
        q.P1 = bl;
        q.P2 = br;
        q.P3 = tr;
        q.Uv = new Vector4(u0, v0, u1, v1);
        q.Top = DrawList.Pack(top);
        q.Bottom = DrawList.Pack(bottom);
        return ref q;
    }
}
