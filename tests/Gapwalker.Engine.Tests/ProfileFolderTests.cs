using Gapwalker.Engine;

namespace Gapwalker.Engine.Tests;

/// <summary>
/// A game writes its profile only into the folder it locked: a folder moved or removed under a
/// running game, and another one put in its place, never gets this game's progress over another's.
/// </summary>
public sealed class ProfileFolderTests : IDisposable
{
    private readonly TempFolder root = new();

    public void Dispose() => root.Dispose();

    private string Folder => root.File("profile");

    // What happens to the folder while game A runs, and whether game B then runs on the new one.
    [Theory]
    [InlineData("moved, made again, another game buys there", true)]
    [InlineData("removed, made again, another game buys there", true)]
    [InlineData("moved, made again, another game buys there and quits", true)]
    [InlineData("removed, made again, another game holds it", false)]
    [InlineData("moved, made again empty", false)]
    [InlineData("removed", false)]
    public void AGameWritesOnlyIntoTheFolderItLocked(string what, bool otherProfile)
    {
        if (!OperatingSystem.IsLinux()) return;
        using ProfileLock lockA = ProfileLock.TryTake(Folder, out _, out _)!;
        var a = new PreferenceStore(Folder, lockA);
        a.SetInt("coin", 900);

        if (what.StartsWith("moved", StringComparison.Ordinal)) Directory.Move(Folder, root.File("moved"));
        else Directory.Delete(Folder, recursive: true);
        ProfileLock? lockB = null;
        if (what.Contains("made again", StringComparison.Ordinal)) Directory.CreateDirectory(Folder);
        if (what.Contains("another game", StringComparison.Ordinal))
        {
            lockB = ProfileLock.TryTake(Folder, out string? inUse, out _);
            Assert.Null(inUse);
            if (otherProfile)
            {
                var b = new PreferenceStore(Folder, lockB);
                b.SetInt("heroNinjia", 1);
                b.SetInt("coin", 5000);
            }
            if (what.EndsWith("quits", StringComparison.Ordinal)) lockB!.Dispose();
        }

        a.SetInt("coin", 901);
        a.RetrySave();

        string file = Path.Combine(Folder, PreferenceStore.FileName);
        if (otherProfile || what.Contains("holds", StringComparison.Ordinal))
        {
            // Another game's folder: A stops writing there, and says so.
            Assert.True(a.HasUnsavedChanges);
            if (otherProfile)
            {
                Assert.True(PreferenceStore.TryRead(file, out var kept));
                Assert.Equal((1, 5000), (kept.Ints["heroNinjia"], kept.Ints["coin"]));
            }
            else Assert.False(File.Exists(file));
        }
        else
        {
            // A folder of nobody's: A's again, locked, with A's progress.
            Assert.False(a.HasUnsavedChanges);
            Assert.True(PreferenceStore.TryRead(file, out var saved));
            Assert.Equal(901, saved.Ints["coin"]);
            Assert.Null(ProfileLock.TryTake(Folder, out string? inUse, out _));
            Assert.NotNull(inUse);
        }
        lockB?.Dispose();
    }
}
