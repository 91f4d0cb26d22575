using Gapwalker.Engine;
using Gapwalker.Game.Art;

namespace Gapwalker.Desktop.Tests;

/// <summary>
/// The game's sounds reach a real audio server: a bot game is played into a PulseAudio null
/// sink, and each clip is looked for in the sink's monitor where the game's own record (its
/// event stream: each clip sent to the audio device, and when by the real clock) says it was
/// played, so a sound elsewhere in the game, however alike, cannot answer for it.
/// </summary>
public class SoundHeardTests : IDisposable
{
    private readonly string temp = Directory.CreateTempSubdirectory("gapwalker-sound-").FullName;
    // A recording the judge turned down is left for a look (out.raw: 16-bit mono at 44100 Hz,
    // events: the game's record).
    private bool keep;

    public void Dispose()
    {
        if (keep) return;
        try { Directory.Delete(temp, recursive: true); }
        catch (IOException) { }
    }

    // Every clip of a game; the stick's hum is restarted on every held frame, so it is heard in
    // pieces of a frame or two and only its opening is compared.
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
        float[] heard = PlayFirstGame(soundOn: true, out string log, out IReadOnlyList<GameEvent> events);
        (bool clean, string report) = Hearing.Judge(heard, events.Where(e => e.Kind is GameEvents.Played or GameEvents.Stopped).ToList(), Wanted);
        TestContext.Current.TestOutputHelper?.WriteLine(report);
        keep = !clean;
        Assert.True(clean, $"{report}\nthe recording and the record are kept in {temp}\n{log}");
    }

    private static Dictionary<string, int> Wanted => Clips.ToDictionary(row => row.Data.Item1, row => row.Data.Item2);

    [AudioFact]
    public void TheSoundSwitchSilencesTheGame()
    {
        float[] heard = PlayFirstGame(soundOn: false, out string log, out IReadOnlyList<GameEvent> events);
        float peak = heard.Length == 0 ? 0 : heard.Max(MathF.Abs);
        Assert.True(heard.Length > PulseServer.Rate, $"the capture ran only {heard.Length} samples");
        Assert.True(peak < 1e-3f, $"sound off, yet the output peaked at {peak:F4}\n{log}");
        Assert.DoesNotContain(events, e => e.Kind == GameEvents.Played);
    }

    /// <summary>
    /// A seeded bot plays its first game at the real pace (the stick's hum is restarted once a
    /// frame) and is stopped once the game-over screen has opened and a second of the game's
    /// time has let its sounds end.
    /// </summary>
    private float[] PlayFirstGame(bool soundOn, out string log, out IReadOnlyList<GameEvent> events)
    {
        using PulseServer server = PulseServer.Start(out string why) ?? throw new InvalidOperationException(why);
        string profile = Path.Combine(temp, "profile");
        Directory.CreateDirectory(profile);
        if (!soundOn) File.WriteAllText(Path.Combine(profile, "preferences.json"), """{"ints":{"EnableAudio":0},"strings":{}}""");
        string eventsFile = Path.Combine(temp, "events");
        string script = $$"""
            set -u
            P='{{profile}}'
            PULSE_SERVER='{{server.Address}}' "$GAME" --profile "$P" --autoplay --seed {{Seed}} --miss-rate {{MissRate}} &
            pid=$!
            wait_event booked
            wait_event shown GameOverUI
            wait_game_time 1.5
            kill $pid; wait $pid
            echo "game exit $?"
            """;
        GameExe.Outcome r;
        float[] heard;
        using (PulseServer.Recording rec = server.Record(Path.Combine(temp, "out.raw")))
        {
            r = GameExe.RunScriptInXvfb(script, eventsFile);
            heard = rec.Stop();
        }
        log = File.ReadAllText(Path.Combine(profile, "gapwalker.log"));
        Assert.True(r.StdOut.Contains("game exit 0"), $"{r.StdOut}\n{r.StdErr}\n{log}");
        Assert.DoesNotContain("No audio device", log);
        events = GameEventFile.Read(eventsFile);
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
