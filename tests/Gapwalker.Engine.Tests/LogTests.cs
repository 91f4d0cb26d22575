using Gapwalker.Engine;

namespace Gapwalker.Engine.Tests;

public class LogTests
{
    [Fact]
    public void LinesGoToTheFileWithTheirLevelAndToTheTail()
    {
        World.Reset();
        using var folder = new TempFolder();
        string path = Path.Combine(folder.Path, "logs", "gapwalker.log");
        Log.OpenFile(path);
        try
        {
            Log.Info("started");
            Log.Warning("no audio device");
            Log.Error("font failed");
        }
        finally
        {
            Log.CloseFile();
        }
        Log.Info("after closing");

        string[] lines = File.ReadAllLines(path);
        Assert.Equal(3, lines.Length);
        Assert.EndsWith(" [info] started", lines[0]);
        Assert.EndsWith(" [warning] no audio device", lines[1]);
        Assert.EndsWith(" [error] font failed", lines[2]);
        Assert.Equal(new[] { LogLevel.Info, LogLevel.Warning, LogLevel.Error, LogLevel.Info }, Log.Recent().Select(e => e.Level));
        Assert.True(Log.Contains("after closing"));
        Assert.False(Log.Contains("after"));
    }

    [Fact]
    public void ALogFileThatGrewTooBigIsKeptAsTheOldOneAndANewOneBegun()
    {
        World.Reset();
        using var folder = new TempFolder();
        string path = folder.File("gapwalker.log");
        File.WriteAllText(path, new string('x', (int)Log.MaxFileBytes + 1));
        Log.OpenFile(path);
        Log.Info("fresh");
        Log.CloseFile();
        Assert.EndsWith("[info] fresh", File.ReadAllText(path).TrimEnd());
        Assert.Equal(Log.MaxFileBytes + 1, new FileInfo(path + ".old").Length);

        Log.OpenFile(path);
        Log.Info("appended");
        Log.CloseFile();
        Assert.Equal(2, File.ReadAllLines(path).Length);
    }

    [Fact]
    public void TheTailKeepsTheLatestLinesOnly()
    {
        World.Reset();
        bool echo = Log.EchoToStandardError;
        Log.EchoToStandardError = false;
        try
        {
            for (int i = 0; i < 2500; i++) Log.Info("line " + i);
        }
        finally
        {
            Log.EchoToStandardError = echo;
        }
        Assert.Equal(2000, Log.Recent().Count);
        Assert.Equal("line 2499", Log.Recent()[^1].Message);
        Assert.False(Log.Contains("line 499"));
    }
}
