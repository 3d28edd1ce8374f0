namespace Zendrel.Engine.Audio;

/// <summary>Plays a clip through the host's audio output, keeping its own play time so looping and ending are exact.</summary>
public class AudioSource : Behaviour
{
    float _volume = 1f;
    bool _paused;

    public AudioClip? Clip;
    public bool Loop;
    public bool PlayOnAwake = true;
    public bool Mute;

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            if (IsPlaying) Output?.SetVolume(this, EffectiveVolume);
        }
    }

    public bool IsPlaying { get; private set; }

    /// <summary>Seconds into the clip.</summary>
    public float Time { get; private set; }

    float EffectiveVolume => Mute ? 0f : _volume;

    static IAudioOutput? Output => EngineHost.Current?.Audio;

    public void Play()
    {
        if (Clip is not { IsUnloaded: false } clip) return;
        Time = 0;
        _paused = false;
        IsPlaying = true;
        Output?.Play(this, clip, EffectiveVolume);
    }

    public void Stop()
    {
        if (!IsPlaying && !_paused) return;
        IsPlaying = false;
        _paused = false;
        Time = 0;
        Output?.Stop(this);
    }

    public void Pause()
    {
        if (!IsPlaying) return;
        IsPlaying = false;
        _paused = true;
        Output?.Pause(this);
    }

    public void UnPause()
    {
        if (!_paused) return;
        _paused = false;
        IsPlaying = true;
        Output?.Resume(this);
    }

    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        if (clip.IsUnloaded) return;
        Output?.PlayOneShot(this, clip, EffectiveVolume * Math.Clamp(volumeScale, 0f, 1f));
    }

    protected override void OnEnable()
    {
        if (PlayOnAwake && Clip != null && !IsPlaying) Play();
    }

    protected override void OnDisable() => Stop();

    protected override void Update()
    {
        if (!IsPlaying || Clip is not { } clip) return;
        if (clip.IsUnloaded)
        {
            Stop();
            return;
        }
        Time += Engine.Time.UnscaledDeltaTime;
        if (Time < clip.Length) return;
        if (Loop && clip.Length > 0)
        {
            Time %= clip.Length;
            Output?.Play(this, clip, EffectiveVolume);
        }
        else
        {
            IsPlaying = false;
            Time = 0;
        }
    }
}
