using Gapwalker.Engine;

namespace Gapwalker.Game.Art;

/// <summary>
/// The game's sounds, synthesised once (mono, 44100 Hz, peaks below 1, every clip starting and
/// ending on silence) when first heard, not before: a game with no audio device never makes them.
/// Shared by every world.
/// </summary>
public static class SoundBank
{
    public const int SampleRate = Synth.Rate;

    private static readonly AudioClip stickGrow = Clip("stickGrow", 0.5f, StickGrowSamples);
    private static readonly AudioClip stickLanded = Clip("stickLanded", 0.22f, StickLandedSamples);
    private static readonly AudioClip coin = Clip("coin", 0.42f, CoinSamples);
    private static readonly AudioClip fall = Clip("fall", 0.75f, FallSamples);
    private static readonly AudioClip newRecord = Clip("newRecord", 0.95f, NewRecordSamples);
    private static readonly AudioClip click = Clip("click", 0.05f, ClickSamples);
    private static readonly AudioClip perfect = Clip("perfect", 0.4f, PerfectSamples);

    /// <summary>
    /// The growing stick: a soft steady hum. The game restarts it on every held frame, so every
    /// partial is a whole multiple of 60 Hz (a restart one frame in lands on the same point of
    /// the wave), the upper partials are faint, and the clip eases in over 1.5 ms: a restart that
    /// comes a little early or late makes a brief dip instead of a click.
    /// </summary>
    public static AudioClip StickGrow() => stickGrow;
    /// <summary>The stick lands: a short wooden knock.</summary>
    public static AudioClip StickLanded() => stickLanded;
    /// <summary>A coin is picked up: a bright two-note chime.</summary>
    public static AudioClip Coin() => coin;
    /// <summary>The hero falls: a descending, wobbling whistle over a whoosh.</summary>
    public static AudioClip Fall() => fall;
    /// <summary>A new best score: a quick rising arpeggio.</summary>
    public static AudioClip NewRecord() => newRecord;
    /// <summary>A button press.</summary>
    public static AudioClip Click() => click;
    /// <summary>A perfect hit: a glassy upward flick, higher and shorter than the coin's chime.</summary>
    public static AudioClip Perfect() => perfect;

    public static IReadOnlyList<AudioClip> All => [StickGrow(), StickLanded(), Coin(), Fall(), NewRecord(), Click(), Perfect()];

    // The length is the synth's (a clip as long as the seconds it is made over), known before it is made.
    private static AudioClip Clip(string name, float seconds, Func<float[]> make) => new(name, (int)(seconds * SampleRate), SampleRate, make);

    internal static float[] StickGrowSamples()
    {
        var s = new Synth(0.5f);
        s.Tone(0f, 0.5f, _ => 240f, t => MathF.Min(t / 0.0015f, 1f), (2f, 0.3f), (3f, 0.08f));
        return s.Finish(0.35f, 0.06f);
    }

    internal static float[] StickLandedSamples()
    {
        var s = new Synth(0.22f);
        // A low body that drops in pitch, a hollow wooden partial, and a short noisy tap.
        s.Tone(0f, 0.22f, t => 150f - 60f * MathF.Min(t / 0.08f, 1f), t => Synth.Env(t, 0.002f, 0.05f), (1.5f, 0.3f));
        s.Tone(0f, 0.12f, _ => 620f, t => 0.35f * Synth.Env(t, 0.001f, 0.018f), (2.3f, 0.25f));
        s.Noise(0f, 0.05f, t => 0.6f * Synth.Env(t, 0.0015f, 0.008f), 0.35f);
        return s.Finish(0.8f, 0.03f);
    }

    internal static float[] CoinSamples()
    {
        var s = new Synth(0.42f);
        (float, float)[] bell = [(2f, 0.35f), (3f, 0.12f), (4.2f, 0.05f)];
        s.Tone(0f, 0.1f, _ => 987.77f, t => Synth.Env(t, 0.003f, 0.05f) * (t < 0.085f ? 1f : MathF.Max(0f, 1f - (t - 0.085f) / 0.015f)), bell);
        s.Tone(0.075f, 0.345f, _ => 1318.51f, t => Synth.Env(t, 0.003f, 0.12f), bell);
        return s.Finish(0.7f, 0.04f);
    }

    internal static float[] FallSamples()
    {
        var s = new Synth(0.75f);
        s.Tone(0f, 0.75f, t => (650f * MathF.Pow(0.22f, t / 0.7f)) * (1f + 0.06f * MathF.Sin(t * 2f * MathF.PI * 9f)),
            t => MathF.Min(t / 0.02f, 1f) * (1f - 0.5f * t / 0.75f), (2f, 0.2f));
        s.Noise(0f, 0.75f, t => 0.25f * MathF.Min(t / 0.1f, 1f) * MathF.Exp(-t / 0.4f), 0.08f);
        return s.Finish(0.7f, 0.12f);
    }

    internal static float[] NewRecordSamples()
    {
        var s = new Synth(0.95f);
        float[] notes = [523.25f, 659.25f, 783.99f, 1046.5f];
        for (int i = 0; i < notes.Length; i++)
        {
            bool last = i == notes.Length - 1;
            float f = notes[i], len = last ? 0.6f : 0.2f;
            s.Tone(i * 0.09f, len, _ => f, t => Synth.Env(t, 0.004f, last ? 0.22f : 0.07f) * (1f + (last ? 0.1f * MathF.Sin(t * 40f) : 0f)),
                (2f, 0.3f), (3f, 0.18f), (4f, 0.06f));
        }
        return s.Finish(0.75f, 0.1f);
    }

    internal static float[] PerfectSamples()
    {
        var s = new Synth(0.4f);
        (float, float)[] glass = [(2f, 0.22f), (3.01f, 0.1f), (5.4f, 0.04f)];
        s.Tone(0f, 0.12f, t => 1568f + 800f * MathF.Min(t / 0.03f, 1f), t => Synth.Env(t, 0.002f, 0.04f), glass);
        s.Tone(0.05f, 0.35f, _ => 2637f, t => Synth.Env(t, 0.002f, 0.09f), glass);
        return s.Finish(0.55f, 0.05f);
    }

    internal static float[] ClickSamples()
    {
        var s = new Synth(0.05f);
        s.Tone(0f, 0.05f, t => 1500f - 6000f * t, t => Synth.Env(t, 0.001f, 0.008f), (2f, 0.2f));
        s.Noise(0f, 0.01f, t => 0.3f * Synth.Env(t, 0.0005f, 0.002f), 0.5f);
        return s.Finish(0.6f, 0.01f);
    }
}
