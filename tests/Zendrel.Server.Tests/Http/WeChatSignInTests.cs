/*
 * Walks the sign-in chain over HTTP: a user confirms at the demo open platform and gets a code,
 * the platform exchanges the code for a token, and the token with its open id fetches the profile.
 * CodeAsync, ExchangeAsync and ProfileAsync are these three steps and must run in that order, each
 * feeding the next. Failures are told apart by the errcode field and not by the HTTP status.
 * Expiry is tested by moving the server's clock, so no test waits.
 */
using System.Text.Json;
using Zendrel.Server.Http;

namespace Zendrel.Server.Tests;

/// <summary>The demo open platform and the platform's token exchange: code, token, profile.</summary>
public class WeChatSignInTests : WebServerTest
{
    static string AppId => RunningWebServer.Settings.WebInterface.WeChatAppId;

    /// <summary>
    /// Demands status 200 for refusals too, because they carry their reason in the JSON. It
    /// disposes the response, so a caller must not use it again; the cloned element stays usable.
    /// </summary>
    async Task<JsonElement> JsonAsync(HttpResponseMessage response)
    {
        using (response)
        {
            Assert.Equal(200, (int)response.StatusCode);
            return JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement.Clone();
        }
    }

    /// <summary>
    /// Stands in for the user's confirmation. Without an appId the one from the server's settings
    /// is used.
    /// </summary>
    async Task<string> CodeAsync(string user = "星河玩家", string? appId = null)
    {
        var answer = await JsonAsync(await Http.PostAsync(DemoOpenPlatform.AuthorizePath,
            new FormUrlEncodedContent(new Dictionary<string, string> { ["appid"] = appId ?? AppId, ["user"] = user })));
        return answer.GetProperty("code").GetString()!;
    }

    /// <summary>
    /// ContinueWith alone would give a task within a task, and Unwrap flattens it into one that
    /// ends when the JSON has been read. The code is escaped, so an empty one can be sent as well.
    /// </summary>
    Task<JsonElement> ExchangeAsync(string code) =>
        Http.GetAsync("/WS/NewMoblieInterface.ashx?action=WeChatAccessToken&code=" + Uri.EscapeDataString(code)).ContinueWith(t => JsonAsync(t.Result)).Unwrap();

    Task<JsonElement> ProfileAsync(string token, string openId) =>
        Http.GetAsync(DemoOpenPlatform.UserInfoPath + "?access_token=" + token + "&openid=" + openId).ContinueWith(t => JsonAsync(t.Result)).Unwrap();

    /// <summary>
    /// An answer without errcode counts as 0, so 0 stands for success in these tests.
    /// </summary>
    static int ErrCode(JsonElement answer) => answer.TryGetProperty("errcode", out var code) ? code.GetInt32() : 0;

    [Fact]
    public async Task A_confirmed_code_is_exchanged_by_the_platform_for_a_token_whose_profile_is_the_players()
    {
        var token = await ExchangeAsync(await CodeAsync());

        Assert.Equal(0, ErrCode(token));
        // The platform must not hand a refresh token on to the client.
        Assert.False(token.TryGetProperty("refresh_token", out _));
        // Raw text keeps JSON quotes, so this passes only for the number 7200 and not for the
        // string "7200".
        Assert.Equal("7200", token.GetProperty("expires_in").GetRawText());
        var openId = token.GetProperty("openid").GetString()!;
        var profile = await ProfileAsync(token.GetProperty("access_token").GetString()!, openId);
        Assert.Equal(("星河玩家", openId, token.GetProperty("unionid").GetString()), (profile.GetProperty("nickname").GetString(), profile.GetProperty("openid").GetString(), profile.GetProperty("unionid").GetString()));
        Assert.StartsWith(Web.Server.BaseUrl + "/WS/DemoAvatar.ashx", profile.GetProperty("headimgurl").GetString());
        // A second sign-in by the same user, with a new code, has to lead to the same open id, or
        // the player would come back as someone else.
        Assert.Equal(openId, (await ExchangeAsync(await CodeAsync())).GetProperty("openid").GetString());
    }

    [Fact]
    public async Task A_code_is_refused_when_unknown_used_twice_or_too_old()
    {
        var code = await CodeAsync();
        await ExchangeAsync(code);
        var late = await CodeAsync();
        // Both codes were issued before this step, so the unused one is now one second past its
        // lifetime.
        Web.Clock.UtcNow += DemoOpenPlatform.CodeLifetime + TimeSpan.FromSeconds(1);

        Assert.Equal(DemoOpenPlatform.InvalidCode, ErrCode(await ExchangeAsync(code)));
        Assert.Equal(DemoOpenPlatform.InvalidCode, ErrCode(await ExchangeAsync("0123456789abcdef0123456789abcdef")));
        Assert.Equal(DemoOpenPlatform.InvalidCode, ErrCode(await ExchangeAsync(late)));
        Assert.Equal(DemoOpenPlatform.InvalidCode, ErrCode(await ExchangeAsync("")));
    }

    [Fact]
    public async Task The_token_endpoint_wants_the_app_secret_and_the_code_the_app_id()
    {
        var code = await CodeAsync();
        // Calls the token endpoint directly, because the platform's own exchange would send the
        // configured secret.
        var wrongSecret = await JsonAsync(await Http.GetAsync(DemoOpenPlatform.TokenPath + "?appid=" + AppId + "&secret=" + new string('0', 32) + "&code=" + code + "&grant_type=authorization_code"));
        var otherApp = await Http.PostAsync(DemoOpenPlatform.AuthorizePath, new FormUrlEncodedContent(new Dictionary<string, string> { ["appid"] = "wxother", ["user"] = "a" }));

        Assert.Equal(DemoOpenPlatform.InvalidSecret, ErrCode(wrongSecret));
        Assert.Equal(DemoOpenPlatform.InvalidAppId, ErrCode(await JsonAsync(otherApp)));
        // The refused attempt with the wrong secret must not have used up the code, so the proper
        // exchange still succeeds.
        Assert.Equal(0, ErrCode(await ExchangeAsync(code)));
    }

    [Fact]
    public async Task An_expired_or_unknown_token_and_another_open_id_get_no_profile()
    {
        var token = await ExchangeAsync(await CodeAsync());
        var (access, openId) = (token.GetProperty("access_token").GetString()!, token.GetProperty("openid").GetString()!);

        // This check pairs a genuine token with a foreign open id, and the next pairs an unknown
        // token with the genuine open id. Both must run before the clock moves, while the token is
        // still valid.
        Assert.Equal(DemoOpenPlatform.InvalidOpenId, ErrCode(await ProfileAsync(access, "o" + new string('1', 27))));
        Assert.Equal(DemoOpenPlatform.InvalidToken, ErrCode(await ProfileAsync(new string('f', 48), openId)));
        Web.Clock.UtcNow += DemoOpenPlatform.TokenLifetime + TimeSpan.FromSeconds(1);
        var expired = await ProfileAsync(access, openId);
        // An expired token has its own error code, distinct from the one for a token that was
        // never issued.
        Assert.Equal(DemoOpenPlatform.TokenExpired, ErrCode(expired));
        Assert.False(expired.TryGetProperty("nickname", out _));
    }

    [Fact]
    public async Task The_secret_and_the_tokens_never_reach_the_servers_log()
    {
        var token = await ExchangeAsync(await CodeAsync());
        await ProfileAsync(token.GetProperty("access_token").GetString()!, token.GetProperty("openid").GetString()!);

        // The profile request carries the access token in its URL, so merely logging request URLs
        // would already fail this check.
        Assert.DoesNotContain(Web.Log, line => line.Contains(RunningWebServer.Platform.WeChatAppSecret) || line.Contains(token.GetProperty("access_token").GetString()!));
    }
}
