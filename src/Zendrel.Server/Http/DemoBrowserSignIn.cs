/*
 * Carries a sign-in from a browser page to the caller waiting for it, with the state number as the
 * link between them. PageAsync writes the number into the page, whose button posts it with a user
 * name to ConfirmAsync. That has DemoOpenPlatform issue a token and keeps it in _completed, from
 * where StateAsync hands it out and removes it. The records live in memory only, and requests may
 * touch them at the same time.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Http;

namespace Zendrel.Server.Http;

/// <summary>
/// Browser sign-in with the demo open platform: "/sns/demo/qrconnect?state=N" is WeChat's confirm page for the
/// sign-in numbered N; its button posts to "/sns/demo/qrconfirm", which issues the token for the state, and then the
/// page writes to its console. "/WS/WeChatLoginState.ashx" (POST state=N) answers the completed sign-in once:
/// {"code":0,"data":{"valid":true,"record":{"AccessToken":..,"OpenID":..}}}, valid false while it is not
/// completed (or was answered already), code 1 for a request without a state number.
/// </summary>
public sealed class DemoBrowserSignIn(WebServerOptions options, DemoOpenPlatform platform)
{
    /// <summary>
    /// The page's script repeats ConfirmPath and ConfirmedMessage as literal text, so a change to
    /// either constant must be made in Page too.
    /// </summary>
    public const string PagePath = "/sns/demo/qrconnect", ConfirmPath = "/sns/demo/qrconfirm", StatePath = "/WS/WeChatLoginState.ashx";
    /// <summary>What the page writes to its console once the sign-in is confirmed.</summary>
    public const string ConfirmedMessage = "wechat sign-in confirmed";
    const int MaxSignIns = 10_000;

    /// <summary>
    /// Until is the last moment the record may be collected, which is not the end of the token's
    /// own life.
    /// </summary>
    sealed record SignIn(string Token, string OpenId, DateTimeOffset Until);

    /// <summary>
    /// Keyed by state number. A second confirmation for the same number replaces the first record.
    /// </summary>
    readonly ConcurrentDictionary<int, SignIn> _completed = new();

    /// <summary>
    /// Expiry is both set and checked by the clock from the options, so a replaced clock moves the
    /// two together.
    /// </summary>
    DateTimeOffset Now => options.Clock.GetUtcNow();

    /// <summary>
    /// Accepts digits with an optional sign, within the range of int. "-5" gives -5, while " 5",
    /// "1,000", "2147483648" and a missing value give null, which the callers answer as a bad
    /// request or with code 1.
    /// </summary>
    static int? State(string? text) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var state) ? state : null;

    internal Task PageAsync(HttpContext context)
    {
        if (State(context.Request.Query["state"]) is not { } state)
        {
            context.Response.StatusCode = StatusCodes.Status400BadRequest;
            return Task.CompletedTask;
        }
        // The parsed number is written into the script, not the query text, so only digits and
        // perhaps a minus sign get there: "+7" arrives as 7.
        var body = Encoding.UTF8.GetBytes(Page.Replace("{STATE}", state.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal));
        context.Response.ContentType = "text/html; charset=utf-8";
        context.Response.ContentLength = body.Length;
        return context.Response.Body.WriteAsync(body, context.RequestAborted).AsTask();
    }

    internal async Task ConfirmAsync(HttpContext context)
    {
        var form = await JsonAnswer.FormAsync(context);
        var user = form["user"].ToString().Trim();
        // The name is measured after trimming, so one made only of spaces is refused. The upper
        // limit of 32 is the same as the maxlength of the page's input.
        if (State(form["state"]) is not { } state || user.Length is 0 or > 32)
        {
            await JsonAnswer.WriteAsync(context, new JsonObject { ["code"] = 1, ["msg"] = "no state or user" });
            return;
        }
        // Expired records are swept only once the limit is reached, which spares ordinary requests
        // the walk. ConcurrentDictionary allows removal while it is being enumerated.
        if (_completed.Count >= MaxSignIns)
            foreach (var (key, old) in _completed)
                if (old.Until < Now) _completed.TryRemove(key, out _);
        // If the sweep freed nothing, all records go. Players who had confirmed but were not yet
        // collected then read as valid false and must confirm again.
        if (_completed.Count >= MaxSignIns) _completed.Clear();
        // The record can be collected for CodeLifetime, five minutes: confirmed at 12:00, it is
        // handed out until 12:05, though the token itself lives two hours. Token and open id come
        // from the same user name, as UserInfoAsync demands when it compares them.
        _completed[state] = new SignIn(platform.IssueToken(user), platform.OpenId(user), Now + DemoOpenPlatform.CodeLifetime);
        await JsonAnswer.WriteAsync(context, new JsonObject { ["code"] = 0 });
    }

    internal async Task StateAsync(HttpContext context)
    {
        var form = await JsonAnswer.FormAsync(context);
        if (State(form["state"]) is not { } state)
        {
            await JsonAnswer.WriteAsync(context, new JsonObject { ["code"] = 1, ["msg"] = "no state" });
            return;
        }
        // A completed sign-in is answered once, so its token is handed out to one asker only.
        var data = _completed.TryRemove(state, out var signIn) && signIn.Until >= Now
            ? new JsonObject { ["valid"] = true, ["record"] = new JsonObject { ["AccessToken"] = signIn.Token, ["OpenID"] = signIn.OpenId } }
            : new JsonObject { ["valid"] = false };
        // The code is 0 whether or not a sign-in was found, so the asker must look at "valid". An
        // expired record has been removed by the lookup above and reads the same as an unknown
        // state.
        await JsonAnswer.WriteAsync(context, new JsonObject { ["code"] = 0, ["data"] = data });
    }

    /// <summary>
    /// The button is disabled while the request runs, so a double click confirms once. It is
    /// enabled again after a refusal or a network error to allow another try, and stays disabled
    /// after success. {STATE} is filled in by PageAsync.
    /// </summary>
    const string Page = """
        <!DOCTYPE html>
        <html lang="zh-CN"><head><meta charset="utf-8"><title>微信登录</title>
        <style>
          html, body { margin: 0; height: 100%; font-family: "WenQuanYi Micro Hei", "Noto Sans CJK SC", "Microsoft YaHei", sans-serif; }
          body { background: #ededed; color: #191919; display: flex; flex-direction: column; align-items: center; justify-content: center; gap: 16px; }
          .card { background: #fff; border-radius: 12px; padding: 28px 40px; display: flex; flex-direction: column; align-items: center; gap: 14px;
                  box-shadow: 0 2px 10px rgba(0,0,0,.12); }
          h1 { margin: 0; font-size: 26px; }
          .qr { width: 140px; height: 140px; border: 8px solid #fff; outline: 1px solid #ccc; background: repeating-conic-gradient(#191919 0 25%, #fff 0 50%) 0 0 / 20px 20px; }
          input { font: inherit; font-size: 18px; width: 220px; padding: 6px 12px; border: 1px solid #ccc; border-radius: 6px; }
          button { font: inherit; font-size: 20px; padding: 10px 48px; border: 0; border-radius: 6px; cursor: pointer; background: #07c160; color: #fff; }
          button:disabled { background: #9ed9b8; }
          #status { min-height: 24px; font-size: 16px; color: #07c160; }
        </style></head>
        <body><div class="card">
          <h1>微信登录</h1>
          <div class="qr"></div>
          <p>请在下方确认以微信身份登录游戏</p>
          <input id="user" value="网页玩家" maxlength="32">
          <button id="confirm">确认登录</button>
          <div id="status"></div>
        </div>
        <script>
          var state = {STATE};
          document.getElementById('confirm').onclick = function () {
            var button = this;
            button.disabled = true;
            var form = new URLSearchParams({ state: String(state), user: document.getElementById('user').value });
            fetch('/sns/demo/qrconfirm', { method: 'POST', body: form }).then(function (r) { return r.json(); }).then(function (a) {
              if (a.code === 0) {
                document.getElementById('status').textContent = '已确认，正在返回游戏';
                console.log('wechat sign-in confirmed');
              } else {
                document.getElementById('status').textContent = '登录失败';
                button.disabled = false;
              }
            }, function () { document.getElementById('status').textContent = '网络错误'; button.disabled = false; });
          };
        </script>
        </body></html>
        """;
}
