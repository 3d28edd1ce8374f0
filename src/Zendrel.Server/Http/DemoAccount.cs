/*
 * Answers a sign-in form post with JSON. HandleAsync picks a branch by the action field: the
 * account and guest branches ask SignInAccounts directly, while the WeChat branch goes through
 * WeChatAsync, which has the platform confirm the token before a user is looked up. The branches
 * all yield a SignInOutcome, so refusal, logging and the ticket are handled once, after the
 * switch. A ticket is issued only after the outcome has been accepted.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Zendrel.Server.Http;

/// <summary>
/// Sign-in at the platform, "/WS/DemoAccount.ashx" (POST, a form): action=AccountSignIn with account and password,
/// action=GuestSignIn with the device's secret, action=WeChatSignIn with a WeChat access token and open id, which the
/// platform has WeChat confirm. Each answers {"code":0,"msg":"","data":{"userid","nickname","ticket","expiresIn"}} with
/// the ticket the game and chat servers take at login, or {"code":N,"msg":"..."}. No password, secret, token or
/// ticket is logged.
/// </summary>
public sealed class DemoAccount(WebServerOptions options, SignInAccounts accounts, SignInTickets tickets, ILogger logger)
{
    public const string Path = "/WS/DemoAccount.ashx";
    /// <summary>
    /// CodeWeChatRefused is chosen by the action, not by the reason, so a WeChat token of a bad
    /// length also answers 3.
    /// </summary>
    public const int CodeOk = 0, CodeBadRequest = 1, CodeRefused = 2, CodeWeChatRefused = 3, CodeUnavailable = 4;
    public const string WeChatRefusedMessage = "微信登录已失效，请重新授权", UnavailableMessage = "暂时无法登录，请稍后重试";

    public SignInAccounts Accounts => accounts;

    internal async Task HandleAsync(HttpContext context)
    {
        var form = await JsonAnswer.FormAsync(context);
        var action = form["action"].ToString();
        SignInOutcome? outcome;
        try
        {
            // Action names match exactly, case included. A missing field reads as an empty string,
            // so a post without an action ends as null and is answered as an unknown action below.
            outcome = action switch
            {
                "AccountSignIn" => accounts.SignInAccount(form["account"].ToString(), form["password"].ToString()),
                "GuestSignIn" => accounts.SignInGuest(form["secret"].ToString()),
                "WeChatSignIn" => await WeChatAsync(context, form["access_token"].ToString(), form["openid"].ToString()),
                _ => null,
            };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only the exception's message is logged, never the form, which holds the password or
            // secret.
            logger.LogError("sign-in: the users' record cannot be written: {Error}", e.Message);
            await JsonAnswer.WriteAsync(context, Failure(CodeUnavailable, UnavailableMessage), StatusCodes.Status500InternalServerError);
            return;
        }
        if (outcome is not { } done)
        {
            await JsonAnswer.WriteAsync(context, Failure(CodeBadRequest, WebAnswers.UnknownActionMessage), StatusCodes.Status400BadRequest);
            return;
        }
        if (!done.Accepted)
        {
            logger.LogInformation("sign-in refused: {Action}: {Refusal}", action, done.Refusal);
            await JsonAnswer.WriteAsync(context, Failure(action == "WeChatSignIn" ? CodeWeChatRefused : CodeRefused, done.Refusal!));
            return;
        }
        logger.LogInformation("sign-in of user {User}: {Action}", done.UserId, action);
        // The lifetime goes out in whole seconds, with the fraction cut off: 90.5 seconds would be
        // sent as 90.
        await JsonAnswer.WriteAsync(context, new JsonObject
        {
            ["code"] = CodeOk,
            ["msg"] = "",
            ["data"] = new JsonObject
            {
                ["userid"] = done.UserId,
                ["nickname"] = done.Nickname,
                ["ticket"] = tickets.Issue(done.UserId),
                ["expiresIn"] = (long)tickets.Lifetime.TotalSeconds,
            },
        });
    }

    /// <summary>The user of the open id WeChat answers for the token: the client's word for it is not taken.</summary>
    async Task<SignInOutcome> WeChatAsync(HttpContext context, string accessToken, string openId)
    {
        // Checked before the outgoing request, so an empty or overlong value costs no call: a
        // token of 512 characters passes, one of 513 is refused.
        if (accessToken.Length is 0 or > 512 || openId.Length is 0 or > 128) return SignInOutcome.Refused(WebAnswers.BadRequestMessage);
        // Both values come from the client. Escaping keeps them inside their own parameter: a
        // token "a&b" is sent as "a%26b" and cannot add another one.
        var address = WeChatApi.BaseUrl(options, context) + DemoOpenPlatform.UserInfoPath + "?access_token=" + Uri.EscapeDataString(accessToken)
            + "&openid=" + Uri.EscapeDataString(openId);
        var answer = await WeChatApi.GetAsync(address, context, logger, "profile check");
        // The kind of "openid" is tested before GetValue, which would throw on a number. The last
        // comparison ties the token to the claimed open id: a live token of another player is
        // refused here.
        if (answer is not JsonObject profile || profile["errcode"] is not null
            || profile["openid"]?.GetValueKind() != JsonValueKind.String || profile["openid"]!.GetValue<string>() != openId)
            return SignInOutcome.Refused(WeChatRefusedMessage);
        var nickname = profile["nickname"]?.GetValueKind() == JsonValueKind.String ? profile["nickname"]!.GetValue<string>().Trim() : "";
        var userId = accounts.WeChatUser(openId);
        // A nickname that is missing, not a string, blank or too long is replaced, not refused:
        // user 1001 would become "微信用户1001".
        return new SignInOutcome(userId, nickname.Length is > 0 and <= SignInAccounts.MaxNameLength ? nickname : "微信用户" + userId, null);
    }

    static JsonObject Failure(int code, string message) => new() { ["code"] = code, ["msg"] = message };
}
