using Gapwalker.Engine;

namespace Gapwalker.Engine.Tests;

public class ProfileLockTests
{
    [Fact]
    public void ASecondTakerIsToldWhoHoldsTheFolderUntilTheFirstLetsGo()
    {
        using var folder = new TempFolder();
        ProfileLock? first = ProfileLock.TryTake(folder.Path, out string? none, out string? fine);
        Assert.NotNull(first);
        Assert.Equal((null, null), (none, fine));

        Assert.Null(ProfileLock.TryTake(folder.Path, out string? inUse, out string? problem));
        Assert.Null(problem);
        Assert.Contains("is in use by another Gapwalker (process " + Environment.ProcessId + ")", inUse);
        Assert.Contains("--profile DIR", inUse);

        first!.Dispose();
        // A process another test starts at this moment holds a copy of the lock's descriptors
        // from its fork until its exec, so the lock comes free once that copy is gone.
        ProfileLock? again;
        DateTime deadline = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        while ((again = ProfileLock.TryTake(folder.Path, out _, out _)) is null && DateTime.UtcNow < deadline) Thread.Sleep(10);
        using (again) Assert.NotNull(again);
    }

    // Whatever is planted at the lock file's name, the game takes a lock of its own there,
    // leaves what a link leads to as it was, and a second game is still kept out.
    public static TheoryData<string> Planted => new() { "link to a file", "dangling link", "named pipe", "folder", "hard link" };

    [Theory]
    [MemberData(nameof(Planted))]
    public async Task SomethingPlantedAsTheLockIsReplacedAndStillKeepsASecondGameOut(string what)
    {
        if (!OperatingSystem.IsLinux()) return;
        using var folder = new TempFolder();
        using var outside = new TempFolder();
        string path = folder.File(ProfileLock.FileName);
        string victim = outside.File("victim.txt");
        File.WriteAllText(victim, "precious victim content");
        switch (what)
        {
            case "link to a file": File.CreateSymbolicLink(path, victim); break;
            case "dangling link": File.CreateSymbolicLink(path, outside.File("created-outside")); break;
            case "named pipe": Assert.Equal(0, Posix.MakeFifo(path)); break;
            case "folder": Directory.CreateDirectory(Path.Combine(path, "inside")); break;
            case "hard link": Assert.Equal(0, Posix.Link(victim, path)); break;
        }

        var taking = Task.Run(() => ProfileLock.TryTake(folder.Path, out _, out _));
        Assert.True(await Task.WhenAny(taking, Task.Delay(TimeSpan.FromSeconds(10), TestContext.Current.CancellationToken)) == taking, "taking the lock hung");
        using ProfileLock? first = await taking;

        Assert.NotNull(first);
        Assert.Contains(ProfileLock.FileName, first!.Notice);
        Assert.Equal("precious victim content", File.ReadAllText(victim));
        Assert.Equal(["victim.txt"], outside.Names());
        Assert.True(OutsideFile.IsRegularFile(path) && !OutsideFile.IsSymbolicLink(path));
        Assert.Null(ProfileLock.TryTake(folder.Path, out string? inUse, out _));
        Assert.Contains("(process " + Environment.ProcessId + ")", inUse);
    }

    [Fact]
    public void WhenTheLockFileCannotBeHadTheFolderItselfKeepsASecondGameOut()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var folder = new TempFolder();
        // A folder that cannot be set aside (its parent is read-only) stays in the lock file's place.
        string path = folder.File(ProfileLock.FileName);
        Directory.CreateDirectory(path);
        // Declared after the temporary folder, so it is disposed before it.
        using var immutable = Posix.Immutable(path);
        if (!immutable.Applied) return; // needs root and a file system with attributes

        using ProfileLock? first = ProfileLock.TryTake(folder.Path, out string? none, out string? problem);
        Assert.NotNull(first);
        Assert.Null(none);
        // The take succeeded and still reports a problem, so a caller must judge by the returned
        // lock and not by this text being null.
        Assert.Contains("the folder itself is locked", problem);
        Assert.Null(ProfileLock.TryTake(folder.Path, out string? inUse, out _));
        Assert.Contains("is in use by another Gapwalker", inUse);
    }

    [Fact]
    public void AFolderThatCannotBeLockedIsNotMistakenForOneInUse()
    {
        using var folder = new TempFolder();
        // A file where the profile folder should be: no lock can be had, and nobody holds one.
        File.WriteAllText(folder.File("profile"), "a file");
        Assert.Null(ProfileLock.TryTake(folder.File("profile"), out string? inUse, out string? problem));
        // A null lock alone does not mean another game is running; this message stays null so that
        // the user is not told to look for one.
        Assert.Null(inUse);
        Assert.StartsWith("cannot lock the profile folder", problem);
    }

    [Fact]
    public void ALockFileHoldingALongerIdNamesTheRealHolder()
    {
        using var folder = new TempFolder();
        // Twelve digits, longer than an int process id can be. If an id such as 4321 were written
        // over the start without cutting the rest, the file could read 432156789012.
        File.WriteAllText(folder.File(ProfileLock.FileName), "123456789012\n");
        using ProfileLock? first = ProfileLock.TryTake(folder.Path, out _, out _);
        Assert.NotNull(first);
        Assert.Null(ProfileLock.TryTake(folder.Path, out string? inUse, out _));
        // The closing bracket right after the id makes the check fail if old digits trail behind
        // it.
        Assert.Contains($"(process {Environment.ProcessId})", inUse);
    }
}
