/*
 * Turns a point and a shape's measurements into a distance that is zero on the edge, which a
 * painter can convert into coverage. Circle, Ellipse and RoundBox are centred on the origin; the
 * segment methods take end points and share SegmentT to find the nearest one.
 */
namespace Gapwalker.Game.Art;

/// <summary>Signed distances (negative inside) of the shapes the painter fills, in local coordinates.</summary>
internal static class Sdf
{
    public static float Circle(float x, float y, float r) => MathF.Sqrt(x * x + y * y) - r;

    /// <summary>A close approximation that is exact on the axes and good enough for edge coverage.</summary>
    public static float Ellipse(float x, float y, float rx, float ry)
    {
        float k0 = MathF.Sqrt(x * x / (rx * rx) + y * y / (ry * ry));
        // Near the centre k1 also nears zero, and the division below would give NaN.
        if (k0 < 1e-6f) return -MathF.Min(rx, ry);
        float k1 = MathF.Sqrt(x * x / (rx * rx * rx * rx) + y * y / (ry * ry * ry * ry));
        return k0 * (k0 - 1f) / k1;
    }

    public static float RoundBox(float x, float y, float hw, float hh, float r)
    {
        // Shrinks the box by r; subtracting r at the end grows it back with round corners.
        float qx = MathF.Abs(x) - hw + r, qy = MathF.Abs(y) - hh + r;
        float ox = MathF.Max(qx, 0f), oy = MathF.Max(qy, 0f);
        return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0f) - r;
    }

    /// <summary>
    /// Distance to a line without thickness, so never negative.
    /// </summary>
    public static float Segment(float x, float y, float ax, float ay, float bx, float by)
    {
        float t = SegmentT(x, y, ax, ay, bx, by);
        float dx = x - (ax + (bx - ax) * t), dy = y - (ay + (by - ay) * t);
        return MathF.Sqrt(dx * dx + dy * dy);
    }

    public static float TaperedSegment(float x, float y, float ax, float ay, float bx, float by, float ra, float rb)
    {
        float t = SegmentT(x, y, ax, ay, bx, by);
        float dx = x - (ax + (bx - ax) * t), dy = y - (ay + (by - ay) * t);
        return MathF.Sqrt(dx * dx + dy * dy) - (ra + (rb - ra) * t);
    }

    private static float SegmentT(float x, float y, float ax, float ay, float bx, float by)
    {
        float vx = bx - ax, vy = by - ay, len2 = vx * vx + vy * vy;
        // A segment without length counts as its start point, avoiding division by zero.
        if (len2 < 1e-12f) return 0f;
        return Math.Clamp(((x - ax) * vx + (y - ay) * vy) / len2, 0f, 1f);
    }
}
