using Gapwalker.Engine;

namespace Gapwalker.Game;

/// <summary>
/// Keeps a one-line label inside its box: when its text is wider than the box at its own size
/// (a balance of nine or ten digits in a coin pill), the font shrinks until it fits; a shorter
/// text gets its size back. Asked again only when the text or the box changes.
/// </summary>
public sealed class ShrinkToFit : Component
{
    /// <summary>The room in canvas units, when the label's own box follows its text (in a <see cref="CentredRow"/>); 0: the box.</summary>
    public float room;

    private Text? label;
    private RectTransform? box;
    private float size;
    private int seenText = -1;
    private float seenWidth = -1f;

    public override void Awake()
    {
        label = GetComponent<Text>();
        box = GetComponent<RectTransform>();
        size = label?.FontSize ?? 0f;
    }

    public override void LateUpdate()
    {
        if (label is null || box is null) return;
        float width = room > 0f ? room : box.Rect.Width;
        if (label.Changes == seenText && width == seenWidth) return;
        seenText = label.Changes;
        seenWidth = width;
        if (label.FontSize != size) label.FontSize = size;
        float natural = 0f;
        IReadOnlyList<TextLine> lines = label.Lines;
        for (int i = 0; i < lines.Count; i++) natural = MathF.Max(natural, lines[i].Width);
        if (width > 0f && natural > width) label.FontSize = size * width / natural;
    }
}
