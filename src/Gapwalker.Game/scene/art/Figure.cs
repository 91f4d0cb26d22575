using System.Numerics;
using Gapwalker.Engine;

namespace Gapwalker.Game.Art;

/// <summary>
/// Draws on a canvas in figure units: x to the right, y up from the feet, scaled and placed
/// so one drawing routine serves both the small animation frames and the large shop pictures.
/// </summary>
internal readonly struct Figure(PixelCanvas canvas, float originX, float originY, float scale)
{
    public PixelCanvas Canvas => canvas;
    public float X(float x) => originX + x * scale;
    public float Y(float y) => originY - y * scale;
    public float S(float v) => v * scale;

    public void Circle(float x, float y, float r, Paint p) => canvas.FillCircle(X(x), Y(y), S(r), p);
    public void Ellipse(float x, float y, float rx, float ry, Paint p, float angleDeg = 0f) =>
        canvas.FillEllipse(X(x), Y(y), S(rx), S(ry), p, -angleDeg * MathF.PI / 180f);
    public void Box(float cx, float cy, float w, float h, float r, Paint p, float angleDeg = 0f) =>
        canvas.FillRoundRect(X(cx), Y(cy), S(w), S(h), S(r), p, -angleDeg * MathF.PI / 180f);
    public void Line(float x0, float y0, float x1, float y1, float width, Paint p) =>
        canvas.Line(X(x0), Y(y0), X(x1), Y(y1), S(width), p);
    public void Taper(float x0, float y0, float x1, float y1, float w0, float w1, Paint p) =>
        canvas.TaperedLine(X(x0), Y(y0), X(x1), Y(y1), S(w0), S(w1), p);

    public void Poly(Paint p, params Vector2[] pts)
    {
        var q = new Vector2[pts.Length];
        for (int i = 0; i < pts.Length; i++) q[i] = new Vector2(X(pts[i].X), Y(pts[i].Y));
        canvas.FillPolygon(q, p);
    }

    /// <summary>A vertical gradient in figure units, from y0 (colour a) to y1 (colour b).</summary>
    public Paint Vertical(float y0, float y1, Color a, Color b) => Paint.Vertical(Y(y0), Y(y1), a, b);

    /// <summary>A two-segment limb from root to end whose joint bends toward the given side.</summary>
    public void Limb(Vector2 root, Vector2 end, float upper, float lower, float width, Paint p, float bend)
    {
        Vector2 joint = Joint(root, end, upper, lower, bend);
        Line(root.X, root.Y, joint.X, joint.Y, width, p);
        Line(joint.X, joint.Y, end.X, end.Y, width, p);
    }

    public static Vector2 Joint(Vector2 root, Vector2 end, float upper, float lower, float bend)
    {
        Vector2 d = end - root;
        float len = d.Length();
        float reach = upper + lower - 0.01f;
        if (len > reach) { end = root + d / len * reach; d = end - root; len = reach; }
        if (len < 1e-4f) return root + new Vector2(0, -upper);
        // Law of cosines: distance along the limb to the joint, then sideways.
        float a = (upper * upper - lower * lower + len * len) / (2 * len);
        float h = MathF.Sqrt(MathF.Max(upper * upper - a * a, 0f));
        Vector2 dir = d / len, side = new Vector2(-dir.Y, dir.X) * MathF.Sign(bend == 0 ? 1 : bend);
        return root + dir * a + side * h;
    }
}
