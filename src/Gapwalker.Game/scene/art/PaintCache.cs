using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Gapwalker.Engine;

namespace Gapwalker.Game.Art;

/// <summary>
/// The painted pixels of a picture, kept in a folder (the host gives the data folder's) so a
/// later launch reads them instead of painting again. A file holds one picture and the key it
/// was painted under: a hash of the art code's build (the game and engine assemblies) with the
/// picture's name and size. A file of another build, of another size, or whose pixels do not
/// match their checksum is painted afresh and replaced. Nothing here throws into the game: a
/// folder that cannot be read or written only means painting, as without a cache. The profile
/// comes first: a picture is kept only while a margin of free space stays for it.
/// </summary>
public static class PaintCache
{
    public const string FolderName = DataFolder.ArtCacheName;
    private const string Extension = ".px";
    private static readonly byte[] Magic = "GWPX"u8.ToArray();
    private const int HeaderSize = 4 + 8 + 4 + 4 + 8; // magic, key, width, height, pixel checksum

    private static readonly Lazy<byte[]> Build = new(() =>
    {
        var ids = new byte[32];
        typeof(PaintCache).Assembly.ManifestModule.ModuleVersionId.TryWriteBytes(ids);
        typeof(Texture).Assembly.ManifestModule.ModuleVersionId.TryWriteBytes(ids.AsSpan(16));
        return ids;
    });

    /// <summary>The least space a kept picture leaves free on its disk, for the profile's saves.</summary>
    public const long DefaultKeepFreeBytes = 64 * 1024;

    private static string? warnedFor;
    private static readonly object folderGate = new();
    private static string? checkedFolder;
    private static bool folderUsable;

    /// <summary>The writes of this process: a host that quits closes it (see <see cref="Close"/>).</summary>
    internal static readonly WriteGate Writes = new();

    /// <summary>The build the kept pictures belong to, for the log.</summary>
    public static string BuildId => Convert.ToHexString(Build.Value.AsSpan(0, 4)) + "-" + Convert.ToHexString(Build.Value.AsSpan(16, 4));

    /// <summary>Where the pictures are kept; null paints every picture every time (tests, tools).</summary>
    public static string? Folder { get; set; }

    /// <summary>Bytes a kept picture must leave free on the disk (the host sets several times the profile's size).</summary>
    public static long KeepFreeBytes { get; set; } = DefaultKeepFreeBytes;

    /// <summary>The picture's pixels (RGBA, top row first): read back, or painted now and kept.</summary>
    public static byte[] Rgba(string name, int width, int height, Func<PixelCanvas> paint) =>
        Rgba(Folder, name, width, height, paint, Writes);

    /// <summary>The same with pictures kept in the given folder (null: painted every time).</summary>
    internal static byte[] Rgba(string? folder, string name, int width, int height, Func<PixelCanvas> paint, WriteGate? writes = null) =>
        Rgba(folder, name, width, height, () => Painted(name, width, height, paint), writes);

    /// <summary>The same with a painting that gives the RGBA bytes itself (a picture painted in bands).</summary>
    internal static byte[] Rgba(string? folder, string name, int width, int height, Func<byte[]> paint, WriteGate? writes = null)
    {
        if (folder is null) return Painted(name, width, height, paint);
        if (!UsableFolder(folder)) return Painted(name, width, height, paint);
        string path = FileOf(folder, name, width, height);
        ulong key = Key(name, width, height);
        if (TryRead(path, key, width, height) is byte[] kept) return kept;
        byte[] pixels = Painted(name, width, height, paint);
        WriteGate gate = writes ?? Writes;
        if (gate.TryEnter())
        {
            try { TryWrite(folder, path, key, width, height, pixels); }
            finally { gate.Leave(); }
        }
        return pixels;
    }

    /// <summary>
    /// No picture is kept from now on, and the writes under way are waited for (at most
    /// <paramref name="wait"/>): a host calls this as it quits, so pictures still painting ahead
    /// on other threads are dropped instead of being cut off in a temp file. False when a write
    /// was still going when the wait ran out.
    /// </summary>
    public static bool Close(TimeSpan wait) => Writes.Close(wait);

    /// <summary>
    /// The same as a texture whose pixels are read back or painted when first read (its first
    /// upload). With a folder to keep pictures in, the host may let go of the pixels after the
    /// upload: reading them again reads the kept file.
    /// </summary>
    public static Texture Texture(string name, int width, int height, Func<PixelCanvas> paint) =>
        Texture(name, width, height, () => Painted(name, width, height, paint));

    internal static Texture Texture(string name, int width, int height, Func<byte[]> paint) =>
        new(width, height, () => Rgba(Folder, name, width, height, paint, Writes), repaintable: Folder is not null);

    /// <summary>
    /// Makes sure the picture is kept, without holding its pixels: a kept file of this build and
    /// size is left alone (only its header is read), anything else is painted and kept. For
    /// painting ahead what later frames may show. True when it painted.
    /// </summary>
    public static bool Keep(string name, int width, int height, Func<PixelCanvas> paint) =>
        Keep(Folder, name, width, height, () => Painted(name, width, height, paint), Writes);

    internal static bool Keep(string name, int width, int height, Func<byte[]> paint) =>
        Keep(Folder, name, width, height, paint, Writes);

    internal static bool Keep(string? folder, string name, int width, int height, Func<PixelCanvas> paint, WriteGate writes) =>
        Keep(folder, name, width, height, () => Painted(name, width, height, paint), writes);

    internal static bool Keep(string? folder, string name, int width, int height, Func<byte[]> paint, WriteGate writes)
    {
        // Nowhere to keep it: painting now would only be painted again when it is shown.
        if (folder is null || !UsableFolder(folder)) return false;
        string path = FileOf(folder, name, width, height);
        ulong key = Key(name, width, height);
        if (HasHeader(path, key, width, height) || writes.IsClosed) return false;
        byte[] pixels = Painted(name, width, height, paint);
        // Closing waits for writes, not for paintings: one that ends after it is dropped.
        if (!writes.TryEnter()) return false;
        try { TryWrite(folder, path, key, width, height, pixels); }
        finally { writes.Leave(); }
        return true;
    }

    /// <summary>
    /// Removes the temp files that writes of pictures cut short by a kill left in the folder (a
    /// launch calls this before it paints ahead); returns how many.
    /// </summary>
    public static int RemoveLeftovers(string folder) =>
        OutsideFile.RemoveLeftoverTemps(folder, target => target.EndsWith(Extension, StringComparison.Ordinal));

    /// <summary>The file a picture is kept in.</summary>
    internal static string FileOf(string folder, string name, int width, int height) =>
        Path.Combine(folder, $"{name}-{width}x{height}{Extension}");

    /// <summary>The key a picture is kept under: this build of the art code, the name and the size.</summary>
    internal static ulong Key(string name, int width, int height)
    {
        byte[] build = Build.Value;
        byte[] text = Encoding.UTF8.GetBytes($"{name}\n{width}x{height}");
        var all = new byte[build.Length + text.Length];
        build.CopyTo(all, 0);
        text.CopyTo(all, build.Length);
        return Checksum.Of(all);
    }

    private static byte[] Painted(string name, int width, int height, Func<PixelCanvas> paint)
    {
        PixelCanvas c = paint();
        if (c.Width != width || c.Height != height || c.IsBand)
            throw new InvalidOperationException($"picture '{name}' painted {c.Width}x{c.Height}, not {width}x{height}");
        return c.ToRgba();
    }

    private static byte[] Painted(string name, int width, int height, Func<byte[]> paint)
    {
        byte[] rgba = paint();
        if (rgba.Length != width * height * 4)
            throw new InvalidOperationException($"picture '{name}' painted {rgba.Length} bytes, not {width}x{height} pixels");
        return rgba;
    }

    // The folder is checked once: a link in its place would have pictures read from and written
    // into somewhere else, so it is replaced by a folder of our own.
    private static bool UsableFolder(string folder)
    {
        lock (folderGate)
        {
            if (folder == checkedFolder) return folderUsable;
            checkedFolder = folder;
            folderUsable = OutsideFile.EnsureFolder(folder, out string? replaced);
            if (replaced is not null) Log.Warning($"Pictures: {folder} was {replaced}; made a new folder there");
            if (!folderUsable) Warn(folder, "it is not a folder that can be used");
            return folderUsable;
        }
    }

    private static void Warn(string folder, string why)
    {
        if (Interlocked.Exchange(ref warnedFor, folder) != folder)
            Log.Warning($"Pictures cannot be kept in {folder} ({why}); they are painted at every start");
    }

    private static bool Matches(ReadOnlySpan<byte> header, ulong key, int width, int height) =>
        header[..4].SequenceEqual(Magic) && BinaryPrimitives.ReadUInt64LittleEndian(header[4..]) == key
        && BinaryPrimitives.ReadInt32LittleEndian(header[12..]) == width
        && BinaryPrimitives.ReadInt32LittleEndian(header[16..]) == height;

    // A file of this build and size; one torn after its header fails its checksum when read and is painted then.
    private static bool HasHeader(string path, ulong key, int width, int height)
    {
        try
        {
            using Microsoft.Win32.SafeHandles.SafeFileHandle? handle = OutsideFile.OpenRead(path, out _);
            if (handle is null) return false;
            using var file = new FileStream(handle, FileAccess.Read, 1);
            Span<byte> header = stackalloc byte[HeaderSize];
            file.ReadExactly(header);
            return Matches(header, key, width, height);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    private static byte[]? TryRead(string path, ulong key, int width, int height)
    {
        try
        {
            // Only a regular file, opened without following a link or waiting on a pipe.
            using Microsoft.Win32.SafeHandles.SafeFileHandle? handle = OutsideFile.OpenRead(path, out _);
            if (handle is null) return null;
            using var file = new FileStream(handle, FileAccess.Read, 1);
            Span<byte> header = stackalloc byte[HeaderSize];
            file.ReadExactly(header);
            if (!Matches(header, key, width, height)) return null;
            var pixels = new byte[checked(width * height * 4)];
            using (var z = new ZLibStream(file, CompressionMode.Decompress))
            {
                z.ReadExactly(pixels);
                if (z.ReadByte() != -1) return null;
            }
            return Checksum.Of(pixels) == BinaryPrimitives.ReadUInt64LittleEndian(header[20..]) ? pixels : null;
        }
        catch (FileNotFoundException) { return null; }
        catch (DirectoryNotFoundException) { return null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or EndOfStreamException)
        {
            // A short, torn or unreadable file: painted again and replaced.
            return null;
        }
    }

    private static void TryWrite(string folder, string path, ulong key, int width, int height, byte[] pixels)
    {
        try
        {
            var packed = new MemoryStream();
            Span<byte> header = stackalloc byte[HeaderSize];
            Magic.CopyTo(header);
            BinaryPrimitives.WriteUInt64LittleEndian(header[4..], key);
            BinaryPrimitives.WriteInt32LittleEndian(header[12..], width);
            BinaryPrimitives.WriteInt32LittleEndian(header[16..], height);
            BinaryPrimitives.WriteUInt64LittleEndian(header[20..], Checksum.Of(pixels));
            packed.Write(header);
            using (var z = new ZLibStream(packed, CompressionLevel.Fastest, leaveOpen: true)) z.Write(pixels);
            // Made again if it was deleted meanwhile, and never through a link.
            if (!OutsideFile.EnsureFolder(folder, out _))
            {
                Warn(folder, "it is not a folder that can be used");
                return;
            }
            // The profile comes first: a disk close to full is left to its saves.
            if (OutsideFile.FreeBytes(folder) is long free && free - packed.Length < KeepFreeBytes)
            {
                Warn(folder, $"{free / 1024} kB free, and {KeepFreeBytes / 1024} kB are kept for the profile");
                return;
            }
            // Another launch may read the old file meanwhile: it sees the old or the new, never half of one.
            OutsideFile.WriteWhole(path, packed.GetBuffer().AsSpan(0, (int)packed.Length));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Warn(folder, e.Message);
        }
    }
}

/// <summary>A picture the cache keeps under its name and size, with the code that paints it.</summary>
public sealed record KeptPicture(string Name, int Width, int Height, Func<PixelCanvas> Paint)
{
    /// <summary>
    /// Rows of a band, for a picture painted in bands: a landscape's band holds 1 MB of floats,
    /// and its 32 bands, of unequal cost (a sky row is cheap), keep a dozen threads busy.
    /// </summary>
    public const int BandRows = 32;

    // The painting onto a canvas of the picture's size or a band of one, for pictures painted in bands.
    private Action<PixelCanvas>? paintOnto;

    /// <summary>
    /// A big picture painted band by band (see <see cref="PixelCanvas.PaintRgba"/>): its painting
    /// runs on a canvas of its size or on a band of one, and must not read its pixels back.
    /// </summary>
    public static KeptPicture InBands(string name, int width, int height, Action<PixelCanvas> paint) =>
        new(name, width, height, () =>
        {
            var c = new PixelCanvas(width, height);
            paint(c);
            return c;
        })
        { paintOnto = paint };

    /// <summary>
    /// Its pixels, painted now on up to the given number of threads (a picture of one band
    /// paints on the caller's).
    /// </summary>
    public byte[] PaintRgba(int threads) => paintOnto is null
        ? Paint().ToRgba()
        : PixelCanvas.PaintRgba(Width, Height, paintOnto, (Height + BandRows - 1) / BandRows, threads);

    /// <summary>A texture of it, read back or painted at its first upload; someone waits for it, so it paints on every core.</summary>
    public Texture ToTexture() => paintOnto is null
        ? PaintCache.Texture(Name, Width, Height, Paint)
        : PaintCache.Texture(Name, Width, Height, () => PaintRgba(Environment.ProcessorCount));

    /// <summary>Makes sure it is kept, without holding its pixels, painting on up to the given threads; true when it painted.</summary>
    public bool Keep(int threads = 1) => paintOnto is null
        ? PaintCache.Keep(Name, Width, Height, Paint)
        : PaintCache.Keep(Name, Width, Height, () => PaintRgba(threads));
}
