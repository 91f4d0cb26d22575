/*
 * Paints the desert scene back to front onto the canvas of the landscape it is given. Sky, sun and
 * cloud come first, then the mesas, then three dunes from far to near, so each layer covers the
 * foot of what stands behind it. Positions and sizes are fractions of the picture that the
 * landscape turns into pixels. The middle dune and the cacti share one ridge function, which is
 * what keeps the plants on its crest.
 */
using System.Numerics;
using Gapwalker.Engine;

namespace Gapwalker.Game.Art;

internal static partial class SceneDrawings
{
    /// <summary>Golden dunes under a hot sky, distant mesas and saguaro cacti.</summary>
    public static void Desert(Landscape l)
    {
        l.Sky((0f, Palette.DesertSkyTop), (0.38f, C("#9fd6ee")), (0.6f, Palette.DesertHorizon), (1f, Palette.DesertHorizon));
        l.Sun(0.3f, 0.24f, 0.06f, C("#fffef5"), C("#fff0b0"), C("#fff4c4").WithAlpha(0.55f));
        l.Cloud(0.62f, 0.18f, 0.12f, C("#ffffff").WithAlpha(0.92f), C("#f3e3cf"));
        Mesa(l, 0.29f, 0.64f, 0.12f, 0.12f, C("#e8a988"));
        Mesa(l, 0.56f, 0.64f, 0.16f, 0.09f, C("#e3a386"));
        Mesa(l, 0.74f, 0.64f, 0.07f, 0.15f, C("#dd9b7f"));
        Dune(l, l.Ridge(0.66f, l.Terms(0.025f, 2, 8, 4)), 0.6f, 0.8f, C("#f6d39a"), C("#efc07e"));
        var mid = l.Ridge(0.75f, l.Terms(0.04f, 2, 7, 4));
        // Must come before the dune on the same ridge: Cacti sets the trunk feet 0.03 below the
        // crest, and the dune then paints over them.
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
        u = Landscape.Inside(u, w * 0.56f);
        // The foot runs 0.1 below baseV, where the gradient ends: for baseV 0.64 it stops at 0.74,
        // behind the dunes painted later.
        l.Canvas.FillPolygon(new[]
        {
            l.P(u - w * 0.56f, baseV + 0.1f), l.P(u - w * 0.36f, top + 0.03f), l.P(u - w * 0.3f, top),
            l.P(u + w * 0.32f, top), l.P(u + w * 0.36f, top + 0.025f), l.P(u + w * 0.56f, baseV + 0.1f),
        }, Paint.Vertical(l.Y(top), l.Y(baseV), c, Color.Lerp(c, C("#f6d39a"), 0.6f)));
        // The lit cap widens by only 0.01 of w on each side, less than the slopes do over the same
        // 0.012 drop, so it stays within the silhouette.
        l.Canvas.FillPolygon(new[] { l.P(u - w * 0.3f, top), l.P(u + w * 0.32f, top), l.P(u + w * 0.33f, top + 0.012f), l.P(u - w * 0.31f, top + 0.012f) },
            Color.Lerp(c, Color.White, 0.25f));
    }

    private static void Cacti(Landscape l, Func<float, float> ridge, int count)
    {
        Color body = C("#4f8a4f"), light = C("#69a862"), dark = C("#3b6e3f");
        for (int i = 0; i < count; i++)
        {
            // Each cactus gets its own slot and strays over at most 0.7 of it, so they never swap
            // order. With count 7, the first starts from 0.21 and the last stays below 0.79.
            float u = 0.21f + (i + l.Random.NextSingle() * 0.7f) / count * 0.6f;
            float x = l.X(u), y = ridge(x) + l.Y(0.03f);
            float h = l.Y(0.12f) * (0.7f + 0.5f * l.Random.NextSingle()), w = h * 0.15f;
            var c = l.Canvas;
            // Trunk, then an arm on each side rising at a different height.
            float ay = y - h * (0.45f + 0.15f * l.Random.NextSingle()), by = y - h * (0.35f + 0.2f * l.Random.NextSingle());
            // The arms go first so that the trunk covers their inner ends.
            c.Line(x - w * 1.4f, by, x, by, w * 0.75f, dark);
            c.Line(x - w * 1.4f, by, x - w * 1.4f, by - h * 0.25f, w * 0.75f, dark);
            c.Line(x, ay, x + w * 1.5f, ay, w * 0.8f, body);
            c.Line(x + w * 1.5f, ay, x + w * 1.5f, ay - h * 0.3f, w * 0.8f, body);
            c.Line(x, y, x, y - h, w, body);
            c.Line(x - w * 0.15f, y - h * 0.1f, x - w * 0.15f, y - h * 0.95f, w * 0.25f, light);
        }
    }
}
