namespace Gapwalker.Tools.AppIcon;

/// <summary>
/// A Windows icon file: the small sizes as 32-bit bitmaps (every Windows reads those), the
/// 256 px one as PNG (bitmaps of that size would make the file ten times larger).
/// </summary>
public static class IcoFile
{
    public static void Write(string path, IReadOnlyList<(int Size, byte[] Rgba, byte[] Png)> pictures)
    {
        var images = pictures.Select(p => p.Size >= 256 ? p.Png : Bitmap(p.Size, p.Rgba)).ToList();
        using var f = new BinaryWriter(File.Create(path));
        f.Write((ushort)0);
        f.Write((ushort)1); // an icon, not a cursor
        f.Write((ushort)images.Count);
        int offset = 6 + 16 * images.Count;
        for (int i = 0; i < images.Count; i++)
        {
            int size = pictures[i].Size;
            f.Write((byte)(size >= 256 ? 0 : size)); // 0 stands for 256
            f.Write((byte)(size >= 256 ? 0 : size));
            f.Write((byte)0);   // no palette
            f.Write((byte)0);
            f.Write((ushort)1); // planes
            f.Write((ushort)32); // bits per pixel
            f.Write(images[i].Length);
            f.Write(offset);
            offset += images[i].Length;
        }
        foreach (byte[] image in images) f.Write(image);
    }

    // A BITMAPINFOHEADER, the pixels as BGRA from the bottom row up, then the 1-bit mask
    // (all clear: the alpha channel says what shows), rows padded to 4 bytes.
    private static byte[] Bitmap(int size, byte[] rgba)
    {
        int maskRow = (size + 31) / 32 * 4;
        using var m = new MemoryStream();
        using var w = new BinaryWriter(m);
        w.Write(40);
        w.Write(size);
        w.Write(size * 2); // the colour rows and the mask rows
        w.Write((ushort)1);
        w.Write((ushort)32);
        w.Write(0); // no compression
        w.Write(size * size * 4 + maskRow * size);
        w.Write(0); w.Write(0); w.Write(0); w.Write(0);
        for (int y = size - 1; y >= 0; y--)
            for (int x = 0; x < size; x++)
            {
                int i = (y * size + x) * 4;
                w.Write(rgba[i + 2]); w.Write(rgba[i + 1]); w.Write(rgba[i]); w.Write(rgba[i + 3]);
            }
        w.Write(new byte[maskRow * size]);
        w.Flush();
        return m.ToArray();
    }
}
