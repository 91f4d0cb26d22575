using Gapwalker.Engine;

namespace Gapwalker.Game;

/// <summary>The game's short sounds, made from sines and a little noise at start-up.</summary>
public static class SoundSynth
{
    public const int Rate = 22050;

    private static readonly Lazy<AudioClip> stickGrow = new(() => Make("stick_grow", 0.1f, StickGrow));
    private static readonly Lazy<AudioClip> stickDown = new(() => Make("stick_down", 0.18f, StickDown));
    private static readonly Lazy<AudioClip> coin = new(() => Make("coin", 0.28f, CoinChime));
    private static readonly Lazy<AudioClip> fall = new(() => Make("fall", 0.55f, Fall));
    private static readonly Lazy<AudioClip> record = new(() => Make("new_record", 0.8f, Record));

    public static AudioClip StickGrowClip => stickGrow.Value;
    public static AudioClip StickDownClip => stickDown.Value;
    public static AudioClip CoinClip => coin.Value;
    public static AudioClip FallClip => fall.Value;
    public static AudioClip NewRecordClip => record.Value;

    private static AudioClip Make(string name, float seconds, Func<float, float, float> wave)
    {
        int n = (int)(seconds * Rate);
        var samples = new float[n];
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            // A few milliseconds of fade at the end so no clip stops with a click.
            float tail = Math.Clamp((seconds - t) / 0.008f, 0f, 1f);
            samples[i] = Math.Clamp(wave(t, seconds) * tail, -1f, 1f);
        }
        return new AudioClip(name, samples, Rate);
    }

    private static float Sine(float hz, float t) => MathF.Sin(2f * MathF.PI * hz * t);

    // The stick restarts this clip on every frame it grows, so it has no attack and its pitches
    // are whole multiples of 60 Hz: each restart falls on the phase the tone already had.
    private static float StickGrow(float t, float len) =>
        0.22f * Sine(300f, t) + 0.08f * Sine(600f, t) + 0.04f * Sine(900f, t);

    private static float StickDown(float t, float len)
    {
        float env = MathF.Exp(-t * 30f);
        float knock = Sine(140f * (1f - 0.4f * t / len), t) * env;
        float click = Noise(t) * MathF.Exp(-t * 120f);
        return 0.7f * knock + 0.25f * click;
    }

    private static float CoinChime(float t, float len)
    {
        float hz = t < 0.07f ? 987.77f : 1318.51f;
        float local = t < 0.07f ? t : t - 0.07f;
        float env = MathF.Min(1f, local / 0.004f) * MathF.Exp(-local * 14f);
        return 0.35f * env * (Sine(hz, t) + 0.3f * Sine(2f * hz, t));
    }

    private static float Fall(float t, float len)
    {
        // A falling whistle, then a soft thump.
        float sweep = 0f;
        if (t < 0.4f)
        {
            float f0 = 700f, f1 = 140f;
            float phase = 2f * MathF.PI * (f0 * t + (f1 - f0) * t * t / (2f * 0.4f));
            sweep = 0.25f * MathF.Sin(phase) * MathF.Min(1f, t / 0.01f);
        }
        float thump = 0f;
        if (t >= 0.4f)
        {
            float u = t - 0.4f;
            thump = 0.8f * Sine(70f, u) * MathF.Exp(-u * 25f) + 0.2f * Noise(t) * MathF.Exp(-u * 60f);
        }
        return sweep + thump;
    }

    // C5 E5 G5 C6, each note ringing on.
    private static readonly float[] RecordNotes = { 523.25f, 659.25f, 783.99f, 1046.5f };

    private static float Record(float t, float len)
    {
        float[] notes = RecordNotes;
        float sum = 0f;
        for (int k = 0; k < notes.Length; k++)
        {
            float start = k * 0.12f;
            if (t < start) break;
            float u = t - start;
            float env = MathF.Min(1f, u / 0.005f) * MathF.Exp(-u * 5f);
            sum += 0.18f * env * (Sine(notes[k], u) + 0.25f * Sine(2f * notes[k], u));
        }
        return sum;
    }

    // Deterministic white noise from the sample time.
    private static float Noise(float t)
    {
        uint x = (uint)(t * Rate) * 2654435761u;
        x ^= x >> 13;
        x *= 0x5bd1e995;
        x ^= x >> 15;
        return (x & 0xffff) / 32768f - 1f;
    }
}
