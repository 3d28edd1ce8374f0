/*
 * Plays the client's platform features from end to end against a web server started for each test.
 * A call on a manager goes through the bridge to the DesktopActivity and its apps, which show a
 * dialog or ask the server; results return through Send, which records them and posts them to the
 * client. Since replies come over HTTP, tests press a dialog's button and then step frames with
 * StepUntil until the effect shows. InitializeAsync must start the server first, because the
 * client's settings need its address.
 */
using System.Collections;
using System.Diagnostics;
using Zendrel.Engine;
using Zendrel.Server.Http;
using Zendrel.Testing;

namespace Zendrel.Player.Tests;

/// <summary>
/// The bridge, the desktop activity and its apps against the reference platform on loopback: WeChat sign-in, sharing,
/// payment, captcha, WatchMan, push and analytics, with the dialog's buttons pressed as a player presses them.
/// </summary>
public sealed class PlatformServicesTests : IAsyncLifetime
{
    /// <summary>
    /// Bounds one wait, not a whole test: StepUntil and WaitFor each start their own clock.
    /// </summary>
    static readonly TimeSpan Patience = TimeSpan.FromSeconds(15);

    readonly TestHost _host = new();
    readonly ClientRun _run = ClientStartup.StartAfresh();
    readonly List<(string Method, string Text)> _sent = [];
    readonly string _content = Directory.CreateTempSubdirectory("zendrel-platform-content-").FullName;
    WebServer _web = null!;
    DeploymentSettings _settings = null!;

    string ShareFolder => Path.Combine(_host.DataFolder, "share");

    public async Task InitializeAsync()
    {
        var demo = DeploymentSettings.Load(Path.Combine(AppContext.BaseDirectory, DeploymentSettings.DefaultFileName));
        var secrets = PlatformSettings.Load(Path.Combine(AppContext.BaseDirectory, PlatformSettings.DefaultFileName));
        // The server's data folder is a sibling of the content folder, with the same name and
        // "-data" added, so the server's own files do not land among its content.
        _web = await WebServer.StartAsync(new WebServerOptions { Settings = demo, Platform = secrets, ContentFolder = _content, DataFolder = Path.Combine(_content, "..", Path.GetFileName(_content) + "-data") });
        // The round trip through JSON gives the client a settings object of its own; the addresses
        // set on it below must not change the one the server holds.
        _settings = DeploymentSettings.Parse(demo.ToJson(), "client copy");
        _settings.App.HttpUrl = _settings.WebInterface.WeChatApiUrl = _settings.Activity.ServicesUrl = _web.BaseUrl;
        _settings.Analytics.Url = _web.BaseUrl + DemoAnalytics.Path;
        ClientStartup.ApplySettings(_settings);
        // Recording lets tests check what crossed the bridge; posting lets the client act on it.
        // Without the post, a sign-in would stop at the code.
        void Send(string method, string text)
        {
            _sent.Add((method, text));
            ActivityMessages.Post(method, text);
        }
        // The services address is passed as a function, so it is read when needed and a test can
        // change it halfway.
        var apps = DesktopApps.Create(() => _settings.Activity.ServicesUrl, ShareFolder, "测试玩家", null, Send);
        _run.Activity = new DesktopActivity(_settings.Activity, new RecordedOpener(), new PowerSupply(Path.Combine(_host.DataFolder, "no-power")), "", apps, Send);
        _ = JavaManager.Instance;
    }

    public async Task DisposeAsync()
    {
        // The client goes before the server it talks to, and the content folder is deleted only
        // after the server has ended.
        _host.Dispose();
        _run.Dispose();
        await _web.DisposeAsync();
        Directory.Delete(_content, recursive: true);
    }

    /// <summary>Steps frames until the condition holds, for a bounded time.</summary>
    void StepUntil(Func<bool> done, string what)
    {
        // The condition is checked before the first step, so one that already holds costs no
        // frame. The short sleep gives requests in the background time to finish between frames.
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed > Patience) Assert.Fail("timed out waiting for " + what);
            _host.Step();
            Thread.Sleep(5);
        }
    }

    /// <summary>
    /// Looked up anew at each use, so a test does not hold on to an earlier dialog.
    /// </summary>
    static DesktopDialog Dialog => DesktopDialog.Find();

    bool Logged(string message) => _host.LogSink.Entries.Any(e => e.Message == message);

    [Fact]
    public void WeChat_sign_in_confirmed_in_the_dialog_fills_the_user_record_with_the_platforms_profile()
    {
        JavaManager.Instance!.StartWeiXin();

        Assert.Equal(DesktopWeChat.SignInTitle, Dialog.Title);
        Assert.Equal([DesktopWeChat.AllowLabel, DesktopWeChat.DenyLabel], Dialog.Buttons);
        Assert.True(Dialog.Press(DesktopWeChat.AllowLabel));
        // The nickname comes at the end of a chain: the code crosses the bridge, is exchanged for
        // a token, and the token fetches the profile. Waiting for the code alone would be too
        // early for the checks below.
        StepUntil(() => MyUserInfo.Instance!.sdkInfo_nickname.Length > 0, "the profile");

        var user = MyUserInfo.Instance!;
        Assert.Equal(("测试玩家", "广州", "中国", "[]"), (user.sdkInfo_nickname, user.sdkInfo_city, user.sdkInfo_country, user.sdkInfo_language));
        Assert.Equal(_web.Demo.WeChat.OpenId("测试玩家"), user.sdkInfo_openid);
        // Only the code travels as a bridge message; the token and the profile are fetched by the
        // login manager's own requests.
        Assert.Equal("ReceiveWechatLoginCode", Assert.Single(_sent).Method);
        Assert.Contains(_host.LogSink.Entries, e => e.Message == "openid=" + user.sdkInfo_openid);
        Assert.Null(Dialog.Title);
    }

    [Fact]
    public void A_denied_sign_in_sends_no_code()
    {
        JavaManager.Instance!.StartWeiXin();
        Dialog.Press(DesktopWeChat.DenyLabel);
        // A few frames give an unwanted message the chance to arrive before its absence is
        // asserted.
        _host.Step(3);

        Assert.Empty(_sent);
        Assert.Equal("", MyUserInfo.Instance!.sdkInfo_openid);
    }

    [Fact]
    public void A_refused_code_ends_the_sign_in_with_its_log_line_and_no_profile_request()
    {
        // Hands the code straight to the bridge without a dialog, so the server is asked about one
        // it did not issue.
        JavaManager.Instance!.ReceiveMessage("ReceiveWechatLoginCode", "not-a-code");

        StepUntil(() => Logged("GetAccess_token 数据出错!"), "the refusal");
        Assert.Contains(_host.LogSink.Entries, e => e.Message.StartsWith("GetAccess_token refused: " + DemoOpenPlatform.InvalidCode, StringComparison.Ordinal));
        Assert.DoesNotContain(_host.LogSink.Entries, e => e.Message.StartsWith("Getuserinfo", StringComparison.Ordinal));
    }

    [Fact]
    public void A_token_expired_before_the_profile_request_signs_nobody_in()
    {
        JavaManager.Instance!.StartWeiXin();
        Dialog.Press(DesktopWeChat.AllowLabel);
        StepUntil(() => _sent.Count > 0, "the code");
        // Drives the login routine by hand, because the token must expire between two requests and
        // stepped frames offer no sure point for that. The first MoveNext yields the token
        // request; after the expiry the second yields the nested profile routine. That one yields
        // its own request, and its last MoveNext handles the refusal and returns false.
        var routine = SDKLoginManager.Instance!.GetAccess_token(_sent[0].Text);

        Assert.True(routine.MoveNext());
        WaitFor((IYieldInstruction)routine.Current!);
        _web.Demo.WeChat.ExpireTokens();
        Assert.True(routine.MoveNext());
        var profile = (IEnumerator)routine.Current!;
        Assert.True(profile.MoveNext());
        WaitFor((IYieldInstruction)profile.Current!);
        Assert.False(profile.MoveNext());

        Assert.Contains(_host.LogSink.Entries, e => e.Message == "Getuserinfo Error = " + DemoOpenPlatform.TokenExpired + " access_token expired");
        Assert.Equal("", MyUserInfo.Instance!.sdkInfo_openid);
    }

    static void WaitFor(IYieldInstruction request)
    {
        var clock = Stopwatch.StartNew();
        // Waits without stepping frames, so the host moves no other routine on in the meantime.
        while (request.KeepWaiting)
        {
            if (clock.Elapsed > Patience) Assert.Fail("the request did not finish");
            Thread.Sleep(5);
        }
    }

    [Fact]
    public void A_confirmed_WeChat_payment_is_paid_once_and_credited_by_the_platform()
    {
        const int buyer = 777;
        PayManager.Instance!.Pay(buyer, 2, "o-test", 1, 2, 0);
        StepUntil(() => Dialog.Title == DesktopPayApps.WeChatTitle, "the payment dialog");

        Dialog.Press(DesktopPayApps.PayLabel);
        StepUntil(() => Logged("用户支付操作完成!"), "the payment's result");

        Assert.Equal(("PayCallBack", DesktopPayApps.Paid), _sent[^1]);
        // The start balance plus the coins of product 2, exactly: a payment credited twice would
        // add them twice. The wallet is read right after the result, so the credit must be in
        // place by the time the client hears of it.
        Assert.Equal(DemoWallet.StartCoins + DemoShop.Find(2)!.Coins, _web.Demo.Wallet.Coins(buyer));
    }

    [Fact]
    public void An_Alipay_payment_pays_the_order_number_of_the_answer()
    {
        const int buyer = 778;
        PayManager.Instance!.Pay("2021000000000000", buyer, 1, "2088000000000000", "seller", "", "6000 金币", "星河棋牌 6000 金币", "6.00", "", 1, 2, 0);
        StepUntil(() => Dialog.Title == DesktopPayApps.AliPayTitle, "the payment dialog");

        Dialog.Press(DesktopPayApps.PayLabel);
        // _sent is empty until the button is pressed, so its first entry is the payment's result.
        StepUntil(() => _sent.Count > 0, "the payment's result");

        Assert.Equal(("PayCallBack", DesktopPayApps.Paid), _sent[^1]);
        Assert.Equal(DemoWallet.StartCoins + DemoShop.Find(1)!.Coins, _web.Demo.Wallet.Coins(buyer));
    }

    [Fact]
    public void A_cancelled_or_failed_payment_reports_so_and_credits_nothing()
    {
        const int buyer = 779;
        PayManager.Instance!.Pay(buyer, 3, "o-test", 1, 2, 0);
        StepUntil(() => Dialog.Title == DesktopPayApps.WeChatTitle, "the payment dialog");
        Dialog.Press(DesktopPayApps.CancelLabel);
        StepUntil(() => Logged("用户取消支付!"), "the cancellation");

        // The fault is set only after the cancellation, so the first round depends on the cancel
        // button alone. The second round then presses Pay and fails at the server.
        _web.Faults.Fail(PayNotices.PayPath, 500);
        PayManager.Instance.Pay(buyer, 3, "o-test", 1, 2, 0);
        StepUntil(() => Dialog.Title == DesktopPayApps.WeChatTitle, "the second payment dialog");
        Dialog.Press(DesktopPayApps.PayLabel);
        StepUntil(() => Logged("用户支付失败!"), "the failure");

        // The whole list is compared, so each attempt reports once, in order, and neither sends
        // Paid.
        Assert.Equal([DesktopPayApps.Cancelled, DesktopPayApps.Failed], _sent.Select(s => s.Text));
        Assert.Equal(DemoWallet.StartCoins, _web.Demo.Wallet.Coins(buyer));
    }

    [Fact]
    public void Shared_texts_pictures_and_cards_are_written_to_the_share_folder_and_shown()
    {
        var sdk = SDKLoginManager.Instance!;
        var jpeg = new Engine.Rendering.Image(8, 8).EncodeJpeg();
        var picture = Path.Combine(_host.DataFolder, "pic.jpg");
        File.WriteAllBytes(picture, jpeg);

        // The last argument picks the target, as the dialog titles show: 0 is a WeChat friend, 1
        // the Moments feed. No frame is stepped before the title is read, so texts and local
        // pictures are shared within the call.
        sdk.WXShareText("来星河棋牌一起打麻将", 0);
        Assert.Equal("已分享给微信好友", Dialog.Title);
        sdk.WXShareImage(picture, 1);
        Assert.Equal("已分享到朋友圈", Dialog.Title);
        sdk.WXShareImage(Path.Combine(_host.DataFolder, "missing.jpg"), 1);
        sdk.ShareAPPWithWeChat("星河棋牌", "好友邀请", "https://example.com/invite?room=5", _web.BaseUrl + "/WS/DemoAvatar.ashx?id=3");
        // The card's picture is fetched from the server, so this share needs frames. The files are
        // counted as soon as the .json exists, so the picture must have been written by then.
        StepUntil(() => Directory.GetFiles(ShareFolder, "*.json").Length == 1, "the card");

        var files = Directory.GetFiles(ShareFolder).Select(f => Path.GetExtension(f)!).Order().ToArray();
        // One .txt for the text, one .jpg for the picture, and a .json with a .jpg for the card;
        // the missing picture adds none.
        Assert.Equal([".jpg", ".jpg", ".json", ".txt"], files);
        Assert.Equal("来星河棋牌一起打麻将", File.ReadAllText(Directory.GetFiles(ShareFolder, "*.txt").Single()));
        Assert.Contains("https://example.com/invite?room=5", File.ReadAllText(Directory.GetFiles(ShareFolder, "*.json").Single()));
        Assert.Equal("已分享给微信好友", Dialog.Title);
    }

    [Fact]
    public void The_captcha_reports_ready_then_validates_and_a_closed_one_says_so()
    {
        string? ready = null, validated = null, closed = null;
        var sdk = SDKLoginManager.Instance!;
        sdk.configVerifyCode(p => ready = p, null);
        sdk.showVerifyCode(p => validated = p, p => closed = p, null);
        StepUntil(() => Dialog.Title == DesktopCaptcha.Title, "the captcha");

        Dialog.Press(DesktopCaptcha.VerifyLabel);
        StepUntil(() => validated != null, "the validation");
        // Shown a second time without another configVerifyCode: the first configuration still
        // serves.
        sdk.showVerifyCode(p => validated = p, p => closed = p, null);
        StepUntil(() => Dialog.Title == DesktopCaptcha.Title, "the second captcha");
        Dialog.Press(DesktopCaptcha.CloseLabel);
        // Closing asks nothing of the server, so one frame is enough. It reports an empty string,
        // where null would mean the callback never ran.
        _host.Step();

        Assert.Contains("challenge", ready);
        Assert.Contains("validate", validated);
        Assert.Equal("", closed);
    }

    [Fact]
    public void WatchMan_tokens_arrive_without_reaching_the_log_and_a_dead_service_reports_an_error()
    {
        string? token = null, error = null;
        SDKLoginManager.Instance!.getWatchManToken(t => token = t, e => error = e);
        StepUntil(() => token != null, "the token");
        // Takes effect on the next request, since the apps read the address through the function
        // given to them. The second call must then end in the error callback, and token keeps its
        // first value for the checks below.
        _settings.Activity.ServicesUrl = "http://127.0.0.1:9";
        SDKLoginManager.Instance.getWatchManToken(t => token = t, e => error = e);
        StepUntil(() => error != null, "the error");

        Assert.Matches("^[0-9a-f]{40}$", token);
        // Searches the messages of both calls, so the failed one must not log the earlier token
        // either.
        Assert.DoesNotContain(_host.LogSink.Entries, e => e.Message.Contains(token!));
    }

    [Fact]
    public void Push_registration_tags_and_alias_and_analytics_events_reach_the_platform()
    {
        var device = SystemInfo.DeviceUniqueIdentifier;
        JavaManager.Instance!.AddPushReceiver();
        // Tags and alias are sent only once the platform knows the device; the next wait asks for
        // both together, as they may arrive in different frames.
        StepUntil(() => _web.Demo.Push.Find(device) != null, "the registration");
        PushService.setTags(["vip", "mahjong"]);
        PushService.setAlias("10086");
        StepUntil(() => _web.Demo.Push.Find(device) is { Alias: "10086", Tags.Count: 2 }, "the tags and alias");

        var analytics = AppsFlyerManager.Instance!;
        analytics.initSDK();
        analytics.sendEvent("af_purchase", "6000");
        StepUntil(() => _web.Demo.Analytics.Events.Count == 1, "the event");

        Assert.Equal(new DemoAnalytics.Event(DesktopActivity.PackageName, device, "af_purchase", "6000"), _web.Demo.Analytics.Events[0]);
        // The client logs a sent event with the kind Error although nothing failed; the check
        // includes the kind. The line below holds that the analytics key stays out of the log.
        Assert.Contains(_host.LogSink.Entries, e => e.Kind == LogKind.Error && e.Message == "haha sendEvent af_purchase param = 6000");
        Assert.DoesNotContain(_host.LogSink.Entries, e => e.Message.Contains(_settings.Analytics.DevKey));
    }

    [Fact]
    public void A_picked_picture_given_on_the_command_line_comes_back_by_its_path()
    {
        var picture = Path.Combine(_host.DataFolder, "avatar.png");
        File.WriteAllBytes(picture, new Engine.Rendering.Image(4, 4).EncodePng());
        var picked = new List<(string, string)>();

        // The message is sent within Pick, so no frame is stepped. The second pick names a .txt
        // that is never written and must send nothing, which leaves a single entry in the list.
        new ImagePicker(picture, (m, t) => picked.Add((m, t))).Pick();
        new ImagePicker(Path.Combine(_host.DataFolder, "notes.txt"), (m, t) => picked.Add((m, t))).Pick();

        Assert.Equal([("SelectImgResult", picture)], picked);
    }
}
