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

    public void Dispose()
    {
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
        var plays = events.Where(e => e.Kind is GameEvents.Played or GameEvents.Stopped).ToList();
        (bool allFound, double common, string report, List<Heard> placed) = Hear(heard, plays);
        TestContext.Current.TestOutputHelper?.WriteLine(report);
        Assert.True(allFound, $"{report}\n{log}");

        // The mix never reaches full scale, and no sample jumps further than the clips found
        // there step by themselves at that point, at their gain (the hum, restarted every
        // frame, up to its height); where the record puts none, than two clips' steepest steps
        // together. A clip
        // cut off, or started or stopped away from silence, makes a step the clips there cannot
        // account for.
        float peak = heard.Max(MathF.Abs);
        Assert.True(peak < 0.99f, $"the output clips: peak {peak:F3}");
        var allowed = new float[heard.Length];
        var covered = new bool[heard.Length];
        var hum = new float[heard.Length];
        foreach (Heard h in placed)
        {
            if (h.Name != Hum && h.Score >= 0.4)
            {
                // Found: the clip's own step at each of its samples, give or take two.
                for (int k = 0; k < h.Clip.Length && h.At + k < heard.Length; k++)
                {
                    float step = 0;
                    for (int d = Math.Max(1, k - 2); d <= Math.Min(h.Clip.Length - 1, k + 2); d++)
                        step = MathF.Max(step, MathF.Abs(h.Clip[d] - h.Clip[d - 1]));
                    allowed[h.At + k] += (float)(h.Gain * step);
                    covered[h.At + k] = true;
                }
                continue;
            }
            // Not clearly found (the hum's pieces, or a clip while the device catches up): it may
            // be anywhere in its window, the hum stepping up to its height at each restart.
            // The hum is one voice, however many of its pieces' windows overlap, and its pieces
            // are not placed: a second either side of their windows is allowed it.
            float any = (float)(common * (h.Name == Hum ? h.Clip.Max(MathF.Abs) : MaxStep(h.Clip)));
            int margin = h.Name == Hum ? PulseServer.Rate : 0;
            for (int i = Math.Max(0, h.From - margin); i < Math.Min(heard.Length, h.To + margin); i++)
            {
                if (h.Name == Hum) hum[i] = any;
                else allowed[i] += any;
                covered[i] = true;
            }
        }
        float anyTwo = (float)(common * SoundBank.All.Select(c => MaxStep(c.Samples)).OrderDescending().Take(2).Sum());
        for (int i = 0; i < heard.Length; i++)
            allowed[i] = covered[i] ? allowed[i] + hum[i] : anyTwo;
        int worst = 1;
        for (int i = 1; i < heard.Length; i++)
            if (Excess(heard, allowed, i) > Excess(heard, allowed, worst)) worst = i;
        Assert.True(Excess(heard, allowed, worst) <= 0,
            $"a click in the output at {worst / (double)PulseServer.Rate:F3} s: a step of {MathF.Abs(heard[worst] - heard[worst - 1]):F3}, the clips there allow {allowed[worst]:F3}; plays near it: "
            + string.Join("; ", placed.Where(h => h.From - PulseServer.Rate < worst && worst < h.To + PulseServer.Rate)
                .Select(h => $"{h.Name} at {h.At / (double)PulseServer.Rate:F3} ({h.Score:F2}) in {h.From / (double)PulseServer.Rate:F3}-{h.To / (double)PulseServer.Rate:F3}")));
    }

    // Steps the sounding clips can make, with room for the clips' edges landing a sample or two
    // off and for the quiet ends of clips eased in or out (a click is a step of a tenth or more).
    private static float Excess(float[] heard, float[] allowed, int i) =>
        MathF.Abs(heard[i] - heard[i - 1]) - (1.25f * MathF.Max(allowed[i], MathF.Max(allowed[i - 1], allowed[Math.Min(i + 1, allowed.Length - 1)])) + 0.03f);

    /// <summary>
    /// Looks for each clip of <see cref="Clips"/> where the record says it played: the match (1
    /// for the clip exactly, at any loudness) and its loudness. Every clip must be in the record
    /// and matched (above 0.4, or 0.25 under the hum), and all reach the output at one gain
    /// (within 15 % of their median).
    /// </summary>
    private static (bool AllFound, double Common, string Report, List<Heard> Placed) Hear(float[] heard, IReadOnlyList<GameEvent> plays)
    {
        var wanted = new Dictionary<string, int>();
        foreach (TheoryDataRow<string, int> row in Clips) wanted[row.Data.Item1] = row.Data.Item2;
        List<Heard> all = Place(heard, plays, wanted);

        // Again, each with the other sounds found around it taken out of its window: two clips
        // played together (the fall and the new best) no longer lower each other's match.
        var best = new Dictionary<string, Heard>();
        foreach (Heard h in all)
        {
            if (!wanted.ContainsKey(h.Name)) continue;
            float[] window = heard[h.From..h.To];
            foreach (Heard o in all)
            {
                if (ReferenceEquals(o, h) || o.Name == Hum || o.Score < 0.5) continue;
                for (int k = 0; k < o.Clip.Length; k++)
                {
                    int at = o.At + k - h.From;
                    if (at >= 0 && at < window.Length) window[at] -= (float)(o.Gain * o.Clip[k]);
                }
            }
            (double score, double gain, int found) = Match(window, h.Clip[..h.Compared], h.UnderHum);
            if (!best.TryGetValue(h.Name, out Heard? b) || score > b.Score) best[h.Name] = h with { Score = score, Gain = gain, At = h.From + found };
        }

        var report = new List<string>();
        var gains = new List<double>();
        bool allFound = true;
        foreach (string name in wanted.Keys)
        {
            if (!best.TryGetValue(name, out Heard? b))
            {
                report.Add($"{name}: never played long enough to hear, by the game's record");
                allFound = false;
                continue;
            }
            report.Add($"{name}: match {b.Score:F3}, gain {b.Gain:F3} at {b.At / (double)PulseServer.Rate:F2} s{(b.UnderHum ? " (under the hum)" : "")}");
            // Other sounds at once lower the match, and under the hum its uneven restarts (one a
            // frame) leave a little of it: a clip that is not there matches below 0.1 either way.
            allFound &= b.Score >= (b.UnderHum ? 0.25 : 0.4);
            gains.Add(b.Gain);
        }
        double common = gains.Count == 0 ? 0 : gains.Order().ElementAt(gains.Count / 2);
        allFound &= common > 0.3 && gains.All(g => Math.Abs(g - common) <= 0.15 * common);
        return (allFound, common, string.Join("\n", report), all);
    }

    private const string Hum = "stickGrow";

    // The hum repeats every frame at 60 a second, a whole number of samples: taking from each
    // sample the one a period before removes it, and leaves any other clip (none of whose
    // partials is a multiple of 60 Hz) recognisable.
    private const int HumPeriod = PulseServer.Rate / 60;

    private static float[] WithoutHum(float[] x)
    {
        var y = new float[x.Length];
        for (int i = 0; i < x.Length; i++) y[i] = x[i] - (i >= HumPeriod ? x[i - HumPeriod] : 0f);
        return y;
    }

    private static (double Score, double Gain, int At) Match(float[] window, float[] clip, bool underHum) =>
        underHum ? ClipFinder.Best(WithoutHum(window), WithoutHum(clip)) : ClipFinder.Best(window, clip);

    /// <summary>One play of a clip as heard: the part of it heard, where, how loud, how alike, the window it was looked for in.</summary>
    private sealed record Heard(string Name, float[] Clip, int Compared, bool UnderHum, int At, double Gain, double Score, int From, int To);

    /// <summary>
    /// Every play of the record found in the recording, near where the record puts it. A loaded
    /// machine's device falls behind the game's clock now and then (by seconds in a game, most
    /// while the sounds are first made), never ahead. So the record is laid on the recording at
    /// the last sound the game played only once (the fall), looked for in the whole recording;
    /// from there each play is looked for up to a second before its place (going back) or after
    /// it (going on), and each clear match of a clip other than the hum moves the next window.
    /// </summary>
    private static List<Heard> Place(float[] heard, IReadOnlyList<GameEvent> plays, Dictionary<string, int> wanted)
    {
        var parts = new List<(GameEvent Play, float[] Clip, int Compared)>();
        for (int i = 0; i < plays.Count; i++)
        {
            GameEvent p = plays[i];
            if (p.Kind != GameEvents.Played) continue;
            float[] samples = SoundBank.All.Single(c => c.Name == p.Name).Samples;
            // Heard until the clip ends or the game restarts or stops it.
            double until = double.MaxValue;
            for (int j = i + 1; j < plays.Count; j++)
                if (plays[j].Name == p.Name) { until = Samples(plays[j].Value - p.Value); break; }
            float[] clip = samples[..(int)Math.Min(samples.Length, until)];
            int compared = Math.Min(clip.Length, wanted.GetValueOrDefault(p.Name!, int.MaxValue));
            if (compared >= 512) parts.Add((p, clip, compared));
        }
        var all = new List<Heard>();
        int anchor = parts.FindLastIndex(x => x.Play.Name != Hum && parts.Count(y => y.Play.Name == x.Play.Name) == 1);
        if (anchor < 0) anchor = parts.FindLastIndex(x => x.Play.Name != Hum);
        if (anchor < 0) return all;

        int rate = PulseServer.Rate;
        var byPart = new Heard?[parts.Count];
        Heard Find(int k, int from, int to)
        {
            var (p, clip, compared) = parts[k];
            bool underHum = false;
            if (p.Name != Hum && HumSounds(plays, p.Value, p.Value + (long)(clip.Length * 1e6 / rate)))
            {
                // Compared up to where the hum comes in, when enough of it is heard alone.
                int alone = (int)Samples(HumStart(plays, p.Value) - p.Value);
                if (alone >= 2048) compared = Math.Min(compared, alone);
                else underHum = true;
            }
            (double score, double gain, int at) = Match(heard[from..to], clip[..compared], underHum);
            var h = new Heard(p.Name!, clip, compared, underHum, from + at, gain, score, from, to);
            return byPart[k] = h;
        }
        Heard a = Find(anchor, 0, heard.Length);
        double start = a.At - Samples(parts[anchor].Play.Value);
        foreach (int step in new[] { -1, 1 })
        {
            double offset = start;
            for (int k = anchor + step; k >= 0 && k < parts.Count; k += step)
            {
                int expected = (int)(offset + Samples(parts[k].Play.Value));
                int from = Math.Clamp(expected - (step < 0 ? rate : rate / 10), 0, heard.Length);
                int to = Math.Min(heard.Length, expected + parts[k].Clip.Length + (step < 0 ? rate / 10 : rate));
                if (to - from < parts[k].Clip.Length) continue;
                Heard h = Find(k, from, to);
                if (h.Name != Hum && h.Score >= 0.8) offset = h.At - Samples(parts[k].Play.Value);
            }
        }
        // Before the first clear match the device may have fallen behind by more than a second:
        // those plays are placed going on from the game's first sound, the first thing heard.
        int firstClear = Array.FindIndex(byPart, h => h is { Score: >= 0.8 } && h.Name != Hum);
        if (firstClear > 0)
        {
            int onset = Math.Max(0, Array.FindIndex(heard, v => MathF.Abs(v) > 0.01f));
            double offset = onset - Samples(parts[0].Play.Value);
            for (int k = 0; k < firstClear; k++)
            {
                int expected = (int)(offset + Samples(parts[k].Play.Value));
                int from = Math.Clamp(expected - rate / 10, 0, heard.Length);
                int to = Math.Min(heard.Length, expected + parts[k].Clip.Length + (k == 0 ? rate / 5 : 3 * rate / 2));
                if (to - from < parts[k].Clip.Length) continue;
                Heard h = Find(k, from, to);
                if (h.Name != Hum && h.Score >= 0.8) offset = h.At - Samples(parts[k].Play.Value);
            }
        }
        foreach (Heard? h in byPart)
            if (h is not null) all.Add(h);
        return all;
    }

    private static double Samples(long microseconds) => microseconds / 1e6 * PulseServer.Rate;

    /// <summary>When the hum next starts from <paramref name="from"/> on (it is playing already: then).</summary>
    private static long HumStart(IReadOnlyList<GameEvent> plays, long from)
    {
        if (HumSounds(plays, from, from)) return from;
        foreach (GameEvent e in plays)
            if (e.Name == Hum && e.Kind == GameEvents.Played && e.Value >= from) return e.Value;
        return long.MaxValue / 2;
    }

    /// <summary>Whether the record has the hum playing at some moment between the two times.</summary>
    private static bool HumSounds(IReadOnlyList<GameEvent> plays, long from, long to)
    {
        long length = (long)(SoundBank.All.Single(c => c.Name == Hum).SampleCount * 1e6 / SoundBank.SampleRate);
        GameEvent? last = null;
        foreach (GameEvent e in plays)
        {
            if (e.Name != Hum || e.Value > to) continue;
            if (e.Value < from) last = e;
            else if (e.Kind == GameEvents.Played) return true;
        }
        return last is { Kind: GameEvents.Played } && last.Value + length > from;
    }

    [AudioFact]
    public void TheSoundSwitchSilencesTheGame()
    {
        float[] heard = PlayFirstGame(soundOn: false, out string log, out IReadOnlyList<GameEvent> events);
        float peak = heard.Length == 0 ? 0 : heard.Max(MathF.Abs);
        Assert.True(heard.Length > PulseServer.Rate, $"the capture ran only {heard.Length} samples");
        Assert.True(peak < 1e-3f, $"sound off, yet the output peaked at {peak:F4}\n{log}");
        Assert.DoesNotContain(events, e => e.Kind == GameEvents.Played);
    }

    private static float MaxStep(float[] s)
    {
        float m = 0;
        for (int i = 1; i < s.Length; i++) m = MathF.Max(m, MathF.Abs(s[i] - s[i - 1]));
        return m;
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
