namespace Gapwalker.Engine;

/// <summary>
/// A packaged font file and the codepoints it must show. The host rasterises exactly those
/// codepoints (plus the ones listed in <see cref="CharsetFile"/>), and again whenever a label
/// brings new ones (<see cref="Version"/> changes).
/// </summary>
public sealed class FontAsset : Asset
{
    private readonly HashSet<int> codepoints = new();

    public FontAsset(string assetFile, string? charsetFile = null)
    {
        AssetFile = assetFile;
        CharsetFile = charsetFile;
        for (int c = 32; c < 127; c++) codepoints.Add(c);
    }

    /// <summary>The font file, relative to the assets folder.</summary>
    public string AssetFile { get; }

    /// <summary>Optional UTF-8 text file (relative to the assets folder) whose characters are loaded too.</summary>
    public string? CharsetFile { get; }

    /// <summary>Line height as a multiple of the font size.</summary>
    public float LineHeight { get; set; } = 1.3f;

    public IReadOnlyCollection<int> Codepoints => codepoints;

    /// <summary>The characters the font file holds, when known (null: unknown, nothing is reported missing).</summary>
    public IReadOnlySet<int>? Glyphs { get; set; }

    /// <summary>True when the font is known to have no glyph for this printable codepoint.</summary>
    public bool Lacks(int codepoint) => codepoint >= 32 && Glyphs is not null && !Glyphs.Contains(codepoint);

    public int Version { get; private set; }

    /// <summary>Adds a codepoint the font must show; true when it was new.</summary>
    public bool Require(int codepoint)
    {
        if (codepoint < 32 || !codepoints.Add(codepoint)) return false;
        Version++;
        return true;
    }

    public void RequireText(string text)
    {
        foreach (System.Text.Rune r in text.EnumerateRunes()) Require(r.Value);
    }
}
