using Gapwalker.Engine;
using Gapwalker.Game.Replays;

namespace Gapwalker.Game.Tests;

/// <summary>Bot runs recorded headless, written, read back and verified in worlds of their own.</summary>
[Collection(WorldCollection.Name)]
public class ReplayTests
{
    /// <summary>Plays a seeded bot session until it has finished <paramref name="runs"/> runs; their replays as written.</summary>
    internal static List<byte[]> RecordBotRuns(int seed, float missRate, int runs, int coins = 0, Action<Runs>? onLoad = null)
    {
        bool echo = Log.EchoToStandardError;
        Log.EchoToStandardError = false;
        try
        {
            World w = TestWorld.Create(seed: seed).With(new LaunchOptions { Autoplay = true, MissRate = missRate, Seed = seed });
            PlayerInfo.Instance.Coin = coins;
            GameScenes.Load(w, GameScenes.Default);
            var files = new List<byte[]>();
            Runs keeper = Runs.Of(w);
            keeper.Finished += r => files.Add(ReplayFile.Write(r));
            onLoad?.Invoke(keeper);
            var host = new HeadlessHost();
            Assert.True(host.StepUntil(() => files.Count >= runs, 2_000_000), $"only {files.Count} runs finished");
            Assert.Equal(0, w.ExceptionCount);
            return files;
        }
        finally
        {
            Log.EchoToStandardError = echo;
        }
    }

    [Theory]
    [InlineData(3, 0.3f, 0)]
    [InlineData(11, 0.1f, 500)]
    public void RecordedRunsVerifyToTheirScores(int seed, float missRate, int coins)
    {
        List<byte[]> files = RecordBotRuns(seed, missRate, runs: 6, coins);
        int revived = 0;
        foreach (byte[] file in files)
        {
            Replay r = ReplayFile.Read(file);
            Assert.False(r.Ranked);
            VerifyResult v = ReplayVerifier.Verify(r, VerifyBudget.Default, claim: r.ClaimedScore);
            Assert.True(v.Reproduced, v.Failure);
            Assert.Equal(r.ClaimedScore, v.Score);
            Assert.Equal(r.FrameCount, v.Frames);
            if (coins > 0 && r.Start.Coins >= 20) revived++;
        }
        Assert.Contains(files, f => ReplayFile.Read(f).ClaimedScore > 0);
        if (coins > 0) Assert.True(revived > 0, "no run could pay for a revive");
    }
}
