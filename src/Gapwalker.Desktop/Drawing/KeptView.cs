using Raylib_cs;

namespace Gapwalker.Desktop;

/// <summary>
/// The picture of the first camera (the background strip's) kept while its view stands still:
/// the frame after it stopped, it is drawn as usual and copied from the window into a texture
/// of the viewport's size; from then on, until its view changes, that texture is shown texel
/// for pixel, unblended, through a shader that only reads it. A software renderer shades such a
/// copy at about half what the strip's picture, read between its texels at two thirds of its
/// size, costs. While the camera pans, nothing is kept and the strip is drawn as ever.
/// </summary>
internal sealed unsafe class KeptView : IDisposable
{
    public enum Step { Draw, DrawAndKeep, Show }

    private const int Texture2D = 0x0DE1;
    private const int NearestFilter = 0x2600, MinFilter = 0x2801, MagFilter = 0x2800;
    private static readonly delegate* unmanaged<int, int, int, int, int, int, int, int, void> glCopyTexSubImage2D =
        (delegate* unmanaged<int, int, int, int, int, int, int, int, void>)GlExports.Find("glCopyTexSubImage2D");

    private const string CopyShader = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main() { finalColor = texture(texture0, fragTexCoord); }
        """;

    private uint texture;
    private int width, height;
    private bool filled;
    private ulong seen;
    private Shader shader;
    private bool shaderTried;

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

    /// <summary>Draws the kept picture over the viewport; blending must be off.</summary>
    public void Show(PixelRect viewport)
    {
        if (!shaderTried)
        {
            shaderTried = true;
            shader = Raylib.LoadShaderFromMemory(null, CopyShader);
        }
        bool own = shader.Id != 0 && shader.Id != Rlgl.GetShaderIdDefault();
        if (own) Raylib.BeginShaderMode(shader);
        float x0 = viewport.X, y0 = viewport.Y, x1 = x0 + width, y1 = y0 + height;
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        // The copy's rows run bottom up.
        Rlgl.TexCoord2f(0, 1);
        Rlgl.Vertex2f(x0, y0);
        Rlgl.TexCoord2f(0, 0);
        Rlgl.Vertex2f(x0, y1);
        Rlgl.TexCoord2f(1, 0);
        Rlgl.Vertex2f(x1, y1);
        Rlgl.TexCoord2f(1, 1);
        Rlgl.Vertex2f(x1, y0);
        Rlgl.End();
        Rlgl.SetTexture(0);
        if (own) Raylib.EndShaderMode();
    }

    private void Release()
    {
        if (texture != 0) Rlgl.UnloadTexture(texture);
        texture = 0;
        width = height = 0;
        filled = false;
    }

    public void Dispose()
    {
        Release();
        if (shaderTried && shader.Id != 0 && shader.Id != Rlgl.GetShaderIdDefault()) Raylib.UnloadShader(shader);
    }
}
