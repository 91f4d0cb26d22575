/*
 * Encodes a raw RGBA buffer as a PNG file. Write filters and compresses all rows in memory first,
 * because a chunk states its length before its data. Chunk then frames each part and takes its
 * checksum from Crc, which reads a table built once when the type is initialised.
 */
using System.IO.Compression;

namespace Gapwalker.Tools.ArtPreview;

/// <summary>A minimal PNG writer: 8-bit RGBA, one IDAT chunk, every row with the Sub filter.</summary>
public static class Png
{
    private static readonly uint[] CrcTable = MakeCrcTable();

    /// <summary>
    /// Expects width * height * 4 bytes, top row first and without padding; a shorter buffer throws
    /// after the file has been created.
    /// </summary>
    public static void Write(string path, int width, int height, byte[] rgba)
    {
        using var file = File.Create(path);
        file.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BigEndian(header, 0, (uint)width);
        BigEndian(header, 4, (uint)height);
        header[8] = 8; header[9] = 6; // 8 bits per channel, RGBA
        Chunk(file, "IHDR", header);
        using var raw = new MemoryStream();
        // Has to be disposed before raw is read, since closing it writes the last compressed data;
        // leaveOpen keeps raw usable.
        using (var z = new ZLibStream(raw, CompressionLevel.Optimal, leaveOpen: true))
        {
            var row = new byte[1 + width * 4];
            for (int y = 0; y < height; y++)
            {
                // Differences wrap modulo 256: 5 after 10 is stored as 251.
                row[0] = 1; // Sub: each byte minus the byte of the pixel to its left
                int o = y * width * 4;
                for (int i = 0; i < width * 4; i++)
                    row[1 + i] = (byte)(rgba[o + i] - (i >= 4 ? rgba[o + i - 4] : 0));
                z.Write(row);
            }
        }
        Chunk(file, "IDAT", raw.ToArray());
        Chunk(file, "IEND", []);
    }

    /// <summary>
    /// The length counts the data alone, while the checksum covers the type and the data.
    /// </summary>
    private static void Chunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4];
        BigEndian(len, 0, (uint)data.Length);
        s.Write(len);
        var body = new byte[4 + data.Length];
        for (int i = 0; i < 4; i++) body[i] = (byte)type[i];
        data.CopyTo(body, 4);
        s.Write(body);
        var crc = new byte[4];
        BigEndian(crc, 0, Crc(body));
        s.Write(crc);
    }

    private static uint Crc(byte[] data)
    {
        uint c = 0xFFFFFFFFu;
        foreach (byte b in data) c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }

    private static uint[] MakeCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }

    private static void BigEndian(byte[] b, int at, uint v)
    {
        b[at] = (byte)(v >> 24); b[at + 1] = (byte)(v >> 16); b[at + 2] = (byte)(v >> 8); b[at + 3] = (byte)v;
    }
}
