using Zendrel.Engine;
using Zendrel.Engine.Rendering;
using Zendrel.Server.Http;

namespace Zendrel.Player;

/// <summary>
/// The WeChat app as the desktop plays it. Sign-in: the player confirms in a dialog, the demo open platform gives a
/// one-time code for the app id, and the code goes back as "ReceiveWechatLoginCode". Sharing: texts, JPEG pictures
/// and web-page cards are written to the share folder and shown in a dialog. The app secret handed to
/// "RegisterWeiXin" is not kept: the platform exchanges codes itself.
/// </summary>
public sealed class DesktopWeChat(DemoServiceClient services, Func<DesktopDialog> dialog, ShareFolder share, string user, Action<string, string> send)
{
    public const string SignInTitle = "微信登录", AllowLabel = "允许", DenyLabel = "拒绝", DoneLabel = "完成";

    string _appId = DeploymentSettings.Current.WebInterface.WeChatAppId;

    public void Register(string appId) => _appId = appId;

    public void StartSignIn()
    {
        dialog().Show(SignInTitle, "「" + AppConst.AppName + "」申请使用你的微信身份登录\n将以微信用户「" + user + "」登录", null,
        [
            (AllowLabel, Authorize),
            (DenyLabel, () => Log.Info("WeChat sign-in denied by the player")),
        ]);
    }

    void Authorize() => services.Post(DemoOpenPlatform.AuthorizePath, new Dictionary<string, string> { ["appid"] = _appId, ["user"] = user }, (answer, problem) =>
    {
        var code = DemoServiceClient.Text(answer, "code");
        if (code.Length > 0) send("ReceiveWechatLoginCode", code);
        else Log.Warning("WeChat sign-in failed: " + (problem ?? DemoServiceClient.Text(answer, "errmsg")));
    });

    public void ShareText(string text, int scene)
    {
        var path = share.WriteText(text);
        Shown(scene, text, null, path);
    }

    public void ShareImage(byte[] jpeg, int scene)
    {
        var picture = Picture(jpeg);
        var path = share.WriteImage(jpeg);
        Shown(scene, "图片", picture, path);
    }

    public void ShareWebPage(string title, string description, string url, byte[] image, int scene)
    {
        var path = share.WriteWebPage(title, description, url, image);
        Shown(scene, title + "\n" + description + "\n" + url, Picture(image), path);
    }

    void Shown(int scene, string what, Texture2D? picture, string path)
    {
        Log.Info("WeChat share written to " + path);
        dialog().Show(scene == 1 ? "已分享到朋友圈" : "已分享给微信好友", what + "\n\n已保存到 " + path, picture, [(DoneLabel, () => { })]);
    }

    static Texture2D? Picture(byte[] bytes)
    {
        try
        {
            return bytes.Length > 0 ? Texture2D.Decode(bytes, "share") : null;
        }
        catch (Exception e) when (e is InvalidDataException or ArgumentException or NotSupportedException)
        {
            Log.Warning("the shared picture is no image: " + e.Message);
            return null;
        }
    }
}
