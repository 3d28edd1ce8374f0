/*
 * Runs payment calls as script code through a BridgeHost and checks what reaches the recording
 * native side, the script log and the demo web server's orders. The constructor points HttpUrl at
 * a local UpdateServer, so the scripts' order requests go there; WaitForPayment then steps the
 * client until a native pay call or a logged refusal appears. The remaining tests need no order:
 * they hand answer texts to PayOrderAnswer, result codes to PayCallBack and known inputs to the
 * signing and time stamp methods. The applied settings are shared state, so Dispose puts the demo
 * ones back.
 */
using System.Diagnostics;
using Zendrel.Engine;

namespace Zendrel.Client.Tests;

/// <summary>Payments from the scripts: the signed order from the reference platform, the answer's token rule, the result.</summary>
public sealed class PayManagerTests : IDisposable
{
    readonly UpdateServer _server = new();
    readonly BridgeHost _bridge = new();

    public PayManagerTests()
    {
        // The trip through JSON gives a separate copy, so changing HttpUrl leaves the shared
        // DemoSettings as they were.
        var settings = DeploymentSettings.Parse(ClientHost.DemoSettings.ToJson(), "client copy");
        settings.App.HttpUrl = _server.BaseUrl;
        ClientStartup.ApplySettings(settings);
    }

    public void Dispose()
    {
        _bridge.Dispose();
        _server.Dispose();
        ClientStartup.ApplySettings(ClientHost.DemoSettings);
    }

    (string Method, object?[] Args)? WaitForPayment()
    {
        var clock = Stopwatch.StartNew();
        // The limit is real time, not stepped time, because the answer comes from a server over
        // HTTP; the short sleep in each pass gives it room to reply.
        while (clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            _bridge.Scripts.Client.Step();
            // The tuple is a value type, so with no match LastOrDefault gives one whose Method is
            // null; the pattern tells that from a found call.
            if (_bridge.Activity.Calls.LastOrDefault(c => c.Method is "WeChatPay" or "AliPay") is { Method: not null } call) return call;
            // A refusal is recognised by the raw answer in the log, so this depends on "valid"
            // being its first field, written without spaces.
            if (_bridge.Scripts.Log.Entries.Any(e => e.Message.StartsWith("{\"valid\":\"false\"", StringComparison.Ordinal))) return null;
            Thread.Sleep(5);
        }
        throw new TimeoutException("no order answer");
    }

    [Fact]
    public void A_WeChat_payment_hands_the_platforms_signed_order_to_the_WeChat_Pay_app()
    {
        _bridge.Run("PayManager.Instance:Pay(10086, 2, 'oOpen-1', 1, 2, 0)");

        var (_, args) = WaitForPayment()!.Value;
        var log = _bridge.Scripts.Log.Entries;
        Assert.Contains(log, e => e.Kind == LogKind.Warning && e.Message == "CreatePayOrder userId=>10086 configId=>2 openId=>oOpen-1 platformtype=>2 firstpay=>0");
        // The time in the middle differs on each run, so the address is compared by its start and
        // its end.
        Assert.Contains(log, e => e.Message.StartsWith(_server.BaseUrl + "/WS/NewMoblieInterface.ashx?action=CreatePayOrder&userid=10086&time=", StringComparison.Ordinal)
            && e.Message.EndsWith("&configid=2&paytype=wx&openid=oOpen-1&state=1&platformtype=2&firstpay=0", StringComparison.Ordinal));
        Assert.Equal(8, args.Length);
        Assert.Equal((ClientHost.DemoSettings.WebInterface.WeChatAppId, ClientHost.DemoSettings.WebInterface.WeChatPartnerId, "Sign=WXPay"), (args[0], args[1], args[3]));
        // The demo server's prepay id is "wx" plus the order number, which ties argument 2 to
        // argument 7.
        Assert.Equal("wx" + args[7], args[2]);
        Assert.NotNull(_server.Web.Demo.Orders.Find((string)args[7]!));
    }

    [Fact]
    public void An_Alipay_payment_carries_the_scripts_request_and_the_order_number_of_the_answer()
    {
        _bridge.Run("PayManager.Instance:Pay('2021', 10086, 1, '2088', 'seller', '', '6000 金币', '星河棋牌', '6.00', 'http://n/notify', 1, 2, 0)");

        var (_, args) = WaitForPayment()!.Value;
        Assert.Equal(9, args.Length);
        // Argument 4 is the order number made by the server, so it is left out here and used below
        // to look the order up. The user id 10086 and config 1 go into the order but not into the
        // native call.
        Assert.Equal(["2021", "2088", "seller", "", "6000 金币", "星河棋牌", "6.00", "http://n/notify"], args.Where((_, i) => i != 4).Select(a => (string)a!));
        Assert.Equal("zfb", _server.Web.Demo.Orders.Find((string)args[4]!)!.PayType);
    }

    [Fact]
    public void A_refused_order_starts_no_payment()
    {
        _bridge.Run("PayManager.Instance:CreatePayOrder(10086, 99, 'o1', 1, 2, 0)");

        Assert.Null(WaitForPayment());
        Assert.DoesNotContain(_bridge.Activity.Calls, c => c.Method == "WeChatPay");
    }

    /// <summary>
    /// Each row holds a label, the answer, the eight WeChat fields joined by bars, and the Alipay
    /// order number. Seven bars mean eight empty fields; without an appid only the last survives,
    /// as in "|||||||5". Join writes null as empty, so the rows don't tell the two apart.
    /// </summary>
    public static TheoryData<string, string, string, string> Answers => new()
    {
        { "a WeChat order", """{"valid":"true","msg":"","appid":"wx1","noncestr":"n1","package":"Sign=WXPay","partnerid":"p1","prepayid":"wx9","timestamp":"17","sign":"S1","OrderID":"9"}""", "wx1|p1|wx9|Sign=WXPay|n1|17|S1|9", "9" },
        { "a refusal", """{"valid":"false","msg":"签名 错误"}""", "|||||||", "" },
        { "no appid", """{"valid":"true","OrderID":"5"}""", "|||||||5", "5" },
        { "no body", "", "|||||||", "" },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void The_order_answer_is_read_by_its_token_rule(string what, string answer, string weChat, string aliPay)
    {
        var request = PayOrderAnswer.WeChat(answer);

        Assert.True(weChat == string.Join("|", request.appId, request.partnerId, request.prepayId, request.packageValue, request.nonceStr, request.timeStamp, request.sign, request.orderId), what);
        Assert.Equal(aliPay, PayOrderAnswer.AliPayOrder(answer));
    }

    [Theory]
    [InlineData("0|ERR_OK", "用户支付操作完成!")]
    [InlineData("-2|ERR_USER_CANCEL", "用户取消支付!")]
    [InlineData("-1|ERR_SENT_FAILED", "用户支付失败!")]
    [InlineData("ERR_OK", null)]
    [InlineData("0|ERR_UNKNOWN", null)]
    public void The_payment_result_is_read_after_the_bar(string retCode, string? logged)
    {
        _bridge.Run("PayManager.Instance:PayCallBack('" + retCode + "')");

        // The text after the bar decides: "0|ERR_UNKNOWN" logs nothing although its number is that
        // of the success row, and a code without a bar logs nothing either.
        var warnings = _bridge.Scripts.Log.Entries.Where(e => e.Kind == LogKind.Warning && e.Message.StartsWith("用户", StringComparison.Ordinal)).Select(e => e.Message);
        Assert.Equal(logged == null ? [] : [logged], warnings);
    }

    [Fact]
    public void The_sign_is_the_upper_case_MD5_of_user_key_and_seconds_and_the_stamp_rounds_to_its_unit()
    {
        var pay = PayManager.Instance!;
        var before = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

        var (seconds, millis) = (pay.GetTimeStamp(true), pay.GetTimeStamp(false));

        Assert.Equal(Md5Text.UpperHex("10086" + ClientHost.DemoSettings.Signing.UrlSignKey + "1766714400"), pay.GenerateSignString("10086" + Util.Key_URLEncrypt + "1766714400"));
        Assert.InRange(millis, before, before + 5_000);
        // Adding 500 before the whole division rounds to the nearest second: 1600 ms gives 2, so 1
        // to 7 would pass.
        Assert.InRange(seconds, (before + 500) / 1000 - 1, (before + 500) / 1000 + 5);
        Assert.Equal("900150983CD24FB0D6963F7D28E17F72", pay.GenerateSignString("abc"));
    }
}
