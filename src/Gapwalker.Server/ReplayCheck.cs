using Gapwalker.Game.Replays;

namespace Gapwalker.Server;

/// <summary>
/// Decides whether a submitted replay earns its score: the run's seed, this build, a ranked run,
/// within the frame and time budget, and the score it reproduces equal to the claim. Replays run
/// at most one per core, so a burst queues instead of starving the rest of the server.
/// </summary>
public sealed class ReplayCheck(ServerOptions options)
{
    private readonly SemaphoreSlim cores = new(Environment.ProcessorCount, Environment.ProcessorCount);

    public readonly record struct Outcome(int Status, string Code, string? Failure, int Score);

    /// <summary>The build a replay must come from: the game this server is built with.</summary>
    public static string ExpectedBuild => Replay.CurrentBuild;

    public async Task<Outcome> CheckAsync(byte[] bytes, int seed, int claim, CancellationToken ct)
    {
        Replay replay;
        try { replay = ReplayFile.Read(bytes); }
        catch (ReplayFormatException e) { return new(400, "bad_replay", "the replay cannot be read: " + e.Message, 0); }
        if (replay.Build != ExpectedBuild) return new(422, "other_build", $"the replay was played on build {replay.Build}, this server takes {ExpectedBuild}", 0);
        if (replay.Seed != seed) return new(422, "other_seed", "the replay was played on another seed than its run's", 0);
        if (!replay.Ranked) return new(422, "not_ranked", "the replay is of an unranked run", 0);
        if (replay.FrameCount > options.MaxReplayFrames) return new(413, "too_many_frames", $"a replay has at most {options.MaxReplayFrames} frames", 0);
        if (replay.ClaimedScore != claim) return new(422, "claim_mismatch", "the score sent differs from the replay's claim", 0);

        await cores.WaitAsync(ct);
        VerifyResult result;
        try
        {
            result = await Task.Run(() => ReplayVerifier.Verify(replay, new VerifyBudget(options.MaxReplayFrames, options.VerifyTime), claim, ExpectedBuild), ct);
        }
        finally { cores.Release(); }
        if (!result.Reproduced || result.Score != claim)
            return new(422, "not_reproduced", result.Failure ?? $"the replay reproduces {result.Score}, not {claim}", result.Score);
        return new(200, "ok", null, result.Score);
    }
}
