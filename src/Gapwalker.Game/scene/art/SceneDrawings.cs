using System.Numerics;
using Gapwalker.Engine;

namespace Gapwalker.Game.Art;

/// <summary>The four background scenes, each painted in fractions of the picture.</summary>
internal static class SceneDrawings
{
    private static Color C(string hex) => Color.Hex(hex);

    public static Action<Landscape> For(string scene) => scene switch
    {
        "defaultScence" => Dusk,
        "SnowScence" => Snow,
        "DesertScence" => Desert,
        "SeaScence" => Sea,
        _ => throw new ArgumentException($"no scene named '{scene}'", nameof(scene)),
    };

    /// <summary>Rolling hills at dusk under a warm sky, a low sun and the first stars.</summary>
    public static void Dusk(Landscape l)
    {
        l.Sky(new Gradient((0f, Palette.DuskSkyTop), (0.3f, C("#5a3f86")), (0.5f, C("#b45f8f")),
            (0.64f, C("#f4907a")), (0.76f, Palette.DuskHorizon), (1f, Palette.DuskHorizon)));
        l.Dots(90, 0.02f, 0.42f, 0.8f, 2.2f, C("#fff7e0"), fadeDown: 0.9f);
        l.Sun(0.5f, 0.6f, 0.075f, C("#fffbe6"), C("#ffd58a"), C("#ffe2a8").WithAlpha(0.45f));
        l.Cloud(0.2f, 0.3f, 0.16f, C("#e9a3bf"), C("#c9809f"));
        l.Cloud(0.7f, 0.22f, 0.2f, C("#b985b0"), C("#a06b98"));
        l.Cloud(0.43f, 0.42f, 0.12f, C("#f9b5ad"), C("#e08f98"));
        l.Cloud(0.86f, 0.46f, 0.1f, C("#f5aca4"), C("#dd8a93"));
        l.Hill(l.Ridge(0.64f, l.Terms(0.035f, 3, 14, 5)), 0.58f, 0.8f, C("#d98aa0"), C("#e7a39a"));
        l.Hill(l.Ridge(0.71f, l.Terms(0.04f, 2, 11, 5)), 0.65f, 0.85f, C("#b06a92"), C("#c27e8e"));
        var mid = l.Ridge(0.79f, l.Terms(0.035f, 4, 12, 4));
        Trees(l, mid, 14, 0.012f, C("#8a5f96"));
        l.Hill(mid, 0.74f, 0.95f, C("#9a6aa6"), C("#a3729c"));
        l.Hill(l.Ridge(0.88f, l.Terms(0.03f, 2, 9, 4)), 0.84f, 1f, C("#86609c"), C("#7a5690"));
    }

    /// <summary>Round trees standing on a ridge, kept inside the margins.</summary>
    private static void Trees(Landscape l, Func<float, float> ridge, int count, float sizeV, Color c)
    {
        for (int i = 0; i < count; i++)
        {
            float u = 0.08f + l.Random.NextSingle() * 0.84f;
            float x = l.X(u), y = ridge(x) + l.Y(0.006f);
            float r = l.Y(sizeV) * (0.7f + 0.6f * l.Random.NextSingle());
            l.Canvas.Line(x, y, x, y - r * 1.6f, r * 0.35f, c);
            l.Canvas.FillEllipse(x, y - r * 1.9f, r, r * 1.25f, c, feather: 0.5f * l.K);
        }
    }

    /// <summary>Snowy mountains under a pale winter sky, snowy hills with pines, falling snow.</summary>
    public static void Snow(Landscape l)
    {
        l.Sky(new Gradient((0f, Palette.SnowSkyTop), (0.35f, C("#a9cdeb")), (0.62f, Palette.SnowHorizon), (1f, Palette.SnowHorizon)));
        l.Sun(0.72f, 0.2f, 0.05f, C("#ffffff"), C("#fff6dc"), C("#ffffff").WithAlpha(0.5f));
        l.Cloud(0.25f, 0.2f, 0.14f, C("#ffffff").WithAlpha(0.9f), C("#cddcee"));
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
        l.Dots(160, 0.02f, 0.98f, 1.2f, 3.2f, C("#ffffff").WithAlpha(0.85f));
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
            float u = 0.1f + (i + 0.15f + 0.7f * l.Random.NextSingle()) / peaks * 0.8f;
            float h = minH + (maxH - minH) * l.Random.NextSingle();
            cs[i] = (u, h, h * (0.75f + 0.4f * l.Random.NextSingle()), l.Random.NextSingle() * 100f);
        }
        float aspect = l.H / l.W;
        // The ridge height at u and the peak that makes it.
        (float V, int Peak) At(float px)
        {
            float u = px / l.W, ui = Landscape.Inner(u);
            float fade = SmoothStep(0f, 0.06f, ui) * SmoothStep(0f, 0.06f, 1f - ui);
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

    private static float SmoothStep(float a, float b, float x)
    {
        float t = Math.Clamp((x - a) / (b - a), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    private static void Pines(Landscape l, Func<float, float> ridge, int count, float sizeV)
    {
        Color dark = C("#2e5e55"), mid = C("#3c7567"), snow = C("#f4f8fc");
        for (int i = 0; i < count; i++)
        {
            float u = 0.07f + l.Random.NextSingle() * 0.86f;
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

    /// <summary>Golden dunes under a hot sky, distant mesas and saguaro cacti.</summary>
    public static void Desert(Landscape l)
    {
        l.Sky(new Gradient((0f, Palette.DesertSkyTop), (0.38f, C("#9fd6ee")), (0.6f, Palette.DesertHorizon), (1f, Palette.DesertHorizon)));
        l.Sun(0.3f, 0.24f, 0.06f, C("#fffef5"), C("#fff0b0"), C("#fff4c4").WithAlpha(0.55f));
        l.Cloud(0.62f, 0.18f, 0.12f, C("#ffffff").WithAlpha(0.92f), C("#f3e3cf"));
        Mesa(l, 0.2f, 0.64f, 0.12f, 0.12f, C("#e8a988"));
        Mesa(l, 0.62f, 0.64f, 0.18f, 0.09f, C("#e3a386"));
        Mesa(l, 0.83f, 0.64f, 0.07f, 0.15f, C("#dd9b7f"));
        Dune(l, l.Ridge(0.66f, l.Terms(0.025f, 2, 8, 4)), 0.6f, 0.8f, C("#f6d39a"), C("#efc07e"));
        var mid = l.Ridge(0.75f, l.Terms(0.04f, 2, 7, 4));
        Cacti(l, mid, 7);
        Dune(l, mid, 0.68f, 0.9f, C("#f2bd6e"), C("#e8a658"));
        Dune(l, l.Ridge(0.86f, l.Terms(0.035f, 2, 6, 3)), 0.8f, 1f, C("#e9a14f"), C("#d5873a"));
        l.Dots(40, 0.86f, 0.99f, 1f, 2.2f, C("#fff1c9").WithAlpha(0.5f));
    }

    /// <summary>A dune with a sunlit rim along its crest.</summary>
    private static void Dune(Landscape l, Func<float, float> ridge, float topV, float bottomV, Color top, Color bottom)
    {
        l.Hill(ridge, topV, bottomV, top, bottom);
        l.Canvas.FillBand(ridge, px => ridge(px) + l.Y(0.012f), Paint.Of((_, y) => Color.Lerp(top, Color.White, 0.35f).WithAlpha(0.55f)), feather: 2f * l.K);
    }

    private static void Mesa(Landscape l, float u, float baseV, float widthU, float heightV, Color c)
    {
        float top = baseV - heightV, w = widthU;
        l.Canvas.FillPolygon(new[]
        {
            l.P(u - w * 0.56f, baseV + 0.1f), l.P(u - w * 0.36f, top + 0.03f), l.P(u - w * 0.3f, top),
            l.P(u + w * 0.32f, top), l.P(u + w * 0.36f, top + 0.025f), l.P(u + w * 0.56f, baseV + 0.1f),
        }, Paint.Vertical(l.Y(top), l.Y(baseV), c, Color.Lerp(c, C("#f6d39a"), 0.6f)));
        l.Canvas.FillPolygon(new[] { l.P(u - w * 0.3f, top), l.P(u + w * 0.32f, top), l.P(u + w * 0.33f, top + 0.012f), l.P(u - w * 0.31f, top + 0.012f) },
            Color.Lerp(c, Color.White, 0.25f));
    }

    private static void Cacti(Landscape l, Func<float, float> ridge, int count)
    {
        Color body = C("#4f8a4f"), light = C("#69a862"), dark = C("#3b6e3f");
        for (int i = 0; i < count; i++)
        {
            float u = 0.09f + (i + l.Random.NextSingle() * 0.7f) / count * 0.8f;
            float x = l.X(u), y = ridge(x) + l.Y(0.03f);
            float h = l.Y(0.12f) * (0.7f + 0.5f * l.Random.NextSingle()), w = h * 0.15f;
            var c = l.Canvas;
            // Trunk, then an arm on each side rising at a different height.
            float ay = y - h * (0.45f + 0.15f * l.Random.NextSingle()), by = y - h * (0.35f + 0.2f * l.Random.NextSingle());
            c.Line(x - w * 1.4f, by, x, by, w * 0.75f, dark);
            c.Line(x - w * 1.4f, by, x - w * 1.4f, by - h * 0.25f, w * 0.75f, dark);
            c.Line(x, ay, x + w * 1.5f, ay, w * 0.8f, body);
            c.Line(x + w * 1.5f, ay, x + w * 1.5f, ay - h * 0.3f, w * 0.8f, body);
            c.Line(x, y, x, y - h, w, body);
            c.Line(x - w * 0.15f, y - h * 0.1f, x - w * 0.15f, y - h * 0.95f, w * 0.25f, light);
        }
    }

    /// <summary>The open sea under a bright sky: clouds, a far island, rolling waves and sun glitter.</summary>
    public static void Sea(Landscape l)
    {
        l.Sky(new Gradient((0f, Palette.SeaSkyTop), (0.35f, C("#86c3ef")), (0.58f, Palette.SeaHorizon), (1f, Palette.SeaHorizon)));
        l.Sun(0.5f, 0.3f, 0.055f, C("#fffef8"), C("#fff3c4"), C("#fffbe6").WithAlpha(0.55f));
        l.Cloud(0.18f, 0.2f, 0.18f, C("#ffffff").WithAlpha(0.96f), C("#cfe2f3"));
        l.Cloud(0.78f, 0.14f, 0.15f, C("#ffffff").WithAlpha(0.95f), C("#cfe2f3"));
        l.Cloud(0.62f, 0.4f, 0.09f, C("#ffffff").WithAlpha(0.92f), C("#cfe2f3"));
        Island(l, 0.28f, 0.58f, 0.09f);
        float horizon = 0.58f;
        l.Canvas.FillRect(0, (int)l.Y(horizon), (int)l.W, (int)l.H + 1,
            Paint.Vertical(l.Y(horizon), l.H, new Gradient((0f, C("#7cc6ee")), (0.3f, C("#3d97d3")), (1f, C("#2a78b8")))));
        // Glitter under the sun.
        for (int i = 0; i < 70; i++)
        {
            float v = horizon + 0.01f + l.Random.NextSingle() * 0.3f;
            float spread = 0.02f + (v - horizon) * 0.25f;
            float u = 0.5f + (l.Random.NextSingle() - 0.5f) * 2f * spread;
            float len = l.X(0.006f + 0.012f * l.Random.NextSingle());
            l.Canvas.Line(l.X(u) - len, l.Y(v), l.X(u) + len, l.Y(v), 2.2f * l.K, C("#fffbe0").WithAlpha(0.55f));
        }
        // Swell bands, darker and taller nearer, each with a soft foam line along its top.
        var bands = new (float V, Color Body, Color Foam)[]
        {
            (0.68f, C("#3f9bd6"), C("#b9e3fa")),
            (0.78f, C("#2d86c6"), C("#acdcf7")),
            (0.9f, C("#2a7fc0"), C("#a6d8f5")),
        };
        foreach (var (v, body, foam) in bands)
        {
            var top = l.Ridge(v, l.Terms(0.012f, 3, 9, 3));
            l.Canvas.FillBand(top, null, Paint.Vertical(top(l.W / 2) - l.Y(0.02f), l.H, body, Color.Lerp(body, C("#1a5e9a"), 0.45f)));
            l.Canvas.FillBand(top, px => top(px) + l.Y(0.006f), foam.WithAlpha(0.75f), feather: 0.6f * l.K);
        }
        // Little crests scattered over the water, bigger toward the front.
        for (int i = 0; i < 90; i++)
        {
            float v = 0.62f + l.Random.NextSingle() * 0.36f;
            float u = 0.07f + l.Random.NextSingle() * 0.86f;
            float size = l.X(0.005f + 0.016f * (v - 0.6f) / 0.4f);
            Crest(l.Canvas, l.X(u), l.Y(v), size, C("#e6f6ff").WithAlpha(0.35f + 0.35f * l.Random.NextSingle()));
        }
        Boat(l, 0.7f, 0.585f, 0.03f);
        for (int i = 0; i < 5; i++)
            Gull(l.Canvas, l.X(0.3f + 0.4f * l.Random.NextSingle()), l.Y(0.12f + 0.25f * l.Random.NextSingle()), l.X(0.006f + 0.004f * l.Random.NextSingle()), C("#35506b"));
    }

    /// <summary>A small foam cap: a shallow arc, thick in the middle and thin at both ends.</summary>
    private static void Crest(PixelCanvas c, float x, float y, float size, Color col)
    {
        var pts = new Vector2[7];
        for (int i = 0; i < pts.Length; i++)
        {
            float t = i / (pts.Length - 1f);
            pts[i] = new Vector2(x - size + 2f * size * t, y - MathF.Sin(t * MathF.PI) * size * 0.22f);
        }
        var widths = new[] { 0.05f, 0.14f, 0.2f, 0.22f, 0.2f, 0.14f, 0.05f };
        c.FillSdf(x - size * 1.2f, y - size * 0.5f, x + size * 1.2f, y + size * 0.3f, (px, py) =>
        {
            float d = float.MaxValue;
            for (int i = 0; i < pts.Length - 1; i++)
                d = MathF.Min(d, Sdf.TaperedSegment(px, py, pts[i].X, pts[i].Y, pts[i + 1].X, pts[i + 1].Y, widths[i] * size / 2, widths[i + 1] * size / 2));
            return d;
        }, col);
    }

    private static void Gull(PixelCanvas c, float x, float y, float span, Color col)
    {
        c.TaperedLine(x - span, y - span * 0.35f, x, y + span * 0.1f, span * 0.08f, span * 0.2f, col);
        c.TaperedLine(x, y + span * 0.1f, x + span, y - span * 0.4f, span * 0.2f, span * 0.08f, col);
    }

    private static void Boat(Landscape l, float u, float v, float sizeU)
    {
        var c = l.Canvas;
        float x = l.X(u), y = l.Y(v), s = l.X(sizeU);
        c.FillPolygon(new[] { new Vector2(x - s * 0.6f, y - s * 0.12f), new Vector2(x + s * 0.6f, y - s * 0.12f), new Vector2(x + s * 0.42f, y + s * 0.08f), new Vector2(x - s * 0.45f, y + s * 0.08f) }, C("#7a4b3a"));
        c.Line(x, y - s * 0.12f, x, y - s * 1.1f, s * 0.05f, C("#5a3a2c"));
        c.FillPolygon(new[] { new Vector2(x + s * 0.04f, y - s * 1.08f), new Vector2(x + s * 0.55f, y - s * 0.22f), new Vector2(x + s * 0.04f, y - s * 0.22f) }, C("#fdfaf2"));
        c.FillPolygon(new[] { new Vector2(x - s * 0.04f, y - s * 0.9f), new Vector2(x - s * 0.04f, y - s * 0.22f), new Vector2(x - s * 0.42f, y - s * 0.22f) }, C("#ff7b5c"));
    }

    private static void Island(Landscape l, float u, float horizonV, float widthU)
    {
        var c = l.Canvas;
        c.FillEllipse(l.X(u), l.Y(horizonV), l.X(widthU / 2f), l.Y(0.035f), C("#6aa77c"));
        c.FillEllipse(l.X(u + widthU * 0.1f), l.Y(horizonV - 0.012f), l.X(widthU / 3.2f), l.Y(0.03f), C("#7dbb8a"));
        // A palm leaning over the island.
        float bx = l.X(u + widthU * 0.15f), by = l.Y(horizonV - 0.03f);
        float tx = bx + l.X(0.012f), ty = by - l.Y(0.1f);
        c.TaperedLine(bx, by, tx, ty, 7f * l.K, 4f * l.K, C("#8a6a4a"));
        // Leaves: arcs out from the crown that droop toward their tips.
        float[] dirs = [-1f, -0.6f, -0.25f, 0.2f, 0.6f, 1f];
        foreach (float d in dirs)
        {
            var pts = new Vector2[6];
            for (int i = 0; i < pts.Length; i++)
            {
                float t = i / (pts.Length - 1f);
                float reach = l.X(0.03f);
                pts[i] = new Vector2(tx + d * reach * t, ty - l.Y(0.02f) * MathF.Sin(t * 2.2f) * (1.2f - MathF.Abs(d)) + l.Y(0.035f) * t * t * MathF.Abs(d));
            }
            c.Stroke(pts, 7f * l.K, 1.5f * l.K, C("#3f8a58"));
        }
        c.FillCircle(tx, ty, 5f * l.K, C("#6b4f35"));
    }
}
