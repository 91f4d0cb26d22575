using System.Collections.Concurrent;
using Gapwalker.Engine;

namespace Gapwalker.Game.Art;

/// <summary>
/// A background scene: the wide picture for the strip and a small one for the scene shop. The
/// top and bottom colours continue the picture beyond its edges (for a camera's clear colour).
/// </summary>
public sealed record SceneSprites(string Name, Sprite Picture, Sprite Thumbnail, Color TopColor, Color BottomColor);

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

    public static readonly IReadOnlyList<string> Names = ["defaultScence", "SnowScence", "DesertScence", "SeaScence"];

    private static readonly ConcurrentDictionary<string, Lazy<SceneSprites>> Cache = new(StringComparer.Ordinal);

    /// <summary>The pictures of a scene by its name ("defaultScence", "SnowScence", "DesertScence", "SeaScence").</summary>
    public static SceneSprites Build(string sceneName)
    {
        SceneDrawings.For(sceneName);
        return Cache.GetOrAdd(sceneName, n => new Lazy<SceneSprites>(() => PaintScene(n))).Value;
    }

    /// <summary>Paints a scene at any size (the same landscape at every size).</summary>
    public static PixelCanvas PaintPicture(string name, int width, int height)
    {
        var c = new PixelCanvas(width, height);
        // Same seed at every size, so the thumbnail shows the same landscape.
        SceneDrawings.For(name)(new Landscape(c, name.Length * 7919 + name[0]));
        return c;
    }

    private static SceneSprites PaintScene(string name)
    {
        PixelCanvas big = PaintPicture(name, PictureWidth, PictureHeight);
        PixelCanvas small = PaintPicture(name, ThumbnailWidth, ThumbnailHeight);
        var picture = new Sprite(big.ToTexture(), null, null, PixelsPerUnit);
        var thumb = new Sprite(small.ToTexture(), null, null, PixelsPerUnit * ThumbnailWidth / PictureWidth);
        return new SceneSprites(name, picture, thumb, big.Get(PictureWidth / 2, 0), big.Get(PictureWidth / 2, PictureHeight - 1));
    }
}
