using System.Numerics;
using Gapwalker.Engine;
using Raylib_cs;
using static Gapwalker.Desktop.DrawShared;
using Image = Raylib_cs.Image;
using Color = Gapwalker.Engine.Color;
using RColor = Raylib_cs.Color;
using Material = Gapwalker.Engine.Material;

namespace Gapwalker.Desktop;

/// <summary>
/// Draws what the engine's cameras show, at the window's real resolution: each camera into its
/// viewport (cleared first when it has a clear colour), its renderers in drawing order, as
/// textured or coloured quads through the world matrix of each object. On a software renderer
/// nearly all of a frame's time is spent per pixel, so pixels are spared: a camera clears its
/// viewport with a clear, not a quad, and fully opaque quads (the background, the pillars) are
/// drawn without blending.
/// </summary>
internal sealed unsafe class SceneDrawer : IDisposable
{
    private readonly TextureCache textures;
    private readonly DrawOrder order = new();
    private readonly Texture2D white;
    private readonly Texture2D spark;
    private bool blendOff;

    public SceneDrawer(TextureCache textures)
    {
        this.textures = textures;
        Image w = Raylib.GenImageColor(2, 2, RColor.White);
        white = Raylib.LoadTextureFromImage(w);
        Raylib.UnloadImage(w);
        // A soft round dot, so particles read as sparks rather than squares.
        Image s = Raylib.GenImageGradientRadial(32, 32, 0.35f, RColor.White, new RColor(255, 255, 255, 0));
        spark = Raylib.LoadTextureFromImage(s);
        Raylib.UnloadImage(s);
        Raylib.SetTextureFilter(spark, TextureFilter.Bilinear);
    }

    public void Draw(World world, PixelRect area)
    {
        IReadOnlyList<Camera> cameras = world.GetOrCreate<CameraList>().Items;
        RenderList list = world.GetOrCreate<RenderList>();
        // Mirrored sprites (negative scale, flips) reverse the winding; draw both faces.
        Rlgl.DisableBackfaceCulling();
        for (int i = 0; i < cameras.Count; i++)
        {
            Camera cam = cameras[i];
            if (!cam.IsActiveAndEnabled) continue;
            RectF vp = ViewMath.Viewport(cam.Rect, area);
            int x0 = (int)MathF.Round(vp.X), y0 = (int)MathF.Round(vp.Y);
            int x1 = (int)MathF.Round(vp.X + vp.Width), y1 = (int)MathF.Round(vp.Y + vp.Height);
            if (x1 - x0 < 1 || y1 - y0 < 1) continue;
            Raylib.BeginScissorMode(x0, y0, x1 - x0, y1 - y0);
            if (cam.ClearColor is Color clear) Clear(ToRaylib(clear));
            var proj = ViewMath.Projection.Of(cam, new RectF(x0, y0, x1 - x0, y1 - y0));
            order.Collect(cam, list);
            IReadOnlyList<DrawItem> items = order.Items;
            for (int k = 0; k < items.Count; k++)
            {
                DrawItem item = items[k];
                switch (item.Renderer)
                {
                    case SpriteRenderer sr: DrawSprite(sr, proj); break;
                    case BoxRenderer br: DrawBox(br, proj); break;
                    default:
                        if (item.Effect is not null) DrawParticles(item.Effect, proj);
                        break;
                }
            }
            Blend(true);
            Raylib.EndScissorMode();
        }
        Rlgl.EnableBackfaceCulling();
    }

    // A clear keeps to the scissor box; the colour is taken as opaque, as a camera's clear is.
    private static void Clear(RColor c)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.ClearColor(c.R, c.G, c.B, 255);
        Rlgl.ClearScreenBuffers();
    }

    /// <summary>Switches blending, drawing what was batched under the other setting first.</summary>
    private void Blend(bool on)
    {
        if (blendOff != on) return;
        Rlgl.DrawRenderBatchActive();
        if (on) Rlgl.EnableColorBlend();
        else Rlgl.DisableColorBlend();
        blendOff = !on;
    }

    private void DrawSprite(SpriteRenderer sr, in ViewMath.Projection proj)
    {
        if (sr.Sprite is not Sprite s || s.PixelsPerUnit <= 0) return;
        Material? m = sr.SharedMaterial;
        Engine.Texture tex = m?.MainTexture ?? s.Texture;
        if (!textures.TryGet(tex, out Texture2D gpu, out bool opaque)) return;

        float w = s.Rect.Width / s.PixelsPerUnit, h = s.Rect.Height / s.PixelsPerUnit;
        float l = -s.Pivot.X * w, b = -s.Pivot.Y * h, r = l + w, t = b + h;
        Matrix4x4 mtx = sr.Transform.LocalToWorld;

        float u0 = 0, u1 = 1, v0 = 0, v1 = 1;
        if (ReferenceEquals(tex, s.Texture))
        {
            float tw = tex.Width > 0 ? tex.Width : gpu.Width, th = tex.Height > 0 ? tex.Height : gpu.Height;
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
        float across = Vector2.Distance(tl, tr) / MathF.Max(1e-6f, MathF.Abs(u1 - u0) * gpu.Width);
        float down = Vector2.Distance(tl, bl) / MathF.Max(1e-6f, MathF.Abs(v1 - v0) * gpu.Height);
        textures.Minify(tex, MathF.Min(across, down) <= HalfSize);
        Blend(!(opaque && c.A == 255));
        Quad(gpu.Id, tl, bl, br, tr, u0, v0, u1, v1, c, c);
    }

    private void DrawBox(BoxRenderer br, in ViewMath.Projection proj)
    {
        Matrix4x4 mtx = br.Transform.LocalToWorld;
        Vector3 half = br.Size * 0.5f, c = br.Center;
        RColor bottom = ToRaylib(br.Color);
        RColor top = br.TopColor is Color tc ? ToRaylib(tc) : bottom;
        Blend(bottom.A != 255 || top.A != 255);
        Quad(white.Id,
            proj.ToScreen(Vector3.Transform(new Vector3(c.X - half.X, c.Y + half.Y, 0), mtx)),
            proj.ToScreen(Vector3.Transform(new Vector3(c.X - half.X, c.Y - half.Y, 0), mtx)),
            proj.ToScreen(Vector3.Transform(new Vector3(c.X + half.X, c.Y - half.Y, 0), mtx)),
            proj.ToScreen(Vector3.Transform(new Vector3(c.X + half.X, c.Y + half.Y, 0), mtx)),
            0.5f, 0.5f, 0.5f, 0.5f, top, bottom);
    }

    private void DrawParticles(ParticleEffect e, in ViewMath.Projection proj)
    {
        ReadOnlySpan<ParticleEffect.Particle> ps = e.Particles;
        Blend(true);
        for (int i = 0; i < ps.Length; i++)
        {
            ref readonly ParticleEffect.Particle p = ref ps[i];
            Vector2 centre = proj.ToScreen(p.Position);
            float half = e.SizeAt(p) * 0.5f * proj.Scale;
            RColor c = ToRaylib(e.ColorAt(p));
            Quad(spark.Id,
                new Vector2(centre.X - half, centre.Y - half),
                new Vector2(centre.X - half, centre.Y + half),
                new Vector2(centre.X + half, centre.Y + half),
                new Vector2(centre.X + half, centre.Y - half),
                0, 0, 1, 1, c, c);
        }
    }

    /// <summary>A textured quad given top-left, bottom-left, bottom-right, top-right corners in window pixels.</summary>
    private static void Quad(uint texture, Vector2 tl, Vector2 bl, Vector2 br, Vector2 tr,
        float u0, float v0, float u1, float v1, RColor top, RColor bottom)
    {
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(top.R, top.G, top.B, top.A);
        Rlgl.TexCoord2f(u0, v0);
        Rlgl.Vertex2f(tl.X, tl.Y);
        Rlgl.Color4ub(bottom.R, bottom.G, bottom.B, bottom.A);
        Rlgl.TexCoord2f(u0, v1);
        Rlgl.Vertex2f(bl.X, bl.Y);
        Rlgl.TexCoord2f(u1, v1);
        Rlgl.Vertex2f(br.X, br.Y);
        Rlgl.Color4ub(top.R, top.G, top.B, top.A);
        Rlgl.TexCoord2f(u1, v0);
        Rlgl.Vertex2f(tr.X, tr.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    public void Dispose()
    {
        Raylib.UnloadTexture(white);
        Raylib.UnloadTexture(spark);
    }
}
