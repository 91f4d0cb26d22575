using System.Text.RegularExpressions;

namespace Gapwalker.Desktop.Tests;

/// <summary>The pictures kept for outlined labels, in a bot game whose score changes at every crossing.</summary>
[Collection(WorldCollection.Name)]
public partial class OutlinedLabelWindowTests : IDisposable
{
    private readonly string temp = Directory.CreateTempSubdirectory("gapwalker-outline-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(temp, recursive: true); }
        catch (IOException) { }
    }

    [GeneratedRegex(@"Outlined labels: (\d+) pictures painted, at most (\d+) textures \((\d+) KiB\) at once, (\d+) at the end")]
    private static partial Regex Summary();

    private (int Painted, int Peak, int PeakKiB, int Live) Play(int frames)
    {
        string profile = Path.Combine(temp, $"p{frames}");
        GameExe.Outcome r = GameExe.RunInXvfb("--scene", "play", "--autoplay", "--seed", "3", "--size", "270x480",
            "--frames", frames.ToString(), "--profile", profile);
        string log = File.ReadAllText(Path.Combine(profile, "gapwalker.log"));
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.StdErr}\n{log}");
        Match m = Summary().Match(log);
        Assert.True(m.Success, $"no summary of the outlined labels\n{log}");
        return (int.Parse(m.Groups[1].Value), int.Parse(m.Groups[2].Value), int.Parse(m.Groups[3].Value), int.Parse(m.Groups[4].Value));
    }

    [WindowFact]
    public void ANumberThatChangesAtEveryCrossingDoesNotGrowTheTexturesKept()
    {
        var shortGame = Play(300);
        var longGame = Play(1500);
        // The score (and the coins) were painted again many times over the longer game...
        Assert.True(longGame.Painted >= shortGame.Painted + 10, $"painted {shortGame.Painted} then {longGame.Painted}");
        // ...into the same textures: no more of them than in the short game, and hardly larger
        // (a number one digit longer may take the next texture size once).
        Assert.Equal(shortGame.Peak, longGame.Peak);
        Assert.InRange(longGame.PeakKiB, shortGame.PeakKiB, shortGame.PeakKiB * 5 / 4);
        Assert.InRange(longGame.Live, 1, longGame.Peak);
    }
}
