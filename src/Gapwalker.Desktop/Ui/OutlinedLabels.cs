using System.Numerics;
using Gapwalker.Engine;
using Raylib_cs;
using static Gapwalker.Desktop.DrawShared;
using Color = Gapwalker.Engine.Color;

namespace Gapwalker.Desktop;

/// <summary>
/// Outlined labels kept as one picture each: the shadow, the eight rim copies and the face are
/// drawn once at the label's size on screen (into a shared frame buffer, then copied into the
/// label's own texture), and every frame draws that picture as one quad. A label is painted again when its text, font, size, colours, outline,
/// rectangle or on-screen scale change (a resized window changes the scale). A label that has
/// not been seen for a while, or is destroyed, gives its texture back, and a changed label
/// reuses its texture while the new picture fits, so a number that changes every crossing
/// neither grows the GPU's memory nor uploads a texture per change.
/// </summary>
internal sealed unsafe class OutlinedLabels : IDisposable
{
    /// <summary>Frames a label may go unseen (hidden screen, closed popup) before its texture is freed.</summary>
    public const int KeepFrames = 120;

    // Texture sizes grow in steps, so a number one digit longer still fits.
    private const int Step = 32;

    private const int GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlOne = 1, GlFuncAdd = 0x8006;

    private sealed class Entry
    {
        public Texture2D Picture;
        public bool Allocated, Ready;
        public int Width, Height;
        // What the picture shows: the hash of its glyph runs, colours, outline and box.
        public ulong Content;
        // How it is placed: canvas units to pixels, the picture's top left in the label's frame,
        // and the fraction of a pixel it was painted at (so a resting label lands texel on pixel).
        public float Scale;
        public Vector2 Origin, Fraction;
        // Where the drawn part starts in the texture.
        public Vector2 Inset;
        public float LastScale;
        // Read texel for pixel (cheaper on a software renderer) while the label rests where it was painted.
        public bool Point;
        public int LastSeen;
    }

    private readonly Dictionary<Text, Entry> entries = new(ReferenceEqualityComparer.Instance);
    // Entries of labels that went, with their textures: the next new label (a coin's "+1" is a
    // new label each time) takes one instead of making an entry and a texture.
    private readonly Stack<Entry> spare = new(Spares);
    private const int Spares = 8;
    private int frame;
    // Pictures are painted here and copied into plain textures: a software renderer reads a
    // texture that is still a frame buffer's far slower, every frame.
    private RenderTexture2D scratch;
    private bool haveScratch;

    /// <summary>Textures alive now, the most alive at once, and how many pictures were painted.</summary>
    public int Live { get; private set; }
    public int PeakLive { get; private set; }
    public long PeakBytes { get; private set; }
    public int Painted { get; private set; }
    private long liveBytes;

    /// <summary>Called once a frame before anything of the canvas is drawn.</summary>
    public void BeginFrame() => frame++;

    /// <summary>
    /// Paints the picture of the outlined label recorded as commands [begin, end) of the list if
    /// it is missing or out of date. Must run outside the canvas pass: painting switches the
    /// frame buffer.
    /// </summary>
    public void Prepare(UiFonts fonts, DrawList list, int begin, int end)
    {
        ref DrawCommand b = ref list[begin];
        if (list.RefAt(b.Ref) is not Text text) return;
        if (!entries.TryGetValue(text, out Entry? e))
        {
            e = spare.Count > 0 ? spare.Pop() : new Entry();
            entries[text] = e;
        }
        e.LastSeen = frame;
        Matrix3x2 toScreen = b.M;
        float scale = ScaleOf(toScreen);
        ulong content = Content(list, begin, end, fonts);
        bool same = e.Ready && e.Content == content;
        float settledBefore = e.LastScale;
        e.LastScale = scale;
        if (same)
        {
            // While a tween scales the label the picture is stretched; once it rests it is painted sharp.
            if (MathF.Abs(scale - e.Scale) > e.Scale * 1e-4f && scale == settledBefore) Paint(fonts, e, list, begin, end, content, scale);
        }
        // Painted no smaller than at rest, so a label changed while it pops in is not blurred up.
        else Paint(fonts, e, list, begin, end, content, MathF.Max(scale, b.Extra.W));
        if (e.Ready) Filter(e, OnPixels(e, toScreen));
    }

    // Everything the picture is painted from: the runs, and the label's box, outline and shadow (not where it is, nor its alpha).
    private static ulong Content(DrawList list, int begin, int end, UiFonts fonts)
    {
        ref DrawCommand b = ref list[begin];
        ulong h = list.Hash(begin + 1, end);
        h = h * 31 + b.Top;
        h = h * 31 + b.Bottom;
        h = h * 31 + (ulong)BitConverter.SingleToUInt32Bits(b.Extra.X);
        h = h * 31 + (ulong)BitConverter.SingleToUInt32Bits(b.Extra.Y);
        h = h * 31 + (ulong)BitConverter.SingleToUInt32Bits(b.Uv.X);
        h = h * 31 + (ulong)BitConverter.SingleToUInt32Bits(b.Uv.Y);
        h = h * 31 + (ulong)BitConverter.SingleToUInt32Bits(b.P0.X);
        h = h * 31 + (ulong)BitConverter.SingleToUInt32Bits(b.P0.Y);
        // A font reloaded with more glyphs is a new atlas.
        for (int i = begin + 1; i < end; i++)
            if (list[i].Op == DrawOp.Glyphs)
            {
                h = h * 31 + fonts.Get(list.RefAt(list[i].Ref) as FontAsset, out _).Texture.Id;
                break;
            }
        return h;
    }

    // Whether the picture lands texel on pixel: not turned, at the scale and the fraction of a pixel it was painted at.
    private static bool OnPixels(Entry e, Matrix3x2 m)
    {
        const float Near = 1f / 64;
        if (MathF.Abs(m.M12) > 1e-4f || MathF.Abs(m.M21) > 1e-4f) return false;
        if (MathF.Abs(m.M11 - e.Scale) > e.Scale * 1e-4f || MathF.Abs(m.M22 - e.Scale) > e.Scale * 1e-4f) return false;
        Vector2 corner = Vector2.Transform(e.Origin - e.Fraction / e.Scale, m);
        return MathF.Abs(corner.X - MathF.Round(corner.X)) < Near && MathF.Abs(corner.Y - MathF.Round(corner.Y)) < Near;
    }

    private static void Filter(Entry e, bool point)
    {
        if (e.Point == point) return;
        Raylib.SetTextureFilter(e.Picture, point ? TextureFilter.Point : TextureFilter.Bilinear);
        e.Point = point;
    }

    /// <summary>Draws the label's picture in its frame (the current matrix); false when there is none for this frame.</summary>
    public bool TryDraw(DrawList list, int begin)
    {
        ref DrawCommand b = ref list[begin];
        float alpha = b.Extra.Z;
        if (list.RefAt(b.Ref) is not Text text || !entries.TryGetValue(text, out Entry? e) || !e.Ready || e.LastSeen != frame) return false;
        byte a = (byte)Math.Clamp(MathF.Round(alpha * 255f), 0, 255);
        if (a == 0 || e.Width == 0) return true;
        var src = new Rectangle(e.Inset.X, e.Inset.Y, e.Width, e.Height);
        var dest = new Rectangle(e.Origin.X - e.Fraction.X / e.Scale, e.Origin.Y - e.Fraction.Y / e.Scale, e.Width / e.Scale, e.Height / e.Scale);
        Raylib.DrawTexturePro(e.Picture, src, dest, Vector2.Zero, 0, new Raylib_cs.Color((byte)255, (byte)255, (byte)255, a));
        return true;
    }

    /// <summary>Frees the textures of labels that are gone or have not been drawn for <see cref="KeepFrames"/>.</summary>
    public void Sweep()
    {
        if (frame % 30 != 0) return;
        foreach (KeyValuePair<Text, Entry> kv in entries)
        {
            if (!kv.Key.IsDestroyed && frame - kv.Value.LastSeen <= KeepFrames) continue;
            Entry gone = kv.Value;
            entries.Remove(kv.Key);
            if (spare.Count < Spares && gone.Allocated)
            {
                gone.Ready = false;
                spare.Push(gone);
            }
            else Free(gone);
        }
    }

    private void Paint(UiFonts fonts, Entry e, DrawList list, int begin, int end, ulong content, float scale)
    {
        e.Ready = false;
        ref DrawCommand b = ref list[begin];
        if (end <= begin + 1 || scale <= 0) return;
        Matrix3x2 toScreen = b.M;
        var box = new RectF(b.P1.X, b.P1.Y, b.P2.X, b.P2.Y);
        // Room for the rim, the shadow and glyphs that reach past the line box.
        float rim = b.Uv.X > 0 ? b.Uv.X : 0;
        float pad = rim + b.Uv.Y * 0.2f + 2f / scale;
        Vector2 sd = new(b.P0.X, -b.P0.Y);
        float x0 = box.X - pad + MathF.Min(0, sd.X), y0 = box.Y - pad + MathF.Min(0, sd.Y);
        float x1 = box.XMax + pad + MathF.Max(0, sd.X), y1 = box.YMax + pad + MathF.Max(0, sd.Y);
        Vector2 corner = Vector2.Transform(new Vector2(x0, y0), toScreen);
        var fraction = new Vector2(corner.X - MathF.Floor(corner.X), corner.Y - MathF.Floor(corner.Y));
        int width = (int)MathF.Ceiling((x1 - x0) * scale + 1), height = (int)MathF.Ceiling((y1 - y0) * scale + 1);
        if (width <= 0 || height <= 0 || width > 8192 || height > 8192) return;
        if (!Fit(e, width, height) || !Scratch(width + 1, height + 1)) return;

        e.Width = width;
        e.Height = height;
        e.Scale = scale;
        e.Origin = new Vector2(x0, y0);
        e.Fraction = fraction;
        e.Content = content;

        Raylib.BeginTextureMode(scratch);
        ColourClear.Fill(new Raylib_cs.Color(0, 0, 0, 0));
        // Colour blended as usual, alpha added up: the frame buffer ends up holding premultiplied
        // colour, the copies composed exactly as they would be over the picture behind.
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        Rlgl.PushMatrix();
        Rlgl.Translatef(fraction.X, fraction.Y, 0);
        Rlgl.Scalef(scale, scale, 1);
        Rlgl.Translatef(-x0, -y0, 0);
        UiDraw.OutlineLayers(fonts, list, begin, end, 1f);
        Rlgl.PopMatrix();
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        // One transparent row and column past the picture, so a stretched picture fades out at its edge.
        int cw = Math.Min(width + 1, e.Picture.Width), ch = Math.Min(height + 1, e.Picture.Height);
        Raylib_cs.Image img = Raylib.LoadImageFromTexture(scratch.Texture);
        if (img.Data is null) return;
        // The frame buffer's rows run bottom up.
        Raylib.ImageCrop(ref img, new Rectangle(0, scratch.Texture.Height - ch, cw, ch));
        Raylib.ImageFlipVertical(ref img);
        Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
        // Only the part with something on it is kept and drawn (with a clear ring round it, for
        // a picture read between pixels): most of a label's box is empty, and every pixel costs.
        Inked((byte*)img.Data, cw, ch, out int bx0, out int by0, out int bx1, out int by1);
        if (bx1 <= bx0)
        {
            e.Width = e.Height = 0;
        }
        else
        {
            int rx = Math.Max(0, bx0 - 1), ry = Math.Max(0, by0 - 1);
            int rw = Math.Min(cw, bx1 + 1) - rx, rh = Math.Min(ch, by1 + 1) - ry;
            Raylib.ImageCrop(ref img, new Rectangle(rx, ry, rw, rh));
            Unpremultiply((byte*)img.Data, rw * rh, DrawList.Unpack(b.Top));
            Raylib.UpdateTextureRec(e.Picture, new Rectangle(0, 0, rw, rh), img.Data);
            e.Inset = new Vector2(bx0 - rx, by0 - ry);
            e.Width = bx1 - bx0;
            e.Height = by1 - by0;
            e.Origin += new Vector2(bx0, by0) / scale;
        }
        Raylib.UnloadImage(img);
        e.Ready = true;
        Painted++;
    }

    // Back to plain colour and alpha, so the picture draws with the usual blending and the pass
    // need not switch blend modes around every label. The empty pixels take the rim's colour, so
    // a picture read between pixels (turned, or scaled by a tween) fades out in the rim's colour.
    private static void Unpremultiply(byte* p, int pixels, Raylib_cs.Color rim)
    {
        for (int i = 0; i < pixels; i++, p += 4)
        {
            int a = p[3];
            if (a == 255) continue;
            if (a == 0)
            {
                p[0] = rim.R;
                p[1] = rim.G;
                p[2] = rim.B;
                continue;
            }
            p[0] = (byte)Math.Min(255, (p[0] * 255 + a / 2) / a);
            p[1] = (byte)Math.Min(255, (p[1] * 255 + a / 2) / a);
            p[2] = (byte)Math.Min(255, (p[2] * 255 + a / 2) / a);
        }
    }

    // The box of the pixels that are not fully clear (end exclusive; empty when there are none).
    private static void Inked(byte* p, int w, int h, out int x0, out int y0, out int x1, out int y1)
    {
        x0 = w; y0 = h; x1 = 0; y1 = 0;
        for (int y = 0; y < h; y++)
        {
            byte* row = p + (long)y * w * 4;
            for (int x = 0; x < w; x++)
            {
                if (row[x * 4 + 3] == 0) continue;
                if (x < x0) x0 = x;
                if (x >= x1) x1 = x + 1;
                if (y < y0) y0 = y;
                y1 = y + 1;
            }
        }
        if (x1 <= x0) x0 = x1 = y0 = y1 = 0;
    }

    private bool Scratch(int width, int height)
    {
        if (haveScratch && scratch.Texture.Width >= width && scratch.Texture.Height >= height) return true;
        int w = Math.Max(Round(width), haveScratch ? scratch.Texture.Width : 0);
        int h = Math.Max(Round(height), haveScratch ? scratch.Texture.Height : 0);
        FreeScratch();
        scratch = Raylib.LoadRenderTexture(w, h);
        if (scratch.Id == 0) return false;
        haveScratch = true;
        liveBytes += Bytes(scratch.Texture);
        Peak();
        return true;
    }

    private void FreeScratch()
    {
        if (!haveScratch) return;
        liveBytes -= Bytes(scratch.Texture);
        Raylib.UnloadRenderTexture(scratch);
        haveScratch = false;
    }

    private void Peak()
    {
        if (Live > PeakLive) PeakLive = Live;
        if (liveBytes > PeakBytes) PeakBytes = liveBytes;
    }

    // Keeps the texture while the new picture fits and is not far smaller; otherwise swaps it.
    private bool Fit(Entry e, int width, int height)
    {
        if (e.Allocated)
        {
            int tw = e.Picture.Width, th = e.Picture.Height;
            if (width <= tw && height <= th && (long)tw * th <= 4L * Round(width) * Round(height)) return true;
            Free(e);
        }
        var blank = Raylib.GenImageColor(Round(width), Round(height), new Raylib_cs.Color(0, 0, 0, 0));
        Texture2D tex = Raylib.LoadTextureFromImage(blank);
        Raylib.UnloadImage(blank);
        if (tex.Id == 0) return false;
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        e.Point = false;
        e.Picture = tex;
        e.Allocated = true;
        Live++;
        liveBytes += Bytes(tex);
        Peak();
        return true;
    }

    private static int Round(int n) => (n + Step - 1) / Step * Step;

    private static long Bytes(Texture2D t) => 4L * t.Width * t.Height;

    private void Free(Entry e)
    {
        if (!e.Allocated) return;
        liveBytes -= Bytes(e.Picture);
        Live--;
        Raylib.UnloadTexture(e.Picture);
        e.Allocated = false;
        e.Ready = false;
    }

    public void Dispose()
    {
        foreach (Entry e in entries.Values) Free(e);
        entries.Clear();
        while (spare.Count > 0) Free(spare.Pop());
        FreeScratch();
    }
}
