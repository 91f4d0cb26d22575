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

/// <summary>A run paused by a lost focus and by Escape, and left from the pause card, replays to its score.</summary>
[Collection(WorldCollection.Name)]
public class PausedReplayTests
{
    [Fact]
    public void ARunWithPausesAndAHomeFromThePauseCardReplaysToItsScoreAndFrames()
    {
        World w = TestWorld.Create(seed: 4);
        GameScenes.Load(w, GameScenes.Default);
        var files = new List<byte[]>();
        Runs.Of(w).Finished += r => files.Add(ReplayFile.Write(r));
        var host = new HeadlessHost();
        var hand = new Hand(host);
        host.Step(30);
        UIManager ui = UIManager.Instance;
        Up up = Up.Instance;
        hand.Clicks(UiScreenPoint.Centre(ui.homeUI!.GetComponent<HomeUI>()!.startButton!.GetComponent<RectTransform>()!), 1);
        Assert.True(host.StepUntil(() => up.currentPlayState == PlayState.StickBeginStreth && !(UiEventSystem.Current?.Swallowing(PointerDevice.Mouse) ?? false), 300));

        // A stick held with Space, the focus lost mid-hold, back and resumed by Enter, then a fresh hold.
        hand.SpaceDown();
        host.Step(8);
        hand.Away(true);
        host.Step(20);
        hand.Away(false);
        host.Step(30);
        hand.Enter();
        host.Step(30);
        hand.Space(6);
        Assert.True(host.StepUntil(() => up.currentPlayState is PlayState.StickBeginStreth or PlayState.PlayerRevive or PlayState.PlayerBeginRevive || ui.overUI!.ActiveSelf, 600));
        if (up.currentPlayState == PlayState.StickBeginStreth)
        {
            host.Step(30);
            hand.Escape();
            host.Step(30);
            UiEventSystem.Current!.Click(ui.pauseUI!.GetComponent<PauseUI>()!.homeButton!.GameObject);
        }
        Assert.True(host.StepUntil(() => files.Count > 0, 600), "the run was never booked");

        Replay r = ReplayFile.Read(files[0]);
        VerifyResult v = ReplayVerifier.Verify(r, VerifyBudget.Default, claim: r.ClaimedScore);
        Assert.True(v.Reproduced, v.Failure);
        Assert.Equal(r.ClaimedScore, v.Score);
        Assert.Equal(r.FrameCount, v.Frames);
        Assert.Contains("Paused", Log.Recent().Select(e => e.Message));
    }
}
