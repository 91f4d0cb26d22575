namespace Gapwalker.Desktop.Tests;

/// <summary>The game-over screen in the real window, over the HUD that a declined revive leaves up.</summary>
[Collection(WorldCollection.Name)]
public class GameOverWindowTests : IDisposable
{
    private readonly string temp = Directory.CreateTempSubdirectory("gapwalker-over-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(temp, recursive: true); }
        catch (IOException) { }
    }

    private PngReader Shot(string scene)
    {
        string profile = Path.Combine(temp, scene), file = Path.Combine(temp, scene + ".png");
        Directory.CreateDirectory(profile);
        File.WriteAllText(Path.Combine(profile, "preferences.json"), """{"ints":{"coin":135,"PlayTimes":3},"strings":{}}""");
        GameExe.Outcome r = GameExe.RunInXvfb("--scene", scene, "--seed", "3", "--frames", "120", "--screenshot", file, "--size", "540x960", "--profile", profile);
        Assert.True(r.ExitCode == 0, $"{scene}: exit {r.ExitCode}\n{r.StdErr}");
        return PngReader.Read(file);
    }

    [WindowFact]
    public void NoHudPixelReadsThroughTheGameOverTitleAfterADeclinedRevive()
    {
        // The same game-over screen, once reached straight from a fall (the HUD hidden) and once
        // by closing the revive offer (the HUD, with the score 12, still up beneath it).
        PngReader plain = Shot("screen-gameover");
        PngReader declined = Shot("screen-declined");

        // The title's band at 540x960, where the HUD's big score sits too.
        int differing = 0;
        for (int y = 70; y < 175; y++)
            for (int x = 60; x < 480; x++)
            {
                var (a, b) = (plain.At(x, y), declined.At(x, y));
                if (Math.Abs(a.R - b.R) > 16 || Math.Abs(a.G - b.G) > 16 || Math.Abs(a.B - b.B) > 16) differing++;
            }
        Assert.True(differing == 0, $"{differing} pixels of the title's band differ with the HUD beneath");
    }
}
