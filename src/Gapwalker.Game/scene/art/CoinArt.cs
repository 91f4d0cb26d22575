using Gapwalker.Engine;

namespace Gapwalker.Game.Art;

/// <summary>
/// The coin (a gold face with a rim, a star and a shine; 128 px at 640 px per unit, so 0.2 world
/// units across, pivot at its centre) and the pickup spark (a soft glowing star, 48 px, 0.08 units).
/// The game spins the coin by turning its object, so one flat face is all it needs.
/// </summary>
public static class CoinArt
{
    public const int CoinSize = 128;
    public const float CoinPixelsPerUnit = 640f;
    public const int SparkSize = 48;
    public const float SparkPixelsPerUnit = 600f;

    private static readonly KeptPicture CoinKept = new("coin", CoinSize, CoinSize, PaintCoin);
    private static readonly KeptPicture SparkKept = new("spark", SparkSize, SparkSize, PaintSpark);
    private static readonly Lazy<Sprite> coin = new(() => new Sprite(CoinKept.ToTexture(), null, null, CoinPixelsPerUnit));
    private static readonly Lazy<Sprite> spark = new(() => new Sprite(SparkKept.ToTexture(), null, null, SparkPixelsPerUnit));

    public static Sprite Coin => coin.Value;
    public static Sprite Spark => spark.Value;

    /// <summary>The pictures the cache keeps.</summary>
    public static IEnumerable<KeptPicture> Kept => [CoinKept, SparkKept];

    internal static PixelCanvas PaintCoin()
    {
        int s = CoinSize;
        float c = s / 2f, r = s * 0.46f;
        var cv = new PixelCanvas(s, s);
        cv.FillCircle(c, c, r + 1.5f, Palette.GoldDark.WithAlpha(0.35f), feather: 3f);
        cv.FillCircle(c, c, r, Paint.Linear(c - r, c - r, c + r, c + r, Color.Hex("#ffe07a"), Color.Hex("#c97a00")));
        cv.FillCircle(c, c, r * 0.8f, Paint.Linear(c - r, c - r, c + r, c + r, Color.Hex("#d68a06"), Color.Hex("#ffe9a0")));
        cv.FillCircle(c, c, r * 0.74f, Paint.Radial(c - r * 0.25f, c - r * 0.3f, r * 1.1f,
            new Gradient((0f, Color.Hex("#fff0a8")), (0.5f, Palette.Gold), (1f, Color.Hex("#f0a500")))));
        // An embossed star: a dark offset under a light face.
        var star = Star(c, c + 1.5f, r * 0.44f, r * 0.2f);
        cv.FillPolygon(star, Color.Hex("#c47a00").WithAlpha(0.8f));
        cv.FillPolygon(Star(c, c - 0.5f, r * 0.42f, r * 0.19f), Color.Hex("#ffe27a"));
        // Shine: a soft slanted highlight and a sparkle.
        cv.FillEllipse(c - r * 0.38f, c - r * 0.4f, r * 0.26f, r * 0.1f, Color.White.WithAlpha(0.55f), angle: -0.75f, feather: 2f);
        cv.FillCircle(c + r * 0.45f, c - r * 0.5f, 2.5f, Color.White.WithAlpha(0.9f), feather: 1f);
        return cv;
    }

    internal static PixelCanvas PaintSpark()
    {
        int s = SparkSize;
        float c = s / 2f;
        var cv = new PixelCanvas(s, s);
        cv.FillCircle(c, c, c, Paint.Radial(c, c, c, new Gradient((0f, Palette.Spark.WithAlpha(0.8f)), (0.35f, Palette.Gold.WithAlpha(0.35f)), (1f, Palette.Gold.WithAlpha(0f)))));
        cv.FillPolygon(Star(c, c, c * 0.95f, c * 0.16f, 4), Color.White.WithAlpha(0.9f));
        cv.FillCircle(c, c, c * 0.22f, Color.White, feather: 1.5f);
        return cv;
    }

    internal static System.Numerics.Vector2[] Star(float cx, float cy, float outer, float inner, int points = 5)
    {
        var pts = new System.Numerics.Vector2[points * 2];
        for (int i = 0; i < pts.Length; i++)
        {
            float a = -MathF.PI / 2 + i * MathF.PI / points;
            float r = i % 2 == 0 ? outer : inner;
            pts[i] = new(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r);
        }
        return pts;
    }
}
