using System.Globalization;
using Zendrel.Engine;
using Zendrel.Lua;

namespace Zendrel;

// The activity's messages: by method name, one text each, on the main thread.
public partial class JavaManager
{
    static readonly Dictionary<string, Action<JavaManager, string>> Messages = new(StringComparer.Ordinal)
    {
        ["GPSLocation"] = (m, s) => m.GPSLocation(s),
        ["GPSAddress"] = (m, s) => m.GPSAddress(s),
        ["WiFiChange"] = (m, s) => m.WiFiChange(s),
        ["Captcha_onReady"] = (m, s) => m.Captcha_onReady(s),
        ["Captcha_onValidate"] = (m, s) => m.Captcha_onValidate(s),
        ["Captcha_onValidate_false"] = (m, s) => m.Captcha_onValidate_false(s),
        ["Captcha_onError"] = (m, s) => m.Captcha_onError(s),
        ["Captcha_onClose"] = (m, s) => m.Captcha_onClose(s),
        ["WatchMan_GetToken"] = (m, s) => m.WatchMan_GetToken(s),
        ["WatchMan_GetTokenError"] = (m, s) => m.WatchMan_GetTokenError(s),
        ["ReceiveWechatLoginCode"] = (m, s) => m.ReceiveWechatLoginCode(s),
        ["PayCallBack"] = (m, s) => PayManager.Instance?.PayCallBack(s),
        ["SelectImgResult"] = (m, s) => m.SelectImgResult(s),
    };

    /// <summary>Runs the message handler of that name; a name with no handler is logged, its text is not.</summary>
    [LuaHide]
    public void ReceiveMessage(string method, string text)
    {
        if (Messages.TryGetValue(method, out var handle)) handle(this, text);
        else Log.Warning("JavaManager: no handler for the message " + method);
    }

    /// <summary>"longitude|latitude"; a text of 10 characters or fewer, with one part or with a part that is no
    /// number changes nothing.</summary>
    public void GPSLocation(string s)
    {
        Log.Info("[MsgFrom android gps]" + s);
        if (s is not { Length: > 10 }) return;
        var parts = s.Split('|');
        if (parts.Length < 2) return;
        if (double.TryParse(parts[0].Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var lon)
            && double.TryParse(parts[1].Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var lat))
            (longitude, latitude) = (lon, lat);
        else
            Log.Warning("[MsgFrom android gps] is no position");
    }

    /// <summary>Stores the address and tells the hall, with the last position reported (0 when none).</summary>
    public void GPSAddress(string address)
    {
        Log.Info("[MsgFrom android address]" + address);
        lbsAddress = address;
        Util.CallMethod("HallManager", "LocationSuccess", longitude, latitude, address);
    }

    /// <summary>"1" is a network; any other text is none.</summary>
    public void WiFiChange(string isConnect)
    {
        Log.Warning("====================WiFiChange===============" + isConnect);
        NetGServer.Instance?.CheckNetworkState(isConnect == "1");
    }

    public void Captcha_onReady(string param)
    {
        Log.Info("Csharp Captcha_onReady");
        SDKLoginManager.Instance?.verifyCodeInitFinish?.Invoke(param);
    }

    public void Captcha_onValidate(string param)
    {
        Log.Info("Csharp Captcha_onValidate");
        SDKLoginManager.Instance?.verifyCodeValidateFinish?.Invoke(param);
    }

    public void Captcha_onValidate_false(string param)
    {
        Log.Info("Csharp Captcha_onValidate_false");
        SDKLoginManager.Instance?.verifyCodeNetError?.Invoke(param);
    }

    public void Captcha_onError(string param)
    {
        Log.Info("Csharp Captcha_onError");
        SDKLoginManager.Instance?.verifyCodeNetError?.Invoke(param);
    }

    public void Captcha_onClose(string param)
    {
        Log.Info("Csharp Captcha_onClose");
        SDKLoginManager.Instance?.verifyCodeCloseWindow?.Invoke(param);
    }

    /// <summary>The token is a secret of the risk service: logged as arrived, never its value.</summary>
    public void WatchMan_GetToken(string param)
    {
        Log.Info("Csharp WatchMan_GetToken 收到令牌");
        SDKLoginManager.Instance?.getGuardianToken?.Invoke(param);
    }

    public void WatchMan_GetTokenError(string param)
    {
        Log.Info("Csharp WatchMan_GetTokenError 收到错误消息 " + param);
        SDKLoginManager.Instance?.getGuardianTokenError?.Invoke(param);
    }

    /// <summary>The WeChat app's one-time code: the token exchange runs as a routine on this component.</summary>
    public void ReceiveWechatLoginCode(string code)
    {
        if (SDKLoginManager.Instance is { } sdk) StartCoroutine(sdk.GetAccess_token(code));
    }

    /// <summary>The picture the player picked: the hall is told its path.</summary>
    public void SelectImgResult(string imgpath)
    {
        Log.Warning("SelectImgResult, path=>" + imgpath);
        Util.CallMethod("HallManager", "OnSelectImg", imgpath);
    }
}
