using System.Runtime.InteropServices;
using Raylib_cs;

namespace Gapwalker.Desktop;

/// <summary>
/// A font rasterised on the CPU, ready to upload: its glyphs' metrics and places, and the atlas
/// with its mipmap levels in native memory. Making it touches no GL, so it may run on any
/// thread; only <see cref="Upload"/> needs the window's.
/// </summary>
internal sealed unsafe class FontAtlas : IDisposable
{
    private const int Padding = 4; // Raylib's FONT_TTF_DEFAULT_CHARS_PADDING, as LoadFontFromMemory uses

    private GlyphInfo* glyphs;
    private Rectangle* recs;
    private void* chain;
    private readonly int size, width, height;

    private FontAtlas(int[] codepoints, int size, GlyphInfo* glyphs, Rectangle* recs, void* chain, int width, int height)
    {
        Codepoints = codepoints;
        this.size = size;
        this.glyphs = glyphs;
        this.recs = recs;
        this.chain = chain;
        this.width = width;
        this.height = height;
    }

    /// <summary>What was rasterised, in order.</summary>
    public int[] Codepoints { get; }

    /// <summary>
    /// The glyphs rasterised into an atlas, laid out as Raylib's LoadFontFromMemory lays them,
    /// with their mipmap levels (see <see cref="MipChain"/>). Loading it the usual way uploads
    /// the atlas, reads it back for the mipmaps and uploads it again, and keeps a copy of every
    /// glyph's picture that text drawn from the atlas never reads: the copies are dropped here.
    /// Null when the file gives no glyphs or no atlas.
    /// </summary>
    public static FontAtlas? Rasterise(byte[] file, int[] codepoints, int size)
    {
        GlyphInfo* glyphs;
        fixed (byte* data = file)
        fixed (int* c = codepoints)
            glyphs = Raylib.LoadFontData(data, file.Length, size, c, codepoints.Length, FontType.Default);
        if (glyphs == null) return null;
        Rectangle* recs;
        Image atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, Padding, 0);
        for (int i = 0; i < codepoints.Length; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = default;
        }
        if (atlas.Data == null || atlas.Format != PixelFormat.UncompressedGrayAlpha)
        {
            if (atlas.Data != null) Raylib.UnloadImage(atlas);
            Raylib.UnloadFontData(glyphs, codepoints.Length);
            Raylib.MemFree(recs);
            return null;
        }
        // Off the managed heap: the chain lives until the upload, perhaps on another thread.
        long bytes = MipChain.Bytes(atlas.Width, atlas.Height, bytesPerPixel: 2);
        void* chain = NativeMemory.Alloc((nuint)bytes);
        MipChain.Build(new ReadOnlySpan<ushort>(atlas.Data, atlas.Width * atlas.Height), atlas.Width, atlas.Height,
            new Span<ushort>(chain, checked((int)(bytes / 2))));
        var made = new FontAtlas(codepoints, size, glyphs, recs, chain, atlas.Width, atlas.Height);
        Raylib.UnloadImage(atlas);
        return made;
    }

    /// <summary>
    /// The Raylib font, its atlas uploaded once with every level (window thread). Text is drawn
    /// far smaller than the atlas is rasterised: its levels are read like the sprites' (the
    /// larger of the two nearest, bilinear), which keeps small text even and a little crisper
    /// than blending two levels. The font owns the glyphs from here; an atlas that GL refused
    /// leaves a font without a texture, as the usual loading does.
    /// </summary>
    public Font Upload()
    {
        ObjectDisposedException.ThrowIf(glyphs == null, this);
        var font = new Font
        {
            BaseSize = size,
            GlyphCount = Codepoints.Length,
            GlyphPadding = Padding,
            Glyphs = glyphs,
            Recs = recs,
            Texture = MipChain.Load(chain, width, height, MipChain.Levels(width, height), PixelFormat.UncompressedGrayAlpha),
        };
        glyphs = null;
        recs = null;
        FreeChain();
        if (font.Texture.Id != 0) Sampling.Smooth(font.Texture, true);
        return font;
    }

    private void FreeChain()
    {
        if (chain != null) NativeMemory.Free(chain);
        chain = null;
    }

    public void Dispose()
    {
        FreeChain();
        if (glyphs != null) Raylib.UnloadFontData(glyphs, Codepoints.Length);
        if (recs != null) Raylib.MemFree(recs);
        glyphs = null;
        recs = null;
    }
}
