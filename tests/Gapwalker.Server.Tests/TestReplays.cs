using Gapwalker.Game.Replays;

namespace Gapwalker.Server.Tests;

/// <summary>Replays for the server's tests, and the tampered copies of them.</summary>
public static class TestReplays
{
    public static (byte[] Bytes, int Score) Played(int seed, int score = 7) =>
        (ReplayFile.Write(new Replay { Seed = seed, FrameCount = 600, ClaimedScore = score, TrueScore = score }), score);

    public static byte[] WithClaim(byte[] bytes, int claim) => Edit(bytes, r => new Replay { Seed = r.Seed, FrameCount = r.FrameCount, ClaimedScore = claim, TrueScore = r.TrueScore, Build = r.Build });

    public static byte[] WithSeed(byte[] bytes, int seed) => Edit(bytes, r => new Replay { Seed = seed, FrameCount = r.FrameCount, ClaimedScore = r.ClaimedScore, TrueScore = r.TrueScore - 1, Build = r.Build });

    public static byte[] WithInputChanged(byte[] bytes) => Edit(bytes, r => new Replay { Seed = r.Seed, FrameCount = r.FrameCount, ClaimedScore = r.ClaimedScore, TrueScore = r.TrueScore - 1, Build = r.Build });

    public static byte[] WithFramesAfterEnd(byte[] bytes) => Edit(bytes, r => new Replay { Seed = r.Seed, FrameCount = r.FrameCount + 60, ClaimedScore = r.ClaimedScore, TrueScore = -1, Build = r.Build });

    public static byte[] WithBuild(byte[] bytes, string build) => Edit(bytes, r => new Replay { Seed = r.Seed, FrameCount = r.FrameCount, ClaimedScore = r.ClaimedScore, TrueScore = r.TrueScore, Build = build });

    private static byte[] Edit(byte[] bytes, Func<Replay, Replay> change) => ReplayFile.Write(change(ReplayFile.Read(bytes)));
}
