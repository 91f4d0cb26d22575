/*
 * Computes small UI pictures pixel by pixel, with no image files. Each picture method tests every
 * pixel against a shape, writes its colour through Put into a fresh RGBA buffer and wraps that in
 * a new Texture. Nothing is cached, so each call builds another texture.
 */
using System.Numerics;
using Gapwalker.Engine;

namespace Gapwalker.Game;

/// <summary>Pictures for the UI gallery, drawn in code: a stripe tile, a coin and a framed panel.</summary>
internal static class GalleryArt
{
    public static Texture Stripes()
    {
        const int n = 32;
        var px = new byte[n * n * 4];
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                // The diagonal period equals the tile size, so stripes meet across the edges when
                // the texture repeats: x + y = 32 wraps to 0.
                bool band = ((x + y) % n) < n / 2;
                Put(px, n, x, y, band ? Color.Hex("#e6ebf3") : Color.Hex("#dfe5ef"));
            }
        return new Texture(n, n, px) { Repeat = true };
    }

    public static Sprite Coin()
    {
        const int n = 128;
        var px = new byte[n * n * 4];
        Color rim = Color.Hex("#d99a06"), face = Color.Hex("#fbbf24"), shine = Color.Hex("#fde68a");
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(n / 2f, n / 2f));
                // Edge smoothing one pixel wide: opaque up to d = 61.5, clear from 62.5.
                float a = Math.Clamp(n / 2f - 2f - d + 0.5f, 0f, 1f);
                Color c = d > n / 2f - 12f ? rim : face;
                // A thin inner ring, 34 < d < 40; the shine below stays inside it.
                if (d < n / 2f - 24f && d > n / 2f - 30f) c = rim;
                if (x < y * 0.6f + 20 && x > y * 0.6f && d < n / 2f - 30f) c = shine;
                Put(px, n, x, y, c.WithAlpha(a));
            }
        return new Sprite(new Texture(n, n, px));
    }

    /// <summary>A rounded white panel with a grey frame, nine-sliced by its 28-pixel borders.</summary>
    public static Sprite Panel()
    {
        const int n = 96;
        const float r = 24f, frame = 4f;
        var px = new byte[n * n * 4];
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float qx = MathF.Abs(x + 0.5f - n / 2f) - (n / 2f - r);
                float qy = MathF.Abs(y + 0.5f - n / 2f) - (n / 2f - r);
                // Signed distance to the rounded outline, negative inside: the middle of the right
                // edge (x = 95) gives 23.5 - 24 = -0.5.
                float d = new Vector2(MathF.Max(qx, 0), MathF.Max(qy, 0)).Length() + MathF.Min(MathF.Max(qx, qy), 0) - r;
                float a = Math.Clamp(0.5f - d, 0f, 1f);
                float inFrame = Math.Clamp(d + frame + 0.5f, 0f, 1f);
                Color c = Color.Lerp(Color.Hex("#ffffff"), Color.Hex("#94a3b8"), inFrame);
                Put(px, n, x, y, c.WithAlpha(a));
            }
        // 28 is radius plus frame (24 + 4), so stretching leaves the corners intact.
        return new Sprite(new Texture(n, n, px)) { Border = new Vector4(28, 28, 28, 28) };
    }

    private static void Put(byte[] px, int n, int x, int y, Color c)
    {
        // Row by row, four bytes a pixel; channels must lie in 0..1.
        int i = (y * n + x) * 4;
        px[i] = (byte)(c.R * 255);
        px[i + 1] = (byte)(c.G * 255);
        px[i + 2] = (byte)(c.B * 255);
        px[i + 3] = (byte)(c.A * 255);
    }
}
