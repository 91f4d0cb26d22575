using System.Collections.Concurrent;
using System.Runtime.InteropServices;
using Gapwalker.Engine;
using Raylib_cs;
using Image = Gapwalker.Engine.Image;
using Texture = Gapwalker.Engine.Texture;

namespace Gapwalker.Desktop;

/// <summary>
/// Pictures made ready for their upload on the threads that painted them, while the window
/// opens: the mipmap chain built in native memory (a large picture's full level alone) and
/// whether every pixel is opaque. The first
/// frame then only hands each chain to GL, and the painted pixels can go before GL takes its
/// copy, so the two never add up.
/// </summary>
internal static unsafe class UploadsAhead
{
    private sealed class Chain(nint data, int levels, bool opaque, int version)
    {
        public nint Data = data;
        public readonly int Levels = levels;
        public readonly bool Opaque = opaque;
        public readonly int Version = version;
    }

    private static readonly ConcurrentDictionary<Texture, Chain> Ready = new(ReferenceEqualityComparer.Instance);
    // Each texture is prepared once: the painter's hook and the walk of the stepped world may
    // both ask, and a second read of its pixels would paint or read them again.
    private static readonly ConcurrentDictionary<Texture, byte> Claimed = new(ReferenceEqualityComparer.Instance);
    private static volatile bool closed;

    /// <summary>Builds the texture's chain now (any thread) and lets its pixels go where they can be read again.</summary>
    public static void Prepare(Texture texture)
    {
        if (closed || !Claimed.TryAdd(texture, 0) || texture.Pixels is not byte[] pixels || !texture.Smooth || pixels.Length < texture.Width * texture.Height * 4) return;
        int version = texture.Version;
        int w = texture.Width, h = texture.Height;
        // A large picture goes up with its full level alone (see TextureCache): that is copied as it is.
        bool levels = !TextureCache.LevelsWhenRead(w, h);
        long bytes = levels ? MipChain.Bytes(w, h) : 4L * w * h;
        void* chain = NativeMemory.Alloc((nuint)bytes);
        fixed (byte* p = pixels)
        {
            if (levels) MipChain.Build(new ReadOnlySpan<uint>(p, w * h), w, h, new Span<uint>(chain, (int)(bytes / 4)));
            else Buffer.MemoryCopy(p, chain, bytes, bytes);
        }
        var ready = new Chain((nint)chain, levels ? MipChain.Levels(w, h) : 1, TextureCache.IsOpaque(pixels), version);
        if (!Ready.TryAdd(texture, ready))
        {
            NativeMemory.Free(chain);
            return;
        }
        // Too late for the first frame: it drew from the pixels.
        if (closed)
        {
            if (Ready.TryRemove(texture, out Chain? late)) NativeMemory.Free((void*)late.Data);
            return;
        }
        texture.ReleasePixels();
    }

    /// <summary>
    /// Prepares, on workers, the pictures the world's sprites and images show now that the art
    /// painted ahead does not cover (icons, the UI's rounded pieces): read back or made there,
    /// not on the window thread in the first frame. Call it on the thread that owns the world.
    /// </summary>
    public static void PrepareShown(World world)
    {
        var seen = new HashSet<Texture>(ReferenceEqualityComparer.Instance);
        foreach (GameObject o in world.AllObjects())
        {
            if (closed) return;
            if (!o.ActiveInHierarchy) continue;
            if (o.GetComponent<SpriteRenderer>() is { Enabled: true } sr && (sr.SharedMaterial?.MainTexture ?? sr.Sprite?.Texture) is Texture t) seen.Add(t);
            if (o.GetComponent<Image>() is not { Enabled: true } img) continue;
            if (img.Sprite is Sprite s) seen.Add(s.Texture);
            else if (img.CornerRadius > 0) seen.Add(UiSprites.Rounded.Texture);
            if (o.GetComponent<Shadow>() is { Enabled: true }) seen.Add(UiSprites.Soft.Texture);
        }
        foreach (Texture t in seen)
            if (!Claimed.ContainsKey(t) && t.AssetFile is null) Task.Run(() => Prepare(t));
    }

    /// <summary>
    /// Uploads the texture from its chain made ahead, if there is one of its current pixels; with
    /// every level when <paramref name="levels"/> says so, even where only the full one was made.
    /// </summary>
    public static bool TryUpload(Texture texture, bool levels, out Texture2D gpu, out bool opaque)
    {
        gpu = default;
        opaque = false;
        if (!Ready.TryRemove(texture, out Chain? c)) return false;
        try
        {
            if (c.Version != texture.Version) return false;
            gpu = levels && c.Levels == 1
                ? MipChain.Upload((void*)c.Data, texture.Width, texture.Height, mipmaps: true)
                : MipChain.Load((void*)c.Data, texture.Width, texture.Height, c.Levels, PixelFormat.UncompressedR8G8B8A8);
            opaque = c.Opaque;
            return true;
        }
        finally
        {
            NativeMemory.Free((void*)c.Data);
        }
    }

    /// <summary>
    /// Frees the chains the first frame did not upload and makes no more: later frames upload
    /// from the pixels, read back when they are needed.
    /// </summary>
    public static void DropAll()
    {
        closed = true;
        foreach (Texture t in Ready.Keys)
            if (Ready.TryRemove(t, out Chain? c)) NativeMemory.Free((void*)c.Data);
    }
}
