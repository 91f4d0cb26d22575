using System.Numerics;
using Gapwalker.Engine;

namespace Gapwalker.Game.Art;

public static partial class IconArt
{
    public const int RibbonWidth = 384;
    public const int RibbonHeight = 168;

    /// <summary>
    /// Where the ribbon's caption goes, in pixels of the sprite from its top left: the plain middle
    /// of the band, clear of the star, the tails and the stitching.
    /// </summary>
    public static readonly RectF RibbonCaption = new(76, 90, 232, 50);

    /// <summary>
    /// The new-record ribbon of the game-over card: a red banner with folded tails and a gold
    /// star above it. It carries no text; a label in <see cref="RibbonCaption"/> says what it is.
    /// </summary>
    public static Sprite RecordRibbon => Cached("ribbon:record", () => new Sprite(RibbonKept.ToTexture()));

    private static readonly KeptPicture RibbonKept = new("ribbon-record", RibbonWidth, RibbonHeight, PaintRibbon);

    internal static PixelCanvas PaintRibbon()
    {
        var c = new PixelCanvas(RibbonWidth, RibbonHeight);
        Vector2 P(float x, float y) => new(x, y);
        Color tail = Color.Hex("#c8374f"), fold = Color.Hex("#8a2035");
        Color top = Color.Hex("#ff6a6f"), bottom = Color.Hex("#e23d57");
        const float bandTop = 72, bandBottom = 148, tailDrop = 14;
        float mx = RibbonWidth / 2f;

        // A soft shadow under the whole banner.
        c.FillRoundRect(mx, (bandTop + bandBottom) / 2 + tailDrop / 2 + 5, RibbonWidth - 40, bandBottom - bandTop + tailDrop - 6, 12, Color.Black.WithAlpha(0.14f), feather: 8f);
        foreach (float s in new[] { -1f, 1f })
        {
            // Tails: lower than the band, with a notch cut into the outer end, and a dark fold
            // where the band turns behind itself.
            float inner = mx + s * 150, outer = mx + s * 186, notch = mx + s * 166;
            float t0 = bandTop + tailDrop, t1 = bandBottom + tailDrop;
            c.FillPolygon(new[] { P(outer, t0), P(inner, t0), P(inner, t1), P(outer, t1), P(notch, (t0 + t1) / 2) },
                Paint.Vertical(t0, t1, Color.Lerp(tail, Color.White, 0.12f), tail));
            float edge = mx + s * 156;
            c.FillPolygon(new[] { P(edge, bandBottom - 1), P(mx + s * 130, bandBottom - 1), P(edge, t1) }, fold);
        }
        var band = Paint.Vertical(bandTop, bandBottom, new Gradient((0f, top), (0.55f, Color.Lerp(top, bottom, 0.6f)), (1f, bottom)));
        c.FillPolygon(new[] { P(mx - 156, bandTop), P(mx + 156, bandTop), P(mx + 156, bandBottom), P(mx - 156, bandBottom) }, band);
        // Gloss on the upper half and stitching along both long edges.
        c.FillRoundRect(mx, bandTop + 12, 296, 8, 4, Color.White.WithAlpha(0.2f));
        for (float x = mx - 146; x < mx + 146; x += 14)
        {
            c.Line(x, bandTop + 5, x + 7, bandTop + 5, 2f, Color.White.WithAlpha(0.55f));
            c.Line(x, bandBottom - 5, x + 7, bandBottom - 5, 2f, Color.White.WithAlpha(0.45f));
        }

        // The star: a gold face on a darker rim, a light facet and two sparkles beside it.
        float sy = 40;
        c.FillPolygon(CoinArt.Star(mx, sy + 2, 42, 19), Palette.GoldDark);
        c.FillPolygon(CoinArt.Star(mx, sy, 37, 16.5f), Paint.Linear(mx - 30, sy - 30, mx + 30, sy + 30, Color.Hex("#fff0a0"), Palette.Gold));
        c.FillPolygon(new[] { P(mx, sy - 37), P(mx + 6, sy - 6), P(mx, sy), P(mx - 6, sy - 6) }, Color.White.WithAlpha(0.45f));
        foreach (var (x, y, r) in new[] { (mx - 66, sy - 6, 9f), (mx + 62, sy + 10, 7f) })
            c.FillPolygon(CoinArt.Star(x, y, r, r * 0.28f, 4), Color.White.WithAlpha(0.9f));
        return c;
    }
}
