using Zendrel.Engine;
using Zendrel.Lua;

namespace Zendrel;

/// <summary>
/// The iOS bridge as a build for another platform has it: the operations keep their names, do nothing (a few
/// log a line) and the queries give fixed answers. Its inbound messages are handled as on iOS.
/// </summary>
[LuaBind]
public class IOSManager : Singleton<IOSManager>
{
    const string VoiceFileName = "audio{0}.amr";

    public string audioPath = "";
    public double longitude;
    public double latitude;
    public string lbsAddress = "";
    /// <summary>The last message of the web that opened the app.</summary>
    public string msgFromWeb = "";
    /// <summary>The voice button that finished recordings go to.</summary>
    public RecordBtn? mRecordBtn;

    [LuaHide]
    public IOSManager() { }

    protected override void Awake()
    {
        DontDestroyOnLoad(SceneObject);
        audioPath = Application.PersistentDataPath;
    }

    public void AudioRecordInit() { }
    public void AudioBtnSet(RecordBtn rb) => mRecordBtn = rb;
    public bool AudioRecordPerssionCheck() => false;
    public void AudioRecordStart() { }
    public void AudioRecordCancel() { }
    public void AudioRecordStop() { }
    public void AudioRecordPlay(string audioName) { }
    public bool AudioIsPlaying() => false;
    public void IosOnResume() { }
    public void Purchase(string userId, string strProductId, string url_Notify) { }
    public void IOSClipDataToClipboard(string text) { }
    public void CallPhone(string phoneNumber) { }
    public void RegisterWeiXin(string appID, string appSecret) { }
    public void StartWeiXin() { }
    public void ReceiveWechatLoginCode(string code) { }
    public void unregisterWXApp() { }
    public bool isWXAppInstalled() => false;
    public int GetbatteryLevel() => -1;
    public string GetClipData() => "";
    public void ActiveInitializeUI() { }
    public void initLocation() { }
    public void StartLocation() { }
    public void GPSLocation(string s) { }
    public void GPSAddress(string address) { }
    public double GetLongitude() => 0;
    public double GetLatitude() => 0;
    public string GetLbsAddress() => "";
    public string GetLaunchData() => "";
    public int GetAppVersion() => 1;
    public bool isAppInstalled(string scheme) => false;
    public void OpenAppClient(string scheme) { }
    public void WXShareText(string text, int scene) { }
    public void WXShareImage(byte[] image, int scene) { }
    public void WXShareWebPage(string title, string desc, string url, byte[] image, int scene) { }
    public void configVerifyCode() => Log.Info("IOSManager ios_configVerifyCode");
    public void showVerifyCode() => Log.Info("IOSManager ios_showVerifyCode");
    public void configWatchMan() => Log.Info("IOSManager ios_configWatchMan");
    public void getWatchManToken() => Log.Info("IOSManager ios_getWatchManToken");
    public void startReview() { }
    public void startSelectImg() => Log.Info("IOSManager ios_pickImg");

    /// <summary>Writes the voice message to audioPath + "/audio" + audioID + ".amr", replacing the file.</summary>
    public void AudioRecordSave(byte[] audioData, int audioID) =>
        AtomicFile.WriteAllBytes(Path.Combine(audioPath, string.Format(System.Globalization.CultureInfo.InvariantCulture, VoiceFileName, audioID)), audioData);

    /// <summary>Sends the finished recording's bytes through the voice button; a missing file fails the message.</summary>
    public void IOSAudioRecordResult(string voicePath) => RecordBtn.SendRecordedFile(mRecordBtn, "Ios录音完成,文件路径为=>", voicePath);

    public void GPSLocationError(string error) => Log.Info("[MsgFrom ios error]" + error);

    /// <summary>Keeps a message of the web that opened the app; WeChat's own ("wx") are ignored.</summary>
    public void IOSAppMsg(string msg)
    {
        if (msg.Contains("wx", StringComparison.Ordinal)) return;
        msgFromWeb = msg;
        Log.Info("msgFromWeb=" + msg);
    }

    public void ios_verifyCodeInitFinish(string param) => Forward(nameof(ios_verifyCodeInitFinish), param, s => s.verifyCodeInitFinish);
    public void ios_verifyCodeInitFailed(string param) => Forward(nameof(ios_verifyCodeInitFailed), param, s => s.verifyCodeInitFailed);
    public void ios_verifyCodeValidateFinish(string param) => Forward(nameof(ios_verifyCodeValidateFinish), param, s => s.verifyCodeValidateFinish);
    public void ios_verifyCodeCloseWindow(string param) => Forward(nameof(ios_verifyCodeCloseWindow), param, s => s.verifyCodeCloseWindow);
    public void ios_verifyCodeNetError(string param) => Forward(nameof(ios_verifyCodeNetError), param, s => s.verifyCodeNetError);
    public void ios_getGuardianToken(string param) => Forward(nameof(ios_getGuardianToken), param, s => s.getGuardianToken);
    public void ios_getGuardianTokenError(string param) => Forward(nameof(ios_getGuardianTokenError), param, s => s.getGuardianTokenError);
    public void ios_initGuardian(string param) => Forward(nameof(ios_initGuardian), param, s => s.initGuardian);

    public void IOSSelectImgResult(string imgpath) => Log.Warning("IOSSelectImgResult, path=>" + imgpath);

    static void Forward(string name, string param, Func<SDKLoginManager, Action<string>?> callback)
    {
        Log.Info("IOSManager " + name);
        if (SDKLoginManager.Instance is { } sdk) callback(sdk)?.Invoke(param);
    }
}
