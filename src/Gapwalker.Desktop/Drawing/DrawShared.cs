using System.Numerics;
using RColor = Raylib_cs.Color;

namespace Gapwalker.Desktop;

/// <summary>What the world's drawer and the canvas painter both need, written once.</summary>
internal static class DrawShared
{
    /// <summary>
    /// Shown above this share of its size a picture is read from its full level alone, the cheaper
    /// path on a software renderer; a little above a half, so one right at the boundary keeps its mipmaps.
    /// </summary>
    public const float HalfSize = 0.55f;

    public static RColor ToRaylib(Gapwalker.Engine.Color c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.R * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.G * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.B * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.A * 255f), 0, 255));

    /// <summary>How much a matrix scales lengths, on average over the two axes: window pixels per unit.</summary>
    public static float ScaleOf(Matrix3x2 m) => MathF.Sqrt(MathF.Abs(m.M11 * m.M22 - m.M12 * m.M21));
}
