using System.Text.RegularExpressions;

namespace Gapwalker.Desktop.Tests;

/// <summary>The real window keeps the picture of a still screen and draws one that moves.</summary>
public class StillWindowTests : IDisposable
{
    private readonly string temp = Directory.CreateTempSubdirectory("gapwalker-still-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(temp, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>A counted run's summary: frames drawn and frames that kept the last picture.</summary>
    private (int Drawn, int Kept) Run(string name, params string[] args)
    {
        string profile = Path.Combine(temp, name);
        GameExe.Outcome r = GameExe.RunInXvfb([.. args, "--frames", "300", "--seed", "2", "--profile", profile]);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.StdErr}");
        Match m = Regex.Match(File.ReadAllText(Path.Combine(profile, "gapwalker.log")), @"Frames: (\d+) drawn, (\d+) kept the last picture");
        Assert.True(m.Success, "no frame summary in the log");
        return (int.Parse(m.Groups[1].Value), int.Parse(m.Groups[2].Value));
    }

    [WindowFact]
    public void StillScreensAreDrawnOnlyWhenTheyChangeAndPlayIsDrawnAlmostEveryFrame()
    {
        // The home screen: its opening, then the hero's idle frames (4 a second) and the refresh once a second.
        (int homeDrawn, int homeKept) = Run("home");
        Assert.Equal(300, homeDrawn + homeKept);
        Assert.InRange(homeDrawn, 10, 60);
        (int shopDrawn, _) = Run("shop", "--scene", "shop-heroes");
        Assert.InRange(shopDrawn, 10, 60);
        (int playDrawn, int playKept) = Run("play", "--autoplay");
        Assert.True(playDrawn > 250, $"the bot's game drew {playDrawn} of 300 frames, kept {playKept}");
    }
}
