/*
 * Drives the static Log against real files in temporary folders and against a replaced
 * Console.Error, then reads back what was written. Log's state is process-wide, so tests that
 * change its free-space margin, its echo or the error stream put them back in a finally block. A
 * test that opens a log closes it before reading the file.
 */
using Gapwalker.Engine;

namespace Gapwalker.Engine.Tests;

/// <summary>The log file's edges: its limit, what is planted at its names, and standard error.</summary>
[Collection(WorldCollection.Name)]
public class LogFileTests
{
    [Fact]
    public void ALogOfExactlyItsLimitIsKeptAndTheNextLineStartsANewOne()
    {
        TestWorld.Create();
        using var folder = new TempFolder();
        string path = folder.File("gapwalker.log");
        // The filler and its newline add up to exactly MaxFileBytes, the largest size that opening
        // leaves in place.
        File.WriteAllText(path, new string('x', (int)Log.MaxFileBytes - 1) + "\n");
        Log.OpenFile(path);
        bool keptAtOpening = !File.Exists(path + ".old");
        Log.Info("one");
        Log.Info("two");
        Log.CloseFile();

        Assert.True(keptAtOpening);
        // "one" still went into the full file and took it past the limit; only then was the file
        // set aside, so "two" begins the new one.
        Assert.EndsWith("[info] one\n", File.ReadAllText(path + ".old"));
        Assert.EndsWith("[info] two", Assert.Single(File.ReadAllLines(path)));
    }

    public static TheoryData<string> Planted => new() { "old log a folder", "log a folder", "log a hard link" };

    [Theory]
    [MemberData(nameof(Planted))]
    public void WhatIsPlantedAtTheLogsNamesNeverStopsTheLogNorIsWrittenThrough(string what)
    {
        if (!OperatingSystem.IsLinux()) return;
        TestWorld.Create();
        using var folder = new TempFolder();
        using var outside = new TempFolder();
        string path = folder.File("gapwalker.log");
        string victim = outside.File("victim");
        File.WriteAllText(victim, "precious\n");
        switch (what)
        {
            case "old log a folder":
                // Ten bytes over the limit, so opening wants to set the log aside under a name
                // that a folder already holds.
                File.WriteAllText(path, new string('x', (int)Log.MaxFileBytes + 10));
                Directory.CreateDirectory(path + ".old");
                break;
            case "log a folder": Directory.CreateDirectory(path); break;
            // A hard link is the victim file itself under a second name, with no link target to
            // give it away, so appending to the log would write into the victim.
            case "log a hard link": Assert.Equal(0, Posix.Link(victim, path)); break;
        }

        // The second start shows that the first left an ordinary log behind: it has to append,
        // which makes two lines.
        for (int start = 0; start < 2; start++)
        {
            Log.OpenFile(path);
            Log.Info("start " + start);
            Log.CloseFile();
        }

        Assert.Equal("precious\n", File.ReadAllText(victim));
        string[] lines = File.ReadAllLines(path);
        Assert.Equal(2, lines.Length);
        Assert.EndsWith("[info] start 1", lines[1]);
    }

    [Fact]
    public void DelAndOtherControlsAreEscaped()
    {
        // The verbatim string expects a backslash, u and four hex digits for each control. The
        // tilde, U+007E, comes just before DEL and stays as it is.
        Assert.Equal(@"a\u007Fb\u009Bc\u0007", Log.Escaped("a\u007Fb\u009Bc\u0007"));
        Assert.Equal("plain ~ text", Log.Escaped("plain ~ text"));
    }

    [Fact]
    public void EachEntryIsOneLineOnStandardError()
    {
        TestWorld.Create();
        // A unique marker picks this test's lines out of anything else written to standard error
        // meanwhile.
        string marker = "entry-" + Guid.NewGuid().ToString("N");
        TextWriter before = Console.Error;
        var seen = new StringWriter();
        bool echo = Log.EchoToStandardError;
        Console.SetError(seen);
        Log.EchoToStandardError = true;
        try
        {
            Log.Warning(marker + " first\nforged [error] line\r\u007F");
            Log.Info(marker + " second");
        }
        finally
        {
            Console.SetError(before);
            Log.EchoToStandardError = echo;
        }
        string[] ours = seen.ToString().Split('\n').Where(l => l.Contains(marker)).ToArray();
        Assert.Equal(2, ours.Length);
        // Trims only a real carriage return from the line ending; the escaped one is a backslash
        // and an r.
        Assert.EndsWith(@"[warning] " + marker + @" first\nforged [error] line\r\u007F", ours[0].TrimEnd('\r'));
        Assert.EndsWith("[info] " + marker + " second", ours[1]);
        // A line broken at the newline would leave a piece without the marker, which the count of
        // two would miss.
        Assert.DoesNotContain(seen.ToString().Split('\n'), l => l.StartsWith("forged"));
    }

    [Fact]
    public void TheLogLeavesItsMarginOfTheDiskFreeAndSaysWhatItLeftOut()
    {
        TestWorld.Create();
        using var folder = new TempFolder();
        string path = folder.File("gapwalker.log");
        long before = Log.KeepFreeBytes;
        try
        {
            Log.OpenFile(path);
            Log.Info("with room");
            // A margin larger than any disk: the disk is as good as full for the log.
            Log.KeepFreeBytes = long.MaxValue / 2;
            for (int i = 0; i < 3; i++) Log.Info("no room " + i);
            Log.KeepFreeBytes = 0;
            Log.Info("room again");
            Log.CloseFile();
        }
        finally
        {
            Log.KeepFreeBytes = before;
        }
        string[] lines = File.ReadAllLines(path);
        Assert.Equal(3, lines.Length);
        Assert.EndsWith("[info] with room", lines[0]);
        // The three lines of the loop are counted, and the notice is written ahead of the first
        // line that fits again.
        Assert.Contains("[warning] 3 log lines were left out while the disk was nearly full", lines[1]);
        Assert.EndsWith("[info] room again", lines[2]);
        // The lines left out of the file are still in the tail the game and the tests read.
        Assert.True(Log.Contains("no room 2"));
    }
}
