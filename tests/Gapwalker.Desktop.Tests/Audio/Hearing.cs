using Gapwalker.Engine;
using Gapwalker.Game.Art;

namespace Gapwalker.Desktop.Tests;

/// <summary>
/// Judges a recording of a game against the game's record of what it sent to the audio device
/// and when: each clip is looked for where the record puts it, so a sound elsewhere in the game,
/// however alike, cannot answer for it. A loaded machine's device now and then runs dry: it
/// pauses the whole output (a stretch of exact silence, after which it may go on a few samples
/// further), or skips a few samples; a clip it cuts so is heard in pieces, and is matched whole
/// across the cut.
/// </summary>
internal static partial class Hearing
{
    public const string Hum = "stickGrow";
    private const int Rate = PulseServer.Rate;

    /// <summary>A run of exact zeros this long in sound is the device pausing; a mix of sounds never holds one.</summary>
    public const int DevicePause = 32;

    /// <summary>
    /// Whether every clip of <paramref name="wanted"/> (name, how much of its opening is compared)
    /// is heard where the record says, at one gain, and without a click; and what was heard.
    /// </summary>
    public static (bool Clean, string Report) Judge(float[] heard, IReadOnlyList<GameEvent> plays, IReadOnlyDictionary<string, int> wanted)
    {
        (bool allFound, double common, string report, List<Heard> placed) = Hear(heard, plays, wanted);
        if (!allFound) return (false, report);

        // The mix never reaches full scale.
        float peak = heard.Max(MathF.Abs);
        if (peak >= 0.99f) return (false, $"{report}\nthe output clips: peak {peak:F3}");

        // What is left once the clips found are taken out steps no further than what is not
        // taken out may step by itself: the hum (restarted every frame, up to its height) and
        // clips not clearly found, anywhere in their windows; where the record puts nothing,
        // two clips' steepest steps together. A found clip leaves only its rounding, and a
        // little of its steps for a gain or place a shade off. A spike or a step added to a
        // clip, or a clip cut off or started away from silence, stays in what is left.
        // The game is stopped at the end, cutting its sound off wherever it is.
        int last = Array.FindLastIndex(heard, v => v != 0f);
        var allowed = new float[heard.Length];
        var covered = new bool[heard.Length];
        var hum = new float[heard.Length];
        foreach (Heard h in placed.Where(h => h.Name == Hum || h.Score < Found))
        {
            // The hum is one voice, however many of its pieces' windows overlap, and its pieces
            // are not placed.
            float any = (float)(common * (h.Name == Hum ? h.Clip.Max(MathF.Abs) : MaxStep(h.Clip)));
            (int lo, int hi) = h.Name == Hum ? HumReach(h, placed) : (h.From, h.To);
            for (int i = Math.Max(0, lo); i < Math.Min(heard.Length, hi); i++)
            {
                if (h.Name == Hum) hum[i] = any;
                else allowed[i] += any;
                covered[i] = true;
            }
        }
        // Clips found clearly are taken out, and followed across the device's skips; those then
        // matched all but exactly stay out. The rest are left in, their own steps allowed where
        // they were found.
        var loose = (bool[])covered.Clone();
        foreach (Heard h in placed.Where(h => h.Name != Hum && h.Score >= Found && h.Score < Clear))
            foreach ((_, int at) in h.Samples())
                if (at >= 0 && at < heard.Length) loose[at] = true;
        List<Heard> found = [.. placed.Where(h => h.Name != Hum && h.Score >= Clear)];
        float[] rest = Rest(heard, found, last);
        for (int tries = 0, scan = 1; tries < MaxSlips && scan < last; tries++)
        {
            (bool moved, scan) = Slip(found, rest, loose, last, scan);
            if (moved) rest = Rest(heard, found, last);
        }
        found = [.. found.Select(h => Refit(heard, found, h))];
        var near = placed.Where(h => h.Name != Hum && h.Score >= Found && h.Score < Clear).Concat(found.Where(h => h.Score < Exact)).ToList();
        found = [.. found.Where(h => h.Score >= Exact)];
        rest = Rest(heard, found, last);
        foreach (Heard h in near)
            foreach ((int k, int at) in h.Samples())
                if (at >= 0 && at < heard.Length)
                {
                    allowed[at] += (float)(h.Gain * LocalStep(h.Clip, k));
                    covered[at] = true;
                }
        foreach (Heard h in found)
            foreach ((int k, int at) in h.Samples())
                if (at >= 0 && at < heard.Length)
                {
                    allowed[at] += (float)(FoundSlack * h.Gain * LocalStep(h.Clip, k));
                    covered[at] = true;
                }
        float anyTwo = (float)(common * SoundBank.All.Select(c => MaxStep(c.Samples)).OrderDescending().Take(2).Sum());
        for (int i = 0; i < heard.Length; i++)
            allowed[i] = covered[i] ? allowed[i] + hum[i] : anyTwo;
        // Into and out of a pause that a clip found is heard across, the output steps by what
        // was sounding: the device stopped and went on.
        foreach (Heard h in placed.Where(h => h.Name != Hum && h.Score >= Found))
            for (int p = 1; p < h.Pieces.Length; p++)
            {
                int stop = h.Pieces[p - 1].At + h.Pieces[p - 1].Length, go = h.Pieces[p].At;
                if (stop <= 0 || go <= stop || go >= heard.Length || heard[stop..go].Any(v => v != 0f)) continue;
                allowed[stop] = MathF.Max(allowed[stop], MathF.Abs(heard[stop - 1]));
                allowed[go] = MathF.Max(allowed[go], MathF.Abs(heard[go]));
            }
        int worst = 1;
        for (int i = 1; i < last; i++)
            if (Excess(rest, allowed, i) > Excess(rest, allowed, worst)) worst = i;
        if (Excess(rest, allowed, worst) > 0)
            return (false, $"{report}\na click in the output at {worst / (double)Rate:F3} s: a step of {MathF.Abs(rest[worst] - rest[worst - 1]):F3} beyond the clips found there, which allow {allowed[worst]:F3}; plays near it: "
                + string.Join("; ", placed.Where(h => h.From - Rate < worst && worst < h.To + Rate)
                    .Select(h => $"{h.Name} at {h.At / (double)Rate:F3} ({h.Score:F2}) in {h.From / (double)Rate:F3}-{h.To / (double)Rate:F3}")));
        return (true, $"{report}\nclosest to a click: a step of {MathF.Abs(rest[worst] - rest[worst - 1]):F3} left at {worst / (double)Rate:F3} s, {-Excess(rest, allowed, worst):F3} below the limit");
    }

    /// <summary>
    /// The recording with the clips found taken out. A clip the stop cut off is fitted again on
    /// what was heard of it: its gain over the whole clip counts the silence after the stop.
    /// </summary>
    private static float[] Rest(float[] heard, List<Heard> found, int last)
    {
        var rest = (float[])heard.Clone();
        foreach (Heard h in found)
        {
            double gain = h.Gain;
            if (h.Samples().Any(s => s.At > last))
            {
                double xc = 0, cc = 0;
                foreach ((int k, int at) in h.Samples())
                    if (at >= 0 && at <= last) (xc, cc) = (xc + heard[at] * h.Clip[k], cc + (double)h.Clip[k] * h.Clip[k]);
                gain = cc > 0 ? xc / cc : 0;
            }
            foreach ((int k, int at) in h.Samples())
                if (at >= 0 && at < rest.Length) rest[at] -= (float)(gain * h.Clip[k]);
        }
        return rest;
    }

    /// <summary>
    /// Where a piece of the hum may be heard: a second either side of its window, but not before
    /// the clearly found clip the record has last before it has ended or, if that is sooner, the
    /// time the record has between them has passed; nor later than the record has it before the
    /// next clearly found clip (the device falls behind between two sounds, not ahead; the first
    /// sound of a game can come late), give or take the device's beat.
    /// </summary>
    private static (int From, int To) HumReach(Heard hum, List<Heard> placed)
    {
        int from = hum.From - Rate, to = hum.To + Rate;
        long end = hum.Played + (long)(hum.Clip.Length * 1e6 / Rate);
        Heard? before = null, after = null;
        foreach (Heard c in placed)
        {
            if (c.Name == Hum || c.Score < 0.8) continue;
            if (c.Played <= hum.Played && (before is null || c.Played > before.Played)) before = c;
            if (c.Played >= end && (after is null || c.Played < after.Played)) after = c;
        }
        if (before is not null)
            from = Math.Max(from, Math.Min(before.At + before.Clip.Length, before.At + (int)Samples(hum.Played - before.Played)) - Beat);
        if (after is not null) to = Math.Min(to, after.At - (int)Samples(after.Played - end) + Beat);
        return (from, to);
    }

    // The device takes a request up at its next period (10 ms), and the game's timestamp may come
    // a little after its request.
    private const int Beat = Rate / 20;

    // A clip matched this well is found; one matched clearly moves the windows and bounds the
    // hum; one matched all but exactly is where it was found to the sample, and is taken out of
    // the recording (one matched less well may be a little off, or pushed by a sound played
    // with it).
    private const double Found = 0.4, Clear = 0.8, Exact = 0.95;

    /// <summary>The clip's own step at a sample, give or take two.</summary>
    private static float LocalStep(float[] clip, int k)
    {
        float step = 0;
        for (int d = Math.Max(1, k - 2); d <= Math.Min(clip.Length - 1, k + 2); d++)
            step = MathF.Max(step, MathF.Abs(clip[d] - clip[d - 1]));
        return step;
    }

    // How much of a found clip's own step may be left once it is taken out: its gain is fitted
    // to a few parts in a thousand and its place to the sample.
    private const float FoundSlack = 0.1f;

    // Room for the clips' edges landing a sample or two off and for the quiet ends of clips
    // eased in or out (a click is a step of a tenth or more).
    private static float Excess(float[] rest, float[] allowed, int i) =>
        MathF.Abs(rest[i] - rest[i - 1]) - (1.25f * MathF.Max(allowed[i], MathF.Max(allowed[i - 1], allowed[Math.Min(i + 1, allowed.Length - 1)])) + 0.03f);

    /// <summary>
    /// Looks for each wanted clip where the record says it played: the match (1 for the clip
    /// exactly, at any loudness) and its loudness. Every clip must be in the record and matched
    /// (above 0.4, or 0.25 under the hum), and all reach the output at one gain (within 15 % of
    /// their median).
    /// </summary>
    private static (bool AllFound, double Common, string Report, List<Heard> Placed) Hear(float[] heard, IReadOnlyList<GameEvent> plays, IReadOnlyDictionary<string, int> wanted)
    {
        List<Heard> all = Place(heard, plays, wanted);

        // Again, each with the other sounds found around it taken out of its window: two clips
        // played together (the fall and the new best) no longer lower each other's match.
        // Done three times, each with the others' latest finds: two clips played at the same
        // moment each first take some of the other's loudness.
        // Then once more with each pause's drop taken from every clip it cut at once (the
        // device drops the same samples of each): one clip alone fits a drop a period or a
        // sample off as well, its tone repeating, and the other clip there then leaves a step.
        for (int round = 0; round < 3; round++)
        {
            for (int i = 0; i < all.Count; i++)
            {
                Heard h = all[i];
                if (h.Name == Hum) continue;
                float[] rest = (float[])heard.Clone();
                foreach (Heard o in all)
                {
                    if (ReferenceEquals(o, h) || o.Name == Hum || o.Score < 0.5) continue;
                    // The device's pauses stay exact silence, whatever is taken out around them.
                    foreach ((int k, int at) in o.Samples())
                        if (at >= 0 && at < rest.Length && rest[at] != 0f) rest[at] -= (float)(o.Gain * o.Clip[k]);
                }
                all[i] = Match(rest, h.From, h.To, h.Clip, h.Compared, h.UnderHum) with { Name = h.Name, Played = h.Played };
            }
        }
        ShareDrops(heard, all);
        var best = new Dictionary<string, Heard>();
        foreach (Heard h in all)
            if (wanted.ContainsKey(h.Name) && (!best.TryGetValue(h.Name, out Heard? b) || h.Score > b.Score)) best[h.Name] = h;

        // Other sounds at once lower the match, and under the hum its uneven restarts (one a
        // frame) leave a little of it: a clip that is not there matches below 0.1 either way.
        var gains = best.Values.Select(b => b.Gain).Order().ToList();
        double common = gains.Count == 0 ? 0 : gains[gains.Count / 2];
        var report = new List<string>();
        bool allFound = common > 0.3;
        foreach (string name in wanted.Keys)
        {
            if (!best.TryGetValue(name, out Heard? b))
            {
                report.Add($"{name}: never played long enough to hear, by the game's record");
                allFound = false;
                continue;
            }
            bool heardIt = b.Score >= (b.UnderHum ? 0.25 : 0.4), asLoud = Math.Abs(b.Gain - common) <= 0.15 * common;
            allFound &= heardIt && asLoud;
            report.Add($"{name}: match {b.Score:F3}, gain {b.Gain:F3} at {b.At / (double)Rate:F2} s{(b.UnderHum ? " (under the hum)" : "")}"
                + (b.Pieces.Length > 1 ? $" (in {b.Pieces.Length} pieces: the device paused)" : "")
                + (heardIt ? "" : " <- not heard") + (asLoud ? "" : $" <- not at the common gain {common:F3}"));
        }
        return (allFound, common, string.Join("\n", report), all);
    }

    // The hum repeats every frame at 60 a second, a whole number of samples: taking from each
    // sample the one a period before removes it, and leaves any other clip (none of whose
    // partials is a multiple of 60 Hz) recognisable.
    private const int HumPeriod = Rate / 60;

    private static float[] WithoutHum(float[] x)
    {
        var y = new float[x.Length];
        for (int i = 0; i < x.Length; i++) y[i] = x[i] - (i >= HumPeriod ? x[i - HumPeriod] : 0f);
        return y;
    }

    /// <summary>One play of a clip as heard: the part of it compared, how loud, how alike, the window it was looked for in, and where its pieces were heard.</summary>
    private sealed record Heard(string Name, float[] Clip, int Compared, bool UnderHum, double Score, double Gain, int From, int To, (int Clip, int At, int Length)[] Pieces)
    {
        /// <summary>When the game sent it, by the real clock (µs).</summary>
        public long Played { get; init; }

        public int At => Pieces.Length == 0 ? From : Pieces[0].At;

        /// <summary>Each clip sample with where it was heard.</summary>
        public IEnumerable<(int K, int At)> Samples()
        {
            foreach ((int clip, int at, int length) in Pieces)
                for (int j = 0; j < length; j++) yield return (clip + j, at + j);
        }
    }

    /// <summary>
    /// Every play of the record found in the recording, near where the record puts it. A loaded
    /// machine's device falls behind the game's clock now and then (by seconds in a game, most
    /// while the sounds are first made), never ahead. So the record is laid on the recording at
    /// the last sound the game played only once (the fall), looked for in the whole recording;
    /// from there each play is looked for up to a second before its place (going back) or after
    /// it (going on), and each clear match of a clip other than the hum moves the next window.
    /// </summary>
    private static List<Heard> Place(float[] heard, IReadOnlyList<GameEvent> plays, IReadOnlyDictionary<string, int> wanted)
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

        var byPart = new Heard?[parts.Count];
        Heard Find(int k, int from, int to)
        {
            var (p, clip, compared) = parts[k];
            bool underHum = false;
            if (p.Name != Hum && HumSounds(plays, p.Value, p.Value + (long)(clip.Length * 1e6 / Rate)))
            {
                // Compared up to where the hum comes in, when enough of it is heard alone.
                int alone = (int)Samples(HumStart(plays, p.Value) - p.Value);
                if (alone >= 2048) compared = Math.Min(compared, alone);
                else underHum = true;
            }
            return byPart[k] = Match(heard, from, to, clip, compared, underHum) with { Name = p.Name!, Played = p.Value };
        }
        Heard a = Find(anchor, 0, heard.Length);
        // Found again later around where it was found, not in the whole recording.
        if (a.Pieces.Length > 0)
            a = byPart[anchor] = a with { From = Math.Max(0, a.At - Rate), To = Math.Min(heard.Length, a.Pieces[^1].At + a.Pieces[^1].Length + Rate) };
        double start = a.At - Samples(parts[anchor].Play.Value);
        foreach (int step in new[] { -1, 1 })
        {
            double offset = start;
            for (int k = anchor + step; k >= 0 && k < parts.Count; k += step)
            {
                int expected = (int)(offset + Samples(parts[k].Play.Value));
                int from = Math.Clamp(expected - (step < 0 ? Rate : Rate / 10), 0, heard.Length);
                int to = Math.Min(heard.Length, expected + parts[k].Clip.Length + (step < 0 ? Rate / 10 : Rate));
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
                int from = Math.Clamp(expected - Rate / 10, 0, heard.Length);
                int to = Math.Min(heard.Length, expected + parts[k].Clip.Length + (k == 0 ? Rate / 5 : 3 * Rate / 2));
                if (to - from < parts[k].Clip.Length) continue;
                Heard h = Find(k, from, to);
                if (h.Name != Hum && h.Score >= 0.8) offset = h.At - Samples(parts[k].Play.Value);
            }
        }
        foreach (Heard? h in byPart)
            if (h is not null) all.Add(h);
        return all;
    }

    private static double Samples(long microseconds) => microseconds / 1e6 * Rate;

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

    private static float MaxStep(float[] s)
    {
        float m = 0;
        for (int i = 1; i < s.Length; i++) m = MathF.Max(m, MathF.Abs(s[i] - s[i - 1]));
        return m;
    }
}
