using System.Collections.Concurrent;
using System.Numerics;

namespace Gapwalker.Engine;

/// <summary>
/// The focus ring's picture, made in code: a rounded outline, nine-sliced so that its corners
/// keep their radius on any control. A light band (tinted by the image's colour) between two thin
/// dark edges, so it shows on a bright plate and on a dark sky alike. One copy per radius and width.
/// </summary>
public static class FocusRingArt
{
    private static readonly ConcurrentDictionary<(int, int), Sprite> made = new();

    /// <summary>A ring whose outer edge has the given corner radius, with a line of the given width (canvas units, drawn a texel to a unit).</summary>
    public static Sprite Ring(float radius, float width)
    {
        int r = Math.Clamp((int)radius, 0, 256);
        int w = Math.Clamp((int)width, 2, 64);
        if (made.TryGetValue((r, w), out Sprite? s)) return s;
        return made.GetOrAdd((r, w), static k => Make(k.Item1, k.Item2));
    }

    private static Sprite Make(int radius, int width)
    {
        // The corners take radius (at least the line) texels each way; two more texels of middle stretch.
        int corner = Math.Max(radius, width + 2);
        int size = corner * 2 + 2;
        var px = new byte[size * size * 4];
        float half = size / 2f;
        const float edge = 1.5f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Signed distance to the outer rounded square (negative inside).
                float qx = MathF.Abs(x + 0.5f - half) - (half - radius);
                float qy = MathF.Abs(y + 0.5f - half) - (half - radius);
                float d = new Vector2(MathF.Max(qx, 0), MathF.Max(qy, 0)).Length() + MathF.Min(MathF.Max(qx, qy), 0) - radius;
                // Coverage of the band between the outer edge (d = 0) and the inner one (d = -width).
                float a = Math.Clamp(0.5f - d, 0f, 1f) * Math.Clamp(d + width + 0.5f, 0f, 1f);
                // Dark near either edge of the band, light in its middle.
                float fromEdge = MathF.Min(-d, d + width);
                float light = Math.Clamp((fromEdge - edge) / 1f, 0f, 1f);
                byte shade = (byte)MathF.Round(20f + light * 235f);
                int i = (y * size + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = shade;
                px[i + 3] = (byte)MathF.Round(a * (0.75f + 0.25f * light) * 255f);
            }
        float b = corner + 1;
        return new Sprite(new Texture(size, size, px)) { Border = new Vector4(b, b, b, b) };
    }
}
