namespace Gapwalker.Engine;

/// <summary>One laid-out line of a label: a range of its codepoints and its width.</summary>
public readonly record struct TextLine(int Start, int Length, float Width);

/// <summary>Breaks codepoints into lines: at line feeds, at spaces, and between wide (CJK) characters.</summary>
public static class TextLayout
{
    public static bool IsWide(int cp) =>
        (cp >= 0x2E80 && cp <= 0x9FFF) || (cp >= 0xF900 && cp <= 0xFAFF) || (cp >= 0xFF00 && cp <= 0xFFEF) || (cp >= 0x20000 && cp <= 0x2FFFF);

    // Closing punctuation stays with the character before it.
    private static bool NoBreakBefore(int cp) => cp is '，' or '。' or '！' or '？' or '、' or '；' or '：' or '）' or '》' or '」' or '』' or '…' or ',' or '.' or '!' or '?' or ')' or ':' or ';';

    /// <summary>Fills <paramref name="lines"/>; a width of zero or less, or no wrapping, breaks only at line feeds.</summary>
    public static void Break(ReadOnlySpan<int> cps, FontAsset? font, float size, float maxWidth, bool wrap, ITextMeasurer m, List<TextLine> lines)
    {
        lines.Clear();
        bool limit = wrap && maxWidth > 0;
        int start = 0;
        float width = 0;
        int breakAt = -1;        // index where the next line would start
        float widthAtBreak = 0;  // width of the line if broken there (trailing spaces dropped)
        int i = 0;
        while (i < cps.Length)
        {
            int c = cps[i];
            if (c == '\n')
            {
                lines.Add(new TextLine(start, i - start, TrimmedWidth(cps, start, i, width, font, size, m)));
                i++;
                start = i;
                width = 0;
                breakAt = -1;
                continue;
            }
            if (c == '\r') { i++; continue; }
            float adv = m.Advance(font, c, size);
            if (i > start)
            {
                int prev = cps[i - 1];
                if (prev == ' ' && c != ' ') { breakAt = i; widthAtBreak = TrimmedWidth(cps, start, i, width, font, size, m); }
                else if ((IsWide(c) || IsWide(prev)) && c != ' ' && !NoBreakBefore(c)) { breakAt = i; widthAtBreak = width; }
            }
            if (limit && c != ' ' && i > start && width + adv > maxWidth)
            {
                if (breakAt > start)
                {
                    lines.Add(new TextLine(start, TrimEnd(cps, start, breakAt) - start, widthAtBreak));
                    start = breakAt;
                }
                else
                {
                    lines.Add(new TextLine(start, i - start, width));
                    start = i;
                }
                breakAt = -1;
                width = Measure(cps, start, i, font, size, m);
                continue;
            }
            width += adv;
            i++;
        }
        lines.Add(new TextLine(start, cps.Length - start, TrimmedWidth(cps, start, cps.Length, width, font, size, m)));
    }

    private static int TrimEnd(ReadOnlySpan<int> cps, int start, int end)
    {
        while (end > start && cps[end - 1] == ' ') end--;
        return end;
    }

    private static float TrimmedWidth(ReadOnlySpan<int> cps, int start, int end, float width, FontAsset? font, float size, ITextMeasurer m)
    {
        while (end > start && cps[end - 1] == ' ') { width -= m.Advance(font, ' ', size); end--; }
        return width;
    }

    public static float Measure(ReadOnlySpan<int> cps, int start, int end, FontAsset? font, float size, ITextMeasurer m)
    {
        float w = 0;
        for (int i = start; i < end; i++) w += m.Advance(font, cps[i], size);
        return w;
    }
}
