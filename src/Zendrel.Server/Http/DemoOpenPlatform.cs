using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Http;

namespace Zendrel.Server.Http;

/// <summary>
/// A demo of WeChat's open platform: "/sns/demo/authorize" is where the desktop's stand-in for the WeChat app gets a
/// one-time code for the app id once the player confirmed; "/sns/oauth2/access_token" exchanges a code (with the app
/// secret) for an access token, "/sns/userinfo" answers the profile for a live token. Refusals are WeChat's:
/// {"errcode":N,"errmsg":"..."} with HTTP 200.
/// </summary>
public sealed class DemoOpenPlatform(WebServerOptions options)
{
    public const string AuthorizePath = "/sns/demo/authorize", TokenPath = "/sns/oauth2/access_token", UserInfoPath = "/sns/userinfo";
    public const int InvalidAppId = 40013, InvalidSecret = 40125, InvalidCode = 40029, InvalidToken = 40014, TokenExpired = 42001, InvalidOpenId = 40003;
    public static readonly TimeSpan CodeLifetime = TimeSpan.FromMinutes(5), TokenLifetime = TimeSpan.FromHours(2);

    sealed record Grant(string User, DateTimeOffset Until);

    /// <summary>Codes and tokens kept at most: past it the expired ones go, and then all of them.</summary>
    const int MaxGrants = 10_000;

    readonly ConcurrentDictionary<string, Grant> _codes = new(StringComparer.Ordinal);
    readonly ConcurrentDictionary<string, Grant> _tokens = new(StringComparer.Ordinal);

    DateTimeOffset Now => options.Clock.GetUtcNow();

    /// <summary>Ends every token's life at once (tests).</summary>
    public void ExpireTokens()
    {
        foreach (var token in _tokens.Keys) _tokens[token] = _tokens[token] with { Until = Now - TimeSpan.FromSeconds(1) };
    }

    internal async Task AuthorizeAsync(HttpContext context)
    {
        var form = await JsonAnswer.FormAsync(context);
        var user = form["user"].ToString().Trim();
        if (form["appid"] != options.Settings.WebInterface.WeChatAppId)
        {
            await Refuse(context, InvalidAppId, "invalid appid");
            return;
        }
        if (user.Length is 0 or > 32)
        {
            await Refuse(context, InvalidOpenId, "invalid user");
            return;
        }
        var code = RandomNumberGenerator.GetHexString(32, lowercase: true);
        Bound(_codes);
        _codes[code] = new Grant(user, Now + CodeLifetime);
        await JsonAnswer.WriteAsync(context, new JsonObject { ["code"] = code });
    }

    internal Task TokenAsync(HttpContext context)
    {
        var query = context.Request.Query;
        if (query["appid"] != options.Settings.WebInterface.WeChatAppId) return Refuse(context, InvalidAppId, "invalid appid");
        if (!Signatures.SameDigest(options.Platform.WeChatAppSecret.ToUpperInvariant(), query["secret"]) || query["grant_type"] != "authorization_code")
            return Refuse(context, InvalidSecret, "invalid appsecret");
        if (!_codes.TryRemove(query["code"].ToString(), out var grant) || grant.Until < Now) return Refuse(context, InvalidCode, "invalid code");
        var token = IssueToken(grant.User);
        return JsonAnswer.WriteAsync(context, new JsonObject
        {
            ["access_token"] = token,
            ["expires_in"] = (int)TokenLifetime.TotalSeconds,
            ["refresh_token"] = RandomNumberGenerator.GetHexString(48, lowercase: true),
            ["openid"] = OpenId(grant.User),
            ["scope"] = "snsapi_userinfo",
            ["unionid"] = UnionId(grant.User),
        });
    }

    /// <summary>A new access token for the user, live for <see cref="TokenLifetime"/> (the browser sign-in, tests).</summary>
    public string IssueToken(string user)
    {
        var token = RandomNumberGenerator.GetHexString(48, lowercase: true);
        Bound(_tokens);
        _tokens[token] = new Grant(user, Now + TokenLifetime);
        return token;
    }

    internal Task UserInfoAsync(HttpContext context)
    {
        var query = context.Request.Query;
        if (!_tokens.TryGetValue(query["access_token"].ToString(), out var grant)) return Refuse(context, InvalidToken, "invalid access_token");
        if (grant.Until < Now) return Refuse(context, TokenExpired, "access_token expired");
        if (query["openid"] != OpenId(grant.User)) return Refuse(context, InvalidOpenId, "invalid openid");
        var face = (int)(uint.Parse(OpenId(grant.User)[^6..], System.Globalization.NumberStyles.HexNumber) % 200);
        return JsonAnswer.WriteAsync(context, new JsonObject
        {
            ["openid"] = OpenId(grant.User),
            ["nickname"] = grant.User,
            ["sex"] = 1,
            ["province"] = "广东",
            ["city"] = "广州",
            ["country"] = "中国",
            ["headimgurl"] = JsonAnswer.OwnBaseUrl(context) + DemoRanking.AvatarPath + "?id=" + face,
            ["privilege"] = new JsonArray(),
            ["unionid"] = UnionId(grant.User),
        });
    }

    void Bound(ConcurrentDictionary<string, Grant> grants)
    {
        if (grants.Count < MaxGrants) return;
        foreach (var (key, grant) in grants)
            if (grant.Until < Now) grants.TryRemove(key, out _);
        if (grants.Count >= MaxGrants) grants.Clear();
    }

    /// <summary>The player's open id for this app: stable for the user name.</summary>
    public string OpenId(string user) => "o" + Digest("open|" + options.Settings.WebInterface.WeChatAppId + "|" + user)[..27];

    static string UnionId(string user) => "u" + Digest("union|" + user)[..27];

    static string Digest(string text) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text)));

    static Task Refuse(HttpContext context, int code, string message) =>
        JsonAnswer.WriteAsync(context, new JsonObject { ["errcode"] = code, ["errmsg"] = message });
}
