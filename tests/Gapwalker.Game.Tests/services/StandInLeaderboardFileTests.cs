/*
 * Checks how StandInLeaderboard opens and saves when something other than a plain file already
 * sits at its path. xUnit builds and disposes an instance for each case, so each case gets two
 * fresh folders: one for the leaderboard, one for a file that must stay unchanged. Off Linux the
 * tests return early and pass without checking anything.
 */
using Gapwalker.Game;

namespace Gapwalker.Game.Tests;

/// <summary>The stand-in leaderboard's file beside the profile: never waited on, never written through a planted name.</summary>
public sealed class StandInLeaderboardFileTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("gapwalker-standin-file-").FullName;
    private readonly string outside = Directory.CreateTempSubdirectory("gapwalker-standin-outside-").FullName;

    public void Dispose()
    {
        Directory.Delete(folder, true);
        Directory.Delete(outside, true);
    }

    private string File_ => Path.Combine(folder, StandInLeaderboard.FileName);

    [Fact]
    public async Task ALeaderboardFileThatIsANamedPipeCountsAsEmptyAtOnce()
    {
        if (!OperatingSystem.IsLinux()) return;
        Assert.Equal(0, Posix.MakeFifo(File_));
        // Opened on another thread and raced against ten seconds, because opening a pipe that has
        // no writer can block for good.
        var opening = Task.Run(() => new StandInLeaderboard(File_));
        Assert.True(await Task.WhenAny(opening, Task.Delay(TimeSpan.FromSeconds(10), TestContext.Current.CancellationToken)) == opening, "opening the leaderboard hung");
        StandInLeaderboard board = await opening;
        Assert.Empty(board.Entries);
        board.Add(30);
        // A second instance reads the path afresh, so 30 really was saved where the pipe stood.
        Assert.Equal([30], new StandInLeaderboard(File_).Entries.Select(e => e.Score));
    }

    [Theory]
    [InlineData("standin-leaderboard.txt.tmp")]
    [InlineData("standin-leaderboard.txt")]
    public void ALinkAtTheFilesNamesIsReplacedNeverWrittenThrough(string name)
    {
        if (!OperatingSystem.IsLinux()) return;
        string victim = Path.Combine(outside, "victim");
        File.WriteAllText(victim, "precious victim content");
        File.CreateSymbolicLink(Path.Combine(folder, name), victim);

        var board = new StandInLeaderboard(File_);
        board.Add(12);
        board.Add(40);

        Assert.Equal("precious victim content", File.ReadAllText(victim));
        Assert.Equal([40], new StandInLeaderboard(File_).Entries.Select(e => e.Score));
        // No link target: the name now holds a file of its own.
        Assert.Null(new FileInfo(File_).LinkTarget);
    }
}
