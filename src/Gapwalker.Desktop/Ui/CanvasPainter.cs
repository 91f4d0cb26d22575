using Gapwalker.Engine;

namespace Gapwalker.Desktop;

/// <summary>Draws the UI canvases over the cameras' picture, at the window's real resolution.</summary>
internal static class CanvasPainter
{
    /// <summary>Called once per drawn frame after every camera, inside the letterboxed area.</summary>
    public static void Draw(World world, int x, int y, int width, int height)
    {
        _ = world; _ = x; _ = y; _ = width; _ = height;
    }
}
