using System.Numerics;
using Gapwalker.Engine;

namespace Gapwalker.Game.Art;

/// <summary>
/// Helpers for painting a background in fractions of the picture (u across, v down), so one
/// routine paints the full picture and the shop thumbnail alike.
///
/// The background strip lays every other copy mirrored, and neighbouring copies overlap by a
/// little (0.24 of 10.24 units). So every ridge line is flat across a margin at both edges and
/// built from cos(kπu) terms, whose slope is zero at both ends; single features stay out of the
/// margins. The strip then runs on without a seam or a kink.
///
/// Where a copy meets its mirror, everything near the edge shows twice, mirrored, side by side.
/// That reads as landscape for hills and small scattered things, but a cloud, the sun or a boat
/// beside its own mirror image reads as a clone; such shapes keep <see cref="ShapeMargin"/> clear
/// of both edges.
/// </summary>
internal sealed class Landscape(PixelCanvas canvas, int seed)
{
    /// <summary>Fraction of the width at each edge over which every ridge is held flat.</summary>
    public const float EdgeMargin = 0.03f;

    /// <summary>
    /// Fraction of the width at each edge that single shapes stay out of: the widest view (9:16,
    /// 4.05 of the picture's 10.24 units) holds just under this much on each side of a seam, so
    /// a shape and its mirror image are never seen together.
    /// </summary>
    public const float ShapeMargin = 0.2f;

    /// <summary>The centre u of a single shape of the given half width, moved in off the edges if needed.</summary>
    public static float Inside(float u, float halfWidthU) =>
        Math.Clamp(u, ShapeMargin + halfWidthU, 1f - ShapeMargin - halfWidthU);

    public PixelCanvas Canvas => canvas;
    public Random Random { get; } = new(seed);
    public float W => canvas.Width;
    public float H => canvas.Height;
    /// <summary>Scale of one pixel of the 2048-wide picture, for sizes given in pixels.</summary>
    public float K => canvas.Width / 2048f;
    public float X(float u) => u * canvas.Width;
    public float Y(float v) => v * canvas.Height;

    /// <summary>u squeezed inside the margins, constant at both ends.</summary>
    public static float Inner(float u) => Math.Clamp((u - EdgeMargin) / (1f - 2f * EdgeMargin), 0f, 1f);

    /// <summary>A ridge: v = baseV + Σ amp·cos(kπu'), flat near the edges.</summary>
    public Func<float, float> Ridge(float baseV, params (int K, float Amp)[] terms)
    {
        return px =>
        {
            float u = Inner(px / canvas.Width);
            float v = baseV;
            foreach (var (k, a) in terms) v += a * MathF.Cos(k * MathF.PI * u);
            return v * canvas.Height;
        };
    }

    /// <summary>Random ridge terms: a few broad swells and finer wrinkles.</summary>
    public (int K, float Amp)[] Terms(float amp, int lowK, int highK, int count)
    {
        var t = new (int, float)[count];
        for (int i = 0; i < count; i++)
        {
            int k = lowK + (int)((highK - lowK) * (i / (float)Math.Max(1, count - 1)));
            float a = amp / (1f + i * 0.9f) * (Random.NextSingle() < 0.5f ? -1f : 1f) * (0.6f + 0.4f * Random.NextSingle());
            t[i] = (k + Random.Next(0, 2), a);
        }
        return t;
    }

    /// <summary>
    /// The sky, top to bottom: a smooth gradient, flat at the top row, so it runs on out of the
    /// plain colour the camera clears to above the picture without a visible start.
    /// </summary>
    public void Sky(params (float V, Color C)[] stops) =>
        canvas.FillRect(0, 0, canvas.Width, canvas.Height, Paint.Vertical(0, canvas.Height, Gradient.Smooth(stops)));

    /// <summary>A soft sun (or moon) with a wide glow.</summary>
    public void Sun(float u, float v, float radiusV, Color core, Color rim, Color glow)
    {
        float x = X(Inside(u, radiusV * H / W)), y = Y(v), r = Y(radiusV);
        // The glow stops short of the top row, which stays plain for the clear colour above it.
        float g = MathF.Min(r * 5f, y - 2f);
        canvas.FillCircle(x, y, g, Paint.Radial(x, y, g, Gradient.Smooth((0f, glow), (0.3f, glow.WithAlpha(glow.A * 0.35f)), (1f, glow.WithAlpha(0f)))));
        canvas.FillCircle(x, y, r, Paint.Radial(x, y - r * 0.3f, r * 1.3f, new Gradient((0f, core), (1f, rim))), feather: 1.5f * K);
    }

    /// <summary>
    /// A puffy cloud of overlapping ellipses on a flat base, painted whole on its own layer and
    /// then laid on with its opacity, so the overlaps of the puffs do not show.
    /// </summary>
    public void Cloud(float u, float v, float widthU, Color body, Color shade)
    {
        float w = X(widthU);
        int size = (int)MathF.Ceiling(w * 1.2f);
        float cx = size / 2f, cy = size * 0.62f;
        int left = (int)(X(Inside(u, widthU * 0.5f)) - cx), top = (int)(Y(v) - cy);
        // Only the layer's rows that land on the canvas's (a band of the picture holds few).
        var layer = canvas.LayerFor(size, size, top);
        int puffs = 4 + Random.Next(0, 3);
        var shapes = new (float X, float Y, float R)[puffs];
        for (int i = 0; i < puffs; i++)
        {
            float t = (i + 0.5f) / puffs;
            float r = w * (0.11f + 0.12f * MathF.Sin(t * MathF.PI)) * (0.85f + 0.3f * Random.NextSingle());
            shapes[i] = (cx - w * 0.4f + t * w * 0.8f, cy - r * 0.35f, r);
        }
        // The shade is the same cloud a little lower; the body leaves it showing along the bottom.
        float drop = w * 0.035f;
        foreach (Color col in new[] { shade, body })
        {
            float dy = col == shade ? drop : 0f;
            foreach (var (x, y, r) in shapes) layer.FillCircle(x, y + dy, r, col.WithAlpha(1f), feather: 1.2f * K);
            layer.FillRoundRect(cx, cy + dy, w * 0.94f, w * 0.13f, w * 0.065f, col.WithAlpha(1f), feather: 1.2f * K);
        }
        canvas.Draw(layer, left, top, opacity: body.A);
    }

    /// <summary>Fills below a ridge with a gradient from its top colour to its bottom colour.</summary>
    public void Hill(Func<float, float> ridge, float topV, float bottomV, Color top, Color bottom) =>
        canvas.FillBand(ridge, null, Paint.Vertical(Y(topV), Y(bottomV), top, bottom));

    /// <summary>
    /// Random spots (stars, snowflakes, sparkles) inside the margins and a band of v. They may
    /// thin out downward (fadeDown: the share of their strength lost by v1), and fade in over
    /// fadeInV below v0, so a band that starts at the top of the sky has no line where it starts.
    /// </summary>
    public void Dots(int count, float v0, float v1, float r0, float r1, Color c, float fadeDown = 0f, float fadeInV = 0f)
    {
        for (int i = 0; i < count; i++)
        {
            float u = EdgeMargin * 1.5f + Random.NextSingle() * (1f - 3f * EdgeMargin);
            float v = v0 + Random.NextSingle() * (v1 - v0);
            float r = (r0 + Random.NextSingle() * (r1 - r0)) * K;
            float a = c.A * (1f - fadeDown * (v - v0) / MathF.Max(v1 - v0, 1e-4f)) * (0.5f + 0.5f * Random.NextSingle());
            if (fadeInV > 0f) a *= Ease(Math.Clamp((v - v0) / fadeInV, 0f, 1f));
            canvas.FillCircle(X(u), Y(v), MathF.Max(r, 0.35f), c.WithAlpha(a), feather: r * 0.6f);
        }
    }

    public Vector2 P(float u, float v) => new(X(u), Y(v));

    private static float Ease(float t) => t * t * (3f - 2f * t);
}
