/*
 * Gives the scripts one object through which sign-in, captcha, location and other device calls
 * reach the native bridge. Calls that are answered later store their handlers in fields first and
 * then start the bridge, so each kind of answer has one current handler. The sign-in function is
 * held here until the token exchange in GetAccess_token leads to a profile; TakeLoginFunc then
 * empties the field and hands the function over to be called and disposed. Plain queries return
 * the bridge's answer directly.
 */
using Zendrel.Engine;
using Zendrel.Engine.Rendering;
using Zendrel.Lua;

namespace Zendrel;

/// <summary>
/// The platform-independent facade for sign-in, clipboard, gallery, location, captcha, WatchMan, review and image
/// picking; it forwards to the native bridge (<see cref="JavaManager"/>). The WeChat app id comes from the deployment
/// settings; the app secret is the platform's, which exchanges sign-in codes itself: the field stays empty unless the
/// scripts register one, and is never logged.
/// </summary>
[LuaBind]
public partial class SDKLoginManager : Singleton<SDKLoginManager>
{
    /// <summary>
    /// Read when the component is constructed; a later RegisterWeiXin replaces it.
    /// </summary>
    public string WXAppID = DeploymentSettings.Current.WebInterface.WeChatAppId;
    public string WXAppSecret = "";
    /// <summary>Called once the WeChat profile has arrived.</summary>
    public LuaFunction? mWeChatLoginFunc;

    /// <summary>
    /// Each field is a single slot: a later call that sets it replaces the earlier handler, and
    /// passing null clears it.
    /// </summary>
    public Action<string>? verifyCodeInitFinish;
    public Action<string>? verifyCodeInitFailed;
    public Action<string>? verifyCodeValidateFinish;
    public Action<string>? verifyCodeCloseWindow;
    public Action<string>? verifyCodeNetError;
    public Action<string>? initGuardian;
    public Action<string>? getGuardianToken;
    public Action<string>? getGuardianTokenError;

    [LuaHide]
    public SDKLoginManager() { }

    /// <summary>
    /// Looked up on every use, so a run without a bridge can still create this component and fails
    /// only when a member needs the bridge.
    /// </summary>
    static JavaManager Bridge => JavaManager.Instance ?? throw new InvalidOperationException("no native bridge in this run");

    public void WechatLogin(LuaFunction func)
    {
        Log.Info("WechatLogin()");
        // Held before the bridge starts, so the function is in place when the sign-in code comes
        // back.
        KeepLoginFunc(func);
        Bridge.StartWeiXin();
    }

    /// <summary>
    /// Starts no request; the function waits for the next profile that GetAccess_token fetches.
    /// </summary>
    public void GetWeChatUserInfo(LuaFunction func) => KeepLoginFunc(func);

    void KeepLoginFunc(LuaFunction func)
    {
        // The component owns the held function and disposes the one it replaces. Storing A and
        // then B disposes A; storing A twice leaves A usable, because the reference check skips
        // the disposal.
        if (!ReferenceEquals(mWeChatLoginFunc, func)) mWeChatLoginFunc?.Dispose();
        mWeChatLoginFunc = func;
    }

    public bool IsWeChatClientValid() => Bridge.isWXAppInstalled();

    public bool IsWeChatAuthorized() => false;

    public void CancelWeChatAuthorized() { }

    public void RegisterWeiXin(string appID, string appSecret)
    {
        // Both fields are set before the bridge call, so they keep the new values even if that
        // call throws.
        WXAppID = appID;
        WXAppSecret = appSecret;
        Bridge.RegisterWeiXin(appID, appSecret);
    }

    public int GetAppVersion() => Bridge.GetIntVersion();

    public void RefreshGallery(string filePath) => Bridge.RefreshGallery(filePath);

    /// <summary>Saves tex to the gallery as a JPEG, then refreshes the gallery with the saved file.</summary>
    public void SaveTextureToGallery(Texture tex) => StartCoroutine(Util.SaveTexture(tex, RefreshGallery));

    public void ClipDataToClipboard(string text) => Bridge.ClipDataToClipboard(text);

    public string GetClipboardData() => Bridge.GetTextFromClipboard();

    public bool IsAppClientValid(string scheme) => Bridge.isAppInstalled(scheme);

    public void OpenAppClient(string scheme) => Bridge.OpenAppClient(scheme);

    /// <summary>The screen's width and height in pixels.</summary>
    public void GetScreenSize(out int width, out int height) => (width, height) = (Screen.Width, Screen.Height);

    /// <summary>
    /// RecordBtn takes 1 to mean a message is playing and holds back the next queued one until the
    /// value differs.
    /// </summary>
    public int AudioIsPlaying() => Bridge.AudioIsPlaying();

    public void initLocation() => Bridge.initLocation();

    public double GetLongitude() => Bridge.GetLongitude();

    public double GetLatitude() => Bridge.GetLatitude();

    public string GetLbsAddress() => Bridge.GetLbsAddress();

    public string GetLaunchData() => Bridge.GetLaunchData();

    /// <summary>
    /// Only stores the two handlers and needs no bridge, unlike configWatchMan, which also calls
    /// it.
    /// </summary>
    public void configVerifyCode(Action<string>? InitFinish, Action<string>? InitFailed)
    {
        Log.Info("SDKLoginManager.configVerifyCode");
        (verifyCodeInitFinish, verifyCodeInitFailed) = (InitFinish, InitFailed);
    }

    public void showVerifyCode(Action<string>? ValidateFinish, Action<string>? CloseWindow, Action<string>? NetError)
    {
        Log.Info("SDKLoginManager.showVerifyCode");
        (verifyCodeValidateFinish, verifyCodeCloseWindow, verifyCodeNetError) = (ValidateFinish, CloseWindow, NetError);
        // Comes after the handlers are stored, so an outcome cannot reach those of an earlier
        // showing.
        Bridge.showVerifyCode();
    }

    public void configWatchMan(Action<string>? initGuardianHandler)
    {
        Log.Info("SDKLoginManager.configWatchMan");
        initGuardian = initGuardianHandler;
        Bridge.configWatchMan();
    }

    public void getWatchManToken(Action<string>? getGuardianTokenHandler, Action<string>? getGuardianTokenErrorHandler)
    {
        Log.Info("SDKLoginManager.getWatchManToken");
        (getGuardianToken, getGuardianTokenError) = (getGuardianTokenHandler, getGuardianTokenErrorHandler);
        Bridge.getWatchManToken();
    }

    public void startReview()
    {
        Log.Info("SDKLoginManager.startReview");
        Bridge.startReview();
    }

    public void startSelectImg()
    {
        Log.Info("SDKLoginManager.startSelectImg");
        Bridge.startSelectImg();
    }

    public void RegisterUmeng(string appID, string channelID) { }

    public void enableOtherPush() { }

    public void initPushSdk() { }

    public void setPushSdkUserId(string userName) { }

    protected override void OnDestroy()
    {
        // Disposes a function that no profile has claimed. One already taken has left the field
        // null, so it is not disposed twice.
        mWeChatLoginFunc?.Dispose();
        mWeChatLoginFunc = null;
    }
}
