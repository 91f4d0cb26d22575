using System.Collections.Concurrent;
using System.Numerics;
using Gapwalker.Engine;

namespace Gapwalker.Game.Art;

/// <summary>
/// The UI's pictures in the game's style: white glyphs (128 px, to lay on buttons or tint), glossy
/// button plates and a popup panel (nine-sliced), and a round button plate. Each is painted on
/// first use and shared by every world.
/// </summary>
public static partial class IconArt
{
    public const int GlyphSize = 128;
    public const int PlateSize = 96;
    /// <summary>Nine-slice border of the plates and the panel, in pixels on every side.</summary>
    public const float PlateBorder = 36f;

    public static readonly IReadOnlyList<string> GlyphNames =
        ["play", "home", "replay", "soundOn", "soundOff", "hero", "scene", "lock", "star", "trophy", "video", "close", "back", "check", "more", "shield", "share", "privacy", "moreGames", "gift", "gear", "minus", "plus"];

    public static readonly IReadOnlyList<string> PlateColors = ["orange", "green", "blue", "pink", "grey"];

    private static readonly ConcurrentDictionary<string, Lazy<Sprite>> Cache = new(StringComparer.Ordinal);

    /// <summary>A white glyph by name (see <see cref="GlyphNames"/>), pivot at its centre.</summary>
    public static Sprite Glyph(string name)
    {
        if (!GlyphNames.Contains(name)) throw new ArgumentException($"no glyph named '{name}'", nameof(name));
        return Cached("glyph:" + name, () => new Sprite(GlyphKept(name).ToTexture()));
    }

    /// <summary>A rounded, glossy button plate (nine-sliced) in one of <see cref="PlateColors"/>.</summary>
    public static Sprite Plate(string color)
    {
        _ = PlateColor(color); // an unknown colour fails here, before anything is cached
        return Cached("plate:" + color, () => new Sprite(PlateKept(color).ToTexture()) { Border = new Vector4(PlateBorder) });
    }

    /// <summary>A round button plate (not sliced: scale it evenly).</summary>
    public static Sprite RoundPlate(string color)
    {
        _ = PlateColor(color); // an unknown colour fails here, before anything is cached
        return Cached("round:" + color, () => new Sprite(RoundKept(color).ToTexture()));
    }

    /// <summary>The popup panel: warm paper with a soft frame and shadow, nine-sliced.</summary>
    public static Sprite Panel => Cached("panel", () => new Sprite(PanelKept.ToTexture()) { Border = new Vector4(PlateBorder) });

    /// <summary>Every picture of the UI the cache keeps.</summary>
    public static IEnumerable<KeptPicture> Kept()
    {
        foreach (string g in GlyphNames) yield return GlyphKept(g);
        foreach (string c in PlateColors)
        {
            yield return PlateKept(c);
            yield return RoundKept(c);
        }
        yield return PanelKept;
        yield return RibbonKept;
    }

    private static KeptPicture GlyphKept(string name) => new("glyph-" + name, GlyphSize, GlyphSize, () => PaintGlyph(name));
    private static KeptPicture PlateKept(string color) => new("plate-" + color, PlateSize, PlateSize, () => PaintPlate(PlateColor(color), PlateSize * 0.36f));
    private static KeptPicture RoundKept(string color) => new("round-" + color, PlateSize, PlateSize, () => PaintPlate(PlateColor(color), PlateSize / 2f));
    private static readonly KeptPicture PanelKept = new("panel", PlateSize, PlateSize, PaintPanel);

    private static Sprite Cached(string key, Func<Sprite> make) => Cache.GetOrAdd(key, _ => new Lazy<Sprite>(make)).Value;

    private static Color PlateColor(string color) => color switch
    {
        "orange" => Color.Hex("#ff9a3c"),
        "green" => Color.Hex("#4cc96b"),
        "blue" => Color.Hex("#3fa3f0"),
        "pink" => Color.Hex("#ff6f9f"),
        "grey" => Color.Hex("#9aa3b5"),
        _ => throw new ArgumentException($"no plate colour '{color}'", nameof(color)),
    };

    /// <summary>A plate: a darker lip below, a lighter face with a gloss band, a soft drop shadow.</summary>
    internal static PixelCanvas PaintPlate(Color c, float radius)
    {
        int s = PlateSize;
        var cv = new PixelCanvas(s, s);
        float cx = s / 2f, w = s - 8f, h = s - 10f;
        Color lip = Color.Lerp(c, Color.Black, 0.28f), light = Color.Lerp(c, Color.White, 0.3f);
        cv.FillRoundRect(cx, s / 2f + 3f, w, h, radius, Color.Black.WithAlpha(0.25f), feather: 3f);
        cv.FillRoundRect(cx, s / 2f + 1.5f, w, h - 1f, radius, lip);
        cv.FillRoundRect(cx, s / 2f - 1.5f, w, h - 5f, radius, Paint.Vertical(4f, s - 8f, light, c));
        cv.FillRoundRect(cx, s * 0.3f, w - 14f, h * 0.22f, h * 0.11f, Color.White.WithAlpha(0.22f));
        return cv;
    }

    internal static PixelCanvas PaintPanel()
    {
        int s = PlateSize;
        var cv = new PixelCanvas(s, s);
        float cx = s / 2f, r = 30f;
        cv.FillRoundRect(cx, cx + 3f, s - 8f, s - 8f, r, Color.Black.WithAlpha(0.28f), feather: 4f);
        cv.FillRoundRect(cx, cx, s - 8f, s - 8f, r, Color.Hex("#e8d9c4"));
        cv.FillRoundRect(cx, cx - 1f, s - 16f, s - 18f, r - 6f, Paint.Vertical(10f, s - 10f, Palette.Paper, Color.Hex("#f6ead8")));
        return cv;
    }

    internal static PixelCanvas PaintGlyph(string name)
    {
        const int s = GlyphSize;
        var c = new PixelCanvas(s, s);
        Color w = Color.White;
        float m = s / 2f;
        Vector2 P(float x, float y) => new(x, y);
        switch (name)
        {
            case "play":
                c.FillPolygon(new[] { P(44, 28), P(100, 64), P(44, 100) }, w);
                break;
            case "home":
                c.FillPolygon(new[] { P(64, 18), P(112, 62), P(98, 62), P(98, 108), P(30, 108), P(30, 62), P(16, 62) }, w);
                Cut(c, 54, 78, 74, 108);
                break;
            case "replay":
                Arc(c, m, m, 36, 11, -0.35f * MathF.PI, 1.35f * MathF.PI, w);
                {
                    float a = -0.35f * MathF.PI;
                    Vector2 tip = P(m + MathF.Cos(a) * 36, m + MathF.Sin(a) * 36);
                    c.FillPolygon(new[] { tip + P(-20, -14), tip + P(14, -8), tip + P(-2, 22) }, w);
                }
                break;
            case "soundOn":
            case "soundOff":
                c.FillPolygon(new[] { P(18, 50), P(40, 50), P(66, 26), P(66, 102), P(40, 78), P(18, 78) }, w);
                if (name == "soundOn")
                {
                    Arc(c, 62, 64, 22, 8, -0.3f * MathF.PI, 0.3f * MathF.PI, w);
                    Arc(c, 62, 64, 40, 8, -0.3f * MathF.PI, 0.3f * MathF.PI, w);
                }
                else
                {
                    c.Line(80, 46, 110, 82, 10, w);
                    c.Line(110, 46, 80, 82, 10, w);
                }
                break;
            case "hero":
                c.FillCircle(64, 40, 20, w);
                c.FillRoundRect(64, 92, 56, 44, 20, w);
                Cut(c, 40, 33, 88, 39);
                break;
            case "scene":
                c.FillRoundRect(64, 64, 100, 80, 14, w);
                Cut(c, 24, 34, 104, 94, 8);
                c.FillPolygon(new[] { P(24, 94), P(54, 56), P(72, 78), P(84, 66), P(104, 90), P(104, 94) }, w);
                c.FillCircle(86, 48, 8, w);
                break;
            case "lock":
                Arc(c, 64, 52, 22, 10, MathF.PI, 2f * MathF.PI, w);
                c.Line(42, 52, 42, 62, 10, w);
                c.Line(86, 52, 86, 62, 10, w);
                c.FillRoundRect(64, 82, 68, 52, 10, w);
                Cut(c, 60, 72, 68, 92, 4);
                break;
            case "star":
                c.FillPolygon(CoinArt.Star(64, 68, 52, 22), w);
                break;
            case "trophy":
                c.FillPolygon(new[] { P(36, 20), P(92, 20), P(88, 56), P(76, 72), P(52, 72), P(40, 56) }, w);
                Arc(c, 36, 40, 14, 7, 0.5f * MathF.PI, 1.5f * MathF.PI, w);
                Arc(c, 92, 40, 14, 7, -0.5f * MathF.PI, 0.5f * MathF.PI, w);
                c.FillRoundRect(64, 82, 14, 24, 3, w);
                c.FillRoundRect(64, 104, 52, 14, 5, w);
                break;
            case "video":
                c.FillRoundRect(54, 64, 76, 60, 12, w);
                c.FillPolygon(new[] { P(94, 52), P(118, 38), P(118, 90), P(94, 76) }, w);
                CutTriangle(c, P(44, 48), P(68, 64), P(44, 80));
                break;
            case "close":
                c.Line(34, 34, 94, 94, 16, w);
                c.Line(94, 34, 34, 94, 16, w);
                break;
            case "back":
                c.Line(40, 64, 100, 64, 14, w);
                c.Line(40, 64, 70, 34, 14, w);
                c.Line(40, 64, 70, 94, 14, w);
                break;
            case "check":
                c.Line(28, 66, 54, 92, 16, w);
                c.Line(54, 92, 102, 38, 16, w);
                break;
            case "more":
                for (int i = 0; i < 4; i++) c.FillRoundRect(44 + 40 * (i % 2), 44 + 40 * (i / 2), 30, 30, 8, w);
                break;
            case "shield":
                c.FillPolygon(new[] { P(64, 16), P(104, 30), P(100, 72), P(64, 112), P(28, 72), P(24, 30) }, w);
                CutPolyline(c, new[] { P(46, 64), P(60, 78), P(84, 50) });
                break;
            case "privacy":
                c.FillPolygon(new[] { P(64, 14), P(106, 29), P(102, 72), P(64, 114), P(26, 72), P(22, 29) }, w);
                // A keyhole: a round head over a flared slot.
                c.Erase((x, y) => MathF.Min(Sdf.Circle(x - 64, y - 54, 12), Convex(x, y, P(59, 58), P(69, 58), P(73, 86), P(55, 86))));
                break;
            case "moreGames":
                c.FillRoundRect(42, 42, 34, 34, 9, w);
                c.FillRoundRect(42, 86, 34, 34, 9, w);
                c.FillRoundRect(86, 86, 34, 34, 9, w);
                // The fourth tile stands on its corner: one more game to come.
                c.FillRoundRect(86, 42, 32, 32, 8, w, angle: MathF.PI / 4);
                break;
            case "gift":
                c.FillRoundRect(64, 90, 74, 42, 5, w);
                c.FillRoundRect(64, 58, 90, 20, 5, w);
                // Bow: two loops leaning out from the knot.
                foreach (float side in new[] { -1f, 1f })
                {
                    float lx = 64 + 17 * side, a = -0.45f * side, cos = MathF.Cos(a), sin = MathF.Sin(a);
                    c.FillEllipse(lx, 38, 18, 10, w, angle: a);
                    c.Erase((x, y) => Sdf.Ellipse((x - lx) * cos + (y - 38) * sin, -(x - lx) * sin + (y - 38) * cos, 9, 3.5f));
                }
                c.FillCircle(64, 45, 7, w);
                // The ribbon shows as the gaps: one down the middle, one between lid and box.
                Cut(c, 59, 52, 69, 112, 0.5f);
                Cut(c, 20, 68, 108, 70.5f, 0.5f);
                break;
            case "gear":
                // Eight square teeth round a wheel with a hole.
                for (int i = 0; i < 8; i++)
                {
                    float a = i * MathF.PI / 4;
                    c.FillRoundRect(64 + MathF.Cos(a) * 40, 64 + MathF.Sin(a) * 40, 24, 24, 5, w, angle: a);
                }
                c.FillCircle(64, 64, 40, w);
                c.Erase((x, y) => Sdf.Circle(x - 64, y - 64, 16));
                break;
            case "minus":
                c.Line(30, 64, 98, 64, 16, w);
                break;
            case "plus":
                c.Line(30, 64, 98, 64, 16, w);
                c.Line(64, 30, 64, 98, 16, w);
                break;
            case "share":
                c.Line(40, 64, 88, 38, 8, w);
                c.Line(40, 64, 88, 90, 8, w);
                c.FillCircle(40, 64, 16, w);
                c.FillCircle(88, 38, 16, w);
                c.FillCircle(88, 90, 16, w);
                break;
        }
        return c;
    }

    /// <summary>A thick arc from angle a0 to a1 (radians, y down), as a polygon.</summary>
    private static void Arc(PixelCanvas c, float cx, float cy, float r, float width, float a0, float a1, Color col)
    {
        const int n = 40;
        var pts = new Vector2[2 * (n + 1)];
        for (int i = 0; i <= n; i++)
        {
            float a = a0 + (a1 - a0) * i / n;
            pts[i] = new(cx + MathF.Cos(a) * (r + width / 2), cy + MathF.Sin(a) * (r + width / 2));
            pts[2 * n + 1 - i] = new(cx + MathF.Cos(a) * (r - width / 2), cy + MathF.Sin(a) * (r - width / 2));
        }
        c.FillPolygon(pts, col);
    }

    // Cut-outs: the glyphs are white on clear, so holes erase what is there.
    private static void Cut(PixelCanvas c, float x0, float y0, float x1, float y1, float radius = 2f) =>
        c.Erase((x, y) => Sdf.RoundBox(x - (x0 + x1) / 2, y - (y0 + y1) / 2, (x1 - x0) / 2, (y1 - y0) / 2, radius));

    private static void CutTriangle(PixelCanvas c, Vector2 a, Vector2 b, Vector2 d) =>
        c.Erase((x, y) =>
        {
            float e1 = Edge(a, b, x, y), e2 = Edge(b, d, x, y), e3 = Edge(d, a, x, y);
            return MathF.Max(e1, MathF.Max(e2, e3));
        });

    /// <summary>Signed distance to a convex polygon given clockwise on screen (edge distances, close enough for a cut).</summary>
    private static float Convex(float x, float y, params Vector2[] pts)
    {
        float d = float.MinValue;
        for (int i = 0; i < pts.Length; i++) d = MathF.Max(d, Edge(pts[i], pts[(i + 1) % pts.Length], x, y));
        return d;
    }

    private static void CutPolyline(PixelCanvas c, Vector2[] pts) =>
        c.Erase((x, y) =>
        {
            float d = float.MaxValue;
            for (int i = 0; i < pts.Length - 1; i++) d = MathF.Min(d, Sdf.Segment(x, y, pts[i].X, pts[i].Y, pts[i + 1].X, pts[i + 1].Y) - 6f);
            return d;
        });

    /// <summary>Signed distance to the line through p→q (negative on its right, for a clockwise triangle on screen).</summary>
    private static float Edge(Vector2 p, Vector2 q, float x, float y)
    {
        Vector2 d = Vector2.Normalize(q - p);
        return (x - p.X) * d.Y - (y - p.Y) * d.X;
    }
}
