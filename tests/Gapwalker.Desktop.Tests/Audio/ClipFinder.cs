using System.Numerics;

namespace Gapwalker.Desktop.Tests;

/// <summary>
/// Finds a known clip in a recording by normalised cross-correlation: 1 where the recording
/// holds the clip exactly (at any loudness), near 0 where it holds something else.
/// </summary>
internal static class ClipFinder
{
    /// <summary>
    /// The best match of <paramref name="clip"/> anywhere in <paramref name="recording"/>, the
    /// loudness it was played at there (the least-squares gain: sounds that overlap it but do
    /// not resemble it barely move it) and where it starts.
    /// </summary>
    public static (double Score, double Gain, int At) Best(float[] recording, float[] clip)
    {
        if (recording.Length < clip.Length || clip.Length == 0) return (0, 0, -1);
        int n = 1;
        while (n < recording.Length + clip.Length) n <<= 1;
        var r = new Complex[n];
        var c = new Complex[n];
        for (int i = 0; i < recording.Length; i++) r[i] = recording[i];
        for (int i = 0; i < clip.Length; i++) c[i] = clip[i];
        Fft(r, false);
        Fft(c, false);
        for (int i = 0; i < n; i++) r[i] *= Complex.Conjugate(c[i]);
        Fft(r, true);

        double clipNorm = Math.Sqrt(clip.Sum(s => (double)s * s));
        var energy = new double[recording.Length + 1];
        for (int i = 0; i < recording.Length; i++) energy[i + 1] = energy[i] + (double)recording[i] * recording[i];
        // Windows quieter than this are silence, not a match however they correlate.
        double floor = 1e-6 * clip.Length;
        (double best, double gain, int at) = (0, 0, -1);
        for (int k = 0; k + clip.Length <= recording.Length; k++)
        {
            double e = energy[k + clip.Length] - energy[k];
            if (e < floor) continue;
            double score = r[k].Real / n / (clipNorm * Math.Sqrt(e));
            if (score > best) (best, gain, at) = (score, r[k].Real / n / (clipNorm * clipNorm), k);
        }
        return (best, gain, at);
    }

    private static void Fft(Complex[] a, bool inverse)
    {
        int n = a.Length;
        for (int i = 1, j = 0; i < n; i++)
        {
            int bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            if (i < j) (a[i], a[j]) = (a[j], a[i]);
        }
        for (int len = 2; len <= n; len <<= 1)
        {
            double angle = 2 * Math.PI / len * (inverse ? 1 : -1);
            var step = new Complex(Math.Cos(angle), Math.Sin(angle));
            for (int i = 0; i < n; i += len)
            {
                Complex w = Complex.One;
                for (int j = 0; j < len / 2; j++)
                {
                    Complex u = a[i + j], v = a[i + j + len / 2] * w;
                    a[i + j] = u + v;
                    a[i + j + len / 2] = u - v;
                    w *= step;
                }
            }
        }
    }
}
