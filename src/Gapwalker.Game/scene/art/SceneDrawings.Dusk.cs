/*
 * Paints the dusk scene back to front: sky, stars, sun and clouds, then the hills from far to
 * near. Trees and Cottage stand on the third hill's ridge function and are painted before that
 * hill, which then covers their feet. Trees takes its places and sizes from the landscape's shared
 * random sequence, so changing the number or order of draws moves the trees, while the cottage is
 * placed by fixed numbers.
 */
using System.Numerics;
using Gapwalker.Engine;

namespace Gapwalker.Game.Art;

internal static partial class SceneDrawings
{
    /// <summary>Rolling hills at dusk under a warm sky, a low sun and the first stars.</summary>
    public static void Dusk(Landscape l)
    {
        l.Sky((0f, Palette.DuskSkyTop), (0.3f, C("#5a3f86")), (0.5f, C("#b45f8f")),
            (0.64f, C("#f4907a")), (0.76f, Palette.DuskHorizon), (1f, Palette.DuskHorizon));
        l.Dots(90, 0.02f, 0.42f, 0.8f, 2.2f, C("#fff7e0"), fadeDown: 0.9f, fadeInV: 0.12f);
        l.Sun(0.5f, 0.6f, 0.075f, C("#fffbe6"), C("#ffd58a"), C("#ffe2a8").WithAlpha(0.45f));
        l.Cloud(0.29f, 0.3f, 0.16f, C("#e9a3bf"), C("#c9809f"));
        l.Cloud(0.68f, 0.22f, 0.2f, C("#b985b0"), C("#a06b98"));
        l.Cloud(0.42f, 0.43f, 0.12f, C("#f9b5ad"), C("#e08f98"));
        l.Cloud(0.74f, 0.47f, 0.1f, C("#f5aca4"), C("#dd8a93"));
        l.Hill(l.Ridge(0.64f, l.Terms(0.035f, 3, 14, 5)), 0.58f, 0.8f, C("#d98aa0"), C("#e7a39a"));
        l.Hill(l.Ridge(0.71f, l.Terms(0.04f, 2, 11, 5)), 0.65f, 0.85f, C("#b06a92"), C("#c27e8e"));
        var mid = l.Ridge(0.79f, l.Terms(0.035f, 4, 12, 4));
        Trees(l, mid, 14, 0.012f, C("#8a5f96"));
        Cottage(l, mid, 0.655f, 0.05f, C("#7f5590"));
        l.Hill(mid, 0.74f, 0.95f, C("#9a6aa6"), C("#a3729c"));
        l.Hill(l.Ridge(0.88f, l.Terms(0.03f, 2, 9, 4)), 0.84f, 1f, C("#86609c"), C("#7a5690"));
    }

    /// <summary>A little house on a ridge with its window lit, and smoke from the chimney.</summary>
    private static void Cottage(Landscape l, Func<float, float> ridge, float u, float sizeV, Color c)
    {
        var cv = l.Canvas;
        float x = l.X(u), y = ridge(x) + l.Y(0.01f), s = l.Y(sizeV);
        float w = s * 1.3f, h = s * 0.8f;
        // The chimney goes before the roof, which hides its lower end. Its top is 0.55 s above the
        // wall, while the roof there has sloped down to about 0.44 s or less, so it sticks out.
        cv.FillRect((int)(x + w * 0.18f), (int)(y - h - s * 0.55f), (int)(s * 0.16f), (int)(s * 0.5f), c);
        // Casting the top and the height to int can lose almost two pixels together; the 2 added
        // makes the wall still reach y.
        cv.FillRect((int)(x - w / 2), (int)(y - h), (int)w, (int)h + 2, c);
        cv.FillPolygon(new[] { new Vector2(x - w * 0.62f, y - h + 1), new Vector2(x, y - h - s * 0.62f), new Vector2(x + w * 0.62f, y - h + 1) }, c);
        float wx = x + w * 0.12f, wy = y - h * 0.55f;
        // The glow lies under the pane, so the pane keeps its full colour.
        cv.FillCircle(wx, wy, s * 0.5f, C("#ffd27a").WithAlpha(0.25f), feather: s * 0.4f);
        cv.FillRoundRect(wx, wy, s * 0.26f, s * 0.26f, s * 0.03f, C("#ffd98a"));
        cv.FillRoundRect(x - w * 0.25f, y - h * 0.32f, s * 0.22f, h * 0.64f, s * 0.03f, Color.Lerp(c, Color.Black, 0.2f));
        for (int i = 0; i < 3; i++)
        {
            // t runs 0, 0.5, 1: the puffs rise, drift right and grow from 0.1 s to 0.16 s in
            // radius, while their alpha falls from 0.5 to 0.26.
            float t = i / 2f;
            cv.FillCircle(x + w * 0.26f + s * 0.25f * t, y - h - s * (0.75f + 0.45f * t), s * (0.1f + 0.06f * t), C("#e8c6d8").WithAlpha(0.5f - 0.12f * i), feather: 2f * l.K);
        }
    }

    /// <summary>Round trees standing on a ridge, off the edges (a grove beside its mirror image looks copied).</summary>
    private static void Trees(Landscape l, Func<float, float> ridge, int count, float sizeV, Color c)
    {
        for (int i = 0; i < count; i++)
        {
            float u = Landscape.ShapeMargin + l.Random.NextSingle() * (1f - 2f * Landscape.ShapeMargin);
            float x = l.X(u), y = ridge(x) + l.Y(0.006f);
            float r = l.Y(sizeV) * (0.7f + 0.6f * l.Random.NextSingle());
            l.Canvas.Line(x, y, x, y - r * 1.6f, r * 0.35f, c);
            // The crown spans 0.65 r to 3.15 r above y, so it overlaps the trunk's top at 1.6 r
            // and leaves a short stem below.
            l.Canvas.FillEllipse(x, y - r * 1.9f, r, r * 1.25f, c, feather: 0.5f * l.K);
        }
    }
}
