using Raylib_cs;

namespace Gapwalker.Desktop;

/// <summary>
/// Clears colour alone. Raylib's clears (ClearBackground, rlClearScreenBuffers) always clear
/// depth too, which the game never reads and which costs a software renderer about as much as
/// the colour: glClear is called here with the colour bit only. Where the GL library cannot be
/// found the Raylib clear does it, slower but with the same picture.
/// </summary>
internal static unsafe class ColourClear
{
    private const uint ColorBufferBit = 0x4000;
    private static readonly delegate* unmanaged<uint, void> glClear = (delegate* unmanaged<uint, void>)GlExports.Find("glClear");

    /// <summary>Fills the current scissor box (or the whole target) with the colour, alpha included.</summary>
    public static void Fill(Color c)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.ClearColor(c.R, c.G, c.B, c.A);
        if (glClear != null) glClear(ColorBufferBit);
        else Rlgl.ClearScreenBuffers();
    }

    /// <summary>Fills a rectangle of the window (origin top left).</summary>
    public static void Fill(PixelRect r, Color c)
    {
        if (r.Width <= 0 || r.Height <= 0) return;
        Raylib.BeginScissorMode(r.X, r.Y, r.Width, r.Height);
        Fill(c);
        Raylib.EndScissorMode();
    }
}
