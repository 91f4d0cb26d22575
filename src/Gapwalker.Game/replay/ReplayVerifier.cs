using System.Diagnostics;
using Gapwalker.Engine;

namespace Gapwalker.Game.Replays;

/// <summary>How much a verification may take: steps of the run, and time on the clock.</summary>
public sealed record VerifyBudget(int MaxFrames, TimeSpan MaxTime)
{
    /// <summary>An hour of play at 60 steps a second, in at most ten seconds.</summary>
    public static VerifyBudget Default { get; } = new(60 * 60 * 60, TimeSpan.FromSeconds(10));
}

/// <param name="Reproduced">The replay plays to its end and books the score (and the claim, when one was given).</param>
/// <param name="Score">The score the replay reproduced (-1 when it booked none).</param>
/// <param name="Frames">Steps played.</param>
/// <param name="Failure">Why it did not reproduce; null when it did.</param>
public sealed record VerifyResult(bool Reproduced, int Score, int Frames, string? Failure);

/// <summary>
/// Plays a replay headless in a world of its own and says what score it reproduces. Safe to
/// call on many threads at once: each call's world is current on its own thread only, and
/// nothing of it is shared. What the replay claims is never taken on trust: the game's own
/// rules play the recorded input from the recorded start, and the score is the one the
/// game-over screen books.
/// </summary>
public static class ReplayVerifier
{
    // How often the clock is looked at: rarely enough to cost nothing per step.
    private const int ClockEvery = 512;

    public static VerifyResult Verify(Replay replay, VerifyBudget budget, int? claim = null, string? expectedBuild = null)
    {
        if (expectedBuild is not null && replay.Build != expectedBuild)
            return Failed(-1, 0, $"The replay was played on build {replay.Build}, not {expectedBuild}");
        if (replay.Build != Replay.CurrentBuild)
            return Failed(-1, 0, $"The replay was played on build {replay.Build}; this is build {Replay.CurrentBuild}, whose game may play it differently");
        if (replay.FrameCount > budget.MaxFrames)
            return Failed(-1, 0, $"The replay is {replay.FrameCount} steps long, over the budget of {budget.MaxFrames}");
        var clock = Stopwatch.StartNew();
        var world = new World { LogsToHost = false };
        using World.ThreadWorldScope scope = World.UseOnThisThread(world);
        ReplayDriver driver;
        try { driver = ReplayDriver.Boot(replay, world); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return Failed(-1, 0, $"The replay's start could not be set up: {e.Message}");
        }
        try
        {
            while (driver.Step())
            {
                int played = driver.Played;
                if (driver.EndedAtStep >= 0 && played > driver.EndedAtStep + 1)
                    return Failed(driver.Score, played, $"The replay goes on for {replay.FrameCount - driver.EndedAtStep - 1} steps after the game ended on step {driver.EndedAtStep + 1}");
                if (played % ClockEvery == 0 && clock.Elapsed > budget.MaxTime)
                    return Failed(-1, played, $"The replay took longer than the budget of {budget.MaxTime.TotalSeconds:0.###} s to play");
            }
        }
        // A caller checking many replays gets an answer for each, whatever one of them does.
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return Failed(-1, driver.Played, $"The replay could not be played: {e.Message}");
        }
        if (driver.EndedAtStep < 0)
            return Failed(-1, driver.Played, $"The game does not end within the replay's {replay.FrameCount} steps");
        if (driver.EndedAtStep != replay.FrameCount - 1)
            return Failed(driver.Score, driver.Played, $"The replay goes on for {replay.FrameCount - driver.EndedAtStep - 1} steps after the game ended on step {driver.EndedAtStep + 1}");
        if (world.ExceptionCount > 0)
            return Failed(driver.Score, driver.Played, $"The game reported {world.ExceptionCount} errors while playing the replay");
        if (claim is int c && c != driver.Score)
            return Failed(driver.Score, driver.Played, $"The replay makes a score of {driver.Score}, not the {c} claimed");
        return new VerifyResult(true, driver.Score, driver.Played, null);
    }

    private static VerifyResult Failed(int score, int frames, string why) => new(false, score, frames, why);
}
