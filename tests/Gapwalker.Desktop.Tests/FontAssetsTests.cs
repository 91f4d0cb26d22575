/*
 * Checks the font files shipped with the game in two ways. The first theory reads the .chars list
 * and licence text beside each font, without opening the font itself. The second has Raylib
 * rasterise a short sample from the font's bytes and inspects the glyphs. Both find their files
 * through the Fonts property.
 */
using Raylib_cs;

namespace Gapwalker.Desktop.Tests;

/// <summary>The packaged fonts: they hold the game's common words and Raylib rasterises them.</summary>
public unsafe class FontAssetsTests
{
    // The screens' common words, simplified and traditional, as the fonts script promises them.
    private const string Words = "开始金币分数最高分复活商店购买使用已拥有返回设置声音评价排行榜继续游戏结束新纪录观看视频免费金币不足确定取消英雄场景"
        + "開始金幣分數復活購買已擁有設置聲音評價繼續遊戲結束新紀錄觀看視頻免費金幣不足確定場景";

    private static string Fonts
    {
        get
        {
            // The test's own output folder is preferred; otherwise the assets beside the built
            // game are used.
            string dir = Path.Combine(AppContext.BaseDirectory, "assets", "Fonts");
            if (Directory.Exists(dir)) return dir;
            return Path.Combine(Path.GetDirectoryName(GameExe.Path)!, "assets", "Fonts");
        }
    }

    [Theory]
    [InlineData("Font_English.ttf", false)]
    [InlineData("Font_Simplified.otf", true)]
    [InlineData("Font_Traditional.otf", true)]
    public void EachFontHasItsLicenceAsciiAndForChineseTheCommonWords(string file, bool chinese)
    {
        string chars = File.ReadAllText(Path.Combine(Fonts, Path.ChangeExtension(file, ".chars")));
        // Runs from space to "~", the 95 printable ASCII characters; the bound itself, DEL, is
        // excluded.
        for (char c = ' '; c < '\x7f'; c++) Assert.Contains(c, chars);
        if (chinese)
            foreach (char c in Words) Assert.True(chars.Contains(c), $"{file} lacks {c}");
        Assert.True(File.Exists(Path.Combine(Fonts, chinese ? "LICENSE-NotoSansCJK.txt" : "LICENSE-NotoSans.txt")));
        Assert.Contains("Open Font License", File.ReadAllText(Path.Combine(Fonts, chinese ? "LICENSE-NotoSansCJK.txt" : "LICENSE-NotoSans.txt")));
    }

    [Theory]
    [InlineData("Font_English.ttf", "Ag7")]
    [InlineData("Font_Simplified.otf", "A金币确定")]
    [InlineData("Font_Traditional.otf", "A金幣確定")]
    public void RaylibDrawsEveryGlyphOfTheSample(string file, string sample)
    {
        byte[] bytes = File.ReadAllBytes(Path.Combine(Fonts, file));
        // Raylib wants whole code points, which runes give even where a character takes two chars.
        int[] cps = sample.EnumerateRunes().Select(r => r.Value).ToArray();
        GlyphInfo* glyphs;
        // Both arrays stay pinned during the native call, so the garbage collector cannot move
        // them.
        fixed (byte* data = bytes)
        fixed (int* cp = cps)
            glyphs = Raylib.LoadFontData(data, bytes.Length, 64, cp, cps.Length, FontType.Default);
        // Checked before the try, so a null result never reaches the unload call.
        Assert.True(glyphs != null, $"{file} could not be read");
        try
        {
            for (int i = 0; i < cps.Length; i++)
            {
                Assert.Equal(cps[i], glyphs[i].Value);
                // At a size of 64 a drawn glyph comfortably passes these minimums, while an empty
                // image fails.
                Assert.True(glyphs[i].Image.Width > 4 && glyphs[i].AdvanceX > 10, $"{file}: '{char.ConvertFromUtf32(cps[i])}' has no picture");
            }
        }
        finally
        {
            // The glyph array is native memory, so it is released even when an assertion throws,
            // with the count it was loaded with.
            Raylib.UnloadFontData(glyphs, cps.Length);
        }
    }
}
