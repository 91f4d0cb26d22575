using System.Numerics;
using Gapwalker.Engine;
using Raylib_cs;
using static Gapwalker.Desktop.DrawShared;
using Color = Gapwalker.Engine.Color;
using Image = Raylib_cs.Image;
using Material = Gapwalker.Engine.Material;
using RColor = Raylib_cs.Color;

namespace Gapwalker.Desktop;

/// <summary>
/// Draws what the engine's cameras show, at the window's real resolution: each camera into its
/// viewport (cleared first when it has a clear colour), its renderers in drawing order, as
/// textured or coloured quads through the world matrix of each object. On a software renderer
/// nearly all of a frame's time is spent per pixel, so pixels are spared: a camera clears its
/// viewport with a clear (colour only), not a quad, as do opaque upright boxes of one colour;
/// fully opaque quads (the background, the pillars) are drawn without blending; and the first
/// camera's picture is kept and copied while its view stands still (<see cref="KeptView"/>).
/// </summary>
internal sealed unsafe class SceneDrawer : IDisposable
{
    private readonly TextureCache textures;
    private readonly DrawOrder order = new();
    private readonly Texture2D white;
    private readonly Texture2D spark;
    private bool blendOff;
    private PixelRect viewport;
    private readonly KeptView kept = new();
    private readonly FrameSignature keptSignature = new();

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

    /// <summary>
    /// Draws every camera. The window is cleared only where the first camera's own clear does
    /// not reach: the bars beside or above the game's area, and the strip a shaken viewport
    /// uncovers.
    /// </summary>
    public void Draw(World world, PixelRect area, int windowWidth, int windowHeight)
    {
        IReadOnlyList<Camera> cameras = world.GetOrCreate<CameraList>().Items;
        RenderList list = world.GetOrCreate<RenderList>();
        Span<PixelRect> bands = stackalloc PixelRect[4];
        int n = ViewMath.Outside(windowWidth, windowHeight, FirstClear(cameras, area), bands);
        for (int i = 0; i < n; i++) ColourClear.Fill(bands[i], RColor.Black);
        // Mirrored sprites (negative scale, flips) reverse the winding; draw both faces.
        Rlgl.DisableBackfaceCulling();
        bool first = true;
        for (int i = 0; i < cameras.Count; i++)
        {
            Camera cam = cameras[i];
            if (!cam.IsActiveAndEnabled) continue;
            PixelRect px = Pixels(cam, area);
            if (px.Width < 1 || px.Height < 1) continue;
            Raylib.BeginScissorMode(px.X, px.Y, px.Width, px.Height);
            viewport = px;
            // The first camera, when it fills its viewport, may show the picture it kept.
            KeptView.Step step = KeptView.Step.Draw;
            if (first && cam.ClearColor is not null) step = kept.Next(keptSignature.OfCamera(cam, list, px), px);
            first = false;
            if (step == KeptView.Step.Show)
            {
                Blend(false);
                kept.Show(px);
                Blend(true);
                Raylib.EndScissorMode();
                continue;
            }
            // A camera's clear is opaque whatever its alpha.
            if (cam.ClearColor is Color clear) ColourClear.Fill(ToRaylib(clear) with { A = 255 });
            var proj = ViewMath.Projection.Of(cam, new RectF(px.X, px.Y, px.Width, px.Height));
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
            if (step == KeptView.Step.DrawAndKeep) kept.Keep(px, windowHeight);
            Raylib.EndScissorMode();
        }
        Rlgl.EnableBackfaceCulling();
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
        // How large it is shown decides how it is uploaded; a file texture that does not say its
        // size is uploaded first to learn it.
        float tw = tex.Width, th = tex.Height;
        if (tw <= 0 || th <= 0)
        {
            if (!textures.TryGet(tex, false, out Texture2D first)) return;
            if (tw <= 0) tw = first.Width;
            if (th <= 0) th = first.Height;
        }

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
        if (!textures.TryGet(tex, MathF.Min(across, down) <= HalfSize, out Texture2D gpu, out bool opaque)) return;
        Blend(!(opaque && c.A == 255));
        Quad(gpu.Id, tl, bl, br, tr, u0, v0, u1, v1, c, c);
    }

    private void DrawBox(BoxRenderer br, in ViewMath.Projection proj)
    {
        Matrix4x4 mtx = br.Transform.LocalToWorld;
        Vector3 half = br.Size * 0.5f, c = br.Center;
        RColor bottom = ToRaylib(br.Color);
        RColor top = br.TopColor is Color tc ? ToRaylib(tc) : bottom;
        // Raylib's colour has no typed Equals: compared field by field, nothing is boxed.
        bool solid = top.R == bottom.R && top.G == bottom.G && top.B == bottom.B && top.A == bottom.A;
        if (solid && bottom.A == 255 && FillUpright(mtx, c, half, proj, bottom)) return;
        Blend(bottom.A != 255 || top.A != 255);
        Quad(white.Id,
            proj.ToScreen(Vector3.Transform(new Vector3(c.X - half.X, c.Y + half.Y, 0), mtx)),
            proj.ToScreen(Vector3.Transform(new Vector3(c.X - half.X, c.Y - half.Y, 0), mtx)),
            proj.ToScreen(Vector3.Transform(new Vector3(c.X + half.X, c.Y - half.Y, 0), mtx)),
            proj.ToScreen(Vector3.Transform(new Vector3(c.X + half.X, c.Y + half.Y, 0), mtx)),
            0.5f, 0.5f, 0.5f, 0.5f, top, bottom);
    }

    /// <summary>
    /// An opaque box of one colour standing upright is filled by a clear of the pixels whose
    /// centres it covers, as the quad would fill them: a software renderer clears a pixel for
    /// a fraction of what it costs to shade one.
    /// </summary>
    private bool FillUpright(Matrix4x4 mtx, Vector3 c, Vector3 half, in ViewMath.Projection proj, RColor colour)
    {
        if (mtx.M12 != 0 || mtx.M21 != 0) return false;
        Vector2 a = proj.ToScreen(Vector3.Transform(new Vector3(c.X - half.X, c.Y + half.Y, 0), mtx));
        Vector2 b = proj.ToScreen(Vector3.Transform(new Vector3(c.X + half.X, c.Y - half.Y, 0), mtx));
        // Pixel i is inside when its centre i + 0.5 is: from ceil(lo - 0.5) up to, not with, ceil(hi - 0.5).
        float lx = MathF.Min(a.X, b.X), hx = MathF.Max(a.X, b.X), ly = MathF.Min(a.Y, b.Y), hy = MathF.Max(a.Y, b.Y);
        if (!(hx - lx < 1e6f && hy - ly < 1e6f)) return false;
        int x0 = Math.Max(viewport.X, (int)MathF.Ceiling(lx - 0.5f)), x1 = Math.Min(viewport.X + viewport.Width, (int)MathF.Ceiling(hx - 0.5f));
        int y0 = Math.Max(viewport.Y, (int)MathF.Ceiling(ly - 0.5f)), y1 = Math.Min(viewport.Y + viewport.Height, (int)MathF.Ceiling(hy - 0.5f));
        if (x1 > x0 && y1 > y0)
        {
            ColourClear.Fill(new PixelRect(x0, y0, x1 - x0, y1 - y0), colour);
            Raylib.BeginScissorMode(viewport.X, viewport.Y, viewport.Width, viewport.Height);
        }
        return true;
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
        kept.Dispose();
        Raylib.UnloadTexture(white);
        Raylib.UnloadTexture(spark);
    }
}
