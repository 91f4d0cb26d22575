namespace Gapwalker.Game.Art;

public sealed partial class PixelCanvas
{
    // The bands of one picture share the curves of their band fills (see CurvesOf); null on a
    // canvas painted alone.
    private readonly SharedCurves? sharedCurves;
    private int bandFills;

    private PixelCanvas(int width, int height, int top, int bottom, float[] reuse, SharedCurves shared)
        : this(width, height, top, bottom, reuse) => sharedCurves = shared;

    /// <summary>A band fill's two curves over its columns: each at the column's centre, and the scale across its slope there.</summary>
    private sealed class BandCurves(int fromX, int toX, bool hasBottom)
    {
        public readonly int FromX = fromX, ToX = toX;
        public readonly bool HasBottom = hasBottom;
        public readonly float[] Top = new float[toX - fromX], TopScale = new float[toX - fromX];
        public readonly float[] Bottom = new float[toX - fromX], BottomScale = new float[toX - fromX];
        public float MinTop = float.MaxValue, MaxBottom = float.MinValue;
    }

    /// <summary>The band fills' curves of one picture painted in bands, by the order the painting asks for them.</summary>
    private sealed class SharedCurves
    {
        private readonly List<Lazy<BandCurves>?> fills = new();

        public BandCurves Get(int fill, Func<BandCurves> evaluate)
        {
            Lazy<BandCurves> curves;
            lock (fills)
            {
                while (fills.Count <= fill) fills.Add(null);
                curves = fills[fill] ??= new Lazy<BandCurves>(evaluate);
            }
            return curves.Value;
        }
    }

    /// <summary>
    /// Every band of a picture runs the same painting and so asks for the same band fills in the
    /// same order; evaluating their curves over every column is most of what a thin band costs.
    /// The first band to reach a fill evaluates them for all; a fill that does not match what
    /// the others asked at that place in the order (another span, or other curves where they
    /// are sampled again) evaluates its own.
    /// </summary>
    private BandCurves CurvesOf(Func<float, float> top, Func<float, float>? bottom, int fromX, int toX)
    {
        if (sharedCurves is null) return Evaluate(top, bottom, fromX, toX);
        BandCurves c = sharedCurves.Get(bandFills++, () => Evaluate(top, bottom, fromX, toX));
        int last = toX - fromX - 1;
        bool same = c.FromX == fromX && c.ToX == toX && c.HasBottom == (bottom is not null)
            && Same(c.Top[0], top(fromX + 0.5f)) && Same(c.Top[last], top(fromX + last + 0.5f))
            && (bottom is null || (Same(c.Bottom[0], bottom(fromX + 0.5f)) && Same(c.Bottom[last], bottom(fromX + last + 0.5f))));
        return same ? c : Evaluate(top, bottom, fromX, toX);

        static bool Same(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);
    }

    private BandCurves Evaluate(Func<float, float> top, Func<float, float>? bottom, int fromX, int toX)
    {
        var c = new BandCurves(fromX, toX, bottom is not null);
        float[] t = c.Top, tc = c.TopScale, b = c.Bottom, bc = c.BottomScale;
        // The slope at a column's centre is taken across its edges, and each edge is shared with
        // the next column: the curves are asked twice per column, not three times.
        float topLeft = top(fromX), bottomLeft = bottom?.Invoke(fromX) ?? 0f;
        for (int i = 0; i < t.Length; i++)
        {
            float x = fromX + i + 0.5f;
            t[i] = top(x);
            float topRight = top(fromX + i + 1);
            float slope = topRight - topLeft;
            topLeft = topRight;
            tc[i] = 1f / MathF.Sqrt(1f + slope * slope);
            if (bottom is null) { b[i] = Height + 2; bc[i] = 1f; }
            else
            {
                b[i] = bottom(x);
                float bottomRight = bottom(fromX + i + 1);
                float s2 = bottomRight - bottomLeft;
                bottomLeft = bottomRight;
                bc[i] = 1f / MathF.Sqrt(1f + s2 * s2);
            }
            c.MinTop = MathF.Min(c.MinTop, t[i]);
            c.MaxBottom = MathF.Max(c.MaxBottom, b[i]);
        }
        return c;
    }
}
