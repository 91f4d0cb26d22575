/*
 * Decodes a PNG file into a flat RGBA array so that tests can examine single pixels. Read walks
 * the chunks, joins and inflates the image data, undoes each row's filter with help from Paeth,
 * and widens the pixels to four bytes. DistinctColours and At then work from that array alone.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Gapwalker.Desktop.Tests;

/// <summary>Just enough of a PNG reader to look at the host's screenshots (8-bit RGB or RGBA).</summary>
internal sealed class PngReader
{
    public int Width { get; private init; }
    public int Height { get; private init; }
    /// <summary>RGBA, top row first.</summary>
    public byte[] Pixels { get; private init; } = [];

    public static PngReader Read(string path)
    {
        byte[] f = File.ReadAllBytes(path);
        if (!f.AsSpan(0, 8).SequenceEqual(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 })) throw new InvalidDataException("not a PNG");
        int width = 0, height = 0, colorType = 0;
        var idat = new MemoryStream();
        for (int pos = 8; pos < f.Length;)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(f.AsSpan(pos));
            string type = Encoding.ASCII.GetString(f, pos + 4, 4);
            var data = f.AsSpan(pos + 8, len);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                if (data[8] != 8 || data[12] != 0) throw new InvalidDataException("only 8-bit, non-interlaced");
                colorType = data[9];
            }
            else if (type == "IDAT") idat.Write(data);
            else if (type == "IEND") break;
            // Length, type and checksum take four bytes each around the data: a 13-byte IHDR at 8
            // puts the next chunk at 8 + 12 + 13 = 33.
            pos += 12 + len;
        }
        int bpp = colorType switch { 6 => 4, 2 => 3, _ => throw new InvalidDataException($"colour type {colorType}") };
        // The IDAT chunks form one zlib stream, so inflating waits until they are joined; writing
        // left the position at the end.
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        var raw = new MemoryStream();
        z.CopyTo(raw);
        byte[] r = raw.ToArray();
        int stride = width * bpp;
        var img = new byte[height * stride];
        for (int y = 0; y < height; y++)
        {
            // Each inflated row is a filter byte plus stride bytes: with stride 6, rows start at
            // 0, 7 and 14.
            int filter = r[y * (stride + 1)];
            for (int x = 0; x < stride; x++)
            {
                int v = r[y * (stride + 1) + 1 + x];
                // The neighbours left, above and above left count as 0 outside the image. They
                // come from img, not r, so decoding must run in this order.
                int a = x >= bpp ? img[y * stride + x - bpp] : 0;
                int b = y > 0 ? img[(y - 1) * stride + x] : 0;
                int c = x >= bpp && y > 0 ? img[(y - 1) * stride + x - bpp] : 0;
                v += filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException($"filter {filter}"),
                };
                // The sum wraps modulo 256: 200 + 100 is stored as 44.
                img[y * stride + x] = (byte)v;
            }
        }
        var rgba = new byte[width * height * 4];
        for (int i = 0; i < width * height; i++)
        {
            rgba[i * 4] = img[i * bpp];
            rgba[i * 4 + 1] = img[i * bpp + 1];
            rgba[i * 4 + 2] = img[i * bpp + 2];
            rgba[i * 4 + 3] = bpp == 4 ? img[i * bpp + 3] : (byte)255;
        }
        return new PngReader { Width = width, Height = height, Pixels = rgba };
    }

    /// <summary>
    /// Picks the neighbour nearest to a + b - c, ties going to a, then b. For 10, 20 and 12 the
    /// estimate is 18, the distances 8, 2 and 6, so b wins.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    public int DistinctColours()
    {
        var set = new HashSet<int>();
        // Alpha is left out, so pixels that differ only in it count once.
        for (int i = 0; i < Pixels.Length; i += 4) set.Add(Pixels[i] << 16 | Pixels[i + 1] << 8 | Pixels[i + 2]);
        return set.Count;
    }

    public (byte R, byte G, byte B) At(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return (Pixels[i], Pixels[i + 1], Pixels[i + 2]);
    }
}
