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
        using ProfileLock? again = ProfileLock.TryTake(folder.Path, out _, out _);
        Assert.NotNull(again);
    }

    [Fact]
    public void AFolderThatCannotBeLockedIsNotMistakenForOneInUse()
    {
        using var folder = new TempFolder();
        // A folder in the lock file's place: no lock can be had, and nobody holds one.
        Directory.CreateDirectory(Path.Combine(folder.Path, ProfileLock.FileName));
        Assert.Null(ProfileLock.TryTake(folder.Path, out string? inUse, out string? problem));
        Assert.Null(inUse);
        Assert.StartsWith("cannot lock the profile folder", problem);
    }
}
