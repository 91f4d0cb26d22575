using System.Collections.Concurrent;
using Gapwalker.Engine;

namespace Gapwalker.Game.Art;

/// <summary>
/// A background scene: the wide picture for the strip and a small one for the scene shop, each
/// painted when first asked for (the shop needs only the small ones). The top and bottom colours
/// continue the picture beyond its edges (for a camera's clear colour).
/// </summary>
public sealed class SceneSprites
{
    private readonly Lazy<Sprite> picture, thumbnail;

    internal SceneSprites(string name, Func<Sprite> picture, Func<Sprite> thumbnail)
    {
        Name = name;
        this.picture = new Lazy<Sprite>(picture);
        this.thumbnail = new Lazy<Sprite>(thumbnail);
    }

    public string Name { get; }
    public Sprite Picture => picture.Value;
    public Sprite Thumbnail => thumbnail.Value;
    public Color TopColor => Pixel(0);
    public Color BottomColor => Pixel(Picture.Texture.Height - 1);

    private Color Pixel(int row)
    {
        Texture t = Picture.Texture;
        int i = (row * t.Width + t.Width / 2) * 4;
        return Color.FromBytes(t.Pixels![i], t.Pixels[i + 1], t.Pixels[i + 2], t.Pixels[i + 3]);
    }
}

/// <summary>
/// The background scenes, painted on first use. A picture is 2048 × 1024 pixels at 200 pixels
/// per unit: 10.24 × 5.12 world units, the width of one layer of the strip, pivot at its centre.
/// A picture joins its own mirror image at both edges without a seam, also where two layers
/// overlap by a little. Shared by every world: the art is deterministic and never changes.
/// </summary>
public static class SceneArt
{
    public const int PictureWidth = 2048;
    public const int PictureHeight = 1024;
    public const float PixelsPerUnit = 200f;
    public const int ThumbnailWidth = 512;
    public const int ThumbnailHeight = 256;

    /// <summary>The scenes' names, in the shop's order.</summary>
    public static readonly IReadOnlyList<string> Names = SceneCatalogue.All.Select(s => s.Name).ToArray();

    private static readonly ConcurrentDictionary<string, Lazy<SceneSprites>> Cache = new(StringComparer.Ordinal);

    /// <summary>The pictures of a scene by its name (its record's, <see cref="SceneCatalogue"/>).</summary>
    public static SceneSprites Build(string sceneName)
    {
        SceneDrawings.For(sceneName);
        return Cache.GetOrAdd(sceneName, n => new Lazy<SceneSprites>(() => PaintScene(n))).Value;
    }

    /// <summary>Paints a scene at any size (the same landscape at every size).</summary>
    public static PixelCanvas PaintPicture(string name, int width, int height)
    {
        var c = new PixelCanvas(width, height);
        Paint(name, c);
        return c;
    }

    /// <summary>Paints a scene onto a canvas of the picture's size, or a band of one (its rows of the same picture).</summary>
    public static void Paint(string name, PixelCanvas canvas) =>
        // Same seed at every size, so the thumbnail shows the same landscape.
        SceneDrawings.For(name)(new Landscape(canvas, name.Length * 7919 + name[0]));

    /// <summary>The pictures of a scene the cache keeps: the strip's picture and the shop's thumbnail.</summary>
    public static IEnumerable<KeptPicture> Kept(string sceneName)
    {
        SceneDrawings.For(sceneName);
        yield return Kept(sceneName, PictureWidth, PictureHeight);
        yield return Kept(sceneName, ThumbnailWidth, ThumbnailHeight);
    }

    private static SceneSprites PaintScene(string name) => new(name,
        () => new Sprite(Kept(name, PictureWidth, PictureHeight).ToTexture(), null, null, PixelsPerUnit),
        () => new Sprite(Kept(name, ThumbnailWidth, ThumbnailHeight).ToTexture(), null, null, PixelsPerUnit * ThumbnailWidth / PictureWidth));

    private static KeptPicture Kept(string name, int width, int height) =>
        KeptPicture.InBands("scene-" + name, width, height, c => Paint(name, c));
}
