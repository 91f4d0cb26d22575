/*
 * Pins down how DataConfigManager reads the SDK's JSON text into four flags and a channel, where
 * Instance gets that text, which web addresses follow from the channel, and how StringToEnum reads
 * a name or number. Each test calls Fresh first, because the log and the shared Instance would
 * otherwise carry over from an earlier test. Besides the resulting values, the first theory checks
 * the log through ChannelLine and Warned, since the log is where a rejected text differs from one
 * that merely says nothing.
 */
using Gapwalker.Engine;
using Gapwalker.Game;
using Channel = Gapwalker.Game.DataConfigManager.ChannelType;

namespace Gapwalker.Game.Tests;

[Collection(WorldCollection.Name)]
public class DataConfigManagerTests
{
    private static void Fresh()
    {
        TestWorld.Create();
    }

    /// <summary>
    /// Gives null when no such line was logged and throws when there are several, so it also proves
    /// that the channel is logged at most once. That makes it fit for tests that construct a single
    /// configuration.
    /// </summary>
    private static string? ChannelLine() => Log.Recent().Select(e => e.Message).SingleOrDefault(m => m.StartsWith("_channel:"));
    private static bool Warned() => Log.Recent().Any(e => e.Level == LogLevel.Warning);

    /// <summary>
    /// A missing key reads false and a missing channel reads IOS with an empty channel line. Empty
    /// text gives the same values silently, while text that is malformed or not an object gives
    /// them with a warning and no channel line. Rejection is all or nothing: the row without its
    /// closing brace loses the rate it had already stated. The channel line shows the text
    /// untrimmed, and 9 is kept as an undefined enum value without a warning.
    /// </summary>
    [Theory]
    // text, rate, leadboard, share, moregames, channel, "_channel:" line (null: none), warning
    [InlineData(CorvaneSdkManager.DefaultConfig, true, true, true, true, Channel.GOOGLE, "_channel:GOOGLE", false)]
    [InlineData("{}", false, false, false, false, Channel.IOS, "_channel:", false)]
    [InlineData("", false, false, false, false, Channel.IOS, null, false)]
    [InlineData("{\"channel\":\"TAPTAP\"}", false, false, false, false, Channel.TAPTAP, "_channel:TAPTAP", false)]
    [InlineData("{\"channel\":\"taptap\"}", false, false, false, false, Channel.IOS, "_channel:taptap", true)]
    [InlineData("{\"channel\":\" CN4399 \"}", false, false, false, false, Channel.CN4399, "_channel: CN4399 ", false)]
    [InlineData("{\"channel\":\"4\"}", false, false, false, false, Channel.TAPTAP, "_channel:4", false)]
    [InlineData("{\"channel\":9}", false, false, false, false, (Channel)9, "_channel:9", false)]
    [InlineData("{\"channel\":\"\"}", false, false, false, false, Channel.IOS, "_channel:", false)]
    [InlineData("{\"rate\":false}", false, false, false, false, Channel.IOS, "_channel:", false)]
    [InlineData("{\"rate\":0}", true, false, false, false, Channel.IOS, "_channel:", false)]
    [InlineData("{\"rate\":\"no\"}", true, false, false, false, Channel.IOS, "_channel:", false)]
    [InlineData("{\"rate\":\"\"}", false, false, false, false, Channel.IOS, "_channel:", false)]
    [InlineData("{\"rate\":\" FaLsE \"}", false, false, false, false, Channel.IOS, "_channel:", false)]
    [InlineData("{\"rate\":\"TRUE\",\"share\":null,\"moregames\":{}}", true, false, false, false, Channel.IOS, "_channel:", false)]
    [InlineData("{\"leadboard\":1,\"share\":true,\"moregames\":\"yes\",\"extra\":[1]}", false, true, true, true, Channel.IOS, "_channel:", false)]
    [InlineData("{\"leaderboard\":true}", false, false, false, false, Channel.IOS, "_channel:", false)]
    [InlineData("{\"rate\":true,\"channel\":\"GOOGLE\"", false, false, false, false, Channel.IOS, null, true)]
    [InlineData("[{\"rate\":true}]", false, false, false, false, Channel.IOS, null, true)]
    [InlineData("null", false, false, false, false, Channel.IOS, null, true)]
    [InlineData("not json at all", false, false, false, false, Channel.IOS, null, true)]
    [InlineData("{\"rate\":true,\"channel\":\"NOWHERE\"}", true, false, false, false, Channel.IOS, "_channel:NOWHERE", true)]
    public void TheConfigurationTextSetsTheFlagsAndTheChannel(string text, bool rate, bool leadboard, bool share, bool moreGames,
        Channel channel, string? channelLine, bool warning)
    {
        Fresh();
        var config = new DataConfigManager(text);
        Assert.Equal((rate, leadboard, share, moreGames, channel),
            (config.ShowRate, config.ShowLeadboard, config.ShowShare, config.ShowMoreGames, config.Channel));
        Assert.Equal(channelLine, ChannelLine());
        Assert.Equal(warning, Warned());
    }

    /// <summary>
    /// The doubled backslashes make these JSON escapes, so the parser decodes them before the flag
    /// is judged. Three blanks read true but "" reads false, so a string that is only blank after
    /// trimming does not count as empty. A NUL or a no-break space beside false makes it some other
    /// text, hence true.
    /// </summary>
    [Theory]
    // The JSON text of the "rate" value, and the flag it gives. White space is what C's isspace
    // takes: space, tab, line feed, vertical tab, form feed, carriage return; nothing else is blank.
    [InlineData("\"false\"", false)]
    [InlineData("\" \\t\\n\\u000b\\f\\rFALSE\\r\\n \"", false)]
    [InlineData("\"\\ttrue \"", true)]
    [InlineData("\"false\\u0000\"", true)]
    [InlineData("\"\\u0000false\"", true)]
    [InlineData("\"\\u00a0false\"", true)]
    [InlineData("\"false\\u2003\"", true)]
    [InlineData("\"\\ufefffalse\"", true)]
    [InlineData("\"fa lse\"", true)]
    [InlineData("\"falsey\"", true)]
    [InlineData("\"   \"", true)]
    [InlineData("\"\\u0000\"", true)]
    [InlineData("\"\"", false)]
    [InlineData("0", true)]
    [InlineData("-0.0", true)]
    public void AFlagIsTrueOrFalseOnlyWhenItSaysSoAndAnyOtherValueIsTrue(string json, bool expected)
    {
        Fresh();
        Assert.Equal(expected, new DataConfigManager("{\"rate\":" + json + "}").ShowRate);
    }

    [Fact]
    public void InstanceReadsTheSdksTextOnceForTheProcess()
    {
        Fresh();
        // The fake and its Config must be in place before Instance is first read, because that
        // read fetches the text and keeps the result.
        FakeHostActivity fake = FakeHostActivity.InstallOnAndroid();
        fake.Config = "{\"share\":true,\"channel\":\"HAOYOU\"}";
        DataConfigManager config = DataConfigManager.Instance;
        Assert.Same(config, DataConfigManager.Instance);
        // Two reads of Instance, one call to the SDK.
        Assert.Equal(1, fake.Count("GetAllDataConfig"));
        Assert.True(config.ShowShare);
        Assert.False(config.ShowRate);
        Assert.Equal(Channel.HAOYOU, config.Channel);
    }

    [Fact]
    public void WithoutAnSdkInstanceIsTheBuiltInConfiguration()
    {
        // No fake is installed, so the text comes from the base manager's built-in configuration,
        // which turns on all four flags and names GOOGLE.
        Fresh();
        DataConfigManager config = DataConfigManager.Instance;
        Assert.True(config.ShowRate && config.ShowLeadboard && config.ShowShare && config.ShowMoreGames);
        Assert.Equal(Channel.GOOGLE, config.Channel);
        Assert.Equal("_channel:GOOGLE", ChannelLine());
    }

    /// <summary>
    /// The last two rows are values the enum does not define: they have no games page and no rating
    /// page but still get a privacy address. The englishPolicy column means the same address as
    /// GOOGLE's, which TAPIO shares.
    /// </summary>
    [Theory]
    [InlineData(Channel.IOS, false, true, false)]
    [InlineData(Channel.GOOGLE, true, true, true)]
    [InlineData(Channel.TAPIO, false, true, true)]
    [InlineData(Channel.CN, false, false, false)]
    [InlineData(Channel.TAPTAP, true, true, false)]
    [InlineData(Channel.HAOYOU, true, true, false)]
    [InlineData(Channel.CN4399, false, false, false)]
    [InlineData(Channel.GUANGHUAN, false, true, false)]
    [InlineData((Channel)8, false, false, false)]
    [InlineData((Channel)(-1), false, false, false)]
    public void TheAddressesFollowTheChannel(Channel channel, bool hasMoreGames, bool hasRating, bool englishPolicy)
    {
        Fresh();
        // Channel is set after the constructor has read "{}" as IOS, so this also shows that the
        // addresses follow the current value and not the one that was parsed.
        var config = new DataConfigManager("{}") { Channel = channel };
        Assert.Equal(hasMoreGames, config.MoreGames != "");
        Assert.Equal(hasRating, config.RatGames != "");
        Assert.NotEqual("", config.PrivacyUrl);
        Assert.Equal(englishPolicy, config.PrivacyUrl == new DataConfigManager("{}") { Channel = Channel.GOOGLE }.PrivacyUrl);
        // An empty address means the channel has no such page. The others must pass the game's own
        // check for opening a page and use https.
        foreach (string url in new[] { config.MoreGames, config.RatGames, config.PrivacyUrl }.Where(u => u != ""))
        {
            Assert.True(WebOpener.IsAllowed(url, out Uri? uri), url);
            Assert.Equal("https", uri!.Scheme);
        }
    }

    /// <summary>
    /// By the table above, three channels have a games page and six have a rating page. That makes
    /// nine, which leaves two for the privacy policies if no address is repeated, hence 11. Adding
    /// a channel or an address changes this count.
    /// </summary>
    [Fact]
    public void TheElevenAddressesAreDistinctAndBelongToTheMakerOrThisGame()
    {
        Fresh();
        var urls = new HashSet<string>();
        var config = new DataConfigManager("{}");
        foreach (Channel c in Enum.GetValues<Channel>())
        {
            // One object is reused, so its addresses must change with each assignment.
            config.Channel = c;
            foreach (string u in new[] { config.MoreGames, config.RatGames, config.PrivacyUrl })
                if (u != "") urls.Add(u);
        }
        Assert.Equal(11, urls.Count);
        Assert.All(urls, u => Assert.True(u.Contains("corvane", StringComparison.OrdinalIgnoreCase), u));
    }

    /// <summary>
    /// Blank text counts as known and gives IOS; unknown text gives IOS too, but is reported as
    /// unknown. A plain number is accepted even if undefined, such as 12. Signs and comma lists are
    /// refused although Enum.TryParse would take them, and so is 99999999999, which does not fit an
    /// int.
    /// </summary>
    [Theory]
    [InlineData("", Channel.IOS, true)]
    [InlineData("   ", Channel.IOS, true)]
    [InlineData("GOOGLE", Channel.GOOGLE, true)]
    [InlineData("\tGUANGHUAN ", Channel.GUANGHUAN, true)]
    [InlineData("google", Channel.IOS, false)]
    [InlineData("3", Channel.CN, true)]
    [InlineData("12", (Channel)12, true)]
    [InlineData("-1", Channel.IOS, false)]
    [InlineData("+2", Channel.IOS, false)]
    [InlineData("GOOGLE,CN", Channel.IOS, false)]
    [InlineData("99999999999", Channel.IOS, false)]
    public void StringToEnumMatchesNamesExactlyAndDecimalNumbers(string text, Channel expected, bool known)
    {
        // The value alone can't tell a blank text from an unknown one, as both give IOS, so the
        // Try form is checked beside it.
        Assert.Equal(expected, DataConfigManager.StringToEnum<Channel>(text));
        Assert.Equal(known, DataConfigManager.TryStringToEnum(text, out Channel _));
    }
}
