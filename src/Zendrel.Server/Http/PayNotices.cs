using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Http;

namespace Zendrel.Server.Http;

/// <summary>
/// How a payment reaches the platform. "/WS/PayNotify.ashx" is the payment service's notice to the merchant
/// (out_trade_no, result_code, nonce_str, sign with the merchant key); "/WS/DemoPay.ashx" is the demo payment
/// service itself, where the desktop's stand-ins for the WeChat Pay and Alipay apps pay an order the player
/// confirmed: a WeChat request must carry the order's signed fields unchanged, an Alipay one the order's amount.
/// A paid order credits its coins once (<see cref="PayOrders.Settle"/>).
/// </summary>
public sealed class PayNotices(WebServerOptions options, PayOrders orders)
{
    public const string NotifyPath = "/WS/PayNotify.ashx", PayPath = "/WS/DemoPay.ashx";
    public const string AlreadyPaidMessage = "订单已支付", UnknownOrderMessage = "订单不存在", WrongAmountMessage = "金额不符";

    static readonly string[] WeChatFields = ["appid", "noncestr", "package", "partnerid", "prepayid", "timestamp"];

    internal async Task NotifyAsync(HttpContext context)
    {
        var form = await JsonAnswer.FormAsync(context);
        var fields = new Dictionary<string, string>(StringComparer.Ordinal)
        {
            ["nonce_str"] = form["nonce_str"].ToString(),
            ["out_trade_no"] = form["out_trade_no"].ToString(),
            ["result_code"] = form["result_code"].ToString(),
        };
        if (!Signatures.SameDigest(PayOrders.WeChatSign(fields, options.Platform.WeChatPayKey), form["sign"]))
        {
            await Answer(context, "FAIL", WebAnswers.BadSignatureMessage);
            return;
        }
        if (fields["result_code"] != "SUCCESS")
        {
            await Answer(context, "SUCCESS", "");
            return;
        }
        var settled = orders.Settle(fields["out_trade_no"]);
        await Answer(context, settled == PaySettlement.UnknownOrder ? "FAIL" : "SUCCESS", settled == PaySettlement.UnknownOrder ? UnknownOrderMessage : "");
    }

    internal async Task PayAsync(HttpContext context)
    {
        var form = await JsonAnswer.FormAsync(context);
        var problem = form["paytype"].ToString() switch
        {
            "wx" => WeChatPay(form),
            "zfb" => AliPay(form),
            _ => WebAnswers.BadRequestMessage,
        };
        await JsonAnswer.WriteAsync(context, problem == null
            ? new JsonObject { ["result"] = "paid", ["msg"] = "" }
            : new JsonObject { ["result"] = "refused", ["msg"] = problem });
    }

    /// <summary>Null when paid, else why not.</summary>
    string? WeChatPay(IFormCollection form)
    {
        var fields = WeChatFields.ToDictionary(f => f, f => form[f].ToString(), StringComparer.Ordinal);
        if (!Signatures.SameDigest(PayOrders.WeChatSign(fields, options.Platform.WeChatPayKey), form["sign"]))
            return WebAnswers.BadSignatureMessage;
        var prepayId = fields["prepayid"];
        var orderId = prepayId.StartsWith("wx", StringComparison.Ordinal) ? prepayId[2..] : "";
        return orders.Find(orderId) is { PayType: "wx" } ? Settled(orderId) : UnknownOrderMessage;
    }

    string? AliPay(IFormCollection form)
    {
        var orderId = form["out_trade_no"].ToString();
        if (orders.Find(orderId) is not { PayType: "zfb" } order) return UnknownOrderMessage;
        return form["total_amount"] == order.Product.Price ? Settled(orderId) : WrongAmountMessage;
    }

    string? Settled(string orderId) => orders.Settle(orderId) switch
    {
        PaySettlement.Credited => null,
        PaySettlement.AlreadyPaid => AlreadyPaidMessage,
        _ => UnknownOrderMessage,
    };

    static Task Answer(HttpContext context, string code, string message) =>
        JsonAnswer.WriteAsync(context, new JsonObject { ["return_code"] = code, ["return_msg"] = message });
}
