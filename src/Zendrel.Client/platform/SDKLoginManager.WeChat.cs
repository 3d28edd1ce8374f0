using System.Collections;
using Zendrel.Engine;
using Zendrel.Engine.Web;
using Zendrel.Lua;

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
        yield return WeChatProfile.Fetch(token.access_token, token.openid, TakeLoginFunc);
    }

    /// <summary>The held sign-in function, released from this component.</summary>
    LuaFunction? TakeLoginFunc()
    {
        var func = mWeChatLoginFunc;
        mWeChatLoginFunc = null;
        return func;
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
