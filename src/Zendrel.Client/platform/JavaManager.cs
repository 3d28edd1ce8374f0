using System.Globalization;
using Zendrel.Engine;
using Zendrel.Lua;

namespace Zendrel;

/// <summary>
/// The bridge to the app's native activity: each operation calls the activity method of its name with its
/// arguments; the activity's messages come back by method name with one text (JavaManager.Messages.cs).
/// A failing call raises to the caller of the operation. Main thread only.
/// </summary>
[LuaBind]
public partial class JavaManager : Singleton<JavaManager>
{
    /// <summary>The desktop has no store review flow: its "store not found" code.</summary>
    const int ReviewUnavailable = -1;

    /// <summary>The activity every call goes to, taken from the run when the component is created.</summary>
    INativeActivity? JO;

    /// <summary>"file://" + the persistent data folder, for the scripts.</summary>
    public string IMGSAVE_PATH = "";
    public string audioPath = "";
    public double longitude;
    public double latitude;
    public string lbsAddress = "";

    [LuaHide]
    public JavaManager() { }

    protected override void Awake()
    {
        DontDestroyOnLoad(SceneObject);
        JO = ClientRun.Current.Activity;
        IMGSAVE_PATH = "file://" + Application.PersistentDataPath;
        audioPath = Application.PersistentDataPath;
        if (JO == null) Log.Error("JavaManager: this run has no native activity; every bridge call will fail");
        else Call("AudioRecordInit", Application.PersistentDataPath);
    }

    object? Call(string method, params object?[] args) =>
        (JO ?? throw new InvalidOperationException("JavaManager: this run has no native activity to call " + method)).Call(method, args);

    T Call<T>(string method, params object?[] args) => Call(method, args) switch
    {
        T value => value,
        var other => throw new InvalidCastException(
            $"the activity's {method} answered {other?.GetType().Name ?? "nothing"} where {typeof(T).Name} was expected"),
    };

    public string GetVersionInfo(string packageName) => Call<string>("GetVersionInfo", packageName);

    public string GetPackagerName() => Call<string>("GetPackagerName");

    /// <summary>The version text of the app's own package, cut at the first "|", read as an integer.</summary>
    public int GetIntVersion()
    {
        var text = GetVersionInfo(GetPackagerName());
        var cut = text.IndexOf('|');
        return int.Parse(cut < 0 ? text : text[..cut], NumberStyles.Integer, CultureInfo.InvariantCulture);
    }

    public void initLocation() => Call("initLocation");

    public double GetLongitude() => Call<double>("GetLongitude");

    public double GetLatitude() => Call<double>("GetLatitude");

    public string GetLbsAddress() => Call<string>("GetLbsAddress");

    public bool AudioRecordPerssionCheck() => Call<bool>("isHaveRecordPermission");

    public void AudioRecordStart() => Call("AudioRecordStart");

    public void AudioRecordCancel() => Call("AudioRecordCancel");

    public void AudioRecordStop() => Call("AudioRecordStop");

    public void AudioRecordPlay(string audioName) => Call("AudioRecordPlay", audioName);

    /// <summary>1 while a voice message plays.</summary>
    public int AudioIsPlaying() => Call<int>("AudioIsPlaying");

    public void AudioRecordSave(byte[] audioData, int audioID) =>
        Call("AudioRecordSave", audioData, "audio" + audioID.ToString(CultureInfo.InvariantCulture) + ".amr");

    public void AddPushReceiver() => Call("AddPushReceiver");

    public void ClipDataToClipboard(string texts) => Call("ClipDataToClipboard", texts);

    /// <summary>Copies the signed-in player's game id.</summary>
    public void ClipUserIDToClipboard() =>
        Call("ClipDataToClipboard", (MyUserInfo.Instance?.dwGameID ?? 0).ToString(CultureInfo.InvariantCulture));

    public string GetTextFromClipboard() => Call<string>("GetTextFromClipboard");

    /// <summary>1 when on Wi-Fi.</summary>
    public int GetWiFiConnect() => Call<int>("GetWiFiConnect");

    public string GetPhoneIMEI() => Call<string>("GetPhoneIMEI");

    public string GetMetaData(string dataName) => Call<string>("GetMetaData", dataName);

    /// <summary>Starts the WeChat sign-in; the code comes back as the message ReceiveWechatLoginCode.</summary>
    public void StartWeiXin() => Call("StartWeiXin");

    public void unregisterWXApp() => Call("unregisterWXApp");

    public bool isWXAppInstalled() => Call<bool>("isWXAppInstalled");

    public void RegisterWeiXin(string appID, string appSecret) => Call("RegisterWeiXin", appID, appSecret);

    /// <summary>Opens the WeChat Pay app with the order's request; the result comes back as PayCallBack.</summary>
    public void weChatPay(PayManager.wxReqInfo req) =>
        Call("WeChatPay", req.appId, req.partnerId, req.prepayId, req.packageValue, req.nonceStr, req.timeStamp, req.sign, req.orderId);

    /// <summary>Opens the Alipay app with the order's request.</summary>
    public void aliPay(PayManager.aliReqInfo ainfo) =>
        Call("AliPay", ainfo.appID, ainfo.partnerID, ainfo.sellerId, ainfo.privateKey, ainfo.out_trade_no, ainfo.subject, ainfo.body, ainfo.total_amount, ainfo.NotifyURL);

    /// <summary>Push tags of this device, joined by ",", for the push service.</summary>
    [LuaHide]
    public void PushSetTags(string tags) => Call("PushSetTags", tags);

    [LuaHide]
    public void PushSetAlias(string alias) => Call("PushSetAlias", alias);

    public void CallPhone(string phoneNumber) => Call("CallPhone", phoneNumber);

    /// <summary>The battery's charge, 0..1: the activity's percentage divided by 100.</summary>
    public float BatteryLevel() => Call<int>("BatteryLevel") / 100f;

    public int BatteryState() => Call<int>("BatteryState");

    public string GetLaunchData() => Call<string>("getLaunchData");

    public void RefreshGallery(string filePath) => Call("RefreshGallery", filePath);

    public string GetGalleryPath() => Call<string>("GetGalleryPath");

    public bool isAppInstalled(string scheme) => Call<bool>("isAppInstalled", scheme);

    public void OpenAppClient(string scheme) => Call("OpenAppClient", scheme);

    /// <summary>Scene 0 shares to a chat, 1 to the friends' timeline.</summary>
    public void WXShareText(string text, int scene) => Call("WXShareText", text, scene);

    public void WXShareImage(byte[] image, int scene) => Call("WXShareImage", image, scene);

    public void WXShareWebPage(string title, string desc, string url, byte[] image, int scene) =>
        Call("WXShareWebPage", title, desc, url, image, scene);

    public void showVerifyCode()
    {
        Log.Info("Csharp showVerifyCode");
        Call("showVerifyCode");
    }

    public void configWatchMan()
    {
        Log.Info("Csharp configWatchMan");
        Call("configWatchMan");
    }

    public void getWatchManToken()
    {
        Log.Info("Csharp getWatchManToken");
        Call("getWatchManToken");
    }

    public void startSelectImg() => Call("TakePhoto");

    /// <summary>The store's in-app review; the desktop has no store, so the request fails with its code.</summary>
    public void startReview() => Log.Info(string.Format(CultureInfo.InvariantCulture, "requestFlowOperation:{0}", ReviewUnavailable));

    public void OpenReview() => startReview();
}
