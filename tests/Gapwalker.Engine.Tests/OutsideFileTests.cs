/*
 * Checks how OutsideFile behaves when something else already holds the name it is about to use.
 * Plant puts one of six obstacles at a path, a test then opens, reads, moves or writes over that
 * path, and AssertOutsideUntouched looks in a second temp folder for damage done through a link.
 * xunit builds a new instance for each case, so no case sees another's folders or victim.
 * TempNameSeam and FsyncSeam are static hooks that outlive an instance, so the tests that set them
 * clear them in a finally block.
 */
using System.Runtime.InteropServices;
using Gapwalker.Engine;

namespace Gapwalker.Engine.Tests;

/// <summary>What the game finds planted in its data folder must never be followed, block it or be written through.</summary>
public sealed class OutsideFileTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly TempFolder outside = new();
    private const string Precious = "precious victim content";

    public OutsideFileTests() => File.WriteAllText(Victim, Precious);

    public void Dispose()
    {
        folder.Dispose();
        outside.Dispose();
    }

    private string Victim => outside.File("victim.txt");

    /// <summary>
    /// Each label must match a case in Plant: that switch has no default, so an unknown label would
    /// plant nothing and the test would run on a free name.
    /// </summary>
    public static TheoryData<string> Planted => new() { "link to a file", "dangling link", "link to a pipe", "named pipe", "folder", "hard link" };

    private void Plant(string what, string path)
    {
        switch (what)
        {
            case "link to a file": File.CreateSymbolicLink(path, Victim); break;
            // The target does not exist, so a write that followed the link would create it;
            // AssertOutsideUntouched looks for that name.
            case "dangling link": File.CreateSymbolicLink(path, outside.File("made-outside")); break;
            case "link to a pipe":
                // Nothing holds the other end of this pipe, so a plain blocking open to read it
                // would wait for ever.
                Assert.Equal(0, Posix.MakeFifo(outside.File("pipe")));
                File.CreateSymbolicLink(path, outside.File("pipe"));
                break;
            case "named pipe": Assert.Equal(0, Posix.MakeFifo(path)); break;
            // Creates both levels, so the folder is not empty and a non-recursive delete cannot
            // remove it.
            case "folder": Directory.CreateDirectory(Path.Combine(path, "inside")); break;
            // Both names now lead to the same data, so a write in place through path would change
            // the victim. Hard links cannot cross file systems, so both temp folders must be on
            // the same one.
            case "hard link": Assert.Equal(0, Posix.Link(Victim, path)); break;
        }
    }

    private void AssertOutsideUntouched()
    {
        Assert.Equal(Precious, File.ReadAllText(Victim));
        Assert.DoesNotContain("made-outside", outside.Names());
    }

    /// <summary>
    /// Races the work, on a pool thread, against a ten-second delay, so that a blocked open fails
    /// the test instead of stalling the run. Hung work is not cancelled. The second await hands
    /// back the result or rethrows what the work threw.
    /// </summary>
    private static async Task<T> WithinSeconds<T>(Func<T> work, string what)
    {
        Task<T> task = Task.Run(work);
        Assert.True(await Task.WhenAny(task, Task.Delay(TimeSpan.FromSeconds(10))) == task, what + " hung");
        return await task;
    }

    [Theory]
    [MemberData(nameof(Planted))]
    public async Task AFileWrittenInPlaceIsAlwaysAFileOfOurOwn(string what)
    {
        // Plant calls libc.so.6 for pipes and hard links, so these cases run on Linux only.
        if (!OperatingSystem.IsLinux()) return;
        string path = folder.File("gapwalker.log");
        Plant(what, path);

        string? replaced = null;
        // The lambda sets replaced on a pool thread; awaiting it first is what makes the value
        // ready for the assert below.
        using (FileStream own = await WithinSeconds(() => OutsideFile.OpenOwn(path, append: true, out replaced), "opening"))
            own.Write("ours\n"u8);

        Assert.NotNull(replaced);
        // The whole text must match even though the file was opened to append: appending to the
        // hard link would have given the victim's text followed by "ours".
        Assert.Equal("ours\n", File.ReadAllText(path));
        Assert.False(OutsideFile.IsSymbolicLink(path));
        AssertOutsideUntouched();
    }

    [Theory]
    [MemberData(nameof(Planted))]
    public async Task OnlyARegularFileThatIsNoLinkIsRead(string what)
    {
        if (!OperatingSystem.IsLinux()) return;
        string path = folder.File("standin-leaderboard.txt");
        Plant(what, path);
        // The victim's 23 bytes are well under the cap of 1024, so in the hard link case size
        // cannot be the reason for a refusal.
        OutsideRead read = await WithinSeconds(() => OutsideFile.TryRead(path, 1024, out _, out _), "reading");
        // A hard link is a regular file, and reading it harms nothing.
        Assert.Equal(what == "hard link" ? OutsideRead.Ok : OutsideRead.NotAFile, read);
    }

    [Fact]
    public void APathWhoseParentIsAFileReadsAsMissing()
    {
        // Linux reports a file in the middle of a path with another error (ENOTDIR) than an absent
        // name (ENOENT); the caller must still see Missing.
        File.WriteAllText(folder.File("profile"), "a file, not a folder");
        Assert.Equal(OutsideRead.Missing, OutsideFile.TryRead(folder.File("profile/preferences.json"), 1024, out _, out string? problem));
        Assert.Equal("not found", problem);
    }

    [Fact]
    public void TempNamesCannotBeGuessedAndAreNeverOpenedTwice()
    {
        string target = folder.File("preferences.json");
        var names = new HashSet<string>();
        for (int i = 0; i < 20; i++)
        {
            using FileStream f = OutsideFile.CreateTemp(target, out string temp);
            Assert.StartsWith(target + "." + Environment.ProcessId + ".", temp);
            Assert.True(names.Add(temp));
        }
        // The streams are closed but their files stay, so twenty entries mean twenty separate
        // files and that the target itself was not created.
        Assert.Equal(20, folder.Names().Length);
    }

    [Theory]
    [MemberData(nameof(Planted))]
    public void MovingIntoPlaceReplacesOnlyTheNameNeverWhatItLeadsTo(string what)
    {
        if (!OperatingSystem.IsLinux()) return;
        string target = folder.File("preferences.json");
        Plant(what, target);
        using (FileStream f = OutsideFile.CreateTemp(target, out string temp))
        {
            f.Write("{}"u8);
            // Closing first pushes the buffered bytes into the file before it takes the target's
            // name. The using block disposes it a second time, which does nothing.
            f.Dispose();
            // A rename swaps the name itself and does not follow a link there, but it cannot put a
            // file over a folder, so that case needs the folder moved away first.
            OutsideFile.MoveOver(temp, target);
        }
        Assert.Equal("{}", File.ReadAllText(target));
        Assert.False(OutsideFile.IsSymbolicLink(target));
        AssertOutsideUntouched();
        // A folder is someone's: kept aside with what it held.
        if (what == "folder") Assert.Single(Directory.GetDirectories(folder.Path, "preferences.json.aside-*"));
    }

    [Theory]
    [MemberData(nameof(Planted))]
    public void AWholeWriteOverWhateverHoldsTheNameLeavesOnlyOurFile(string what)
    {
        if (!OperatingSystem.IsLinux()) return;
        string target = folder.File("standin-leaderboard.txt");
        Plant(what, target);
        OutsideFile.WriteWhole(target, "12\n"u8, backup: target + ".bak");
        Assert.Equal("12\n", File.ReadAllText(target));
        Assert.False(OutsideFile.IsSymbolicLink(target));
        Assert.DoesNotContain(folder.Names(), n => n.EndsWith(".tmp", StringComparison.Ordinal));
        AssertOutsideUntouched();
    }

    [Theory]
    [MemberData(nameof(Planted))]
    public void WhateverWasPlantedAtTheTempNameIsNeitherFollowedNorWrittenInto(string what)
    {
        if (!OperatingSystem.IsLinux()) return;
        string target = folder.File("standin-leaderboard.txt");
        // This is the name a temp file gets when the number drawn is 0xabc: the target, the
        // process id, then 000000000abc and .tmp.
        string planted = $"{target}.{Environment.ProcessId}.{0xabcL:x12}.tmp";
        Plant(what, planted);
        // The first number collides with what was planted and the second is free. An empty queue
        // at the end proves that both were drawn; a third draw would throw.
        var names = new Queue<long>([0xabcL, 0xdefL]);
        OutsideFile.TempNameSeam = names.Dequeue;
        try
        {
            OutsideFile.WriteWhole(target, "12\n"u8);
        }
        finally
        {
            OutsideFile.TempNameSeam = null;
        }
        Assert.Empty(names);
        Assert.Equal("12\n", File.ReadAllText(target));
        // Guards against a write that frees its first temp name by removing whatever holds it.
        Assert.True(Path.Exists(planted) || OutsideFile.IsSymbolicLink(planted), "what was planted lost its name");
        AssertOutsideUntouched();
    }

    [Fact]
    public void AWholeWriteIsOnTheDiskBeforeItsRenameAndTheFolderIsSyncedAfterIt()
    {
        if (!OperatingSystem.IsLinux()) return;
        string target = folder.File("preferences.json");
        File.WriteAllText(target, "old");
        var seen = new List<string>();
        // Stands in for the real sync and reports success with 0, noting at each call what is
        // being synced and what the target holds at that moment.
        OutsideFile.FsyncSeam = fd =>
        {
            // Linux shows each open descriptor as a link to its path, which turns the bare number
            // back into a name. That path has its links resolved, so folder.Path must contain none
            // for the comparison to match.
            string synced = new FileInfo($"/proc/self/fd/{fd}").LinkTarget!;
            // The temp file is read back by name, so its text shows up only if it has already left
            // the stream's buffer. Anything unexpected is recorded by its path, which makes a
            // failing assert readable.
            string what = synced == folder.Path ? "folder" : OutsideFile.IsTempOf(Path.GetFileName(synced), "preferences.json", out _) ? "temp " + File.ReadAllText(synced) : synced;
            seen.Add($"{what}, target {File.ReadAllText(target)}");
            return 0;
        };
        try
        {
            OutsideFile.WriteWhole(target, "new"u8, backup: target + ".bak");
        }
        finally
        {
            OutsideFile.FsyncSeam = null;
        }
        // Both syncs matter: without the first, a crash could leave the new name on a file with no
        // content; without the second, the rename itself could be lost.
        Assert.Equal(["temp new, target old", "folder, target new"], seen);
    }

    [Fact]
    public void AWriteWhoseSyncFailsFailsAndLeavesTheOldFileAndNoTemp()
    {
        if (!OperatingSystem.IsLinux()) return;
        string target = folder.File("preferences.json");
        File.WriteAllText(target, "old");
        OutsideFile.FsyncSeam = fd =>
        {
            // Sets the error code that a failed native call would leave behind, to go with the -1
            // returned.
            Marshal.SetLastPInvokeError(5); // EIO: the disk could not take it
            return -1;
        };
        try
        {
            Assert.Throws<IOException>(() => OutsideFile.WriteWhole(target, "new"u8));
        }
        finally
        {
            OutsideFile.FsyncSeam = null;
        }
        Assert.Equal("old", File.ReadAllText(target));
        // The exact list also rules out a stray backup, not just a temp file.
        Assert.Equal(["preferences.json"], folder.Names());
    }

    // Launches remove the temp files a kill left, by this pattern: it must know every name a write makes, and nothing else.
    [Theory]
    [InlineData("p.px.123.0a1b2c3d4e5f.tmp", true, 123)]
    [InlineData("p.px.123.tmp", true, 123)]
    [InlineData("p.px.tmp", false, 0)]
    [InlineData("p.px.123.0a1b2c3d4e5.tmp", false, 0)]
    [InlineData("p.px.123.0a1b2c3d4e5f6.tmp", false, 0)]
    [InlineData("p.px.123.0a1b2c3d4e5g.tmp", false, 0)]
    [InlineData("p.px.-1.0a1b2c3d4e5f.tmp", false, 0)]
    [InlineData("q.px.123.0a1b2c3d4e5f.tmp", false, 0)]
    [InlineData("p.px.123.0a1b2c3d4e5f", false, 0)]
    public void TempNamesAreKnownByTheirPattern(string name, bool ours, int pid)
    {
        // After the process id come exactly twelve hex digits or nothing: eleven, thirteen or a
        // "g" are refused, as are a negative id, another file's name and a missing .tmp. A refused
        // name gives the process id 0.
        Assert.Equal(ours, OutsideFile.IsTempOf(name, "p.px", out int found));
        Assert.Equal(pid, found);
        // Runs a name fresh from CreateTemp through the same check, so that maker and pattern
        // cannot drift apart.
        using (OutsideFile.CreateTemp(folder.File("p.px"), out string made))
        {
            Assert.True(OutsideFile.IsTempOf(Path.GetFileName(made), "p.px", out int mine));
            Assert.Equal(Environment.ProcessId, mine);
        }
    }

    [Fact]
    public void AFolderOfOursThatIsALinkIsMadeARealFolderAndItsTargetLeftAlone()
    {
        if (!OperatingSystem.IsLinux()) return;
        string cache = folder.File("art-cache");
        Directory.CreateSymbolicLink(cache, outside.Path);
        Assert.True(OutsideFile.EnsureFolder(cache, out string? replaced));
        Assert.Equal("a link", replaced);
        Assert.True(OutsideFile.IsRealDirectory(cache));
        // Had the link been emptied through instead of removed, victim.txt would be gone.
        Assert.Equal(["victim.txt"], outside.Names());
    }
}
