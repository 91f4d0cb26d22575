using System.Numerics;

namespace Gapwalker.Engine;

/// <summary>
/// A picture: either RGBA pixels made in code, or a file in the packaged assets. The host
/// uploads it once and drops its copy when <see cref="Version"/> changes.
/// </summary>
public sealed class Texture : Asset
{
    public Texture(int width, int height, byte[] rgba)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException("pixel buffer does not match the size");
        Width = width;
        Height = height;
        pixels = rgba;
    }

    /// <summary>
    /// A texture whose pixels are made when first read (by the host's first upload, or by code
    /// reading <see cref="Pixels"/>), once, also when several threads ask at the same time.
    /// Pictures that may never be shown cost nothing until they are. With
    /// <paramref name="repaintable"/> the painter gives the same pixels whenever it is asked
    /// (it reads them back from a kept file), so they may be let go once the host holds its own
    /// copy (<see cref="ReleasePixels"/>) and are painted again only if read again.
    /// </summary>
    public Texture(int width, int height, Func<byte[]> paint, bool repaintable = false)
    {
        ArgumentNullException.ThrowIfNull(paint);
        Width = width;
        Height = height;
        painter = () =>
        {
            byte[] rgba = paint();
            if (rgba.Length != width * height * 4) throw new InvalidOperationException("painted pixel buffer does not match the size");
            return rgba;
        };
        deferred = new Lazy<byte[]>(painter);
        Repaintable = repaintable;
    }

    /// <summary>A texture read by the host from the packaged file (relative to the assets folder).</summary>
    public Texture(string assetFile, int width, int height)
    {
        AssetFile = assetFile;
        Width = width;
        Height = height;
    }

    public int Width { get; }
    public int Height { get; }
    private readonly byte[]? pixels;
    private readonly Func<byte[]>? painter;
    private Lazy<byte[]>? deferred;

    /// <summary>The RGBA pixels, or null for a file texture; a deferred texture is painted here.</summary>
    public byte[]? Pixels => Volatile.Read(ref deferred) is Lazy<byte[]> d ? d.Value : pixels;
    /// <summary>False for a deferred texture whose pixels are not in memory: nobody read them yet, or they were let go.</summary>
    public bool IsPainted => Volatile.Read(ref deferred) is not Lazy<byte[]> d || d.IsValueCreated;
    /// <summary>Whether the pixels may be let go and painted again (see <see cref="ReleasePixels"/>).</summary>
    public bool Repaintable { get; }

    /// <summary>
    /// Lets go of the pixels of a repaintable texture (the host uploaded them): the next read
    /// paints them again. True when pixels were let go.
    /// </summary>
    public bool ReleasePixels()
    {
        Lazy<byte[]>? d = Volatile.Read(ref deferred);
        if (!Repaintable || d is null || !d.IsValueCreated) return false;
        // A reader that raced ahead keeps the array it got; later readers paint afresh.
        return Interlocked.CompareExchange(ref deferred, new Lazy<byte[]>(painter!), d) == d;
    }
    public string? AssetFile { get; }
    /// <summary>Repeat instead of clamp at the edges (for scrolled textures).</summary>
    public bool Repeat { get; set; }
    public bool Smooth { get; set; } = true;
    public int Version { get; private set; }
    public void MarkChanged() => Version++;
}

/// <summary>A rectangle of a texture, with a pivot and a size in world units.</summary>
public sealed class Sprite : Asset
{
    public Sprite(Texture texture, RectF? rect = null, Vector2? pivot = null, float pixelsPerUnit = 100f)
    {
        Texture = texture;
        Rect = rect ?? new RectF(0, 0, texture.Width, texture.Height);
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        PixelsPerUnit = pixelsPerUnit;
    }

    public Texture Texture { get; }
    /// <summary>Pixel rectangle within the texture, origin at the top left.</summary>
    public RectF Rect { get; }
    /// <summary>Pivot as fractions of the rectangle, (0, 0) bottom left.</summary>
    public Vector2 Pivot { get; }
    public float PixelsPerUnit { get; }
    /// <summary>Nine-slice borders in pixels (left, bottom, right, top); zero for a plain sprite.</summary>
    public Vector4 Border { get; init; }
    public Vector2 WorldSize => new(Rect.Width / PixelsPerUnit, Rect.Height / PixelsPerUnit);
}

/// <summary>A material: a main texture, a tint and a scrolling offset of the texture coordinates.</summary>
public sealed class Material : Asset
{
    public Texture? MainTexture { get; set; }
    public Color Color { get; set; } = Color.White;
    public Vector2 MainTextureOffset { get; set; }
    public Vector2 MainTextureScale { get; set; } = Vector2.One;
}
