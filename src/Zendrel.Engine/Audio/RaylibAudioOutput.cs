using System.Runtime.InteropServices;
using Zendrel.Engine.Platform;
using Zendrel.Engine.Rendering;
using Rl = Raylib_cs;

namespace Zendrel.Engine.Audio;

/// <summary>Plays through raylib's audio device: one sound per clip, one alias of it per playing source.</summary>
public sealed unsafe class RaylibAudioOutput : IAudioOutput
{
    readonly Dictionary<AudioClip, Rl.Sound> _sounds = [];
    readonly Dictionary<AudioSource, (AudioClip Clip, Rl.Sound Voice)> _voices = [];
    readonly List<(AudioClip Clip, Rl.Sound Voice)> _oneShots = [];
    bool _disposed;

    /// <summary>Opens the sound device, or logs one line and plays nothing when there is none.</summary>
    public RaylibAudioOutput()
    {
        IsReady = AudioDeviceProbe.HasDevice() && RaylibTraceLog.Silent(static () =>
        {
            AlsaErrors.Silence();
            Rl.Raylib.InitAudioDevice();
            return Rl.Raylib.IsAudioDeviceReady();
        });
        if (!IsReady) Log.Info("sound off: no audio device");
    }

    public bool IsReady { get; }

    public void Play(AudioSource source, AudioClip clip, float volume)
    {
        if (!IsReady) return;
        Stop(source);
        var voice = Rl.Raylib.LoadSoundAlias(SoundOf(clip));
        Rl.Raylib.SetSoundVolume(voice, volume);
        Rl.Raylib.PlaySound(voice);
        _voices[source] = (clip, voice);
    }

    public void Stop(AudioSource source)
    {
        if (!_voices.Remove(source, out var playing)) return;
        Rl.Raylib.StopSound(playing.Voice);
        Rl.Raylib.UnloadSoundAlias(playing.Voice);
    }

    public void Pause(AudioSource source)
    {
        if (_voices.TryGetValue(source, out var playing)) Rl.Raylib.PauseSound(playing.Voice);
    }

    public void Resume(AudioSource source)
    {
        if (_voices.TryGetValue(source, out var playing)) Rl.Raylib.ResumeSound(playing.Voice);
    }

    public void SetVolume(AudioSource source, float volume)
    {
        if (_voices.TryGetValue(source, out var playing)) Rl.Raylib.SetSoundVolume(playing.Voice, volume);
    }

    public void PlayOneShot(AudioSource source, AudioClip clip, float volume)
    {
        if (!IsReady) return;
        _oneShots.RemoveAll(shot =>
        {
            if (Rl.Raylib.IsSoundPlaying(shot.Voice)) return false;
            Rl.Raylib.UnloadSoundAlias(shot.Voice);
            return true;
        });
        var voice = Rl.Raylib.LoadSoundAlias(SoundOf(clip));
        Rl.Raylib.SetSoundVolume(voice, volume);
        Rl.Raylib.PlaySound(voice);
        _oneShots.Add((clip, voice));
    }

    public void Release(AudioClip clip)
    {
        foreach (var (source, playing) in _voices.Where(v => v.Value.Clip == clip).ToList()) Stop(source);
        _oneShots.RemoveAll(shot =>
        {
            if (shot.Clip != clip) return false;
            Rl.Raylib.StopSound(shot.Voice);
            Rl.Raylib.UnloadSoundAlias(shot.Voice);
            return true;
        });
        if (_sounds.Remove(clip, out var sound)) Rl.Raylib.UnloadSound(sound);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var clip in _sounds.Keys.ToList()) Release(clip);
        if (IsReady) Rl.Raylib.CloseAudioDevice();
    }

    Rl.Sound SoundOf(AudioClip clip)
    {
        if (_sounds.TryGetValue(clip, out var sound)) return sound;
        var pcm = new short[clip.Data.Length];
        for (int i = 0; i < pcm.Length; i++) pcm[i] = (short)Math.Clamp(MathF.Round(clip.Data[i] * 32767f), -32768, 32767);
        var handle = GCHandle.Alloc(pcm, GCHandleType.Pinned);
        try
        {
            var wave = new Rl.Wave
            {
                SampleCount = (uint)clip.Samples,
                SampleRate = (uint)clip.Frequency,
                SampleSize = 16,
                Channels = (uint)clip.Channels,
                Data = (void*)handle.AddrOfPinnedObject(),
            };
            sound = Rl.Raylib.LoadSoundFromWave(wave);
        }
        finally
        {
            handle.Free();
        }
        _sounds[clip] = sound;
        return sound;
    }
}
