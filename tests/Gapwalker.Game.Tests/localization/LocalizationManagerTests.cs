/*
 * Checks how a LocalizationManager turns the device's language and a comma-separated table into
 * shown texts, a font and log messages. A test first calls NewWorld, which sets the language,
 * registers the fonts unless told not to and clears the recent log, and then Manager, which puts a
 * manager with a small table into that world and enables it at once. The order matters, because
 * the manager picks its language and font when it is enabled. Lookups then go through the instance
 * or the static members, and the log is counted to prove which problems were reported and how
 * often.
 */
using Gapwalker.Engine;
using Gapwalker.Game;
using static Gapwalker.Game.Tests.LocalizationFixture;

namespace Gapwalker.Game.Tests;

/// <summary>
/// The world, the log and LocalizationManager.Instance are reached through statics, so these tests
/// share state. xUnit does not run tests of one collection in parallel, which keeps one test's
/// world and log out of another's.
/// </summary>
[Collection(WorldCollection.Name)]
public class LocalizationManagerTests
{
    /// <summary>
    /// A script subtag outranks the region: zh-HK alone is Traditional, but zh-Hans-HK is
    /// Simplified and zh-Hant-CN Traditional. A language without a column, or an empty one, falls
    /// back to English. Columns count from the key at 0. "hello" reads the same in both Chinese
    /// columns, so only the index, type and font tell those two apart.
    /// </summary>
    [Theory]
    [InlineData("zh", LanguageType.ChineseSimplified, 2, GameFonts.Simplified, "你好")]
    [InlineData("zh-CN", LanguageType.ChineseSimplified, 2, GameFonts.Simplified, "你好")]
    [InlineData("zh-SG", LanguageType.ChineseSimplified, 2, GameFonts.Simplified, "你好")]
    [InlineData("zh-Hans", LanguageType.ChineseSimplified, 2, GameFonts.Simplified, "你好")]
    [InlineData("zh-Hans-HK", LanguageType.ChineseSimplified, 2, GameFonts.Simplified, "你好")]
    [InlineData("zh_CN.UTF-8", LanguageType.ChineseSimplified, 2, GameFonts.Simplified, "你好")]
    [InlineData("zh-TW", LanguageType.ChineseTraditional, 3, GameFonts.Traditional, "你好")]
    [InlineData("zh-HK", LanguageType.ChineseTraditional, 3, GameFonts.Traditional, "你好")]
    [InlineData("zh-MO", LanguageType.ChineseTraditional, 3, GameFonts.Traditional, "你好")]
    [InlineData("zh-Hant", LanguageType.ChineseTraditional, 3, GameFonts.Traditional, "你好")]
    [InlineData("zh-Hant-CN", LanguageType.ChineseTraditional, 3, GameFonts.Traditional, "你好")]
    [InlineData("fr-FR", LanguageType.English, 1, GameFonts.English, "Hello")]
    [InlineData("en", LanguageType.English, 1, GameFonts.English, "Hello")]
    [InlineData("", LanguageType.English, 1, GameFonts.English, "Hello")]
    public void TheDeviceLanguageChoosesTheColumnAndTheFont(string device, LanguageType type, int column, string font, string hello)
    {
        NewWorld(device);
        LocalizationManager m = Manager();
        Assert.Equal(type, m.languageType);
        Assert.Equal(column, m.LangugeIndex());
        Assert.Equal(font, m.currentFont?.Path);
        Assert.Equal(hello, m.GetTextByKey("hello"));
    }

    /// <summary>
    /// LANGUAGE is a colon-separated list in order of preference: "fr:zh_TW:en" skips fr, which is
    /// not served, and stops at zh_TW. A filled list without a served entry ends in English even
    /// when LANG is Chinese, as "de:fr" shows; only an empty list lets LANG decide.
    /// </summary>
    [Theory]
    [InlineData("fr:zh_TW:en", null, LanguageType.ChineseTraditional)]
    [InlineData("zh_CN:zh_TW", "en_US.UTF-8", LanguageType.ChineseSimplified)]
    [InlineData("de:fr", "zh_TW.UTF-8", LanguageType.English)]
    [InlineData("", "zh_HK.UTF-8", LanguageType.ChineseTraditional)]
    public void ADesktopLanguageListPicksTheFirstServedLanguage(string languageList, string? lang, LanguageType expected)
    {
        // The lookup answers from the test's own values and gives null for other names, so the
        // locale of the machine running the tests cannot change the result.
        string device = DeviceLanguage.FromEnvironment(
            name => name switch { "LANGUAGE" => languageList, "LANG" => lang, _ => null },
            LocalizationManager.Serves);
        NewWorld(device);
        Assert.Equal(expected, Manager().languageType);
    }

    /// <summary>
    /// Each row holds the system's language list, the LANG value and the expected language. In the
    /// last row "C" counts as a set variable, so the result is English and the system's zh-CN is
    /// not used.
    /// </summary>
    public static TheoryData<string, string?, LanguageType> WindowsLanguages => new()
    {
        { "zh-CN", null, LanguageType.ChineseSimplified },
        { "zh-SG", null, LanguageType.ChineseSimplified },
        { "zh-Hans-CN", null, LanguageType.ChineseSimplified },
        { "zh-TW", null, LanguageType.ChineseTraditional },
        { "zh-HK", null, LanguageType.ChineseTraditional },
        { "zh-MO", null, LanguageType.ChineseTraditional },
        { "zh-Hant-TW", null, LanguageType.ChineseTraditional },
        { "en-US", null, LanguageType.English },
        { "fr-FR", null, LanguageType.English },
        { "ja-JP", null, LanguageType.English },
        // The first display language the game serves wins: a Japanese user who also reads Traditional.
        { "ja-JP\0zh-TW\0en-US\0\0", null, LanguageType.ChineseTraditional },
        { "", null, LanguageType.English },
        // A locale variable, where set, comes before the system.
        { "zh-TW", "zh_CN.UTF-8", LanguageType.ChineseSimplified },
        { "zh-CN", "C", LanguageType.English },
    };

    [Theory]
    [MemberData(nameof(WindowsLanguages))]
    public void TheSystemsDisplayLanguagesChooseTheLanguageWhenNoLocaleVariableIsSet(string systemList, string? lang, LanguageType expected)
    {
        // The system list is a run of strings each ended by a null, with one more null at the end.
        // The terminator is added here so that rows can be plain names; the row that already has
        // one gets extra nulls, which the split has to tolerate.
        string device = DeviceLanguage.FromEnvironment(
            name => name == "LANG" ? lang : null,
            LocalizationManager.Serves,
            () => DeviceLanguage.SplitMultiString(systemList + "\0\0"));
        NewWorld(device);
        Assert.Equal(expected, Manager().languageType);
    }

    /// <summary>
    /// Only the line tag is resolved by the lookup. The user and number tags must come out
    /// unchanged, since the caller is left to put values in their place.
    /// </summary>
    [Fact]
    public void ALineTagBecomesALineFeedAndTheOtherTagsPassThrough()
    {
        NewWorld();
        LocalizationManager m = Manager("k,Hi%tag_line%there\nu,%tag_user% got %tag_number%\n");
        Assert.Equal("Hi\nthere", m.GetTextByKey("k"));
        Assert.Equal(LocalizationTags.USER + " got " + LocalizationTags.NUMBER, m.GetTextByKey("u"));
    }

    /// <summary>
    /// Three rows give two entries, because the second "k" is reported and dropped instead of
    /// overwriting "first".
    /// </summary>
    [Fact]
    public void ADuplicateKeyLogsOneErrorAndTheFirstRowWins()
    {
        NewWorld();
        LocalizationManager m = Manager("k,first\nother,x\nk,second\n");
        Assert.Equal("first", m.GetTextByKey("k"));
        Assert.Equal(1, Log.Count("KEY ALLREADY EXISTS = k"));
        Assert.Equal(2, m.AllTexts.Count);
    }

    /// <summary>
    /// In "k,,只有中文" the empty English cell must keep its place. Were it dropped while splitting,
    /// the Chinese text would move into column 1 and show on an English device; instead the key is
    /// shown with one warning, and column 2 still reads correctly.
    /// </summary>
    [Theory]
    [InlineData("en", "k", 1)]
    [InlineData("zh-Hans", "只有中文", 0)]
    public void AnEmptyCellBetweenTwoFilledOnesIsThatLanguagesGapNotAShiftOfTheNextCell(string language, string shown, int warnings)
    {
        NewWorld(language);
        LocalizationManager m = Manager("a,Alpha,甲\nk,,只有中文\nb,Beta,乙\n");
        Assert.Equal(shown, m.GetTextByKey("k"));
        Assert.Equal(warnings, Log.Count("Null ref in key : k"));
        // Counting by prefix covers all keys, so this also proves that the neighbouring rows
        // raised no warning.
        Assert.Equal(warnings, Lines(LogLevel.Warning, "Null ref in key"));
        // The rows around it are untouched.
        Assert.Equal(language == "en" ? "Beta" : "乙", m.GetTextByKey("b"));
    }

    /// <summary>
    /// The empty cell is now the last one in its row. Two lookups of "k" leave one warning, so a
    /// text asked for repeatedly does not flood the log.
    /// </summary>
    [Fact]
    public void AnEmptyCellInTheLanguageColumnWarnsOnceAndTheKeyShowsAsItself()
    {
        NewWorld("zh-Hans");
        LocalizationManager m = Manager("k,English only,\nj,Both,都有\n,no key,无键\n");
        Assert.Equal("k", m.GetTextByKey("k"));
        Assert.Equal("k", m.GetTextByKey("k"));
        Assert.Equal("都有", m.GetTextByKey("j"));
        Assert.Equal(1, Log.Count("Null ref in key : k"));
        Assert.Equal(1, Lines(LogLevel.Warning, "Null ref in key"));
        // The last row has texts but no key, and must be left out rather than stored under an
        // empty key.
        Assert.False(m.AllTexts.ContainsKey(""));
    }

    /// <summary>
    /// These rows end after column 1, so a Traditional device finds neither its own cell nor a
    /// Simplified one to fall back on, and the key is shown.
    /// </summary>
    [Fact]
    public void ATableWithoutAChineseColumnShowsEveryKeyOnAChineseDevice()
    {
        const string englishOnly = "a,Apple\nb,Bread\n";
        NewWorld("zh-Hant");
        LocalizationManager zh = Manager(englishOnly);
        Assert.Equal("a", zh.GetTextByKey("a"));
        Assert.Equal("b", zh.GetTextByKey("b"));
        Assert.Equal(1, Log.Count("Null ref in key : a"));
        Assert.Equal(1, Log.Count("Null ref in key : b"));

        // The new world clears the recent log, so the zero below counts only the English manager's
        // warnings.
        NewWorld("en");
        Assert.Equal("Bread", Manager(englishOnly).GetTextByKey("b"));
        Assert.Equal(0, Lines(LogLevel.Warning, "Null ref in key"));
    }

    /// <summary>
    /// Row b stops at column 2. A Traditional device wants column 3, takes 面包 from column 2 and
    /// logs a message of its own instead of the missing-text one. A Simplified device reads column
    /// 2 directly and has nothing to report.
    /// </summary>
    [Theory]
    [InlineData("zh-Hant", "蘋果", "面包", 1)]
    [InlineData("zh-Hans", "苹果", "面包", 0)]
    public void ARowWithoutItsTraditionalTextShowsTheSimplifiedOneAndSaysSo(string language, string apple, string bread, int warnings)
    {
        NewWorld(language);
        LocalizationManager m = Manager("a,Apple,苹果,蘋果\nb,Bread,面包\n");
        Assert.Equal((apple, bread), (m.GetTextByKey("a"), m.GetTextByKey("b")));
        Assert.Equal(warnings, Log.Count("No Traditional text for key : b; the Simplified one is shown"));
        Assert.Equal(0, Lines(LogLevel.Warning, "Null ref in key"));
    }

    /// <summary>
    /// Braces follow string.Format: with "7", "{{{0}}}" becomes "{7}" and "{{0}}" becomes a literal
    /// "{0}". An unknown key comes back unformatted, so its own "{0}" survives. A malformed text is
    /// returned as it stands with one warning, not an exception.
    /// </summary>
    [Fact]
    public void TheFormattedTextFillsInTheValueOnlyForAKeyTheTableHas()
    {
        NewWorld();
        LocalizationManager m = Manager("got,You got {0} coins\nbraces,{{{0}}} and {{0}}\nbroken,Oops {1\n");
        Assert.Equal("You got 20 coins", m.GetFormatTextByKey("got", "20"));
        Assert.Equal("{7} and {0}", m.GetFormatTextByKey("braces", "7"));
        Assert.Equal("missing {0}", m.GetFormatTextByKey("missing {0}", "20"));
        Assert.Equal("Oops {1", m.GetFormatTextByKey("broken", "1"));
        Assert.Equal(1, Lines(LogLevel.Warning, "Text of key 'broken'"));
    }

    /// <summary>
    /// LocalizedStringOrSource must not create a manager as a side effect, unlike Instance. The
    /// search includes inactive objects, so a hidden one would be noticed too.
    /// </summary>
    [Fact]
    public void BeforeAnyManagerTheSourceComesBackAndNoManagerIsMade()
    {
        World w = NewWorld();
        Assert.False(LocalizationManager.InstanceIfExist);
        Assert.Equal("hello", LocalizationManager.LocalizedStringOrSource("hello"));
        Assert.Null(w.Find(LocalizationManager.ObjectName, includeInactive: true));

        Manager();
        Assert.True(LocalizationManager.InstanceIfExist);
        Assert.Equal("Hello", LocalizationManager.LocalizedStringOrSource("hello"));
        Assert.Equal("nope", LocalizationManager.LocalizedStringOrSource("nope"));
    }

    /// <summary>
    /// Instance goes by the object's name, so a manager on an object called "Texts" is ignored and
    /// a new one is made. Without a table each lookup returns its key, while the font is still
    /// chosen from the device's language.
    /// </summary>
    [Fact]
    public void InstanceFindsTheNamedSceneObjectOrMakesATablelessOne()
    {
        World w = NewWorld();
        LocalizationManager placed = Manager();
        Assert.Same(placed, LocalizationManager.Instance);
        Assert.Same(placed, LocalizationManager.Instance);

        w = NewWorld();
        LocalizationManager misnamed = Manager(name: "Texts");
        LocalizationManager made = LocalizationManager.Instance;
        Assert.NotSame(misnamed, made);
        Assert.Equal(LocalizationManager.ObjectName, made.Name);
        Assert.True(made.GameObject.ActiveInHierarchy);
        // The manager of the first world has the same name but carries a table, so this also shows
        // that it was not carried over into the new world.
        Assert.Null(made.keysFile);
        Assert.Empty(made.AllTexts);
        Assert.Equal("hello", made.GetTextByKey("hello"));
        Assert.Equal("hello", made.GetFormatTextByKey("hello", "x"));
        Assert.Equal(GameFonts.English, made.currentFont?.Path);
        Assert.Same(made, LocalizationManager.Instance);
        _ = w;
    }

    /// <summary>
    /// A matching name is not enough: the object must hold the component. The manager is made on an
    /// object of its own, not added to the one found.
    /// </summary>
    [Fact]
    public void AnObjectOfThatNameWithoutAManagerIsPassedOver()
    {
        NewWorld();
        var impostor = new GameObject(LocalizationManager.ObjectName);
        LocalizationManager m = LocalizationManager.Instance;
        Assert.NotSame(impostor, m.GameObject);
        Assert.Equal("x", m.GetTextByKey("x"));
    }

    /// <summary>
    /// Instance is read before the destruction so that a remembered manager would be exposed. The
    /// second read must find the new object, and the changed text proves that its table is the one
    /// in use.
    /// </summary>
    [Fact]
    public void ADestroyedManagerIsReplacedByTheNextNamedOne()
    {
        World w = NewWorld();
        LocalizationManager first = Manager();
        Assert.Same(first, LocalizationManager.Instance);
        w.DestroyImmediate(first.GameObject);
        LocalizationManager second = Manager("hello,Hi again\n");
        Assert.Same(second, LocalizationManager.Instance);
        Assert.Equal("Hi again", LocalizationManager.Instance.GetTextByKey("hello"));
    }

    /// <summary>
    /// Enabling again rereads the language and font, but the texts stay those of the column read
    /// first. After a switch from English to Traditional the manager therefore reports Traditional
    /// and its font, yet still answers "Hello".
    /// </summary>
    [Fact]
    public void TheMapIsBuiltOnceAndALaterEnableChangesOnlyTheFont()
    {
        World w = NewWorld("en");
        LocalizationManager m = Manager();
        Assert.Equal("Hello", m.GetTextByKey("hello"));
        m.GameObject.SetActive(false);
        w.Platform.Language = "zh-Hant";
        m.GameObject.SetActive(true);
        Assert.Equal(LanguageType.ChineseTraditional, m.languageType);
        Assert.Equal(GameFonts.Traditional, m.currentFont?.Path);
        Assert.Equal("Hello", m.GetTextByKey("hello"));
    }

    /// <summary>
    /// Texts do not depend on the font: with none registered, currentFont is null and lookups still
    /// work.
    /// </summary>
    [Fact]
    public void AMissingFontLeavesTheCurrentFontEmpty()
    {
        NewWorld("zh-Hans", fonts: false);
        LocalizationManager m = Manager();
        Assert.Null(m.currentFont);
        Assert.Equal("你好", m.GetTextByKey("hello"));
    }

    [Fact]
    public void ATextWithCharactersTheFontLacksWarnsOnceNamingThemAndTheKey()
    {
        NewWorld("en");
        LocalizationManager m = Manager("ok,Fine\nwide,Hi 你好你\n");
        // Set after Manager() because enabling picks a font itself. This one has only the
        // characters of "Fine Hi", so "ok" can be drawn in full and "wide" lacks 你 and 好.
        m.currentFont = new FontAsset("none.ttf") { Glyphs = new HashSet<int>("Fine Hi".Select(c => (int)c)) };
        m.GetTextByKey("ok");
        m.GetTextByKey("wide");
        m.GetTextByKey("wide");
        LogEntry[] warnings = Log.Recent().Where(e => e.Level == LogLevel.Warning).ToArray();
        // One warning in all, though "wide" is looked up twice and contains 你 twice; the message
        // lists each lacking character once.
        LogEntry only = Assert.Single(warnings);
        Assert.Contains("\"你好\"", only.Message);
        Assert.Contains("'wide'", only.Message);
    }
}
