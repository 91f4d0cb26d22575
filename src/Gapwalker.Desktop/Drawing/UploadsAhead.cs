using System.Collections.Concurrent;
using System.Numerics;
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
    // The painter's hook and the first frame's copies both read a picture's pixels once: one at a time.
    private static readonly ConcurrentDictionary<Texture, object> Gates = new(ReferenceEqualityComparer.Instance);
    private static volatile bool closed;

    private static object Gate(Texture texture) => Gates.GetOrAdd(texture, _ => new object());

    /// <summary>Set to 0, the first frame draws its background from the whole picture (the copy is made later, on the GPU).</summary>
    public const string CopiesVariable = "GAPWALKER_COPY_AHEAD";

    /// <summary>Builds the texture's chain now (any thread) and lets its pixels go where they can be read again.</summary>
    public static void Prepare(Texture texture)
    {
        lock (Gate(texture)) PrepareClaimed(texture);
    }

    private static void PrepareClaimed(Texture texture)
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
    /// Makes, on this worker, the copies of the large pictures the first frame shows at their
    /// shown size (see <see cref="PrescaledPictures"/>) from their pixels, for a window of this
    /// size: the first frame uploads the copy, and the picture itself goes to the GPU only if it is
    /// shown at another size. Call it on the thread that owns the world, once it is stepped.
    /// </summary>
    public static void PrepareCopies(World world, PixelRect area, int windowWidth, int windowHeight)
    {
        if (closed || Environment.GetEnvironmentVariable(CopiesVariable) == "0") return;
        var list = new DrawList();
        new SceneRecorder().Record(world, area, windowWidth, windowHeight, list);
        for (int i = 0; i < list.Count && !closed; i++)
        {
            ref DrawCommand c = ref list[i];
            if (c.Op != DrawOp.Quad || (c.Flags & (DrawFlags.White | DrawFlags.Spark | DrawFlags.Blended)) != 0) continue;
            if (list.RefAt(c.Ref) is not Texture tex || !tex.Smooth || !PrescaledPictures.Fits(c, tex) || PrescaledPictures.IsOffered(tex)) continue;
            PrescaledPictures.CopyShape shape = PrescaledPictures.ShapeOf(c);
            lock (Gate(tex)) CopyFor(tex, c.Version, shape);
        }
    }

    // From the picture's chain when the painter's hook made it (its full level alone: the pixels
    // as they are), else from its pixels, let go once the copy is made where they can be read again.
    private static void CopyFor(Texture tex, int version, PrescaledPictures.CopyShape shape)
    {
        int w = tex.Width, h = tex.Height;
        if (version != tex.Version) return;
        if (Ready.TryGetValue(tex, out Chain? chain))
        {
            if (chain.Levels != 1 || chain.Version != version || !chain.Opaque) return;
            nint copy = PrescaledPictures.Scale(new ReadOnlySpan<uint>((void*)chain.Data, w * h), w, h, shape);
            PrescaledPictures.Offer(tex, version, shape, copy);
            // The first frame draws from the copy: the chain would only be uploaded for another size.
            if (Ready.TryRemove(tex, out Chain? done)) NativeMemory.Free((void*)done.Data);
            return;
        }
        if (!Claimed.TryAdd(tex, 0) || tex.Pixels is not byte[] pixels || pixels.Length < w * h * 4 || !TextureCache.IsOpaque(pixels)) return;
        PrescaledPictures.Offer(tex, version, shape, PrescaledPictures.Scale(MemoryMarshal.Cast<byte, uint>(pixels.AsSpan(0, w * h * 4)), w, h, shape));
        if (tex.Repaintable) tex.ReleasePixels();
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
        PrescaledPictures.DropOffers();
        foreach (Texture t in Ready.Keys)
            if (Ready.TryRemove(t, out Chain? c)) NativeMemory.Free((void*)c.Data);
    }
}
