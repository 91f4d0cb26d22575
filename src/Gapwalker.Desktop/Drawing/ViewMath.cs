using System.Numerics;
using Gapwalker.Engine;

namespace Gapwalker.Desktop;

/// <summary>A rectangle of whole pixels, origin at the top left of the window.</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height);

/// <summary>Where the game's picture goes in the window, and where a camera's view goes in it.</summary>
public static class ViewMath
{
    /// <summary>The widest shape the game fills: 9 wide by 16 high, the shape the cameras are framed for.</summary>
    public const float WidestAspect = Camera.ReferenceAspect;

    /// <summary>The tallest shape the game fills: 9 wide by 21 high, as tall as phones come.</summary>
    public const float TallestAspect = 9f / 21f;

    /// <summary>
    /// The game's area, centred in the window: the whole window for shapes from 9:21 to 9:16,
    /// else the largest area of the nearer of those two shapes, with bars beside (wider windows)
    /// or above and below (taller ones).
    /// </summary>
    public static PixelRect GameArea(int windowWidth, int windowHeight)
    {
        if (windowWidth <= 0 || windowHeight <= 0) return new PixelRect(0, 0, Math.Max(windowWidth, 0), Math.Max(windowHeight, 0));
        long w = windowWidth, h = windowHeight;
        // Whole-number comparisons, so a window of exactly 9:16 or 9:21 is never cut by a rounding.
        if (w * 16 > h * 9) w = Math.Max(1, (h * 9 * 2 + 16) / 32);
        else if (w * 21 < h * 9) h = Math.Max(1, (w * 21 * 2 + 9) / 18);
        return new PixelRect((windowWidth - (int)w) / 2, (windowHeight - (int)h) / 2, (int)w, (int)h);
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

    /// <summary>
    /// The parts of the window outside <paramref name="inner"/>: at most four bands (above and
    /// below across the whole width, then left and right beside it), none of them overlapping.
    /// An empty inner rectangle leaves the whole window as one band. Returns how many were written.
    /// </summary>
    public static int Outside(int windowWidth, int windowHeight, PixelRect inner, Span<PixelRect> bands)
    {
        if (windowWidth <= 0 || windowHeight <= 0) return 0;
        int x0 = Math.Clamp(inner.X, 0, windowWidth), x1 = Math.Clamp(inner.X + inner.Width, 0, windowWidth);
        int y0 = Math.Clamp(inner.Y, 0, windowHeight), y1 = Math.Clamp(inner.Y + inner.Height, 0, windowHeight);
        if (x1 <= x0 || y1 <= y0)
        {
            bands[0] = new PixelRect(0, 0, windowWidth, windowHeight);
            return 1;
        }
        int n = 0;
        if (y0 > 0) bands[n++] = new PixelRect(0, 0, windowWidth, y0);
        if (y1 < windowHeight) bands[n++] = new PixelRect(0, y1, windowWidth, windowHeight - y1);
        if (x0 > 0) bands[n++] = new PixelRect(0, y0, x0, y1 - y0);
        if (x1 < windowWidth) bands[n++] = new PixelRect(x1, y0, windowWidth - x1, y1 - y0);
        return n;
    }

    /// <summary>Maps world x/y to window pixels for an orthographic camera filling a viewport.</summary>
    public readonly struct Projection
    {
        private readonly float scale, originX, originY, camX, camY;

        /// <summary>The camera's view in this viewport, framed by the viewport's shape.</summary>
        public static Projection Of(Camera camera, RectF viewport)
        {
            float aspect = viewport.Height > 0f ? viewport.Width / viewport.Height : 0f;
            return new Projection(camera.ViewCentreAt(aspect), camera.HalfHeightAt(aspect), viewport);
        }

        public Projection(Vector2 viewCentre, float halfHeight, RectF viewport)
        {
            // Half the viewport's height is halfHeight world units; x keeps the same scale.
            scale = halfHeight > 0 ? viewport.Height / (2f * halfHeight) : 0f;
            originX = viewport.X + viewport.Width * 0.5f;
            originY = viewport.Y + viewport.Height * 0.5f;
            camX = viewCentre.X;
            camY = viewCentre.Y;
        }

        /// <summary>Window pixels per world unit.</summary>
        public float Scale => scale;

        public Vector2 ToScreen(Vector3 world) =>
            new(originX + (world.X - camX) * scale, originY - (world.Y - camY) * scale);
    }
}
