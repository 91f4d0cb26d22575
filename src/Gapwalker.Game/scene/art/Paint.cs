using Gapwalker.Engine;

namespace Gapwalker.Game.Art;

/// <summary>Colour stops along 0..1, sampled with linear blending.</summary>
public sealed class Gradient
{
    private readonly (float T, Color C)[] stops;

    public Gradient(params (float T, Color C)[] stops)
    {
        if (stops.Length == 0) throw new ArgumentException("a gradient needs at least one stop");
        this.stops = stops.OrderBy(s => s.T).ToArray();
    }

    public Color At(float t)
    {
        if (t <= stops[0].T) return stops[0].C;
        for (int i = 1; i < stops.Length; i++)
        {
            if (t <= stops[i].T)
            {
                var (t0, c0) = stops[i - 1];
                var (t1, c1) = stops[i];
                return Color.Lerp(c0, c1, (t - t0) / MathF.Max(t1 - t0, 1e-6f));
            }
        }
        return stops[^1].C;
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
