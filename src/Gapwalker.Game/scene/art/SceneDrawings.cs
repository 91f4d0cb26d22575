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
        l.Cloud(0.2f, 0.3f, 0.16f, C("#f7b5c4").WithAlpha(0.7f), C("#d98fb0").WithAlpha(0.5f));
        l.Cloud(0.7f, 0.22f, 0.2f, C("#f0a9c2").WithAlpha(0.6f), C("#c9809f").WithAlpha(0.45f));
        l.Cloud(0.43f, 0.42f, 0.12f, C("#ffc2b8").WithAlpha(0.7f), C("#e59a9a").WithAlpha(0.5f));
        l.Cloud(0.86f, 0.46f, 0.1f, C("#ffc2b8").WithAlpha(0.6f), C("#e59a9a").WithAlpha(0.4f));
        l.Hill(l.Ridge(0.64f, l.Terms(0.035f, 3, 14, 5)), 0.58f, 0.8f, C("#d98aa0"), C("#e7a39a"));
        l.Hill(l.Ridge(0.71f, l.Terms(0.04f, 2, 11, 5)), 0.65f, 0.85f, C("#b06a92"), C("#c27e8e"));
        var mid = l.Ridge(0.79f, l.Terms(0.035f, 4, 12, 4));
        Trees(l, mid, 14, 0.012f, C("#6e4a82"));
        l.Hill(mid, 0.74f, 0.95f, C("#7e5290"), C("#8c5d86"));
        l.Hill(l.Ridge(0.88f, l.Terms(0.03f, 2, 9, 4)), 0.84f, 1f, C("#5a3d72"), C("#4a3262"));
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
        l.Cloud(0.25f, 0.2f, 0.14f, C("#ffffff").WithAlpha(0.75f), C("#dbe8f5").WithAlpha(0.6f));
        l.Cloud(0.55f, 0.13f, 0.1f, C("#ffffff").WithAlpha(0.65f), C("#dbe8f5").WithAlpha(0.5f));
        Mountains(l, 0.66f, 7, 0.18f, 0.32f, C("#9fb6d6"), C("#bccde6"), C("#f3f8fd"), 0.38f);
        Mountains(l, 0.72f, 5, 0.14f, 0.24f, C("#6f8bb5"), C("#8aa3c9"), C("#ffffff"), 0.34f);
        var ridge = l.Ridge(0.78f, l.Terms(0.03f, 2, 10, 4));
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
            float fade = SmoothStep(0f, 0.12f, ui) * SmoothStep(0f, 0.12f, 1f - ui);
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
        Func<float, float> ridge = px => At(px).V * l.H;
        Color shadowRock = Color.Lerp(rock, Color.Black, 0.12f), shadowSnow = Color.Hex("#d5e2f1");
        l.Canvas.FillBand(ridge, null, Paint.Of((x, y) =>
        {
            var (_, p) = At(x);
            Color c = Color.Lerp(rockLight, rock, (y / l.H - (baseV - maxH)) / maxH);
            return p >= 0 && x / l.W > cs[p].U ? Color.Lerp(c, shadowRock, 0.6f) : c;
        }));
        Func<float, float> capLine = px =>
        {
            var (_, p) = At(px);
            if (p < 0) return 0f;
            var (cu, ch, _, sd) = cs[p];
            float u = px / l.W;
            float zig = MathF.Abs(((u * 70f + sd) % 1f) - 0.5f) * 2f;
            return (baseV - ch * (1f - capShare) + 0.018f * zig + 0.008f * MathF.Sin(u * 150f + sd)) * l.H;
        };
        l.Canvas.FillBand(ridge, capLine, Paint.Of((x, _) =>
        {
            var (_, p) = At(x);
            return p >= 0 && x / l.W > cs[p].U ? shadowSnow : snow;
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
        l.Cloud(0.62f, 0.18f, 0.12f, C("#ffffff").WithAlpha(0.6f), C("#f1e6d6").WithAlpha(0.45f));
        Mesa(l, 0.2f, 0.64f, 0.12f, 0.12f, C("#e8a988"));
        Mesa(l, 0.62f, 0.64f, 0.18f, 0.09f, C("#e3a386"));
        Mesa(l, 0.83f, 0.64f, 0.07f, 0.15f, C("#dd9b7f"));
        l.Hill(l.Ridge(0.66f, l.Terms(0.025f, 2, 8, 4)), 0.6f, 0.8f, C("#f6d39a"), C("#efc07e"));
        var mid = l.Ridge(0.75f, l.Terms(0.04f, 2, 7, 4));
        l.Hill(mid, 0.68f, 0.9f, C("#f2bd6e"), C("#e8a658"));
        Cacti(l, mid, 7);
        l.Hill(l.Ridge(0.86f, l.Terms(0.035f, 2, 6, 3)), 0.8f, 1f, C("#e9a14f"), C("#d5873a"));
        l.Dots(40, 0.86f, 0.99f, 1f, 2.2f, C("#fff1c9").WithAlpha(0.5f));
    }

    private static void Mesa(Landscape l, float u, float baseV, float widthU, float heightV, Color c)
    {
        float top = baseV - heightV, w = widthU;
        l.Canvas.FillPolygon(new[]
        {
            l.P(u - w * 0.5f, baseV + 0.02f), l.P(u - w * 0.36f, top + 0.03f), l.P(u - w * 0.3f, top),
            l.P(u + w * 0.32f, top), l.P(u + w * 0.36f, top + 0.025f), l.P(u + w * 0.5f, baseV + 0.02f),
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
            float x = l.X(u), y = ridge(x) + l.Y(0.015f);
            float h = l.Y(0.09f) * (0.6f + 0.6f * l.Random.NextSingle()), w = h * 0.16f;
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
        l.Cloud(0.18f, 0.2f, 0.18f, C("#ffffff").WithAlpha(0.9f), C("#d7e9f7").WithAlpha(0.8f));
        l.Cloud(0.78f, 0.14f, 0.15f, C("#ffffff").WithAlpha(0.85f), C("#d7e9f7").WithAlpha(0.75f));
        l.Cloud(0.62f, 0.4f, 0.09f, C("#ffffff").WithAlpha(0.8f), C("#d7e9f7").WithAlpha(0.7f));
        Island(l, 0.28f, 0.58f, 0.09f);
        float horizon = 0.58f;
        l.Canvas.FillRect(0, (int)l.Y(horizon), (int)l.W, (int)l.H + 1,
            Paint.Vertical(l.Y(horizon), l.H, new Gradient((0f, C("#7cc6ee")), (0.3f, C("#3d97d3")), (1f, C("#1b5f9e")))));
        // Glitter under the sun.
        for (int i = 0; i < 70; i++)
        {
            float v = horizon + 0.01f + l.Random.NextSingle() * 0.3f;
            float spread = 0.02f + (v - horizon) * 0.25f;
            float u = 0.5f + (l.Random.NextSingle() - 0.5f) * 2f * spread;
            float len = l.X(0.006f + 0.012f * l.Random.NextSingle());
            l.Canvas.Line(l.X(u) - len, l.Y(v), l.X(u) + len, l.Y(v), 2.2f * l.K, C("#fffbe0").WithAlpha(0.55f));
        }
        // Wave rows: each a band of gentle crests with a foam line on top, darker and bigger nearer.
        var rows = new (float V, int K, float Amp, Color Body, Color Foam)[]
        {
            (0.66f, 64, 0.004f, C("#4aa3da"), C("#bfe6fb")),
            (0.74f, 44, 0.007f, C("#3590cc"), C("#b3e0fa")),
            (0.83f, 30, 0.011f, C("#2479ba"), C("#a8dcf8")),
            (0.93f, 20, 0.016f, C("#17629f"), C("#9fd6f5")),
        };
        foreach (var (v, k, amp, body, foam) in rows)
        {
            Func<float, float> crest = px =>
            {
                float u = Landscape.Inner(px / l.W);
                float c = MathF.Cos(k * MathF.PI * u);
                // Sharpened crests: the wave is pointed on top and broad in the trough.
                return l.Y(v - amp * (1.6f * MathF.Pow((c + 1f) / 2f, 3f) - 0.3f));
            };
            l.Canvas.FillBand(crest, null, Paint.Vertical(l.Y(v - amp), l.H, body, Color.Lerp(body, C("#0f4a80"), 0.5f)));
            Func<float, float> below = px => crest(px) + l.Y(0.004f + amp * 0.25f);
            l.Canvas.FillBand(crest, below, foam.WithAlpha(0.8f));
        }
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
        for (int i = 0; i < 6; i++)
        {
            float a = MathF.PI * (1.05f + i * 0.18f);
            float ex = tx + MathF.Cos(a) * l.X(0.028f), ey = ty - MathF.Sin(a) * l.Y(0.03f) * -1f + l.Y(0.02f);
            c.TaperedLine(tx, ty, ex, ey, 6f * l.K, 1.5f * l.K, C("#3f8a58"));
        }
    }
}
