using System.Numerics;
using Gapwalker.Engine;
using Raylib_cs;
using static Gapwalker.Desktop.DrawShared;
using Color = Gapwalker.Engine.Color;
using Image = Gapwalker.Engine.Image;

namespace Gapwalker.Desktop;

/// <summary>Draws one image, shadow or label in its element's frame (origin top left, y down, canvas units).</summary>
internal static unsafe class UiDraw
{
    /// <summary><paramref name="pixels"/> is window pixels per canvas unit in the element's frame.</summary>
    public static void Image(TextureCache textures, Image img, float w, float h, float pixels)
    {
        Raylib_cs.Color tint = ToRaylib(img.DrawColor);
        if (tint.A == 0) return;
        Sprite? sprite = img.Sprite;
        if (sprite is null)
        {
            if (img.CornerRadius > 0) Rounded(textures, UiSprites.Rounded, img.CornerRadius / UiSprites.Radius, 0, 0, w, h, tint, pixels);
            else Raylib.DrawRectangleRec(new Rectangle(0, 0, w, h), tint);
            return;
        }
        RectF sr = sprite.Rect;
        var src = new Rectangle(sr.X, sr.Y, sr.Width, sr.Height);
        if (img.Type == ImageType.Sliced && sprite.Border != Vector4.Zero)
        {
            Vector4 b = sprite.Border; // left, bottom, right, top
            // The corners are drawn a texel to a canvas unit.
            if (!textures.TryGet(sprite.Texture, pixels <= HalfSize, out Texture2D sliced)) return;
            var info = new NPatchInfo { Source = src, Left = (int)b.X, Top = (int)b.W, Right = (int)b.Z, Bottom = (int)b.Y, Layout = NPatchLayout.NinePatch };
            Raylib.DrawTextureNPatch(sliced, info, new Rectangle(0, 0, w, h), Vector2.Zero, 0, tint);
            return;
        }
        Rectangle dest = new(0, 0, w, h);
        if (img.PreserveAspect && sr.Width > 0 && sr.Height > 0)
        {
            float k = MathF.Min(w / sr.Width, h / sr.Height);
            float dw = sr.Width * k, dh = sr.Height * k;
            dest = new Rectangle((w - dw) / 2, (h - dh) / 2, dw, dh);
        }
        float shown = sr.Width > 0 && sr.Height > 0 ? pixels * MathF.Min(dest.Width / sr.Width, dest.Height / sr.Height) : 0f;
        if (!textures.TryGet(sprite.Texture, shown <= HalfSize, out Texture2D tex)) return;
        Raylib.DrawTexturePro(tex, src, dest, Vector2.Zero, 0, tint);
    }

    public static void Shadow(TextureCache textures, Image img, Shadow sh, float w, float h, float pixels)
    {
        Color c = sh.Color;
        Raylib_cs.Color tint = ToRaylib(c with { A = c.A * img.DrawColor.A });
        if (tint.A == 0) return;
        // The soft texture's corner follows the image's corner; a square image uses the softness alone.
        float k = img.CornerRadius > 0 ? img.CornerRadius / UiSprites.Radius : MathF.Max(0.05f, sh.Softness / UiSprites.Blur);
        float pad = UiSprites.Blur * k + 2 * k;
        Rounded(textures, UiSprites.Soft, k, sh.Distance.X - pad, -sh.Distance.Y - pad, w + 2 * pad, h + 2 * pad, tint, pixels);
    }

    // A nine-sliced made-in-code sprite whose corners are scaled by k.
    private static void Rounded(TextureCache textures, Sprite sprite, float k, float x, float y, float w, float h, Raylib_cs.Color tint, float pixels)
    {
        if (k <= 0 || !textures.TryGet(sprite.Texture, pixels * k <= HalfSize, out Texture2D tex)) return;
        int b = (int)sprite.Border.X;
        var info = new NPatchInfo
        {
            Source = new Rectangle(0, 0, tex.Width, tex.Height),
            Left = b,
            Top = b,
            Right = b,
            Bottom = b,
            Layout = NPatchLayout.NinePatch,
        };
        Rlgl.PushMatrix();
        Rlgl.Translatef(x, y, 0);
        Rlgl.Scalef(k, k, 1);
        Raylib.DrawTextureNPatch(tex, info, new Rectangle(0, 0, w / k, h / k), Vector2.Zero, 0, tint);
        Rlgl.PopMatrix();
    }

    // Eight directions around the glyphs for an outline.
    private static readonly Vector2[] Rim =
    [
        new(1, 0), new(-1, 0), new(0, 1), new(0, -1),
        new(0.7071f, 0.7071f), new(-0.7071f, 0.7071f), new(0.7071f, -0.7071f), new(-0.7071f, -0.7071f),
    ];

    public static void Label(UiFonts fonts, OutlinedLabels outlined, Text text, float w, float h)
    {
        if (text.Codepoints.Length == 0) return;
        Raylib_cs.Color tint = ToRaylib(text.DrawColor);
        if (tint.A == 0) return;
        if (text.GetComponent<Outline>() is { Enabled: true } o)
        {
            if (outlined.TryDraw(text, text.DrawColor.A)) return;
            OutlineLayers(fonts, text, o, w, h, text.DrawColor.A, tint);
            return;
        }
        Glyphs(fonts, text, w, h, Vector2.Zero, tint);
    }

    /// <summary>An outlined label drawn directly: the shadow, the rim copies, then the face in <paramref name="face"/>.</summary>
    public static void OutlineLayers(UiFonts fonts, Text text, Outline o, float w, float h, float alpha, Raylib_cs.Color face)
    {
        Raylib_cs.Color shadow = ToRaylib(o.ShadowColor with { A = o.ShadowColor.A * alpha });
        if (shadow.A > 0) Glyphs(fonts, text, w, h, new Vector2(o.ShadowDistance.X, -o.ShadowDistance.Y), shadow);
        Raylib_cs.Color rim = ToRaylib(o.Color with { A = o.Color.A * alpha });
        if (rim.A > 0 && o.Width > 0)
            for (int i = 0; i < Rim.Length; i++) Glyphs(fonts, text, w, h, Rim[i] * o.Width, rim);
        Glyphs(fonts, text, w, h, Vector2.Zero, face);
    }

    /// <summary>The box the label's line boxes take in its frame (origin top left, y down).</summary>
    public static RectF GlyphBounds(Text text, float w, float h)
    {
        IReadOnlyList<TextLine> lines = text.Lines;
        float total = lines.Count * text.LineHeight;
        float top = Top(text, h, total);
        int horizontal = Horizontal(text.Alignment);
        float x0 = float.MaxValue, x1 = float.MinValue;
        for (int i = 0; i < lines.Count; i++)
        {
            float x = Left(horizontal, w, lines[i].Width);
            x0 = MathF.Min(x0, x);
            x1 = MathF.Max(x1, x + lines[i].Width);
        }
        if (x0 > x1) x0 = x1 = 0;
        return new RectF(x0, top, x1 - x0, total);
    }

    private static float Top(Text text, float h, float total) => Vertical(text.Alignment) switch
    {
        0 => 0f,
        1 => (h - total) / 2f,
        _ => h - total,
    };

    private static float Left(int horizontal, float w, float lineWidth) => horizontal switch
    {
        0 => 0f,
        1 => (w - lineWidth) / 2f,
        _ => w - lineWidth,
    };

    private static void Glyphs(UiFonts fonts, Text text, float w, float h, Vector2 shift, Raylib_cs.Color tint)
    {
        Font font = fonts.Get(text.Font, out _);
        IReadOnlyList<TextLine> lines = text.Lines;
        float size = text.FontSize;
        float lineH = text.LineHeight;
        float total = lines.Count * lineH;
        float top = Top(text, h, total);
        ReadOnlySpan<int> cps = text.Codepoints;
        int horizontal = Horizontal(text.Alignment);
        for (int i = 0; i < lines.Count; i++)
        {
            TextLine line = lines[i];
            if (line.Length == 0) continue;
            float x = Left(horizontal, w, line.Width);
            float y = top + i * lineH + (lineH - size) / 2f;
            fixed (int* p = cps.Slice(line.Start, line.Length))
                Raylib.DrawTextCodepoints(font, p, line.Length, new Vector2(x, y) + shift, size, 0f, tint);
        }
    }

    private static int Vertical(TextAnchor a) => (int)a / 3;
    private static int Horizontal(TextAnchor a) => (int)a % 3;
}
