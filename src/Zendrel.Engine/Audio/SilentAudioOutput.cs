namespace Zendrel.Engine.Audio;

/// <summary>What an audio output was asked to do, in order.</summary>
public sealed record AudioEvent(string Action, string Source, string? Clip, float Volume);

/// <summary>An output that plays nothing and records every request; used headless and in tests.</summary>
public sealed class SilentAudioOutput : IAudioOutput
{
    readonly List<AudioEvent> _events = [];

    public IReadOnlyList<AudioEvent> Events => _events;

    public void Play(AudioSource source, AudioClip clip, float volume) => Note("play", source, clip, volume);
    public void Stop(AudioSource source) => Note("stop", source, null, 0);
    public void Pause(AudioSource source) => Note("pause", source, null, 0);
    public void Resume(AudioSource source) => Note("resume", source, null, 0);
    public void SetVolume(AudioSource source, float volume) => Note("volume", source, null, volume);
    public void PlayOneShot(AudioSource source, AudioClip clip, float volume) => Note("oneshot", source, clip, volume);
    public void Release(AudioClip clip) => _events.Add(new AudioEvent("release", "", clip.Name, 0));
    public void Dispose() { }

    void Note(string action, AudioSource source, AudioClip? clip, float volume) =>
        _events.Add(new AudioEvent(action, source.SceneObject.Name, clip?.Name, volume));
}
