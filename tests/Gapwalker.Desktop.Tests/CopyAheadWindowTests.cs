namespace Gapwalker.Desktop.Tests;

/// <summary>
/// The background's copy at its shown size is made from its pixels before the window opens, so
/// the first frame never uploads the whole picture: that frame must look like the one drawn from
/// the whole picture, at either size.
/// </summary>
public class CopyAheadWindowTests : IDisposable
{
    private readonly string temp = Directory.CreateTempSubdirectory("gapwalker-copy-ahead-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(temp, recursive: true); }
        catch (IOException) { }
    }

    private const string Drawn = "made before the window opened is drawn";

    [WindowFact]
    public void TheFirstFrameFromTheCopyMadeAheadLooksLikeTheOneFromTheWholePicture()
    {
        foreach (string size in new[] { "540x960", "1080x1920" })
        {
            (PngReader ahead, string aheadLog) = FirstFrame(size, copyAhead: true);
            (PngReader whole, string wholeLog) = FirstFrame(size, copyAhead: false);
            Assert.Contains(Drawn, aheadLog);
            Assert.DoesNotContain(Drawn, wholeLog);
            // The copy sits at whole pixels where the picture was read between them: edges move
            // by a fraction of a pixel. A copy flipped, shifted or read from the wrong rows
            // changes most of the background by far more.
            int far = 0;
            for (int i = 0; i < ahead.Pixels.Length; i += 4)
                if (Math.Abs(ahead.Pixels[i] - whole.Pixels[i]) + Math.Abs(ahead.Pixels[i + 1] - whole.Pixels[i + 1]) + Math.Abs(ahead.Pixels[i + 2] - whole.Pixels[i + 2]) > 48) far++;
            Assert.True(far < ahead.Pixels.Length / 4 / 200, $"{size}: {far} pixels differ by more than 48 levels");
        }
    }

    private (PngReader Shot, string Log) FirstFrame(string size, bool copyAhead)
    {
        string name = size + (copyAhead ? "-ahead" : "-whole");
        string profile = Path.Combine(temp, name);
        string shot = Path.Combine(temp, name + ".png");
        var environment = new Dictionary<string, string?>();
        if (!copyAhead) environment[UploadsAhead.CopiesVariable] = "0";
        GameExe.Outcome r = GameExe.RunInXvfb(environment, "--size", size, "--frames", "1", "--screenshot", shot, "--profile", profile, "--seed", "1");
        string log = File.ReadAllText(Path.Combine(profile, "gapwalker.log"));
        Assert.True(r.ExitCode == 0, $"{name}: exit {r.ExitCode}\n{r.StdErr}\n{log}");
        return (PngReader.Read(shot), log);
    }
}
