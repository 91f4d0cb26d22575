using System.Numerics;
using Gapwalker.Engine;

namespace Gapwalker.Game;

/// <summary>
/// Scrolls the texture of its renderer's first shared material by <see cref="speed"/> per
/// second. The material is shared, so everything drawn with it scrolls together; the offset
/// keeps growing and is never wrapped (the texture repeats).
/// </summary>
public class UVAni : Component
{
    public Vector2 speed;
    public Vector2 offset;
    private Material? _m;
    private Vector2 _mOffset;

    public override void Start()
    {
        Material[]? shared = GetComponent<Renderer>()?.SharedMaterials;
        _m = shared is { Length: > 0 } ? shared[0] : null;
    }

    public override void Update()
    {
        float dt = Time.DeltaTime;
        _mOffset.X += speed.X * dt;
        _mOffset.Y += speed.Y * dt;
        if (_m != null) _m.MainTextureOffset = _mOffset + offset;
    }
}
