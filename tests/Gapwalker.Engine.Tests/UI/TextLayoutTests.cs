/*
 * Checks where text is broken into lines, using a measurer that makes every glyph one unit wide,
 * so that a width is simply a number of characters.
 */
using Gapwalker.Engine;

namespace Gapwalker.Engine.Tests;

public class TextLayoutTests
{
    // Every glyph one unit wide, so widths count characters.
    private sealed class Mono : ITextMeasurer
    {
        public float Advance(FontAsset? font, int codepoint, float fontSize) => 1f;
    }

    [Theory]
    [InlineData("hello world", 100, "hello world")]
    [InlineData("hello world", 8, "hello|world")]
    [InlineData("hello big world", 10, "hello big|world")]
    [InlineData("a\nb\n\nc", 100, "a|b||c")]
    [InlineData("abcdefghij", 4, "abcd|efgh|ij")]
    [InlineData("金币不足，请稍后", 3, "金币不|足，请|稍后")]
    [InlineData("最高分 120", 4, "最高分|120")]
    [InlineData("no wrap here", 0, "no wrap here")]
    public void LinesBreakAtFeedsSpacesAndBetweenWideCharacters(string text, float width, string expected)
    {
        // Break works on code points, and each line's Start and Length index this array. With
        // "hello big world" at width 10, "hello big" takes 9 and fits, the next word does not, and
        // the space at the break belongs to neither line. Width 0 leaves the text unwrapped.
        int[] cps = text.EnumerateRunes().Select(r => r.Value).ToArray();
        var lines = new List<TextLine>();
        TextLayout.Break(cps, null, 1f, width, true, new Mono(), lines);
        string got = string.Join("|", lines.Select(l => string.Concat(cps.Skip(l.Start).Take(l.Length).Select(c => char.ConvertFromUtf32(c)))));
        Assert.Equal(expected, got);
        Assert.All(lines, l => Assert.True(l.Width <= Math.Max(width, 100), $"line width {l.Width}"));
    }
}
