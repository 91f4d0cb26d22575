using System.Numerics;
using Gapwalker.Engine;

namespace Gapwalker.Game.Art;

/// <summary>
/// Colour stops along 0..1, blended linearly between stops, or smoothly: a smooth gradient
/// bends through its stops without a crease (no band where the slope changes) and leaves its
/// first and last stop flat, so it runs on into a plain colour beyond either end.
/// </summary>
public sealed class Gradient
{
    private readonly (float T, Color C)[] stops;
    // Per stop, the slope of each channel along t; null for linear blending.
    private readonly Vector4[]? slopes;

    public Gradient(params (float T, Color C)[] stops) : this(stops, smooth: false) { }

    private Gradient((float T, Color C)[] stops, bool smooth)
    {
        if (stops.Length == 0) throw new ArgumentException("a gradient needs at least one stop");
        this.stops = stops.OrderBy(s => s.T).ToArray();
        if (smooth) slopes = Slopes(this.stops);
    }

    /// <summary>A gradient without creases, flat at both ends (see the class summary).</summary>
    public static Gradient Smooth(params (float T, Color C)[] stops) => new(stops, smooth: true);

    public Color At(float t)
    {
        if (t <= stops[0].T) return stops[0].C;
        for (int i = 1; i < stops.Length; i++)
        {
            if (t <= stops[i].T)
            {
                var (t0, c0) = stops[i - 1];
                var (t1, c1) = stops[i];
                float h = MathF.Max(t1 - t0, 1e-6f), s = (t - t0) / h;
                if (slopes is null) return Color.Lerp(c0, c1, s);
                // Cubic Hermite between the two stops with their slopes.
                float s2 = s * s, s3 = s2 * s;
                float h00 = 2 * s3 - 3 * s2 + 1, h10 = s3 - 2 * s2 + s, h01 = 3 * s2 - 2 * s3, h11 = s3 - s2;
                Vector4 v = h00 * V(c0) + h10 * h * slopes[i - 1] + h01 * V(c1) + h11 * h * slopes[i];
                v = Vector4.Clamp(v, Vector4.Zero, Vector4.One);
                return new Color(v.X, v.Y, v.Z, v.W);
            }
        }
        return stops[^1].C;
    }

    private static Vector4 V(Color c) => new(c.R, c.G, c.B, c.A);

    /// <summary>
    /// Slopes that never overshoot a stop (a weighted harmonic mean of the neighbouring secants,
    /// zero where a channel turns), and zero at both ends.
    /// </summary>
    private static Vector4[] Slopes((float T, Color C)[] st)
    {
        int n = st.Length;
        var m = new Vector4[n];
        for (int k = 1; k < n - 1; k++)
        {
            float h0 = MathF.Max(st[k].T - st[k - 1].T, 1e-6f), h1 = MathF.Max(st[k + 1].T - st[k].T, 1e-6f);
            Vector4 d0 = (V(st[k].C) - V(st[k - 1].C)) / h0, d1 = (V(st[k + 1].C) - V(st[k].C)) / h1;
            float w0 = 2 * h1 + h0, w1 = h1 + 2 * h0;
            m[k] = new Vector4(Mean(d0.X, d1.X, w0, w1), Mean(d0.Y, d1.Y, w0, w1), Mean(d0.Z, d1.Z, w0, w1), Mean(d0.W, d1.W, w0, w1));
        }
        return m;

        static float Mean(float a, float b, float wa, float wb) => a * b <= 0f ? 0f : (wa + wb) / (wa / a + wb / b);
    }
}

/// <summary>What a shape is filled with: a plain colour or a colour that depends on the pixel.</summary>
public readonly struct Paint
{
    private readonly Func<float, float, Color>? at;

    private Paint(Color solid, Func<float, float, Color>? at, bool rowConstant)
    {
        Solid = solid;
        this.at = at;
        IsRowConstant = rowConstant || at is null;
    }

    public Color Solid { get; }
    public bool IsSolid => at is null;
    /// <summary>True when the colour depends on y only, so a fill may sample it once per row.</summary>
    public bool IsRowConstant { get; }

    public Color At(float x, float y) => at is null ? Solid : at(x, y);

    public static implicit operator Paint(Color c) => new(c, null, true);

    public static Paint Of(Func<float, float, Color> at) => new(default, at, false);

    /// <summary>A gradient from y0 (stop 0) to y1 (stop 1), the same across each row.</summary>
    public static Paint Vertical(float y0, float y1, Gradient g) =>
        new(default, (_, y) => g.At((y - y0) / (y1 - y0)), true);

    public static Paint Vertical(float y0, float y1, Color top, Color bottom) =>
        Vertical(y0, y1, new Gradient((0f, top), (1f, bottom)));

    /// <summary>A gradient along the line from (x0, y0) to (x1, y1).</summary>
    public static Paint Linear(float x0, float y0, float x1, float y1, Gradient g)
    {
        float vx = x1 - x0, vy = y1 - y0, len2 = MathF.Max(vx * vx + vy * vy, 1e-6f);
        return new(default, (x, y) => g.At(((x - x0) * vx + (y - y0) * vy) / len2), false);
    }

    public static Paint Linear(float x0, float y0, float x1, float y1, Color c0, Color c1) =>
        Linear(x0, y0, x1, y1, new Gradient((0f, c0), (1f, c1)));

    /// <summary>A gradient from the centre (stop 0) out to radius r (stop 1).</summary>
    public static Paint Radial(float cx, float cy, float r, Gradient g) =>
        new(default, (x, y) => g.At(MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) / r), false);
}
