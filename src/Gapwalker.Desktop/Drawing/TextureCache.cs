using Gapwalker.Engine;
using Raylib_cs;
using Image = Raylib_cs.Image;
using Texture = Gapwalker.Engine.Texture;

namespace Gapwalker.Desktop;

/// <summary>
/// GPU copies of the engine's textures: uploaded on first use from the pixels or the packaged
/// file (smooth ones with their mipmap levels), uploaded again when the texture's version changes. A file that cannot be read is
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
        public bool Minified = true;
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
        else if (!e.Failed && (e.Version != texture.Version || e.Smooth != texture.Smooth))
        {
            // Changed pixels, or smoothing switched (mipmaps come and go with it): upload afresh.
            Upload(texture, e);
        }
        if (e.Failed)
        {
            gpu = default;
            opaque = false;
            return false;
        }
        if (e.Repeat != texture.Repeat) ApplySampling(texture, e);
        // The GPU holds the picture now; pixels that can be read back again are let go (also
        // ones read again after the upload, say for a colour).
        if (texture.Repaintable && texture.IsPainted) texture.ReleasePixels();
        gpu = e.Gpu;
        opaque = e.Opaque;
        return true;
    }

    private void Upload(Texture texture, Entry e)
    {
        e.Version = texture.Version;
        e.Opaque = false;
        Unload(e);
        if (UploadsAhead.TryUpload(texture, out e.Gpu, out e.Opaque))
        {
            // Made ready while the window opened.
        }
        else if (texture.Pixels is byte[] pixels)
        {
            if (pixels.Length < texture.Width * texture.Height * 4)
            {
                Log.Error($"Texture '{texture.Path}' has {pixels.Length} bytes for {texture.Width}x{texture.Height} pixels");
                e.Failed = true;
                return;
            }
            e.Opaque = IsOpaque(pixels);
            fixed (byte* p = pixels) e.Gpu = MipChain.Upload(p, texture.Width, texture.Height, texture.Smooth);
        }
        else if (texture.AssetFile is string file)
        {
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
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            e.Gpu = MipChain.Upload((byte*)image.Data, image.Width, image.Height, texture.Smooth);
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
        e.Smooth = texture.Smooth;
        e.Minified = true;
        ApplySampling(texture, e);
    }

    /// <summary>
    /// Whether a smooth texture is about to be drawn at half its size or less (then it is read
    /// from its mipmaps) or larger (then from the full picture alone). Above half size the
    /// nearest level is the full one anyway, so the picture is the same, but plain bilinear
    /// reading costs a software renderer less. Switching draws what is batched first, as it
    /// was meant to be read.
    /// </summary>
    public void Minify(Texture texture, bool minified)
    {
        if (!entries.TryGetValue(texture, out Entry? e) || e.Failed || !e.Smooth || e.Gpu.Mipmaps <= 1 || e.Minified == minified) return;
        Rlgl.DrawRenderBatchActive();
        Sampling.Minified(e.Gpu, minified);
        e.Minified = minified;
    }

    private static void ApplySampling(Texture texture, Entry e)
    {
        e.Repeat = texture.Repeat;
        Raylib.SetTextureWrap(e.Gpu, texture.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        // Sprites are painted larger than they are shown (a hero frame of 128 pixels may be drawn
        // 40 high): smooth textures have mipmaps, or their edges would shimmer as they move.
        Sampling.Smooth(e.Gpu, texture.Smooth);
    }

    internal static bool IsOpaque(byte[] rgba)
    {
        ReadOnlySpan<uint> px = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(rgba);
        // Little-endian RGBA: alpha is the top byte.
        for (int i = 0; i < px.Length; i++)
            if (px[i] < 0xFF000000u) return false;
        return true;
    }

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
