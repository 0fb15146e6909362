using PedalPeak.Platform.Core;

namespace PedalPeak.Platform.Audio;

/// <summary>Mono 16-bit-range samples made in code; the backend turns them into a playable sound.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int sampleRate = 44100)
    {
        Name = name; Samples = samples; SampleRate = sampleRate;
    }

    public string Name { get; }
    public float[] Samples { get; }
    public int SampleRate { get; }
    public float Length => Samples.Length / (float)SampleRate;
    public object? Device;
}

/// <summary>Plays clips through the sound device, or keeps silent when there is none.</summary>
public interface IAudioBackend : IDisposable
{
    bool HasDevice { get; }
    void Play(AudioSource source);
    void Stop(AudioSource source);
    /// <summary>Pushes volume and pitch of a playing source and returns whether it is still sounding.</summary>
    bool Update(AudioSource source, float listenerVolume);
}

/// <summary>No sound device: every source keeps its state, nothing is heard.</summary>
public sealed class SilentAudio : IAudioBackend
{
    public bool HasDevice => false;
    public void Play(AudioSource source) { }
    public void Stop(AudioSource source) { }
    public bool Update(AudioSource source, float listenerVolume) => true;
    public void Dispose() { }
}

/// <summary>The global listener and the list of sources that are playing.</summary>
public sealed class AudioSystem : IEngineSystem, IDisposable
{
    readonly List<AudioSource> _playing = new();
    float _volume = 1;

    public AudioSystem(IAudioBackend backend) => Backend = backend;

    public IAudioBackend Backend { get; set; }

    /// <summary>Global listener volume, 0 to 1 (0 mutes everything).</summary>
    public float ListenerVolume { get => _volume; set => _volume = Math.Clamp(value, 0, 1); }

    float _music = 1, _effects = 1;

    /// <summary>The player's volume for music sources and for every other sound, 0 to 1, under the listener volume.</summary>
    public float MusicVolume { get => _music; set => _music = Math.Clamp(float.IsNaN(value) ? 1 : value, 0, 1); }
    public float EffectsVolume { get => _effects; set => _effects = Math.Clamp(float.IsNaN(value) ? 1 : value, 0, 1); }

    /// <summary>What a source's own volume is multiplied by on its way out.</summary>
    public float GainFor(AudioSource s) => _volume * (s.IsMusic ? _music : _effects);

    internal void Started(AudioSource s) { if (!_playing.Contains(s)) _playing.Add(s); }
    internal void Ended(AudioSource s) => _playing.Remove(s);

    void IEngineSystem.FrameDone(Clock clock) => Tick(clock);

    /// <summary>Lets go of the sound device (with the engine).</summary>
    public void Dispose() => Backend.Dispose();

    /// <summary>Once a frame: starts delayed sources and ends finished non-looping ones.</summary>
    internal void Tick(Clock clock)
    {
        for (int i = _playing.Count - 1; i >= 0; i--)
        {
            var s = _playing[i];
            if (s.IsDestroyed) { Backend.Stop(s); _playing.RemoveAt(i); continue; }
            s.Tick(clock, this);
        }
    }
}

/// <summary>A sound emitter on an object: clip, volume (0–1), pitch, loop, play, stop, delayed play.</summary>
public sealed class AudioSource : Component
{
    float _volume = 1;
    float _startAt = -1;
    float _playedFor;

    public AudioClip? Clip;
    public bool Loop;
    public bool PlayOnStart;

    /// <summary>Music follows the music volume; everything else the effects volume.</summary>
    public bool IsMusic;
    public float Pitch = 1;

    public float Volume { get => _volume; set => _volume = Math.Clamp(float.IsNaN(value) ? 0 : value, 0, 1); }

    /// <summary>True from Play until the clip ends (never, when looping) or Stop; also while a delayed start waits.</summary>
    public bool IsPlaying { get; private set; }

    AudioSystem Sys => Engine.Audio;

    protected override void BeforeFirstFrame()
    {
        if (PlayOnStart) Play();
    }

    public void Play()
    {
        if (Object == null) return;
        IsPlaying = true;
        _startAt = -1;
        _playedFor = 0;
        Sys.Started(this);
        Sys.Backend.Play(this);
    }

    /// <summary>Starts playing after this many seconds of game time.</summary>
    public void PlayDelayed(float seconds)
    {
        if (Object == null) return;
        IsPlaying = true;
        _startAt = Clock.Time + MathF.Max(0, seconds);
        _playedFor = 0;
        Sys.Started(this);
    }

    public void PlayOneShot(AudioClip clip)
    {
        Clip = clip;
        Play();
    }

    public void Stop()
    {
        if (!IsPlaying) return;
        IsPlaying = false;
        _startAt = -1;
        if (Object != null) { Sys.Backend.Stop(this); Sys.Ended(this); }
    }

    protected override void BecameDisabled() => Stop();

    internal void Tick(Clock clock, AudioSystem sys)
    {
        if (_startAt >= 0)
        {
            if (clock.Time < _startAt) return;
            _startAt = -1;
            sys.Backend.Play(this);
        }
        _playedFor += clock.RealDelta * MathF.Abs(Pitch);
        bool sounding = sys.Backend.Update(this, sys.GainFor(this));
        bool ended = !Loop && (Clip == null || _playedFor >= Clip.Length || (sys.Backend.HasDevice && !sounding));
        if (ended)
        {
            IsPlaying = false;
            sys.Backend.Stop(this);
            sys.Ended(this);
        }
    }

    public object? Voice;
}
