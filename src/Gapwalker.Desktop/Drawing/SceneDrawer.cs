using System.Numerics;
using Raylib_cs;
using Image = Raylib_cs.Image;
using RColor = Raylib_cs.Color;

namespace Gapwalker.Desktop;

/// <summary>
/// Carries out the cameras' part of a frame's draw list (<see cref="SceneRecorder"/>). On a
/// software renderer nearly all of a frame's time is spent per pixel, so pixels are spared:
/// clears are colour-only clears, fully opaque quads are drawn without blending, a large opaque
/// picture standing upright (the background strip) is copied onto the window texel for pixel
/// from a copy scaled once to the size it is shown at (<see cref="PrescaledPictures"/>), and the
/// first camera's picture is kept and copied while its view stands still (<see cref="KeptView"/>).
/// </summary>
internal sealed class SceneDrawer : IDisposable
{
    private readonly TextureCache textures;
    private readonly Texture2D white;
    private readonly Texture2D spark;
    private readonly KeptView kept = new();
    private readonly PrescaledPictures prescaled = new();
    private readonly PrescaledPictures.TryUpload upload;
    private readonly Action<Engine.Texture> evict;
    private bool blendOff;
    private PixelRect viewport;
    private bool inCamera;

    public SceneDrawer(TextureCache textures)
    {
        this.textures = textures;
        SizeOf = tex => textures.TryGet(tex, false, out Texture2D gpu) ? (gpu.Width, gpu.Height) : (0, 0);
        // Only an opaque picture is copied over what is behind it.
        upload = (Engine.Texture tex, bool minified, out Texture2D gpu) => textures.TryGet(tex, minified, out gpu, out bool opaque) && opaque;
        evict = tex => textures.Evict(tex);
        Image w = Raylib.GenImageColor(2, 2, RColor.White);
        white = Raylib.LoadTextureFromImage(w);
        Raylib.UnloadImage(w);
        // A soft round dot, so particles read as sparks rather than squares.
        Image s = Raylib.GenImageGradientRadial(32, 32, 0.35f, RColor.White, new RColor(255, 255, 255, 0));
        spark = Raylib.LoadTextureFromImage(s);
        Raylib.UnloadImage(s);
        Raylib.SetTextureFilter(spark, TextureFilter.Bilinear);
    }

    /// <summary>The size of a texture that does not say it: a file's, read and uploaded to learn it.</summary>
    public Func<Engine.Texture, (int Width, int Height)> SizeOf { get; }

    /// <summary>What the copies scaled ahead hold on the GPU now, in bytes.</summary>
    public long PrescaledBytes => prescaled.Bytes;

    /// <summary>
    /// Makes what the commands [from, to) need before the frame is drawn: the scaled copies of
    /// pictures (painting one switches the frame buffer, which drawing inside a viewport must not).
    /// </summary>
    public void Prepare(DrawList list, int from, int to)
    {
        prescaled.BeginFrame();
        for (int i = from; i < to; i++)
        {
            ref DrawCommand c = ref list[i];
            if (c.Op != DrawOp.Quad || (c.Flags & (DrawFlags.White | DrawFlags.Spark | DrawFlags.Blended)) != 0) continue;
            if (list.RefAt(c.Ref) is not Engine.Texture tex || !PrescaledPictures.Fits(c, tex)) continue;
            prescaled.Prepare(c, tex, upload, evict);
        }
        prescaled.Sweep();
    }

    /// <summary>Draws the commands [from, to) of the list into the window.</summary>
    public void Draw(DrawList list, int from, int to, int windowHeight)
    {
        // Mirrored sprites (negative scale, flips) reverse the winding; draw both faces.
        Rlgl.DisableBackfaceCulling();
        KeptView.Step step = KeptView.Step.Draw;
        for (int i = from; i < to; i++)
        {
            ref DrawCommand c = ref list[i];
            switch (c.Op)
            {
                case DrawOp.Clear:
                    var r = new PixelRect((int)c.P0.X, (int)c.P0.Y, (int)c.P1.X, (int)c.P1.Y);
                    ColourClear.Fill(r, DrawList.Unpack(c.Top));
                    if (inCamera) Raylib.BeginScissorMode(viewport.X, viewport.Y, viewport.Width, viewport.Height);
                    break;
                case DrawOp.CameraBegin:
                    viewport = new PixelRect((int)c.P0.X, (int)c.P0.Y, (int)c.P1.X, (int)c.P1.Y);
                    inCamera = true;
                    Raylib.BeginScissorMode(viewport.X, viewport.Y, viewport.Width, viewport.Height);
                    step = KeptView.Step.Draw;
                    if (c.A == 1)
                    {
                        int end = i + 1;
                        while (end < to && list[end].Op != DrawOp.CameraEnd) end++;
                        step = kept.Next(list.Hash(i, end), viewport);
                        if (step == KeptView.Step.Show)
                        {
                            Rlgl.DrawRenderBatchActive();
                            kept.Show(viewport, windowHeight);
                            i = end - 1;
                        }
                    }
                    break;
                case DrawOp.CameraEnd:
                    Blend(true);
                    if (step == KeptView.Step.DrawAndKeep) kept.Keep(viewport, windowHeight);
                    step = KeptView.Step.Draw;
                    Raylib.EndScissorMode();
                    inCamera = false;
                    break;
                case DrawOp.Quad:
                    Quad(list, ref c, windowHeight);
                    break;
            }
        }
        Blend(true);
        Rlgl.EnableBackfaceCulling();
    }

    private void Quad(DrawList list, ref DrawCommand c, int windowHeight)
    {
        Texture2D gpu;
        bool opaque;
        Vector4 uv = c.Uv;
        if ((c.Flags & DrawFlags.White) != 0) (gpu, opaque) = (white, true);
        else if ((c.Flags & DrawFlags.Spark) != 0) (gpu, opaque) = (spark, false);
        else if (list.RefAt(c.Ref) is not Engine.Texture tex) return;
        else if ((c.Flags & DrawFlags.Blended) == 0 && prescaled.TryFind(c, tex, out PrescaledPictures.Placement at))
        {
            Rlgl.DrawRenderBatchActive();
            prescaled.Blit(at, windowHeight);
            return;
        }
        // A picture with a copy of another size is drawn from it (a shake): it need not be on the GPU too.
        else if ((c.Flags & DrawFlags.Blended) == 0 && prescaled.TryNear(c, tex, out gpu, out Vector4 inCopy)) (uv, opaque) = (inCopy, true);
        else if (!textures.TryGet(tex, (c.Flags & DrawFlags.Minified) != 0, out gpu, out opaque)) return;
        bool blended = (c.Flags & DrawFlags.Blended) != 0 || !opaque;
        Blend(blended);
        RColor top = DrawList.Unpack(c.Top), bottom = DrawList.Unpack(c.Bottom);
        Rlgl.SetTexture(gpu.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(top.R, top.G, top.B, top.A);
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex2f(c.P0.X, c.P0.Y);
        Rlgl.Color4ub(bottom.R, bottom.G, bottom.B, bottom.A);
        Rlgl.TexCoord2f(uv.X, uv.W);
        Rlgl.Vertex2f(c.P1.X, c.P1.Y);
        Rlgl.TexCoord2f(uv.Z, uv.W);
        Rlgl.Vertex2f(c.P2.X, c.P2.Y);
        Rlgl.Color4ub(top.R, top.G, top.B, top.A);
        Rlgl.TexCoord2f(uv.Z, uv.Y);
        Rlgl.Vertex2f(c.P3.X, c.P3.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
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

    public void Dispose()
    {
        kept.Dispose();
        prescaled.Dispose();
        Raylib.UnloadTexture(white);
        Raylib.UnloadTexture(spark);
    }
}
