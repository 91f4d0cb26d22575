using System.Numerics;

namespace Gapwalker.Engine;

public static class UiScreenPoint
{
    /// <summary>
    /// The centre of an element in game-area pixels (origin top left), as of the last layout:
    /// where a pointer must be to click it.
    /// </summary>
    public static Vector2 Centre(RectTransform rt)
    {
        RectF r = rt.Rect;
        Vector2 c = Vector2.Transform(new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f), rt.LocalToCanvas);
        float s = rt.Canvas?.ScaleFactor ?? 1f;
        return new Vector2(c.X * s, World.Current.Platform.ScreenHeight - c.Y * s);
    }
}
