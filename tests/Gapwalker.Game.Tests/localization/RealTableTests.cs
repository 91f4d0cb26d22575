using System.Text.RegularExpressions;
using Gapwalker.Engine;
using Gapwalker.Game;

namespace Gapwalker.Game.Tests;

/// <summary>The game's own text table, against what the code and the scenes ask of it and what the fonts can draw.</summary>
[Collection(WorldCollection.Name)]
public partial class RealTableTests
{
    /// <summary>
    /// Read afresh at each access. A missing table stops the test here with a plain message instead
    /// of passing null on to the row splitter.
    /// </summary>
    private static string TableText => GameAssets.ReadText(LocalizationObjects.TablePath + ".csv")
        ?? throw new InvalidOperationException("the game carries no text table");

    /// <summary>Rows of the table that have a key: key, English, Simplified, Traditional.</summary>
    private static List<string[]> Rows()
    {
        var rows = new List<string[]>();
        foreach (string row in CSVReader.SplitCsvGridByRows(TableText))
        {
            string[] cells = CSVReader.SplitCsvLine(row);
            // Rows with too few or too many cells are kept on purpose: the shape test can only
            // report what this list still holds.
            if (cells.Length > 0 && cells[0].Length > 0) rows.Add(cells);
        }
        return rows;
    }

    [Fact]
    public void EveryRowHasAUniqueKeyAndExactlyAnEnglishASimplifiedAndATraditionalText()
    {
        var keys = new HashSet<string>(StringComparer.Ordinal);
        foreach (string[] cells in Rows())
        {
            string key = cells[0];
            Assert.True(keys.Add(key), $"key '{key}' appears twice");
            // A fifth cell is a comma that was meant to be inside a text.
            Assert.True(cells.Length == 4, $"'{key}' has {cells.Length} cells (key, English, Simplified, Traditional): {string.Join(" | ", cells)}");
            foreach (string cell in cells)
            {
                Assert.False(cell.Length == 0, $"'{key}' has an empty cell");
                Assert.True(cell == cell.Trim(), $"'{key}' has a cell with spaces or a carriage return at its ends: \"{cell}\"");
            }
            Assert.True(Placeholders(cells[1]) == Placeholders(cells[2]) && Placeholders(cells[2]) == Placeholders(cells[3]),
                $"'{key}': its texts fill in different values");
        }
        Assert.True(keys.Count > 50);
    }

    /// <summary>
    /// Characters of the table's Simplified texts whose Traditional form is another character,
    /// each pair written Simplified then Traditional. Together with <see cref="SameInBothScripts"/>
    /// it covers every Chinese character of the Simplified column, so the test below knows where
    /// the scripts differ; a new text with a character in neither list fails until it is added
    /// to one (opencc -c s2t.json tells which).
    /// </summary>
    private const string DifferingPairs =
        "两兩 个個 们們 传傳 关關 励勵 发發 变變 叠疊 后後 吗嗎 圣聖 场場 块塊 声聲 复復 奖獎 将將 币幣 广廣 " +
        "开開 录錄 总總 戏戲 战戰 拟擬 数數 时時 机機 来來 杰傑 档檔 横橫 欢歡 没沒 游遊 现現 纪紀 纸紙 结結 " +
        "给給 继繼 续續 缝縫 获獲 观觀 视視 让讓 评評 试試 诞誕 说說 费費 过過 还還 这這 进進 远遠 遥遙 错錯 长長 " +
        "闭閉 间間 隐隱 页頁 领領 频頻 风風 飞飛 黄黃 载載 无無 连連 务務 绩績 买買 当當 设設 语語 购購 销銷 暂暫 样樣 账帳 败敗 图圖 显顯 浏瀏 览覽";

    /// <summary>Characters of the Simplified texts written the same in Traditional.</summary>
    private const string SameInBothScripts =
        "一上下不中主之乘了人他以份住你使保克免全其再出分到前即原去取可吧告喜回在地塔多大太女好始子存孩完家就局屏已布幅幕" +
        "得忍我手把按挑排接插收放政敢新方昏景更最有本束松枚棍棒榜模次正步段每沙活海消漠激瀑玩用留登的看着短私秒策美老者能英" +
        "落行要越足跨身返途道部重金隙雄雪音高今日入法服器成稍送做第名佳作和失度所持撤操效此置背言量停照算截打示面";

    [Fact]
    public void EveryTraditionalTextIsWrittenInTraditionalWhereTheScriptsDiffer()
    {
        var toTraditional = new Dictionary<char, char>();
        foreach (string pair in DifferingPairs.Split(' ', StringSplitOptions.RemoveEmptyEntries)) toTraditional.Add(pair[0], pair[1]);
        var faults = new List<string>();
        foreach (string[] cells in Rows())
        {
            if (cells.Length < 4) continue;
            (string key, string hans, string hant) = (cells[0], cells[2], cells[3]);
            foreach (char c in hans)
                if (IsHan(c) && !toTraditional.ContainsKey(c) && !SameInBothScripts.Contains(c))
                    faults.Add($"'{key}': {c} is in neither list of this test; add it to one");
            bool differs = hans.Any(toTraditional.ContainsKey);
            if (differs && hant == hans) faults.Add($"'{key}': the Traditional text is the Simplified one: {hant}");
            string simplifiedLeft = new(hant.Where(toTraditional.ContainsKey).Distinct().ToArray());
            if (simplifiedLeft.Length > 0) faults.Add($"'{key}': the Traditional text {hant} keeps the Simplified {simplifiedLeft}");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    private static bool IsHan(char c) => c is >= '\u3400' and <= '\u9fff';

    [Theory]
    [InlineData("en", LanguageType.English)]
    [InlineData("zh-Hans", LanguageType.ChineseSimplified)]
    [InlineData("zh-Hant", LanguageType.ChineseTraditional)]
    public void EveryKeyTheGameAsksForHasATextInEachLanguageWithoutWarnings(string device, LanguageType language)
    {
        // Collected first, because AskedKeys() makes worlds of its own and the manager read below
        // must belong to this test's world.
        SortedSet<string> asked = AskedKeys();
        World w = LocalizationFixture.NewWorld(device);
        w.Build(() => LocalizationObjects.Build(w));
        LocalizationManager m = LocalizationManager.Instance;
        Assert.Equal(language, m.languageType);
        Assert.NotNull(m.keysFile);
        // The table is asked directly because a label with an unknown key shows the key itself, so
        // a check for non-blank text alone could let a missing key through.
        var missing = asked.Where(k => !m.AllTexts.ContainsKey(k)).ToList();
        Assert.True(missing.Count == 0, "not in the table: " + string.Join(", ", missing));
        foreach (string key in asked) Assert.False(string.IsNullOrWhiteSpace(m.GetTextByKey(key)), key);
        // Read after the lookups, so that entries logged while the table was loaded and while the
        // keys were looked up both count. Anything other than Info fails the test.
        string[] complaints = Log.Recent().Where(e => e.Level != LogLevel.Info).Select(e => e.Message).ToArray();
        Assert.True(complaints.Length == 0, string.Join("\n", complaints));
    }

    public static TheoryData<string, int> FontsOfColumns => new()
    {
        { GameFonts.English, 1 },
        { GameFonts.Simplified, 2 },
        { GameFonts.Traditional, 3 },
    };

    [Theory]
    [MemberData(nameof(FontsOfColumns))]
    public void EveryCharacterOfAColumnIsInTheFontOfEachLanguageThatShowsIt(string font, int column)
    {
        HashSet<int> glyphs = GameFonts.Glyphs(font + ".chars") ?? throw new InvalidOperationException(font + " has no character list");
        var lacking = new SortedSet<string>(StringComparer.Ordinal);
        foreach (string[] cells in Rows())
        {
            // A short row is the shape test's business; skipping it here avoids an index error
            // that would hide the font result.
            if (cells.Length <= column) continue;
            // The line tag becomes a real line feed, which the filter below ignores; otherwise the
            // tag's own characters would be demanded of the font.
            string text = cells[column].Replace(LocalizationTags.LINE, "\n", StringComparison.Ordinal);
            // Runes rather than chars, so a character stored as a surrogate pair is looked up as
            // one code point. Control characters below 32 need no glyph.
            foreach (System.Text.Rune r in text.EnumerateRunes())
                if (r.Value >= 32 && !glyphs.Contains(r.Value)) lacking.Add($"{r} in '{cells[0]}'");
        }
        Assert.True(lacking.Count == 0, $"{font} lacks (rerun tools/make-fonts.sh): " + string.Join(", ", lacking));
    }

    [Fact]
    public void ThePlaySceneHoldsTheManagerWithTheTableAndTheDevicesFont()
    {
        World w = LocalizationFixture.NewWorld("zh-Hant");
        Assert.True(GameScenes.Load(w, GameScenes.Default));
        new HeadlessHost().Step();
        LocalizationManager m = LocalizationManager.Instance;
        Assert.Same(GameObject.Find(LocalizationManager.ObjectName), m.GameObject);
        // The object's name alone proves little, as a manager made on demand carries the same
        // name; having the table shows that this is the one the scene was built with.
        Assert.Equal(LocalizationObjects.TablePath, m.keysFile?.Path);
        Assert.Equal("使用中", m.GetTextByKey("selected"));
        Assert.Equal("棍子女孩", m.GetTextByKey("StickGirl"));
        Assert.Equal(GameFonts.Traditional, m.currentFont?.Path);
    }

    [Fact]
    public void TheKeyFinderSeesTheScenesLabelsAndTheCodesLookups()
    {
        // Tests the finder itself: if it silently stopped seeing one kind of asker, the
        // missing-key test would still pass, only with fewer keys.
        SortedSet<string> asked = AskedKeys();
        // One of each kind of asker: a scene label, a lookup in code, a catalogue name.
        Assert.Contains("sdk_leaderboard_title", asked);
        Assert.Contains("sdk_video_countdown", asked);
        Assert.Contains("Ninjia", asked);
        Assert.Contains("SeaScence", asked);
    }

    /// <summary>
    /// The keys the game asks for: the UIText keys of every scene (the play scene with the
    /// stand-in SDK's overlays, the gallery), the catalogue names the shops look up, and every
    /// literal key handed to a lookup in the game's code.
    /// </summary>
    private static SortedSet<string> AskedKeys()
    {
        var keys = new SortedSet<string>(StringComparer.Ordinal);
        foreach (string scene in GameScenes.Names)
        {
            World w = LocalizationFixture.NewWorld();
            // Set before the scene loads, so that the SDK's overlays are among the objects walked
            // below.
            w.Set(new LaunchOptions { Sdk = StandInSdk.Name });
            Assert.True(GameScenes.Load(w, scene));
            // A UIText with an empty textID keeps the text its screen wrote, so it asks the table
            // for nothing.
            foreach (GameObject o in w.AllObjects())
                foreach (Component c in o.Components)
                    if (c is UIText { textID.Length: > 0 } t) keys.Add(t.textID);
        }
        foreach (HeroesData.Model h in HeroesData.heroDatas.Values) keys.Add(h.name);
        foreach (SceneData.Model s in SceneData.scenceDatas.Values) keys.Add(s.name);
        foreach (string file in Directory.EnumerateFiles(Path.Combine(RepoRoot(), "src", "Gapwalker.Game"), "*.cs", SearchOption.AllDirectories))
            foreach (Match m in LiteralLookup().Matches(File.ReadAllText(file)))
                keys.Add(m.Groups["key"].Value);
        return keys;
    }

    private static int Placeholders(string text) => Regex.Count(text, @"\{0\}");

    private static string RepoRoot()
    {
        // Climbs from the test's output directory to the first ancestor holding the solution file;
        // above the drive's root Parent is null and the loop ends.
        for (DirectoryInfo? d = new(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Gapwalker.slnx"))) return d.FullName;
        throw new InvalidOperationException("the tests run outside the repository");
    }

    /// <summary>
    /// Both alternatives fill the same group, so GetTextByKey("bye") and textID = "bye" each yield
    /// bye. A key passed as a variable does not match, which is why the catalogue names are added
    /// separately.
    /// </summary>
    [GeneratedRegex(@"(?:GetTextByKey|GetFormatTextByKey|LocalizedStringOrSource)\(\s*""(?<key>[^""]+)""|textID\s*=\s*""(?<key>[^""]+)""")]
    private static partial Regex LiteralLookup();
}
