using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Http;

namespace Zendrel.Server.Http;

/// <summary>
/// Demo answers to "CreatePayOrder": a flat object of plain tokens (no ":" or "," inside values), as the
/// client reads it. A refusal carries "valid" "false" and a message.
/// </summary>
sealed class PayOrders(WebServerOptions options)
{
    /// <summary>Fixed package value of WeChat app payments.</summary>
    const string WeChatPackage = "Sign=WXPay";

    long _lastOrder;

    public JsonObject Create(IQueryCollection query)
    {
        var userId = query["userid"].ToString();
        if (!int.TryParse(userId, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _)
            || !int.TryParse(query["configid"], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _))
            return Refusal(WebAnswers.BadRequestMessage);
        switch (Signatures.CheckPaySign(options.Settings.Signing.UrlSignKey, userId, query["time"], query["sign"], options.Clock))
        {
            case SignatureCheck.Wrong: return Refusal(WebAnswers.BadSignatureMessage);
            case SignatureCheck.Stale: return Refusal(WebAnswers.StaleSignatureMessage);
        }
        return query["paytype"].ToString() switch
        {
            "wx" => WeChatOrder(NextOrderId()),
            "zfb" => new JsonObject { ["valid"] = "true", ["msg"] = "", ["OrderID"] = NextOrderId() },
            _ => Refusal(WebAnswers.BadRequestMessage),
        };
    }

    JsonObject WeChatOrder(string orderId)
    {
        var settings = options.Settings.WebInterface;
        var fields = new SortedDictionary<string, string>(StringComparer.Ordinal)
        {
            ["appid"] = settings.WeChatAppId,
            ["noncestr"] = RandomNumberGenerator.GetHexString(32, lowercase: true),
            ["package"] = WeChatPackage,
            ["partnerid"] = settings.WeChatPartnerId,
            ["prepayid"] = "wx" + orderId,
            ["timestamp"] = options.Clock.GetUtcNow().ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture),
        };
        var answer = new JsonObject { ["valid"] = "true", ["msg"] = "" };
        foreach (var (key, value) in fields) answer[key] = value;
        answer["sign"] = WeChatSign(fields, settings.WeChatPayKey);
        answer["OrderID"] = orderId;
        return answer;
    }

    /// <summary>WeChat's app-pay signature: upper-case MD5 of the fields sorted by name as a query text, then "&amp;key=" and the merchant key.</summary>
    static string WeChatSign(IEnumerable<KeyValuePair<string, string>> sortedFields, string payKey) =>
        Md5Text.UpperHex(string.Join("&", sortedFields.Select(f => f.Key + "=" + f.Value)) + "&key=" + payKey);

    /// <summary>The clock's local date and time as 14 digits, then a per-process sequence number of 6 digits.</summary>
    string NextOrderId()
    {
        var sequence = Interlocked.Increment(ref _lastOrder) % 1_000_000;
        return options.Clock.GetLocalNow().ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture) + sequence.ToString("D6", CultureInfo.InvariantCulture);
    }

    static JsonObject Refusal(string message) => new() { ["valid"] = "false", ["msg"] = message };
}
