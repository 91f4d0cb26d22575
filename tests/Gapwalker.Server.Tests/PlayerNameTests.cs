/*
 * Checks PlayerNames.TryNormalise from both sides: names it accepts, with the form it gives them,
 * and names it refuses with a reason.
 */
namespace Gapwalker.Server.Tests;

public sealed class PlayerNameTests
{
    /// <summary>
    /// Outer blanks go, inner runs shrink to one, full-width forms become plain ones, and 16
    /// characters still pass.
    /// </summary>
    [Theory]
    [InlineData("Ann", "Ann")]
    [InlineData("  Ann   Lee  ", "Ann Lee")]
    [InlineData("Ｊａｃｋ　７", "Jack 7")]
    [InlineData("小明", "小明")]
    [InlineData("José", "José")]
    [InlineData("abcdefghijklmnop", "abcdefghijklmnop")]
    [InlineData("一二三四五六七八九十一二三四五六", "一二三四五六七八九十一二三四五六")]
    public void Names_are_normalised(string raw, string expected)
    {
        Assert.True(PlayerNames.TryNormalise(raw, out string name, out string why), why);
        Assert.Equal(expected, name);
    }

    /// <summary>
    /// Covers blank names, 17 characters (one too many), control and invisible characters, and
    /// punctuation.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("abcdefghijklmnopq")]
    [InlineData("Ann\u0007")]
    [InlineData("Ann\nLee")]
    [InlineData("Ann\tLee")]
    [InlineData("An\u200Bn")]
    [InlineData("\u202EnnA")]
    [InlineData("Ann\u3164")]
    [InlineData("Ann!")]
    [InlineData("<b>Ann</b>")]
    [InlineData("Ann'; DROP TABLE players;--")]
    public void Names_with_anything_else_are_refused(string raw)
    {
        Assert.False(PlayerNames.TryNormalise(raw, out _, out string why));
        Assert.NotEmpty(why);
    }
}
