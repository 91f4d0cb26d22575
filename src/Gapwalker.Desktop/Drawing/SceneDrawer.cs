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
/// from a copy scaled once to the size it is shown at (<see cref="PrescaledPictures"/>), and what
/// lies wholly outside the viewport is not drawn at all. (A copy of the strip's whole view kept
/// while the camera stood still cost more than that: it covered the fills above and below too,
/// and taking it read the window back.) A frame is one batch for the
/// renderer: nothing in it reads back or switches the frame buffer, which would make a
/// multithreaded software renderer finish the frame so far and wake all its threads again.
/// </summary>
internal sealed class SceneDrawer : IDisposable
{
    private readonly TextureCache textures;
    private readonly Texture2D spark;
    private readonly Shader copy, colour;
    private uint current;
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
        // A soft round dot, so particles read as sparks rather than squares.
        Image s = Raylib.GenImageGradientRadial(32, 32, 0.35f, RColor.White, new RColor(255, 255, 255, 0));
        spark = Raylib.LoadTextureFromImage(s);
        Raylib.UnloadImage(s);
        Raylib.SetTextureFilter(spark, TextureFilter.Bilinear);
        // Raylib answers a shader that does not build with its own, which draws the same picture.
        copy = Raylib.LoadShaderFromMemory(null, CopyFragment);
        colour = Raylib.LoadShaderFromMemory(null, ColourFragment);
        current = Rlgl.GetShaderIdDefault();
    }

    // The vertex colour alone, for boxes and fills: no texel is read.
    private const string ColourFragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main() { finalColor = fragColor; }
        """;

    // The texel as it is: the default shader's two colour multiplies cost a software renderer per pixel.
    private const string CopyFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main() { finalColor = texture(texture0, fragTexCoord); }
        """;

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
        for (int i = from; i < to; i++)
        {
            ref DrawCommand c = ref list[i];
            switch (c.Op)
            {
                case DrawOp.Clear:
                    var r = new PixelRect((int)c.P0.X, (int)c.P0.Y, (int)c.P1.X, (int)c.P1.Y);
                    if (r.X <= 0 && r.Y <= 0 && r.X + r.Width >= Raylib.GetScreenWidth() && r.Y + r.Height >= windowHeight)
                    {
                        // A clear of the whole window is the renderer's cheapest fill.
                        ColourClear.Fill(r, DrawList.Unpack(c.Top));
                        if (inCamera) Raylib.BeginScissorMode(viewport.X, viewport.Y, viewport.Width, viewport.Height);
                    }
                    // A part of it is a quad of the colour in the batch: a scissored clear is drawn by the
                    // GL as a quad all the same, with its own shaders and state set and put back around it.
                    else Fill(r, c.Top);
                    break;
                case DrawOp.CameraBegin:
                    viewport = new PixelRect((int)c.P0.X, (int)c.P0.Y, (int)c.P1.X, (int)c.P1.Y);
                    inCamera = true;
                    Raylib.BeginScissorMode(viewport.X, viewport.Y, viewport.Width, viewport.Height);
                    break;
                case DrawOp.CameraEnd:
                    Blend(true);
                    Raylib.EndScissorMode();
                    inCamera = false;
                    break;
                case DrawOp.Quad:
                    Quad(list, ref c);
                    break;
            }
        }
        Blend(true);
        Use(null);
        Rlgl.EnableBackfaceCulling();
    }

    private void Quad(DrawList list, ref DrawCommand c)
    {
        Texture2D gpu;
        bool opaque;
        Vector4 uv = c.Uv;
        if (inCamera && Outside(c)) return;
        if ((c.Flags & DrawFlags.White) != 0)
        {
            Shaded(c.P0, c.P1, c.P2, c.P3, c.Top, c.Bottom, (c.Flags & DrawFlags.Blended) != 0);
            return;
        }
        if ((c.Flags & DrawFlags.Spark) != 0) (gpu, opaque) = (spark, false);
        else if (list.RefAt(c.Ref) is not Engine.Texture tex) return;
        else if ((c.Flags & DrawFlags.Blended) == 0 && prescaled.TryFind(c, tex, out PrescaledPictures.Placement at))
        {
            Copy(at.Texture, at.X, at.Y, at.Width, at.Height, at.MirrorX, at.MirrorY);
            return;
        }
        // A picture with a copy of another size is drawn from it (a shake): it need not be on the GPU too.
        else if ((c.Flags & DrawFlags.Blended) == 0 && prescaled.TryNear(c, tex, out gpu, out Vector4 inCopy)) (uv, opaque) = (inCopy, true);
        else if (!textures.TryGet(tex, (c.Flags & DrawFlags.Minified) != 0, out gpu, out opaque)) return;
        bool blended = (c.Flags & DrawFlags.Blended) != 0 || !opaque;
        Blend(blended);
        Use(null);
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

    // Whether a quad covers no pixel of the viewport, which it is scissored to.
    private bool Outside(in DrawCommand c)
    {
        float x0 = MathF.Min(MathF.Min(c.P0.X, c.P1.X), MathF.Min(c.P2.X, c.P3.X));
        float x1 = MathF.Max(MathF.Max(c.P0.X, c.P1.X), MathF.Max(c.P2.X, c.P3.X));
        float y0 = MathF.Min(MathF.Min(c.P0.Y, c.P1.Y), MathF.Min(c.P2.Y, c.P3.Y));
        float y1 = MathF.Max(MathF.Max(c.P0.Y, c.P1.Y), MathF.Max(c.P2.Y, c.P3.Y));
        return x1 <= viewport.X || x0 >= viewport.X + viewport.Width || y1 <= viewport.Y || y0 >= viewport.Y + viewport.Height;
    }

    /// <summary>
    /// Copies a texture (rows bottom up, as drawn into or read from a frame buffer) onto the
    /// window rectangle (origin top left) texel for pixel: whole-pixel corners put every pixel's
    /// centre on a texel's, read nearest, written unblended. The scissor box applies.
    /// </summary>
    private void Copy(uint texture, int x, int y, int w, int h, bool mirrorX, bool mirrorY)
    {
        if (texture == 0) return;
        Blend(false);
        Use(copy);
        float u0 = mirrorX ? 1 : 0, u1 = 1 - u0, vTop = mirrorY ? 0 : 1, vBottom = 1 - vTop;
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.TexCoord2f(u0, vTop);
        Rlgl.Vertex2f(x, y);
        Rlgl.TexCoord2f(u0, vBottom);
        Rlgl.Vertex2f(x, y + h);
        Rlgl.TexCoord2f(u1, vBottom);
        Rlgl.Vertex2f(x + w, y + h);
        Rlgl.TexCoord2f(u1, vTop);
        Rlgl.Vertex2f(x + w, y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    // A window rectangle filled with one colour, alpha included, as a clear fills it.
    private void Fill(PixelRect r, uint colour)
    {
        if (r.Width <= 0 || r.Height <= 0) return;
        Shaded(new Vector2(r.X, r.Y), new Vector2(r.X, r.Y + r.Height), new Vector2(r.X + r.Width, r.Y + r.Height), new Vector2(r.X + r.Width, r.Y), colour, colour, false);
    }

    // A quad of colours alone, top to bottom: no texture is read.
    private void Shaded(Vector2 tl, Vector2 bl, Vector2 br, Vector2 tr, uint topColour, uint bottomColour, bool blended)
    {
        Blend(blended);
        Use(colour);
        RColor top = DrawList.Unpack(topColour), bottom = DrawList.Unpack(bottomColour);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(top.R, top.G, top.B, top.A);
        Rlgl.Vertex2f(tl.X, tl.Y);
        Rlgl.Color4ub(bottom.R, bottom.G, bottom.B, bottom.A);
        Rlgl.Vertex2f(bl.X, bl.Y);
        Rlgl.Vertex2f(br.X, br.Y);
        Rlgl.Color4ub(top.R, top.G, top.B, top.A);
        Rlgl.Vertex2f(tr.X, tr.Y);
        Rlgl.End();
    }

    // The shader the batch is drawn with from here on (null: Raylib's own); a change draws what was batched first.
    private void Use(Shader? shader)
    {
        uint id = shader?.Id ?? Rlgl.GetShaderIdDefault();
        if (id == current) return;
        if (shader is Shader s) Raylib.BeginShaderMode(s);
        else Raylib.EndShaderMode();
        current = id;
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
        prescaled.Dispose();
        Raylib.UnloadTexture(spark);
        Raylib.UnloadShader(copy);
        Raylib.UnloadShader(colour);
    }
}
