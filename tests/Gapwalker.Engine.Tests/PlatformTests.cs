/*
 * Checks how the device language and the data folder are worked out from environment variables and
 * options. The tests pass in a lookup function built by Env, so the real environment is not read
 * for those variables and no world is needed. Language tests go from a single locale string, to
 * the order of the locale variables, to the preference list in LANGUAGE.
 */
using Gapwalker.Engine;

namespace Gapwalker.Engine.Tests;

public class PlatformTests
{
    /// <summary>
    /// A name that is not listed yields the default tuple, whose Value is null, just like an unset
    /// variable. If a name is listed twice the first wins.
    /// </summary>
    private static Func<string, string?> Env(params (string Name, string Value)[] vars) =>
        name => vars.FirstOrDefault(v => v.Name == name).Value;

    /// <summary>
    /// Encoding and modifier suffixes are ignored. For Chinese a script outranks the region, so
    /// zh-Hans-HK gives zh-Hans, while zh_HK alone gives zh-Hant. Empty, non-letter, C and POSIX
    /// locales fall back to en.
    /// </summary>
    [Theory]
    [InlineData("zh_CN.UTF-8", "zh-Hans")]
    [InlineData("zh_SG", "zh-Hans")]
    [InlineData("zh", "zh-Hans")]
    [InlineData("zh_TW.UTF-8", "zh-Hant")]
    [InlineData("zh_HK", "zh-Hant")]
    [InlineData("zh_MO.Big5", "zh-Hant")]
    [InlineData("en_US.UTF-8", "en")]
    [InlineData("en_GB", "en")]
    [InlineData("de_DE@euro", "de")]
    [InlineData("C", "en")]
    [InlineData("C.UTF-8", "en")]
    [InlineData("POSIX", "en")]
    [InlineData("", "en")]
    [InlineData("123", "en")]
    [InlineData("zh-CN", "zh-Hans")]
    [InlineData("zh-SG", "zh-Hans")]
    [InlineData("zh-Hans", "zh-Hans")]
    [InlineData("zh-TW", "zh-Hant")]
    [InlineData("zh-HK", "zh-Hant")]
    [InlineData("zh-MO", "zh-Hant")]
    [InlineData("zh-Hant", "zh-Hant")]
    [InlineData("zh_Hant_TW.UTF-8", "zh-Hant")]
    [InlineData("zh-Hans-HK", "zh-Hans")]
    [InlineData("zh-Hant-CN", "zh-Hant")]
    [InlineData("fr-FR", "fr")]
    [InlineData("EN-us", "en")]
    public void ALocaleMapsToALanguageTag(string locale, string tag) => Assert.Equal(tag, DeviceLanguage.FromLocale(locale));

    /// <summary>
    /// An empty variable is passed over, but "C" counts as set: with LC_ALL at C the result is en
    /// even though LANG says zh_CN.
    /// </summary>
    [Theory]
    [InlineData("zh_TW.UTF-8", "en_US.UTF-8", "fr_FR", "zh-Hant")]
    [InlineData("", "zh_CN.UTF-8", "en_US", "zh-Hans")]
    [InlineData(null, null, "zh_HK", "zh-Hant")]
    [InlineData(null, null, null, "en")]
    [InlineData("C", null, "zh_CN", "en")]
    public void TheFirstSetOfLcAllLcMessagesAndLangDecides(string? lcAll, string? lcMessages, string? lang, string tag)
    {
        var vars = new List<(string, string)>();
        if (lcAll is not null) vars.Add(("LC_ALL", lcAll));
        if (lcMessages is not null) vars.Add(("LC_MESSAGES", lcMessages));
        if (lang is not null) vars.Add(("LANG", lang));
        Assert.Equal(tag, DeviceLanguage.FromEnvironment(Env(vars.ToArray())));
    }

    /// <summary>
    /// In "fr:zh_TW:en" the unserved fr is skipped and zh-Hant wins. If no entry is served, as in
    /// "de:fr", the first one is returned and LANG is not consulted. A C or POSIX locale switches
    /// the list off, and a list with only blanks or colons counts as absent.
    /// </summary>
    [Theory]
    [InlineData("fr:zh_TW:en", "en_US.UTF-8", "zh-Hant")]
    [InlineData("zh_CN:zh_TW", "zh_TW.UTF-8", "zh-Hans")]
    [InlineData(" : zh_HK ", null, "zh-Hant")]
    [InlineData("de:fr", "zh_CN.UTF-8", "de")]
    [InlineData("zh_TW", "C", "en")]
    [InlineData("zh_TW", "POSIX", "en")]
    [InlineData("zh_TW", "C.UTF-8", "en")]
    [InlineData("", "zh_HK.UTF-8", "zh-Hant")]
    [InlineData("::", "zh_CN", "zh-Hans")]
    public void TheLanguageListComesFirstAndItsFirstServedEntryWins(string list, string? lang, string tag)
    {
        var vars = new List<(string, string)> { ("LANGUAGE", list) };
        if (lang is not null) vars.Add(("LANG", lang));
        Func<string, bool> serves = t => t is "en" or "zh-Hans" or "zh-Hant";
        Assert.Equal(tag, DeviceLanguage.FromEnvironment(Env(vars.ToArray()), serves));
    }

    [Fact]
    public void WithoutAServedTestTheFirstEntryOfTheListIsTheLanguage() =>
        Assert.Equal("fr", DeviceLanguage.FromEnvironment(Env(("LANGUAGE", "fr_FR:zh_TW"), ("LANG", "zh_CN"))));

    [Fact]
    public void TheDataFolderComesFromTheOptionThenTheVariableThenXdgThenTheDefault()
    {
        var all = Env(("GAPWALKER_PROFILE", "/tmp/from-env"), ("XDG_DATA_HOME", "/tmp/xdg"));
        Assert.Equal("/tmp/from-option", DataFolder.Resolve("/tmp/from-option", getVariable: all));
        Assert.Equal("/tmp/from-env", DataFolder.Resolve(null, getVariable: all));
        // An option of only spaces counts as not given.
        Assert.Equal("/tmp/from-env", DataFolder.Resolve("  ", getVariable: all));
        if (!OperatingSystem.IsLinux()) return;
        Assert.Equal("/tmp/xdg/Gapwalker", DataFolder.Resolve(null, getVariable: Env(("XDG_DATA_HOME", "/tmp/xdg"))));

        string fallback = DataFolder.Resolve(null, getVariable: Env());
        Assert.True(Path.IsPathRooted(fallback));
        Assert.EndsWith("Gapwalker", fallback);
        // A relative XDG_DATA_HOME is ignored, giving the same folder as no variable at all.
        Assert.Equal(fallback, DataFolder.Resolve(null, getVariable: Env(("XDG_DATA_HOME", "relative/dir"))));
    }

    [Fact]
    public void ARelativeOptionFolderIsMadeAbsolute()
    {
        string resolved = DataFolder.Resolve("profile-a", getVariable: Env());
        Assert.Equal(Path.Combine(Environment.CurrentDirectory, "profile-a"), resolved);
    }
}
