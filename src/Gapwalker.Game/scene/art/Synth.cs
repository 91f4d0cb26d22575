namespace Gapwalker.Game.Art;

/// <summary>Tiny synthesis helpers: a sample buffer with tones, noise and envelopes mixed in.</summary>
internal sealed class Synth(float seconds, int sampleRate = Synth.Rate)
{
    public const int Rate = 44100;
    public readonly float[] Samples = new float[(int)(seconds * sampleRate)];
    private uint noiseState = 0x9E3779B9u;

    public int SampleRate => sampleRate;

    /// <summary>Attack-decay envelope: rises over attack, then falls exponentially with the given time constant.</summary>
    public static float Env(float t, float attack, float decay) =>
        t < 0f ? 0f : t < attack ? t / attack : MathF.Exp(-(t - attack) / decay);

    /// <summary>A tone from start for length seconds; freq(t) gives the pitch, amp(t) the loudness.</summary>
    public void Tone(float start, float length, Func<float, float> freq, Func<float, float> amp, params (float Harmonic, float Gain)[] partials)
    {
        int i0 = (int)(start * sampleRate), n = (int)(length * sampleRate);
        double phase = 0;
        for (int i = 0; i < n && i0 + i < Samples.Length; i++)
        {
            float t = i / (float)sampleRate;
            float a = amp(t);
            float v = MathF.Sin((float)phase);
            foreach (var (h, g) in partials) v += g * MathF.Sin((float)(phase * h));
            Samples[i0 + i] += a * v;
            phase += 2 * Math.PI * freq(t) / sampleRate;
            if (phase > 2 * Math.PI * 1000) phase -= 2 * Math.PI * 1000;
        }
    }

    /// <summary>Noise through a one-pole low-pass (cutoff 0..1, higher is brighter).</summary>
    public void Noise(float start, float length, Func<float, float> amp, float cutoff)
    {
        int i0 = (int)(start * sampleRate), n = (int)(length * sampleRate);
        float lp = 0f;
        for (int i = 0; i < n && i0 + i < Samples.Length; i++)
        {
            noiseState ^= noiseState << 13; noiseState ^= noiseState >> 17; noiseState ^= noiseState << 5;
            float white = noiseState / (float)uint.MaxValue * 2f - 1f;
            lp += cutoff * (white - lp);
            Samples[i0 + i] += amp(i / (float)sampleRate) * lp;
        }
    }

    /// <summary>Scales to the given peak and fades the last milliseconds, so the clip ends on silence.</summary>
    public float[] Finish(float peak, float fadeOutSeconds = 0.01f)
    {
        int fade = Math.Min(Samples.Length, (int)(fadeOutSeconds * sampleRate));
        for (int i = 0; i < fade; i++)
        {
            float k = i / (float)fade;
            Samples[Samples.Length - 1 - i] *= k * k;
        }
        float max = 0f;
        foreach (float s in Samples) max = MathF.Max(max, MathF.Abs(s));
        if (max > 0f)
            for (int i = 0; i < Samples.Length; i++) Samples[i] *= peak / max;
        return Samples;
    }
}
