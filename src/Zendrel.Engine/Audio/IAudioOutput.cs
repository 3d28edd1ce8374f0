namespace Zendrel.Engine.Audio;

/// <summary>Where audio sources play: the window's sound device, or a silent recorder when headless.</summary>
public interface IAudioOutput : IDisposable
{
    /// <summary>Starts <paramref name="clip"/> from its beginning on the voice of <paramref name="source"/>, replacing what it played.</summary>
    void Play(AudioSource source, AudioClip clip, float volume);
    void Stop(AudioSource source);
    void Pause(AudioSource source);
    void Resume(AudioSource source);
    void SetVolume(AudioSource source, float volume);
    /// <summary>Plays <paramref name="clip"/> once alongside whatever the source plays.</summary>
    void PlayOneShot(AudioSource source, AudioClip clip, float volume);
    /// <summary>Drops whatever the output made for <paramref name="clip"/>; it is not played again.</summary>
    void Release(AudioClip clip);
}
