using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Zendrel.Server.Http;

/// <summary>
/// "action=WeChatAccessToken&amp;code=C": the platform exchanges a sign-in code for an access token at WeChat's open
/// platform with the app secret, which only the platform holds, and answers WeChat's token record without the
/// refresh token (or WeChat's refusal as it came). Neither the secret nor a token is logged.
/// </summary>
sealed class WeChatTokenExchange(WebServerOptions options, ILogger logger)
{
    public const int Unreachable = -1;

    public async Task<JsonNode> ExchangeAsync(HttpContext context)
    {
        var code = context.Request.Query["code"].ToString();
        if (code.Length is 0 or > 128) return Refusal(DemoOpenPlatform.InvalidCode, "invalid code");
        var address = WeChatApi.BaseUrl(options, context) + DemoOpenPlatform.TokenPath + "?appid=" + Uri.EscapeDataString(options.Settings.WebInterface.WeChatAppId)
            + "&secret=" + Uri.EscapeDataString(options.Platform.WeChatAppSecret) + "&code=" + Uri.EscapeDataString(code) + "&grant_type=authorization_code";
        var answer = await WeChatApi.GetAsync(address, context, logger, "token exchange");
        if (answer is null) return Refusal(Unreachable, "WeChat open platform unreachable");
        if (answer is not JsonObject record) return Refusal(Unreachable, "WeChat answered no record");
        record.Remove("refresh_token");
        return record;
    }

    static JsonObject Refusal(int code, string message) => new() { ["errcode"] = code, ["errmsg"] = message };
}
