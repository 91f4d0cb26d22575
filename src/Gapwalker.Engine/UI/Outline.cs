using System.Numerics;

namespace Gapwalker.Engine;

/// <summary>
/// A dark rim and a drop shadow under the element's text label, so it stays readable over any
/// picture. Drawn by the host as offset copies of the text: <see cref="Width"/> in canvas
/// units all round, and the shadow at <see cref="ShadowDistance"/> (y up).
/// </summary>
public sealed class Outline : Component
{
    public Color Color { get; set; } = new(0.08f, 0.08f, 0.12f, 0.85f);
    public float Width { get; set; } = 4f;
    public Color ShadowColor { get; set; } = new(0f, 0f, 0f, 0.35f);
    public Vector2 ShadowDistance { get; set; } = new(0f, -8f);
}
