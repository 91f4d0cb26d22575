using System.Numerics;

namespace Gapwalker.Engine;

/// <summary>
/// An orthographic camera along z: it shows the x/y plane around its position into its viewport
/// rectangle (window fractions, origin bottom left). Cameras draw in order of <see cref="Depth"/>.
/// <see cref="OrthographicSize"/> is the half-height of the view at <see cref="ReferenceAspect"/>:
/// a wider viewport shows more to the sides, a taller one keeps the width and the bottom edge and
/// shows more above, so a tall phone sees the same play with more sky.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>The shape (width/height) a camera's size is framed for: 9 wide by 16 high.</summary>
    public const float ReferenceAspect = 9f / 16f;

    public float OrthographicSize { get; set; } = 5f;
    public RectF Rect { get; set; } = new(0, 0, 1, 1);
    public float Depth { get; set; }
    public int CullingMask { get; set; } = ~0;
    /// <summary>Fill the viewport with this colour before drawing; null draws over what is there.</summary>
    public Color? ClearColor { get; set; } = Color.Black;

    /// <summary>
    /// Where the centre of the view sits relative to the camera's position, in world units: a
    /// lens shift that frames the picture without moving the camera object.
    /// </summary>
    public Vector2 ViewOffset { get; set; }

    /// <summary>The world x/y at the centre of the view at <see cref="ReferenceAspect"/>.</summary>
    public Vector2 ViewCentre
    {
        get
        {
            Vector3 p = Transform.Position;
            return new Vector2(p.X + ViewOffset.X, p.Y + ViewOffset.Y);
        }
    }

    /// <summary>Half the height of the view, in world units, in a viewport of this aspect (width/height).</summary>
    public float HalfHeightAt(float aspect) =>
        aspect > 0f && aspect < ReferenceAspect ? OrthographicSize * (ReferenceAspect / aspect) : OrthographicSize;

    /// <summary>The world x/y at the centre of the view in a viewport of this aspect: raised as the view grows upward.</summary>
    public Vector2 ViewCentreAt(float aspect)
    {
        Vector2 c = ViewCentre;
        return new Vector2(c.X, c.Y + (HalfHeightAt(aspect) - OrthographicSize));
    }

    public bool Shows(int layer) => (CullingMask & (1 << layer)) != 0;

    public override void OnEnable() => World.Current.GetOrCreate<CameraList>().Add(this);
    public override void OnDisable() => World.Current.GetOrCreate<CameraList>().Remove(this);

    /// <summary>World x/y to viewport fractions (0..1 across the viewport) for a given aspect (width/height).</summary>
    public Vector2 WorldToViewport(Vector3 world, float aspect)
    {
        Vector2 p = ViewCentreAt(aspect);
        float halfH = HalfHeightAt(aspect);
        float halfW = halfH * aspect;
        return new Vector2((world.X - p.X + halfW) / (2 * halfW), (world.Y - p.Y + halfH) / (2 * halfH));
    }
}
