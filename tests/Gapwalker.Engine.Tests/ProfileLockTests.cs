using Gapwalker.Engine;

namespace Gapwalker.Engine.Tests;

public class ProfileLockTests
{
    [Fact]
    public void ASecondTakerIsToldWhoHoldsTheFolderUntilTheFirstLetsGo()
    {
        using var folder = new TempFolder();
        ProfileLock? first = ProfileLock.TryTake(folder.Path, out string? none);
        Assert.NotNull(first);
        Assert.Null(none);

        Assert.Null(ProfileLock.TryTake(folder.Path, out string? problem));
        Assert.Contains("is in use by another Gapwalker (process " + Environment.ProcessId + ")", problem);
        Assert.Contains("--profile DIR", problem);

        first!.Dispose();
        using ProfileLock? again = ProfileLock.TryTake(folder.Path, out _);
        Assert.NotNull(again);
    }
}
