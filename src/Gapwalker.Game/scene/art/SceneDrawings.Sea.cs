/*
 * Paints the sea scene back to front on one Landscape, where later shapes cover earlier ones, so
 * the order of calls is part of the picture. Sea lays down sky, sun, clouds and island, then the
 * water, swell bands, crests, boat and gulls, handing the small figures to private helpers.
 * Positions are fractions of the picture, turned into pixels through l.X and l.Y, with y growing
 * downward. The scatter loops all draw from l.Random, so adding or removing a draw shifts every
 * later one.
 */
using System.Numerics;
using Gapwalker.Engine;

namespace Gapwalker.Game.Art;

internal static partial class SceneDrawings
{
    /// <summary>The open sea under a bright sky: clouds, a far island, rolling waves and sun glitter.</summary>
    public static void Sea(Landscape l)
    {
        l.Sky((0f, Palette.SeaSkyTop), (0.35f, C("#86c3ef")), (0.58f, Palette.SeaHorizon), (1f, Palette.SeaHorizon));
        l.Sun(0.5f, 0.3f, 0.055f, C("#fffef8"), C("#fff3c4"), C("#fffbe6").WithAlpha(0.55f));
        l.Cloud(0.3f, 0.17f, 0.17f, C("#ffffff").WithAlpha(0.96f), C("#cfe2f3"));
        l.Cloud(0.7f, 0.13f, 0.15f, C("#ffffff").WithAlpha(0.95f), C("#cfe2f3"));
        l.Cloud(0.62f, 0.4f, 0.09f, C("#ffffff").WithAlpha(0.92f), C("#cfe2f3"));
        Island(l, 0.28f, 0.58f, 0.09f);
        // The sky's third stop and the island call repeat this 0.58 as literals, and the boat sits
        // just below it at 0.585, so they have to move together.
        float horizon = 0.58f;
        // Has to follow the island: its ellipses are centred near the horizon, and this rectangle
        // hides their lower parts so that the land rises out of the water.
        l.Canvas.FillRect(0, (int)l.Y(horizon), (int)l.W, (int)l.H + 1,
            Paint.Vertical(l.Y(horizon), l.H, new Gradient((0f, C("#7cc6ee")), (0.3f, C("#3d97d3")), (1f, C("#2a78b8")))));
        // Glitter under the sun.
        for (int i = 0; i < 70; i++)
        {
            float v = horizon + 0.01f + l.Random.NextSingle() * 0.3f;
            // The glitter path widens toward the viewer: its half-width is 0.0225 at v = 0.59 and
            // nears 0.0975 at v = 0.89, centred on the sun's u of 0.5.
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
            // A vertical gradient has one start for all columns, so the ridge height at
            // mid-picture stands in for the whole wavy top, raised by 0.02.
            l.Canvas.FillBand(top, null, Paint.Vertical(top(l.W / 2) - l.Y(0.02f), l.H, body, Color.Lerp(body, C("#1a5e9a"), 0.45f)));
            // The lower edge is the same ridge moved down by 0.006, which keeps the foam equally
            // deep along the swell.
            l.Canvas.FillBand(top, px => top(px) + l.Y(0.006f), foam.WithAlpha(0.75f), feather: 0.6f * l.K);
        }
        // Little crests scattered over the water, bigger toward the front.
        for (int i = 0; i < 90; i++)
        {
            float v = 0.62f + l.Random.NextSingle() * 0.36f;
            float u = 0.07f + l.Random.NextSingle() * 0.86f;
            // Size follows depth: v = 0.62 gives 0.0058 of the width, and v close to 0.98 gives
            // about 0.0202.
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
        // One thickness per point of the arc, as fractions of size; they are halved below because
        // TaperedSegment takes radii.
        var widths = new[] { 0.05f, 0.14f, 0.2f, 0.22f, 0.2f, 0.14f, 0.05f };
        // The arc with its thickness rises 0.33 of size above y, so the box leaves room for soft
        // edges; a taller arc needs a taller box.
        c.FillSdf(x - size * 1.2f, y - size * 0.5f, x + size * 1.2f, y + size * 0.3f, (px, py) =>
        {
            float d = float.MaxValue;
            // The smallest distance joins the six segments into one shape filled once, so the
            // translucent colour doesn't build up where they meet.
            for (int i = 0; i < pts.Length - 1; i++)
                d = MathF.Min(d, Sdf.TaperedSegment(px, py, pts[i].X, pts[i].Y, pts[i + 1].X, pts[i + 1].Y, widths[i] * size / 2, widths[i + 1] * size / 2));
            return d;
        }, col);
    }

    private static void Gull(PixelCanvas c, float x, float y, float span, Color col)
    {
        // Both wings meet at one body point just below y, thick there and thin at the tips.
        c.TaperedLine(x - span, y - span * 0.35f, x, y + span * 0.1f, span * 0.08f, span * 0.2f, col);
        c.TaperedLine(x, y + span * 0.1f, x + span, y - span * 0.4f, span * 0.2f, span * 0.08f, col);
    }

    private static void Boat(Landscape l, float u, float v, float sizeU)
    {
        var c = l.Canvas;
        // The 0.6 is the hull's half-width, the farthest the boat reaches from x. Heights also use
        // s, taken from the width, so the proportions hold in any picture shape.
        float x = l.X(Landscape.Inside(u, sizeU * 0.6f)), y = l.Y(v), s = l.X(sizeU);
        c.FillPolygon(new[] { new Vector2(x - s * 0.6f, y - s * 0.12f), new Vector2(x + s * 0.6f, y - s * 0.12f), new Vector2(x + s * 0.42f, y + s * 0.08f), new Vector2(x - s * 0.45f, y + s * 0.08f) }, C("#7a4b3a"));
        c.Line(x, y - s * 0.12f, x, y - s * 1.1f, s * 0.05f, C("#5a3a2c"));
        c.FillPolygon(new[] { new Vector2(x + s * 0.04f, y - s * 1.08f), new Vector2(x + s * 0.55f, y - s * 0.22f), new Vector2(x + s * 0.04f, y - s * 0.22f) }, C("#fdfaf2"));
        c.FillPolygon(new[] { new Vector2(x - s * 0.04f, y - s * 0.9f), new Vector2(x - s * 0.04f, y - s * 0.22f), new Vector2(x - s * 0.42f, y - s * 0.22f) }, C("#ff7b5c"));
    }

    private static void Island(Landscape l, float u, float horizonV, float widthU)
    {
        u = Landscape.Inside(u, widthU * 0.5f);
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
                // Flatter leaves rise less and droop more: at the tip, d = 1 ends about 0.032
                // below the crown, while d = 0.2 ends about 0.009 above it.
                pts[i] = new Vector2(tx + d * reach * t, ty - l.Y(0.02f) * MathF.Sin(t * 2.2f) * (1.2f - MathF.Abs(d)) + l.Y(0.035f) * t * t * MathF.Abs(d));
            }
            c.Stroke(pts, 7f * l.K, 1.5f * l.K, C("#3f8a58"));
        }
        // Drawn last to cover the point where the leaves and trunk join.
        c.FillCircle(tx, ty, 5f * l.K, C("#6b4f35"));
    }
}
