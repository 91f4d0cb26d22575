using Gapwalker.Engine;
using Raylib_cs;
using Image = Raylib_cs.Image;
using Texture = Gapwalker.Engine.Texture;

namespace Gapwalker.Desktop;

/// <summary>
/// GPU copies of the engine's textures: uploaded on first use from the pixels or the packaged
/// file (smooth ones with their mipmap levels), uploaded again when the texture's version changes. A file that cannot be read is
/// logged once and drawn as nothing.
/// <para>
/// A large smooth picture (the background strip) is mostly shown above half its size, where
/// its mipmap levels are never read: unless its first draw is at half size or less it goes up
/// with its full level alone, and gets its levels, the same ones, the first time it is drawn
/// that small (see <see cref="LevelsWhenReadPixels"/>).
/// </para>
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
        // Smooth, but uploaded without its mipmap levels: they are made when first read.
        public bool LevelsLater;
        public bool Failed;
    }

    /// <summary>
    /// Smooth pictures of at least this many pixels go up without their mipmap levels, unless
    /// they are read from them at once: the levels add a third to what GL keeps of them.
    /// </summary>
    public const int LevelsWhenReadPixels = 1 << 20;

    /// <summary>Whether a smooth texture of this size gets its mipmap levels only once they are read.</summary>
    public static bool LevelsWhenRead(int width, int height) => (long)width * height >= LevelsWhenReadPixels;

    private readonly Dictionary<Texture, Entry> entries = new(ReferenceEqualityComparer.Instance);
    private readonly string assetsFolder;

    public TextureCache(string assetsFolder) => this.assetsFolder = assetsFolder;

    /// <summary>
    /// The GPU texture, ready to be drawn at half its size or less (<paramref name="minified"/>)
    /// or larger, or false when the texture cannot be shown.
    /// </summary>
    public bool TryGet(Texture texture, bool minified, out Texture2D gpu) => TryGet(texture, minified, out gpu, out _);

    /// <summary>The same, and whether every pixel of it is fully opaque (it can be drawn without blending).</summary>
    public bool TryGet(Texture texture, bool minified, out Texture2D gpu, out bool opaque)
    {
        if (!entries.TryGetValue(texture, out Entry? e))
        {
            e = new Entry();
            entries[texture] = e;
            Upload(texture, e, minified);
        }
        else if (!e.Failed && (e.Version != texture.Version || e.Smooth != texture.Smooth))
        {
            // Changed pixels, or smoothing switched (mipmaps come and go with it): upload afresh.
            Upload(texture, e, minified);
        }
        if (e.Failed)
        {
            gpu = default;
            opaque = false;
            return false;
        }
        if (e.Repeat != texture.Repeat) ApplySampling(texture, e);
        Minify(texture, e, minified);
        // The GPU holds the picture now; pixels that can be read back again are let go (also
        // ones read again after the upload, say for a colour).
        if (texture.Repaintable && texture.IsPainted) texture.ReleasePixels();
        gpu = e.Gpu;
        opaque = e.Opaque;
        return true;
    }

    private void Upload(Texture texture, Entry e, bool minified)
    {
        e.Version = texture.Version;
        e.Opaque = false;
        Unload(e);
        bool levels = texture.Smooth && (minified || !LevelsWhenRead(texture.Width, texture.Height));
        if (UploadsAhead.TryUpload(texture, levels, out e.Gpu, out e.Opaque))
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
            fixed (byte* p = pixels) e.Gpu = MipChain.Upload(p, texture.Width, texture.Height, levels);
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
            bool fileLevels = texture.Smooth && (minified || !LevelsWhenRead(image.Width, image.Height));
            e.Gpu = MipChain.Upload((byte*)image.Data, image.Width, image.Height, fileLevels);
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
        e.LevelsLater = texture.Smooth && e.Gpu.Mipmaps < MipChain.Levels(e.Gpu.Width, e.Gpu.Height);
        e.Minified = true;
        ApplySampling(texture, e);
    }

    /// <summary>
    /// Whether a smooth texture is about to be drawn at half its size or less (then it is read
    /// from its mipmaps) or larger (then from the full picture alone). Above half size the
    /// nearest level is the full one anyway, so the picture is the same, but plain bilinear
    /// reading costs a software renderer less. Switching draws what is batched first, as it
    /// was meant to be read; so does giving a texture the levels it was uploaded without.
    /// </summary>
    private static void Minify(Texture texture, Entry e, bool minified)
    {
        if (!e.Smooth) return;
        if (minified && e.LevelsLater)
        {
            Rlgl.DrawRenderBatchActive();
            AddLevels(texture, e);
        }
        if (e.Gpu.Mipmaps <= 1 || e.Minified == minified) return;
        Rlgl.DrawRenderBatchActive();
        Sampling.Minified(e.Gpu, minified);
        e.Minified = minified;
    }

    /// <summary>
    /// Gives a texture uploaded with its full level alone all its levels, made from that level
    /// as GL holds it (the very pixels uploaded, wherever they came from: they need not be in
    /// memory nor be painted again). When that fails the texture stays as it was, read from its
    /// full level.
    /// </summary>
    private static void AddLevels(Texture texture, Entry e)
    {
        e.LevelsLater = false;
        Image full = Raylib.LoadImageFromTexture(e.Gpu);
        if (full.Data == null || full.Format != PixelFormat.UncompressedR8G8B8A8 || full.Width != e.Gpu.Width || full.Height != e.Gpu.Height)
        {
            if (full.Data != null) Raylib.UnloadImage(full);
            Log.Warning($"{Name(texture)} could not be read back for its mipmap levels; it is drawn from its full level");
            return;
        }
        Texture2D withLevels = MipChain.Upload(full.Data, full.Width, full.Height, mipmaps: true);
        Raylib.UnloadImage(full);
        if (withLevels.Id == 0)
        {
            Log.Warning($"{Name(texture)} could not be uploaded with its mipmap levels; it is drawn from its full level");
            return;
        }
        Unload(e);
        e.Gpu = withLevels;
        e.Minified = true;
        ApplySampling(texture, e);
        Log.Info($"{Name(texture)}, uploaded without its mipmap levels, is drawn at half size or less: they are made now");
    }

    // Pictures made in code have no resource path.
    private static string Name(Texture t) => t.Path.Length > 0 ? $"Texture '{t.Path}'" : $"A {t.Width}x{t.Height} texture";

    private static void ApplySampling(Texture texture, Entry e)
    {
        e.Repeat = texture.Repeat;
        Raylib.SetTextureWrap(e.Gpu, texture.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        // Sprites are painted larger than they are shown (a hero frame of 128 pixels may be drawn
        // 40 high): smooth textures have mipmaps, or their edges would shimmer as they move.
        Sampling.Smooth(e.Gpu, texture.Smooth);
    }

    /// <summary>
    /// Frees the GPU copy of a texture whose pixels can be read again (a picture the window now
    /// shows from a copy of its own): drawn again, it is uploaded afresh. False for any other.
    /// </summary>
    public bool Evict(Texture texture)
    {
        if (!texture.Repaintable || !entries.Remove(texture, out Entry? e)) return false;
        Unload(e);
        return true;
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
