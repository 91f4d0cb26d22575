using Gapwalker.Engine;
using Raylib_cs;

namespace Gapwalker.Desktop;

/// <summary>
/// Raylib fonts for the engine's font assets, rasterised large (with mipmaps) from the packaged
/// file with exactly the codepoints the asset lists, and reloaded when labels bring new ones.
/// The first frame's fonts are usually rasterised ahead on workers (<see cref="FontsAhead"/>).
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
        FontsAhead.Made? ahead = FontsAhead.Take(asset);
        e.FileCharset ??= ahead?.Charset ?? ReadCharset(assetsFolder, asset);
        int[] cps = CodepointsOf(e.FileCharset, asset.Codepoints);
        FontAtlas? atlas = ahead?.Atlas;
        if (atlas is not null && !atlas.Codepoints.AsSpan().SequenceEqual(cps))
        {
            // Labels brought characters after it was started: made again, with them.
            atlas.Dispose();
            atlas = null;
        }
        bool madeAhead = atlas is not null;
        if (atlas is null)
        {
            byte[]? bytes = ReadFile(assetsFolder, asset, out string? failed);
            if (bytes is null)
            {
                Fail(asset, e, failed!);
                return;
            }
            atlas = FontAtlas.Rasterise(bytes, cps, BaseSize);
        }
        Font font = default;
        if (atlas is not null)
        {
            font = atlas.Upload();
            atlas.Dispose();
        }
        string path = Path.Combine(assetsFolder, asset.AssetFile);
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
        Log.Info($"Font '{asset.Path}' loaded from {asset.AssetFile} with {font.GlyphCount} glyphs{(madeAhead ? " (rasterised ahead)" : "")}");
    }

    /// <summary>The font file's bytes; null, with the reason, when it cannot be read (any thread).</summary>
    internal static byte[]? ReadFile(string assetsFolder, FontAsset asset, out string? failed)
    {
        string path = Path.Combine(assetsFolder, asset.AssetFile);
        failed = null;
        try { return File.ReadAllBytes(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            failed = $"Font file cannot be read: {path}: {ex.Message}";
            return null;
        }
    }

    /// <summary>The characters the asset's list names (empty without one, or when it cannot be read; any thread).</summary>
    internal static HashSet<int> ReadCharset(string assetsFolder, FontAsset asset)
    {
        var set = new HashSet<int>();
        if (asset.CharsetFile is not string cs) return set;
        string csPath = Path.Combine(assetsFolder, cs);
        try
        {
            foreach (System.Text.Rune r in File.ReadAllText(csPath).EnumerateRunes())
                if (r.Value >= 32) set.Add(r.Value);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Font character list cannot be read: {csPath}: {ex.Message}");
        }
        return set;
    }

    /// <summary>What a font is rasterised with: the list's characters and the ones the labels asked for, in order.</summary>
    internal static int[] CodepointsOf(HashSet<int> charset, IEnumerable<int> wanted)
    {
        var all = new HashSet<int>(charset);
        foreach (int c in wanted) all.Add(c);
        int[] cps = [.. all];
        Array.Sort(cps);
        return cps;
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
