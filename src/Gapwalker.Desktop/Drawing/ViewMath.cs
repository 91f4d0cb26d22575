using System.Numerics;
using Gapwalker.Engine;

namespace Gapwalker.Desktop;

/// <summary>A rectangle of whole pixels, origin at the top left of the window.</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height);

/// <summary>Where the game's picture goes in the window, and where a camera's view goes in it.</summary>
public static class ViewMath
{
    /// <summary>The portrait shape of the game: 9 wide by 16 high.</summary>
    public const float Aspect = 9f / 16f;

    /// <summary>The largest 9:16 area centred in the window; the rest are bars.</summary>
    public static PixelRect GameArea(int windowWidth, int windowHeight)
    {
        if (windowWidth <= 0 || windowHeight <= 0) return new PixelRect(0, 0, Math.Max(windowWidth, 0), Math.Max(windowHeight, 0));
        int w = windowWidth, h = windowHeight;
        if (w > h * Aspect) w = Math.Max(1, (int)MathF.Round(h * Aspect));
        else h = Math.Max(1, (int)MathF.Round(w / Aspect));
        return new PixelRect((windowWidth - w) / 2, (windowHeight - h) / 2, w, h);
    }

    /// <summary>
    /// A camera's viewport rectangle (fractions of the game area, origin bottom left) in window
    /// pixels. The part outside the area is cut off, as when a shake lifts the bottom edge.
    /// </summary>
    public static RectF Viewport(RectF rect, PixelRect area)
    {
        float x0 = Math.Clamp(rect.X, 0f, 1f), x1 = Math.Clamp(rect.X + rect.Width, 0f, 1f);
        float y0 = Math.Clamp(rect.Y, 0f, 1f), y1 = Math.Clamp(rect.Y + rect.Height, 0f, 1f);
        return new RectF(
            area.X + x0 * area.Width,
            area.Y + (1f - y1) * area.Height,
            (x1 - x0) * area.Width,
            (y1 - y0) * area.Height);
    }

    /// <summary>Maps world x/y to window pixels for an orthographic camera filling a viewport.</summary>
    public readonly struct Projection
    {
        private readonly float scale, originX, originY, camX, camY;

        public Projection(Vector2 cameraPosition, float orthographicSize, RectF viewport)
        {
            // Half the viewport's height is orthographicSize world units; x keeps the same scale.
            scale = orthographicSize > 0 ? viewport.Height / (2f * orthographicSize) : 0f;
            originX = viewport.X + viewport.Width * 0.5f;
            originY = viewport.Y + viewport.Height * 0.5f;
            camX = cameraPosition.X;
            camY = cameraPosition.Y;
        }

        /// <summary>Window pixels per world unit.</summary>
        public float Scale => scale;

        public Vector2 ToScreen(Vector3 world) =>
            new(originX + (world.X - camX) * scale, originY - (world.Y - camY) * scale);
    }
}
