using System.Numerics;

namespace Gapwalker.Engine;

/// <summary>
/// The layout of a UI element inside its parent's rectangle, in canvas units with y up.
/// Anchors pick a point or a stretch of the parent's rectangle; the element's pivot sits at the
/// anchor point plus <see cref="AnchoredPosition"/>. The object's own Transform adds on top:
/// its local position moves the element, its local rotation turns it about the pivot and its
/// local scale scales it about the pivot, so tweens of those move, turn and scale the element.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set => UiField.Set(ref field, value); } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set => UiField.Set(ref field, value); } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set => UiField.Set(ref field, value); } = new(0.5f, 0.5f);
    /// <summary>Size added to the anchors' stretch (the whole size when both anchors are one point).</summary>
    public Vector2 SizeDelta { get; set => UiField.Set(ref field, value); } = new(100f, 100f);
    public Vector2 AnchoredPosition { get; set => UiField.Set(ref field, value); }

    /// <summary>The element's rectangle in its own frame (origin at the pivot), as of the last layout.</summary>
    public RectF Rect { get; internal set; }

    /// <summary>Element frame to canvas units, as of the last layout.</summary>
    public Matrix3x2 LocalToCanvas { get; internal set; } = Matrix3x2.Identity;

    internal Matrix3x2 canvasToLocal = Matrix3x2.Identity;
    internal bool invertible = true;
    internal Canvas? canvas;
    internal long layoutFrame = -1;

    /// <summary>The canvas this element was last laid out under.</summary>
    public Canvas? Canvas => canvas;

    public Vector2 Size => new(Rect.Width, Rect.Height);

    /// <summary>Stretches over the whole parent, with optional insets (left, bottom, right, top).</summary>
    public RectTransform Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = new Vector2(-(left + right), -(bottom + top));
        AnchoredPosition = new Vector2(left - (left + right) * Pivot.X, bottom - (bottom + top) * Pivot.Y);
        return this;
    }

    /// <summary>A fixed size at one anchor point of the parent (0..1 each axis), with the pivot there too.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 position, Vector2 size)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = anchor;
        AnchoredPosition = position;
        SizeDelta = size;
        return this;
    }

    /// <summary>True when the canvas point lies inside the element's rectangle.</summary>
    public bool ContainsCanvasPoint(Vector2 canvasPoint)
    {
        if (!invertible) return false;
        Vector2 p = Vector2.Transform(canvasPoint, canvasToLocal);
        return Rect.Contains(p.X, p.Y);
    }

    /// <summary>The axis-aligned box around the element in canvas units.</summary>
    public RectF CanvasBounds()
    {
        RectF r = Rect;
        Matrix3x2 m = LocalToCanvas;
        Vector2 a = Vector2.Transform(new Vector2(r.X, r.Y), m);
        Vector2 b = Vector2.Transform(new Vector2(r.XMax, r.Y), m);
        Vector2 c = Vector2.Transform(new Vector2(r.X, r.YMax), m);
        Vector2 d = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        float x0 = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X));
        float x1 = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        float y0 = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y));
        float y1 = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        return new RectF(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>Lays out this element inside a parent rectangle given in the parent's frame.</summary>
    internal void Layout(RectF parentRect, Matrix3x2 parentToCanvas, Canvas owner, long frame)
    {
        Vector2 pmin = new(parentRect.X, parentRect.Y);
        Vector2 psize = new(parentRect.Width, parentRect.Height);
        Vector2 amin = pmin + AnchorMin * psize;
        Vector2 amax = pmin + AnchorMax * psize;
        Vector2 size = amax - amin + SizeDelta;
        Vector2 anchorRef = amin + (amax - amin) * Pivot;
        Vector3 offset = Transform.LocalPosition;
        Vector2 pivotPos = anchorRef + AnchoredPosition + new Vector2(offset.X, offset.Y);
        Rect = new RectF(-Pivot.X * size.X, -Pivot.Y * size.Y, size.X, size.Y);

        Quaternion q = Transform.LocalRotation;
        Vector3 scale = Transform.LocalScale;
        Vector3 ax = Vector3.Transform(Vector3.UnitX, q) * scale.X;
        Vector3 ay = Vector3.Transform(Vector3.UnitY, q) * scale.Y;
        var local = new Matrix3x2(ax.X, ax.Y, ay.X, ay.Y, pivotPos.X, pivotPos.Y);
        SetMatrix(local * parentToCanvas);
        canvas = owner;
        layoutFrame = frame;
    }

    internal void SetMatrix(Matrix3x2 m)
    {
        LocalToCanvas = m;
        invertible = Matrix3x2.Invert(m, out canvasToLocal);
    }

    public static RectTransform? Of(GameObject o) => o.GetComponent<RectTransform>();
}
