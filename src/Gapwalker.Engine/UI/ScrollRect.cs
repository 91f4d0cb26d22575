using System.Numerics;

namespace Gapwalker.Engine;

public enum ScrollMovement { Elastic, Clamped }

/// <summary>
/// A vertical scrolling list: its <see cref="Content"/> (anchored at the viewport's top) moves
/// with a drag and with the mouse wheel, is clipped to the viewport (give the viewport a
/// <see cref="RectMask"/>), and either springs back past its ends or is clamped to them.
/// After a drag the content glides on and slows down.
/// </summary>
public sealed class ScrollRect : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private float dragStartOffset;
    private Vector2 dragStartPointer;
    private bool dragging;
    private float velocity;
    private float springVelocity;
    private float lastOffset;

    public RectTransform? Content { get; set; }
    /// <summary>The clipping rectangle; its own object when not set.</summary>
    public RectTransform? Viewport { get; set; }
    public ScrollMovement Movement { get; set; } = ScrollMovement.Elastic;
    /// <summary>Seconds the content takes to spring back into place.</summary>
    public float Elasticity { get; set; } = 0.1f;
    public bool Inertia { get; set; } = true;
    /// <summary>Fraction of the gliding speed kept after one second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;
    /// <summary>Canvas units per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 60f;

    public bool IsDragging => dragging;

    /// <summary>How far the content is scrolled down from its top, in canvas units.</summary>
    public float Offset
    {
        get => Content?.AnchoredPosition.Y ?? 0f;
        set { if (Content is not null) Content.AnchoredPosition = new Vector2(Content.AnchoredPosition.X, value); }
    }

    /// <summary>The largest in-bounds offset: content height minus viewport height, at least 0.</summary>
    public float MaxOffset
    {
        get
        {
            RectTransform? view = Viewport ?? GameObject.GetComponent<RectTransform>();
            if (Content is null || view is null) return 0f;
            return MathF.Max(0f, Content.Rect.Height - view.Rect.Height);
        }
    }

    /// <summary>1 at the top, 0 at the bottom.</summary>
    public float NormalizedPosition
    {
        get => MaxOffset <= 0 ? 1f : 1f - Math.Clamp(Offset / MaxOffset, 0f, 1f);
        set { Offset = (1f - Math.Clamp(value, 0f, 1f)) * MaxOffset; velocity = 0; }
    }

    public void OnBeginDrag(PointerEventData e)
    {
        dragging = true;
        velocity = 0;
        dragStartOffset = Offset;
        dragStartPointer = e.Position;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!dragging) return;
        float wanted = dragStartOffset + (e.Position.Y - dragStartPointer.Y);
        float max = MaxOffset;
        if (Movement == ScrollMovement.Clamped) wanted = Math.Clamp(wanted, 0f, max);
        else
        {
            float view = ViewHeight;
            if (wanted < 0) wanted = -Rubber(-wanted, view);
            else if (wanted > max) wanted = max + Rubber(wanted - max, view);
        }
        Offset = wanted;
    }

    public void OnEndDrag(PointerEventData e) => dragging = false;

    public void OnScroll(PointerEventData e)
    {
        // The wheel moves the view, not the finger: a notch away from the user shows what lies above.
        float o = Offset - e.ScrollDelta * ScrollSensitivity;
        Offset = Math.Clamp(o, 0f, MaxOffset);
        velocity = 0;
    }

    public override void LateUpdate()
    {
        float dt = World.Current.Clock.UnscaledFrameTime;
        if (dt <= 0 || Content is null) return;
        float offset = Offset;
        if (dragging)
        {
            if (Inertia) velocity = Lerp(velocity, (offset - lastOffset) / dt, MathF.Min(1f, dt * 10f));
            lastOffset = offset;
            return;
        }
        float max = MaxOffset;
        float target = Math.Clamp(offset, 0f, max);
        if (Movement == ScrollMovement.Elastic && target != offset)
        {
            offset = SmoothDamp(offset, target, ref springVelocity, Elasticity, dt);
            if (MathF.Abs(offset - target) < 0.5f) { offset = target; springVelocity = 0; }
            velocity = 0;
        }
        else if (Inertia && velocity != 0)
        {
            velocity *= MathF.Pow(DecelerationRate, dt);
            if (MathF.Abs(velocity) < 1f) velocity = 0;
            offset += velocity * dt;
            if (Movement == ScrollMovement.Clamped) { offset = Math.Clamp(offset, 0f, max); }
        }
        else if (Movement == ScrollMovement.Clamped) offset = target;
        Offset = offset;
        lastOffset = offset;
    }

    private float ViewHeight => (Viewport ?? GameObject.GetComponent<RectTransform>())?.Rect.Height ?? 1f;

    private static float Rubber(float over, float view) => (1f - 1f / (over * 0.55f / MathF.Max(1f, view) + 1f)) * view;

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    private static float SmoothDamp(float current, float target, ref float vel, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (vel + omega * change) * dt;
        vel = (vel - omega * temp) * exp;
        return target + (change + temp) * exp;
    }
}
