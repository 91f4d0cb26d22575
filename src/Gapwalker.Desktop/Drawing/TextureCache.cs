using Gapwalker.Engine;
using Raylib_cs;
using Image = Raylib_cs.Image;
using Texture = Gapwalker.Engine.Texture;

namespace Gapwalker.Desktop;

/// <summary>
/// GPU copies of the engine's textures: uploaded on first use from the pixels or the packaged
/// file, uploaded again when the texture's version changes. A file that cannot be read is
/// logged once and drawn as nothing.
/// </summary>
internal sealed unsafe class TextureCache : IDisposable
{
    private sealed class Entry
    {
        public Texture2D Gpu;
        public int Version;
        public bool Repeat;
        public bool Smooth;
        public bool Opaque;
        public bool Failed;
    }

    private readonly Dictionary<Texture, Entry> entries = new(ReferenceEqualityComparer.Instance);
    private readonly string assetsFolder;

    public TextureCache(string assetsFolder) => this.assetsFolder = assetsFolder;

    /// <summary>The GPU texture, or false when the texture cannot be shown.</summary>
    public bool TryGet(Texture texture, out Texture2D gpu) => TryGet(texture, out gpu, out _);

    /// <summary>The same, and whether every pixel of it is fully opaque (it can be drawn without blending).</summary>
    public bool TryGet(Texture texture, out Texture2D gpu, out bool opaque)
    {
        if (!entries.TryGetValue(texture, out Entry? e))
        {
            e = new Entry();
            entries[texture] = e;
            Upload(texture, e);
        }
        else if (e.Version != texture.Version && !e.Failed)
        {
            Upload(texture, e);
        }
        if (e.Failed)
        {
            gpu = default;
            opaque = false;
            return false;
        }
        if (e.Repeat != texture.Repeat || e.Smooth != texture.Smooth) ApplySampling(texture, e);
        gpu = e.Gpu;
        opaque = e.Opaque;
        return true;
    }

    private void Upload(Texture texture, Entry e)
    {
        e.Version = texture.Version;
        e.Opaque = false;
        if (texture.Pixels is byte[] pixels)
        {
            e.Opaque = IsOpaque(pixels);
            if (e.Gpu.Id != 0 && e.Gpu.Width == texture.Width && e.Gpu.Height == texture.Height)
            {
                fixed (byte* p = pixels) Raylib.UpdateTexture(e.Gpu, p);
                if (e.Gpu.Mipmaps > 1) Raylib.GenTextureMipmaps(ref e.Gpu);
                return;
            }
            Unload(e);
            fixed (byte* p = pixels)
            {
                var image = new Image
                {
                    Data = p,
                    Width = texture.Width,
                    Height = texture.Height,
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
                e.Gpu = Raylib.LoadTextureFromImage(image);
            }
        }
        else if (texture.AssetFile is string file)
        {
            Unload(e);
            string path = Path.Combine(assetsFolder, file);
            byte[] bytes;
            try { bytes = File.ReadAllBytes(path); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Error($"Texture file cannot be read: {path}: {ex.Message}");
                e.Failed = true;
                return;
            }
            Image image = Raylib.LoadImageFromMemory(Path.GetExtension(file).ToLowerInvariant(), bytes);
            if (image.Data == null)
            {
                Log.Error($"Texture file is not a picture Raylib can read: {path}");
                e.Failed = true;
                return;
            }
            e.Gpu = Raylib.LoadTextureFromImage(image);
            Raylib.UnloadImage(image);
        }
        else
        {
            e.Failed = true;
            return;
        }
        if (e.Gpu.Id == 0)
        {
            Log.Error($"Texture '{texture.Path}' could not be uploaded");
            e.Failed = true;
            return;
        }
        ApplySampling(texture, e);
    }

    private static void ApplySampling(Texture texture, Entry e)
    {
        e.Repeat = texture.Repeat;
        e.Smooth = texture.Smooth;
        Raylib.SetTextureWrap(e.Gpu, texture.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        // Sprites are painted larger than they are shown (a hero frame of 128 pixels may be drawn
        // 40 high): smooth textures get mipmaps, or their edges would shimmer as they move.
        if (texture.Smooth && e.Gpu.Mipmaps <= 1) Raylib.GenTextureMipmaps(ref e.Gpu);
        Raylib.SetTextureFilter(e.Gpu, texture.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        // Bilinear from the nearest level costs a software renderer much less than blending two
        // levels. Biased by half a level, the nearest is the larger of the two: a picture shown
        // at two thirds of its size (the background in a 540-wide window) is read sharp from the
        // full level, not blurred up from the half-size one.
        if (e.Gpu.Mipmaps > 1) Rlgl.TextureParameters(e.Gpu.Id, MipmapBiasRatio, -50);
    }

    // rlgl's RL_TEXTURE_MIPMAP_BIAS_RATIO: the level-of-detail bias in hundredths.
    private const int MipmapBiasRatio = 0x4000;

    private static bool IsOpaque(byte[] rgba)
    {
        ReadOnlySpan<uint> px = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(rgba);
        // Little-endian RGBA: alpha is the top byte.
        for (int i = 0; i < px.Length; i++)
            if (px[i] < 0xFF000000u) return false;
        return true;
    }

    /// <summary>
    /// Builds mipmaps once for two tiny textures, one with sides that are powers of two and one
    /// with a side that is not. A software renderer compiles its mipmap code on first use, for
    /// about a tenth of a second per kind of size; called while the art still paints on other
    /// threads, this keeps that out of the first frame. A graphics card hardly notices it.
    /// </summary>
    public static void WarmUpMipmaps()
    {
        foreach ((int w, int h) in WarmUpSizes)
        {
            var pixels = new byte[w * h * 4];
            fixed (byte* p = pixels)
            {
                var image = new Image { Data = p, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                Texture2D gpu = Raylib.LoadTextureFromImage(image);
                if (gpu.Id == 0) return;
                Raylib.GenTextureMipmaps(ref gpu);
                Raylib.UnloadTexture(gpu);
            }
        }
    }

    // More than two levels each: a software renderer also compiles the step from one smaller level to the next.
    private static readonly (int W, int H)[] WarmUpSizes = [(16, 16), (48, 16)];

    private static void Unload(Entry e)
    {
        if (e.Gpu.Id != 0) Raylib.UnloadTexture(e.Gpu);
        e.Gpu = default;
    }

    public void Dispose()
    {
        foreach (Entry e in entries.Values) Unload(e);
        entries.Clear();
    }
}
