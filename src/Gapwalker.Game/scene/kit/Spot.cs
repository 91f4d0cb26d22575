using System.Numerics;

namespace Gapwalker.Game;

/// <summary>
/// Where an element sits: an anchor point of its parent (0..1 on each axis, y up) and the offset
/// of the element's centre from that point, in canvas units of the 1080×1920 reference. Elements
/// hung from the top or bottom edge keep their distance to that edge when the screen is taller.
/// </summary>
public readonly record struct Spot(Vector2 Anchor, Vector2 Offset)
{
    public static Spot Centre(float x = 0, float y = 0) => new(new(0.5f, 0.5f), new(x, y));
    public static Spot Top(float x = 0, float y = 0) => new(new(0.5f, 1f), new(x, y));
    public static Spot Bottom(float x = 0, float y = 0) => new(new(0.5f, 0f), new(x, y));
    public static Spot TopLeft(float x = 0, float y = 0) => new(new(0f, 1f), new(x, y));
    public static Spot TopRight(float x = 0, float y = 0) => new(new(1f, 1f), new(x, y));
    public static Spot BottomLeft(float x = 0, float y = 0) => new(new(0f, 0f), new(x, y));
    public static Spot BottomRight(float x = 0, float y = 0) => new(new(1f, 0f), new(x, y));

    /// <summary>
    /// The spot of an element of a given size whose near edges keep a margin from the anchor
    /// point (a corner, or the middle of an edge): for laying out from the edges in.
    /// </summary>
    public static Spot Inset(Vector2 anchor, Vector2 margin, Vector2 size) => new(anchor, margin + (new Vector2(0.5f) - anchor) * size);
}
