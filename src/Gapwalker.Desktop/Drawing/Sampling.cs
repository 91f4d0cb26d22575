using Raylib_cs;

namespace Gapwalker.Desktop;

/// <summary>How textures are read when drawn.</summary>
internal static class Sampling
{
    // rlgl's RL_TEXTURE_MIPMAP_BIAS_RATIO: the level-of-detail bias in hundredths.
    private const int MipmapBiasRatio = 0x4000;
    private const int MinFilter = 0x2801, Linear = 0x2601, LinearMipNearest = 0x2701;

    /// <summary>
    /// Smooth textures are read bilinear from the nearest mipmap level: a software renderer
    /// spends much less on it than on blending two levels. Biased by half a level, the nearest
    /// is the larger of the two, so a picture shown at two thirds of its size (the background
    /// in a 540-wide window) is read sharp from the full level, not blurred up from the half one.
    /// </summary>
    public static void Smooth(Texture2D texture, bool smooth)
    {
        Raylib.SetTextureFilter(texture, smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        if (smooth && texture.Mipmaps > 1) Rlgl.TextureParameters(texture.Id, MipmapBiasRatio, -50);
    }

    /// <summary>Reads a mipmapped texture from its levels (minified) or from the full picture alone.</summary>
    public static void Minified(Texture2D texture, bool minified) =>
        Rlgl.TextureParameters(texture.Id, MinFilter, minified ? LinearMipNearest : Linear);
}
