/*
 * Drives the voice button through a VoiceHost whose microphone is a WAV file, or a device name
 * that does not exist, and steps the client by hand so that press lengths and play times are
 * counted in frame time. Recording is judged by the tip, the native calls, the log and the
 * recorded file. Playing is judged by handing relayed messages to ReceiveRecordData and watching,
 * frame by frame, which clip the "VoicePlayback" object holds. The last tests cover access from
 * scripts, a missing recording and the names of saved messages.
 */
using Zendrel.Engine;
using Zendrel.Engine.Audio;

namespace Zendrel.Client.Tests;

/// <summary>The voice button without a server: short presses, a machine with no microphone, the play queue.</summary>
public sealed class RecordBtnTests : IDisposable
{
    readonly string _microphone = VoiceTone.WavFile(seconds: 1.5f);
    VoiceHost? _voice;

    /// <summary>
    /// The host is made on first use, so a test can put one with another capture device into the
    /// field beforehand.
    /// </summary>
    VoiceHost Voice => _voice ??= new VoiceHost(new WavFileCapture(_microphone));

    public void Dispose()
    {
        _voice?.Dispose();
        // The whole folder around the file is removed, so WavFile has to give each file a folder
        // of its own.
        Directory.Delete(Path.GetDirectoryName(_microphone)!, recursive: true);
    }

    /// <summary>A message as the server relays it: sender, table, length, audio.</summary>
    static ByteBuffer Relayed(byte[] audio)
    {
        var buffer = new ByteBuffer();
        // Sender 8 is not VoiceHost.UserId, which is 7, so the message counts as another player's.
        buffer.WriteUInt32(8);
        buffer.WriteUInt32(VoiceHost.Table);
        buffer.WriteUInt32((uint)audio.Length);
        buffer.WriteBytes(audio);
        return new ByteBuffer(buffer.ToBytes());
    }

    [Fact]
    public void A_press_shorter_than_a_second_is_cancelled_with_the_tip_and_nothing_recorded_is_sent()
    {
        var indicator = new SceneObject("Recording");
        Voice.Button.mAniObject = indicator;
        Voice.Button.OnPress(true);
        Assert.True(indicator.ActiveSelf, "the indicator shows while recording");
        Voice.Button.OnPress(false);
        Assert.False(indicator.ActiveSelf);
        // The first press only checked the indicator; its calls and log lines are dropped so that
        // the checks below see the second press alone.
        Voice.Activity.Calls.Clear();
        Voice.Host.Log.Clear();

        // Half a second is ten steps of 0.05 s, under the one-second minimum.
        Voice.Hold(0.5f);
        Voice.Host.Step(3);

        Assert.Equal(RecordBtn.TooShortTip, Voice.Tip);
        Assert.Contains(Voice.Host.Lines(LogKind.Info), l => l.StartsWith("录音时间过短 time =>0.5", StringComparison.Ordinal));
        // A start must be followed by a cancel and never by a stop; the filter leaves out other
        // native calls.
        Assert.Equal(["AudioRecordStart", "AudioRecordCancel"], Voice.Activity.Calls.Where(c => c is "AudioRecordStart" or "AudioRecordCancel" or "AudioRecordStop"));
        Assert.DoesNotContain(Voice.Host.Lines(LogKind.Warning), l => l.StartsWith("android录音完成", StringComparison.Ordinal));
        Assert.False(File.Exists(Path.Combine(Application.PersistentDataPath, DesktopVoice.RecordFileName)));
        Assert.Equal(["isPressed=>True", "isPressed=>False"], Voice.Host.Lines(LogKind.Info).Where(l => l.StartsWith("isPressed=>", StringComparison.Ordinal)));
    }

    [Fact]
    public void With_no_capture_device_the_press_shows_the_tip_and_the_release_sends_nothing()
    {
        // This must come before the first use of Voice, which would otherwise create a host with
        // the WAV microphone.
        _voice = new VoiceHost(new AlsaCapture("hw:CARD=ZendrelNoSuchCard"));
        var indicator = new SceneObject("Recording");
        Voice.Button.mAniObject = indicator;

        Voice.Button.OnPress(true);
        Voice.Host.Step();
        Assert.Equal(DesktopVoice.NoMicrophoneTip, Voice.Tip);
        Assert.False(indicator.ActiveSelf, "no recording indicator while nothing records");
        Assert.Equal(false, Voice.Activity.Call("isHaveRecordPermission", []));
        Assert.Contains(Voice.Host.Lines(LogKind.Warning), l => l.StartsWith("recording: no ", StringComparison.Ordinal));
        // Two seconds is long enough to count as a real message, so the release sends nothing
        // because nothing was recorded, not because the press was short.
        Voice.Wait(2f);
        Voice.Button.OnPress(false);
        Voice.Host.Step(3);

        Assert.DoesNotContain(Voice.Host.Lines(LogKind.Warning), l => l.StartsWith("android录音完成", StringComparison.Ordinal));
        Assert.False(File.Exists(Path.Combine(Application.PersistentDataPath, DesktopVoice.RecordFileName)));
    }

    [Fact]
    public void Two_messages_of_one_frame_play_in_order_the_second_after_the_first_has_ended()
    {
        // The lookup is repeated in each frame and allows for null, since the playback object need
        // not exist before the first message plays.
        var player = () => SceneObject.Find("VoicePlayback")?.GetComponent<AudioSource>();
        Voice.Button.ReceiveRecordData(Relayed(VoiceTone.Message(seconds: 2f)));
        Voice.Button.ReceiveRecordData(Relayed(VoiceTone.Message(seconds: 0.5f)));
        Assert.Equal(2, Voice.Button.mAudioCount);

        var starts = new List<(float At, int Samples)>();
        AudioClip? playing = null;
        for (var frame = 0; frame < 100; frame++)
        {
            Voice.Host.Step(1, 0.05f);
            // A clip object not seen in the frame before marks the start of a message; the same
            // clip in later frames is not counted again.
            if (player()?.Clip is { } clip && !ReferenceEquals(clip, playing))
            {
                starts.Add((Time.TimeSinceStart, clip.Samples));
                playing = clip;
            }
        }

        // The sample counts identify the messages: two seconds is twice the rate and half a second
        // is half of it, so this also proves the order.
        Assert.Equal([2 * DesktopVoice.Rate, DesktopVoice.Rate / 2], starts.Select(s => s.Samples));
        // The second may not start before the first's two seconds are over, and may lag by at most
        // 0.2 s, four frames.
        Assert.InRange(starts[1].At - starts[0].At, 2f, 2.2f);
        Assert.Equal(0, Voice.Button.mAudioCount);
        // Quiet is asked for once per message but lifted only once, after the last has ended.
        Assert.Equal(["AudioQuiet true", "AudioQuiet true", "AudioQuiet false"], Voice.Calls);
    }

    [Fact]
    public void Messages_close_together_keep_at_least_the_gap_between_their_starts()
    {
        var player = () => SceneObject.Find("VoicePlayback")?.GetComponent<AudioSource>();
        Voice.Button.ReceiveRecordData(Relayed(VoiceTone.Message(seconds: 0.2f)));
        Voice.Button.ReceiveRecordData(Relayed(VoiceTone.Message(seconds: 0.3f)));
        var starts = new List<float>();
        AudioClip? playing = null;
        for (var frame = 0; frame < 60; frame++)
        {
            Voice.Host.Step(1, 0.05f);
            if (player()?.Clip is { } clip && !ReferenceEquals(clip, playing))
            {
                starts.Add(Time.TimeSinceStart);
                playing = clip;
            }
        }

        Assert.Equal(2, starts.Count);
        // The first clip lasts only 0.2 s, so PlayGap and not the clip's end sets the second
        // start, with two frames of tolerance.
        Assert.InRange(starts[1] - starts[0], RecordBtn.PlayGap, RecordBtn.PlayGap + 0.1f);
    }

    [Fact]
    public void The_scripts_reach_the_button_through_the_helper_and_its_class()
    {
        var results = Voice.Host.Lua.getLuaState()!.DoString("return Zendrel.LuaHelper.GetRecordBtn(), RecordBtn.Instance")!;

        Assert.Equal(new object?[] { Voice.Button, Voice.Button }, results);
    }

    [Fact]
    public void A_finished_recording_that_is_missing_fails_its_message()
    {
        var button = Voice.Button;
        var bridge = JavaManager.Instance!;
        Assert.Same(button, bridge.mRecordBtn);

        // The exception must come out of ReceiveMessage itself; the path is logged all the same,
        // which the next check reads.
        Assert.Throws<FileNotFoundException>(() => bridge.ReceiveMessage("AudioRecordResult", Path.Combine(Application.PersistentDataPath, "gone.wav")));
        Assert.Contains(Voice.Host.Lines(LogKind.Warning), l => l.EndsWith("gone.wav", StringComparison.Ordinal) && l.StartsWith("android录音完成,文件路径为=>", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("../escape.amr")]
    [InlineData("sub/audio.amr")]
    [InlineData("")]
    public void A_saved_message_stays_in_the_audio_folder(string name)
    {
        // The host is built outside the assertion, so an ArgumentException from its setup cannot
        // pass for the expected one.
        _ = Voice;
        Assert.Throws<ArgumentException>(() => Voice.Activity.Call("AudioRecordSave", [new byte[] { 1 }, name]));
    }
}
