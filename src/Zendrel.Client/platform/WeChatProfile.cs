using System.Collections;
using Zendrel.Engine;
using Zendrel.Engine.Web;
using Zendrel.Lua;

namespace Zendrel;

/// <summary>The profile request of both WeChat sign-in paths (the app's and the browser's).</summary>
static class WeChatProfile
{
    /// <summary>
    /// The profile for a WeChat access token and open id, copied into the user record with the token (sdkInfo_token, for
    /// the scripts to hand the platform's sign-in); then the sign-in function that
    /// <paramref name="takeHeld"/> releases, if any, is called once. Every failure is logged and ends it; the token is
    /// not logged.
    /// </summary>
    public static IEnumerator Fetch(string accessToken, string openId, Func<LuaFunction?> takeHeld)
    {
        if (string.IsNullOrEmpty(accessToken))
        {
            Log.Error("GetAccess_token 数据出错!");
            yield break;
        }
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
        if (MyUserInfo.Instance is { } user)
        {
            user.SetSDKInfo(profile);
            user.sdkInfo_token = accessToken;
        }
        var func = takeHeld();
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
}
