using System.Numerics;

namespace Gapwalker.Engine;

// The ring: an image hung on the focused control.
public sealed partial class FocusNavigator
{
    private void PlaceRing(Button? on)
    {
        if (on is null)
        {
            if (ring is { IsDestroyed: false, ActiveSelf: true }) ring.SetActive(false);
            return;
        }
        if (ring is null || ring.IsDestroyed)
        {
            ring = new GameObject("FocusRing");
            ring.AddComponent<RectTransform>();
            // Hung on the control, not laid out with its glyph and caption.
            ring.AddComponent<IgnoreLayout>();
            Image img = ring.AddComponent<Image>();
            img.RaycastTarget = false;
            img.Type = ImageType.Sliced;
            ringOn = null;
        }
        if (ringOn != on || ring.Transform.Parent != on.Transform)
        {
            // A child of the control, so it moves, turns and scales with its tweens and is clipped with its list.
            ring.Transform.SetParent(on.Transform, worldPositionStays: false);
            ring.Transform.LocalPosition = Vector3.Zero;
            ring.Transform.LocalRotation = Quaternion.Identity;
            ring.Transform.LocalScale = Vector3.One;
            float gap = RingGap;
            ring.GetComponent<RectTransform>()!.Stretch(-gap, -gap, -gap, -gap);
            ringOn = on;
        }
        // Set only on a change, so a still ring leaves the picture still.
        Image ringImage = ring.GetComponent<Image>()!;
        if (ringImage.Color != RingColor) ringImage.Color = RingColor;
        Sprite look = FocusRingArt.Ring(MathF.Round(CornerRadius(on) + RingGap), MathF.Round(RingWidth));
        if (ringImage.Sprite != look) ringImage.Sprite = look;
        if (!ring.ActiveSelf) ring.SetActive(true);
    }

    /// <summary>The corner radius of the control's picture, so the ring runs round it at an even distance.</summary>
    private static float CornerRadius(Button b)
    {
        RectF r = b.GameObject.GetComponent<RectTransform>()?.Rect ?? default;
        float half = MathF.Min(r.Width, r.Height) / 2f;
        if (b.GameObject.GetComponent<Image>() is not { } img) return 0f;
        float radius;
        if (img.Sprite is null) radius = img.CornerRadius;
        else if (img.Type == ImageType.Sliced && img.Sprite.Border != Vector4.Zero) radius = img.Sprite.Border.X;
        // A picture stretched whole over a button is a round plate.
        else radius = half;
        return Math.Clamp(radius, 0f, MathF.Max(0f, half));
    }
}
