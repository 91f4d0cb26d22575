using System.Collections.Concurrent;
using System.Numerics;
using System.Runtime.InteropServices;
using Gapwalker.Engine;
using Raylib_cs;

namespace Gapwalker.Desktop;

/// <summary>
/// Large opaque pictures standing upright (the background strip) scaled once to the size they
/// are shown at and then copied onto the window texel for pixel, at whole-pixel positions: read
/// nearest at texel centres, unblended, through a shader that only copies. A software renderer
/// copies a pixel for about half what the picture read bilinear between its texels costs, and
/// the copy is drawn in the frame's one batch (a framebuffer blit would make the renderer finish
/// the frame so far, and start again, around it).
/// A copy is made once a picture has been shown at one size for <see cref="SteadyFrames"/> drawn
/// frames in a row (a shake that cuts the viewport changes the size every frame or two: those
/// frames are drawn as before), and dropped once its picture has a copy of another size or has
/// not been shown for a while.
/// <para>
/// The copy is a pixel wider and taller than the picture's exact size, its edge repeated, and is
/// laid from the picture's first texel on: two tiles that meet on the window overlap by that
/// pixel instead of leaving a seam where their rounded positions part.
/// </para>
/// </summary>
internal sealed unsafe class PrescaledPictures : IDisposable
{
    /// <summary>Drawn frames a copy may go unshown before it is freed.</summary>
    public const int KeepFrames = 600;

    /// <summary>Drawn frames in a row a picture is shown at one size before a copy of that size is made.</summary>
    public const int SteadyFrames = 8;

    private const int MinFilter = 0x2801, MagFilter = 0x2800, Nearest = 0x2600, Linear = 0x2601;

    /// <summary>Where one copy goes: the copy's texture and size, the window rectangle (origin top left) and its mirroring.</summary>
    public readonly record struct Placement(uint Texture, int Width, int Height, int X, int Y, bool MirrorX, bool MirrorY);

    private sealed class Entry
    {
        public Engine.Texture Source = null!;
        public int Version, Width, Height;
        public Vector4 Uv;
        public Vector2 Exact;
        public uint Texture;
        public bool Nearest;
        public int LastUsed;
    }

    private readonly List<Entry> entries = new();
    // The last size asked for that has no copy yet, and in how many drawn frames in a row.
    private (Engine.Texture? Source, int Version, int Width, int Height, Vector4 Uv) wanted;
    private int wantedFrames, wantedAt;
    private int frame;
    // Set when this GL cannot draw into a texture: no copy is asked for again.
    private bool unavailable;

    public long Bytes { get; private set; }

    /// <summary>Whether a quad can be shown this way: large, upright, untinted, inside its texture, which does not repeat.</summary>
    public static bool Fits(in DrawCommand c, Engine.Texture tex)
    {
        if (tex.Repeat || (long)tex.Width * tex.Height < TextureCache.LevelsWhenReadPixels) return false;
        if (c.Top != 0xFFFFFFFFu || c.Bottom != 0xFFFFFFFFu) return false;
        if (c.P0.X != c.P1.X || c.P3.X != c.P2.X || c.P0.Y != c.P3.Y || c.P1.Y != c.P2.Y) return false;
        Vector4 uv = c.Uv;
        return MathF.Min(uv.X, uv.Z) >= 0 && MathF.Max(uv.X, uv.Z) <= 1 && MathF.Min(uv.Y, uv.W) >= 0 && MathF.Max(uv.Y, uv.W) <= 1
            && MathF.Abs(c.P3.X - c.P0.X) >= 1 && MathF.Abs(c.P1.Y - c.P0.Y) >= 1;
    }

    public void BeginFrame() => frame++;

    /// <summary>
    /// Makes the copy this quad needs once it has been asked for at this size long enough;
    /// <paramref name="upload"/> gives the picture on the GPU, false when it cannot be copied so (not opaque).
    /// </summary>
    public void Prepare(in DrawCommand c, Engine.Texture tex, TryUpload upload, Action<Engine.Texture>? evict)
    {
        if (unavailable) return;
        (Vector4 uv, Vector2 exact, int w, int h) = Shape(c);
        if (Find(tex, c.Version, w, h, uv) is Entry e)
        {
            e.LastUsed = frame;
            return;
        }
        if (Offers.TryRemove(tex, out Offered? o))
        {
            Entry? adopted = o.Version == c.Version && o.Shape == new CopyShape(uv, exact, w, h) ? Adopt(o, tex) : null;
            NativeMemory.Free((void*)o.Pixels);
            if (adopted is not null)
            {
                for (int i = entries.Count - 1; i >= 0; i--)
                    if (ReferenceEquals(entries[i].Source, tex)) Free(i);
                entries.Add(adopted);
                evict?.Invoke(tex);
                Log.Info($"A {w}x{h} copy of '{tex.Path}' made before the window opened is drawn");
                return;
            }
        }
        var key = (tex, c.Version, w, h, uv);
        if (wanted != key)
        {
            wanted = key;
            wantedFrames = 0;
        }
        // Tiles of one picture ask in the same frame: that counts once.
        if (wantedAt != frame)
        {
            wantedAt = frame;
            wantedFrames++;
        }
        if (wantedFrames < SteadyFrames) return;
        wanted = default;
        if (!upload(tex, (c.Flags & DrawFlags.Minified) != 0, out Texture2D gpu)) return;
        // A picture shown at a new size no longer needs the copy of its old one.
        for (int i = entries.Count - 1; i >= 0; i--)
            if (ReferenceEquals(entries[i].Source, tex)) Free(i);
        Entry? made = Make(gpu, tex, c.Version, uv, exact, w, h);
        if (made is null)
        {
            unavailable = true;
            return;
        }
        entries.Add(made);
        // Drawn from its copy from now on, the picture leaves the GPU where it can be read again.
        evict?.Invoke(tex);
    }

    public delegate bool TryUpload(Engine.Texture texture, bool minified, out Texture2D gpu);

    /// <summary>The copy that shows this quad, when it is made; read nearest from now on.</summary>
    public bool TryFind(in DrawCommand c, Engine.Texture tex, out Placement at)
    {
        at = default;
        if (entries.Count == 0) return false;
        (Vector4 uv, _, int w, int h) = Shape(c);
        if (Find(tex, c.Version, w, h, uv) is not Entry e) return false;
        e.LastUsed = frame;
        // Laid from the picture's first texel (u0, v0) on, in whichever direction it runs on the window.
        bool mirrorX = c.Uv.X > c.Uv.Z, mirrorY = c.Uv.Y > c.Uv.W;
        float left = MathF.Min(c.P0.X, c.P3.X), right = MathF.Max(c.P0.X, c.P3.X);
        float top = MathF.Min(c.P0.Y, c.P1.Y), bottom = MathF.Max(c.P0.Y, c.P1.Y);
        // The first texel sits at the left unless the picture is mirrored, or drawn right to left.
        bool firstLeft = (c.P3.X > c.P0.X) != mirrorX;
        bool firstTop = (c.P1.Y > c.P0.Y) != mirrorY;
        int x = firstLeft ? (int)MathF.Round(left) : (int)MathF.Round(right) - w;
        int y = firstTop ? (int)MathF.Round(top) : (int)MathF.Round(bottom) - h;
        Filter(e, nearest: true);
        at = new Placement(e.Texture, w, h, x, y, !firstLeft, !firstTop);
        return true;
    }

    /// <summary>
    /// A copy of the quad's picture at another size (a frame of a shake), to be drawn from as a
    /// texture: the copy and the quad's texture coordinates in it. The picture itself need not
    /// stay on the GPU once a copy is made.
    /// </summary>
    public bool TryNear(in DrawCommand c, Engine.Texture tex, out Texture2D copy, out Vector4 uv)
    {
        copy = default;
        uv = default;
        for (int i = 0; i < entries.Count; i++)
        {
            Entry e = entries[i];
            if (!ReferenceEquals(e.Source, tex) || e.Version != c.Version) continue;
            e.LastUsed = frame;
            Filter(e, nearest: false);
            copy = new Texture2D { Id = e.Texture, Width = e.Width, Height = e.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            // The copy spans the picture's range from its first texel on; its rows run bottom up.
            float su = (e.Uv.Z - e.Uv.X) / e.Exact.X * e.Width, sv = (e.Uv.W - e.Uv.Y) / e.Exact.Y * e.Height;
            uv = new Vector4((c.Uv.X - e.Uv.X) / su, 1f - (c.Uv.Y - e.Uv.Y) / sv, (c.Uv.Z - e.Uv.X) / su, 1f - (c.Uv.W - e.Uv.Y) / sv);
            return true;
        }
        return false;
    }

    // Placed texel for pixel it is read nearest; a shake's frames read it between texels, as the picture was.
    private static void Filter(Entry e, bool nearest)
    {
        if (e.Nearest == nearest) return;
        // What the batch holds of it is drawn under the filter it was queued with.
        Rlgl.DrawRenderBatchActive();
        int f = nearest ? Nearest : Linear;
        Rlgl.TextureParameters(e.Texture, MinFilter, f);
        Rlgl.TextureParameters(e.Texture, MagFilter, f);
        e.Nearest = nearest;
    }

    /// <summary>Frees the copies not shown for <see cref="KeepFrames"/> drawn frames.</summary>
    public void Sweep()
    {
        for (int i = entries.Count - 1; i >= 0; i--)
            if (frame - entries[i].LastUsed > KeepFrames) Free(i);
    }

    // The texture range the picture shows, left to right and top to bottom; its exact size on the window, and the copy's.
    private static (Vector4 Uv, Vector2 Exact, int Width, int Height) Shape(in DrawCommand c)
    {
        Vector4 uv = new(MathF.Min(c.Uv.X, c.Uv.Z), MathF.Min(c.Uv.Y, c.Uv.W), MathF.Max(c.Uv.X, c.Uv.Z), MathF.Max(c.Uv.Y, c.Uv.W));
        var exact = new Vector2(MathF.Abs(c.P3.X - c.P0.X), MathF.Abs(c.P1.Y - c.P0.Y));
        return (uv, exact, (int)MathF.Ceiling(exact.X - 1e-3f) + 1, (int)MathF.Ceiling(exact.Y - 1e-3f) + 1);
    }

    private Entry? Find(Engine.Texture source, int version, int w, int h, Vector4 uv)
    {
        for (int i = 0; i < entries.Count; i++)
        {
            Entry e = entries[i];
            if (ReferenceEquals(e.Source, source) && e.Version == version && e.Width == w && e.Height == h && e.Uv == uv) return e;
        }
        return null;
    }

    /// <summary>Draws the picture once, read as the quad would read it, into a frame buffer of the copy's size.</summary>
    private Entry? Make(Texture2D gpu, Engine.Texture source, int version, Vector4 uv, Vector2 exact, int w, int h)
    {
        uint tex = Rlgl.LoadTexture(null, w, h, PixelFormat.UncompressedR8G8B8A8, 1);
        if (tex == 0) return null;
        uint fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0)
        {
            Rlgl.UnloadTexture(tex);
            return null;
        }
        Rlgl.FramebufferAttach(fbo, tex, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(fbo))
        {
            Rlgl.UnloadFramebuffer(fbo);
            Rlgl.UnloadTexture(tex);
            return null;
        }
        // Read as the window reads it: bilinear, clamped.
        Rlgl.TextureParameters(tex, 0x2801, 0x2601);
        Rlgl.TextureParameters(tex, 0x2800, 0x2601);
        Rlgl.TextureParameters(tex, 0x2802, 0x812F);
        Rlgl.TextureParameters(tex, 0x2803, 0x812F);
        var target = new RenderTexture2D
        {
            Id = fbo,
            Texture = new Texture2D { Id = tex, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
        };
        Raylib.BeginTextureMode(target);
        Rlgl.DisableColorBlend();
        // The picture's texels spread over its exact size; the extra column and row repeat its edge.
        float su = (uv.Z - uv.X) / exact.X, sv = (uv.W - uv.Y) / exact.Y;
        float u1 = uv.X + su * w, v1 = uv.Y + sv * h;
        Rlgl.SetTexture(gpu.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex2f(0, 0);
        Rlgl.TexCoord2f(uv.X, v1);
        Rlgl.Vertex2f(0, h);
        Rlgl.TexCoord2f(u1, v1);
        Rlgl.Vertex2f(w, h);
        Rlgl.TexCoord2f(u1, uv.Y);
        Rlgl.Vertex2f(w, 0);
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Raylib.EndTextureMode();
        // Drawn into once: the texture is all that is kept.
        Rlgl.UnloadFramebuffer(fbo);
        Bytes += 4L * w * h;
        return new Entry { Source = source, Version = version, Width = w, Height = h, Uv = uv, Exact = exact, Texture = tex, LastUsed = frame };
    }

    /// <summary>What a copy is made for: the picture's texture range, its exact size on the window, and the copy's.</summary>
    public readonly record struct CopyShape(Vector4 Uv, Vector2 Exact, int Width, int Height);

    private sealed record Offered(int Version, CopyShape Shape, nint Pixels);

    // Copies made from the pixels on a worker before the window opened (UploadsAhead), for the
    // first frame: taken by the frame that shows their picture at their shape, freed otherwise.
    private static readonly ConcurrentDictionary<Engine.Texture, Offered> Offers = new(ReferenceEqualityComparer.Instance);

    public static CopyShape ShapeOf(in DrawCommand c)
    {
        (Vector4 uv, Vector2 exact, int w, int h) = Shape(c);
        return new CopyShape(uv, exact, w, h);
    }

    public static bool IsOffered(Engine.Texture tex) => Offers.ContainsKey(tex);

    /// <summary>Hands over a copy made by <see cref="Scale"/> (native memory, freed here).</summary>
    public static void Offer(Engine.Texture tex, int version, CopyShape shape, nint pixels)
    {
        if (!Offers.TryAdd(tex, new Offered(version, shape, pixels))) NativeMemory.Free((void*)pixels);
    }

    /// <summary>Frees the copies no frame took.</summary>
    public static void DropOffers()
    {
        foreach (Engine.Texture t in Offers.Keys)
            if (Offers.TryRemove(t, out Offered? o)) NativeMemory.Free((void*)o.Pixels);
    }

    /// <summary>
    /// The copy <see cref="Make"/> draws, made from the picture's RGBA pixels (rows top down) on
    /// the CPU: read bilinear and clamped at the centre of each of the copy's pixels, its rows
    /// bottom up as the frame buffer holds them. In native memory, for <see cref="Offer"/>.
    /// </summary>
    public static nint Scale(ReadOnlySpan<uint> pixels, int width, int height, CopyShape shape)
    {
        int w = shape.Width, h = shape.Height;
        uint* copy = (uint*)NativeMemory.Alloc((nuint)(4L * w * h));
        float su = (shape.Uv.Z - shape.Uv.X) / shape.Exact.X, sv = (shape.Uv.W - shape.Uv.Y) / shape.Exact.Y;
        // Where each column reads: its two texels and the weight of the second, in 256ths as the renderer weighs them.
        var x0 = new int[w];
        var x1 = new int[w];
        var fx = new uint[w];
        for (int x = 0; x < w; x++)
        {
            float tx = (shape.Uv.X + su * (x + 0.5f)) * width - 0.5f;
            int i = (int)MathF.Floor(tx);
            fx[x] = (uint)Math.Clamp((int)MathF.Round((tx - i) * 256), 0, 256);
            x0[x] = Math.Clamp(i, 0, width - 1);
            x1[x] = Math.Clamp(i + 1, 0, width - 1);
        }
        fixed (uint* src = pixels)
        {
            for (int r = 0; r < h; r++)
            {
                float ty = (shape.Uv.Y + sv * (h - r - 0.5f)) * height - 0.5f;
                int j = (int)MathF.Floor(ty);
                uint fy = (uint)Math.Clamp((int)MathF.Round((ty - j) * 256), 0, 256);
                uint* a = src + (long)Math.Clamp(j, 0, height - 1) * width, b = src + (long)Math.Clamp(j + 1, 0, height - 1) * width;
                uint* row = copy + (long)r * w;
                for (int x = 0; x < w; x++) row[x] = Lerp(Lerp(a[x0[x]], a[x1[x]], fx[x]), Lerp(b[x0[x]], b[x1[x]], fx[x]), fy);
            }
        }
        return (nint)copy;
    }

    // p + (q - p) * f / 256 for each of the four bytes, two at a time.
    private static uint Lerp(uint p, uint q, uint f)
    {
        uint g = 256 - f;
        uint rb = (((p & 0x00FF00FFu) * g + (q & 0x00FF00FFu) * f + 0x00800080u) >> 8) & 0x00FF00FFu;
        uint ag = ((((p >> 8) & 0x00FF00FFu) * g + ((q >> 8) & 0x00FF00FFu) * f + 0x00800080u) >> 8) & 0x00FF00FFu;
        return rb | (ag << 8);
    }

    private Entry? Adopt(Offered o, Engine.Texture source)
    {
        CopyShape s = o.Shape;
        uint tex = Rlgl.LoadTexture((void*)o.Pixels, s.Width, s.Height, PixelFormat.UncompressedR8G8B8A8, 1);
        if (tex == 0) return null;
        Rlgl.TextureParameters(tex, 0x2801, 0x2601);
        Rlgl.TextureParameters(tex, 0x2800, 0x2601);
        Rlgl.TextureParameters(tex, 0x2802, 0x812F);
        Rlgl.TextureParameters(tex, 0x2803, 0x812F);
        Bytes += 4L * s.Width * s.Height;
        return new Entry { Source = source, Version = o.Version, Width = s.Width, Height = s.Height, Uv = s.Uv, Exact = s.Exact, Texture = tex, LastUsed = frame };
    }

    private void Free(int i)
    {
        Entry e = entries[i];
        Rlgl.UnloadTexture(e.Texture);
        Bytes -= 4L * e.Width * e.Height;
        entries.RemoveAt(i);
    }

    public void Dispose()
    {
        for (int i = entries.Count - 1; i >= 0; i--) Free(i);
    }
}
