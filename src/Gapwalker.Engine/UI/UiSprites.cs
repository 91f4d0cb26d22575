using System.Numerics;

namespace Gapwalker.Engine;

/// <summary>
/// Textures made in code for the flat UI look: a white rounded rectangle with smooth edges
/// (nine-sliced and tinted for buttons and panels) and a soft one for drop shadows.
/// They never change, so one copy serves every world.
/// </summary>
public static class UiSprites
{
    /// <summary>Corner radius of <see cref="Rounded"/> in texture pixels.</summary>
    public const int Radius = 48;
    /// <summary>Width of the soft edge of <see cref="Soft"/> in texture pixels.</summary>
    public const int Blur = 32;

    private static readonly Lazy<Sprite> rounded = new(() => Make(Radius, 0));
    private static readonly Lazy<Sprite> soft = new(() => Make(Radius, Blur));

    public static Sprite Rounded => rounded.Value;
    public static Sprite Soft => soft.Value;

    private static Sprite Make(int radius, int blur)
    {
        int edge = radius + blur;
        int size = edge * 2 + 4;
        var px = new byte[size * size * 4];
        float half = size / 2f;
        float inner = half - blur - 0f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Signed distance to a rounded square of half size 'inner' and corner 'radius'.
                float qx = MathF.Abs(x + 0.5f - half) - (inner - radius);
                float qy = MathF.Abs(y + 0.5f - half) - (inner - radius);
                float outside = new Vector2(MathF.Max(qx, 0), MathF.Max(qy, 0)).Length();
                float d = outside + MathF.Min(MathF.Max(qx, qy), 0) - radius;
                float a = blur == 0 ? Math.Clamp(0.5f - d, 0f, 1f) : SmoothFall(d, blur);
                int i = (y * size + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = 255;
                px[i + 3] = (byte)MathF.Round(a * 255f);
            }
        var tex = new Texture(size, size, px);
        float b = edge + 2;
        return new Sprite(tex) { Border = new Vector4(b, b, b, b) };
    }

    // Full inside, fading to nothing over 'blur' pixels outside the shape.
    private static float SmoothFall(float d, float blur)
    {
        float t = Math.Clamp((d + blur * 0.25f) / blur, 0f, 1f);
        return 1f - t * t * (3f - 2f * t);
    }
}
