/*
 * Drives the payment endpoints over HTTP against a server that the base class starts anew for each
 * test, so the buyer's wallet begins at DemoWallet.StartCoins. A test first creates an order
 * through the signed platform URL, then posts a payment or a notice built from that order's
 * fields. OrderAsync has to run first, because the form helpers copy the order's id or its signed
 * fields. The wallet is read back over HTTP as the final proof, since an answer alone would not
 * show whether coins moved.
 */
using System.Globalization;
using System.Text.Json;
using Zendrel.Server.Http;

namespace Zendrel.Server.Tests;

/// <summary>Orders paid through the demo payment service and the payment notice: coins credited once, for a paid order only.</summary>
public class PaymentTests : WebServerTest
{
    const uint Buyer = 4242;

    /// <summary>
    /// Taken from the server's fixed clock and not the machine's, so the time signed into an order
    /// URL is the time the server itself reads.
    /// </summary>
    long Now => Web.Clock.GetUtcNow().ToUnixTimeSeconds();

    /// <summary>
    /// Flattens the JSON answer into text fields. GetString throws on a number or a nested object,
    /// so this works only while the answer's fields are strings; a refused order's "valid" is
    /// therefore compared as the text "false".
    /// </summary>
    async Task<Dictionary<string, string>> OrderAsync(string payType, int configId = 2)
    {
        var time = Now.ToString(CultureInfo.InvariantCulture);
        // The second operand is a string, so this joins text, "4242" then the key then the time,
        // and adds no numbers. The same time text must go into the query, or the sign no longer
        // fits.
        var sign = Md5Text.UpperHex(Buyer + RunningWebServer.Key + time);
        var text = await Http.GetStringAsync("/WS/NewMoblieInterface.ashx?action=CreatePayOrder&userid=" + Buyer + "&time=" + time + "&sign=" + sign
            + "&configid=" + configId + (payType == "wx" ? "&paytype=wx&openid=o1" : "&paytype=zfb") + "&state=1&platformtype=2&firstpay=0");
        return JsonDocument.Parse(text).RootElement.EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetString()!);
    }

    /// <summary>
    /// Does not check the status code, so refusals are read from the body like successes. Clone
    /// detaches the element from its JsonDocument, so it can outlive this method.
    /// </summary>
    async Task<JsonElement> PostAsync(string path, Dictionary<string, string> form)
    {
        using var response = await Http.PostAsync(path, new FormUrlEncodedContent(form));
        return JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement.Clone();
    }

    /// <summary>
    /// Copies the fields into a new dictionary with the sign the server gave, so the form is valid
    /// until a test changes it, and changes leave the order as it was. A field missing from the
    /// order throws here, before anything is sent.
    /// </summary>
    static Dictionary<string, string> WeChatPayment(Dictionary<string, string> order)
    {
        var form = new[] { "appid", "partnerid", "prepayid", "package", "noncestr", "timestamp", "sign" }.ToDictionary(k => k, k => order[k]);
        form["paytype"] = "wx";
        return form;
    }

    static Dictionary<string, string> Notice(string orderId, string result = "SUCCESS")
    {
        var fields = new Dictionary<string, string> { ["out_trade_no"] = orderId, ["result_code"] = result, ["nonce_str"] = "n0nce" };
        // Computed while "sign" is not yet among the fields, with the key the server runs on. A
        // notice with result "FAIL" is thus correctly signed and differs only in its result.
        fields["sign"] = PayOrders.WeChatSign(fields, RunningWebServer.Platform.WeChatPayKey);
        return fields;
    }

    async Task<long> CoinsAsync() =>
        JsonDocument.Parse(await Http.GetStringAsync(DemoWallet.Path + "?userid=" + Buyer)).RootElement.GetProperty("coins").GetInt64();

    static string Text(JsonElement answer, string name) => answer.GetProperty(name).GetString()!;

    [Fact]
    public async Task An_order_paid_once_and_reported_twice_is_credited_once()
    {
        var order = await OrderAsync("wx");

        var paid = await PostAsync(PayNotices.PayPath, WeChatPayment(order));
        var first = await PostAsync(PayNotices.NotifyPath, Notice(order["OrderID"]));
        var second = await PostAsync(PayNotices.NotifyPath, Notice(order["OrderID"]));
        // The same correctly signed form as before, so only the order's paid state can be the
        // reason for refusing it.
        var payAgain = await PostAsync(PayNotices.PayPath, WeChatPayment(order));

        Assert.Equal("paid", Text(paid, "result"));
        Assert.Equal(("SUCCESS", "SUCCESS"), (Text(first, "return_code"), Text(second, "return_code")));
        Assert.Equal(("refused", PayNotices.AlreadyPaidMessage), (Text(payAgain, "result"), Text(payAgain, "msg")));
        // One product's coins above the start: a second credit from the repeated notice or payment
        // would show up here even if the answers looked right.
        Assert.Equal(DemoWallet.StartCoins + DemoShop.Find(2)!.Coins, await CoinsAsync());
    }

    [Fact]
    public async Task The_notice_alone_credits_a_created_order_once()
    {
        var order = await OrderAsync("zfb", configId: 1);

        // No payment is posted in this test, so the coins can come only from the notices. Their
        // answers are ignored and the balance decides.
        await PostAsync(PayNotices.NotifyPath, Notice(order["OrderID"]));
        await PostAsync(PayNotices.NotifyPath, Notice(order["OrderID"]));

        Assert.Equal(DemoWallet.StartCoins + DemoShop.Find(1)!.Coins, await CoinsAsync());
    }

    /// <summary>
    /// Each row spoils one field of a genuine form. The first three leave the old sign over a
    /// changed value, the fourth signs unrelated text with another key, and the last removes the
    /// sign; the same message is expected for them all.
    /// </summary>
    public static TheoryData<string, Action<Dictionary<string, string>>> Tampered => new()
    {
        { "another prepay id", f => f["prepayid"] = "wx20261218140509999999" },
        { "a changed time stamp", f => f["timestamp"] = "1" },
        { "another merchant", f => f["partnerid"] = "1900000999" },
        { "a forged sign", f => f["sign"] = Md5Text.UpperHex("appid=x&key=y") },
        { "no sign", f => f.Remove("sign") },
    };

    [Theory]
    [MemberData(nameof(Tampered))]
    public async Task A_tampered_WeChat_payment_is_refused_and_credits_nothing(string what, Action<Dictionary<string, string>> tamper)
    {
        var form = WeChatPayment(await OrderAsync("wx"));
        tamper(form);

        var answer = await PostAsync(PayNotices.PayPath, form);

        // Assert.True takes a message, so a failure names the row that was let through.
        Assert.True(Text(answer, "result") == "refused", what);
        Assert.Equal(WebAnswers.BadSignatureMessage, Text(answer, "msg"));
        Assert.Equal(DemoWallet.StartCoins, await CoinsAsync());
    }

    [Fact]
    public async Task A_notice_that_is_forged_failed_or_for_no_order_credits_nothing()
    {
        var order = await OrderAsync("wx");
        var forged = Notice(order["OrderID"]);
        // Swaps only the last character: a sign ending in 'A' gets 'B', any other gets 'A'. It
        // therefore always differs from the valid sign while keeping its length.
        forged["sign"] = forged["sign"][..^1] + (forged["sign"][^1] == 'A' ? "B" : "A");

        Assert.Equal(("FAIL", WebAnswers.BadSignatureMessage), (Text(await PostAsync(PayNotices.NotifyPath, forged), "return_code"), Text(await PostAsync(PayNotices.NotifyPath, forged), "return_msg")));
        // A correctly signed notice of a failed payment is still acknowledged with SUCCESS; only
        // the balance below shows that it credited nothing.
        Assert.Equal("SUCCESS", Text(await PostAsync(PayNotices.NotifyPath, Notice(order["OrderID"], "FAIL")), "return_code"));
        Assert.Equal(("FAIL", PayNotices.UnknownOrderMessage), (Text(await PostAsync(PayNotices.NotifyPath, Notice("20261218140509000999")), "return_code"), Text(await PostAsync(PayNotices.NotifyPath, Notice("x")), "return_msg")));
        Assert.Equal(DemoWallet.StartCoins, await CoinsAsync());
    }

    [Fact]
    public async Task An_Alipay_payment_must_carry_its_orders_amount()
    {
        var order = await OrderAsync("zfb", configId: 3);

        // The wrong amount must leave the order open, because the next line pays the same order
        // with the right one.
        var wrong = await PostAsync(PayNotices.PayPath, new() { ["paytype"] = "zfb", ["out_trade_no"] = order["OrderID"], ["total_amount"] = "0.01" });
        var right = await PostAsync(PayNotices.PayPath, new() { ["paytype"] = "zfb", ["out_trade_no"] = order["OrderID"], ["total_amount"] = DemoShop.Find(3)!.Price });
        var unknown = await PostAsync(PayNotices.PayPath, new() { ["paytype"] = "zfb", ["out_trade_no"] = "1", ["total_amount"] = "6.00" });

        Assert.Equal((PayNotices.WrongAmountMessage, "paid", PayNotices.UnknownOrderMessage), (Text(wrong, "msg"), Text(right, "result"), Text(unknown, "msg")));
        Assert.Equal(DemoWallet.StartCoins + DemoShop.Find(3)!.Coins, await CoinsAsync());
    }

    [Fact]
    public async Task An_order_for_no_product_is_refused()
    {
        var order = await OrderAsync("wx", configId: 99);

        // GetStringAsync throws on an error status, so the refusal has to arrive as a normal
        // answer with its reason in the fields.
        Assert.Equal(("false", PayOrders.UnknownProductMessage), (order["valid"], order["msg"]));
    }
}
