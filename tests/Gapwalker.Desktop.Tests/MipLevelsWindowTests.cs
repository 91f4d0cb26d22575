namespace Gapwalker.Desktop.Tests;

/// <summary>
/// The background strips in the scene shop's cards, in the real window: a strip goes up without
/// its mipmap levels while it is only drawn large, and a card showing it small looks the same as
/// one whose strip went up with its levels at once.
/// </summary>
public class MipLevelsWindowTests : IDisposable
{
    private readonly string temp = Directory.CreateTempSubdirectory("gapwalker-levels-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(temp, recursive: true); }
        catch (IOException) { }
    }

    // At 540x960: inside the pictures of the first two cards (Dusk, then Snow), each a 2048x1024
    // strip shown at about a fifth of its size.
    private static readonly (int X, int Y, int W, int H) DuskCard = (50, 175, 440, 190), SnowCard = (50, 515, 440, 190);

    private const string MadeLater = "uploaded without its mipmap levels, is drawn at half size or less";

    private (PngReader Shot, string Log) Shop(string name, string? preferences)
    {
        string profile = Path.Combine(temp, name);
        Directory.CreateDirectory(profile);
        if (preferences is not null) File.WriteAllText(Path.Combine(profile, "preferences.json"), preferences);
        string shot = Path.Combine(temp, name + ".png");
        // The chosen strip is uploaded whole for the shop behind the cards, not drawn from a copy
        // made before the window opened: the path a resized window takes.
        var whole = new Dictionary<string, string?> { [UploadsAhead.CopiesVariable] = "0" };
        GameExe.Outcome r = GameExe.RunInXvfb(whole, "--scene", "shop-scenes", "--size", "540x960", "--frames", "20", "--screenshot", shot, "--profile", profile);
        string log = File.ReadAllText(Path.Combine(profile, "gapwalker.log"));
        Assert.True(r.ExitCode == 0, $"{name}: exit {r.ExitCode}\n{r.StdErr}\n{log}");
        return (PngReader.Read(shot), log);
    }

    [WindowFact]
    public void ACardLooksTheSameWhetherItsStripGotItsLevelsAtOnceOrWhenFirstDrawnSmall()
    {
        // The chosen background is drawn large behind the shop first, so its card makes the
        // levels later; every other card's strip goes up with them.
        (PngReader dusk, string duskLog) = Shop("dusk", null);
        (PngReader snow, string snowLog) = Shop("snow", """{"ints":{"sceneSnow":1},"strings":{"CurrentScene":"Snow"}}""");
        Assert.Equal(1, Count(duskLog, MadeLater));
        Assert.Equal(1, Count(snowLog, MadeLater));

        Assert.True(Differing(dusk, DuskCard, dusk, SnowCard) > 1000, "the cards' regions do not hold the two strips");
        Assert.Equal(0, Differing(dusk, DuskCard, snow, DuskCard));
        Assert.Equal(0, Differing(dusk, SnowCard, snow, SnowCard));
    }

    private static int Count(string log, string text)
    {
        int n = 0;
        for (int i = log.IndexOf(text, StringComparison.Ordinal); i >= 0; i = log.IndexOf(text, i + text.Length, StringComparison.Ordinal)) n++;
        return n;
    }

    // Pixels that differ between two regions of one size.
    private static int Differing(PngReader a, (int X, int Y, int W, int H) ra, PngReader b, (int X, int Y, int W, int H) rb)
    {
        int n = 0;
        for (int y = 0; y < ra.H; y++)
            for (int x = 0; x < ra.W; x++)
                if (a.At(ra.X + x, ra.Y + y) != b.At(rb.X + x, rb.Y + y)) n++;
        return n;
    }
}
