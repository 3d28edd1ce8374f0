using System.Collections;
using System.Globalization;
using System.Text.Json;
using Zendrel.Engine;
using Zendrel.Engine.Web;
using Zendrel.Lua;

namespace Zendrel;

/// <summary>
/// Browser sign-in: the web view of this object (its browser) shows the sign-in page the scripts give; each line the
/// page writes to its console asks the platform's sign-in status service (<see cref="checkUrl"/>) whether the sign-in
/// numbered <see cref="mStateNum"/> has completed, and a completed one fetches the WeChat profile into the user
/// record and calls the held function once. The access token is never logged.
/// </summary>
[LuaBind]
public class ZFBorwserManager : Singleton<ZFBorwserManager>
{
    /// <summary>Address of the platform's sign-in status service.</summary>
    public string checkUrl = "";
    public int mStateNum;
    /// <summary>Called once the profile has arrived.</summary>
    public LuaFunction? mWeChatLoginFunc;
    /// <summary>False while a status request is outstanding.</summary>
    public bool mIsChecked = true;

    WebViewObject? browser;
    bool enabledBefore;

    [LuaHide]
    public ZFBorwserManager() { }

    /// <summary>The web view of this object.</summary>
    [LuaHide]
    public WebViewObject Browser => browser ??= GetComponent<WebViewObject>() ?? SceneObject.AddComponent<WebViewObject>();

    protected override void Awake() => _ = Browser;

    protected override void OnEnable()
    {
        if (enabledBefore) return;
        enabledBefore = true;
        Browser.ConsoleMessage += OnConsoleMessage;
    }

    public void GoToURLInput(LuaFunction func, string url, int state)
    {
        if (!ReferenceEquals(mWeChatLoginFunc, func)) mWeChatLoginFunc?.Dispose();
        mWeChatLoginFunc = func;
        Browser.Show();
        Browser.LoadURL(url);
        mStateNum = state;
    }

    /// <summary>A line the browser's page wrote to its console.</summary>
    [LuaHide]
    public void OnConsoleMessage(string message, string source)
    {
        Log.Info(source + ": " + message);
        StartCoroutine(CheckLoginState());
    }

    [LuaHide]
    public IEnumerator CheckLoginState()
    {
        mIsChecked = false;
        var form = new WebForm();
        form.AddField("state", mStateNum.ToString(CultureInfo.InvariantCulture));
        var request = WebRequest.Post(checkUrl, form);
        yield return request;
        mIsChecked = true;
        if (request.Error != null)
        {
            Log.Error(request.Error);
            yield break;
        }
        if (SignedIn(request.Text) is var (accessToken, openId)) StartCoroutine(GetUserInfo(accessToken, openId));
    }

    /// <summary>The access token and open id of a completed sign-in in the status answer, or null.</summary>
    static (string AccessToken, string OpenId)? SignedIn(string? body)
    {
        try
        {
            using var document = JsonDocument.Parse(body ?? "");
            var root = document.RootElement;
            if (!root.TryGetProperty("code", out var code) || Text(code) != "0") return null;
            var data = root.GetProperty("data");
            if (Text(data.GetProperty("valid")) is not ("True" or "true"))
            {
                Log.Error("接口数据无效");
                return null;
            }
            var record = data.GetProperty("record");
            var signedIn = (Text(record.GetProperty("AccessToken")), Text(record.GetProperty("OpenID")));
            Log.Info("openid=" + signedIn.Item2);
            return signedIn;
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException)
        {
            Log.Error("MobileConfig 获取信息异常 " + e.Message);
            return null;
        }
    }

    static string Text(JsonElement value) => value.ValueKind == JsonValueKind.String ? value.GetString() ?? "" : value.GetRawText();

    [LuaHide]
    public IEnumerator GetUserInfo(string access_token, string openid) => WeChatProfile.Fetch(access_token, openid, TakeLoginFunc);

    LuaFunction? TakeLoginFunc()
    {
        var func = mWeChatLoginFunc;
        mWeChatLoginFunc = null;
        return func;
    }

    protected override void OnDestroy()
    {
        if (browser != null) browser.ConsoleMessage -= OnConsoleMessage;
        mWeChatLoginFunc?.Dispose();
        mWeChatLoginFunc = null;
    }
}
