using Raylib_cs;

namespace Gapwalker.Desktop;

/// <summary>
/// The picture of the first camera (the background strip's) kept while its view stands still:
/// the frame after it stopped, it is drawn as usual and copied from the window into a texture
/// of the viewport's size; from then on, until its view changes, that texture is copied back
/// onto the window texel for pixel (<see cref="SceneDrawer"/>), with nothing tinted or blended.
/// While the camera pans, nothing is kept and the strip is drawn as ever.
/// </summary>
internal sealed unsafe class KeptView : IDisposable
{
    public enum Step { Draw, DrawAndKeep, Show }

    private const int Texture2D = 0x0DE1;
    private const int NearestFilter = 0x2600, MinFilter = 0x2801, MagFilter = 0x2800;
    private static readonly delegate* unmanaged<int, int, int, int, int, int, int, int, void> glCopyTexSubImage2D =
        (delegate* unmanaged<int, int, int, int, int, int, int, int, void>)GlExports.Find("glCopyTexSubImage2D");

    private uint texture;
    private int width, height;
    private bool filled;
    private ulong seen;

    /// <summary>The kept picture: its texture (rows bottom up, as GL reads the window) and size.</summary>
    public (uint Texture, int Width, int Height) Picture => (texture, width, height);

    /// <summary>What to do this frame with a view of this signature, in this viewport.</summary>
    public Step Next(ulong signature, PixelRect viewport)
    {
        if (glCopyTexSubImage2D == null) return Step.Draw;
        if (signature != seen)
        {
            seen = signature;
            filled = false;
            return Step.Draw;
        }
        return filled && viewport.Width == width && viewport.Height == height ? Step.Show : Step.DrawAndKeep;
    }

    /// <summary>Copies the viewport's pixels, drawn this frame, from the window into the kept texture.</summary>
    public void Keep(PixelRect viewport, int windowHeight)
    {
        if (texture == 0 || width != viewport.Width || height != viewport.Height)
        {
            Release();
            texture = Rlgl.LoadTexture(null, viewport.Width, viewport.Height, PixelFormat.UncompressedR8G8B8A8, 1);
            if (texture == 0) return;
            width = viewport.Width;
            height = viewport.Height;
            Rlgl.TextureParameters(texture, MinFilter, NearestFilter);
            Rlgl.TextureParameters(texture, MagFilter, NearestFilter);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableTexture(texture);
        // GL counts rows from the bottom of the window.
        glCopyTexSubImage2D(Texture2D, 0, 0, 0, viewport.X, windowHeight - viewport.Y - viewport.Height, width, height);
        Rlgl.DisableTexture();
        filled = true;
    }

    private void Release()
    {
        if (texture != 0) Rlgl.UnloadTexture(texture);
        texture = 0;
        width = height = 0;
        filled = false;
    }

    public void Dispose() => Release();
}
