/*
 * Follows the static Log through opening a file, writing at three levels, starting a new file at
 * the size limit and closing, and checks the tail in memory that Log.Recent returns and
 * Log.Contains searches. Tests that open a file close it before reading it back. Those that
 * silence the echo to standard error restore it in a finally block, because the setting outlives
 * the test.
 */
using Gapwalker.Engine;

namespace Gapwalker.Engine.Tests;

[Collection(WorldCollection.Name)]
public class LogTests
{
    [Fact]
    public void LinesGoToTheFileWithTheirLevelAndToTheTail()
    {
        TestWorld.Create();
        using var folder = new TempFolder();
        // The logs folder does not exist yet, so OpenFile has to create it.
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
        // With the file closed this line reaches only the tail, which is why the file has three
        // lines and the tail four.
        Log.Info("after closing");

        string[] lines = File.ReadAllLines(path);
        Assert.Equal(3, lines.Length);
        Assert.EndsWith(" [info] started", lines[0]);
        Assert.EndsWith(" [warning] no audio device", lines[1]);
        Assert.EndsWith(" [error] font failed", lines[2]);
        // An exact list, so it relies on the tail being empty after TestWorld.Create.
        Assert.Equal(new[] { LogLevel.Info, LogLevel.Warning, LogLevel.Error, LogLevel.Info }, Log.Recent().Select(e => e.Level));
        Assert.True(Log.Contains("after closing"));
        // Contains looks for a whole message, not a part of one.
        Assert.False(Log.Contains("after"));
    }

    [Fact]
    public void LinesOfAnyLengthAndScriptAreWrittenWholeAfterTheirTime()
    {
        TestWorld.Create();
        bool echo = Log.EchoToStandardError;
        Log.EchoToStandardError = false;
        using var folder = new TempFolder();
        string path = Path.Combine(folder.Path, "gapwalker.log");
        // Each of these Chinese characters takes three bytes in UTF-8, so 3000 of them make 9000
        // bytes. The short line after one of 20,000 characters would show any leftovers of the
        // longer one.
        string[] messages = ["游戏结束", new string('x', 20_000), "short", new string('字', 3000) + "!", "again 游戏"];
        Log.OpenFile(path);
        try
        {
            foreach (string m in messages) Log.Info(m);
        }
        finally
        {
            Log.CloseFile();
            Log.EchoToStandardError = echo;
        }

        string[] lines = File.ReadAllLines(path, System.Text.Encoding.UTF8);
        Assert.Equal(messages.Length, lines.Length);
        for (int i = 0; i < messages.Length; i++)
        {
            Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} \[info\] ", lines[i]);
            // The format text serves only for its length: 24 characters of date, time and space
            // are cut off, leaving the level and the message.
            Assert.Equal("[info] " + messages[i], lines[i]["yyyy-MM-dd HH:mm:ss.fff ".Length..]);
        }
    }

    [Fact]
    public void ALogFileThatGrewTooBigIsKeptAsTheOldOneAndANewOneBegun()
    {
        TestWorld.Create();
        using var folder = new TempFolder();
        string path = folder.File("gapwalker.log");
        File.WriteAllText(path, new string('x', (int)Log.MaxFileBytes + 1));
        Log.OpenFile(path);
        Log.Info("fresh");
        Log.CloseFile();
        Assert.EndsWith("[info] fresh", File.ReadAllText(path).TrimEnd());
        // The old file keeps its full size, so it was set aside whole and not cut down to the
        // limit.
        Assert.Equal(Log.MaxFileBytes + 1, new FileInfo(path + ".old").Length);

        Log.OpenFile(path);
        Log.Info("appended");
        Log.CloseFile();
        // The new file is far below the limit, so opening it again appends: "fresh" and "appended"
        // make two lines.
        Assert.Equal(2, File.ReadAllLines(path).Length);
    }

    [Fact]
    public void TheLogStaysUnderItsLimitWhileTheGameRuns()
    {
        TestWorld.Create();
        using var folder = new TempFolder();
        string path = folder.File("gapwalker.log");
        bool echo = Log.EchoToStandardError;
        Log.EchoToStandardError = false;
        Log.OpenFile(path);
        try
        {
            string filler = new('x', 200);
            // The messages alone add up to about three times the limit, so the file has to be
            // replaced more than once during the loop.
            for (int i = 0; i < 3 * Log.MaxFileBytes / 200; i++) Log.Info(filler);
            Log.Info("latest");
        }
        finally
        {
            Log.CloseFile();
            Log.EchoToStandardError = echo;
        }

        Assert.True(new FileInfo(path).Length <= Log.MaxFileBytes, $"log is {new FileInfo(path).Length} bytes");
        // The line that crosses the limit still goes into the file being set aside. Here it is 24
        // bytes of time, 7 of level, 200 of filler and a newline, 232 in all, which fits in the
        // allowance of 300.
        Assert.True(new FileInfo(path + ".old").Length <= Log.MaxFileBytes + 300);
        Assert.EndsWith("[info] latest", File.ReadAllLines(path)[^1]);
        // Only two names remain after several changes of file, so each old log replaces the one
        // before it.
        Assert.Equal(new[] { "gapwalker.log", "gapwalker.log.old" }, folder.Names());
    }

    /// <summary>A disk that is full: every write and flush fails, and so does closing.</summary>
    private sealed class FullDisk : MemoryStream
    {
        /// <summary>
        /// Both forms of Write are overridden, since a caller may use the array or the span one and
        /// MemoryStream would accept the bytes.
        /// </summary>
        public override void Write(byte[] buffer, int offset, int count) => throw new IOException("No space left on device");
        public override void Write(ReadOnlySpan<byte> buffer) => throw new IOException("No space left on device");
        public override void Flush() => throw new IOException("No space left on device");
        /// <summary>
        /// Closing a stream ends here, so CloseFile meets a failure even if nothing is left to
        /// flush.
        /// </summary>
        protected override void Dispose(bool disposing) => throw new IOException("No space left on device");
    }

    [Fact]
    public void ClosingTheLogOnAFullDiskNeverThrows()
    {
        TestWorld.Create();
        Log.OpenStream(new FullDisk());
        Log.Error("Preferences: could not write preferences.json: No space left on device");
        Log.Info("still going");
        // Record.Exception returns null when the call throws nothing.
        Assert.Null(Record.Exception(Log.CloseFile));
        Assert.True(Log.Contains("still going"));
    }

    [Theory]
    [InlineData("symbolic link")]
    [InlineData("named pipe")]
    public async Task SomethingPlantedAsTheLogIsReplacedByAFileOfOurOwn(string what)
    {
        if (!OperatingSystem.IsLinux()) return;
        TestWorld.Create();
        using var folder = new TempFolder();
        string path = folder.File("gapwalker.log");
        string victim = folder.File("victim.txt");
        File.WriteAllText(victim, "untouched\n");
        if (what == "symbolic link") File.CreateSymbolicLink(path, victim);
        else await System.Diagnostics.Process.Start("mkfifo", path)!.WaitForExitAsync(TestContext.Current.CancellationToken);

        // Opening a named pipe for writing blocks until someone reads from it. Run as a task and
        // raced against ten seconds, a hang fails this test instead of stopping the whole run.
        var opening = Task.Run(() => Log.OpenFile(path));
        Assert.True(await Task.WhenAny(opening, Task.Delay(TimeSpan.FromSeconds(10), TestContext.Current.CancellationToken)) == opening, "opening the log hung");
        Log.Info("ours");
        Log.CloseFile();

        Assert.Equal("untouched\n", File.ReadAllText(victim));
        // A null LinkTarget means the path is no longer a symbolic link.
        Assert.Null(new FileInfo(path).LinkTarget);
        Assert.EndsWith("[info] ours", Assert.Single(File.ReadAllLines(path)));
    }

    [Fact]
    public void ControlCharactersOfALoggedValueAreEscapedSoNoLineCanBeForged()
    {
        TestWorld.Create();
        using var folder = new TempFolder();
        string path = folder.File("gapwalker.log");
        // Holds a newline with a complete false entry behind it, then a carriage return, a tab, an
        // escape sequence, a null, and the Unicode line breaks U+0085 and U+2028.
        string channel = "GOOGLE\n2026-12-24 03:00:00.000 [error] forged\r\t\u001b[2J\u0000\u0085\u2028end";
        Log.OpenFile(path);
        Log.Info("_channel:" + channel);
        Log.Info("next");
        Log.CloseFile();

        string[] lines = File.ReadAllLines(path);
        Assert.Equal(2, lines.Length);
        Assert.EndsWith(@"[info] _channel:GOOGLE\n2026-12-24 03:00:00.000 [error] forged\r\t\u001B[2J\u0000\u0085\u2028end", lines[0]);
        Assert.EndsWith("[info] next", lines[1]);
        // The game's own record of the line keeps the value as it was.
        Assert.True(Log.Contains("_channel:" + channel));
    }

    [Fact]
    public void TheTailKeepsTheLatestLinesOnly()
    {
        TestWorld.Create();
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
