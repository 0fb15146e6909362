/*
 * Plays clips through raylib, keeping one loaded sound per clip and one alias per source. Play
 * loads the clip's sound on first use and starts a fresh alias of it, Update passes on volume and
 * pitch and restarts loops, and Stop frees the alias. An alias shares its samples with the clip's
 * sound, so the sounds must outlive their aliases.
 */
using PedalPeak.Platform.Audio;
using Raylib_cs;

namespace PedalPeak.Platform.Backend.Raylib;

// Inside this namespace the bare name would be the namespace itself.
using Raylib = Raylib_cs.Raylib;

/// <summary>Sound through raylib's device. Without a device every call is a no-op and sources keep their own state.</summary>
internal sealed unsafe class RaylibAudio : IAudioBackend
{
    readonly Dictionary<AudioClip, Sound> _clips = new();
    readonly Dictionary<AudioSource, Sound> _voices = new();

    public RaylibAudio()
    {
        Raylib.InitAudioDevice();
        HasDevice = Raylib.IsAudioDeviceReady();
    }

    public bool HasDevice { get; }

    Sound SoundOf(AudioClip clip)
    {
        if (_clips.TryGetValue(clip, out var s)) return s;
        var samples = new short[clip.Samples.Length];
        // Clamping before the cast keeps loud samples from wrapping: 1.5 becomes 32767, and -1
        // becomes -32767.
        for (int i = 0; i < samples.Length; i++) samples[i] = (short)(Math.Clamp(clip.Samples[i], -1f, 1f) * 32767);
        fixed (short* p = samples)
        {
            var wave = new Wave { SampleCount = (uint)samples.Length, SampleRate = (uint)clip.SampleRate, SampleSize = 16, Channels = 1, Data = p };
            s = Raylib.LoadSoundFromWave(wave);
        }
        _clips[clip] = s;
        return s;
    }

    public void Play(AudioSource source)
    {
        if (!HasDevice || source.Clip == null) return;
        var baseSound = SoundOf(source.Clip);
        // Playing a source again cuts off its earlier voice, whose alias must be unloaded before
        // the table entry is overwritten.
        if (_voices.TryGetValue(source, out var v)) { Raylib.StopSound(v); Raylib.UnloadSoundAlias(v); }
        v = Raylib.LoadSoundAlias(baseSound);
        _voices[source] = v;
        Raylib.SetSoundVolume(v, source.Volume * source.Engine.Audio.ListenerVolume);
        Raylib.SetSoundPitch(v, Math.Max(0.05f, source.Pitch));
        Raylib.PlaySound(v);
    }

    public void Stop(AudioSource source)
    {
        if (!HasDevice) return;
        if (_voices.Remove(source, out var v)) { Raylib.StopSound(v); Raylib.UnloadSoundAlias(v); }
    }

    public bool Update(AudioSource source, float listenerVolume)
    {
        // Without a device this reports still playing, so silence isn't mistaken for a sound that
        // has ended.
        if (!HasDevice) return true;
        if (!_voices.TryGetValue(source, out var v)) return false;
        Raylib.SetSoundVolume(v, source.Volume * listenerVolume);
        Raylib.SetSoundPitch(v, Math.Max(0.05f, source.Pitch));
        bool playing = Raylib.IsSoundPlaying(v);
        // Looping is done by restarting an ended voice, so a loop carries on only while Update
        // keeps being called.
        if (!playing && source.Loop) { Raylib.PlaySound(v); playing = true; }
        return playing;
    }

    public void Dispose()
    {
        if (!HasDevice) return;
        // Aliases go first because they borrow the sample data that UnloadSound frees.
        foreach (var v in _voices.Values) Raylib.UnloadSoundAlias(v);
        foreach (var s in _clips.Values) Raylib.UnloadSound(s);
        Raylib.CloseAudioDevice();
    }
}
