/*
 * Draws the demo scene's two text lines, each centred across the given area and sized and placed
 * by its height.
 */
using Raylib_cs;

namespace Gapwalker.Desktop;

/// <summary>The demo scene's title, in Raylib's built-in font until the game's fonts arrive.</summary>
internal static class DemoLabel
{
    public static void Draw(PixelRect area)
    {
        // A 960-pixel-high area gives sizes 60 and 20; below 480, the smaller one stays at 10.
        int big = Math.Max(10, area.Height / 16), small = Math.Max(10, area.Height / 48);
        int w = Raylib.MeasureText(DemoScene.Title, big);
        Raylib.DrawText(DemoScene.Title, area.X + (area.Width - w) / 2, area.Y + area.Height / 10, big, Color.RayWhite);
        int ws = Raylib.MeasureText(DemoScene.Subtitle, small);
        Raylib.DrawText(DemoScene.Subtitle, area.X + (area.Width - ws) / 2, area.Y + area.Height / 10 + big + small, small, new Color(230, 230, 240, 200));
    }
}
