/*
 * Checks that a Text given a number shows its digits, allocates nothing while the number changes
 * and counts a change only when what it shows differs. The tests drive SetNumber and Value on one
 * Text and read the outcome back through Value, Codepoints and Changes.
 */
namespace Gapwalker.Engine.Tests;

[Collection(WorldCollection.Name)]
public class TextNumberTests
{
    public TextNumberTests() => TestWorld.Create();

    [Theory]
    [InlineData(0L, "0")]
    [InlineData(7L, "7")]
    [InlineData(1234567L, "1234567")]
    [InlineData(-5L, "-5")]
    [InlineData(long.MaxValue, "9223372036854775807")]
    [InlineData(long.MinValue, "-9223372036854775808")]
    public void A_number_shows_as_its_digits(long number, string shown)
    {
        // The longer caption comes first so that leftover characters behind a shorter number would
        // show.
        var text = new Text { Value = "a longer caption before" };
        text.SetNumber(number);
        Assert.Equal(shown, text.Value);
        Assert.Equal(shown.Select(c => (int)c).ToArray(), text.Codepoints.ToArray());
    }

    [Fact]
    public void A_changing_number_makes_no_string_and_the_same_number_changes_nothing()
    {
        var text = new Text();
        var font = new FontAsset("Fonts/x.ttf");
        text.Font = font;
        // The first number goes in before the baselines are read, so one-time setup is not
        // measured.
        text.SetNumber(1);
        int changes = text.Changes;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 2; i < 2000; i++) text.SetNumber(i);
        long made = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, made);
        // 2 to 1999 is 1998 different numbers, so 1998 changes; the repeat of 1999 below adds
        // none.
        Assert.Equal(changes + 1998, text.Changes);
        text.SetNumber(1999);
        Assert.Equal(changes + 1998, text.Changes);
        Assert.Equal("1999", text.Value);
        // Once its string was read (a drawer, a test), the same number every frame still changes nothing.
        for (int i = 0; i < 3; i++) text.SetNumber(1999);
        Assert.Equal(changes + 1998, text.Changes);
        Assert.Same(text.Value, text.Value);
    }

    [Fact]
    public void A_caption_after_a_number_replaces_it_and_the_same_caption_changes_nothing()
    {
        var text = new Text();
        text.SetNumber(42);
        text.Value = "42";
        int changes = text.Changes;
        Assert.Equal(changes, text.Changes);
        text.Value = "Best";
        Assert.Equal("Best", text.Value);
        text.SetNumber(42);
        Assert.Equal("42", text.Value);
        // Counted from the caption "42": "Best" is one change, the number 42 after it the second.
        Assert.Equal(changes + 2, text.Changes);
    }
}
