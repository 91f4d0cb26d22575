using Gapwalker.Engine;
using Gapwalker.Game.Art;

namespace Gapwalker.Desktop.Tests;

/// <summary>
/// The sound test's judge on recordings made here from the game's clips: one the device heard
/// well, the device pausing and falling behind, and the faults the judge is there to catch.
/// </summary>
public class HearingTests
{
    private const int Rate = PulseServer.Rate;
    private const float Gain = 0.687f;

    // What the game sent and when (seconds by its clock): two landings, the second a perfect
    // hit, a coin, and the fall and the new best together.
    private static readonly (string Name, double At)[] Record =
    [
        ("stickLanded", 0.5), ("perfect", 0.517), ("stickLanded", 2.0), ("coin", 2.6), ("fall", 4.0), ("newRecord", 4.0),
    ];

    public static TheoryData<string, string?> Cases => new()
    {
        { "as sent", null },
        { "paused inside the fall and the new best", null },
        { "paused inside the fall and the new best, dropping some of what it held", null },
        { "paused before the first sound and between sounds", null },
        { "the coin sent but never heard", "not heard" },
        { "the perfect hit quieter than the rest", "not at the common gain" },
        { "a one-sample spike in the perfect hit", "a click in the output" },
        { "a step that stays in the landing", "a click in the output" },
        { "a one-sample spike in the new best", "a click in the output" },
        { "the output at full scale", "the output clips" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheJudgeHearsWhatWasPlayedAndNothingElse(string recording, string? fault)
    {
        var clips = SoundBank.All.ToDictionary(c => c.Name, c => c.Samples);
        // The device starts a little late; a pause is a stretch of exact silence that delays
        // everything after it, and may lose some samples the device held (as seen here: 278
        // samples of silence, 106 lost).
        var pauses = new List<(double At, double Length, int Lost)> { (0, 0.3, 0) };
        if (recording.StartsWith("paused inside")) pauses.Add((4.4, 0.25, recording.EndsWith("held") ? 106 : 0));
        if (recording.StartsWith("paused before")) pauses.AddRange([(0.3, 0.6, 0), (2.3, 0.4, 0)]);

        var mix = new float[6 * Rate];
        foreach ((string name, double at) in Record)
        {
            if (name == "coin" && recording == "the coin sent but never heard") continue;
            float gain = name == "perfect" && recording == "the perfect hit quieter than the rest" ? 0.8f * Gain : Gain;
            int start = (int)(at * Rate);
            for (int k = 0; k < clips[name].Length; k++) mix[start + k] += gain * clips[name][k];
        }
        if (recording == "a one-sample spike in the perfect hit") mix[(int)(0.517 * Rate) + 3000] += 0.1f;
        if (recording == "a step that stays in the landing")
            for (int i = 2 * Rate + 2000; i < 2 * Rate + clips["stickLanded"].Length; i++) mix[i] += 0.1f;
        if (recording == "a one-sample spike in the new best") mix[4 * Rate + 20000] += 0.1f;
        if (recording == "the output at full scale") mix[4 * Rate + 5000] = 1f;

        // The pauses, latest first, so each lands at its own place in the mix.
        var heard = mix.ToList();
        foreach ((double at, double length, int lost) in pauses.OrderByDescending(p => p.At))
        {
            heard.RemoveRange((int)(at * Rate), lost);
            heard.InsertRange((int)(at * Rate), new float[(int)(length * Rate)]);
        }
        var plays = Record.Select(p => new GameEvent(GameEvents.Played, p.Name, (long)(p.At * 1e6), 0, p.At)).ToList();
        var wanted = Record.Select(p => p.Name).Distinct().ToDictionary(n => n, _ => int.MaxValue);

        (bool clean, string report) = Hearing.Judge([.. heard], plays, wanted);
        TestContext.Current.TestOutputHelper?.WriteLine(report);
        if (fault is null)
        {
            Assert.True(clean, report);
            Assert.Equal(recording.StartsWith("paused inside") ? 2 : 0, report.Split('\n').Count(l => l.Contains("the device paused")));
        }
        else
        {
            Assert.False(clean, report);
            Assert.Contains(fault, report);
        }
    }
}
