namespace Gapwalker.Engine;

/// <summary>Widths of glyphs in canvas units, from the host's real fonts or an estimate.</summary>
public interface ITextMeasurer
{
    float Advance(FontAsset? font, int codepoint, float fontSize);
}

/// <summary>The world's text measurer. The desktop host installs one backed by its loaded fonts.</summary>
public sealed class TextMetrics
{
    private ITextMeasurer measurer = new EstimatedMeasurer();

    public ITextMeasurer Measurer
    {
        get => measurer;
        set { measurer = value; Version++; }
    }

    /// <summary>Changes when the measurer (or what it knows) changes, so labels lay out again.</summary>
    public int Version { get; private set; }

    public void Invalidate() => Version++;

    public static TextMetrics Current => World.Current.GetOrCreate<TextMetrics>();

    /// <summary>Without real fonts: Latin about half an em, wide scripts a full em.</summary>
    private sealed class EstimatedMeasurer : ITextMeasurer
    {
        public float Advance(FontAsset? font, int codepoint, float fontSize) =>
            TextLayout.IsWide(codepoint) ? fontSize : codepoint == ' ' ? fontSize * 0.26f : fontSize * 0.55f;
    }
}
