using Zendrel.Engine;

namespace Zendrel;

/// <summary>
/// The order answer read by its token rule: cut at every ":" and ",", braces, quotes and backslashes dropped with the
/// spaces; a piece holding a key name is followed by its value. A refusal ("valid" false) shows its message.
/// </summary>
static class PayOrderAnswer
{
    static readonly string[] WeChatKeys = ["appid", "noncestr", "package", "partnerid", "prepayid", "sign", "timestamp", "OrderID"];

    public static PayManager.wxReqInfo WeChat(string text)
    {
        var request = new PayManager.wxReqInfo();
        Walk(text, (key, value) =>
        {
            var name = WeChatKeys.FirstOrDefault(k => key.Contains(k, StringComparison.Ordinal));
            if (name == null) return false;
            switch (name)
            {
                case "appid": request.appId = value; break;
                case "noncestr": request.nonceStr = value; break;
                case "package": request.packageValue = value; break;
                case "partnerid": request.partnerId = value; break;
                case "prepayid": request.prepayId = value; break;
                case "sign": request.sign = value; break;
                case "timestamp": request.timeStamp = value; break;
                default: request.orderId = value; break;
            }
            Log.Info(key + "=" + value);
            return false;
        });
        return request;
    }

    /// <summary>The order number of an Alipay answer; empty for a refusal or none.</summary>
    public static string AliPayOrder(string text)
    {
        var order = "";
        var refused = Walk(text, (key, value) =>
        {
            if (!key.Contains("OrderID", StringComparison.Ordinal)) return false;
            order = value;
            Log.Info(key + "=" + value);
            return true;
        });
        return refused ? "" : order;
    }

    /// <summary>Walks the pieces; <paramref name="take"/> returns true to stop. True when the answer was a refusal.</summary>
    static bool Walk(string text, Func<string, string, bool> take)
    {
        var pieces = text.Split(':', ',').Select(Clean).ToArray();
        string valid = "", message = "";
        for (var i = 0; i + 1 < pieces.Length; i++)
        {
            var (key, value) = (pieces[i], pieces[i + 1]);
            if (take(key, value)) return false;
            if (key.Contains("valid", StringComparison.Ordinal)) valid = value;
            if (key.Contains("msg", StringComparison.Ordinal)) message = value;
        }
        if (valid != "false") return false;
        LoadingScreen.ShowMsgTips(message);
        return true;
    }

    static string Clean(string piece) => string.Concat(piece.Where(c => c is not ('{' or '}' or '"' or '\'' or '\\' or ' ')));
}
