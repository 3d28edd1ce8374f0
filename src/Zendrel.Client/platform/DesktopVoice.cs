using Zendrel.Engine;
using Zendrel.Engine.Audio;

namespace Zendrel;

/// <summary>
/// The phone's recorder and voice player, as the desktop activity answers the bridge's audio methods: records from
/// the run's capture source, encodes as 8000 Hz mono IMA ADPCM WAV (4 KB a second, at most <see cref="MaxSeconds"/>
/// seconds so a message fits the game server's relay), hands the file back as "AudioRecordResult", and plays
/// saved messages through the engine's audio. Main thread only.
/// </summary>
public sealed class DesktopVoice : IDisposable
{
    public const int Rate = 8000;
    /// <summary>The recorder's own limit: what is said after it is not kept.</summary>
    public const int MaxSeconds = 15;
    public const string RecordFileName = "voice_record.wav";
    public const string NoMicrophoneTip = "没有找到可用的麦克风，无法录音";

    readonly IAudioCapture _capture;
    readonly Action<string, string> _send;
    string _folder = "";
    bool _recording;
    bool _startFailed;
    AudioSource? _player;

    /// <param name="send">Where the finished recording is announced (method name, text).</param>
    public DesktopVoice(IAudioCapture capture, Action<string, string> send)
    {
        _capture = capture;
        _send = send;
        Methods = new Dictionary<string, Func<object?[], object?>>(StringComparer.Ordinal)
        {
            ["AudioRecordInit"] = a => Do(() => _folder = Text(a, 0)),
            // Recording is allowed; it is possible unless the last start found nothing to record from.
            ["isHaveRecordPermission"] = _ => !_startFailed,
            ["AudioRecordStart"] = _ => Do(Start),
            ["AudioRecordCancel"] = _ => Do(Cancel),
            ["AudioRecordStop"] = _ => Do(Stop),
            ["AudioRecordSave"] = a => Do(() => File.WriteAllBytes(PathOf(Text(a, 1)), a.Length > 0 && a[0] is byte[] audio ? audio : throw new ArgumentException("argument 1 must be bytes"))),
            ["AudioRecordPlay"] = a => Do(() => Play(Text(a, 0))),
            ["AudioIsPlaying"] = _ => _player is { IsDestroyed: false, IsPlaying: true } ? 1 : 0,
        };
    }

    /// <summary>The bridge's audio methods by name.</summary>
    public IReadOnlyDictionary<string, Func<object?[], object?>> Methods { get; }

    /// <summary>Most samples of one recording; its file stays below the game server's voice limit.</summary>
    public static int MaxSamples => Rate * MaxSeconds;

    void Start()
    {
        if (_recording) _capture.Cancel();
        _recording = _capture.Start(Rate, MaxSamples, out var problem);
        _startFailed = !_recording;
        if (_recording) return;
        Log.Warning("recording: " + problem);
        LoadingScreen.ShowMsgTips(NoMicrophoneTip);
    }

    void Cancel()
    {
        if (!_recording) return;
        _recording = false;
        _capture.Cancel();
    }

    void Stop()
    {
        if (!_recording) return;
        _recording = false;
        var path = PathOf(RecordFileName);
        File.WriteAllBytes(path, ImaAdpcm.Encode(_capture.Stop(), Rate));
        _send("AudioRecordResult", path);
    }

    void Play(string name)
    {
        AudioClip clip;
        try
        {
            clip = AudioClip.Decode(File.ReadAllBytes(PathOf(name)), name);
        }
        catch (FormatException e)
        {
            Log.Warning("voice message " + name + " does not play: " + e.Message);
            return;
        }
        var player = Player();
        player.Stop();
        player.Clip = clip;
        player.Play();
    }

    AudioSource Player()
    {
        if (_player is { IsDestroyed: false } live) return live;
        var host = new SceneObject("VoicePlayback");
        EngineObject.DontDestroyOnLoad(host);
        _player = host.AddComponent<AudioSource>();
        _player.PlayOnAwake = false;
        return _player;
    }

    /// <summary>A file of the audio folder; a name that would leave it is refused.</summary>
    string PathOf(string name)
    {
        if (_folder.Length == 0) throw new InvalidOperationException("AudioRecordInit has not named the audio folder");
        if (name.Length == 0 || name != Path.GetFileName(name) || name is "." or "..")
            throw new ArgumentException("not a file name: " + name);
        return Path.Combine(_folder, name);
    }

    static object? Do(Action action)
    {
        action();
        return null;
    }

    static string Text(object?[] args, int index) =>
        index < args.Length && args[index] is string text ? text : throw new ArgumentException($"argument {index + 1} must be a text");

    /// <summary>Ends a recording in progress; the playback object goes with the scene.</summary>
    public void Dispose() => _capture.Dispose();
}
