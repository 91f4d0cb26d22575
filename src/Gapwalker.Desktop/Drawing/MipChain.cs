using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Image = Raylib_cs.Image;

namespace Gapwalker.Desktop;

/// <summary>
/// Mipmap levels made on the CPU and uploaded with the picture. Asking the driver for them
/// costs a software renderer a one-time compile of its mipmap code (about a tenth of a second
/// per kind of size) on the start-up path; averaging 2×2 blocks here takes a few milliseconds.
/// </summary>
public static unsafe class MipChain
{
    /// <summary>Levels down to 1×1, the first included.</summary>
    public static int Levels(int width, int height)
    {
        int n = 1;
        while (width > 1 || height > 1)
        {
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
            n++;
        }
        return n;
    }

    /// <summary>Bytes of every level, one after the other, at 2 (grey and alpha) or 4 (RGBA) bytes a pixel.</summary>
    public static long Bytes(int width, int height, int bytesPerPixel = 4)
    {
        long total = 0;
        for (int i = Levels(width, height); i > 0; i--)
        {
            total += (long)width * height * bytesPerPixel;
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
        }
        return total;
    }

    /// <summary>
    /// Fills <paramref name="chain"/> (of <see cref="Bytes"/> length) with the picture and its
    /// smaller levels: each pixel the rounded mean of the 2×2 block above it, an odd last row
    /// or column folded into its neighbour's block. RGBA pixels are uints, grey-alpha ushorts.
    /// </summary>
    public static void Build(ReadOnlySpan<uint> pixels, int width, int height, Span<uint> chain) =>
        Build<uint, Rgba>(pixels, width, height, chain);

    /// <summary>The same for grey-alpha pixels (font atlases).</summary>
    public static void Build(ReadOnlySpan<ushort> pixels, int width, int height, Span<ushort> chain) =>
        Build<ushort, GreyAlpha>(pixels, width, height, chain);

    // Fully optimised from the first call: it runs once per picture, at start-up, over millions of pixels.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Build<T, TMean>(ReadOnlySpan<T> pixels, int width, int height, Span<T> chain)
        where T : unmanaged where TMean : struct, IMean<T>
    {
        pixels[..(width * height)].CopyTo(chain);
        int src = 0, w = width, h = height;
        while (w > 1 || h > 1)
        {
            int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2);
            int dst = src + w * h;
            for (int y = 0; y < nh; y++)
            {
                int r0 = src + Math.Min(2 * y, h - 1) * w;
                int r1 = src + Math.Min(2 * y + 1, h - 1) * w;
                int o = dst + y * nw;
                for (int x = 0; x < nw; x++)
                {
                    int c0 = Math.Min(2 * x, w - 1), c1 = Math.Min(2 * x + 1, w - 1);
                    chain[o + x] = TMean.Of(chain[r0 + c0], chain[r0 + c1], chain[r1 + c0], chain[r1 + c1]);
                }
            }
            src = dst;
            w = nw;
            h = nh;
        }
    }

    private interface IMean<T>
    {
        static abstract T Of(T a, T b, T c, T d);
    }

    // The four channels at once: two in the even bytes, two in the odd ones, each sum below 1024.
    private readonly struct Rgba : IMean<uint>
    {
        public static uint Of(uint a, uint b, uint c, uint d)
        {
            const uint M = 0x00FF00FF;
            uint even = (a & M) + (b & M) + (c & M) + (d & M) + 0x00020002;
            uint odd = ((a >> 8) & M) + ((b >> 8) & M) + ((c >> 8) & M) + ((d >> 8) & M) + 0x00020002;
            return ((even >> 2) & M) | (((odd >> 2) & M) << 8);
        }
    }

    // Grey and alpha spread into the even bytes of a uint, added together, folded back.
    private readonly struct GreyAlpha : IMean<ushort>
    {
        public static ushort Of(ushort a, ushort b, ushort c, ushort d)
        {
            uint r = ((Spread(a) + Spread(b) + Spread(c) + Spread(d) + 0x00020002) >> 2) & 0x00FF00FF;
            return (ushort)((r & 0xFF) | ((r >> 8) & 0xFF00));
        }

        private static uint Spread(ushort v) => (uint)(v & 0xFF) | ((uint)(v & 0xFF00) << 8);
    }

    /// <summary>Uploads RGBA (or grey-alpha) pixels as a texture, with every mipmap level when asked.</summary>
    public static Texture2D Upload(void* pixels, int width, int height, bool mipmaps, PixelFormat format = PixelFormat.UncompressedR8G8B8A8)
    {
        if (!mipmaps) return Load(pixels, width, height, 1, format);
        int bpp = format == PixelFormat.UncompressedGrayAlpha ? 2 : 4;
        if (format != PixelFormat.UncompressedGrayAlpha && format != PixelFormat.UncompressedR8G8B8A8)
            throw new ArgumentException($"no mipmaps for {format}", nameof(format));
        long bytes = Bytes(width, height, bpp);
        // Off the managed heap and handed back at once: a big picture's chain never lingers as garbage.
        void* chain = NativeMemory.Alloc((nuint)bytes);
        try
        {
            int count = checked((int)(bytes / bpp));
            if (bpp == 4) Build(new ReadOnlySpan<uint>(pixels, width * height), width, height, new Span<uint>(chain, count));
            else Build(new ReadOnlySpan<ushort>(pixels, width * height), width, height, new Span<ushort>(chain, count));
            return Load(chain, width, height, Levels(width, height), format);
        }
        finally
        {
            NativeMemory.Free(chain);
        }
    }

    /// <summary>Uploads pixels already laid out as <paramref name="levels"/> levels one after the other.</summary>
    public static Texture2D Load(void* data, int width, int height, int levels, PixelFormat format) =>
        Raylib.LoadTextureFromImage(new Image
        {
            Data = data,
            Width = width,
            Height = height,
            Mipmaps = levels,
            Format = format,
        });
}
