namespace Gapwalker.Engine;

/// <summary>
/// Mono sound samples (from -1 to 1) made in code or read by the host from a file. A clip made
/// in code may be made only when its samples are first read: its length is known before, so a
/// game without an audio device never makes it.
/// </summary>
public sealed class AudioClip : Asset
{
    private readonly Lazy<float[]> samples;

    public AudioClip(string name, float[] samples, int sampleRate)
    {
        Name = name;
        this.samples = new Lazy<float[]>(samples);
        SampleCount = samples.Length;
        SampleRate = sampleRate;
    }

    /// <param name="make">makes the samples, exactly <paramref name="sampleCount"/> of them, on first use (on whichever thread asks first)</param>
    public AudioClip(string name, int sampleCount, int sampleRate, Func<float[]> make)
    {
        Name = name;
        SampleCount = sampleCount;
        SampleRate = sampleRate;
        samples = new Lazy<float[]>(() =>
        {
            float[] made = make();
            if (made.Length != sampleCount)
                throw new InvalidOperationException($"Sound '{name}' made {made.Length} samples, not the {sampleCount} it was declared with");
            return made;
        });
    }

    public string Name { get; }
    public float[] Samples => samples.Value;
    public int SampleCount { get; }
    /// <summary>Whether the samples are made (a clip made on first use).</summary>
    public bool IsMade => samples.IsValueCreated;
    public int SampleRate { get; }
    public float Length => SampleCount / (float)SampleRate;
}

/// <summary>
/// Plays a clip. Play restarts the clip from its start (also when it is playing); the host
/// consumes the requests each frame. Whether it is playing follows game time and the clip length.
/// </summary>
public sealed class AudioSource : Component
{
    private float startedAt = float.NegativeInfinity;
    private bool playing;

    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }
    public float Volume { get; set; } = 1f;
    /// <summary>Counts Play calls so the host can tell a restart from a continuing sound.</summary>
    public int PlayRequests { get; private set; }
    public int StopRequests { get; private set; }

    public bool IsPlaying =>
        playing && Clip is not null && (Loop || World.Current.Clock.UnscaledTime - startedAt < Clip.Length);

    public void Play()
    {
        if (Clip is null) return;
        playing = true;
        startedAt = World.Current.Clock.UnscaledTime;
        PlayRequests++;
        World.Current.GetOrCreate<AudioQueue>().Enqueue(this, true);
    }

    public void Stop()
    {
        if (!playing) return;
        playing = false;
        StopRequests++;
        World.Current.GetOrCreate<AudioQueue>().Enqueue(this, false);
    }

    public override void OnDisable() => Stop();
}

/// <summary>Play and stop requests since the host last drained them.</summary>
public sealed class AudioQueue
{
    private readonly List<(AudioSource Source, bool Play)> requests = new();

    /// <summary>
    /// Play is paused: the host pauses the sounds playing when it turns true and resumes them when
    /// it turns false; sounds asked for meanwhile (the pause card's own) play as usual.
    /// </summary>
    public bool Paused { get; set; }

    public void Enqueue(AudioSource s, bool play) => requests.Add((s, play));
    public IReadOnlyList<(AudioSource Source, bool Play)> Requests => requests;
    public void Clear() => requests.Clear();

    /// <summary>The loudness of every sound, from 0 (silent) to 1; the host applies it as it changes.</summary>
    public float MasterVolume { get; set; } = 1f;
}
