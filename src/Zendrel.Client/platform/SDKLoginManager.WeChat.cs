using System.Collections;
using Zendrel.Engine;
using Zendrel.Engine.Web;

namespace Zendrel;

// WeChat sign-in and sharing.
public partial class SDKLoginManager
{
    /// <summary>The web interface's exchange of a sign-in code for WeChat's token record; the platform holds the app secret.</summary>
    public const string TokenAction = "/WS/NewMoblieInterface.ashx?action=WeChatAccessToken&code=";
    public const string ScreenShareFile = "glCS.jpg";

    /// <summary>
    /// The code for a token record (from the platform), then the profile from WeChat's open platform; the profile goes
    /// into the user record and the held sign-in function is called once. Every failure is logged and ends it. Neither
    /// a token nor the secret is logged.
    /// </summary>
    public IEnumerator GetAccess_token(string code)
    {
        var request = WebRequest.Get(AppConst.HTTP_URL + TokenAction + Uri.EscapeDataString(code ?? ""));
        yield return request;
        if (request.Error != null)
        {
            Log.Error("GetAccess_token Error = " + request.Error);
            yield break;
        }
        var fields = WeChatRecord.Fields(request.Text);
        var token = fields == null ? null : WeChatRecord.Token(fields);
        if (token != null)
        {
            Log.Info("openid=" + token.openid);
            Log.Info("expires_in=" + token.expires_in);
            Log.Info("scope=" + token.scope);
            Log.Info("unionid=" + token.unionid);
            if (WeChatRecord.Refusal(fields!) is { } refusal) Log.Warning("GetAccess_token refused: " + refusal);
        }
        if (token == null || token.access_token.Length == 0)
        {
            Log.Error("GetAccess_token 数据出错!");
            yield break;
        }
        yield return UserInfo(token.access_token, token.openid);
    }

    IEnumerator UserInfo(string accessToken, string openId)
    {
        var api = DeploymentSettings.Current.WebInterface.WeChatApiUrl.TrimEnd('/');
        var request = WebRequest.Get(api + "/sns/userinfo?access_token=" + Uri.EscapeDataString(accessToken) + "&openid=" + Uri.EscapeDataString(openId));
        yield return request;
        if (request.Error != null)
        {
            Log.Error("Getuserinfo Error = " + request.Error);
            yield break;
        }
        var text = request.Text ?? "";
        var fields = WeChatRecord.Fields(text);
        // An answer that is no profile (WeChat's refusal of an expired or unknown token) signs nobody in.
        if (fields == null || WeChatRecord.Refusal(fields) is not null || !fields.ContainsKey("openid"))
        {
            Log.Error("Getuserinfo Error = " + (fields == null ? "no profile" : WeChatRecord.Refusal(fields) ?? "no open id"));
            yield break;
        }
        Log.Info("Getuserinfo text=" + text);
        var profile = WeChatRecord.Profile(fields);
        foreach (var (name, value) in new[]
        {
            ("openid", profile.openid), ("nickname", profile.nickname), ("sex", profile.sex), ("province", profile.province), ("city", profile.city),
            ("country", profile.country), ("headimgurl", profile.headimgurl), ("privilege", profile.privilege), ("unionid", profile.unionid),
        })
            Log.Info(name + "=" + value);
        MyUserInfo.Instance?.SetSDKInfo(profile);
        var func = mWeChatLoginFunc;
        mWeChatLoginFunc = null;
        if (func == null) yield break;
        try
        {
            func.Invoke();
        }
        finally
        {
            func.Dispose();
        }
    }

    public void WXShareText(string text, int scene) => Bridge.WXShareText(text, scene);

    /// <summary>Shares the picture file at path; nothing when there is none.</summary>
    public void WXShareImage(string path, int scene)
    {
        if (File.Exists(path)) Bridge.WXShareImage(File.ReadAllBytes(path), scene);
    }

    public void WXShareScreenImage(int scene)
    {
        Log.Info("WXShareScreenImage");
        StartCoroutine(Util.CaptureScreenshot(ScreenShareFile, jpeg => Bridge.WXShareImage(jpeg, scene)));
    }

    /// <summary>Shares a web-page card once its picture has been downloaded; a failed download shares nothing.</summary>
    public void WXShareWebPage(string title, string desc, string url, string imgurl, int scene) =>
        LoadWebRes(imgurl, image => Bridge.WXShareWebPage(title, desc, url, image, scene));

    public void ShareAPPWithWeChat(string title, string desc, string url, string imageUrl) => WXShareWebPage(title, desc, url, imageUrl, 0);

    public void ShareAPPWithWeChatCircle(string title, string desc, string url, string imageUrl) => WXShareWebPage(title, desc, url, imageUrl, 1);

    public void ShareImgWithWeChat()
    {
        Log.Info("ShareImgWithWeChat");
        WXShareScreenImage(0);
    }

    public void ShareImgWithWeChatCircle()
    {
        Log.Info("ShareImgWithWeChatCircle");
        WXShareScreenImage(1);
    }

    /// <summary>Downloads url and hands the bytes to onComplete; a failure is logged and calls nothing.</summary>
    public void LoadWebRes(string url, Action<byte[]> onComplete) => StartCoroutine(LoadWebResRoutine(url, onComplete));

    static IEnumerator LoadWebResRoutine(string url, Action<byte[]> onComplete)
    {
        var request = WebRequest.Get(url);
        yield return request;
        if (request.Error != null)
        {
            Log.Error("LoadWebRes加载失败,error=" + request.Error);
            yield break;
        }
        onComplete(request.Bytes ?? []);
    }
}
