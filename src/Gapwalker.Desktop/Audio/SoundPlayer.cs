/*
 * Turns the engine's queued play and stop requests into Raylib playback. Each call of Drain
 * applies the queue's pause state and master volume, then the requests in order, and last restarts
 * the loops that ran out. The steps share three tables: clips holds one loaded sound per clip,
 * voices the alias a source last played, and looping the sources to restart. Dispose frees the
 * aliases and sounds, then closes the device.
 */
using Gapwalker.Engine;
using Raylib_cs;

namespace Gapwalker.Desktop;

/// <summary>
/// Plays the engine's sound requests. Each clip becomes one Raylib sound; each source gets an
/// alias of it, so two sources can play the same clip at once. Without an audio device the
/// requests are dropped after one warning.
/// </summary>
internal sealed class SoundPlayer : IDisposable
{
    private readonly Dictionary<AudioClip, Sound> clips = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AudioSource, (AudioClip Clip, Sound Sound)> voices = new(ReferenceEqualityComparer.Instance);
    private readonly List<AudioSource> looping = new();
    // What was playing when play paused, resumed when it goes on.
    private readonly List<Sound> pausedVoices = new();
    private bool paused;
    /// <summary>
    /// Holds the queue's value before clamping, so that a volume of 1.5 is sent once as 1 and not
    /// again on later frames.
    /// </summary>
    private float masterVolume = 1f;
    private readonly bool ready;

    public SoundPlayer()
    {
        AlsaQuiet.Apply();
        Raylib.InitAudioDevice();
        ready = Raylib.IsAudioDeviceReady();
        if (!ready) Log.Warning("No audio device: the game runs without sound");
    }

    public bool Ready => ready;

    /// <summary>Carries out this frame's play and stop requests, then empties the queue.</summary>
    public void Drain(AudioQueue queue)
    {
        if (ready)
        {
            if (queue.Paused != paused) SetPaused(queue.Paused);
            if (queue.MasterVolume != masterVolume)
            {
                masterVolume = queue.MasterVolume;
                Raylib.SetMasterVolume(Math.Clamp(masterVolume, 0f, 1f));
            }
            IReadOnlyList<(AudioSource Source, bool Play)> requests = queue.Requests;
            for (int i = 0; i < requests.Count; i++)
            {
                (AudioSource source, bool play) = requests[i];
                if (play) Start(source);
                else StopVoice(source);
            }
            // A paused sound reports itself as not playing, so running this during a pause would
            // restart loops from their beginning.
            if (!paused) KeepLoopsGoing();
        }
        queue.Clear();
    }

    private void SetPaused(bool pause)
    {
        paused = pause;
        if (!pause)
        {
            foreach (Sound s in pausedVoices) Raylib.ResumeSound(s);
            pausedVoices.Clear();
            return;
        }
        foreach (var v in voices.Values)
        {
            if (!Raylib.IsSoundPlaying(v.Sound)) continue;
            Raylib.PauseSound(v.Sound);
            pausedVoices.Add(v.Sound);
        }
    }

    private void Start(AudioSource source)
    {
        if (source.Clip is not AudioClip clip || clip.Samples.Length == 0 || clip.SampleRate <= 0) return;
        if (!voices.TryGetValue(source, out var voice) || !ReferenceEquals(voice.Clip, clip))
        {
            // A source without a voice gets a default tuple here, whose FrameCount of 0 skips the
            // unload; a source whose clip changed frees its old alias first.
            if (voice.Sound.FrameCount != 0) Raylib.UnloadSoundAlias(voice.Sound);
            voice = (clip, Raylib.LoadSoundAlias(SoundOf(clip)));
            voices[source] = voice;
        }
        Raylib.SetSoundVolume(voice.Sound, Math.Clamp(source.Volume, 0f, 1f));
        Raylib.StopSound(voice.Sound);
        Raylib.PlaySound(voice.Sound);
        GameEvents.EmitFromHost(GameEvents.Played, clip.Name, GameEvents.WallMicroseconds);
        if (source.Loop && !looping.Contains(source)) looping.Add(source);
    }

    private void StopVoice(AudioSource source)
    {
        looping.Remove(source);
        if (!voices.TryGetValue(source, out var voice)) return;
        Raylib.StopSound(voice.Sound);
        GameEvents.EmitFromHost(GameEvents.Stopped, voice.Clip.Name, GameEvents.WallMicroseconds);
    }

    /// <summary>
    /// Raylib sounds play once, so a loop is a sound started again by the first Drain that finds it
    /// finished; each restart emits another Played event.
    /// </summary>
    private void KeepLoopsGoing()
    {
        // Walks backwards, since RemoveAt shifts the later entries down and a forward walk would
        // skip one.
        for (int i = looping.Count - 1; i >= 0; i--)
        {
            AudioSource s = looping[i];
            if (s.IsDestroyed || !s.Loop || !s.IsPlaying)
            {
                looping.RemoveAt(i);
                continue;
            }
            if (voices.TryGetValue(s, out var voice) && !Raylib.IsSoundPlaying(voice.Sound))
            {
                Raylib.PlaySound(voice.Sound);
                GameEvents.EmitFromHost(GameEvents.Played, voice.Clip.Name, GameEvents.WallMicroseconds);
            }
        }
    }

    private Sound SoundOf(AudioClip clip)
    {
        if (clips.TryGetValue(clip, out Sound sound)) return sound;
        byte[] wav = WaveEncoder.Encode(clip.Samples, clip.SampleRate);
        Wave wave = Raylib.LoadWaveFromMemory(".wav", wav);
        sound = Raylib.LoadSoundFromWave(wave);
        // The sound keeps its own copy of the samples, so the wave can go at once.
        Raylib.UnloadWave(wave);
        if (sound.FrameCount == 0) Log.Warning($"Sound '{clip.Name}' could not be loaded");
        else Log.Info($"Sound '{clip.Name}' loaded ({clip.Length:F3} s)");
        // A failed load is cached as well, so a bad clip is encoded and warned about once rather
        // than at every play.
        clips[clip] = sound;
        return sound;
    }

    public void Dispose()
    {
        if (!ready) return;
        // Aliases share the sample data of the sound they were made from, so they go before the
        // sounds.
        foreach (var v in voices.Values) Raylib.UnloadSoundAlias(v.Sound);
        foreach (Sound s in clips.Values) Raylib.UnloadSound(s);
        voices.Clear();
        clips.Clear();
        Raylib.CloseAudioDevice();
    }
}
