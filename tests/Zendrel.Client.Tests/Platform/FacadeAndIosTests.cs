/*
 * Calls the SDK facade and the iOS bridge from Lua and compares the returned values, the calls
 * recorded by the fake activity and the log. Facade calls are checked for the native method and
 * arguments they turn into, or for reaching no native method. The iOS bridge answers with fixed
 * values, and its inbound methods pass their texts on to the callbacks stored in SDKLoginManager.
 * Lua integers come back as long, which is why many expected values are written that way.
 */
using Zendrel.Engine;

namespace Zendrel.Client.Tests;

/// <summary>SDKLoginManager forwarding to the bridge, and the iOS bridge as a build for another platform has it.</summary>
public sealed class FacadeAndIosTests : IDisposable
{
    readonly BridgeHost _bridge = new();

    public void Dispose() => _bridge.Dispose();

    /// <summary>
    /// Holds the Lua call, the native method it must reach, the arguments, the native answer and
    /// what Lua then returns. Some names change on the way, such as startSelectImg to TakePhoto. An
    /// int 0 from the native side comes back as 0L, and the argument of configWatchMan is not
    /// passed on.
    /// </summary>
    public static TheoryData<string, string, object?[], object?, object?> Forwarded => new()
    {
        { "ClipDataToClipboard('邀请码 42')", "ClipDataToClipboard", ["邀请码 42"], null, null },
        { "GetClipboardData()", "GetTextFromClipboard", [], "pasted", "pasted" },
        { "IsWeChatClientValid()", "isWXAppInstalled", [], true, true },
        { "IsAppClientValid('alipays')", "isAppInstalled", ["alipays"], false, false },
        { "OpenAppClient('alipays')", "OpenAppClient", ["alipays"], null, null },
        { "RefreshGallery('/p.jpg')", "RefreshGallery", ["/p.jpg"], null, null },
        { "AudioIsPlaying()", "AudioIsPlaying", [], 0, 0L },
        { "initLocation()", "initLocation", [], null, null },
        { "GetLongitude()", "GetLongitude", [], -0.5, -0.5 },
        { "GetLatitude()", "GetLatitude", [], 51.5, 51.5 },
        { "GetLbsAddress()", "GetLbsAddress", [], "London", "London" },
        { "GetLaunchData()", "getLaunchData", [], "invite=9", "invite=9" },
        { "startSelectImg()", "TakePhoto", [], null, null },
        { "configWatchMan(nil)", "configWatchMan", [], null, null },
        { "RegisterWeiXin('wxapp', 'fedcba9876543210fedcba9876543210')", "RegisterWeiXin", ["wxapp", "fedcba9876543210fedcba9876543210"], null, null },
    };

    [Theory]
    [MemberData(nameof(Forwarded))]
    public void The_facade_forwards_to_the_bridge(string call, string method, object?[] args, object? answer, object? expected)
        => _bridge.AssertCalls("return SDKLoginManager.Instance:" + call, method, args, answer, expected);

    [Fact]
    public void The_facade_starts_with_the_deployments_WeChat_app_and_no_secret_and_keeps_what_is_registered_without_logging_it()
    {
        var sdk = SDKLoginManager.Instance!;
        // Read before anything is registered: the app id comes from the settings and the secret is
        // empty.
        Assert.Equal((ClientHost.DemoSettings.WebInterface.WeChatAppId, ""), (sdk.WXAppID, sdk.WXAppSecret));

        _bridge.Run("SDKLoginManager.Instance:RegisterWeiXin('wxapp', 'fedcba9876543210fedcba9876543210')");

        Assert.Equal(("wxapp", "fedcba9876543210fedcba9876543210"), (sdk.WXAppID, sdk.WXAppSecret));
        // Searches for 16 characters that make up each half of the registered secret, so a line
        // with only half of it fails too.
        Assert.DoesNotContain(_bridge.Scripts.Log.Entries, e => e.Message.Contains("fedcba9876543210") || e.Message.Contains(ClientHost.DemoPlatform.WeChatAppSecret));
    }

    [Fact]
    public void The_facade_answers_what_needs_no_bridge()
    {
        // GetScreenSize gives Lua two values from one call. The push and statistics calls are
        // there to show that they leave the activity's call list empty.
        var results = _bridge.Run("""
            local sdk = Zendrel.LuaHelper.GetSDKLoginManager()
            local w, h = sdk:GetScreenSize()
            sdk:RegisterUmeng('a', 'b') sdk:enableOtherPush() sdk:initPushSdk() sdk:setPushSdkUserId('u') sdk:CancelWeChatAuthorized()
            return w, h, sdk:IsWeChatAuthorized()
            """);

        Assert.Equal([(long)Screen.Width, (long)Screen.Height, false], results);
        Assert.Empty(_bridge.Activity.Calls);
    }

    [Fact]
    public void A_WeChat_sign_in_keeps_its_function_and_asks_the_native_side_to_start()
    {
        _bridge.Run("SDKLoginManager.Instance:WechatLogin(function() end)");

        // The Lua function stays on the managed side; the native side is just told to start.
        Assert.NotNull(SDKLoginManager.Instance!.mWeChatLoginFunc);
        Assert.Equal("StartWeiXin", _bridge.Activity.Last.Method);
        Assert.Contains("WechatLogin()", _bridge.Scripts.Lines(LogKind.Info));
    }

    /// <summary>
    /// AudioIsPlaying answers false here, where the facade's call to the Android side gives a
    /// number. Battery level and version are integers and so long, while the coordinates stay
    /// double.
    /// </summary>
    public static TheoryData<string, object?> IosAnswers => new()
    {
        { "AudioRecordPerssionCheck()", false },
        { "AudioIsPlaying()", false },
        { "isWXAppInstalled()", false },
        { "GetbatteryLevel()", -1L },
        { "GetClipData()", "" },
        { "GetLongitude()", 0.0 },
        { "GetLatitude()", 0.0 },
        { "GetLbsAddress()", "" },
        { "GetLaunchData()", "" },
        { "GetAppVersion()", 1L },
        { "isAppInstalled('weixin')", false },
    };

    [Theory]
    [MemberData(nameof(IosAnswers))]
    public void The_iOS_queries_give_the_fixed_answers_of_a_build_for_another_platform(string call, object? expected) =>
        Assert.Equal(expected, _bridge.Run("return IOSManager.Instance:" + call)[0]);

    [Fact]
    public void The_iOS_operations_do_nothing_but_a_few_log_lines()
    {
        _bridge.Run("""
            local ios = Zendrel.LuaHelper.GetIOSManager()
            ios:AudioRecordStart() ios:StartWeiXin() ios:CallPhone('1') ios:WXShareText('t', 0) ios:Purchase('1', 'p', 'u')
            ios:configVerifyCode() ios:showVerifyCode() ios:configWatchMan() ios:getWatchManToken() ios:startSelectImg()
            """);

        // Of the ten calls, the first five write no line starting with IOSManager. startSelectImg
        // is logged under the name ios_pickImg.
        Assert.Equal(["IOSManager ios_configVerifyCode", "IOSManager ios_showVerifyCode", "IOSManager ios_configWatchMan",
            "IOSManager ios_getWatchManToken", "IOSManager ios_pickImg"], _bridge.Scripts.Lines(LogKind.Info).Where(l => l.StartsWith("IOSManager")));
        Assert.Empty(_bridge.Activity.Calls);
    }

    [Fact]
    public void The_iOS_voice_save_writes_the_file_itself_replacing_an_earlier_one()
    {
        var path = Path.Combine(Application.PersistentDataPath, "audio8888.amr");
        // The earlier file holds five bytes and the new sound seven, so appending would leave
        // twelve. The zero byte inside the Lua string must not cut the content short, and the
        // number 8888 becomes part of the file name.
        File.WriteAllBytes(path, [9, 9, 9, 9, 9]);

        _bridge.Run("IOSManager.Instance:AudioRecordSave('#!AMR\\0\\1', 8888)");

        Assert.Equal("#!AMR\0\u0001"u8.ToArray(), File.ReadAllBytes(path));
    }

    [Fact]
    public void The_iOS_inbound_messages_keep_web_messages_and_reach_the_facades_callbacks()
    {
        // The second web message starts with a WeChat-style scheme and must not replace room=7.
        // The failure callback is nil, so its message is only logged. initGuardian is assigned as
        // a field, where the ready callback goes through configVerifyCode.
        _bridge.Run("""
            got = {}
            local sdk = SDKLoginManager.Instance
            sdk:configVerifyCode(function(t) got[#got + 1] = 'ready=' .. t end, nil)
            sdk.initGuardian = function(t) got[#got + 1] = 'guardian=' .. t end
            local ios = IOSManager.Instance
            ios:IOSAppMsg('room=7')
            ios:IOSAppMsg('wx1234://oauth')
            ios:ios_verifyCodeInitFinish('r')
            ios:ios_verifyCodeInitFailed('not stored')
            ios:ios_initGuardian('g')
            ios:GPSLocationError('denied')
            ios:IOSSelectImgResult('/p.png')
            """);

        Assert.Equal("room=7", IOSManager.Instance!.msgFromWeb);
        // Only the two stored callbacks ran, in the order their messages came.
        Assert.Equal("ready=r guardian=g", _bridge.Run("return table.concat(got, ' ')")[0]);
        var info = _bridge.Scripts.Lines(LogKind.Info).ToList();
        Assert.Contains("msgFromWeb=room=7", info);
        Assert.Equal(["IOSManager ios_verifyCodeInitFinish", "IOSManager ios_verifyCodeInitFailed", "IOSManager ios_initGuardian"],
            info.Where(l => l.StartsWith("IOSManager ios_")));
        Assert.Contains("[MsgFrom ios error]denied", info);
        Assert.Contains("IOSSelectImgResult, path=>/p.png", _bridge.Scripts.Lines(LogKind.Warning));
    }
}
