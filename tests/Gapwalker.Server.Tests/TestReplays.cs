/*
 * Plays a bot run from a seed to get genuine replay bytes, and derives altered replays from such
 * bytes. Each alteration passes through Edit, which parses the bytes, builds a changed Replay and
 * writes it out again, so the result differs in content, not in file format. Changes to the input
 * also decode the track into steps and encode them anew.
 */
using Gapwalker.Game.Replays;

namespace Gapwalker.Server.Tests;

/// <summary>Real ranked replays for the server's tests, and tampered copies of them.</summary>
public static class TestReplays
{
    public static (byte[] Bytes, int Score) Played(int seed)
    {
        byte[] bytes = BotRuns.Ranked(seed);
        return (bytes, ReplayFile.Read(bytes).ClaimedScore);
    }

    public static byte[] WithClaim(byte[] bytes, int claim) => Edit(bytes, r => Copy(r, claim: claim));

    public static byte[] WithBuild(byte[] bytes, string build) => Edit(bytes, r => Copy(r, build: build));

    /// <summary>One step's input changed: the first stick is let go well before the recording let it go, so it lands short.</summary>
    public static byte[] WithInputChanged(byte[] bytes) => Edit(bytes, r =>
    {
        List<StepInput> steps = Steps(r);
        int release = steps.FindIndex(s => s.Released);
        // Searches backwards from the release, so it finds the press that began this very hold.
        int press = steps.FindLastIndex(release, s => s.Pressed);
        if (release < 0 || press < 0 || release - press < 4) throw new InvalidOperationException("the run has no stick to shorten");
        // A third of the way into the hold: press 10 and release 40 give step 20. Later steps keep
        // their recorded input, and the step count stays the same.
        int early = press + (release - press) / 3;
        StepInput changed = steps[early];
        changed.Released = true;
        changed.Held = false;
        steps[early] = changed;
        return Copy(r, input: Track(r, steps));
    });

    /// <summary>A second of idle steps after the step on which the game ended.</summary>
    public static byte[] WithFramesAfterEnd(byte[] bytes) => Edit(bytes, r =>
    {
        List<StepInput> steps = Steps(r);
        StepInput idle = steps[^1];
        idle.Pressed = idle.Released = false;
        idle.Messages = null;
        for (int i = 0; i < 60; i++) steps.Add(idle);
        // The frame count must grow with the track, because Steps hands it to the reader.
        return Copy(r, input: Track(r, steps), frames: steps.Count);
    });

    private static List<StepInput> Steps(Replay r)
    {
        var reader = new InputTrack.Reader(r.Input, r.FrameCount, r.Start.Width, r.Start.Height);
        var list = new List<StepInput>();
        while (reader.Next(out StepInput s)) list.Add(s);
        return list;
    }

    private static byte[] Track(Replay r, List<StepInput> steps)
    {
        var w = new InputTrack.Writer(r.Start.Width, r.Start.Height);
        foreach (StepInput s in steps) w.Add(s);
        return w.ToArray();
    }

    /// <summary>
    /// Null keeps the value of r, so a claim of 0 still replaces the old one.
    /// </summary>
    private static Replay Copy(Replay r, int? claim = null, string? build = null, byte[]? input = null, int? frames = null) =>
        new(r.FormatVersion, build ?? r.Build, r.Seed, r.Ranked, frames ?? r.FrameCount, claim ?? r.ClaimedScore, r.Start, input ?? r.Input);

    private static byte[] Edit(byte[] bytes, Func<Replay, Replay> change) => ReplayFile.Write(change(ReplayFile.Read(bytes)));
}
