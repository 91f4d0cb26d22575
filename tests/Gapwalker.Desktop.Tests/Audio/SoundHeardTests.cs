using Gapwalker.Engine;
using Gapwalker.Game.Art;

namespace Gapwalker.Desktop.Tests;

/// <summary>
/// The game's sounds reach a real audio server: a bot game is played into a PulseAudio null
/// sink and the sink's monitor is searched for each clip.
/// </summary>
public class SoundHeardTests : IDisposable
{
    private readonly string temp = Directory.CreateTempSubdirectory("gapwalker-sound-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(temp, recursive: true); }
        catch (IOException) { }
    }

    // The stick's hum is restarted on every held frame, so only its opening is ever heard whole.
    public static TheoryData<string, int> Clips => new()
    {
        { "stickGrow", 2048 },
        { "stickLanded", int.MaxValue },
        { "coin", int.MaxValue },
        { "fall", int.MaxValue },
        { "newRecord", int.MaxValue },
        { "perfect", int.MaxValue },
    };

    [AudioFact]
    public void EverySoundOfAGameReachesTheOutputCleanly()
    {
        float[] heard = PlayFirstGame(soundOn: true, out string log);
        var report = new List<string>();
        var gains = new List<double>();
        bool allFound = true;
        foreach (TheoryDataRow<string, int> row in Clips)
        {
            string name = row.Data.Item1;
            float[] clip = SoundBank.All.Single(c => c.Name == name).Samples;
            clip = clip[..Math.Min(clip.Length, row.Data.Item2)];
            (double score, double gain, int at) = ClipFinder.Best(heard, clip);
            report.Add($"{name}: match {score:F3}, gain {gain:F3} at {at / (double)PulseServer.Rate:F2} s");
            // Overlapping sounds lower the match; the gain stays that of the output path.
            allFound &= score >= 0.4;
            gains.Add(gain);
        }
        double common = gains.Order().ElementAt(gains.Count / 2);
        allFound &= common > 0.3 && gains.All(g => Math.Abs(g - common) <= 0.15 * common);
        Assert.True(allFound, $"{string.Join("\n", report)}\n{log}");

        // The mix never reaches full scale, and no sample jumps further than two clips' own
        // steepest steps together, at the output's gain: a clip cut off, or started or stopped
        // away from silence, would make a step up to its whole height.
        float peak = heard.Max(MathF.Abs);
        Assert.True(peak < 0.99f, $"the output clips: peak {peak:F3}");
        double steepest = common * SoundBank.All.Select(c => MaxStep(c.Samples)).OrderDescending().Take(2).Sum();
        float jump = MaxStep(heard);
        Assert.True(jump <= steepest, $"a click in the output: a step of {jump:F3}, above {steepest:F3}");
    }

    [AudioFact]
    public void TheSoundSwitchSilencesTheGame()
    {
        float[] heard = PlayFirstGame(soundOn: false, out string log);
        float peak = heard.Length == 0 ? 0 : heard.Max(MathF.Abs);
        Assert.True(heard.Length > PulseServer.Rate, $"the capture ran only {heard.Length} samples");
        Assert.True(peak < 1e-3f, $"sound off, yet the output peaked at {peak:F4}\n{log}");
    }

    private static float MaxStep(float[] s)
    {
        float m = 0;
        for (int i = 1; i < s.Length; i++) m = MathF.Max(m, MathF.Abs(s[i] - s[i - 1]));
        return m;
    }

    /// <summary>
    /// A seeded bot plays its first game at the real pace (the stick's hum is restarted once a
    /// frame) and is stopped a moment after the game-over screen has opened and sounded.
    /// </summary>
    private float[] PlayFirstGame(bool soundOn, out string log)
    {
        using PulseServer server = PulseServer.Start(out string why) ?? throw new InvalidOperationException(why);
        string profile = Path.Combine(temp, "profile");
        Directory.CreateDirectory(profile);
        if (!soundOn) File.WriteAllText(Path.Combine(profile, "preferences.json"), """{"ints":{"EnableAudio":0},"strings":{}}""");
        string script = $$"""
            set -u
            P='{{profile}}'
            wait_for() { for i in $(seq 400); do grep -q "$1" "$P/gapwalker.log" 2>/dev/null && return 0; sleep 0.1; done; return 1; }
            PULSE_SERVER='{{server.Address}}' "$GAME" --profile "$P" --autoplay --seed {{Seed}} --miss-rate {{MissRate}} &
            pid=$!
            wait_for 'replay buttom click' || echo "no game over seen"
            sleep 1
            kill $pid; wait $pid
            echo "game exit $?"
            """;
        GameExe.Outcome r;
        float[] heard;
        using (PulseServer.Recording rec = server.Record(Path.Combine(temp, "out.raw")))
        {
            r = GameExe.RunScriptInXvfb(script);
            heard = rec.Stop();
        }
        log = File.ReadAllText(Path.Combine(profile, "gapwalker.log"));
        Assert.True(r.StdOut.Contains("game exit 0"), $"{r.StdOut}\n{r.StdErr}\n{log}");
        Assert.DoesNotContain("No audio device", log);
        return heard;
    }

    private const int Seed = 3;
    private const string MissRate = "0.3";
}

/// <summary>A test that plays into a real audio server: skipped, with the reason, where none can start.</summary>
public sealed class AudioFactAttribute : FactAttribute
{
    public AudioFactAttribute([System.Runtime.CompilerServices.CallerFilePath] string? sourceFilePath = null, [System.Runtime.CompilerServices.CallerLineNumber] int sourceLineNumber = -1)
        : base(sourceFilePath, sourceLineNumber)
    {
        Skip = !GameExe.XvfbRunInstalled ? GameExe.NoXvfb : PulseServer.Unavailable();
    }
}
