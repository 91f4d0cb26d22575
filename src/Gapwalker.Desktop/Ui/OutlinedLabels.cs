using System.Numerics;
using Gapwalker.Engine;
using Raylib_cs;
using Color = Gapwalker.Engine.Color;

namespace Gapwalker.Desktop;

/// <summary>
/// Outlined labels kept as one picture each: the shadow, the eight rim copies and the face are
/// drawn once into a render texture at the label's size on screen, and every frame draws that
/// picture as one quad. A label is painted again when its text, font, size, colours, outline,
/// rectangle or on-screen scale change (a resized window changes the scale). A label that has
/// not been seen for a while, or is destroyed, gives its texture back, and a changed label
/// reuses its texture while the new picture fits, so a number that changes every crossing
/// neither grows the GPU's memory nor uploads a texture per change.
/// </summary>
internal sealed class OutlinedLabels : IDisposable
{
    /// <summary>Frames a label may go unseen (hidden screen, closed popup) before its texture is freed.</summary>
    public const int KeepFrames = 120;

    // Texture sizes grow in steps, so a number one digit longer still fits.
    private const int Step = 32;

    private const int GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlOne = 1, GlFuncAdd = 0x8006;

    private sealed class Entry
    {
        public RenderTexture2D Target;
        public bool Allocated, Ready;
        public int Width, Height;
        // What the picture shows.
        public string Value = "";
        public FontAsset? Font;
        public uint Atlas;
        public int Metrics;
        public float FontSize, LineHeight, RectW, RectH, Rim;
        public TextAnchor Alignment;
        public Color Face, RimColor, ShadowColor;
        public Vector2 ShadowDistance;
        // How it is placed: canvas units to pixels, the picture's top left in the label's frame,
        // and the fraction of a pixel it was painted at (so a resting label lands texel on pixel).
        public float Scale;
        public Vector2 Origin, Fraction;
        public float LastScale;
        public int LastSeen;
    }

    private readonly Dictionary<Text, Entry> entries = new(ReferenceEqualityComparer.Instance);
    private int frame;

    /// <summary>Textures alive now, the most alive at once, and how many pictures were painted.</summary>
    public int Live { get; private set; }
    public int PeakLive { get; private set; }
    public long PeakBytes { get; private set; }
    public int Painted { get; private set; }
    private long liveBytes;

    /// <summary>Called once a frame before anything of the canvas is drawn.</summary>
    public void BeginFrame() => frame++;

    /// <summary>
    /// Paints the label's picture if it is missing or out of date. <paramref name="toScreen"/>
    /// maps the label's frame (origin top left, y down, canvas units) to window pixels and
    /// <paramref name="restScale"/> is its canvas's scale. Must run outside the canvas pass:
    /// painting switches the frame buffer.
    /// </summary>
    public void Prepare(UiFonts fonts, Text text, Outline o, float w, float h, Matrix3x2 toScreen, float restScale)
    {
        if (!entries.TryGetValue(text, out Entry? e))
        {
            e = new Entry();
            entries[text] = e;
        }
        e.LastSeen = frame;
        float scale = ScaleOf(toScreen);
        bool same = e.Ready && SameContent(e, fonts, text, o, w, h);
        float settledBefore = e.LastScale;
        e.LastScale = scale;
        if (same)
        {
            // While a tween scales the label the picture is stretched; once it rests it is painted sharp.
            if (MathF.Abs(scale - e.Scale) <= e.Scale * 1e-4f || scale != settledBefore) return;
            Paint(fonts, e, text, o, w, h, toScreen, scale);
            return;
        }
        // Painted no smaller than at rest, so a label changed while it pops in is not blurred up.
        Paint(fonts, e, text, o, w, h, toScreen, MathF.Max(scale, restScale));
    }

    /// <summary>Draws the label's picture in its frame (the current matrix); false when there is none for this frame.</summary>
    public bool TryDraw(Text text, float alpha)
    {
        if (!entries.TryGetValue(text, out Entry? e) || !e.Ready || e.LastSeen != frame) return false;
        byte a = (byte)Math.Clamp(MathF.Round(alpha * 255f), 0, 255);
        if (a == 0) return true;
        var src = new Rectangle(0, e.Target.Texture.Height - e.Height, e.Width, -e.Height);
        var dest = new Rectangle(e.Origin.X - e.Fraction.X / e.Scale, e.Origin.Y - e.Fraction.Y / e.Scale, e.Width / e.Scale, e.Height / e.Scale);
        // The picture holds colours already multiplied by their alpha.
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        Raylib.DrawTexturePro(e.Target.Texture, src, dest, Vector2.Zero, 0, new Raylib_cs.Color(a, a, a, a));
        Raylib.EndBlendMode();
        return true;
    }

    /// <summary>Frees the textures of labels that are gone or have not been drawn for <see cref="KeepFrames"/>.</summary>
    public void Sweep()
    {
        if (frame % 30 != 0) return;
        foreach (KeyValuePair<Text, Entry> kv in entries)
        {
            if (!kv.Key.IsDestroyed && frame - kv.Value.LastSeen <= KeepFrames) continue;
            Free(kv.Value);
            entries.Remove(kv.Key);
        }
    }

    private static float ScaleOf(Matrix3x2 m) => MathF.Sqrt(MathF.Abs(m.M11 * m.M22 - m.M12 * m.M21));

    private static bool SameContent(Entry e, UiFonts fonts, Text text, Outline o, float w, float h) =>
        ReferenceEquals(e.Value, text.Value) && ReferenceEquals(e.Font, text.Font) && e.Atlas == fonts.Get(text.Font, out _).Texture.Id
        && e.Metrics == TextMetrics.Current.Version && e.FontSize == text.FontSize && e.LineHeight == text.LineHeight
        && e.Alignment == text.Alignment && e.RectW == w && e.RectH == h && e.Face == Opaque(text.DrawColor)
        && e.RimColor == o.Color && e.Rim == o.Width && e.ShadowColor == o.ShadowColor && e.ShadowDistance == o.ShadowDistance;

    private static Color Opaque(Color c) => c with { A = 1f };

    private void Paint(UiFonts fonts, Entry e, Text text, Outline o, float w, float h, Matrix3x2 toScreen, float scale)
    {
        e.Ready = false;
        if (text.Codepoints.Length == 0 || scale <= 0) return;
        RectF box = UiDraw.GlyphBounds(text, w, h);
        // Room for the rim, the shadow and glyphs that reach past the line box.
        float rim = o.Width > 0 ? o.Width : 0;
        float pad = rim + text.FontSize * 0.2f + 2f / scale;
        Vector2 sd = new(o.ShadowDistance.X, -o.ShadowDistance.Y);
        float x0 = box.X - pad + MathF.Min(0, sd.X), y0 = box.Y - pad + MathF.Min(0, sd.Y);
        float x1 = box.XMax + pad + MathF.Max(0, sd.X), y1 = box.YMax + pad + MathF.Max(0, sd.Y);
        Vector2 corner = Vector2.Transform(new Vector2(x0, y0), toScreen);
        var fraction = new Vector2(corner.X - MathF.Floor(corner.X), corner.Y - MathF.Floor(corner.Y));
        int width = (int)MathF.Ceiling((x1 - x0) * scale + 1), height = (int)MathF.Ceiling((y1 - y0) * scale + 1);
        if (width <= 0 || height <= 0 || width > 8192 || height > 8192) return;
        if (!Fit(e, width, height)) return;

        e.Width = width;
        e.Height = height;
        e.Scale = scale;
        e.Origin = new Vector2(x0, y0);
        e.Fraction = fraction;
        e.Value = text.Value;
        e.Font = text.Font;
        e.Atlas = fonts.Get(text.Font, out _).Texture.Id;
        e.Metrics = TextMetrics.Current.Version;
        e.FontSize = text.FontSize;
        e.LineHeight = text.LineHeight;
        e.Alignment = text.Alignment;
        e.RectW = w;
        e.RectH = h;
        e.Face = Opaque(text.DrawColor);
        e.RimColor = o.Color;
        e.Rim = o.Width;
        e.ShadowColor = o.ShadowColor;
        e.ShadowDistance = o.ShadowDistance;

        Raylib.BeginTextureMode(e.Target);
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        // Colour blended as usual, alpha added up: the texture ends up holding premultiplied colour,
        // which drawn with premultiplied blending gives the same pixels as drawing the copies directly.
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        Rlgl.PushMatrix();
        Rlgl.Translatef(fraction.X, fraction.Y, 0);
        Rlgl.Scalef(scale, scale, 1);
        Rlgl.Translatef(-x0, -y0, 0);
        UiDraw.OutlineLayers(fonts, text, o, w, h, 1f, UiDraw.ToRaylib(e.Face));
        Rlgl.PopMatrix();
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        e.Ready = true;
        Painted++;
    }

    // Keeps the texture while the new picture fits and is not far smaller; otherwise swaps it.
    private bool Fit(Entry e, int width, int height)
    {
        if (e.Allocated)
        {
            int tw = e.Target.Texture.Width, th = e.Target.Texture.Height;
            if (width <= tw && height <= th && (long)tw * th <= 4L * Round(width) * Round(height)) return true;
            Free(e);
        }
        RenderTexture2D rt = Raylib.LoadRenderTexture(Round(width), Round(height));
        if (rt.Id == 0) return false;
        Raylib.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
        e.Target = rt;
        e.Allocated = true;
        Live++;
        liveBytes += Bytes(rt);
        if (Live > PeakLive) PeakLive = Live;
        if (liveBytes > PeakBytes) PeakBytes = liveBytes;
        return true;
    }

    private static int Round(int n) => (n + Step - 1) / Step * Step;

    private static long Bytes(RenderTexture2D rt) => 4L * rt.Texture.Width * rt.Texture.Height;

    private void Free(Entry e)
    {
        if (!e.Allocated) return;
        liveBytes -= Bytes(e.Target);
        Live--;
        Raylib.UnloadRenderTexture(e.Target);
        e.Allocated = false;
        e.Ready = false;
    }

    public void Dispose()
    {
        foreach (Entry e in entries.Values) Free(e);
        entries.Clear();
    }
}
