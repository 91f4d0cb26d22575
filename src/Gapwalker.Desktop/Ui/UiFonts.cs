using Gapwalker.Engine;
using Raylib_cs;

namespace Gapwalker.Desktop;

/// <summary>
/// Raylib fonts for the engine's font assets, rasterised large (with mipmaps) from the packaged
/// file with exactly the codepoints the asset lists, and reloaded when labels bring new ones.
/// Also the world's text measurer, so labels wrap by the real glyph widths.
/// </summary>
internal sealed unsafe class UiFonts : ITextMeasurer, IDisposable
{
    /// <summary>Rasterised size; text is sharp when drawn at this size or below.</summary>
    public const int BaseSize = 96;

    private sealed class Entry
    {
        public Font Font;
        public int Version = -1;
        public bool Failed;
        public bool Loaded;
        public readonly Dictionary<int, float> Advances = new();
        public HashSet<int>? FileCharset;
        public readonly HashSet<int> Warned = new();
    }

    private readonly Dictionary<FontAsset, Entry> entries = new(ReferenceEqualityComparer.Instance);
    private readonly string assetsFolder;
    private Font fallback;
    private bool haveFallback;

    public UiFonts(string assetsFolder) => this.assetsFolder = assetsFolder;

    public Font Get(FontAsset? asset, out float baseSize)
    {
        if (asset is not null)
        {
            Entry e = Ensure(asset);
            if (e.Loaded)
            {
                baseSize = e.Font.BaseSize;
                return e.Font;
            }
        }
        if (!haveFallback)
        {
            fallback = Raylib.GetFontDefault();
            haveFallback = true;
        }
        baseSize = fallback.BaseSize;
        return fallback;
    }

    public float Advance(FontAsset? font, int codepoint, float fontSize)
    {
        if (font is not null)
        {
            Entry e = Ensure(font);
            if (e.Loaded && e.Advances.TryGetValue(codepoint, out float adv)) return adv * fontSize / e.Font.BaseSize;
            if (e.Loaded && e.Advances.TryGetValue('?', out float q)) return q * fontSize / e.Font.BaseSize;
        }
        return fontSize * (TextLayout.IsWide(codepoint) ? 1f : 0.5f);
    }

    private Entry Ensure(FontAsset asset)
    {
        if (!entries.TryGetValue(asset, out Entry? e))
        {
            e = new Entry();
            entries[asset] = e;
        }
        if (e.Failed || e.Version == asset.Version) return e;
        // A font with a character list holds every glyph its file has: new characters can only be missing ones.
        if (e.Loaded && e.FileCharset is { Count: > 0 }) WarnMissing(asset, e);
        else Load(asset, e);
        return e;
    }

    private void Load(FontAsset asset, Entry e)
    {
        e.Version = asset.Version;
        string path = Path.Combine(assetsFolder, asset.AssetFile);
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Fail(asset, e, $"Font file cannot be read: {path}: {ex.Message}");
            return;
        }
        if (e.FileCharset is null)
        {
            e.FileCharset = new HashSet<int>();
            if (asset.CharsetFile is string cs)
            {
                string csPath = Path.Combine(assetsFolder, cs);
                try
                {
                    foreach (System.Text.Rune r in File.ReadAllText(csPath).EnumerateRunes())
                        if (r.Value >= 32) e.FileCharset.Add(r.Value);
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                    Log.Warning($"Font character list cannot be read: {csPath}: {ex.Message}");
                }
            }
        }
        var all = new HashSet<int>(e.FileCharset);
        foreach (int c in asset.Codepoints) all.Add(c);
        int[] cps = all.ToArray();
        Array.Sort(cps);

        Font font = Rasterise(bytes, cps);
        if (font.Texture.Id == 0 || font.GlyphCount <= 0)
        {
            if (font.Glyphs != null) Raylib.UnloadFont(font);
            Fail(asset, e, $"Font could not be loaded: {path}");
            return;
        }
        if (e.Loaded) Raylib.UnloadFont(e.Font);
        e.Font = font;
        e.Loaded = true;
        e.Advances.Clear();
        for (int i = 0; i < font.GlyphCount; i++)
        {
            GlyphInfo g = font.Glyphs[i];
            e.Advances[g.Value] = g.AdvanceX != 0 ? g.AdvanceX : font.Recs[i].Width;
        }
        TextMetrics.Current.Invalidate();
        if (e.FileCharset.Count > 0) WarnMissing(asset, e);
        Log.Info($"Font '{asset.Path}' loaded from {asset.AssetFile} with {font.GlyphCount} glyphs");
    }

    /// <summary>
    /// The glyphs rasterised into an atlas on the CPU, laid out as Raylib's LoadFontFromMemory
    /// lays them, and uploaded once with their mipmap levels. Loading it the usual way uploads
    /// the atlas, reads it back for the mipmaps and uploads it again, and keeps a copy of every
    /// glyph's picture that text drawn from the atlas never reads: the copies are dropped.
    /// Text is drawn far smaller than the atlas is rasterised: its mipmap levels are made on the
    /// CPU (see <see cref="MipChain"/>) and read like the sprites' (the larger of the two nearest
    /// levels, bilinear), which keeps small text even and a little crisper than blending two levels.
    /// </summary>
    private static Font Rasterise(byte[] bytes, int[] cps)
    {
        const int Padding = 4; // Raylib's FONT_TTF_DEFAULT_CHARS_PADDING, as LoadFontFromMemory uses
        Font font = default;
        fixed (byte* data = bytes)
        fixed (int* c = cps)
            font.Glyphs = Raylib.LoadFontData(data, bytes.Length, BaseSize, c, cps.Length, FontType.Default);
        if (font.Glyphs == null) return default;
        font.BaseSize = BaseSize;
        font.GlyphCount = cps.Length;
        font.GlyphPadding = Padding;
        Rectangle* recs;
        Raylib_cs.Image atlas = Raylib.GenImageFontAtlas(font.Glyphs, &recs, font.GlyphCount, BaseSize, Padding, 0);
        font.Recs = recs;
        for (int i = 0; i < font.GlyphCount; i++)
        {
            Raylib.UnloadImage(font.Glyphs[i].Image);
            font.Glyphs[i].Image = default;
        }
        if (atlas.Data != null)
        {
            font.Texture = MipChain.Upload(atlas.Data, atlas.Width, atlas.Height, mipmaps: true, atlas.Format);
            Raylib.UnloadImage(atlas);
        }
        if (font.Texture.Id != 0) Sampling.Smooth(font.Texture, true);
        return font;
    }

    private static void WarnMissing(FontAsset asset, Entry e)
    {
        e.Version = asset.Version;
        var missing = new System.Text.StringBuilder();
        foreach (int c in asset.Codepoints)
            if (!e.FileCharset!.Contains(c) && e.Warned.Add(c)) missing.Append(char.ConvertFromUtf32(c));
        if (missing.Length > 0)
            Log.Warning($"Font '{asset.Path}' has no glyphs for \"{missing}\"; rerun tools/make-fonts.sh after adding texts");
    }

    private static void Fail(FontAsset asset, Entry e, string message)
    {
        e.Failed = true;
        Log.Error($"{message}; '{asset.Path}' is drawn with Raylib's built-in font");
    }

    public void Dispose()
    {
        foreach (Entry e in entries.Values)
            if (e.Loaded) Raylib.UnloadFont(e.Font);
        entries.Clear();
    }
}
