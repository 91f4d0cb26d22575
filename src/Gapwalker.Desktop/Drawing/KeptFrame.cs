using System.Numerics;
using Raylib_cs;

namespace Gapwalker.Desktop;

/// <summary>
/// The whole last picture of a screen that mostly stands still (a menu whose hero breathes),
/// with the draw list it was drawn from. A frame whose list differs from it only in a few
/// quads and clears is the kept picture copied back by a blit, redrawn only inside the box of
/// what changed: on the home screen the hero's idle frames redraw 30x51 pixels instead of the
/// window. Kept from the first frame drawn after a still one; let go after a run of frames
/// drawn in full (play), which would not use it.
/// </summary>
internal sealed unsafe class KeptFrame : IDisposable
{
    /// <summary>Frames drawn in full in a row after which the picture is let go.</summary>
    public const int ReleaseAfter = 120;

    private const int Texture2D = 0x0DE1;
    private const int ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, Framebuffer = 0x8D40;
    private const uint ColorBufferBit = 0x4000;
    private const int Nearest = 0x2600;
    private static readonly delegate* unmanaged<int, int, int, int, int, int, int, int, void> glCopyTexSubImage2D =
        (delegate* unmanaged<int, int, int, int, int, int, int, int, void>)GlExports.Find("glCopyTexSubImage2D");
    private static readonly delegate* unmanaged<int, uint, void> glBindFramebuffer =
        (delegate* unmanaged<int, uint, void>)GlExports.Find("glBindFramebuffer");
    private static readonly delegate* unmanaged<int, int, int, int, int, int, int, int, uint, int, void> glBlitFramebuffer =
        (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, int, void>)GlExports.Find("glBlitFramebuffer");

    private readonly DrawList list = new();
    private uint texture, framebuffer;
    private int width, height;
    private bool held;
    private int fullInARow;

    public static bool Available => glCopyTexSubImage2D != null && glBindFramebuffer != null && glBlitFramebuffer != null;

    /// <summary>
    /// The box of the window that differs between the kept picture and <paramref name="now"/>
    /// (empty when nothing does), or null when the frame must be drawn in full.
    /// </summary>
    public PixelRect? Changed(DrawList now, int windowWidth, int windowHeight)
    {
        if (!held || windowWidth != width || windowHeight != height || now.Count != list.Count) return null;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < now.Count; i++)
        {
            if (now.SameCommand(list, i)) continue;
            ref DrawCommand a = ref now[i];
            ref DrawCommand b = ref list[i];
            if (a.Op != b.Op || a.Op is not (DrawOp.Quad or DrawOp.Clear)) return null;
            Bounds(a, ref x0, ref y0, ref x1, ref y1);
            Bounds(b, ref x0, ref y0, ref x1, ref y1);
        }
        if (x0 > x1) return new PixelRect(0, 0, 0, 0);
        // A pixel more all round, for what a quad's edge touches.
        int l = Math.Max(0, (int)MathF.Floor(x0) - 1), t = Math.Max(0, (int)MathF.Floor(y0) - 1);
        int r = Math.Min(windowWidth, (int)MathF.Ceiling(x1) + 1), btm = Math.Min(windowHeight, (int)MathF.Ceiling(y1) + 1);
        if (r <= l || btm <= t) return new PixelRect(0, 0, 0, 0);
        // Worth it while the box is a small part of the window.
        return (long)(r - l) * (btm - t) * 4 <= (long)windowWidth * windowHeight ? new PixelRect(l, t, r - l, btm - t) : null;
    }

    private static void Bounds(in DrawCommand c, ref float x0, ref float y0, ref float x1, ref float y1)
    {
        if (c.Op == DrawOp.Clear)
        {
            x0 = MathF.Min(x0, c.P0.X); y0 = MathF.Min(y0, c.P0.Y);
            x1 = MathF.Max(x1, c.P0.X + c.P1.X); y1 = MathF.Max(y1, c.P0.Y + c.P1.Y);
            return;
        }
        foreach (Vector2 p in (ReadOnlySpan<Vector2>)[c.P0, c.P1, c.P2, c.P3])
        {
            x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y);
            x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y);
        }
    }

    /// <summary>Copies the kept picture back onto the whole window; the batch must be drawn first.</summary>
    public void Show(int windowHeight)
    {
        Rlgl.DrawRenderBatchActive();
        glBindFramebuffer(ReadFramebuffer, framebuffer);
        glBindFramebuffer(DrawFramebuffer, 0);
        glBlitFramebuffer(0, 0, width, height, 0, 0, width, height, ColorBufferBit, Nearest);
        glBindFramebuffer(Framebuffer, 0);
    }

    /// <summary>After a frame drawn in full: keeps it when the frame before was still, lets go after a long run of full frames.</summary>
    public void DrawnInFull(DrawList now, bool afterStill, int windowWidth, int windowHeight)
    {
        if (!afterStill)
        {
            if (++fullInARow >= ReleaseAfter) Release();
            return;
        }
        fullInARow = 0;
        if (!Available) return;
        if (!held || width != windowWidth || height != windowHeight)
        {
            Release();
            texture = Rlgl.LoadTexture(null, windowWidth, windowHeight, PixelFormat.UncompressedR8G8B8A8, 1);
            if (texture == 0) return;
            framebuffer = Rlgl.LoadFramebuffer();
            if (framebuffer == 0)
            {
                Release();
                return;
            }
            Rlgl.FramebufferAttach(framebuffer, texture, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
            if (!Rlgl.FramebufferComplete(framebuffer))
            {
                Release();
                return;
            }
            width = windowWidth;
            height = windowHeight;
        }
        Copy(new PixelRect(0, 0, width, height));
        list.CopyFrom(now);
        held = true;
    }

    /// <summary>After a frame redrawn inside <paramref name="changed"/>: the kept picture takes that box.</summary>
    public void DrawnInPart(DrawList now, PixelRect changed)
    {
        fullInARow = 0;
        if (changed.Width > 0 && changed.Height > 0) Copy(changed);
        list.CopyFrom(now);
    }

    // Window pixels into the kept texture at the same place; GL counts rows from the bottom.
    private void Copy(PixelRect r)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableTexture(texture);
        int y = height - r.Y - r.Height;
        glCopyTexSubImage2D(Texture2D, 0, r.X, y, r.X, y, r.Width, r.Height);
        Rlgl.DisableTexture();
    }

    private void Release()
    {
        if (framebuffer != 0) Rlgl.UnloadFramebuffer(framebuffer);
        if (texture != 0) Rlgl.UnloadTexture(texture);
        texture = framebuffer = 0;
        width = height = 0;
        held = false;
        list.Clear();
    }

    public void Dispose() => Release();
}
