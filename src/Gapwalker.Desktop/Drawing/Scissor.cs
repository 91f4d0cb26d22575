using Raylib_cs;

namespace Gapwalker.Desktop;

/// <summary>
/// The scissor box of every drawer, inside an optional limit: a frame redrawn only where it
/// changed sets the limit, and every box a drawer asks for is cut to it.
/// </summary>
internal static class Scissor
{
    private static PixelRect? limit;

    /// <summary>Cuts everything drawn from now on to <paramref name="area"/>, or lifts the limit (null).</summary>
    public static void Limit(PixelRect? area)
    {
        limit = area;
        End();
    }

    /// <summary>Draws only inside the window rectangle (and the limit).</summary>
    public static void Begin(int x, int y, int width, int height)
    {
        if (limit is PixelRect l)
        {
            int x0 = Math.Max(x, l.X), y0 = Math.Max(y, l.Y);
            int x1 = Math.Min(x + width, l.X + l.Width), y1 = Math.Min(y + height, l.Y + l.Height);
            (x, y, width, height) = (x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        }
        Raylib.BeginScissorMode(x, y, width, height);
    }

    /// <summary>Back to the whole window (or the limit).</summary>
    public static void End()
    {
        if (limit is PixelRect l) Raylib.BeginScissorMode(l.X, l.Y, l.Width, l.Height);
        else Raylib.EndScissorMode();
    }

    /// <summary>No box at all while a picture is painted off the window; <see cref="End"/> brings the limit back.</summary>
    public static void Suspend() => Raylib.EndScissorMode();
}
