namespace Gapwalker.Desktop.Tests;

/// <summary>The gallery in the real window in each language: localized labels change script and font, the rest stays.</summary>
public class LanguageWindowTests : IDisposable
{
    private readonly string temp = Directory.CreateTempSubdirectory("gapwalker-lang-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(temp, recursive: true); }
        catch (IOException) { }
    }

    // At 540x960 (the canvas at half size): the localized label of the Labels card, and the
    // header's Simplified sample, which names its font and so looks the same in every language.
    private static readonly (int X, int Y, int W, int H) Localized = (35, 656, 470, 30);
    private static readonly (int X, int Y, int W, int H) FixedSample = (35, 94, 250, 26);

    private PngReader Shot(string lang)
    {
        string profile = Path.Combine(temp, lang);
        string shot = Path.Combine(temp, lang + ".png");
        GameExe.Outcome r = GameExe.RunInXvfb("--scene", "ui-gallery", "--lang", lang, "--size", "540x960", "--screenshot", shot, "--frames", "20", "--profile", profile);
        string log = File.ReadAllText(Path.Combine(profile, "gapwalker.log"));
        Assert.True(r.ExitCode == 0, $"{lang}: exit {r.ExitCode}\n{r.StdErr}");
        Assert.Contains($"language {lang}", log);
        Assert.DoesNotContain("has no glyphs", log);
        return PngReader.Read(shot);
    }

    [WindowFact]
    public void EachLanguageDrawsItsOwnLabelsAndTheTraditionalFontDiffersFromTheSimplified()
    {
        PngReader en = Shot("en"), hans = Shot("zh-Hans"), hant = Shot("zh-Hant");
        // The Chinese text is the same in both Chinese languages; only the Traditional font's
        // glyphs (its centred commas and full stops, for one) make the pictures differ.
        Assert.NotEqual(Sum(hans, Localized), Sum(hant, Localized));
        Assert.NotEqual(Sum(en, Localized), Sum(hans, Localized));
        Assert.Equal(Sum(hans, FixedSample), Sum(hant, FixedSample));
        Assert.Equal(Sum(en, FixedSample), Sum(hans, FixedSample));
        Assert.True(Ink(hant, Localized) > 200, "the zh-Hant label drew nothing");
    }

    private static long Sum(PngReader png, (int X, int Y, int W, int H) r)
    {
        long h = 17;
        for (int y = r.Y; y < r.Y + r.H; y++)
            for (int x = r.X; x < r.X + r.W; x++)
            {
                (byte R, byte G, byte B) p = png.At(x, y);
                h = h * 31 + (p.R << 16 | p.G << 8 | p.B);
            }
        return h;
    }

    /// <summary>Dark pixels (the text's ink on the white card).</summary>
    private static int Ink(PngReader png, (int X, int Y, int W, int H) r)
    {
        int n = 0;
        for (int y = r.Y; y < r.Y + r.H; y++)
            for (int x = r.X; x < r.X + r.W; x++)
                if (png.At(x, y).R < 120) n++;
        return n;
    }
}
