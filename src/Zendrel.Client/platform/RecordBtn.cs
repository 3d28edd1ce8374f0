using System.Globalization;
using Zendrel.Engine;
using Zendrel.Engine.UI;
using Zendrel.Lua;

namespace Zendrel;

/// <summary>
/// Press-and-hold voice messages: recording while held, the finished recording sent to the game server as one
/// voice command, and other players' messages queued and played one after another with the game's own sound
/// lowered around them (the scripts' "AudioManager" does the lowering).
/// </summary>
[LuaBind]
public class RecordBtn : Singleton<RecordBtn>, IPointerHandler
{
    public const ushort MainVoice = 100;
    public const ushort SubVoice = 12;
    /// <summary>Shortest recording sent, in seconds.</summary>
    public const float MinRecordSeconds = 1f;
    /// <summary>Seconds between the starts of two queued messages.</summary>
    public const float PlayGap = 1.2f;
    public const string TooShortTip = "The recording time is too short!";
    /// <summary>The file name every queued message is saved and played under.</summary>
    public const int PlaybackId = 8888;

    /// <summary>Shown while the button is held; may be empty.</summary>
    public SceneObject? mAniObject;
    public float mRecordTime;
    public bool mIsRecroding;
    public bool mBtnAutoUp;
    public bool mVolumeZero;
    public bool mIsPressed;
    public int mAudioCount;
    public float mPlayTime = float.NegativeInfinity;
    public List<ByteBuffer> mAucioSave = [];

    [LuaHide]
    public RecordBtn() { }

    static JavaManager Bridge => JavaManager.Instance ?? throw new InvalidOperationException("no native bridge in this run");

    protected override void Awake() => JavaManager.Instance?.AudioBtnSet(this);

    void IPointerHandler.OnPress(bool isPressed) => OnPress(isPressed);

    public void OnPress(bool isPressed)
    {
        Log.Info("isPressed=>" + (isPressed ? "True" : "False"));
        mIsPressed = isPressed;
        mAniObject?.SetActive(isPressed);
        if (isPressed)
        {
            mRecordTime = Time.TimeSinceStart;
            mBtnAutoUp = false;
            CallMethod("AudioQuiet", true);
            mVolumeZero = true;
            Bridge.AudioRecordStart();
            // Nothing records (no microphone): the indicator would say otherwise.
            if (mAniObject != null && !Bridge.AudioRecordPerssionCheck()) mAniObject.SetActive(false);
            return;
        }
        var held = Time.TimeSinceStart - mRecordTime;
        if (held < MinRecordSeconds)
        {
            Log.Info("录音时间过短 time =>" + held.ToString(CultureInfo.InvariantCulture));
            LoadingScreen.ShowMsgTips(TooShortTip);
            Bridge.AudioRecordCancel();
        }
        else
        {
            Bridge.AudioRecordStop();
        }
    }

    /// <summary>Sends the recording as the voice command: the sender's user id, the length, the bytes.</summary>
    public void SendRecordData(byte[] audioData)
    {
        var buffer = new ByteBuffer();
        buffer.WriteUInt32(MyUserInfo.Instance?.dwUserID ?? 0);
        buffer.WriteUInt32((uint)audioData.Length);
        buffer.WriteBytes(audioData);
        (NetGServer.Instance ?? throw new InvalidOperationException("no game-server link in this run")).SendCMD(MainVoice, SubVoice, buffer);
    }

    /// <summary>A bridge's finished recording: logged with the bridge's words, read whole, sent by the button.</summary>
    internal static void SendRecordedFile(RecordBtn? button, string logPrefix, string voicePath)
    {
        Log.Warning(logPrefix + voicePath);
        var audio = File.ReadAllBytes(voicePath);
        Log.Info("音频文件=>" + audio.Length.ToString(CultureInfo.InvariantCulture) + " 个字节!");
        (button ?? throw new InvalidOperationException("the finished recording has no voice button to go to (AudioBtnSet)")).SendRecordData(audio);
    }

    /// <summary>Queues another player's message (sender, table, length, audio) and lowers the game's sound.</summary>
    public void ReceiveRecordData(ByteBuffer buffer)
    {
        Log.Info("接收语音数据成功,长度为=>" + buffer.getLength().ToString(CultureInfo.InvariantCulture));
        mAucioSave.Add(buffer);
        mAudioCount += 1;
        CallMethod("AudioQuiet", true);
        mVolumeZero = true;
    }

    public void CallMethod(string func, params object?[] args) => Util.CallMethod("AudioManager", func, args);

    protected override void Update()
    {
        var now = Time.TimeSinceStart;
        var rested = now - mPlayTime >= PlayGap;
        if (mAucioSave.Count > 0)
        {
            if (rested && Bridge.AudioIsPlaying() != 1)
            {
                mPlayTime = now;
                var message = mAucioSave[0];
                mAucioSave.RemoveAt(0);
                mAudioCount -= 1;
                Play(message);
            }
            return;
        }
        if (rested && mVolumeZero && !mIsPressed && Bridge.AudioIsPlaying() != 1)
        {
            CallMethod("AudioQuiet", false);
            mVolumeZero = false;
        }
    }

    static void Play(ByteBuffer message)
    {
        message.ReadUInt32();
        message.ReadUInt32();
        var length = (int)message.ReadUInt32();
        var audio = message.ReadBytes(length);
        Bridge.AudioRecordSave(audio, PlaybackId);
        Bridge.AudioRecordPlay("audio" + PlaybackId.ToString(CultureInfo.InvariantCulture) + ".amr");
    }
}
