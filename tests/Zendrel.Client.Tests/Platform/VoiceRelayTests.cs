/*
 * Checks push-to-talk end to end over a real socket: a generated 440 Hz WAV file acts as the
 * microphone, the voice host records while its button is held, and a second client at the table
 * reads what the server relays. Each test signs the host in first, joins peers next and then steps
 * frames, because the recording and playback under test advance with the host's frames. The last
 * test runs the other way, with the peer sending and the host playing.
 */
using Zendrel.Engine;
using Zendrel.Engine.Audio;

namespace Zendrel.Client.Tests;

/// <summary>Voice messages over the reference game server: recorded from a WAV file, relayed to the table, played.</summary>
public sealed class VoiceRelayTests : IDisposable
{
    const uint PeerId = 8;

    readonly string _microphone = VoiceTone.WavFile(seconds: 2.5f, hertz: 440);
    readonly VoiceHost _voice;

    public VoiceRelayTests() => _voice = new VoiceHost(new WavFileCapture(_microphone));

    public void Dispose()
    {
        _voice.Dispose();
        // The WAV file was written into a temporary folder of its own, so its parent folder can go
        // whole.
        Directory.Delete(Path.GetDirectoryName(_microphone)!, recursive: true);
    }

    [Fact]
    public void A_held_button_reaches_the_other_player_at_the_table_as_the_recorded_sound()
    {
        _voice.SignIn(VoiceHost.Table);
        using var peer = LinkHost.Wait(VoicePeer.JoinAsync(_voice.Servers.Game.Port, PeerId, VoiceHost.Table));
        // Peer 9 sits at the next table and serves as the control: its sync at the end must return
        // no packets.
        using var elsewhere = LinkHost.Wait(VoicePeer.JoinAsync(_voice.Servers.Game.Port, 9, VoiceHost.Table + 1));
        // The hold outlasts the 2.5-second file, so the clip's expected length comes from the file
        // and not from the hold.
        _voice.Hold(3f);
        _voice.Host.StepUntil(() => peer.HasPacket, "the relayed voice message");

        var body = LinkHost.Wait(peer.NextAsync(RecordBtn.MainVoice, RecordBtn.SubVoice));
        // The reads consume the body in order: user id, table, then a length that sizes the audio
        // bytes.
        Assert.Equal((VoiceHost.UserId, VoiceHost.Table), (body.ReadUInt32(), body.ReadUInt32()));
        var audio = body.ReadBytes((int)body.ReadUInt32());
        Assert.Equal(File.ReadAllBytes(Path.Combine(Application.PersistentDataPath, DesktopVoice.RecordFileName)), audio);
        var heard = AudioClip.Decode(audio, "heard");
        Assert.Equal((1, DesktopVoice.Rate, (int)(2.5f * DesktopVoice.Rate)), (heard.Channels, heard.Frequency, heard.Samples));
        // The tone is generated at amplitude 0.5, so a faithful copy measures about 0.5; 0.4
        // leaves room for resampling and ADPCM loss.
        Assert.True(VoiceTone.Strength(heard.Data, heard.Frequency, 440) > 0.4, "the 440 Hz tone came through");
        Assert.True(VoiceTone.Strength(heard.Data, heard.Frequency, 1000) < 0.05, "and no other");
        Assert.Empty(LinkHost.Wait(elsewhere.SyncAsync()));
        Assert.Equal(["AudioRecordStart", "AudioRecordStop"], _voice.Activity.Calls.Where(c => c.StartsWith("AudioRecord", StringComparison.Ordinal) && c != "AudioRecordInit"));
    }

    [Fact]
    public void A_player_at_no_table_is_heard_by_no_one()
    {
        _voice.SignIn(table: 0);
        using var peer = LinkHost.Wait(VoicePeer.JoinAsync(_voice.Servers.Game.Port, PeerId, VoiceHost.Table));
        _voice.Hold(2f);
        _voice.Host.Step(5);

        // This line in the log shows that a recording was made, so the peer's empty result is not
        // just a button that did nothing.
        Assert.Contains(_voice.Host.Lines(LogKind.Info), l => l.StartsWith("音频文件=>", StringComparison.Ordinal));
        Assert.Empty(LinkHost.Wait(peer.SyncAsync()));
    }

    [Fact]
    public void The_other_players_message_plays_with_the_games_sound_lowered_until_it_ends()
    {
        _voice.SignIn(VoiceHost.Table);
        using var peer = LinkHost.Wait(VoicePeer.JoinAsync(_voice.Servers.Game.Port, PeerId, VoiceHost.Table));
        peer.SendVoice(PeerId, VoiceTone.Message(seconds: 2f));
        _voice.Host.StepUntil(() => _voice.Calls.Contains("HandleData 100 12"), "the voice message");
        _voice.Host.Step();

        Assert.Equal(1, _voice.Activity.Call("AudioIsPlaying", []));
        Assert.Equal(["AudioQuiet true"], _voice.Calls.Where(c => c.StartsWith("AudioQuiet", StringComparison.Ordinal)));
        // The message lasts 2 seconds: at 1.8 it must still play, and 0.4 more passes its end.
        _voice.Wait(1.8f);
        Assert.Equal(1, _voice.Activity.Call("AudioIsPlaying", []));
        Assert.DoesNotContain("AudioQuiet false", _voice.Calls);
        _voice.Wait(0.4f);
        Assert.Equal(0, _voice.Activity.Call("AudioIsPlaying", []));
        Assert.Equal(["AudioQuiet true", "AudioQuiet false"], _voice.Calls.Where(c => c.StartsWith("AudioQuiet", StringComparison.Ordinal)));
        Assert.Equal(0, _voice.Button.mAudioCount);
    }
}
