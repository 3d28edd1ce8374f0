/*
 * Drives the voice button at a mahjong table with simulated mouse input, with a WAV file standing
 * in for the microphone. OpenTable takes a guest from sign-in to a joined voice table, Hold
 * presses the button and leaves it down, and each test releases the mouse itself. State that
 * exists only during the hold is therefore read into locals before the release and asserted later.
 */
using Zendrel.Engine;
using Zendrel.Engine.Audio;
using Zendrel.Engine.UI;

namespace Zendrel.E2E.Tests;

/// <summary>The 语音 button at the mahjong table: held to record, the recording sent; on a machine without a microphone, a tip.</summary>
[Collection(InProcessPlayerCollection.Name)]
public class VoiceTableTests
{
    const int Frames = 30;

    static SceneObject OpenTable(InProcessPlayer player)
    {
        player.Click(player.Panel("SignIn"), "Card/Button_Guest");
        player.Click(player.Panel("Hall"), "Games/Game_1");
        player.EnterRoom(1);
        var table = player.Panel("MJGame");
        // Being seated is not enough: the log line tells that the voice table was joined, which
        // the tests need before they press the button.
        player.StepUntilLogged("MJVoice voice table 1 joined");
        return table;
    }

    /// <summary>Presses the voice button and holds it for <paramref name="frames"/> frames (1/30 s each); the button is still held after.</summary>
    static void Hold(InProcessPlayer player, SceneObject table, int frames)
    {
        var button = UiProbe.Child(table, "Button_Voice").Transform;
        player.Input.MoveMouse(player.Root.ToScreen(player.Root.DesignPosition(button), Screen.Width, Screen.Height));
        // One frame passes between move and press, so the pointer is already over the button when
        // the press is handled.
        player.Step();
        player.Input.PressMouse();
        player.Step(frames);
    }

    /// <summary>
    /// Null stands for no tip on screen, whether the tips object is missing or merely inactive.
    /// </summary>
    static string? Tip() =>
        LoadingManager.Instance!.SystemTipsUI is { ActiveInHierarchy: true } tips ? UiProbe.Text(tips, "Label_Tips") : null;

    [Fact]
    public void A_held_voice_button_shows_that_it_records_and_sends_the_recording_on_release()
    {
        using var data = new TempFolder();
        var wav = data.File("say.wav");
        // Two seconds of a 330 Hz tone at 16,000 samples per second, as long as the hold below: 2
        // * 30 frames of 1/30 s.
        var tone = new float[2 * 16000];
        for (int i = 0; i < tone.Length; i++) tone[i] = 0.4f * MathF.Sin(2 * MathF.PI * 330 * i / 16000);
        File.WriteAllBytes(wav, WavDecoder.Encode16(new AudioClip("say", 1, 16000, tone)));
        using var player = InProcessPlayer.Open(InProcessPlayer.HasDisplay, configure: o => o with { MicrophoneWav = wav });
        var table = OpenTable(player);

        Hold(player, table, 2 * Frames);
        var recording = UiProbe.Child(table, "VoiceRecording").ActiveSelf;
        player.Screenshot("mahjong-voice-recording");
        player.Input.ReleaseMouse();
        player.StepUntilLogged("音频文件=>");

        Assert.True(recording, "the recording indicator shows while the button is held");
        Assert.False(UiProbe.Child(table, "VoiceRecording").ActiveSelf);
        // The size follows from the hold, not from the file's rate: 2 s times DesktopVoice.Rate
        // samples, then the ADPCM encoding.
        Assert.Contains("音频文件=>" + ImaAdpcm.EncodedSize(2 * DesktopVoice.Rate) + " 个字节!", player.LogText);
        Assert.DoesNotContain("voice message refused", player.LogText);
        Assert.Null(Tip());
    }

    [Fact]
    public void Without_a_microphone_the_press_shows_the_tip_and_a_short_press_is_cancelled()
    {
        // A path that does not exist plays the part of a machine without a microphone.
        using var player = InProcessPlayer.Open(InProcessPlayer.HasDisplay, configure: o => o with { MicrophoneWav = "/nonexistent/zendrel-microphone.wav" });
        var table = OpenTable(player);

        Hold(player, table, 3);
        // Read while the button is still down, because the release after 6 frames (0.2 s) replaces
        // this tip with the one for a press that was too short.
        var noMicrophone = Tip();
        var indicator = UiProbe.Child(table, "VoiceRecording").ActiveSelf;
        player.Step(3);
        player.Screenshot("mahjong-voice-no-microphone");
        player.Input.ReleaseMouse();
        player.Step(2);

        Assert.Equal(DesktopVoice.NoMicrophoneTip, noMicrophone);
        Assert.False(indicator, "no recording indicator while nothing records");
        Assert.Equal(RecordBtn.TooShortTip, Tip());
        Assert.DoesNotContain("音频文件=>", player.LogText);
    }
}
