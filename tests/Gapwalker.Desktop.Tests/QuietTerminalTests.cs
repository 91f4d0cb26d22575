namespace Gapwalker.Desktop.Tests;

/// <summary>What a player running the game from a terminal sees there.</summary>
public class QuietTerminalTests : IDisposable
{
    private readonly string temp = Directory.CreateTempSubdirectory("gapwalker-quiet-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(temp, recursive: true); }
        catch (IOException) { }
    }

    private string LogFile => Path.Combine(temp, "gapwalker.log");

    // The log file's lines without their time stamps ("yyyy-MM-dd HH:mm:ss.fff ").
    private string[] LoggedLines() => File.ReadAllLines(LogFile).Select(l => l[24..]).ToArray();

    private static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries);

    [WindowFact]
    public void ANormalBotGameLeavesTheTerminalEmptyAndItsLogInTheFile()
    {
        // The bot plays past falls and game-overs, whose error-level lines are part of normal play;
        // without a sound device Raylib and ALSA have their own say too.
        GameExe.Outcome r = GameExe.RunInXvfb("--profile", temp, "--seed", "3", "--autoplay", "--frames", "900");
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.StdErr}");
        Assert.True(r.StdErr.Length == 0, "standard error: " + r.StdErr);
        Assert.True(r.StdOut.Length == 0, "standard output: " + r.StdOut);
        string[] log = LoggedLines();
        Assert.StartsWith("[info] Gapwalker 1.", log[0]);
        Assert.Contains(log, l => l.StartsWith("[info] First frame drawn", StringComparison.Ordinal));
    }

    [WindowFact]
    public void VerboseEchoesTheWholeLogToStandardError()
    {
        GameExe.Outcome r = GameExe.RunInXvfb("--profile", temp, "--seed", "3", "--autoplay", "--frames", "300", "--verbose");
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.StdErr}");
        Assert.Equal(LoggedLines(), Lines(r.StdErr));
        Assert.True(r.StdOut.Length == 0, "standard output: " + r.StdOut);
    }

    [WindowFact]
    public void AStopOnAnErrorPrintsOneLineNamingTheLogFile()
    {
        File.WriteAllText(Path.Combine(temp, "taken"), "a file where the screenshot's folder should be");
        // The file name carries a line break and a terminal colour code: still one plain line.
        GameExe.Outcome r = GameExe.RunInXvfb("--profile", temp, "--scene", "demo", "--frames", "1",
            "--screenshot", Path.Combine(temp, "taken", "x\n\u001b[31m.png"));
        Assert.Equal(1, r.ExitCode);
        string line = Assert.Single(Lines(r.StdErr));
        Assert.DoesNotContain('\u001b', line);
        Assert.Contains("Screenshot could not be written", line);
        Assert.EndsWith("the log is " + LogFile, line);
        Assert.Contains(LoggedLines(), l => l.StartsWith("[error] Screenshot could not be written", StringComparison.Ordinal));
    }

    [Fact]
    public void VersionPrintsTheVersionTheLogBeginsWith()
    {
        GameExe.Outcome r = GameExe.RunDirect(new Dictionary<string, string?>(), "--version");
        Assert.Equal(0, r.ExitCode);
        Assert.Matches(@"^Gapwalker \d+\.\d+\.\d+\n$", r.StdOut);
        Assert.Equal("", r.StdErr);
    }
}
