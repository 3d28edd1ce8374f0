using Zendrel.Engine;
using Zendrel.Server.Http;

namespace Zendrel.Player;

/// <summary>
/// The WeChat Pay and Alipay apps as the desktop plays them: the player confirms the payment in a dialog, the demo
/// payment service is asked to pay the order, and the result goes back as "PayCallBack" with "code|ERR_OK",
/// "code|ERR_USER_CANCEL" or "code|ERR_SENT_FAILED". A private key handed over is neither kept nor shown.
/// </summary>
public sealed class DesktopPayApps(DemoServiceClient services, Func<DesktopDialog> dialog, Action<string, string> send)
{
    public const string WeChatTitle = "微信支付", AliPayTitle = "支付宝", PayLabel = "确认支付", CancelLabel = "取消";
    public const string Paid = "0|ERR_OK", Cancelled = "-2|ERR_USER_CANCEL", Failed = "-1|ERR_SENT_FAILED";

    /// <summary>appId, partnerId, prepayId, packageValue, nonceStr, timeStamp, sign, orderId.</summary>
    public void WeChatPay(IReadOnlyList<string> request)
    {
        var form = new Dictionary<string, string>
        {
            ["paytype"] = "wx", ["appid"] = request[0], ["partnerid"] = request[1], ["prepayid"] = request[2], ["package"] = request[3],
            ["noncestr"] = request[4], ["timestamp"] = request[5], ["sign"] = request[6],
        };
        Confirm(WeChatTitle, "商户号 " + request[1] + "\n订单号 " + request[7], form);
    }

    /// <summary>appID, partnerID, sellerId, privateKey, out_trade_no, subject, body, total_amount, NotifyURL.</summary>
    public void AliPay(IReadOnlyList<string> request)
    {
        var form = new Dictionary<string, string> { ["paytype"] = "zfb", ["out_trade_no"] = request[4], ["total_amount"] = request[7] };
        Confirm(AliPayTitle, request[5] + "\n¥" + request[7] + "\n订单号 " + request[4], form);
    }

    void Confirm(string title, string text, Dictionary<string, string> form) =>
        dialog().Show(title, text, null,
        [
            (PayLabel, () => Pay(form)),
            (CancelLabel, () => send("PayCallBack", Cancelled)),
        ], onClosed: () => send("PayCallBack", Cancelled));

    void Pay(Dictionary<string, string> form) => services.Post(PayNotices.PayPath, form, (answer, problem) =>
    {
        if (DemoServiceClient.Text(answer, "result") == "paid")
        {
            send("PayCallBack", Paid);
            return;
        }
        Log.Warning("the payment failed: " + (problem ?? DemoServiceClient.Text(answer, "msg")));
        send("PayCallBack", Failed);
    });
}
