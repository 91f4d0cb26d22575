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
internal static class Hearing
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
    /// A device falling behind may also skip a few samples with no silence between: where what
    /// is left first departs from silence among clips found (and nothing else), the clips
    /// sounding there (all, or some: one found by its part after a skip is a little off before
    /// it) are tried moved by the same number of samples, on or back, up to
    /// <see cref="MaxDrop"/>, from that point; the move that explains three quarters of what is
    /// left there is taken. A click or a step added there is no skip: no move explains it.
    /// </summary>
    private static (bool Moved, int Next) Slip(List<Heard> found, float[] rest, bool[] loose, int last, int scan)
    {
        const int probe = 1024;
        int at = -1;
        for (int i = scan; i < last - probe && at < 0; i++)
            if (!loose[i] && MathF.Abs(rest[i]) > 0.01f) at = i;
        if (at < 0) return (false, last);
        // The skip starts a little before it shows.
        int from = Math.Max(0, at - 256), span = probe + 256;
        var voices = found.Where(h => h.Pieces.Any(p => p.At < from + span && from < p.At + p.Length)).Take(4).ToList();
        if (voices.Count == 0) return (false, at + probe);
        // Each voice's clip sample at each point of the span, or -1.
        var index = voices.Select(h =>
        {
            var k = Enumerable.Repeat(-1, span).ToArray();
            foreach ((int k0, int a0, int length) in h.Pieces)
                for (int i = Math.Max(a0, from); i < Math.Min(a0 + length, from + span); i++) k[i - from] = k0 + i - a0;
            return k;
        }).ToList();
        var others = new double[span];
        for (int j = 0; j < span; j++)
        {
            others[j] = rest[from + j];
            for (int v = 0; v < voices.Count; v++)
                if (index[v][j] >= 0) others[j] += voices[v].Gain * voices[v].Clip[index[v][j]];
        }
        double Left(int mask, int d, int split)
        {
            double e = 0;
            for (int j = 0; j < span; j++)
            {
                double r = others[j];
                for (int v = 0; v < voices.Count; v++)
                {
                    if (index[v][j] < 0) continue;
                    int k = index[v][j] + ((mask >> v & 1) == 1 && from + j >= split ? d : 0);
                    if (k >= 0 && k < voices[v].Clip.Length) r -= voices[v].Gain * voices[v].Clip[k];
                }
                e += r * r;
            }
            return e;
        }
        double now = Left(0, 0, from);
        (int drop, int moved, double least) = (0, 0, now);
        // Every clip there or only some (one found by its part after a skip is a little off
        // before it), on or back.
        for (int mask = 1; mask < 1 << voices.Count; mask++)
            for (int d = -MaxDrop; d <= MaxDrop; d++)
            {
                if (d == 0) continue;
                double e = Left(mask, d, at);
                if (e < least) (drop, moved, least) = (d, mask, e);
            }
        if (drop == 0 || least > 0.25 * now) return (false, at + probe);
        (int split, double best) = (at, least);
        for (int t = from; t <= at; t++)
        {
            double e = Left(moved, drop, t);
            if (e < best) (split, best) = (t, e);
        }
        for (int v = 0; v < voices.Count; v++)
        {
            if ((moved >> v & 1) == 0) continue;
            Heard h = voices[v];
            var pieces = new List<(int Clip, int At, int Length)>();
            foreach ((int k0, int a0, int length) in h.Pieces)
            {
                if (a0 + length <= split) { pieces.Add((k0, a0, length)); continue; }
                if (a0 < split) pieces.Add((k0, a0, split - a0));
                int start = Math.Max(a0, split), k = k0 + start - a0 + drop;
                if (k < 0) (start, k) = (start - k, 0);
                int n = Math.Min(a0 + length - start, h.Clip.Length - k);
                if (n > 0) pieces.Add((k, start, n));
            }
            found[found.IndexOf(h)] = h with { Pieces = [.. pieces] };
        }
        return (true, split);
    }

    // Departures from silence looked into in one recording.
    private const int MaxSlips = 32;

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

    /// <summary>Runs of exact zeros between sounds at least <see cref="DevicePause"/> long: start and length.</summary>
    private static List<(int Start, int Length)> DevicePauses(float[] x)
    {
        var runs = new List<(int, int)>();
        for (int i = 0; i < x.Length;)
        {
            if (x[i] != 0f) { i++; continue; }
            int j = i;
            while (j < x.Length && x[j] == 0f) j++;
            if (j - i >= DevicePause && i > 0 && j < x.Length) runs.Add((i, j - i));
            i = j;
        }
        return runs;
    }

    /// <summary>
    /// The clip's best match in the window (starting at <paramref name="from"/> in the
    /// recording). A device that runs dry pauses the whole output, a stretch of exact silence,
    /// and may drop a little of what it held: where such a stretch lies in the match, the match
    /// is taken as the clip's piece that fits best there, and the clip is followed across each
    /// pause either side (resuming up to <see cref="MaxDrop"/> samples on), as long as that
    /// matches the whole clip better. Silences away from the clip are left alone.
    /// </summary>
    private static Heard Match(float[] source, int from, int to, float[] clip, int compared, bool underHum)
    {
        // A clip heard in pieces reaches past its window by the pauses in it.
        int reach = to;
        foreach ((int start, int length) in DevicePauses(source[from..Math.Min(source.Length, to + 3 * Rate)]))
            if (from + start < reach) reach += length;
        reach = Math.Min(source.Length, reach);
        float[] raw = source[from..reach];
        float[] x = underHum ? WithoutHum(raw) : raw;
        float[] c = underHum ? WithoutHum(clip[..compared]) : clip[..compared];
        (double score, double gain, int at) = ClipFinder.Best(x[..(to - from)], c);
        if (at < 0) return new Heard("", clip, compared, underHum, 0, 0, from, to, []);

        var layout = new Layout(x, c);
        List<(int Start, int Length)> pauses = DevicePauses(raw);
        var inside = pauses.Where(p => p.Start < at + compared && p.Start + p.Length > at).ToList();
        var pieces = new List<(int Clip, int At, int Length)> { (0, at, compared) };
        if (inside.Count > 0)
        {
            // The part between pauses that matches best where it lies.
            var edges = new List<int> { at };
            foreach ((int start, int length) in inside) edges.AddRange([Math.Max(at, start), Math.Min(at + compared, start + length)]);
            edges.Add(at + compared);
            (int Clip, int At, int Length) core = pieces[0];
            double coreScore = -1;
            for (int i = 0; i + 1 < edges.Count; i += 2)
            {
                var piece = (edges[i] - at, edges[i], edges[i + 1] - edges[i]);
                double local = piece.Item3 >= 256 ? layout.Local(piece) : -1;
                if (local > coreScore) (core, coreScore) = (piece, local);
            }
            var best = new List<(int, int, int)> { core };
            double bestScore = layout.Score(best).Score;
            // Across the pauses after it, then before it.
            foreach (bool onward in new[] { true, false })
            {
                while (true)
                {
                    var next = onward ? Onward(layout, pauses, best[^1], compared) : Back(layout, pauses, best[0]);
                    if (next is not { } n) break;
                    List<(int, int, int)> tried = onward ? [.. best, n] : [n, .. best];
                    // Until the end or start of the clip the rest runs on unbroken; it stands only if it matches better.
                    if (layout.Score(Whole(tried, compared)).Score <= layout.Score(Whole(best, compared)).Score + 1e-4) break;
                    best = tried;
                }
            }
            best = Whole(best, compared);
            (double s2, double g2) = layout.Score(best);
            if (s2 > score) (score, gain, pieces) = (s2, g2, best);
        }
        // The rest of a clip compared in part runs on from its last piece.
        var last = pieces[^1];
        pieces[^1] = last with { Length = clip.Length - last.Clip };
        return new Heard("", clip, compared, underHum, score, gain, from, to, [.. pieces.Select(p => p with { At = from + p.At })]);
    }

    // What a device that runs dry drops of what it held, at most (about a period and a half).
    private const int MaxDrop = 2048;

    /// <summary>
    /// For each pause that cut clips found clearly, the drop that leaves least of them unexplained
    /// either side of it, all of them moved by it at once. Each clip keeps one side where it
    /// was found and is moved on the other; which side was found right is tried both ways.
    /// </summary>
    private static void ShareDrops(float[] heard, List<Heard> all)
    {
        const int probe = 2048;
        foreach ((int start, int length) in DevicePauses(heard))
        {
            int end = start + length;
            var found = all.Where(h => h.Name != Hum && h.Score >= 0.5).ToList();
            var cut = found.Where(h => h.Pieces.Any(p => p.At + p.Length == start) && h.Pieces.Any(p => p.At == end)).ToList();
            if (cut.Count == 0) continue;
            int lo = Math.Max(0, start - probe), hi = Math.Min(heard.Length, end + probe);
            var rest = heard[lo..hi];
            foreach (Heard o in found.Except(cut))
                foreach ((int k, int at) in o.Samples())
                    if (at >= lo && at < hi) rest[at - lo] -= (float)(o.Gain * o.Clip[k]);
            // Each cut clip: the clip sample due first after the pause, and the first heard after it.
            var voices = cut.Take(3).Select(h =>
            {
                var before = h.Pieces.First(p => p.At + p.Length == start);
                return (h, Resume: before.Clip + before.Length, After: h.Pieces.First(p => p.At == end).Clip, KeptBefore: false);
            }).ToList();
            (int drop, int kept, double least) = (0, 0, double.MaxValue);
            for (int mask = 0; mask < 1 << voices.Count; mask++)
                for (int d = 0; d <= MaxDrop; d++)
                {
                    for (int v = 0; v < voices.Count; v++) voices[v] = voices[v] with { KeptBefore = (mask >> v & 1) == 1 };
                    double err = 0;
                    for (int i = lo; i < hi; i++)
                    {
                        if (i >= start && i < end) continue;
                        double model = 0;
                        foreach (var v in voices)
                        {
                            // Heard before the pause: clip samples up to Resume (or After - d); after it: from Resume + d (or After).
                            int k = i < start
                                ? (v.KeptBefore ? v.Resume : v.After - d) - (start - i)
                                : (v.KeptBefore ? v.Resume + d : v.After) + (i - end);
                            if (k >= 0 && k < v.h.Clip.Length) model += v.h.Gain * v.h.Clip[k];
                        }
                        double e = rest[i - lo] - model;
                        err += e * e;
                    }
                    if (err < least) (drop, kept, least) = (d, mask, err);
                }
            for (int v = 0; v < voices.Count; v++)
            {
                var (h, resume, after, _) = voices[v];
                // The side kept stays; the other side's pieces take the clip samples the drop says.
                bool keptBefore = (kept >> v & 1) == 1;
                int shift = keptBefore ? resume + drop - after : after - drop - resume;
                var pieces = h.Pieces.Select(p => (keptBefore ? p.At >= end : p.At < start) ? p with { Clip = p.Clip + shift } : p).ToList();
                var first = pieces[0];
                pieces[0] = (0, first.At - first.Clip, first.Length + first.Clip);
                if (pieces[0].Length <= 0 || pieces.Any(p => p.Clip < 0)) continue;
                pieces[^1] = pieces[^1] with { Length = h.Clip.Length - pieces[^1].Clip };
                int i = all.IndexOf(h);
                all[i] = Refit(heard, all, h with { Pieces = [.. pieces] });
            }
        }
    }

    /// <summary>The clip's match and gain where its pieces are, with the other clips found taken out.</summary>
    private static Heard Refit(float[] heard, List<Heard> all, Heard h)
    {
        float[] rest = (float[])heard.Clone();
        foreach (Heard o in all)
        {
            if (o.Name == Hum || o.Score < 0.5 || (o.Name == h.Name && o.Played == h.Played)) continue;
            foreach ((int k, int at) in o.Samples())
                if (at >= 0 && at < rest.Length && rest[at] != 0f) rest[at] -= (float)(o.Gain * o.Clip[k]);
        }
        float[] x = h.UnderHum ? WithoutHum(rest) : rest;
        float[] c = h.UnderHum ? WithoutHum(h.Clip[..h.Compared]) : h.Clip[..h.Compared];
        (double score, double gain) = new Layout(x, c).Score([.. h.Pieces]);
        return h with { Score = score, Gain = gain };
    }

    /// <summary>The pieces with the clip's first and last samples reached by running the end pieces on unbroken.</summary>
    private static List<(int Clip, int At, int Length)> Whole(List<(int Clip, int At, int Length)> pieces, int compared)
    {
        var w = new List<(int Clip, int At, int Length)>(pieces);
        var first = w[0];
        w[0] = (0, first.At - first.Clip, first.Length + first.Clip);
        var last = w[^1];
        w[^1] = last with { Length = compared - last.Clip };
        return w;
    }

    /// <summary>The clip resumed after the pause that ends <paramref name="piece"/>: the drop that fits best, up to the next pause.</summary>
    private static (int Clip, int At, int Length)? Onward(Layout layout, List<(int Start, int Length)> pauses, (int Clip, int At, int Length) piece, int compared)
    {
        int end = piece.At + piece.Length, k = piece.Clip + piece.Length;
        int i = pauses.FindIndex(p => p.Start == end);
        if (i < 0 || k >= compared) return null;
        int resume = pauses[i].Start + pauses[i].Length;
        int until = i + 1 < pauses.Count ? pauses[i + 1].Start : layout.Length;
        int drop = layout.BestDrop(resume, k, onward: true);
        int length = Math.Min(until - resume, compared - k - drop);
        return length > 0 ? (k + drop, resume, length) : null;
    }

    /// <summary>The clip's earlier part before the pause that starts <paramref name="piece"/>.</summary>
    private static (int Clip, int At, int Length)? Back(Layout layout, List<(int Start, int Length)> pauses, (int Clip, int At, int Length) piece)
    {
        int i = pauses.FindIndex(p => p.Start + p.Length == piece.At);
        if (i < 0 || piece.Clip <= 0) return null;
        int stop = pauses[i].Start;
        int since = i > 0 ? pauses[i - 1].Start + pauses[i - 1].Length : 0;
        int drop = layout.BestDrop(stop, piece.Clip, onward: false);
        int length = Math.Min(stop - since, piece.Clip - drop);
        return length > 0 ? (piece.Clip - drop - length, stop - length, length) : null;
    }

    /// <summary>A clip laid on a window in pieces: how well, how loud.</summary>
    private sealed class Layout(float[] x, float[] c)
    {
        public int Length => x.Length;

        /// <summary>The match of the whole clip (1 when every piece holds it exactly) and the gain of the pieces heard.</summary>
        public (double Score, double Gain) Score(List<(int Clip, int At, int Length)> pieces)
        {
            double xc = 0, xx = 0, placed = 0, all = 0;
            foreach (float v in c) all += (double)v * v;
            foreach ((int k0, int at, int length) in pieces)
                for (int j = 0; j < length; j++)
                {
                    int k = k0 + j, i = at + j;
                    if (k < 0 || k >= c.Length || i < 0 || i >= x.Length) continue;
                    xc += (double)x[i] * c[k];
                    xx += (double)x[i] * x[i];
                    placed += (double)c[k] * c[k];
                }
            return xx <= 0 || placed <= 0 ? (0, 0) : (xc / Math.Sqrt(all * xx), xc / placed);
        }

        /// <summary>How alike the piece and the window are where it lies.</summary>
        public double Local((int Clip, int At, int Length) piece)
        {
            double xc = 0, xx = 0, cc = 0;
            for (int j = 0; j < piece.Length; j++)
            {
                double a = x[piece.At + j], b = c[piece.Clip + j];
                (xc, xx, cc) = (xc + a * b, xx + a * a, cc + b * b);
            }
            return xx <= 0 || cc <= 0 ? 0 : xc / Math.Sqrt(xx * cc);
        }

        /// <summary>How many clip samples, up to <see cref="MaxDrop"/>, the device dropped at the pause at <paramref name="at"/>.</summary>
        public int BestDrop(int at, int k, bool onward)
        {
            // Each drop tried on as many samples, half the clip's rest at most, so a short rest
            // is not favoured for being shorter.
            int left = onward ? c.Length - k : k, most = Math.Min(MaxDrop, left / 2);
            int probe = Math.Min(Math.Min(2048, left - most), onward ? x.Length - at : at);
            (int drop, double best) = (0, double.MinValue);
            for (int d = 0; d <= most && probe > 0; d++)
            {
                double xc = 0, cc = 0;
                for (int j = 0; j < probe; j++)
                {
                    int i = onward ? at + j : at - 1 - j, kk = onward ? k + d + j : k - d - 1 - j;
                    xc += (double)x[i] * c[kk];
                    cc += (double)c[kk] * c[kk];
                }
                double s = cc <= 0 ? 0 : xc / Math.Sqrt(cc);
                if (s > best) (drop, best) = (d, s);
            }
            return drop;
        }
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
