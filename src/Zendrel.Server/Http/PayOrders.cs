using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Http;

namespace Zendrel.Server.Http;

public enum PaySettlement { Credited, AlreadyPaid, UnknownOrder }

/// <summary>
/// Demo answers to "CreatePayOrder": a flat object of plain tokens (no ":" or "," inside values), as the
/// client reads it. A refusal carries "valid" "false" and a message. Every order created is kept until it is
/// paid; a paid order credits its coins to the buyer once, however often its payment is reported.
/// </summary>
public sealed class PayOrders
{
    /// <summary>Fixed package value of WeChat app payments.</summary>
    public const string WeChatPackage = "Sign=WXPay";
    public const string UnknownProductMessage = "商品不存在", BusyMessage = "订单过多，请稍后再试";
    /// <summary>Orders the demo keeps at most (a demo restarts with none).</summary>
    const int MaxOrders = 100_000;

    public sealed record Order(string OrderId, uint UserId, DemoShop.Product Product, string PayType)
    {
        public bool Paid { get; set; }
    }

    readonly WebServerOptions _options;
    readonly DemoWallet _wallet;
    readonly Dictionary<string, Order> _orders = new(StringComparer.Ordinal);
    long _lastOrder;

    internal PayOrders(WebServerOptions options, DemoWallet wallet) => (_options, _wallet) = (options, wallet);

    public JsonObject Create(IQueryCollection query)
    {
        var userId = query["userid"].ToString();
        if (!uint.TryParse(userId, NumberStyles.None, CultureInfo.InvariantCulture, out var buyer)
            || !int.TryParse(query["configid"], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var configId))
            return Refusal(WebAnswers.BadRequestMessage);
        switch (Signatures.CheckPaySign(_options.Settings.Signing.UrlSignKey, userId, query["time"], query["sign"], _options.Clock))
        {
            case SignatureCheck.Wrong: return Refusal(WebAnswers.BadSignatureMessage);
            case SignatureCheck.Stale: return Refusal(WebAnswers.StaleSignatureMessage);
        }
        var payType = query["paytype"].ToString();
        if (payType is not ("wx" or "zfb")) return Refusal(WebAnswers.BadRequestMessage);
        if (DemoShop.Find(configId) is not { } product) return Refusal(UnknownProductMessage);
        var order = new Order(NextOrderId(), buyer, product, payType);
        lock (_orders)
        {
            if (_orders.Count >= MaxOrders) return Refusal(BusyMessage);
            _orders.Add(order.OrderId, order);
        }
        return payType == "wx"
            ? WeChatOrder(order.OrderId)
            : new JsonObject { ["valid"] = "true", ["msg"] = "", ["OrderID"] = order.OrderId };
    }

    /// <summary>The order of that number, or null.</summary>
    public Order? Find(string orderId)
    {
        lock (_orders) return _orders.GetValueOrDefault(orderId);
    }

    /// <summary>The order's payment arrived: its coins go to the buyer the first time only.</summary>
    public PaySettlement Settle(string orderId)
    {
        Order? order;
        lock (_orders)
        {
            order = _orders.GetValueOrDefault(orderId);
            if (order == null) return PaySettlement.UnknownOrder;
            if (order.Paid) return PaySettlement.AlreadyPaid;
            order.Paid = true;
        }
        _wallet.Credit(order.UserId, order.Product.Coins);
        return PaySettlement.Credited;
    }

    JsonObject WeChatOrder(string orderId)
    {
        var settings = _options.Settings.WebInterface;
        var fields = new SortedDictionary<string, string>(StringComparer.Ordinal)
        {
            ["appid"] = settings.WeChatAppId,
            ["noncestr"] = RandomNumberGenerator.GetHexString(32, lowercase: true),
            ["package"] = WeChatPackage,
            ["partnerid"] = settings.WeChatPartnerId,
            ["prepayid"] = PrepayId(orderId),
            ["timestamp"] = _options.Clock.GetUtcNow().ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture),
        };
        var answer = new JsonObject { ["valid"] = "true", ["msg"] = "" };
        foreach (var (key, value) in fields) answer[key] = value;
        answer["sign"] = WeChatSign(fields, _options.Platform.WeChatPayKey);
        answer["OrderID"] = orderId;
        return answer;
    }

    /// <summary>The prepay id WeChat gives the order (the demo's: "wx" and the order number).</summary>
    public static string PrepayId(string orderId) => "wx" + orderId;

    /// <summary>WeChat's pay signature: upper-case MD5 of the fields sorted by name as a query text, then "&amp;key=" and the merchant key.</summary>
    public static string WeChatSign(IEnumerable<KeyValuePair<string, string>> fields, string payKey) =>
        Md5Text.UpperHex(string.Join("&", fields.OrderBy(f => f.Key, StringComparer.Ordinal).Select(f => f.Key + "=" + f.Value)) + "&key=" + payKey);

    /// <summary>The clock's local date and time as 14 digits, then a per-process sequence number of 6 digits.</summary>
    string NextOrderId()
    {
        var sequence = Interlocked.Increment(ref _lastOrder) % 1_000_000;
        return _options.Clock.GetLocalNow().ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture) + sequence.ToString("D6", CultureInfo.InvariantCulture);
    }

    static JsonObject Refusal(string message) => new() { ["valid"] = "false", ["msg"] = message };
}
