/*
 * Drives one sign-in through a real page: the fixture serves it, Chromium draws it, and the test
 * finds the confirm button by its colour in the picture and clicks there. Settings are applied
 * before the sign-in component is added, and frames are stepped until the page is drawn and again
 * until the Lua counter signedIn reaches 1. The user record, the log and the counter then show the
 * result.
 */
using Zendrel.Engine.Rendering;
using Zendrel.Server.Http;

namespace Zendrel.Client.Tests;

/// <summary>Browser sign-in with a real headless Chromium: the platform's sign-in page in the web view, its button
/// clicked as a player clicks it, the page's console line leading to the profile and the held function.</summary>
public sealed class BrowserSignInPageTests : IDisposable
{
    static readonly string? Chromium = ChromiumBrowser.Find();
    WebViewFixture? _fixture;

    /// <summary>
    /// The fixture is null when the test was skipped. The applied settings outlive the test, so the
    /// demo settings are put back for the tests that follow.
    /// </summary>
    public void Dispose()
    {
        _fixture?.Dispose();
        ClientStartup.ApplySettings(ClientHost.DemoSettings);
    }

    static bool Green(Color c) => c.R < 60 && c.G > 160 && c.B > 60 && c.B < 140;

    /// <summary>The middle of the first run of the confirm button's green down the column x.</summary>
    static int? GreenRun(Image page, int x)
    {
        // A run counts once a pixel that is not green ends it and it is longer than 10 rows, which
        // passes over thin green details. Green from row 200 with the first other pixel at 240
        // gives 220.
        int start = -1;
        for (int y = 0; y < page.Height; y++)
        {
            var green = Green(page.GetPixel(x, y));
            if (green && start < 0) start = y;
            if (!green && start >= 0 && y - start > 10) return (start + y) / 2;
            if (!green) start = -1;
        }
        return null;
    }

    [SkippableFact]
    public void Confirming_on_the_sign_in_page_signs_the_player_in_and_calls_the_held_function_once()
    {
        Skip.If(Chromium == null, "no Chromium on this machine (Debian package chromium)");
        var web = _fixture = new WebViewFixture(Chromium);
        // Going through JSON makes a separate copy, so changing the address leaves the shared
        // DemoSettings as they are.
        var settings = DeploymentSettings.Parse(ClientHost.DemoSettings.ToJson(), "client copy");
        settings.WebInterface.WeChatApiUrl = web.Web.BaseUrl;
        ClientStartup.ApplySettings(settings);
        var manager = web.View.SceneObject.AddComponent<ZFBorwserManager>();
        Assert.Same(web.View.WebView, manager.Browser);
        var scripts = web.Host.Lua.getLuaState()!;
        scripts.DoString("signedIn = 0");
        manager.checkUrl = web.Web.BaseUrl + DemoBrowserSignIn.StatePath;
        web.View.setWebViewPosition2();

        manager.GoToURLInput((Zendrel.Lua.LuaFunction)scripts.DoString("return function() signedIn = signedIn + 1 end")![0]!,
            web.Web.BaseUrl + DemoBrowserSignIn.PagePath + "?state=31", 31);
        int button = 0;
        // The condition also stores the row it found in button, which the click below uses. Until
        // a picture of the full width with a green run exists, it stays false and frames go on.
        web.StepUntil(() => web.Shown is { Width: WebViewFixture.Width } page && GreenRun(page, WebViewFixture.Width / 2) is { } y && (button = y) > 0, "the sign-in page drawn");
        web.ClickPage(WebViewFixture.Width / 2, button);
        web.StepUntil(() => Convert.ToInt32(scripts.DoString("return signedIn")![0], System.Globalization.CultureInfo.InvariantCulture) == 1, "the sign-in function");

        Assert.Equal(("网页玩家", web.Web.Demo.WeChat.OpenId("网页玩家")), (MyUserInfo.Instance!.sdkInfo_nickname, MyUserInfo.Instance.sdkInfo_openid));
        Assert.Contains(web.Host.Log.Entries, e => e.Message.EndsWith(": " + DemoBrowserSignIn.ConfirmedMessage, StringComparison.Ordinal));
        // Five more frames give a second call the chance to show before the counter is checked
        // again.
        web.Host.Step(5);
        Assert.Equal(1, Convert.ToInt32(scripts.DoString("return signedIn")![0], System.Globalization.CultureInfo.InvariantCulture));
        Assert.Empty(web.Browsed);
    }
}
