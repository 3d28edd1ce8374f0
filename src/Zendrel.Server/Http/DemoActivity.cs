/*
 * Serves one constant HTML page. The text is encoded once, when the class is initialised, and
 * HandleAsync writes those same bytes to every caller. What the player does on the page goes from
 * its script to the game's web view and not back to this server, so no state is kept here.
 */
using System.Text;
using Microsoft.AspNetCore.Http;

namespace Zendrel.Server.Http;

/// <summary>
/// The demo activity page ("/WS/DemoActivity.ashx"): a redemption page for the game's web view. Its buttons post
/// "claim" and "redeem:" + the code typed to the game through <c>window.zendrel.postMessage</c>; in a browser
/// without the game they say so on the page.
/// </summary>
public static class DemoActivity
{
    public const string Path = "/WS/DemoActivity.ashx";

    /// <summary>
    /// The script shows its status text right after postMessage, without waiting for an answer from
    /// the game. A typed code is trimmed and an empty one is not sent: " AB12 " is posted as
    /// "redeem:AB12". The code is shown through textContent, so markup typed into the field appears
    /// as plain text. The string is not interpolated, which lets the braces of the CSS and the
    /// script stand as they are.
    /// </summary>
    const string Page = """
        <!DOCTYPE html>
        <html lang="zh-CN"><head><meta charset="utf-8"><title>新春活动</title>
        <style>
          html, body { margin: 0; height: 100%; font-family: "WenQuanYi Micro Hei", "Noto Sans CJK SC", "Microsoft YaHei", sans-serif; }
          body { background: linear-gradient(160deg, #7a0d12, #c8352b 55%, #e8833a); color: #fff4d6; display: flex;
                 flex-direction: column; align-items: center; justify-content: center; gap: 18px; overflow: hidden; }
          h1 { margin: 0; font-size: 44px; letter-spacing: 6px; text-shadow: 0 3px 0 #5a070b; }
          p { margin: 0; font-size: 20px; opacity: .9; }
          button { font: inherit; font-size: 26px; padding: 12px 42px; border: 0; border-radius: 32px; cursor: pointer;
                   background: linear-gradient(#ffe08a, #f2a93b); color: #7a0d12; box-shadow: 0 5px 0 #a35a12; }
          button:disabled { background: #d9c7a8; box-shadow: 0 5px 0 #8d7a5c; color: #6b5a45; }
          .redeem { display: flex; gap: 10px; }
          input { font: inherit; font-size: 22px; width: 220px; padding: 8px 14px; border-radius: 22px; border: 2px solid #ffe08a;
                  background: rgba(0,0,0,.25); color: #fff4d6; outline: none; }
          .redeem button { font-size: 22px; padding: 8px 24px; }
          #status { min-height: 28px; font-size: 20px; }
        </style></head>
        <body>
          <h1>新春活动</h1>
          <p>活动期间每日登录，领取 888 金币</p>
          <button id="claim">领取奖励</button>
          <div class="redeem"><input id="code" placeholder="输入兑换码" maxlength="16"><button id="redeem">兑换</button></div>
          <div id="status"></div>
        <script>
          function post(text, done) {
            var status = document.getElementById('status');
            if (window.zendrel) { window.zendrel.postMessage(text); status.textContent = done; }
            else status.textContent = '请在游戏中打开本页领取';
          }
          document.getElementById('claim').addEventListener('click', function () {
            post('claim', '已领取，金币稍后到账');
            this.disabled = true; this.textContent = '已领取';
          });
          document.getElementById('redeem').addEventListener('click', function () {
            var code = document.getElementById('code').value.trim();
            if (code) post('redeem:' + code, '兑换码 ' + code + ' 已提交');
          });
        </script>
        </body></html>
        """;

    /// <summary>
    /// One array shared by concurrent requests, so nothing may write into it. Page is a constant,
    /// so the order of the fields does not matter here.
    /// </summary>
    static readonly byte[] Body = Encoding.UTF8.GetBytes(Page);

    public static Task HandleAsync(HttpContext context)
    {
        context.Response.ContentType = "text/html; charset=utf-8";
        // This counts bytes, not characters: "领取奖励" is 4 characters but 12 bytes in UTF-8. It has
        // to be set before the first write, which sends the headers.
        context.Response.ContentLength = Body.Length;
        return context.Response.Body.WriteAsync(Body).AsTask();
    }
}
