namespace Gapwalker.Engine;

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>
/// A text label: a font, a size in canvas units, a colour and an alignment inside the element's
/// rectangle; line feeds break lines, and with <see cref="Wrap"/> long lines wrap at the
/// rectangle's width. The lines are laid out again only when the text, font, size, width or
/// the host's measurer change.
/// </summary>
public sealed class Text : Graphic
{
    private string text = "";
    private FontAsset? font;
    private float fontSize = 40f;
    private bool wrap = true;
    private int[] codepoints = new int[16];
    private int count;
    private readonly List<TextLine> lines = new();
    private bool dirty = true;
    private float laidWidth = float.NaN;
    private int laidMetrics = -1;

    public Text() => RaycastTarget = false;

    public string Value
    {
        get => text;
        set
        {
            value ??= "";
            if (string.Equals(value, text, StringComparison.Ordinal)) return;
            text = value;
            Decode();
        }
    }

    public FontAsset? Font
    {
        get => font;
        set
        {
            if (font == value) return;
            font = value;
            font?.RequireText(text);
            dirty = true;
        }
    }

    public float FontSize
    {
        get => fontSize;
        set { if (fontSize != value) { fontSize = value; dirty = true; } }
    }

    public bool Wrap
    {
        get => wrap;
        set { if (wrap != value) { wrap = value; dirty = true; } }
    }

    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;

    /// <summary>Multiplies the font's line height.</summary>
    public float LineSpacing { get; set; } = 1f;

    public float LineHeight => fontSize * (font?.LineHeight ?? 1.3f) * LineSpacing;

    /// <summary>The decoded codepoints of the text (line feeds included).</summary>
    public ReadOnlySpan<int> Codepoints => codepoints.AsSpan(0, count);

    /// <summary>The lines for the element's current width.</summary>
    public IReadOnlyList<TextLine> Lines
    {
        get
        {
            EnsureLayout();
            return lines;
        }
    }

    /// <summary>Height of all the lines together, in canvas units.</summary>
    public float PreferredHeight => Lines.Count * LineHeight;

    public void EnsureLayout()
    {
        float width = GameObject.GetComponent<RectTransform>()?.Rect.Width ?? 0f;
        TextMetrics metrics = TextMetrics.Current;
        if (!dirty && width == laidWidth && laidMetrics == metrics.Version) return;
        TextLayout.Break(Codepoints, font, fontSize, width, wrap, metrics.Measurer, lines);
        laidWidth = width;
        laidMetrics = metrics.Version;
        dirty = false;
    }

    private void Decode()
    {
        count = 0;
        foreach (System.Text.Rune r in text.EnumerateRunes())
        {
            if (count == codepoints.Length) Array.Resize(ref codepoints, codepoints.Length * 2);
            codepoints[count++] = r.Value;
            font?.Require(r.Value);
        }
        dirty = true;
    }
}
