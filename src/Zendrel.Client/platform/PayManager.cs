using System.Collections;
using System.Globalization;
using System.Text;
using Zendrel.Engine;
using Zendrel.Engine.Web;
using Zendrel.Lua;

namespace Zendrel;

/// <summary>
/// Payments: asks the web interface for an order (signed with the web-interface key), reads the answer by its token
/// rule and hands the payment to the native bridge, which opens the WeChat Pay or Alipay app. The result of the
/// payment comes back as <see cref="PayCallBack"/>; the coins are credited by the platform for a paid order.
/// </summary>
[LuaBind]
public class PayManager : Singleton<PayManager>
{
    public const string CancelledTip = "PAYMENT HAS BEEN CANCELLED!", FailedTip = "PAYMENT FAILED!";

    /// <summary>The WeChat order request, filled from an order answer.</summary>
    public sealed class wxReqInfo
    {
        public string appId = "", partnerId = "", prepayId = "", packageValue = "", nonceStr = "", timeStamp = "", sign = "", orderId = "";
    }

    /// <summary>The Alipay request: given by the scripts but for the order number.</summary>
    public sealed class aliReqInfo
    {
        public string appID = "", partnerID = "", sellerId = "", privateKey = "", out_trade_no = "", subject = "", body = "", total_amount = "", NotifyURL = "";
    }

    [LuaHide]
    public PayManager() { }

    static JavaManager Bridge => JavaManager.Instance ?? throw new InvalidOperationException("no native bridge in this run");

    public void Pay(int userId, int configId, string openId, int state, int platformtype, int firstpay)
    {
        Log.Warning("CreatePayOrder userId=>" + Decimal(userId) + " configId=>" + Decimal(configId) + " openId=>" + openId
            + " platformtype=>" + Decimal(platformtype) + " firstpay=>" + Decimal(firstpay));
        CreatePayOrder(userId, configId, openId, state, platformtype, firstpay);
    }

    public void CreatePayOrder(int userId, int configId, string openId, int state, int platformtype, int firstpay) =>
        StartCoroutine(Order(userId, configId, openId, state, platformtype, firstpay, null));

    public void Pay(string appID, int userId, int configId, string PartnerID, string sellerId, string privateKey, string subject, string body,
        string total_amount, string NotifyURL, int state, int platformtype, int firstpay)
    {
        var request = new aliReqInfo
        {
            appID = appID, partnerID = PartnerID, sellerId = sellerId, privateKey = privateKey, subject = subject, body = body,
            total_amount = total_amount, NotifyURL = NotifyURL,
        };
        StartCoroutine(Order(userId, configId, "", state, platformtype, firstpay, request));
    }

    public void IAP(int userId, string strProductId, string url_Notify) => IOSManager.Instance?.Purchase(Decimal(userId), strProductId, url_Notify);

    /// <summary>"code|result" from the payment app: ERR_OK, ERR_USER_CANCEL or ERR_SENT_FAILED; a text without "|" is ignored.</summary>
    public void PayCallBack(string retCode)
    {
        var parts = (retCode ?? "").Split('|');
        if (parts.Length < 2) return;
        switch (parts[1])
        {
            case "ERR_OK":
                Log.Warning("用户支付操作完成!");
                break;
            case "ERR_USER_CANCEL":
                Log.Warning("用户取消支付!");
                LoadingScreen.ShowMsgTips(CancelledTip);
                break;
            case "ERR_SENT_FAILED":
                Log.Warning("用户支付失败!");
                LoadingScreen.ShowMsgTips(FailedTip);
                break;
        }
    }

    /// <summary>Time since 1970-01-01 UTC, rounded: whole seconds when bflag, otherwise milliseconds.</summary>
    public long GetTimeStamp(bool bflag)
    {
        var since = DateTime.UtcNow - DateTime.UnixEpoch;
        return (long)Math.Round(bflag ? since.TotalSeconds : since.TotalMilliseconds, MidpointRounding.AwayFromZero);
    }

    /// <summary>Upper-case hex MD5 of the text's ASCII bytes.</summary>
    public string GenerateSignString(string str) =>
        Convert.ToHexString(System.Security.Cryptography.MD5.HashData(Encoding.ASCII.GetBytes(str ?? "")));

    IEnumerator Order(int userId, int configId, string openId, int state, int platformtype, int firstpay, aliReqInfo? alipay)
    {
        var time = Decimal(GetTimeStamp(true));
        var sign = GenerateSignString(Decimal(userId) + Util.Key_URLEncrypt + time);
        var address = AppConst.HTTP_URL + "/WS/NewMoblieInterface.ashx" + "?action=CreatePayOrder" + "&userid=" + Decimal(userId) + "&time=" + time
            + "&sign=" + sign + "&configid=" + Decimal(configId)
            + (alipay != null ? "&paytype=zfb" : "&paytype=wx" + "&openid=" + openId)
            + "&state=" + Decimal(state) + "&platformtype=" + Decimal(platformtype) + "&firstpay=" + Decimal(firstpay);
        Log.Info(address);
        var request = WebRequest.Get(address);
        yield return request;
        var text = request.Bytes is { } bytes ? Encoding.UTF8.GetString(bytes) : "";
        Log.Info(text);
        if (alipay != null)
        {
            alipay.out_trade_no = PayOrderAnswer.AliPayOrder(text);
            Bridge.aliPay(alipay);
        }
        else
        {
            var wechat = PayOrderAnswer.WeChat(text);
            if (wechat.appId.Length > 0) Bridge.weChatPay(wechat);
        }
    }

    static string Decimal(long value) => value.ToString(CultureInfo.InvariantCulture);
}
