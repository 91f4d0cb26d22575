using System.Numerics;

namespace Gapwalker.Engine;

/// <summary>A drawn UI element: an image or a text label, on an object with a <see cref="RectTransform"/>.</summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the element takes the pointer (and so hides what lies under it from events).</summary>
    public bool RaycastTarget { get; set => UiField.Set(ref field, value); } = true;

    /// <summary>A second tint set by a button for its normal, hovered, pressed and disabled looks.</summary>
    public Color StateTint { get; set; } = Color.White;

    public Color DrawColor => Color * StateTint;

    public RectTransform? RectTransform => GameObject.GetComponent<RectTransform>();

    public override void Awake()
    {
        if (GameObject.GetComponent<RectTransform>() is null) GameObject.AddComponent<RectTransform>();
    }
}

public enum ImageType { Simple, Sliced }

/// <summary>
/// A sprite or a plain colour filling the element's rectangle. A plain colour with a
/// <see cref="CornerRadius"/> draws as a rounded rectangle; a sliced sprite keeps its borders.
/// </summary>
public sealed class Image : Graphic
{
    public Sprite? Sprite { get; set; }
    public ImageType Type { get; set; } = ImageType.Simple;
    /// <summary>Corner radius in canvas units for plain-colour images (0: square corners).</summary>
    public float CornerRadius { get; set; }
    /// <summary>Keeps the sprite's aspect, fitting it inside the rectangle.</summary>
    public bool PreserveAspect { get; set; }
}

/// <summary>A soft drop shadow drawn under the element's image.</summary>
public sealed class Shadow : Component
{
    public Color Color { get; set; } = new(0.05f, 0.08f, 0.15f, 0.22f);
    /// <summary>Offset in canvas units (y up, so a negative y falls below).</summary>
    public Vector2 Distance { get; set; } = new(0f, -6f);
    /// <summary>Width of the soft edge in canvas units.</summary>
    public float Softness { get; set; } = 14f;
}

/// <summary>Clips the element's descendants, for drawing and for the pointer, to its rectangle.</summary>
public sealed class RectMask : Component
{
}
