using System.Numerics;
using Gapwalker.Engine;

namespace Gapwalker.Game.Art;

/// <summary>
/// A small software painter: an RGBA picture held as premultiplied floats, with anti-aliased
/// shapes. Coordinates are pixels, origin at the top left, y down; pixel centres sit at +0.5.
/// Shapes are filled by coverage (signed distance for round shapes, sub-scanlines for polygons),
/// and an optional feather widens the soft edge for glows and shadows.
///
/// A canvas may hold only a band of the picture's rows (see <see cref="Band"/>): every drawing
/// keeps the whole picture's coordinates and writes only the rows the band holds, so the same
/// painting on a band gives exactly those rows of the whole picture.
/// </summary>
public sealed partial class PixelCanvas
{
    // A band may paint into a buffer longer than its rows, kept from an earlier band.
    private readonly float[] px;
    private readonly int length;

    public PixelCanvas(int width, int height) : this(width, height, 0, height) { }

    private PixelCanvas(int width, int height, int top, int bottom, float[]? reuse = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a canvas needs a positive size");
        if (top < 0 || bottom > height || top > bottom) throw new ArgumentOutOfRangeException(nameof(top), $"rows {top} to {bottom} are not rows of a picture {height} high");
        Width = width;
        Height = height;
        Top = top;
        Bottom = bottom;
        length = width * (bottom - top) * 4;
        if (reuse is null) px = new float[length];
        else
        {
            if (reuse.Length < length) throw new ArgumentException("the buffer is too short for the band", nameof(reuse));
            Array.Clear(reuse, 0, length);
            px = reuse;
        }
    }

    /// <summary>
    /// A canvas for the rows [top, bottom) of a picture of the given size: it paints with the
    /// picture's coordinates and holds only those rows (none at all when top equals bottom).
    /// </summary>
    public static PixelCanvas Band(int width, int height, int top, int bottom) => new(width, height, top, bottom);

    /// <summary>The picture's size; a band holds fewer rows (<see cref="Top"/> to <see cref="Bottom"/>).</summary>
    public int Width { get; }
    public int Height { get; }
    /// <summary>The first row held, and the row after the last.</summary>
    public int Top { get; }
    public int Bottom { get; }
    public bool IsBand => Top != 0 || Bottom != Height;

    private bool Holds(int y) => (uint)(y - Top) < (uint)(Bottom - Top);
    private int Index(int x, int y) => ((y - Top) * Width + x) * 4;

    /// <summary>
    /// A canvas for a layer of the given size that will be drawn onto this one with its top at
    /// row dy (<see cref="Draw"/>): it holds only the layer's rows that land on rows this canvas holds.
    /// </summary>
    public PixelCanvas LayerFor(int width, int height, int dy) =>
        new(width, height, Math.Clamp(Top - dy, 0, height), Math.Clamp(Bottom - dy, 0, height));

    /// <summary>The colour at a pixel, straight (not premultiplied) alpha.</summary>
    public Color Get(int x, int y)
    {
        if ((uint)x >= (uint)Width || !Holds(y)) throw new ArgumentOutOfRangeException(nameof(y), $"({x}, {y}) is not a pixel this canvas holds");
        int i = Index(x, y);
        float a = px[i + 3];
        if (a <= 0f) return Color.Clear;
        return new Color(px[i] / a, px[i + 1] / a, px[i + 2] / a, a);
    }

    public void Clear(Color c)
    {
        for (int i = 0; i < length; i += 4)
        {
            px[i] = c.R * c.A; px[i + 1] = c.G * c.A; px[i + 2] = c.B * c.A; px[i + 3] = c.A;
        }
    }

    /// <summary>Source-over blend of a straight-alpha colour with the given coverage (0..1).</summary>
    public void Blend(int x, int y, Color c, float coverage)
    {
        if ((uint)x >= (uint)Width || !Holds(y)) return;
        float a = c.A * coverage;
        if (a <= 0f) return;
        if (a > 1f) a = 1f;
        int i = Index(x, y);
        float k = 1f - a;
        px[i] = c.R * a + px[i] * k;
        px[i + 1] = c.G * a + px[i + 1] * k;
        px[i + 2] = c.B * a + px[i + 2] * k;
        px[i + 3] = a + px[i + 3] * k;
    }

    /// <summary>Blends a run of pixels of one row with full coverage (the fast path of big fills).</summary>
    private void BlendRun(int y, int x0, int x1, Color c)
    {
        if (!Holds(y)) return;
        x0 = Math.Max(x0, 0);
        x1 = Math.Min(x1, Width);
        float a = c.A;
        if (a <= 0f || x0 >= x1) return;
        float k = 1f - a, r = c.R * a, g = c.G * a, b = c.B * a;
        int i = Index(x0, y), end = Index(x1, y);
        for (; i < end; i += 4)
        {
            px[i] = r + px[i] * k;
            px[i + 1] = g + px[i + 1] * k;
            px[i + 2] = b + px[i + 2] * k;
            px[i + 3] = a + px[i + 3] * k;
        }
    }

    /// <summary>Coverage of a pixel whose centre lies at signed distance d from an edge (negative inside).</summary>
    internal static float Coverage(float d, float feather)
    {
        if (feather <= 0f)
        {
            float t = 0.5f - d;
            return t <= 0f ? 0f : t >= 1f ? 1f : t;
        }
        float w = 1f + feather;
        float s = 0.5f - d / w;
        if (s <= 0f) return 0f;
        if (s >= 1f) return 1f;
        return s * s * (3f - 2f * s);
    }

    /// <summary>
    /// Fills the pixels inside a signed-distance shape, limited to a bounding box. The paint gives
    /// the colour at each pixel centre (a plain colour, a gradient...).
    /// </summary>
    public void FillSdf(float minX, float minY, float maxX, float maxY, Func<float, float, float> sdf, Paint paint, float feather = 0f)
    {
        float pad = 1f + feather;
        int x0 = Math.Max(0, (int)MathF.Floor(minX - pad)), x1 = Math.Min(Width, (int)MathF.Ceiling(maxX + pad));
        int y0 = Math.Max(Top, (int)MathF.Floor(minY - pad)), y1 = Math.Min(Bottom, (int)MathF.Ceiling(maxY + pad));
        for (int y = y0; y < y1; y++)
        {
            float cy = y + 0.5f;
            for (int x = x0; x < x1; x++)
            {
                float cx = x + 0.5f;
                float cov = Coverage(sdf(cx, cy), feather);
                if (cov > 0f) Blend(x, y, paint.At(cx, cy), cov);
            }
        }
    }

    public void FillCircle(float cx, float cy, float r, Paint paint, float feather = 0f) =>
        FillSdf(cx - r, cy - r, cx + r, cy + r, (x, y) => Sdf.Circle(x - cx, y - cy, r), paint, feather);

    /// <summary>An ellipse with radii rx, ry, turned by angle (radians, clockwise on screen).</summary>
    public void FillEllipse(float cx, float cy, float rx, float ry, Paint paint, float angle = 0f, float feather = 0f)
    {
        float m = MathF.Max(rx, ry);
        float cos = MathF.Cos(angle), sin = MathF.Sin(angle);
        FillSdf(cx - m, cy - m, cx + m, cy + m, (x, y) =>
        {
            float dx = x - cx, dy = y - cy;
            return Sdf.Ellipse(dx * cos + dy * sin, -dx * sin + dy * cos, rx, ry);
        }, paint, feather);
    }

    /// <summary>A rectangle with rounded corners, centred at (cx, cy), turned by angle (radians).</summary>
    public void FillRoundRect(float cx, float cy, float w, float h, float radius, Paint paint, float angle = 0f, float feather = 0f)
    {
        float m = 0.5f * MathF.Sqrt(w * w + h * h);
        float cos = MathF.Cos(angle), sin = MathF.Sin(angle);
        float hw = w / 2, hh = h / 2, r = MathF.Min(radius, MathF.Min(hw, hh));
        FillSdf(cx - m, cy - m, cx + m, cy + m, (x, y) =>
        {
            float dx = x - cx, dy = y - cy;
            return Sdf.RoundBox(dx * cos + dy * sin, -dx * sin + dy * cos, hw, hh, r);
        }, paint, feather);
    }

    /// <summary>A line of the given width with round caps.</summary>
    public void Line(float x0, float y0, float x1, float y1, float width, Paint paint, float feather = 0f)
    {
        float r = width / 2;
        FillSdf(MathF.Min(x0, x1) - r, MathF.Min(y0, y1) - r, MathF.Max(x0, x1) + r, MathF.Max(y0, y1) + r,
            (x, y) => Sdf.Segment(x, y, x0, y0, x1, y1) - r, paint, feather);
    }

    /// <summary>A line that thins from w0 at its start to w1 at its end (a tapered stroke).</summary>
    public void TaperedLine(float x0, float y0, float x1, float y1, float w0, float w1, Paint paint)
    {
        float r = MathF.Max(w0, w1) / 2;
        FillSdf(MathF.Min(x0, x1) - r, MathF.Min(y0, y1) - r, MathF.Max(x0, x1) + r, MathF.Max(y0, y1) + r,
            (x, y) => Sdf.TaperedSegment(x, y, x0, y0, x1, y1, w0 / 2, w1 / 2), paint);
    }

    /// <summary>
    /// A polyline whose width goes from w0 at its first point to w1 at its last (brush strokes,
    /// leaves, crests). Filled as one shape, so see-through strokes do not darken at the joints.
    /// </summary>
    public void Stroke(ReadOnlySpan<Vector2> pts, float w0, float w1, Paint paint)
    {
        if (pts.Length < 2) return;
        Vector2[] p = pts.ToArray();
        float r = MathF.Max(w0, w1) / 2;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var q in p) { minX = MathF.Min(minX, q.X); minY = MathF.Min(minY, q.Y); maxX = MathF.Max(maxX, q.X); maxY = MathF.Max(maxY, q.Y); }
        int n = p.Length - 1;
        FillSdf(minX - r, minY - r, maxX + r, maxY + r, (x, y) =>
        {
            float d = float.MaxValue;
            for (int i = 0; i < n; i++)
            {
                float ra = (w0 + (w1 - w0) * i / n) / 2, rb = (w0 + (w1 - w0) * (i + 1) / n) / 2;
                d = MathF.Min(d, Sdf.TaperedSegment(x, y, p[i].X, p[i].Y, p[i + 1].X, p[i + 1].Y, ra, rb));
            }
            return d;
        }, paint);
    }

    /// <summary>Takes away coverage inside a signed-distance shape (punches anti-aliased holes).</summary>
    public void Erase(Func<float, float, float> sdf)
    {
        for (int y = Top; y < Bottom; y++)
            for (int x = 0; x < Width; x++)
            {
                float cov = Coverage(sdf(x + 0.5f, y + 0.5f), 0f);
                if (cov <= 0f) continue;
                int i = Index(x, y);
                float k = 1f - cov;
                px[i] *= k; px[i + 1] *= k; px[i + 2] *= k; px[i + 3] *= k;
            }
    }

    /// <summary>Fills a rectangle with a paint (no anti-aliasing needed on whole pixels).</summary>
    public void FillRect(int x, int y, int w, int h, Paint paint)
    {
        int x1 = Math.Min(Width, x + w), y1 = Math.Min(Bottom, y + h);
        for (int yy = Math.Max(Top, y); yy < y1; yy++)
        {
            if (paint.IsRowConstant) { BlendRun(yy, x, x1, paint.At(0, yy + 0.5f)); continue; }
            for (int xx = Math.Max(0, x); xx < x1; xx++) Blend(xx, yy, paint.At(xx + 0.5f, yy + 0.5f), 1f);
        }
    }

    /// <summary>
    /// Draws another canvas over this one at (dx, dy), optionally mirrored left to right. A band
    /// as the source must hold every one of its rows that lands on a row this canvas holds.
    /// </summary>
    public void Draw(PixelCanvas src, int dx, int dy, bool flipX = false, float opacity = 1f)
    {
        int from = Math.Clamp(Top - dy, 0, src.Height), to = Math.Clamp(Bottom - dy, 0, src.Height);
        if (from < to && (from < src.Top || to > src.Bottom))
            throw new ArgumentException($"the layer holds rows {src.Top} to {src.Bottom}, but rows {from} to {to} land here", nameof(src));
        for (int y = from; y < to; y++)
        {
            int ty = y + dy;
            for (int x = 0; x < src.Width; x++)
            {
                int tx = x + dx;
                if ((uint)tx >= (uint)Width) continue;
                int si = src.Index(flipX ? src.Width - 1 - x : x, y);
                float a = src.px[si + 3] * opacity;
                if (a <= 0f) continue;
                int i = Index(tx, ty);
                float k = 1f - a;
                px[i] = src.px[si] * opacity + px[i] * k;
                px[i + 1] = src.px[si + 1] * opacity + px[i + 1] * k;
                px[i + 2] = src.px[si + 2] * opacity + px[i + 2] * k;
                px[i + 3] = a + px[i + 3] * k;
            }
        }
    }

    /// <summary>
    /// Puts a silhouette outline of the given width and colour behind everything drawn so far
    /// (a dilation of the alpha), so a figure reads against any background.
    /// </summary>
    public void OutlineBehind(float width, Color c)
    {
        // It reads the neighbours' alpha, which a band does not have at its edges.
        if (IsBand) throw new InvalidOperationException("a band cannot be outlined; outline the whole picture");
        int r = (int)MathF.Ceiling(width + 1);
        int side = 2 * r + 1;
        var kernel = new float[side * side];
        for (int oy = -r; oy <= r; oy++)
            for (int ox = -r; ox <= r; ox++)
                kernel[(oy + r) * side + ox + r] = Math.Clamp(width + 0.5f - MathF.Sqrt(ox * ox + oy * oy), 0f, 1f);
        var outline = new float[Width * Height];
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                // Under an opaque pixel the outline would not show.
                if (px[(y * Width + x) * 4 + 3] >= 0.999f) continue;
                float best = 0f;
                for (int oy = -r; oy <= r && best < 1f; oy++)
                {
                    int sy = y + oy;
                    if ((uint)sy >= (uint)Height) continue;
                    int krow = (oy + r) * side + r;
                    for (int ox = -r; ox <= r; ox++)
                    {
                        int sx = x + ox;
                        if ((uint)sx >= (uint)Width) continue;
                        float cov = kernel[krow + ox] * px[(sy * Width + sx) * 4 + 3];
                        if (cov > best) best = cov;
                    }
                }
                outline[y * Width + x] = best;
            }
        for (int i = 0, p = 0; p < outline.Length; i += 4, p++)
        {
            // The outline goes underneath: existing colour over it.
            float oa = outline[p] * c.A, a = px[i + 3], k = 1f - a;
            if (oa <= 0f) continue;
            px[i] += c.R * oa * k;
            px[i + 1] += c.G * oa * k;
            px[i + 2] += c.B * oa * k;
            px[i + 3] = a + oa * k;
        }
    }

    /// <summary>
    /// The picture as straight-alpha RGBA bytes, rows from the top (a band: the rows it holds).
    /// Clear pixels next to the picture take the colour of their neighbours (up to
    /// <see cref="BleedRows"/> away): a filtered texture blends them into the edge, and black
    /// there would put a dark fringe round every sprite.
    /// </summary>
    public byte[] ToRgba()
    {
        var bytes = new byte[length];
        WriteRgba(bytes, new bool[length / 4]);
        return bytes;
    }

    // Into buffers at least as long as the rows held (kept from band to band); bytes beyond are left.
    private void WriteRgba(byte[] bytes, bool[] done)
    {
        Array.Clear(bytes, 0, length);
        for (int i = 0; i < length; i += 4)
        {
            float a = px[i + 3];
            if (a <= 0f) continue;
            float inv = a >= 1f ? 1f : 1f / a;
            bytes[i] = ToByte(px[i] * inv);
            bytes[i + 1] = ToByte(px[i + 1] * inv);
            bytes[i + 2] = ToByte(px[i + 2] * inv);
            bytes[i + 3] = ToByte(a);
        }
        BleedIntoClear(bytes, done, BleedRows);
    }

    /// <summary>How far the colour of a picture bleeds into clear pixels beside it.</summary>
    public const int BleedRows = 3;

    // Over the rows held: a band's edge rows bleed as if the picture ended there.
    private void BleedIntoClear(byte[] bytes, bool[] done, int passes)
    {
        int rows = Bottom - Top, pixels = Width * rows;
        for (int p = 0; p < pixels; p++) done[p] = bytes[p * 4 + 3] > 0;
        var next = new List<(int P, byte R, byte G, byte B)>();
        for (int pass = 0; pass < passes; pass++)
        {
            next.Clear();
            for (int y = 0; y < rows; y++)
                for (int x = 0; x < Width; x++)
                {
                    int p = y * Width + x;
                    if (done[p]) continue;
                    int r = 0, g = 0, b = 0, n = 0;
                    for (int dy = -1; dy <= 1; dy++)
                        for (int dx = -1; dx <= 1; dx++)
                        {
                            int sx = x + dx, sy = y + dy;
                            if ((uint)sx >= (uint)Width || (uint)sy >= (uint)rows || !done[sy * Width + sx]) continue;
                            int q = (sy * Width + sx) * 4;
                            r += bytes[q]; g += bytes[q + 1]; b += bytes[q + 2]; n++;
                        }
                    if (n > 0) next.Add((p, (byte)(r / n), (byte)(g / n), (byte)(b / n)));
                }
            if (next.Count == 0) return;
            foreach (var (p, r, g, b) in next)
            {
                bytes[p * 4] = r; bytes[p * 4 + 1] = g; bytes[p * 4 + 2] = b;
                done[p] = true;
            }
        }
    }

    public Texture ToTexture() => IsBand ? throw new InvalidOperationException("a band is not a whole picture") : new(Width, Height, ToRgba());

    private static byte ToByte(float v) => (byte)(v <= 0f ? 0 : v >= 1f ? 255 : (int)(v * 255f + 0.5f));

    internal static Vector2 P(float x, float y) => new(x, y);
}
