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
    public void TheLogStaysUnderItsLimitWhileTheGameRuns()
    {
        World.Reset();
        using var folder = new TempFolder();
        string path = folder.File("gapwalker.log");
        bool echo = Log.EchoToStandardError;
        Log.EchoToStandardError = false;
        Log.OpenFile(path);
        try
        {
            string filler = new('x', 200);
            for (int i = 0; i < 3 * Log.MaxFileBytes / 200; i++) Log.Info(filler);
            Log.Info("latest");
        }
        finally
        {
            Log.CloseFile();
            Log.EchoToStandardError = echo;
        }

        Assert.True(new FileInfo(path).Length <= Log.MaxFileBytes, $"log is {new FileInfo(path).Length} bytes");
        Assert.True(new FileInfo(path + ".old").Length <= Log.MaxFileBytes + 300);
        Assert.EndsWith("[info] latest", File.ReadAllLines(path)[^1]);
        Assert.Equal(new[] { "gapwalker.log", "gapwalker.log.old" }, folder.Names());
    }

    /// <summary>A disk that is full: every write and flush fails, and so does closing.</summary>
    private sealed class FullDisk : MemoryStream
    {
        public override void Write(byte[] buffer, int offset, int count) => throw new IOException("No space left on device");
        public override void Write(ReadOnlySpan<byte> buffer) => throw new IOException("No space left on device");
        public override void Flush() => throw new IOException("No space left on device");
        protected override void Dispose(bool disposing) => throw new IOException("No space left on device");
    }

    [Fact]
    public void ClosingTheLogOnAFullDiskNeverThrows()
    {
        World.Reset();
        Log.OpenStream(new FullDisk());
        Log.Error("Preferences: could not write preferences.json: No space left on device");
        Log.Info("still going");
        Assert.Null(Record.Exception(Log.CloseFile));
        Assert.True(Log.Contains("still going"));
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
