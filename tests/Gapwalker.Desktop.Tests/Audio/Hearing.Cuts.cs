using Gapwalker.Engine;

namespace Gapwalker.Desktop.Tests;

/// <summary>
/// Following a clip across the cuts a starved device makes: pauses (exact silence, after which
/// it may go on a little further in what it held) and skips of a few samples.
/// </summary>
internal static partial class Hearing
{
    /// <summary>
    /// A device falling behind may also skip a few samples with no silence between: where what
    /// is left first steps among clips found (and nothing else), the clips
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
            if (!loose[i] && MathF.Abs(rest[i] - rest[i - 1]) > 0.02f) at = i;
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
        double Left(int mask, int d, int split, bool before = false)
        {
            double e = 0;
            for (int j = 0; j < span; j++)
            {
                double r = others[j];
                for (int v = 0; v < voices.Count; v++)
                {
                    if (index[v][j] < 0) continue;
                    int k = index[v][j] + ((mask >> v & 1) == 1 && (from + j >= split) != before ? d : 0);
                    if (k >= 0 && k < voices[v].Clip.Length) r -= voices[v].Gain * voices[v].Clip[k];
                }
                e += r * r;
            }
            return e;
        }
        double now = Left(0, 0, from);
        (int drop, int moved, bool early, double least) = (0, 0, false, now);
        // Every clip there or only some (one found by its part after a skip is a little off
        // before it), on or back, after the skip or before it (a clip found by its longer part
        // after the skip is off before it).
        foreach (bool before in new[] { false, true })
            for (int mask = 1; mask < 1 << voices.Count; mask++)
                for (int d = -MaxDrop; d <= MaxDrop; d++)
                {
                    if (d == 0) continue;
                    double e = Left(mask, d, at, before);
                    if (e < least) (drop, moved, early, least) = (d, mask, before, e);
                }
        if (drop == 0 || least > 0.25 * now) return (false, at + probe);
        (int split, double best) = (at, least);
        for (int t = from; t <= at; t++)
        {
            double e = Left(moved, drop, t, early);
            if (e < best) (split, best) = (t, e);
        }
        for (int v = 0; v < voices.Count; v++)
        {
            if ((moved >> v & 1) == 0) continue;
            Heard h = voices[v];
            var pieces = new List<(int Clip, int At, int Length)>();
            foreach ((int k0, int a0, int length) in h.Pieces)
            {
                // The piece's parts before and after the split, the moved one taking other samples.
                foreach ((int start, int end, bool after) in new[] { (a0, Math.Min(a0 + length, split), false), (Math.Max(a0, split), a0 + length, true) })
                {
                    if (end <= start) continue;
                    int from0 = start, k = k0 + start - a0 + (after != early ? drop : 0);
                    if (k < 0) (from0, k) = (from0 - k, 0);
                    int n = Math.Min(end - from0, h.Clip.Length - k);
                    if (n > 0) pieces.Add((k, from0, n));
                }
            }
            found[found.IndexOf(h)] = h with { Pieces = [.. pieces] };
        }
        return (true, split);
    }

    // Departures from silence looked into in one recording.
    private const int MaxSlips = 32;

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
}
