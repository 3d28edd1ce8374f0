/*
 * Places pay orders at the web interface and checks the signature on the request, the fields of
 * the answer and, for WeChat, the signature the server puts on its own answer. Sign and Address
 * build the request, and OrderAsync fetches it and turns the flat JSON into a dictionary. Refusals
 * also come with status 200 and are told apart by the valid field. Times come from the server's
 * clock, which stands still, so repeated reads of Now within a test agree.
 */
using System.Globalization;
using System.Text.Json;
using Zendrel.Server.Http;

namespace Zendrel.Server.Tests;

public class PayOrderTests : WebServerTest
{
    const int UserId = 10086;

    long Now => Web.Clock.GetUtcNow().ToUnixTimeSeconds();

    /// <summary>
    /// The hash covers user id, key and time in exactly this order, with nothing between them.
    /// Refused has a row with key and user swapped, which must fail.
    /// </summary>
    static string Sign(string userId, long time) =>
        Md5Text.UpperHex(userId + RunningWebServer.Key + time.ToString(CultureInfo.InvariantCulture));

    /// <summary>The order address as the client composes it; nothing is URL-encoded.</summary>
    static string Address(string userId, long time, string sign, string payType, string openId = "oAbC-12_x") =>
        "/WS/NewMoblieInterface.ashx?action=CreatePayOrder&userid=" + userId + "&time=" + time + "&sign=" + sign + "&configid=3"
        + (payType == "wx" ? "&paytype=wx&openid=" + openId : "&paytype=" + payType) + "&state=1&platformtype=2&firstpay=0";

    async Task<(string Text, Dictionary<string, string> Fields)> OrderAsync(string address)
    {
        using var response = await Http.GetAsync(address);
        Assert.Equal(200, (int)response.StatusCode);
        var text = await response.Content.ReadAsStringAsync();
        // GetString throws on numbers and booleans, so the answer must be flat with text values
        // only; valid is the text true or false. ToDictionary throws if a name comes twice.
        var fields = JsonDocument.Parse(text).RootElement.EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetString()!);
        return (text, fields);
    }

    [Fact]
    public async Task A_signed_WeChat_order_gets_a_complete_signed_pay_request()
    {
        var (text, order) = await OrderAsync(Address(UserId.ToString(), Now, Sign(UserId.ToString(), Now), "wx"));

        var settings = RunningWebServer.Settings.WebInterface;
        Assert.Equal(("true", settings.WeChatAppId, settings.WeChatPartnerId, "Sign=WXPay"), (order["valid"], order["appid"], order["partnerid"], order["package"]));
        Assert.Equal(Now.ToString(CultureInfo.InvariantCulture), order["timestamp"]);
        Assert.Matches("^[0-9a-f]{32}$", order["noncestr"]);
        Assert.Matches("^[0-9]{20}$", order["OrderID"]);
        // The first 14 of the 20 digits are the server's local time; the other six are left to
        // tell orders of the same second apart.
        Assert.StartsWith("20261218140509", order["OrderID"]);
        Assert.Equal("wx" + order["OrderID"], order["prepayid"]);
        // Rebuilds the signature: the six fields sorted by ordinal name, joined as name=value with
        // &, then &key= and the pay key, hashed to upper-case MD5. OrderID and valid stay outside
        // it, so changing them does not affect the sign.
        var signed = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var key in new[] { "appid", "noncestr", "package", "partnerid", "prepayid", "timestamp" }) signed[key] = order[key];
        Assert.Equal(Md5Text.UpperHex(string.Join("&", signed.Select(f => f.Key + "=" + f.Value)) + "&key=" + RunningWebServer.Platform.WeChatPayKey), order["sign"]);
        // The client cuts the answer at ":" and "," and drops quotes, braces and backslashes: values hold none of them.
        Assert.All(order.Values, value => Assert.DoesNotMatch("[:,{}\"'\\\\ ]", value));
        Assert.DoesNotContain("\\", text);
    }

    [Fact]
    public async Task A_signed_Alipay_order_gets_an_order_number_and_each_order_its_own()
    {
        var address = Address(UserId.ToString(), Now, Sign(UserId.ToString(), Now), "zfb");

        var (_, first) = await OrderAsync(address);
        // The address is the same and the clock has not moved, so the numbers can differ only in
        // their last six digits.
        var (_, second) = await OrderAsync(address);

        Assert.Equal("true", first["valid"]);
        Assert.Matches("^[0-9]{20}$", first["OrderID"]);
        Assert.NotEqual(first["OrderID"], second["OrderID"]);
        Assert.False(first.ContainsKey("appid"));
    }

    public static TheoryData<string, string> Refused
    {
        get
        {
            // Test data is built without a running server, so the instant is written out: 06:05:09
            // UTC is 14:05:09 on the server's clock, eight hours east. It must match the time the
            // server starts with, or the rows would turn stale.
            var now = new DateTimeOffset(2026, 12, 18, 6, 5, 9, TimeSpan.Zero).ToUnixTimeSeconds();
            var user = UserId.ToString();
            // The rows answered with BadRequestMessage are signed correctly, so the unknown pay
            // type, the user id x1 or the missing configid must be what refuses them. The stale
            // rows are 301 seconds off, one past the limit on either side.
            return new()
            {
                { Address(user, now, Sign("10087", now), "wx"), WebAnswers.BadSignatureMessage },
                { Address(user, now, Sign(user, now + 1), "zfb"), WebAnswers.BadSignatureMessage },
                { Address(user, now, Md5Text.UpperHex(RunningWebServer.Key + user + now), "wx"), WebAnswers.BadSignatureMessage },
                { Address(user, now, "", "wx"), WebAnswers.BadSignatureMessage },
                { Address(user, now - 301, Sign(user, now - 301), "wx"), WebAnswers.StaleSignatureMessage },
                { Address(user, now + 301, Sign(user, now + 301), "zfb"), WebAnswers.StaleSignatureMessage },
                { Address(user, now, Sign(user, now), "card"), WebAnswers.BadRequestMessage },
                { Address("x1", now, Sign("x1", now), "wx"), WebAnswers.BadRequestMessage },
                { Address(user, now, Sign(user, now), "wx").Replace("&configid=3", ""), WebAnswers.BadRequestMessage },
            };
        }
    }

    [Theory]
    [MemberData(nameof(Refused))]
    public async Task A_bad_or_stale_order_is_refused_with_a_readable_message(string address, string message)
    {
        var (text, order) = await OrderAsync(address);

        Assert.Equal(("false", message), (order["valid"], order["msg"]));
        Assert.False(order.ContainsKey("appid"));
        Assert.False(order.ContainsKey("OrderID"));
        // Looks in the raw text because the message must stand there unescaped; the parsed value
        // would look the same either way.
        Assert.Contains(message, text);
    }

    [Fact]
    public async Task An_order_signed_up_to_five_minutes_off_the_server_clock_is_accepted()
    {
        // Exactly 300 seconds before and after are both accepted, the counterpart of the 301
        // seconds in Refused. The signature is made for the shifted time, so only the distance to
        // the clock is tested.
        var (_, early) = await OrderAsync(Address(UserId.ToString(), Now - 300, Sign(UserId.ToString(), Now - 300), "zfb"));
        var (_, late) = await OrderAsync(Address(UserId.ToString(), Now + 300, Sign(UserId.ToString(), Now + 300), "wx"));

        Assert.Equal(("true", "true"), (early["valid"], late["valid"]));
    }
}
