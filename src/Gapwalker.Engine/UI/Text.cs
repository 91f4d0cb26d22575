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
    // Null while the label shows a number written straight into its codepoints (made on request).
    private string? text = "";
    private long number;
    // Whether the codepoints are the number's: reading Value makes its string but changes nothing shown.
    private bool showsNumber;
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
        get => text ??= new string(NumberChars());
        set
        {
            value ??= "";
            if (string.Equals(value, Value, StringComparison.Ordinal)) return;
            text = value;
            showsNumber = false;
            Decode();
            Changes++;
            World.Current.UiChanged();
        }
    }

    /// <summary>Counts the changes of the text, so a watcher can tell one without reading <see cref="Value"/>.</summary>
    public int Changes { get; private set; }

    /// <summary>
    /// Shows a whole number (digits, a minus sign below 0), written from digits straight into
    /// the label, so a score that changes every crossing makes no string; <see cref="Value"/>
    /// is made only when read. Setting the number it already shows does nothing.
    /// </summary>
    public void SetNumber(long value)
    {
        if (showsNumber && value == number) return;
        number = value;
        showsNumber = true;
        text = null;
        // Digits from the last: at most 19 and a sign.
        Span<int> digits = stackalloc int[20];
        int n = 0;
        ulong v = value < 0 ? (ulong)(-(value + 1)) + 1 : (ulong)value;
        do
        {
            digits[n++] = '0' + (int)(v % 10);
            v /= 10;
        } while (v > 0);
        if (value < 0) digits[n++] = '-';
        if (codepoints.Length < n) Array.Resize(ref codepoints, Math.Max(n, codepoints.Length * 2));
        count = n;
        for (int i = 0; i < n; i++)
        {
            codepoints[i] = digits[n - 1 - i];
            font?.Require(codepoints[i]);
        }
        dirty = true;
        Changes++;
        World.Current.UiChanged();
    }

    private char[] NumberChars()
    {
        var chars = new char[count];
        for (int i = 0; i < count; i++) chars[i] = (char)codepoints[i];
        return chars;
    }

    public FontAsset? Font
    {
        get => font;
        set
        {
            if (font == value) return;
            font = value;
            if (font is not null)
                foreach (int c in Codepoints) font.Require(c);
            dirty = true;
            World.Current.UiChanged();
        }
    }

    public float FontSize
    {
        get => fontSize;
        set { if (fontSize != value) { fontSize = value; dirty = true; World.Current.UiChanged(); } }
    }

    public bool Wrap
    {
        get => wrap;
        set { if (wrap != value) { wrap = value; dirty = true; World.Current.UiChanged(); } }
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
        foreach (System.Text.Rune r in text!.EnumerateRunes())
        {
            if (count == codepoints.Length) Array.Resize(ref codepoints, codepoints.Length * 2);
            codepoints[count++] = r.Value;
            font?.Require(r.Value);
        }
        dirty = true;
    }
}
