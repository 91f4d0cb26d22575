using System.Numerics;
using Gapwalker.Engine;

namespace Gapwalker.Game.Art;

internal static partial class SceneDrawings
{
    /// <summary>Snowy mountains under a pale winter sky, snowy hills with pines, falling snow.</summary>
    public static void Snow(Landscape l)
    {
        l.Sky((0f, Palette.SnowSkyTop), (0.35f, C("#a9cdeb")), (0.62f, Palette.SnowHorizon), (1f, Palette.SnowHorizon));
        l.Sun(0.72f, 0.2f, 0.05f, C("#ffffff"), C("#fff6dc"), C("#ffffff").WithAlpha(0.5f));
        l.Cloud(0.29f, 0.2f, 0.14f, C("#ffffff").WithAlpha(0.9f), C("#cddcee"));
        l.Cloud(0.55f, 0.13f, 0.1f, C("#ffffff").WithAlpha(0.85f), C("#cddcee"));
        Mountains(l, 0.66f, 7, 0.18f, 0.32f, C("#9fb6d6"), C("#bccde6"), C("#f3f8fd"), 0.38f);
        Mountains(l, 0.72f, 5, 0.14f, 0.24f, C("#6f8bb5"), C("#8aa3c9"), C("#ffffff"), 0.34f);
        // The near snowfield swells into a round hill at both edges: where the strip turns its
        // mirror, the hill's crown sits on the seam and hides where the ranges thin out.
        var field = l.Ridge(0.78f, l.Terms(0.03f, 2, 10, 4));
        Func<float, float> ridge = px =>
        {
            float ui = Landscape.Inner(px / l.W), t = Math.Clamp(MathF.Min(ui, 1f - ui) / 0.14f, 0f, 1f);
            return field(px) - l.Y(0.15f) * (1f - t) * (1f - t) * (1f + 2f * t);
        };
        Pines(l, ridge, 16, 0.07f);
        l.Hill(ridge, 0.74f, 1f, C("#f4f8fc"), C("#d6e4f2"));
        l.Hill(l.Ridge(0.88f, l.Terms(0.025f, 3, 9, 4)), 0.85f, 1f, C("#ffffff"), C("#c9dbef"));
        l.Dots(160, 0.02f, 0.98f, 1.2f, 3.2f, C("#ffffff").WithAlpha(0.85f), fadeInV: 0.12f);
    }

    /// <summary>
    /// A range of peaks (the upper envelope of sharp cones), lit from the left, with snow caps
    /// whose lower edge is jagged. Peaks shrink to nothing toward the picture's edges.
    /// </summary>
    private static void Mountains(Landscape l, float baseV, int peaks, float minH, float maxH, Color rock, Color rockLight, Color snow, float capShare)
    {
        var cs = new (float U, float Hh, float Wd, float Seed)[peaks];
        for (int i = 0; i < peaks; i++)
        {
            float u = 0.2f + (i + 0.15f + 0.7f * l.Random.NextSingle()) / peaks * 0.6f;
            float h = minH + (maxH - minH) * l.Random.NextSingle();
            cs[i] = (u, h, h * (0.75f + 0.4f * l.Random.NextSingle()), l.Random.NextSingle() * 100f);
        }
        float aspect = l.H / l.W;
        // The ridge height at u and the peak that makes it.
        (float V, int Peak) At(float px)
        {
            float u = px / l.W, ui = Landscape.Inner(u);
            // The ranges sink toward the edges, so no summit stands beside its own mirror image.
            float fade = SmoothStep(0f, 0.3f, ui) * SmoothStep(0f, 0.3f, 1f - ui);
            float v = baseV - 0.012f * (1f - MathF.Cos(4 * MathF.PI * ui)) * fade;
            int best = -1;
            for (int i = 0; i < cs.Length; i++)
            {
                var (cu, ch, cw, sd) = cs[i];
                float d = MathF.Abs(u - cu) / (cw * 0.5f * aspect * 2f);
                if (d >= 1f) continue;
                float rough = 0.006f * MathF.Sin(u * 310f + sd) + 0.004f * MathF.Sin(u * 730f + sd);
                float pv = baseV - ch * fade * ((1f - d) + rough * d * 4f);
                if (pv < v) { v = pv; best = i; }
            }
            return (v, best);
        }
        // Faces right of a summit are in shade.
        bool Shaded(int p, float px) => p >= 0 && px / l.W > cs[p].U;
        // The peak that makes the ridge, per column, for the paints (they ask for every pixel).
        var owner = new int[(int)l.W];
        for (int x = 0; x < owner.Length; x++) owner[x] = At(x + 0.5f).Peak;
        int Owner(float px) => owner[Math.Clamp((int)px, 0, owner.Length - 1)];
        Func<float, float> ridge = px => At(px).V * l.H;
        Color shadowRock = Color.Lerp(rock, Color.Black, 0.12f), shadowSnow = Color.Hex("#d5e2f1");
        l.Canvas.FillBand(ridge, null, Paint.Of((x, y) =>
        {
            int p = Owner(x);
            Color c = Color.Lerp(rockLight, rock, (y / l.H - (baseV - maxH)) / maxH);
            return Shaded(p, x) ? Color.Lerp(c, shadowRock, 0.6f) : c;
        }));
        Func<float, float> capLine = px =>
        {
            int p = Owner(px);
            if (p < 0) return 0f;
            var (_, ch, _, sd) = cs[p];
            float u = px / l.W;
            float zig = MathF.Abs(((u * 70f + sd) % 1f) - 0.5f) * 2f;
            return (baseV - ch * (1f - capShare) + 0.018f * zig + 0.008f * MathF.Sin(u * 150f + sd)) * l.H;
        };
        l.Canvas.FillBand(ridge, capLine, Paint.Of((x, _) =>
        {
            int p = Owner(x);
            return Shaded(p, x) ? shadowSnow : snow;
        }));
    }

    private static void Pines(Landscape l, Func<float, float> ridge, int count, float sizeV)
    {
        Color dark = C("#2e5e55"), mid = C("#3c7567"), snow = C("#f4f8fc");
        for (int i = 0; i < count; i++)
        {
            float u = Landscape.ShapeMargin + l.Random.NextSingle() * (1f - 2f * Landscape.ShapeMargin);
            float x = l.X(u), y = ridge(x) + l.Y(0.01f);
            float h = l.Y(sizeV) * (0.6f + 0.6f * l.Random.NextSingle()), w = h * 0.42f;
            l.Canvas.Line(x, y, x, y - h * 0.2f, w * 0.18f, C("#5b4636"));
            for (int t = 0; t < 3; t++)
            {
                float top = y - h * (0.35f + 0.3f * t) - h * 0.12f, bot = y - h * (0.12f + 0.28f * t);
                float ww = w * (1f - 0.25f * t);
                l.Canvas.FillPolygon(new[] { new Vector2(x, top - h * 0.12f), new Vector2(x + ww / 2, bot), new Vector2(x - ww / 2, bot) }, t % 2 == 0 ? dark : mid);
                l.Canvas.FillPolygon(new[] { new Vector2(x, top - h * 0.12f), new Vector2(x + ww * 0.22f, top + h * 0.06f), new Vector2(x - ww * 0.22f, top + h * 0.06f) }, snow);
            }
        }
    }
}
